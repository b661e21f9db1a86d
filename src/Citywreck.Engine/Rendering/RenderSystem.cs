using System.Numerics;

namespace Citywreck.Engine;

/// <summary>Every object drawn with one mesh and one material, as one instanced draw.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    public Mesh Mesh { get; }
    public Material Material { get; }
    /// <summary>World matrices of the instances this frame.</summary>
    public List<Matrix4x4> Instances { get; } = new();

    /// <summary>Registration number of the earliest renderer in the batch this frame (orders the batches).</summary>
    internal long FirstSeq;

    // What the batch held from the still cells alone, kept for a frame that sees the same cells.
    internal int StillCount;
    internal long StillFirstSeq;
}

/// <summary>What one camera draws this frame: its batches (after culling) and its effects.</summary>
public sealed class CameraView
{
    private RenderBatch?[] _byKey = new RenderBatch?[16];
    private readonly List<RenderBatch> _batches = new();

    internal CameraView(Camera camera) => Camera = camera;

    public Camera Camera { get; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 Position { get; internal set; }
    /// <summary>Batches with at least one instance, in the order their pair was first registered.</summary>
    public ReadOnlyItems<RenderBatch> Batches => _batchesView ??= new(_batches);
    private ReadOnlyItems<RenderBatch>? _batchesView;
    public int InstanceCount { get; internal set; }
    public int CulledCount { get; internal set; }
    /// <summary>Draw calls this view needs: one per batch when instancing, one per instance otherwise, plus one for its effects.</summary>
    public int PlannedDrawCalls { get; internal set; }

    /// <summary>
    /// Makes the batch of a pair ahead, with room for every renderer of the pair, so a view that turns
    /// to see more of the city grows nothing in the middle of play.
    /// </summary>
    internal void Prepare(int key, Mesh mesh, Material material, int renderers)
    {
        if (key >= _byKey.Length) Array.Resize(ref _byKey, Math.Max(key + 1, _byKey.Length * 2));
        var b = _byKey[key] ??= new RenderBatch(mesh, material);
        b.Instances.EnsureCapacity(renderers);
        _batches.EnsureCapacity(key + 1);
        _stillBatches.EnsureCapacity(key + 1);
    }

    internal void Reset()
    {
        foreach (var b in _batches) b.Instances.Clear();
        _batches.Clear();
        InstanceCount = 0;
        CulledCount = 0;
    }

    // The still part of the last plan: the cells seen (with the version each had), the mask they were
    // read with, and the batches they filled.
    internal readonly List<RenderSystem.Cell> SeenCells = new(256);
    private readonly List<RenderSystem.Cell> _stillCells = new(256);
    private readonly List<int> _stillVersions = new(256);
    private readonly List<RenderBatch> _stillBatches = new();
    private int _stillMask, _stillInstances, _stillCulled;
    private bool _stillKept;

    /// <summary>Room to see every cell there is, made when cells are made (not when a view turns to see more).</summary>
    internal void RoomFor(int cells)
    {
        if (SeenCells.Capacity >= cells) return;
        SeenCells.Capacity = _stillCells.Capacity = _stillVersions.Capacity = Math.Max(cells, SeenCells.Capacity * 2);
    }

    /// <summary>Whether this frame sees the same unchanged cells, through the same mask, as the kept plan.</summary>
    internal bool SeesSameStill(int mask)
    {
        if (!_stillKept || _stillMask != mask || SeenCells.Count != _stillCells.Count) return false;
        for (int i = 0; i < SeenCells.Count; i++)
            if (!ReferenceEquals(SeenCells[i], _stillCells[i]) || SeenCells[i].Version != _stillVersions[i]) return false;
        return true;
    }

    /// <summary>Keeps what the still cells just gave, before the moving renderers are added.</summary>
    internal void KeepStill(int mask)
    {
        foreach (var b in _stillBatches) b.StillCount = 0;
        _stillBatches.Clear();
        foreach (var b in _batches)
        {
            b.StillCount = b.Instances.Count;
            b.StillFirstSeq = b.FirstSeq;
            _stillBatches.Add(b);
        }
        _stillCells.Clear();
        _stillVersions.Clear();
        foreach (var c in SeenCells)
        {
            _stillCells.Add(c);
            _stillVersions.Add(c.Version);
        }
        _stillMask = mask;
        _stillInstances = InstanceCount;
        _stillCulled = CulledCount;
        _stillKept = true;
    }

    /// <summary>Back to the kept still plan: last frame's moving renderers go, the still ones stay where they were.</summary>
    internal void RestoreStill()
    {
        foreach (var b in _batches)
        {
            if (b.StillCount == 0) b.Instances.Clear();
            else
            {
                b.Instances.RemoveRange(b.StillCount, b.Instances.Count - b.StillCount);
                b.FirstSeq = b.StillFirstSeq;
            }
        }
        _batches.Clear();
        _batches.AddRange(_stillBatches);
        InstanceCount = _stillInstances;
        CulledCount = _stillCulled;
    }

    /// <summary>The last plan took the still part of the one before as it was.</summary>
    internal bool ReusedStill;

    /// <summary>Adds one instance of a pair (known to the render system by its key number).</summary>
    internal void Add(int key, MeshRenderer r, long seq, in Matrix4x4 world)
    {
        if (key >= _byKey.Length) Array.Resize(ref _byKey, Math.Max(key + 1, _byKey.Length * 2));
        var b = _byKey[key] ??= new RenderBatch(r.Mesh!, r.Material!);
        if (b.Instances.Count == 0)
        {
            _batches.Add(b);
            b.FirstSeq = seq;
        }
        else if (seq < b.FirstSeq) b.FirstSeq = seq;
        b.Instances.Add(world);
        InstanceCount++;
    }

    /// <summary>Adds a run of instances of one pair, the earliest of them registered as <paramref name="firstSeq"/>.</summary>
    internal void AddRun(int key, MeshRenderer r, long firstSeq, ReadOnlySpan<Matrix4x4> worlds)
    {
        if (worlds.Length == 0) return;
        if (key >= _byKey.Length) Array.Resize(ref _byKey, Math.Max(key + 1, _byKey.Length * 2));
        var b = _byKey[key] ??= new RenderBatch(r.Mesh!, r.Material!);
        if (b.Instances.Count == 0)
        {
            _batches.Add(b);
            b.FirstSeq = firstSeq;
        }
        else if (firstSeq < b.FirstSeq) b.FirstSeq = firstSeq;
        b.Instances.AddRange(worlds);
        InstanceCount += worlds.Length;
    }

    private static readonly Comparison<RenderBatch> ByFirstSeq = (a, b) => a.FirstSeq.CompareTo(b.FirstSeq);

    /// <summary>Puts the batches in the order of their earliest renderer, whatever order the cells were walked in.</summary>
    internal void Order()
    {
        if (_batches.Count > 1) _batches.Sort(ByFirstSeq);
    }
}

/// <summary>Counts of the last frame drawn.</summary>
public sealed class RenderStats
{
    public int Cameras { get; internal set; }
    public int Batches { get; internal set; }
    public int Instances { get; internal set; }
    public int Culled { get; internal set; }
    public int LiveParticles { get; internal set; }
    /// <summary>Draw calls the plan needs: one per batch when instancing, one per instance otherwise (plus effects).</summary>
    public int PlannedDrawCalls { get; internal set; }
    /// <summary>Draw calls the window backend really made last frame (0 headless).</summary>
    public int DrawCalls { get; set; }
}

/// <summary>
/// Keeps the cameras, mesh renderers and effects of a world and, once a frame, works out what each camera
/// draws: equal mesh and material pairs are grouped into one batch, objects outside a camera's view are
/// left out. The window backend draws the plan; headless worlds build it too, so tests can read it.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private int _rendererCount;
    private long _nextSeq;
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<Billboard> _billboards = new();
    private readonly List<GroundMarker> _markers = new();
    private readonly Dictionary<Camera, CameraView> _viewCache = new();
    private readonly List<CameraView> _views = new();

