using Citywreck.Engine;
using Citywreck.Engine.Raylib;

namespace Citywreck;

/// <summary>Runs the world in a desktop window. Only this class touches the window backend, so the headless path never loads it.</summary>
internal static class WindowRunner
{
    public static int Run(GameHost host, AppOptions options) =>
        GameWindow.Run(host, new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            // A screenshot shows the same frames on every machine.
            FixedFrameTime = options.Screenshot != null,
            VSync = options.Screenshot == null,
            Options = DesktopOptions.Of(host.World),
            SizeGiven = options.WindowGiven,
        });
}
