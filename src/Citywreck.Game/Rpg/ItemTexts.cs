using System.Globalization;
using System.Runtime.CompilerServices;

namespace Citywreck.Game;

/// <summary>
/// Texts the item windows draw every frame, made once: numbers, money lines and tooltips, so an open
/// window allocates nothing from frame to frame.
/// </summary>
internal static class ItemTexts
{
    private static readonly ConditionalWeakTable<object, Cached> Tooltips = new();

    private sealed record Cached(string Name, string Description, string Text);

    /// <summary>Decimal text of a number; small ones are kept.</summary>
    public static string Number(int n) => NumberTexts.Of(n);


    public static string Tooltip(Usable r) => Tooltip(r, r.itemName, r.description);

    public static string Tooltip(Equip r) => Tooltip(r, r.itemName, r.description);

    /// <summary>Name, a blank line and the first description line.</summary>
    private static string Tooltip(object record, string name, string description)
    {
        if (Tooltips.TryGetValue(record, out var c) && ReferenceEquals(c.Name, name) && ReferenceEquals(c.Description, description))
            return c.Text;
        c = new Cached(name, description, name + "\n\n" + description);
        Tooltips.AddOrUpdate(record, c);
        return c.Text;
    }
}

/// <summary>A prefix and a number, formatted again only when the number changes.</summary>
internal sealed class NumberText
{
    private readonly string _prefix;
    private readonly string _suffix;
    private int _value = int.MinValue;
    private string _text = "";

    public NumberText(string prefix, string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
    }

    public string Of(int value)
    {
        if (value == _value && _text.Length > 0) return _text;
        _value = value;
        _text = _prefix + value.ToString(CultureInfo.InvariantCulture) + _suffix;
        return _text;
    }
}
