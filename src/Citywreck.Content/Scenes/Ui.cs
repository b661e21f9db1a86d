using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>Builds canvases, panels, texts and buttons in 1280×720 reference pixels.</summary>
internal static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static Canvas Canvas(World world, string name, int order, bool enabled = true)
    {
        var obj = world.Create(name);
        return obj.AddComponent<Canvas>(c => { c.Order = order; c.Enabled = enabled; });
    }

    /// <summary>A flat rectangle; with a parent it is placed in the parent.</summary>
    public static ImageWidget Box(SceneObject parent, string name, Color color, Action<ImageWidget> place, Texture? sprite = null)
    {
        var obj = parent.World!.Create(name, parent);
        return obj.AddComponent<ImageWidget>(w =>
        {
            w.Color = color;
            w.Sprite = sprite;
            w.HitTarget = false;
            place(w);
        });
    }

    /// <summary>A dimmed full screen with a centred panel on it; returns the panel object (activate it to show).</summary>
    /// <param name="topInset">Reference pixels left undimmed at the top, so the readouts there stay readable.</param>
    public static SceneObject Panel(SceneObject canvas, string name, float width, float height, Color edge, bool active, float topInset = 0f)
    {
        // A canvas that holds panels shows pages: what draws over them is judged as drawing over a page.
        if (canvas.GetComponent<Canvas>() is { } c) c.Layer = ScreenLayer.Panel;
        var root = canvas.World!.Create(name, canvas);
        root.AddComponent<ImageWidget>(w =>
        {
            w.Color = Palette.Backdrop;
            w.Stretch();
            w.OffsetMin = new Vector2(0, topInset);
            w.HitTarget = true;
        });
        Box(root, "Edge", edge, w => w.PlaceCentered(Center, 0, 0, width + 8, height + 8));
        Box(root, "Body", Palette.Panel, w => w.PlaceCentered(Center, 0, 0, width, height));
        if (!active) root.SetActive(false);
        return root;
    }

    public static TextWidget Text(SceneObject parent, string name, string text, int fontSize, Color color, Action<TextWidget> place,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var obj = parent.World!.Create(name, parent);
        return obj.AddComponent<TextWidget>(w =>
        {
            w.Text = text;
            w.FontSize = fontSize;
            w.Color = color;
            w.Align = align;
            w.WordWrap = true;
            w.HitTarget = false;
            place(w);
        });
    }

    /// <summary>A button with its label; the widget system shows the key that also presses it ("Next [Enter]").</summary>
    public static ButtonWidget Button(SceneObject parent, string label, string? shortcut, Action<ButtonWidget> place,
        bool primary = false, Action? click = null)
    {
        var obj = parent.World!.Create("Button " + label, parent);
        var button = obj.AddComponent<ButtonWidget>(b =>
        {
            b.Color = primary ? Palette.ButtonPrimary : Palette.Button;
            b.Shortcut = shortcut;
            place(b);
        });
        Text(obj, "Label", label, 28, Palette.Text, w => w.Stretch());
        if (click != null) button.Bind(click);
        return button;
    }
}
