/*
 * Plays visits to the two play scenes and checks which level runs, what the panel buttons do, and
 * what ends up in the settings and the advert calls. Most tests start with PlayScene, press OK to
 * get past the instruction, use Win to end the level, and leave by a button. The settings outlive
 * a scene load within a world, so stored levels and the total score can be followed across
 * restarts. Buttons that change scene need a step before the new scene is checked.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

public class LevelControllerTests
{
    /// <summary>
    /// Sets both counters so that it serves either mode, then steps until the success panel shows,
    /// for at most 5 seconds. It needs a loaded level, since it reads LevelManager.ins.
    /// </summary>
    private static void Win(TestWorld tw)
    {
        var level = LevelManager.ins!;
        level._counterRampage = level.totalRampageTargets;
        level._counterCivilian = level.totalCivilianTargets;
        tw.StepUntil(() => tw.IsShown("SuccessPanel"), maxSeconds: 5f);
    }

    [Theory]
    [InlineData("RampageScene", 3)]
    [InlineData("CivilianScene", 7)]
    public void The_stored_level_is_the_one_that_plays(string scene, int level)
    {
        var tw = FlowTestKit.PlayScene(scene, level);
        var controller = tw.Controller();
        Assert.Equal(level, controller.lvlNumber);
        // Comparing the whole list of active levels proves that the stored one is on and that no
        // other is.
        Assert.Equal(new[] { $"Level {level}" }, controller._levels.Where(l => l.ActiveSelf).Select(l => l.Name));
        // Levels count from 1 and the array from 0, so level 3 is at index 2.
        Assert.Same(controller._levels[level - 1].GetComponent<LevelManager>(), LevelManager.ins);
        Assert.Same(controller._levels[level - 1].GetComponent<GaneTimer>(), GaneTimer.ins);
        Assert.StartsWith($"Level {level}", tw.FindObject("Instruction").GetComponent<TextWidget>()!.Text);
    }

    /// <summary>
    /// Values below the range go to level 1 and values above it to level 10. The corrected number
    /// is also written back to the settings, so 11 becomes 10 there.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(11, 10)]
    public void A_stored_level_outside_the_scene_falls_back_to_a_real_level_and_is_logged(int stored, int played)
    {
        var tw = FlowTestKit.PlayScene("RampageScene", stored);
        Assert.Equal(played, tw.Controller().lvlNumber);
        Assert.True(tw.Controller()._levels[played - 1].ActiveSelf);
        Assert.Equal(played, tw.Settings.GetInt("Rampage"));
        Assert.True(tw.Log.Contains($"Stored level {stored} under \"Rampage\" is not a level of this scene"));
        Assert.NotEqual("", tw.TimeReadout());
    }

    [Fact]
    public void Instruction_holds_the_clock_and_the_controls_until_OK()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        var timer = GaneTimer.ins!;
        var start = tw.TimeReadout();
        // Five seconds without OK must leave the readout as it was; the same span after OK must
        // change it.
        tw.StepSeconds(5f);
        Assert.Equal(start, tw.TimeReadout());
        Assert.False(tw.Controller().Uic!.Enabled);

        tw.PressButton("OK");
        Assert.False(tw.IsShown("InstructionPanel"));
        Assert.True(tw.Controller().Uic!.Enabled);
        Assert.False(timer.isstopTime);
        tw.StepSeconds(5f);
        Assert.NotEqual(start, tw.TimeReadout());
    }

    [Fact]
    public void Pause_stops_the_clock_and_time_and_Resume_restarts_both()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        tw.PressButton("OK");
        tw.StepSeconds(2f);
        tw.PressButton("Pause");
        Assert.Equal(0f, tw.Time.TimeScale);
        Assert.True(tw.IsShown("PausePanel"));
        Assert.False(tw.Controller().Uic!.Enabled);
        var seconds = GaneTimer.ins!.SecondsGame;
        // These steps run at time scale 0, so the seconds must be exactly equal, without a
        // tolerance.
        tw.StepSeconds(5f);
        Assert.Equal(seconds, GaneTimer.ins!.SecondsGame);

        tw.PressButton("Resume");
        Assert.Equal(1f, tw.Time.TimeScale);
        Assert.False(tw.IsShown("PausePanel"));
        tw.StepSeconds(1f);
        Assert.True(GaneTimer.ins!.SecondsGame < seconds);
    }

    [Theory]
    [InlineData(3, 3, 4)]   // won the level of the mark: the next one unlocks
    [InlineData(2, 5, 5)]   // the mark moved on meanwhile: Next leaves it
    public void Next_raises_the_mode_key_only_when_it_names_the_level_played(int played, int storedAtNext, int expected)
    {
        var tw = FlowTestKit.PlayScene("RampageScene", played);
        tw.PressButton("OK");
        Win(tw);
        // Overwrites the mark between the win and Next, as if it had moved on meanwhile. Level 3
        // against mark 3 gives 4; level 2 against mark 5 differs, so 5 stays.
        tw.Settings.SetInt("Rampage", storedAtNext);
        tw.PressButton("Next");
        tw.Step();
        Assert.Equal(expected, tw.Settings.GetInt("Rampage"));
        Assert.Equal("RampageSelection", tw.World.SceneName);
    }

    [Fact]
    public void Every_win_adds_250_to_the_total_score_and_a_failure_only_shows_it()
    {
        // Passed in by the test so that it can read the total straight from the store, across the
        // restarts below.
        var settings = new MemorySettings();
        var tw = FlowTestKit.PlayScene("CivilianScene", 2, settings);
        tw.PressButton("OK");
        Win(tw);
        Assert.Equal(250, settings.GetInt("TotalScore"));
        Assert.Equal("250", tw.Controller().successscore!.Text);

        // Replaying the same level wins again.
        tw.PressButton("Restart");
        // The restarted scene must be loaded and in its first frames before its OK button can be
        // pressed.
        tw.Step(2);
        tw.PressButton("OK");
        Win(tw);
        Assert.Equal(500, settings.GetInt("TotalScore"));

        tw.PressButton("Restart");
        tw.Step(2);
        // Asks for the failure directly instead of letting the clock run out.
        tw.Controller().CanLevelFail(true);
        tw.StepUntil(() => tw.IsShown("FailPanel"), maxSeconds: 5f);
        Assert.Equal(500, settings.GetInt("TotalScore"));
        Assert.Equal("500", tw.Controller().failScore!.Text);
    }

    [Fact]
    public void Leaving_a_won_level_by_Home_or_Restart_keeps_the_stored_level()
    {
        foreach (var leave in new[] { "Home", "Restart" })
        {
            var tw = FlowTestKit.PlayScene("RampageScene", 4);
            tw.PressButton("OK");
            Win(tw);
            tw.PressButton(leave);
            tw.Step();
            // Winning alone does not unlock the next level; the mark is raised by Next, so leaving
            // by another button keeps 4.
            Assert.Equal(4, tw.Settings.GetInt("Rampage"));
            Assert.Equal(leave == "Home" ? "MainMenu" : "RampageScene", tw.World.SceneName);
        }
    }

    [Fact]
    public void Rampage_visit_places_its_adverts_in_order()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        tw.PressButton("OK");
        Win(tw);
        tw.PressButton("Next");
        tw.Step();
        // Pressing OK adds no ShowFullScreen(1) in this mode, unlike in the city.
        Assert.Equal(new[] { "ShowBanner(4)", "HideBanner", "ShowFullScreen(2)" }, tw.Advertising.Calls);
    }

    [Fact]
    public void City_visit_asks_for_an_advert_on_OK_and_hides_the_banner_on_Pause()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.PressButton("Pause");
        tw.PressButton("Restart");
        tw.Step(2);
        // The order follows the visit: the banner on loading, ShowFullScreen(1) on OK, HideBanner
        // on Pause, ShowFullScreen(3) on Restart, and the banner again from the reloaded scene.
        Assert.Equal(new[] { "ShowBanner(4)", "ShowFullScreen(1)", "HideBanner", "ShowFullScreen(3)", "ShowBanner(4)" },
            tw.Advertising.Calls);
        // Restart was pressed while paused, so the time scale has to be back at 1 in the new
        // scene.
        Assert.Equal(1f, tw.Time.TimeScale);
    }

    [Fact]
    public void The_timed_advert_comes_once_after_100_seconds_of_game_time()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        tw.StepSeconds(99f);
        Assert.DoesNotContain("ShowFullScreen(0)", tw.Advertising.Calls);
        // Together with the 99 seconds before, this makes 201, past a second span of 100, so an
        // advert that repeated would be counted twice.
        tw.StepSeconds(102f);
        Assert.Equal(1, tw.Advertising.Calls.Count(c => c == "ShowFullScreen(0)"));

        // Leaving earlier shows none.
        var early = FlowTestKit.PlayScene("RampageScene", 1);
        early.StepSeconds(50f);
        early.World.LoadSceneNow("MainMenu");
        // 50 and 80 seconds make 130, so a timer that outlived its scene would have shown its
        // advert by now.
        early.StepSeconds(80f);
        Assert.DoesNotContain("ShowFullScreen(0)", early.Advertising.Calls);
    }

    [Fact]
    public void Home_ends_the_menu_music_and_Rate_opens_the_configured_store_page()
    {
        // Starts from the main menu instead of PlayScene, because the music object comes from
        // there and has to live on into the play scene.
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        tw.Step();
        var music = tw.FindObject("BackGroundMusic");
        tw.Settings.SetInt("Rampage", 1);
        tw.World.LoadSceneNow("RampageScene");
        tw.Step();
        Assert.True(music.IsAlive);

        tw.World.State<StoreAddresses>().GamePage = "https://store.example.org/citywreck";
        tw.Controller().Rate();
        Assert.Equal(new[] { "https://store.example.org/citywreck" }, tw.Device.Opened);

        tw.Controller().Home();
        tw.Step();
        Assert.False(music.IsAlive);
        Assert.Equal("MainMenu", tw.World.SceneName);
        // The old music object is gone and the menu has brought its own, so exactly one living
        // object may bear the name.
        Assert.Single(tw.World.Objects, o => o.IsAlive && o.Name == "BackGroundMusic");
    }
}
