using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class ReplayTests
{
    /// <summary>Writes down, every frame, what the game could read of its input.</summary>
    private sealed class Trace : Component
    {
        public readonly List<string> Lines = new();
        protected internal override void OnFrame()
        {
            var i = World.Input;
            Lines.Add($"{Time.FrameCount} {Time.UnscaledDeltaTime:R} {Time.Time:R} h={i.GetAxis("Horizontal"):R} v={i.GetAxisRaw("Vertical"):R} " +
                      $"mx={i.GetAxis("Mouse X"):R} wh={i.GetAxis("Mouse ScrollWheel"):R} e={i.GetKeyDown("e")}{i.GetKey("e")}{i.GetKeyUp("e")} " +
                      $"m0={i.GetMouseButtonDown(0)} p={i.PointerPosition} t='{i.TypedText}' scr={World.Screen.Width}x{World.Screen.Height} focus={World.Screen.Focused}");
        }
    }

    private sealed class Mover : IInputSource
    {
        private int _frame;
        public void Apply(InputState input, World world)
        {
            _frame++;
            input.SetKey("d", _frame % 40 < 15);
            input.SetKey("e", _frame % 7 == 0);
            input.SetAnalog("gamepad left y", _frame % 50 < 20 ? 0.37f : 0f);
            if (_frame % 3 == 0) input.SetPointer(new Vector2(100 + _frame, 200 - _frame % 11));
            if (_frame % 5 == 0) input.AddPointerDelta(new Vector2(3, -2));
            if (_frame % 13 == 0) input.AddWheel(1);
            if (_frame % 17 == 0) input.AddTypedText("a b%|=");
            input.SetKey("mouse 0", _frame % 23 == 0);
            if (_frame == 60) { world.Screen.Width = 1600; world.Screen.Height = 900; }
            world.Screen.Focused = _frame < 100 || _frame > 130;
        }
    }

    [Fact]
    public void A_recorded_session_with_uneven_frames_replays_to_the_same_input_every_frame()
    {
        var original = new TestWorld(seed: 5);
        original.Settings.SetInt("Rampage", 3);
        original.Settings.SetFloat("volume", 0.3f);
        original.Settings.SetString("TempName", "Rex the 2nd");
        original.World.Input.AddSource(new Mover());
        DesktopOptions.Of(original.World).Current.mouseSensitivity = 2.5f;
        var file = new StringWriter();
        var recorder = new InputRecorder(original.World, file, "Yard", 5);
        original.Host.AfterInput = recorder.Capture;
        var trace = original.Create("trace").AddComponent<Trace>();
        var lengths = new[] { 0.016f, 0.033f, 0.0071f, 0.25f, 0.0166667f };
        for (int i = 0; i < 200; i++) original.Host.Step(lengths[i % lengths.Length]);
        recorder.Dispose();

        var replay = Replay.Read(new StringReader(file.ToString()));
        Assert.Equal("Yard", replay.Scene);
        Assert.Equal(5, replay.Seed);
        Assert.Equal(200, replay.Frames.Count);
        var again = new TestWorld(seed: replay.Seed);
        DesktopOptions.Use(again.World, replay.Options());
        Assert.Equal(2.5f, DesktopOptions.Of(again.World).Current.mouseSensitivity);
        replay.ApplySettings(again.Settings);
        Assert.Equal(original.Settings.Snapshot(), again.Settings.Snapshot());
        var playback = new ReplayInput(replay);
        again.World.Input.AddSource(playback);
        var trace2 = again.Create("trace").AddComponent<Trace>();
        while (playback.HasMore) again.Host.Step(playback.NextFrameSeconds);

        Assert.Equal(trace.Lines, trace2.Lines);
    }

    [Theory]
    [InlineData("not a replay\n", "not a replay file")]
    [InlineData("citywreck-replay 1\nscene Yard\nf zz\n", "line 3")]
    [InlineData("citywreck-replay 1\nscene Yard\nbogus 1\n", "line 3")]
    [InlineData("citywreck-replay 1\nf 3c888889\n", "no scene")]
    public void A_damaged_replay_is_refused_with_a_reason(string text, string said)
    {
        var ex = Assert.Throws<FormatException>(() => Replay.Read(new StringReader(text)));
        Assert.Contains(said, ex.Message);
    }
}
