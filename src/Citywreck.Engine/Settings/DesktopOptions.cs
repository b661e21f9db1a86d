using System.Text.Json;
using System.Text.Json.Serialization;

namespace Citywreck.Engine;

/// <summary>
/// The desktop's own options (mouse, camera, keys, window, tips, touch layout), kept in a small JSON
/// file of their own beside the game's stored keys. Written whole to a temporary file and renamed over
/// the old one, so a crash never leaves half a file; a damaged file is set aside and the defaults used.
/// </summary>
public sealed class DesktopOptions
{
    public const string FileName = "options.json";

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

    /// <summary>Something the player should be told once (a damaged file set aside, a failed write).</summary>
    public string? Notice { get; private set; }

    public string? TakeNotice()
    {
        var n = Notice;
        Notice = null;
        return n;
    }

    /// <summary>Options that live only in memory.</summary>
    public static DesktopOptions InMemory() => new(null, new Values());

    /// <summary>The options folder: beside the data folder when one was given, else the user's config folder.</summary>
    public static string DefaultFolder(string? dataDirFlag)
    {
        if (!string.IsNullOrEmpty(dataDirFlag)) return dataDirFlag;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(config, "citywreck");
    }

    /// <summary>Reads the file; a missing one gives the defaults, a damaged one is kept aside.</summary>
    public static DesktopOptions Load(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new DesktopOptions(path, new Values());
        string? problem;
        try
        {
            var text = File.ReadAllText(path);
            var values = JsonSerializer.Deserialize<Values>(text, Json);
            if (values != null)
            {
                Clamp(values);
                return new DesktopOptions(path, values);
            }
            problem = "it is empty";
        }
        catch (JsonException ex) { problem = ex.Message; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable, not damaged: leave it where it is.
            var o = new DesktopOptions(path, new Values()) { Notice = $"The options file could not be read ({ex.Message}); the defaults are used." };
            return o;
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
        return new DesktopOptions(path, new Values()) { Notice = $"The options file was damaged ({Short(problem)}); the defaults are used.{kept}" };
    }

    private static string Short(string s) => s.Length <= 80 ? s : s[..80];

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

    /// <summary>Writes the file whole: a temporary file renamed over the old one.</summary>
    public bool Save()
    {
        Clamp(Current);
        if (_path == null) return true;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(Current, Json));
            File.Move(temp, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Notice = $"Options could not be saved: {Short(ex.Message)}";
            return false;
        }
    }

    /// <summary>Changes the options and writes them at once.</summary>
    public void Change(Action<Values> edit)
    {
        edit(Current);
        Save();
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

    public static void Use(World world, DesktopOptions options) => world.State<Slot>().Options = options;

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
