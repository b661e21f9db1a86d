using Citywreck.Engine;

namespace Citywreck;

/// <summary>
/// Turns a crash anywhere into a report in the data folder and one line on stderr, saves what the store
/// still holds, and tells the next start. The main thread's crash comes through <see cref="Report"/> as an
/// exception filter (so it runs before any cleanup); any other thread's through the runtime's last-chance event.
/// </summary>
internal static class CrashGuard
{
    /// <summary>The exit code of a run that crashed on the main thread.</summary>
    public const int CrashExitCode = 70;

    private static World? _world;
    private static string? _dataDir;
    private static SqliteSettings? _store;
    private static string? _reportPath;
    private static int _reported;
    private static readonly object Gate = new();

    public static void Install() => AppDomain.CurrentDomain.UnhandledException += OnUnhandled;

    /// <summary>The folder a report goes to before any world exists (the --data-dir flag, or the system's data folder).</summary>
    public static void UseDataDir(string? dataDirFlag)
    {
        lock (Gate) _dataDir = dataDirFlag;
    }

    /// <summary>What a report needs to know: the running world, its data folder (null: keep the one known) and its store.</summary>
    public static void Attach(World world, string? dataDir, SqliteSettings? store)
    {
        lock (Gate)
        {
            _world = world;
            _dataDir = dataDir ?? _dataDir;
            _store = store;
        }
    }

    /// <summary>The store is closing by itself: a crash from now on leaves it alone.</summary>
    public static void DetachStore()
    {
        lock (Gate) _store = null;
    }

    /// <summary>The next start says on screen that the last run crashed, and where its report is.</summary>
    public static void AnnounceLastCrash(World world, string dataDir)
    {
        var last = CrashReport.TakeLast(dataDir);
        if (last == null) return;
        world.Log.Warning($"The last run ended with a crash; its report is {last}");
        Notices.Of(world).Show(CrashReport.Notice(last), 20f);
    }

    /// <summary>Writes the report once; always true, so it can stand as an exception filter.</summary>
    public static bool Report(Exception ex)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return true;
        try
        {
            World? world;
            string? dataDir;
            lock (Gate) { world = _world; dataDir = _dataDir; }
            var details = new CrashDetails(
                DateTime.UtcNow,
                ex,
                world?.Log.Tail(CrashReport.LogLinesKept) ?? Array.Empty<string>(),
                world?.SceneName,
                world?.Time.FrameCount ?? 0,
                string.Join(' ', Environment.GetCommandLineArgs().Skip(1)),
                Thread.CurrentThread.Name ?? (Environment.CurrentManagedThreadId == 1 ? "main" : $"#{Environment.CurrentManagedThreadId}"));
            _reportPath = CrashReport.Write(dataDir ?? SqliteSettings.DefaultDataDirectory(), details, out var problem);
            if (problem != null) Console.Error.WriteLine($"citywreck: while reporting the crash: {problem}");
        }
        catch (Exception inner)
        {
            // The report must never hide the crash it was about.
            Console.Error.WriteLine($"citywreck: the crash report failed ({inner.GetType().Name}: {inner.Message})");
        }
        return true;
    }

    /// <summary>The main thread crashed and its cleanup ran: say where the report is and end with <see cref="CrashExitCode"/>.</summary>
    public static int Ended(Exception ex)
    {
        SaveWhatTheStoreAllows();
        Console.Error.WriteLine(Line(ex));
        return CrashExitCode;
    }

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        var ex = e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString() ?? "unknown error");
        Report(ex);
        SaveWhatTheStoreAllows();
        Console.Error.WriteLine(Line(ex));
        Console.Error.Flush();
        // Ends here, with the same code as a main-thread crash, instead of the runtime's dump on stderr.
        Environment.Exit(CrashExitCode);
    }

    private static string Line(Exception ex) =>
        $"citywreck: crashed ({ex.GetType().Name}: {FirstLine(ex.Message)}); report: {_reportPath ?? "could not be written"}";

    private static string FirstLine(string s)
    {
        var n = s.IndexOfAny(new[] { '\r', '\n' });
        s = n < 0 ? s : s[..n];
        return s.Length <= 120 ? s : s[..120];
    }

    /// <summary>One last try at writes the store holds in memory (a busy or full disk may have kept them back).</summary>
    private static void SaveWhatTheStoreAllows()
    {
        SqliteSettings? store;
        lock (Gate) { store = _store; _store = null; }
        if (store == null) return;
        try { store.Dispose(); }
        catch (Exception inner)
        {
            Console.Error.WriteLine($"citywreck: progress could not be saved after the crash ({inner.GetType().Name}: {inner.Message})");
        }
    }
}
