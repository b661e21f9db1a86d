using System.Diagnostics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>
/// The crowd district (500 civilians, 100 cars), the beast walking, drawing planned: the whole headless
/// game frame (median), and what one civilian costs — the crowd's frame against the same district
/// without civilians, run side by side in blocks of frames, divided by the number of civilians.
/// </summary>
internal static class CrowdBench
{
    public static void Run(bool small, bool probe = false, int? size = null)
    {
        int frames = small ? 240 : 1800;
        if (size is { } n) { One(n, frames, probe); return; }
        var crowd = Start(CityLevels.Crowd);
        var p = probe ? new FrameProbe() : null;
        crowd.World.Probe = p;
        var empty = Start(CityLevels.Crowd with { Civilians = 0 });
        var tc = new List<double>();
        var te = new List<double>();
        long swept = crowd.World.Physics().FullCapsuleMoves;
        for (int done = 0; done < frames; done += 60)
        {
            FrameBench.TimeFrames(crowd, 60, tc);
            FrameBench.TimeFrames(empty, 60, te);
        }
        swept = crowd.World.Physics().FullCapsuleMoves - swept;
        crowd.World.Probe = null;
        p?.Print(tc.Count, 16);
        if (probe) { PrintPhysicsSplit("crowd", crowd, 600); PrintPhysicsSplit("without civilians", empty, 600); }
        double c = Median(tc), e = Median(te);
        int civilians = CityLevels.Crowd.Civilians;
        double per = (c - e) / civilians;
        Console.WriteLine($"crowd: {civilians} civilians, {CityLevels.Crowd.Cars} cars, {crowd.World.Objects.Count} objects; frame {c / 1000:0.00} ms median " +
                          $"(p99 {Percentile(tc, 0.99) / 1000:0.00} ms); without civilians {e / 1000:0.00} ms; {per:0.00} µs a civilian; " +
                          $"{swept / (double)tc.Count:0.0} capsule moves a frame swept in full");
        Goals.Judge("crowd district frame ≤ 2 ms (500 civilians, 100 cars)", $"{c / 1000:0.00} ms", c <= 2000, GoalKind.Timing);
        Goals.Judge("a civilian costs ≤ 2 µs a frame", $"{per:0.00} µs", per <= 2, GoalKind.Timing);
        Curve(small);
    }

    /// <summary>
    /// The same district with 100 to 2,000 civilians, each run side by side with the district without them: the cost
    /// of one civilian at each size and of the ones added between sizes; and 2,000 civilians with 300 cars.
    /// </summary>
    private static void Curve(bool small)
    {
        int[] sizes = small ? new[] { 100, 500 } : new[] { 100, 250, 500, 1000, 2000 };
        int frames = small ? 120 : 600;
        var empty = Start(CityLevels.Crowd with { Civilians = 0 });
        var perCivilian = new double[sizes.Length];
        double[] frame = new double[sizes.Length], bare = new double[sizes.Length];
        for (int k = 0; k < sizes.Length; k++)
        {
            var crowd = Start(CityLevels.Crowd with { Civilians = sizes[k] });
            var tc = new List<double>();
            var te = new List<double>();
            for (int done = 0; done < frames; done += 60)
            {
                FrameBench.TimeFrames(crowd, 60, tc);
                FrameBench.TimeFrames(empty, 60, te);
            }
            frame[k] = Median(tc);
            bare[k] = Median(te);
            perCivilian[k] = (frame[k] - bare[k]) / sizes[k];
        }
        Console.WriteLine("  civilians | frame ms | without ms | µs a civilian | µs each added since the last size");
        for (int k = 0; k < sizes.Length; k++)
        {
            string added = k == 0 ? "" : $"{((frame[k] - bare[k]) - (frame[k - 1] - bare[k - 1])) / (sizes[k] - sizes[k - 1]):0.00}";
            Console.WriteLine($"  {sizes[k],9} | {frame[k] / 1000,8:0.00} | {bare[k] / 1000,10:0.00} | {perCivilian[k],13:0.00} | {added}");
        }
        if (!small)
        {
            // The 2,000th civilian against the 250th: the added cost at the top of the curve against the one near its foot.
            double foot = ((frame[1] - bare[1]) - (frame[0] - bare[0])) / (sizes[1] - sizes[0]);
            double top = ((frame[4] - bare[4]) - (frame[3] - bare[3])) / (sizes[4] - sizes[3]);
            Goals.Judge("the 2,000th civilian costs ≤ 1.3× the 250th", $"{top:0.00} µs against {foot:0.00} µs ({top / foot:0.00}×)", top <= 1.3 * foot, GoalKind.Timing);
            var big = Start(CityLevels.Crowd with { Civilians = 2000, Cars = 300 });
            var tb = new List<double>();
            FrameBench.TimeFrames(big, frames, tb);
            double ms = Median(tb) / 1000;
            Console.WriteLine($"crowd of 2,000 civilians and 300 cars: frame {ms:0.00} ms median (p99 {Percentile(tb, 0.99) / 1000:0.00} ms)");
            Goals.Judge("2,000 civilians and 300 cars ≤ 8 ms a frame", $"{ms:0.00} ms", ms <= 8, GoalKind.Timing);
        }
    }

