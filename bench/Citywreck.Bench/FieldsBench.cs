using System.Diagnostics;
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Bench;

/// <summary>
/// The role-playing fields: the draw calls Field1 plans a frame while the beast walks the village (a count), and
/// what Field2's fight costs with its goblin camp ×1, ×2, ×4 and ×8 (the extra goblins around the beast), run side
/// by side in blocks of frames so a change in the machine's load hits every size alike (a timing).
/// </summary>
internal static class FieldsBench
{
    public static void Run(bool small, bool verbose = false)
    {
        DrawCalls(small, verbose);
        Camp(small);
    }

    private static void DrawCalls(bool small, bool verbose)
    {
        var play = AdventurePlays.All.First(p => p.Name.StartsWith("Field1", StringComparison.Ordinal));
        var tw = play.Start();
        int frames = small ? 600 : 3600, most = 0;
        long sum = 0;
        // Each view's share (the village seen by the beast's camera, the minimap, ...), by camera name.
        var perView = new Dictionary<string, (int most, long sum)>();
        string busiest = "";
        for (int i = 0; i < frames; i++)
        {
            play.Input(tw, i);
            tw.Host.Step(TestWorld.Frame);
            int n = 0;
            foreach (var v in RenderSystem.Of(tw.World).Views)
            {
                n += v.PlannedDrawCalls;
                perView.TryGetValue(v.Camera.Name, out var pv);
                perView[v.Camera.Name] = (Math.Max(pv.most, v.PlannedDrawCalls), pv.sum + v.PlannedDrawCalls);
            }
            if (n > most && verbose)
                busiest = string.Join(", ", RenderSystem.Of(tw.World).Views.Select(v => $"{v.Camera.Name}: " +
                    string.Join(" ", v.Batches.Select(b => $"{b.Mesh.Name}/{b.Material.Name}×{b.Instances.Count}"))));
            most = Math.Max(most, n);
            sum += n;
        }
        Console.WriteLine($"Field1 walking: {frames} frames, draw calls a frame: mean {sum / (double)frames:0.0}, most {most}");
        foreach (var (name, (vMost, vSum)) in perView) Console.WriteLine($"  view {name}: mean {vSum / (double)frames:0.0}, most {vMost}");
        if (verbose) Console.WriteLine($"  the busiest frame: {busiest}");
        Goals.Judge("Field1 ≤ 100 draw calls a frame", $"most {most}, mean {sum / (double)frames:0}", most <= 100, GoalKind.Count);
    }

    private static void Camp(bool small)
    {
        int[] sizes = { 1, 2, 4, 8 };
        var worlds = sizes.Select(StartCamp).ToArray();
        var times = sizes.Select(_ => new List<double>()).ToArray();
        int frames = small ? 240 : 1800;
        for (int done = 0; done < frames; done += 60)
            for (int k = 0; k < sizes.Length; k++)
            {
                var (tw, play) = worlds[k];
                for (int i = 0; i < 60; i++)
                {
                    play.Input(tw, done + i);
                    long t = Stopwatch.GetTimestamp();
                    tw.Host.Step(TestWorld.Frame);
                    times[k].Add((Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency);
                }
            }
        var medians = times.Select(t => t.OrderBy(x => x).ElementAt(t.Count / 2)).ToArray();
        for (int k = 0; k < sizes.Length; k++)
        {
            var tw = worlds[k].tw;
            int enemies = tw.World.FindAllWithTag("Enemy").Count;
            Console.WriteLine($"Field2 fight, camp x{sizes[k]}: {enemies} enemies, median frame {medians[k]:0} µs ({medians[k] / medians[0]:0.00}× of x1)");
        }
        double ratio = medians[^1] / medians[0];
        Goals.Judge("Field2 camp ×8 ≤ 9× the frame of ×1 (side by side)", $"{ratio:0.00}×", ratio <= 9, GoalKind.Timing);
    }

    /// <summary>The fight of the garbage bench, with (size − 1) more camps' goblins and spitters around the beast.</summary>
    private static (TestWorld tw, AdventurePlays.Play play) StartCamp(int size)
    {
        var play = AdventurePlays.All.First(p => p.Name.StartsWith("Field2", StringComparison.Ordinal));
        var tw = play.Start();
        var t = MonsterTemplates.Of(tw.World);
        var at = AdventureField.EnemyCamp;
        var rnd = new Random(size);
        for (int copy = 1; copy < size; copy++)
            foreach (var template in new[] { t.Goblin, t.Goblin, t.Goblin, t.Spitter, t.Spitter })
            {
                var p = at + new Vector3(rnd.Next(-12, 13), 0.05f, rnd.Next(-10, 14));
                var o = tw.World.Copy(template, p, Angles.FromEuler(0, rnd.Next(0, 360), 0));
                o.Name = template.Name;
            }
        tw.Step(60);
        return (tw, play);
    }
}
