using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- queries

    private int _qMask;
    private bool _qTriggers;
    private readonly List<RayHit> _qAll = new();
    private Vector3 _qOrigin, _qDir;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    internal CharacterCapsule? SweepSelf;

    private bool Accept(IDynamicTreeProxy p, out Collider c)
    {
        c = null!;
        if (p is not RigidBodyShape s || !_byShape.TryGetValue(s, out c!)) return false;
        if ((_qMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return _qTriggers || !c.IsTrigger;
    }

    private bool RayPre(IDynamicTreeProxy p) => Accept(p, out _);

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f && r.Entity != null && Accept(r.Entity, out var c))
            _qAll.Add(new RayHit(_qOrigin + _qDir * r.Lambda, r.Normal.ToV(), r.Lambda, c));
        return false;
    }

    private static bool RayPostFirst(DynamicTree.RayCastResult r) => r.Lambda > 0f;
    private static readonly DynamicTree.RayCastFilterPost RayPostFirstDelegate = RayPostFirst;

    /// <summary>The nearest collider along the ray. Colliders that contain the origin are not hit.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        if (!J.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, RayPostFirstDelegate, out var proxy, out var normal, out var lambda))
            return false;
        if (!Accept(proxy!, out var c)) return false;
        hit = new RayHit(origin + dir * lambda, normal.ToV(), lambda, c);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public List<RayHit> RayCastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true)
    {
        var result = new List<RayHit>();
        RayCastAll(origin, direction, result, maxDistance, layerMask, includeTriggers);
        return result;
    }

    /// <summary>The same hits written into <paramref name="result"/> (cleared first), for callers that cast every frame.</summary>
    public void RayCastAll(Vector3 origin, Vector3 direction, List<RayHit> result, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true)
    {
        result.Clear();
        if (direction.LengthSquared() < 1e-12f) return;
        var dir = Vector3.Normalize(direction);
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        _qOrigin = origin;
        _qDir = dir;
        _qAll.Clear();
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        J.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPostAll, out _, out _, out _);
        result.AddRange(_qAll);
        result.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
    }

    /// <summary>The first collider on the segment from one point to another.</summary>
    public bool LineCast(Vector3 from, Vector3 to, out RayHit hit, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var d = to - from;
        float len = d.Length();
        hit = default;
        if (len < 1e-6f) return false;
        return RayCast(from, d, out hit, len, layerMask, includeTriggers);
    }

    /// <summary>Every collider touching the sphere, in the order they were made (stable between calls).</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var result = new List<Collider>();
        OverlapSphere(center, radius, result, layerMask, includeTriggers);
        return result;
    }

    /// <summary>The same query into the caller's list (cleared first), for searches that run every frame.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> result, int layerMask = AllLayers, bool includeTriggers = true)
    {
        result.Clear();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _candidates.Clear();
        J.DynamicTree.Query(_candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var ident = JQuaternion.Identity;
        var cp = center.ToJ();
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        foreach (var p in _candidates)
        {
            if (!Accept(p, out var c)) continue;
            var s = (RigidBodyShape)p;
            var b = s.RigidBody;
            var bq = b.Orientation; var bp = b.Position;
            SphereShapeTests++;
            if (NarrowPhase.Overlap(sphere, s, ident, bq, cp, bp)) result.Add(c);
        }
        if (result.Count > 1) result.Sort(IdOrder.ById);
    }

    /// <summary>Exact sphere-against-shape tests the sphere queries have made (what a search costs, as a count).</summary>
    public long SphereShapeTests { get; private set; }

    /// <summary>
    /// What <see cref="OverlapSphere(Vector3, float, List{Collider}, int, bool)"/> gives, kept to the colliders of
    /// objects tagged <paramref name="tag"/> or <paramref name="orTag"/>, in the same order, found from the tag
    /// lists rather than the search tree: a crowd of monsters looking for the one player tests the player's
    /// colliders, not each other.
    /// </summary>
    public void OverlapSphereTagged(Vector3 center, float radius, List<Collider> result, string tag, string? orTag = null)
    {
        result.Clear();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        var sphere = SupportPrimitives.CreateSphere(radius);
        var cp = center.ToJ();
        AddTaggedOverlaps(_world.TaggedObjects(tag), in box, in sphere, cp, result);
        if (orTag != null && orTag != tag) AddTaggedOverlaps(_world.TaggedObjects(orTag), in box, in sphere, cp, result);
        if (result.Count > 1) result.Sort(IdOrder.ById);
    }

    private void AddTaggedOverlaps(List<SceneObject> tagged, in JBoundingBox box, in SupportPrimitives.Sphere sphere, JVector cp, List<Collider> result)
    {
        var ident = JQuaternion.Identity;
        for (int i = 0; i < tagged.Count; i++)
        {
            var o = tagged[i];
            if (!o.IsAlive) continue;
            foreach (var comp in o.Components)
            {
                // Only what is in the search tree, as the tree's query would find it: its box, then the exact test.
                if (comp is not Collider c || c.Shape is not { } s || !_byShape.ContainsKey(s)) continue;
                if (JBoundingBox.Disjoint(s.WorldBoundingBox, box)) continue;
                var b = s.RigidBody;
                var bq = b.Orientation; var bp = b.Position;
                SphereShapeTests++;
                if (NarrowPhase.Overlap(sphere, s, ident, bq, cp, bp)) result.Add(c);
            }
        }
    }

    /// <summary>Layer mask with the given layers set.</summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
