using System.Diagnostics;
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Bench;

/// <summary>
/// The biggest rampage district with the play scene's own cameras (the beast's view and the minimap),
/// drawing planned every frame, the beast walking down the middle of a street: the whole headless frame
/// at 1× the props and at truly 8× the props (the prop count is measured, not assumed from the spacing),
/// and the draw calls of each view. A district with at least 10,000 props is then seen whole from high above.
/// </summary>
internal static class CityBench
{
    private readonly record struct Pass(string Name, int Props, double FrameUs, int PlayCalls, int FullCalls);

    private static bool _probe;

    public static void Run(bool small, bool probe = false)
    {
        _probe = probe;
        int frames = small ? 240 : 1200;
        var biggest = CityLevels.Rampage(10);
        var warm = Start(biggest with { Seed = biggest.Seed + 1 });
        warm.tw.Step(120); // compiles the code; not reported

        // Both districts run side by side in blocks of frames, so a change in the machine's load hits both alike.
        var x1 = Start(biggest);
        var x8 = Start(WithProps(biggest, x1.district.Props * 8));
        var t1 = new List<double>();
        var t8 = new List<double>();
        int calls1 = 0, calls8 = 0;
        for (int block = 0; block * 60 < frames; block++)
        {
            // Every eight seconds the beast goes back to the start, so it never ends up facing the district's edge.
            if (block % 8 == 0) { Restart(x1); Restart(x8); }
            TimeFrames(x1.tw, 60, t1);
            TimeFrames(x8.tw, 60, t8);
            calls1 = Math.Max(calls1, PlayCalls(x1.tw));
            calls8 = Math.Max(calls8, PlayCalls(x8.tw));
        }
        var p1 = Report("x1", x1, t1) with { PlayCalls = calls1 };
        var p8 = Report("x8 props", x8, t8) with { PlayCalls = calls8 };
        double propRatio = p8.Props / (double)p1.Props, frameRatio = p8.FrameUs / p1.FrameUs;
        Console.WriteLine($"props x{propRatio:0.00} cost x{frameRatio:0.00} of the frame (median frames, drawing planned)");
        Goals.Judge("8× the props → ≤ 1.2× the frame, drawing planned", $"{propRatio:0.0}× props: {frameRatio:0.00}× ({p1.FrameUs:0} → {p8.FrameUs:0} µs median)", propRatio >= 8 && frameRatio <= 1.2, GoalKind.Timing);
        Swinging(small, biggest, x8.district.Spec!);
        int worstPlay = Math.Max(p1.PlayCalls, p8.PlayCalls);
        Goals.Judge("play view with minimap ≤ 100 draw calls", $"{p1.PlayCalls} at x1, {p8.PlayCalls} at x8 props", worstPlay <= 100, GoalKind.Count);

        var big = p8;
        if (!small)
        {
            var b = Start(WithProps(biggest with { BlocksX = 6, BlocksZ = 6 }, 10_000));
            var tb = new List<double>();
            TimeFrames(b.tw, 120, tb);
            big = Report("10k props", b, tb);
        }
        Goals.Judge("full-city view ≤ 60 draw calls with 10,000 props", $"{big.FullCalls} with {big.Props} props{(small ? " (small run: the x8 district)" : "")}", big.FullCalls <= 60 && (small || big.Props >= 10_000), GoalKind.Count);
    }

