namespace Citywreck.Engine;

/// <summary>
/// The immediate-mode interface, called from components' OnDrawGui. Every call adds to the frame's
/// overlay draw list; buttons use hot/active tracking so a button fires once, on release inside.
/// Coordinates are screen pixels from the top left.
/// </summary>
public sealed class Gui : IEngineSystem
{
    private readonly World _world;
    private int _nextId;
    private int _hot, _active;

    private Gui(World world) => _world = world;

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

    /// <summary>Tint applied to everything drawn after it is set (reset every frame).</summary>
    public Color Color { get; set; } = Color.White;
    public int FontSize { get; set; } = 20;
    public Color TextColor { get; set; } = Color.White;
    public Color BoxColor { get; set; } = new(0.1f, 0.12f, 0.16f, 0.85f);
    public Color ButtonColor { get; set; } = new(0.22f, 0.26f, 0.34f, 0.95f);
    public Color ButtonHotColor { get; set; } = new(0.32f, 0.38f, 0.5f, 0.95f);
    public Color ButtonActiveColor { get; set; } = new(0.16f, 0.18f, 0.24f, 0.95f);

    private ScreenDrawList List => _world.Overlay;

    void IEngineSystem.BeginGui()
    {
        _nextId = 0;
        Color = Color.White;
        if (!_world.Input.GetMouseButton(0) && !_world.Input.GetMouseButtonUp(0)) _active = 0;
        _hot = 0;
    }

    public void Box(Rect r, string text = "")
    {
        List.Add(new DrawCommand(DrawOp.FillRect, r, BoxColor * Color));
        if (text.Length > 0)
            List.Add(new DrawCommand(DrawOp.Text, new Rect(r.X, r.Y + 4, r.Width, FontSize + 6), TextColor * Color, text, FontSize, TextAlign.UpperCenter));
    }

    public void Label(Rect r, string text, TextAlign align = TextAlign.UpperLeft, int? fontSize = null) =>
        List.Add(new DrawCommand(DrawOp.Text, r, TextColor * Color, text, fontSize ?? FontSize, align, WordWrap: true));

    public void DrawTexture(Rect r, Texture? texture)
    {
        if (texture == null) return;
        List.Add(new DrawCommand(DrawOp.Picture, r, Color, Texture: texture));
    }

    /// <summary>True in the frame the pointer is released over the button after being pressed on it.</summary>
    public bool Button(Rect r, string text) => ButtonCore(r, text, null);

    public bool Button(Rect r, Texture picture) => ButtonCore(r, null, picture);

    private bool ButtonCore(Rect r, string? text, Texture? picture)
    {
        int id = ++_nextId;
        var input = _world.Input;
        var over = r.Contains(input.PointerPosition);
        if (over) _hot = id;
        bool fired = false;
        if (over && input.GetMouseButtonDown(0)) _active = id;
        if (_active == id && input.GetMouseButtonUp(0))
        {
            fired = over;
            _active = 0;
        }
        var fill = _active == id ? ButtonActiveColor : over ? ButtonHotColor : ButtonColor;
        List.Add(new DrawCommand(DrawOp.FillRect, r, fill * Color));
        if (picture != null) List.Add(new DrawCommand(DrawOp.Picture, r, Color, Texture: picture));
        if (text != null) List.Add(new DrawCommand(DrawOp.Text, r, TextColor * Color, text, FontSize, TextAlign.MiddleCenter));
        return fired;
    }
}
