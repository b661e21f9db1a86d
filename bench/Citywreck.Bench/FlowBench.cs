using System.Diagnostics;
using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>Frame cost of the game-flow scenes: how long one headless frame of each takes, on average.</summary>
internal static class FlowBench
{
    public static void Run(bool small)
    {
        var scenes = new[] { "MainMenu", "RampageSelection", "CitySelection", "RampageScene", "CivilianScene" };
        int frames = small ? 60 : 600;
        foreach (var scene in scenes)
        {
            var world = new GameTestWorld();
            world.Load(scene);
            world.Step(60);
            var watch = Stopwatch.StartNew();
            world.Step(frames);
            watch.Stop();
            Console.WriteLine($"{scene,-18} {watch.Elapsed.TotalMilliseconds * 1000 / frames,8:0.0} µs per frame, {world.World.Objects.Count} objects");
        }
    }
}
