namespace Citywreck.Engine;

/// <summary>A flat picture at the object that always faces the camera (glows, signs, far trees).</summary>
public sealed class Billboard : Component
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Width and height in world units.</summary>
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;

    protected internal override void OnEnabled() => RenderSystem.Of(World).Register(this);
    protected internal override void OnDisabled() => RenderSystem.Of(World).Unregister(this);
    protected internal override void OnDestroyed() => RenderSystem.Of(World).Unregister(this);
}

/// <summary>
/// A ring projected straight down from the object onto whatever lies below it (the skill aim marker).
/// Surfaces between the object and <see cref="Reach"/> below it within <see cref="Radius"/> of its
/// vertical axis take the colour.
/// </summary>
public sealed class GroundMarker : Component
{
    public const int MaxShown = 4;

    public float Radius { get; set; } = 2f;
    public Color Color { get; set; } = new(0.2f, 1f, 0.3f, 0.8f);
    /// <summary>How far below the object the marker still paints.</summary>
    public float Reach { get; set; } = 30f;
    /// <summary>Width of the ring as a share of the radius (1 fills the disc).</summary>
    public float RingWidth { get; set; } = 0.25f;

    /// <summary>How strongly the marker colours a surface point (0 outside, up to the colour's alpha).</summary>
    public float CoverageAt(System.Numerics.Vector3 point)
    {
        var o = Transform.Position;
        float dy = o.Y - point.Y;
        if (dy < -0.05f || dy > Reach || Radius <= 0f) return 0f;
        float dx = point.X - o.X, dz = point.Z - o.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz) / Radius;
        if (d > 1f) return 0f;
        return d >= 1f - Math.Clamp(RingWidth, 0.01f, 1f) ? Color.A : Color.A * 0.25f;
    }

    protected internal override void OnEnabled() => RenderSystem.Of(World).Register(this);
    protected internal override void OnDisabled() => RenderSystem.Of(World).Unregister(this);
    protected internal override void OnDestroyed() => RenderSystem.Of(World).Unregister(this);
}