    // Renderers live in a grid of square cells on the ground plane; a cell the camera cannot see is
    // skipped whole. A renderer's world box is worked out again only when its transform changes.
    internal const float CellSize = 8f;
    /// <summary>Cells are grouped in regions of this many cells a side, so a wide view rejects or takes them by the dozen.</summary>
    internal const int RegionCells = 4;
    private readonly Dictionary<long, Cell> _cellsByKey = new();
    private readonly List<Cell> _cells = new();
    private readonly Dictionary<long, Region> _regionsByKey = new();
    private readonly List<Region> _regions = new();
    // With room for a busy frame's movers (a field's walkers, animals and map marks move every frame),
    // so the first frame that moves more of them than any before grows nothing.
    private readonly List<MeshRenderer> _stale = new(1024);
    private readonly List<Transform> _moved = new(1024);
    private readonly Action<Transform> _onMoved;
    private readonly Dictionary<(Mesh, Material), int> _keys = new();
    private readonly List<(Mesh mesh, Material material)> _pairOf = new();

    /// <summary>A square column of the ground plane with a sphere round everything filed in it.</summary>
    internal class Column
    {
        public readonly int X, Z;
        public readonly float Size;
        public float MinY = float.MaxValue, MaxY = float.MinValue, MaxRadius;
        public Vector3 Center;
        public float Radius;

