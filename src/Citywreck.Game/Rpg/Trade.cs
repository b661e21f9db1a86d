namespace Citywreck.Game.Rpg;

/// <summary>
/// What a shop charges and pays. Both shops and their confirmations ask here, so a price shown is
/// always the price paid. Selling halves the whole sale, not each unit: three 5-coin items fetch 7.
/// </summary>
public static class Trade
{
    /// <summary>A sale fetches the price divided by this.</summary>
    public const int SellRatio = 2;

    /// <summary>Money taken for <paramref name="quantity"/> units at <paramref name="price"/> each.</summary>
    public static int BuyCost(int price, int quantity) => Clamp((long)price * quantity);

    /// <summary>Money paid for <paramref name="quantity"/> units whose price is <paramref name="price"/> each.</summary>
    public static int SellPrice(int price, int quantity) => Clamp((long)price * quantity / SellRatio);

    /// <summary>Whether <paramref name="cash"/> pays for <paramref name="quantity"/> units at <paramref name="price"/>: exactly enough does.</summary>
    public static bool Affords(int cash, int price, int quantity) => cash >= BuyCost(price, quantity);

    // Designer prices are never negative, and a huge stack must not wrap into a negative sum.
    private static int Clamp(long money) => (int)Math.Clamp(money, 0, int.MaxValue);
}
