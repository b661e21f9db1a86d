using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>A player's best on one level: each part is the best of any won run, not of one run.</summary>
/// <param name="Score">The count reached at the win (points or civilians).</param>
/// <param name="SecondsLeft">Whole seconds left on the countdown at the win.</param>
/// <param name="Chain">The longest run of breaks or catches, each within <see cref="LevelRecords.ChainGap"/> of the last.</param>
public readonly record struct LevelRecord(int Score, int SecondsLeft, int Chain);

/// <summary>What the second and third star of a level ask for.</summary>
public readonly record struct StarGoals(int SecondsLeft, int Chain);

/// <summary>
/// The records and stars of both modes: the key scheme, the merge of a won run into the record, and the
/// stars a record earns. The play scene, the selection screens and the menus all read it from here.
/// </summary>
public static class LevelRecords
{
    /// <summary>Seconds between two breaks (or catches) that still keeps a chain going.</summary>
    public const float ChainGap = 2f;
    public const int MaxStars = 3;

    // Records sit beside the mode's progress key ("Rampage", "City"), one group of keys per level.
    private static string Prefix(string mode, int level) => $"{mode}.Record.{level}.";
    public static string ScoreKey(string mode, int level) => Prefix(mode, level) + "Score";
    public static string TimeKey(string mode, int level) => Prefix(mode, level) + "TimeLeft";
    public static string ChainKey(string mode, int level) => Prefix(mode, level) + "Chain";

    /// <summary>The stored record, or none when the level was never won. Values read back are checked.</summary>
    public static LevelRecord? Read(IStoredSettings settings, string mode, int level)
    {
        var scoreKey = ScoreKey(mode, level);
        if (!settings.HasKey(scoreKey)) return null;
        return new LevelRecord(
            Math.Max(0, settings.GetInt(scoreKey, 0)),
            Math.Max(0, settings.GetInt(TimeKey(mode, level), 0)),
            Math.Max(0, settings.GetInt(ChainKey(mode, level), 0)));
    }

    /// <summary>
    /// Whether a level can be played: the mode's stored level reaches it, or the level before it has been
    /// won. The stored level alone is lowered by replaying an early level and raised only by Next, so a
    /// win left through Home, or a replay, would otherwise lock levels already earned.
    /// </summary>
    public static bool Open(IStoredSettings settings, string mode, int level) =>
        settings.GetInt(mode, 0) >= level || (level > 1 && settings.HasKey(ScoreKey(mode, level - 1)));

    /// <summary>Writes the record's keys; the caller groups them with the win's other writes.</summary>
    public static void Write(IStoredSettings settings, string mode, int level, LevelRecord record)
    {
        settings.SetInt(ScoreKey(mode, level), record.Score);
        settings.SetInt(TimeKey(mode, level), record.SecondsLeft);
        settings.SetInt(ChainKey(mode, level), record.Chain);
    }

    /// <summary>What a win wrote: the total score after it, and the record before and after.</summary>
    public readonly record struct Win(int TotalScore, LevelRecord? Before, LevelRecord After);

    /// <summary>
    /// The one writer of a win: adds <paramref name="scorePerWin"/> to "TotalScore" and merges the run into
    /// the level's record, in one group, so that after a crash both are there or neither.
    /// </summary>
    public static Win RecordWin(IStoredSettings settings, string mode, int level, LevelRecord run, int scorePerWin)
    {
        int total = settings.GetInt("TotalScore", 0);
        var before = Read(settings, mode, level);
        var after = Merge(before, run);
        using (var tx = settings.Transaction())
        {
            // A score at the top of the integer range stays there instead of wrapping negative.
            settings.SetInt("TotalScore", total > int.MaxValue - scorePerWin ? int.MaxValue : total + scorePerWin);
            if (level > 0) Write(settings, mode, level, after);
            tx.Commit();
        }
        return new Win(settings.GetInt("TotalScore", 0), before, after);
    }

    /// <summary>A won run against the record: each part keeps the better of the two.</summary>
    public static LevelRecord Merge(LevelRecord? old, LevelRecord run) => old is not { } o
        ? run
        : new LevelRecord(Math.Max(o.Score, run.Score), Math.Max(o.SecondsLeft, run.SecondsLeft), Math.Max(o.Chain, run.Chain));

    /// <summary>One star for the win, one for the time left, one for the chain; none for a level never won.</summary>
    public static int Stars(LevelRecord? record, StarGoals goals)
    {
        if (record is not { } r) return 0;
        int stars = 1;
        if (r.SecondsLeft >= goals.SecondsLeft) stars++;
        if (r.Chain >= goals.Chain) stars++;
        return stars;
    }

    /// <summary>"0:41" for 41 seconds.</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{seconds / 60}:{seconds % 60:00}";
    }
}

/// <summary>
/// Counts chains as they happen: a break or catch within <see cref="LevelRecords.ChainGap"/> of the last
/// one adds to the running chain, a later one starts a new chain.
/// </summary>
public struct ChainCounter
{
    private float _last;
    private bool _any;

    public int Current { get; private set; }
    public int Longest { get; private set; }

    /// <summary>Whether the running chain can still grow at game time <paramref name="time"/>.</summary>
    public readonly bool Running(float time) => _any && time - _last <= LevelRecords.ChainGap;

    /// <summary>Counts <paramref name="links"/> breaks or catches at game time <paramref name="time"/>.</summary>
    public void Add(float time, int links)
    {
        if (links <= 0) return;
        Current = _any && time - _last <= LevelRecords.ChainGap ? Current + links : links;
        _any = true;
        _last = time;
        if (Current > Longest) Longest = Current;
    }
}