        public Column(int x, int z, float size) { X = x; Z = z; Size = size; }

        public void Grow(in Vector3 c, float r)
        {
            bool changed = false;
            if (c.Y < MinY) { MinY = c.Y; changed = true; }
            if (c.Y > MaxY) { MaxY = c.Y; changed = true; }
            if (r > MaxRadius) { MaxRadius = r; changed = true; }
            if (!changed) return;
            // Items have their centre inside the column; their spheres reach at most MaxRadius out of it.
            float h = Size / 2f;
            Center = new Vector3((X + 0.5f) * Size, (MinY + MaxY) / 2f, (Z + 0.5f) * Size);
            float halfY = (MaxY - MinY) / 2f;
            Radius = MathF.Sqrt(2 * h * h + halfY * halfY) + MaxRadius;
        }
    }

    /// <summary>What the plan needs of one renderer, kept side by side in its cell so a view reads them in one sweep.</summary>
    internal struct Run
    {
        public int Key, Start, Count;
        public long FirstSeq;
        public MeshRenderer First;
    }

    internal struct Entry
    {
        public Matrix4x4 Matrix;
        public Vector3 Center;
        public float Radius;
        public int Key, Layer;
        public long Seq;
        public MeshRenderer Renderer;
    }

    /// <summary>The renderers whose centre is in one cell.</summary>
    internal sealed class Cell : Column
    {
        public Entry[] Entries = Array.Empty<Entry>();
        public int Count;
        /// <summary>Counts every change to the entries (what the runs below were made from).</summary>
        public int Version;

        public void Add(in Entry e)
        {
            if (Count == Entries.Length)
            {
                Array.Resize(ref Entries, Math.Max(8, Count * 2));
                // The grouped copy grows with the entries, here where renderers are filed (mostly while a
                // level loads), not the first time a view sees the whole cell in the middle of play.
                RunMatrices = new Matrix4x4[Entries.Length];
                Array.Resize(ref Runs, Entries.Length);
                _runsVersion = -1;
            }
            Entries[Count++] = e;
            Version++;
        }

        public void Set(int slot, in Entry e)
        {
            Entries[slot] = e;
            Version++;
        }

        // The cell's matrices grouped by pair (each pair's in entry order), for a view that sees the whole cell:
        // one copy per pair instead of one add per renderer. Made again only after the cell changed.
        public Run[] Runs = Array.Empty<Run>();
        public int RunCount;
        public Matrix4x4[] RunMatrices = Array.Empty<Matrix4x4>();
        /// <summary>The layers of the cell's renderers, one bit each, and how many renderers each layer has.</summary>
        public int Layers;
        public readonly int[] LayerCounts = new int[32];
        private int _runsVersion = -1;

