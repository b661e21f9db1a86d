/*
 * Turns what a physics step found into calls on components. DeliverReports runs last in
 * StepPhysics: it reads the trigger pairs that FindTriggerPairs left in _exits and _enters, then
 * drains _begun, which the solver's begin-collide callback fills under a lock. Each pair or
 * contact goes through Tell twice, once for each side's object, and Tell calls the matching
 * handler on that object's components. Handlers run in the middle of these loops, so the lists
 * they walk must not be rebuilt until delivery ends.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Citywreck.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- reports

    private readonly List<long> _gone = new(64);

    private void DeliverReports()
    {
        // Exits go out before enters, so an object that swaps one trigger for another in the same
        // step hears that it left first.
        foreach (var (t, c) in _exits)
        {
            Tell(t.SceneObject, Report.TriggerExit, c, null);
            Tell(c.SceneObject, Report.TriggerExit, t, null);
        }
        foreach (var (t, c) in _enters)
        {
            Tell(t.SceneObject, Report.TriggerEnter, c, null);
            Tell(c.SceneObject, Report.TriggerEnter, t, null);
        }
        if (_begun.Count == 0) return;
        var arbiters = _arbiters;
        arbiters.Clear();
        foreach (var a in _begun) if (_begunSeen.Add(a)) arbiters.Add(a);
        _begun.Clear();
        _begunSeen.Clear();
        // With several solver threads the order in _begun depends on timing; sorting by body ids
        // makes the order of delivery repeatable.
        arbiters.Sort(ArbiterOrder);
        foreach (var a in arbiters)
        {
            var ca = PrimaryCollider(a.Body1);
            var cb = PrimaryCollider(a.Body2);
            if (ca == null || cb == null) continue;
            ContactOf(a, out var point, out var normal);
            var pa = a.Body1.Position.ToV(); var pbp = a.Body2.Position.ToV();
            // With body 1 at height 2, body 2 at height 0 and a normal of (0, -1, 0), the dot
            // product is -2, so the normal becomes (0, 1, 0).
            if (Vector3.Dot(normal, pa - pbp) < 0) normal = -normal; // now points towards body 1
            var rel = (a.Body1.Velocity - a.Body2.Velocity).ToV();
            // Two reports serve every contact (see CollisionReport): each side reads its own during the call.
            var ra = _reportA; var rb = _reportB;
            ra.Collider = ca; ra.Other = cb; ra.Point = point; ra.Normal = normal; ra.RelativeVelocity = rel;
            Tell(ca.SceneObject, Report.Collide, null, ra);
            // The signs turn so that each side reads a normal pointing towards itself and its own
            // velocity minus the other's.
            rb.Collider = cb; rb.Other = ca; rb.Point = point; rb.Normal = -normal; rb.RelativeVelocity = -rel;
            Tell(cb.SceneObject, Report.Collide, null, rb);
        }
        arbiters.Clear();
    }

    private readonly List<Arbiter> _arbiters = new(64);
    private readonly CollisionReport _reportA = new(), _reportB = new();

    private static readonly Comparison<Arbiter> ArbiterOrder = (x, y) =>
    {
        // Body 1's id decides and body 2's breaks ties: (3, 9), (2, 7), (3, 5) sort to (2, 7), (3,
        // 5), (3, 9).
        int k = x.Body1.RigidBodyId.CompareTo(y.Body1.RigidBodyId);
        return k != 0 ? k : x.Body2.RigidBodyId.CompareTo(y.Body2.RigidBodyId);
    };

    private static void ContactOf(Arbiter a, out Vector3 point, out Vector3 normal)
    {
        ref var cd = ref a.Handle.Data;
        var c = cd.Contact0;
        // Contact 0 serves unless its bit is clear while that of contact 1 is set.
        if ((cd.UsageMask & ContactData.MaskContact1) != 0 && (cd.UsageMask & ContactData.MaskContact0) == 0) c = cd.Contact1;
        point = (a.Body1.Position + c.RelativePosition1).ToV();
        normal = c.Normal.ToV();
        // A normal shorter than about 1e-6 gives no usable direction, so straight up stands in.
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
    }

    /// <summary>
    /// A body with several colliders is represented by its first solid one, whichever shape
    /// touched; null makes the caller drop the contact.
    /// </summary>
    private static Collider? PrimaryCollider(RigidBody b)
    {
        if (b.Tag is Collider c) return c;
        if (b.Tag is PhysicsBody pb)
        {
            foreach (var col in pb.Colliders) if (!col.IsTrigger) return col;
            return pb.Colliders.Count > 0 ? pb.Colliders[0] : null;
        }
        return null;
    }

    /// <summary>
    /// Tells the object's components that another entered or left its trigger, exactly as a step does; for test
    /// kits that stage a contact without placing both shapes.
    /// </summary>
    internal void TellTrigger(SceneObject obj, Component other, bool enter) =>
        Tell(obj, enter ? Report.TriggerEnter : Report.TriggerExit, other, null);

    private enum Report { TriggerEnter, TriggerExit, Collide }

    /// <summary>
    /// Indexed by the value of Report, so both must keep the same order.
    /// </summary>
    private static readonly string[] ReportNames = { "OnTriggerEnter", "OnTriggerExit", "OnCollide" };

    // One receiver list per nesting level: a report may lead to another object's report.
    private readonly List<List<Component>> _receivers = new();
    private int _tellDepth;

    /// <summary>Tells every live component of the object (as it was when the report began) about a contact.</summary>
    private void Tell(SceneObject obj, Report kind, Component? other, CollisionReport? report)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        if (_receivers.Count <= _tellDepth) _receivers.Add(new List<Component>());
        var comps = _receivers[_tellDepth++];
        try
        {
            comps.Clear();
            // Copied first, because a handler may add or remove components while the loop below
            // runs.
            foreach (var comp in obj.Components) comps.Add(comp);
            var probe = _world.Probe;
            foreach (var comp in comps)
            {
                if (!comp.IsAlive) continue;
                probe?.Begin();
                try
                {
                    switch (kind)
                    {
                        case Report.TriggerEnter: comp.OnTriggerEnter(other!); break;
                        case Report.TriggerExit: comp.OnTriggerExit(other!); break;
                        case Report.Collide: comp.OnCollide(report!); break;
                    }
                }
                catch (Exception ex) when (!_world.Options.RethrowExceptions)
                {
                    // A logged failure ends only this component's call; the remaining ones are
                    // still told.
                    _world.LogFailure(comp, ReportNames[(int)kind], ex);
                }
                probe?.End(comp, ReportNames[(int)kind]);
            }
        }
        finally
        {
            comps.Clear();
            // Runs even when an exception passes through, so the next report starts at the right
            // level.
            _tellDepth--;
        }
    }
}
