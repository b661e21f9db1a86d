namespace Citywreck.Engine;

/// <summary>
/// The texts of a counter against a fixed target ("3 / 20"), made for every count below the target in
/// one go (when a level starts), so a score that goes up in play makes no garbage. Counts outside that
/// range, or another target, are formatted when they change.
/// </summary>
public sealed class CountTexts
{
    /// <summary>Targets above this are not made ahead (the table would cost more than it saves).</summary>
    public const int MaxMadeAhead = 10_000;

    private readonly string[] _below;
    private readonly Func<int, int, string> _format;
    private CachedText _other;

    public CountTexts(int target, Func<int, int, string> format)
    {
        Target = target;
        _format = format;
        int n = Math.Clamp(target, 0, MaxMadeAhead);
        _below = new string[n];
        for (int i = 0; i < n; i++) _below[i] = format(i, target);
    }

    public int Target { get; }

    /// <summary>The text of <paramref name="a"/> and <paramref name="b"/>, made ahead when b is the target and a is below it.</summary>
    public string Get(int a, int b) =>
        b == Target && (uint)a < (uint)_below.Length ? _below[a] : _other.Get(a, b, _format);
}
