/*
 * Puts the SQLite settings store through damaged files, unreadable rows, locks, a full disk and
 * unusable folders, and checks what the player keeps. Most tests write good progress, break
 * something behind the store's back, then open a store and read its state, notice and values. A
 * last reopening, where there is one, shows what truly reached the disk. Pooled connections are
 * cleared before a file is tampered with, and time is moved by replacing the store's clock and
 * calling Tick.
 */
using Citywreck.Engine;
using Microsoft.Data.Sqlite;

namespace Citywreck.Engine.Tests.Settings;

/// <summary>Damaged, busy, full and unusable stores: the last good progress is never lost.</summary>
public class StoreFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-faults-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    private string DbPath => Path.Combine(_dir, SqliteSettings.FileName);

    /// <summary>
    /// Pools are cleared first so that no idle connection holds the file. The second catch covers a
    /// folder whose permissions forbid the deletion.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A store holding a won game: level 4 unlocked and 750 points.</summary>
    private void WriteGoodProgress()
    {
        using var s = SqliteSettings.Open(_dir, _log.Add);
        s.SetInt("Rampage", 4);
        s.SetInt("TotalScore", 750);
        s.SetString("TempName", "Rex");
    }

    /// <summary>
    /// Goes round the store to put in rows its setters would not write. Without pooling, the
    /// connection is fully closed on return and leaves no lock behind.
    /// </summary>
    private void Raw(string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Leaves out SQLite's -wal and -shm side files, so that one damaged start counts as one file.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_dir, "settings.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    /// <summary>
    /// The first two names are matched in the switch of the test below; the text file is its
    /// default case.
    /// </summary>
    public static TheoryData<string> Damages => new() { "random bytes", "truncated", "text file" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_whole_under_a_new_name_and_the_player_is_told_once(string damage)
    {
        WriteGoodProgress();
        // Pad the store so truncation cuts real pages.
        using (var s = SqliteSettings.Open(_dir, _log.Add))
            for (int i = 0; i < 300; i++) s.SetString("pad" + i, new string('p', 100));
        // Nothing may hold the file while its bytes are read and then replaced.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(DbPath);
        // The byte pattern is computed, so each run damages the file in the same way: it starts 0,
        // 138, 25. The extra 100 bytes make the truncated file end inside a page, because half of
        // a page-aligned length plus 100 is never a multiple of SQLite's smallest page, 512 bytes.
        byte[] damaged = damage switch
        {
            "random bytes" => Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            "truncated" => bytes[..(bytes.Length / 2 + 100)],
            _ => "this is not a database at all, just some words that fill the first page......"u8.ToArray(),
        };
        File.WriteAllBytes(DbPath, damaged);

        using var again = SqliteSettings.Open(_dir, _log.Add);
        var aside = AsideFiles();
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0])); // the damaged bytes are kept, not thrown away
        Assert.Equal(aside[0], again.MovedAsidePath);
        Assert.Contains("damaged", again.TakeOneTimeNotice());
        Assert.Null(again.TakeOneTimeNotice()); // shown once
        Assert.Equal(StoreState.Saved, again.State);
        // The store opened in place of the damaged one has to accept writes straight away.
        again.SetInt("Rampage", 1);
        Assert.Equal(1, again.GetInt("Rampage"));
    }

    [Fact]
    public void Two_damaged_starts_in_the_same_second_keep_both_damaged_files()
    {
        // Three quick rounds make the aside names likely to compete for the same time stamp, so
        // they need something more to tell them apart.
        for (int i = 0; i < 3; i++)
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllText(DbPath, $"garbage number {i} ........................................................................");
            using var s = SqliteSettings.Open(_dir, _log.Add);
            Assert.Equal(StoreState.Saved, s.State);
            s.Dispose();
            SqliteConnection.ClearAllPools();
            // Removes the healthy store made in this round, so that the next garbage file stands
            // alone. Its side files go as well, since SQLite could otherwise apply them to the
            // next file. File.Delete accepts a file that is not there.
            File.Delete(DbPath);
            foreach (var side in new[] { "-wal", "-shm" }) File.Delete(DbPath + side);
        }
        var aside = AsideFiles();
        Assert.Equal(3, aside.Length);
        // Each file holds its own round number, so three distinct texts prove that none was
        // overwritten by a later one.
        Assert.Equal(3, aside.Select(File.ReadAllText).Distinct().Count());
    }

    [Fact]
    public void A_zero_length_file_is_an_empty_store_and_is_not_moved_aside()
    {
        Directory.CreateDirectory(_dir);
        // SQLite itself treats a file of no bytes as a new, empty database, so this is not damage.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        using var s = SqliteSettings.Open(_dir, _log.Add);
        Assert.Empty(AsideFiles());
        Assert.Equal(StoreState.Saved, s.State);
        s.SetInt("Rampage", 2);
        s.Dispose();
        using var again = SqliteSettings.Open(_dir, _log.Add);
        Assert.Equal(2, again.GetInt("Rampage"));
    }

    /// <summary>
    /// Each entry is a raw insert, the key it spoils and a piece of the expected log line. The
    /// quoted '5' must be reported as text rather than turned into a number, and 1099511627776 (2
    /// to the power 40) fits SQLite's 64-bit integer but not an int.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        { "INSERT INTO settings VALUES ('City', 0, NULL)", "City", "NULL" },
        { "INSERT INTO settings VALUES ('City', 0, '5')", "City", "a text" },
        { "INSERT INTO settings VALUES ('City', 0, 1099511627776)", "City", "1099511627776" },
        { "INSERT INTO settings VALUES ('City', 1, 'fast')", "City", "a text" },
        { "INSERT INTO settings VALUES ('City', 2, x'00ff')", "City", "binary" },
        { "INSERT INTO settings VALUES ('City', 7, 3)", "City", "unknown kind" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_cannot_be_read_as_its_kind_is_skipped_with_one_line_and_the_rest_is_used(string insert, string key, string said)
    {
        WriteGoodProgress();
        SqliteConnection.ClearAllPools();
        Raw(insert);
        // Drops lines from the setup, so the single line asserted below comes from this opening.
        _log.Clear();
        using var s = SqliteSettings.Open(_dir, _log.Add);
        Assert.Empty(AsideFiles());
        Assert.Equal(4, s.GetInt("Rampage"));
        Assert.Equal(750, s.GetInt("TotalScore"));
        Assert.Equal("Rex", s.GetString("TempName"));
        Assert.False(s.HasKey(key));
        // A skipped row behaves like an absent key, so the caller's default comes back.
        Assert.Equal(9, s.GetInt(key, 9));
        var line = Assert.Single(_log);
        Assert.Contains($"'{key}'", line);
        Assert.Contains(said, line);
    }

    [Fact]
    public void Reads_of_the_wrong_kind_keep_the_default_and_say_so_once()
    {
        using var s = SqliteSettings.Open(_dir, _log.Add);
        s.SetFloat("music", 0.5f);
        for (int i = 0; i < 3; i++) Assert.Equal(7, s.GetInt("music", 7));
        Assert.Equal("x", s.GetString("music", "x"));
        // Three int reads share one line and the string read adds another: once for each wrong
        // kind asked for, not once for each read.
        Assert.Equal(2, _log.Count(l => l.Contains("'music'")));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void An_invalid_write_is_refused_before_anything_changes(float bad)
    {
        using (var s = SqliteSettings.Open(_dir, _log.Add))
        {
            s.SetFloat("music", 0.5f);
            // Assert.Throws wants this exact exception type. The read that follows shows the old
            // value was not touched before the check.
            Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("music", bad));
            Assert.Equal(0.5f, s.GetFloat("music"));
            // The same refusal has to hold inside a transaction, where writes are gathered; this
            // one ends without a commit.
            using (var tx = s.Transaction())
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("music", bad));
                Assert.Equal(0.5f, s.GetFloat("music"));
            }
            Assert.Throws<ArgumentException>(() => s.SetInt("", 1));
        }
        using var again = SqliteSettings.Open(_dir, _log.Add);
        Assert.Equal(0.5f, again.GetFloat("music"));
    }

    [Fact]
    public void A_busy_file_is_waited_for_played_on_as_a_copy_and_written_when_free()
    {
        WriteGoodProgress();
        SqliteConnection.ClearAllPools();
        // A second connection, outside the pool, plays another program. Its exclusive transaction
        // keeps the store from writing until the ROLLBACK below.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE;"; cmd.ExecuteNonQuery(); }

        double now = 0;
        var s = SqliteSettings.Open(_dir, _log.Add);
        s.Clock = () => now;
        Assert.Empty(AsideFiles());
        Assert.Equal(4, s.GetInt("Rampage")); // what could be read is there
        s.SetInt("Rampage", 5);
        using (var tx = s.Transaction())
        {
            s.SetInt("TotalScore", 1000);
            s.SetString("TempName", "Max");
            tx.Commit();
        }
        // The write could not reach the locked file, so this answer comes from the copy in memory.
        Assert.Equal(5, s.GetInt("Rampage"));
        Assert.Contains(s.State, new[] { StoreState.Waiting, StoreState.Busy });
        if (s.State == StoreState.Waiting) Assert.Contains("Waiting for the settings file", s.Notice);
        // The clock started at 0, so this is one second past the wait limit and the state must now
        // be Busy.
        now = SqliteSettings.BusyWaitSeconds + 1;
        s.Tick(0);
        Assert.Equal(StoreState.Busy, s.State);
        Assert.Contains("busy", s.Notice);

        using (var cmd = other.CreateCommand()) { cmd.CommandText = "ROLLBACK;"; cmd.ExecuteNonQuery(); }
        // Freeing the lock is not enough by itself: time has to pass and Tick has to run before
        // the pending writes go out.
        now += 60;
        s.Tick(0);
        Assert.Equal(StoreState.Saved, s.State);
        Assert.Null(s.Notice);
        Assert.Equal(0, s.UnsavedCount);
        // Closing the first store before reopening makes sure the values below are read from the
        // file.
        s.Dispose();
        SqliteConnection.ClearAllPools();
        using var again = SqliteSettings.Open(_dir, _log.Add);
        Assert.Equal(5, again.GetInt("Rampage"));
        Assert.Equal(1000, again.GetInt("TotalScore"));
        Assert.Equal("Max", again.GetString("TempName"));
    }

    [Fact]
    public void A_full_disk_keeps_every_write_in_memory_says_so_and_writes_them_when_space_returns()
    {
        WriteGoodProgress();
        SqliteConnection.ClearAllPools();
        SqliteConnection? conn = null;
        double now = 0;
        var s = SqliteSettings.Open(_dir, _log.Add, c => conn = c);
        s.Clock = () => now;
        // No room for one more page: the file is as full as the disk.
        Exec(conn!, "PRAGMA max_page_count = " + Scalar(conn!, "PRAGMA page_count;"));
        // Far larger than a page, so the file would have to grow. The write returns normally and
        // the failure shows in the state and notice.
        s.SetString("TempName", new string('x', 50_000));
        Assert.Equal(StoreState.CannotSave, s.State);
        Assert.Contains("disk is full", s.Notice);
        s.SetInt("Rampage", 6); // later writes keep piling up in the copy
        Assert.Equal(6, s.GetInt("Rampage"));
        // TempName and Rampage: unsaved keys are counted, including the small write made after the
        // failure.
        Assert.Equal(2, s.UnsavedCount);

        // Meanwhile the file still holds the last good progress, never an empty store.
        using (var peek = SqliteSettings.Open(_dir, _ => { }))
        {
            Assert.Equal(4, peek.GetInt("Rampage"));
            Assert.Equal("Rex", peek.GetString("TempName"));
        }

        // Raising the limit on the same connection plays the part of space being freed.
        Exec(conn!, "PRAGMA max_page_count = 1000000;");
        now += 10;
        s.Tick(0);
        Assert.Equal(StoreState.Saved, s.State);
        s.Dispose();
        SqliteConnection.ClearAllPools();
        using var again = SqliteSettings.Open(_dir, _log.Add);
        Assert.Equal(6, again.GetInt("Rampage"));
        Assert.Equal(50_000, again.GetString("TempName").Length);
        // This key was not written while the disk was full, so its earlier value must have come
        // through untouched.
        Assert.Equal(750, again.GetInt("TotalScore"));
    }

    [Fact]
    public void A_settings_file_that_is_a_folder_leaves_the_game_playing_on_memory()
    {
        // With a folder at the database path, SQLite cannot open a file there.
        Directory.CreateDirectory(DbPath);
        using var s = SqliteSettings.Open(_dir, _log.Add);
        Assert.Equal(StoreState.MemoryOnly, s.State);
        Assert.Contains("cannot be saved", s.Notice);
        s.SetInt("Rampage", 3);
        Assert.Equal(3, s.GetInt("Rampage"));
        // The folder is left in place, not moved aside like a damaged file.
        Assert.True(Directory.Exists(DbPath));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_playing_on_memory()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "a file where the folder should be");
        // A folder cannot be created beneath an ordinary file, so the store has nowhere to write.
        using var s = SqliteSettings.Open(Path.Combine(blocker, "citywreck"), _log.Add);
        Assert.Equal(StoreState.MemoryOnly, s.State);
        s.SetInt("City", 2);
        Assert.Equal(2, s.GetInt("City"));
    }

    [Fact]
    public void A_read_only_data_folder_keeps_the_progress_it_holds()
    {
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            return; // root writes anyway; scripts/store-faults.sh mounts a read-only folder instead
        WriteGoodProgress();
        SqliteConnection.ClearAllPools();
        // The folder loses its write permission as well as the file, so SQLite cannot create side
        // files next to it either.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        File.SetUnixFileMode(DbPath, UnixFileMode.UserRead);
        try
        {
            using var s = SqliteSettings.Open(_dir, _log.Add);
            Assert.Equal(4, s.GetInt("Rampage"));
            s.SetInt("Rampage", 5);
            Assert.Equal(5, s.GetInt("Rampage"));
            // Which unsaved state it reports is left open; claiming Saved would be wrong. Being
            // read-only is not damage, so nothing is moved aside.
            Assert.NotEqual(StoreState.Saved, s.State);
            Assert.Empty(AsideFiles());
        }
        finally
        {
            // Runs even when an assertion fails, since Dispose cannot empty a folder it may not
            // write to.
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The cast holds only for queries that return one integer, such as a page count.
    /// </summary>
    private static long Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }
}
