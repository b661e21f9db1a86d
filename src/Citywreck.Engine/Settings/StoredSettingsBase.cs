namespace Citywreck.Engine;

/// <summary>
/// The in-memory view shared by every store: values are read from memory; writes go to a
/// transaction buffer while one is open and to <see cref="Persist"/> otherwise.
/// </summary>
public abstract class StoredSettingsBase : IStoredSettings
{
    protected readonly Dictionary<string, (StoredKind kind, object value)> Values = new(StringComparer.Ordinal);
    // Pending writes of the open transaction; a null value is a delete. Kept between transactions.
    private readonly Dictionary<string, (StoredKind kind, object value)?> _pending = new(StringComparer.Ordinal);
    private bool _open;
    private bool _pendingDeleteAll;
    private Action? _commit, _rollback;
    private HashSet<string>? _warnedKinds;

    /// <summary>Where the store's own problems are reported (a read of the wrong kind, a skipped row).</summary>
    public Action<string> Log { get; set; } = _ => { };

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, StoredKind.Int, out var v) ? (int)v! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, StoredKind.Float, out var v) ? (float)v! : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, StoredKind.String, out var v) ? (string)v! : defaultValue;

    public void SetInt(string key, int value) => Write(key, (StoredKind.Int, value));

    /// <summary>Not-a-number and infinities are refused before anything changes.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The stored setting '{key}' must be a finite number.");
        Write(key, (StoredKind.Float, value));
    }

    public void SetString(string key, string value) => Write(key, (StoredKind.String, value ?? ""));

    private bool Read(string key, StoredKind kind, out object? value)
    {
        value = null;
        if (!TryGet(key, out var e)) return false;
        if (e.kind == kind) { value = e.value; return true; }
        // Said once per key and kind: a read in every frame must not flood the log.
        _warnedKinds ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedKinds.Add(key + "\0" + (int)kind))
            Log($"Stored setting '{key}' holds {KindName(e.kind)}, not {KindName(kind)}; the default is used");
        return false;
    }

    protected static string KindName(StoredKind kind) => kind switch
    {
        StoredKind.Int => "a whole number",
        StoredKind.Float => "a number",
        _ => "a text",
    };

    public bool HasKey(string key) => TryGet(key, out _);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_open) { _pending[key] = null; return; }
        Values.Remove(key);
        PersistDelete(key);
    }

    public void DeleteAll()
    {
        if (_open) { _pending.Clear(); _pendingDeleteAll = true; return; }
        Values.Clear();
        PersistDeleteAll();
    }

    public SettingsTransaction Transaction()
    {
        if (_open) throw new InvalidOperationException("A settings transaction is open already.");
        _open = true;
        _pending.Clear();
        _pendingDeleteAll = false;
        return new SettingsTransaction(_commit ??= CommitPending, _rollback ??= EndPending);
    }

    private void EndPending()
    {
        _open = false;
        _pending.Clear();
        _pendingDeleteAll = false;
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var d = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in Values) d[k] = v.value;
        return d;
    }

    private bool TryGet(string key, out (StoredKind kind, object value) entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_open && _pending.TryGetValue(key, out var p))
        {
            if (p == null) { entry = default; return false; }
            entry = p.Value;
            return true;
        }
        if (_pendingDeleteAll) { entry = default; return false; }
        return Values.TryGetValue(key, out entry);
    }

    private void Write(string key, (StoredKind kind, object value) entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("A stored setting needs a name.", nameof(key));
        if (_open) { _pending[key] = entry; return; }
        // A value the store holds already costs no write.
        if (Values.TryGetValue(key, out var old) && Same(old, entry)) return;
        Values[key] = entry;
        Persist(new[] { (key, (StoredKind?)entry.kind, (object?)entry.value) }, deleteAll: false);
    }

    private static bool Same((StoredKind kind, object value) a, (StoredKind kind, object value) b) =>
        a.kind == b.kind && a.kind switch
        {
            StoredKind.Int => (int)a.value == (int)b.value,
            // Bit for bit: 0 and -0 are different values to store.
            StoredKind.Float => BitConverter.SingleToInt32Bits((float)a.value) == BitConverter.SingleToInt32Bits((float)b.value),
            _ => string.Equals((string)a.value, (string)b.value, StringComparison.Ordinal),
        };

    private void CommitPending()
    {
        var deleteAll = _pendingDeleteAll;
        // A list of its own, not a shared one: the store's log may run game code that saves again.
        var batch = new List<(string, StoredKind?, object?)>(_pending.Count);
        foreach (var p in _pending)
        {
            if (p.Value is { } e)
            {
                if (!deleteAll && Values.TryGetValue(p.Key, out var old) && Same(old, e)) continue; // unchanged
                batch.Add((p.Key, e.kind, e.value));
            }
            else batch.Add((p.Key, null, null)); // even unknown: the file may hold a row that could not be read
        }
        EndPending();
        // Persist first: if the store fails, memory keeps the old values too.
        Persist(batch, deleteAll);
        if (deleteAll) Values.Clear();
        foreach (var (k, kind, value) in batch)
        {
            if (kind == null) Values.Remove(k);
            else Values[k] = (kind.Value, value!);
        }
    }

    /// <summary>Writes a batch atomically (a null kind deletes the key).</summary>
    protected abstract void Persist(IReadOnlyList<(string key, StoredKind? kind, object? value)> batch, bool deleteAll);

    protected virtual void PersistDelete(string key) => Persist(new[] { (key, (StoredKind?)null, (object?)null) }, false);
    protected virtual void PersistDeleteAll() => Persist(Array.Empty<(string, StoredKind?, object?)>(), true);
}

/// <summary>Settings that live only as long as the process (tests, headless runs without a data folder).</summary>
public sealed class MemorySettings : StoredSettingsBase
{
    /// <summary>Makes the next commit fail, to test that a failed save leaves nothing behind.</summary>
    public bool FailNextCommit { get; set; }

    protected override void Persist(IReadOnlyList<(string key, StoredKind? kind, object? value)> batch, bool deleteAll)
    {
        if (FailNextCommit)
        {
            FailNextCommit = false;
            throw new IOException("The settings store refused the write.");
        }
    }
}
