using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Citywreck.Engine;

/// <summary>
/// Writes rows of the settings table through statements prepared once per connection. A group's rows
/// go in many at a time (one statement run for <see cref="RowsPerRun"/> keys), keys and texts are
/// bound from one reused UTF-8 buffer, and nothing is parsed or allocated per key. Every value is a
/// bound parameter, never SQL text. A transaction names each key at most once (rows may reach the file
/// in another order than given). A failure throws a <see cref="SqliteException"/>; the caller then
/// calls <see cref="Rollback"/>.
/// </summary>
internal sealed class SettingsRowWriter : IDisposable
{
    /// <summary>Rows bound into one run of the big upsert.</summary>
    public const int RowsPerRun = 64;
    private const int MidRows = 8;

    private const string Upsert = " ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _begin, _commit, _rollback, _clear, _remove;
    // Per kind (the kind is written into the statement, so a row binds two values): runs of 64, 8 and 1 rows.
    private readonly sqlite3_stmt[] _many = new sqlite3_stmt[3], _mid = new sqlite3_stmt[3], _one = new sqlite3_stmt[3];
    // Rows of each kind waiting for a full run of the big statement.
    private readonly (string key, object value)[][] _rows = { new (string, object)[RowsPerRun], new (string, object)[RowsPerRun], new (string, object)[RowsPerRun] };
    private readonly int[] _rowCount = new int[3];
    private readonly List<sqlite3_stmt> _all = new();
    private byte[] _utf8 = new byte[256];

    public SettingsRowWriter(SqliteConnection connection)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The settings connection is not open.");
        // The connection's own commands wait for a busy file; these statements wait the same second.
        raw.sqlite3_busy_timeout(_db, Math.Max(1, connection.DefaultTimeout) * 1000);
        sqlite3_stmt Prepare(string sql)
        {
            int rc = raw.sqlite3_prepare_v3(_db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var stmt);
            if (rc != raw.SQLITE_OK)
            {
                stmt?.Dispose();
                Dispose();
                SqliteException.ThrowExceptionForRC(rc, _db);
            }
            _all.Add(stmt!);
            return stmt!;
        }
        _begin = Prepare("BEGIN IMMEDIATE;");
        _commit = Prepare("COMMIT;");
        _rollback = Prepare("ROLLBACK;");
        _clear = Prepare("DELETE FROM settings;");
        _remove = Prepare("DELETE FROM settings WHERE key = ?1;");
        for (int k = 0; k < 3; k++)
        {
            _one[k] = Prepare(InsertSql(k, 1));
            _mid[k] = Prepare(InsertSql(k, MidRows));
            _many[k] = Prepare(InsertSql(k, RowsPerRun));
        }
    }

    private static string InsertSql(int kind, int rows)
    {
        var sb = new StringBuilder("INSERT INTO settings (key, kind, value) VALUES ");
        for (int i = 0; i < rows; i++) sb.Append(i == 0 ? "" : ",").Append("(?,").Append(kind).Append(",?)");
        return sb.Append(Upsert).ToString();
    }

    public void Begin() => Run(_begin);

    public void DeleteAll() => Run(_clear);

    public void Remove(string key)
    {
        BindText(_remove, 1, key);
        Run(_remove);
    }

    /// <summary>Queues a row; full runs go to the file at once, the rest on <see cref="Commit"/>.</summary>
    public void Put(string key, StoredKind kind, object value)
    {
        int k = (int)kind;
        _rows[k][_rowCount[k]++] = (key, value);
        if (_rowCount[k] == RowsPerRun) WriteRows(k);
    }

    public void Commit()
    {
        for (int k = 0; k < 3; k++) WriteRows(k);
        Run(_commit);
    }

    /// <summary>Ends a failed write: the file keeps what it had before <see cref="Begin"/>.</summary>
    public void Rollback()
    {
        for (int k = 0; k < 3; k++)
        {
            Array.Clear(_rows[k]);
            _rowCount[k] = 0;
        }
        foreach (var s in _all) raw.sqlite3_reset(s);
        if (raw.sqlite3_get_autocommit(_db) == 0)
        {
            raw.sqlite3_step(_rollback);
            raw.sqlite3_reset(_rollback);
        }
    }

    private void WriteRows(int kind)
    {
        int count = _rowCount[kind], done = 0;
        while (count - done >= RowsPerRun) done = WriteRun(_many[kind], kind, RowsPerRun, done);
        while (count - done >= MidRows) done = WriteRun(_mid[kind], kind, MidRows, done);
        while (count - done >= 1) done = WriteRun(_one[kind], kind, 1, done);
        Array.Clear(_rows[kind], 0, count);
        _rowCount[kind] = 0;
    }

    private int WriteRun(sqlite3_stmt stmt, int kind, int rows, int from)
    {
        var buffer = _rows[kind];
        for (int i = 0; i < rows; i++)
        {
            var (key, value) = buffer[from + i];
            int p = 2 * i + 1;
            BindText(stmt, p, key);
            switch ((StoredKind)kind)
            {
                case StoredKind.Int: Check(SqliteBind.Int(stmt.DangerousGetHandle(), p + 1, (int)value), stmt); break;
                case StoredKind.Float: Check(SqliteBind.Double(stmt.DangerousGetHandle(), p + 1, (float)value), stmt); break;
                default: BindText(stmt, p + 1, (string)value); break;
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
        // (Bound from the array, never from an empty span: an empty text must not become a NULL.)
        unsafe
        {
            fixed (byte* b = _utf8) Check(SqliteBind.Text(stmt.DangerousGetHandle(), index, b, n, SqliteBind.Transient), stmt);
        }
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
        foreach (var s in _all) s.Dispose();
        _all.Clear();
    }
}

/// <summary>
/// The three bind calls a group makes per row, straight into the SQLite library the connection already
/// uses: no safe-handle count and no GC transition per call (they only copy a value into the statement).
/// </summary>
internal static unsafe class SqliteBind
{
    /// <summary>SQLite copies the bytes before the call returns.</summary>
    public static readonly IntPtr Transient = new(-1);

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_bind_int"), SuppressGCTransition]
    public static extern int Int(IntPtr stmt, int index, int value);

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_bind_double"), SuppressGCTransition]
    public static extern int Double(IntPtr stmt, int index, double value);

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_bind_text"), SuppressGCTransition]
    public static extern int Text(IntPtr stmt, int index, byte* utf8, int length, IntPtr destructor);
}
