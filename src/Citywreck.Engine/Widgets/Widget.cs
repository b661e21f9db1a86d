using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// A canvas: the root of a group of widgets drawn over the 3D picture. Its widgets are the widget
/// components on its object's descendants. Canvases draw in <see cref="Order"/> (higher on top).
/// Layout is in reference pixels of a 1280×720 screen, scaled to fit the real screen.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public int Order { get; set; }

    /// <summary>Menus and panels: the arrow keys and the pad move a visible focus between their controls.</summary>
    public bool Navigable { get; set; }

    /// <summary>A dialog: while it is shown, the keys of buttons on canvases below it do nothing.</summary>
    public bool Modal { get; set; }

    /// <summary>
    /// A tip over the page it belongs to (nested in that page): it may lie over the page's own widgets,
    /// which nothing else may, and it is drawn after them.
    /// </summary>
    public bool Tip { get; set; }

    /// <summary>What the canvas shows: HUD readouts and controls (the default), or pages and panels that cover the play.</summary>
    public ScreenLayer Layer { get; set; } = ScreenLayer.Hud;

    protected internal override void OnEnabled() => WidgetSystem.Of(World).Add(this);
    protected internal override void OnDisabled() => WidgetSystem.Of(World).Remove(this);

    /// <summary>
    /// Reference pixels to screen pixels: the screen height decides, unless the screen is narrower than
    /// 16:9, then its width does, so a 1280×720 layout always fits whole (800×600 shows every button).
    /// </summary>
    public float ScaleFactor(ScreenInfo screen) => ScaleFor(screen.Width, screen.Height);

    public static float ScaleFor(float width, float height) => MathF.Min(height / ReferenceHeight, width / ReferenceWidth);

    /// <summary>
    /// A rectangle laid out in reference pixels, centred across the screen with its bottom edge
    /// <paramref name="bottom"/> above the screen's, in screen pixels: it keeps its place among the
    /// canvases on any screen (immediate-mode prompts and bars use it).
    /// </summary>
    public static Rect BottomCentred(float screenWidth, float screenHeight, float width, float height, float bottom)
    {
        float k = ScaleFor(screenWidth, screenHeight);
        return new Rect(screenWidth / 2f - width * k / 2f, screenHeight - (bottom + height) * k, width * k, height * k);
    }

    /// <summary>The whole screen in reference pixels (the longer side follows the screen's shape).</summary>
    public Rect ReferenceRect(ScreenInfo screen)
    {
        float k = ScaleFactor(screen);
        return new(0, 0, screen.Width / k, screen.Height / k);
    }
}

/// <summary>
/// A rectangle anchored in its parent widget (or the canvas): anchors are fractions of the parent from
/// the top left; offsets are reference pixels added to the anchored corners.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; } = new(-50, -15);
    public Vector2 OffsetMax { get; set; } = new(50, 15);
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this widget (blocks widgets below it).</summary>
    public bool HitTarget { get; set; } = true;

    /// <summary>Places the widget: (x, y) is the top-left corner relative to the anchor point, in reference pixels.</summary>
    public void Place(Vector2 anchor, float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = new Vector2(x, y);
        OffsetMax = new Vector2(x + width, y + height);
    }

    /// <summary>Places a widget of the given size centred on the anchor point plus an offset.</summary>
    public void PlaceCentered(Vector2 anchor, float dx, float dy, float width, float height) =>
        Place(anchor, dx - width / 2f, dy - height / 2f, width, height);

    /// <summary>Stretches over the parent with a margin in reference pixels.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin, margin);
        OffsetMax = new Vector2(-margin, -margin);
    }

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle in reference pixels of the canvas.</summary>
    public Rect ReferenceRect()
    {
        var parent = ParentRect();
        var x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        var y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        var x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        var y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The rectangle in screen pixels from the top left.</summary>
    public Rect ScreenRect()
    {
        var r = ReferenceRect();
        var canvas = Canvas;
        var k = canvas == null || SceneObject.World == null ? 1f : canvas.ScaleFactor(World.Screen);
        return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    private Rect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var w = t.SceneObject.GetComponent<Widget>();
            if (w != null) return w.ReferenceRect();
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) return SceneObject.World == null ? new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) : c.ReferenceRect(World.Screen);
        }
        var own = GetComponent<Canvas>();
        if (own != null && SceneObject.World != null) return own.ReferenceRect(World.Screen);
        return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }

    /// <summary>Pointer events, raised by the widget system.</summary>
    public event Action? PointerEnter;
    public event Action? PointerExit;
    public event Action? PointerClick;

    /// <summary>True while the pointer is over this widget or one inside it.</summary>
    public bool Hovered { get; internal set; }

    internal bool HasClickListeners => PointerClick != null;

    internal void RaisePointerEnter() => PointerEnter?.Invoke();
    internal void RaisePointerExit() => PointerExit?.Invoke();
    internal void RaisePointerClick() => PointerClick?.Invoke();
}