    /// <summary>
    /// The beast swinging every half second as it walks, at 1× and 8× the props side by side in blocks of frames: down
    /// the middle of the street (it hits what comes, the props stand all round: the goal), and along the kerb (it wrecks
    /// the props it passes, so 8× as many at 8× the props: printed, with the wrecks counted).
    /// </summary>
    private static void Swinging(bool small, DistrictSpec x1Spec, DistrictSpec x8Spec)
    {
        foreach (bool kerb in new[] { false, true })
        {
            int frames = small ? 240 : 1800;
            var runs = new[] { Start(x1Spec), Start(x8Spec) };
            var times = new[] { new List<double>(), new List<double>() };
            // The first swings and wrecks compile code that then stays compiled: played once untimed.
            foreach (var r in runs)
            {
                Place(r, kerb);
                for (int i = 0; i < 120; i++) { if (i % 30 == 0) r.tw.Press("Fire1"); r.tw.Host.Step(Citywreck.Testing.TestWorld.Frame); }
            }
            for (int block = 0; block * 60 < frames; block++)
            {
                if (block % 8 == 0) foreach (var r in runs) Place(r, kerb);
                for (int k = 0; k < runs.Length; k++)
                {
                    var tw = runs[k].tw;
                    for (int i = 0; i < 60; i++)
                    {
                        if (i % 30 == 0) tw.Press("Fire1");
                        long t = Stopwatch.GetTimestamp();
                        tw.Host.Step(Citywreck.Testing.TestWorld.Frame);
                        times[k].Add((Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency);
                    }
                }
            }
            double[] median = new double[2];
            for (int k = 0; k < 2; k++)
            {
                var sorted = times[k].OrderBy(x => x).ToList();
                median[k] = sorted[sorted.Count / 2];
                double p99 = sorted[Math.Min(sorted.Count - 1, (int)(0.99 * sorted.Count))];
                Console.WriteLine($"city swinging {(kerb ? "along the kerb" : "down the street")} {(k == 0 ? "x1" : "x8 props")}: {runs[k].district.Props} props, " +
                                  $"{runs[k].tw.World.FindFirst<LevelManager>()?._counterRampage ?? 0} points; median {median[k]:0} µs, p99 {p99:0} µs ({p99 / median[k]:0.00}× the median)");
            }
            double ratio = median[1] / median[0];
            if (kerb) Console.WriteLine($"  along the kerb, 8× the props: {ratio:0.00}× the frame (it wrecks more of them)");
            else Goals.Judge("8× the props with the beast swinging → ≤ 1.2× the frame", $"{ratio:0.00}× ({median[0]:0} → {median[1]:0} µs median)", ratio <= 1.2, GoalKind.Timing);
        }
    }

    /// <summary>Back to the start: down the middle of the street, or beside the kerb's row of props on the street side.</summary>
    private static void Place((GameTestWorld tw, CityDistrict district, Camera overview, double loadMs) run, bool kerb)
    {
        if (!kerb) { Restart(run); return; }
        var beast = run.tw.World.FindWithTag("Player")!;
        beast.GetComponent<CharacterCapsule>()!.Warp(CityGenerator.StartPoint(run.district.Spec!) - new Vector3(1.6f, 0, 0));
    }

    private static (GameTestWorld tw, CityDistrict district, Camera overview, double loadMs) Start(DistrictSpec spec)
    {
        var tw = new GameTestWorld(scenes: new SceneRegistry().Add("bench", w => Build(w, spec)));
        var load = Stopwatch.StartNew();
        tw.Load("bench");
        var overview = tw.World.Find("Overview")!.GetComponent<Camera>()!;
        overview.Enabled = false; // the play views only while timing
        tw.Step(120);
        tw.Hold("Vertical"); // the beast walks down the street
        tw.Step(60);
        load.Stop();
        return (tw, tw.World.FindFirst<CityDistrict>()!, overview, load.Elapsed.TotalMilliseconds);
    }

    private static void Restart((GameTestWorld tw, CityDistrict district, Camera overview, double loadMs) run)
    {
        var beast = run.tw.World.FindWithTag("Player")!;
        var capsule = beast.GetComponent<CharacterCapsule>()!;
        capsule.Warp(StartOf(run.district.Spec!));
    }

    private static int PlayCalls(GameTestWorld tw)
    {
        int n = 0;
        foreach (var v in RenderSystem.Of(tw.World).Views) n += v.PlannedDrawCalls;
        return n;
    }

    private static void TimeFrames(GameTestWorld tw, int frames, List<double> into)
    {
        var p = _probe ? (tw.World.Probe as FrameProbe ?? new FrameProbe()) : null;
        tw.World.Probe = p;
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            tw.Host.Step(Citywreck.Testing.TestWorld.Frame);
            into.Add((Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency);
        }
    }

    private static Pass Report(string name, (GameTestWorld tw, CityDistrict district, Camera overview, double loadMs) run, List<double> times)
    {
        var (tw, district, overview, loadMs) = run;
        if (tw.World.Probe is FrameProbe p)
        {
            Console.WriteLine($"city {name}:");
            p.Print(times.Count, 12);
            var ls = tw.World.Physics().LastStep;
            Console.WriteLine($"  last physics step ms: sync {ls.Sync:0.000} solve {ls.Solve:0.000} write-back {ls.WriteBack:0.000} triggers {ls.Triggers:0.000} reports {ls.Reports:0.000}");
        }
        tw.World.Probe = null;
        var sorted = times.OrderBy(x => x).ToList();
        double us = sorted[sorted.Count / 2];
        var render = RenderSystem.Of(tw.World);
        // The minimap draws every other frame: count a frame that has it.
        if (!render.Views.Any(v => v.Camera.Target != null)) tw.Step();
        int main = 0, mini = 0, mainInstances = 0, miniInstances = 0, tested = render.TestedLastPlan, refreshed = render.RefreshedLastPlan;
        foreach (var v in render.Views)
            if (v.Camera.Target != null) { mini += v.PlannedDrawCalls; miniInstances += v.InstanceCount; }
            else { main += v.PlannedDrawCalls; mainInstances += v.InstanceCount; }
        overview.Enabled = true;
        render.BuildPlan();
        int full = 0, instances = 0;
        foreach (var v in render.Views)
            if (v.Camera == overview)
            {
                full = v.PlannedDrawCalls;
                instances = v.InstanceCount;
                if (_probe)
                    Console.WriteLine("  full view batches: " + string.Join(", ", v.Batches.GroupBy(b => b.Material.Name.Split(' ')[0]).Select(g => $"{g.Key} {g.Count()}")));
            }
        overview.Enabled = false;
        Console.WriteLine($"city {name}: {district.Props} props, {district.Cars} cars, {district.Civilians} civilians, {district.Buildings} buildings, {tw.World.Objects.Count} objects; " +
                          $"{us:0} µs/frame (median of {times.Count}); last play view {main + mini} draw calls (main {main}, minimap {mini}) for {mainInstances + miniInstances} instances (main {mainInstances}, minimap {miniInstances}), {tested} tested one by one, {refreshed} moved; " +
                          $"full view {full} draw calls for {instances} instances; points {LevelManager.ins?._counterRampage ?? 0}; build+warm-up {loadMs:0} ms");
        return new Pass(name, district.Props, us, main + mini, full);
    }

    /// <summary>The district layout with its kerb spacing chosen so the district holds about <paramref name="props"/> props.</summary>
    internal static DistrictSpec WithProps(DistrictSpec spec, int props)
    {
        // Props = fixed ones (plazas, parks) + kerb ones in proportion to 1 / spacing: two builds fit the line.
        int at1 = CountProps(spec), at2 = CountProps(spec with { PropSpacing = spec.PropSpacing / 2 });
        double perUnit = at2 - at1, fixedProps = at1 - perUnit;
        double k = Math.Max(1, (props - fixedProps) / perUnit);
        var s = spec with { PropSpacing = (float)(spec.PropSpacing / k) };
        while (CountProps(s) < props) s = s with { PropSpacing = s.PropSpacing * 0.97f };
        return s;
    }

    internal static int CountProps(DistrictSpec spec)
    {
        var tw = new GameTestWorld(scenes: new SceneRegistry().Add("count", w => Build(w, spec)));
        tw.Load("count");
        return tw.World.FindFirst<CityDistrict>()!.Props;
    }

    private static Vector3 StartOf(DistrictSpec spec) => CityBenchScene.StartOf(spec);

    private static void Build(World world, DistrictSpec spec) => CityBenchScene.Build(world, spec);
}

/// <summary>The bench's district scene: the play scene's beast and minimap, the district, and an overview camera.</summary>
internal static class CityBenchScene
{
    public static Vector3 StartOf(DistrictSpec spec) =>
        CityGenerator.StartPoint(spec) - new Vector3(CityGenerator.KerbLine + CityGenerator.Road / 2f, 0, 0);

    public static void Build(World world, DistrictSpec spec)
    {
        CityScene.Lighting(world);
        var beast = CityScene.Beast(world);
        CityScene.Minimap(world, out _);
        world.Create("Level").AddComponent<LevelManager>(m => m.PlayerC = beast.Transform);
        var root = world.Create("District");
        root.SetActive(false);
        root.AddComponent<CityDistrict>(d => d.Spec = spec);
        root.SetActive(true);
        // Down the middle of the street: it meets the same cars and civilians at every prop count, and no prop,
        // so the props it is timed against stay untouched.
        beast.Transform.Position = StartOf(spec);
        // A camera high over the district sees every part of it at once.
        float reach = MathF.Max(spec.BlocksX, spec.BlocksZ) * CityGenerator.Pitch;
        var view = world.Create("Overview", new Vector3(0, reach * 1.6f, -reach));
        view.Transform.LookAt(Vector3.Zero);
        // It draws what the play camera draws (not the minimap's markers).
        view.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 3000f; c.Depth = 10; c.CullingMask = ~(1 << CityKit.MinimapLayer); });
    }
}
