namespace Citywreck.Bench;

/// <summary>What a goal measures, which decides whether its miss fails the run.</summary>
internal enum GoalKind
{
    /// <summary>Bytes, collections, draw calls, objects: the same on any machine, so a miss fails the run.</summary>
    Count,
    /// <summary>Times and ratios of times: printed and judged at full size only, and never the exit code (a busy machine is no fault).</summary>
    Timing,
}

/// <summary>
/// The goals the benchmarks judge, collected as they run, so `all` can end with one table.
/// Each bench prints its figure beside its goal with "holds" or "misses" as it goes.
/// </summary>
internal static class Goals
{
    private static readonly List<(string goal, string figure, GoalKind kind, bool? holds)> Results = new();

    /// <summary>
    /// Count goals not met yet, each still open work: their misses are printed as open and do not fail the
    /// run, so the run can guard every goal that holds. A goal leaves this list the day it holds.
    /// </summary>
    private static readonly HashSet<string> Open = new(StringComparer.Ordinal)
    {
        "0 bytes per frame, Field2 fighting",
        "0 bytes per frame, SkillScene casting",
        // Held in the small run (most 78: the map draws 7); the full-size walk meets 104 at most, 97 of them the beast's view.
        "Field1 ≤ 100 draw calls a frame",
    };

    /// <summary>A small run (CI): timings are only printed.</summary>
    public static bool Small { get; set; }

    public static IReadOnlyList<(string goal, string figure, GoalKind kind, bool? holds)> All => Results;

    /// <summary>Records and prints one judged figure; a timing in a small run is printed, not judged.</summary>
    public static bool Judge(string goal, string figure, bool holds, GoalKind kind)
    {
        bool? state = kind == GoalKind.Timing && Small ? null : holds;
        Results.Add((goal, figure, kind, state));
        Console.WriteLine($"  goal: {goal} — {figure} — {State(goal, state)}");
        return holds;
    }

    private static string State(string goal, bool? holds) => holds switch
    {
        true => Open.Contains(goal) ? "holds (take it off the open list)" : "holds",
        false => Open.Contains(goal) ? "misses (open)" : "misses",
        null => "printed (judged at full size)",
    };

    private static bool Fails((string goal, string figure, GoalKind kind, bool? holds) r) =>
        r.kind == GoalKind.Count && r.holds == false && !Open.Contains(r.goal);

    /// <summary>1 when a count goal that is not open work missed; timings never set it.</summary>
    public static int ExitCode => Results.Any(Fails) ? 1 : 0;

    public static void PrintTable()
    {
        if (Results.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("| goal | kind | measured | state |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var (goal, figure, kind, holds) in Results)
            Console.WriteLine($"| {goal} | {(kind == GoalKind.Count ? "count" : "timing")} | {figure} | {State(goal, holds)} |");
        int judged = Results.Count(r => r.holds != null);
        int missed = Results.Count(r => r.holds == false);
        int countMissed = Results.Count(r => r.holds == false && r.kind == GoalKind.Count);
        int failing = Results.Count(Fails);
        Console.WriteLine(missed == 0 ? $"all {judged} judged goals hold" : $"{missed} of {judged} judged goals miss ({countMissed} of them counts, {countMissed - failing} of those open work)");
        Console.WriteLine(failing == 0 ? "exit 0: no count, byte or draw-call goal missed that held before" : "exit 1: a count, byte or draw-call goal missed");
    }
}
