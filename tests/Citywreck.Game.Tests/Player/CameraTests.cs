/*
 * Checks where the third-person camera stands and how it reacts to input, shakes, walls, bodies
 * and street furniture. Rig creates the player, then the camera, and runs one frame, so its tests
 * start with a camera that is set up. Blocker coordinates there are to be read against the default
 * stand: 0.6 to the side, 1.2 up and 4 behind a player at the origin who faces along z. The tests
 * set in the city load a whole scene through FlowTestKit instead and place the beast by hand.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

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
        // Setup is done by the end of this frame: the object is created as Camera and is called
        // CameraPlayer afterwards.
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
        // The view runs parallel to z, so with the side offset of 0.6 it passes beside the
        // player's middle.
        Assert.True(Vector3.Distance(Vector3.UnitZ, cam.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Tilt_stays_within_its_limits_and_zoom_within_its_distances()
    {
        var (f, cam, _) = Rig();
        // The mouse tilts the view only while the pointer is captured, so without this the tilt
        // would not move.
        f.World.Input.PointerLocked = true;
        f.T.Hold("Mouse Y", -5f);
        f.T.Hold("Mouse ScrollWheel", -1f);
        // Forty frames of held input push far past the range, so the values must equal the limits
        // exactly: 70 and 6 one way, -10 and 1 the other.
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
        // The same 0.8 goes in by either route, so only the source and the capture decide whether
        // the view tilts.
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
        // The slack of 1e-4 keeps rounding in the sum from adding a frame: at 1/20 s the loop has
        // to run 20 times, not 21.
        for (float t = 0; t < 1f - 1e-4f; t += frame) f.T.Host.Step(frame);
        // Past the ease-in, a second of hold turns xSpeed degrees whatever the frame length.
        float eased = cam.x;
        for (float t = 0; t < 1f - 1e-4f; t += frame) f.T.Host.Step(frame);
        Assert.Equal(cam.xSpeed, cam.x - eased, 0);
        // A ramp from zero to full rate loses half of its own length. Were EaseIn 0.4 s, the first
        // second would turn 0.8 of xSpeed. The 8 degrees either way leave room for coarse frames.
        Assert.InRange(eased - start, cam.xSpeed * (1f - Steering.EaseIn / 2) - 8f, cam.xSpeed * (1f - Steering.EaseIn / 2) + 8f);
    }

    [Theory]
    [InlineData("Wall", true)]
    [InlineData("Untagged", false)]
    public void Only_a_wall_pulls_the_camera_in(string tag, bool pulled)
    {
        var (f, cam, _) = Rig();
        // The box is 0.4 deep around z = -2, so its face towards the player is at -1.8. It is wide
        // enough to cross the sight line in both cases, and the tag alone decides.
        f.Box("Blocker", new Vector3(0, 1.2f, -2f), new Vector3(6, 4, 0.4f), tag: tag);
        f.Step(2);
        float z = cam.Transform.Position.Z;
        // Pulled in to stand clear of the wall by more than the near plane reaches.
        if (pulled) Assert.InRange(z, -1.8f + ARPGcameraC.WallMargin - 0.1f, -1.8f + ARPGcameraC.WallMargin + 0.1f);
        else Assert.Equal(-4f, z, 3);
    }

    [Fact]
    public void A_wall_beside_the_line_of_sight_pulls_the_camera_in_before_the_view_cuts_into_it()
    {
        var (f, cam, _) = Rig();
        // A building corner just off the centre line, on the camera's right.
        f.Box("Corner", new Vector3(1.6f, 1.2f, -3f), new Vector3(1.6f, 4, 1f), tag: "Wall");
        f.Step(2);
        // The corner spans x 0.8 to 2.4 and z -3.5 to -2.5, while the camera's usual place is at x
        // = 0.6, so the centre line misses it by 0.2. A test of that line alone would leave the
        // camera at -4.
        Assert.True(cam.Transform.Position.Z > -2.6f, $"camera at {cam.Transform.Position}");
    }

    [Fact]
    public void Street_furniture_between_camera_and_beast_is_not_drawn_while_in_the_way()
    {
        var (f, cam, player) = Rig();
        cam.SceneObject.AddComponent<ClearSightC>();
        // The renderer sits on a child of the box, so ClearSightC has to look below the object
        // that is in the way.
        SceneObject Prop(string name, string tag, Vector3 at)
        {
            var p = f.Box(name, at, new Vector3(0.4f, 4, 0.4f), tag: tag);
            f.T.Create(name + "Mesh").Transform.SetParent(p.Transform, false);
            p.Transform.Find(name + "Mesh")!.SceneObject.AddComponent<MeshRenderer>(r => r.Mesh = Shapes.Box(Vector3.One));
            return p;
        }
        // Halfway, at z = -2, the sight line runs near x = 0.3, inside the lamp's 0.1 to 0.5. The
        // tree at x = 5 is well clear of it.
        var lamp = Prop("Lamp", "StreetLights", new Vector3(0.3f, 2f, -2f));
        var aside = Prop("Tree", "Tree", new Vector3(5f, 2f, -2f));
        f.Step(2);
        MeshRenderer R(SceneObject o) => o.GetComponentsInChildren<MeshRenderer>()[0];
        Assert.False(R(lamp).Enabled);
        Assert.True(R(aside).Enabled);

        lamp.Transform.Position = new Vector3(8f, 2f, -2f);
        f.Step(2);
        Assert.True(R(lamp).Enabled);
        Assert.True(player.IsAlive);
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
        // The shake shows in the height alone; the sideways position stays exactly as held.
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
        // 0.4 s outlasts the first shake's 0.3 s but not the second's 5 s, so the end of the
        // shaking shows that the second's time was not taken over either.
        f.StepSeconds(0.4f);
        Assert.False(cam.onShaking);
        Assert.Equal(0f, cam.shakingv);
    }

    [Fact]
    public void A_shake_lasts_its_time_and_every_hit_s_shake_makes_no_garbage()
    {
        var (f, cam, _) = Rig();
        // Lets the camera run a few frames first, so that what the first frames allocate is not
        // measured.
        f.Step(5);
        long made = Citywreck.Testing.Garbage.QuietestOf(3, () =>
        {
            cam.Shake(0.5f, 0.25f);
            f.StepSeconds(0.2f);
            Assert.True(cam.onShaking);
            f.StepSeconds(0.1f);
            Assert.False(cam.onShaking);
            cam.Shake(0.5f, 0.25f);
            Assert.True(cam.onShaking);
            // Lets the second shake run out. The body can be run again, and a shake still going
            // would make the next round's first Shake a dropped one.
            f.StepSeconds(0.3f);
        });
        Assert.Equal(0, made);
    }

    [Fact]
    public void The_moving_player_turns_to_the_camera_heading_unless_frozen()
    {
        var (f, cam, player) = Rig();
        f.T.Hold("Horizontal", 1f);
        f.Step(15);
        Assert.True(cam.x > 10f);
        // The camera's heading is wrapped into one full turn to compare it with the yaw read back
        // from the player.
        Assert.Equal(Angles.Wrap360(cam.x), player.Transform.EulerAngles.Y, 1);

        // The Horizontal axis is still held, so the freeze alone keeps the player from turning
        // further.
        player.GetComponent<StatusC>()!.freeze = true;
        var yaw = player.Transform.EulerAngles.Y;
        f.Step(3);
        Assert.Equal(yaw, player.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The body is 1.6 tall and, at x = 0.3 with radius 0.5, covers x -0.2 to 0.8. The sight line
    /// passes it at about x = 0.38 and 1.2 high, so the view is blocked until the camera rises.
    /// </summary>
    [Theory]
    [InlineData("Ally", 0.3f)]
    [InlineData("Civilian", 0.3f)]
    [InlineData("Enemy", 0.3f)]
    public void The_view_looks_over_a_body_between_it_and_the_beast_and_comes_back_down_after(string tag, float x)
    {
        var (f, cam, player) = Rig();
        f.Step(5);
        float pitch = cam.Transform.EulerAngles.X;
        // The ally wolf (or anyone) standing right behind the beast, in the line of sight.
        var body = f.T.Create("Body");
        body.Tag = tag;
        body.Transform.Position = new Vector3(x, 0, -2f);
        body.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 0.8f, 0); c.Height = 1.6f; c.Radius = 0.5f; });
        f.StepSeconds(1f);
        var look = player.Transform.Position + new Vector3(0.15f, 1.2f, 0);
        var eye = cam.Transform.Position;
        // Neither the middle of the beast nor its flanks are behind the body now.
        foreach (var side in new[] { 0f, -ARPGcameraC.SideProbe, ARPGcameraC.SideProbe })
            Assert.False(f.World.Physics().LineCast(eye, look + cam.Transform.Right * side, out var hit, includeTriggers: false) && hit.SceneObject == body,
                $"the body still hides the beast ({side})");
        // Wrapping to half turns lets a pitch just under level count as -1 and not as 359, which
        // would break the comparison.
        Assert.True(Angles.Wrap180(cam.Transform.EulerAngles.X) > Angles.Wrap180(pitch) + 1f);
        // It walks off: the view settles back to where it was.
        body.GetComponent<CharacterCapsule>()!.Warp(new Vector3(20, 0, 20));
        f.StepSeconds(1.5f);
        Assert.Equal(Angles.Wrap180(pitch), Angles.Wrap180(cam.Transform.EulerAngles.X), 1);
    }

    [Fact]
    public void The_camera_keeps_clear_of_a_building_beside_it_and_of_the_beast_s_own_body()
    {
        var (f, cam, player) = Rig();
        // A building face just right of where the camera stands.
        f.Box("Side", new Vector3(1.4f, 2, -4f), new Vector3(1f, 4, 4f), tag: "Wall");
        f.Step(3);
        // The building is 1 wide around x = 1.4, so its near face is at 0.9, only 0.3 from the
        // camera's usual x of 0.6.
        Assert.True(0.9f - cam.Transform.Position.X >= ARPGcameraC.SideClearance - 0.05f, $"camera at {cam.Transform.Position}");

        // A wall right behind the beast pulls the camera in: it rises over the beast instead of entering it.
        var (g, cam2, player2) = Rig();
        g.Box("Behind", new Vector3(0, 2, -1.4f), new Vector3(8, 4, 0.4f), tag: "Wall");
        g.Step(3);
        var look = player2.Transform.Position + new Vector3(0.15f, 1.2f, 0);
        // The wall's near face is at z = -1.2, too close to leave the usual distance behind the
        // beast, so the camera gains it by height. The smaller of BodyClearance and the zoom
        // distance applies, so a view zoomed in close is not asked to stand farther off than its
        // own distance.
        Assert.True(Vector3.Distance(cam2.Transform.Position, look) >= MathF.Min(ARPGcameraC.BodyClearance, cam2.distance) - 0.05f, $"camera at {cam2.Transform.Position}");
        Assert.True(cam2.Transform.Position.Z > -1.2f, "camera in the wall");
        // And it still looks at the beast.
        Assert.True(Vector3.Dot(Vector3.Normalize(look - cam2.Transform.Position), cam2.Transform.Forward) > 0.99f);

        // Where the view may swing, a moment later it has swung aside along the wall: as far off, but at a
        // readable tilt, not looking straight down.
        cam2.swingAtWalls = true;
        g.StepSeconds(1f);
        // The wall reaches equally far to both sides, so the swing may have either sign.
        Assert.InRange(MathF.Abs(cam2.WallSwing), 20f, ARPGcameraC.MaxWallSwing);
        Assert.InRange(Angles.Wrap180(cam2.Transform.EulerAngles.X), 0f, 55f);
        Assert.True(Vector3.Distance(cam2.Transform.Position, look) >= MathF.Min(ARPGcameraC.BodyClearance, cam2.distance) - 0.05f);
        Assert.True(cam2.Transform.Position.Z > -1.2f, "camera in the wall");
        // Steering is not swung with it: the beast still heads where it did.
        Assert.Equal(0f, Angles.Wrap180(player2.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void In_the_city_with_its_back_to_a_building_the_beast_is_seen_from_aside_at_a_readable_tilt()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(5);
        var beast = tw.World.FindWithTag("Player")!;
        var cam = Camera.MainOf(tw.World)!.GetComponent<ARPGcameraC>()!;
        // The first block's west facade: the beast backs up against it, facing west across the street.
        var building = tw.World.FindAllWithTag("Wall").Where(o => o.GetComponent<PhysicsBody>() == null && o.Name == "Building"
                && o.Transform.Position.X > beast.Transform.Position.X)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, beast.Transform.Position)).First();
        var box = building.GetComponent<BoxCollider>()!;
        // The west face is half the box's width from its centre, and the beast stands 1.6 in front
        // of it. A camera straight behind at the 3.5 demanded below would be inside the building,
        // so it has to find another place.
        var face = building.Transform.Position + new Vector3(-box.Size.X / 2f, 0, 0);
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(face.X - 1.6f, 0.1f, building.Transform.Position.Z));
        beast.Transform.Rotation = Angles.FromEuler(0, 270f, 0);
        // Comes after the warp and the turn, so that the view starts from the beast's new place
        // and heading.
        cam.SnapBehind();
        tw.StepSeconds(1.5f);
        Assert.InRange(Angles.Wrap180(cam.Transform.EulerAngles.X), 0f, 55f);
        var look = beast.Transform.Position + new Vector3(0, cam.targetHeight, 0);
        // Rules out a camera that was merely pulled in close to the beast.
        Assert.True(Vector3.Distance(cam.Transform.Position, look) > 3.5f, $"camera {Vector3.Distance(cam.Transform.Position, look):0.0} m from the beast");
        // And no building between it and the beast: it stands out in the street, beside the facade.
        Assert.False(tw.World.Physics().LineCast(look, cam.Transform.Position, out var wall, includeTriggers: false) && wall.SceneObject.CompareTag("Wall"),
            $"a building stands between the camera at {cam.Transform.Position} and the beast");
        Assert.True(MathF.Abs(cam.WallSwing) > 20f, "the view did not swing aside");
    }

    [Fact]
    public void A_post_the_camera_stands_in_is_not_drawn()
    {
        var (f, cam, _) = Rig();
        cam.SceneObject.AddComponent<ClearSightC>();
        f.Step(2);
        // The post is 0.3 wide and centred 0.2 to the camera's side, so its face is 0.05 from the
        // eye. It lies away from the line to the player, so nearness to the camera has to be
        // enough to hide it.
        var post = f.Box("Post", cam.Transform.Position + new Vector3(0.2f, 0, 0), new Vector3(0.3f, 6, 0.3f));
        var look = post.AddComponent<MeshRenderer>(r => r.Mesh = Shapes.Box(Vector3.One));
        f.Step(2);
        Assert.False(look.Enabled);
    }

    [Fact]
    public void In_the_city_a_tree_whose_crown_is_in_the_way_is_not_drawn_though_the_sight_lines_miss_its_trunk()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(5);
        var beast = tw.World.FindWithTag("Player")!;
        var cam = Camera.MainOf(tw.World)!;
        var tree = tw.World.FindAllWithTag("Tree").First();
        var look = tree.GetComponent<MeshRenderer>()!;
        // Out in the open street, a tree a metre beside the line from the camera to the beast, halfway along.
        var at = new Vector3(0, 0.1f, -4f); // the street between the blocks, heading up it
        beast.GetComponent<CharacterCapsule>()!.Warp(at);
        beast.Transform.Rotation = Quaternion.Identity;
        cam.GetComponent<ARPGcameraC>()!.SnapBehind();
        tw.Step(3);
        var eye = cam.Transform.Position;
        var mid = Vector3.Lerp(eye, at, 0.5f);
        // 1.2 to the side keeps the trunk off the lines cast below while the crown still reaches
        // into the view; at 6, further down, the crown is clear too.
        tree.Transform.Position = new Vector3(mid.X + 1.2f, 0.15f, mid.Z);
        tw.Step(3);
        // Guards the premise of the test: if one of these lines met the trunk, a hidden tree would
        // prove nothing about its crown.
        foreach (var side in new[] { 0f, 0.8f, -0.8f })
            Assert.False(tw.World.Physics().LineCast(eye, at + new Vector3(side, 1.6f, 0), out var h, includeTriggers: false) && h.SceneObject == tree,
                "a sight line meets the trunk: this is not the crown case");
        Assert.False(look.Enabled, "the crown in the way is still drawn");
        // Moved off the line, it is drawn again.
        tree.Transform.Position = new Vector3(mid.X + 6f, 0.15f, mid.Z);
        tw.Step(3);
        Assert.True(look.Enabled);
    }
}
