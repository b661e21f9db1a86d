/*
 * Maps button and axis names to the key names that drive them, and brings key names to one
 * spelling. InputState normalizes names as keys are written or queried, then looks for the keys
 * listed here in its sets of held keys. Those lookups are ordinal, so names in the tables must
 * already be in the form Normalize returns.
 */
namespace Citywreck.Engine;

/// <summary>The names the game uses for keys, buttons and axes, and which keys make each.</summary>
public static class InputNames
{
    public sealed record AxisDef(string Name, string[] Positive, string[] Negative, string? Stick);

    /// <summary>
    /// Opposite keys cancel when InputState sums them: d alone gives 1, d with a gives 0, and d
    /// with right still gives 1.
    /// </summary>
    public static readonly AxisDef[] KeyAxes =
    {
        new("Horizontal", new[] { "d", "right" }, new[] { "a", "left" }, "gamepad left x"),
        new("Vertical", new[] { "w", "up" }, new[] { "s", "down" }, "gamepad left y"),
    };

    private static readonly Dictionary<string, string[]> Buttons = new(StringComparer.Ordinal)
    {
        ["Fire1"] = new[] { "mouse 0", "left ctrl", "gamepad a" },
        ["Fire2"] = new[] { "mouse 1", "left alt", "gamepad b" },
        ["Fire3"] = new[] { "mouse 2", "gamepad x" },
        ["Jump"] = new[] { "space", "gamepad y" },
        ["Submit"] = new[] { "return", "gamepad start" },
        ["Cancel"] = new[] { "escape", "gamepad back" },
    };

    public static IEnumerable<string> ButtonNames => Buttons.Keys;

    /// <summary>
    /// An unknown button gives an empty array, so no key can hold it down; a known one gives the
    /// table's own array, so writing to it would change the button for every caller.
    /// </summary>
    public static string[] ButtonKeys(string button) =>
        Buttons.TryGetValue(button, out var keys) ? keys : Array.Empty<string>();

    public static bool IsButton(string name) => Buttons.ContainsKey(name);

    /// <summary>
    /// On false the axis is null despite its type, so check the result before using it.
    /// </summary>
    public static bool TryAxis(string name, out AxisDef axis)
    {
        foreach (var a in KeyAxes)
            if (a.Name == name) { axis = a; return true; }
        axis = null!;
        return false;
    }

    /// <summary>
    /// The pointer and wheel axes have no key lists, so TryAxis fails for them and they are matched
    /// by name.
    /// </summary>
    public static bool IsAxis(string name) =>
        TryAxis(name, out _) || name is "Mouse X" or "Mouse Y" or "Mouse ScrollWheel";

    public static string MouseButton(int button) => button switch { 0 => "mouse 0", 1 => "mouse 1", 2 => "mouse 2", _ => $"mouse {button}" };

    /// <summary>Key names are lower case ("left shift", "e", "return"); a few common spellings are accepted.</summary>
    public static string Normalize(string name)
    {
        // Case and outer spaces go first, so " LeftShift " becomes "leftshift" and then "left
        // shift".
        var n = name.Trim().ToLowerInvariant();
        return n switch
        {
            "enter" => "return",
            "esc" => "escape",
            "leftshift" or "lshift" => "left shift",
            "rightshift" or "rshift" => "right shift",
            "leftctrl" or "lctrl" or "left control" => "left ctrl",
            "leftalt" or "lalt" => "left alt",
            _ => n,
        };
    }

    /// <summary>Every key name the window backend knows, for validating scripts.</summary>
    public static readonly HashSet<string> KnownKeys = BuildKnownKeys();

    private static HashSet<string> BuildKnownKeys()
    {
        var s = new HashSet<string>(StringComparer.Ordinal);
        for (char c = 'a'; c <= 'z'; c++) s.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) s.Add(c.ToString());
        for (int i = 1; i <= 12; i++) s.Add($"f{i}");
        foreach (var k in new[] { "space", "return", "escape", "tab", "backspace", "delete", "insert", "home", "end",
                     "page up", "page down", "left shift", "right shift", "left ctrl", "right ctrl", "left alt", "right alt",
                     "up", "down", "left", "right", "mouse 0", "mouse 1", "mouse 2", "-", "=", ",", ".", "/", ";", "'",
                     "[", "]", "\\", "`", "gamepad a", "gamepad b", "gamepad x", "gamepad y", "gamepad start", "gamepad back" })
            s.Add(k);
        return s;
    }
}
