/*
 * Synthesises three combat clips from formulas, each rendered on first access and then kept in a
 * static field, so later reads share one object. Each property passes Render a function of time
 * and noise; Render samples it, levels the result and wraps it in a clip.
 */
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>The beast's fighting voices, made like the other effects: a few oscillators and noise.</summary>
public static class CombatSounds
{
    private const int Rate = Synth.SampleRate;

    private static AudioClip? _hurt, _snap, _slam;

    /// <summary>A short yelp that falls in pitch.</summary>
    public static AudioClip Hurt => _hurt ??= Render("hurt", 0.4f, 3, (t, noise) =>
    {
        float pitch = 520f - 700f * t;
        float env = MathF.Exp(-7f * t) * MathF.Min(1f, t * 120f);
        // Integral of the falling pitch, which drops from 520 Hz to 240 Hz at 0.4 s; multiplying
        // pitch by t instead would make it fall twice as fast.
        float phase = MathF.Tau * (520f * t - 350f * t * t);
        return env * (0.7f * MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase) + 0.25f * noise) * (pitch > 0 ? 1f : 0.5f);
    });

    /// <summary>Jaws snapping shut: a click and a low growl.</summary>
    public static AudioClip Snap => _snap ??= Render("snap", 0.35f, 5, (t, noise) =>
    {
        float click = t < 0.02f ? noise * (1f - t / 0.02f) : 0f;
        float growl = MathF.Exp(-9f * t) * MathF.Sin(MathF.Tau * 95f * t) * (0.6f + 0.4f * noise);
        return click + growl;
    });

    /// <summary>A heavy blow landing.</summary>
    public static AudioClip Slam => _slam ??= Render("slam", 0.7f, 9, (t, noise) =>
        MathF.Exp(-6f * t) * (0.8f * MathF.Sin(MathF.Tau * (70f - 30f * t) * t) + 0.5f * noise * MathF.Exp(-20f * t)));

    private static AudioClip Render(string name, float seconds, uint seed, Func<float, float, float> sample)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        // The low bit is forced on because xorshift would stay at zero forever.
        uint state = seed * 2654435761u | 1u;
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2f - 1f;
            samples[i] = sample(i / (float)Rate, noise);
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }
        // Scaling waits for the whole clip's peak, so a formula's overall gain doesn't affect
        // loudness; silence skips the division by zero.
        if (peak > 0f) for (int i = 0; i < n; i++) samples[i] *= 0.9f / peak;
        return new AudioClip(name, samples, Rate);
    }
}
