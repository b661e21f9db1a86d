namespace Citywreck.Game.Combat;

/// <summary>How much of its bar a stat fills, for every display of the player's bars: nothing when the maximum is 0.</summary>
internal static class BarShare
{
    public static float Of(int value, int max) => max != 0 ? (float)value / max : 0f;

    public static float Health(StatusC s) => Of(s.health, s.totalMaxHealth);
    public static float Mana(StatusC s) => Of(s.mana, s.totalMaxMana);
    public static float Exp(StatusC s) => Of(s.exp, s.maxExp);
}
