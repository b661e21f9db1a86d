namespace Citywreck.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The level-data lines of one world. Tests read them; the app also writes them out.</summary>
public sealed class DebugLog
{
    // Room for a session of messages from the start: a line logged in play should not grow the list.
    private readonly List<string> _lines = new(1024);
    private readonly List<Action<LogLevel, string>> _sinks = new();

    /// <summary>Lines kept in memory; the oldest go once there are more.</summary>
    public int Capacity { get; set; } = 20_000;

    public IReadOnlyList<string> Lines => _lines;

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    /// <summary>A plain line (what the game's level-data reports use).</summary>
    public void Write(string line) => Add(LogLevel.Info, line);
    public void Info(string line) => Add(LogLevel.Info, line);
    public void Warning(string line) => Add(LogLevel.Warning, line);
    public void Error(string line) => Add(LogLevel.Error, line);

    public bool Contains(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => _lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();

    /// <summary>A copy of the last <paramref name="count"/> lines; safe from another thread (a crash report reads it).</summary>
    public string[] Tail(int count)
    {
        lock (_lines)
        {
            int n = Math.Min(count, _lines.Count);
            return _lines.GetRange(_lines.Count - n, n).ToArray();
        }
    }

    private void Add(LogLevel level, string line)
    {
        lock (_lines)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, _lines.Count / 10 + 1);
            _lines.Add(line);
        }
        foreach (var s in _sinks)
        {
            try { s(level, line); } catch (IOException) { /* a full disk must not stop the game */ }
        }
    }
}
