/*
 * Tests the level countdown: its readout, its refill from the minutes, and what happens when time
 * runs out. Most tests build a Fixture, a small world with a timer, a text, two hidden panels and
 * an optional controller, then step frames and read the text, the stop flag, the panels or the
 * recorded advert calls. The last test lets a real city level run out instead.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

public class GaneTimerTests
{
    private sealed class Fixture
    {
        public readonly TestWorld Tw = new();
        public readonly GaneTimer Timer;
        public readonly TextWidget Text;
        public readonly GameManager? Controller;
        public readonly SceneObject FailPanel, SuccessPanel;

        /// <summary>
        /// The panels and the text are created first because the callbacks of the controller and
        /// the timer hand them over. Both panels start inactive, so one found active later was
        /// opened by the flow under test.
        /// </summary>
        public Fixture(int minutes, float seconds, bool stopped = false, bool controller = true)
        {
            var w = Tw.World;
            FailPanel = w.Create("FailPanel");
            FailPanel.SetActive(false);
            SuccessPanel = w.Create("SuccessPanel");
            SuccessPanel.SetActive(false);
            if (controller)
                Controller = w.Create("GameManager").AddComponent<GameManager>(g => { g._failPanel = FailPanel; g._successPanel = SuccessPanel; });
            Text = w.Create("Time").AddComponent<TextWidget>();
            Timer = w.Create("Timer").AddComponent<GaneTimer>(t =>
            {
                t.gameInMinutes = minutes;
                t.SecondsGame = seconds;
                t._timetext = Text;
                t.isstopTime = stopped;
            });
        }
    }

    /// <summary>
    /// Minutes get a literal 0 in front, so 12 reads "012", and seconds are cut rather than
    /// rounded, so 9.99 reads "09". With 2 minutes and 0.5 seconds a minute is taken and the
    /// seconds become 61, giving "01:61", even though the clock is stopped.
    /// </summary>
    [Theory]
    [InlineData(2, 45.7f, "02:45")]
    [InlineData(2, 5.2f, "02:05")]
    [InlineData(12, 30f, "012:30")]
    [InlineData(0, 10f, "00:10")]
    [InlineData(0, 9.99f, "00:09")]
    [InlineData(2, 0.5f, "01:61")] // the frame of a refill
    public void Readout_follows_the_minutes_and_whole_seconds(int minutes, float seconds, string expected)
    {
        var f = new Fixture(minutes, seconds, stopped: true);
        f.Tw.Step();
        Assert.Equal(expected, f.Text.Text);
    }

    [Fact]
    public void One_minute_and_no_seconds_refills_to_61_and_times_out_sixty_seconds_later()
    {
        var f = new Fixture(1, 0f);
        f.Tw.Step();
        Assert.Equal("00:61", f.Text.Text);
        // Starts at 1 for the step already taken. From 61 down to the time-out below 1 is sixty
        // seconds; the cap of 5000 frames ends the loop if the timer never stops.
        int frames = 1;
        while (!f.Timer.isstopTime && frames < 5000) { f.Tw.Step(); frames++; }
        Assert.InRange(frames * TestWorld.Frame, 59.95f, 60.05f);
        Assert.Equal("00:00", f.Text.Text);
        Assert.Equal(0, f.Timer.gameInMinutes);
        // The fail panel gets 3.1 seconds after the time-out to appear.
        f.Tw.StepSeconds(3.1f);
        Assert.True(f.FailPanel.ActiveSelf);
    }

    [Fact]
    public void Under_one_second_fails_in_the_first_frame_even_while_stopped()
    {
        var f = new Fixture(0, 0.5f, stopped: true);
        f.Tw.Step();
        Assert.True(f.Timer.isstopTime);
        // HideBanner after a single step shows that the failure reached the controller in that
        // same frame.
        Assert.Equal(new[] { "ShowBanner(4)", "HideBanner" }, f.Tw.Advertising.Calls);
    }

    [Fact]
    public void A_pause_freezes_the_clock_without_the_stop_flag()
    {
        var f = new Fixture(1, 30f);
        f.Tw.Step();
        // Only the time scale changes here; the stop flag stays as it was, so the clock must
        // follow scaled time.
        f.Tw.World.Time.TimeScale = 0f;
        var before = f.Timer.SecondsGame;
        f.Tw.StepSeconds(10f);
        Assert.Equal(before, f.Timer.SecondsGame);
        f.Tw.World.Time.TimeScale = 1f;
        f.Tw.StepSeconds(1f);
        Assert.InRange(before - f.Timer.SecondsGame, 0.95f, 1.05f);
    }

    [Fact]
    public void Repeated_time_out_requests_end_in_one_failure_state()
    {
        var f = new Fixture(0, 0.5f);
        f.Tw.StepSeconds(10f);
        Assert.True(f.FailPanel.ActiveSelf);
        // The time stays run out for ten seconds, and the number of HideBanner calls tells how
        // often the failure was carried out.
        Assert.Equal(1, f.Tw.Advertising.Calls.Count(c => c == "HideBanner"));
        Assert.Equal("00:00", f.Text.Text);
    }

    [Fact]
    public void A_time_out_after_a_win_does_not_fail_the_level()
    {
        var f = new Fixture(0, 2f);
        f.Tw.Step();
        // Two seconds on the clock leave room for the win to come before the time-out.
        f.Controller!.CanLevelUp(true);
        // The clock stops with the win; even forced on, its time-out must not fail a won level.
        f.Timer.isstopTime = false;
        // Six seconds outlast the less than two still on the clock, so the countdown does run out
        // after the win.
        f.Tw.StepSeconds(6f);
        Assert.True(f.SuccessPanel.ActiveSelf);
        Assert.False(f.FailPanel.ActiveSelf);
    }

    [Fact]
    public void A_time_out_without_a_controller_is_logged_once()
    {
        var f = new Fixture(0, 0.5f, controller: false);
        // Five frames pass with the time already out, yet only one log entry may result.
        f.Tw.Step(5);
        Assert.Equal(1, f.Tw.Log.Count("the countdown ran out but the level cannot fail"));
    }

    [Fact]
    public void A_city_level_is_lost_on_time()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.StepUntil(() => tw.IsShown("FailPanel"), maxSeconds: 200f);
        Assert.Equal("00:00", tw.TimeReadout());
        // Nothing was won in this world, so the total shown on the fail panel is 0.
        Assert.Equal("0", tw.FindObject("FailPanel").Transform.Find("Score")!.SceneObject.GetComponent<TextWidget>()!.Text);
    }
}
