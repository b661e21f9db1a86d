namespace Citywreck.Engine;

/// <summary>
/// Which physical key plays each rebindable action. The game reads keys by their default names
/// ("z" for the right power attack); when the player binds that action to another key, the other key
/// now reads as "z" and the old one reads as nothing, so every scene, panel shortcut and script that
/// asks for "z" follows the binding without knowing it exists.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>One rebindable action: its name as the player sees it and the key the game asks for.</summary>
    public sealed record Action(string Name, string DefaultKey);

    private readonly Action[] _actions;
    private readonly Dictionary<string, string> _bound = new(StringComparer.Ordinal);        // action name → physical key
    private readonly Dictionary<string, string[]> _translate = new(StringComparer.Ordinal);  // physical → logical keys
    private readonly HashSet<string> _movedAway = new(StringComparer.Ordinal);              // defaults now bound elsewhere
    private readonly Dictionary<string, string> _logicalToPhysical = new(StringComparer.Ordinal);

    /// <summary>Keys that always keep their own meaning (menus need them) and cannot be taken.</summary>
    public static readonly HashSet<string> Reserved = new(StringComparer.Ordinal)
    {
        "escape", "return", "backspace", "tab", "f11", "mouse 0", "mouse 1", "mouse 2",
    };

    public KeyBindings(IEnumerable<Action> actions)
    {
        _actions = actions.ToArray();
        foreach (var a in _actions) _bound[a.Name] = InputNames.Normalize(a.DefaultKey);
        Rebuild();
    }

    public IReadOnlyList<Action> Actions => _actions;

    /// <summary>Goes up with every change, so a picture of the keys knows when to be made again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after any change, so labels and stored options can follow.</summary>
    public event System.Action? Changed;

    public string KeyOf(string action) => _bound.TryGetValue(action, out var k) ? k : "";

    /// <summary>The physical key that now reads as <paramref name="logicalKey"/> (itself when no action uses it).</summary>
    public string PhysicalFor(string logicalKey)
    {
        var n = InputNames.Normalize(logicalKey);
        return _logicalToPhysical.TryGetValue(n, out var p) ? p : n;
    }

    /// <summary>
    /// Binds an action to a key. Refused (with the reason) when the key is reserved or already plays
    /// another action; binding an action to its current key changes nothing.
    /// </summary>
    public bool TryBind(string action, string key, out string refusal)
    {
        refusal = "";
        if (!_bound.ContainsKey(action))
        {
            refusal = $"No action named {action}";
            return false;
        }
        var k = InputNames.Normalize(key);
        if (!InputNames.KnownKeys.Contains(k))
        {
            refusal = "That is not a key the game can read";
            return false;
        }
        if (Reserved.Contains(k))
        {
            refusal = $"{WidgetKeyLabel(k)} is kept for the menus";
            return false;
        }
        foreach (var (other, bound) in _bound)
        {
            if (other == action || bound != k) continue;
            refusal = $"{WidgetKeyLabel(k)} is already used for {other}";
            return false;
        }
        if (_bound[action] == k) return true;
        _bound[action] = k;
        // The stored keys are written again from what is bound now: none of them is refused any more.
        _refused.Clear();
        Rebuild();
        Changed?.Invoke();
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var a in _actions) _bound[a.Name] = InputNames.Normalize(a.DefaultKey);
        _refused.Clear();
        Rebuild();
        Changed?.Invoke();
    }

    /// <summary>Action name → key, for storing.</summary>
    public Dictionary<string, string> Snapshot() => new(_bound, StringComparer.Ordinal);

    /// <summary>
    /// Applies stored bindings. Unknown actions are skipped; a stored key the game cannot read, a reserved
    /// one or one another action already plays is refused, the action keeps its default key and is
    /// listed in <see cref="Refused"/> so the Options screen can say so.
    /// </summary>
    public void Load(IReadOnlyDictionary<string, string>? stored)
    {
        _refused.Clear();
        foreach (var a in _actions) _bound[a.Name] = InputNames.Normalize(a.DefaultKey);
        if (stored != null)
            foreach (var (action, key) in stored)
                if (_bound.ContainsKey(action) && !TryBindQuietly(action, key ?? "")) _refused.Add(action);
        Rebuild();
    }

    private readonly List<string> _refused = new();

    /// <summary>Actions whose stored key was refused by the last <see cref="Load"/> (they play their default key).</summary>
    public IReadOnlyList<string> Refused => _refused;

    private bool TryBindQuietly(string action, string key)
    {
        var k = InputNames.Normalize(key);
        if (!InputNames.KnownKeys.Contains(k) || Reserved.Contains(k)) return false;
        foreach (var (other, bound) in _bound) if (other != action && bound == k) return false;
        _bound[action] = k;
        return true;
    }

    private void Rebuild()
    {
        Version++;
        _translate.Clear();
        _movedAway.Clear();
        _logicalToPhysical.Clear();
        var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var a in _actions)
        {
            var logical = InputNames.Normalize(a.DefaultKey);
            var physical = _bound[a.Name];
            if (!lists.TryGetValue(physical, out var l)) lists[physical] = l = new List<string>();
            l.Add(logical);
            _logicalToPhysical[logical] = physical;
            if (physical != logical) _movedAway.Add(logical);
        }
        foreach (var (physical, logical) in lists) _translate[physical] = logical.ToArray();
    }

    /// <summary>Adds what a held physical key reads as to <paramref name="held"/>.</summary>
    internal void Translate(string physical, HashSet<string> held)
    {
        if (_translate.TryGetValue(physical, out var logical))
        {
            foreach (var l in logical) held.Add(l);
            return;
        }
        if (!_movedAway.Contains(physical)) held.Add(physical);
    }

    private static string WidgetKeyLabel(string key) => WidgetSystem.KeyLabel(key);
}
