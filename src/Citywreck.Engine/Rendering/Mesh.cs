using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// A triangle list with one normal, texture point and colour per corner. Meshes are flat shaded:
/// every triangle has its own three corners, so a face normal is never shared with a neighbour.
/// </summary>
public sealed class Mesh : IAsset
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors)
    {
        if (positions.Length % 3 != 0) throw new ArgumentException("A triangle list needs three corners per triangle.", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("Every corner needs a normal, a texture point and a colour.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        if (positions.Length == 0) Bounds = new BoundingBox(Vector3.Zero, Vector3.Zero);
        else
        {
            var box = new BoundingBox(positions[0], positions[0]);
            foreach (var p in positions) box = box.Encapsulate(p);
            Bounds = box;
        }
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[] Colors { get; }
    public BoundingBox Bounds { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Positions.Length / 3;

    /// <summary>Bumped when the backend must upload the mesh again.</summary>
    public int Version { get; private set; }
    public void Apply() => Version++;
}

/// <summary>Collects triangles for a mesh; the procedural shapes and the merge use it.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();

    /// <summary>Colour given to the corners added from now on (multiplied with the material colour).</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _p.Count;

    /// <summary>Adds a triangle facing away from <paramref name="inside"/> (its winding is fixed to match).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return; // degenerate: a pole of a sphere or a zero-size face
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        Add(a, n, ua); Add(b, n, ub); Add(c, n, uc);
    }

    /// <summary>Adds a four-cornered face (corners in order round its edge) facing away from <paramref name="inside"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        Triangle(a, b, c, inside, ua, ub, uc);
        Triangle(a, c, d, inside, ua, uc, ud);
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _p.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(Color);
    }

    /// <summary>Adds every triangle of a mesh moved by a transform, tinted by <see cref="Color"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform)
    {
        // A mirroring transform flips the winding; keep faces pointing outwards.
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < mesh.VertexCount; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int j = i + (mirrored ? (3 - k) % 3 : k);
                _p.Add(Vector3.Transform(mesh.Positions[j], transform));
                var n = Vector3.TransformNormal(mesh.Normals[j], transform);
                _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                _uv.Add(mesh.Uvs[j]);
                _c.Add(mesh.Colors[j] * Color);
            }
        }
    }

    public Mesh Build(string name) => new(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _c.ToArray());
}

