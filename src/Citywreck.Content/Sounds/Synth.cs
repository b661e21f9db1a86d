using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// Makes the game's sounds from code: short effects and a menu tune, as mono PCM clips.
/// The same call always gives the same samples (the noise comes from fixed seeds).
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static readonly string[] Names = { "thud", "crash", "crunch", "explosion", "footstep", "swing", "roar", "click", "horn", "menu music" };

    public static AudioClip Make(string name) => name switch
    {
        "thud" => Thud(),
        "crash" => Crash(),
        "crunch" => Crunch(),
        "explosion" => Explosion(),
        "footstep" => Footstep(),
        "swing" => Swing(),
        "roar" => Roar(),
        "click" => Click(),
        "horn" => Horn(),
        "menu music" => MenuMusic(),
        _ => throw new ArgumentException($"No sound called '{name}'", nameof(name)),
    };

    /// <summary>A car horn: two buzzy notes a third apart, held for a moment, loud enough to turn round for.</summary>
    public static AudioClip Horn() => Render("horn", 0.55f, 101, (t, _, s) =>
    {
        float a = MathF.Sin(MathF.Tau * 392f * t), b = MathF.Sin(MathF.Tau * 494f * t);
        float buzz = MathF.Tanh(2.5f * (a + b));
        float envelope = MathF.Min(1f, t * 60f) * MathF.Min(1f, (0.55f - t) * 30f);
        return buzz * 0.55f * envelope;
    });

    /// <summary>A heavy body hitting the ground: a falling low tone with a little grit.</summary>
    public static AudioClip Thud() => Render("thud", 0.35f, 11, (t, noise, s) =>
    {
        var pitch = 55f + 70f * MathF.Exp(-t * 25f);
        s.Phase += pitch / SampleRate;
        var tone = MathF.Sin(MathF.Tau * s.Phase);
        return (tone * 0.9f + s.Low(noise, 0.08f) * 0.5f) * MathF.Exp(-t * 11f);
    });

    /// <summary>Glass and metal giving way: bright noise with ringing partials.</summary>
    public static AudioClip Crash() => Render("crash", 0.9f, 23, (t, noise, s) =>
    {
        var ring = MathF.Sin(MathF.Tau * 1870f * t) * 0.25f + MathF.Sin(MathF.Tau * 2730f * t + 1f) * 0.2f;
        var hiss = noise - s.Low(noise, 0.3f); // keep the high part
        return (hiss * 0.9f + ring * MathF.Exp(-t * 6f)) * MathF.Exp(-t * 4.5f);
    });

    /// <summary>Something crumpling: a burst of short gritty clicks.</summary>
    public static AudioClip Crunch() => Render("crunch", 0.45f, 37, (t, noise, s) =>
    {
        var grain = MathF.Sin(MathF.Tau * 33f * t) > 0.2f ? 1f : 0.25f;
        return s.Low(noise, 0.35f) * grain * MathF.Exp(-t * 7f) * 1.4f;
    });

    /// <summary>A boom: dark noise with a low rumble, slowly dying.</summary>
    public static AudioClip Explosion() => Render("explosion", 1.6f, 41, (t, noise, s) =>
    {
        var attack = MathF.Min(1f, t * 200f);
        var body = s.Low(noise, 0.05f + 0.1f * MathF.Exp(-t * 4f)) * 3f;
        var rumble = MathF.Sin(MathF.Tau * (38f + 20f * MathF.Exp(-t * 3f)) * t) * 0.5f;
        return (body + rumble) * attack * MathF.Exp(-t * 2.6f);
    });

    /// <summary>A big paw landing: a short, soft low thump.</summary>
    public static AudioClip Footstep() => Render("footstep", 0.18f, 53, (t, noise, s) =>
    {
        var tone = MathF.Sin(MathF.Tau * (80f + 60f * MathF.Exp(-t * 40f)) * t);
        return (tone * 0.7f + s.Low(noise, 0.15f) * 0.4f) * MathF.Exp(-t * 28f);
    });

    /// <summary>A claw through the air: filtered noise that swells and fades.</summary>
    public static AudioClip Swing() => Render("swing", 0.32f, 67, (t, noise, s) =>
    {
        var x = t / 0.32f;
        var swell = MathF.Sin(MathF.PI * x);
        return s.Low(noise, 0.05f + 0.25f * swell) * swell * swell * 1.8f;
    });

    /// <summary>The beast's roar: a rough low sawtooth with vibrato and breath, rising then falling.</summary>
    public static AudioClip Roar() => Render("roar", 1.4f, 79, (t, noise, s) =>
    {
        var x = t / 1.4f;
        var pitch = 90f + 50f * MathF.Sin(MathF.PI * x) + 6f * MathF.Sin(MathF.Tau * 7f * t);
        s.Phase += pitch / SampleRate;
        var saw = 2f * (s.Phase - MathF.Floor(s.Phase)) - 1f;
        var envelope = MathF.Min(1f, t * 8f) * MathF.Min(1f, (1.4f - t) * 4f);
        return (s.Low(saw, 0.25f) * 0.9f + s.Low(noise, 0.2f) * 0.35f) * envelope;
    });

    /// <summary>An interface click: a very short bright blip.</summary>
    public static AudioClip Click() => Render("click", 0.05f, 97, (t, _, _) =>
        MathF.Sin(MathF.Tau * 1400f * t) * MathF.Exp(-t * 90f) * 0.6f);

    /// <summary>
    /// The menu tune: two bars of a square-wave melody over a triangle bass, 120 beats a minute;
    /// exactly 4 seconds long so it loops without a seam.
    /// </summary>
    public static AudioClip MenuMusic()
    {
        const float beat = 0.5f;
        // Pentatonic melody in eighth notes (semitones above A3; -1 = rest) and the bass, one note a beat.
        int[] melody = { 7, 10, 12, 14, 12, 10, 7, -1, 5, 7, 10, 12, 10, 7, 5, -1 };
        int[] bass = { 0, 0, -2, -2, -5, -5, -4, -4 };
        int n = (int)(SampleRate * beat * bass.Length);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var eighth = (int)(t / (beat / 2));
            var inEighth = t - eighth * beat / 2;
            float v = 0f;
            var m = melody[eighth % melody.Length];
            if (m >= 0)
            {
                var f = 220f * MathF.Pow(2f, m / 12f);
                var square = MathF.Sin(MathF.Tau * f * t) >= 0 ? 1f : -1f;
                v += square * 0.16f * MathF.Exp(-inEighth * 6f) * MathF.Min(1f, (beat / 2 - inEighth) * 200f);
            }
            var beatIndex = (int)(t / beat);
            var inBeat = t - beatIndex * beat;
            var bf = 110f * MathF.Pow(2f, bass[beatIndex % bass.Length] / 12f);
            var phase = bf * t;
            var triangle = 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;
            v += triangle * 0.3f * MathF.Min(1f, inBeat * 100f) * MathF.Min(1f, (beat - inBeat) * 100f);
            samples[i] = v;
        }
        return new AudioClip("menu music", samples, SampleRate);
    }

    // ------------------------------------------------------------ helpers

    private sealed class Voice
    {
        public float Phase;
        private float _low;
        /// <summary>A one-pole low-pass: smaller k keeps less of the high end.</summary>
        public float Low(float x, float k) => _low += (x - _low) * Math.Clamp(k, 0f, 1f);
    }

    private static AudioClip Render(string name, float seconds, uint seed, Func<float, float, Voice, float> sample)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var voice = new Voice();
        uint state = seed * 2654435761u | 1u;
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            var noise = state / (float)uint.MaxValue * 2f - 1f;
            var v = sample(i / (float)SampleRate, noise, voice);
            samples[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // Effects peak at 0.9 so they are equally loud and never clip.
        if (peak > 0f) for (int i = 0; i < n; i++) samples[i] *= 0.9f / peak;
        return new AudioClip(name, samples, SampleRate);
    }
}
