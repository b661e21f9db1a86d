/*
 * Paints 32 by 32 icons in code, so the skills need no image files. Each public method hands Paint
 * a tile colour and a drawing callback; Paint fills the tile, runs the callback through a Painter,
 * adds the border and applies the texture. Later shapes cover earlier ones, so the order of calls
 * inside a callback is part of the picture. A new texture is made at each call, so callers should
 * keep the result.
 */
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>Small painted pictures for the skills: a coloured tile with a flat, readable shape on it.</summary>
internal static class SkillIcons
{
    public const int Size = 32;

    public static Texture Empty() => Paint("skill empty", new Color(0.14f, 0.16f, 0.2f), _ => { });

    public static Texture Locked() => Paint("skill locked", new Color(0.2f, 0.2f, 0.24f), p =>
    {
        p.Rect(9, 14, 14, 11, new Color(0.75f, 0.72f, 0.6f));
        p.Rect(11, 7, 2, 8, new Color(0.75f, 0.72f, 0.6f));
        p.Rect(19, 7, 2, 8, new Color(0.75f, 0.72f, 0.6f));
        p.Rect(11, 6, 10, 2, new Color(0.75f, 0.72f, 0.6f));
        // The keyhole repeats the tile colour, so it looks cut out of the body; the two colours
        // must change together.
        p.Rect(15, 17, 2, 5, new Color(0.2f, 0.2f, 0.24f));
    });

    public static Texture FireBall() => Paint("skill fire ball", new Color(0.45f, 0.12f, 0.06f), p =>
    {
        // The trail climbs from (8, 24) to (15, 17) while its radius grows from 3 to 5, because i
        // / 3 is integer division.
        for (int i = 0; i < 8; i++) p.Disc(8 + i, 24 - i, 3 + i / 3, new Color(0.95f, 0.45f + i * 0.03f, 0.1f, 0.8f));
        p.Disc(20, 12, 7, new Color(1f, 0.6f, 0.12f));
        p.Disc(21, 11, 4, new Color(1f, 0.92f, 0.5f));
    });

    public static Texture Volley() => Paint("skill volley", new Color(0.18f, 0.2f, 0.34f), p =>
    {
        for (int k = 0; k < 3; k++)
        {
            int x = 8 + k * 7;
            p.Line(x, 26, x + 3, 8, new Color(0.85f, 0.88f, 0.95f), 1);
            p.Rect(x + 1, 6, 3, 3, new Color(0.7f, 0.85f, 1f));
        }
    });

    public static Texture Breath() => Paint("skill breath", new Color(0.32f, 0.1f, 0.05f), p =>
    {
        for (int x = 4; x < 28; x++)
        {
            // Half the height of the column: 0 at x = 4 and 8 at x = 27, so the flame widens from
            // 1 to 17 pixels around row 16.
            int h = (x - 2) / 3;
            p.Rect(x, 16 - h, 1, 2 * h + 1, x < 14 ? new Color(1f, 0.85f, 0.35f) : new Color(0.95f, 0.4f, 0.1f));
        }
    });

    public static Texture Hook() => Paint("skill hook", new Color(0.22f, 0.24f, 0.26f), p =>
    {
        p.Line(6, 26, 20, 12, new Color(0.7f, 0.7f, 0.72f), 1);
        p.Disc(22, 10, 5, new Color(0.85f, 0.85f, 0.88f));
        // Tile colour over the middle turns the disc into a ring.
        p.Disc(22, 10, 3, new Color(0.22f, 0.24f, 0.26f));
        // Opens the ring on its left side to make a hook, so it must come after both discs.
        p.Rect(17, 10, 4, 3, new Color(0.22f, 0.24f, 0.26f));
    });

    public static Texture Meteor() => Paint("skill meteor", new Color(0.16f, 0.1f, 0.22f), p =>
    {
        for (int k = 0; k < 3; k++)
        {
            // Gives (6, 8), (14, 14) and (22, 8): the middle rock hangs lower.
            int x = 6 + k * 8, y = 8 + (k % 2) * 6;
            p.Line(x - 4, y - 6, x, y, new Color(1f, 0.6f, 0.2f, 0.8f), 1);
            p.Disc(x + 1, y + 1, 3, new Color(0.95f, 0.45f, 0.15f));
        }
        p.Rect(2, 26, 28, 4, new Color(0.45f, 0.32f, 0.22f));
    });

