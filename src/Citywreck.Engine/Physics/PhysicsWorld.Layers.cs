using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Citywreck.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- layers and pairs

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        FilterVersion++;
        DropForbiddenContacts();
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerCollides[a] & (1u << b)) == 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        PhysicsWorld.Of(_world);
        if (a.Id == 0) a.Id = ++_nextId;
        if (b.Id == 0) b.Id = ++_nextId;
        if (ignore)
        {
            _ignoredPairs.Add(PairKey(a, b));
            a.HasIgnoredPairs = b.HasIgnoredPairs = true;
        }
        else _ignoredPairs.Remove(PairKey(a, b));
        FilterVersion++;
        // Only contacts of these two can have become forbidden.
        DropForbiddenContacts(BodyOf(a));
        if (BodyOf(b) != BodyOf(a)) DropForbiddenContacts(BodyOf(b));
    }

    private static RigidBody? BodyOf(Collider c) => c.OwnBody ?? c.Attached?.Body;

    private int _forgetId;
    private readonly Predicate<long> _pairHasForgotten;

    /// <summary>A collider that is destroyed takes its ignored pairs with it, so the set stays as small as the live pairs.</summary>
    internal void ForgetIgnoredPairs(Collider c)
    {
        if (!c.HasIgnoredPairs || c.Id == 0) return;
        _forgetId = c.Id;
        _ignoredPairs.RemoveWhere(_pairHasForgotten);
        c.HasIgnoredPairs = false;
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Whether two colliders may touch under the layer switches and ignored pairs.</summary>
    public bool MayCollide(Collider a, Collider b)
    {
        if ((_layerCollides[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    void IEngineSystem.LayerChanged(SceneObject obj)
    {
        FilterVersion++;
        DropForbiddenContacts();
    }

    /// <summary>Bumped whenever what may touch what changes (layers, ignored pairs, an object's layer).</summary>
    internal int FilterVersion { get; private set; }

    void IEngineSystem.SceneUnloaded()
    {
        _pairs.Clear();
        _pairInfo.Clear();
        ClearBodyMovers();
        foreach (var c in _movers) c.Listed = false;
        _movers.Clear();
    }

    /// <summary>Existing contacts between pairs that may no longer touch are removed at once.</summary>
    private void DropForbiddenContacts()
    {
        foreach (var body in J.RigidBodies) CollectForbidden(body);
        DropCollected();
    }

    /// <summary>The same for the contacts of one body.</summary>
    private void DropForbiddenContacts(RigidBody? body)
    {
        if (body == null) return;
        CollectForbidden(body);
        DropCollected();
    }

    private readonly List<Arbiter> _drop = new(16);
    private readonly HashSet<Arbiter> _dropSeen = new(16, ReferenceEqualityComparer.Instance);

    private void CollectForbidden(RigidBody body)
    {
        foreach (var a in body.Contacts)
            if (!ArbiterAllowed(a) && _dropSeen.Add(a)) _drop.Add(a);
    }

    private void DropCollected()
    {
        foreach (var a in _drop)
        {
            var b1 = a.Body1; var b2 = a.Body2;
            J.Remove(a);
            if (b1.MotionType == MotionType.Dynamic) b1.SetActivationState(true);
            if (b2.MotionType == MotionType.Dynamic) b2.SetActivationState(true);
        }
        _drop.Clear();
        _dropSeen.Clear();
    }

    private bool ArbiterAllowed(Arbiter a)
    {
        foreach (var s1 in a.Body1.Shapes)
            foreach (var s2 in a.Body2.Shapes)
                if (_byShape.TryGetValue(s1, out var c1) && _byShape.TryGetValue(s2, out var c2) && !c1.IsTrigger && !c2.IsTrigger && MayCollide(c1, c2))
                    return true;
        return false;
    }

    /// <summary>
    /// The broad phase's own test, also used when it records a new pair: a pair with no dynamic body can
    /// never make a contact, so it is not kept (buildings standing on the ground, capsules walking past them).
    /// A body whose motion type changes is put in the tree again by the library, so it finds its pairs then.
    /// </summary>
    private static bool MayEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _p;
        public PairFilter(PhysicsWorld p) => _p = p;

        // Runs on worker threads during a multithreaded step: reads only.
        // The tree keeps every pair that ever came near each other (sleeping props on the ground, buildings on
        // it) and asks about each of them every step; the library drops a pair with no awake body or no dynamic
        // body right after this filter anyway, so those are turned down first, before any lookup.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba == bb || ba == null || bb == null) return false;
            if (!ba.IsActive && !bb.IsActive) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (!_p._byShape.TryGetValue(sa, out var a) || !_p._byShape.TryGetValue(sb, out var b)) return false;
            if (a.IsTrigger || b.IsTrigger) return false;
            return _p.MayCollide(a, b);
        }
    }

    private sealed class IdOrder : IComparer<Collider>
    {
        public static readonly IdOrder Instance = new();
        // List.Sort with a comparer makes a delegate each call; this one is made once.
        public static readonly Comparison<Collider> ById = (x, y) => x.Id.CompareTo(y.Id);
        public int Compare(Collider? x, Collider? y) => x!.Id.CompareTo(y!.Id);
    }
}
