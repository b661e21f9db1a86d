/*
 * Plays a level to its win while the SQLite settings store cannot write, then gives the space back
 * and reads the file again. World, store and host are put together by hand, which leaves the test
 * holding the connection and the store's clock. While the disk is full the game goes on with the
 * values the store has in memory; after the clock is moved on, one host step writes them.
 * Reopening the folder at the end shows that they reached the disk.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Microsoft.Data.Sqlite;

namespace Citywreck.Game.Tests.Reliability;

public class StoreTroubleInPlayTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so runs cannot meet in the same database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-play-store-" + Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        // Pooled connections keep the file open, which can stop the folder from being deleted, so
        // they are cleared first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_disk_that_fills_during_a_won_level_loses_neither_the_win_nor_Next_and_the_values_land_later()
    {
        SqliteConnection? conn = null;
        double clock = 0;
        var store = SqliteSettings.Open(_dir, _ => { }, c => conn = c);
        // Store time stands still until the test moves it, so no timed retry comes due during
        // play.
        store.Clock = () => clock;
        store.SetInt("Rampage", 1);
        store.SetInt("TotalScore", 500);
        var world = new World(new WorldOptions
        {
            Settings = store, Scenes = GameScenes.CreateRegistry(), RethrowExceptions = true,
            Advertising = new RecordingAdvertising(), Device = new TestDevice(),
        });
        StoreNotices.Of(world);
        var host = new GameHost(world);
        void Step(int n) { for (int i = 0; i < n; i++) host.Step(1f / 60f); }
        world.MakeCurrent();
        world.LoadSceneNow("RampageScene");
        Step(1);
        world.Find("Button OK")!.GetComponent<ButtonWidget>()!.Click();
        Step(30);

        // The disk fills up: not one more page fits.
        using (var cmd = conn!.CreateCommand()) { cmd.CommandText = "SELECT page_count FROM pragma_page_count();"; var pages = (long)cmd.ExecuteScalar()!; cmd.CommandText = $"PRAGMA max_page_count = {pages};"; cmd.ExecuteNonQuery(); }
        // A small value could still fit in a page that exists. At SQLite's default of 4096 bytes a
        // page, 50,000 characters need about 13 new ones, so this write must fail.
        store.SetString("filler", new string('f', 50_000));
        Assert.Equal(StoreState.CannotSave, store.State);

        // Pushes the counter past the goal instead of playing; the 200 frames, about 3.3 s, leave
        // time for the panel.
        Citywreck.Game.Flow.LevelManager.ins!._counterRampage += 1000;
        Step(200);
        Assert.NotNull(world.Find("SuccessPanel"));
        // The 500 stored at the start plus 250 for the win.
        Assert.Equal("750", Citywreck.Game.Flow.GameManager.ins!.successscore!.Text);
        Assert.Contains(world.TextsDrawn, t => t.Contains("disk is full"));
        world.Find("Button Next")!.GetComponent<ButtonWidget>()!.Click();
        Step(3);
        Assert.Equal("RampageSelection", world.SceneName);
        Assert.Equal(2, store.GetInt("Rampage"));

        // Space comes back: the next retry writes it all.
        using (var cmd = conn!.CreateCommand()) { cmd.CommandText = "PRAGMA max_page_count = 1000000;"; cmd.ExecuteNonQuery(); }
        clock += 5;
        Step(1);
        Assert.Equal(StoreState.Saved, store.State);
        Step(1);
        Assert.DoesNotContain(world.TextsDrawn, t => t.Contains("cannot be saved"));
        // Closing the store and its pool first makes the next read come from the file.
        store.Dispose();
        SqliteConnection.ClearAllPools();
        using var again = SqliteSettings.Open(_dir, _ => { });
        Assert.Equal(2, again.GetInt("Rampage"));
        Assert.Equal(750, again.GetInt("TotalScore"));
    }
}
