using System.Globalization;
using System.Numerics;
using System.Text;

namespace Citywreck.Engine;

/// <summary>
/// A replay: the scene, seed and stored settings a session started with, then every frame's length and
/// the input the game saw in it. Played back with <see cref="ReplayInput"/> it repeats the session
/// exactly, in the window or headless. The file is plain text, one frame a line; numbers are written
/// as the bits of their floats so nothing is rounded.
/// </summary>
public sealed class Replay
{
    public const string Magic = "citywreck-replay 1";

    public string Scene { get; set; } = "";
    public int Seed { get; set; } = 1;
    /// <summary>The stored settings at the start: int, float or string values.</summary>
    public SortedDictionary<string, object> Settings { get; } = new(StringComparer.Ordinal);
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>The desktop options (bindings, sensitivity) the session was played with, as JSON.</summary>
    public string? OptionsJson { get; set; }

    /// <summary>The biggest replay file read (hours of frames); past it the file is refused unread.</summary>
    public const long MaxFileBytes = 128L << 20;
    /// <summary>The longest line a recorder writes is the options line (a few KB); past this a line is damage.</summary>
    public const int MaxLineChars = 64 * 1024;
    /// <summary>The longest frame a replay may hold (a stalled window can make long ones; the game clamps them).</summary>
    public const float MaxFrameSeconds = 3600f;

    /// <summary>Options in memory holding what the session had (defaults when the file has none).</summary>
    public DesktopOptions Options()
    {
        var o = DesktopOptions.InMemory();
        if (OptionsJson == null) return o;
        var v = DesktopOptions.Parse(OptionsJson);
        o.Change(c =>
        {
            foreach (var p in typeof(DesktopOptions.Values).GetProperties())
                if (p.CanWrite) p.SetValue(c, p.GetValue(v));
        });
        return o;
    }

    /// <summary>
    /// Reads a replay file; a damaged or cut one throws <see cref="FormatException"/> naming the line.
    /// A recording ends with an "end" line giving its frame count, so a file that stops early is told
    /// apart from a whole one. <paramref name="allowCut"/> takes the whole frames of a session that was
    /// killed before it could end its file (for taking a crash apart), dropping a last line left half written.
    /// </summary>
    public static Replay Read(TextReader reader, bool allowCut = false)
    {
        var r = new Replay();
        int lineNo = 0;
        FormatException Bad(string why) => new($"replay line {lineNo}: {why}");
        var first = ReadLine(reader, Magic.Length + 2, out _, out _);
        if (first != Magic) throw new FormatException("not a replay file (its first line is not '" + Magic + "')");
        lineNo = 1;
        ReplayFrame? last = null;
        int? end = null;
        while (ReadLine(reader, MaxLineChars, out var whole, out var tooLong) is { } line)
        {
            lineNo++;
            if (tooLong) throw Bad($"longer than {MaxLineChars} characters: not a replay line");
            if (!whole)
            {
                // The last line has no line end: the file was cut while it was being written.
                if (allowCut) break;
                throw Bad("the file ends inside this line: the recording was cut");
            }
            if (end != null) throw Bad("there is more after the end line");
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            try
            {
                switch (parts[0])
                {
                    case "scene": r.Scene = Unescape(parts[1]); break;
                    case "seed": r.Seed = int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
                    case "options":
                        r.OptionsJson = Unescape(parts[1]);
                        try { DesktopOptions.Parse(r.OptionsJson); }
                        catch (System.Text.Json.JsonException ex) { throw Bad($"the options cannot be read ({ScriptedInput.Echo(ex.Message)})"); }
                        break;
                    case "set":
                        var key = Unescape(parts[2]);
                        if (key.Length == 0) throw Bad("a setting with no name");
                        r.Settings[key] = parts[1] switch
                        {
                            "i" => int.Parse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                            "f" => Finite(Bits(parts[3])) ?? throw Bad($"the setting '{ScriptedInput.Echo(key)}' is not a finite number"),
                            "s" => Unescape(parts.Length > 3 ? parts[3] : ""),
                            _ => throw Bad($"unknown setting kind '{ScriptedInput.Echo(parts[1])}'"),
                        };
                        break;
                    case "f":
                        var f = ReplayFrame.Parse(parts, last);
                        r.Frames.Add(f);
                        last = f;
                        break;
                    case "end":
                        end = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
                        if (end != r.Frames.Count) throw Bad($"the end line counts {end} frames, the file holds {r.Frames.Count}");
                        break;
                    default: throw Bad($"unknown entry '{ScriptedInput.Echo(parts[0])}'");
                }
            }
            catch (Exception ex) when (ex is IndexOutOfRangeException or OverflowException or ArgumentException || ex is FormatException && !ex.Message.StartsWith("replay line", StringComparison.Ordinal))
            {
                throw Bad($"cannot be read ({ScriptedInput.Echo(ex.Message)})");
            }
        }
        if (r.Scene.Length == 0) throw new FormatException("the replay names no scene");
        if (end == null && !allowCut)
            throw new FormatException($"the recording was cut after {r.Frames.Count} frames (it has no end line)");
        return r;
    }

