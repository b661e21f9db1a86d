using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- capsule support

    // Capsule contact reports, shared by every capsule as a stack: a move takes reports from the top and gives
    // them back when it returns, so a move made from inside another's report takes the ones above.
    private readonly List<CapsuleHitReport> _hitStack = NewHitStack();
    internal int HitMark;

    private static List<CapsuleHitReport> NewHitStack()
    {
        var l = new List<CapsuleHitReport>(64);
        for (int i = 0; i < 64; i++) l.Add(new CapsuleHitReport());
        return l;
    }

    internal CapsuleHitReport RentHit()
    {
        if (HitMark == _hitStack.Count) _hitStack.Add(new CapsuleHitReport());
        return _hitStack[HitMark++];
    }

    // The lists a capsule reports from, one pair per level of moves made from inside reports.
    private readonly List<List<CapsuleHitReport>> _reportHits = new();
    private readonly List<List<Component>> _reportComps = new();
    private int _reportDepth;

    internal void RentReportLists(out List<CapsuleHitReport> hits, out List<Component> comps)
    {
        if (_reportHits.Count <= _reportDepth)
        {
            _reportHits.Add(new List<CapsuleHitReport>(16));
            _reportComps.Add(new List<Component>(16));
        }
        hits = _reportHits[_reportDepth];
        comps = _reportComps[_reportDepth];
        _reportDepth++;
        hits.Clear();
        comps.Clear();
    }

    internal void ReturnReportLists(List<CapsuleHitReport> hits, List<Component> comps)
    {
        hits.Clear();
        comps.Clear();
        _reportDepth--;
    }

    private bool SweepPre(IDynamicTreeProxy p)
    {
        if (p is not RigidBodyShape s || !_byShape.TryGetValue(s, out var c)) return false;
        if (c.IsTrigger || c == SweepSelf) return false;
        return SweepSelf == null || MayCollide(SweepSelf, c);
    }

    internal DynamicTree.SweepCastFilterPre SweepFilter => _sweepPre;

    internal bool TryGetCollider(IDynamicTreeProxy p, out Collider c)
    {
        c = null!;
        return p is RigidBodyShape s && _byShape.TryGetValue(s, out c!);
    }

    internal readonly CharacterCapsule.NearFilter NearFilter = new();

    internal void QueryBox<T>(Vector3 min, Vector3 max, T into) where T : class, ICollection<IDynamicTreeProxy>
    {
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        J.DynamicTree.Query(into, box);
    }
}