        public void UpdateRuns()
        {
            if (_runsVersion == Version) return;
            _runsVersion = Version;
            RunCount = 0;
            Layers = 0;
            Array.Clear(LayerCounts);
            for (int i = 0; i < Count; i++)
            {
                ref readonly var e = ref Entries[i];
                Layers |= 1 << e.Layer;
                LayerCounts[e.Layer]++;
                int r = 0;
                while (r < RunCount && Runs[r].Key != e.Key) r++;
                if (r == RunCount)
                {
                    if (RunCount == Runs.Length) Array.Resize(ref Runs, Math.Max(4, RunCount * 2));
                    Runs[RunCount++] = new Run { Key = e.Key, First = e.Renderer, FirstSeq = e.Seq };
                }
                ref var run = ref Runs[r];
                run.Count++;
                if (e.Seq < run.FirstSeq) run.FirstSeq = e.Seq;
            }
            if (RunMatrices.Length < Count) RunMatrices = new Matrix4x4[Math.Max(8, Entries.Length)];
            int start = 0;
            for (int r = 0; r < RunCount; r++) { Runs[r].Start = start; start += Runs[r].Count; Runs[r].Count = 0; }
            for (int i = 0; i < Count; i++)
            {
                ref readonly var e = ref Entries[i];
                int r = 0;
                while (Runs[r].Key != e.Key) r++;
                RunMatrices[Runs[r].Start + Runs[r].Count++] = e.Matrix;
            }
        }
        public Region? Region;
        public Cell(int x, int z) : base(x, z, CellSize) { }
    }

    /// <summary>A square of cells, tested first.</summary>
    internal sealed class Region : Column
    {
        public readonly List<Cell> Cells = new();
        public int Count;
        public Region(int x, int z) : base(x, z, CellSize * RegionCells) { }
    }

    private RenderSystem(World world)
    {
        _world = world;
        _onMoved = t => _moved.Add(t);
    }

    public static RenderSystem Of(World world)
    {
        var s = world.GetSystem<RenderSystem>();
        if (s == null)
        {
            s = new RenderSystem(world);
            world.AddSystem(s);
        }
        return s;
    }

    public int Order => 50;

    /// <summary>Draw equal pairs with one instanced call (off: one call per object, for comparison).</summary>
    public bool Instancing { get; set; } = true;
    /// <summary>Leave out objects outside each camera's view.</summary>
    public bool Culling { get; set; } = true;

    public RenderStats Stats { get; } = new();

    /// <summary>This frame's views, in drawing order (by camera depth).</summary>
    public ReadOnlyItems<CameraView> Views => _viewsView ??= new(_views);
    public ReadOnlyItems<ParticleBurst> Bursts => _burstsView ??= new(_bursts);
    public ReadOnlyItems<Billboard> Billboards => _billboardsView ??= new(_billboards);
    public ReadOnlyItems<GroundMarker> Markers => _markersView ??= new(_markers);
    private ReadOnlyItems<CameraView>? _viewsView;
    private ReadOnlyItems<ParticleBurst>? _burstsView;
    private ReadOnlyItems<Billboard>? _billboardsView;
    private ReadOnlyItems<GroundMarker>? _markersView;
    public int RendererCount => _rendererCount;

    /// <summary>Renderers whose world box the last plan had to work out again (moved, new or changed).</summary>
    public int RefreshedLastPlan { get; private set; }
    /// <summary>Renderers the last plan looked at one by one, over all views (the rest were in cells seen or skipped whole).</summary>
    public int TestedLastPlan { get; private set; }

    internal void Register(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) { _cameras.Remove(c); _viewCache.Remove(c); }

    internal void Register(MeshRenderer r)
    {
        if (r._system == this) return;
        r._system = this;
        // A copied renderer arrives with zeroed plan fields; key 0 would be some other pair.
        r.PlanKey = -1;
        r.Seq = _nextSeq++;
        _rendererCount++;
        r.Transform.DrawChanged = _onMoved;
        Stale(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        if (r._system != this) return;
        r._system = null;
        _rendererCount--;
        RemoveFromCell(r);
    }

    /// <summary>The mesh or material of a registered renderer changed.</summary>
    internal void RendererChanged(MeshRenderer r)
    {
        r.PlanKey = -1;
        Stale(r);
    }

    private void Stale(MeshRenderer r)
    {
        if (r.PlanStale) return;
        r.PlanStale = true;
        _stale.Add(r);
    }

    internal void Register(ParticleBurst b) { if (!_bursts.Contains(b)) _bursts.Add(b); }
    /// <summary>Bursts of one world take their seeds in turn, so a world's particles never depend on other worlds.</summary>
    internal int NextBurstSeed() => ++_burstSeeds;
    private int _burstSeeds;
    internal void Unregister(ParticleBurst b) => _bursts.Remove(b);
    internal void Register(Billboard b) { if (!_billboards.Contains(b)) _billboards.Add(b); }
    internal void Unregister(Billboard b) => _billboards.Remove(b);
    internal void Register(GroundMarker m) { if (!_markers.Contains(m)) _markers.Add(m); }
    internal void Unregister(GroundMarker m) => _markers.Remove(m);

    /// <summary>
    /// Whether the plan is made in every frame's drawing step. A headless run draws nothing, so it turns
    /// this off and asks for a plan only when it wants the numbers.
    /// </summary>
    public bool PlanEachFrame { get; set; } = true;

    void IEngineSystem.Render()
    {
        if (PlanEachFrame) BuildPlan();
        // Unplanned (headless), the queues of moved and changed renderers would only grow, holding on
        // to destroyed ones for ever: take them in now and then.
        else if (_moved.Count + _stale.Count > PendingLimit) RefreshMoved();
    }

    private const int PendingLimit = 128;

    // A renderer's layer is kept in its entry: a change makes it look again.
    void IEngineSystem.LayerChanged(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is MeshRenderer r && r._system == this) Stale(r);
    }

