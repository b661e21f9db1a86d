using Citywreck.Content;
using Citywreck.Engine;

namespace Citywreck;

/// <summary>Builds the world the options ask for and runs it headless or in the window.</summary>
public static class GameApp
{
    public static int Run(AppOptions options)
    {
        var scenes = GameScenes.CreateRegistry();
        if (options.CheckFont) return WindowRunner.CheckFont();
        if (options.ListScenes)
        {
            foreach (var e in scenes.Entries) Console.WriteLine(e.Name);
            return 0;
        }
        if (!TryRead("--replay", options.Replay, p => Replay.Load(p), out var replay)) return 2;
        var sceneName = replay?.Scene ?? options.Scene ?? GameScenes.First;
        if (!scenes.Contains(sceneName))
        {
            Console.Error.WriteLine($"citywreck: unknown scene '{ScriptedInput.Echo(sceneName)}' (known: {string.Join(", ", scenes.Entries.Select(e => e.Name))})");
            return 2;
        }
        if (!TryRead("--input-script", options.InputScript, ScriptedInput.Load, out var script)) return 2;
        if (!TryOpenRecord(options.Record, out var recordFile)) return 2;

        var seed = replay?.Seed ?? options.Seed;
        SqliteSettings? store = null;
        LogFile? logFile = null;
        var world = replay != null ? StartFromReplay(replay, scenes) : StartFromDataFolder(options, scenes, seed, out store, out logFile);
        try
        {
            return Play(world, options, sceneName, seed, replay, script, recordFile);
        }
        finally
        {
            CrashGuard.DetachStore();
            // Options changed while their file could not be written get one last try.
            if (replay == null) DesktopOptions.Of(world).RetryNow();
            store?.Dispose();
            logFile?.Dispose();
        }
    }

    /// <summary>
    /// Reads the file a flag names, or prints one line saying why it cannot be used and gives false
    /// (the caller exits with 2). No flag given: true and nothing read.
    /// </summary>
    private static bool TryRead<T>(string flag, string? path, Func<string, T> read, out T? value) where T : class
    {
        value = null;
        if (path == null) return true;
        try
        {
            value = read(path);
            return true;
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"citywreck: {flag} {ScriptedInput.Echo(path)}: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"citywreck: {flag}: cannot read {ScriptedInput.Echo(path)}: {ScriptedInput.Echo(ex.Message)}");
        }
        return false;
    }

