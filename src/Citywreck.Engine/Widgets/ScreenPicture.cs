using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// A picture on the screen at a pixel rectangle measured from the BOTTOM left (touch controls).
/// The object's position adds a fraction of the screen (x, y), and its z orders the pictures:
/// higher z is drawn later, on top. At position (0, 0, z) the rectangle is plain screen pixels.
/// </summary>
public sealed class ScreenPicture : Component
{
    public Texture? Texture { get; set; }

    /// <summary>Lower-left corner, width and height, in pixels from the bottom left.</summary>
    public Rect PixelRect { get; set; } = new(0, 0, 64, 64);

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    protected internal override void OnEnabled() => WidgetSystem.Of(World).Add(this);
    protected internal override void OnDisabled() => WidgetSystem.Of(World).Remove(this);

    private ScreenInfo Screen => SceneObject.World?.Screen ?? new ScreenInfo();

    /// <summary>The rectangle on the screen, from the bottom left, with the object's position applied.</summary>
    public Rect ScreenRect()
    {
        var s = Screen;
        var p = Transform.Position;
        return PixelRect.Offset(p.X * s.Width, p.Y * s.Height);
    }

    /// <summary>The same rectangle from the top left, as the overlay draws it.</summary>
    public Rect TopLeftRect()
    {
        var r = ScreenRect();
        return r with { Y = Screen.Height - r.Y - r.Height };
    }

    /// <summary>Whether a point in pixels from the bottom left (a touch, the pointer) is on the picture.</summary>
    public bool HitTest(Vector2 bottomLeftPoint) => ScreenRect().Contains(bottomLeftPoint);
}
