using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// On the camera rig: street furniture between the camera and the beast (a lamp post, a tree, a sign)
/// is not drawn while it stands in the way, so nothing hides the beast. Buildings ("Wall") pull the
/// camera in instead, and the beast's own parts are never hidden.
/// </summary>
public class ClearSightC : Component
{
    public Transform? target;
    public float lookHeight = 1.2f;
    /// <summary>Lines this far either side of the centre line are checked too (the beast is wide).</summary>
    public float halfWidth = 0.8f;
    /// <summary>What lies this close to the camera is not drawn (the near side of the view would be inside it).</summary>
    public float cameraRadius = 0.6f;
    /// <summary>
    /// How far from the line of sight a thing's collider may stand and still be taken out of the view: a
    /// tree's crown spreads well beyond its trunk, which is all its collider holds (metres; 0: only what
    /// the lines meet).
    /// </summary>
    public float crownReach = 0f;
    /// <summary>Nothing this near the beast is taken out for its crown: what stands beside the beast does not hide it.</summary>
    public float keepNearBeast = 2.5f;

    // Reused every frame; sized for a street full of furniture, so walking past more grows nothing.
    [NonCopied] private List<RayHit>? _hits;
    [NonCopied] private List<MeshRenderer>? _hiddenList, _inTheWayList;
    private List<MeshRenderer> _hidden => _hiddenList ??= new(32);
    private List<MeshRenderer> _inTheWay => _inTheWayList ??= new(32);

    protected override void OnWake()
    {
        // Made with the scene: the camera's first frames make nothing.
        _hits ??= new List<RayHit>(32);
        _around ??= new List<Collider>(16);
        _ = _hidden; _ = _inTheWay;
    }

    protected override void OnLateFrame()
    {
        if (target == null || !target.SceneObject.IsAlive)
        {
            target = World.FindWithTag("Player")?.Transform;
            if (target == null) { ShowAll(); return; }
        }
        _inTheWay.Clear();
        var eye = Transform.Position;
        var look = target.Position + new Vector3(0, lookHeight, 0);
        var side = Transform.Right * halfWidth;
        Collect(eye, look);
        Collect(eye, look + side);
        Collect(eye, look - side);
        Collect(eye, target.Position + new Vector3(0, 0.3f, 0));
        CollectAround(eye, cameraRadius);
        if (crownReach > 0f) CollectCrowns(eye, look);

        for (int i = _hidden.Count - 1; i >= 0; i--)
        {
            var r = _hidden[i];
            if (_inTheWay.Contains(r)) continue;
            if (r.IsAlive) r.Enabled = true;
            _hidden.RemoveAt(i);
        }
        foreach (var r in _inTheWay)
        {
            if (_hidden.Contains(r)) continue;
            r.Enabled = false;
            _hidden.Add(r);
        }
    }

    private void Collect(Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return;
        var hits = _hits ??= new List<RayHit>(32);
        World.Physics().RayCastAll(from, along, hits, length, includeTriggers: false);
        foreach (var h in hits)
        {
            var obj = h.SceneObject;
            if (h.Transform.IsChildOf(target!.Root) || obj.CompareTag("Wall") || obj.CompareTag("Player")) continue;
            if (ARPGcameraC.IsBody(obj)) continue; // walkers and cars stay in sight: the camera looks over them
            AddRenderers(obj);
        }
    }

    [NonCopied] private List<Collider>? _around;

    /// <summary>Along the line of sight, whatever stands within the crown's reach of it (short of the beast itself).</summary>
    private void CollectCrowns(Vector3 eye, Vector3 look)
    {
        var along = look - eye;
        float length = along.Length() - keepNearBeast;
        if (length <= 0f) return;
        along = Vector3.Normalize(along);
        float step = MathF.Max(0.5f, crownReach);
        for (float d = 0f; d <= length; d += step) CollectAround(eye + along * d, crownReach);
    }

    /// <summary>A post, a trunk or a board the camera itself stands in is not drawn either (the view would be inside it).</summary>
    private void CollectAround(Vector3 eye, float radius)
    {
        var around = _around ??= new List<Collider>(16);
        World.Physics().OverlapSphere(eye, radius, around, PhysicsWorld.AllLayers, includeTriggers: false);
        foreach (var c in around)
        {
            var obj = c.SceneObject;
            if (c.Transform.IsChildOf(target!.Root) || obj.CompareTag("Wall") || obj.CompareTag("Player")) continue;
            if (ARPGcameraC.IsBody(obj)) continue;
            AddRenderers(obj);
        }
        around.Clear();
    }

    // The thing's renderers and its children's (a lamp post's pole and lamp), walked in place: a lookup
    // that made a list, or a cache of one per thing met, would make garbage on the move.
    private void AddRenderers(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components)
            if (c is MeshRenderer r && r.IsAlive && (r.Enabled || _hidden.Contains(r)) && !_inTheWay.Contains(r)) _inTheWay.Add(r);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) AddRenderers(t.GetChild(i).SceneObject);
    }

    private void ShowAll()
    {
        foreach (var r in _hidden) if (r.IsAlive) r.Enabled = true;
        _hidden.Clear();
    }

    protected override void OnDisabled() => ShowAll();
}
