namespace Citywreck.Engine;

/// <summary>
/// Plays clips: one clip with play/stop/loop, and any number of one-shots over it. Playback time follows
/// scaled game time unless <see cref="IgnoreTimeScale"/>; the window backend turns voices into sound.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnWake { get; set; }
    public bool IgnoreTimeScale { get; set; }

    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Clips started with <see cref="PlayOneShot"/> that are still sounding, with their elapsed time.</summary>
    internal List<(AudioClip clip, float volume, float time, int id)> OneShots { get; } = new();
    /// <summary>Bumped on every (re)start of the main clip, so the backend can restart its voice.</summary>
    internal int PlayId { get; private set; }
    private static int _nextId;

    public int OneShotCount => OneShots.Count;

    protected internal override void OnEnabled() => AudioSystem.Of(World).Add(this);

    protected internal override void OnStart()
    {
        if (PlayOnWake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        PlaybackTime = 0f;
        IsPlaying = true;
        PlayId = Interlocked.Increment(ref _nextId);
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
        OneShots.Clear();
    }

    public void Pause() => IsPlaying = false;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        OneShots.Add((clip, Math.Clamp(volumeScale, 0f, 1f), 0f, Interlocked.Increment(ref _nextId)));
    }

    protected internal override void OnFrame()
    {
        var dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (IsPlaying && Clip != null)
        {
            PlaybackTime += dt;
            if (PlaybackTime >= Clip.Length)
            {
                if (Loop && Clip.Length > 0) PlaybackTime %= Clip.Length;
                else { IsPlaying = false; PlaybackTime = 0f; }
            }
        }
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            var (clip, vol, t, id) = OneShots[i];
            t += dt;
            if (t >= clip.Length) OneShots.RemoveAt(i);
            else OneShots[i] = (clip, vol, t, id);
        }
    }

    protected internal override void OnDisabled()
    {
        AudioSystem.Of(World).Remove(this);
        IsPlaying = false;
        OneShots.Clear();
    }
}
