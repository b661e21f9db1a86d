using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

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
        if (Array.IndexOf(args, "--newcomer") >= 0) return Newcomer(args);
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
        var tries = new int[runs.Count];
        // A player wins a level first, then replays it for its stars, going for civilians in pairs, and keeps
        // the best of every run: up to five runs a level.
        Parallel.For(0, runs.Count, i =>
        {
            LevelBot.Result? best = null;
            for (int run = 0; run < 5 && (best == null || best.Stars < LevelRecords.MaxStars); run++)
            {
                var r = LevelBot.Play(runs[i].scene, runs[i].level, seed: 1 + run, previous: best?.Record, hunt: run == 0 ? LevelBot.Hunt.Nearest : LevelBot.Hunt.Pairs);
                tries[i] = run + 1;
                // The first run says whether the level is winnable in time; later ones only add to the record.
                best = best == null ? r : r.Won ? best with { Stars = r.Stars, Record = r.Record } : best;
            }
            results[i] = best!;
        });

        Console.WriteLine("| mode | level | target | time limit | scripted run | spare | best time left | best chain | stars | runs |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        int rc = 0;
        foreach (var r in results)
        {
            string run = r.Won ? $"{r.Seconds:0.0} s" : $"not won ({r.Why}, {r.Seconds:0.0} s)";
            string spare = r.Won ? $"{(r.TimeLimit - r.Seconds) / r.TimeLimit:P0}" : "-";
            string left = r.Record is { } rec ? LevelRecords.Clock(rec.SecondsLeft) : "-";
            string chain = r.Record is { } rc2 ? rc2.Chain.ToString() : "-";
            Console.WriteLine($"| {(r.Scene == "RampageScene" ? "rampage" : "city")} | {r.Level} | {r.Target} | {r.TimeLimit:0} s | {run} | {spare} | {left} | {chain} | {r.Stars} | {tries[Array.IndexOf(results, r)]} |");
            if (!r.Won || r.Seconds > r.TimeLimit) rc = 1;
            // Every star must be within reach of plain play.
            if (r.Won && r.Stars < LevelRecords.MaxStars) rc = 1;
        }
        return rc;
    }

    /// <summary>
    /// `levels --newcomer [--city N] [--tries K] [--look A-B]`: a player who looks at the screen only every
    /// few seconds of the running clock (6-9 s by default) plays a city level K times (default 5), each try
    /// with its own seed; prints every try and its looks. Exit code 1 unless every try is won.
    /// </summary>
    private static int Newcomer(string[] args)
    {
        int level = Array.IndexOf(args, "--city") is var c and >= 0 && c + 1 < args.Length ? int.Parse(args[c + 1]) : 1;
        int tries = Array.IndexOf(args, "--tries") is var t and >= 0 && t + 1 < args.Length ? int.Parse(args[t + 1]) : 5;
        float lookMin = 6f, lookMax = 9f;
        if (Array.IndexOf(args, "--look") is var l and >= 0 && l + 1 < args.Length)
        {
            var parts = args[l + 1].Split('-');
            lookMin = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            lookMax = float.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var results = new NewcomerBot.Result[tries];
        Parallel.For(0, tries, i => results[i] = NewcomerBot.Play(level, seed: 1 + i, lookMin, lookMax));
        int won = 0;
        for (int i = 0; i < tries; i++)
        {
            Console.WriteLine($"try {i + 1}: {results[i]}");
            if (results[i].Won) won++;
        }
        Console.WriteLine($"newcomer, city level {level}, looks of {lookMin:0.#}-{lookMax:0.#} s: won {won} of {tries}");
        return won == tries ? 0 : 1;
    }
}
