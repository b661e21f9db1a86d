/*
 * Compares the cost of drawing many identical boxes with instancing on and off. Run calls Measure
 * once for each mode, and each call builds its own world, camera and grid of props, then runs the
 * window for the requested frames. Measure hands back the window's exit code, a draw-call count
 * and the mean frame time; a non-zero code ends the run before any results are printed.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Engine.Raylib;
using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>
/// Draw calls and frame time for a field of equal props, drawn instanced and then one call per prop.
/// Needs a display (run under xvfb-run); software rendering makes only the ratio meaningful.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int props = 5000, frames = 120;
        // Arguments are read in pairs, so an option must sit at an even index; unknown pairs are
        // skipped and a lone last argument is ignored.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--props") props = int.Parse(args[i + 1]);
            else if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
        }
        var instanced = Measure(props, frames, instancing: true);
        if (instanced.code != 0) return instanced.code;
        var single = Measure(props, frames, instancing: false);
        if (single.code != 0) return single.code;
        Console.WriteLine($"render: {props} equal props, {frames} frames each (first {Warmup} not timed)");
        Console.WriteLine($"  instanced:   {instanced.drawCalls,6} draw calls/frame, {instanced.ms,7:0.00} ms/frame");
        Console.WriteLine($"  one by one:  {single.drawCalls,6} draw calls/frame, {single.ms,7:0.00} ms/frame");
        Console.WriteLine($"  frame time ratio instanced/one-by-one: {instanced.ms / single.ms:0.00}");
        return 0;
    }

    private const int Warmup = 10;

    private static (int code, int drawCalls, double ms) Measure(int props, int frames, bool instancing)
    {
        var tw = new TestWorld(scenes: new SceneRegistry());
        var world = tw.World;
        var cam = world.Create("Cam", new Vector3(0, 60, -40));
        cam.Tag = Camera.MainTag;
        cam.Transform.LookAt(new Vector3(0, 0, 60));
        cam.AddComponent<Camera>(c => c.FarClip = 1000f);
        var mesh = Shapes.Box(new Vector3(1, 2, 1));
        var mat = new Material("prop", new Color(0.86f, 0.55f, 0.25f));
        // Rounding up gives a square grid with room for all props: 5000 gives side 71, with
        // columns 0 to 70 from i % side and rows 0 to 70 from i / side.
        int side = (int)MathF.Ceiling(MathF.Sqrt(props));
        for (int i = 0; i < props; i++)
            world.Create("Prop", new Vector3((i % side - side / 2f) * 1.6f, 1, i / side * 1.6f))
                .AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
        var rs = RenderSystem.Of(world);
        rs.Instancing = instancing;
        double total = 0;
        int drawCalls = 0;
        int code = GameWindow.Run(tw.Host, new WindowSettings
        {
            Frames = frames,
            VSync = false,
            FixedFrameTime = true,
            Title = "Citywreck bench",
            AfterFrame = f =>
            {
                // Time adds up over the frames after warm-up, while the draw-call count is
                // overwritten, so the last frame's value is reported.
                if (f.Frame >= Warmup) total += f.Seconds;
                drawCalls = f.DrawCalls;
            },
        });
        // 120 frames are averaged over 110; the lower bound of 1 avoids dividing by zero or less
        // when frames is 10 or fewer.
        return (code, drawCalls, total * 1000.0 / Math.Max(1, frames - Warmup));
    }
}
