using System.Numerics;
using System.Runtime.CompilerServices;

namespace Citywreck.Engine;

/// <summary>
/// The immediate-mode interface, called from components' OnDrawGui. Every call adds to the frame's
/// overlay draw list; buttons use hot/active tracking so a button fires once, on release inside.
/// Coordinates are screen pixels from the top left; inside a window or group they are relative to it.
/// Skin, colour and the enabled flag go back to their defaults before each component's GUI hook.
/// </summary>
public sealed class Gui : IEngineSystem
{
    private readonly World _world;
    private Component? _caller;
    private int _callerKey;
    private GuiSkin _skin;
    private Color _color = Color.White;
    private bool _enabled = true;
    private ScreenLayer _layer;
    private int _counter;
    private int _active;
    private int _focus;
    private bool _controlTookPress;
    private bool _pressClaimed;
    private string? _tooltipNow;
    private string _tooltipLast = "";
    private Vector2 _origin;
    private readonly Stack<Vector2> _origins = new();

    // The window being drawn, and the one being dragged.
    private int _windowId;
    private Rect _windowRect;
    private int _dragWindow;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartPosition;

    private readonly ScreenSpace _space;

    private Gui(World world)
    {
        _world = world;
        _space = ScreenSpace.Of(world);
        DefaultSkin = new GuiSkin { Name = "default" };
        _skin = DefaultSkin;
    }

    /// <summary>The interface of a world (made on first use).</summary>
    public static Gui Of(World world)
    {
        var g = world.GetSystem<Gui>();
        if (g == null)
        {
            g = new Gui(world);
            world.AddSystem(g);
        }
        return g;
    }

    public int Order => 100;

    /// <summary>The skin every caller starts with; change it to restyle the whole game.</summary>
    public GuiSkin DefaultSkin { get; }

    /// <summary>The skin used by calls without an explicit style (back to <see cref="DefaultSkin"/> for each caller).</summary>
    public GuiSkin Skin
    {
        get { SyncCaller(); return _skin; }
        set { SyncCaller(); _skin = value ?? DefaultSkin; }
    }

    /// <summary>Tint applied to everything drawn after it is set (back to white for each caller).</summary>
    public Color Color
    {
        get { SyncCaller(); return _color; }
        set { SyncCaller(); _color = value; }
    }

    /// <summary>While false, controls are drawn faded and ignore the pointer and keyboard.</summary>
    public bool Enabled
    {
        get { SyncCaller(); return _enabled; }
        set { SyncCaller(); _enabled = value; }
    }

    /// <summary>
    /// What the caller is drawing: HUD (the default), a world label, a popup, a panel or a notice.
    /// Everything inside a <see cref="Window(int, Rect, Action{int}, string, GuiStyle?)"/> is a panel.
    /// Back to HUD for each caller.
    /// </summary>
    public ScreenLayer Layer
    {
        get { SyncCaller(); return _windowId != 0 ? ScreenLayer.Panel : _layer; }
        set { SyncCaller(); _layer = value; }
    }

    // The first knobs of the interface, kept as shortcuts into the default skin.
    public int FontSize
    {
        get => DefaultSkin.Label.FontSize;
        set { foreach (var s in AllStyles(DefaultSkin)) s.FontSize = value; }
    }

    public Color TextColor
    {
        get => DefaultSkin.Label.TextColor;
        set { foreach (var s in AllStyles(DefaultSkin)) s.TextColor = value; }
    }

    public Color BoxColor { get => DefaultSkin.Box.Background; set => DefaultSkin.Box.Background = value; }
    public Color ButtonColor { get => DefaultSkin.Button.Background; set => DefaultSkin.Button.Background = value; }
    public Color ButtonHotColor { get => DefaultSkin.Button.HoverBackground; set => DefaultSkin.Button.HoverBackground = value; }
    public Color ButtonActiveColor { get => DefaultSkin.Button.ActiveBackground; set => DefaultSkin.Button.ActiveBackground = value; }

    /// <summary>
    /// The tooltip of the element under the pointer: this frame's if one was drawn already, else last frame's
    /// (so a tooltip box drawn before its buttons still shows it).
    /// </summary>
    public string Tooltip => _tooltipNow ?? _tooltipLast;

    /// <summary>True while a text field has the keyboard.</summary>
    public bool HasKeyboardFocus => _focus != 0;

    private bool _focusNextField;

    /// <summary>The next text field drawn takes the keyboard, as if it had been clicked.</summary>
    public void FocusNextTextField() => _focusNextField = true;

