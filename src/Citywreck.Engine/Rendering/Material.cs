namespace Citywreck.Engine;

/// <summary>How a surface looks: a colour, an optional texture, and a glow that ignores light and fog.</summary>
public sealed class Material : IAsset
{
    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }
    /// <summary>Light of its own, added after the sun and ambient (dimmed only by fog).</summary>
    public Color Emissive { get; set; } = Color.Clear;
    /// <summary>Where the surface glows: the emissive colour is multiplied by this picture (lit windows).</summary>
    public Texture? EmissiveMap { get; set; }
    /// <summary>Drawn without light (sky props, markers); fog still applies.</summary>
    public bool Unlit { get; set; }
}

/// <summary>Pictures made in code for materials.</summary>
public static class ProceduralTextures
{
    /// <summary>
    /// Floors of a facade, <paramref name="columns"/> windows wide and <paramref name="floors"/> high: wall,
    /// sills and windows, some lit warm and some dark, plus the matching glow map (white where a window
    /// is lit). Meant to repeat over a box whose texture tile is one cell. The top-left pixel is wall, so
    /// faces given the texture's corner (roofs) are plain wall.
    /// </summary>
    public static (Texture color, Texture glow) WindowFacade(string name, Color wall, Color dark, Color lit, int columns = 2, int seed = 1, int floors = 4, float litShare = 0.35f)
    {
        const int cell = 16;
        var t = new Texture(name, cell * columns, cell * floors);
        var g = new Texture(name + " glow", cell * columns, cell * floors);
        var rng = new Random(seed);
        t.Fill(wall);
        g.Fill(Color.Black);
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < columns; c++)
            {
                bool on = rng.NextDouble() < litShare;
                var glass = on ? lit : dark;
                int x0 = c * cell + 4, y0 = f * cell + 3;
                for (int y = 0; y < 9; y++)
                    for (int x = 0; x < 8; x++)
                    {
                        // A thin bar across the middle makes it read as a window, not a hole.
                        bool bar = y == 4;
                        t.SetPixel(x0 + x, y0 + y, bar ? Color.Lerp(glass, wall, 0.6f) : glass);
                        if (on && !bar) g.SetPixel(x0 + x, y0 + y, Color.White);
                    }
                for (int x = -1; x < 9; x++) t.SetPixel(x0 + x, y0 + 9, Color.Lerp(wall, Color.White, 0.25f)); // sill
            }
        t.Apply();
        g.Apply();
        return (t, g);
    }

    /// <summary>A soft round spot (particles, glows): white in the middle fading to clear.</summary>
    public static Texture Spot(string name, int size = 32)
    {
        var t = new Texture(name, size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                // A solid core with a soft rim, so small particles still read.
                float a = Math.Clamp((1f - d) * 2.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Two colours in squares (road markings, test patterns).</summary>
    public static Texture Checker(string name, Color a, Color b, int size = 64, int squares = 8)
    {
        var t = new Texture(name, size, size);
        int s = Math.Max(1, size / squares);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / s + y / s) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }
}
