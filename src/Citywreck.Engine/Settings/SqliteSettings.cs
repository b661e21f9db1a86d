using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Citywreck.Engine;

/// <summary>
/// Stored settings in one SQLite file (WAL journal). Every key and value is a parameter, never SQL text.
/// A file that cannot be opened or fails its integrity check is moved aside and a fresh one started.
/// </summary>
public sealed class SqliteSettings : StoredSettingsBase, IDisposable
{
    private readonly SqliteConnection _db;

    private SqliteSettings(SqliteConnection db) => _db = db;

    public string Path { get; private init; } = "";

    /// <summary>The folder for the game's data: $XDG_DATA_HOME/citywreck or ~/.local/share/citywreck.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "citywreck");
    }

    /// <summary>Opens (or creates) settings.db in the folder. Problems are written to <paramref name="log"/>.</summary>
    public static SqliteSettings Open(string directory, Action<string> log)
    {
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, "settings.db");
        try
        {
            return OpenChecked(path);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            SqliteConnection.ClearAllPools();
            MoveAside(path, aside);
            log($"Stored settings at {path} could not be read ({ex.Message}); moved to {aside} and starting fresh");
            return OpenChecked(path);
        }
    }

    private static void MoveAside(string path, string aside)
    {
        if (File.Exists(path)) File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
    }

    private static SqliteSettings OpenChecked(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=NORMAL;");
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check;";
                var result = check.ExecuteScalar() as string;
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"integrity check said '{result}'");
            }
            Exec(db, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            var s = new SqliteSettings(db) { Path = path };
            s.LoadAll();
            return s;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void LoadAll()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var kind = (StoredKind)r.GetInt32(1);
            object value = kind switch
            {
                StoredKind.Int => (int)r.GetInt64(2),
                StoredKind.Float => (float)r.GetDouble(2),
                StoredKind.String => r.IsDBNull(2) ? "" : r.GetString(2),
                _ => throw new InvalidDataException($"unknown kind {(int)kind} for key '{key}'"),
            };
            Values[key] = (kind, value);
        }
    }

    protected override void Persist(IReadOnlyList<(string key, StoredKind? kind, object? value)> batch, bool deleteAll)
    {
        using var tx = _db.BeginTransaction();
        if (deleteAll)
        {
            using var del = _db.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM settings;";
            del.ExecuteNonQuery();
        }
        using var upsert = _db.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        var pk = upsert.Parameters.Add("$k", SqliteType.Text);
        var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
        var pv = upsert.Parameters.Add("$v", SqliteType.Blob);
        using var remove = _db.CreateCommand();
        remove.Transaction = tx;
        remove.CommandText = "DELETE FROM settings WHERE key = $k;";
        var rk = remove.Parameters.Add("$k", SqliteType.Text);
        foreach (var (key, kind, value) in batch)
        {
            if (kind == null)
            {
                rk.Value = key;
                remove.ExecuteNonQuery();
                continue;
            }
            pk.Value = key;
            pt.Value = (int)kind.Value;
            pv.SqliteType = kind switch { StoredKind.Int => SqliteType.Integer, StoredKind.Float => SqliteType.Real, _ => SqliteType.Text };
            pv.Value = kind == StoredKind.Float ? (double)(float)value! : value!;
            upsert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public void Dispose()
    {
        _db.Dispose();
    }
}
