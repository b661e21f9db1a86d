namespace Citywreck.Engine;

/// <summary>
/// How wide and tall text is drawn, headless or in the window: the window draws with the backend's
/// built-in pixel font (10 pixels high, scaled to the size, one pixel of spacing per 10 of size), and
/// this table holds that font's glyph widths, so the layout check sees the rectangles the window draws.
/// The window's font check (`--check-font`) compares it with the real font.
/// </summary>
public static class TextMetrics
{
    /// <summary>The font's own size: glyph widths below are at this size.</summary>
    public const int BaseSize = 10;

    /// <summary>The smallest size drawn; smaller sizes are drawn at this one.</summary>
    public const int SmallestSize = 10;

    // Widths at the base size of the characters 32 to 255; anything else is drawn as '?'.
    private static readonly byte[] Glyphs =
    {
        3, 1, 4, 6, 5, 7, 6, 2, 3, 3, 5, 5, 2, 4, 1, 7, 5, 2, 5, 5, 5, 5, 5, 5, 5, 5, 1, 1, 3, 4, 3, 6,
        7, 6, 6, 6, 6, 6, 6, 6, 6, 3, 5, 6, 5, 7, 6, 6, 6, 6, 6, 6, 7, 6, 7, 7, 6, 6, 6, 2, 7, 2, 3, 5,
        2, 5, 5, 5, 5, 5, 4, 5, 5, 1, 2, 5, 2, 5, 5, 5, 5, 5, 5, 5, 4, 5, 5, 5, 5, 5, 5, 3, 1, 3, 4, 4,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 5, 5, 5, 7, 1, 5, 3, 7, 3, 5, 4, 1, 7, 4, 3, 5, 3, 3, 2, 5, 6, 1, 2, 2, 3, 5, 6, 6, 6, 6,
        6, 6, 6, 6, 6, 6, 7, 6, 6, 6, 6, 6, 3, 3, 3, 3, 7, 6, 6, 6, 6, 6, 6, 5, 6, 6, 6, 6, 6, 6, 4, 6,
        5, 5, 5, 5, 5, 5, 9, 5, 5, 5, 5, 5, 2, 2, 3, 3, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 3, 5,
    };

    /// <summary>The size text is drawn at for a requested size.</summary>
    public static int DrawnSize(int fontSize) => Math.Max(SmallestSize, fontSize);

    /// <summary>Pixels between two lines: a line is this tall, the last one only the font size.</summary>
    public static int LineHeight(int fontSize) => (int)MathF.Ceiling(DrawnSize(fontSize) * 1.15f);

    private static int Glyph(char c)
    {
        int i = c - 32;
        if ((uint)i >= (uint)Glyphs.Length) i = '?' - 32;
        return Glyphs[i];
    }

    /// <summary>The width in pixels of one line of text (the longest line when it holds line breaks).</summary>
    public static int Width(string text, int fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int size = DrawnSize(fontSize);
        int spacing = size / BaseSize;
        float scale = size / (float)BaseSize;
        int widest = 0, line = 0, longestCount = 0, count = 0;
        foreach (var c in text)
        {
            count++;
            if (c == '\n')
            {
                if (line > widest) widest = line;
                line = 0;
                count = 0;
            }
            else line += Glyph(c);
            if (count > longestCount) longestCount = count;
        }
        if (line > widest) widest = line;
        return (int)(widest * scale + (longestCount - 1) * spacing);
    }

    /// <summary>
    /// The lines a text is drawn in: split at line breaks and, when <paramref name="wrapWidth"/> is above 0,
    /// at the last space that keeps a line within it (a word longer than the width stays whole).
    /// </summary>
    public static string[] Lines(string text, int fontSize, float wrapWidth)
    {
        if (wrapWidth <= 0f || (text.IndexOf('\n') < 0 && Width(text, fontSize) <= wrapWidth))
            return text.IndexOf('\n') < 0 ? new[] { text } : text.Split('\n');
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(attempt, fontSize) > wrapWidth)
                {
                    result.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            result.Add(line);
        }
        return result.ToArray();
    }

    /// <summary>The size of the drawn text: its widest line, and its lines' height.</summary>
    public static (float Width, float Height) Size(string text, int fontSize, float wrapWidth)
    {
        // One line, the common case, is measured without splitting (labels are measured every frame).
        if (text.IndexOf('\n') < 0)
        {
            int w = Width(text, fontSize);
            if (wrapWidth <= 0f || w <= wrapWidth) return (w, DrawnSize(fontSize));
        }
        var lines = Lines(text, fontSize, wrapWidth);
        int widest = 0;
        foreach (var l in lines) widest = Math.Max(widest, Width(l, fontSize));
        int size = DrawnSize(fontSize);
        return (widest, lines.Length * LineHeight(fontSize) - (LineHeight(fontSize) - size));
    }

    /// <summary>
    /// Where the text's ink lands in its rectangle with its alignment (as the window places it): the
    /// rectangle a layout check compares with the box and with everything else on screen.
    /// </summary>
    public static Rect InkRect(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return new Rect(c.Rect.X, c.Rect.Y, 0, 0);
        var (w, h) = Size(c.Text, c.FontSize, c.WordWrap && c.Rect.Width > 0 ? c.Rect.Width : 0f);
        int col = (int)c.Align % 3, row = (int)c.Align / 3;
        float x = col switch { 0 => c.Rect.X, 1 => c.Rect.X + (c.Rect.Width - w) / 2f, _ => c.Rect.XMax - w };
        float y = row switch { 0 => c.Rect.Y, 1 => c.Rect.Y + (c.Rect.Height - h) / 2f, _ => c.Rect.YMax - h };
        return new Rect(x, y, w, h);
    }
}
