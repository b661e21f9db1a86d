using Citywreck.Engine;

namespace Citywreck.Testing;

/// <summary>
/// A headless world for tests: memory settings, scripted input and a fixed 1/60 s frame.
/// Component exceptions fail the test instead of going to the log. It knows no game: scenes are
/// whatever registry the test passes (the game's list lives in the game test kit).
/// </summary>
public class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1, SceneRegistry? scenes = null, IStoredSettings? settings = null, bool rethrow = true)
    {
        Store = settings ?? new MemorySettings();
        Advertising = new RecordingAdvertising();
        Device = new TestDevice();
        World = new World(new WorldOptions
        {
            Seed = seed,
            Settings = Store,
            Scenes = scenes ?? new SceneRegistry(),
            Advertising = Advertising,
            Device = Device,
            RethrowExceptions = rethrow,
        });
        Input = new ScriptedInput();
        World.Input.AddSource(Input);
        Host = new GameHost(World);
    }

    public World World { get; }
    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    /// <summary>The world's store: memory unless the test gave a store of its own (a file store, say).</summary>
    public IStoredSettings Store { get; }

    /// <summary>The memory store most tests play on.</summary>
    public MemorySettings Settings => Store as MemorySettings
        ?? throw new InvalidOperationException("This world plays on a store of the test's own; use Store.");
    public RecordingAdvertising Advertising { get; }
    public TestDevice Device { get; }
    public DebugLog Log => World.Log;
    public GameTime Time => World.Time;

    /// <summary>Loads a scene now (as the game does on start).</summary>
    public TestWorld Load(string scene)
    {
        World.MakeCurrent();
        World.LoadSceneNow(scene);
        if (!World.Scenes.Contains(scene)) throw new InvalidOperationException($"Scene '{scene}' is not registered in this test world (the game's scenes come with GameTestWorld).");
        if (World.SceneName != scene) throw new InvalidOperationException($"Scene '{scene}' did not load: {string.Join(" | ", Log.Lines.TakeLast(3))}");
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
    }

    /// <summary>Steps whole frames until at least this much real time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; fails after the limit.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxSeconds} s of frames");
    }

    public void Press(string name) { Input.Press(name); }
    public void Hold(string name, float value = 1f) { Input.Hold(name, value); }
    public void Release(string name) { Input.Release(name); }
    public void Click(float x, float y) { Input.Click(x, y); }

    public SceneObject Create(string name) { World.MakeCurrent(); return World.Create(name); }

    public T Find<T>() where T : class =>
        World.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in scene '{World.SceneName}'");

    public T? TryFind<T>() where T : class => World.FindFirst<T>();

    public List<T> FindAll<T>() where T : class => World.FindAll<T>();

    public SceneObject FindObject(string name) =>
        World.Find(name) ?? throw new InvalidOperationException($"no active object '{name}' in scene '{World.SceneName}'");
}

/// <summary>A device that records what it was asked and opens nothing.</summary>
public sealed class TestDevice : IDevice
{
    public List<string> Opened { get; } = new();
    public bool QuitRequested { get; private set; }
    public bool OpenStoreAddress(string address) { Opened.Add(address); return true; }
    public void Quit() => QuitRequested = true;
}
