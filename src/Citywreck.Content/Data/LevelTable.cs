namespace Citywreck.Content;

/// <summary>One level's objective: a target and a time limit in minutes and seconds.</summary>
internal readonly record struct LevelData(int Number, int Target, int Minutes, float Seconds, string Instruction);

/// <summary>The levels of both modes: every level asks for more in a little more time.</summary>
internal static class LevelTable
{
    public const int LevelsPerMode = 10;

    public static IReadOnlyList<LevelData> Rampage { get; } = Build(i =>
    {
        int target = 60 + 30 * (i - 1);
        var (m, s) = Clock(90 + 10 * (i - 1));
        return new LevelData(i, target, m, s,
            $"Level {i}\n\nSmash street lights, walls, signs, trees, bins and cars.\nScore {target} points before the clock runs out.\nCars hit a beast that stands still!");
    });

    public static IReadOnlyList<LevelData> City { get; } = Build(i =>
    {
        int target = 4 + 2 * (i - 1);
        var (m, s) = Clock(90 + 12 * (i - 1));
        return new LevelData(i, target, m, s,
            $"Level {i}\n\nThe streets are full of people.\nCatch {target} civilians before the clock runs out.");
    });

    private static IReadOnlyList<LevelData> Build(Func<int, LevelData> make) =>
        Enumerable.Range(1, LevelsPerMode).Select(make).ToArray();

    // The countdown ends when its seconds fall below 1, so one extra second gives the full time.
    private static (int minutes, float seconds) Clock(int totalSeconds) => (totalSeconds / 60, totalSeconds % 60 + 1);
}