    void IEngineSystem.SceneUnloaded()
    {
        _viewCache.Clear();
        _views.Clear();
        // Pairs of the old scene are forgotten (their meshes may be gone for good); survivors ask again.
        _keys.Clear();
        _pairOf.Clear();
        _expected.Clear();
        foreach (var cell in _cells)
            for (int i = 0; i < cell.Count; i++)
            {
                var r = cell.Entries[i].Renderer;
                r.PlanKey = -1;
                Stale(r);
            }
        for (int i = 0; i < _movers.Count; i++)
        {
            var r = _movers.Entries[i].Renderer;
            r.PlanKey = -1;
            Stale(r);
        }
        // Cells the old scene filled start again empty and small.
        for (int i = _cells.Count - 1; i >= 0; i--)
        {
            var cell = _cells[i];
            if (cell.Count > 0) continue;
            _cellsByKey.Remove(((long)cell.X << 32) | (uint)cell.Z);
            _cells.RemoveAt(i);
            cell.Region!.Cells.Remove(cell);
        }
        for (int i = _regions.Count - 1; i >= 0; i--)
        {
            var region = _regions[i];
            if (region.Cells.Count > 0) continue;
            _regionsByKey.Remove(((long)region.X << 32) | (uint)region.Z);
            _regions.RemoveAt(i);
        }
    }

    // ------------------------------------------------------------ keeping the grid

    private void RemoveFromCell(MeshRenderer r)
    {
        var cell = r.PlanCell;
        if (cell == null) return;
        if (cell.Region != null) cell.Region.Count--;
        int last = cell.Count - 1, slot = r.PlanSlot;
        if (slot != last)
        {
            cell.Entries[slot] = cell.Entries[last];
            cell.Entries[slot].Renderer.PlanSlot = slot;
        }
        cell.Entries[last] = default;
        cell.Count--;
        cell.Version++;
        r.PlanCell = null;
        r.PlanSlot = -1;
    }

    private static Entry EntryOf(MeshRenderer r) => new()
    {
        Matrix = r.PlanMatrix, Center = r.PlanCenter, Radius = r.PlanRadius, Key = r.PlanKey,
        Layer = r.SceneObject.Layer & 31, Seq = r.Seq, Renderer = r,
    };

    private bool HasCellAt(Vector3 center)
    {
        int cx = (int)MathF.Floor(center.X / CellSize), cz = (int)MathF.Floor(center.Z / CellSize);
        return _cellsByKey.ContainsKey(((long)cx << 32) | (uint)cz);
    }

    private Cell CellAt(int x, int z)
    {
        long key = ((long)x << 32) | (uint)z;
        if (!_cellsByKey.TryGetValue(key, out var cell))
        {
            _cellsByKey[key] = cell = new Cell(x, z);
            _cells.Add(cell);
            int rx = (int)MathF.Floor(x / (float)RegionCells), rz = (int)MathF.Floor(z / (float)RegionCells);
            long rkey = ((long)rx << 32) | (uint)rz;
            if (!_regionsByKey.TryGetValue(rkey, out var region))
            {
                _regionsByKey[rkey] = region = new Region(rx, rz);
                _regions.Add(region);
            }
            region.Cells.Add(cell);
            cell.Region = region;
        }
        return cell;
    }

