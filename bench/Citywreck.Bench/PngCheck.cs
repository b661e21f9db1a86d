/*
 * Decides whether an image file holds a real picture by decoding it and counting its distinct RGB
 * values. Run turns that count into an exit code: 0 for enough colours, 1 for too few or for a
 * file that can't be read or decoded, 2 for a missing argument. CountColors first joins the
 * compressed chunks, then inflates them and undoes the filters row by row, because a row may be
 * predicted from the one above it.
 */
using System.IO.Compression;

namespace Citywreck.Bench;

/// <summary>
/// Says whether a PNG is a real picture: it decodes, and it has many distinct colours (a blank or
/// one-colour window fails). Handles 8-bit RGB and RGBA, the formats our screenshots use.
/// </summary>
public static class PngCheck
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("check-png: needs a file"); return 2; }
        int min = 64;
        // The option counts only as the second argument with its value third; in any other
        // position the minimum stays 64.
        if (args.Length >= 3 && args[1] == "--min-colors") min = int.Parse(args[2]);
        try
        {
            var (w, h, colors) = CountColors(File.ReadAllBytes(args[0]));
            bool ok = colors >= min;
            Console.WriteLine($"check-png: {args[0]} {w}x{h}, {colors} distinct colours{(ok ? "" : $" (fewer than {min})")}");
            return ok ? 0 : 1;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"check-png: {args[0]}: {ex.Message}");
            return 1;
        }
    }

    public static (int width, int height, int colors) CountColors(byte[] png)
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, bpp = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            // A chunk is a big-endian length, a four-byte type, the data and a four-byte CRC, so
            // data starts at pos + 8 and the next chunk 12 + len further on: a 13-byte IHDR at 8
            // leads to 33.
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IHDR")
            {
                width = Be(png, pos + 8); height = Be(png, pos + 12);
                int depth = png[pos + 16], colorType = png[pos + 17], interlace = png[pos + 20];
                if (depth != 8 || interlace != 0 || colorType is not (2 or 6)) throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colorType}, interlace {interlace})");
                bpp = colorType == 2 ? 3 : 4;
            }
            else if (type == "IDAT") idat.Write(png, pos + 8, len);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Both sizes are still 0 when no IHDR chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var seen = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("image data ends early");
            z.ReadExactly(cur);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left; neighbours outside the image count as 0, which the
                // zeroed prev supplies for the first row.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                });
            }
            // Alpha is left out, so pixels that differ only in transparency count as one colour.
            for (int x = 0; x < width; x++) seen.Add((cur[x * bpp] << 16) | (cur[x * bpp + 1] << 8) | cur[x * bpp + 2]);
            (prev, cur) = (cur, prev);
        }
        return (width, height, seen.Count);
    }

    private static int Be(byte[] b, int i) => (b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and the decoder needs that order. For a=10, b=20, c=12, p
        // is 18 and the distances are 8, 2 and 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
