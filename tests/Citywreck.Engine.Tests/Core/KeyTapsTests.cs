using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class KeyTapsTests
{
    // Per frame: 'h' held at the poll, 'p' a queued press, 'b' both, '.' nothing. Expected: '1' reported down, '0' up.
    [Theory]
    [InlineData("p..", "100")] // tapped between two polls
    [InlineData("bhh.", "1110")] // an ordinary hold
    [InlineData("p.p..", "10100")] // two taps a frame apart
    [InlineData("pp..", "1010")] // taps in back-to-back frames: the second waits one frame for its own edge
    [InlineData("hhp..", "11010")] // let go and tapped again within a frame
    [InlineData("hhbh.", "11010")] // let go and pressed again within a frame while still held
    public void Each_press_is_down_for_at_least_one_frame_with_its_own_edge(string frames, string expected)
    {
        var taps = new KeyTaps();
        var got = new System.Text.StringBuilder();
        foreach (var f in frames)
        {
            if (f is 'h' or 'b') taps.Held("e");
            if (f is 'p' or 'b') taps.Pressed("e");
            taps.EndFrame();
            got.Append(taps.IsDown("e") ? '1' : '0');
        }
        Assert.Equal(expected, got.ToString());
    }

    /// <summary>A device that only ever sees a queued press, never the key down at a poll.</summary>
    private sealed class TappingDevice : IInputSource
    {
        private readonly KeyTaps _taps = new();
        public bool TapNext;
        public void Apply(InputState input, World world)
        {
            if (TapNext) _taps.Pressed("e");
            TapNext = false;
            _taps.EndFrame();
            input.SetKey("e", _taps.IsDown("e"));
        }
    }

    private sealed class Watcher : Component
    {
        public int Downs, Held;
        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown("e")) Downs++;
            if (Input.GetKey("e")) Held++;
        }
    }

    [Fact]
    public void A_tap_between_frames_reaches_the_game_as_one_press()
    {
        var t = new TestWorld();
        var device = new TappingDevice();
        t.World.Input.AddSourceFirst(device);
        var w = t.Create("w").AddComponent<Watcher>();
        device.TapNext = true;
        t.Step(3);
        device.TapNext = true;
        t.Step();
        device.TapNext = true;
        t.Step(3);
        Assert.Equal((3, 3), (w.Downs, w.Held));
    }
}
