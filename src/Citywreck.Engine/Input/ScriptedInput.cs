using System.Globalization;
using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// Input driven by code or by a script file: hold, release, press (held for one frame) and click.
/// Actions can be queued for a moment of unscaled frame time (the sum of the frames' lengths since this
/// source first ran), so a script can pause the game and still resume it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public enum ActionKind { Hold, Release, Press, Click }

    public sealed record ScriptAction(float Time, ActionKind Kind, string Name, float Value, Vector2 Point, int Line);

    private readonly List<ScriptAction> _queue = new();
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<string> _releaseNextFrame = new();
    private readonly List<string> _pressNextFrame = new();
    private Vector2? _pointer;
    private string _typeNextFrame = "";
    private double _clock;

    public void Hold(string name, float value = 1f) => Do(new ScriptAction(0, ActionKind.Hold, name, value, default, 0));
    public void Release(string name) => Do(new ScriptAction(0, ActionKind.Release, name, 0, default, 0));
    public void Press(string name) => Do(new ScriptAction(0, ActionKind.Press, name, 1, default, 0));
    public void Click(float x, float y) => Do(new ScriptAction(0, ActionKind.Click, "", 0, new Vector2(x, y), 0));

    /// <summary>Types text in the next frame (as a keyboard would); '\b' is a backspace.</summary>
    public void Type(string text) => _typeNextFrame += text;

    /// <summary>Moves the pointer (pixels from the top left) without pressing.</summary>
    public void MovePointer(float x, float y) => _pointer = new Vector2(x, y);

    /// <summary>Seconds of unscaled frame time this source has seen; queued actions fire by this clock.</summary>
    public double Clock => _clock;

    /// <summary>Queues actions that fire once the unscaled clock reaches their moment.</summary>
    public void Enqueue(IEnumerable<ScriptAction> actions)
    {
        _queue.AddRange(actions);
        _queue.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
    }

    public int Pending => _queue.Count;

    /// <summary>The key a script name stands for: a button's first key, an action's bound key ("@Power right"), or the key.</summary>
    private KeyBindings? _bindings;

    private string KeyFor(string name)
    {
        if (name.StartsWith('@'))
        {
            var key = _bindings?.KeyOf(name[1..].Trim()) ?? "";
            return key.Length > 0 ? key : name;
        }
        return InputNames.IsButton(name) ? InputNames.ButtonKeys(name)[0] : InputNames.Normalize(name);
    }

    private void Do(ScriptAction a)
    {
        switch (a.Kind)
        {
            case ActionKind.Hold:
                if (InputNames.IsAxis(a.Name)) _axes[a.Name] = a.Value;
                else _held.Add(KeyFor(a.Name));
                break;
            case ActionKind.Release:
                if (InputNames.IsAxis(a.Name)) _axes.Remove(a.Name);
                else
                {
                    var key = KeyFor(a.Name);
                    _held.Remove(key);
                    _releaseNextFrame.Add(key); // the input state keeps keys held until a source lets go
                }
                break;
            case ActionKind.Press:
                _pressNextFrame.Add(KeyFor(a.Name));
                break;
            case ActionKind.Click:
                _pointer = a.Point;
                _pressNextFrame.Add("mouse 0");
                break;
        }
    }

    private static readonly string[] Axes = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" };

    public void Apply(InputState input, World world)
    {
        _bindings = input.Bindings;
        _clock += world.Time.UnscaledDeltaTime;
        var now = (float)_clock;
        while (_queue.Count > 0 && _queue[0].Time <= now + 1e-6f)
        {
            Do(_queue[0]);
            _queue.RemoveAt(0);
        }
        foreach (var k in _releaseNextFrame) if (!_held.Contains(k)) input.SetKey(k, false);
        _releaseNextFrame.Clear();
        if (_pointer is { } p) input.SetPointer(p);
        foreach (var k in _held) input.SetKey(k, true);
        foreach (var k in _pressNextFrame)
        {
            input.SetKey(k, true);
            _releaseNextFrame.Add(k);
        }
        _pressNextFrame.Clear();
        if (_typeNextFrame.Length > 0)
        {
            input.AddTypedText(_typeNextFrame);
            _typeNextFrame = "";
        }
        foreach (var axis in Axes)
        {
            _axes.TryGetValue(axis, out var v);
            switch (axis)
            {
                case "Mouse X": if (v != 0) input.AddPointerDelta(new Vector2(v / InputState.PointerAxisScale, 0)); break;
                case "Mouse Y": if (v != 0) input.AddPointerDelta(new Vector2(0, -v / InputState.PointerAxisScale)); break;
                case "Mouse ScrollWheel": if (v != 0) input.AddWheel(v / InputState.WheelAxisScale); break;
                default: input.SetAnalog(axis, v); break;
            }
        }
    }

    /// <summary>The biggest script read (a long generated play-through is a few hundred KB); past it the file is refused unread.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Reads a script file, never more than <see cref="MaxFileBytes"/> of it.</summary>
    public static List<ScriptAction> Load(string path) => Parse(LimitedFile.ReadText(path, MaxFileBytes));

    /// <summary>
    /// Reads a script: one action a line, "&lt;t&gt; hold &lt;name&gt;[=&lt;value&gt;]", "&lt;t&gt; release &lt;name&gt;",
    /// "&lt;t&gt; press &lt;name&gt;", "&lt;t&gt; click &lt;x&gt; &lt;y&gt;"; '#' starts a comment.
    /// </summary>
    public static List<ScriptAction> Parse(string text)
    {
        var result = new List<ScriptAction>();
        // Windows, Unix and old Mac line ends all end a line.
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            FormatException Bad(string why) => new($"input script line {lineNo}: {why}: '{Echo(lines[i].Trim())}'");
            if (parts.Length < 2) throw Bad("expected '<time> <action> ...'");
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !float.IsFinite(t))
                throw Bad("the time must be a number of seconds, 0 or more");
            var verb = parts[1].ToLowerInvariant();
            var rest = string.Join(' ', parts.Skip(2));
            switch (verb)
            {
                case "hold":
                case "release":
                case "press":
                {
                    if (rest.Length == 0) throw Bad($"'{Echo(verb)}' needs a key, button or axis name");
                    var name = rest;
                    float value = 1f;
                    var eq = rest.IndexOf('=');
                    if (eq >= 0)
                    {
                        if (verb != "hold") throw Bad("only 'hold' takes a value");
                        name = rest[..eq].Trim();
                        if (!float.TryParse(rest[(eq + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
                            throw Bad("the value after '=' must be a number");
                        if (!InputNames.IsAxis(name)) throw Bad($"'{Echo(name)}' is not an axis, so it takes no value");
                    }
                    else if (InputNames.IsAxis(name) && verb != "release")
                        throw Bad($"the axis '{name}' needs a value, like {name}=1");
                    if (!InputNames.IsAxis(name) && !InputNames.IsButton(name) && !name.StartsWith('@') && !InputNames.KnownKeys.Contains(InputNames.Normalize(name)))
                        throw Bad($"'{Echo(name)}' is not a key, button or axis");
                    var kind = verb switch { "hold" => ActionKind.Hold, "release" => ActionKind.Release, _ => ActionKind.Press };
                    result.Add(new ScriptAction(t, kind, name, value, default, lineNo));
                    break;
                }
                case "click":
                {
                    if (parts.Length != 4
                        || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                        || !float.IsFinite(x) || !float.IsFinite(y))
                        throw Bad("'click' needs two pixel numbers: click <x> <y>");
                    result.Add(new ScriptAction(t, ActionKind.Click, "", 0, new Vector2(x, y), lineNo));
                    break;
                }
                default:
                    throw Bad($"unknown action '{Echo(parts[1])}' (hold, release, press or click)");
            }
        }
        return result;
    }

    /// <summary>A script line as it may appear in a one-line error: control bytes escaped, at most 80 characters.</summary>
    public static string Echo(string line)
    {
        const int max = 80;
        var sb = new System.Text.StringBuilder(line.Length);
        foreach (var ch in line)
        {
            if (!char.IsControl(ch)) sb.Append(ch);
            else sb.Append(ch switch { '\t' => "\\t", '\r' => "\\r", '\n' => "\\n", _ => $"\\x{(int)ch:x2}" });
            if (sb.Length > max) break;
        }
        return sb.Length <= max ? sb.ToString() : sb.ToString(0, max - 3) + "...";
    }
}
