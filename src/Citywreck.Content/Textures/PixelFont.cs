/*
 * Draws short captions into textures from a table of block letters, each pixel of a letter
 * becoming a filled square of the chosen scale. Measure gives the width that Draw will cover, so
 * callers can centre text or size a box before drawing. Draw and FillRect only set pixels; the
 * caller applies the texture once everything is drawn.
 */
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>A 3×5 block font for writing captions into procedural textures.</summary>
internal static class PixelFont
{
    // Five rows of three, top to bottom.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = ".#. #.# ### #.# #.#",
        ['B'] = "##. #.# ##. #.# ##.",
        ['C'] = ".## #.. #.. #.. .##",
        ['D'] = "##. #.# #.# #.# ##.",
        ['E'] = "### #.. ##. #.. ###",
        ['F'] = "### #.. ##. #.. #..",
        ['G'] = ".## #.. #.# #.# .##",
        ['H'] = "#.# #.# ### #.# #.#",
        ['I'] = "### .#. .#. .#. ###",
        ['J'] = "..# ..# ..# #.# .#.",
        ['K'] = "#.# #.# ##. #.# #.#",
        ['L'] = "#.. #.. #.. #.. ###",
        ['M'] = "#.# ### ### #.# #.#",
        ['N'] = "##. #.# #.# #.# #.#",
        ['O'] = ".#. #.# #.# #.# .#.",
        ['P'] = "##. #.# ##. #.. #..",
        ['Q'] = ".#. #.# #.# ##. .##",
        ['R'] = "##. #.# ##. #.# #.#",
        ['S'] = ".## #.. .#. ..# ##.",
        ['T'] = "### .#. .#. .#. .#.",
        ['U'] = "#.# #.# #.# #.# ###",
        ['V'] = "#.# #.# #.# #.# .#.",
        ['W'] = "#.# #.# ### ### #.#",
        ['X'] = "#.# #.# .#. #.# #.#",
        ['Y'] = "#.# #.# .#. .#. .#.",
        ['Z'] = "### ..# .#. #.. ###",
        ['0'] = "### #.# #.# #.# ###",
        ['1'] = ".#. ##. .#. .#. ###",
        ['2'] = "##. ..# .#. #.. ###",
        ['3'] = "##. ..# .#. ..# ##.",
        ['4'] = "#.# #.# ### ..# ..#",
        ['5'] = "### #.. ##. ..# ##.",
        ['6'] = ".## #.. ### #.# ###",
        ['7'] = "### ..# .#. .#. .#.",
        ['8'] = "### #.# ### #.# ###",
        ['9'] = "### #.# ### ..# ##.",
        ['-'] = "... ... ### ... ...",
        [':'] = "... .#. ... .#. ...",
        ['/'] = "..# ..# .#. #.. #..",
        ['.'] = "... ... ... ... .#.",
        ['+'] = "... .#. ### .#. ...",
        [' '] = "... ... ... ... ...",
    };

    /// <summary>
    /// These must match the table's layout, as Draw computes string positions from them. Measure
    /// adds one blank column per letter and drops the last: two letters at scale 2 give (2 * 4 - 1)
    /// * 2 = 14.
    /// </summary>
    public const int GlyphWidth = 3, GlyphHeight = 5;

    /// <summary>Width in pixels of a caption at a scale (one blank column between letters).</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>
    /// The point x, y is the top left corner of the first letter. Text stays on one line, without
    /// wrapping.
    /// </summary>
    public static void Draw(Texture texture, string text, int x, int y, int scale, Color color)
    {
        // The table holds capitals only, so small letters are raised first.
        foreach (var ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var glyph))
            {
                // Without the spaces between rows the glyph is 15 characters, found at row * 3 +
                // col: row 4, column 2 is index 14, the bottom right pixel.
                var bits = glyph.Replace(" ", "", StringComparison.Ordinal);
                for (int row = 0; row < GlyphHeight; row++)
                    for (int col = 0; col < GlyphWidth; col++)
                        if (bits[row * GlyphWidth + col] == '#')
                            FillRect(texture, x + col * scale, y + row * scale, scale, scale, color);
            }
            // Advances for unknown characters too, leaving a blank cell, so the width still agrees
            // with Measure.
            x += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>
    /// The right and bottom edges are exclusive: x = 45 with w = 6 fills columns 45 to 50. A width
    /// or height of zero or less draws nothing.
    /// </summary>
    public static void FillRect(Texture texture, int x, int y, int w, int h, Color color)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                texture.SetPixel(i, j, color);
    }
}
