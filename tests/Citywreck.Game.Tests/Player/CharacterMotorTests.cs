/*
 * Runs the character motor in a small fixture world and checks its figures: braking, early jump
 * presses, the lift of a held jump, the upward cap, slope sliding, speed by direction, knock-back
 * and platforms. Many tests start from Standing, then write the motor's public inputs or state and
 * step the world, so the result comes out of the motor's own update. Jumps and landings are read
 * by name and time from the MessageLog on the same object. Where two histories are compared, a
 * second fixture is built, so that neither run inherits the other's state.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

public class CharacterMotorTests
{
    /// <summary>
    /// Ten frames run before the caller gets the motor: a character at the default height is
    /// grounded by then, while one started at 1.5 or 20 is still falling.
    /// </summary>
    private static (PlayerFixture f, CharacterMotorC motor, MessageLog log) Standing(Vector3? feet = null)
    {
        var f = new PlayerFixture();
        var o = f.Character(feet ?? Vector3.Zero);
        f.Step(10);
        return (f, o.GetComponent<CharacterMotorC>()!, o.GetComponent<MessageLog>()!);
    }

    [Fact]
    public void Without_control_the_air_keeps_horizontal_speed_and_the_ground_brakes_at_ground_acceleration()
    {
        // From 20 up, the 16 frames run in all are far too few to reach the ground, so only the
        // air rules act on the speed of 5.
        var (f, motor, _) = Standing(new Vector3(0, 20, 0));
        motor.canControl = false;
        motor.grounded = false;
        motor.movement.velocity = new Vector3(5, 0, 0);
        motor.inputMoveDirection = new Vector3(-1, 0, 0);
        f.Step(6);
        Assert.False(motor.grounded);
        Assert.Equal(5f, motor.movement.velocity.X, 3);
        Assert.Equal(0f, motor.movement.velocity.Z, 3);

        var (g, ground, _) = Standing();
        Assert.True(ground.grounded);
        ground.canControl = false;
        ground.movement.velocity = new Vector3(6, 0, 0);
        g.Step(); // one frame of 1/60 s holds at most one physics step of 0.02 s
        // With FixedTime at n × 0.02, the second term rounds n − 0.83 to n − 1, so steps comes to
        // 1 and the range is 5.39 to 5.41: one step's braking of 0.6.
        float steps = MathF.Round(g.World.Time.FixedTime / 0.02f) - MathF.Round((g.World.Time.FixedTime - 1f / 60f) / 0.02f);
        Assert.InRange(ground.movement.velocity.X, 6f - 0.6f * MathF.Max(steps, 1f) - 0.01f, 6f - 0.6f + 0.01f);
        // The remaining 5.4 needs nine more steps of 0.6, or 0.18 s, so half a second is enough to
        // reach zero.
        g.StepSeconds(0.5f);
        Assert.Equal(0f, ground.movement.velocity.X, 3);
    }

    /// <summary>Drops the character from 1.5 m; returns the game time of its landing.</summary>
    private static float LandingTime()
    {
        var (f, motor, log) = Standing(new Vector3(0, 1.5f, 0));
        f.T.StepUntil(() => log.Count("OnLand") > 0, 5f);
        return log.Messages.First(m => m.name == "OnLand").time;
    }

    [Fact]
    public void A_jump_pressed_shortly_before_landing_fires_on_landing_but_an_early_held_one_waits_for_a_new_press()
    {
        // The landing is timed in a world of its own, without a jump. The same drop is repeated
        // below, so a press can be placed a known time before a landing that has not happened yet.
        float land = LandingTime();

        var (f, motor, log) = Standing(new Vector3(0, 1.5f, 0));
        f.T.StepUntil(() => f.World.Time.Time >= land - 0.15f, 5f);
        motor.inputJump = true;
        f.T.StepUntil(() => log.Count("OnLand") > 0, 2f);
        float landedAt = log.Messages.First(m => m.name == "OnLand").time;
        f.Step(2);
        Assert.Equal(1, log.Count("OnJump"));
        // The jump may come one physics step of 0.02 s after the landing, but not before it.
        Assert.InRange(log.Messages.First(m => m.name == "OnJump").time - landedAt, 0f, 0.021f);

        var (g, late, lateLog) = Standing(new Vector3(0, 1.5f, 0));
        g.T.StepUntil(() => g.World.Time.Time >= land - 0.25f, 5f);
        late.inputJump = true;
        // This covers the last 0.25 s of the fall and about 0.35 s on the ground with the button
        // still down, time enough for a wrongly remembered press to fire.
        g.StepSeconds(0.6f);
        Assert.Equal(1, lateLog.Count("OnLand"));
        Assert.Equal(0, lateLog.Count("OnJump"));
        // The motor has to see the button up for a while; otherwise setting it to true again would
        // be no change and no new press.
        late.inputJump = false;
        g.Step(2);
        late.inputJump = true;
        g.Step(2);
        Assert.Equal(1, lateLog.Count("OnJump"));
    }

    [Fact]
    public void Holding_jump_cancels_gravity_for_about_0_92_s_and_releasing_ends_it()
    {
        var (f, motor, log) = Standing();
        motor.inputJump = true;
        f.T.StepUntil(() => log.Count("OnJump") > 0, 1f);
        float start = motor.jumping.lastStartTime;
        // √(2 × height × gravity) with height 1 and gravity 10 gives √20 ≈ 4.47, the take-off
        // speed behind the ranges below.
        Assert.Equal(MathF.Sqrt(20f), motor.CalculateJumpVerticalSpeed(1f), 4);
        f.T.StepUntil(() => f.World.Time.Time >= start + 0.85f, 2f);
        Assert.InRange(motor.movement.velocity.Y, 4.3f, 4.5f);
        // At 1.05 s gravity has been back for about 0.13 s and has taken some 1.3 off 4.47, which
        // leaves about 3.2.
        f.T.StepUntil(() => f.World.Time.Time >= start + 1.05f, 2f);
        Assert.InRange(motor.movement.velocity.Y, 2.8f, 4.2f);

        var (g, release, relLog) = Standing();
        release.inputJump = true;
        g.T.StepUntil(() => relLog.Count("OnJump") > 0, 1f);
        g.StepSeconds(0.2f);
        // Read before the release, so the difference covers only the 0.2 s without the button.
        float held = release.movement.velocity.Y;
        release.inputJump = false;
        g.StepSeconds(0.2f);
        Assert.InRange(held - release.movement.velocity.Y, 1.6f, 2.4f); // gravity at 10 for 0.2 s
    }

    [Fact]
    public void Upward_speed_in_the_air_is_capped_at_limitVelocityY()
    {
        var (f, motor, log) = Standing();
        motor.jumping.baseHeight = 2f; // take-off at √40 ≈ 6.32
        motor.inputJump = true;
        f.T.StepUntil(() => log.Count("OnJump") > 0, 1f);
        f.Step(2);
        Assert.False(motor.grounded);
        // Two frames of gravity would only bring 6.32 down to about 6.0, so a speed of 5 or less
        // has to come from the cap.
        Assert.InRange(motor.movement.velocity.Y, 4.5f, 5.0001f);
    }

    [Fact]
    public void On_a_slope_too_steep_to_stand_the_character_slides_at_15_and_jumps_half_way_along_the_normal()
    {
        var f = new PlayerFixture(ground: false);
        f.Ramp(60f);
        // tan 60° × 12 ≈ 20.8 is the height of the slope at z = 12; the extra 0.1 starts the
        // character just above it.
        var o = f.Character(new Vector3(0, MathF.Tan(60f * Angles.Deg2Rad) * 12f + 0.1f, 12f));
        var motor = o.GetComponent<CharacterMotorC>()!;
        f.StepSeconds(0.6f);
        Assert.True(motor.IsSliding());
        var before = o.Transform.Position;
        f.StepSeconds(0.2f);
        // The motor asks for 15 along the slope: 15 × cos 60° across the ground. The capsule's own
        // slide along the steep face adds to the drop, so the path is at least that fast.
        var v = motor.movement.velocity;
        Assert.InRange(new Vector3(v.X, 0, v.Z).Length(), 7.2f, 7.55f);
        Assert.True((o.Transform.Position - before).Length() / 0.2f > 14f);
        Assert.True(o.Transform.Position.Z < before.Z); // downhill is towards −Z

        motor.inputJump = true;
        f.T.StepUntil(() => o.GetComponent<MessageLog>()!.Count("OnJump") > 0, 1f);
        // The normal of a 60° slope leans 60° from vertical, so half way to it is 30°.
        Assert.InRange(Angles.Angle(Vector3.UnitY, motor.jumping.jumpDir), 28f, 32f);
        Assert.True(motor.jumping.jumpDir.Z < 0);
    }

    [Theory]
    [InlineData(0f, 1f, 6f)]     // forward
    [InlineData(1f, 0f, 6f)]     // sideways
    [InlineData(0f, -1f, 2f)]    // backwards uses its own speed
    [InlineData(0f, -0.5f, 2f)]  // the length of the direction is not used here
    [InlineData(0.7071f, -0.7071f, 2.683f)] // on the ellipse between 6 across and 2 back
    public void Speed_in_a_direction_follows_an_ellipse(float x, float z, float expected)
    {
        var (_, motor, _) = Standing();
        motor.movement.maxBackwardsSpeed = 2f;
        // For the diagonal, 1 / √(0.5/36 + 0.5/4) = 1 / √0.1389 ≈ 2.683.
        Assert.Equal(expected, motor.MaxSpeedInDirection(new Vector3(x, 0, z)), 2);
    }

    [Fact]
    public void Half_length_input_walks_at_half_speed()
    {
        var (f, motor, _) = Standing();
        motor.inputMoveDirection = new Vector3(0, 0, 0.5f);
        f.StepSeconds(1f);
        Assert.Equal(3f, new Vector3(motor.movement.velocity.X, 0, motor.movement.velocity.Z).Length(), 1);
    }

    [Fact]
    public void BounceUp_is_refused_while_stable_or_while_a_knock_back_runs()
    {
        var (f, motor, _) = Standing();
        motor.stability = true;
        motor.BounceUp(9f, 1f, 9f);
        Assert.False(motor.bounce);
        Assert.Equal(5f, motor.boucingForce);

        motor.stability = false;
        motor.BounceUp(3f, 0.3f, 2f);
        Assert.True(motor.bounce);
        // A refused call must not change the duration either: with its 5 s the bounce would still
        // be running when it is checked 0.4 s later.
        motor.BounceUp(9f, 5f, 9f);
        Assert.Equal(3f, motor.boucingForce);
        Assert.Equal(2f, motor.backForce);
        var start = motor.Transform.Position;
        f.StepSeconds(0.4f);
        Assert.False(motor.bounce);
        Assert.True(motor.Transform.Position.Z < start.Z - 0.3f); // pushed backwards
    }

    [Fact]
    public void A_moving_platform_carries_the_character_along()
    {
        var f = new PlayerFixture(ground: false);
        var platform = f.Box("Platform", new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 6));
        platform.AddComponent<Slide>();
        var o = f.Character(new Vector3(0, 0.05f, 0));
        var motor = o.GetComponent<CharacterMotorC>()!;
        // Time to land and attach, so that both distances below are measured from a character
        // already riding.
        f.StepSeconds(0.3f);
        Assert.Same(platform.Transform, motor.movingPlatform.activePlatform);
        var startX = o.Transform.Position.X;
        var platformStart = platform.Transform.Position.X;
        f.StepSeconds(1f);
        float carried = o.Transform.Position.X - startX;
        float moved = platform.Transform.Position.X - platformStart;
        Assert.InRange(moved, 1.9f, 2.1f);
        Assert.InRange(carried, moved - 0.1f, moved + 0.1f);
        Assert.True(motor.grounded);
    }

    /// <summary>Moves its object +X at 2 units a second, one physics step at a time.</summary>
    private sealed class Slide : Component
    {
        protected override void OnPhysicsStep() => Transform.Position += new Vector3(2f * Time.DeltaTime, 0, 0);
    }
}
