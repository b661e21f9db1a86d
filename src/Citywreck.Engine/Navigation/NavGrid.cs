using System.Diagnostics;
using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// A walkable grid over one floor level, rasterised from the static solid colliders: a cell is blocked when
/// an obstacle taller than a step and lower than the agent's head comes within the agent's radius.
/// Paths are found with A* (8 neighbours, no corner cutting) and then shortened by line-of-sight pulling.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _blocked;
    private float[]? _g;
    private int[]? _stamp, _parent;
    private int _search;

    public float CellSize { get; }
    public float FloorY { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public double BuildMilliseconds { get; private set; }
    public int ObstacleCount { get; private set; }

    private NavGrid(float minX, float minZ, int width, int depth, float cell, float floorY)
    {
        MinX = minX; MinZ = minZ; Width = width; Depth = depth; CellSize = cell; FloorY = floorY;
        _blocked = new bool[width * depth];
    }

    /// <summary>Builds the grid from the static colliders of a physics world.</summary>
    public static NavGrid Build(PhysicsWorld physics, float floorY, float cellSize = 0.5f, float agentRadius = 0.4f,
        float agentHeight = 2f, float stepHeight = 0.3f, int maxCells = 4_000_000)
    {
        var sw = Stopwatch.StartNew();
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var c in physics.StaticSolids())
        {
            var b = c.Bounds;
            minX = MathF.Min(minX, b.Min.X); minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X); maxZ = MathF.Max(maxZ, b.Max.Z);
            if (b.Max.Y > floorY + stepHeight && b.Min.Y < floorY + agentHeight) boxes.Add(b);
        }
        if (minX > maxX) { minX = minZ = -50f; maxX = maxZ = 50f; }
        minX -= 2f; minZ -= 2f; maxX += 2f; maxZ += 2f;
        float cell = cellSize;
        while ((long)MathF.Ceiling((maxX - minX) / cell) * (long)MathF.Ceiling((maxZ - minZ) / cell) > maxCells) cell *= 1.5f;
        int w = (int)MathF.Ceiling((maxX - minX) / cell), d = (int)MathF.Ceiling((maxZ - minZ) / cell);
        var grid = new NavGrid(minX, minZ, w, d, cell, floorY) { ObstacleCount = boxes.Count };
        foreach (var (bmin, bmax) in boxes)
        {
            // Cells whose centre lies within the agent's radius of the box footprint.
            int x0 = Math.Max(0, (int)MathF.Floor((bmin.X - agentRadius - minX) / cell));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((bmax.X + agentRadius - minX) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((bmin.Z - agentRadius - minZ) / cell));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((bmax.Z + agentRadius - minZ) / cell));
            for (int z = z0; z <= z1; z++)
            {
                float cz = minZ + (z + 0.5f) * cell;
                float dz = MathF.Max(0, MathF.Max(bmin.Z - cz, cz - bmax.Z));
                int row = z * w;
                for (int x = x0; x <= x1; x++)
                {
                    float cx = minX + (x + 0.5f) * cell;
                    float dx = MathF.Max(0, MathF.Max(bmin.X - cx, cx - bmax.X));
                    if (dx * dx + dz * dz < agentRadius * agentRadius) grid._blocked[row + x] = true;
                }
            }
        }
        grid.BuildMilliseconds = sw.Elapsed.TotalMilliseconds;
        return grid;
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
    public bool IsWalkable(int x, int z) => InBounds(x, z) && !_blocked[z * Width + x];

    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkable(x, z);
    }

    public (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - MinX) / CellSize), (int)MathF.Floor((p.Z - MinZ) / CellSize));

    public Vector3 CenterOf(int x, int z) => new(MinX + (x + 0.5f) * CellSize, FloorY, MinZ + (z + 0.5f) * CellSize);

    /// <summary>
    /// A path of corner points from one point to another (the start excluded, the goal last). An unreachable
    /// goal gives a path to the reachable cell nearest to it; null when the start is off the grid entirely.
    /// </summary>
    public List<Vector3>? FindPath(Vector3 from, Vector3 to)
    {
        var path = new List<Vector3>();
        return FindPath(from, to, path) ? path : null;
    }

    // Search buffers reused from path to path: agents ask for paths all through play.
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _pts = new();

    /// <summary>The same path written into <paramref name="path"/> (cleared first); false when there is none.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        var (sx, sz) = CellOf(from);
        if (!InBounds(sx, sz)) return false;
        if (!IsWalkable(sx, sz) && !NearestWalkable(ref sx, ref sz, 4)) return false;
        var (gx, gz) = CellOf(to);
        gx = Math.Clamp(gx, 0, Width - 1); gz = Math.Clamp(gz, 0, Depth - 1);
        bool goalOpen = IsWalkable(gx, gz) || NearestWalkable(ref gx, ref gz, 8);
        var goalPoint = goalOpen && IsWalkable(CellOf(to).X, CellOf(to).Z) ? new Vector3(to.X, FloorY, to.Z) : CenterOf(gx, gz);

        int n = Width * Depth;
        if (_g == null)
        {
            _g = new float[n]; _stamp = new int[n]; _parent = new int[n];
            // Room for the longest searches from the start: a search that grows them in play makes garbage.
            _open.EnsureCapacity(n / 16 + 64);
            _cells.EnsureCapacity(4 * (Width + Depth));
            _pts.EnsureCapacity(4 * (Width + Depth));
        }
        int stamp = ++_search;
        var g = _g; var st = _stamp!; var par = _parent!;
        int start = sz * Width + sx, goal = gz * Width + gx;
        var open = _open;
        open.Clear();
        g[start] = 0; st[start] = stamp; par[start] = -1;
        open.Enqueue(start, H(sx, sz, gx, gz));
        int best = start; float bestH = H(sx, sz, gx, gz);
        const float Diag = 1.41421356f;
        while (open.TryDequeue(out int cur, out float f))
        {
            if (cur == goal) { best = goal; break; }
            int cx = cur % Width, cz = cur / Width;
            float gc = g[cur];
            if (f - H(cx, cz, gx, gz) > gc + 1e-3f) continue; // stale entry
            float h = H(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; best = cur; }
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue;
                    int ni = nz * Width + nx;
                    float ng = gc + (dx != 0 && dz != 0 ? Diag : 1f);
                    if (st[ni] == stamp && g[ni] <= ng) continue;
                    st[ni] = stamp; g[ni] = ng; par[ni] = cur;
                    open.Enqueue(ni, ng + H(nx, nz, gx, gz));
                }
        }
        open.Clear();
        var cells = _cells;
        cells.Clear();
        for (int c = best; c != -1; c = par[c]) cells.Add(c);
        cells.Reverse();
        var pts = _pts;
        pts.Clear();
        pts.Add(new(from.X, FloorY, from.Z));
        for (int i = 1; i < cells.Count; i++) pts.Add(CenterOf(cells[i] % Width, cells[i] / Width));
        if (best == goal) { if (pts.Count > 1) pts[^1] = goalPoint; else pts.Add(goalPoint); }
        Smooth(pts, path);
        return true;
    }

    private static float H(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private bool NearestWalkable(ref int x, ref int z, int maxRing)
    {
        for (int r = 1; r <= maxRing * 4; r++)
        {
            int bx = -1, bz = -1; float bd = float.MaxValue;
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !IsWalkable(x + dx, z + dz)) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bd) { bd = d; bx = x + dx; bz = z + dz; }
                }
            if (bx >= 0) { x = bx; z = bz; return true; }
        }
        return false;
    }

    /// <summary>Keeps only the corners: each point is joined to the farthest later point it can see.</summary>
    private void Smooth(List<Vector3> pts, List<Vector3> result)
    {
        int i = 0;
        while (i < pts.Count - 1)
        {
            int j = pts.Count - 1;
            while (j > i + 1 && !Clear(pts[i], pts[j])) j--;
            result.Add(pts[j]);
            i = j;
        }
    }

    /// <summary>Whether the straight segment stays on walkable cells (sampled finer than a cell).</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float len = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        for (int s = 0; s <= steps; s++)
        {
            var p = a + d * (s / (float)steps);
            if (!IsWalkable(p)) return false;
        }
        return true;
    }
}

/// <summary>The navigation grids of one world, rebuilt when its static colliders change.</summary>
public sealed class NavWorld
{
    private readonly Dictionary<int, (NavGrid Grid, int Version)> _grids = new();
    private readonly PhysicsWorld _physics;

    private NavWorld(PhysicsWorld physics) => _physics = physics;

    public static NavWorld Of(World world)
    {
        var state = world.State<Holder>();
        return state.Nav ??= new NavWorld(PhysicsWorld.Of(world));
    }

    public sealed class Holder { public NavWorld? Nav; }

    public float CellSize { get; set; } = 0.5f;
    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 2f;
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>The grid of the floor level nearest to y (levels are half a metre apart).</summary>
    public NavGrid GridAt(float y)
    {
        int level = (int)MathF.Round(y * 2f);
        if (_grids.TryGetValue(level, out var e) && e.Version == _physics.StaticVersion) return e.Grid;
        var g = NavGrid.Build(_physics, level * 0.5f, CellSize, AgentRadius, AgentHeight, StepHeight);
        _grids[level] = (g, _physics.StaticVersion);
        return g;
    }
}
