using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// Runs the canvases of a world: early in the frame it hands the pointer and keys to the widgets
/// (enter/exit/click, button presses and shortcut keys, slider drags, typing), and in the GUI pass it
/// draws the screen pictures and then every enabled canvas, lowest <see cref="Canvas.Order"/> first.
/// Registers itself when the first canvas or screen picture is enabled.
/// </summary>
public sealed class WidgetSystem : IEngineSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<ScreenPicture> _pictures = new();
    private readonly List<Widget> _hovered = new();
    // Buffers reused every frame, so walking the canvases makes no garbage.
    private readonly List<Canvas> _orderedCanvases = new();
    private readonly List<Widget> _drawOrder = new();
    private readonly List<Widget> _chain = new();
    private readonly List<Widget> _canvasWidgets = new();
    private readonly List<ScreenPicture> _shownPictures = new();
    private readonly Dictionary<Widget, string> _suffixes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, string> _keyLabels = new(StringComparer.Ordinal);
    private ButtonWidget? _pressedButton;
    private SliderWidget? _dragSlider;
    private Widget? _clickTarget;
    private TextInputWidget? _focused;
    private Widget? _navFocus;
    private readonly List<Widget> _navCandidates = new();
    private Vector2 _lastStick;

    private readonly ScreenSpace _space;

    private WidgetSystem(World world)
    {
        _world = world;
        _space = ScreenSpace.Of(world);
    }

    public static WidgetSystem Of(World world)
    {
        var s = world.GetSystem<WidgetSystem>();
        if (s == null)
        {
            s = new WidgetSystem(world);
            world.AddSystem(s);
        }
        return s;
    }

    /// <summary>Before the immediate-mode interface, so its windows draw over the canvases.</summary>
    public int Order => 90;

    /// <summary>The widgets under the pointer now: the topmost hit and the widgets it sits in.</summary>
    public IReadOnlyList<Widget> Hovered => _hovered;

    /// <summary>While set (a key is being caught for a binding), no button's key presses it.</summary>
    public bool BlockShortcuts { get; set; }

    /// <summary>The button or slider the arrow keys or the pad moved to, if any.</summary>
    public Widget? NavigationFocus => _navFocus;

    /// <summary>The text field that has the keyboard, if any.</summary>
    public TextInputWidget? Focused => _focused;

    internal void Add(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void Add(ScreenPicture p) { if (!_pictures.Contains(p)) _pictures.Add(p); }
    internal void Remove(ScreenPicture p) => _pictures.Remove(p);

    /// <summary>Gives the keyboard to a text field (null takes it away and ends the edit).</summary>
    public void Focus(TextInputWidget? field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = field;
        if (old != null && old.IsAlive) old.EndEdit();
        if (field == null) return;
        field.Focused = true;
        _focusedFrame = _world.Time.FrameCount;
    }

    // The key that opened a page and focused its field (a button's shortcut) is not also typed into it.
    private int _focusedFrame = -1;

    // ------------------------------------------------------------ walking the canvases

    private List<Canvas> OrderedCanvases()
    {
        var list = _orderedCanvases;
        list.Clear();
        foreach (var c in _canvases) if (c.IsActiveAndEnabled) list.Add(c);
        // Stable (insertion sort): equal orders keep the order they were enabled in.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > c.Order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
        return list;
    }

    /// <summary>Every active widget of every canvas, in drawing order (later ones are on top).</summary>
    public List<Widget> WidgetsInDrawOrder()
    {
        var result = new List<Widget>();
        FillDrawOrder(result);
        return result;
    }

    private void FillDrawOrder(List<Widget> into)
    {
        into.Clear();
        foreach (var canvas in OrderedCanvases()) Collect(canvas.SceneObject, canvas.SceneObject, into);
    }

    private static void Collect(SceneObject obj, SceneObject canvasRoot, List<Widget> into)
    {
        if (!obj.ActiveSelf) return;
        if (obj != canvasRoot && obj.GetComponent<Canvas>() != null) return; // a nested canvas draws on its own
        foreach (var c in obj.Components)
            if (c is Widget w && w.IsAlive && w.Enabled) into.Add(w);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, canvasRoot, into);
    }

    /// <summary>The topmost widget under a point (top-left pixels) that takes the pointer.</summary>
    public Widget? HitTest(Vector2 point, List<Widget>? ordered = null)
    {
        ordered ??= WidgetsInDrawOrder();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var w = ordered[i];
            if (w.HitTarget && w.ScreenRect().Contains(point)) return w;
        }
        return null;
    }

    /// <summary>The hit widget and every widget it sits in, innermost first, up to its canvas.</summary>
    private static List<Widget> Chain(Widget? top, List<Widget> chain)
    {
        chain.Clear();
        if (top == null) return chain;
        for (var t = top.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is Widget w && w.IsActiveAndEnabled) chain.Add(w);
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        // The hit widget itself first, then the rest of its own object, then the ancestors.
        chain.Remove(top);
        chain.Insert(0, top);
        return chain;
    }

    // ------------------------------------------------------------ input

    void IEngineSystem.BeginFrame()
    {
        var input = _world.Input;
        var ordered = _drawOrder;
        FillDrawOrder(ordered);
        var pointer = input.PointerPosition;
        var chain = Chain(HitTest(pointer, ordered), _chain);

        foreach (var w in _hovered)
            if (w.IsActiveAndEnabled && !chain.Contains(w)) { w.Hovered = false; w.RaisePointerExit(); }
        foreach (var w in chain)
            if (!_hovered.Contains(w)) { w.Hovered = true; w.RaisePointerEnter(); }
        foreach (var w in _hovered) if (!chain.Contains(w)) w.Hovered = false;
        _hovered.Clear();
        _hovered.AddRange(chain);

        if (input.GetMouseButtonDown(0))
        {
            TextInputWidget? field = null;
            foreach (var w in chain) if (w is TextInputWidget f && f.Interactable) { field = f; break; }
            Focus(field);
            _dragSlider = null;
            foreach (var w in chain) if (w is SliderWidget s && s.Interactable) { _dragSlider = s; break; }
            _pressedButton = null;
            foreach (var w in chain) if (w is ButtonWidget b && b.Interactable) { _pressedButton = b; break; }
            if (_pressedButton != null) _pressedButton.Pressed = true;
            _clickTarget = null;
            foreach (var w in chain) if (w is ButtonWidget || w.HasClickListeners) { _clickTarget = w; break; }
        }

        if (_dragSlider != null)
        {
            if (!_dragSlider.IsActiveAndEnabled) _dragSlider = null;
            else if (input.GetMouseButton(0)) _dragSlider.SetFromPointer(pointer.X);
        }

        if (input.GetMouseButtonUp(0))
        {
            // A click counts when the pointer comes up over what it went down on.
            var target = _clickTarget;
            var button = _pressedButton;
            _clickTarget = null;
            _pressedButton = null;
            _dragSlider = null;
            if (button != null) button.Pressed = false;
            if (target != null && target.IsActiveAndEnabled && chain.Contains(target))
            {
                target.RaisePointerClick();
                if (target is ButtonWidget b) b.Click();
            }
        }
        else if (_pressedButton != null && !input.GetMouseButton(0))
        {
            _pressedButton.Pressed = false;
            _pressedButton = null;
        }

        bool pressedFocus = !BlockShortcuts && _focused == null && Navigate(input, ordered);

        int modal = int.MinValue;
        foreach (var canvas in OrderedCanvases())
            if (canvas.Modal) modal = canvas.Order;
        if (!BlockShortcuts)
            foreach (var w in ordered)
                if (w is ButtonWidget { Shortcut: { Length: > 0 } key } b && b.Interactable && ShortcutDown(input, key, pressedFocus)
                    && (modal == int.MinValue || (CanvasOf(b)?.Order ?? int.MinValue) >= modal))
                    b.Click();

        if (_focused != null && !_focused.Focused) _focused = null; // the game ended the edit itself
        if (_focused != null)
        {
            if (!_focused.IsActiveAndEnabled) Focus(null);
            else Type(_focused, input);
        }
    }

    /// <summary>A button's key; the pad's B goes back like Escape, and its A and Start press like Enter.</summary>
    private static bool ShortcutDown(InputState input, string key, bool enterTaken)
    {
        if (key == "return")
            return !enterTaken && (input.GetKeyDown("return") || input.GetKeyDown("gamepad start"));
        if (key == "escape") return input.GetKeyDown("escape") || input.GetKeyDown("gamepad b");
        return input.GetKeyDown(key);
    }

    // ------------------------------------------------------------ keyboard and pad focus

    /// <summary>
    /// Arrow keys, the pad's stick move the focus between the buttons and sliders of the topmost
    /// navigable canvas; Enter or the pad's A presses the focused button; left and right move a focused
    /// slider. Returns true when Enter went to the focused button (so it is not also a shortcut).
    /// </summary>
    private bool Navigate(InputState input, List<Widget> ordered)
    {
        var candidates = _navCandidates;
        candidates.Clear();
        // Only the topmost navigable canvas that shows any control takes part.
        int order = int.MinValue;
        foreach (var w in ordered)
            if (IsNavigable(w) && CanvasOf(w) is { Navigable: true } c && c.Order >= order)
            {
                if (c.Order > order) candidates.Clear();
                order = c.Order;
                candidates.Add(w);
            }
        if (_navFocus != null && !candidates.Contains(_navFocus)) _navFocus = null;
        if (candidates.Count == 0) return false;

        var stick = new Vector2(input.GetAxisRaw("gamepad left x"), input.GetAxisRaw("gamepad left y"));
        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown("up") || (stick.Y > 0.5f && _lastStick.Y <= 0.5f)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown("down") || (stick.Y < -0.5f && _lastStick.Y >= -0.5f)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown("left") || (stick.X < -0.5f && _lastStick.X >= -0.5f)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown("right") || (stick.X > 0.5f && _lastStick.X <= 0.5f)) dir = new Vector2(1, 0);
        _lastStick = stick;

        if (dir != Vector2.Zero)
        {
            if (_navFocus == null) _navFocus = First(candidates);
            else if (_navFocus is SliderWidget slider && dir.Y == 0) slider.Value += dir.X * (slider.MaxValue - slider.MinValue) * 0.05f;
            else _navFocus = Nearest(_navFocus, dir, candidates) ?? _navFocus;
        }

        if (_navFocus is ButtonWidget b && (input.GetKeyDown("return") || input.GetKeyDown("gamepad a")))
        {
            b.Click();
            return true;
        }
        return false;
    }

    private static bool IsNavigable(Widget w) =>
        (w is ButtonWidget b && b.Interactable) || (w is SliderWidget s && s.Interactable);

    private static Canvas? CanvasOf(Widget w)
    {
        for (var t = w.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The control nearest the top left: where reading starts.</summary>
    private static Widget First(List<Widget> candidates)
    {
        Widget best = candidates[0];
        float bestScore = float.MaxValue;
        foreach (var w in candidates)
        {
            var r = w.ScreenRect();
            float score = r.Y * 4f + r.X;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    /// <summary>The nearest control in a direction, preferring ones straight ahead.</summary>
    private static Widget? Nearest(Widget from, Vector2 dir, List<Widget> candidates)
    {
        var origin = from.ScreenRect().Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in candidates)
        {
            if (w == from) continue;
            var d = w.ScreenRect().Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    private void Type(TextInputWidget field, InputState input)
    {
        if (_focusedFrame == _world.Time.FrameCount) return;
        var text = field.Text;
        foreach (var ch in input.TypedText)
        {
            if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
            else if (!char.IsControl(ch) && (field.CharacterLimit <= 0 || text.Length < field.CharacterLimit)) text += ch;
        }
        if (input.GetKeyDown("backspace") && text.Length > 0) text = text[..^1];
        field.Text = text;
        if (input.GetKeyDown("return") || input.GetKeyDown("escape")) Focus(null);
    }

    // ------------------------------------------------------------ drawing

    void IEngineSystem.BeginGui()
    {
        var list = _world.Overlay;
        DrawPictures(list);
        foreach (var canvas in OrderedCanvases())
        {
            var widgets = _canvasWidgets;
            widgets.Clear();
            Collect(canvas.SceneObject, canvas.SceneObject, widgets);
            var k = canvas.ScaleFactor(_world.Screen);
            var suffixes = ShortcutLabels(widgets);
            bool covered = canvas.Layer is not (ScreenLayer.Panel or ScreenLayer.Notice);
            foreach (var w in widgets)
            {
                // An open page covers the play: the HUD and labels under it are not drawn.
                if (covered && _space.UnderPage(w.ScreenRect())) continue;
                int mark = list.Count;
                Draw(list, w, k, suffixes);
                if (w == _navFocus || (w is ButtonWidget { Hovered: true, Interactable: true } && canvas.Navigable))
                    list.Add(new DrawCommand(DrawOp.FrameRect, w.ScreenRect(), w == _navFocus ? Color.White : new Color(1f, 0.7f, 0.4f), Thickness: 3));
                list.Stamp(mark, w, canvas.Layer);
            }
        }
        _canvasWidgets.Clear();
        _suffixes.Clear();
    }

    private void DrawPictures(ScreenDrawList list)
    {
        if (_pictures.Count == 0) return;
        var shown = _shownPictures;
        shown.Clear();
        foreach (var p in _pictures) if (p.IsActiveAndEnabled) shown.Add(p);
        // Stable by depth (insertion sort): equal depths keep the order they were enabled in.
        for (int i = 1; i < shown.Count; i++)
        {
            var p = shown[i];
            float z = p.Transform.Position.Z;
            int j = i - 1;
            while (j >= 0 && shown[j].Transform.Position.Z > z) { shown[j + 1] = shown[j]; j--; }
            shown[j + 1] = p;
        }
        foreach (var p in shown)
        {
            var r = p.TopLeftRect();
            var color = p.Color;
            if (p.Texture != null) list.Add(new DrawCommand(DrawOp.Picture, r, color, Texture: p.Texture, Owner: p));
            else list.Add(new DrawCommand(DrawOp.FillRect, r, color, Owner: p));
        }
    }

    /// <summary>Buttons with a shortcut key show it after their first text, e.g. "Next [Enter]".</summary>
    private Dictionary<Widget, string> ShortcutLabels(List<Widget> widgets)
    {
        var d = _suffixes;
        d.Clear();
        foreach (var w in widgets)
        {
            if (w is not ButtonWidget { Shortcut: { Length: > 0 } key, ShowShortcut: true } b) continue;
            // The key the player bound, not the one the game asks for.
            var shown = _world.Input.Bindings?.PhysicalFor(key) ?? key;
            if (!_keyLabels.TryGetValue(shown, out var label)) _keyLabels[shown] = label = $"[{KeyLabel(shown)}]";
            var text = b.GetComponentInChildren<TextWidget>();
            if (text != null && text.IsActiveAndEnabled) d[text] = label;
            else d[b] = label;
        }
        return d;
    }

    /// <summary>How a key name is shown to the player.</summary>
    public static string KeyLabel(string key)
    {
        var n = InputNames.Normalize(key);
        return n switch
        {
            "return" => "Enter",
            "escape" => "Esc",
            "space" => "Space",
            "backspace" => "Backspace",
            "tab" => "Tab",
            _ when n.Length == 1 => n.ToUpperInvariant(),
            _ => string.Join(' ', n.Split(' ').Select(p => p.Length == 0 ? p : char.ToUpperInvariant(p[0]) + p[1..])),
        };
    }

    private static Color ButtonTint(ButtonWidget b)
    {
        if (!b.Interactable) return new Color(0.6f, 0.6f, 0.6f, 0.6f);
        if (b.Pressed) return b.PressedColor;
        if (b.Hovered) return b.HoverColor;
        return Color.White;
    }

    private static void Draw(ScreenDrawList list, Widget w, float k, Dictionary<Widget, string> suffixes)
    {
        var r = w.ScreenRect();
        // A button tints the picture it sits on; without one it draws its own face.
        var tint = w.GetComponent<ButtonWidget>() is { } owner && w is not TextWidget ? ButtonTint(owner) : Color.White;
        switch (w)
        {
            case ImageWidget img:
                var color = img.Color * tint;
                if (img.Target != null) list.Add(new DrawCommand(DrawOp.RenderTarget, r, color, Target: img.Target, FillAmount: img.FillAmount));
                else if (img.Sprite != null) list.Add(new DrawCommand(DrawOp.Picture, r, color, Texture: img.Sprite, FillAmount: img.FillAmount));
                else list.Add(new DrawCommand(DrawOp.FillRect, r with { Width = r.Width * img.FillAmount }, color));
                break;

            case TextWidget t:
                var text = suffixes.TryGetValue(t, out var key) ? (t.Text.Length > 0 ? Labelled(t, key) : key) : t.Text;
                if (text.Length > 0)
                    list.Add(new DrawCommand(DrawOp.Text, r, t.Color, text, Scaled(t.FontSize, k), t.Align, WordWrap: t.WordWrap));
                break;

            case ButtonWidget b:
                if (b.GetComponent<ImageWidget>() == null)
                    list.Add(new DrawCommand(DrawOp.FillRect, r, b.Color * new Color(0.22f, 0.26f, 0.34f, 0.95f) * tint));
                if (b.Picture != null) list.Add(new DrawCommand(DrawOp.Picture, r, b.Color * tint, Texture: b.Picture));
                if (suffixes.TryGetValue(b, out var own))
                    list.Add(new DrawCommand(DrawOp.Text, r, Color.White * tint, own, Scaled(20, k), TextAlign.MiddleCenter));
                break;

            case SliderWidget s:
                var track = new Rect(r.X, r.Center.Y - r.Height * 0.2f, r.Width, r.Height * 0.4f);
                list.Add(new DrawCommand(DrawOp.FillRect, track, new Color(0.15f, 0.16f, 0.2f, 0.9f)));
                list.Add(new DrawCommand(DrawOp.FillRect, track with { Width = r.Width * s.NormalizedValue }, s.Color));
                var hx = r.X + r.Width * s.NormalizedValue;
                list.Add(new DrawCommand(DrawOp.FillRect, new Rect(hx - 6 * k, r.Y, 12 * k, r.Height), s.Color * (s.Interactable ? 1f : 0.6f)));
                break;

            case TextInputWidget f:
                list.Add(new DrawCommand(DrawOp.FillRect, r, f.Color * new Color(0.06f, 0.07f, 0.1f, 0.95f)));
                list.Add(new DrawCommand(DrawOp.FrameRect, r, f.Focused ? Color.White : Color.Gray, Thickness: 1));
                var size = Scaled(f.FontSize, k);
                var inner = new Rect(r.X + 6 * k, r.Y, MathF.Max(0, r.Width - 12 * k), r.Height);
                if (f.Text.Length > 0)
                    list.Add(new DrawCommand(DrawOp.Text, inner, f.TextColor, f.Text, size, TextAlign.MiddleLeft));
                else if (f.Placeholder.Length > 0)
                    list.Add(new DrawCommand(DrawOp.Text, inner, f.TextColor.WithAlpha(0.45f), f.Placeholder, size, TextAlign.MiddleLeft));
                if (f.Focused)
                {
                    var cx = MathF.Min(inner.XMax, inner.X + f.Text.Length * size * 0.5f);
                    list.Add(new DrawCommand(DrawOp.FillRect, new Rect(cx, r.Y + r.Height * 0.2f, 2, r.Height * 0.6f), f.TextColor));
                }
                break;
        }
    }

    private static string Labelled(TextWidget t, string key)
    {
        if (!ReferenceEquals(t.LabelText, t.Text) || !ReferenceEquals(t.LabelKey, key) || t.Labelled == null)
        {
            t.LabelText = t.Text;
            t.LabelKey = key;
            t.Labelled = $"{t.Text} {key}";
        }
        return t.Labelled;
    }

    private static int Scaled(int fontSize, float k) => ScaledFontSize(fontSize, k);

    /// <summary>The size a widget's text is drawn at on a screen of scale <paramref name="k"/> (what a layout measures with).</summary>
    public static int ScaledFontSize(int fontSize, float k) => Math.Max(1, (int)MathF.Round(fontSize * k));
}
