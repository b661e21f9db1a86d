using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// How the beast turns by hand and how the view comes back behind it. The turn is a steady rate that
/// eases in over a moment and stops the moment the key is let go, so a tap and a hold turn by amounts a
/// player can judge; the view swings back onto the beast's heading within a fixed time.
/// </summary>
public static class Steering
{
    /// <summary>Degrees a second at a full hold, the same in every scene.</summary>
    public const float TurnRate = 120f;
    /// <summary>Seconds from rest to the full turn rate.</summary>
    public const float EaseIn = 0.15f;
    /// <summary>Seconds within which the view is back on the heading after something else turned the beast.</summary>
    public const float SettleTime = 0.35f;

    /// <summary>True when the player chose to step sideways with the side keys and steer with the mouse.</summary>
    public static bool Sidestep(DesktopOptions? options) => options?.Current.sidestep ?? false;

    /// <summary>
    /// The turn level (−1..1) after a frame: it climbs towards the held value over <paramref name="easeIn"/>
    /// seconds and drops at once on release or reversal, so nothing keeps turning after the key is up.
    /// </summary>
    public static float EaseTurn(float level, float held, float dt, float easeIn = EaseIn)
    {
        if (held == 0f || MathF.Sign(held) != MathF.Sign(level) && level != 0f) level = 0f;
        if (MathF.Abs(level) >= MathF.Abs(held)) return held;
        float step = easeIn > 0f ? dt / easeIn : 1f;
        return held > 0f ? MathF.Min(level + step, held) : MathF.Max(level - step, held);
    }

    /// <summary>
    /// A heading moved towards <paramref name="to"/> (degrees, either way round): most of the gap closes
    /// at once and the last degrees at a floor speed, so any gap is closed within <see cref="SettleTime"/>.
    /// </summary>
    public static float Settle(float from, float to, float dt)
    {
        float gap = Angles.Wrap180(to - from);
        float size = MathF.Abs(gap);
        if (size < 1e-3f) return from + gap;
        // Exponential for the bulk (e^-15·0.25 leaves 2.5 % of a half turn) and a floor of 60 degrees a second.
        float step = MathF.Max(size * (1f - MathF.Exp(-15f * dt)), 60f * dt);
        return step >= size ? from + gap : from + MathF.Sign(gap) * step;
    }
}
