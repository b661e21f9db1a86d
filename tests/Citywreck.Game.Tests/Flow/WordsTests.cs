/*
 * Checks the wording a player reads, both in the level tables and on the running screen. The table
 * test needs no world; the others load a scene, click through it or change the score, let time
 * pass and compare TextsDrawn, the texts on the overlay at that moment.
 */
using System.Text.RegularExpressions;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

/// <summary>Each thing is said once, in one form: the clock tells the time, the loading screen what it loads.</summary>
public class WordsTests
{
    [Fact]
    public void Instructions_name_the_target_and_leave_the_time_to_the_clock()
    {
        foreach (var level in LevelTable.Rampage.Concat(LevelTable.City))
        {
            Assert.Contains(level.Target.ToString(), level.Instruction);
            // A second clock in another form ("1:00" against the clock's "01:01") read as another time.
            Assert.DoesNotMatch(new Regex(@"\d:\d\d"), level.Instruction);
        }
    }

    [Theory]
    [InlineData("RampageSelection", "Rampage", "Loading rampage level 3...")]
    [InlineData("CitySelection", "City", "Loading city level 2...")]
    public void The_loading_screen_names_the_level_it_loads_and_nothing_else(string scene, string key, string line)
    {
        var tw = new GameTestWorld();
        // Stored before Load so the selection scene is built with it; the levels clicked, 3 and 2,
        // both lie below 5.
        tw.Settings.SetInt(key, 5);
        tw.Load(scene);
        tw.Step(2);
        int level = line.EndsWith("3...") ? 3 : 2;
        tw.World.Find($"Level Button {level}")!.GetComponent<ButtonWidget>()!.Click();
        tw.StepSeconds(1.2f);
        // Comparing the whole array makes any further text on the screen fail, even the same line
        // drawn twice.
        Assert.Equal(new[] { line }, tw.World.TextsDrawn.ToArray());
    }

    [Fact]
    public void The_panels_total_says_what_it_counts()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        tw.PressButton("OK");
        // Raises the counter directly instead of wrecking 53 things. Going 3 past the target of 50
        // makes the two numbers differ, so their order on the panel can be checked.
        LevelManager.ins!._counterRampage += 53;
        tw.StepSeconds(3.2f);
        var texts = tw.World.TextsDrawn.ToList();
        Assert.Contains("53 / 50", texts);
        Assert.Contains(PlayScene.ScoreLabel, texts);
        Assert.Contains("250", texts);
        Assert.DoesNotContain("50 / 53", texts);
    }
}
