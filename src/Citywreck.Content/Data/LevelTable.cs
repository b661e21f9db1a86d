using Citywreck.Game.Flow;


namespace Citywreck.Content;

/// <summary>One level's objective: a target and a time limit in minutes and seconds, and what its stars ask for.</summary>
internal readonly record struct LevelData(int Number, int Target, int Minutes, float Seconds, string Instruction, StarGoals Stars);

/// <summary>
/// The levels of both modes: every level asks for more in a little more time. The instruction names the
/// target only; the time is the clock's to tell (a second number in another form read as a different time).
/// </summary>
internal static class LevelTable
{
    public const int LevelsPerMode = 10;

    public static IReadOnlyList<LevelData> Rampage { get; } = Build(i =>
    {
        int target = 50 + 25 * (i - 1), limit = 60 + 15 * (i - 1);
        var (m, s) = Clock(limit);
        // Stars: half the time left, and a chain that grows with the level.
        return new LevelData(i, target, m, s,
            $"Level {i}\n\nSmash lights, walls, signs and cars.\nScore {target} points before the clock runs out.",
            new StarGoals(limit / 2, 3 + i));
    });

    public static IReadOnlyList<LevelData> City { get; } = Build(i =>
    {
        int target = 5 + 2 * (i - 1), limit = 90 + 15 * (i - 1);
        var (m, s) = Clock(limit);
        // Stars: a third of the time left, and two catches in a row (civilians scatter).
        return new LevelData(i, target, m, s,
            $"Level {i}\n\nThe streets are full of people.\nCatch {target} civilians in time.\nRun up to one and attack to catch it.",
            new StarGoals(limit / 3, 2));
    });

    private static IReadOnlyList<LevelData> Build(Func<int, LevelData> make) =>
        Enumerable.Range(1, LevelsPerMode).Select(make).ToArray();

    // The countdown ends when its seconds fall below 1, so one extra second gives the full time.
    private static (int minutes, float seconds) Clock(int totalSeconds) => (totalSeconds / 60, totalSeconds % 60 + 1);
}
