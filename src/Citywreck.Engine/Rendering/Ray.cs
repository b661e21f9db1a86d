/*
 * Immutable geometry values: a ray that normalizes its direction once on construction, and a box
 * whose growing and transforming methods return new boxes.
 */
using System.Numerics;

namespace Citywreck.Engine;

/// <summary>A half line: an origin and a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Normalizing a zero vector would divide by zero and give NaN, so a zero direction becomes
        // +Z.
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public BoundingBox Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box that holds this box after the transform (all eight corners moved).</summary>
    public BoundingBox Transformed(Matrix4x4 m)
    {
        // Corner 0 seeds the box; starting from a default box would wrongly pull in the world
        // origin.
        var first = Vector3.Transform(Min, m);
        var box = new BoundingBox(first, first);
        for (int i = 1; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose Max for X, Y and Z: i = 5 gives (Max.X, Min.Y, Max.Z).
            var c = new Vector3((i & 1) != 0 ? Max.X : Min.X, (i & 2) != 0 ? Max.Y : Min.Y, (i & 4) != 0 ? Max.Z : Min.Z);
            box = box.Encapsulate(Vector3.Transform(c, m));
        }
        return box;
    }
}
