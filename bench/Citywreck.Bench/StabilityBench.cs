using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>
/// Ten minutes of game time (one minute small) in the biggest level of each play scene, headless with
/// drawing planned, the beast walking, turning and attacking: the p99 frame against the median, and the
/// collections of each generation over the run.
/// </summary>
internal static class StabilityBench
{
    /// <summary>Keeps, for the slowest frames, which calls took the time.</summary>
    private sealed class SpikeProbe : Citywreck.Engine.IFrameProbe
    {
        private long _t;
        public readonly List<(string what, double us)> Frame = new();
        public readonly List<(int frame, double us, string top)> Slow = new();
        public void Begin() => _t = System.Diagnostics.Stopwatch.GetTimestamp();
        public void End(object owner, string what)
        {
            double us = (System.Diagnostics.Stopwatch.GetTimestamp() - _t) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
            if (us > 50) Frame.Add(($"{owner.GetType().Name}.{what}", us));
        }
    }

    /// <summary>A turn now and then keeps the beast in the streets; a swing every second.</summary>
    private static void Play(Citywreck.Testing.TestWorld tw, int i)
    {
        if (i % 600 == 0) tw.Hold("Horizontal", (i / 600) % 2 == 0 ? 1f : -1f);
        if (i % 600 == 40) tw.Release("Horizontal");
        if (i % 60 == 0) tw.Press("Fire1");
    }

    public static void Run(bool small, bool spikes = false)
    {
        int frames = (small ? 1 : 10) * 60 * 60;
        foreach (var (scene, key) in FrameBench.PlayScenes)
        {
            var tw = FrameBench.Start(scene, key, 10);
            tw.Hold("Vertical");
            // The same play untimed first: the first swing, hit and wreck compile code that then stays compiled.
            FrameBench.Measure(tw, small ? 1200 : 3600, i => Play(tw, i));
            var probe = spikes ? new SpikeProbe() : null;
            tw.World.Probe = probe;
            var r = FrameBench.Measure(tw, frames, i =>
            {
                if (probe is { Frame.Count: > 0 })
                {
                    double sum = probe.Frame.Sum(f => f.us);
                    if (sum > 250) Console.WriteLine($"  frame {i - 1}: " + string.Join(", ", probe.Frame.OrderByDescending(f => f.us).Take(4).Select(f => $"{f.what} {f.us:0} µs")));
                    probe.Frame.Clear();
                }
                Play(tw, i);
            });
            double median = r.Median, p99 = r.Percentile(0.99), ratio = p99 / median;
            double cm = r.CpuPercentile(0.5), c99 = r.CpuPercentile(0.99), cratio = c99 / cm;
            Console.WriteLine($"{scene} level 10, {frames / 3600.0:0} min of game time: wall median {median:0} µs, p99 {p99:0} µs ({ratio:0.00}×), max {r.Percentile(1):0} µs; " +
                              $"thread CPU median {cm:0} µs, p99 {c99:0} µs ({cratio:0.00}×); " +
                              $"{r.BytesPerFrame:0} bytes/frame, {r.AllocatingFrames} of {frames} frames allocate; collections gen0 {r.Gen0}, gen1 {r.Gen1}, gen2 {r.Gen2}");
            // The wall clock on a shared machine also holds other programs' time slices; the thread's CPU time is the game's own.
            bool useCpu = ThreadClock.Available;
            Goals.Judge($"{scene}: p99 frame ≤ 1.5× the median over {frames / 3600} min ({(useCpu ? "thread CPU time" : "wall clock")})",
                $"{(useCpu ? cratio : ratio):0.00}× (wall clock {ratio:0.00}×)", (useCpu ? cratio : ratio) <= 1.5, GoalKind.Timing);
            Goals.Judge($"{scene}: no gen-2 collection in {frames / 3600} min", $"gen2 {r.Gen2}, gen1 {r.Gen1}, gen0 {r.Gen0}", r.Gen2 == 0, GoalKind.Count);
        }

        // The role-playing scenes, each played its own way: collections over the run, and the p99 against the median.
        foreach (var play in AdventurePlays.All)
        {
            var tw = play.Start();
            FrameBench.Measure(tw, small ? 1200 : 3600, i => play.Input(tw, i));
            int offset = small ? 1200 : 3600;
            var r = FrameBench.Measure(tw, frames, i => play.Input(tw, offset + i));
            double cm = r.CpuPercentile(0.5), c99 = r.CpuPercentile(0.99);
            double median = r.Median, p99 = r.Percentile(0.99);
            bool useCpu = ThreadClock.Available;
            double ratio = useCpu ? c99 / cm : p99 / median;
            Console.WriteLine($"{play.Name}, {frames / 3600.0:0} min of game time: wall median {median:0} µs, p99 {p99:0} µs ({p99 / median:0.00}×); " +
                              $"thread CPU median {cm:0} µs, p99 {c99:0} µs ({c99 / cm:0.00}×); " +
                              $"{r.BytesPerFrame:0} bytes/frame, {r.AllocatingFrames} of {frames} frames allocate; collections gen0 {r.Gen0}, gen1 {r.Gen1}, gen2 {r.Gen2}");
            Goals.Judge($"{play.Name}: p99 frame ≤ 1.5× the median over {frames / 3600} min ({(useCpu ? "thread CPU time" : "wall clock")})",
                $"{ratio:0.00}×", ratio <= 1.5, GoalKind.Timing);
            Goals.Judge($"{play.Name}: no collection in {frames / 3600} min", $"gen0 {r.Gen0}, gen1 {r.Gen1}, gen2 {r.Gen2}", r.Gen0 + r.Gen1 + r.Gen2 == 0, GoalKind.Count);
        }
    }
}
