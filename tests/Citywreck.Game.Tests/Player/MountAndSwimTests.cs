/*
 * Checks riding a mount and swimming, and where the two meet: a ridden mount stops at water its
 * rider would have to swim in. MountFixture and SwimFixture each build a camera, a character and
 * their own objects inside a PlayerFixture world, and the tests press keys, warp the character and
 * step that world. The last tests repeat the behaviour on the beach, mount and lake of the Field1
 * scene. Riding and swimming both switch the character's motor off, so the tests also check that
 * it comes back on; riding sets the static freezePlayer flag as well.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

/// <summary>A rider (capsule, motor, input, status, mount finder) and a mount, on flat ground, with a camera.</summary>
internal sealed class MountFixture
{
    public readonly PlayerFixture P = new();
    public SceneObject Rider { get; }
    public MountActivatorC Finder { get; }
    public SceneObject Mount { get; }
    public MountControllerC Controller { get; }
    public SceneObject Cam { get; }

    /// <summary>
    /// The rider looks along +Z, so mountAhead is the distance in front of it: 1.4 is within the
    /// finder's reach and 3 is outside it. Without getOffPoint the controller's getOffPosition
    /// stays null.
    /// </summary>
    public MountFixture(float mountAhead = 1.4f, bool getOffPoint = true)
    {
        Cam = P.T.Create("Camera");
        Cam.Tag = "MainCamera";
        Cam.AddComponent<Camera>();
        Rider = P.Character(new Vector3(0, 0.05f, 0), input: true);
        var sensor = P.World.Create("Sensor", Rider);
        sensor.Transform.LocalPosition = new Vector3(0, 1, 0);
        Finder = sensor.AddComponent<MountActivatorC>();
        Mount = P.T.Create("Mount");
        Mount.Tag = "Mount";
        Mount.Transform.Position = new Vector3(0, 0.05f, mountAhead);
        // Centre 1 and height 2 put the foot of the capsule at the object's origin, so the mount's
        // position can be read as the height of its feet.
        Mount.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1, 0); c.Height = 2f; c.Radius = 0.5f; });
        Mount.AddComponent<CharacterMotorC>();
        var seat = P.World.Create("Seat", Mount);
        seat.Transform.LocalPosition = new Vector3(0, 2f, 0);
        Transform? off = null;
        if (getOffPoint)
        {
            var o = P.World.Create("Off", Mount);
            o.Transform.LocalPosition = new Vector3(3f, 0.05f, 0);
            off = o.Transform;
        }
        // One seat, 2 above the mount's origin, serves as both the place to get on and the place
        // to sit. The fields are set as the component is added, before the first frames run.
        Controller = Mount.AddComponent<MountControllerC>(m => { m.getOnPosition = seat.Transform; m.mountPoint = seat.Transform; m.getOffPosition = off; });
        P.Step(3);
    }

    /// <summary>
    /// Needs a mount within reach. onRiding is up two frames after the key, but freeze is only
    /// checked to be down 0.1 s later, so callers start from a ride that has settled.
    /// </summary>
    public void Ride()
    {
        P.T.Press("f");
        P.Step(2);
        Assert.True(Controller.onRiding);
        P.StepSeconds(0.1f);
        Assert.False(Controller.freeze);
    }
}

/// <summary>Deep water over a floor at <paramref name="floor"/>, the surface at 0, covering everything.</summary>
internal sealed class SwimFixture
{
    public readonly PlayerFixture P = new(ground: false);
    public SceneObject Swimmer { get; }
    public UnderwaterC Water { get; }
    public UnderwaterControllerC Swim { get; }
    public SceneObject Cam { get; }

    public SwimFixture(float floor)
    {
        // The box is 1 thick and its centre lies 0.5 below the floor value, so its top is exactly
        // at floor.
        P.Box("Floor", new Vector3(0, floor - 0.5f, 0), new Vector3(200, 1, 200));
        Cam = P.T.Create("Camera");
        Cam.Tag = "MainCamera";
        // Ten above the surface, so the underwater look stays off until a test moves the camera
        // down.
        Cam.Transform.Position = new Vector3(0, 10, -10);
        Cam.AddComponent<Camera>();
        Swimmer = P.Character(new Vector3(0, floor + 0.05f, 0), input: true);
        // Added switched off, because the character starts as a walker; it is expected to be
        // switched on once swimming begins.
        Swim = Swimmer.AddComponent<UnderwaterControllerC>(u => { u.Enabled = false; u.mainCam = Cam; });
        var water = P.T.Create("Water");
        Water = water.AddComponent<UnderwaterC>(u => u.mainCam = Cam);
        P.Step(2);
    }

    public float Y => Swimmer.Transform.Position.Y;
    /// <summary>
    /// Both sides have to agree, the swim controller and the water, so a change that is only half
    /// made does not count as swimming.
    /// </summary>
    public bool Swimming => Swim.Enabled && Water.onUnderwater;
    /// <summary>
    /// Moves the capsule straight to a height and puts x and z back to 0, whatever the character
    /// had drifted to.
    /// </summary>
    public void Warp(float y) => Swimmer.GetComponent<CharacterCapsule>()!.Warp(new Vector3(0, y, 0));
}

public class MountAndSwimTests
{
    [Fact]
    public void F_with_no_mount_within_reach_does_nothing_and_f_in_front_of_one_seats_the_rider()
    {
        // The case out of reach comes first, because it expects the static freezePlayer flag to be
        // down and a successful ride raises it.
        var far = new MountFixture(mountAhead: 3f);
        Assert.False(far.Finder.showUi);
        far.P.T.Press("f");
        far.P.Step(2);
        Assert.False(far.Controller.onRiding);
        Assert.False(GlobalConditionC.freezePlayer);
        Assert.Null(far.Rider.Transform.Parent);

        var near = new MountFixture(mountAhead: 1.4f);
        Assert.True(near.Finder.showUi);
        Assert.Contains(MountActivatorC.PromptText, near.P.World.TextsDrawn);
        near.Ride();
        Assert.Same(near.Mount.Transform.Find("Seat"), near.Rider.Transform.Parent);
        Assert.True(GlobalConditionC.freezePlayer);
        Assert.False(near.Rider.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.DoesNotContain(MountActivatorC.PromptText, near.P.World.TextsDrawn);
    }

    [Theory]
    [InlineData("f")]
    [InlineData("Jump")]
    public void F_and_jump_both_put_the_rider_down(string key)
    {
        var f = new MountFixture();
        f.Ride();
        f.P.T.Press(key);
        f.P.Step();
        Assert.False(f.Controller.onRiding);
        // The ride ends within one frame, but the parent, the motor and the freeze flags are only
        // looked at after this wait, when the pull to the get-off point is over.
        f.P.StepSeconds(0.3f);
        Assert.Null(f.Rider.Transform.Parent);
        Assert.False(GlobalConditionC.freezePlayer);
        Assert.True(f.Rider.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.False(f.Controller.freeze);
    }

    [Theory]
    // water over the flat ground ahead (z 5 to 25): its depth, whether the ridden mount goes in
    [InlineData(1.5f, false)]
    [InlineData(0.6f, true)]     // shallow enough to wade
    public void A_ridden_mount_wades_into_shallow_water_but_stops_at_deep_water_and_backs_out(float depth, bool wades)
    {
        var f = new MountFixture();
        var water = f.P.T.Create("Water");
        // The object sits at the surface and the box hangs below it: with depth 0.6 the centre is
        // at 0.3, so the water reaches from the ground at 0 up to 0.6. Its length of 20 around z
        // 15 gives the near edge at 5.
        water.Transform.Position = new Vector3(0, depth, 15);
        water.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(40, depth, 20); b.Center = new Vector3(0, -depth / 2, 0); });
        water.AddComponent<UnderwaterC>(u => u.mainCam = f.Cam);
        f.P.Step();
        f.Ride();
        f.P.T.Hold("Vertical", 1f);
        f.P.StepSeconds(3f);
        float z = f.Mount.Transform.Position.Z;
        // Wading has to carry the mount well past the near edge at 5. In deep water it must stop
        // short of that edge but reach at least 2.5 from its start at 1.4, so a mount that never
        // set off fails too.
        if (wades) Assert.True(z > 10f, $"the mount stopped at z {z}");
        else Assert.InRange(z, 2.5f, 5f);
        Assert.True(f.Controller.onRiding);

        // The rider is still on and the mount still steers: the stop holds only towards the deep
        // water, not away from it.
        f.P.T.Hold("Vertical", -1f);
        f.P.StepSeconds(1f);
        Assert.True(f.Mount.Transform.Position.Z < z - 1f, "it turns round and walks back out");
    }

    [Fact]
    public void On_a_touch_screen_the_ride_button_shows_near_a_mount_seats_the_rider_and_the_jump_button_puts_it_down()
    {
        var f = new MountFixture();
        var ride = f.P.World.Create("Ride");
        var picture = ride.AddComponent<ScreenPicture>();
        ride.AddComponent<MountButtonC>(b => b.player = f.Rider);
        var jump = f.P.World.Create("Jump");
        jump.AddComponent<ScreenPicture>(p => p.PixelRect = new Rect(0, 0, 100, 100));
        jump.AddComponent<JumpButtonC>(b => b.player = f.Rider);
        f.P.Step(2);
        Assert.Equal(1f, picture.Alpha);
        var at = picture.ScreenRect().Center;
        // One frame with a touch that has just begun, then one with no touches, so the finger is
        // up again before the next tap.
        void Tap(Vector2 p)
        {
            f.P.World.Input.SetTouches(new[] { new Touch(0, p, Vector2.Zero, TouchPhase.Began, 1) });
            f.P.Step();
            f.P.World.Input.SetTouches(Array.Empty<Touch>());
            f.P.Step();
        }
        Tap(at);
        Assert.True(f.Controller.onRiding);
        // The same wait as in Ride, which lets the controller's freeze flag come down before the
        // jump button is tried.
        f.P.StepSeconds(0.1f);
        Tap(new Vector2(50, 50));
        Assert.False(f.Controller.onRiding);
        f.P.StepSeconds(0.3f);
        Assert.Null(f.Rider.Transform.Parent);
    }

    [Fact]
    public void Jump_while_not_riding_moves_nothing()
    {
        var f = new MountFixture(mountAhead: 3f);
        var start = f.Mount.Transform.Position;
        // Nobody is in the saddle, so neither the held axis nor the jump key may reach the mount's
        // moveVertical or its motor. The small distance allowed at the end is for settling on the
        // ground.
        f.P.T.Hold("Vertical", 1f);
        f.P.T.Press("Jump");
        f.P.StepSeconds(0.5f);
        Assert.False(f.Controller.onRiding);
        Assert.Equal(0f, f.Controller.moveVertical);
        Assert.Equal(Vector3.Zero, f.Mount.GetComponent<CharacterMotorC>()!.inputMoveDirection);
        Assert.True(Vector3.Distance(start, f.Mount.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(true, 1.5f)]   // pulled towards the point 3 to the side for 0.12 s at 15 a second
    [InlineData(false, 0f)]    // left where it was let go
    public void Getting_off_pulls_the_rider_to_the_get_off_point_if_there_is_one(bool point, float minSideways)
    {
        var f = new MountFixture(getOffPoint: point);
        f.Ride();
        float x = f.Rider.Transform.Position.X;
        f.P.T.Press("f");
        f.P.StepSeconds(0.4f);
        float moved = f.Rider.Transform.Position.X - x;
        // 15 a second for 0.12 s makes 1.8, short of the point 3 to the side: the pull lasts a
        // fixed time and does not run until the rider arrives.
        if (point) Assert.InRange(moved, minSideways, 2.0f);
        else Assert.Equal(0f, moved, 2);
    }

    [Fact]
    public void The_axes_steer_the_mount_relative_to_the_camera_and_carry_the_rider()
    {
        var f = new MountFixture();
        f.Ride();
        // With the camera turned 90°, holding forward must lead along +X and hardly along Z. The
        // 20° of pitch shows that looking down does not drive the mount into the ground or rob it
        // of its speed.
        f.Cam.Transform.Rotation = Angles.FromEuler(20, 90, 0); // looking along +x, a little down
        var start = f.Mount.Transform.Position;
        f.P.T.Hold("Vertical", 1f);
        f.P.StepSeconds(1f);
        var moved = f.Mount.Transform.Position - start;
        Assert.True(moved.X > 3f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.3f, $"moved {moved}");
        // A dot product above 0.99 means the mount has turned to within about 8° of the way it is
        // going.
        Assert.True(Vector3.Dot(f.Mount.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(f.Mount.Transform.Position.X, f.Rider.Transform.Position.X, 1);
        // The rider's own input is held while it rides.
        Assert.Equal(Vector3.Zero, f.Rider.GetComponent<CharacterMotorC>()!.inputMoveDirection);
    }

    [Fact]
    public void Destroy_self_spares_a_ridden_mount_and_deactivate_ends_the_ride_and_removes_it()
    {
        var f = new MountFixture();
        f.Ride();
        f.Mount.SendMessage("DestroySelf");
        f.P.Step();
        Assert.True(f.Mount.IsAlive);
        // The rider hangs under the mount's seat during the ride, so it has to be let go before
        // the mount is removed. The null parent, the cleared flag and the running motor show that
        // it was.
        f.Mount.SendMessage("Deactivate");
        f.P.Step();
        Assert.False(f.Mount.IsAlive);
        Assert.Null(f.Rider.Transform.Parent);
        Assert.False(GlobalConditionC.freezePlayer);
        Assert.True(f.Rider.GetComponent<CharacterMotorC>()!.Enabled);

        // This mount is out of reach and has never been ridden, so the message that spared the
        // first one removes it.
        var idle = new MountFixture(mountAhead: 3f);
        Assert.True(idle.Mount.KeptAcrossLoads);
        idle.Mount.SendMessage("DestroySelf");
        idle.P.Step();
        Assert.False(idle.Mount.IsAlive);
    }

    [Theory]
    [InlineData(-0.9f, false)]
    [InlineData(-1.05f, true)]
    public void Swimming_starts_one_second_after_sinking_below_the_start_depth(float floor, bool swims)
    {
        var f = new SwimFixture(floor);
        // The start depth is 0.95, so feet at −0.9 stay walking and feet at −1.05 sink past it. At
        // 0.9 s onEnter shows that the one-second wait has begun; the next 0.2 s carry it over the
        // second.
        f.P.StepSeconds(0.9f);
        Assert.False(f.Swimming);
        Assert.Equal(swims, f.Water.onEnter);
        f.P.StepSeconds(0.2f);
        Assert.Equal(swims, f.Swimming);
        if (!swims) return;
        Assert.False(f.Swimmer.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.False(f.Swimmer.GetComponent<PlayerInputControllerC>()!.Enabled);
        Assert.Equal(-1.65f, f.Swim.surfaceExit, 3);
    }

    [Theory]
    [InlineData(-0.45f, true)]
    [InlineData(-0.35f, false)]
    public void Swimming_ends_above_the_end_depth_with_a_lift_out(float y, bool stillSwimming)
    {
        var f = new SwimFixture(-6f);
        // The floor at −6 is far below the start depth, and 1.2 s covers the one-second wait
        // before swimming.
        f.P.StepSeconds(1.2f);
        Assert.True(f.Swimming);
        // The end depth is 0.4: at −0.45 the swimmer is still below it, at −0.35 just above.
        f.Warp(y);
        f.P.StepSeconds(0.3f);
        Assert.Equal(stillSwimming, f.Swimming);
        if (stillSwimming) return;
        // The lift has to bring it more than a unit higher than where it was put; the floor is
        // nearly 6 below, and without the lift it would sink straight back.
        Assert.True(f.Y > y + 1f, $"lifted only to {f.Y}");
        Assert.True(f.Swimmer.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.True(f.Swimmer.GetComponent<PlayerInputControllerC>()!.Enabled);
    }

    [Theory]
    // designer depths to enter and to leave -> the band: swim below, walk above
    [InlineData(0.4f, 0.95f, 0.95f, 0.4f)]
    [InlineData(0.95f, 0.4f, 0.95f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.25f)]    // equal depths still leave a margin
    [InlineData(0.6f, 0.5f, 0.6f, 0.35f)]
    public void The_two_depths_make_one_band_with_a_margin(float enter, float exit, float start, float end)
    {
        // No world is needed, as both depths follow from the two fields. The larger one is the
        // start and the smaller one the end, but the end is kept at least 0.25 below the start:
        // 0.6 and 0.5 differ by only 0.1, so the end becomes 0.6 − 0.25 = 0.35.
        var water = new UnderwaterC { surfaceEnterPlus = enter, surfaceExitPlus = exit };
        Assert.Equal(start, water.StartDepth, 3);
        Assert.Equal(end, water.EndDepth, 3);
    }

    [Theory]
    [InlineData(-0.55f, false)]
    [InlineData(-0.6f, false)]
    [InlineData(-0.6f, true)]
    [InlineData(-0.8f, true)]
    public void Standing_still_inside_the_band_keeps_walking_or_keeps_swimming(float floor, bool swimmingFirst)
    {
        // These floors lie between the end depth of 0.4 and the start depth of 0.95, where the
        // present state has to be kept, so the outcome depends only on what came before.
        var f = new SwimFixture(floor);
        var water = f.Water.SceneObject.Transform;
        if (swimmingFirst)
        {
            // Deeper water for a moment to get it swimming, then the surface back where it was.
            water.Position = new Vector3(0, 1f, 0);
            // With the surface 1 higher the feet are 1.6 to 1.8 deep, past the start depth, for
            // longer than the one-second wait.
            f.P.StepSeconds(1.2f);
            Assert.True(f.Swimming);
            water.Position = Vector3.Zero;
        }
        int flips = 0;
        bool was = f.Water.onUnderwater;
        // Three hundred frames last several times as long as the wait before swimming, so a slow
        // change to and fro would be counted as well.
        for (int i = 0; i < 300; i++)
        {
            f.P.Step();
            if (f.Water.onUnderwater != was) { flips++; was = f.Water.onUnderwater; }
        }
        Assert.Equal(0, flips);
        Assert.Equal(swimmingFirst, f.Swimming);
        // A walker in the band must not even have begun the wait, which is why onEnter is looked
        // at along with onUnderwater.
        Assert.Equal(swimmingFirst, f.Water.onEnter || f.Water.onUnderwater);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-15f, false)]  // looking up does not lift it out
    [InlineData(30f, true)]
    public void Near_the_surface_the_swimmer_stays_level_unless_the_camera_looks_down(float pitch, bool dives)
    {
        var f = new SwimFixture(-6f);
        f.P.StepSeconds(1.2f);
        Assert.True(f.Swimming);
        f.Warp(-1.3f); // between the hold line (−1.65) and the start depth (−0.95)
        f.Cam.Transform.Rotation = Angles.FromEuler(pitch, 0, 0);
        f.P.T.Hold("Vertical", 1f);
        f.P.StepSeconds(0.5f);
        Assert.True(f.Swimming);
        // A dive has to pass the hold line at −1.65 and go on, so that line does not stop a
        // swimmer whose camera looks down.
        if (dives) Assert.True(f.Y < -1.8f, $"at {f.Y}");
        else Assert.Equal(-1.3f, f.Y, 2);
        // Level does not mean stuck: with forward held, the swimmer has to gain ground in every
        // case.
        Assert.True(f.Swimmer.Transform.Position.Z > 1f);
    }

    [Fact]
    public void The_camera_under_the_surface_gets_the_underwater_fog_and_light_and_loses_it_above()
    {
        var f = new SwimFixture(-6f);
        var light = SceneLighting.Of(f.P.World);
        // Kept from before the dive, so the return is compared with the scene's own colour and not
        // with a fixed one.
        var fog = light.FogColor;
        // Only the camera is moved and the swimmer stays where it is: fog and light go by the
        // camera's height.
        f.Cam.Transform.Position = new Vector3(0, -2, -6);
        f.P.Step();
        Assert.Equal(f.Water.fogColor, light.FogColor);
        Assert.Equal(0.04f, light.FogDensity);
        Assert.Equal(0.5f, light.LightIntensity);
        f.Cam.Transform.Position = new Vector3(0, 2, -6);
        f.P.Step();
        Assert.Equal(fog, light.FogColor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_village_beach_a_beast_standing_still_half_a_unit_deep_keeps_what_it_was_doing(bool swimmingFirst)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        var capsule = beast.GetComponent<CharacterCapsule>()!;
        var water = tw.Find<UnderwaterC>();
        if (swimmingFirst)
        {
            capsule.Warp(Field1Scene.LakeCentre + new Vector3(0, 1.5f, -3));
            tw.StepSeconds(1.3f);
            Assert.True(water.onUnderwater);
        }
        // Down the beach to where the beast stands about 0.55 deep (the sand a little deeper: a wide beast
        // rests on the slope above its middle).
        const float bankTop = Field1Scene.LakeSurface + 0.3f, depth = 0.7f;
        // The beach falls at 32° from a top edge 0.3 above the surface. Reaching sand 0.7 below it
        // means a drop of 1.0, which takes 1.0 / tan 32° ≈ 1.6 across the ground.
        float run = (bankTop - (Field1Scene.LakeSurface - depth)) / MathF.Tan(32f * MathF.PI / 180f);
        var c = Field1Scene.LakeCentre;
        // Half of LakeInner.Y from the centre is the top edge of the beach along z; taking off the
        // run moves down the slope towards the middle.
        capsule.Warp(new Vector3(c.X, Field1Scene.LakeSurface - depth + 0.02f, c.Z + Field1Scene.LakeInner.Y / 2 - run));
        tw.Step(10);
        float deep = water.SurfaceHeight - beast.Transform.Position.Y;
        // Makes sure of the starting point first: at another depth, the count of flips below would
        // say nothing about standing in the band.
        Assert.InRange(deep, 0.45f, 0.75f);
        int flips = 0;
        bool was = water.onUnderwater;
        for (int i = 0; i < 300; i++)
        {
            tw.Step();
            if (water.onUnderwater != was) { flips++; was = water.onUnderwater; }
        }
        Assert.Equal(0, flips);
        Assert.Equal(swimmingFirst, water.onUnderwater);
    }

    [Theory]
    // metres down the beach from its top edge, heading (+1 into the pond, -1 back up), too deep ahead
    [InlineData(0.2f, 1f, false)]
    [InlineData(1.5f, 1f, true)]
    [InlineData(1.5f, -1f, false)]
    public void The_village_mount_feels_the_beach_and_stops_where_its_rider_would_swim(float down, float heading, bool tooDeep)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(2);
        var mount = tw.Find<MountControllerC>();
        var c = Field1Scene.LakeCentre;
        const float bankTop = Field1Scene.LakeSurface + 0.3f;
        // 0.2 down the beach the sand is still about 0.17 above the surface; at 1.5 down it is
        // about 0.64 below.
        float floor = bankTop - down * MathF.Tan(32f * MathF.PI / 180f);
        mount.GetComponent<CharacterCapsule>()!.Warp(new Vector3(c.X, floor + 0.05f, c.Z + Field1Scene.LakeInner.Y / 2 - down));
        tw.Step(3);
        // The beach lies on the +Z side of the lake, so heading +1, into the pond, is −Z. The same
        // spot gives both answers at 1.5 down: the check looks at the ground ahead and not at the
        // depth under the mount.
        Assert.Equal(tooDeep, mount.TooDeepAhead(new Vector3(0, 0, -heading)));
    }

    [Fact]
    public void In_the_village_the_beast_rides_the_mount_gets_off_and_swims_in_the_lake()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        var capsule = beast.GetComponent<CharacterCapsule>()!;
        var mount = tw.Find<MountControllerC>();

        // Stand facing the mount's flank and ride it.
        var toMount = mount.Transform.Right;
        // Beside its shoulder, well ahead of the capsule in its middle: the body is found all along.
        capsule.Warp(mount.Transform.Position + mount.Transform.Forward * 1.6f - toMount * 2.4f);
        // Turned to look at the mount's side, since the finder goes by what is in front of the
        // beast.
        beast.Transform.Rotation = Angles.LookRotation(toMount, Vector3.UnitY);
        tw.Step(2);
        Assert.Contains(MountActivatorC.PromptText, tw.World.TextsDrawn);
        tw.Press("f");
        tw.StepSeconds(1f);
        Assert.True(mount.onRiding);
        Assert.False(mount.freeze);
        Assert.Same(mount.Transform, tw.Find<ARPGcameraC>().target); // the camera follows the mount
        var start = mount.Transform.Position;
        tw.Hold("Vertical", 1f);
        tw.StepSeconds(1f);
        tw.Release("Vertical");
        Assert.True(Vector3.Distance(start, mount.Transform.Position) > 3f);
        // Less than 3 apart after a ride of more than 3 shows that the beast was carried and not
        // left behind.
        Assert.True(Vector3.Distance(beast.Transform.Position, mount.Transform.Position) < 3f);
        tw.Press("f");
        tw.StepSeconds(1.5f);
        Assert.False(mount.onRiding);
        Assert.Null(beast.Transform.Parent);
        // Near the ground again and not left hanging at the height of the seat.
        Assert.True(beast.Transform.Position.Y < 0.3f, $"the beast is at {beast.Transform.Position}");

        // Into the lake: deep enough to swim, and the camera dives with it.
        var water = tw.Find<UnderwaterC>();
        capsule.Warp(Field1Scene.LakeCentre + new Vector3(0, 1.5f, -3));
        tw.StepSeconds(1.3f);
        Assert.True(water.onUnderwater);
        Assert.True(beast.GetComponent<UnderwaterControllerC>()!.Enabled);
        Assert.True(beast.GetComponent<AttackTriggerC>()!.freeze);
        // Set lower than before and still swimming, so that the camera, which follows the beast
        // and is not moved here, comes under the surface.
        capsule.Warp(Field1Scene.LakeCentre + new Vector3(0, 0.3f, -3));
        tw.Step(3);
        Assert.Equal(water.fogColor, SceneLighting.Of(tw.World).FogColor);

        // Jump rises out of the water and the beast walks again.
        tw.Hold("Jump");
        // Waits for the change itself, since the time to rise past the end depth is not fixed; 4 s
        // is only the limit.
        tw.StepUntil(() => !water.onUnderwater, maxSeconds: 4f);
        tw.Release("Jump");
        // The reverse of going in: the motor is on again and the swim controller off.
        Assert.True(beast.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.False(beast.GetComponent<UnderwaterControllerC>()!.Enabled);
    }
}
