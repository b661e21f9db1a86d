using Citywreck.Content;
using Citywreck.Engine;

namespace Citywreck.Harness;

/// <summary>
/// Plays a replay headless with exceptions thrown instead of logged, and stops at the first one with its
/// frame and stack: how a soak's failure (or a player's replay) is taken apart.
/// </summary>
internal static class ReplayStack
{
    public static int Run(string[] args)
    {
        if (args.Length != 1) throw new ArgumentException("replay-stack needs a replay file");
        // A session that was killed never ended its file: its whole frames are what there is to take apart.
        var replay = Replay.Load(args[0], allowCut: true);
        var settings = new MemorySettings();
        replay.ApplySettings(settings);
        var world = new World(new WorldOptions { Seed = replay.Seed, Settings = settings, Scenes = GameScenes.CreateRegistry(), RethrowExceptions = true });
        DesktopOptions.Use(world, replay.Options());
        var input = new ReplayInput(replay);
        world.Input.AddSource(input);
        var host = new GameHost(world);
        world.MakeCurrent();
        world.LoadSceneNow(replay.Scene);
        RenderSystem.Of(world).PlanEachFrame = false;
        try
        {
            while (input.HasMore) host.Step(input.NextFrameSeconds);
        }
        catch (Exception ex)
        {
            Console.WriteLine($"replay-stack: frame {world.Time.FrameCount} in {world.SceneName}: {ex}");
            return 1;
        }
        Console.WriteLine($"replay-stack: {input.FramesPlayed} frames, no exception");
        return 0;
    }
}