    private static float? Finite(float f) => float.IsFinite(f) ? f : null;

    /// <summary>
    /// One line, at most <paramref name="max"/> characters (the rest of a longer line is not read);
    /// <paramref name="whole"/> tells whether it ended with a line end. Null at the end of the file.
    /// </summary>
    private static string? ReadLine(TextReader reader, int max, out bool whole, out bool tooLong)
    {
        whole = false;
        tooLong = false;
        var sb = new StringBuilder();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n')
            {
                whole = true;
                if (sb.Length > 0 && sb[^1] == '\r') sb.Length--;
                return sb.ToString();
            }
            if (sb.Length >= max) { tooLong = true; return sb.ToString(); }
            sb.Append((char)c);
        }
        return sb.Length == 0 ? null : sb.ToString();
    }

    /// <summary>Reads a replay file, never more than <see cref="MaxFileBytes"/> of it.</summary>
    public static Replay Load(string path, bool allowCut = false)
    {
        using var reader = new StreamReader(LimitedFile.OpenRead(path, MaxFileBytes), Encoding.UTF8);
        return Read(reader, allowCut);
    }

    /// <summary>Fills a store with the settings the session started with.</summary>
    public void ApplySettings(IStoredSettings store)
    {
        foreach (var (k, v) in Settings)
        {
            switch (v)
            {
                case int i: store.SetInt(k, i); break;
                case float f: store.SetFloat(k, f); break;
                case string s: store.SetString(k, s); break;
            }
        }
    }

    internal static string Escape(string s) => s.Length == 0 ? "%" : Uri.EscapeDataString(s);
    internal static string Unescape(string s) => s == "%" ? "" : Uri.UnescapeDataString(s);
    internal static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
    internal static float Bits(string s) => BitConverter.UInt32BitsToSingle(uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
}

/// <summary>One frame of a replay. Held keys, analog values, the pointer and the screen size are
/// carried over from the frame before when a line leaves them out.</summary>
public sealed class ReplayFrame
{
    public float Seconds;
    public string[] Keys = Array.Empty<string>();
    public (string name, float value)[] Analog = Array.Empty<(string, float)>();
    public Vector2? Pointer;
    public Vector2 PointerDelta;
    public float Wheel;
    public string Typed = "";
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public bool Focused = true;

