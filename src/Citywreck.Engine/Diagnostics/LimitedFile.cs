using System.Text;

namespace Citywreck.Engine;

/// <summary>A file the game was handed is bigger than anything of its kind could be.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(long limit) : base($"it is larger than {LimitedFile.Size(limit)}") => Limit = limit;

    public long Limit { get; }
}

/// <summary>
/// Reads the files the game is given (options, input scripts, replays) never past a limit that fits
/// what the file is for: a huge file, or a device that never ends, is refused instead of filling memory.
/// </summary>
public static class LimitedFile
{
    /// <summary>The whole file as bytes; <see cref="FileTooLargeException"/> past <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBytes(string path, int maxBytes)
    {
        using var s = OpenRead(path, maxBytes);
        var into = new MemoryStream();
        s.CopyTo(into, 64 * 1024);
        return into.ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a leading byte-order mark dropped, bad bytes replaced).</summary>
    public static string ReadText(string path, int maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>A stream over the file that throws <see cref="FileTooLargeException"/> once it has given more than <paramref name="maxBytes"/>.</summary>
    public static Stream OpenRead(string path, long maxBytes)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        try
        {
            // A plain file says its size at once; a device or pipe is stopped as it reads.
            if (file.CanSeek && file.Length > maxBytes) throw new FileTooLargeException(maxBytes);
            return new Limited(file, maxBytes);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>"64 KB", "16 MB": a limit as a player reads it.</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";

    private sealed class Limited : Stream
    {
        private readonly Stream _inner;
        private readonly long _max;
        private long _read;

        public Limited(Stream inner, long max)
        {
            _inner = inner;
            _max = max;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Never hand out more than one byte past the limit: that byte is enough to know.
            long room = _max + 1 - _read;
            if (buffer.Length > room) buffer = buffer[..(int)room];
            int n = _inner.Read(buffer);
            _read += n;
            if (_read > _max) throw new FileTooLargeException(_max);
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
