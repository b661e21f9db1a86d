/*
 * Checks how keys, axes, the pointer and scripts turn into what game code reads from the input
 * each frame. Most tests build a TestWorld, feed its scripted input, step some frames and then
 * look either at a Watcher component's tallies or at the world's input directly. Nothing changes
 * for the game until a step runs, so each hold, release or pointer move is followed by one before
 * the assertion.
 */
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// Reads input from inside the frame callback, as game code does. The counters add up over all
    /// frames, so an edge reported twice shows as 2, while Axis keeps just the latest frame's
    /// value.
    /// </summary>
    private sealed class Watcher : Component
    {
        public int Downs, Ups, HeldFrames, JumpDowns, VerticalDowns;
        public float Axis;
        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown("e")) Downs++;
            if (Input.GetKeyUp("e")) Ups++;
            if (Input.GetKey("e")) HeldFrames++;
            if (Input.GetButtonDown("Jump")) JumpDowns++;
            if (Input.GetButtonDown("Vertical")) VerticalDowns++;
            Axis = Input.GetAxis("Horizontal");
        }
    }

    [Fact]
    public void Down_and_up_come_exactly_once_per_press_and_held_in_between()
    {
        var t = new TestWorld();
        var w = t.Create("w").AddComponent<Watcher>();
        t.Hold("e");
        t.Step(4);
        t.Release("e");
        t.Step(2);
        Assert.Equal((1, 1, 4), (w.Downs, w.Ups, w.HeldFrames));
        t.Press("space");
        t.Step(3);
        Assert.Equal(1, w.JumpDowns);
        t.Hold("w");
        t.Step(2);
        t.Hold("up"); // a second key of the same axis is no new press
        t.Step(2);
        Assert.Equal(2, w.VerticalDowns);
    }

    /// <summary>
    /// At 60 frames a second the axis gains 3/60 = 0.05 a frame: six frames give about 0.3, and
    /// thirty more would pass 1 but stop there. Reversing from 1 starts again at zero, so the first
    /// frame reads about -0.05 and not 0.95.
    /// </summary>
    [Fact]
    public void Keyboard_axes_move_towards_their_target_and_raw_axes_jump()
    {
        var t = new TestWorld();
        var w = t.Create("w").AddComponent<Watcher>();
        t.Hold("d");
        t.Step(6); // 0.1 s at 3 units a second
        Assert.InRange(w.Axis, 0.28f, 0.32f);
        Assert.Equal(1f, t.World.Input.GetAxisRaw("Horizontal"));
        t.Step(30);
        Assert.Equal(1f, w.Axis);
        t.Release("d");
        t.Hold("a");
        t.Step();
        Assert.True(w.Axis < 0f && w.Axis > -0.1f); // reversal snaps through zero
        t.Release("a");
        t.Hold("Horizontal", 0.5f);
        t.Step();
        Assert.Equal(0.5f, w.Axis); // an analog value passes straight through
        // The scripted 0.5 is still held here, so this also shows that the virtual axis wins over
        // it.
        t.World.Input.Virtual.SetAxis("Horizontal", -0.25f);
        t.Step();
        Assert.Equal(-0.25f, w.Axis);
    }

    [Theory]
    [InlineData("1.5 hold Vertical", "needs a value")]
    [InlineData("x hold e", "the time must be a number")]
    [InlineData("1 jump e", "unknown action")]
    [InlineData("1 click 10", "two pixel numbers")]
    [InlineData("1 press e=1", "only 'hold' takes a value")]
    [InlineData("1 hold banana", "not a key, button or axis")]
    public void A_malformed_script_line_is_an_error_naming_the_line(string line, string why)
    {
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.Parse("# header\n0.1 hold w\n" + line));
        Assert.Contains("line 3", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void A_script_plays_at_its_game_times()
    {
        var t = new TestWorld();
        var w = t.Create("w").AddComponent<Watcher>();
        t.Input.Enqueue(ScriptedInput.Parse("0.1 hold e  # comment\n0.3 release e\n0.5 click 100 200\n"));
        // The steps end near 0.2, 0.4 and 0.6 s, well between the script's times of 0.1, 0.3 and
        // 0.5, so rounding in the frame lengths cannot move an action across a check.
        t.StepSeconds(0.2f);
        Assert.Equal(1, w.Downs);
        t.StepSeconds(0.2f);
        Assert.Equal(1, w.Ups);
        t.StepSeconds(0.2f);
        Assert.Equal(new System.Numerics.Vector2(100, 200), t.World.Input.PointerPosition);
        Assert.Equal(0, t.Input.Pending);
    }

    [Fact]
    public void The_first_pointer_position_is_no_movement_and_later_ones_are()
    {
        var t = new TestWorld();
        // The first position has nothing to be compared with. If it were measured from the origin,
        // the camera would jump by 360 pixels as soon as the pointer was seen.
        t.Input.MovePointer(640, 360);
        t.Step();
        Assert.Equal(0f, t.World.Input.GetAxis("Mouse Y"));
        t.Input.MovePointer(640, 350);
        t.Step();
        Assert.Equal(1f, t.World.Input.GetAxis("Mouse Y"), 3); // 10 px up at 0.1 a pixel
    }

    private sealed class IdleKeyboard : IInputSource
    {
        // A device that reports every key it knows as up, every frame.
        public void Apply(InputState input, World world)
        {
            foreach (var k in new[] { "e", "space", "mouse 0" }) input.SetKey(k, false);
            input.SetAnalog("Vertical", 0f);
        }
    }

    [Fact]
    public void An_idle_device_does_not_cancel_what_a_script_holds()
    {
        var t = new TestWorld();
        // One idle device is put at the front of the sources and one is added after the others, so
        // the held key must survive whichever side reports "up" around it.
        t.World.Input.AddSourceFirst(new IdleKeyboard());
        t.World.Input.AddSource(new IdleKeyboard());
        t.Hold("e");
        t.Hold("Vertical", 0.5f);
        t.Step(2);
        Assert.True(t.World.Input.GetKey("e"));
        Assert.Equal(0.5f, t.World.Input.GetAxisRaw("Vertical"));
        // Letting go in the script does end the hold, which shows the key was not simply stuck
        // down.
        t.Release("e");
        t.Step();
        Assert.False(t.World.Input.GetKey("e"));
    }
}
