using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Citywreck.Engine;

/// <summary>
/// Stored settings in one SQLite file (WAL journal). Every key and value is a parameter, never SQL text.
/// The game always reads and writes a memory copy; the file follows it. Only a file that cannot be read
/// as a settings store is moved aside. A busy file, a full disk or a folder that cannot be written never
/// costs progress: the copy keeps every write, the player is told, and the writes land when they can,
/// a group of writes (a transaction) always in one piece.
/// </summary>
public sealed partial class SqliteSettings : StoredSettingsBase, IStoreHealth, IStoreBackups, IDisposable
{
    public const string FileName = "settings.db";

    /// <summary>How long a busy file is waited for before the game says it plays on a copy, in seconds.</summary>
    public const double BusyWaitSeconds = 10;
    private const double WaitingRetry = 1, BusyRetry = 5, FailedRetry = 2;

    private SqliteConnection? _db;
    private SettingsRowWriter? _writer;
    // Writes the file has not taken yet; a null value is a delete.
    private readonly Dictionary<string, (StoredKind kind, object value)?> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedDeleteAll;
    private StoreState _state = StoreState.Saved;
    private string? _notice;
    private string? _oneTime;
    private double _nextTry;
    private double _busySince = -1;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<SqliteConnection>? _onConnect;

    private SqliteSettings(string path, Action<string> log, Action<SqliteConnection>? onConnect)
    {
        _onConnect = onConnect;
        Path = path;
        Log = log;
        Clock = () => _clock.Elapsed.TotalSeconds;
    }

    public string Path { get; }

    public StoreState State => _state;
    public string? Notice => _notice;

    /// <summary>Writes not yet on disk.</summary>
    public int UnsavedCount => _unsaved.Count + (_unsavedDeleteAll ? 1 : 0);

    /// <summary>The file set aside at this start because it was damaged, if any.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Seconds on the store's clock, which times the waits and retries (a test can drive it).</summary>
    public Func<double> Clock { get; set; }

    public string? TakeOneTimeNotice()
    {
        var n = _oneTime;
        _oneTime = null;
        return n;
    }