    private static bool TryOpenRecord(string? path, out StreamWriter? file)
    {
        file = null;
        if (path == null) return true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"citywreck: --record: cannot write {ScriptedInput.Echo(path)}: {ScriptedInput.Echo(ex.Message)}");
            return false;
        }
    }

    /// <summary>A replay never touches a data folder: it starts from the settings and options it carries.</summary>
    private static World StartFromReplay(Replay replay, SceneRegistry scenes)
    {
        var memory = new MemorySettings();
        replay.ApplySettings(memory);
        var world = new World(new WorldOptions { Seed = replay.Seed, Settings = memory, Scenes = scenes });
        world.Log.AddSink((level, line) => Console.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}"));
        CrashGuard.Attach(world, null, null);
        // The options the session was played with (bindings, sensitivity), never the player's own file.
        DesktopOptions.Use(world, replay.Options());
        return world;
    }

    /// <summary>The player's own store, log and options file, each of which may be in trouble without stopping the game.</summary>
    private static World StartFromDataFolder(AppOptions options, SceneRegistry scenes, int seed, out SqliteSettings store, out LogFile? logFile)
    {
        var dataDir = options.DataDir ?? SqliteSettings.DefaultDataDirectory();
        var bootLog = new List<string>();
        // Opening never fails: a store in trouble plays on a memory copy and says so on screen.
        store = SqliteSettings.Open(dataDir, bootLog.Add);
        // The store opened well: keep it as the newest backup before this run changes anything.
        if (store.MovedAsidePath == null) store.KeepBackup();
        var world = new World(new WorldOptions { Seed = seed, Settings = store, Scenes = scenes });
        logFile = LogFile.Open(dataDir, out var logProblem);
        if (logProblem != null) Console.Error.WriteLine($"citywreck: no log file ({logProblem})");
        logFile?.WriteLine($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} {GameVersion.Line} start: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        CrashGuard.Attach(world, dataDir, store);
        var log = logFile;
        world.Log.AddSink((level, line) =>
        {
            var text = level == LogLevel.Info ? line : $"{level}: {line}";
            Console.WriteLine(text);
            log?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {text}");
        });
        foreach (var line in bootLog) world.Log.Warning(line);
        store.Log = world.Log.Warning;
        StoreNotices.Of(world);
        foreach (var (key, value) in options.Sets) store.SetInt(key, value);
        if (options.Touch is { } touch) Citywreck.Game.Common.TouchLayout.SetForRun(world, touch);

        // The desktop's options live in their own file; a damaged one is set aside and the player told.
        var desktop = DesktopOptions.Load(DesktopOptions.DefaultFolder(options.DataDir));
        DesktopOptions.Use(world, desktop);
        if (desktop.TakeNotice() is { } optionsNotice)
        {
            world.Log.Warning(optionsNotice);
            Notices.Of(world).Show(optionsNotice, 10f);
        }
        CrashGuard.AnnounceLastCrash(world, dataDir);
        return world;
    }

    /// <summary>Loads the first scene and runs it headless or in the window, recording if asked; then the report.</summary>
    private static int Play(World world, AppOptions options, string sceneName, int seed, Replay? replay,
        List<ScriptedInput.ScriptAction>? script, StreamWriter? recordFile)
    {
        var host = new GameHost(world);
        ReplayInput? replayInput = null;
        if (replay != null)
        {
            replayInput = new ReplayInput(replay);
            world.Input.AddSource(replayInput);
        }
        else
        {
            var scripted = new ScriptedInput();
            if (script != null) scripted.Enqueue(script);
            world.Input.AddSource(scripted);
        }
        using var recorder = recordFile != null ? new InputRecorder(world, recordFile, sceneName, seed) : null;
        if (recorder != null) host.AfterInput = recorder.Capture;
#if CRASH_TEST
        if (options.TestCrash is { } crash) TestCrash.Arm(host, crash);
#endif

        world.LoadSceneNow(sceneName);

        int code;
        if (options.Headless)
        {
            RenderSystem.Of(world).PlanEachFrame = false; // nothing is drawn headless
            code = replayInput != null ? RunReplayHeadless(host, replayInput, options.Frames) : RunHeadless(host, options.Frames);
        }
        else
        {
            code = WindowRunner.Run(host, options, replayInput);
        }
        if (replayInput != null) Console.WriteLine($"citywreck: replayed {replayInput.FramesPlayed} of {replay!.Frames.Count} frames");
        if (recorder != null)
        {
            recorder.Dispose();
            if (recorder.Failure != null) Console.Error.WriteLine($"citywreck: --record {ScriptedInput.Echo(options.Record!)}: {recorder.Failure} after {recorder.Frames} frames; the file is cut and --replay will refuse it");
            else Console.WriteLine($"citywreck: recorded {recorder.Frames} frames to {options.Record}");
        }

        if (options.Report != null)
        {
            try { RunReport.Write(world, options.Report); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"citywreck: cannot write the report {ScriptedInput.Echo(options.Report)}: {ScriptedInput.Echo(ex.Message)}");
                return 2;
            }
        }
        return code;
    }

    /// <summary>Every headless frame is exactly 1/60 s of game time, run as fast as the machine allows.</summary>
    private static int RunHeadless(GameHost host, int? frames)
    {
        const float frame = 1f / 60f;
        for (int i = 0; frames == null || i < frames; i++)
        {
            host.Step(frame);
            if (host.World.QuitRequested) break;
        }
        return 0;
    }

    /// <summary>Each frame as long as it was when it was recorded.</summary>
    private static int RunReplayHeadless(GameHost host, ReplayInput replay, int? frames)
    {
        for (int i = 0; replay.HasMore && (frames == null || i < frames); i++)
        {
            host.Step(replay.NextFrameSeconds);
            if (host.World.QuitRequested) break;
        }
        return 0;
    }
}
