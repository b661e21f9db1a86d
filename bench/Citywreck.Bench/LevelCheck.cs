using Citywreck.Testing;

namespace Citywreck.Bench;

/// <summary>
/// Plays every level of both modes headless with the scripted player and prints how long each took
/// against its time limit. Exit code 1 when a level could not be won in time.
/// `levels [--rampage N] [--city N]` plays only the named levels.
/// </summary>
public static class LevelCheck
{
    public static int Run(string[] args)
    {
        var runs = new List<(string scene, int level)>();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rampage") runs.Add(("RampageScene", int.Parse(args[i + 1])));
            if (args[i] == "--city") runs.Add(("CivilianScene", int.Parse(args[i + 1])));
        }
        if (runs.Count == 0)
            foreach (var scene in new[] { "RampageScene", "CivilianScene" })
                for (int level = 1; level <= 10; level++) runs.Add((scene, level));

        var results = new LevelBot.Result[runs.Count];
        Parallel.For(0, runs.Count, i => results[i] = LevelBot.Play(runs[i].scene, runs[i].level));

        Console.WriteLine("| mode | level | target | time limit | scripted run | spare |");
        Console.WriteLine("|---|---|---|---|---|---|");
        int rc = 0;
        foreach (var r in results)
        {
            string run = r.Won ? $"{r.Seconds:0.0} s" : $"not won ({r.Why}, {r.Seconds:0.0} s)";
            string spare = r.Won ? $"{(r.TimeLimit - r.Seconds) / r.TimeLimit:P0}" : "-";
            Console.WriteLine($"| {(r.Scene == "RampageScene" ? "rampage" : "city")} | {r.Level} | {r.Target} | {r.TimeLimit:0} s | {run} | {spare} |");
            if (!r.Won || r.Seconds > r.TimeLimit) rc = 1;
        }
        return rc;
    }
}
