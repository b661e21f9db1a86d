using System.Diagnostics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>
/// Steady play of the biggest level of each mode, headless with drawing planned (the window's work
/// minus the GL submit): bytes allocated per frame and collections, idle, walking and attacking.
/// `frame --probe` also shows, per component and engine system, where the time and bytes go.
/// </summary>
internal static class FrameBench
{
    public static readonly (string scene, string key)[] PlayScenes = { ("RampageScene", "Rampage"), ("CivilianScene", "City") };

    /// <summary>A play scene at a level, started past its instruction panel and warmed up.</summary>
    public static TestWorld Start(string scene, string key, int level, int warmUpFrames = 300)
    {
        var tw = new GameTestWorld();
        tw.Settings.SetInt(key, level);
        tw.Load(scene);
        tw.Step();
        if (tw.World.Find("Button OK")?.GetComponent<ButtonWidget>() is { Shortcut: { } ok }) tw.Press(ok);
        tw.Step(2);
        tw.Step(warmUpFrames);
        return tw;
    }

    public readonly record struct Result(int Frames, long Bytes, int AllocatingFrames, long MaxBytes, int Gen0, int Gen1, int Gen2, double[] FrameUs, double[] CpuUs)
    {
        public double BytesPerFrame => Bytes / (double)Frames;
        public double Median => Percentile(0.5);
        public double Percentile(double p) => Of(FrameUs, p);
        /// <summary>The same over the thread's CPU time per frame (what the frame itself cost).</summary>
        public double CpuPercentile(double p) => Of(CpuUs, p);

        private static double Of(double[] xs, double p)
        {
            var sorted = (double[])xs.Clone();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        }
    }

