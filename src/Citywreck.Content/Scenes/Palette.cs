/*
 * Keeps the interface colours in one place as static read-only values, parsed from hex strings
 * when the type is initialised. Changing a value here recolours every widget built from it.
 */
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>The few colours every menu, panel and readout uses.</summary>
internal static class Palette
{
    public static readonly Color Backdrop = Color.FromHex("#0d1118cc");
    public static readonly Color Panel = Color.FromHex("#1f2a38f2");
    public static readonly Color PanelEdge = Color.FromHex("#ff8a3d");
    public static readonly Color Button = Color.FromHex("#2f3e52");
    public static readonly Color ButtonPrimary = Color.FromHex("#e0702a");
    public static readonly Color Text = Color.FromHex("#f4efe6");
    public static readonly Color Muted = Color.FromHex("#9fb0c3");
    /// <summary>
    /// Holds the same value as PanelEdge but as a separate field, so recolouring one leaves the
    /// other unchanged.
    /// </summary>
    public static readonly Color Accent = Color.FromHex("#ff8a3d");
    public static readonly Color Good = Color.FromHex("#6ccf6a");
    public static readonly Color Bad = Color.FromHex("#e5554f");
    public static readonly Color Hud = Color.FromHex("#141a24b3");
    public static readonly Color LockGold = Color.FromHex("#e8b44a");
    public static readonly Color Ground = Color.FromHex("#5d6b5a");
}
