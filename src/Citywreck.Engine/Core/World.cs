namespace Citywreck.Engine;

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IStoredSettings? Settings { get; init; }
    public SceneRegistry? Scenes { get; init; }
    public IAdvertising? Advertising { get; init; }
    public IDevice? Device { get; init; }
    /// <summary>Tests want component exceptions to fail the test; the game logs them and goes on.</summary>
    public bool RethrowExceptions { get; init; }
    public int PhysicsThreads { get; init; } = 1;
}

/// <summary>
/// Everything that lives while the game runs: scene objects, their components, the current scene,
/// time, input, settings, randomness, the debug log, services and the engine systems.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world whose frame is running on this thread (the last one made or stepped).</summary>
    public static World? Current => _current;

    internal const int HookFrame = 0, HookPhysics = 1, HookLate = 2, HookGui = 3, HookCount = 4;

    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly HookList[] _hooks = { new(HookFrame), new(HookPhysics), new(HookLate), new(HookGui) };
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<Component> _startBatch = new(64);
    // Room from the start: the first blows and wrecks of a scene should not grow these.
    private readonly List<SceneObject> _pendingDestroy = new(32);
    private readonly List<Component> _pendingComponentDestroy = new(16);
    private readonly List<(SceneObject obj, double at, int life)> _timedDestroy = new(64);
    // Destroyed copies of templates that reuse them, waiting for the next copy.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _kept = new(ReferenceEqualityComparer.Instance);
    private CopyReviver? _reviver;
    private const int MostKeptCopies = 64;
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _state = new();
    private int _deferDepth;
    private readonly List<Component> _deferred = new();
    private SceneRegistry.Entry? _pendingScene;
    private bool _objectsDirty;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Log = new DebugLog();
        Time = new GameTime();
        Input = new InputState();
        Random = new WorldRandom(options.Seed);
        Settings = options.Settings ?? new MemorySettings();
        Scenes = options.Scenes ?? new SceneRegistry();
        Advertising = options.Advertising ?? new RecordingAdvertising(Log);
        Device = options.Device ?? new LocalDevice(Log, null);
        Routines = new RoutineScheduler(this);
        // Lists for the nested walks of a frame (a destroy inside a switch-off inside a report).
        for (int i = 0; i < 4; i++)
        {
            _objectLists.Push(new List<SceneObject>(16));
            _componentLists.Push(new List<Component>(16));
        }
        MakeCurrent();
    }

    public WorldOptions Options { get; }
    public DebugLog Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public WorldRandom Random { get; }
    public IStoredSettings Settings { get; }
    public SceneRegistry Scenes { get; }
    public IAdvertising Advertising { get; }
    public IDevice Device { get; }
    public ScreenInfo Screen { get; } = new();

    /// <summary>The 2D overlay of this frame (immediate-mode interface and widgets), in drawing order.</summary>
    public ScreenDrawList Overlay { get; } = new();

    /// <summary>Texts the GUI and widgets drew this frame, in drawing order (for reports and tests).</summary>
    public IEnumerable<string> TextsDrawn => Overlay.Texts;
    internal RoutineScheduler Routines { get; }

    /// <summary>Name of the scene now loaded ("" before the first load).</summary>
    public string SceneName { get; private set; } = "";
    public int SceneIndex { get; private set; } = -1;
    internal int SceneGeneration { get; private set; }

    /// <summary>Set by <see cref="IDevice.Quit"/>; the host stops after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    public void MakeCurrent() => _current = this;

    /// <summary>Per-world state of a static slot holder: each new world starts with a fresh T.</summary>
    public T State<T>() where T : class, new()
    {
        if (!_state.TryGetValue(typeof(T), out var s)) _state[typeof(T)] = s = new T();
        return (T)s;
    }

    // ---------------------------------------------------------------- systems

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemsSnapshot = null;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IEngineSystem> Systems => _systems;
}

/// <summary>The engine's calls in a frame, in the order the host makes them.</summary>
internal enum SystemPhase { BeginFrame, PhysicsStep, Render, BeginGui, EndGui, EndFrame }

/// <summary>Measures the calls of a frame one by one: <see cref="Begin"/> before a call, <see cref="End"/> after it.</summary>
public interface IFrameProbe
{
    void Begin();
    /// <summary>The call just made: a component's hook or an engine system's phase.</summary>
    void End(object owner, string what);
}

/// <summary>The size of the screen the game draws to, in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The window has the keyboard (headless runs always do).</summary>
    public bool Focused { get; set; } = true;
}
