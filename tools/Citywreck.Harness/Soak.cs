using System.Diagnostics;
using Citywreck.Content;
using Citywreck.Engine;

namespace Citywreck.Harness;

/// <summary>
/// Plays every registered scene (or one) headless with seeded random input for a long time: moves,
/// attacks, jumps, camera, clicks anywhere, pause and resume. Counts exceptions in the log, watches the
/// number of scene objects and the managed memory after a full collection, and notices a character
/// that falls out of the world. Each run is recorded; a failing run's replay is kept.
/// </summary>
internal static class Soak
{
    private const int Minute = 3600;

    public static int Run(string[] args)
    {
        var o = new Options(args, "--frames", "--scene", "--seed", "--out");
        int frames = o.Int("--frames", 216_000, 1);
        int seed = o.Int("--seed", 1, int.MinValue);
        var outDir = o.Text("--out") ?? Path.Combine(Path.GetTempPath(), "citywreck-soak");
        Directory.CreateDirectory(outDir);
        var registry = GameScenes.CreateRegistry();
        var scenes = o.Text("--scene") is { } one ? new[] { one } : registry.Entries.Select(e => e.Name).ToArray();
        foreach (var s in scenes)
            if (!registry.Contains(s)) throw new ArgumentException($"unknown scene '{s}'");
        // Every screen once first: what the game builds once and keeps (templates, meshes, caches) is
        // then in the first minute's figure, so only growth counts.
        foreach (var e in registry.Entries) WarmUp(e.Name, seed);
        int failed = 0;
        foreach (var scene in scenes)
            if (!SoakScene(scene, frames, seed, outDir)) failed++;
        Console.WriteLine(failed == 0 ? $"soak: all {scenes.Length} scene(s) held" : $"soak: {failed} scene(s) failed");
        return failed == 0 ? 0 : 1;
    }

    // A method of its own, so no slot of the caller's frame keeps the last warm-up world alive (it did,
    // and its few megabytes counted as growth of whichever soak measured after the first collection).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void WarmUp(string scene, int seed)
    {
        var w = new World(new WorldOptions { Seed = seed, Settings = new MemorySettings(), Scenes = GameScenes.CreateRegistry() });
        var input = new ScriptedInput();
        w.Input.AddSource(input);
        var host = new GameHost(w);
        w.MakeCurrent();
        w.LoadSceneNow(scene);
        var player = new RandomPlayer(new Random(seed));
        for (int f = 0; f < 600; f++) { player.Drive(input, w); host.Step(1f / 60f); }
    }

