/*
 * Checks that a play session can be recorded as text and played back with the same input on every
 * frame, and that damaged recordings are refused with a useful message. A recorder hooked to the
 * host's AfterInput writes a header, one line for each frame and a closing count. Replay.Read
 * parses that text, and ReplayInput feeds it to a second world as an input source. The damage
 * tests edit a good recording and expect a FormatException, while the disk test makes the writer
 * fail in mid-session.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class ReplayTests
{
    /// <summary>Writes down, every frame, what the game could read of its input.</summary>
    private sealed class Trace : Component
    {
        /// <summary>
        /// One line of text for each frame, so two sessions can be compared as lists and a mismatch
        /// names the first frame that differs.
        /// </summary>
        public readonly List<string> Lines = new();
        protected internal override void OnFrame()
        {
            var i = World.Input;
            // The R format writes floats so that they read back exactly. A difference in the last
            // bit of a time or an axis therefore shows up and is not rounded away.
            Lines.Add($"{Time.FrameCount} {Time.UnscaledDeltaTime:R} {Time.Time:R} h={i.GetAxis("Horizontal"):R} v={i.GetAxisRaw("Vertical"):R} " +
                      $"mx={i.GetAxis("Mouse X"):R} wh={i.GetAxis("Mouse ScrollWheel"):R} e={i.GetKeyDown("e")}{i.GetKey("e")}{i.GetKeyUp("e")} " +
                      $"m0={i.GetMouseButtonDown(0)} p={i.PointerPosition} t='{i.TypedText}' scr={World.Screen.Width}x{World.Screen.Height} focus={World.Screen.Focused}");
        }
    }

    /// <summary>
    /// Stands in for a busy player. Its patterns depend on its own frame count alone, and their
    /// differing periods make keys, axes, pointer, wheel and text fall together in many
    /// combinations.
    /// </summary>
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
            // Spaces and equals signs separate the fields of a frame line and a percent sign
            // starts an escape, so this text comes back whole only if the recorder escapes it.
            if (_frame % 17 == 0) input.AddTypedText("a b%|=");
            input.SetKey("mouse 0", _frame % 23 == 0);
            // Screen size and focus are part of what the game can read, so they must be replayed
            // too. Focus is away from frame 100 to frame 130 inclusive.
            if (_frame == 60) { world.Screen.Width = 1600; world.Screen.Height = 900; }
            world.Screen.Focused = _frame < 100 || _frame > 130;
        }
    }

    [Fact]
    public void A_recorded_session_with_uneven_frames_replays_to_the_same_input_every_frame()
    {
        var original = new TestWorld(seed: 5);
        // One setting of each type. They and the sensitivity are set before the recorder is made,
        // because the second world has to get them from the file.
        original.Settings.SetInt("Rampage", 3);
        original.Settings.SetFloat("volume", 0.3f);
        original.Settings.SetString("TempName", "Rex the 2nd");
        original.World.Input.AddSource(new Mover());
        DesktopOptions.Of(original.World).Current.mouseSensitivity = 2.5f;
        var file = new StringWriter();
        var recorder = new InputRecorder(original.World, file, "Yard", 5);
        // Capturing after the sources have been applied records the same state the components are
        // about to read in that frame.
        original.Host.AfterInput = recorder.Capture;
        var trace = original.Create("trace").AddComponent<Trace>();
        // Uneven lengths, one of them a quarter of a second, prove that each frame's own duration
        // is stored. The 200 steps use each length 40 times.
        var lengths = new[] { 0.016f, 0.033f, 0.0071f, 0.25f, 0.0166667f };
        for (int i = 0; i < 200; i++) original.Host.Step(lengths[i % lengths.Length]);
        recorder.Dispose();

        var replay = Replay.Read(new StringReader(file.ToString()));
        Assert.Equal("Yard", replay.Scene);
        Assert.Equal(5, replay.Seed);
        Assert.Equal(200, replay.Frames.Count);
        var again = new TestWorld(seed: replay.Seed);
        // The second world takes its seed, options and settings from the replay before its first
        // step. Without the options, pointer movement would be scaled by another sensitivity and
        // the traces would part.
        DesktopOptions.Use(again.World, replay.Options());
        Assert.Equal(2.5f, DesktopOptions.Of(again.World).Current.mouseSensitivity);
        replay.ApplySettings(again.Settings);
        Assert.Equal(original.Settings.Snapshot(), again.Settings.Snapshot());
        // Mover is not added here, so whatever the second trace sees comes from the recording. The
        // loop steps with the recorded frame lengths until playback runs out.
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

    /// <summary>A short real recording, finished, as the text of its file.</summary>
    private static string Recorded(int frames = 30)
    {
        var tw = new TestWorld(seed: 3);
        tw.Settings.SetInt("Rampage", 2);
        tw.Settings.SetFloat("volume", 0.5f);
        tw.World.Input.AddSource(new Mover());
        var file = new StringWriter();
        // The text is read only after this block has disposed the recorder, so it ends with the
        // line that counts the frames.
        using (var recorder = new InputRecorder(tw.World, file, "Yard", 3))
        {
            tw.Host.AfterInput = recorder.Capture;
            for (int i = 0; i < frames; i++) tw.Host.Step(1f / 60f);
        }
        return file.ToString();
    }

    /// <summary>
    /// Changes each line that begins with the given text and leaves the others alone. Given a whole
    /// frame line, it changes that line and also any later line that begins with the same text.
    /// </summary>
    private static string ReplaceLine(string text, string startsWith, Func<string, string> change) =>
        string.Join('\n', text.Split('\n').Select(l => l.StartsWith(startsWith, StringComparison.Ordinal) ? change(l) : l));

    /// <summary>
    /// The first value picks an arm of the switch below, and the second must appear in the error. A
    /// label with no arm throws ArgumentException, so a mistyped case cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("cut inside a frame", "ends inside this line")]
    [InlineData("cut inside the options line", "ends inside this line")]
    [InlineData("cut after a whole frame", "cut after 29 frames")]
    [InlineData("end count wrong", "counts 31 frames")]
    [InlineData("more after the end", "more after the end")]
    [InlineData("options not escaped json", "options cannot be read")]
    [InlineData("options cut json", "options cannot be read")]
    [InlineData("float setting NaN", "not a finite number")]
    [InlineData("float setting infinite", "not a finite number")]
    [InlineData("frame length NaN", "a frame of")]
    [InlineData("frame length negative", "a frame of")]
    [InlineData("axis NaN", "not a finite number")]
    [InlineData("axis without value", "not an axis and its value")]
    [InlineData("pointer infinite", "not a finite number")]
    [InlineData("screen zero", "a screen of")]
    [InlineData("a line of a megabyte", "longer than")]
    public void A_cut_or_damaged_recording_is_refused_naming_what_is_wrong(string damage, string said)
    {
        var good = Recorded();
        var frameLine = good.Split('\n').First(l => l.StartsWith("f ", StringComparison.Ordinal));
        // Frame lengths and float values are stored as the eight hex digits of their bits, so NaN
        // (7fc00000), infinity (7f800000) and -1 (bf800000) can be written in directly. l[10..]
        // drops "f " and those eight digits and keeps the rest of the frame line. The first cut
        // keeps a newline, "f " and two digits of the last frame, while the third stops right
        // after the newline and leaves 29 whole frames.
        string text = damage switch
        {
            "cut inside a frame" => good[..(good.LastIndexOf("\nf ", StringComparison.Ordinal) + 5)],
            "cut inside the options line" => good[..(good.IndexOf("options ", StringComparison.Ordinal) + 40)],
            "cut after a whole frame" => good[..(good.LastIndexOf("\nf ", StringComparison.Ordinal) + 1)],
            "end count wrong" => good.Replace("end 30", "end 31"),
            "more after the end" => good + frameLine + "\n",
            "options not escaped json" => ReplaceLine(good, "options ", _ => "options %ZZ"),
            "options cut json" => ReplaceLine(good, "options ", l => l[..(l.Length / 2)]),
            "float setting NaN" => ReplaceLine(good, "set f ", l => l[..l.LastIndexOf(' ')] + " 7fc00000"),
            "float setting infinite" => ReplaceLine(good, "set f ", l => l[..l.LastIndexOf(' ')] + " 7f800000"),
            "frame length NaN" => ReplaceLine(good, frameLine, l => "f ffc00000" + l[10..]),
            "frame length negative" => ReplaceLine(good, frameLine, l => "f bf800000" + l[10..]),
            "axis NaN" => ReplaceLine(good, frameLine, l => l + " a=Horizontal:7fc00000"),
            "axis without value" => ReplaceLine(good, frameLine, l => l + " a=Horizontal"),
            "pointer infinite" => ReplaceLine(good, frameLine, l => l + " p=7f800000,0"),
            "screen zero" => ReplaceLine(good, frameLine, l => l + " s=0,720"),
            "a line of a megabyte" => ReplaceLine(good, frameLine, l => l + " t=" + new string('x', 1 << 20)),
            _ => throw new ArgumentException(damage),
        };
        // Guards the test itself: an edit that matched nothing would leave the text unchanged. The
        // next line shows that the undamaged recording is readable, so the refusal comes from the
        // damage.
        Assert.NotEqual(good, text);
        Assert.NotNull(Replay.Read(new StringReader(good)));
        var ex = Assert.Throws<FormatException>(() => Replay.Read(new StringReader(text)));
        Assert.Contains(said, ex.Message);
        // The reason has to fit on one line, even when the bad input is long or broken across
        // lines.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void A_killed_session_can_still_be_taken_apart_frame_by_frame_when_asked()
    {
        var good = Recorded();
        var killed = good[..(good.LastIndexOf("\nf ", StringComparison.Ordinal) + 5)]; // no end line, half a frame
        Assert.Throws<FormatException>(() => Replay.Read(new StringReader(killed)));
        // With allowCut the missing end line is accepted and the half-written frame is dropped, so
        // 29 of the 30 frames remain. The default refuses the same text, as shown just above.
        var whole = Replay.Read(new StringReader(killed), allowCut: true);
        Assert.Equal(29, whole.Frames.Count);
    }

    /// <summary>A file that takes so many characters and then fails as a full disk does.</summary>
    private sealed class FillingWriter : TextWriter
    {
        /// <summary>
        /// Number of characters accepted before writes begin to fail.
        /// </summary>
        private readonly int _room;
        public readonly System.Text.StringBuilder Landed = new();
        public FillingWriter(int room) => _room = room;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The base class passes its other Write overloads down to this one, so a long string lands
        /// character by character and can be cut anywhere, as on a real disk.
        /// </summary>
        public override void Write(char value)
        {
            if (Landed.Length >= _room) throw new IOException("No space left on device");
            Landed.Append(value);
        }
    }

    [Fact]
    public void Recording_onto_a_full_disk_stops_tells_the_player_and_the_game_goes_on_and_the_cut_file_is_refused()
    {
        var tw = new TestWorld(seed: 3);
        tw.World.Input.AddSource(new Mover());
        // Room for 2000 characters holds the header and some frames but not all 300. The Frames
        // check below relies on this, so a much longer header would need more room.
        var file = new FillingWriter(room: 2000);
        var recorder = new InputRecorder(tw.World, file, "Yard", 3);
        tw.Host.AfterInput = recorder.Capture;
        int before = tw.Time.FrameCount;
        for (int i = 0; i < 300; i++) tw.Host.Step(1f / 60f);
        // Disposing after the failure must not throw either, although there is no room left for an
        // end line.
        recorder.Dispose();

        Assert.NotNull(recorder.Failure);
        Assert.Contains("Recording stopped", Notices.Of(tw.World).Showing);
        // All 300 steps ran, so the failed write neither escaped from Step nor stopped the game's
        // clock.
        Assert.Equal(before + 300, tw.Time.FrameCount);
        Assert.InRange(recorder.Frames, 1, 299);
        // What did land has no end line, so the reader treats it as a cut file.
        Assert.Throws<FormatException>(() => Replay.Read(new StringReader(file.Landed.ToString())));
    }
}
