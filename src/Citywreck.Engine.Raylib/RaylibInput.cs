using System.Numerics;
using Raylib_cs;

namespace Citywreck.Engine.Raylib;

/// <summary>Keyboard, mouse and the first gamepad into the engine's input state, under the engine's key names.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (string name, KeyboardKey key)[] Keys = BuildKeys();
    private static readonly (string name, GamepadButton button)[] PadButtons =
    {
        ("gamepad a", GamepadButton.RightFaceDown), ("gamepad b", GamepadButton.RightFaceRight),
        ("gamepad x", GamepadButton.RightFaceLeft), ("gamepad y", GamepadButton.RightFaceUp),
        ("gamepad start", GamepadButton.MiddleRight), ("gamepad back", GamepadButton.MiddleLeft),
    };
    private static readonly Dictionary<KeyboardKey, string> NameOfKey = Keys.ToDictionary(k => k.key, k => k.name);

    private static readonly (string, MouseButton)[] MouseButtons =
        { ("mouse 0", MouseButton.Left), ("mouse 1", MouseButton.Right), ("mouse 2", MouseButton.Middle) };
    private bool _justLocked;
    private bool _locked;
    private bool _hidden;
    private readonly KeyTaps _keyTaps = new();
    private readonly System.Text.StringBuilder _typed = new();
    // Fingers of the last frame by id (bottom-left pixels), to tell began, moved and ended apart.
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly Dictionary<int, Vector2> _fingersNow = new();
    private readonly Dictionary<int, int> _taps = new();
    private readonly List<Touch> _touches = new();

    /// <summary>Characters typed during the last frame, in order (the engine's input state has no slot for them yet).</summary>
    public string TypedText => _typed.ToString();

    private static (string, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(string, KeyboardKey)>();
        for (char c = 'a'; c <= 'z'; c++) list.Add((c.ToString(), KeyboardKey.A + (c - 'a')));
        for (char c = '0'; c <= '9'; c++) list.Add((c.ToString(), KeyboardKey.Zero + (c - '0')));
        for (int i = 1; i <= 12; i++) list.Add(($"f{i}", KeyboardKey.F1 + (i - 1)));
        list.AddRange(new (string, KeyboardKey)[]
        {
            ("space", KeyboardKey.Space), ("return", KeyboardKey.Enter), ("escape", KeyboardKey.Escape), ("tab", KeyboardKey.Tab),
            ("backspace", KeyboardKey.Backspace), ("delete", KeyboardKey.Delete), ("insert", KeyboardKey.Insert),
            ("home", KeyboardKey.Home), ("end", KeyboardKey.End), ("page up", KeyboardKey.PageUp), ("page down", KeyboardKey.PageDown),
            ("left shift", KeyboardKey.LeftShift), ("right shift", KeyboardKey.RightShift),
            ("left ctrl", KeyboardKey.LeftControl), ("right ctrl", KeyboardKey.RightControl),
            ("left alt", KeyboardKey.LeftAlt), ("right alt", KeyboardKey.RightAlt),
            ("up", KeyboardKey.Up), ("down", KeyboardKey.Down), ("left", KeyboardKey.Left), ("right", KeyboardKey.Right),
            ("-", KeyboardKey.Minus), ("=", KeyboardKey.Equal), (",", KeyboardKey.Comma), (".", KeyboardKey.Period),
            ("/", KeyboardKey.Slash), (";", KeyboardKey.Semicolon), ("'", KeyboardKey.Apostrophe),
            ("[", KeyboardKey.LeftBracket), ("]", KeyboardKey.RightBracket), ("\\", KeyboardKey.Backslash), ("`", KeyboardKey.Grave),
        });
        return list.ToArray();
    }

    public void Apply(InputState input, World world)
    {
        // Key state is polled once a frame; the press queue still holds a key tapped between two polls.
        foreach (var (name, key) in Keys) if (Raylib_cs.Raylib.IsKeyDown(key)) _keyTaps.Held(name);
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
            if (NameOfKey.TryGetValue((KeyboardKey)k, out var n)) _keyTaps.Pressed(n);
        // The library keeps no queue of mouse clicks: a click shorter than a frame leaves no trace to read.
        foreach (var (name, button) in MouseButtons) if (Raylib_cs.Raylib.IsMouseButtonDown(button)) _keyTaps.Held(name);
        _keyTaps.EndFrame();
        foreach (var (name, _) in Keys) input.SetKey(name, _keyTaps.IsDown(name));
        foreach (var (name, _) in MouseButtons) input.SetKey(name, _keyTaps.IsDown(name));
        _typed.Clear();
        for (int ch = Raylib_cs.Raylib.GetCharPressed(); ch != 0; ch = Raylib_cs.Raylib.GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(ch));
        // Printable characters only: Enter, Escape and Backspace come through as keys.
        if (_typed.Length > 0) input.AddTypedText(_typed.ToString());

        // Locking the pointer jumps it to the window centre: that jump is not a player's movement.
        if (_locked && !_justLocked) input.AddPointerDelta(Raylib_cs.Raylib.GetMouseDelta());
        // Before the pointer enters the window its position is a meaningless (0, 0).
        else if (!_locked && Raylib_cs.Raylib.IsCursorOnScreen()) input.SetPointer(Raylib_cs.Raylib.GetMousePosition());
        _justLocked = false;
        input.AddWheel(Raylib_cs.Raylib.GetMouseWheelMove());

        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            input.SetAnalog("gamepad left x", Dead(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
            input.SetAnalog("gamepad left y", -Dead(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            input.SetAnalog("gamepad right x", Dead(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX)));
            input.SetAnalog("gamepad right y", -Dead(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            foreach (var (name, b) in PadButtons) input.SetKey(name, Raylib_cs.Raylib.IsGamepadButtonDown(0, b));
        }

        ReadTouches(input);
        ObeyPointer(input);
    }

    /// <summary>
    /// Fingers on a touch screen, bottom-left pixels, with their phase: a finger seen for the first time
    /// began, one that is gone ended (reported once). The desktop window also reports the held mouse as
    /// a touch at the pointer; that one is left out, since the mouse already is the first finger there.
    /// </summary>
    private void ReadTouches(InputState input)
    {
        _touches.Clear();
        _fingersNow.Clear();
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        int height = Raylib_cs.Raylib.GetScreenHeight();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        bool mouseDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        for (int i = 0; i < count; i++)
        {
            var p = Raylib_cs.Raylib.GetTouchPosition(i);
            if (input.Platform == RuntimePlatform.Desktop && mouseDown && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            int id = Raylib_cs.Raylib.GetTouchPointId(i);
            var at = new Vector2(p.X, height - p.Y);
            _fingersNow[id] = at;
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (_fingers.TryGetValue(id, out var before))
            {
                delta = at - before;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                phase = TouchPhase.Began;
                _taps[id] = _taps.TryGetValue(id, out var t) ? t + 1 : 1;
            }
            _touches.Add(new Touch(id, at, delta, phase, _taps.GetValueOrDefault(id, 1)));
        }
        foreach (var (id, at) in _fingers)
            if (!_fingersNow.ContainsKey(id)) _touches.Add(new Touch(id, at, Vector2.Zero, TouchPhase.Ended, _taps.GetValueOrDefault(id, 1)));
        if (_fingersNow.Count == 0) _taps.Clear();
        _fingers.Clear();
        foreach (var (id, at) in _fingersNow) _fingers[id] = at;
        if (_touches.Count > 0 || input.TouchCount > 0) input.SetTouches(_touches);
    }

    private static float Dead(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    /// <summary>Follows the game's wish for a locked or hidden pointer.</summary>
    private void ObeyPointer(InputState input)
    {
        if (input.PointerLocked != _locked)
        {
            _locked = input.PointerLocked;
            if (_locked) Raylib_cs.Raylib.DisableCursor(); else Raylib_cs.Raylib.EnableCursor();
            _justLocked = _locked;
            _hidden = _locked;
        }
        bool hide = !input.PointerVisible || _locked;
        if (hide != _hidden)
        {
            _hidden = hide;
            if (hide) Raylib_cs.Raylib.HideCursor(); else Raylib_cs.Raylib.ShowCursor();
        }
    }

}
