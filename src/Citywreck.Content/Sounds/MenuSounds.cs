using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>The menu's two sounds, made from sine tones.</summary>
internal static class MenuSounds
{
    private const int Rate = 22050;
    private static AudioClip? _click, _music, _locked;

    /// <summary>Two low notes falling: "not yet".</summary>
    public static AudioClip Locked => _locked ??= MakeLocked();

    private static AudioClip MakeLocked()
    {
        var samples = new float[(int)(Rate * 0.28f)];
        for (int i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            float f = t < 0.12f ? 330f : 247f;
            float local = t < 0.12f ? t : t - 0.12f;
            samples[i] = MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-local * 18f) * 0.5f;
        }
        return new AudioClip("Locked", samples, Rate);
    }

    /// <summary>A short bright tick.</summary>
    public static AudioClip Click => _click ??= MakeClick();

    /// <summary>A slow minor arpeggio that loops cleanly (every note ends before the loop point).</summary>
    public static AudioClip Music => _music ??= MakeMusic();

    private static AudioClip MakeClick()
    {
        var samples = new float[(int)(Rate * 0.06f)];
        for (int i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = MathF.Sin(2 * MathF.PI * 1400f * t) * MathF.Exp(-t * 70f) * 0.6f;
        }
        return new AudioClip("Click", samples, Rate);
    }

    private static AudioClip MakeMusic()
    {
        // A minor: A, C, E, G rising and falling, half a second a note.
        float[] notes = { 220f, 261.63f, 329.63f, 392f, 329.63f, 261.63f, 220f, 196f,
                          174.61f, 220f, 261.63f, 329.63f, 261.63f, 220f, 196f, 164.81f };
        const float noteLength = 0.5f;
        var samples = new float[(int)(Rate * noteLength * notes.Length)];
        int perNote = (int)(Rate * noteLength);
        for (int n = 0; n < notes.Length; n++)
            for (int i = 0; i < perNote; i++)
            {
                var t = i / (float)Rate;
                var envelope = MathF.Min(1f, t * 40f) * MathF.Exp(-t * 3f);
                var tone = MathF.Sin(2 * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(2 * MathF.PI * notes[n] * 2f * t);
                samples[n * perNote + i] = tone * envelope * 0.18f;
            }
        return new AudioClip("MenuMusic", samples, Rate);
    }
}