    // Renderers that moved lately are kept out of the grid and looked at one by one: things on the move
    // (cars, people, birds, a tumbling prop) would otherwise be refiled all the time and open cells
    // wherever they go. Still for a second, they are filed again.
    private readonly Cell _movers = new(int.MinValue, int.MinValue);
    private int _planCount;
    private const int StillPlans = 60;

    /// <summary>Works out a renderer's world matrix and bounding sphere and files it under its cell (or with the movers).</summary>
    private void Refresh(MeshRenderer r, bool moved = false)
    {
        r.PlanStale = false;
        if (r._system != this) return;
        var mesh = r.Mesh;
        var material = r.Material;
        if (mesh == null || material == null) { RemoveFromCell(r); return; }
        // A key kept from before the pairs were forgotten (a renderer that was switched off then) may
        // now name another pair: check it, or the renderer draws someone else's mesh and material.
        if (r.PlanKey < 0 || r.PlanKey >= _pairOf.Count || !ReferenceEquals(_pairOf[r.PlanKey].mesh, mesh) || !ReferenceEquals(_pairOf[r.PlanKey].material, material))
        {
            if (!_keys.TryGetValue((mesh, material), out var key))
            {
                _keys[(mesh, material)] = key = _keys.Count;
                _pairOf.Add((mesh, material));
            }
            r.PlanKey = key;
        }
        var t = r.Transform;
        var m = t.WorldMatrix;
        var box = mesh.Bounds;
        var scale = t.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        r.PlanMatrix = m;
        r.PlanCenter = Vector3.Transform(box.Center, m);
        r.PlanRadius = box.Extents.Length() * s;
        RefreshedLastPlan++;
        if (moved)
        {
            r.PlanMovedAt = _planCount;
            if (r.PlanCell != _movers) Move(r, _movers);
            else _movers.Set(r.PlanSlot, EntryOf(r));
            return;
        }
        File(r);
    }

    private void File(MeshRenderer r)
    {
        int cx = (int)MathF.Floor(r.PlanCenter.X / CellSize), cz = (int)MathF.Floor(r.PlanCenter.Z / CellSize);
        var cell = r.PlanCell is { } now && now.X == cx && now.Z == cz ? now : CellAt(cx, cz);
        if (cell != r.PlanCell) Move(r, cell);
        else cell.Set(r.PlanSlot, EntryOf(r));
        cell.Grow(r.PlanCenter, r.PlanRadius);
        cell.Region!.Grow(r.PlanCenter, r.PlanRadius);
    }

    private void Move(MeshRenderer r, Cell to)
    {
        RemoveFromCell(r);
        r.PlanCell = to;
        r.PlanSlot = to.Count;
        to.Add(EntryOf(r));
        if (to.Region != null) to.Region.Count++;
    }

