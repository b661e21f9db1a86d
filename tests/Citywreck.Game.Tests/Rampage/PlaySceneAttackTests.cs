using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>The beast's real attacks in the play scenes: what they wreck and kill, and the controls that start them.</summary>
public class PlaySceneAttackTests
{
    private static TestWorld Playing(string scene)
    {
        var tw = FlowTestKit.PlayScene(scene, 1);
        tw.PressButton("OK");
        tw.Step(5);
        return tw;
    }

    /// <summary>
    /// Puts the beast <paramref name="distance"/> m behind the point along the way it faces (it keeps
    /// facing the camera's way), if that spot is clear of buildings and props.
    /// </summary>
    private static bool StandBefore(TestWorld tw, SceneObject beast, Vector3 target, float distance)
    {
        var fwd = beast.Transform.Forward;
        fwd.Y = 0;
        fwd = Vector3.Normalize(fwd);
        var from = new Vector3(target.X, 0.05f, target.Z) - fwd * distance;
        if (tw.World.Physics().OverlapSphere(from + new Vector3(0, 1.2f, 0), 0.8f, includeTriggers: false).Count > 0) return false;
        beast.GetComponent<CharacterCapsule>()!.Warp(from);
        return true;
    }

    [Theory]
    [InlineData("j")]   // the Attack button's key: one combo swing
    [InlineData("z")]   // right power attack
    [InlineData("x")]   // left power attack
    public void A_blow_knocks_a_street_object_over_and_its_points_count_two_seconds_later(string key)
    {
        var tw = Playing("RampageScene");
        var level = LevelManager.ins!;
        var beast = tw.World.FindWithTag("Player")!;
        var kinds = CityWrecker.Kinds.Where(k => k.Tag != "Wall").ToDictionary(k => k.Tag);
        var prop = tw.World.Objects.First(o => o.ActiveInHierarchy && kinds.ContainsKey(o.Tag)
                                               && o.GetComponent<PhysicsBody>() is { Drag: 0f }
                                               && StandBefore(tw, beast, o.Transform.Position, 3.8f));
        tw.Step();
        int before = level._counterRampage;

        tw.Press(key);
        tw.StepSeconds(1.0f);
        Assert.Equal(1f, prop.GetComponent<PhysicsBody>()!.Drag);
        Assert.True(prop.ActiveSelf, "the object stays in view while it falls");
        Assert.Equal(before, level._counterRampage);

        tw.StepSeconds(1.8f);
        Assert.False(prop.ActiveSelf);
        Assert.True(level._counterRampage >= before + kinds[prop.Tag].Points,
            $"{prop.Tag} should score {kinds[prop.Tag].Points} (counter {before} -> {level._counterRampage})");
    }

    [Fact]
    public void One_swing_kills_a_civilian_outright_and_the_kill_counts()
    {
        var tw = Playing("CivilianScene");
        var level = LevelManager.ins!;
        var beast = tw.World.FindWithTag("Player")!;
        var civilian = tw.FindAll<CivilianController>().First(c => !c.isDead && StandBefore(tw, beast, c.Transform.Position, 2.2f));
        tw.Press("Fire1");
        // Keep up with it from behind while the swing winds up; a plain hit would only take a third of its health.
        tw.StepUntil(() =>
        {
            if (Vector3.Distance(beast.Transform.Position, civilian.Transform.Position) > 2.6f)
                StandBefore(tw, beast, civilian.Transform.Position, 2.2f);
            return civilian.isDead;
        }, maxSeconds: 0.5f);
        Assert.Equal(0, civilian.TotalHealth);
        tw.Step(2);
        // Each one caught counts once (a wide swing may catch its neighbour too).
        Assert.Equal(tw.FindAll<CivilianController>().Count(c => c.isDead), level._counterCivilian);
        Assert.True(level._counterCivilian >= 1);
    }

    [Fact]
    public void The_controls_offer_every_action_with_its_key_shown_once()
    {
        var tw = Playing("RampageScene");
        var run = tw.Find<PlayerRun>();
        var texts = tw.World.TextsDrawn.ToList();
        foreach (var label in new[] { "Pause [Esc]", "Attack [J]", "Power R [Z]", "Power L [X]", "Run/Walk [C]", "2/4 Legs [V]" })
            Assert.Equal(1, texts.Count(t => t == label));
        Assert.DoesNotContain(texts, t => t.Contains("] [") || t.Contains("[J] [J]"));

        // Clicking the run button switches the gait, like its key.
        bool running = run.isRunning;
        tw.PressButton("Run/Walk");
        tw.Step();
        Assert.NotEqual(running, run.isRunning);
        tw.Press("c");
        tw.Step();
        Assert.Equal(running, run.isRunning);
    }
}
