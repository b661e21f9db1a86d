using Citywreck.Engine;
using Microsoft.Data.Sqlite;

namespace Citywreck.Engine.Tests.Settings;

/// <summary>The store keeps three copies of itself, rotating, and can be put back to one, asking nothing of the file it replaces.</summary>
public class BackupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-backups-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // One start of the game: open, keep the backup, play (write), close.
    private void Start(int round)
    {
        using var s = SqliteSettings.Open(_dir, _log.Add);
        s.KeepBackup();
        s.SetInt("Round", round);
    }

    private int RoundIn(StoreBackup b)
    {
        var copyDir = Path.Combine(_dir, "peek-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copyDir);
        File.Copy(b.Path, Path.Combine(copyDir, SqliteSettings.FileName));
        using var s = SqliteSettings.Open(copyDir, _log.Add);
        return s.GetInt("Round", -1);
    }

    [Fact]
    public void Each_start_keeps_the_last_good_store_and_only_the_newest_three_stay()
    {
        for (int round = 1; round <= 5; round++) Start(round);
        using var s = SqliteSettings.Open(_dir, _log.Add);
        var list = s.ListBackups();
        // The first start had nothing to keep; starts 2 to 5 kept rounds 1 to 4; the newest three stay.
        Assert.Equal(new[] { 4, 3, 2 }, list.Select(RoundIn));
        Assert.True(list[0].TakenUtc >= list[1].TakenUtc && list[1].TakenUtc >= list[2].TakenUtc);
    }

    [Fact]
    public void A_restore_puts_every_value_back_drops_what_came_since_and_keeps_the_replaced_store()
    {
        Start(1);
        Start(2); // keeps round 1
        using (var s = SqliteSettings.Open(_dir, _log.Add))
        {
            s.SetString("Name0", "Newer");
            var oldest = s.ListBackups().Single();
            Assert.True(s.Restore(oldest, out var message), message);
            Assert.StartsWith("Restored the backup of ", message);
            Assert.Equal(1, s.GetInt("Round"));
            Assert.False(s.HasKey("Name0"));
            // What was replaced became a backup of its own.
            Assert.Equal(2, s.ListBackups().Count);
            Assert.Equal(2, RoundIn(s.ListBackups()[0]));
        }
        using var again = SqliteSettings.Open(_dir, _log.Add);
        Assert.Equal(1, again.GetInt("Round"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    public void A_damaged_backup_is_refused_and_nothing_changes(string content)
    {
        Start(1);
        Start(2);
        using var s = SqliteSettings.Open(_dir, _log.Add);
        var backup = s.ListBackups().Single();
        File.WriteAllText(backup.Path, content + new string('x', 4096));
        Assert.False(s.Restore(backup, out var message));
        Assert.Contains("nothing was changed", message);
        Assert.Equal(2, s.GetInt("Round"));
        Assert.Single(s.ListBackups());
    }
}