    /// <summary>Times and weighs each frame; <paramref name="input"/> runs before frame i (outside the measurement).</summary>
    public static Result Measure(TestWorld tw, int frames, Action<int>? input = null)
    {
        var us = new double[frames];
        var cpu = new double[frames];
        long total = 0, max = 0;
        int allocating = 0;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        double tick = 1e6 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            input?.Invoke(i);
            // The clocks are read outside the byte count: they are the bench's, not the frame's.
            double c = ThreadClock.Microseconds();
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            tw.Host.Step(TestWorld.Frame);
            long dt = Stopwatch.GetTimestamp() - t;
            long db = GC.GetAllocatedBytesForCurrentThread() - b;
            cpu[i] = ThreadClock.Microseconds() - c;
            us[i] = dt * tick;
            total += db;
            if (db > 0) allocating++;
            if (db > max) max = db;
        }
        return new Result(frames, total, allocating, max,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, us, cpu);
    }

    /// <summary>Steps frames one by one and adds each one's time in microseconds to the list.</summary>
    public static void TimeFrames(TestWorld tw, int frames, List<double> into)
    {
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            tw.Host.Step(TestWorld.Frame);
            into.Add((Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency);
        }
    }

    /// <summary>
    /// Scripted play: nothing, walking, or walking while attacking (a swing every half second). The
    /// walk turns a little every 4 s, so it wanders through the streets instead of ending at a wall.
    /// </summary>
    public static readonly (string name, Action<TestWorld, int> input)[] Plays =
    {
        ("idle", (tw, i) => { if (i == 0) { tw.Release("Vertical"); tw.Release("Horizontal"); } }),
        ("walking", (tw, i) => Wander(tw, i)),
        ("attacking", (tw, i) => { Wander(tw, i); if (i % 30 == 0) tw.Press("Fire1"); }),
    };

    private static void Wander(TestWorld tw, int i)
    {
        if (i == 0) tw.Hold("Vertical");
        if (i % 240 == 200) tw.Hold("Horizontal", (i / 240) % 3 == 2 ? -1f : 1f);
        if (i % 240 == 225) tw.Release("Horizontal");
    }

    /// <summary>Prints, for every frame that allocates, which calls made the garbage.</summary>
    private sealed class FrameLog : IFrameProbe
    {
        // Calls nest (a routine copies an object): each End closes the latest Begin.
        // The log's own strings are left out of the figures.
        private readonly Stack<(long bytes, long own)> _begun = new(32);
        private long _own;
        public readonly List<string> Frame = new();
        public void Begin() => _begun.Push((GC.GetAllocatedBytesForCurrentThread(), _own));
        public void End(object owner, string what)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            var (b, own) = _begun.Pop();
            long d = now - b - (_own - own);
            if (d > 0)
            {
                var name = owner is SceneObject o ? $"'{o.Name}'" : owner.GetType().Name;
                Frame.Add($"{new string('>', _begun.Count)}{name}.{what} {d} B");
            }
            _own += GC.GetAllocatedBytesForCurrentThread() - now;
        }
    }

    public static void Run(bool small, bool probe, bool types = false, bool log = false, string? only = null)
    {
        int frames = small ? 300 : 3000;

        // The process first: each scene once through the whole attacking run, uncounted, so what a
        // process does only once (compiling a path, the first use of a shared cache) is done before
        // any count; the counted runs then show what play itself makes.
        // A small run counts fewer frames but warms as long as a full one: what a scene does once (a scripted prop's
        // first switch, the first wreck) is then behind it, and the count is of steady play, as at full size.
        int warmPlay = 1200;
        foreach (var (scene, key) in PlayScenes)
        {
            if (only != null) break;
            var warm = Start(scene, key, 10, warmUpFrames: 1800);
            var attacking = Plays[^1].input;
            // As the counted run plays it: its warm-up, then its counted frames, each from frame 0.
            for (int n = 0; n < warmPlay; n++) { attacking(warm, n); warm.Host.Step(TestWorld.Frame); }
            for (int n = 0; n < frames; n++) { attacking(warm, n); warm.Host.Step(TestWorld.Frame); }
        }

        foreach (var (scene, key) in PlayScenes)
        {
            if (only != null) break;
            foreach (var (name, play) in Plays)
            {
                // Warm-up: long enough for every car to have driven its whole loop once.
                var tw = Start(scene, key, 10, warmUpFrames: 1800);
                // Steady play: the same play first, unmeasured, so what it makes once (kept copies,
                // grown buffers) is made before the count starts.
                for (int i = 0; i < warmPlay; i++) { play(tw, i); tw.Host.Step(TestWorld.Frame); }
                FrameProbe? p = probe ? new FrameProbe() : null;
                using var sampler = types ? new AllocationTypes() : null;
                tw.World.Probe = p;
                var frameLog = log ? new FrameLog() : null;
                if (frameLog != null) tw.World.Probe = frameLog;
                var r = Measure(tw, frames, i =>
                {
                    if (frameLog is { Frame.Count: > 0 }) { Console.WriteLine($"  frame {i - 1}: {string.Join(", ", frameLog.Frame)}"); frameLog.Frame.Clear(); }
                    play(tw, i);
                });
                tw.World.Probe = null;
                double per10k = 10000.0 / frames;
                Console.WriteLine($"{scene} level 10 {name,-9}: {r.BytesPerFrame,8:0} bytes/frame (max {r.MaxBytes}), {r.AllocatingFrames}/{frames} frames allocate; " +
                                  $"collections per 10,000 frames: gen0 {r.Gen0 * per10k:0.#}, gen1 {r.Gen1 * per10k:0.#}, gen2 {r.Gen2 * per10k:0.#}; " +
                                  $"median {r.Median:0} µs, p99 {r.Percentile(0.99):0} µs");
                p?.Print(frames);
                sampler?.Print();
                Goals.Judge($"0 bytes per frame, {scene} level 10 {name}", $"{r.BytesPerFrame:0} B/frame, {r.AllocatingFrames}/{frames} frames allocate", r.Bytes == 0, GoalKind.Count);
            }
        }

        // The role-playing scenes the same way: the process warmed by one uncounted run of each, then a fresh
        // scene, its play unmeasured, then counted.
        foreach (var play in AdventurePlays.All)
        {
            if (only != null && !play.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var warm = play.Start();
            for (int n = 0; n < warmPlay + frames; n++) { play.Input(warm, n); warm.Host.Step(TestWorld.Frame); }
        }
        foreach (var play in AdventurePlays.All)
        {
            if (only != null && !play.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var tw = play.Start();
            for (int i = 0; i < warmPlay; i++) { play.Input(tw, i); tw.Host.Step(TestWorld.Frame); }
            FrameProbe? p = probe ? new FrameProbe() : null;
            tw.World.Probe = p;
            var frameLog = log ? new FrameLog() : null;
            if (frameLog != null) tw.World.Probe = frameLog;
            var r = Measure(tw, frames, i =>
            {
                if (frameLog is { Frame.Count: > 0 }) { Console.WriteLine($"  frame {i - 1}: {string.Join(", ", frameLog.Frame)}"); frameLog.Frame.Clear(); }
                play.Input(tw, warmPlay + i);
            });
            tw.World.Probe = null;
            double per10k = 10000.0 / frames;
            Console.WriteLine($"{play.Name,-27}: {r.BytesPerFrame,8:0} bytes/frame (max {r.MaxBytes}), {r.AllocatingFrames}/{frames} frames allocate; " +
                              $"collections per 10,000 frames: gen0 {r.Gen0 * per10k:0.#}, gen1 {r.Gen1 * per10k:0.#}, gen2 {r.Gen2 * per10k:0.#}; " +
                              $"median {r.Median:0} µs, p99 {r.Percentile(0.99):0} µs");
            p?.Print(frames);
            Goals.Judge($"0 bytes per frame, {play.Name}", $"{r.BytesPerFrame:0} B/frame, {r.AllocatingFrames}/{frames} frames allocate", r.Bytes == 0, GoalKind.Count);
        }
    }
}