    /// <summary>The folder for the game's data: $XDG_DATA_HOME/citywreck or ~/.local/share/citywreck.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "citywreck");
    }

    /// <summary>
    /// Opens (or creates) settings.db in the folder. It never fails: whatever goes wrong, the game gets a
    /// store to play on; problems are written to <paramref name="log"/> and shown through <see cref="Notice"/>.
    /// </summary>
    /// <param name="onConnect">Runs on each connection the store opens for writing (limits for tests and tools).</param>
    public static SqliteSettings Open(string directory, Action<string> log, Action<SqliteConnection>? onConnect = null)
    {
        var path = System.IO.Path.Combine(directory, FileName);
        var s = new SqliteSettings(path, log, onConnect);
        try { Directory.CreateDirectory(directory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s.GoMemoryOnly($"the data folder {directory} cannot be used ({ex.Message})", "the data folder cannot be used");
            return s;
        }
        if (Directory.Exists(path))
        {
            s.GoMemoryOnly($"{path} is a folder, not a settings file", "the settings file is a folder");
            return s;
        }
        s.Start();
        return s;
    }

    private enum Fault { None, Busy, Unwritable, Corrupt }

    private void Start()
    {
        var (fault, why) = Connect();
        if (fault == Fault.Corrupt)
        {
            var aside = UniqueAsideName(Path);
            try
            {
                SqliteConnection.ClearAllPools();
                MoveAside(Path, aside);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                GoMemoryOnly($"{Path} could not be read ({why}) nor moved aside ({ex.Message})", "the settings file is damaged");
                return;
            }
            MovedAsidePath = aside;
            Log($"Stored settings at {Path} could not be read ({why}); moved to {aside} and starting fresh");
            _oneTime = "The settings file was damaged and has been set aside; starting with fresh progress";
            (fault, why) = Connect();
        }
        switch (fault)
        {
            case Fault.None:
                return;
            case Fault.Busy:
                ReadCopy();
                _busySince = Clock();
                _nextTry = _busySince + WaitingRetry;
                Enter(StoreState.Waiting, WaitingNotice);
                Log($"Stored settings at {Path} are busy ({why}); waiting for them");
                return;
            default:
                ReadCopy();
                FailWrites(why);
                return;
        }
    }

    private const string WaitingNotice = "Waiting for the settings file (another program is using it)...";

    /// <summary>Opens the file for writing and reads every row into the memory copy.</summary>
    private (Fault, string) Connect()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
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
                {
                    db.Dispose();
                    return (Fault.Corrupt, $"integrity check said '{result}'");
                }
            }
            Exec(db, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            Dictionary<string, (StoredKind, object)> rows;
            try { rows = ReadRows(db); }
            catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
            {
                // A table of that name that is not ours (other columns) is not a settings store.
                db.Dispose();
                return (Fault.Corrupt, ex.Message);
            }
            Merge(rows);
            _onConnect?.Invoke(db);
            _writer = new SettingsRowWriter(db);
            _db = db;
            return (Fault.None, "");
        }
        catch (SqliteException ex)
        {
            db.Dispose();
            return (Classify(ex), ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            db.Dispose();
            return (Fault.Unwritable, ex.Message);
        }
    }

    /// <summary>What a failure means: another program's lock, a disk or folder that refuses, or a damaged file.</summary>
    private static Fault Classify(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) switch
    {
        5 or 6 or 15 => Fault.Busy,     // BUSY, LOCKED, PROTOCOL (a lock race)
        11 or 26 => Fault.Corrupt,      // CORRUPT, NOTADB
        _ => Fault.Unwritable,          // FULL, READONLY, IOERR, CANTOPEN, PERM and the rest: the file may well be fine
    };

    /// <summary>Reads what it can without writing anything (a file that is busy, or on a disk that refuses writes).</summary>
    private void ReadCopy()
    {
        if (!File.Exists(Path)) return;
        var sources = new[]
        {
            new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString(),
            // Without its side files a WAL store can still be read as it stands on disk.
            new SqliteConnectionStringBuilder { DataSource = "file:" + Uri.EscapeDataString(Path).Replace("%2F", "/") + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString(),
        };
        foreach (var source in sources)
        {
            try
            {
                using var db = new SqliteConnection(source);
                db.Open();
                Merge(ReadRows(db));
                return;
            }
            catch (SqliteException) { }
        }
        Log($"Stored settings at {Path} could not be read for now; playing on empty progress until they can be");
    }

    /// <summary>Rows from the file join the copy, except where the game has written since.</summary>
    private void Merge(Dictionary<string, (StoredKind, object)> rows)
    {
        if (_unsavedDeleteAll) return;
        foreach (var (key, value) in rows)
            if (!_unsaved.ContainsKey(key)) Values[key] = value;
    }

    private Dictionary<string, (StoredKind, object)> ReadRows(SqliteConnection db)
    {
        var rows = new Dictionary<string, (StoredKind, object)>(StringComparer.Ordinal);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.GetValue(0) is not string key || key.Length == 0)
            {
                Log("Stored settings: a row without a proper name was skipped");
                continue;
            }
            var kindObj = r.GetValue(1);
            var valueObj = r.GetValue(2);
            if (kindObj is not long k || k < 0 || k > 2)
            {
                Log($"Stored setting '{key}' skipped: unknown kind '{kindObj}'");
                continue;
            }
            var kind = (StoredKind)k;
            object? value = (kind, valueObj) switch
            {
                (StoredKind.Int, long n) when n >= int.MinValue && n <= int.MaxValue => (int)n,
                (StoredKind.Float, double d) when float.IsFinite((float)d) => (float)d,
                (StoredKind.Float, long n) => (float)n,
                (StoredKind.String, string t) => t,
                _ => null,
            };
            if (value == null)
            {
                Log($"Stored setting '{key}' skipped: {Describe(valueObj)} cannot be read as {KindName(kind)}");
                continue;
            }
            rows[key] = (kind, value);
        }
        return rows;
    }

    private static string Describe(object v) => v switch
    {
        DBNull => "an empty value (NULL)",
        long n => $"the whole number {n.ToString(CultureInfo.InvariantCulture)}",
        double d => $"the number {d.ToString(CultureInfo.InvariantCulture)}",
        string => "a text",
        _ => "a binary value",
    };

    private static string UniqueAsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{path}.corrupt-{stamp}-{n}";
        return name;
    }

    private static void MoveAside(string path, string aside)
    {
        // Never over another file: two starts in one second each keep their own copy.
        if (File.Exists(path)) File.Move(path, aside, overwrite: false);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: false);
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Enter(StoreState state, string? notice)
    {
        _state = state;
        _notice = notice;
    }

    private void GoMemoryOnly(string logLine, string shortWhy)
    {
        Log($"Stored settings: {logLine}; playing without saving");
        Enter(StoreState.MemoryOnly, $"Progress cannot be saved this time: {shortWhy}");
    }

    private void FailWrites(string why)
    {
        // A full disk often shows as an I/O error (the journal's side files cannot grow): ask the disk.
        bool full = why.Contains("full", StringComparison.OrdinalIgnoreCase) || DiskAlmostFull();
        if (_state != StoreState.CannotSave)
            Log($"Stored settings at {Path} cannot be written ({why}); progress is kept and will be saved when it can be");
        Enter(StoreState.CannotSave, full
            ? "Progress cannot be saved: the disk is full. It will be saved when there is space"
            : "Progress cannot be saved right now. It will be saved when it can be");
        _nextTry = Clock() + FailedRetry;
    }

    private bool DiskAlmostFull()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            return dir != null && new DriveInfo(dir).AvailableFreeSpace < 256 * 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    protected override void Persist(IReadOnlyList<(string key, StoredKind? kind, object? value)> batch, bool deleteAll)
    {
        // A healthy store with nothing waiting writes the batch as it comes; only writes that could not land are kept.
        (Fault, string)? failed = null;
        if (_state == StoreState.Saved && _unsaved.Count == 0 && !_unsavedDeleteAll && _db != null)
        {
            failed = Write(batch, deleteAll);
            if (failed == null) return;
        }
        if (deleteAll)
        {
            _unsaved.Clear();
            _unsavedDeleteAll = true;
        }
        foreach (var (key, kind, value) in batch)
            _unsaved[key] = kind == null ? null : (kind.Value, value!);
        if (failed is { } f) Failed(f.Item1, f.Item2);
        // While the file is in trouble, writes wait for the next retry instead of each stalling a frame.
        else if (_state == StoreState.Saved) Flush();
    }

    /// <summary>Tries now what is waiting (frames go through <see cref="Tick"/>, which keeps to the retry times).</summary>
    public void RetryNow()
    {
        if (_state == StoreState.MemoryOnly) return;
        if (_db == null)
        {
            var (fault, why) = Connect();
            if (fault != Fault.None) { Failed(fault, why); return; }
        }
        Flush();
    }

    public void Tick(double realSeconds)
    {
        if (_state is StoreState.Saved or StoreState.MemoryOnly) return;
        if (Clock() < _nextTry) return;
        RetryNow();
    }

    private void Flush()
    {
        if (_db == null) return;
        if (_unsaved.Count == 0 && !_unsavedDeleteAll)
        {
            Recovered();
            return;
        }
        if (Write(null, _unsavedDeleteAll) is { } f)
        {
            Failed(f.Item1, f.Item2);
            return;
        }
        _unsaved.Clear();
        _unsavedDeleteAll = false;
        Recovered();
    }

    /// <summary>One transaction of the batch (or of what waits, when null); why the file refused it, or null.</summary>
    private (Fault, string)? Write(IReadOnlyList<(string key, StoredKind? kind, object? value)>? batch, bool deleteAll)
    {
        var w = _writer!;
        try
        {
            w.Begin();
            if (deleteAll) w.DeleteAll();
            if (batch != null)
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var (key, kind, value) = batch[i];
                    if (kind == null) w.Remove(key);
                    else w.Put(key, kind.Value, value!);
                }
            }
            else
            {
                foreach (var (key, entry) in _unsaved)
                {
                    if (entry == null) w.Remove(key);
                    else w.Put(key, entry.Value.kind, entry.Value.value);
                }
            }
            w.Commit();
            return null;
        }
        catch (SqliteException ex)
        {
            w.Rollback();
            return (Classify(ex), ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            w.Rollback();
            return (Fault.Unwritable, ex.Message);
        }
    }

    private void Failed(Fault fault, string why)
    {
        var now = Clock();
        if (fault == Fault.Busy)
        {
            if (_busySince < 0) _busySince = now;
            if (now - _busySince < BusyWaitSeconds)
            {
                if (_state != StoreState.Waiting) Log($"Stored settings at {Path} are busy ({why}); waiting for them");
                Enter(StoreState.Waiting, WaitingNotice);
                _nextTry = now + WaitingRetry;
            }
            else
            {
                if (_state != StoreState.Busy) Log($"Stored settings at {Path} stayed busy for {BusyWaitSeconds:0} s; playing on a copy and retrying");
                Enter(StoreState.Busy, "The settings file is busy: progress is kept and will be saved when it is free");
                _nextTry = now + BusyRetry;
            }
            return;
        }
        // A file that turns bad under a running game is left where it is: the copy is safe, and it may be a passing fault.
        FailWrites(why);
    }

    private void Recovered()
    {
        if (_state != StoreState.Saved)
        {
            Log($"Stored settings at {Path} are being saved again");
            Enter(StoreState.Saved, null);
        }
        _busySince = -1;
    }

    public void Dispose()
    {
        // One last try, so a disk freed just before quitting still gets the progress.
        if (_state != StoreState.MemoryOnly && UnsavedCount > 0) RetryNow();
        if (UnsavedCount > 0) Log($"Stored settings: {UnsavedCount} change(s) could not be saved before the game closed");
        _writer?.Dispose();
        _writer = null;
        _db?.Dispose();
        _db = null;
    }
}
