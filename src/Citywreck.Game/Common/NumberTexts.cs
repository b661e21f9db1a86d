using System.Globalization;

namespace Citywreck.Game.Common;

/// <summary>
/// Decimal texts of numbers, made once each: a damage popup, a heal or a count shown every frame or every hit
/// makes no new string. Numbers past the kept range are formatted each time.
/// </summary>
internal static class NumberTexts
{
    private const int Kept = 10_000;
    // Filled as numbers come up; two threads making the same text at once store equal strings.
    private static readonly string?[] Texts = new string?[Kept];

    public static string Of(int n)
    {
        if ((uint)n < Kept) return Texts[n] ??= n.ToString(CultureInfo.InvariantCulture);
        return n.ToString(CultureInfo.InvariantCulture);
    }
}
