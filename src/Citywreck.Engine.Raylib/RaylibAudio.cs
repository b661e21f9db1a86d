/*
 * Reconciles the audio system's sources with voices on the device each time Update runs. A clip's
 * samples are uploaded once and cached, and a playing source or one-shot gets an alias of that
 * sound, so the same clip can overlap itself. Update starts and adjusts voices first, then sweeps
 * out those that ended, stopped or vanished. Dispose frees the aliases before the clips, because
 * an alias shares the clip's sample data.
 */
using RL = Raylib_cs.Raylib;
using RSound = Raylib_cs.Sound;

namespace Citywreck.Engine.Raylib;

/// <summary>
/// Turns the world's sound sources into sound: each source's main clip is one voice, each one-shot
/// another. Without a sound device everything stays silent and the game runs on.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Dictionary<AudioClip, RSound> _clips = new();
    private readonly Dictionary<AudioSource, (int playId, RSound voice)> _main = new();
    private readonly Dictionary<int, RSound> _oneShots = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<int> _ended = new();

    public RaylibAudio(DebugLog log)
    {
        RL.InitAudioDevice();
        Ready = RL.IsAudioDeviceReady();
        if (!Ready) log.Info("No sound device: running silent");
    }

    public bool Ready { get; }

    public void Update(World world)
    {
        if (!Ready) return;
        var system = AudioSystem.Of(world);
        float master = system.MasterVolume;
        var sources = system.Sources;
        _seen.Clear();
        foreach (var s in sources)
        {
            UpdateMain(s, master);
            foreach (var (clip, volume, _, id) in s.OneShots)
            {
                _seen.Add(id);
                // A one-shot keeps the volume it started with: later changes to the source or
                // master volume do not reach it.
                if (_oneShots.ContainsKey(id)) continue;
                var voice = RL.LoadSoundAlias(SoundFor(clip));
                RL.SetSoundVolume(voice, volume * s.Volume * master);
                RL.PlaySound(voice);
                _oneShots[id] = voice;
            }
        }
        // Ended one-shots are gathered first (a dictionary cannot lose entries while it is walked), into a kept list.
        _ended.Clear();
        foreach (var (id, voice) in _oneShots)
            if (!_seen.Contains(id) || !RL.IsSoundPlaying(voice)) _ended.Add(id);
        foreach (var id in _ended)
        {
            var voice = _oneShots[id];
            RL.StopSound(voice);
            RL.UnloadSoundAlias(voice);
            _oneShots.Remove(id);
        }
        _gone.Clear();
        // Walks the kept voices, not the system's sources, so a source that has left that list
        // still gets its voice freed.
        foreach (var s in _main.Keys) if (!s.IsAlive || !s.IsActiveAndEnabled || !s.IsPlaying) _gone.Add(s);
        foreach (var s in _gone) StopMain(s);
    }

    private void UpdateMain(AudioSource s, float master)
    {
        if (!s.IsPlaying || s.Clip == null) return;
        // A changed PlayId means the source was started again, so the old voice is dropped and the
        // clip starts from its beginning.
        if (_main.TryGetValue(s, out var v) && v.playId != s.PlayId) { StopMain(s); v = default; }
        if (!_main.ContainsKey(s))
        {
            var voice = RL.LoadSoundAlias(SoundFor(s.Clip));
            RL.PlaySound(voice);
            _main[s] = v = (s.PlayId, voice);
        }
        RL.SetSoundVolume(v.voice, s.Volume * master);
        // Looping is a replay from here once the voice has run out, so it depends on Update being
        // called regularly.
        if (s.Loop && !RL.IsSoundPlaying(v.voice)) RL.PlaySound(v.voice);
    }

    private void StopMain(AudioSource s)
    {
        if (!_main.Remove(s, out var v)) return;
        RL.StopSound(v.voice);
        RL.UnloadSoundAlias(v.voice);
    }

    private RSound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        // An empty clip becomes one silent frame, so the buffer never has zero length.
        int frames = Math.Max(1, clip.Samples.Length);
        // Raylib's own allocator is needed because UnloadWave below frees this buffer; the sound
        // has its own copy by then.
        var data = (float*)RL.MemAlloc((uint)(frames * sizeof(float)));
        for (int i = 0; i < clip.Samples.Length; i++) data[i] = Math.Clamp(clip.Samples[i], -1f, 1f);
        if (clip.Samples.Length == 0) data[0] = 0f;
        var wave = new Raylib_cs.Wave
        {
            SampleCount = (uint)frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = 1,
            Data = data,
        };
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!Ready) return;
        // StopMain removes entries from _main, hence the copy of the keys.
        foreach (var s in _main.Keys.ToArray()) StopMain(s);
        foreach (var v in _oneShots.Values) { RL.StopSound(v); RL.UnloadSoundAlias(v); }
        _oneShots.Clear();
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
