using Citywreck.Engine;

namespace Citywreck;

/// <summary>Runs the world in a desktop window.</summary>
internal static class WindowRunner
{
    public static int Run(GameHost host, AppOptions options)
    {
        Console.Error.WriteLine("citywreck: the window is not built yet; run with --headless");
        return 2;
    }
}