    private void RefreshMoved()
    {
        RefreshedLastPlan = 0;
        // Moved transforms first (a parent's move reaches its children), then new or changed renderers.
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.DrawQueued = false;
            foreach (var c in t.SceneObject.Components)
                if (c is MeshRenderer r && r._system == this) Refresh(r, moved: true);
        }
        _moved.Clear();
        for (int i = 0; i < _stale.Count; i++)
            if (_stale[i].PlanStale) Refresh(_stale[i], moved: _stale[i].PlanCell == _movers);
        _stale.Clear();
        _planCount++;
        // Movers that kept still go back into the grid, into a cell it already has: one opened in play
        // (a civilian cowering on an empty pavement) would be garbage, and one more mover costs little.
        for (int i = _movers.Count - 1; i >= 0; i--)
        {
            var r = _movers.Entries[i].Renderer;
            if (_planCount - r.PlanMovedAt > StillPlans && HasCellAt(r.PlanCenter)) File(r);
        }
    }

    // ------------------------------------------------------------ the plan

    /// <summary>Works out this frame's views from the live cameras and renderers.</summary>
    public void BuildPlan()
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        RefreshMoved();
        _views.Clear();
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!_viewCache.TryGetValue(c, out var v))
            {
                _viewCache[c] = v = new CameraView(c);
                PrepareBatches(v);
            }
            _views.Add(v);
        }
        // Stable by depth: equal depths keep the order the cameras were enabled in.
        for (int i = 1; i < _views.Count; i++)
        {
            var v = _views[i];
            int j = i - 1;
            while (j >= 0 && _views[j].Camera.Depth > v.Camera.Depth) { _views[j + 1] = _views[j]; j--; }
            _views[j + 1] = v;
        }

        int batches = 0, instances = 0, culled = 0, tested = 0;
        foreach (var v in _views)
        {
            var cam = v.Camera;
            var view = cam.ViewMatrix;
            v.View = view;
            v.Projection = cam.ProjectionMatrix;
            v.Position = cam.Transform.Position;
            var frustum = new Frustum(cam, view);
            int mask = cam.CullingMask;
            // Which still cells the view sees. A cell at the edge of the view goes whole: testing its
            // props one by one costs more than the few it would leave out (the card drops what falls
            // outside the picture anyway).
            v.RoomFor(_cells.Count);
            var seenCells = v.SeenCells;
            seenCells.Clear();
            int culledStill = 0;
            foreach (var region in _regions)
            {
                if (region.Count == 0) continue;
                int regionSeen = Culling ? frustum.Test(region.Center, region.Radius) : Frustum.Inside;
                if (regionSeen == Frustum.Outside)
                {
                    foreach (var cell in region.Cells) culledStill += CountDrawn(cell, mask);
                    continue;
                }
                foreach (var cell in region.Cells)
                {
                    if (cell.Count == 0) continue;
                    int seen = regionSeen == Frustum.Inside ? Frustum.Inside : frustum.Test(cell.Center, cell.Radius);
                    if (seen == Frustum.Outside) { culledStill += CountDrawn(cell, mask); continue; }
                    seenCells.Add(cell);
                }
            }
            // The same unchanged cells as last frame give the same still instances: only what moves is
            // planned again (a walking view crosses into new cells only now and then).
            v.ReusedStill = v.SeesSameStill(mask);
            if (v.ReusedStill) v.RestoreStill();
            else
            {
                v.Reset();
                foreach (var cell in seenCells) Collect(v, cell, mask, all: true, frustum, ref tested);
                v.CulledCount = culledStill;
                v.KeepStill(mask);
            }
            Collect(v, _movers, mask, all: !Culling, frustum, ref tested);
            v.Order();
            batches += v.Batches.Count;
            instances += v.InstanceCount;
            culled += v.CulledCount;
        }
        TestedLastPlan = tested;
        int particles = 0;
        foreach (var b in _bursts) particles += b.LiveCount;
        foreach (var v in _views)
            v.PlannedDrawCalls = (Instancing ? v.Batches.Count : v.InstanceCount) + (particles > 0 || _billboards.Count > 0 ? 1 : 0);
        Stats.Cameras = _views.Count;
        Stats.Batches = batches;
        Stats.Instances = instances;
        Stats.Culled = culled;
        Stats.LiveParticles = particles;
        Stats.PlannedDrawCalls = (Instancing ? batches : instances) + (particles > 0 || _billboards.Count > 0 ? _views.Count : 0);
        LastPlanSeconds = (System.Diagnostics.Stopwatch.GetTimestamp() - began) / (double)System.Diagnostics.Stopwatch.Frequency;
    }

    private int[] _population = Array.Empty<int>();
    // Looks renderers switch to in play (key, how many may wear it at once), counted in when views are made.
    private readonly Dictionary<int, int> _expected = new();

    /// <summary>
    /// Makes known ahead a look that renderers switch to in play (a caught civilian drawn grey), with room
    /// for <paramref name="renderers"/> more of them, so the first switch grows no view's batches mid-play.
    /// Called while a scene is built; the next scene load forgets it with the scene's other pairs.
    /// </summary>
    public void Expect(Mesh mesh, Material material, int renderers = 1)
    {
        if (!_keys.TryGetValue((mesh, material), out var key))
        {
            _keys[(mesh, material)] = key = _keys.Count;
            _pairOf.Add((mesh, material));
        }
        int total = _expected.GetValueOrDefault(key) + renderers;
        _expected[key] = total;
        foreach (var v in _viewCache.Values) v.Prepare(key, mesh, material, total);
    }

    /// <summary>Gives a new view a batch for every pair there is, sized for all the pair's renderers.</summary>
    private void PrepareBatches(CameraView v)
    {
        int pairs = _pairOf.Count;
        if (_population.Length < pairs) _population = new int[Math.Max(pairs, _population.Length * 2)];
        Array.Clear(_population, 0, pairs);
        foreach (var cell in _cells) CountPairs(cell);
        CountPairs(_movers);
        foreach (var (key, n) in _expected)
            if (key < pairs) _population[key] += n;
        for (int key = 0; key < pairs; key++)
            if (_population[key] > 0) v.Prepare(key, _pairOf[key].mesh, _pairOf[key].material, _population[key]);
    }

    private void CountPairs(Cell cell)
    {
        for (int i = 0; i < cell.Count; i++)
        {
            int key = cell.Entries[i].Key;
            if ((uint)key < (uint)_pairOf.Count) _population[key]++;
        }
    }

    /// <summary>How long the last plan took to make, in seconds.</summary>
    public double LastPlanSeconds { get; private set; }

    private static int CountDrawn(Cell cell, int mask)
    {
        if (mask == ~0) return cell.Count;
        // Counted per layer once per change of the cell, not renderer by renderer every frame.
        cell.UpdateRuns();
        int n = 0;
        for (uint bits = (uint)(cell.Layers & mask); bits != 0; bits &= bits - 1)
            n += cell.LayerCounts[System.Numerics.BitOperations.TrailingZeroCount(bits)];
        return n;
    }

    private static void Collect(CameraView v, Cell cell, int mask, bool all, in Frustum frustum, ref int tested)
    {
        if (all)
        {
            cell.UpdateRuns();
            if ((cell.Layers & ~mask) == 0)
            {
                var matrices = cell.RunMatrices;
                for (int r = 0; r < cell.RunCount; r++)
                {
                    ref readonly var run = ref cell.Runs[r];
                    v.AddRun(run.Key, run.First, run.FirstSeq, new ReadOnlySpan<Matrix4x4>(matrices, run.Start, run.Count));
                }
                return;
            }
        }
        var entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            ref readonly var e = ref entries[i];
            if ((mask & (1 << e.Layer)) == 0) continue;
            if (!all)
            {
                tested++;
                if (frustum.Test(e.Center, e.Radius) == Frustum.Outside) { v.CulledCount++; continue; }
            }
            v.Add(e.Key, e.Renderer, e.Seq, e.Matrix);
        }
    }
}

