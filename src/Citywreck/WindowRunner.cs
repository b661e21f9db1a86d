using Citywreck.Engine;
using Citywreck.Engine.Raylib;

namespace Citywreck;

/// <summary>Runs the world in a desktop window. Only this class touches the window backend, so the headless path never loads it.</summary>
internal static class WindowRunner
{
    public static int Run(GameHost host, AppOptions options, ReplayInput? replay = null)
    {
        int? frames = options.Frames;
        if (replay != null)
        {
            // The replay's own frames, each as long as it was; the devices are not read.
            int left = ReplayFramesLeft(replay);
            frames = frames == null ? left : Math.Min(frames.Value, left);
        }
        return GameWindow.Run(host, new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Frames = frames,
            ScreenshotPath = options.Screenshot,
            // A screenshot shows the same frames on every machine.
            FixedFrameTime = options.Screenshot != null,
            VSync = options.Screenshot == null && replay == null,
            FrameTime = replay == null ? null : () => replay.HasMore ? replay.NextFrameSeconds : 1f / 60f,
            DeviceInput = replay == null,
            Options = DesktopOptions.Of(host.World),
            SizeGiven = options.WindowGiven,
            IconPng = Icon(),
        });
    }

    /// <summary>The game's icon, built into the program so a single-file build carries it too.</summary>
    private static byte[]? Icon()
    {
        using var s = typeof(WindowRunner).Assembly.GetManifestResourceStream("Citywreck.icon.png");
        if (s == null) return null;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The headless text measure against the window's font: 0 when they agree, 1 when not, 2 without a display.</summary>
    public static int CheckFont()
    {
        var wrong = FontCheck.Run(out int compared);
        if (wrong == null) return 2;
        foreach (var line in wrong) Console.Error.WriteLine($"font check: {line}");
        Console.WriteLine(wrong.Count == 0
            ? $"font check: {compared} texts measured alike headless and in the window"
            : $"font check: texts measured differently headless and in the window ({wrong.Count} shown of {compared})");
        return wrong.Count == 0 ? 0 : 1;
    }

    private static int ReplayFramesLeft(ReplayInput replay) => replay.FramesTotal - replay.FramesPlayed;
}