    // The soak's long loop touches a run's world only through these small methods: a temporary of the
    // loop's own frame (a list of objects, the world itself) would keep the last run's world alive, and
    // a whole world counted as growth at every later moment.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void PlayFrame(SoakRun run, RandomPlayer random)
    {
        random.Drive(run.Input, run.World);
        run.Host.Step(1f / 60f);
        // The sink has counted the errors; the log's lines in memory (capped anyway) would only blur the memory figure.
        run.World.Log.Clear();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool InScene(SoakRun run, string scene) => run.World.SceneName == scene;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int ObjectCount(SoakRun run) => run.World.Objects.Count;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void WatchPlayers(SoakRun run, ref float minY, ref float farthest, ref string? fell)
    {
        var world = run.World;
        foreach (var p in world.FindAllWithTag("Player"))
        {
            var y = p.Transform.Position.Y;
            var flat = new System.Numerics.Vector2(p.Transform.Position.X, p.Transform.Position.Z).Length();
            if (flat > farthest) farthest = flat;
            if (y < minY) minY = y;
            if (y < -100 && fell == null) fell = $"{p.Name} fell to y = {y:F0} in {world.SceneName} at frame {world.Time.FrameCount}";
        }
    }

    private sealed class SoakRun : IDisposable
    {
        public readonly World World;
        public readonly GameHost Host;
        public readonly ScriptedInput Input = new();
        public readonly InputRecorder Recorder;
        public readonly string ReplayPath;
        public readonly List<string> Errors = new();
        public int OutOfSceneFrames;
        public int Frames;
        public bool LeftScene;
        public bool QuitRequested => World.QuitRequested;

        public SoakRun(string scene, int seed, string replayPath)
        {
            World = new World(new WorldOptions { Seed = seed, Settings = new MemorySettings(), Scenes = GameScenes.CreateRegistry() });
            World.Log.AddSink((level, line) => { if (level == LogLevel.Error) Errors.Add(line); });
            World.Input.AddSource(Input);
            Host = new GameHost(World);
            ReplayPath = replayPath;
            Recorder = new InputRecorder(World, new StreamWriter(replayPath), scene, seed);
            Host.AfterInput = Recorder.Capture;
            World.MakeCurrent();
            World.LoadSceneNow(scene);
            RenderSystem.Of(World).PlanEachFrame = false;
        }

        public void Dispose() => Recorder.Dispose();
    }

    private static bool SoakScene(string scene, int frames, int seed, string outDir)
    {
        // A hash of the name that is the same in every process, so a soak repeats.
        int nameHash = 0;
        foreach (var ch in scene) nameHash = nameHash * 31 + ch;
        var rng = new Random(seed * 7919 + nameHash);
        int runNo = 0;
        // Every run builds the same world (as every start of the game does); the input differs.
        SoakRun NewRun() => new(scene, seed, Path.Combine(outDir, $"{scene}-seed{seed}-run{++runNo}.replay"));
        var run = NewRun();
        var keptReplays = new List<string>();
        var random = new RandomPlayer(rng);
        long memFirst = -1, memEnd = 0;
        int objFirst = -1, objMax = 0, exceptions = 0, samples = 0;
        var trend = new List<string>();
        float minY = float.MaxValue, farthest = 0;
        string? fell = null;
        var firstErrors = new List<string>();
        var sw = Stopwatch.StartNew();
        // A long soak is measured every ten minutes; a short one every minute, so even two minutes of play
        // compare the first minute with a later moment rather than with itself.
        int sampleEvery = frames >= 20 * Minute ? 10 * Minute : Minute;
        bool RunFailed() => run.Errors.Count > 0 || fell != null;

        for (int f = 1; f <= frames; f++)
        {
            PlayFrame(run, random);
            WatchPlayers(run, ref minY, ref farthest, ref fell);
            // Memory and objects are compared at like moments: the soak scene, a whole minute (then every
            // sampling interval) into a run, so a run that wandered into a bigger scene does not count as growth.
            run.Frames++;
            // A world that visited a bigger scene keeps the room it grew (physics and drawing buffers), so
            // only runs that stayed in their scene are measured.
            bool inScene = InScene(run, scene);
            if (!inScene) run.LeftScene = true;
            if (!run.LeftScene && (run.Frames == Minute || run.Frames % sampleEvery == 0))
            {
                int objects = ObjectCount(run);
                long mem = Measure();
                if (memFirst < 0) { memFirst = mem; objFirst = objects; }
                memEnd = mem;
                objMax = Math.Max(objMax, objects);
                samples++;
                trend.Add($"{mem / 1e6:F2}@r{runNo}f{run.Frames}");
            }

            // A run ends when the game quits or wanders away from the scene for a minute; the next run starts fresh.
            run.OutOfSceneFrames = inScene ? 0 : run.OutOfSceneFrames + 1;
            bool over = run.QuitRequested || run.OutOfSceneFrames > Minute || f == frames;
            if (over || RunFailed())
            {
                if (RunFailed())
                {
                    exceptions += run.Errors.Count;
                    foreach (var e in run.Errors) if (firstErrors.Count < 5) firstErrors.Add(e);
                    run.Errors.Clear();
                    if (!keptReplays.Contains(run.ReplayPath)) keptReplays.Add(run.ReplayPath);
                }
                if (over)
                {
                    run.Dispose();
                    if (!keptReplays.Contains(run.ReplayPath)) File.Delete(run.ReplayPath);
                    if (f < frames) { run = NewRun(); random.Reset(); }
                }
            }
            if (f % (10 * Minute) == 0)
                Console.WriteLine($"soak: {scene} {f / Minute} min, {ObjectCount(run)} objects, {GC.GetTotalMemory(false) / 1e6:F1} MB, {sw.Elapsed.TotalSeconds:F0} s");
        }
        double growth = memFirst > 0 ? (memEnd - memFirst) * 100.0 / memFirst : 0;
        bool memoryOk = samples < 2 || growth <= 5.0;
        bool objectsOk = samples == 0 || objMax <= 2 * objFirst + 200;
        bool ok = exceptions == 0 && fell == null && memoryOk && objectsOk;
        var measured = samples == 0
            ? "objects and memory not measured (every run left the scene within its first minute)"
            : $"objects {objFirst} after the first minute / {objMax} at most, managed memory {memFirst / 1e6:F2} MB after the first minute / " +
              $"{memEnd / 1e6:F2} MB at the last of {samples} like moments ({growth:+0.0;-0.0}%)";
        Console.WriteLine($"soak: {scene} {(ok ? "held" : "FAILED")}: frames {frames} ({frames / 60.0 / 60.0:F1} min of play), runs {runNo}, exceptions {exceptions}, " +
                          $"{measured}, lowest player y {(minY == float.MaxValue ? 0 : minY):F1}, farthest {farthest:F0} m from the middle, {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"soak:   memory at the like moments (MB): {string.Join(' ', trend)}");
        foreach (var e in firstErrors) Console.WriteLine($"soak:   {e}");
        if (fell != null) Console.WriteLine($"soak:   {fell}");
        if (!memoryOk) Console.WriteLine("soak:   managed memory grew by more than 5%");
        if (!objectsOk) Console.WriteLine("soak:   the number of scene objects kept growing");
        foreach (var r in keptReplays) Console.WriteLine($"soak:   replay: dotnet run --project src/Citywreck -- --headless --replay {r}");
        return ok;
    }

    private static long Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(true);
    }
}

/// <summary>A restless player: walks, sprints, attacks, jumps, turns the camera, clicks anywhere, pauses and resumes.</summary>
internal sealed class RandomPlayer
{
    private static readonly string[][] Walks = { Array.Empty<string>(), new[] { "w" }, new[] { "s" }, new[] { "a" }, new[] { "d" }, new[] { "w", "a" }, new[] { "w", "d" }, new[] { "w", "left shift" } };
    private static readonly string[] Attacks = { "left ctrl", "j", "mouse 0", "mouse 1", "z", "x", "left alt" };
    private static readonly string[] Others = { "c", "v", "m", "h", "e", "tab", "i", "k", "q", "r", "1", "2", "3", "4", "5", "6", "7", "8" };
    private readonly Random _rng;
    private string[] _walk = Array.Empty<string>();
    private int _walkFrames, _cameraFrames;