    public static Texture Slam() => Paint("skill slam", new Color(0.3f, 0.24f, 0.14f), p =>
    {
        p.Rect(4, 24, 24, 3, new Color(0.6f, 0.48f, 0.3f));
        p.Disc(16, 14, 6, new Color(0.9f, 0.8f, 0.6f));
        p.Line(4, 20, 10, 23, new Color(1f, 0.9f, 0.5f));
        p.Line(28, 20, 22, 23, new Color(1f, 0.9f, 0.5f));
    });

    public static Texture Poison() => Paint("skill poison", new Color(0.12f, 0.22f, 0.1f), p =>
    {
        p.Disc(11, 18, 6, new Color(0.45f, 0.9f, 0.25f));
        p.Disc(20, 15, 7, new Color(0.5f, 0.95f, 0.3f));
        p.Disc(16, 22, 5, new Color(0.35f, 0.75f, 0.2f));
        p.Disc(18, 13, 2, new Color(0.85f, 1f, 0.7f));
    });

    public static Texture Rally() => Paint("skill rally", new Color(0.1f, 0.26f, 0.2f), p =>
    {
        p.Rect(13, 6, 6, 20, new Color(0.4f, 1f, 0.55f));
        p.Rect(6, 13, 20, 6, new Color(0.4f, 1f, 0.55f));
        p.Rect(22, 4, 6, 2, new Color(1f, 0.85f, 0.3f));
        p.Rect(24, 2, 2, 6, new Color(1f, 0.85f, 0.3f));
    });

    public static Texture Swipes() => Paint("skill swipes", new Color(0.3f, 0.12f, 0.12f), p =>
    {
        for (int k = 0; k < 3; k++) p.Line(7 + k * 6, 6, 13 + k * 6, 26, new Color(0.95f, 0.9f, 0.85f), 1);
    });

    /// <summary>
    /// The shared frame for the icons: the callback draws between the fill and the border, so the
    /// border covers anything that reaches the rim.
    /// </summary>
    private static Texture Paint(string name, Color tile, Action<Painter> draw)
    {
        var t = new Texture(name, Size, Size);
        t.Fill(tile);
        var p = new Painter(t);
        draw(p);
        // Halfway between the tile and mid grey: a channel of 0.2 becomes 0.35, which keeps the
        // rim visible on dark tiles.
        var edge = new Color(tile.R * 0.5f + 0.25f, tile.G * 0.5f + 0.25f, tile.B * 0.5f + 0.25f);
        p.Rect(0, 0, Size, 1, edge); p.Rect(0, Size - 1, Size, 1, edge);
        p.Rect(0, 0, 1, Size, edge); p.Rect(Size - 1, 0, 1, Size, edge);
        t.Apply();
        return t;
    }

    private sealed class Painter(Texture t)
    {
        public void Rect(int x, int y, int w, int h, Color c)
        {
            for (int j = y; j < y + h; j++)
                for (int i = x; i < x + w; i++) Put(i, j, c);
        }

        public void Disc(int cx, int cy, int r, Color c)
        {
            // The centre pixel counts too, so a disc is 2r + 1 wide: radius 3 gives 7 pixels.
            for (int j = -r; j <= r; j++)
                for (int i = -r; i <= r; i++)
                    if (i * i + j * j <= r * r) Put(cx + i, cy + j, c);
        }

        public void Line(int x0, int y0, int x1, int y1, Color c, int half = 0)
        {
            // One step per pixel of the longer axis leaves no gaps; with equal end points n is 0
            // and a single stamp is drawn.
            int n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            for (int s = 0; s <= n; s++)
            {
                // Max(1, n) avoids a division by zero for a single point. For (8, 26) to (11, 8),
                // n is 18 and step 9 lands on (9, 17).
                int x = x0 + (x1 - x0) * s / Math.Max(1, n), y = y0 + (y1 - y0) * s / Math.Max(1, n);
                // Neighbouring stamps overlap when half is above 0, so a translucent line blends
                // more than once: alpha 0.8 covers 0.96 after two stamps.
                Rect(x - half, y - half, 1 + 2 * half, 1 + 2 * half, c);
            }
        }

        private void Put(int x, int y, Color c)
        {
            // Shapes may run over the edge; pixels outside the texture are dropped.
            if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) return;
            if (c.A < 1f)
            {
                // Translucent colours are mixed here with what is already painted, so the result
                // depends on drawing order.
                var under = t.GetPixel(x, y);
                c = new Color(under.R + (c.R - under.R) * c.A, under.G + (c.G - under.G) * c.A, under.B + (c.B - under.B) * c.A);
            }
            t.SetPixel(x, y, c);
        }
    }
}
