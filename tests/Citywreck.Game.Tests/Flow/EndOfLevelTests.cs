/*
 * Plays a level to its end in different ways and checks what remains: the beast's body, the reason
 * on the failure panel, the stored score and the advertising calls. Playing starts level 1 and
 * presses OK; each test then forces an ending by placing the beast before a car, cutting the timer
 * short or filling the target counter. The waits of about three seconds leave time for the end
 * panel to appear.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

/// <summary>How a level ends: what is left of the beast, the reason on the failure panel, the score and the log.</summary>
public class EndOfLevelTests
{
    private static TestWorld Playing(string scene = "RampageScene")
    {
        var tw = FlowTestKit.PlayScene(scene, 1);
        tw.PressButton("OK");
        tw.Step();
        return tw;
    }

    [Fact]
    public void A_car_that_kills_the_standing_beast_leaves_it_knocked_down_and_the_panel_says_why()
    {
        var tw = Playing();
        var beast = tw.World.FindWithTag("Player")!;
        var car = tw.World.FindAllWithTag("Car").First();
        // Stand in the car's lane just ahead of it, closer than it can brake, and wait.
        beast.Transform.Position = car.Transform.Position + car.Transform.Forward * 3.8f;
        // The position is saved now because the beast is gone once it is hit. The knocked-down
        // body must then lie within half a unit of this spot.
        var at = beast.Transform.Position;
        tw.StepUntil(() => !beast.IsAlive, maxSeconds: 3f);
        var body = tw.World.Find("BeastKnockedDown(Clone)");
        Assert.NotNull(body);
        Assert.True(Vector3.Distance(at, body!.Transform.Position) < 0.5f);
        Assert.NotEmpty(body.GetComponentsInChildren<MeshRenderer>());
        Assert.False(tw.Log.Contains("Death Body"));

        tw.StepSeconds(3.1f);
        Assert.True(tw.IsShown("FailPanel"));
        Assert.Equal(LevelController.HitByCar, tw.FindObject("Reason").GetComponent<TextWidget>()!.Text);
        Assert.True(tw.World.Find("BeastKnockedDown(Clone)") != null, "the body stays while the panel is up");
    }

    [Theory]
    [InlineData("RampageScene")]
    [InlineData("CivilianScene")]
    public void A_time_out_says_time_is_up(string scene)
    {
        var tw = Playing(scene);
        var timer = GaneTimer.ins!;
        // Half a second is left on the clock, so the 3.2 second wait covers both the expiry and
        // the panel that follows.
        timer.gameInMinutes = 0; timer.SecondsGame = 0.5f;
        tw.StepSeconds(3.2f);
        Assert.True(tw.IsShown("FailPanel"));
        Assert.Equal(LevelController.TimeIsUp, tw.FindObject("Reason").GetComponent<TextWidget>()!.Text);
    }

    /// <summary>
    /// The cases surround the int limit. From MaxValue - 250 the sum fits exactly; from MaxValue -
    /// 100 it would go 150 too far and wrap to a negative number, so the score must stop at
    /// MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 250)]
    [InlineData(int.MaxValue - 250, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_win_adds_250_to_the_total_score_and_stops_at_the_integer_limit(int before, int after)
    {
        var tw = Playing();
        tw.Settings.SetInt("TotalScore", before);
        // Raising the counter to the target wins the level without any destruction having to be
        // played out.
        LevelManager.ins!._counterRampage = LevelManager.ins.totalRampageTargets;
        tw.StepSeconds(3.2f);
        Assert.Equal(after, tw.Settings.GetInt("TotalScore"));
        Assert.Equal(after.ToString(), tw.FindObject("Score").GetComponent<TextWidget>()!.Text);
    }

    [Fact]
    public void The_banner_is_hidden_once_however_often_the_game_pauses_and_ends()
    {
        var tw = Playing("CivilianScene");
        // Three pauses and then a time out give four occasions on which the banner could be
        // hidden, yet exactly one HideBanner call may be recorded.
        for (int i = 0; i < 3; i++)
        {
            tw.Controller().Pause();
            tw.Controller().Resume();
        }
        var timer = GaneTimer.ins!;
        timer.gameInMinutes = 0; timer.SecondsGame = 0.5f;
        tw.StepSeconds(4f);
        Assert.Single(tw.Advertising.Calls, c => c == "HideBanner");
    }
}
