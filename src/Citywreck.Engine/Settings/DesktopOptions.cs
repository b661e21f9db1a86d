using System.Text.Json;
using System.Text.Json.Serialization;

namespace Citywreck.Engine;

/// <summary>
/// The desktop's own options (mouse, camera, keys, window, tips, touch layout), kept in a small JSON
/// file of their own beside the game's stored keys. Written whole to a temporary file and renamed over
/// the old one, so a crash never leaves half a file; a damaged file is set aside and the defaults used.
/// A write that fails (a full disk, a read-only folder) keeps the change in play, says so on screen
/// while it lasts and is tried again every few seconds, as the settings store does.
/// </summary>
public sealed class DesktopOptions : IStoreHealth
{
    public const string FileName = "options.json";

    /// <summary>A real options file is a few KB; anything past this is not one and is set aside unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Seconds of real time between tries of a write that failed.</summary>
    public const double RetrySeconds = 2;

    public sealed class Values
    {
        public float mouseSensitivity { get; set; } = 1f;
        public bool invertTilt { get; set; }
        public float zoomSpeed { get; set; } = 1f;
        public Dictionary<string, string> bindings { get; set; } = new(StringComparer.Ordinal);
        public bool fullscreen { get; set; }
        public int windowWidth { get; set; } = 1280;
        public int windowHeight { get; set; } = 720;
        /// <summary>Window position on the desktop; negative means "let the system place it".</summary>
        public int windowX { get; set; } = -1;
        public int windowY { get; set; } = -1;
        public bool showTipAtStart { get; set; } = true;
        public bool touchLayout { get; set; }
        /// <summary>A and D step sideways and only the mouse turns (off: A and D turn the beast).</summary>
        public bool sidestep { get; set; }
    }

    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const int MinWindowWidth = 800, MinWindowHeight = 600;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, NumberHandling = JsonNumberHandling.Strict };

    private readonly string? _path;

    private DesktopOptions(string? path, Values values)
    {
        _path = path;
        Current = values;
    }

    public Values Current { get; private set; }

    /// <summary>Where the file lives (null: options kept in memory only, as in tests).</summary>
    public string? Path => _path;

    private string? _oneTime;
    private string? _saveProblem;
    private bool _unsaved;
    private double _nextTry;
    private double _now;

    /// <summary>Something the player should be told once (a damaged file set aside, an unreadable one).</summary>
    public string? TakeNotice()
    {
        var n = _oneTime;
        _oneTime = null;
        return n;
    }

    string? IStoreHealth.TakeOneTimeNotice() => TakeNotice();

    /// <summary>Whether the last change reached the file.</summary>
    public StoreState State => _saveProblem == null ? StoreState.Saved : StoreState.CannotSave;

    /// <summary>While changes cannot be written: what the player sees, for as long as it lasts.</summary>
    public string? Notice => _saveProblem;

    /// <summary>Called every frame with the real time: tries again a write that failed, when it is due.</summary>
    public void Tick(double realSeconds)
    {
        _now = realSeconds;
        if (_unsaved && realSeconds >= _nextTry) Save();
    }

    /// <summary>One last try of a write that failed (the game is ending); true when nothing is left unwritten.</summary>
    public bool RetryNow() => !_unsaved || Save();

    /// <summary>Options that live only in memory.</summary>
    public static DesktopOptions InMemory() => new(null, new Values());

    /// <summary>The options folder: beside the data folder when one was given, else the system's config folder.</summary>
    public static string DefaultFolder(string? dataDirFlag) =>
        !string.IsNullOrEmpty(dataDirFlag) ? dataDirFlag : DataFolders.ForThisUser().Config;

    /// <summary>
    /// Reads the file; a missing one gives the defaults, a damaged one (or one far too big to be an
    /// options file) is kept aside. The player is told which file and what was wrong, never what it held.
    /// </summary>
    public static DesktopOptions Load(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new DesktopOptions(path, new Values());
        string problem;
        try
        {
            return new DesktopOptions(path, Parse(LimitedFile.ReadText(path, MaxFileBytes)));
        }
        catch (JsonException ex)
        {
            problem = ex.LineNumber is { } line ? $"it cannot be read at line {line + 1}" : "it cannot be read";
        }
        catch (FileTooLargeException ex) { problem = ex.Message; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable, not damaged: leave it where it is.
            return new DesktopOptions(path, new Values()) { _oneTime = $"The options file {FileName} could not be read ({ScriptedInput.Echo(ex.Message)}); the defaults are used." };
        }

        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss") + "-" + Guid.NewGuid().ToString("N")[..6];
        string kept;
        try
        {
            File.Move(path, aside);
            kept = $" The old file was kept as {System.IO.Path.GetFileName(aside)}.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept = "";
        }
        return new DesktopOptions(path, new Values()) { _oneTime = $"The options file {FileName} was damaged ({problem}); the defaults are used.{kept}" };
    }

    /// <summary>Options from their JSON text, brought inside what the game can use; <see cref="JsonException"/> when it is not options.</summary>
    public static Values Parse(string json)
    {
        var values = JsonSerializer.Deserialize<Values>(json, Json) ?? throw new JsonException("it holds no options", null, 0, 0);
        Clamp(values);
        return values;
    }

    /// <summary>Keeps the values inside what the game can use, whatever the file said.</summary>
    private static void Clamp(Values v)
    {
        v.mouseSensitivity = Sane(v.mouseSensitivity, 1f, MinSensitivity, MaxSensitivity);
        v.zoomSpeed = Sane(v.zoomSpeed, 1f, MinSensitivity, MaxSensitivity);
        v.windowWidth = Math.Clamp(v.windowWidth, MinWindowWidth, 7680);
        v.windowHeight = Math.Clamp(v.windowHeight, MinWindowHeight, 4320);
        v.bindings ??= new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private static float Sane(float v, float fallback, float min, float max) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    /// <summary>
    /// Writes the file whole: a temporary file, on the disk before it is renamed over the old one. A
    /// failure keeps the values in play, shows <see cref="Notice"/> and is tried again by <see cref="Tick"/>.
    /// </summary>
    public bool Save()
    {
        Clamp(Current);
        if (_path == null) return true;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            var bytes = JsonSerializer.SerializeToUtf8Bytes(Current, Json);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            _unsaved = false;
            _saveProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            _nextTry = _now + RetrySeconds;
            _saveProblem = Full(ex) ? "Options cannot be saved: the disk is full (trying again)"
                : ex is UnauthorizedAccessException || IsReadOnly(ex) ? "Options cannot be saved: the folder is read-only (trying again)"
                : "Options cannot be saved (trying again)";
            try { File.Delete(_path + ".tmp"); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    // ENOSPC and EROFS, as the runtime reports them on Linux.
    private static bool Full(Exception ex) => ex is IOException && (ex.HResult == 28 || ex.Message.Contains("No space left", StringComparison.Ordinal));
    private static bool IsReadOnly(Exception ex) => ex.HResult == 30 || ex.Message.Contains("Read-only file system", StringComparison.Ordinal);

    /// <summary>Changes the options and writes them at once (while writes fail, at the next retry).</summary>
    public void Change(Action<Values> edit)
    {
        edit(Current);
        if (_unsaved) Clamp(Current);
        else Save();
        Changed?.Invoke();
    }

    /// <summary>Raised after every change, so the window and input can follow at once.</summary>
    public event Action? Changed;

    // ------------------------------------------------------------ one per world

    private sealed class Slot { public DesktopOptions? Options; }

    /// <summary>The options of a world (in memory with defaults until the app gives it its file).</summary>
    public static DesktopOptions Of(World world)
    {
        var slot = world.State<Slot>();
        return slot.Options ??= InMemory();
    }

    /// <summary>Gives a world its options; their write troubles show on screen like the store's.</summary>
    public static void Use(World world, DesktopOptions options)
    {
        world.State<Slot>().Options = options;
        StoreNotices.Of(world);
    }

    /// <summary>Hands the mouse, camera and key options to the world's input, now and after every change.</summary>
    public void ApplyTo(InputState input, KeyBindings bindings)
    {
        void Apply()
        {
            input.PointerSensitivity = Current.mouseSensitivity;
            input.InvertPointerY = Current.invertTilt;
            input.WheelSensitivity = Current.zoomSpeed;
        }
        bindings.Load(Current.bindings);
        input.Bindings = bindings;
        bindings.Changed += () => Change(v => v.bindings = bindings.Snapshot());
        Changed += Apply;
        Apply();
    }
}
