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
}

/// <summary>What one camera draws this frame: its batches (after culling) and its effects.</summary>
public sealed class CameraView
{
    private readonly Dictionary<(Mesh, Material), RenderBatch> _byKey = new();
    private readonly List<RenderBatch> _batches = new();

    internal CameraView(Camera camera) => Camera = camera;

    public Camera Camera { get; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 Position { get; internal set; }
    /// <summary>Batches with at least one instance, in the order their pair was first met.</summary>
    public ReadOnlyItems<RenderBatch> Batches => _batchesView ??= new(_batches);
    private ReadOnlyItems<RenderBatch>? _batchesView;
    public int InstanceCount { get; internal set; }
    public int CulledCount { get; internal set; }

    internal void Reset()
    {
        foreach (var b in _byKey.Values) b.Instances.Clear();
        _batches.Clear();
        InstanceCount = 0;
        CulledCount = 0;
    }

    internal void Add(Mesh mesh, Material material, in Matrix4x4 world)
    {
        if (!_byKey.TryGetValue((mesh, material), out var b)) _byKey[(mesh, material)] = b = new RenderBatch(mesh, material);
        if (b.Instances.Count == 0) _batches.Add(b);
        b.Instances.Add(world);
        InstanceCount++;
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
    private readonly Dictionary<MeshRenderer, long> _renderers = new();
    private long _nextSeq;
    private readonly List<MeshRenderer> _rendererList = new();
    private bool _rendererListDirty;
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<Billboard> _billboards = new();
    private readonly List<GroundMarker> _markers = new();
    private readonly Dictionary<Camera, CameraView> _viewCache = new();
    private readonly List<CameraView> _views = new();

    private RenderSystem(World world) => _world = world;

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
    public int RendererCount => _renderers.Count;

    internal void Register(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) { _cameras.Remove(c); _viewCache.Remove(c); }
    internal void Register(MeshRenderer r) { if (_renderers.TryAdd(r, _nextSeq++)) _rendererListDirty = true; }
    internal void Unregister(MeshRenderer r) { if (_renderers.Remove(r)) _rendererListDirty = true; }
    internal void Register(ParticleBurst b) { if (!_bursts.Contains(b)) _bursts.Add(b); }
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

    void IEngineSystem.Render() { if (PlanEachFrame) BuildPlan(); }

    void IEngineSystem.SceneUnloaded()
    {
        _viewCache.Clear();
        _views.Clear();
    }

    /// <summary>Works out this frame's views from the live cameras and renderers.</summary>
    public void BuildPlan()
    {
        if (_rendererListDirty)
        {
            _rendererList.Clear();
            _rendererList.AddRange(_renderers.Keys);
            // Registration order keeps batches in the same order from run to run.
            _rendererList.Sort((a, b) => _renderers[a].CompareTo(_renderers[b]));
            _rendererListDirty = false;
        }
        _views.Clear();
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!_viewCache.TryGetValue(c, out var v)) _viewCache[c] = v = new CameraView(c);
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

        int batches = 0, instances = 0, culled = 0;
        foreach (var v in _views)
        {
            var cam = v.Camera;
            v.Reset();
            var view = cam.ViewMatrix;
            v.View = view;
            v.Projection = cam.ProjectionMatrix;
            v.Position = cam.Transform.Position;
            foreach (var r in _rendererList)
            {
                if (r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled) continue;
                if ((cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
                var m = r.Transform.WorldMatrix;
                if (Culling)
                {
                    var box = r.Mesh.Bounds;
                    var center = Vector3.Transform(box.Center, m);
                    var scale = r.Transform.LossyScale;
                    float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                    if (!cam.SeesSphere(view, center, box.Extents.Length() * s)) { v.CulledCount++; continue; }
                }
                v.Add(r.Mesh, r.Material, m);
            }
            batches += v.Batches.Count;
            instances += v.InstanceCount;
            culled += v.CulledCount;
        }
        int particles = 0;
        foreach (var b in _bursts) particles += b.LiveCount;
        Stats.Cameras = _views.Count;
        Stats.Batches = batches;
        Stats.Instances = instances;
        Stats.Culled = culled;
        Stats.LiveParticles = particles;
        Stats.PlannedDrawCalls = (Instancing ? batches : instances) + (particles > 0 || _billboards.Count > 0 ? _views.Count : 0);
    }
}
