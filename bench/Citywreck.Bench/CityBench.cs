using System.Diagnostics;
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Game;
using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>
/// The rampage scene's biggest district at 1×, 2× and 4× the props, cars and civilians: headless cost
/// per frame with the beast walking, and the draw calls of a view over the whole district.
/// Untouched props are meant to cost almost nothing, so 4× the props should stay under 2× the time.
/// </summary>
internal static class CityBench
{
    public static void Run(bool small)
    {
        int frames = small ? 120 : 600;
        var biggest = CityLevels.Rampage(10);
        double? baseline = null;
        // The first pass only warms up the code, so the 1× figure is not paying for compiling it.
        // Everything scaled together, then only the props: untouched props are what must stay cheap.
        foreach (var (pass, propsOnly) in new[] { (0, false), (1, false), (2, false), (4, false), (2, true), (4, true) })
        {
            bool warmUp = pass == 0;
            int k = warmUp ? 1 : pass;
            var spec = propsOnly
                ? biggest with { PropSpacing = biggest.PropSpacing / k, Civilians = Math.Max(6, biggest.Civilians) }
                : biggest with { PropSpacing = biggest.PropSpacing / k, Cars = biggest.Cars * k, Civilians = Math.Max(6, biggest.Civilians) * k };
            var registry = new SceneRegistry().Add("bench", w => Build(w, spec));
            var tw = new GameTestWorld(scenes: registry);
            var load = Stopwatch.StartNew();
            tw.Load("bench");
            RenderSystem.Of(tw.World).PlanEachFrame = false; // headless: nothing is drawn
            tw.Step(60);
            load.Stop();
            tw.Hold("Vertical"); // the beast walks the street, wrecking as it goes
            var watch = Stopwatch.StartNew();
            tw.Step(frames);
            watch.Stop();
            double us = watch.Elapsed.TotalMilliseconds * 1000 / frames;
            if (warmUp) continue;
            baseline ??= us;
            var district = tw.World.FindFirst<CityDistrict>()!;
            var physics = tw.World.Physics();
            var render = RenderSystem.Of(tw.World);
            render.BuildPlan();
            Console.WriteLine($"city x{k}{(propsOnly ? " props only" : "")}: {district.Props} props, {district.Cars} cars, {district.Civilians} civilians, {district.Buildings} buildings, " +
                              $"{tw.World.Objects.Count} objects; {us,7:0} µs/frame ({us / baseline:0.00}× of x1); " +
                              $"bodies {physics.BodyCount}, awake {physics.AwakeBodyCount}; points {LevelManager.ins?._counterRampage ?? 0}; " +
                              $"full view: {render.Stats.Instances} instances, {render.Stats.PlannedDrawCalls} draw calls; build+warm-up {load.Elapsed.TotalMilliseconds:0} ms");
        }
    }

    private static void Build(World world, DistrictSpec spec)
    {
        CityScene.Lighting(world);
        var beast = CityScene.Beast(world);
        world.Create("Level").AddComponent<LevelManager>(m => m.PlayerC = beast.Transform);
        var root = world.Create("District");
        root.SetActive(false);
        root.AddComponent<CityDistrict>(d => d.Spec = spec);
        root.SetActive(true);
        beast.Transform.Position = CityGenerator.StartPoint(spec);
        // A camera high over the district sees every part of it at once.
        var view = world.Create("Overview", new Vector3(0, 260, -160));
        view.Transform.LookAt(Vector3.Zero);
        view.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 1000f; });
    }
}
