/*
 * Plays the beast in the TestArena scene and checks how input turns into clips, gait, the damage
 * zone and movement. Arena loads the scene, lets it settle for 30 frames and finds the beast by
 * its tag; the tests then hold axes or keys, step, and read components of that one object.
 * PlayerRun writes clips into PlayerAnimationC and a speed into the motor, so the gait test looks
 * at all three. The freezePlayer flag is static, so the test that sets it also clears it.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

public class GaitTests
{
    private static (TestWorld t, SceneObject beast) Arena()
    {
        var t = new GameTestWorld().Load("TestArena");
        t.Step(30);
        return (t, t.World.FindWithTag("Player")!);
    }

    [Theory]
    [InlineData(1f, 1f, "right")]   // sideways wins over forward
    [InlineData(-0.5f, 0f, "left")]
    [InlineData(0f, 0.5f, "run")]
    [InlineData(0f, -0.5f, "back")]
    [InlineData(0.1f, 0.1f, "idle")] // exactly 0.1 is no movement
    public void The_ground_clip_follows_the_axes(float h, float v, string clip)
    {
        var (t, beast) = Arena();
        var anim = beast.GetComponent<PlayerAnimationC>()!;
        t.Hold("Horizontal", h);
        t.Hold("Vertical", v);
        t.Step();
        // Attribute arguments cannot hold clip objects, so the names are mapped here to the
        // component's own clips, and the check is by reference.
        var expected = clip switch
        {
            "right" => anim.right, "left" => anim.left, "run" => anim.run, "back" => anim.back, _ => anim.idle,
        };
        Assert.Same(expected, anim.GroundClip());
    }

    [Fact]
    public void The_gait_switch_walks_after_two_toggles_and_swaps_the_idles()
    {
        var (t, beast) = Arena();
        var run = beast.GetComponent<PlayerRun>()!;
        var anim = beast.GetComponent<PlayerAnimationC>()!;
        var motor = beast.GetComponent<CharacterMotorC>()!;
        Assert.True(run.isRunning);
        run.RunNow();
        run.RunNow();
        Assert.True(run.isRunning);
        // After two calls the beast still runs; this third one leaves it walking, with one walk
        // clip in the three moving slots.
        run.RunNow();
        Assert.Same(run.walk, anim.run);
        Assert.Same(run.walk, anim.left);
        Assert.Same(run.walk, anim.right);
        Assert.Equal(run.walkSpeed, motor.movement.maxForwardSpeed);

        run.Two_Four_Legs();
        Assert.Same(run.Idle2Legs, anim.idle);
        run.Two_Four_Legs();
        Assert.Same(run.Idle4Legs, anim.idle);

        t.Press("c"); // the on-screen button's key
        t.Step();
        Assert.True(run.isRunning);
    }

    [Fact]
    public void The_damage_zone_is_live_while_moving_and_holds_while_frozen()
    {
        var (t, beast) = Arena();
        var zone = beast.GetComponent<PlayerRun>()!.ZoneBasic!;
        Assert.False(zone.ActiveSelf);
        t.Hold("Vertical", 1f);
        t.Step(2);
        Assert.True(zone.ActiveSelf);
        // Frozen before the key is let go, so the zone keeps its last state through five frames
        // without input and only closes after the thaw.
        GlobalConditionC.freezePlayer = true;
        t.Release("Vertical");
        t.Step(5);
        Assert.True(zone.ActiveSelf);
        GlobalConditionC.freezePlayer = false;
        t.Step(2);
        Assert.False(zone.ActiveSelf);
    }

    [Fact]
    public void An_empty_first_slot_mixes_nothing()
    {
        var (t, beast) = Arena();
        var model = beast.Transform.Find("Model")!.SceneObject;
        var clips = model.GetComponent<ClipPlayer>()!;
        beast.AddComponent<UpperBodyAnimationMixC>(m =>
        {
            m.mainModel = model;
            m.upperBody = beast.Transform.Find("Torso");
            // Model, torso and a usable second clip are all given, so only the null in slot 0 can
            // keep the hurt clip unmixed.
            m.animationFile = new AnimationClip?[] { null, BeastTemplate.ClipSet.Hurt };
        });
        t.Step();
        Assert.Empty(clips["hurt"]!.MixingTransforms);
    }

    [Fact]
    public void In_the_arena_the_beast_walks_forward_and_jumps()
    {
        var (t, beast) = Arena();
        var start = beast.Transform.Position;
        t.Hold("Vertical", 1f);
        t.StepSeconds(0.5f);
        Assert.True(beast.Transform.Position.Z > start.Z + 1.5f);
        var log = beast.GetComponent<CharacterMotorC>()!;
        t.Hold("space");
        t.Step(10);
        Assert.True(log.IsJumping());
    }
}
