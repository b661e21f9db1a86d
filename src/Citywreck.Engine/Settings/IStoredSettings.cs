namespace Citywreck.Engine;

public enum StoredKind { Int = 0, Float = 1, String = 2 }

/// <summary>
/// The persistent key–value store of integers, floats and strings. A key holds one kind at a time;
/// reading it as another kind gives the default.
/// </summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Groups writes: they land together on <see cref="SettingsTransaction.Commit"/>, or not at all.</summary>
    SettingsTransaction Transaction();

    /// <summary>Every key with its value (int, float or string), for reports.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}

/// <summary>A group of writes. Disposing without <see cref="Commit"/> throws the writes away.</summary>
public sealed class SettingsTransaction : IDisposable
{
    private readonly Action _commit;
    private readonly Action _rollback;
    private bool _done;

    internal SettingsTransaction(Action commit, Action rollback)
    {
        _commit = commit;
        _rollback = rollback;
    }

    public void Commit()
    {
        if (_done) throw new InvalidOperationException("The transaction has ended already.");
        _done = true;
        _commit();
    }

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        _rollback();
    }
}
