/*
 * Checks when scripted input fires and how its text is parsed and reported. Each script line holds
 * a time in seconds, a verb and a key; the parsed actions are queued on the TestWorld's input and
 * fire as frames pass.
 */
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class ScriptTimingTests
{
    private sealed class Keys : Component
    {
        public int Downs;
        protected internal override void OnFrame() { if (World.Input.GetKeyDown("e")) Downs++; }
    }

    [Fact]
    public void Script_times_run_on_unscaled_frame_time_so_a_paused_game_still_gets_its_input()
    {
        var t = new TestWorld();
        var k = t.Create("k").AddComponent<Keys>();
        t.Input.Enqueue(ScriptedInput.Parse("0.5 press e\n1.0 press e\n"));
        // With a scale of 0 game time stays at 0, yet the presses due at 0.5 s and 1.0 s must
        // arrive by 0.55 s and 1.05 s of stepping.
        t.World.Time.TimeScale = 0f;
        t.StepSeconds(0.55f);
        Assert.Equal(1, k.Downs);
        t.StepSeconds(0.5f);
        Assert.Equal(2, k.Downs);
        Assert.Equal(0f, t.World.Time.Time);
        Assert.Equal(0, t.Input.Pending);
    }

    [Theory]
    [InlineData("0.1 hold w\r0.2 release w\r0.3 press e\r", 3)]
    [InlineData("0.1 hold w\r\n0.2 release w\n\n0.3 press e", 3)]
    public void Every_kind_of_line_end_ends_a_line(string text, int actions)
    {
        Assert.Equal(actions, ScriptedInput.Parse(text).Count);
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.Parse("0.1 hold w\r0.2 jump\r"));
        Assert.Contains("line 2", ex.Message);
    }

    [Fact]
    public void An_echoed_line_is_at_most_80_characters_with_control_bytes_escaped()
    {
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.Parse("1 jump \u001b[31m" + new string('x', 500)));
        // Takes the text between the last ": '" and the closing quote.
        var echoed = ex.Message[(ex.Message.LastIndexOf(": '", StringComparison.Ordinal) + 3)..^1];
        Assert.True(echoed.Length <= 80, echoed);
        Assert.StartsWith("1 jump \\x1b[31mxxx", echoed);
        Assert.EndsWith("...", echoed);
        Assert.DoesNotContain('\u001b', ex.Message);
        Assert.Equal("a\\tb\\x00", ScriptedInput.Echo("a\tb\0"));
    }
}
