namespace Citywreck.Engine;

/// <summary>
/// A text made from two numbers (a counter and its target, minutes and seconds), formatted again only
/// when one of them changes, so a readout updated every frame makes no garbage.
/// </summary>
public struct CachedText
{
    private int _a, _b;
    private string? _text;
    private Func<int, int, string>? _format;

    public string Get(int a, int b, Func<int, int, string> format)
    {
        if (_text == null || a != _a || b != _b || !ReferenceEquals(format, _format))
        {
            _a = a;
            _b = b;
            _format = format;
            _text = format(a, b);
        }
        return _text;
    }
}