/// <summary>A camera's view volume for one frame, set up once so each sphere test is a few multiplications.</summary>
internal readonly struct Frustum
{
    public const int Outside = 0, Partly = 1, Inside = 2;

    private readonly Matrix4x4 _view;
    private readonly float _near, _far;
    private readonly bool _ortho;
    private readonly float _w, _h;        // orthographic half sizes
    private readonly float _tanX, _tanY, _invX, _invY;

    public Frustum(Camera cam, in Matrix4x4 view)
    {
        _view = view;
        _near = cam.NearClip;
        _far = cam.FarClip;
        _ortho = cam.Projection == CameraProjection.Orthographic;
        float aspect = cam.Aspect;
        _h = cam.OrthographicSize;
        _w = _h * aspect;
        _tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * Angles.Deg2Rad / 2f);
        _tanX = _tanY * aspect;
        _invX = 1f / MathF.Sqrt(1 + _tanX * _tanX);
        _invY = 1f / MathF.Sqrt(1 + _tanY * _tanY);
    }

    /// <summary>Whether a sphere is outside the view, partly in it, or wholly inside (the same answer as the camera's own test for "outside").</summary>
    public int Test(in Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, _view);
        if (c.Z + radius < _near || c.Z - radius > _far) return Outside;
        bool inside = c.Z - radius >= _near && c.Z + radius <= _far;
        if (_ortho)
        {
            float ax = MathF.Abs(c.X), ay = MathF.Abs(c.Y);
            if (ax - radius > _w || ay - radius > _h) return Outside;
            return inside && ax + radius <= _w && ay + radius <= _h ? Inside : Partly;
        }
        float dx = (MathF.Abs(c.X) - c.Z * _tanX) * _invX;
        if (dx > radius) return Outside;
        float dy = (MathF.Abs(c.Y) - c.Z * _tanY) * _invY;
        if (dy > radius) return Outside;
        return inside && dx <= -radius && dy <= -radius ? Inside : Partly;
    }
}