    public RandomPlayer(Random rng) => _rng = rng;

    public void Reset()
    {
        _walk = Array.Empty<string>();
        _walkFrames = _cameraFrames = 0;
    }

    public void Drive(ScriptedInput input, World world)
    {
        if (--_walkFrames <= 0)
        {
            foreach (var k in _walk) input.Release(k);
            _walk = Walks[_rng.Next(Walks.Length)];
            foreach (var k in _walk) input.Hold(k);
            _walkFrames = _rng.Next(30, 150);
        }
        if (--_cameraFrames <= 0)
        {
            input.Release("Mouse X");
            input.Release("Mouse Y");
            if (_rng.Next(3) == 0) input.Hold("Mouse X", (float)(_rng.NextDouble() * 6 - 3));
            if (_rng.Next(4) == 0) input.Hold("Mouse Y", (float)(_rng.NextDouble() * 2 - 1));
            _cameraFrames = _rng.Next(20, 120);
        }
        int r = _rng.Next(1000);
        if (r < 60) input.Press(Attacks[_rng.Next(Attacks.Length)]);
        else if (r < 70) input.Press("space");
        else if (r < 74) input.Press(Others[_rng.Next(Others.Length)]);
        else if (r < 80) input.Click(_rng.Next(world.Screen.Width), _rng.Next(world.Screen.Height));
        else if (r < 81) input.Press("escape");
        else if (r < 82) input.Press("return");
        else if (r < 83) input.Hold("Mouse ScrollWheel", (float)(_rng.NextDouble() * 2 - 1));
        else if (r < 90) input.Release("Mouse ScrollWheel");
        // Paused: resume soon, so the soak plays rather than waits.
        if (world.Time.TimeScale == 0f && _rng.Next(120) == 0) input.Press("return");
    }
}
