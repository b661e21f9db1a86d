namespace Citywreck.Engine;

/// <summary>One sound that should be heard now: which clip, how far in, how loud (master volume applied).</summary>
public readonly record struct Voice(AudioSource Source, AudioClip Clip, float Time, float Volume, bool Loop, int Id, bool OneShot);

/// <summary>
/// The sounds of a world: a master volume and the list of voices that should sound now, for the window
/// backend to play. Headless nothing is played; the sources only keep time.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private float _master = 1f;

    private AudioSystem(World world) => _world = world;

    public static AudioSystem Of(World world)
    {
        var s = world.GetSystem<AudioSystem>();
        if (s == null)
        {
            s = new AudioSystem(world);
            world.AddSystem(s);
        }
        return s;
    }

    public float MasterVolume { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }

    /// <summary>While paused every voice is held where it is (the sources still keep their own time).</summary>
    public bool Paused { get; set; }

    /// <summary>False once the backend said it has no sound device.</summary>
    public bool HasDevice { get; private set; } = true;

    /// <summary>The backend found no sound device: the game goes on silent, and says so once.</summary>
    public void ReportNoDevice(string reason = "")
    {
        if (!HasDevice) return;
        HasDevice = false;
        _world.Log.Warning("No sound device: the game runs silent" + (reason.Length > 0 ? $" ({reason})" : ""));
    }

    /// <summary>The sources that are enabled now (the sound backend walks these, not the whole world).</summary>
    internal ReadOnlyItems<AudioSource> Sources => _sourcesView ??= new(_sources);
    private ReadOnlyItems<AudioSource>? _sourcesView;

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    /// <summary>Every voice that should sound now, main clips first then one-shots, per source.</summary>
    public List<Voice> CurrentVoices()
    {
        var voices = new List<Voice>();
        foreach (var s in _sources)
        {
            if (!s.IsActiveAndEnabled) continue;
            if (s.IsPlaying && s.Clip != null)
                voices.Add(new Voice(s, s.Clip, s.PlaybackTime, s.Volume * _master, s.Loop, s.PlayId, false));
            foreach (var (clip, volume, time, id) in s.OneShots)
                voices.Add(new Voice(s, clip, time, volume * s.Volume * _master, false, id, true));
        }
        return voices;
    }
}
