/*
 * Draws item pictures into new 32 by 32 textures, pixel by pixel. The public methods hand Paint a
 * name and a callback; Paint lays down the framed tile, runs the callback on a Painter over it and
 * applies the texture. Later shapes cover or tint earlier ones, so the order of calls inside a
 * callback is part of the picture. Coordinates are whole pixels, with y growing downwards.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>Small painted pictures for the item records: a dark tile with a flat, readable shape on it.</summary>
internal static class ItemIcons
{
    public const int Size = 32;
    private static readonly Color Tile = new(0.16f, 0.18f, 0.23f);
    private static readonly Color Edge = new(0.36f, 0.4f, 0.48f);

    /// <summary>The picture of an empty slot.</summary>
    public static Texture Empty() => Paint("icon empty", _ => { });

    public static Texture Bottle(string name, Color liquid) => Paint(name, p =>
    {
        p.Rect(13, 5, 6, 5, new Color(0.8f, 0.7f, 0.55f));
        p.Rect(14, 9, 4, 4, new Color(0.85f, 0.9f, 0.95f, 0.9f));
        p.Disc(16, 20, 8, new Color(0.85f, 0.9f, 0.95f, 0.9f));
        // One pixel smaller and one lower than the glass under it, which leaves a rim of glass
        // that is widest at the top.
        p.Disc(16, 21, 7, liquid);
        p.Disc(13, 18, 2, new Color(1, 1, 1, 0.7f));
    });

    public static Texture Leaf(string name, Color color) => Paint(name, p =>
    {
        // Twelve overlapping discs climb the diagonal from (10, 22) to (21, 11). The radius swells
        // from 2 at the ends to 4 in the middle: i = 5 gives 5 / 2 + 2 = 4 in whole numbers.
        for (int i = 0; i < 12; i++) p.Disc(10 + i, 22 - i, Math.Min(i, 11 - i) / 2 + 2, color);
        p.Line(8, 25, 22, 10, color * 0.6f);
    });

    public static Texture Rock(string name, Color color) => Paint(name, p =>
    {
        p.Disc(14, 19, 7, color);
        p.Disc(19, 17, 6, color * 1.1f);
        p.Disc(17, 21, 6, color * 0.9f);
        p.Disc(15, 15, 2, new Color(1, 1, 1, 0.5f));
    });

    public static Texture Blob(string name, Color color) => Paint(name, p =>
    {
        p.Disc(16, 20, 9, color);
        p.Rect(7, 20, 18, 5, color);
        p.Disc(12, 17, 2, new Color(1, 1, 1, 0.8f));
        p.Disc(20, 17, 2, new Color(1, 1, 1, 0.8f));
    });

    public static Texture Key(string name, Color color) => Paint(name, p =>
    {
        p.Disc(10, 16, 6, color);
        // The hole is painted in the tile colour, since blending can only cover a pixel, not erase
        // it.
        p.Disc(10, 16, 3, Tile);
        p.Rect(15, 15, 12, 3, color);
        p.Rect(22, 18, 2, 4, color);
        p.Rect(26, 18, 2, 3, color);
    });

    public static Texture Fang(string name) => Paint(name, p =>
    {
        // Rows narrow towards the bottom: y = 6 starts at 16 - 5 = 11 and is 11 wide, y = 26 is
        // the single pixel at 16.
        for (int y = 6; y < 27; y++) p.Rect(16 - (27 - y) / 4, y, (27 - y) / 2 + 1, 1, new Color(0.95f, 0.92f, 0.82f));
    });

    public static Texture Claws(string name, Color metal) => Paint(name, p =>
    {
        for (int k = 0; k < 3; k++) p.Line(8 + k * 6, 26, 12 + k * 6, 6, metal, 2);
        p.Rect(6, 24, 20, 4, new Color(0.45f, 0.3f, 0.2f));
    });

    public static Texture Club(string name) => Paint(name, p =>
    {
        p.Line(8, 26, 18, 14, new Color(0.5f, 0.35f, 0.2f), 2);
        p.Disc(21, 11, 7, new Color(0.55f, 0.55f, 0.58f));
        p.Disc(19, 9, 2, new Color(1, 1, 1, 0.4f));
    });

    public static Texture Spear(string name) => Paint(name, p =>
    {
        p.Line(6, 27, 22, 11, new Color(0.8f, 0.75f, 0.6f), 1);
        // Integer division steps the radius 3, 3, 2, 2, 1, 1, so the head tapers along the line of
        // the shaft.
        for (int i = 0; i < 6; i++) p.Disc(22 + i, 10 - i, 3 - i / 2, new Color(0.92f, 0.9f, 0.84f));
    });

    public static Texture Sling(string name) => Paint(name, p =>
    {
        p.Line(16, 28, 16, 16, new Color(0.5f, 0.35f, 0.2f), 2);
        p.Line(16, 16, 9, 6, new Color(0.5f, 0.35f, 0.2f), 2);
        p.Line(16, 16, 23, 6, new Color(0.5f, 0.35f, 0.2f), 2);
        p.Line(9, 6, 16, 12, new Color(0.8f, 0.7f, 0.5f));
        p.Line(23, 6, 16, 12, new Color(0.8f, 0.7f, 0.5f));
    });

    public static Texture Hide(string name, Color color) => Paint(name, p =>
    {
        p.Rect(9, 9, 14, 17, color);
        p.Rect(4, 9, 6, 8, color);
        p.Rect(22, 9, 6, 8, color);
        p.Rect(13, 8, 6, 3, Tile);
        p.Rect(9, 17, 14, 2, color * 0.7f);
    });

    public static Texture Cap(string name, Color color) => Paint(name, p =>
    {
        p.Disc(16, 18, 9, color);
        p.Rect(6, 18, 21, 6, color * 0.8f);
        p.Line(10, 12, 6, 5, new Color(0.95f, 0.92f, 0.82f), 1);
        p.Line(22, 12, 26, 5, new Color(0.95f, 0.92f, 0.82f), 1);
    });

    public static Texture Glove(string name, Color color) => Paint(name, p =>
    {
        p.Rect(10, 13, 12, 13, color);
        for (int k = 0; k < 4; k++) p.Rect(10 + k * 3, 7, 2, 7, color);
        p.Rect(22, 16, 4, 3, color);
        for (int k = 0; k < 4; k++) p.Disc(11 + k * 3, 6, 1, new Color(0.85f, 0.85f, 0.9f));
    });

    public static Texture Boot(string name, Color color) => Paint(name, p =>
    {
        p.Rect(11, 6, 8, 16, color);
        p.Rect(11, 20, 15, 6, color);
        p.Line(8, 10, 4, 6, new Color(1, 1, 1, 0.9f), 1);
        p.Line(8, 14, 3, 12, new Color(1, 1, 1, 0.9f), 1);
    });

    public static Texture Ring(string name, Color band, Color gem) => Paint(name, p =>
    {
        p.Disc(16, 19, 8, band);
        p.Disc(16, 19, 5, Tile);
        p.Disc(16, 9, 4, gem);
    });

    /// <summary>
    /// The two rectangles are inset by 1 and 2, which leaves a clear outer ring and an edge one
    /// pixel wide. Fill has to precede the shapes, and Apply follows the last of them.
    /// </summary>
    private static Texture Paint(string name, Action<Painter> draw)
    {
        var t = new Texture(name, Size, Size);
        var p = new Painter(t);
        t.Fill(Color.Clear);
        p.Rect(1, 1, Size - 2, Size - 2, Edge);
        p.Rect(2, 2, Size - 4, Size - 4, Tile);
        draw(p);
        t.Apply();
        return t;
    }

    private readonly struct Painter
    {
        private readonly Texture _t;
        public Painter(Texture t) => _t = t;

        public void Rect(int x, int y, int w, int h, Color c)
        {
            for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Blend(i, j, c);
        }

        public void Disc(int cx, int cy, int r, Color c)
        {
            // The extra r / 2 rounds small discs out: radius 2 allows 4 + 1 = 5, so (2, 1) is in
            // and only the four corners of the 5 by 5 square stay out.
            for (int j = cy - r; j <= cy + r; j++)
                for (int i = cx - r; i <= cx + r; i++)
                    if ((i - cx) * (i - cx) + (j - cy) * (j - cy) <= r * r + r / 2) Blend(i, j, c);
        }

        public void Line(int x0, int y0, int x1, int y1, Color c, int half = 0)
        {
            // One step per pixel of the longer axis, so the stamps leave no gap: (8, 26) to (12,
            // 6) takes 20. A line of no length takes none and stamps its one point, without
            // dividing zero by zero.
            int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(new Vector2(x0, y0), new Vector2(x1, y1), steps == 0 ? 0 : (float)s / steps);
                Rect((int)MathF.Round(p.X) - half, (int)MathF.Round(p.Y) - half, half * 2 + 1, half * 2 + 1, c);
            }
        }

        private void Blend(int x, int y, Color c)
        {
            // The cast turns a negative coordinate into a huge one, so one comparison per axis
            // clips both sides and shapes may run over the border.
            if ((uint)x >= Size || (uint)y >= Size) return;
            var under = _t.GetPixel(x, y);
            // An opaque colour replaces the pixel. A translucent one is mixed in by its alpha and
            // the higher alpha is kept, so the tile stays opaque: glass at 0.9 leaves a tenth of
            // the tile colour.
            _t.SetPixel(x, y, c.A >= 1f ? c : Color.Lerp(under, c with { A = 1f }, c.A) with { A = Math.Max(under.A, c.A) });
        }
    }
}
