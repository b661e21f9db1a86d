using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

public class SteeringTests
{
    /// <summary>A play scene with the beast and its camera, controls live.</summary>
    private static (TestWorld tw, SceneObject beast, ARPGcameraC cam) Scene(string scene)
    {
        TestWorld tw;
        if (scene == "CivilianScene")
        {
            tw = FlowTestKit.PlayScene(scene, 1);
            tw.PressButton("OK");
        }
        else
        {
            tw = new GameTestWorld();
            tw.Load(scene);
        }
        tw.Step(30);
        var beast = tw.World.FindWithTag("Player")!;
        var cam = Camera.MainOf(tw.World)!.GetComponent<ARPGcameraC>()!;
        return (tw, beast, cam);
    }

    [Theory]
    [InlineData("CivilianScene")]
    [InlineData("Field1")]
    public void A_held_side_key_turns_at_one_steady_rate_and_stops_when_let_go(string scene)
    {
        var (tw, beast, cam) = Scene(scene);
        // Held for a tap, a short press and longer holds: the turn is the rate times the hold, less half
        // the ease-in, in every scene; nothing turns on after the key is up.
        foreach (float hold in new[] { 0.2f, 0.33f, 0.55f, 1f })
        {
            float start = cam.x;
            float yaw = beast.Transform.EulerAngles.Y;
            tw.Hold("d");
            tw.StepSeconds(hold);
            tw.Release("d");
            tw.Step();
            float turned = cam.x - start;
            Assert.InRange(turned, Steering.TurnRate * (hold - Steering.EaseIn / 2) - 3f, Steering.TurnRate * (hold - Steering.EaseIn / 2) + 3f);
            tw.StepSeconds(0.5f);
            Assert.Equal(turned, cam.x - start, 1);
            Assert.Equal(turned, Angles.Wrap180(beast.Transform.EulerAngles.Y - yaw), 0);
        }
    }

    [Fact]
    public void The_turn_eases_in_and_drops_at_once_on_release_or_reversal()
    {
        float level = 0f;
        int frames = 0;
        while (level < 1f) { level = Steering.EaseTurn(level, 1f, 1f / 60f); frames++; }
        Assert.InRange(frames, 8, 10); // 0.15 s at 60 frames a second
        Assert.Equal(0f, Steering.EaseTurn(1f, 0f, 1f / 60f));
        Assert.True(Steering.EaseTurn(1f, -1f, 1f / 60f) is < 0f and > -0.2f);
        Assert.Equal(0.5f, Steering.EaseTurn(1f, 0.5f, 1f / 60f)); // a half-pressed stick turns at half the rate
    }

    [Theory]
    [InlineData(179f)]
    [InlineData(-120f)]
    [InlineData(45f)]
    [InlineData(3f)]
    public void After_something_else_turns_the_beast_the_view_is_behind_it_within_the_settle_time(float by)
    {
        var (tw, beast, cam) = Scene("CivilianScene");
        float heading = beast.Transform.EulerAngles.Y + by;
        beast.Transform.Rotation = Angles.FromEuler(0, heading, 0);
        tw.StepSeconds(Steering.SettleTime);
        Assert.InRange(Angles.Wrap180(cam.x - heading), -0.5f, 0.5f);
        // The beast was left where it was turned: the view came to it, not the other way round.
        Assert.InRange(Angles.Wrap180(beast.Transform.EulerAngles.Y - heading), -0.5f, 0.5f);
        // And the view really is behind it: the beast is ahead of the camera along the view.
        var toBeast = beast.Transform.Position - cam.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toBeast.X, 0, toBeast.Z)), beast.Transform.Forward) > 0.95f);
    }

    [Fact]
    public void The_side_keys_turn_without_drifting_sideways_and_step_sideways_when_chosen()
    {
        var (tw, beast, cam) = Scene("Field1");
        var start = beast.Transform.Position;
        tw.Hold("a");
        tw.StepSeconds(0.5f);
        tw.Release("a");
        Assert.True(Vector3.Distance(start, beast.Transform.Position) < 0.05f, "turning on the spot moved the beast");

        DesktopOptions.Of(tw.World).Change(v => v.sidestep = true);
        float x = cam.x;
        var right = beast.Transform.Right;
        start = beast.Transform.Position;
        tw.Hold("d");
        tw.StepSeconds(0.5f);
        tw.Release("d");
        Assert.Equal(x, cam.x, 2);
        Assert.True(Vector3.Dot(beast.Transform.Position - start, right) > 1f, "the side key did not step sideways");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_mouse_steers_while_the_pointer_is_captured(bool captured, bool turns)
    {
        var (tw, beast, cam) = Scene("Field1");
        tw.World.Input.PointerLocked = captured;
        float x = cam.x;
        tw.Hold("Mouse X", 1f);
        tw.Step(10);
        tw.Release("Mouse X");
        tw.Step();
        Assert.Equal(turns, MathF.Abs(cam.x - x) > 5f);
        if (turns) Assert.Equal(Angles.Wrap360(cam.x), beast.Transform.EulerAngles.Y, 0);
    }
}

