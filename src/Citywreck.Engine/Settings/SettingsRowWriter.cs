using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Citywreck.Engine;

/// <summary>
/// Writes rows of the settings table through statements prepared once per connection. A group's rows
/// go in many at a time (one statement run for <see cref="RowsPerRun"/> keys), keys and texts are
/// bound from one reused UTF-8 buffer, and nothing is parsed or allocated per key. Every value is a
/// bound parameter, never SQL text. A failure throws a <see cref="SqliteException"/>; the caller then
/// calls <see cref="Rollback"/>.
/// </summary>
internal sealed class SettingsRowWriter : IDisposable
{
    /// <summary>Rows bound into one run of the big upsert (three parameters each).</summary>
    public const int RowsPerRun = 64;
    private const int MidRows = 8;

    private const string Upsert = " ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _begin, _commit, _rollback, _clear, _remove, _one, _mid, _many;
    // Rows waiting for a full run of the big statement.
    private readonly (string key, StoredKind kind, object value)[] _rows = new (string, StoredKind, object)[RowsPerRun];
    private int _rowCount;
    private byte[] _utf8 = new byte[256];

    public SettingsRowWriter(SqliteConnection connection)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The settings connection is not open.");
        // The connection's own commands wait for a busy file; these statements wait the same second.
        raw.sqlite3_busy_timeout(_db, Math.Max(1, connection.DefaultTimeout) * 1000);
        var made = new List<sqlite3_stmt>();
        sqlite3_stmt Prepare(string sql)
        {
            int rc = raw.sqlite3_prepare_v3(_db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var stmt);
            if (rc != raw.SQLITE_OK)
            {
                stmt?.Dispose();
                foreach (var m in made) m.Dispose();
                SqliteException.ThrowExceptionForRC(rc, _db);
            }
            made.Add(stmt!);
            return stmt!;
        }
        _begin = Prepare("BEGIN IMMEDIATE;");
        _commit = Prepare("COMMIT;");
        _rollback = Prepare("ROLLBACK;");
        _clear = Prepare("DELETE FROM settings;");
        _remove = Prepare("DELETE FROM settings WHERE key = ?1;");
        _one = Prepare(InsertSql(1));
        _mid = Prepare(InsertSql(MidRows));
        _many = Prepare(InsertSql(RowsPerRun));
    }

    private static string InsertSql(int rows)
    {
        var sb = new StringBuilder("INSERT INTO settings (key, kind, value) VALUES ");
        for (int i = 0; i < rows; i++) sb.Append(i == 0 ? "(?,?,?)" : ",(?,?,?)");
        return sb.Append(Upsert).ToString();
    }

    public void Begin()
    {
        _rowCount = 0;
        Run(_begin);
    }

    public void DeleteAll() => Run(_clear);

    public void Remove(string key)
    {
        BindText(_remove, 1, key);
        Run(_remove);
    }

    /// <summary>Queues a row; full runs go to the file at once, the rest on <see cref="Commit"/>.</summary>
    public void Put(string key, StoredKind kind, object value)
    {
        _rows[_rowCount++] = (key, kind, value);
        if (_rowCount == RowsPerRun) WriteRows();
    }

    public void Commit()
    {
        WriteRows();
        Run(_commit);
    }

    /// <summary>Ends a failed write: the file keeps what it had before <see cref="Begin"/>.</summary>
    public void Rollback()
    {
        _rowCount = 0;
        Array.Clear(_rows);
        foreach (var s in new[] { _remove, _one, _mid, _many }) raw.sqlite3_reset(s);
        if (raw.sqlite3_get_autocommit(_db) == 0)
        {
            raw.sqlite3_step(_rollback);
            raw.sqlite3_reset(_rollback);
        }
    }

    private void WriteRows()
    {
        int done = 0;
        while (_rowCount - done >= RowsPerRun) done = WriteRun(_many, RowsPerRun, done);
        while (_rowCount - done >= MidRows) done = WriteRun(_mid, MidRows, done);
        while (_rowCount - done >= 1) done = WriteRun(_one, 1, done);
        Array.Clear(_rows, 0, _rowCount);
        _rowCount = 0;
    }

    private int WriteRun(sqlite3_stmt stmt, int rows, int from)
    {
        for (int i = 0; i < rows; i++)
        {
            var (key, kind, value) = _rows[from + i];
            int p = 3 * i + 1;
            BindText(stmt, p, key);
            Check(raw.sqlite3_bind_int(stmt, p + 1, (int)kind), stmt);
            switch (kind)
            {
                case StoredKind.Int: Check(raw.sqlite3_bind_int(stmt, p + 2, (int)value), stmt); break;
                case StoredKind.Float: Check(raw.sqlite3_bind_double(stmt, p + 2, (float)value), stmt); break;
                default: BindText(stmt, p + 2, (string)value); break;
            }
        }
        Run(stmt);
        return from + rows;
    }

    private void BindText(sqlite3_stmt stmt, int index, string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        // SQLite copies the bytes before this returns, so the buffer is free for the next parameter.
        Check(raw.sqlite3_bind_text(stmt, index, _utf8.AsSpan(0, n)), stmt);
    }

    private void Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        if (rc != raw.SQLITE_DONE) Check(rc == raw.SQLITE_ROW ? raw.SQLITE_MISUSE : rc, stmt);
        raw.sqlite3_reset(stmt);
    }

    private void Check(int rc, sqlite3_stmt stmt)
    {
        if (rc == raw.SQLITE_OK) return;
        try { SqliteException.ThrowExceptionForRC(rc, _db); }
        finally { raw.sqlite3_reset(stmt); }
    }

    public void Dispose()
    {
        foreach (var s in new[] { _begin, _commit, _rollback, _clear, _remove, _one, _mid, _many }) s.Dispose();
    }
}
