/*
 * Renders each named sound twice and compares the samples, so a generator that drew on unseeded
 * randomness or the clock would fail, as would one that clips or is nearly silent.
 */
using Citywreck.Content;

namespace Citywreck.Game.Tests.Content;

public class SynthTests
{
    [Fact]
    public void The_synthesiser_makes_every_sound_the_same_way_each_time_and_none_is_silent()
    {
        foreach (var name in Synth.Names)
        {
            var a = Synth.Make(name);
            var b = Synth.Make(name);
            Assert.Equal(a.Samples, b.Samples);
            Assert.InRange(a.Length, 0.04f, 6f);
            Assert.All(a.Samples, v => Assert.InRange(v, -1f, 1f));
            // Root mean square averages over the whole sound, so one loud sample cannot hide
            // silence.
            var rms = MathF.Sqrt(a.Samples.Average(v => v * v));
            Assert.True(rms > 0.02f, $"{name} is nearly silent");
        }
        Assert.NotEqual(Synth.Thud().Samples.Take(500), Synth.Footstep().Samples.Take(500));
        Assert.Equal(4f, Synth.MenuMusic().Length, 3); // whole bars, so the loop has no seam
    }
}
