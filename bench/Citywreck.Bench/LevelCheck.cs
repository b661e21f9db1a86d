using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Bench;

/// <summary>
/// Plays every level of both modes headless with the scripted player and prints how long each took
/// against its time limit. Exit code 1 when a level could not be won in time.
/// `levels [--rampage N] [--city N]` plays only the named levels; `--script-out FILE` (with one level)
/// writes the run as an input script that replays the same game in the window.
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

        var scriptOut = Array.IndexOf(args, "--script-out") is var k and >= 0 && k + 1 < args.Length ? args[k + 1] : null;
        if (scriptOut != null)
        {
            if (runs.Count != 1) { Console.Error.WriteLine("levels: --script-out needs exactly one --rampage N or --city N"); return 2; }
            var lines = new List<string> { $"# {runs[0].scene} level {runs[0].level}, played by the level check's scripted player" };
            var r = LevelBot.Play(runs[0].scene, runs[0].level, script: lines);
            File.WriteAllLines(scriptOut, lines);
            Console.WriteLine($"{(r.Won ? "won" : "not won")} in {r.Seconds:0.0} s; {lines.Count - 1} actions written to {scriptOut}");
            return r.Won ? 0 : 1;
        }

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
