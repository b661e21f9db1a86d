/*
 * Checks the settings stores: values written through SqliteSettings must be there after the store
 * is closed and opened again, and transactions must land whole or not at all. MemorySettings is
 * held to the same rollback rule, with a commit made to fail on demand. Each SQLite test closes
 * its first store before reopening the folder, so what it reads back comes from disk.
 */
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Core;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder and can't see
    /// another's database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A folder that can't be removed, for instance because a file is still in use, must not fail a
    /// test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_survive_reopening_and_keep_their_kind()
    {
        using (var s = SqliteSettings.Open(_dir, _ => { }))
        {
            s.SetInt("Rampage", 5);
            s.SetFloat("music", 0.25f);
            // The quote and the SQL inside must come back as plain text, which fails if the value
            // is pasted into a statement.
            s.SetString("TempName", "Rex'); DROP TABLE settings; --");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using var again = SqliteSettings.Open(_dir, _ => { });
        Assert.Equal(5, again.GetInt("Rampage"));
        Assert.Equal(0.25f, again.GetFloat("music"));
        Assert.Equal("Rex'); DROP TABLE settings; --", again.GetString("TempName"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("music", 7)); // a float key read as an int gives the default
        Assert.Equal(3, again.GetInt("missing", 3));
    }

    [Fact]
    public void A_transaction_lands_whole_and_one_that_fails_leaves_nothing_behind()
    {
        using (var s = SqliteSettings.Open(_dir, _ => { }))
        {
            s.SetInt("keep", 1);
            using (var tx = s.Transaction())
            {
                s.SetInt("a", 1);
                s.SetInt("keep", 2);
                Assert.Equal(2, s.GetInt("keep")); // reads see the open transaction
            } // disposed without commit
            // Leaving the block without Commit undoes both writes: "a" is gone and "keep" is back
            // from 2 to 1.
            Assert.False(s.HasKey("a"));
            Assert.Equal(1, s.GetInt("keep"));
            using (var tx = s.Transaction())
            {
                s.SetInt("a", 1);
                s.SetInt("b", 2);
                tx.Commit();
            }
        }
        using var again = SqliteSettings.Open(_dir, _ => { });
        Assert.Equal(1, again.GetInt("a"));
        Assert.Equal(2, again.GetInt("b"));

        var mem = new MemorySettings();
        mem.SetInt("x", 1);
        var tx2 = mem.Transaction();
        mem.SetInt("x", 2);
        mem.SetInt("y", 3);
        // Makes the commit itself throw, a path the SQLite part doesn't reach; "x" must return to
        // 1 and "y" must vanish.
        mem.FailNextCommit = true;
        Assert.Throws<IOException>(() => tx2.Commit());
        Assert.Equal(1, mem.GetInt("x"));
        Assert.False(mem.HasKey("y"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_fresh()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "settings.db");
        File.WriteAllText(path, "this is not a database at all, just some words that fill the first page of the file...............");
        var lines = new List<string>();
        using var s = SqliteSettings.Open(_dir, lines.Add);
        // Exactly one line is logged, so the player's loss is reported once.
        Assert.Single(lines);
        Assert.Contains("moved to", lines[0]);
        var aside = Directory.GetFiles(_dir, "settings.db.corrupt-*");
        Assert.Single(aside);
        // The old bytes are kept under the new name, not deleted.
        Assert.StartsWith("this is not a database", File.ReadAllText(aside[0]));
        s.SetInt("fresh", 1);
        Assert.Equal(1, s.GetInt("fresh"));
    }
}
