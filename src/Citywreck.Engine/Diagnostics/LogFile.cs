using System.Text;

namespace Citywreck.Engine;

/// <summary>
/// The game's log on disk, kept across starts: each start appends, and once the file passes its size cap
/// it becomes citywreck.log.1 (replacing the older one) and a new file begins. A disk that refuses a
/// line never stops the game.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "citywreck.log";
    public const long DefaultCapBytes = 1 << 20;

    private readonly string _path;
    private readonly long _cap;
    private StreamWriter? _writer;
    private long _size;

    private LogFile(string path, long cap)
    {
        _path = path;
        _cap = cap;
    }

    public string Path => _path;

    /// <summary>Opens the log in the folder; null (with the reason) when it cannot be written at all.</summary>
    public static LogFile? Open(string directory, out string? problem, long capBytes = DefaultCapBytes)
    {
        var log = new LogFile(System.IO.Path.Combine(directory, FileName), capBytes);
        try
        {
            log.OpenWriter();
            problem = null;
            return log;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private void OpenWriter()
    {
        var info = new FileInfo(_path);
        if (Directory.Exists(_path)) throw new IOException($"{_path} is a folder");
        if (info.Exists && info.Length >= _cap) Rotate();
        _writer = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        _size = new FileInfo(_path).Length;
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        File.Move(_path, _path + ".1", overwrite: true);
    }

    public void WriteLine(string line)
    {
        if (_writer == null) return;
        try
        {
            if (_size >= _cap)
            {
                Rotate();
                OpenWriter();
            }
            _writer!.WriteLine(line);
            _size += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk loses log lines, not the game.
        }
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
