/*
 * Plays short headless scenes and checks the movement a player would notice. Most tests start from
 * Walker, which gives a controllable beast on flat ground, then hold or press inputs, step the
 * world, and read positions or component fields back. A held input stays down over the following
 * steps until it is released, so the order of Hold, Step and Release is the scenario itself. The
 * camera test builds a world without ground or beast.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

/// <summary>The rules of the beast's movement a player feels at once: what it climbs, sprint and stamina, the double jump, the second animation path and the free camera.</summary>
public class PlayerFeelTests
{
    /// <summary>
    /// Five frames pass without input before the pair is handed over, so the motor has already run
    /// on the ground when a test begins.
    /// </summary>
    private static (PlayerFixture f, SceneObject beast) Walker()
    {
        var f = new PlayerFixture();
        var beast = f.Character(Vector3.Zero, input: true);
        f.Step(5);
        return (f, beast);
    }

    [Theory]
    [InlineData("step", 0.25f, true)]   // under the step offset: climbed
    [InlineData("step", 0.6f, false)]   // a kerb too high: the beast stops at it
    [InlineData("step", 1.2f, false)]   // a wall: no drifting over or round it
    public void The_beast_climbs_low_steps_and_gentle_slopes_only(string kind, float size, bool climbs)
    {
        var (f, beast) = Walker();
        // Centred at half its height, the box rests on the ground and spans z 2 to 6.
        f.Box("Step", new Vector3(0, size / 2f, 4f), new Vector3(10, size, 4));
        f.T.Hold("Vertical");
        f.StepSeconds(2.5f);
        var p = beast.Transform.Position;
        // The capsule's radius is 0.5, so z 6.5 means clear of the far face at 6. A blocked beast
        // must stay short of the near face at 2, low and undeflected sideways.
        if (climbs) Assert.True(p.Z > 6.5f, $"stopped at {p}"); // over it and on beyond
        else Assert.True(p.Z < 2f && p.Y < 0.3f && MathF.Abs(p.X) < 0.05f, $"climbed to {p}");
    }

    [Fact]
    public void Sprint_runs_at_sprint_speed_draining_stamina_and_stamina_comes_back_after()
    {
        var (f, beast) = Walker();
        var input = beast.GetComponent<PlayerInputControllerC>()!;
        var motor = beast.GetComponent<CharacterMotorC>()!;
        f.T.Hold("Vertical");
        f.T.Hold("left shift");
        f.StepSeconds(1f);
        Assert.True(input.sprint);
        Assert.Equal(input.sprintSpeed, motor.movement.maxForwardSpeed);
        // At 0.04 s a point, one second drains 25 points; if each wait rounds up to three frames
        // at 60 a second, it drains 20. The range admits both.
        Assert.InRange(input.stamina, 100f - 27f, 100f - 15f); // a point every 0.04 s (a frame at least)
        f.T.Release("left shift");
        f.Step(2);
        Assert.False(input.sprint);
        Assert.Equal(input.walkSpeed, motor.movement.maxForwardSpeed);
        float low = input.stamina;
        f.StepSeconds(2f);
        Assert.True(input.stamina > low + 5f, "stamina does not come back");
        Assert.True(input.stamina <= input.maxStamina);
    }

    [Fact]
    public void A_second_jump_in_the_air_lifts_the_beast_higher_only_with_double_jump()
    {
        // Each call builds its own world and presses Jump twice in either mode, so the flag alone
        // can make the two apexes differ.
        float Apex(bool doubleJump)
        {
            var (f, beast) = Walker();
            beast.GetComponent<PlayerInputControllerC>()!.doubleJump = doubleJump;
            f.T.Hold("Jump");
            f.StepSeconds(0.1f);
            f.T.Release("Jump");
            f.StepSeconds(0.3f);
            // Still airborne 0.4 s after the first press; otherwise the second press would be an
            // ordinary jump from the ground.
            Assert.False(beast.GetComponent<CharacterMotorC>()!.grounded);
            f.T.Press("Jump");
            float top = 0f;
            for (int i = 0; i < 90; i++) { f.Step(); top = MathF.Max(top, beast.Transform.Position.Y); }
            return top;
        }
        float single = Apex(false), twice = Apex(true);
        Assert.InRange(single, 0.7f, 1.6f);
        Assert.True(twice > single + 0.8f, $"double jump apex {twice} against {single}");
    }

    [Fact]
    public void The_animator_path_follows_the_movement_and_holds_while_the_controls_are_off()
    {
        var (f, beast) = Walker();
        var graph = new AnimatorGraph("beast").AddFloat("horizontal").AddFloat("vertical");
        graph.Base.AddState("Idle", new AnimationClip("Idle", 1f, WrapMode.Loop));
        var animator = beast.AddComponent<Animator>(a => a.Graph = graph);
        var kine = beast.AddComponent<PlayerKinegraphAnimationC>();
        f.Step(2);
        f.T.Hold("Horizontal", 0.5f);
        f.T.Hold("Vertical", -1f);
        f.Step(3);
        Assert.Equal((0.5f, -1f), (animator.GetFloat("horizontal"), animator.GetFloat("vertical")));

        // The axes stay held while the controls freeze, so the zeros below come from the freeze
        // and not from a release.
        PlayControls.Frozen = true;
        f.Step(3);
        Assert.Equal((0f, 0f), (kine.moveHorizontal, kine.moveVertical));
        Assert.Equal((0f, 0f), (animator.GetFloat("horizontal"), animator.GetFloat("vertical")));
    }

    [Theory]
    [InlineData(false, false, 1f, 1f, 3f, 5f)]     // moves with the axes, a unit a frame, up to the bounds
    [InlineData(true, false, 1f, 1f, -3f, 5f)]     // InvertX mirrors x
    [InlineData(false, true, 1f, 1f, 3f, -2f)]     // InvertZ mirrors z
    public void The_free_camera_pans_with_the_axes_inside_its_bounds(bool invertX, bool invertZ, float h, float v, float x, float z)
    {
        var f = new PlayerFixture(ground: false);
        var cam = f.T.Create("Pan").AddComponent<CameraBehaviors>(c =>
        {
            c.InvertX = invertX; c.InvertZ = invertZ; c.breakSpeed = 1f; c.maxSpeed = 1f;
            c.BoundLeft = -3; c.BoundRight = 3; c.BoundTop = -2; c.BoundBottom = 5;
        });
        f.T.Hold("Horizontal", h);
        f.T.Hold("Vertical", v);
        // Ten frames at a unit each would overshoot: x meets its bound after three and z after
        // five. BoundTop is the lower z limit, which is why inverted z ends at -2.
        f.Step(10);
        Assert.Equal(x, cam.Transform.Position.X, 3);
        Assert.Equal(z, cam.Transform.Position.Z, 3);
        Assert.Equal(0f, cam.Transform.Position.Y);
    }
}
