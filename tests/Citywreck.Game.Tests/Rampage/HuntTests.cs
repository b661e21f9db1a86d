using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>The hunt of city level 1 as a newcomer plays it: blows land on who is in reach, civilians flee.</summary>
public class HuntTests
{
    private static (TestWorld tw, SceneObject beast) Level1()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step();
        return (tw, tw.World.FindWithTag("Player")!);
    }

    [Theory]
    [InlineData(0f, 2.2f, "left ctrl")]   // just in front of the head
    [InlineData(0f, 3.5f, "left ctrl")]
    [InlineData(0f, 4.0f, "left ctrl")]   // a step further, running off
    [InlineData(1.4f, 0.3f, "left ctrl")] // right beside the shoulders
    [InlineData(-1.4f, 0.3f, "left ctrl")]
    [InlineData(0f, 2.8f, "z")]           // power blows land after a wind-up, on a running civilian too
    [InlineData(0f, 2.8f, "x")]
    [InlineData(1.4f, 0.3f, "z")]
    [InlineData(-1.4f, 0.3f, "x")]
    public void A_blow_at_a_running_civilian_in_front_of_the_head_or_beside_the_beast_lands(float right, float ahead, string key)
    {
        var (tw, beast) = Level1();
        var civilian = tw.FindAll<CivilianController>()[0];
        civilian.Transform.Position = beast.Transform.Position + beast.Transform.Right * right + beast.Transform.Forward * ahead;
        tw.Step();
        tw.Press(key);
        tw.StepUntil(() => civilian.isDead, maxSeconds: 1.5f);
        Assert.Equal(1, LevelManager.ins!._counterCivilian);
    }

    [Fact]
    public void A_civilian_whose_way_leads_to_the_beast_turns_and_runs_away_along_its_loop()
    {
        var (tw, beast) = Level1();
        var civilian = tw.FindAll<CivilianController>()[0];
        // The beast waits on the civilian's way, between it and the waypoint it walks to.
        var here = civilian.Transform.Position;
        var way = civilian.WayPoints[civilian.Next]!.Transform.Position - here;
        way.Y = 0;
        beast.Transform.Position = here + Vector3.Normalize(way) * 6f;
        int nextBefore = civilian.Next;
        tw.StepSeconds(2f);
        Assert.NotEqual(nextBefore, civilian.Next);
        float start = 6f, now = Vector3.Distance(civilian.Transform.Position, beast.Transform.Position);
        Assert.True(now > start + 2f, $"the civilian is {now:0.0} m from the beast, it started {start} m off");
        // It never ran past: it stays on its own side of the beast.
        Assert.True(Vector3.Dot(civilian.Transform.Position - beast.Transform.Position, way) < 0);
    }

    [Fact]
    public void Holding_forward_ploughs_through_street_furniture_without_stalling_or_drifting()
    {
        var (tw, beast) = Level1();
        var start = beast.Transform.Position;
        var forward = beast.Transform.Forward;
        tw.Hold("w");
        var last = start;
        for (int i = 0; i < 10; i++) // the bins and boxes on the walkway ahead go flying (the first steps speed up)
        {
            tw.StepSeconds(0.25f);
            var p = beast.Transform.Position;
            if (i > 0) Assert.True(Vector3.Distance(p, last) > 0.8f, $"stalled at {Vector3.Dot(p - start, forward):0.0} m");
            last = p;
        }
        var moved = beast.Transform.Position - start;
        Assert.True(Vector3.Dot(moved, forward) > 15f);
        Assert.True(MathF.Abs(Vector3.Dot(moved, beast.Transform.Right)) < 0.3f, "the beast drifted sideways");
    }

    [Fact]
    public void Holding_forward_and_attacking_never_turns_the_beast_and_a_tap_turns_it_a_little()
    {
        var (tw, beast) = Level1();
        // A swing turning to a civilian in reach is pinned in the swing tests; here nothing else may turn it.
        beast.GetComponent<AttackTriggerC>()!.softAimReach = 0f;
        float heading = beast.Transform.EulerAngles.Y;
        tw.Hold("w");
        tw.StepSeconds(1f);
        for (int i = 0; i < 3; i++) { tw.Press("left ctrl"); tw.StepSeconds(0.5f); }
        tw.Press("z");
        tw.StepSeconds(1.2f);
        tw.Release("w");
        tw.StepSeconds(0.5f);
        Assert.Equal(heading, beast.Transform.EulerAngles.Y, 1);

        // A short tap of D: a small, bounded turn.
        tw.Hold("d");
        tw.StepSeconds(0.3f);
        tw.Release("d");
        tw.StepSeconds(0.6f);
        float turned = Angles.Wrap180(beast.Transform.EulerAngles.Y - heading);
        Assert.InRange(turned, 20f, 55f);
    }

    [Fact]
    public void A_chased_civilian_runs_only_a_short_way_then_cowers_while_the_beast_is_near()
    {
        var (tw, beast) = Level1();
        var civilians = tw.FindAll<CivilianController>();
        var civilian = civilians[0];
        // The beast stands eight metres off on the civilian's own walkway: inside sprinting distance.
        var here = civilian.Transform.Position;
        var way = civilian.WayPoints[civilian.Next]!.Transform.Position - here;
        way.Y = 0;
        beast.GetComponent<CharacterCapsule>()!.Warp(here - Vector3.Normalize(way) * 8f + new Vector3(0, 0.05f, 0));
        tw.Step();
        Assert.False(civilian.Cowering);
        tw.StepSeconds(civilian.fleeFor + 0.3f);
        Assert.True(civilian.Cowering, "still running after its short sprint");
        float fled = Vector3.Distance(here, civilian.Transform.Position);
        Assert.InRange(fled, 2f, CivilianController.SprintSpeed * (civilian.fleeFor + 0.3f));
        // Down where it is, for as long as the beast stands near (here six metres off): longer than it fled.
        var cowering = civilian.Transform.Position;
        beast.GetComponent<CharacterCapsule>()!.Warp(cowering - Vector3.Normalize(way) * 6f + new Vector3(0, 0.05f, 0));
        tw.StepSeconds(civilian.cowerFor + 3f);
        Assert.True(civilian.Cowering);
        Assert.True(Vector3.Distance(cowering, civilian.Transform.Position) < 0.05f);

        // The beast goes: the civilian gets up and walks on.
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(400f, 0.05f, 400f));
        tw.StepSeconds(1.5f);
        Assert.False(civilian.Cowering);
        tw.StepSeconds(1f);
        Assert.True(Vector3.Distance(cowering, civilian.Transform.Position) > 1f, "it never walked on");

        // The beast right on top of one freezes it at once.
        var other = civilians[1];
        beast.GetComponent<CharacterCapsule>()!.Warp(other.Transform.Position + new Vector3(3f, 0.05f, 0));
        tw.Step(2);
        Assert.True(other.Cowering);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_newcomer_who_looks_at_the_screen_only_every_seven_seconds_or_so_wins_city_level_1(int seed)
    {
        // Each look costs 6 to 9 s of the running clock, hands off the keys, and it acts on what it saw then.
        var r = NewcomerBot.Play(level: 1, seed: seed);
        Assert.True(r.Won, r.ToString());
    }

    [Fact]
    public void A_swing_in_a_sprint_keeps_the_run_going()
    {
        var (tw, beast) = Level1();
        beast.GetComponent<AttackTriggerC>()!.softAimReach = 0f;
        // Out on the open road, heading along it.
        beast.GetComponent<CharacterCapsule>()!.Warp(beast.Transform.Position + new Vector3(-5f, 0, 0));
        var motor = beast.GetComponent<CharacterMotorC>()!;
        tw.Hold("w");
        tw.Hold("left shift");
        tw.StepSeconds(1f);
        float slowest = float.MaxValue;
        var before = beast.Transform.Position;
        for (int i = 0; i < 4; i++)
        {
            tw.Press("left ctrl");
            for (int f = 0; f < 15; f++)
            {
                tw.Step();
                slowest = MathF.Min(slowest, Vector3.Dot(motor.movement.velocity, beast.Transform.Forward));
            }
        }
        tw.Release("w");
        tw.Release("left shift");
        Assert.True(slowest > 7f, $"the swings slowed the run to {slowest:0.0} m/s");
        Assert.True(Vector3.Distance(before, beast.Transform.Position) > 7f);
    }
}
