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
    private readonly List<string> _calls = new(32);

    public RecordingAdvertising(DebugLog? log = null) => _log = log;

    /// <summary>Every call in order, as "Initialize(true)", "ShowBanner(4)", "HideBanner", "ShowFullScreen(0)", "ShowSplash".</summary>
    public IReadOnlyList<string> Calls => _calls;
    public bool Initialized { get; private set; }
    public bool BannerShown { get; private set; }
    public int BannerPlacement { get; private set; } = -1;

    public void Initialize(bool userConsent) { Initialized = true; Record(userConsent ? "Initialize(true)" : "Initialize(false)"); }
    public void ShowBanner(int placement) { BannerShown = true; BannerPlacement = placement; Record(Of(Banner, "ShowBanner", placement)); }
    public void HideBanner() { BannerShown = false; Record("HideBanner"); }
    // A timed advert can come up in the middle of play: its texts are made once.
    public void ShowFullScreen(int placement) => Record(Of(FullScreen, "ShowFullScreen", placement));
    public void ShowSplash() => Record("ShowSplash");

    public void ClearCalls() => _calls.Clear();

    private static readonly (string call, string line)[] Banner = Made("ShowBanner"), FullScreen = Made("ShowFullScreen");

    private static (string, string)[] Made(string name) =>
        Enumerable.Range(0, 16).Select(p => Texts($"{name}({p})")).ToArray();

    private static (string call, string line) Of((string, string)[] made, string name, int placement) =>
        placement >= 0 && placement < made.Length ? made[placement] : Texts($"{name}({placement})");

    private static (string call, string line) Texts(string call) => (call, "Advertising: " + call);

    private void Record(string call) => Record(Texts(call));

    private void Record((string call, string line) texts)
    {
        _calls.Add(texts.call);
        _log?.Info(texts.line);
    }
}
