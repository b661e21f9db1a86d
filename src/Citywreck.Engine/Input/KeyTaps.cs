namespace Citywreck.Engine;

/// <summary>
/// Turns a device's polled key state and its queue of presses into what each frame reports. A key
/// pressed and let go between two polls is down for one frame. A key that was already reported down
/// and is pressed again within one frame is reported up for this frame and down the next, so the new
/// press still makes its own "went down".
/// </summary>
public sealed class KeyTaps
{
    private HashSet<string> _shown = new(StringComparer.Ordinal);
    private HashSet<string> _before = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);
    private HashSet<string> _waiting = new(StringComparer.Ordinal);
    private HashSet<string> _waitingNext = new(StringComparer.Ordinal);

    /// <summary>The key is down at this frame's poll.</summary>
    public void Held(string name) => _held.Add(name);

    /// <summary>The device queued a press of the key since the last frame.</summary>
    public void Pressed(string name) => _pressed.Add(name);

    /// <summary>Settles this frame from what was fed since the last call; then <see cref="IsDown"/> answers.</summary>
    public void EndFrame()
    {
        (_before, _shown) = (_shown, _before);
        _shown.Clear();
        _waitingNext.Clear();
        foreach (var k in _held) _shown.Add(k);
        foreach (var k in _waiting) _shown.Add(k);
        foreach (var k in _pressed)
        {
            if (_waiting.Contains(k)) continue; // already reported as a fresh press this frame
            if (_before.Contains(k))
            {
                // Down last frame and pressed again: one frame up first, or the press has no edge.
                _shown.Remove(k);
                _waitingNext.Add(k);
            }
            else _shown.Add(k);
        }
        (_waiting, _waitingNext) = (_waitingNext, _waiting);
        _held.Clear();
        _pressed.Clear();
    }

    public bool IsDown(string name) => _shown.Contains(name);
}
