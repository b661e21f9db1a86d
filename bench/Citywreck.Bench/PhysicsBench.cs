using System.Diagnostics;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Bench;

/// <summary>
/// A city-sized physics load: static buildings, sleeping props, awake bodies, walking capsules,
/// trigger volumes and per-step queries. Reports the step cost and its parts, the growth when the
/// sleeping props double (the middle of five side-by-side rounds), and the navigation grid build time.
/// </summary>
public static class PhysicsBench
{
    private sealed record Load(int Statics, int Sleepers, int Awake, int Capsules, int Triggers, int Rays, int Overlaps, int Steps);

    private sealed class Result
    {
        public double Step, Sync, Solve, WriteBack, Triggers, Capsules, Rays, Overlaps, Build, Nav, Settling;
        public int AwakeSeen;
        public double Total => Step + Capsules + Rays + Overlaps;
    }

    public static void Run(bool small)
    {
        var load = small
            ? new Load(400, 400, 20, 10, 30, 100, 10, 30)
            : new Load(10_000, 10_000, 200, 100, 300, 1_000, 100, 200);
        Console.WriteLine($"physics bench ({(small ? "small" : "city")}): {load}");
        // Side by side, several rounds: each round builds and times both cities.
        var doubled = load with { Sleepers = load.Sleepers * 2 };
        var bases = new List<Result>();
        var doubles = new List<Result>();
        for (int round = 0; round < 5; round++)
        {
            bases.Add(Measure(load));
            doubles.Add(Measure(doubled));
        }
        Console.WriteLine("  rounds, physics step ms: base " + string.Join(" ", bases.Select(r => $"{r.Step:0.000}({r.AwakeSeen})")) + "; 2x " + string.Join(" ", doubles.Select(r => $"{r.Step:0.000}({r.AwakeSeen})")));
        var a = bases.OrderBy(r => r.Step).ElementAt(bases.Count / 2);
        var b = doubles.OrderBy(r => r.Step).ElementAt(doubles.Count / 2);
        Print("base", load, a);
        Print("2x sleepers", doubled, b);
        // Each round's two cities are timed one right after the other; the middle of the rounds' ratios
        // is the growth (a slow moment of the machine slows both sides of a round alike).
        double growth = (Middle(bases.Zip(doubles, (x, y) => y.Step / x.Step)) - 1) * 100.0;
        double growthAll = (Middle(bases.Zip(doubles, (x, y) => y.Total / x.Total)) - 1) * 100.0;
        Console.WriteLine($"growth with doubled sleeping props: physics step {growth:+0.0;-0.0}%, whole step with queries {growthAll:+0.0;-0.0}%");
        Console.WriteLine($"nav grid build for the city: {a.Nav:0.0} ms");
        // The physics step is what sleeping props must not cost; queries grow with what they meet, and their
        // larger share would hide growth in the step. A timing: judged at full size, never the exit code.
        Goals.Judge("doubled sleeping props → physics step grows < 20% (middle of 5 side-by-side rounds)", $"{growth:+0.0;-0.0}%", growth < 20.0, GoalKind.Timing);
    }

