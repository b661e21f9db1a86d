using System.Diagnostics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Bench;

// Benchmarks report counts and ratios; run them outside CI at full size, inside it with --small.
// "render" and "check-png" take their own arguments after the name.
var which = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
if (which == "render") return RenderBench.Run(args.Skip(1).ToArray());
if (which == "check-png") return PngCheck.Run(args.Skip(1).ToArray());
var small = args.Contains("--small");
var known = new Dictionary<string, Action<bool>>
{
    ["settings"] = SettingsBench.Run,
    ["scenes"] = SceneFrameBench.Run,
    ["physics"] = s => { if (PhysicsBench.Run(s) != 0) Environment.ExitCode = 1; },
    ["city"] = CityBench.Run,
};
if (which == "all")
{
    foreach (var (name, run) in known) { Console.WriteLine($"== {name}"); run(small); }
    return Environment.ExitCode;
}
if (!known.TryGetValue(which, out var bench))
{
    Console.Error.WriteLine($"unknown benchmark '{which}' (known: {string.Join(", ", known.Keys)}, render, check-png, all)");
    return 2;
}
bench(small);
return Environment.ExitCode;

internal static class SettingsBench
{
    /// <summary>The cost of writing a save slot's worth of keys in one transaction.</summary>
    public static void Run(bool small)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cw-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var s = SqliteSettings.Open(dir, Console.WriteLine);
            int keys = small ? 200 : 2000;
            var sw = Stopwatch.StartNew();
            using (var tx = s.Transaction())
            {
                for (int i = 0; i < keys; i++) s.SetInt($"Slot1Item{i}", i);
                tx.Commit();
            }
            var one = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < keys / 10; i++) s.SetInt($"Single{i}", i);
            var singles = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"settings: {keys} keys in one transaction {one:0.0} ms; {keys / 10} single writes {singles:0.0} ms " +
                              $"(per key: transaction {one / keys * 1000:0} µs, single {singles / (keys / 10) * 1000:0} µs)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

internal static class SceneFrameBench
{
    /// <summary>Frame cost of the game-flow scenes: how long one headless frame of each takes, on average.</summary>
    public static void Run(bool small)
    {
        var scenes = new[] { "MainMenu", "RampageSelection", "CitySelection", "RampageScene", "CivilianScene" };
        int frames = small ? 120 : 600;
        foreach (var scene in scenes)
        {
            var world = new TestWorld();
            world.Load(scene);
            world.Step(60);
            var watch = Stopwatch.StartNew();
            world.Step(frames);
            watch.Stop();
            Console.WriteLine($"{scene,-18} {watch.Elapsed.TotalMilliseconds * 1000 / frames,8:0.0} µs per frame, {world.World.Objects.Count} objects");
        }
    }
}
