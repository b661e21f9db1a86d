namespace Citywreck.Engine;

/// <summary>
/// On-screen controls answer named axes and buttons here. While a control holds an axis it wins over the
/// devices; otherwise the device axes pass through.
/// </summary>
public sealed class VirtualControls
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private HashSet<string> _buttons = new(StringComparer.Ordinal);
    private HashSet<string> _prevButtons = new(StringComparer.Ordinal);
    // A control pressed during a frame counts from the next frame on, like a key: then every reader
    // sees the press go down in the same frame, whichever runs first.
    private readonly HashSet<string> _nextButtons = new(StringComparer.Ordinal);

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);
    public void ReleaseAxis(string name) => _axes.Remove(name);
    public bool TryGetAxis(string name, out float value) => _axes.TryGetValue(name, out value);

    /// <summary>Holds or lets go of a named button; the change is seen from the next frame on.</summary>
    public void SetButton(string name, bool held)
    {
        if (held) _nextButtons.Add(name); else _nextButtons.Remove(name);
    }

    public bool GetButton(string name) => _buttons.Contains(name);
    public bool GetButtonDown(string name) => _buttons.Contains(name) && !_prevButtons.Contains(name);
    public bool GetButtonUp(string name) => !_buttons.Contains(name) && _prevButtons.Contains(name);

    internal void BeginFrame()
    {
        (_prevButtons, _buttons) = (_buttons, _prevButtons);
        _buttons.Clear();
        foreach (var b in _nextButtons) _buttons.Add(b); // UnionWith would box the enumerator
    }

    internal void Clear()
    {
        _axes.Clear();
        _buttons.Clear();
        _nextButtons.Clear();
    }
}
