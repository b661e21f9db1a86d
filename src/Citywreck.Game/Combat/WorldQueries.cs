using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>
/// The two questions combat asks the physics and rendering layers: which colliders lie in a sphere
/// (explosions) and where a world point lands on the screen (damage popups). Each world can plug in
/// the real physics query and main camera; without them a plain headless answer is used, so the
/// game's rules run and test without a physics engine or a window.
/// </summary>
public sealed class WorldQueries
{
    /// <summary>Colliders within radius of the centre, in the physics engine's order.</summary>
    public Func<Vector3, float, IReadOnlyList<Component>>? OverlapSphere { get; set; }

    /// <summary>
    /// The main camera's screen point of a world point: x and y in pixels from the bottom left,
    /// z the depth in front of the camera (0 or less: behind it).
    /// </summary>
    public Func<Vector3, Vector3>? WorldToScreenPoint { get; set; }

    /// <summary>Field of view of the headless camera, in degrees (vertical).</summary>
    public float HeadlessFieldOfView { get; set; } = 60f;

    public static WorldQueries Of(World world) => world.State<WorldQueries>();

    public static IReadOnlyList<Component> Overlap(World world, Vector3 center, float radius)
    {
        var q = Of(world);
        return q.OverlapSphere != null ? q.OverlapSphere(center, radius) : ScanByDistance(world, center, radius);
    }

    public static Vector3 ToScreen(World world, Vector3 point)
    {
        var q = Of(world);
        return q.WorldToScreenPoint != null ? q.WorldToScreenPoint(point) : HeadlessProjection(world, point, q.HeadlessFieldOfView);
    }

    /// <summary>Headless overlap: one entry per active object whose origin is inside the sphere.</summary>
    public static IReadOnlyList<Component> ScanByDistance(World world, Vector3 center, float radius)
    {
        var hits = new List<Component>();
        float r2 = radius * radius;
        foreach (var o in world.Objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || o.Components.Count == 0) continue;
            if (Vector3.DistanceSquared(o.Transform.Position, center) > r2) continue;
            foreach (var c in o.Components)
            {
                if (!c.IsAlive) continue;
                hits.Add(c);
                break;
            }
        }
        return hits;
    }

    /// <summary>
    /// Headless projection through the object tagged "MainCamera" (a pinhole camera looking along
    /// its forward axis). With no camera every point counts as behind it.
    /// </summary>
    public static Vector3 HeadlessProjection(World world, Vector3 point, float fieldOfView)
    {
        var cam = world.FindWithTag("MainCamera");
        if (cam == null) return new Vector3(0f, 0f, -1f);
        var local = Vector3.Transform(point - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        float depth = local.Z;
        if (depth <= 0f) return new Vector3(0f, 0f, depth);
        float w = world.Screen.Width, h = world.Screen.Height;
        float focal = h / 2f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector3(w / 2f + local.X / depth * focal, h / 2f + local.Y / depth * focal, depth);
    }
}
