namespace Citywreck.Engine;

/// <summary>The advertising service. The game uses no result of any call and never waits on it.</summary>
public interface IAdvertising
{
    void Initialize(bool userConsent);
    void ShowBanner(int placement);
    void HideBanner();
    void ShowFullScreen(int placement);
    /// <summary>The splash service's one request.</summary>
    void ShowSplash();
}

/// <summary>
/// The local advertising service: it records every call (tests read them) and shows at most a small
/// house banner while one is up. It never blocks the game.
/// </summary>
public sealed class RecordingAdvertising : IAdvertising
{
    private readonly DebugLog? _log;
    private readonly List<string> _calls = new();

    public RecordingAdvertising(DebugLog? log = null) => _log = log;

    /// <summary>Every call in order, as "Initialize(true)", "ShowBanner(4)", "HideBanner", "ShowFullScreen(0)", "ShowSplash".</summary>
    public IReadOnlyList<string> Calls => _calls;
    public bool Initialized { get; private set; }
    public bool BannerShown { get; private set; }
    public int BannerPlacement { get; private set; } = -1;

    public void Initialize(bool userConsent) { Initialized = true; Record($"Initialize({(userConsent ? "true" : "false")})"); }
    public void ShowBanner(int placement) { BannerShown = true; BannerPlacement = placement; Record($"ShowBanner({placement})"); }
    public void HideBanner() { BannerShown = false; Record("HideBanner"); }
    public void ShowFullScreen(int placement) => Record($"ShowFullScreen({placement})");
    public void ShowSplash() => Record("ShowSplash");

    public void ClearCalls() => _calls.Clear();

    private void Record(string call)
    {
        _calls.Add(call);
        _log?.Info($"Advertising: {call}");
    }
}