    private static double Middle(IEnumerable<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Print(string label, Load l, Result r)
    {
        Console.WriteLine($"[{label}] build {r.Build:0} ms; per step (ms): total {r.Total:0.000} = physics {r.Step:0.000} " +
            $"(sync {r.Sync:0.000}, solve {r.Solve:0.000}, write-back {r.WriteBack:0.000}, triggers {r.Triggers:0.000}) " +
            $"+ capsules {r.Capsules:0.000} + {l.Rays} rays {r.Rays:0.000} + {l.Overlaps} overlaps {r.Overlaps:0.000}; awake bodies {r.AwakeSeen}; " +
            $"physics step while settling after load {r.Settling:0.000}");
    }

    private static Result Measure(Load l)
    {
        var result = new Result();
        var sw = Stopwatch.StartNew();
        var world = new World(new WorldOptions { PhysicsThreads = 1 });
        var physics = world.Physics();
        var rng = new Random(7);
        int side = (int)MathF.Ceiling(MathF.Sqrt(l.Statics));
        const float Block = 12f;
        float extent = side * Block;

        var ground = world.Create("Ground", new Vector3(extent / 2, -0.5f, extent / 2));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(extent + 40, 1, extent + 40));
        for (int i = 0; i < l.Statics; i++)
        {
            int gx = i % side, gz = i / side;
            float h = 6 + (i * 37 % 20);
            var o = world.Create("Building", new Vector3(gx * Block + 4, h / 2, gz * Block + 4));
            o.Tag = "Wall";
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, h, 6));
        }
        // Props stand in the streets (the 4 m strips between buildings), asleep until hit.
        for (int i = 0; i < l.Sleepers; i++)
        {
            float x = (float)rng.NextDouble() * extent, z = (float)rng.NextDouble() * extent;
            if (rng.Next(2) == 0) x = MathF.Floor(x / Block) * Block + 9.5f + (float)rng.NextDouble() * 2f;
            else z = MathF.Floor(z / Block) * Block + 9.5f + (float)rng.NextDouble() * 2f;
            var o = world.Create("Prop", new Vector3(x, 0.5f, z));
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1f, 0.5f));
            var b = o.AddComponent<PhysicsBody>(b => b.Mass = 20);
            b.Sleep();
        }
        var awake = new List<PhysicsBody>();
        for (int i = 0; i < l.Awake; i++)
        {
            var o = world.Create("Debris", new Vector3(9.5f + (i % 20) * 2f, 1 + (i / 20) * 1.2f, 10.5f + (i % 3)));
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 0.6f, 0.6f));
            awake.Add(o.AddComponent<PhysicsBody>());
        }
        var capsules = new List<CharacterCapsule>();
        for (int i = 0; i < l.Capsules; i++)
        {
            var o = world.Create("Civilian", new Vector3(10.5f + (i % side) * Block, 0.01f, 2 + (i / side) * Block));
            capsules.Add(o.AddComponent<CharacterCapsule>(c => c.Center = new Vector3(0, 1, 0)));
        }
        for (int i = 0; i < l.Triggers; i++)
        {
            var o = world.Create("Waypoint", new Vector3(10.5f + rng.Next(side) * Block, 1, (float)rng.NextDouble() * extent));
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f, 2, 1.5f); c.IsTrigger = true; });
        }
        result.Build = sw.Elapsed.TotalMilliseconds;

        var rays = new (Vector3 O, Vector3 D)[l.Rays];
        for (int i = 0; i < rays.Length; i++)
        {
            var o = new Vector3((float)rng.NextDouble() * extent, 1.5f, (float)rng.NextDouble() * extent);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            rays[i] = (o, new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
        }
        var spheres = new Vector3[l.Overlaps];
        for (int i = 0; i < spheres.Length; i++) spheres[i] = new Vector3((float)rng.NextDouble() * extent, 1, (float)rng.NextDouble() * extent);

        // The broad phase keeps the pairs of resting props for a few seconds after loading and drops them
        // slowly; that settling time is reported on its own, and the step is judged once it is over.
        int warm = 250;
        var t = new Stopwatch();
        var overlapped = new List<Collider>(64);
        // The last city's garbage goes before this one is timed.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int s = 0; s < warm + l.Steps; s++)
        {
            bool measure = s >= warm;
            // Keep the debris busy so it never settles.
            if (s % 40 == 0) foreach (var b in awake) b.AddForce(new Vector3(0, 4f, 0), ForceMode.VelocityChange);

            t.Restart();
            float ang = s * 0.05f;
            var step = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 0.05f;
            foreach (var c in capsules) c.Move(step - new Vector3(0, 0.3f, 0));
            double caps = t.Elapsed.TotalMilliseconds;

            physics.StepPhysics(0.02f);
            var ls = physics.LastStep;

            t.Restart();
            int hits = 0;
            foreach (var (o, d) in rays) if (physics.RayCast(o, d, out _, 40f)) hits++;
            double rayMs = t.Elapsed.TotalMilliseconds;
            t.Restart();
            int found = 0;
            // Into one kept list: a new list per query would set the collector going in the middle of the count.
            foreach (var p in spheres) { physics.OverlapSphere(p, 4f, overlapped); found += overlapped.Count; }
            double ovMs = t.Elapsed.TotalMilliseconds;
            if (!measure) { result.Settling += ls.Total / warm; continue; }
            result.Step += ls.Total; result.Sync += ls.Sync; result.Solve += ls.Solve; result.WriteBack += ls.WriteBack;
            result.Triggers += ls.Triggers + ls.Reports;
            result.Capsules += caps; result.Rays += rayMs; result.Overlaps += ovMs;
            result.AwakeSeen = Math.Max(result.AwakeSeen, physics.AwakeBodyCount);
            if (hits < 0 || found < 0) throw new InvalidOperationException();
        }
        double n = l.Steps;
        result.Step /= n; result.Sync /= n; result.Solve /= n; result.WriteBack /= n; result.Triggers /= n;
        result.Capsules /= n; result.Rays /= n; result.Overlaps /= n;

        var nav = NavGrid.Build(physics, 0f);
        result.Nav = nav.BuildMilliseconds;
        Console.WriteLine($"  nav grid {nav.Width}x{nav.Depth} cells of {nav.CellSize:0.00} m, {nav.ObstacleCount} obstacles, {nav.BuildMilliseconds:0.0} ms");
        return result;
    }
}
