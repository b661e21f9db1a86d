using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Citywreck.Engine;

/// <summary>What a ray met.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.SceneObject.Tag;
    public PhysicsBody? Body => Collider.AttachedBody;
}

/// <summary>Time spent in the parts of the last physics step, in milliseconds.</summary>
public sealed class PhysicsTimings
{
    public double Sync, Solve, WriteBack, Triggers, Reports;
    public double Total => Sync + Solve + WriteBack + Triggers + Reports;
}

/// <summary>
/// The simulation of one world: colliders, bodies, trigger volumes, layer switches, queries.
/// Made on first use by <see cref="Of"/>; steps in the host's fixed physics step.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    public const int AllLayers = -1;

    /// <summary>Friction of every surface; props pushed at their middle tip over rather than skate.</summary>
    public const float DefaultFriction = 0.6f;

    private readonly World _world;
    internal readonly JWorld J;
    private readonly Dictionary<RigidBodyShape, Collider> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _standalone = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<CharacterCapsule> _capsules = new(64);
    private readonly uint[] _layerCollides = new uint[32];
    // Buffers are made roomy up front: a list or set that grows in play makes garbage in a step.
    private readonly HashSet<long> _ignoredPairs = new(256);
    private HashSet<long> _pairs = new(256), _nextPairs = new(256);
    private readonly Dictionary<long, (Collider Trigger, Collider Other)> _pairInfo = new(256);
    private readonly List<(Collider Trigger, Collider Other)> _enters = new(64), _exits = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private readonly List<Collider> _candidateColliders = new(64);
    private readonly List<Arbiter> _begun = new(64);
    private readonly HashSet<Arbiter> _begunSeen = new(64, ReferenceEqualityComparer.Instance);
    private readonly Action<Arbiter> _onBeginCollide;
    private List<TransformWatch> _moved = new(256), _syncing = new(256);
    private int _nextId;
    internal long Step;

    private PhysicsWorld(World world)
    {
        _world = world;
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        J = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
        };
        J.BroadPhaseFilter = new PairFilter(this);
        J.DynamicTree.Filter = MayEverTouch;
        Threads = Math.Max(1, world.Options.PhysicsThreads);
        if (Threads > 1) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Threads);
        _onBeginCollide = a => { lock (_begun) _begun.Add(a); };
        _rayPre = RayPre;
        _rayPostAll = RayPostAll;
        _sweepPre = SweepPre;
        _pairHasForgotten = key => (int)(key >> 32) == _forgetId || (int)key == _forgetId;
        WarmTree();
        WarmSpares();
        LibraryWarmUp.Presize(J);
    }

    /// <summary>
    /// The search tree keeps its freed nodes on a stack that grows the first time many are free at once (props
    /// wrecked and gone, a capsule filed again): filing and removing a batch of bodies now grows it before play.
    /// </summary>
    private void WarmTree()
    {
        const int Count = 512;
        var warm = new RigidBody[Count];
        for (int i = 0; i < Count; i++)
        {
            var b = J.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = new JVector(i * 4f, -10_000f, 0);
            b.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
            warm[i] = b;
        }
        for (int i = Count - 1; i >= 0; i--) J.Remove(warm[i]);
    }

    /// <summary>The physics of a world, made and registered on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        var s = world.GetSystem<PhysicsWorld>();
        if (s != null) return s;
        s = new PhysicsWorld(world);
        world.AddSystem(s);
        return s;
    }

    public int Order => -100;
    public int Threads { get; }
    public World World => _world;
    public PhysicsTimings LastStep { get; } = new();

    /// <summary>Bumped whenever a static solid collider appears, moves or goes; the navigation grid watches it.</summary>
    public int StaticVersion { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Character capsule moves swept in full so far (the rest slid on open ground without asking the search tree).</summary>
    public long FullCapsuleMoves { get; internal set; }
    public int AwakeBodyCount => J.RigidBodies.ActiveCount;
    public ReadOnlyItems<Collider> Triggers => _triggersView ??= new(_triggers);
    private ReadOnlyItems<Collider>? _triggersView;

    /// <summary>Every static solid collider (no body, not a character capsule), in no particular order.</summary>
    public IEnumerable<Collider> StaticSolids()
    {
        foreach (var c in _standalone)
            if (!c.IsTrigger && c is not CharacterCapsule) yield return c;
    }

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

    // ---------------------------------------------------------------- capsules and moving bodies, for capsule moves

    // Every capsule is filed in a hashed grid of 2 m cells by its centre (kept current as it moves), so a capsule
    // walking on open ground finds the capsules around it without asking the search tree.
    internal const float CapsuleCell = 2f;
    internal const int CapsuleSlots = 4096;
    private readonly CharacterCapsule?[] _capsuleHead = new CharacterCapsule?[CapsuleSlots];

    internal static int CapsuleSlot(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (CapsuleSlots - 1));
    internal static int CapsuleCellOf(float v) => (int)MathF.Floor(v / CapsuleCell);
    internal CharacterCapsule? CapsulesInSlot(int slot) => _capsuleHead[slot];

    /// <summary>The widest capsule ever registered (a look for capsules by centre is widened by it).</summary>
    internal float LargestCapsuleRadius { get; private set; }

    private void FileCapsule(CharacterCapsule c, Vector3 center)
    {
        c.GridCenter = center;
        int slot = CapsuleSlot(CapsuleCellOf(center.X), CapsuleCellOf(center.Z));
        if (slot == c.GridSlot) return;
        UnfileCapsule(c);
        c.GridSlot = slot;
        c.GridNext = _capsuleHead[slot];
        if (c.GridNext != null) c.GridNext.GridPrev = c;
        c.GridPrev = null;
        _capsuleHead[slot] = c;
    }

    private void UnfileCapsule(CharacterCapsule c)
    {
        if (c.GridSlot < 0) return;
        if (c.GridPrev != null) c.GridPrev.GridNext = c.GridNext;
        else _capsuleHead[c.GridSlot] = c.GridNext;
        if (c.GridNext != null) c.GridNext.GridPrev = c.GridPrev;
        c.GridSlot = -1;
        c.GridPrev = c.GridNext = null;
    }

    // The solid body colliders that moved in the last step, in 4 m cells; still triggers look among them, and they are
    // kept until the next step so capsule moves between steps can tell whether a body came into the open ground they walk on.
    private const int BodySlots = 1024;
    private readonly int[] _bodyHead = new int[BodySlots];
    private readonly int[] _bodyHeadPass = new int[BodySlots];
    private int _bodyPass;
    private Collider[] _bodyItems = new Collider[256];
    private int[] _bodyNext = new int[256];
    private int _bodyCount;
    private bool _bodyTooBig;

    private static int BodySlot(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (BodySlots - 1));

    private void ClearBodyMovers()
    {
        Array.Clear(_bodyItems, 0, _bodyCount);
        _bodyCount = 0;
        _bodyPass++;
        _bodyTooBig = false;
    }

    private void FileBodyMovers()
    {
        ClearBodyMovers();
        foreach (var c in _movers)
        {
            if (c.Attached == null || c.Shape == null || c.IsTrigger || !Moved(c, Step)) continue;
            var b = c.Shape.WorldBoundingBox;
            if (!(b.Max.X - b.Min.X < 8 * MoverCell && b.Max.Z - b.Min.Z < 8 * MoverCell)) { _bodyTooBig = true; continue; }
            int x0 = (int)MathF.Floor(b.Min.X / MoverCell), x1 = (int)MathF.Floor(b.Max.X / MoverCell);
            int z0 = (int)MathF.Floor(b.Min.Z / MoverCell), z1 = (int)MathF.Floor(b.Max.Z / MoverCell);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (_bodyCount == _bodyItems.Length)
                    {
                        Array.Resize(ref _bodyItems, _bodyCount * 2);
                        Array.Resize(ref _bodyNext, _bodyCount * 2);
                    }
                    int slot = BodySlot(x, z);
                    _bodyNext[_bodyCount] = _bodyHeadPass[slot] == _bodyPass ? _bodyHead[slot] : -1;
                    _bodyItems[_bodyCount] = c;
                    _bodyHead[slot] = _bodyCount++;
                    _bodyHeadPass[slot] = _bodyPass;
                }
        }
    }

    /// <summary>Whether a solid body collider that moved in the last step, and may touch the capsule, meets the box.</summary>
    internal bool BodyMovedWithin(CharacterCapsule capsule, Vector3 min, Vector3 max)
    {
        if (_bodyTooBig) return true;
        if (_bodyCount == 0) return false;
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        int x0 = (int)MathF.Floor(min.X / MoverCell), x1 = (int)MathF.Floor(max.X / MoverCell);
        int z0 = (int)MathF.Floor(min.Z / MoverCell), z1 = (int)MathF.Floor(max.Z / MoverCell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = BodySlot(x, z);
                if (_bodyHeadPass[slot] != _bodyPass) continue;
                for (int i = _bodyHead[slot]; i >= 0; i = _bodyNext[i])
                {
                    var c = _bodyItems[i];
                    if (c.Shape != null && !JBoundingBox.Disjoint(c.Shape.WorldBoundingBox, box) && MayCollide(capsule, c)) return true;
                }
            }
        return false;
    }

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

    private readonly List<long> _gone = new(64);

    private void DeliverReports()
    {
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
        arbiters.Sort(ArbiterOrder);
        foreach (var a in arbiters)
        {
            var ca = PrimaryCollider(a.Body1);
            var cb = PrimaryCollider(a.Body2);
            if (ca == null || cb == null) continue;
            ContactOf(a, out var point, out var normal);
            var pa = a.Body1.Position.ToV(); var pbp = a.Body2.Position.ToV();
            if (Vector3.Dot(normal, pa - pbp) < 0) normal = -normal; // now points towards body 1
            var rel = (a.Body1.Velocity - a.Body2.Velocity).ToV();
            // Two reports serve every contact (see CollisionReport): each side reads its own during the call.
            var ra = _reportA; var rb = _reportB;
            ra.Collider = ca; ra.Other = cb; ra.Point = point; ra.Normal = normal; ra.RelativeVelocity = rel;
            Tell(ca.SceneObject, Report.Collide, null, ra);
            rb.Collider = cb; rb.Other = ca; rb.Point = point; rb.Normal = -normal; rb.RelativeVelocity = -rel;
            Tell(cb.SceneObject, Report.Collide, null, rb);
        }
        arbiters.Clear();
    }

    private readonly List<Arbiter> _arbiters = new(64);
    private readonly CollisionReport _reportA = new(), _reportB = new();

    private static readonly Comparison<Arbiter> ArbiterOrder = (x, y) =>
    {
        int k = x.Body1.RigidBodyId.CompareTo(y.Body1.RigidBodyId);
        return k != 0 ? k : x.Body2.RigidBodyId.CompareTo(y.Body2.RigidBodyId);
    };

    private static void ContactOf(Arbiter a, out Vector3 point, out Vector3 normal)
    {
        ref var cd = ref a.Handle.Data;
        var c = cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0 && (cd.UsageMask & ContactData.MaskContact0) == 0) c = cd.Contact1;
        point = (a.Body1.Position + c.RelativePosition1).ToV();
        normal = c.Normal.ToV();
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
    }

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

    private enum Report { TriggerEnter, TriggerExit, Collide }

    private static readonly string[] ReportNames = { "OnTriggerEnter", "OnTriggerExit", "OnCollide" };

    // One receiver list per nesting level: a report may lead to another object's report.
    private readonly List<List<Component>> _receivers = new();
    private int _tellDepth;

    /// <summary>Tells every live component of the object (as it was when the report began) about a contact.</summary>
    private void Tell(SceneObject obj, Report kind, Collider? other, CollisionReport? report)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        if (_receivers.Count <= _tellDepth) _receivers.Add(new List<Component>());
        var comps = _receivers[_tellDepth++];
        try
        {
            comps.Clear();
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
                    _world.LogFailure(comp, ReportNames[(int)kind], ex);
                }
                probe?.End(comp, ReportNames[(int)kind]);
            }
        }
        finally
        {
            comps.Clear();
            _tellDepth--;
        }
    }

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

