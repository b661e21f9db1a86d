/*
 * Plays whole paths through the game by pressing the buttons a player would: from the main menu to
 * a won rampage level and back, and from a city level lost on time into its restart. Scene changes
 * and panels need frames, so the tests step or wait for a condition between presses. The settings
 * "Rampage" and "City" carry the level number from one scene to the next.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

public class PlayThroughTests
{
    [Fact]
    public void Menu_to_a_won_rampage_level_and_back_with_the_next_level_unlocked()
    {
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        tw.Step();
        tw.PressButton("Play");
        tw.PressButton("Rampage");
        tw.Step();
        Assert.Equal("RampageSelection", tw.World.SceneName);
        tw.Step();
        Assert.True(tw.FindObject("Level Button 2").Transform.Find("Lock")!.SceneObject.ActiveSelf);

        tw.PressLevel(1);
        tw.StepUntil(() => tw.World.SceneName == "RampageScene", maxSeconds: 4f);
        tw.Step();
        Assert.True(tw.IsShown("InstructionPanel"));
        Assert.StartsWith("Level 1", tw.FindObject("Instruction").GetComponent<TextWidget>()!.Text);
        tw.PressButton("OK");
        tw.StepSeconds(10f);
        Assert.Equal("0 / 50", tw.CounterReadout());

        LevelManager.ins!._counterRampage += 66;
        tw.Step();
        Assert.Equal("66 / 50", tw.CounterReadout()); // points, then the target, as while counting
        // Read in the frame after the win and compared 3.1 seconds later, which shows that winning
        // stops the clock.
        var clock = tw.TimeReadout();
        tw.StepSeconds(3.1f);
        Assert.True(tw.IsShown("SuccessPanel"));
        Assert.Equal(clock, tw.TimeReadout());
        Assert.True(tw.IsShown("Counter"), "the readouts stay in view behind the panel");
        Assert.Equal("250", tw.Controller().successscore!.Text);

        tw.PressButton("Next");
        tw.Step(2);
        Assert.Equal("RampageSelection", tw.World.SceneName);
        // Next raises the mark from 1 to 2, so level 2 opens and level 3 stays locked.
        Assert.Equal(2, tw.Settings.GetInt("Rampage"));
        Assert.False(tw.FindObject("Level Button 2").Transform.Find("Lock")!.SceneObject.ActiveSelf);
        Assert.True(tw.FindObject("Level Button 3").Transform.Find("Lock")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_lost_city_level_restarts_at_the_same_level()
    {
        var tw = new GameTestWorld();
        // Choosing level 2 lowers this mark of 3 to 2, and the restart must keep that 2.
        tw.Settings.SetInt("City", 3);
        tw.Load("CitySelection");
        tw.Step();
        tw.PressLevel(2);
        tw.StepUntil(() => tw.World.SceneName == "CivilianScene", maxSeconds: 4f);
        tw.Step();
        tw.PressButton("OK");
        // Nobody scores, so only the clock can end the level; it has to run out within 200
        // seconds.
        tw.StepUntil(() => tw.IsShown("FailPanel"), maxSeconds: 200f);
        Assert.Equal("00:00", tw.TimeReadout());
        Assert.Equal("0 / 7", tw.CounterReadout());
        tw.PressButton("Restart");
        tw.Step(2);
        Assert.Equal(2, CityRampageC.ins!.lvlNumber);
        Assert.Equal(2, tw.Settings.GetInt("City"));
    }
}