    internal static ReplayFrame Parse(string[] parts, ReplayFrame? last)
    {
        var f = new ReplayFrame { Seconds = Replay.Bits(parts[1]) };
        if (!(f.Seconds >= 0 && f.Seconds <= Replay.MaxFrameSeconds))
            throw new FormatException($"a frame of {f.Seconds} s (frames last 0 to {Replay.MaxFrameSeconds} s)");
        if (last != null)
        {
            f.Keys = last.Keys;
            f.Analog = last.Analog;
            f.Pointer = last.Pointer;
            f.ScreenWidth = last.ScreenWidth;
            f.ScreenHeight = last.ScreenHeight;
            f.Focused = last.Focused;
        }
        for (int i = 2; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length < 2 || p[1] != '=') throw new FormatException($"'{ScriptedInput.Echo(p)}' is not a frame entry");
            var v = p[2..];
            switch (p[0])
            {
                case 'k': f.Keys = v.Length == 0 ? Array.Empty<string>() : v.Split('|').Select(Replay.Unescape).ToArray(); break;
                case 'a':
                    f.Analog = v.Length == 0 ? Array.Empty<(string, float)>() : v.Split('|').Select(e =>
                    {
                        var c = e.IndexOf(':');
                        if (c < 0) throw new FormatException($"'{ScriptedInput.Echo(e)}' is not an axis and its value");
                        return (Replay.Unescape(e[..c]), Number(e[(c + 1)..]));
                    }).ToArray();
                    break;
                case 'p': f.Pointer = Pair(v); break;
                case 'd': f.PointerDelta = Pair(v); break;
                case 'w': f.Wheel = Number(v); break;
                case 't': f.Typed = Replay.Unescape(v); break;
                case 'o': f.Focused = v == "1"; break;
                case 's':
                    var wh = v.Split(',');
                    f.ScreenWidth = int.Parse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture);
                    f.ScreenHeight = int.Parse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture);
                    if (f.ScreenWidth is < 1 or > MaxScreen || f.ScreenHeight is < 1 or > MaxScreen)
                        throw new FormatException($"a screen of {f.ScreenWidth} x {f.ScreenHeight} pixels");
                    break;
                default: throw new FormatException($"unknown frame entry '{ScriptedInput.Echo(p[..1])}'");
            }
        }
        return f;
    }

    private const int MaxScreen = 16384;

    /// <summary>A recorded value: only finite numbers were ever recorded.</summary>
    private static float Number(string bits)
    {
        var v = Replay.Bits(bits);
        return float.IsFinite(v) ? v : throw new FormatException($"'{ScriptedInput.Echo(bits)}' is not a finite number");
    }

    private static Vector2 Pair(string v)
    {
        var c = v.IndexOf(',');
        if (c < 0) throw new FormatException($"'{ScriptedInput.Echo(v)}' is not a pair of numbers");
        return new Vector2(Number(v[..c]), Number(v[(c + 1)..]));
    }
}