    /// <summary>`crowd --civilians N [--probe]`: the frame of a crowd of that size (with --probe: where it goes, per hook).</summary>
    private static void One(int civilians, int frames, bool probe)
    {
        var crowd = Start(CityLevels.Crowd with { Civilians = civilians });
        var p = probe ? new FrameProbe() : null;
        crowd.World.Probe = p;
        var tc = new List<double>();
        long swept = crowd.World.Physics().FullCapsuleMoves;
        FrameBench.TimeFrames(crowd, frames, tc);
        swept = crowd.World.Physics().FullCapsuleMoves - swept;
        crowd.World.Probe = null;
        p?.Print(tc.Count, 16);
        if (probe) PrintPhysicsSplit($"{civilians} civilians", crowd, 600);
        Console.WriteLine($"crowd of {civilians}: frame {Median(tc) / 1000:0.00} ms median{(probe ? ", probed" : "")}, {swept / (double)frames:0.0} capsule moves a frame swept in full");
    }

    /// <summary>Where a district's physics step goes (µs a frame, summed over frames) and how many bodies stay awake.</summary>
    private static void PrintPhysicsSplit(string label, GameTestWorld tw, int frames)
    {
        var physics = tw.World.Physics();
        double sync = 0, solve = 0, back = 0, triggers = 0, reports = 0;
        long awake = 0;
        for (int i = 0; i < frames; i++)
        {
            long step = physics.Step;
            tw.Host.Step(Citywreck.Testing.TestWorld.Frame);
            awake += physics.AwakeBodyCount;
            // A frame may pass without a physics step; LastStep would then still hold the earlier
            // figures and be added twice. Awake bodies are summed before this check, so they
            // average over all frames.
            if (physics.Step == step) continue;
            var t = physics.LastStep;
            sync += t.Sync; solve += t.Solve; back += t.WriteBack; triggers += t.Triggers; reports += t.Reports;
        }
        // Turns a sum in milliseconds into µs a frame: 300 ms over 600 frames gives 500.
        double us = 1000.0 / frames;
        Console.WriteLine($"  physics, {label}, µs a frame: sync {sync * us:0.0}, solve {solve * us:0.0}, write-back {back * us:0.0}, " +
                          $"triggers {triggers * us:0.0} ({physics.Triggers.Count} triggers), reports {reports * us:0.0}; {awake / (double)frames:0} of {physics.BodyCount} bodies awake");
    }

    /// <summary>
    /// Vertical stays held on return, so the timed frames continue the walk.
    /// </summary>
    private static GameTestWorld Start(DistrictSpec spec)
    {
        var tw = new GameTestWorld(scenes: new SceneRegistry().Add("crowd", w => CrowdSceneWith(w, spec)));
        tw.Load("crowd");
        tw.Step(120);
        tw.Hold("Vertical");
        tw.Step(120);
        return tw;
    }

    private static void CrowdSceneWith(World w, DistrictSpec spec)
    {
        CombatQueries.Plug(w);
        CrowdScene.Build(w, spec);
    }

    private static double Median(List<double> xs) => Percentile(xs, 0.5);

    /// <summary>
    /// Takes the sorted value at index p * Count, rounded down: 0.99 of 1800 values is index 1782.
    /// The clamp keeps p = 1 in range; an empty list throws.
    /// </summary>
    private static double Percentile(List<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(p * s.Count))];
    }
}
