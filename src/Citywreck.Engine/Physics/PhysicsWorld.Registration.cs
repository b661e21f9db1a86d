using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- registration

    internal void AddCollider(Collider c)
    {
        if (c.Shape != null || !c.IsActiveAndEnabled) return;
        c.Physics = this;
        if (c.Id == 0) c.Id = ++_nextId;
        var pb = c is CharacterCapsule ? null : c.SceneObject.GetComponent<PhysicsBody>();
        if (pb?.Body != null)
        {
            var scale = c.Transform.LossyScale;
            var shape = c.CreateShape(scale);
            var offset = c.Center * scale;
            RigidBodyShape s = offset == Vector3.Zero ? shape : new TransformedShape(shape, offset.ToJ());
            pb.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            pb.Colliders.Add(c);
            c.Attached = pb;
            c.Shape = s;
            RefreshMass(pb);
        }
        else
        {
            var scale = c is CharacterCapsule ? Vector3.One : c.Transform.LossyScale;
            // Attack boxes come and go with every blow: their bodies and boxes are kept and used again.
            bool spare = c.IsTrigger && _spareTriggerBodies.Count > 0;
            // So are the bodies of characters that come and go (a monster brought back, a summoned pup).
            bool spareCapsule = c is CharacterCapsule && _spareCapsuleBodies.Count > 0;
            RigidBodyShape shape = c is BoxCollider box && c.IsTrigger && _spareBoxes.Count > 0
                ? SpareBox(box.BoxSize(scale))
                : c is SphereCollider ball && c.IsTrigger && _spareSpheres.Count > 0
                    ? SpareSphere(ball.ScaledRadius(scale))
                    : c is CharacterCapsule walker && _spareCapsules.Count > 0
                        ? walker.ReuseShape(_spareCapsules.Pop())
                        : c.CreateShape(scale);
            var body = spare ? _spareTriggerBodies.Pop() : spareCapsule ? _spareCapsuleBodies.Pop() : J.CreateRigidBody();
            spare |= spareCapsule;
            body.MotionType = c is CharacterCapsule ? MotionType.Kinematic : MotionType.Static;
            body.AffectedByGravity = false;
            body.Friction = DefaultFriction;
            var (pos, rot) = c.WorldPose();
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Tag = c;
            if (!spare)
            {
                body.BeginCollide += _onBeginCollide;
                if (body.MotionType != MotionType.Static) LibraryWarmUp.Presize(body);
                else LibraryWarmUp.PresizeContacts(body);
            }
            c.OwnBody = body;
            c.Shape = shape;
            // A static body starts awake and would keep everything resting on it in the broad phase's
            // pair cache for its first second; it never moves on its own, so it sleeps from the start.
            if (body.MotionType == MotionType.Static) body.SetActivationState(false);
            c.StandaloneIndex = _standalone.Count;
            _standalone.Add(c);
            if (c is CharacterCapsule capsule)
            {
                _capsules.Add(capsule);
                LargestCapsuleRadius = MathF.Max(LargestCapsuleRadius, capsule.Radius);
                FileCapsule(capsule, pos);
            }
            Watch(c.Transform, c);
            if (!c.IsTrigger && c is not CharacterCapsule) StaticVersion++;
        }
        _byShape[c.Shape] = c;
        c.SyncedVersion = c.Transform.Version;
        NoteMoved(c, Step + 1);
        if (c.IsTrigger)
        {
            int i = _triggers.BinarySearch(c, IdOrder.Instance);
            _triggers.Insert(i < 0 ? ~i : i, c);
        }
    }

    // Swap-remove: a prop's collider leaves this list when its body arrives, so a plain Remove made
    // building a city quadratic.
    private void RemoveStandalone(Collider c)
    {
        int i = c.StandaloneIndex;
        if (i < 0 || i >= _standalone.Count || _standalone[i] != c) return;
        var last = _standalone[^1];
        _standalone[i] = last;
        last.StandaloneIndex = i;
        _standalone.RemoveAt(_standalone.Count - 1);
        c.StandaloneIndex = -1;
    }

    /// <summary>Takes the collider out of the simulation; open trigger pairs end at the next step.</summary>
    internal void RemoveCollider(Collider c)
    {
        if (c.Shape == null) return;
        _byShape.Remove(c.Shape);
        // Whether it is a trigger now may have just changed: what counts is how its body was made.
        int ti = _triggers.BinarySearch(c, IdOrder.Instance);
        bool wasTrigger = ti >= 0 && _triggers[ti] == c;
        if (c.OwnBody != null)
        {
            if (wasTrigger) Park(c.OwnBody, c.Shape);
            else if (c is CharacterCapsule) ParkCapsule(c.OwnBody, c.Shape);
            else J.Remove(c.OwnBody);
            RemoveStandalone(c);
            if (c is CharacterCapsule capsule)
            {
                _capsules.Remove(capsule);
                UnfileCapsule(capsule);
            }
            if (!c.IsTrigger && c is not CharacterCapsule) StaticVersion++;
        }
        else if (c.Attached?.Body != null)
        {
            var pb = c.Attached;
            pb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            pb.Colliders.Remove(c);
            RefreshMass(pb);
        }
        if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        c.Shape = null;
        c.OwnBody = null;
        c.Attached = null;
    }

    /// <summary>
    /// Spare trigger bodies, boxes and spheres before play, so even the first blows, shots and pick-ups of a scene
    /// take kept ones rather than making their own.
    /// </summary>
    private void WarmSpares(int count = 32)
    {
        for (int i = 0; i < count; i++)
        {
            var body = J.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.AffectedByGravity = false;
            body.BeginCollide += _onBeginCollide;
            LibraryWarmUp.PresizeContacts(body);
            body.SetActivationState(false);
            _spareTriggerBodies.Push(body);
            _spareBoxes.Push(new BoxShape(1f));
            _spareSpheres.Push(new SphereShape(0.5f));
        }
    }

    // Trigger bodies never touch anything in the solver (the pair filter turns them away), so one
    // without its shape is inert and can wait for the next trigger.
    private readonly Stack<RigidBody> _spareTriggerBodies = new();
    private readonly Stack<BoxShape> _spareBoxes = new();
    // Shots and bursts are trigger spheres: theirs are kept the same way.
    private readonly Stack<SphereShape> _spareSpheres = new();
    private const int MostSpares = 256;

    private void Park(RigidBody body, RigidBodyShape shape)
    {
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Tag = null;
        body.SetActivationState(false);
        if (_spareTriggerBodies.Count < MostSpares) _spareTriggerBodies.Push(body);
        else J.Remove(body);
        if (shape is BoxShape box && _spareBoxes.Count < MostSpares) _spareBoxes.Push(box);
        else if (shape is SphereShape sphere && _spareSpheres.Count < MostSpares) _spareSpheres.Push(sphere);
    }

    // A character's body without its shape touches nothing either; it keeps its kinematic setting for the next one.
    private readonly Stack<RigidBody> _spareCapsuleBodies = new();
    private readonly Stack<CapsuleBodyShape> _spareCapsules = new();

    private void ParkCapsule(RigidBody body, RigidBodyShape shape)
    {
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Tag = null;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
        if (_spareCapsuleBodies.Count < MostSpares) _spareCapsuleBodies.Push(body);
        else J.Remove(body);
        if (shape is CapsuleBodyShape capsule && _spareCapsules.Count < MostSpares) _spareCapsules.Push(capsule);
    }

    private SphereShape SpareSphere(float radius)
    {
        var sphere = _spareSpheres.Pop();
        sphere.Radius = radius;
        return sphere;
    }

    private BoxShape SpareBox(JVector size)
    {
        var box = _spareBoxes.Pop();
        box.Size = size;
        return box;
    }

    /// <summary>Shape or trigger setting changed: build it again, keeping its open trigger pairs.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Shape == null) return;
        RemoveCollider(c);
        AddCollider(c);
    }

    internal void AddBody(PhysicsBody pb)
    {
        if (pb.Body != null) return;
        pb.Physics = this;
        var b = J.CreateRigidBody();
        b.Tag = pb;
        b.Position = pb.Transform.Position.ToJ();
        b.Orientation = pb.Transform.Rotation.ToJ();
        b.MotionType = pb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = pb.UseGravity;
        b.Friction = DefaultFriction;
        b.BeginCollide += _onBeginCollide;
        LibraryWarmUp.Presize(b);
        pb.Body = b;
        pb.ApplyDamping();
        // Colliders that came first were static; move them onto the body.
        foreach (var c in pb.SceneObject.Components)
            if (c is Collider col and not CharacterCapsule && col.Shape != null && col.Attached == null)
            {
                RemoveCollider(col);
                AddCollider(col);
            }
        RefreshMass(pb);
        pb.SyncedVersion = pb.Transform.Version;
        pb.TakePending();
        _bodies.Add(pb);
        Watch(pb.Transform, pb);
    }

    internal void RemoveBody(PhysicsBody pb)
    {
        if (pb.Body == null) return;
        var cols = _bodyColliders;
        cols.Clear();
        cols.AddRange(pb.Colliders);
        foreach (var c in cols) RemoveCollider(c);
        J.Remove(pb.Body);
        pb.Body = null;
        _bodies.Remove(pb);
        // Colliders that stay on become static again.
        foreach (var c in cols) if (c.IsActiveAndEnabled) AddCollider(c);
        cols.Clear();
    }

    private readonly List<Collider> _bodyColliders = new(8);

    internal void RefreshMass(PhysicsBody pb)
    {
        var b = pb.Body;
        if (b == null) return;
        bool solid = false;
        foreach (var c in pb.Colliders) if (!c.IsTrigger) { solid = true; break; }
        if (solid) b.SetMassInertia(pb.Mass);
        else b.SetMassInertia(JSymmetricMatrix.Identity, pb.Mass);
    }

    internal void SyncBodyFromTransform(PhysicsBody pb)
    {
        var b = pb.Body!;
        b.Position = pb.Transform.Position.ToJ();
        b.Orientation = pb.Transform.Rotation.ToJ();
        if (!b.IsActive) UpdateProxies(b);
        pb.SyncedVersion = pb.Transform.Version;
        foreach (var c in pb.Colliders) NoteMoved(c, Step + 1);
    }

    internal void UpdateProxies(RigidBody b)
    {
        foreach (var s in b.Shapes)
        {
            s.UpdateWorldBoundingBox(0f);
            J.DynamicTree.Update(s);
        }
    }

    /// <summary>Room a capsule's box gets in the search tree: at walking pace it is filed again every few frames, not every move.</summary>
    internal const float CapsuleTreeMargin = 0.4f;

    internal void MoveStandalone(Collider c, bool wake = true)
    {
        var b = c.OwnBody!;
        var (pos, rot) = c.WorldPose();
        if (c.Shape is CapsuleBodyShape capsule && b.Orientation == rot.ToJ())
        {
            MoveCapsule(c, b, capsule, pos, wake);
            return;
        }
        b.Position = pos.ToJ();
        b.Orientation = rot.ToJ();
        UpdateProxies(b);
        if (c is CharacterCapsule moved) FileCapsule(moved, pos);
        c.SyncedVersion = c.Transform.Version;
        NoteMoved(c, Step + 1);
        if (!c.IsTrigger && c is not CharacterCapsule) StaticVersion++;
    }

    /// <summary>A capsule moved on open ground to its new centre: nothing is near enough to touch it, so its body stays asleep.</summary>
    internal void MoveCapsuleTo(CharacterCapsule c, Vector3 center)
    {
        if (c.OwnBody is { } b && c.Shape is CapsuleBodyShape shape) MoveCapsule(c, b, shape, center, wake: false);
        else MoveStandalone(c, wake: false);
    }

    /// <summary>
    /// A capsule moved by code: its body is put at the new place without the library's own move (which files
    /// the shape in the search tree again on every position and orientation write), and the shape is filed again
    /// only when it leaves the roomy box it was last filed with. Queries test the exact box at the leaves, so
    /// what they find is the same. The body is woken for the next step as the library's move does, unless the
    /// caller knows nothing is near enough to touch it (<paramref name="wake"/> false).
    /// </summary>
    private void MoveCapsule(Collider c, RigidBody b, CapsuleBodyShape shape, Vector3 pos, bool wake)
    {
        b.Data.Position = pos.ToJ();
        shape.UpdateWorldBoundingBox(0f);
        var tree = J.DynamicTree;
        int node = ((IDynamicTreeProxy)shape).NodePtr;
        if (node < 0 || !tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
        {
            shape.Margin = CapsuleTreeMargin;
            shape.UpdateWorldBoundingBox(0f);
            tree.Update(shape);
            shape.Margin = 0f;
            shape.UpdateWorldBoundingBox(0f);
        }
        if (wake) b.SetActivationState(true);
        if (c is CharacterCapsule cc) FileCapsule(cc, pos);
        c.SyncedVersion = c.Transform.Version;
        NoteMoved(c, Step + 1);
    }

    private readonly List<PhysicsBody> _syncBodies = new(256);

    /// <summary>
    /// What the physics keeps on one transform (its standalone colliders and bodies). The transform tells it when it
    /// changes, so a sync looks at those parts alone, not at every component of every moved object.
    /// </summary>
    private sealed class TransformWatch
    {
        public readonly PhysicsWorld Physics;
        public readonly Transform Transform;
        public readonly List<Component> Parts = new(2);
        public readonly Action<Transform> OnChanged;

        public TransformWatch(PhysicsWorld physics, Transform transform)
        {
            Physics = physics;
            Transform = transform;
            OnChanged = Queue;
        }

        private void Queue(Transform _) => Physics._moved.Add(this);
    }

    private void Watch(Transform t, Component part)
    {
        if (t.Changed?.Target is not TransformWatch w || w.Physics != this || w.Transform != t)
        {
            w = new TransformWatch(this, t);
            t.Changed = w.OnChanged;
        }
        if (!w.Parts.Contains(part)) w.Parts.Add(part);
    }

    /// <summary>
    /// Brings every moved body and static collider to its transform (done before each step). Only transforms
    /// changed since the last pass are looked at, so a city of untouched props costs nothing here.
    /// </summary>
    public void SyncTransforms()
    {
        if (_moved.Count == 0) return;
        (_moved, _syncing) = (_syncing, _moved);
        foreach (var w in _syncing) w.Transform.ChangeQueued = false;
        // Static colliders first, then bodies: a body may rest on a collider moved in the same step.
        // One walk over each transform's physics parts; the bodies found wait in a list for their turn.
        var bodies = _syncBodies;
        foreach (var w in _syncing)
            foreach (var comp in w.Parts)
            {
                if (comp is Collider { OwnBody: not null } c && c.Physics == this && c.Transform.Version != c.SyncedVersion)
                    MoveStandalone(c);
                else if (comp is PhysicsBody { Body: not null } pb && pb.Physics == this)
                    bodies.Add(pb);
            }
        foreach (var pb in bodies)
            if (pb.Body != null && pb.Transform.Version != pb.SyncedVersion)
            {
                SyncBodyFromTransform(pb);
                if (!pb.IsKinematic) pb.Body!.SetActivationState(true);
            }
        bodies.Clear();
        _syncing.Clear();
    }
}
