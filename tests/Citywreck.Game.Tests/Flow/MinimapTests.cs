/*
 * Checks the aids that help a player find civilians: the markers and sizes of the minimap, its
 * direction and bounds, and the mark at the screen edge that leads to a civilian out of sight. The
 * tests start level 1 of CivilianScene and press OK on its instruction panel, then move the beast,
 * the view or the civilians and step, since the map and the mark catch up only when frames run.
 * Tests of the mark switch off the civilians' NavAgent before warping them, so that they stay
 * where they are put.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Flow;

public class MinimapTests
{
    /// <summary>
    /// The culling mask holds one bit per layer: an object on layer 5 is drawn when the bit worth
    /// 32 is set. This looks at the mask alone, so whether the renderer is enabled has to be
    /// checked separately.
    /// </summary>
    private static bool Draws(Camera cam, SceneObject o) => (cam.CullingMask & (1 << o.Layer)) != 0;

    [Fact]
    public void Civilians_cars_and_the_beast_carry_markers_only_the_minimap_draws()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step();
        var minimap = tw.Find<MinimapOnOffC>().minimapCam!.GetComponent<Camera>()!;
        var view = Camera.MainOf(tw.World)!;
        var civilians = tw.FindAll<CivilianController>();
        var cars = tw.World.FindAllWithTag("Car");
        var beast = tw.World.FindWithTag("Player")!;
        // Pairs each owner with the name of the marker it must carry, so one loop covers the three
        // kinds and a failure names the object at fault.
        foreach (var (owner, marker) in civilians.Select(c => (c.SceneObject, "MinimapDot"))
                     .Concat(cars.Select(c => (c, "MinimapBlock"))).Append((beast, "MinimapArrow")))
        {
            var m = owner.Transform.Find(marker)?.SceneObject;
            Assert.True(m != null, $"{owner.Name} has no {marker}");
            Assert.True(Draws(minimap, m!) && !Draws(view, m!), $"{marker} is not a minimap-only marker");
            Assert.True(m!.GetComponent<MeshRenderer>()!.Enabled);
        }

        // The arrow points where the beast heads.
        beast.Transform.Rotation = Angles.FromEuler(0, 135, 0);
        tw.Step();
        var arrow = beast.Transform.Find("MinimapArrow")!;
        // Both directions have length 1, so a distance near 0 means they agree. Roll about the
        // arrow's own axis is not checked.
        Assert.True(Vector3.Distance(beast.Transform.Forward, arrow.Forward) < 1e-3f);

        // A caught civilian's dot goes out.
        civilians[0].TotalHealth = 0;
        // The second civilian is left unharmed as a control: its dot must stay lit, which shows
        // that the first one went out because of its health.
        tw.Step(2);
        Assert.False(civilians[0].Transform.Find("MinimapDot")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(civilians[1].Transform.Find("MinimapDot")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void N_shows_a_larger_map_of_more_of_the_city_and_M_still_turns_it_off()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step();
        var frame = tw.FindObject("MinimapFrame").GetComponent<ImageWidget>()!;
        var cam = tw.Find<MinimapOnOffC>().minimapCam!;
        // Screen rectangle and camera size are kept as one pair, so the last check can demand that
        // both return to exactly these values.
        var small = (frame.ScreenRect(), cam.GetComponent<Camera>()!.OrthographicSize);

        tw.Press(MinimapSizeC.Key);
        tw.Step();
        var large = (frame.ScreenRect(), cam.GetComponent<Camera>()!.OrthographicSize);
        Assert.True(large.Item1.Width > small.Item1.Width * 2);
        Assert.True(large.Item2 > small.Item2);

        tw.Press("m");
        tw.Step(2);
        Assert.False(cam.ActiveSelf);
        Assert.False(frame.Enabled);
        tw.Press("m");
        tw.Step(2);
        // The map was large when M hid it. This press brings back the small one only if the size
        // outlived being switched off and on.
        tw.Press(MinimapSizeC.Key);
        tw.Step();
        Assert.Equal(small, (frame.ScreenRect(), cam.GetComponent<Camera>()!.OrthographicSize));
    }
}

public class FindingThePreyTests
{
    /// <summary>
    /// Starts the level, closes the instruction panel and runs five frames so that the map and the
    /// view have caught up with the beast. The tuple gives each test its own world, and a test
    /// discards the parts it does not need.
    /// </summary>
    private static (TestWorld tw, MinimapCameraC map, Camera mapCam, ARPGcameraC view, SceneObject beast) City()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(5);
        var map = tw.Find<MinimapCameraC>();
        return (tw, map, map.GetComponent<Camera>()!, Camera.MainOf(tw.World)!.GetComponent<ARPGcameraC>()!, tw.World.FindWithTag("Player")!);
    }

    [Fact]
    public void The_corner_map_turns_with_the_view_and_shows_where_north_is()
    {
        var (tw, map, _, view, _) = City();
        tw.Hold("d");
        tw.StepSeconds(0.6f);
        tw.Release("d");
        tw.Step(2);
        // Guards the checks below: with hardly any turn, a map that stayed north-up would pass
        // them too.
        Assert.True(Angles.Wrap180(view.x) > 30f);
        // Up on the map is where the view looks.
        var mapUp = Vector3.Transform(Vector3.UnitY, map.Transform.Rotation);
        var look = view.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(look.X, 0, look.Z)), mapUp) > 0.99f);
        // The N on the rim sits where north is: turned right, north is up and to the left.
        var frame = tw.FindObject("MinimapFrame").GetComponent<ImageWidget>()!.ScreenRect();
        var n = tw.FindObject("MapNorth").GetComponent<TextWidget>()!.ScreenRect();
        float a = Angles.Wrap180(view.x) * MathF.PI / 180f;
        // Screen Y grows downwards, so up is negative. With no turn the N belongs at (0, -1), the
        // top of the rim; after a quarter turn to the right it belongs at (-1, 0), the left.
        var expected = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
        // Measured from the centre of the frame to the centre of the letter, then normalised, so
        // neither the radius of the rim nor the size of the letter matters.
        var seen = Vector2.Normalize(new Vector2(n.X + n.Width / 2 - (frame.X + frame.Width / 2), n.Y + n.Height / 2 - (frame.Y + frame.Height / 2)));
        // A dot product of 0.98 allows about 11 degrees of error.
        Assert.True(Vector2.Dot(expected, seen) > 0.98f, $"N at {seen}, north towards {expected}");
    }

    [Fact]
    public void The_big_map_is_north_up_and_full_of_the_district_wherever_the_beast_is()
    {
        var (tw, map, mapCam, _, beast) = City();
        tw.Press(MinimapSizeC.Key);
        tw.Step(2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, map.Transform.Rotation)) < 1e-3f, "north is not up");
        // Half the height the camera shows; the test uses it for the width too, so it takes the
        // map view as square.
        float half = mapCam.OrthographicSize;
        // From the corner where the level starts and from the far side, the view stays over the mapped ground.
        foreach (var at in new[] { beast.Transform.Position, new Vector3(30, 0.2f, 30) })
        {
            beast.GetComponent<CharacterCapsule>()!.Warp(at);
            tw.Step(2);
            var c = map.Transform.Position;
            // The Y of the bounds stands for world Z. Over ground from 0 to 100 with a half of 40,
            // the centre could lie only between 40 and 60, so the map must stop following the
            // beast near an edge.
            Assert.True(c.X - half >= map.boundsMin.X - 1e-3f && c.X + half <= map.boundsMax.X + 1e-3f, $"x {c.X}±{half}");
            Assert.True(c.Z - half >= map.boundsMin.Y - 1e-3f && c.Z + half <= map.boundsMax.Y + 1e-3f, $"z {c.Z}±{half}");
        }
        // And it really is the district: at least as big as its streets.
        Assert.True(map.boundsMax.X - map.boundsMin.X > 70f);
    }

    [Fact]
    public void The_nearest_civilian_out_of_sight_is_marked_at_the_screen_edge_on_the_side_to_turn_to()
    {
        var (tw, _, _, _, beast) = City();
        var pointer = tw.Find<PreyPointerC>();
        var civilian = tw.FindAll<CivilianController>()
            .OrderBy(c => Vector3.Distance(c.Transform.Position, beast.Transform.Position)).First();
        // All of them are stopped, not just the chosen one, so that no other civilian walks nearer
        // and takes over the mark.
        foreach (var other in tw.FindAll<CivilianController>()) other.GetComponent<NavAgent>()!.Enabled = false;
        // Well off to the left of the view, out in the open street, and near: marked at the left edge.
        civilian.GetComponent<CharacterCapsule>()!.Warp(beast.Transform.Position - beast.Transform.Right * 9f - beast.Transform.Forward * 1.5f);
        tw.Step(2);
        var shown = pointer.Shown;
        Assert.True(shown.HasValue, "no mark for a civilian out of sight");
        // Within the left fifth of the screen. Shown has no value when there is nothing to mark,
        // which is what the second half expects.
        Assert.True(shown!.Value.X < tw.World.Screen.Width * 0.2f, $"mark at {shown}");
        // Straight ahead, in view: no mark.
        civilian.GetComponent<CharacterCapsule>()!.Warp(beast.Transform.Position + beast.Transform.Forward * 5f);
        tw.Step(2);
        Assert.Null(pointer.Shown);
    }

    [Fact]
    public void The_mark_and_its_distance_keep_clear_of_the_controls_tip_and_the_rest_of_the_HUD()
    {
        var (tw, _, _, view, beast) = City();
        var pointer = tw.Find<PreyPointerC>();
        var civilians = tw.FindAll<CivilianController>();
        // The controllers are switched off along with the agents, so nothing of their own moves
        // the civilians between the warp and the check.
        foreach (var c in civilians) { c.GetComponent<NavAgent>()!.Enabled = false; c.Enabled = false; }
        foreach (var c in civilians.Skip(1)) c.GetComponent<CharacterCapsule>()!.Warp(new Vector3(400, 0.2f, 400));
        // Turned about, the open road is on the right: the civilian out there, behind and to the right,
        // is marked low on the right, where the controls tip stands at the start of a level.
        beast.Transform.Rotation = Angles.FromEuler(0, 180f, 0);
        // Brings the view round behind the turned beast, so that the beast's right is also the
        // right of the screen.
        view.SnapBehind();
        civilians[0].GetComponent<CharacterCapsule>()!.Warp(beast.Transform.Position + beast.Transform.Right * 9f - beast.Transform.Forward * 4f);
        tw.Step(3);
        var mark = pointer.Shown;
        Assert.True(mark.HasValue, "no mark");
        // Makes sure the mark is on the side of the controls tip; elsewhere the layout check could
        // pass without the two ever coming close.
        Assert.True(mark!.Value.X > tw.World.Screen.Width / 2f, $"mark at {mark}, not on the right");
        var faults = LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_mark_leads_round_the_buildings_and_a_player_who_follows_it_reaches_the_civilian()
    {
        var (tw, _, _, _, beast) = City();
        var pointer = tw.Find<PreyPointerC>();
        var civilians = tw.FindAll<CivilianController>();
        foreach (var c in civilians) { c.GetComponent<NavAgent>()!.Enabled = false; c.Enabled = false; }
        // Every civilian but one far off; that one on the walkway across the first block, beyond its buildings.
        var prey = civilians[0];
        foreach (var c in civilians.Skip(1)) c.GetComponent<CharacterCapsule>()!.Warp(new Vector3(400, 0.2f, 400));
        var start = beast.Transform.Position;
        // An offset from the level's start in world axes, so moving the start or the buildings
        // would spoil the setup. The next assertion catches that by requiring a wall in between.
        var across = start + new Vector3(24f, 0.15f, 11f); // square behind the middle of the facade
        prey.GetComponent<CharacterCapsule>()!.Warp(across);
        // Both ends are raised by one unit so that the ray runs above the ground and meets walls
        // instead.
        Assert.True(tw.World.Physics().LineCast(start + Vector3.UnitY, across + Vector3.UnitY, out var wall, includeTriggers: false)
                    && wall.SceneObject.CompareTag("Wall"), "the straight line should cross a building");
        tw.Step(2);

        // The mark does not point through the building: it leads to a corner out in the open.
        Assert.True(pointer.LeadsTo.HasValue);
        var lead = pointer.LeadsTo!.Value;
        // Together these checks mean that the lead is a real detour: well away from the civilian,
        // and reachable in a straight line from the start.
        Assert.True(Vector3.Distance(lead, across) > 3f, "the mark led straight at the civilian behind the building");
        Assert.False(tw.World.Physics().LineCast(start + Vector3.UnitY, lead + Vector3.UnitY, out _, includeTriggers: false),
            "the way to the first corner is blocked");

        // Turning towards the mark and running that way reaches the civilian.
        tw.Hold("w");
        float closest = float.MaxValue;
        // At most 720 steps, ended early once the beast has come within 3 units.
        for (int i = 0; i < 60 * 12 && closest > 3f; i++)
        {
            // When there is no lead, the beast runs straight at the civilian. Height is dropped so
            // that it turns without tilting.
            var to = (pointer.LeadsTo ?? prey.Transform.Position) - beast.Transform.Position;
            to.Y = 0;
            // A vector of no length cannot be normalised, so a beast standing on the lead keeps
            // its heading for that frame.
            if (to.LengthSquared() > 1e-4f) beast.Transform.Rotation = Angles.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            tw.Step();
            closest = MathF.Min(closest, Vector3.Distance(beast.Transform.Position, prey.Transform.Position));
        }
        tw.Release("w");
        Assert.True(closest <= 3f, $"following the mark got no nearer than {closest:0.0} m");
    }
}
