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
        Measured(w, Work.Starts);
        for (int i = 0; i < steps; i++)
        {
            t.BeginPhysicsStep();
            try
            {
                w.RunHook(World.HookPhysics);
                var dt = t.FixedDeltaTime;
                w.RunSystems(SystemPhase.PhysicsStep, dt);
                Measured(w, Work.PhysicsRoutines);
            }
            finally { t.EndPhysicsStep(); }
        }
        Measured(w, Work.Starts);
        w.RunHook(World.HookFrame);
        Measured(w, Work.Routines);
        w.RunHook(World.HookLate);
        w.RunSystems(SystemPhase.Render);
        w.Overlay.Clear();
        w.RunSystems(SystemPhase.BeginGui);
        w.RunHook(World.HookGui);
        w.RunSystems(SystemPhase.EndGui);
        Measured(w, Work.EndOfFrame);
        w.RunSystems(SystemPhase.EndFrame);
        if (w.Device.QuitRequested) w.QuitRequested = true;
    }

    private enum Work { Starts, PhysicsRoutines, Routines, EndOfFrame }

    private static readonly string[] WorkNames = { "starts", "routines after a step", "routines", "end of frame" };

    /// <summary>The host's own work between the hooks, measured too when the world has a probe.</summary>
    private static void Measured(World w, Work work)
    {
        var probe = w.Probe;
        probe?.Begin();
        switch (work)
        {
            case Work.Starts: w.RunPendingStarts(); break;
            case Work.PhysicsRoutines: w.Routines.RunPhysics(); break;
            case Work.Routines: w.Routines.RunFrame(); break;
            case Work.EndOfFrame: w.EndOfFrame(); break;
        }
        probe?.End(w, WorkNames[(int)work]);
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }
}
