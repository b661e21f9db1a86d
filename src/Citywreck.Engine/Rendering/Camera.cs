using System.Numerics;

namespace Citywreck.Engine;

public enum CameraProjection { Perspective, Orthographic }

/// <summary>What a camera paints before its objects.</summary>
public enum CameraClear
{
    /// <summary>A vertical gradient from the horizon colour up to the top colour.</summary>
    Sky,
    /// <summary>One flat colour.</summary>
    Color,
    /// <summary>Keeps the picture of the cameras before it and clears only depth (an overlay camera).</summary>
    DepthOnly,
}

/// <summary>
/// A view of the world. Cameras draw in <see cref="Depth"/> order, into the window or into their
/// <see cref="Target"/>. Screen points are pixels from the bottom left of the camera's picture (its
/// target, or the window); viewport points run from (0, 0) at the bottom left to (1, 1) at the top right;
/// the z of both is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 10f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Lower depths draw first; a later camera paints over an earlier one.</summary>
    public float Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color ClearColor { get; set; } = new(0.2f, 0.22f, 0.28f);
    public Color SkyTopColor { get; set; } = new(0.33f, 0.52f, 0.8f);
    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.82f, 0.88f);
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>When set, the camera draws into this picture instead of the window.</summary>
    public RenderTarget? Target { get; set; }
    /// <summary>The share of the window the camera covers, from the bottom left (x, y, width, height in 0..1).</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Draws particles, billboards and ground markers (a minimap may leave them out).</summary>
    public bool DrawEffects { get; set; } = true;

    /// <summary>The first enabled camera tagged "MainCamera" in the running world, or null.</summary>
    public static Camera? Main => World.Current is { } w ? MainOf(w) : null;

    public static Camera? MainOf(World world)
    {
        foreach (var o in world.TaggedObjects(MainTag))
        {
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is Camera cam && cam.IsAlive && cam.IsActiveAndEnabled) return cam;
        }
        return null;
    }

    // ------------------------------------------------------------ picture size

    /// <summary>Width of the camera's picture in pixels.</summary>
    public int PixelWidth => Target?.Width ?? Math.Max(1, (int)MathF.Round(ScreenWidth * ViewportRect.Width));
    public int PixelHeight => Target?.Height ?? Math.Max(1, (int)MathF.Round(ScreenHeight * ViewportRect.Height));
    public float Aspect => PixelWidth / (float)PixelHeight;

    private int ScreenWidth => SceneObject.World?.Screen.Width ?? 1280;
    private int ScreenHeight => SceneObject.World?.Screen.Height ?? 720;

    /// <summary>Bottom-left pixel of the camera's picture (0 for a render target).</summary>
    public Vector2 PixelOrigin => Target != null ? Vector2.Zero
        : new Vector2(MathF.Round(ScreenWidth * ViewportRect.X), MathF.Round(ScreenHeight * ViewportRect.Y));

    // ------------------------------------------------------------ matrices (row vectors: v × M)

    /// <summary>World to camera space: +X right, +Y up, +Z ahead (scale of the object ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var v);
            return v;
        }
    }

    /// <summary>Camera space to clip space, with OpenGL's depth range (−1 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = MathF.Max(FarClip, NearClip + 1e-3f);
            if (Projection == CameraProjection.Orthographic)
            {
                float h = MathF.Max(OrthographicSize, 1e-4f), w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad / 2f);
            return new Matrix4x4(
                t / Aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    // ------------------------------------------------------------ conversions

    /// <summary>A world point as viewport shares (x, y in 0..1 across the picture) and distance ahead (z).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, cam.Z);
    }

    /// <summary>A world point as pixels from the bottom left of the window (z = distance ahead; negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var o = PixelOrigin;
        return new Vector3(o.X + v.X * PixelWidth, o.Y + v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport shares (x, y) and distance z ahead of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 cam;
        if (Projection == CameraProjection.Orthographic)
            cam = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z);
        else
        {
            float tanY = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad / 2f);
            cam = new Vector3(nx * z * tanY * Aspect, ny * z * tanY, z);
        }
        return Transform.Position + Vector3.Transform(cam, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var o = PixelOrigin;
        return ViewportToWorldPoint(new Vector3((screen.X - o.X) / PixelWidth, (screen.Y - o.Y) / PixelHeight, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var o = PixelOrigin;
        return new Vector3((screen.X - o.X) / PixelWidth, (screen.Y - o.Y) / PixelHeight, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var o = PixelOrigin;
        return new Vector3(o.X + viewport.X * PixelWidth, o.Y + viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var dir = Projection == CameraProjection.Orthographic
            ? Transform.Forward
            : ViewportToWorldPoint(new Vector3(viewport, NearClip + 1f)) - near;
        return new Ray(near, dir);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>Whether a sphere may be seen (inside or touching the view volume).</summary>
    public bool SeesSphere(Vector3 center, float radius) => SeesSphere(ViewMatrix, center, radius);

    internal bool SeesSphere(in Matrix4x4 view, Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, view);
        if (c.Z + radius < NearClip || c.Z - radius > FarClip) return false;
        if (Projection == CameraProjection.Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return MathF.Abs(c.X) - radius <= w && MathF.Abs(c.Y) - radius <= h;
        }
        float tanY = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad / 2f), tanX = tanY * Aspect;
        if ((MathF.Abs(c.X) - c.Z * tanX) / MathF.Sqrt(1 + tanX * tanX) > radius) return false;
        if ((MathF.Abs(c.Y) - c.Z * tanY) / MathF.Sqrt(1 + tanY * tanY) > radius) return false;
        return true;
    }

    protected internal override void OnEnabled() => RenderSystem.Of(World).Register(this);
    protected internal override void OnDisabled() => RenderSystem.Of(World).Unregister(this);
    protected internal override void OnDestroyed() => RenderSystem.Of(World).Unregister(this);
}
