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
        var sceneName = options.Scene ?? GameScenes.First;
        if (!scenes.Contains(sceneName))
        {
            Console.Error.WriteLine($"citywreck: unknown scene '{sceneName}' (known: {string.Join(", ", scenes.Entries.Select(e => e.Name))})");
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

        var dataDir = options.DataDir ?? SqliteSettings.DefaultDataDirectory();
        var bootLog = new List<string>();
        // Opening never fails: a store in trouble plays on a memory copy and says so on screen.
        using var settings = SqliteSettings.Open(dataDir, bootLog.Add);
        var world = new World(new WorldOptions { Seed = options.Seed, Settings = settings, Scenes = scenes });
        using var logFile = LogFile.Open(dataDir, out var logProblem);
        if (logProblem != null) Console.Error.WriteLine($"citywreck: no log file ({logProblem})");
        logFile?.WriteLine($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} start: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        world.Log.AddSink((level, line) =>
        {
            var text = level == LogLevel.Info ? line : $"{level}: {line}";
            Console.WriteLine(text);
            logFile?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {text}");
        });
        foreach (var line in bootLog) world.Log.Warning(line);
        settings.Log = world.Log.Warning;
        StoreNotices.Of(world);
        foreach (var (key, value) in options.Sets) settings.SetInt(key, value);
        if (options.Touch is { } touch) Citywreck.Game.TouchLayout.SetForRun(world, touch);

        // The desktop's options live in their own file; a damaged one is set aside and the player told.
        var desktop = DesktopOptions.Load(DesktopOptions.DefaultFolder(options.DataDir));
        DesktopOptions.Use(world, desktop);
        if (desktop.TakeNotice() is { } optionsNotice)
        {
            world.Log.Warning(optionsNotice);
            Notices.Of(world).Show(optionsNotice, 10f);
        }

        var scripted = new ScriptedInput();
        if (script != null) scripted.Enqueue(script);
        world.Input.AddSource(scripted);

        var host = new GameHost(world);
        world.LoadSceneNow(sceneName);

        int code;
        if (options.Headless)
        {
            RenderSystem.Of(world).PlanEachFrame = false; // nothing is drawn headless
            code = RunHeadless(host, options.Frames);
        }
        else
        {
            code = WindowRunner.Run(host, options);
        }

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
}
