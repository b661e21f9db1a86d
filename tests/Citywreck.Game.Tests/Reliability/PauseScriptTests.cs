/*
 * Checks that scripted input goes on while the level is paused: escape brings the time scale to
 * zero, and the return press due at 1.5 seconds must still arrive and set it back to one.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Reliability;

public class PauseScriptTests
{
    [Fact]
    public void A_script_that_pauses_the_level_can_resume_it()
    {
        var t = new GameTestWorld();
        t.World.Settings.SetInt("Rampage", 1);
        t.Load("RampageScene");
        t.Input.Enqueue(ScriptedInput.Parse("0.1 press return\n1.0 press escape\n1.5 press return\n"));
        t.StepSeconds(1.2f);
        Assert.Equal(0f, t.World.Time.TimeScale);
        t.StepSeconds(0.5f);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.Equal(0, t.Input.Pending);
    }
}
