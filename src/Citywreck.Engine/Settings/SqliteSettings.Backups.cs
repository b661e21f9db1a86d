using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Citywreck.Engine;

/// <summary>A copy of the store kept in the data folder, and when it was taken.</summary>
public sealed record StoreBackup(string Path, DateTime TakenUtc, long Bytes)
{
    internal DateTime WrittenUtc { get; init; }
}

/// <summary>A store that keeps copies of itself and can be put back to one of them.</summary>
public interface IStoreBackups
{
    /// <summary>The kept copies, newest first.</summary>
    IReadOnlyList<StoreBackup> ListBackups();

    /// <summary>
    /// Puts every stored value back as the copy holds it, in one group; the store as it was becomes one
    /// more copy first. A copy that cannot be read changes nothing. Returns what the player is told.
    /// </summary>
    bool Restore(StoreBackup backup, out string message);

    /// <summary>The file set aside at this start because it was damaged, if any.</summary>
    string? MovedAsidePath { get; }
}

public sealed partial class SqliteSettings
{
    public const string BackupFolder = "backups";
    /// <summary>Copies kept at start, the oldest dropped first.</summary>
    public const int BackupsKept = 3;
    // A store copy is a few hundred kilobytes at most; anything far larger is not ours.
    private const long BackupMaxBytes = 64L * 1024 * 1024;

    private string BackupDirectory => System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, BackupFolder);

    /// <summary>
    /// Keeps a copy of the store as it stands (called at start, when the store opened well: the copy is
    /// the last good store). Returns the copy's path, or null when there was nothing to copy or it failed;
    /// a failure is logged and never stops the game.
    /// </summary>
    public string? KeepBackup(string tag = "")
    {
        // Nothing stored yet (a first start): there is nothing worth keeping.
        if (_db == null || _state != StoreState.Saved || Values.Count == 0) return null;
        try
        {
            Directory.CreateDirectory(BackupDirectory);
            var dest = UniqueBackupName(tag);
            // Written beside its final name and moved there whole: a copy cut short by a full disk never lists.
            var part = dest + ".part";
            try
            {
                // The library's copy of a live database: consistent even with the journal beside it.
                using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = part, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
                {
                    target.Open();
                    _db.BackupDatabase(target);
                }
                File.Move(part, dest);
            }
            finally
            {
                if (File.Exists(part)) try { File.Delete(part); } catch (IOException) { }
            }
            Trim(tag.Length == 0 ? BackupsKept : BackupsKept + 1);
            return dest;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log($"Stored settings: no backup could be kept ({ex.Message})");
            return null;
        }
    }

    public IReadOnlyList<StoreBackup> ListBackups()
    {
        var list = new List<StoreBackup>();
        try
        {
            if (!Directory.Exists(BackupDirectory)) return list;
            foreach (var file in Directory.EnumerateFiles(BackupDirectory, "settings-*.db"))
            {
                var info = new FileInfo(file);
                if (info.LinkTarget != null) continue;
                list.Add(new StoreBackup(file, TakenOf(info), info.Length) { WrittenUtc = info.LastWriteTimeUtc });
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log($"Stored settings: the backups could not be listed ({ex.Message})");
        }
        // Two copies taken in the same moment are told apart by when their files were written.
        list.Sort((a, b) => b.TakenUtc != a.TakenUtc ? b.TakenUtc.CompareTo(a.TakenUtc) : b.WrittenUtc.CompareTo(a.WrittenUtc));
        return list;
    }

    public bool Restore(StoreBackup backup, out string message)
    {
        Dictionary<string, (StoredKind, object)> rows;
        try
        {
            var info = new FileInfo(backup.Path);
            if (!info.Exists || info.LinkTarget != null || info.Length > BackupMaxBytes)
            {
                message = "That backup cannot be used";
                return false;
            }
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = backup.Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check;";
                if (!string.Equals(check.ExecuteScalar() as string, "ok", StringComparison.OrdinalIgnoreCase))
                {
                    message = "That backup is damaged; nothing was changed";
                    return false;
                }
            }
            rows = ReadRows(db);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log($"Stored settings: backup {backup.Path} could not be read ({ex.Message})");
            message = "That backup could not be read; nothing was changed";
            return false;
        }

        // What the player had is kept too, so a restore can itself be undone.
        KeepBackup("before-restore");
        using (var tx = Transaction())
        {
            DeleteAll();
            foreach (var (key, (kind, value)) in rows)
            {
                switch (kind)
                {
                    case StoredKind.Int: SetInt(key, (int)value); break;
                    case StoredKind.Float: SetFloat(key, (float)value); break;
                    default: SetString(key, (string)value); break;
                }
            }
            tx.Commit();
        }
        Log($"Stored settings: restored {rows.Count} values from {backup.Path}");
        message = $"Restored the backup of {backup.TakenUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}";
        return true;
    }

    private string UniqueBackupName(string tag)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var suffix = tag.Length == 0 ? "" : "-" + tag;
        var name = System.IO.Path.Combine(BackupDirectory, $"settings-{stamp}{suffix}.db");
        for (int n = 2; File.Exists(name); n++) name = System.IO.Path.Combine(BackupDirectory, $"settings-{stamp}{suffix}-{n}.db");
        return name;
    }

    // The name carries the time it was taken (the file's own time can change when it is copied about).
    private static DateTime TakenOf(FileInfo info)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(info.Name);
        if (name.Length >= 28 && DateTime.TryParseExact(name.Substring(9, 19), "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t))
            return t;
        return info.LastWriteTimeUtc;
    }

    /// <summary>Drops the oldest copies past <paramref name="keep"/>.</summary>
    private void Trim(int keep)
    {
        var all = ListBackups();
        for (int i = keep; i < all.Count; i++)
        {
            try { File.Delete(all[i].Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log($"Stored settings: old backup {all[i].Path} could not be removed ({ex.Message})"); }
        }
    }
}
