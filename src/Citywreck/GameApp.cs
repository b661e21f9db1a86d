using Citywreck.Content;
using Citywreck.Engine;

namespace Citywreck;

/// <summary>Builds the world the options ask for and runs it headless or in the window.</summary>
public static class GameApp
{
    public static int Run(AppOptions options)
    {
        var scenes = GameScenes.CreateRegistry();
        if (options.ListScenes)
        {
            foreach (var e in scenes.Entries) Console.WriteLine(e.Name);
            return 0;
        }

        Replay? replay = null;
        if (options.Replay != null)
        {
            try { replay = Replay.Load(options.Replay); }
            catch (FormatException ex)
            {
                Console.Error.WriteLine($"citywreck: --replay {ScriptedInput.Echo(options.Replay)}: {ex.Message}");
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"citywreck: --replay: cannot read {ScriptedInput.Echo(options.Replay)}: {ex.Message}");
                return 2;
            }
        }

        var sceneName = replay?.Scene ?? options.Scene ?? GameScenes.First;
        if (!scenes.Contains(sceneName))
        {
            Console.Error.WriteLine($"citywreck: unknown scene '{ScriptedInput.Echo(sceneName)}' (known: {string.Join(", ", scenes.Entries.Select(e => e.Name))})");
            return 2;
        }

        List<ScriptedInput.ScriptAction>? script = null;
        if (options.InputScript != null)
        {
            try { script = ScriptedInput.Parse(File.ReadAllText(options.InputScript)); }
            catch (FormatException ex)
            {
                Console.Error.WriteLine($"citywreck: --input-script {ScriptedInput.Echo(options.InputScript)}: {ex.Message}");
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"citywreck: --input-script: cannot read {ScriptedInput.Echo(options.InputScript)}: {ex.Message}");
                return 2;
            }
        }

        StreamWriter? recordFile = null;
        if (options.Record != null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(options.Record));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                recordFile = new StreamWriter(options.Record, append: false, new System.Text.UTF8Encoding(false));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"citywreck: --record: cannot write {ScriptedInput.Echo(options.Record)}: {ex.Message}");
                return 2;
            }
        }

        var seed = replay?.Seed ?? options.Seed;
        World world;
        SqliteSettings? store = null;
        LogFile? logFile = null;
        if (replay != null)
        {
            // A replay never touches a data folder: it starts from the settings it carries.
            var memory = new MemorySettings();
            replay.ApplySettings(memory);
            world = new World(new WorldOptions { Seed = seed, Settings = memory, Scenes = scenes });
            world.Log.AddSink((level, line) => Console.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}"));
            // The options the session was played with (bindings, sensitivity), never the player's own file.
            DesktopOptions.Use(world, replay.Options());
        }
        else
        {
            var dataDir = options.DataDir ?? SqliteSettings.DefaultDataDirectory();
            var bootLog = new List<string>();
            // Opening never fails: a store in trouble plays on a memory copy and says so on screen.
            store = SqliteSettings.Open(dataDir, bootLog.Add);
            // The store opened well: keep it as the newest backup before this run changes anything.
            if (store.MovedAsidePath == null) store.KeepBackup();
            world = new World(new WorldOptions { Seed = seed, Settings = store, Scenes = scenes });
            logFile = LogFile.Open(dataDir, out var logProblem);
            if (logProblem != null) Console.Error.WriteLine($"citywreck: no log file ({logProblem})");
            logFile?.WriteLine($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} start: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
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
            if (options.Touch is { } touch) Citywreck.Game.TouchLayout.SetForRun(world, touch);

            // The desktop's options live in their own file; a damaged one is set aside and the player told.
            var desktop = DesktopOptions.Load(DesktopOptions.DefaultFolder(options.DataDir));
            DesktopOptions.Use(world, desktop);
            if (desktop.TakeNotice() is { } optionsNotice)
            {
                world.Log.Warning(optionsNotice);
                Notices.Of(world).Show(optionsNotice, 10f);
            }
        }

        try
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
            if (recorder != null) Console.WriteLine($"citywreck: recorded {recorder.Frames} frames to {options.Record}");

            if (options.Report != null)
            {
                try { RunReport.Write(world, options.Report); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"citywreck: cannot write the report {options.Report}: {ex.Message}");
                    return 2;
                }
            }
            return code;
        }
        finally
        {
            store?.Dispose();
            logFile?.Dispose();
        }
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