/// <summary>Reaching the physics of a world from anywhere.</summary>
public static class PhysicsWorldExtensions
{
    public static PhysicsWorld Physics(this World world) => PhysicsWorld.Of(world);
}

/// <summary>
/// A body's first contacts fill sets and lists the library makes empty, which costs garbage in the step where
/// a prop is first hit. They are made roomy when the body is made (a few hundred bytes a moving body, ~100 a static one). The library keeps them
/// to itself, so they are reached by name; if a later version renames them, nothing is sized and play is the same.
/// </summary>
internal static class LibraryWarmUp
{
    private const System.Reflection.BindingFlags Inner = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
    private static readonly System.Reflection.FieldInfo? Contacts = typeof(RigidBody).GetField("InternalContacts", Inner);
    private static readonly System.Reflection.FieldInfo? Connections = typeof(RigidBody).GetField("InternalConnections", Inner);
    private static readonly System.Reflection.FieldInfo? Island = typeof(RigidBody).GetField("InternalIsland", Inner);
    private static readonly System.Reflection.FieldInfo? IslandBodies = Island?.FieldType.GetField("InternalBodies", Inner);

    private static readonly System.Reflection.FieldInfo? ArbiterPool = typeof(JWorld).GetField("arbiterPool", Inner);
    private static readonly System.Reflection.FieldInfo? Arbiters = typeof(JWorld).GetField("arbiters", Inner);

