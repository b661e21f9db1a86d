/*
 * Exercises transactions of the SQLite settings store through real files in a temporary folder
 * that is unique to each test instance. The tests write through one store, then usually open a
 * second one on the same folder, so that what they check came from the file and not from the first
 * store's memory. Two tests also take the store's own connection from the Open callback, to limit
 * the file's size or to count changed rows.
 */
using Citywreck.Engine;
using Microsoft.Data.Sqlite;

namespace Citywreck.Engine.Tests.Settings;

/// <summary>Groups go to the file many rows at a time: every size, kind and odd value lands as written.</summary>
public class GroupWriteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-groups-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // Pooled connections can keep the database file open after a store is disposed, which
        // would stop the folder from being deleted on some systems.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The index alone picks the kind, so a key keeps its kind in both rounds while the round
    /// changes its value. For round 1, index 3 gives the int 3001, index 4 the float 3, and index 8
    /// a text ending in 120 x's (8 % 5 * 40).
    /// </summary>
    private static object ValueFor(int i, int round) => (i % 3) switch
    {
        0 => i * 1000 + round,
        1 => i * 0.5f + round,
        _ => $"text {i} ünïcødé ✓ {round}" + new string('x', i % 5 * 40),
    };

    /// <summary>
    /// Picks the setter from the boxed value's runtime type. Anything that is neither int nor float
    /// must be a string, or the cast throws.
    /// </summary>
    private static void Write(IStoredSettings s, string key, object v)
    {
        switch (v)
        {
            case int n: s.SetInt(key, n); break;
            case float f: s.SetFloat(key, f); break;
            default: s.SetString(key, (string)v); break;
        }
    }

    // Sizes around the run lengths the writer uses (64, 8 and single rows).
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(201)]
    public void A_group_of_any_size_lands_whole_with_every_kind_and_odd_value(int size)
    {
        var odd = new Dictionary<string, object>
        {
            ["empty"] = "", ["quote"] = "Rex'); DROP TABLE settings; --", ["nul"] = "a\0b", ["long"] = new string('L', 70_000),
            ["min"] = int.MinValue, ["max"] = int.MaxValue, ["negzero"] = -0f, ["tiny"] = float.Epsilon, ["big"] = float.MaxValue,
        };
        var expected = new Dictionary<string, object>();
        using (var s = SqliteSettings.Open(_dir, _log.Add))
        {
            // Deleted inside both rounds, so the second round also covers deleting a key that is
            // already absent.
            s.SetInt("gone", 1);
            s.SetInt("kept", 2);
            for (int round = 0; round < 2; round++) // the second round updates every row written by the first
                using (var tx = s.Transaction())
                {
                    // The inner assignment records the value as expected and passes the same value
                    // on to Write.
                    for (int i = 0; i < size; i++) Write(s, "k" + i, expected["k" + i] = ValueFor(i, round));
                    foreach (var (k, v) in odd) Write(s, k, expected[k] = v);
                    s.DeleteKey("gone");
                    tx.Commit();
                }
            expected["kept"] = 2;
            Assert.Equal(0, s.UnsavedCount);
        }
        SqliteConnection.ClearAllPools();
        using var again = SqliteSettings.Open(_dir, _log.Add);
        Assert.Empty(_log); // no row skipped as unreadable
        var got = again.Snapshot();
        // Both sides are sorted by ordinal key because the order of the snapshot is not part of
        // what is tested.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), got.OrderBy(p => p.Key, StringComparer.Ordinal));
        // Negative zero equals zero in an ordinary comparison, so its sign needs its own check.
        // The default of 1 makes a missing key fail too.
        Assert.True(float.IsNegative(again.GetFloat("negzero", 1f)));
    }

    [Fact]
    public void A_group_cleared_by_delete_all_leaves_only_what_came_after()
    {
        using (var s = SqliteSettings.Open(_dir, _log.Add))
        {
            for (int i = 0; i < 100; i++) s.SetInt("old" + i, i);
            // Declared after the store, so it is disposed before the store closes.
            using var tx = s.Transaction();
            s.SetInt("before", 1);
            s.DeleteAll();
            for (int i = 0; i < 70; i++) s.SetInt("new" + i, i);
            s.SetInt("old5", 5); // the same value as before the clear: still written
            tx.Commit();
        }
        using var again = SqliteSettings.Open(_dir, _log.Add);
        var keys = again.Snapshot().Keys.ToList();
        // 70 new keys plus old5.
        Assert.Equal(71, keys.Count);
        Assert.Equal(5, again.GetInt("old5"));
        Assert.False(again.HasKey("before"));
        Assert.False(again.HasKey("old6"));
    }

    [Fact]
    public void A_group_that_fails_part_way_leaves_the_file_as_it_was_and_lands_whole_on_the_retry()
    {
        SqliteConnection? conn = null;
        double now = 0;
        // The page limit set below belongs to one connection, so it has to be set on the one the
        // store writes with.
        var s = SqliteSettings.Open(_dir, _log.Add, c => conn = c);
        s.Clock = () => now;
        for (int i = 0; i < 10; i++) s.SetInt("k" + i, -1);
        // Capping the file at its present page count stops it from growing, so 300 texts of 200
        // characters cannot fit.
        Exec(conn!, "PRAGMA max_page_count = " + Scalar(conn!, "PRAGMA page_count;"));
        using (var tx = s.Transaction())
        {
            // Several full runs go in before the file runs out of room.
            for (int i = 0; i < 300; i++) s.SetString("k" + i, new string((char)('a' + i % 26), 200));
            // The failure does not surface as an exception here; the state and the unsaved count
            // carry it.
            tx.Commit();
        }
        Assert.Equal(StoreState.CannotSave, s.State);
        Assert.Equal(300, s.UnsavedCount);
        // A separate store reads the file itself. Ten keys that still hold -1 show that the rows
        // which did go in were rolled back with the rest.
        using (var peek = SqliteSettings.Open(_dir, _ => { }))
        {
            Assert.Equal(10, peek.Snapshot().Count);
            Assert.Equal(-1, peek.GetInt("k3"));
        }

        Exec(conn!, "PRAGMA max_page_count = 1000000;");
        // The store reads time from the replaced clock, so moving it on makes the retry due
        // without a real wait, and Tick carries it out.
        now += 10;
        s.Tick(0);
        Assert.Equal(StoreState.Saved, s.State);
        s.Dispose();
        SqliteConnection.ClearAllPools();
        using var again = SqliteSettings.Open(_dir, _log.Add);
        Assert.Equal(300, again.Snapshot().Count);
        // Index 3 was written as 'a' + 3, which is 'd'.
        Assert.Equal(new string('d', 200), again.GetString("k3"));
    }

    [Fact]
    public void Only_changed_keys_reach_the_file()
    {
        SqliteConnection? conn = null;
        using var s = SqliteSettings.Open(_dir, _log.Add, c => conn = c);
        // total_changes counts rows changed through the asking connection since it opened, so it
        // must be asked on the store's own connection.
        long Changes() => Scalar(conn!, "SELECT total_changes();");
        s.SetInt("level", 3);
        s.SetFloat("music", 0.5f);
        s.SetString("name", "Rex");
        long before = Changes();
        s.SetInt("level", 3);
        s.SetFloat("music", 0.5f);
        s.SetString("name", "Rex");
        Assert.Equal(before, Changes());

        using (var tx = s.Transaction())
        {
            s.SetInt("level", 3);       // unchanged
            s.SetString("name", "Max"); // changed
            s.SetInt("music", 1);       // the same key as another kind is a change
            s.SetFloat("fresh", 0f);    // new
            tx.Commit();
        }
        // The three are name, music and fresh; level kept both its kind and its value.
        Assert.Equal(before + 3, Changes());
        s.SetFloat("fresh", -0f); // -0 is not 0
        Assert.Equal(before + 4, Changes());
        Assert.Equal(1, s.GetInt("music"));
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite integers arrive as long, so the query must return a single integer or the cast
    /// throws.
    /// </summary>
    private static long Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }
}
