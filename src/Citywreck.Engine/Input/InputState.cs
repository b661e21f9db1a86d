using System.Numerics;

namespace Citywreck.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on a touch screen; the position is in pixels from the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);

/// <summary>Feeds the input state once a frame: the window's devices, a test script, a recording.</summary>
public interface IInputSource
{
    void Apply(InputState input, World world);
}

/// <summary>
/// What the player is doing this frame: keys by name, named buttons and axes, the pointer, touches.
/// Sources write the held state; edges (down/up) come from comparing with the last frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Pixels of pointer movement that make one unit of "Mouse X"/"Mouse Y".</summary>
    public const float PointerAxisScale = 0.1f;
    /// <summary>One notch of the wheel is this much of "Mouse ScrollWheel".</summary>
    public const float WheelAxisScale = 0.1f;
    /// <summary>How fast keyboard axes move towards their target, in units a second.</summary>
    public const float AxisSensitivity = 3f;

    private HashSet<string> _held = new(StringComparer.Ordinal);
    private HashSet<string> _prev = new(StringComparer.Ordinal);
    // The keys as the devices gave them, before the bindings (for catching a key to bind).
    private HashSet<string> _rawHeld = new(StringComparer.Ordinal);
    private HashSet<string> _rawPrev = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _analog = new(StringComparer.Ordinal);
    // Each source keeps its own held keys and analog values, so a keyboard that is not touched
    // cannot cancel what a script holds; the frame's state is their union.
    private sealed class Layer
    {
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Analog = new(StringComparer.Ordinal);
    }
    private readonly Dictionary<object, Layer> _layers = new(ReferenceEqualityComparer.Instance);
    private static readonly object DirectWrites = new();
    private Layer _writer;
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private readonly List<IInputSource> _sources = new();
    private List<Touch> _touches = new();
    private Vector2 _pointer;
    private bool _pointerKnown;
    private Vector2 _pointerDelta;
    private float _wheel;
    private readonly System.Text.StringBuilder _typed = new();

    public InputState() => _writer = LayerOf(DirectWrites);

    public VirtualControls Virtual { get; } = new();

    /// <summary>The player's key bindings; without them every key reads as itself.</summary>
    public KeyBindings? Bindings { get; set; }

    /// <summary>Pointer movement is multiplied by this before it becomes "Mouse X" and "Mouse Y".</summary>
    public float PointerSensitivity { get; set; } = 1f;

    /// <summary>Moving the pointer up tilts the view down instead of up.</summary>
    public bool InvertPointerY { get; set; }

    /// <summary>The wheel is multiplied by this before it becomes "Mouse ScrollWheel".</summary>
    public float WheelSensitivity { get; set; } = 1f;

    /// <summary>The platform the input comes from (desktop unless a phone backend or a test says otherwise).</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public void AddSource(IInputSource source) => _sources.Add(source);

    /// <summary>Adds a source that is read before the others (a device under a test script: the script's pointer wins).</summary>
    public void AddSourceFirst(IInputSource source) => _sources.Insert(0, source);
    public IReadOnlyList<IInputSource> Sources => _sources;

    /// <summary>Height of the screen in pixels, for converting pointer positions between top-left and bottom-left.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>When set, the pointer is held in the window centre and hidden (the window backend obeys it).</summary>
    public bool PointerLocked { get; set; }
    public bool PointerVisible { get; set; } = true;

    // ------------------------------------------------------------ written by sources

    public void SetKey(string name, bool held)
    {
        name = InputNames.Normalize(name);
        if (held) _writer.Keys.Add(name); else _writer.Keys.Remove(name);
        if (held) _held.Add(name); else if (!AnyLayerHolds(name)) _held.Remove(name);
    }

    private bool AnyLayerHolds(string key)
    {
        foreach (var l in _layers.Values) if (l.Keys.Contains(key)) return true;
        return false;
    }

    /// <summary>An analog value: a gamepad stick ("gamepad left x") or a named axis driven directly ("Vertical").</summary>
    /// <summary>No device reports less than this off the centre; anything nearer zero (a value from a file) is zero.</summary>
    public const float AnalogFloor = 1e-6f;

    public void SetAnalog(string name, float value)
    {
        // What a script or replay hands in is brought inside what a stick can give: -1..1, never NaN, never a
        // vanishing fraction whose square is zero to the motor that normalises it.
        if (!(MathF.Abs(value) >= AnalogFloor)) value = 0f;
        if (value == 0f) _writer.Analog.Remove(name); else _writer.Analog[name] = Math.Clamp(value, -1f, 1f);
        CombineAnalog(name);
    }

    public void SetPointer(Vector2 topLeftPixels)
    {
        // The first position a source reports is where the pointer already was, not a movement.
        if (_pointerKnown) _pointerDelta += topLeftPixels - _pointer;
        _pointerKnown = true;
        _pointer = topLeftPixels;
    }

    /// <summary>Relative pointer motion (while the pointer is locked the position does not move).</summary>
    public void AddPointerDelta(Vector2 delta) => _pointerDelta += delta;

    public void AddWheel(float notches) => _wheel += notches;

    /// <summary>Characters typed this frame (text fields read them); '\b' stands for one backspace.</summary>
    public void AddTypedText(string text) => _typed.Append(text);

    public void SetTouches(IEnumerable<Touch> touches) => _touches = touches.ToList();

    /// <summary>Releases everything (focus lost, scene restarted by a test).</summary>
    public void ReleaseAll()
    {
        _held.Clear();
        _analog.Clear();
        foreach (var l in _layers.Values) { l.Keys.Clear(); l.Analog.Clear(); }
        _touches.Clear();
        Virtual.Clear();
    }

    // ------------------------------------------------------------ the frame

    internal void BeginFrame(World world, float deltaTime)
    {
        (_prev, _held) = (_held, _prev);
        (_rawPrev, _rawHeld) = (_rawHeld, _rawPrev);
        _rawHeld.Clear();
        _pointerDelta = Vector2.Zero;
        _wheel = 0f;
        _typed.Clear();
        ScreenHeight = world.Screen.Height; // bottom-left points follow the window size
        Virtual.BeginFrame();
        foreach (var s in _sources)
        {
            _writer = LayerOf(s);
            s.Apply(this, world);
        }
        _writer = LayerOf(DirectWrites);
        _held.Clear();
        _analog.Clear();
        var bindings = Bindings;
        foreach (var l in _layers.Values)
        {
            // UnionWith would box the enumerator.
            foreach (var k in l.Keys) _rawHeld.Add(k);
            if (bindings == null) foreach (var k in l.Keys) _held.Add(k);
            else foreach (var k in l.Keys) bindings.Translate(k, _held);
            foreach (var name in l.Analog.Keys) CombineAnalog(name);
        }
        UpdateSmoothing(deltaTime);
    }

    private void UpdateSmoothing(float dt)
    {
        foreach (var axis in InputNames.KeyAxes)
        {
            var target = KeyAxis(axis);
            _smoothed.TryGetValue(axis.Name, out var cur);
            if (target != 0f && MathF.Sign(target) != MathF.Sign(cur) && cur != 0f) cur = 0f; // snap on reversal
            var step = AxisSensitivity * dt;
            cur = target > cur ? MathF.Min(cur + step, target) : MathF.Max(cur - step, target);
            _smoothed[axis.Name] = cur;
        }
    }

    private float KeyAxis(InputNames.AxisDef axis)
    {
        float v = 0f;
        foreach (var k in axis.Positive) if (_held.Contains(k)) { v += 1f; break; }
        foreach (var k in axis.Negative) if (_held.Contains(k)) { v -= 1f; break; }
        return v;
    }

    // ------------------------------------------------------------ read by the game

    public bool GetKey(string name) => _held.Contains(InputNames.Normalize(name));
    public bool GetKeyDown(string name) { var n = InputNames.Normalize(name); return _held.Contains(n) && !_prev.Contains(n); }
    public bool GetKeyUp(string name) { var n = InputNames.Normalize(name); return !_held.Contains(n) && _prev.Contains(n); }

    /// <summary>A key or pad button as the device named it that went down this frame, before any binding.</summary>
    public string? PhysicalKeyDown()
    {
        foreach (var k in _rawHeld) if (!_rawPrev.Contains(k)) return k;
        return null;
    }

    /// <summary>True on any key or button that went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in _held) if (!_prev.Contains(k)) return true;
            return false;
        }
    }

    public bool GetMouseButton(int button) => _held.Contains(InputNames.MouseButton(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(InputNames.MouseButton(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(InputNames.MouseButton(button));

    public bool GetButton(string name)
    {
        if (Virtual.GetButton(name)) return true;
        if (InputNames.TryAxis(name, out var axis)) return KeyAxis(axis) != 0f || AnyHeld(axis.Positive) || AnyHeld(axis.Negative);
        return AnyHeld(InputNames.ButtonKeys(name));
    }

    public bool GetButtonDown(string name)
    {
        if (Virtual.GetButtonDown(name)) return true;
        if (InputNames.TryAxis(name, out var axis))
            return AnyWentDown(axis.Positive) || AnyWentDown(axis.Negative);
        var keys = InputNames.ButtonKeys(name);
        return AnyWentDown(keys) && !AnyIn(keys, _prev);
    }

    public bool GetButtonUp(string name)
    {
        if (Virtual.GetButtonUp(name)) return true;
        if (InputNames.TryAxis(name, out var axis))
            return AnyWentUp(axis.Positive) || AnyWentUp(axis.Negative);
        var keys = InputNames.ButtonKeys(name);
        return AnyWentUp(keys) && !AnyIn(keys, _held);
    }

    private bool AnyHeld(string[] keys) => AnyIn(keys, _held);

    private static bool AnyIn(string[] keys, HashSet<string> set) { foreach (var k in keys) if (set.Contains(k)) return true; return false; }

    private bool AnyWentDown(string[] keys) { foreach (var k in keys) if (_held.Contains(k) && !_prev.Contains(k)) return true; return false; }

    private bool AnyWentUp(string[] keys) { foreach (var k in keys) if (!_held.Contains(k) && _prev.Contains(k)) return true; return false; }

    /// <summary>A named axis, smoothed for keys (like a stick), direct for sticks and on-screen controls.</summary>
    public float GetAxis(string name) => ReadAxis(name, smoothed: true);

    /// <summary>A named axis with no smoothing: −1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name) => ReadAxis(name, smoothed: false);

    private float ReadAxis(string name, bool smoothed)
    {
        if (Virtual.TryGetAxis(name, out var v)) return v;
        switch (name)
        {
            case "Mouse X":
                return (_pointerDelta.X * PointerAxisScale + Analog("gamepad right x")) * PointerSensitivity;
            case "Mouse Y":
                var y = (-_pointerDelta.Y * PointerAxisScale + Analog("gamepad right y")) * PointerSensitivity;
                return InvertPointerY ? -y : y;
            case "Mouse ScrollWheel":
                return _wheel * WheelAxisScale * WheelSensitivity;
        }
        if (!InputNames.TryAxis(name, out var axis)) return Analog(name);
        float keys = smoothed ? _smoothed.GetValueOrDefault(name) : KeyAxis(axis);
        float stick = Analog(name);
        if (axis.Stick != null) stick = MathF.Abs(stick) >= MathF.Abs(Analog(axis.Stick)) ? stick : Analog(axis.Stick);
        if (!smoothed && stick != 0f && keys == 0f) return stick;
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    private Layer LayerOf(object source)
    {
        if (!_layers.TryGetValue(source, out var l)) _layers[source] = l = new Layer();
        return l;
    }

    /// <summary>The value of an analog input is the strongest any source gives it.</summary>
    private void CombineAnalog(string name)
    {
        float best = 0f;
        foreach (var l in _layers.Values)
            if (l.Analog.TryGetValue(name, out var v) && MathF.Abs(v) > MathF.Abs(best)) best = v;
        if (best == 0f) _analog.Remove(name); else _analog[name] = best;
    }

    private float Analog(string name) => _analog.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Pointer position in pixels from the top left (the immediate-mode interface's space).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>Pointer position in pixels from the bottom left (screen pictures, touches, world-to-screen).</summary>
    public Vector2 PointerPositionBottomLeft => new(_pointer.X, ScreenHeight - _pointer.Y);

    public Vector2 PointerDelta => _pointerDelta;

    /// <summary>Whether any source has reported where the pointer is (a recording leaves it out until then).</summary>
    public bool PointerKnown => _pointerKnown;

    /// <summary>Every key held this frame, under the engine's names (recordings read it).</summary>
    public IReadOnlyCollection<string> HeldKeys => _held;

    /// <summary>Every analog value given this frame, combined over the sources (recordings read it).</summary>
    public IReadOnlyDictionary<string, float> AnalogValues => _analog;

    /// <summary>What was typed this frame, in order ('\b' = backspace).</summary>
    public string TypedText => _typed.ToString();
    public float Wheel => _wheel;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
}