    /// <summary>
    /// The library keeps its contacts' records in a pool and a table that grow as more things touch at once
    /// (a pile of knocked props, a car against a wall): both are made big enough for a busy street before play,
    /// so a new contact in play makes nothing. Reached by field name: if the library renames them, nothing is
    /// sized and play is the same.
    /// </summary>
    public static void Presize(JWorld world, int contacts = 2048)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(contacts);
            while (pool.Count < contacts) pool.Push(new Arbiter());
        }
        if (Arbiters?.GetValue(world) is { } table && Shards(table) is { } shards)
        {
            foreach (var shard in shards)
                shard.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) })?.Invoke(shard, new object[] { Math.Max(16, contacts / shards.Length * 2) });
        }
    }

    /// <summary>
    /// What of the library's inner parts cannot be reached as the sizing expects (a field renamed or retyped in a
    /// new version), by name; empty when everything is sized. Play is the same either way, but the first contacts
    /// make garbage again, so a test holds this empty.
    /// </summary>
    public static List<string> Unreached()
    {
        var missing = new List<string>();
        var world = new JWorld();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Dynamic;
        if (Contacts?.GetValue(body) is not HashSet<Arbiter>) missing.Add("RigidBody.InternalContacts");
        if (Connections?.GetValue(body) is not List<RigidBody>) missing.Add("RigidBody.InternalConnections");
        var island = Island?.GetValue(body);
        if (island == null) missing.Add("RigidBody.InternalIsland");
        else if (IslandBodies?.GetValue(island) is not HashSet<RigidBody>) missing.Add("Island.InternalBodies");
        if (ArbiterPool?.GetValue(world) is not Stack<Arbiter>) missing.Add("World.arbiterPool");
        var table = Arbiters?.GetValue(world);
        if (table == null) missing.Add("World.arbiters");
        else if (Shards(table) is not { Length: > 0 } shards) missing.Add("World.arbiters.dictionaries");
        else if (shards[0].GetType().GetMethod("EnsureCapacity", new[] { typeof(int) }) == null) missing.Add("World.arbiters.dictionaries[].EnsureCapacity");
        return missing;
    }

    private static System.Collections.IDictionary[]? Shards(object table) =>
        table.GetType().GetField("dictionaries", Inner)?.GetValue(table) as System.Collections.IDictionary[];

    /// <summary>A static body only gathers contacts (it joins no island): its contact set is enough.</summary>
    public static void PresizeContacts(RigidBody b)
    {
        if (Contacts?.GetValue(b) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(3);
    }

    public static void Presize(RigidBody b)
    {
        if (Contacts?.GetValue(b) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(8);
        if (Connections?.GetValue(b) is List<RigidBody> connections && connections.Capacity < 8) connections.Capacity = 8;
        if (Island?.GetValue(b) is { } island && IslandBodies?.GetValue(island) is HashSet<RigidBody> bodies) bodies.EnsureCapacity(8);
    }
}
