namespace Citywreck.Bench;

/// <summary>
/// The goals the benchmarks judge, collected as they run, so `all` can end with one table.
/// Each bench prints its figure beside its goal with "holds" or "misses" as it goes.
/// </summary>
internal static class Goals
{
    private static readonly List<(string goal, string figure, bool holds)> Results = new();

    public static IReadOnlyList<(string goal, string figure, bool holds)> All => Results;

    /// <summary>Records and prints one judged figure.</summary>
    public static bool Judge(string goal, string figure, bool holds)
    {
        Results.Add((goal, figure, holds));
        Console.WriteLine($"  goal: {goal} — {figure} — {(holds ? "holds" : "misses")}");
        return holds;
    }

    public static void PrintTable()
    {
        if (Results.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("| goal | measured | state |");
        Console.WriteLine("|---|---|---|");
        foreach (var (goal, figure, holds) in Results)
            Console.WriteLine($"| {goal} | {figure} | {(holds ? "holds" : "misses")} |");
        int missed = Results.Count(r => !r.holds);
        Console.WriteLine(missed == 0 ? $"all {Results.Count} goals hold" : $"{missed} of {Results.Count} goals miss");
    }
}
