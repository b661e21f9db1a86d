namespace Citywreck.Engine;

/// <summary>
/// Runs the frames of one world in a fixed order: input, physics steps, starts, frame, routines,
/// late frame, drawing, GUI, end of frame (destruction, scene load).
/// </summary>
public sealed class GameHost
{
    public GameHost(World world) => World = world;

    public World World { get; }

    /// <summary>Called once a frame right after input is read, with the frame's length (a recording takes the frame here).</summary>
    public Action<float>? AfterInput { get; set; }

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        var w = World;
        w.MakeCurrent();
        var t = w.Time;
        int steps = t.BeginFrame(realSeconds);
        w.Input.BeginFrame(w, t.UnscaledDeltaTime);
        AfterInput?.Invoke(realSeconds);
        w.RunSystems(SystemPhase.BeginFrame);
        w.RunPendingStarts();
        for (int i = 0; i < steps; i++)
        {
            t.BeginPhysicsStep();
            try
            {
                w.RunHook(World.HookPhysics);
                var dt = t.FixedDeltaTime;
                w.RunSystems(SystemPhase.PhysicsStep, dt);
                w.Routines.RunPhysics();
            }
            finally { t.EndPhysicsStep(); }
        }
        w.RunPendingStarts();
        w.RunHook(World.HookFrame);
        w.Routines.RunFrame();
        w.RunHook(World.HookLate);
        w.RunSystems(SystemPhase.Render);
        w.Overlay.Clear();
        w.RunSystems(SystemPhase.BeginGui);
        w.RunHook(World.HookGui);
        w.RunSystems(SystemPhase.EndGui);
        w.EndOfFrame();
        w.RunSystems(SystemPhase.EndFrame);
        if (w.Device.QuitRequested) w.QuitRequested = true;
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }
}
