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
public sealed partial class PhysicsWorld : IEngineSystem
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
}

/// <summary>Reaching the physics of a world from anywhere.</summary>
public static class PhysicsWorldExtensions
{
    public static PhysicsWorld Physics(this World world) => PhysicsWorld.Of(world);
}
