using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game;

namespace Citywreck.Game.Tests.Player;

public class CameraTests
{
    private static (PlayerFixture f, ARPGcameraC cam, SceneObject player) Rig()
    {
        var f = new PlayerFixture();
        var player = f.Character(Vector3.Zero);
        var camObj = f.T.Create("Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<ARPGcameraC>();
        f.Step();
        return (f, cam, player);
    }

    [Fact]
    public void With_the_defaults_the_camera_stands_behind_and_above_looking_along_z()
    {
        var (f, cam, player) = Rig();
        Assert.Equal("CameraPlayer", cam.Name);
        f.Step();
        var p = cam.Transform.Position - player.Transform.Position;
        Assert.Equal(0.6f, p.X, 3);
        Assert.Equal(1.2f, p.Y, 3);
        Assert.Equal(-4f, p.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, cam.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Tilt_stays_within_its_limits_and_zoom_within_its_distances()
    {
        var (f, cam, _) = Rig();
        f.World.Input.PointerLocked = true;
        f.T.Hold("Mouse Y", -5f);
        f.T.Hold("Mouse ScrollWheel", -1f);
        f.Step(40);
        Assert.Equal(70f, cam.y);
        Assert.Equal(6f, cam.distance);
        f.T.Hold("Mouse Y", 5f);
        f.T.Hold("Mouse ScrollWheel", 1f);
        f.Step(40);
        Assert.Equal(-10f, cam.y);
        Assert.Equal(1f, cam.distance);
    }

    [Theory]
    [InlineData(true, "Mouse Y", true)]           // captured pointer: the mouse tilts the view
    [InlineData(false, "Mouse Y", false)]         // free pointer on its way to a button: it does not
    [InlineData(false, "gamepad right y", true)]  // the right stick always does
    public void The_pointer_tilts_the_view_only_while_captured(bool captured, string axis, bool tilts)
    {
        var (f, cam, _) = Rig();
        f.World.Input.PointerLocked = captured;
        float before = cam.y;
        if (axis == "Mouse Y") f.T.Hold(axis, 0.8f);
        else f.World.Input.SetAnalog(axis, 0.8f);
        f.Step(10);
        Assert.Equal(tilts, MathF.Abs(cam.y - before) > 5f);
    }

    [Theory]
    [InlineData(1f / 20f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_held_turn_turns_at_the_same_rate_at_any_frame_rate(float frame)
    {
        var (f, cam, _) = Rig();
        float start = cam.x;
        f.World.Input.SetAnalog("gamepad left x", 1f);
        for (float t = 0; t < 1f - 1e-4f; t += frame) f.T.Host.Step(frame);
        Assert.Equal(cam.xSpeed, cam.x - start, 0);
    }

    [Theory]
    [InlineData("Wall", true)]
    [InlineData("Untagged", false)]
    public void Only_a_wall_pulls_the_camera_in(string tag, bool pulled)
    {
        var (f, cam, _) = Rig();
        f.Box("Blocker", new Vector3(0, 1.2f, -2f), new Vector3(6, 4, 0.4f), tag: tag);
        f.Step(2);
        float z = cam.Transform.Position.Z;
        if (pulled) Assert.InRange(z, -1.95f, -1.6f);
        else Assert.Equal(-4f, z, 3);
    }

    [Fact]
    public void Frozen_camera_holds_still_but_a_running_shake_still_jolts_it()
    {
        var (f, cam, player) = Rig();
        f.Step();
        GlobalConditionC.freezeCam = true;
        var held = cam.Transform.Position;
        player.Transform.Position = new Vector3(5, 0, 5);
        f.Step(3);
        Assert.Equal(held, cam.Transform.Position);
        cam.Shake(2f, 0.5f);
        f.Step(5);
        Assert.NotEqual(held.Y, cam.Transform.Position.Y);
        Assert.Equal(held.X, cam.Transform.Position.X);
    }

    [Fact]
    public void A_second_shake_while_shaking_is_dropped()
    {
        var (f, cam, _) = Rig();
        cam.Shake(0.5f, 0.3f);
        cam.Shake(3f, 5f);
        Assert.Equal(0.5f, cam.shakingv);
        f.StepSeconds(0.4f);
        Assert.False(cam.onShaking);
        Assert.Equal(0f, cam.shakingv);
    }

    [Fact]
    public void The_moving_player_turns_to_the_camera_heading_unless_frozen()
    {
        var (f, cam, player) = Rig();
        f.T.Hold("Horizontal", 1f);
        f.Step(3);
        Assert.True(cam.x > 10f);
        Assert.Equal(Angles.Wrap360(cam.x), player.Transform.EulerAngles.Y, 1);

        player.GetComponent<StatusC>()!.freeze = true;
        var yaw = player.Transform.EulerAngles.Y;
        f.Step(3);
        Assert.Equal(yaw, player.Transform.EulerAngles.Y, 3);
    }
}
