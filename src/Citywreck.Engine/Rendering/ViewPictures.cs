namespace Citywreck.Engine;

/// <summary>
/// Small pictures of the view as the player sees it, without the interface on top (the picture beside a
/// save slot). A component asks; the window backend answers after it has drawn the cameras of the next
/// frame and before the overlay. Headless there is no view: requests stay unanswered (a test answers them).
/// </summary>
public sealed class ViewPictures : IEngineSystem
{
    private readonly List<(int w, int h, Action<Texture> done)> _requests = new();

    private ViewPictures() { }

    public static ViewPictures Of(World world)
    {
        var s = world.GetSystem<ViewPictures>();
        if (s == null)
        {
            s = new ViewPictures();
            world.AddSystem(s);
        }
        return s;
    }

    /// <summary>Asks for a picture of the view, <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Request(int width, int height, Action<Texture> done)
    {
        if (width <= 0 || height <= 0 || width > 1024 || height > 1024) throw new ArgumentOutOfRangeException(nameof(width));
        _requests.Add((width, height, done));
    }

    public bool HasRequest => _requests.Count > 0;

    /// <summary>The size the oldest request wants.</summary>
    public (int width, int height) NextSize => _requests.Count > 0 ? (_requests[0].w, _requests[0].h) : (0, 0);

    /// <summary>The backend's answer to the oldest request: RGBA bytes, row 0 at the top, of <see cref="NextSize"/>.</summary>
    public void Fulfil(ReadOnlySpan<byte> rgba)
    {
        if (_requests.Count == 0) return;
        var (w, h, done) = _requests[0];
        _requests.RemoveAt(0);
        var t = new Texture("View picture", w, h);
        rgba[..Math.Min(rgba.Length, t.Pixels.Length)].CopyTo(t.Pixels);
        t.Apply();
        done(t);
    }

    void IEngineSystem.SceneUnloaded() => _requests.Clear();
}

/// <summary>A small opaque picture as text, for a store that keeps numbers and texts: "WxH:" and base64 RGB.</summary>
public static class PictureText
{
    /// <summary>Pictures larger than this are refused on the way in and out.</summary>
    public const int MaxPixels = 320 * 180;

    public static string Encode(Texture t)
    {
        if (t.Width * t.Height > MaxPixels) throw new ArgumentException("The picture is too large to store.", nameof(t));
        var rgb = new byte[t.Width * t.Height * 3];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgb[i] = t.Pixels[j]; rgb[i + 1] = t.Pixels[j + 1]; rgb[i + 2] = t.Pixels[j + 2];
        }
        return $"{t.Width}x{t.Height}:{Convert.ToBase64String(rgb)}";
    }

    /// <summary>The picture, or null when the text is not one (wrong size, cut, not base64): stored text is checked.</summary>
    public static Texture? Decode(string? text, string name = "Picture")
    {
        if (string.IsNullOrEmpty(text)) return null;
        int colon = text.IndexOf(':');
        int x = colon > 0 ? text.IndexOf('x', 0, colon) : -1;
        if (x <= 0) return null;
        if (!int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, null, out var w) ||
            !int.TryParse(text.AsSpan(x + 1, colon - x - 1), System.Globalization.NumberStyles.None, null, out var h)) return null;
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) return null;
        int bytes = w * h * 3;
        var payload = text.AsSpan(colon + 1);
        if (payload.Length != (bytes + 2) / 3 * 4) return null;
        var rgb = new byte[bytes];
        if (!Convert.TryFromBase64Chars(payload, rgb, out int written) || written != bytes) return null;
        var t = new Texture(name, w, h);
        for (int i = 0, j = 0; i < bytes; i += 3, j += 4)
        {
            t.Pixels[j] = rgb[i]; t.Pixels[j + 1] = rgb[i + 1]; t.Pixels[j + 2] = rgb[i + 2]; t.Pixels[j + 3] = 255;
        }
        t.Apply();
        return t;
    }
}