    public int ScreenWidth => _world.Screen.Width;
    public int ScreenHeight => _world.Screen.Height;

    private ScreenDrawList List => _world.Overlay;
    private InputState Input => _world.Input;
    private Vector2 Pointer => _world.Input.PointerPosition;

    private static IEnumerable<GuiStyle> AllStyles(GuiSkin s) => new[] { s.Box, s.Label, s.Button, s.Window, s.TextField };

    void IEngineSystem.BeginGui()
    {
        _tooltipLast = _tooltipNow ?? "";
        _tooltipNow = null;
        _controlTookPress = false;
        _pressClaimed = false;
        if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) _active = 0;
        if (!Input.GetMouseButton(0)) _dragWindow = 0;
        ResetCaller(null);
    }

    void IEngineSystem.EndGui()
    {
        // A press that no field or window took moves the keyboard away from the text fields.
        if (Input.GetMouseButtonDown(0) && !_pressClaimed) _focus = 0;
        ResetCaller(null);
    }

    /// <summary>A new component's GUI hook started: its ids count from one and its look starts from the defaults.</summary>
    private void SyncCaller()
    {
        var c = _world.GuiCaller;
        if (c != _caller) ResetCaller(c);
    }

    private void ResetCaller(Component? c)
    {
        _caller = c;
        _callerKey = c == null ? 0 : RuntimeHelpers.GetHashCode(c);
        _counter = 0;
        _skin = DefaultSkin;
        _color = Color.White;
        _enabled = true;
        _layer = ScreenLayer.Hud;
        _origin = Vector2.Zero;
        _origins.Clear();
        _windowId = 0;
    }

    // Ids only need to be stable from one frame to the next within one caller.
    private int NextId()
    {
        SyncCaller();
        return HashCode.Combine(_callerKey, ++_counter);
    }

    private Rect ToScreen(Rect r)
    {
        SyncCaller();
        return r.Offset(_origin.X, _origin.Y);
    }

    private void Emit(in DrawCommand c)
    {
        var layer = Layer;
        // An open page covers the play: the HUD, labels and popups do not draw over it.
        if (layer is ScreenLayer.Hud or ScreenLayer.Label or ScreenLayer.Popup && _space.UnderPage(c.Rect)) return;
        // A floating number or pickup name never covers a readout (the quest line, the bars).
        if (layer == ScreenLayer.Popup && _space.OverHud(c.Rect)) return;
        List.Add(c with { Layer = layer });
    }

    private Color Tint => _enabled ? _color : _color with { A = _color.A * 0.5f };

    // ------------------------------------------------------------ groups

    /// <summary>Starts a group: the following coordinates are relative to <paramref name="r"/>.</summary>
    public void BeginGroup(Rect r)
    {
        var sr = ToScreen(r);
        _origins.Push(_origin);
        _origin = sr.Position;
    }

    public void EndGroup()
    {
        if (_origins.Count > 0) _origin = _origins.Pop();
    }

    // ------------------------------------------------------------ drawing helpers

    private void DrawFrame(Rect sr, GuiStyle style, bool hover, bool active, bool focused)
    {
        var fill = style.FillFor(hover, active, focused);
        if (fill.A > 0) Emit(new DrawCommand(DrawOp.FillRect, sr, fill * Tint));
        if (style.BackgroundTexture != null) Emit(new DrawCommand(DrawOp.Picture, sr, Tint, Texture: style.BackgroundTexture));
        if (style.Border > 0) Emit(new DrawCommand(DrawOp.FrameRect, sr, style.BorderColor * Tint, Thickness: style.Border));
    }

    private void DrawContent(Rect sr, GuiContent content, GuiStyle style, TextAlign? align = null, int? fontSize = null)
    {
        var p = style.Padding;
        var inner = new Rect(sr.X + p, sr.Y + p, MathF.Max(0, sr.Width - 2 * p), MathF.Max(0, sr.Height - 2 * p));
        if (content.Image != null)
        {
            // A picture with text sits on the left; alone it fills the inside.
            var side = MathF.Min(inner.Width, inner.Height);
            var pic = content.Text.Length == 0 ? inner : new Rect(inner.X, inner.Y, side, side);
            Emit(new DrawCommand(DrawOp.Picture, pic, Tint, Texture: content.Image));
            if (content.Text.Length > 0) inner = new Rect(inner.X + side + p, inner.Y, MathF.Max(0, inner.Width - side - p), inner.Height);
        }
        if (content.Text.Length > 0)
            Emit(new DrawCommand(DrawOp.Text, inner, style.TextColor * Tint, content.Text, fontSize ?? style.FontSize,
                align ?? style.Alignment, WordWrap: style.WordWrap));
    }

    private bool Over(Rect sr) => sr.Contains(Pointer);

    private void NoteTooltip(bool over, GuiContent content)
    {
        if (over && content.Tooltip.Length > 0) _tooltipNow = content.Tooltip;
    }

    // ------------------------------------------------------------ passive elements

    public void Box(Rect r, string text = "") => Box(r, new GuiContent(text), null);

    public void Box(Rect r, GuiContent content, GuiStyle? style = null)
    {
        style ??= Skin.Box;
        var sr = ToScreen(r);
        DrawFrame(sr, style, false, false, false);
        DrawContent(sr, content, style);
        NoteTooltip(Over(sr), content);
    }

    public void Label(Rect r, string text, TextAlign align = TextAlign.UpperLeft, int? fontSize = null)
    {
        var style = Skin.Label;
        DrawContent(ToScreen(r), new GuiContent(text), style, align, fontSize);
    }

    public void Label(Rect r, string text, GuiStyle style) => Label(r, new GuiContent(text), style);

    public void Label(Rect r, GuiContent content, GuiStyle? style = null)
    {
        style ??= Skin.Label;
        var sr = ToScreen(r);
        DrawFrame(sr, style, false, false, false);
        DrawContent(sr, content, style);
        NoteTooltip(Over(sr), content);
    }

    public void DrawTexture(Rect r, Texture? texture)
    {
        if (texture == null) return;
        Emit(new DrawCommand(DrawOp.Picture, ToScreen(r), Tint, Texture: texture));
    }

    /// <summary>A picture drawn only from its left up to <paramref name="fillAmount"/> of its width, at full scale.</summary>
    public void DrawTexture(Rect r, Texture? texture, float fillAmount)
    {
        if (texture == null) return;
        Emit(new DrawCommand(DrawOp.Picture, ToScreen(r), Tint, Texture: texture, FillAmount: fillAmount));
    }

    /// <summary>Shows what a camera drew into a render target (the minimap).</summary>
    public void DrawRenderTarget(Rect r, RenderTarget? target)
    {
        if (target == null) return;
        Emit(new DrawCommand(DrawOp.RenderTarget, ToScreen(r), Tint, Target: target));
    }

    // ------------------------------------------------------------ buttons

    /// <summary>True in the frame the pointer is released over the button after being pressed on it.</summary>
    public bool Button(Rect r, string text) => ButtonCore(r, new GuiContent(text), null, repeat: false);
    public bool Button(Rect r, Texture picture) => ButtonCore(r, GuiContent.Picture(picture), null, repeat: false);
    public bool Button(Rect r, string text, GuiStyle style) => ButtonCore(r, new GuiContent(text), style, repeat: false);
    public bool Button(Rect r, GuiContent content, GuiStyle? style = null) => ButtonCore(r, content, style, repeat: false);

    /// <summary>True in every frame the button is held down with the pointer over it.</summary>
    public bool RepeatButton(Rect r, string text) => ButtonCore(r, new GuiContent(text), null, repeat: true);
    public bool RepeatButton(Rect r, Texture? picture) => ButtonCore(r, GuiContent.Picture(picture), null, repeat: true);
    public bool RepeatButton(Rect r, GuiContent content, GuiStyle? style = null) => ButtonCore(r, content, style, repeat: true);

    private bool ButtonCore(Rect r, GuiContent content, GuiStyle? style, bool repeat)
    {
        style ??= Skin.Button;
        int id = NextId();
        var sr = ToScreen(r);
        var over = Over(sr);
        bool fired = false;
        if (Enabled)
        {
            if (over && Input.GetMouseButtonDown(0) && !_controlTookPress)
            {
                _active = id;
                _controlTookPress = _pressClaimed = true;
            }
            if (_active == id)
            {
                if (repeat) fired = over && Input.GetMouseButton(0);
                if (Input.GetMouseButtonUp(0))
                {
                    if (!repeat) fired = over;
                    _active = 0;
                }
            }
        }
        DrawFrame(sr, style, over && Enabled, _active == id, false);
        DrawContent(sr, content, style);
        NoteTooltip(over, content);
        return fired;
    }

    // ------------------------------------------------------------ text fields

    /// <summary>
    /// A one-line text field: a press on it takes the keyboard, typed characters are added (at most
    /// <paramref name="maxLength"/>, negative = no limit), backspace removes the last one. Returns the text.
    /// </summary>
    public string TextField(Rect r, string? text, int maxLength = -1, GuiStyle? style = null)
    {
        style ??= Skin.TextField;
        text ??= "";
        int id = NextId();
        var sr = ToScreen(r);
        var over = Over(sr);
        if (maxLength >= 0 && text.Length > maxLength) text = text[..maxLength];
        if (Enabled)
        {
            // A field given the keyboard by the page takes the typing from the next frame on.
            bool justFocused = _focusNextField;
            if (_focusNextField)
            {
                _focus = id;
                _focusNextField = false;
            }
            if (over && Input.GetMouseButtonDown(0) && !_controlTookPress)
            {
                _focus = id;
                _controlTookPress = _pressClaimed = true;
            }
            if (_focus == id && !justFocused)
            {
                foreach (var ch in Input.TypedText)
                {
                    if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
                    else if (!char.IsControl(ch) && (maxLength < 0 || text.Length < maxLength)) text += ch;
                }
                if (Input.GetKeyDown("backspace") && text.Length > 0) text = text[..^1];
            }
        }
        var focused = _focus == id;
        DrawFrame(sr, style, over && Enabled, false, focused);
        if (text.Length > 0) DrawContent(sr, new GuiContent(text), style);
        if (focused)
        {
            // A caret after the text; glyphs are about half the font size wide.
            var x = MathF.Min(sr.XMax - style.Padding, sr.X + style.Padding + text.Length * style.FontSize * 0.5f);
            Emit(new DrawCommand(DrawOp.FillRect, new Rect(x, sr.Y + style.Padding, 2, MathF.Max(0, sr.Height - 2 * style.Padding)), style.TextColor * Tint));
        }
        return text;
    }

    // ------------------------------------------------------------ windows

    /// <summary>
    /// A window with a title: draws its frame, then its contents with coordinates relative to its top left.
    /// Returns the rectangle, moved while the player drags it (see <see cref="DragWindow(Rect)"/>).
    /// </summary>
    public Rect Window(int id, Rect rect, Action<int> drawContents, string title, GuiStyle? style = null) =>
        Window(id, rect, drawContents, new GuiContent(title), style);

    public Rect Window(int id, Rect rect, Action<int> drawContents, GuiContent title, GuiStyle? style = null)
    {
        SyncCaller();
        style ??= Skin.Window;
        int wid = HashCode.Combine(_callerKey, 0x57d0, id);
        if (_dragWindow == wid && Input.GetMouseButton(0))
        {
            var moved = _dragStartPosition + (Pointer - _dragStartPointer);
            rect = rect with { X = moved.X, Y = moved.Y };
        }
        // A window stays wholly on screen (placed for a larger screen, or dragged against an edge).
        if (_windowId == 0) rect = KeptOnScreen(rect);
        var sr = ToScreen(rect);
        var (outerId, outerRect) = (_windowId, _windowRect);
        _windowId = wid;
        _windowRect = rect;
        DrawFrame(sr, style, false, false, false);
        if (title.Text.Length > 0 || title.Image != null)
            DrawContent(new Rect(sr.X, sr.Y, sr.Width, MathF.Max(Skin.WindowTitleHeight, TextMetrics.DrawnSize(style.FontSize) + 2 * style.Padding)), title, style);
        if (Input.GetMouseButtonDown(0) && Over(sr)) _pressClaimed = true;

        BeginGroup(rect);
        try { drawContents(id); }
        finally
        {
            EndGroup();
            (_windowId, _windowRect) = (outerId, outerRect);
        }
        return rect;
    }

    private Rect KeptOnScreen(Rect r)
    {
        float w = ScreenWidth, h = ScreenHeight;
        float x = r.Width <= w ? Math.Clamp(r.X, 0f, w - r.Width) : r.X;
        float y = r.Height <= h ? Math.Clamp(r.Y, 0f, h - r.Height) : r.Y;
        return r with { X = x, Y = y };
    }

    /// <summary>Inside a window: pressing in <paramref name="handle"/> (window coordinates) and moving drags the window.</summary>
    public void DragWindow(Rect handle)
    {
        if (_windowId == 0 || !Enabled) return;
        if (Input.GetMouseButtonDown(0) && !_controlTookPress && Over(ToScreen(handle)))
        {
            _dragWindow = _windowId;
            _dragStartPointer = Pointer;
            _dragStartPosition = _windowRect.Position;
            _controlTookPress = _pressClaimed = true;
        }
    }

    /// <summary>Inside a window: the whole window is the drag handle (call it last, after the buttons).</summary>
    public void DragWindow() => DragWindow(new Rect(0, 0, _windowRect.Width, _windowRect.Height));
}