public class WallSlideTests
{
    /// <summary>Along-wall speed over the last half second of a hold into a wall at the given angle.</summary>
    private static float AlongWallSpeed(TestWorld tw, SceneObject beast, Vector3 along, float holdSeconds)
    {
        tw.Hold("Vertical", 1f);
        tw.StepSeconds(holdSeconds - 0.5f);
        var from = beast.Transform.Position;
        tw.StepSeconds(0.5f);
        tw.Release("Vertical");
        return Vector3.Dot(beast.Transform.Position - from, along) / 0.5f;
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(70f)]
    public void Pushed_into_a_wall_the_beast_keeps_most_of_its_along_wall_speed(float angle)
    {
        var f = new PlayerFixture();
        // A long wall along x at z = 2; the beast heads into it at the angle to its face (90: straight on).
        f.Box("Wall", new Vector3(0, 2, 2.5f), new Vector3(200, 4, 1), tag: "Wall");
        var beast = f.Character(new Vector3(0, 0, 0.5f), input: true);
        beast.Transform.Rotation = Angles.FromEuler(0, 90f - angle, 0);
        f.Step();
        float speed = beast.GetComponent<CharacterMotorC>()!.movement.maxForwardSpeed;
        float alongPart = speed * MathF.Cos(angle * MathF.PI / 180f);
        float kept = AlongWallSpeed(f.T, beast, Vector3.UnitX, 2f);
        Assert.True(kept > 0.85f * alongPart, $"kept {kept:0.00} of {alongPart:0.00} m/s along the wall");
        Assert.True(beast.Transform.Position.Z < 1.5f + 1e-3f, "went into the wall");
    }

    [Fact]
    public void Along_a_city_building_the_shipped_beast_slides_instead_of_creeping()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(10);
        var beast = tw.World.FindWithTag("Player")!;
        // The south face of a building, with room in front of it.
        var building = tw.World.FindAll<BoxCollider>().First(b => b.SceneObject.Name == "Building" && b.Size.X >= 14f).Bounds;
        var start = new Vector3(building.Min.X + 2f, 0.2f, building.Min.Z - 1.1f);
        beast.GetComponent<CharacterCapsule>()!.Warp(start);
        beast.Transform.Rotation = Angles.FromEuler(0, 45, 0);
        tw.Step(2);
        float speed = beast.GetComponent<CharacterMotorC>()!.movement.maxForwardSpeed;
        float kept = AlongWallSpeed(tw, beast, Vector3.UnitX, 1.2f);
        Assert.True(kept > 0.8f * speed * MathF.Sin(MathF.PI / 4), $"kept {kept:0.00} m/s at {speed} m/s");
    }

    [Fact]
    public void Nosed_into_a_corner_the_beast_turns_out_of_it_at_once()
    {
        var f = new PlayerFixture();
        // A fence corner: two thin rails meeting at a right angle, the beast walked into it at 30 degrees.
        f.Box("RailA", new Vector3(0, 0.6f, 3f), new Vector3(8, 1.2f, 0.2f));
        f.Box("RailB", new Vector3(3f, 0.6f, 0), new Vector3(0.2f, 1.2f, 8));
        var beast = f.Character(new Vector3(0.5f, 0, 0.5f), input: true);
        beast.Transform.Rotation = Angles.FromEuler(0, 30, 0);
        f.T.Hold("Vertical", 1f);
        f.StepSeconds(2f);
        var stuckAt = beast.Transform.Position;
        Assert.True(stuckAt.X > 2f && stuckAt.Z > 2f, $"did not reach the corner: {stuckAt}");
        // Turned to run along one rail, still holding forward: it leaves the corner at once.
        beast.Transform.Rotation = Angles.FromEuler(0, -100, 0);
        f.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(stuckAt, beast.Transform.Position) > 1.2f, $"pinned at {beast.Transform.Position}");
    }
}

public class SprintStopTests
{
    [Theory]
    [InlineData("forward")] // let go of W: the beast halts
    [InlineData("shift")]   // let go of Shift: back to its run
    public void A_sprint_in_the_city_stops_short_of_the_next_wall(string release)
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(10);
        var beast = tw.World.FindWithTag("Player")!;
        var motor = beast.GetComponent<CharacterMotorC>()!;
        var input = beast.GetComponent<PlayerInputControllerC>()!;
        // Out on an open stretch of ground so nothing but the brakes stops it.
        var ground = tw.Create("OpenGround");
        ground.Transform.Position = new Vector3(0, 49.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(0, 50.05f, 0));
        tw.Step(5);
        tw.Hold("w");
        tw.Hold("left shift");
        tw.StepSeconds(1f);
        Assert.True(input.sprint);
        float top = new Vector3(motor.movement.velocity.X, 0, motor.movement.velocity.Z).Length();
        Assert.Equal(input.sprintSpeed, top, 1);
        var at = beast.Transform.Position;
        if (release == "forward") { tw.Release("w"); tw.Release("left shift"); }
        else tw.Release("left shift");
        tw.StepSeconds(0.6f);
        float speed = new Vector3(motor.movement.velocity.X, 0, motor.movement.velocity.Z).Length();
        if (release == "forward")
        {
            Assert.True(speed < 0.05f, $"still moving at {speed}");
            Assert.True(Vector3.Distance(at, beast.Transform.Position) < 1.5f, $"ran on {Vector3.Distance(at, beast.Transform.Position):0.00} m");
        }
        else Assert.True(speed <= input.walkSpeed + 0.1f, $"still at {speed} m/s");
        tw.Release("w");
    }
}
