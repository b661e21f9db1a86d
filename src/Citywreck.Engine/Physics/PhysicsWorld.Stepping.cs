using System.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- stepping

    void IEngineSystem.PhysicsStep(float dt) => StepPhysics(dt);

    /// <summary>One fixed step: sync poses, solve, write poses back, find trigger pairs, deliver reports.</summary>
    public void StepPhysics(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        Step++;
        SyncTransforms();
        long t1 = Stopwatch.GetTimestamp();
        J.Step(dt, Threads > 1);
        long t2 = Stopwatch.GetTimestamp();
        foreach (var b in J.RigidBodies.Active)
        {
            if (b.Tag is not PhysicsBody pb || pb.Body != b) continue;
            var tr = pb.Transform;
            // A kinematic body at rest in the solver (a car the clip drives) is where its transform put it: writing that
            // back would only mark the object and its parts as moved again.
            if (b.MotionType == MotionType.Kinematic && pb.SyncedVersion == tr.Version && b.Velocity == JVector.Zero && b.AngularVelocity == JVector.Zero)
                continue;
            tr.Position = b.Position.ToV();
            tr.Rotation = b.Orientation.ToQ();
            pb.SyncedVersion = tr.Version;
            foreach (var c in pb.Colliders) NoteMoved(c, Step);
        }
        FileBodyMovers();
        long t3 = Stopwatch.GetTimestamp();
        FindTriggerPairs();
        KeepMovers();
        long t4 = Stopwatch.GetTimestamp();
        DeliverReports();
        long t5 = Stopwatch.GetTimestamp();
        var f = 1000.0 / Stopwatch.Frequency;
        LastStep.Sync = (t1 - t0) * f;
        LastStep.Solve = (t2 - t1) * f;
        LastStep.WriteBack = (t3 - t2) * f;
        LastStep.Triggers = (t4 - t3) * f;
        LastStep.Reports = (t5 - t4) * f;
    }

    private static bool Moved(Collider c, long step) => c.MovedStep >= step;

    // The capsules and body colliders that moved (or came) since the last step, so the grids are filed from the
    // movers alone rather than from every body; an entry stays while it still counts as moved.
    private readonly List<Collider> _movers = new(256);

    private void NoteMoved(Collider c, long step)
    {
        if (step > c.MovedStep) c.MovedStep = step;
        if (c.Listed || !IsMover(c)) return;
        c.Listed = true;
        _movers.Add(c);
    }

    /// <summary>After a step: keeps only the movers that still count as moved in the next one.</summary>
    private void KeepMovers()
    {
        int n = 0;
        for (int i = 0; i < _movers.Count; i++)
        {
            var c = _movers[i];
            if (c.Shape != null && c.MovedStep > Step) _movers[n++] = c;
            else c.Listed = false;
        }
        _movers.RemoveRange(n, _movers.Count - n);
    }

    private void FindTriggerPairs()
    {
        _nextPairs.Clear();
        _enters.Clear();
        _exits.Clear();
        // A trigger that has not moved can only gain or lose what moved, so it looks among this step's movers
        // (capsules and bodies in their grids) and keeps the rest of its pairs as they were; one that moved asks the search tree.
        // A static solid appearing, moving or going sends every trigger to the tree for that step.
        bool staticsChanged = StaticVersion != _triggerStaticVersion;
        _triggerStaticVersion = StaticVersion;
        // A body too big for the movers' grid (one flung far in one step) sends every trigger to the tree as well.
        if (_bodyTooBig) staticsChanged = true;
        foreach (var t in _triggers)
        {
            var ts = t.Shape;
            if (ts == null) continue;
            var tb = ts.RigidBody;
            var box = ts.WorldBoundingBox;
            bool tMoved = Moved(t, Step);
            _candidateColliders.Clear();
            if (tMoved || staticsChanged)
            {
                _candidates.Clear();
                J.DynamicTree.Query(_candidates, box);
                foreach (var p in _candidates)
                    if (p is RigidBodyShape s && _byShape.TryGetValue(s, out var c) && c != t && !c.IsTrigger
                        && c.SceneObject != t.SceneObject && MayCollide(t, c))
                        _candidateColliders.Add(c);
            }
            else MoversNear(t, box);
            if (_candidateColliders.Count > 1) _candidateColliders.Sort(IdOrder.ById);
            foreach (var c in _candidateColliders)
            {
                long key = ((long)t.Id << 32) | (uint)c.Id;
                bool wasIn = _pairs.Contains(key);
                bool inside;
                // Neither side moved since the last step: the answer cannot have changed (keeps sleepers inside).
                if (!tMoved && !Moved(c, Step)) inside = wasIn;
                else
                {
                    var cs = c.Shape!;
                    var cb = cs.RigidBody;
                    var tq = tb.Orientation; var cq = cb.Orientation;
                    var tp = tb.Position; var cp = cb.Position;
                    // A walker at an unturned box (a waypoint) is worked out directly; anything else by the library.
                    inside = ts is BoxShape tbox && cs is CapsuleShape ccap && tq == JQuaternion.Identity && cq == JQuaternion.Identity
                        ? BoxMeetsUprightCapsule(tbox.Size, tp, ccap.Radius, ccap.Length, cp)
                        : NarrowPhase.Overlap(ts, cs, tq, cq, tp, cp);
                }
                if (!inside) continue;
                _nextPairs.Add(key);
                if (!wasIn)
                {
                    _pairInfo[key] = (t, c);
                    _enters.Add((t, c));
                }
            }
        }
        if (_pairs.Count > 0)
        {
            var gone = _gone;
            gone.Clear();
            foreach (var key in _pairs)
            {
                if (_nextPairs.Contains(key)) continue;
                // Kept as it was: a still trigger and a still collider that may still meet.
                if (!staticsChanged && _pairInfo.TryGetValue(key, out var pair) && StillTogether(pair.Trigger, pair.Other))
                {
                    _nextPairs.Add(key);
                    continue;
                }
                gone.Add(key);
            }
            if (gone.Count > 0)
            {
                gone.Sort();
                foreach (var key in gone)
                {
                    _exits.Add(_pairInfo[key]);
                    _pairInfo.Remove(key);
                }
            }
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    private int _triggerStaticVersion = -1;

    /// <summary>Whether an axis-aligned box (full size, centre) and an upright capsule (radius, cylinder length, centre) overlap.</summary>
    internal static bool BoxMeetsUprightCapsule(JVector size, JVector box, float radius, float length, JVector capsule)
    {
        // The capsule is the set of points within its radius of a vertical segment: the distance from that segment
        // to the box splits into the gap on the ground plane and the gap between the two heights.
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f, half = length * 0.5f;
        float dx = MathF.Max(0f, MathF.Abs(capsule.X - box.X) - hx);
        float dz = MathF.Max(0f, MathF.Abs(capsule.Z - box.Z) - hz);
        float dy = MathF.Max(0f, MathF.Abs(capsule.Y - box.Y) - hy - half);
        return dx * dx + dy * dy + dz * dz <= radius * radius;
    }

    // A mover (capsule or body) that moved was looked at among the movers; any other collider only moves with a
    // bump of the static version, which sent every trigger to the tree in that step.
    private bool StillTogether(Collider t, Collider c) =>
        // (A registered collider is an enabled one on an active object: disabling takes it out.)
        t.Shape != null && c.Shape != null && t.IsTrigger && !c.IsTrigger && !Moved(t, Step)
        && !(IsMover(c) && Moved(c, Step)) && MayCollide(t, c);

    private static bool IsMover(Collider c) => c is CharacterCapsule || c.Attached != null;

    // ---------------------------------------------------------------- movers near a still trigger

    private const float MoverCell = 4f;
    private int _moverStamp;

    /// <summary>
    /// The solid colliders that moved this step and whose box meets the trigger's box, into the candidate list
    /// (each once): capsules from the grid of capsules (always where they are), bodies from the step's movers.
    /// </summary>
    private void MoversNear(Collider t, in JBoundingBox box)
    {
        int stamp = ++_moverStamp;
        float widen = LargestCapsuleRadius + 0.01f;
        int x0 = CapsuleCellOf(box.Min.X - widen), x1 = CapsuleCellOf(box.Max.X + widen);
        int z0 = CapsuleCellOf(box.Min.Z - widen), z1 = CapsuleCellOf(box.Max.Z + widen);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (var c = _capsuleHead[CapsuleSlot(x, z)]; c != null; c = c.GridNext)
                    Consider(t, c, box, stamp);
        if (_bodyCount == 0) return;
        x0 = (int)MathF.Floor(box.Min.X / MoverCell); x1 = (int)MathF.Floor(box.Max.X / MoverCell);
        z0 = (int)MathF.Floor(box.Min.Z / MoverCell); z1 = (int)MathF.Floor(box.Max.Z / MoverCell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = BodySlot(x, z);
                if (_bodyHeadPass[slot] != _bodyPass) continue;
                for (int i = _bodyHead[slot]; i >= 0; i = _bodyNext[i]) Consider(t, _bodyItems[i], box, stamp);
            }
    }

    private void Consider(Collider t, Collider c, in JBoundingBox box, int stamp)
    {
        if (c.MoverStamp == stamp) return;
        c.MoverStamp = stamp;
        if (c.Shape == null || c.IsTrigger || !Moved(c, Step) || c == t || c.SceneObject == t.SceneObject
            || JBoundingBox.Disjoint(c.Shape.WorldBoundingBox, box) || !MayCollide(t, c)) return;
        _candidateColliders.Add(c);
    }
}
