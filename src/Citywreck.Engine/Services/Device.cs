using System.Diagnostics;

namespace Citywreck.Engine;

/// <summary>The device: open the store page, quit.</summary>
public interface IDevice
{
    /// <summary>Opens a store address; only https:// addresses are opened.</summary>
    bool OpenStoreAddress(string address);
    void Quit();
    bool QuitRequested { get; }

    /// <summary>The wall clock, for what the player is shown as a date (when a slot was saved).</summary>
    DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open), started directly with the address as one
/// argument (no shell). Anything but an absolute https:// address is refused.
/// </summary>
public sealed class LocalDevice : IDevice
{
    private readonly DebugLog _log;
    private readonly string? _opener;

    /// <param name="opener">Program that opens addresses; null looks for xdg-open on the PATH, "" opens nothing.</param>
    public LocalDevice(DebugLog log, string? opener)
    {
        _log = log;
        _opener = opener ?? FindOnPath("xdg-open");
    }

    public bool QuitRequested { get; private set; }
    public List<string> Opened { get; } = new();

    public bool OpenStoreAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            _log.Error($"Store address refused (only https:// addresses open): '{address}'");
            return false;
        }
        Opened.Add(uri.AbsoluteUri);
        if (string.IsNullOrEmpty(_opener))
        {
            _log.Info($"No program to open {uri.AbsoluteUri} on this machine");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(_opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            _log.Info($"Opened {uri.AbsoluteUri}");
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    public void Quit()
    {
        QuitRequested = true;
        _log.Info("Quit requested");
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>Addresses the game opens, from configuration (never typed in by a player).</summary>
public sealed class StoreAddresses
{
    public string GamePage { get; set; } = "https://citywreck.example.org/store/citywreck";
    public string MoreGames { get; set; } = "https://citywreck.example.org/store/more";
}
