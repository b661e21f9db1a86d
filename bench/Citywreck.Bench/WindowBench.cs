using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Engine.Raylib;
using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>
/// The biggest rampage district in the window (run under xvfb-run), the beast walking, at 1× and 4× the
/// props: how each frame splits into the game step, the draw plan (inside the step) and the GL submit.
/// Software rendering here: only the split and the ratios mean anything.
/// </summary>
public static class WindowBench
{
    public static int Run(string[] args)
    {
        int frames = args.Contains("--small") ? 120 : 600;
        var biggest = CityLevels.Rampage(10);
        var rows = new List<string>();
        foreach (var (name, spec) in new[] { ("x1", biggest), ("x4 props", CityBench.WithProps(biggest, 4 * CityBench.CountProps(biggest))) })
        {
            var tw = new GameTestWorld(scenes: new SceneRegistry().Add("window", w => CityBenchScene.Build(w, spec)));
            tw.Load("window");
            tw.World.Find("Overview")!.GetComponent<Camera>()!.Enabled = false; // the play views only
            tw.Hold("Vertical");
            var step = new List<double>();
            var plan = new List<double>();
            var submit = new List<double>();
            int calls = 0;
            var render = RenderSystem.Of(tw.World);
            int code = GameWindow.Run(tw.Host, new WindowSettings
            {
                Frames = frames,
                VSync = false,
                FixedFrameTime = true,
                Title = "Citywreck window bench",
                AfterFrame = f =>
                {
                    if (f.Frame < 60) return; // warm-up
                    step.Add((f.StepSeconds - render.LastPlanSeconds) * 1000);
                    plan.Add(render.LastPlanSeconds * 1000);
                    submit.Add((f.Seconds - f.StepSeconds) * 1000);
                    calls = f.DrawCalls;
                },
            });
            if (code != 0) return code;
            var props = tw.World.FindFirst<CityDistrict>()!.Props;
            var row = $"window {name}: {props} props; median ms a frame: game step {Median(step):0.00}, draw plan {Median(plan):0.00}, GL submit {Median(submit):0.00}; {calls} draw calls";
            Console.WriteLine(row);
            rows.Add($"{name} ({props} props): step {Median(step):0.00} + plan {Median(plan):0.00} + submit {Median(submit):0.00} ms");
        }
        Goals.Judge("window frame split reported (game step, draw plan, GL submit), biggest level and 4× props", string.Join("; ", rows), true, GoalKind.Count);
        Goals.PrintTable();
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
