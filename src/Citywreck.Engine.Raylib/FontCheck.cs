using RL = Raylib_cs.Raylib;

namespace Citywreck.Engine.Raylib;

/// <summary>
/// Compares the headless text measure with the window's own font, glyph by glyph and size by size, so a
/// layout judged headless is the layout the window draws.
/// </summary>
public static class FontCheck
{
    /// <summary>Opens a small window, measures, closes it; returns the disagreements (empty when all agree), or null without a display.</summary>
    public static List<string>? Run(out int compared)
    {
        compared = 0;
        // The display is held until the window has closed (see DisplayCheck).
        using var display = DisplayCheck.Open(out var reason);
        if (display == null)
        {
            Console.Error.WriteLine($"citywreck: {reason}");
            return null;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(320, 200, "Citywreck font check");
        var wrong = new List<string>();
        try
        {
            if (Environment.GetEnvironmentVariable("CITYWRECK_FONT_DUMP") == "1")
            {
                var sb = new System.Text.StringBuilder();
                for (int ch = 32; ch < 256; ch++) sb.Append(RL.MeasureText(((char)ch).ToString(), 10)).Append(',');
                Console.WriteLine(sb.ToString());
            }
            var samples = new List<string>();
            for (int ch = 32; ch < 256; ch++) samples.Add(((char)ch).ToString());
            samples.Add("Score 50 points in 1:00");
            samples.Add("Loading\u2026 \u2713 \u20ac");
            samples.Add("96/140 To the Wilds");
            samples.Add("Pause [Esc]");
            foreach (int size in new[] { 1, 9, 10, 11, 14, 16, 18, 20, 22, 24, 28, 30, 34, 40, 48, 52, 56, 64, 84 })
                foreach (var s in samples)
                {
                    compared++;
                    int window = RL.MeasureText(s, size);
                    int headless = TextMetrics.Width(s, size);
                    if (window != headless && wrong.Count < 40) wrong.Add($"'{s}' at {size}: window {window}, headless {headless}");
                }
        }
        finally { RL.CloseWindow(); }
        return wrong;
    }
}