/// <summary>
/// Writes what the player does into a replay file as it happens: hook <see cref="Capture"/> to the
/// host's <see cref="GameHost.AfterInput"/>. Lines are flushed every second of frames, so a session
/// that ends in a crash still leaves its file; a finished one ends with an "end" line. A write that
/// fails (a full disk) stops the recording and tells the player; the game goes on.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _out;
    private readonly World _world;
    private readonly StringBuilder _line = new(256);
    private readonly List<string> _keys = new();
    private string _lastKeys = "";
    private string _lastAnalog = "";
    private Vector2? _lastPointer;
    private int _lastW = -1, _lastH = -1;
    private bool _lastFocused = true;
    private int _frames;
    private bool _ended;

    public InputRecorder(World world, TextWriter output, string scene, int seed)
    {
        _world = world;
        _out = output;
        // A file that cannot take even the header (a full disk) stops the recording at once; the game still starts.
        try
        {
            _out.WriteLine(Replay.Magic);
            _out.WriteLine("scene " + Replay.Escape(scene));
            _out.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
            _out.WriteLine("options " + Replay.Escape(System.Text.Json.JsonSerializer.Serialize(DesktopOptions.Of(world).Current)));
            foreach (var (k, v) in world.Settings.Snapshot())
            {
                var line = v switch
                {
                    int i => $"set i {Replay.Escape(k)} {i.ToString(CultureInfo.InvariantCulture)}",
                    float f => $"set f {Replay.Escape(k)} {Replay.Bits(f)}",
                    _ => $"set s {Replay.Escape(k)} {Replay.Escape(v.ToString() ?? "")}",
                };
                _out.WriteLine(line);
            }
            _out.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Stop(ex); }
    }

    public int Frames => _frames;

    /// <summary>Why recording stopped early (null while it runs or when it ended well).</summary>
    public string? Failure { get; private set; }

    /// <summary>A write failed: no more frames go to the file, which stays cut and is refused as such.</summary>
    private void Stop(Exception ex)
    {
        Failure = $"Recording stopped: {ScriptedInput.Echo(ex.Message)}";
        _world.Log.Warning(Failure);
        Notices.Of(_world).Show(Failure, 10f);
    }

    /// <summary>Takes the frame just read (its length and the input state after every source).</summary>
    public void Capture(float realSeconds)
    {
        if (Failure != null || _ended) return;
        var input = _world.Input;
        _line.Clear();
        _line.Append("f ").Append(Replay.Bits(realSeconds));

        _keys.Clear();
        foreach (var k in input.HeldKeys) _keys.Add(k);
        _keys.Sort(StringComparer.Ordinal);
        var keys = string.Join('|', _keys.Select(Replay.Escape));
        if (keys != _lastKeys || _frames == 0) { _line.Append(" k=").Append(keys); _lastKeys = keys; }

        var analog = string.Join('|', input.AnalogValues.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => Replay.Escape(a.Key) + ":" + Replay.Bits(a.Value)));
        if (analog != _lastAnalog) { _line.Append(" a=").Append(analog); _lastAnalog = analog; }

        if (input.PointerKnown && input.PointerPosition != _lastPointer)
        {
            var p = input.PointerPosition;
            _line.Append(" p=").Append(Replay.Bits(p.X)).Append(',').Append(Replay.Bits(p.Y));
            _lastPointer = p;
        }
        var d = input.PointerDelta;
        if (d != Vector2.Zero) _line.Append(" d=").Append(Replay.Bits(d.X)).Append(',').Append(Replay.Bits(d.Y));
        if (input.Wheel != 0) _line.Append(" w=").Append(Replay.Bits(input.Wheel));
        var typed = input.TypedText;
        if (typed.Length > 0) _line.Append(" t=").Append(Replay.Escape(typed));
        if (_world.Screen.Width != _lastW || _world.Screen.Height != _lastH)
        {
            _lastW = _world.Screen.Width;
            _lastH = _world.Screen.Height;
            _line.Append(" s=").Append(_lastW.ToString(CultureInfo.InvariantCulture)).Append(',').Append(_lastH.ToString(CultureInfo.InvariantCulture));
        }
        // Whether the window has the focus changes what the game does (it pauses), so it is input too.
        if (_world.Screen.Focused != _lastFocused)
        {
            _lastFocused = _world.Screen.Focused;
            _line.Append(" o=").Append(_lastFocused ? '1' : '0');
        }
        try
        {
            _out.WriteLine(_line);
            if (++_frames % 60 == 0) _out.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Stop(ex); }
    }

    /// <summary>Ends the file with its frame count (unless a write failed) and closes it.</summary>
    public void Dispose()
    {
        if (!_ended && Failure == null)
        {
            try
            {
                _out.WriteLine("end " + _frames.ToString(CultureInfo.InvariantCulture));
                _out.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Stop(ex); }
        }
        _ended = true;
        // Closing flushes again; on a full disk that fails too, and nothing more can be done about it.
        try { _out.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Plays a replay back as the only input: each frame sets exactly the keys, values, pointer and screen
/// size the recorded frame had. The runner takes each frame's length from <see cref="NextFrameSeconds"/>.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly Replay _replay;
    private int _next;
    private ReplayFrame? _last;
    private Vector2? _pointer;

    public ReplayInput(Replay replay) => _replay = replay;

    public bool HasMore => _next < _replay.Frames.Count;
    public int FramesPlayed => _next;
    public int FramesTotal => _replay.Frames.Count;
    public float NextFrameSeconds => _replay.Frames[_next].Seconds;

    public void Apply(InputState input, World world)
    {
        if (!HasMore) return;
        var f = _replay.Frames[_next++];
        world.Screen.Width = f.ScreenWidth;
        world.Screen.Height = f.ScreenHeight;
        input.ScreenHeight = f.ScreenHeight;
        world.Screen.Focused = f.Focused;
        if (_last != null)
        {
            foreach (var k in _last.Keys) if (Array.IndexOf(f.Keys, k) < 0) input.SetKey(k, false);
            foreach (var (name, _) in _last.Analog) if (!Array.Exists(f.Analog, a => a.name == name)) input.SetAnalog(name, 0f);
        }
        foreach (var k in f.Keys) input.SetKey(k, true);
        foreach (var (name, value) in f.Analog) input.SetAnalog(name, value);
        // The recorded delta is the whole frame's: a pointer move already counts its part of it.
        var delta = f.PointerDelta;
        if (f.Pointer is { } p && p != _pointer)
        {
            if (_pointer is { } before) delta -= p - before;
            input.SetPointer(p);
            _pointer = p;
        }
        if (delta != Vector2.Zero) input.AddPointerDelta(delta);
        if (f.Wheel != 0) input.AddWheel(f.Wheel);
        if (f.Typed.Length > 0) input.AddTypedText(f.Typed);
        _last = f;
    }
}
