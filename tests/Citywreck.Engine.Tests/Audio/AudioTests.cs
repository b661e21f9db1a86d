/*
 * Tests sound without a sound device: sources advance their own play time as the world steps, and
 * AudioSystem lists the voices that would be heard with their final volumes. Clips are silent
 * buffers, since only length, time and volume matter here. The last test checks the bytes of an
 * encoded WAV file.
 */
using Citywreck.Testing;

namespace Citywreck.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// A rate of 1000 samples a second makes the array length the duration in milliseconds: 0.25 s
    /// is 250 zero samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Sources_keep_time_headless_and_list_their_voices_at_master_volume()
    {
        var tw = new TestWorld();
        var src = tw.Create("beast").AddComponent<AudioSource>(s => { s.Clip = Tone("music", 1f); s.Loop = true; s.Volume = 0.8f; s.PlayOnWake = true; });
        var audio = AudioSystem.Of(tw.World);
        audio.MasterVolume = 0.5f;
        tw.Step();
        src.PlayOneShot(Tone("roar", 0.25f), 0.5f);
        tw.StepSeconds(0.2f);

        var voices = audio.CurrentVoices();
        Assert.Equal(2, voices.Count);
        // Source volume times master volume: 0.8 × 0.5 = 0.4.
        Assert.Equal(("music", 0.4f, true), (voices[0].Clip.Name, voices[0].Volume, voices[0].Loop));
        // A one-shot has its own scale on top of both: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(("roar", 0.2f, true), (voices[1].Clip.Name, voices[1].Volume, voices[1].OneShot));
        Assert.InRange(voices[1].Time, 0.19f, 0.21f);

        tw.StepSeconds(1f); // the one-shot is over, the loop wrapped
        voices = audio.CurrentVoices();
        Assert.Single(voices);
        Assert.InRange(src.PlaybackTime, 0f, 1f);
        Assert.True(src.IsPlaying);

        // Deactivating the object silences a source that was still playing a loop.
        src.SceneObject.SetActive(false);
        Assert.Empty(audio.CurrentVoices());
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_a_missing_device_is_reported_once()
    {
        var tw = new TestWorld();
        var src = tw.Create("car").AddComponent<AudioSource>(s => s.Clip = Tone("crash", 0.5f));
        src.Play();
        tw.StepSeconds(0.4f);
        Assert.True(src.IsPlaying);
        tw.StepSeconds(0.2f);
        Assert.False(src.IsPlaying);

        var audio = AudioSystem.Of(tw.World);
        audio.ReportNoDevice("no sound card");
        audio.ReportNoDevice("no sound card");
        Assert.Equal(1, tw.Log.Count("No sound device"));
        Assert.False(audio.HasDevice);
    }

    [Fact]
    public void A_clip_encodes_as_a_wav_file()
    {
        var clip = new AudioClip("c", new[] { 0f, 1f, -1f }, 8000);
        var wav = Wav.Encode(clip);
        // A 44-byte header, then three samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // In this header layout the sample rate is the 32-bit number at byte 24.
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        // Samples are scaled by 32767 both ways, so -1 becomes -32767 and not the lowest 16-bit
        // value.
        Assert.Equal(new short[] { 0, 32767, -32767 }, new[] { BitConverter.ToInt16(wav, 44), BitConverter.ToInt16(wav, 46), BitConverter.ToInt16(wav, 48) });
    }
}
