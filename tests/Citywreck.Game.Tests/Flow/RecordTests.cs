/*
 * Checks the best result kept for each level of a mode: how a run is merged into it, how many
 * stars it earns, how it is stored and where it is shown. The rules are tested on plain values,
 * the storage on settings objects without a scene, and the screens by storing a record and
 * stepping a loaded scene. A record holds a score, the seconds left and the longest chain, each
 * under its own key for mode and level. A level that was never won has no record, which is null
 * and not a record of zeros.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

/// <summary>Records and stars: a level's best survives worse runs, stars follow the record, the screens show them.</summary>
public class RecordTests
{
    /// <summary>
    /// The star cases sit around these two limits: 29, 30 and 31 seconds, and chains of 0 and 5.
    /// </summary>
    private static readonly StarGoals Goals = new(SecondsLeft: 30, Chain: 5);

    /// <summary>
    /// Each part keeps the larger of its two values on its own. 60, 20, 3 merged with 70, 10, 6
    /// gives 70, 20, 6, a mix that neither run reached by itself.
    /// </summary>
    [Theory]
    // old record (score, time, chain), run, merged
    [InlineData(60, 20, 3, 55, 10, 2, 60, 20, 3)] // worse in every part: nothing drops
    [InlineData(60, 20, 3, 70, 10, 6, 70, 20, 6)] // better in two parts: those two rise, the time stays
    [InlineData(60, 20, 3, 60, 41, 3, 60, 41, 3)]
    public void A_run_raises_each_part_of_the_record_it_beats_and_never_lowers_one(
        int s0, int t0, int c0, int s1, int t1, int c1, int s2, int t2, int c2)
    {
        var merged = LevelRecords.Merge(new LevelRecord(s0, t0, c0), new LevelRecord(s1, t1, c1));
        Assert.Equal(new LevelRecord(s2, t2, c2), merged);
    }

    /// <summary>
    /// One star for the win, one for at least 30 seconds left and one for a chain of at least 5. A
    /// win with 29 seconds and a chain of 5 earns 1 + 0 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0)]   // never won: no star, not a record of zeros
    [InlineData(true, 0, 0, 1)]    // the win alone
    [InlineData(true, 30, 0, 2)]   // time goal met exactly
    [InlineData(true, 29, 5, 2)]   // chain goal only
    [InlineData(true, 31, 5, 3)]
    public void Stars_count_the_win_the_time_left_and_the_chain(bool won, int seconds, int chain, int stars)
    {
        LevelRecord? record = won ? new LevelRecord(1, seconds, chain) : null;
        Assert.Equal(stars, LevelRecords.Stars(record, Goals));
    }

    /// <summary>
    /// The chain grows 1, 2, then 4, since the third call adds two links at once. The gap of 2.1
    /// seconds before 7.0 starts a new chain at 1, and adding 0 leaves it there, while Longest
    /// keeps the 4.
    /// </summary>
    [Fact]
    public void A_chain_holds_while_each_link_comes_within_two_seconds_of_the_last()
    {
        var c = new ChainCounter();
        c.Add(1.0f, 1);
        c.Add(2.9f, 1);
        c.Add(4.9f, 2);   // exactly two seconds: still the same chain
        c.Add(7.0f, 1);   // a gap: a new chain
        c.Add(8.0f, 0);   // nothing happened
        Assert.Equal(1, c.Current);
        Assert.Equal(4, c.Longest);
    }

    /// <summary>
    /// Negative stored values read as 0, and so does the chain, whose key is never written here.
    /// What is stored is still enough to make a record rather than null.
    /// </summary>
    [Fact]
    public void A_level_never_won_has_no_record_and_stored_values_are_checked()
    {
        var s = new MemorySettings();
        Assert.Null(LevelRecords.Read(s, "Rampage", 1));
        s.SetInt(LevelRecords.ScoreKey("Rampage", 1), -5);
        s.SetInt(LevelRecords.TimeKey("Rampage", 1), int.MinValue);
        Assert.Equal(new LevelRecord(0, 0, 0), LevelRecords.Read(s, "Rampage", 1));
    }

    [Fact]
    public void A_win_writes_the_score_and_the_record_in_one_group()
    {
        var s = new CountingSettings();
        s.SetInt("TotalScore", 250);
        // Storing the old total may itself have persisted a batch, so the count starts again just
        // before the call under test.
        s.Batches = 0;
        var win = LevelRecords.RecordWin(s, "City", 2, new LevelRecord(7, 40, 3), 250);
        Assert.Equal(1, s.Batches);
        // The old total of 250 plus the 250 earned by this win.
        Assert.Equal(500, win.TotalScore);
        Assert.Null(win.Before);
        Assert.Equal(new LevelRecord(7, 40, 3), LevelRecords.Read(s, "City", 2));
    }

    [Fact]
    public void Winning_a_real_level_keeps_its_record_shows_it_and_a_worse_replay_keeps_the_best()
    {
        // The shipped rampage level 1, played by the scripted player.
        var first = LevelBot.Play("RampageScene", 1, maxSeconds: 60f);
        Assert.True(first.Won, first.Why);
        // A nullable without a value is boxed as null, so this both proves that the run left a
        // record and unwraps it.
        var record = Assert.IsType<LevelRecord>(first.Record);
        Assert.True(record.SecondsLeft > 0 && record.Chain > 0 && record.Score >= 50, record.ToString());

        // A replay from a better record: the stored best stays.
        var better = record with { SecondsLeft = record.SecondsLeft + 5, Chain = record.Chain + 10 };
        var replay = LevelBot.Play("RampageScene", 1, maxSeconds: 60f, previous: better);
        Assert.True(replay.Won, replay.Why);
        Assert.Equal(better.SecondsLeft, replay.Record!.Value.SecondsLeft);
        Assert.Equal(better.Chain, replay.Record!.Value.Chain);
    }

    [Fact]
    public void The_success_panel_says_the_new_best_and_lights_the_stars_one_by_one()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        // An old win that misses both goals, hence one star before. It is stored before the level
        // is won, so that the new result has something to beat.
        tw.Settings.SetInt(LevelRecords.ScoreKey("Rampage", 1), 50);
        tw.Settings.SetInt(LevelRecords.TimeKey("Rampage", 1), 5);
        tw.Settings.SetInt(LevelRecords.ChainKey("Rampage", 1), 1);
        tw.PressButton("OK");
        tw.Step(2);
        var manager = LevelManager.ins!;
        // Hits of 10 points half a second apart, well inside the two-second limit of a chain. The
        // fifth reaches the 50 points that level 1 asks for.
        for (int i = 0; i < 6; i++)
        {
            manager._counterRampage += 10;
            tw.StepSeconds(0.5f);
        }
        tw.StepUntil(() => tw.IsShown("SuccessPanel"), 5f);
        tw.Step(2);
        var line = tw.FindObject("Record").GetComponent<TextWidget>()!.Text;
        Assert.StartsWith("New best: ", line);
        Assert.Contains(" left, chain of ", line);
        var goals = manager.starGoals;
        Assert.Equal($"Stars: the win, {LevelRecords.Clock(goals.SecondsLeft)} left, a chain of {goals.Chain}",
            tw.FindObject("Star Goals").GetComponent<TextWidget>()!.Text);
        var controller = tw.Controller();
        Assert.Equal(1, controller.starsBefore);
        Assert.Equal(3, controller.starsNow);

        var row = tw.FindObject("SuccessPanel").GetComponentInChildren<StarRowC>()!;
        int Lit() => row.stars.Count(w => w!.Color.Equals(row.lit));
        // The star held from before is lit at once, and the two new ones only as time passes.
        Assert.Equal(1, Lit());
        tw.StepSeconds(1.2f);
        Assert.Equal(3, Lit());
    }

    [Fact]
    public void The_selection_screen_and_the_mode_menu_show_stars_and_best_times()
    {
        var tw = new GameTestWorld();
        // One level with all three stars gives 3 of 30, from ten levels with three stars each; 41
        // seconds are written as 0:41.
        LevelRecords.Write(tw.Settings, "City", 1, new LevelRecord(5, 41, 2));
        tw.Settings.SetInt("City", 2);
        tw.Load("CitySelection");
        tw.Step(2);
        Assert.Contains("0:41 left", tw.World.TextsDrawn);
        Assert.Contains("Stars 3 / 30", tw.World.TextsDrawn);

        tw.Load("MainMenu");
        tw.Step(2);
        tw.PressButton("Play");
        tw.Step(2);
        Assert.Contains("Stars 3 / 30", tw.World.TextsDrawn);
        // The mode menu shows one total per mode, and the mode without a record counts 0 stars.
        Assert.Contains("Stars 0 / 30", tw.World.TextsDrawn);
    }

    /// <summary>
    /// Counts the batches handed over for storage and writes them nowhere; the values read back in
    /// the test come from the base class.
    /// </summary>
    private sealed class CountingSettings : StoredSettingsBase
    {
        public int Batches;
        protected override void Persist(IReadOnlyList<(string key, StoredKind? kind, object? value)> batch, bool deleteAll) => Batches++;
    }
}
