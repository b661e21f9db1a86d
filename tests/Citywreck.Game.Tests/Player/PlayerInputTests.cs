/*
 * Checks how key presses become dodges, sprints and motor input, and how landings cost health.
 * Standing supplies a beast at rest with dodge rolls enabled; tests then press keys for exact
 * numbers of frames, or set the controller's fields and call OnLand directly, and compare the
 * controller, motor and status afterwards. Timing counts in whole frames at 60 a second, so a
 * frame added to a helper shifts the tap windows.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

public class PlayerInputTests
{
    private static (PlayerFixture f, PlayerInputControllerC input, CharacterMotorC motor) Standing()
    {
        var f = new PlayerFixture();
        var o = f.Character(Vector3.Zero, input: true);
        o.GetComponent<PlayerInputControllerC>()!.dodgeRollSetting.canDodgeRoll = true;
        f.Step(60); // the tap clock starts at 0: let it run past every window first
        return (f, o.GetComponent<PlayerInputControllerC>()!, o.GetComponent<CharacterMotorC>()!);
    }

    /// <summary>Taps a key, then taps it again after the given seconds (whole frames).</summary>
    private static void DoubleTap(PlayerFixture f, string key, float gap)
    {
        f.T.Press(key);
        f.Step();
        // The step above already used one frame of the gap. For 0.2 s that is 12 frames: 1 there
        // and 11 here, so the second tap is read 12 frames after the first.
        f.Step((int)MathF.Round(gap * 60f) - 1);
        f.T.Press(key);
        f.Step();
    }

    [Theory]
    [InlineData("w", 0.2f, true)]
    [InlineData("w", 0.35f, true)]
    [InlineData("w", 0.45f, false)]
    [InlineData("s", 0.2f, true)]
    [InlineData("a", 0.2f, true)]
    [InlineData("a", 0.12f, false)]  // forward would take it; sideways needs more than 0.15 s
    [InlineData("a", 0.35f, false)]  // and less than 0.3 s
    [InlineData("d", 0.25f, true)]
    public void A_double_tap_dodges_only_inside_its_window(string key, float gap, bool dodges)
    {
        var (f, input, motor) = Standing();
        DoubleTap(f, key, gap);
        Assert.Equal(dodges, input.dodging);
        // With the default cost a dodge takes 25 of the 100 stamina, and the motor gives up
        // control while it lasts.
        Assert.Equal(dodges ? 75f : 100f, input.stamina);
        Assert.Equal(!dodges, motor.canControl);
        if (dodges) Assert.Equal(RollDirection[key], input.dir);
    }

    /// <summary>
    /// World axes serve as expected directions because the beast is never rotated and so faces +Z.
    /// </summary>
    private static readonly Dictionary<string, Vector3> RollDirection = new()
    {
        ["w"] = Vector3.UnitZ, ["s"] = -Vector3.UnitZ, ["a"] = -Vector3.UnitX, ["d"] = Vector3.UnitX,
    };

    [Fact]
    public void A_tap_too_soon_restarts_the_window()
    {
        var (f, input, _) = Standing();
        // Three frames apart is too soon to dodge, yet the second tap counts as a new first one.
        // The 11 steps and the one after the next press make 12 frames, 0.2 s from that tap,
        // inside the window.
        DoubleTap(f, "w", 0.05f);
        Assert.False(input.dodging);
        f.Step(11);
        f.T.Press("w");
        f.Step(); // 0.2 s after the second tap
        Assert.True(input.dodging);
        var start = input.Transform.Position;
        f.StepSeconds(0.5f);
        Assert.False(input.dodging);
        Assert.InRange(input.Transform.Position.Z - start.Z, 3f, 4.5f); // 8 units a second for about 0.5 s
    }

    [Fact]
    public void No_dodge_below_25_stamina_whatever_a_dodge_costs()
    {
        var (f, input, _) = Standing();
        // 24.5 would pay for a cost of 10, and a 0.2 s gap is in the window, so only the fixed
        // floor of 25 can refuse this dodge.
        input.stamina = 24.5f;
        input.dodgeRollSetting.staminaUse = 10;
        DoubleTap(f, "w", 0.2f);
        Assert.False(input.dodging);
    }

    [Fact]
    public void Half_stick_gives_a_quarter_length_direction()
    {
        var (f, _, motor) = Standing();
        f.T.Hold("Vertical", 0.5f);
        f.Step();
        // The length is the square of the stick's deflection: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, motor.inputMoveDirection.Length(), 3);
    }

    [Theory]
    [InlineData("shift")]
    [InlineData("back")]
    [InlineData("fire")]
    public void Ending_a_sprint_restores_the_walk_speed(string how)
    {
        var (f, input, motor) = Standing();
        // Set by hand so that the speed checked at the end is this value, clearly apart from the
        // sprint's 12.
        input.walkSpeed = 5f;
        f.T.Hold("left shift");
        f.T.Hold("Vertical", 1f);
        f.Step(3);
        Assert.True(input.sprint);
        Assert.Equal(12f, motor.movement.maxForwardSpeed);
        switch (how)
        {
            case "shift": f.T.Release("left shift"); break;
            case "back": f.T.Release("Vertical"); break;
            case "fire": f.T.Press("Fire1"); break;
        }
        f.Step();
        // Fire1 ends the sprint, but Shift and forward are still held, so it starts again at once.
        Assert.Equal(how == "fire", input.sprint);
        Assert.True(input.recover);
        // This holds for "fire" too: sprint is already true again, but after this single frame the
        // motor still has the walk speed.
        Assert.Equal(5f, motor.movement.maxForwardSpeed);
        Assert.Equal(5f, motor.movement.maxSidewaysSpeed);
    }

    [Fact]
    public void A_one_second_fall_costs_23_percent_and_nothing_when_disabled()
    {
        var (f, input, _) = Standing();
        var stat = input.GetComponent<StatusC>()!;
        input.fallingDamage.enable = true;
        // The fall is staged through the fields and OnLand is called without stepping, so one
        // second of air time alone decides the loss: 23 of 100 health.
        input.yPos = 2f;
        input.airTime = 1f;
        input.OnLand();
        Assert.Equal(77, stat.health);
        Assert.Equal(0f, input.airTime);

        input.fallingDamage.enable = false;
        // When disabled, landing leaves even the air time untouched, so it stays 3 and is not
        // cleared to 0 as above.
        input.airTime = 3f;
        input.OnLand();
        Assert.Equal(77, stat.health);
        Assert.Equal(3f, input.airTime);
    }

    [Fact]
    public void A_real_fall_with_damage_on_hurts_once_it_lands()
    {
        var f = new PlayerFixture();
        var o = f.Character(new Vector3(0, 12f, 0), input: true);
        o.GetComponent<PlayerInputControllerC>()!.fallingDamage.enable = true;
        // Steps until the landing is logged, for at most 5 s, because the damage comes only with
        // the landing.
        f.T.StepUntil(() => o.GetComponent<MessageLog>()!.Count("OnLand") > 0, 5f);
        Assert.True(o.GetComponent<StatusC>()!.health < 100);
    }

    [Fact]
    public void While_paused_nothing_is_read_and_the_motor_keeps_its_inputs()
    {
        var (f, input, motor) = Standing();
        f.T.Hold("Vertical", 1f);
        // Forward must be read in a running frame first, so there is a nonzero direction to keep.
        // The opposite and sideways holds after the pause would change it if they were read.
        f.Step();
        var before = motor.inputMoveDirection;
        f.World.Time.TimeScale = 0f;
        f.T.Hold("Vertical", -1f);
        f.T.Hold("Horizontal", 1f);
        f.Step(3);
        Assert.Equal(before, motor.inputMoveDirection);
    }
}
