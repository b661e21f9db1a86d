/*
 * Follows a SQLite settings store from damage to recovery through the real menus. StartWithSlot
 * leaves a store with player level 7 and a backup of it; the tests then lose or change the live
 * value and see whether 7 returns. One goes through the question asked on the main menu after
 * damage, the other through the backup list and its confirmation. Both use a real directory,
 * removed in Dispose.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;
using Microsoft.Data.Sqlite;

namespace Citywreck.Game.Tests.Flow;

/// <summary>A damaged store at start offers its newest backup on the main menu; Options can restore any of them.</summary>
public class BackupFlowTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own directory, so no store or backup is seen
    /// by another test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-backupflow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can hold the database file open after a store is disposed, which
        // would block the delete on Windows. If deletion still fails with an IOException, the
        // directory is left behind and the test does not fail.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The value is written and that store closed before the second opens, so the backup is taken
    /// from data already on disk. The returned store is open and the caller must dispose it.
    /// </summary>
    private SqliteSettings StartWithSlot()
    {
        using (var first = SqliteSettings.Open(_dir, _ => { })) first.SetInt("PlayerLevel0", 7);
        var second = SqliteSettings.Open(_dir, _ => { });
        Assert.NotNull(second.KeepBackup());
        return second;
    }

    [Fact]
    public void A_store_damaged_at_start_offers_the_newest_backup_and_yes_brings_the_slot_back()
    {
        StartWithSlot().Dispose();
        SqliteConnection.ClearAllPools();
        // The pool is cleared first so that no open handle hinders the overwrite. A file of 8192
        // '#' characters lacks the SQLite header and cannot be opened as a database.
        File.WriteAllText(Path.Combine(_dir, SqliteSettings.FileName), new string('#', 8192));

        using var store = SqliteSettings.Open(_dir, _ => { });
        Assert.NotNull(store.MovedAsidePath);
        // The replacement store has no slot, so the 7 read at the end can only have come from the
        // backup.
        Assert.False(store.HasKey("PlayerLevel0"));
        var tw = new GameTestWorld(settings: store);
        tw.Load("MainMenu");
        tw.Step(2);
        Assert.Contains(tw.World.TextsDrawn, t => t.StartsWith("The settings file was damaged and set aside. Restore the backup of ", StringComparison.Ordinal));
        tw.Press("y");
        tw.Step(3);
        Assert.Equal(7, store.GetInt("PlayerLevel0"));
        Assert.Null(tw.World.Find("BackupConfirm"));
    }

    [Fact]
    public void Options_lists_the_backups_and_restores_one_only_after_asking()
    {
        using var store = StartWithSlot();
        // The live value now differs from the backed-up 7. It must stay 30 while the question is
        // open and after Cancel, and become 7 only after Restore.
        store.SetInt("PlayerLevel0", 30);
        var tw = new GameTestWorld(settings: store);
        tw.Load("MainMenu");
        tw.Step(2);
        var backups = tw.World.Find(Citywreck.Content.BackupsPanel.CanvasName)!.GetComponent<BackupsC>()!;
        Assert.Null(tw.World.Find("BackupConfirm")); // a good store offers nothing
        backups.Open();
        tw.Step();
        tw.PressButton("Backup 1");
        tw.Step();
        Assert.Equal(30, store.GetInt("PlayerLevel0"));
        tw.PressButton("Cancel");
        tw.Step();
        Assert.Equal(30, store.GetInt("PlayerLevel0"));
        // Cancel closes the question but leaves the list up, so the same backup can be chosen
        // again.
        Assert.NotNull(tw.World.Find("BackupList"));
        tw.PressButton("Backup 1");
        tw.Step();
        tw.PressButton("Restore");
        tw.Step(3);
        Assert.Equal(7, store.GetInt("PlayerLevel0"));
    }
}
