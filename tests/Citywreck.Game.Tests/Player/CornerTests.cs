using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

/// <summary>
/// The beast driven forward into every corner of the shipped walls: the field's boundary and the pond's
/// banks in the village, the closing ring and the first block's buildings in the city: from every one of
/// them a turn and a run take it away at once; none pins it.
/// </summary>
public class CornerTests
{
    private static TestWorld Field1()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        return tw;
    }

    private static TestWorld City1()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(3);
        return tw;
    }

    /// <summary>The corners of a box collider in the ground plane, with the outward diagonal at each.</summary>
    private static IEnumerable<(Vector3 at, Vector3 outward)> Corners(SceneObject o)
    {
        var box = o.GetComponent<BoxCollider>()!;
        var c = o.Transform.Position + box.Center;
        float hx = box.Size.X / 2f, hz = box.Size.Z / 2f;
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            yield return (new Vector3(c.X + sx * hx, 0, c.Z + sz * hz), Vector3.Normalize(new Vector3(sx, 0, sz)));
    }

    /// <summary>
    /// Drives into the corner for a while, then turns about and runs on: how far it went in, and how far
    /// the run after the turn took it (free, about nine metres).
    /// </summary>
    private static (float slid, float escaped) DriveInto(TestWorld tw, Vector3 from, Vector3 heading, float y)
    {
        var beast = tw.World.FindWithTag("Player")!;
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(from.X, y, from.Z));
        beast.Transform.Rotation = Angles.LookRotation(heading, Vector3.UnitY);
        Camera.MainOf(tw.World)?.GetComponent<ARPGcameraC>()?.SnapBehind();
        tw.Step(2);
        var start = beast.Transform.Position;
        tw.Hold("w");
        tw.StepSeconds(1.6f);
        var stopped = beast.Transform.Position;
        // About turn, and on: the way it came is open.
        tw.Hold("d");
        tw.StepSeconds(1.5f);
        tw.Release("d");
        var turned = beast.Transform.Position;
        tw.StepSeconds(1.2f);
        tw.Release("w");
        tw.Step(2);
        return (Vector3.Distance(start, stopped), Vector3.Distance(turned, beast.Transform.Position));
    }

    private static void Check(TestWorld tw, IEnumerable<(string name, Vector3 at, Vector3 outward, bool inside)> corners)
    {
        var pinned = new List<string>();
        float y = tw.World.FindWithTag("Player")!.Transform.Position.Y + 0.05f;
        int n = 0;
        foreach (var (name, at, outward, inside) in corners)
        {
            n++;
            // Inside a corner the beast comes from the open side; at an outside one from beyond its tip.
            var from = inside ? at - outward * 6f : at + outward * 6f;
            var heading = inside ? outward : -outward;
            var (slid, escaped) = DriveInto(tw, from, heading, y);
            if (escaped < 4f)
                pinned.Add($"{name} at {at} from {from}: went {slid:0.0} m in, then ran {escaped:0.0} m after turning about");
        }
        Assert.True(n > 0);
        Assert.True(pinned.Count == 0, string.Join("\n", pinned));
    }

    [Fact]
    public void In_the_village_no_corner_of_the_boundary_or_the_pond_pins_the_beast()
    {
        var tw = Field1();
        var corners = new List<(string, Vector3, Vector3, bool)>();
        var boundary = tw.World.Objects.Where(o => o.Name == "Boundary").ToList();
        float half = boundary.Max(o => MathF.Max(MathF.Abs(o.Transform.Position.X), MathF.Abs(o.Transform.Position.Z))) - 0.5f;
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            corners.Add(("boundary", new Vector3(sx * half, 0, sz * half), Vector3.Normalize(new Vector3(sx, 0, sz)), true));
        foreach (var bank in tw.World.Objects.Where(o => o.Name.StartsWith("Bank ") && o.GetComponent<BoxCollider>() != null).ToList())
            foreach (var (at, outward) in Corners(bank))
            {
                // Only the corners out on the meadow: one against the boundary or another bank, or facing
                // into the pond, is no corner to run into.
                var probe = at + outward * 3f;
                if (MathF.Abs(probe.X) > half - 1f || MathF.Abs(probe.Z) > half - 1f) continue;
                if (tw.World.Physics().OverlapSphere(probe + Vector3.UnitY, 1.5f, includeTriggers: true)
                    .Any(c => c.SceneObject.CompareTag("Wall") || c.SceneObject.Name == "Lake")) continue;
                corners.Add((bank.Name, at, outward, false));
            }
        Check(tw, corners);
    }

    [Fact]
    public void In_the_city_no_corner_of_the_closing_ring_or_the_first_block_pins_the_beast()
    {
        var tw = City1();
        var beast = tw.World.FindWithTag("Player")!;
        var buildings = tw.World.FindAllWithTag("Wall").Where(o => o.Name == "Building" && o.GetComponent<PhysicsBody>() == null).ToList();
        var corners = new List<(string, Vector3, Vector3, bool)>();
        // The ring's inner corners: where the two streets along the edge of the district meet.
        float hx = buildings.Max(o => o.Transform.Position.X), hz = buildings.Max(o => o.Transform.Position.Z);
        var ring = buildings.Where(o => MathF.Abs(o.Transform.Position.X) >= hx - 1f || MathF.Abs(o.Transform.Position.Z) >= hz - 1f).ToList();
        float innerX = ring.Where(o => MathF.Abs(o.Transform.Position.X) >= hx - 1f)
            .Min(o => MathF.Abs(o.Transform.Position.X) - o.GetComponent<BoxCollider>()!.Size.X / 2f);
        float innerZ = ring.Where(o => MathF.Abs(o.Transform.Position.Z) >= hz - 1f)
            .Min(o => MathF.Abs(o.Transform.Position.Z) - o.GetComponent<BoxCollider>()!.Size.Z / 2f);
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            corners.Add(("ring", new Vector3(sx * innerX, 0, sz * innerZ), Vector3.Normalize(new Vector3(sx, 0, sz)), true));
        // The buildings of the block the beast starts beside.
        foreach (var b in buildings.Except(ring).OrderBy(o => Vector3.Distance(o.Transform.Position, beast.Transform.Position)).Take(2))
            foreach (var (at, outward) in Corners(b))
            {
                if (tw.World.Physics().OverlapSphere(at + outward * 3f + Vector3.UnitY, 1.5f, includeTriggers: false).Any(c => c.SceneObject.CompareTag("Wall") && c.SceneObject != b)) continue;
                corners.Add(("building", at, outward, false));
            }
        Check(tw, corners);
    }
}