/// <summary>Procedural low-poly shapes, centred on the origin unless said otherwise.</summary>
public static class Shapes
{
    /// <summary>
    /// A box of the given full size. The side faces get texture points in metres divided by
    /// <paramref name="uvTile"/> (so a facade texture repeats per floor); top and bottom get the texture's corner.
    /// </summary>
    public static Mesh Box(Vector3 size, float uvTile = 0f, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, uvTile);
        return b.Build(name);
    }

    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, float uvTile = 0f)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Vector2 U(float u, float v, float w, float ht) => uvTile > 0 ? new Vector2(u * w / uvTile, v * ht / uvTile) : new Vector2(u, v);
        // Sides: v runs from the top (0) down, as textures are stored top row first.
        b.Quad(P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), P(-1, -1, -1), center, U(0, 0, size.X, size.Y), U(1, 0, size.X, size.Y), U(1, 1, size.X, size.Y), U(0, 1, size.X, size.Y));
        b.Quad(P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), P(1, -1, 1), center, U(0, 0, size.X, size.Y), U(1, 0, size.X, size.Y), U(1, 1, size.X, size.Y), U(0, 1, size.X, size.Y));
        b.Quad(P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), P(-1, -1, 1), center, U(0, 0, size.Z, size.Y), U(1, 0, size.Z, size.Y), U(1, 1, size.Z, size.Y), U(0, 1, size.Z, size.Y));
        b.Quad(P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), P(1, -1, -1), center, U(0, 0, size.Z, size.Y), U(1, 0, size.Z, size.Y), U(1, 1, size.Z, size.Y), U(0, 1, size.Z, size.Y));
        var cap = uvTile > 0 ? Vector2.Zero : new Vector2(0, 0);
        var cap1 = uvTile > 0 ? Vector2.Zero : new Vector2(1, 1);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), center, cap, uvTile > 0 ? cap : new Vector2(0, 1), cap1, uvTile > 0 ? cap : new Vector2(1, 0));
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), center, cap, uvTile > 0 ? cap : new Vector2(1, 0), cap1, uvTile > 0 ? cap : new Vector2(0, 1));
    }

    /// <summary>A flat rectangle in the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float depth, float uvTile = 0f, string name = "Plane")
    {
        var b = new MeshBuilder();
        float x = width / 2, z = depth / 2;
        float us = uvTile > 0 ? width / uvTile : 1, vs = uvTile > 0 ? depth / uvTile : 1;
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), new Vector3(0, -1, 0),
            new(0, vs), new(us, vs), new(us, 0), new(0, 0));
        return b.Build(name);
    }

    /// <summary>An upright cylinder standing on y = 0 (or centred with <paramref name="centered"/>).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 10, bool centered = false, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        AddFrustum(b, Vector3.Zero + (centered ? new Vector3(0, -height / 2, 0) : Vector3.Zero), radius, radius, height, segments);
        return b.Build(name);
    }

    /// <summary>A cone standing on y = 0 with its tip at the height.</summary>
    public static Mesh Cone(float radius, float height, int segments = 10, string name = "Cone")
    {
        var b = new MeshBuilder();
        AddFrustum(b, Vector3.Zero, radius, 0f, height, segments);
        return b.Build(name);
    }

    /// <summary>A cut cone from <paramref name="bottomRadius"/> at the base to <paramref name="topRadius"/> at the height.</summary>
    public static void AddFrustum(MeshBuilder b, Vector3 basePoint, float bottomRadius, float topRadius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var inside = basePoint + new Vector3(0, height / 2, 0);
        var top = basePoint + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            var b0 = basePoint + d0 * bottomRadius; var b1 = basePoint + d1 * bottomRadius;
            var t0 = top + d0 * topRadius; var t1 = top + d1 * topRadius;
            if (topRadius > 0)
            {
                b.Quad(t0, t1, b1, b0, inside, new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1));
                b.Triangle(top, t0, t1, inside);
            }
            else b.Triangle(top, b0, b1, inside, new(u0, 0), new(u0, 1), new(u1, 1));
            if (bottomRadius > 0) b.Triangle(basePoint, b1, b0, inside);
        }
    }

    /// <summary>A faceted sphere.</summary>
    public static Mesh Sphere(float radius, int rings = 6, int segments = 10, string name = "Sphere")
    {
        var b = new MeshBuilder();
        AddSphere(b, Vector3.Zero, radius, rings, segments);
        return b.Build(name);
    }

    public static void AddSphere(MeshBuilder b, Vector3 center, float radius, int rings, int segments, float stretch = 0f)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        // With a stretch the two halves move apart and a band joins them: a capsule is a stretched sphere.
        Vector3 P(int ring, int seg, float dy)
        {
            float theta = MathF.PI * ring / rings, phi = MathF.Tau * seg / segments;
            var p = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi)) * radius;
            return center + p + new Vector3(0, dy, 0);
        }
        for (int r = 0; r < rings; r++)
        {
            float dy = r * 2 < rings ? stretch / 2 : -stretch / 2;
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s, dy); var bb = P(r, s + 1, dy); var c = P(r + 1, s + 1, dy); var d = P(r + 1, s, dy);
                float u0 = s / (float)segments, u1 = (s + 1) / (float)segments, v0 = r / (float)rings, v1 = (r + 1) / (float)rings;
                b.Quad(a, bb, c, d, center, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
            }
        }
        if (stretch > 0 && rings % 2 == 0)
            for (int s = 0; s < segments; s++)
                b.Quad(P(rings / 2, s, stretch / 2), P(rings / 2, s + 1, stretch / 2), P(rings / 2, s + 1, -stretch / 2), P(rings / 2, s, -stretch / 2), center);
    }

    /// <summary>An upright capsule centred on the origin, of full height <paramref name="height"/> (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 10, string name = "Capsule")
    {
        var b = new MeshBuilder();
        // An even ring count puts a ring on the equator, where the cylinder part opens up.
        AddSphere(b, Vector3.Zero, radius, 6, segments, MathF.Max(0f, height - 2 * radius));
        return b.Build(name);
    }

    /// <summary>Merges parts into one mesh; each part is placed by its transform and tinted by its colour.</summary>
    public static Mesh Merge(string name, params (Mesh mesh, Matrix4x4 transform, Color color)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, m, c) in parts)
        {
            b.Color = c;
            b.Add(mesh, m);
        }
        return b.Build(name);
    }

    /// <summary>The placement of a part: scale, then a rotation in Euler degrees, then a move.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Angles.FromEuler(eulerDegrees ?? Vector3.Zero)) *
        Matrix4x4.CreateTranslation(position);
}
