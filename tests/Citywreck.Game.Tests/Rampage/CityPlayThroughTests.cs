/*
 * Plays three levels on the real scenes, from the OK button to the win or lose panel. Play stores
 * the level number, loads the scene and presses OK. The two winning runs then hold the movement
 * axes and press Fire1 until SuccessPanel shows, and compare the counters of LevelManager.ins with
 * its targets. The losing run only places the beast before a car and waits for FailPanel.
 * TotalScore in the settings tells the outcomes apart: 250 after a win, 0 after the loss.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>Whole levels on the real play scenes, played with scripted input only.</summary>
public class CityPlayThroughTests
{
    private static TestWorld Play(string scene, string key, int level)
    {
        var tw = new GameTestWorld();
        // Stored before the load, so the level number is already there when the scene starts.
        tw.Settings.SetInt(key, level);
        tw.Load(scene);
        tw.Step();
        tw.PressButton("OK");
        tw.Step();
        return tw;
    }

    [Fact]
    public void A_rampage_level_is_won_by_walking_the_street_and_attacking()
    {
        var tw = Play("RampageScene", "Rampage", 1);
        var level = LevelManager.ins!;
        tw.Hold("Vertical");
        int frame = 0;
        tw.StepUntil(() =>
        {
            // The counter rises with each poll of the condition, so Fire1 is pressed on polls 30,
            // 60, 90 and so on.
            if (++frame % 30 == 0) tw.Press("Fire1");
            return tw.IsShown("SuccessPanel");
        }, maxSeconds: 40f);
        Assert.True(level._counterRampage >= level.totalRampageTargets);
        Assert.False(tw.IsShown("FailPanel"));
        Assert.Equal(250, tw.Settings.GetInt("TotalScore"));
        tw.Release("Vertical");
        tw.PressButton("Next");
        tw.Step(2);
        Assert.Equal("RampageSelection", tw.World.SceneName);
        Assert.Equal(2, tw.Settings.GetInt("Rampage"));
    }

    [Fact]
    public void A_city_level_is_won_by_hunting_civilians()
    {
        var tw = Play("CivilianScene", "City", 1);
        var level = LevelManager.ins!;
        var beast = tw.World.FindWithTag("Player")!;
        var cam = tw.World.FindWithTag("MainCamera")!;
        int frame = 0;
        tw.StepUntil(() =>
        {
            // Steer at the nearest living civilian with the movement axes, relative to the camera, and bite when close.
            var prey = tw.FindAll<CivilianController>().Where(c => !c.isDead)
                .OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, beast.Transform.Position)).FirstOrDefault();
            if (prey != null)
            {
                var to = prey.Transform.Position - beast.Transform.Position;
                to.Y = 0;
                var fwd = cam.Transform.Forward; fwd.Y = 0; fwd = Vector3.Normalize(fwd);
                // A quarter turn of fwd on the ground: (0, 0, 1) gives (1, 0, 0), the camera's
                // right.
                var right = new Vector3(fwd.Z, 0, -fwd.X);
                // Within 1 cm of the prey fwd stands in, since normalizing a zero vector gives
                // NaN.
                var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : fwd;
                tw.Hold("Horizontal", Vector3.Dot(dir, right));
                tw.Hold("Vertical", Vector3.Dot(dir, fwd));
                // The && stops early beyond 3.5 m, so only close polls are counted and every tenth
                // of them bites.
                if (to.Length() < 3.5f && ++frame % 10 == 0) tw.Press("Fire1");
            }
            return tw.IsShown("SuccessPanel");
        }, maxSeconds: 89f); // inside the level's 1:30
        Assert.True(level._counterCivilian >= level.totalCivilianTargets);
        Assert.Equal(level._counterCivilian, tw.FindAll<CivilianController>().Count(c => c.isDead));
        Assert.Equal(250, tw.Settings.GetInt("TotalScore"));
    }

    [Fact]
    public void A_car_crash_on_the_standing_beast_loses_the_level()
    {
        var tw = Play("RampageScene", "Rampage", 1);
        var beast = tw.World.FindWithTag("Player")!;
        // Stand in the lane just ahead of a driving car, closer than it can brake.
        var car = tw.World.FindAllWithTag("Car").First(c => c.ActiveInHierarchy);
        var ahead = car.Transform.Position + car.Transform.Forward * 3.8f;
        beast.GetComponent<CharacterCapsule>()!.Warp(ahead);
        // Death is awaited first and the panel after it, each with its own 4 s limit.
        tw.StepUntil(() => !beast.IsAlive, maxSeconds: 4f);
        tw.StepUntil(() => tw.IsShown("FailPanel"), maxSeconds: 4f);
        Assert.False(tw.IsShown("SuccessPanel"));
        Assert.Equal(0, tw.Settings.GetInt("TotalScore"));
    }
}
