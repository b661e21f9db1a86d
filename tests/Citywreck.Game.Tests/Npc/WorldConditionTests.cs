/*
 * Covers conditions on a shared event counter, a respawner that copies a monster after a delay,
 * and the patrols of enemies and villagers. Condition, Point and Walker build the scenes; the
 * tests then step time and look at what appeared, vanished or moved. Condition sets counter 3
 * right after making its fixture and returns before a frame has run, so a test can still change
 * the component. In the patrol tests state 0 is standing, 1 is wandering and 2 is heading for a
 * waypoint.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Npc;
using Xunit;

namespace Citywreck.Game.Tests.Npc;

public class WorldConditionTests
{
    /// <summary>Counts the named messages it receives.</summary>
    public sealed class Listener : Component
    {
        /// <summary>
        /// The condition calls Wake by its name as text, so this counts passes even for the action
        /// None, which leaves the target as it was.
        /// </summary>
        public int Heard;
        public void Wake() => Heard++;
    }

    private static (NpcFixture f, GlobalConditionC cond, SceneObject target) Condition(GlobalConditionC.EvAction action, int counter,
        bool keepUpdate = false, bool destroyWhenPass = true, string msg = "Wake", bool targetIsTemplate = false)
    {
        var f = new NpcFixture();
        GlobalConditionC.eventVar[3] = counter;
        SceneObject target;
        // A template stays out of the world, so FindAll later sees the spawned copy alone. Other
        // targets live in the world, and one to be enabled starts inactive so that the change
        // shows.
        if (targetIsTemplate)
        {
            target = new SceneObject("Gate");
            target.AddComponent<Listener>();
        }
        else
        {
            target = f.T.Create("Gate");
            target.AddComponent<Listener>();
            if (action == GlobalConditionC.EvAction.Enable) target.SetActive(false);
        }
        var holder = f.T.Create("Condition");
        // Away from the origin, so a spawned copy can be seen to take the condition's position.
        holder.Transform.Position = new Vector3(4, 0, 2);
        var cond = holder.AddComponent<GlobalConditionC>(c =>
        {
            c.eventId = 3;
            c.conditionValue = 2;
            c.targetObject = target;
            c.eventAction = action;
            c.sendMsgTo = msg;
            c.keepUpdate = keepUpdate;
            c.destroyWhenPass = destroyWhenPass;
        });
        return (f, cond, target);
    }

    /// <summary>
    /// The value to reach is 2: counters of 2 and 5 pass, while 1 leaves both target and condition
    /// alive. Each call of Condition builds a new fixture, so the cases do not share a world.
    /// </summary>
    [Fact]
    public void Each_action_acts_on_its_target_once_the_counter_reaches_the_value()
    {
        var (f, cond, _) = Condition(GlobalConditionC.EvAction.Spawn, 2, targetIsTemplate: true);
        f.Step();
        var spawned = f.World.FindAll<Listener>();
        Assert.Single(spawned);
        Assert.Equal(new Vector3(4, 0, 2), spawned[0].Transform.Position);
        Assert.Equal(1, spawned[0].Heard);
        Assert.False(cond.SceneObject.IsAlive);

        (f, cond, var gate) = Condition(GlobalConditionC.EvAction.Enable, 5);
        f.Step();
        Assert.True(gate.ActiveSelf);
        Assert.Equal(1, gate.GetComponent<Listener>()!.Heard);

        (f, cond, gate) = Condition(GlobalConditionC.EvAction.Delete, 2);
        f.Step();
        Assert.False(gate.IsAlive);

        (f, cond, gate) = Condition(GlobalConditionC.EvAction.None, 2);
        f.Step();
        Assert.True(gate.IsAlive);
        Assert.Equal(1, gate.GetComponent<Listener>()!.Heard);

        (f, cond, gate) = Condition(GlobalConditionC.EvAction.Delete, 1);
        f.Step(3);
        Assert.True(gate.IsAlive);
        Assert.True(cond.SceneObject.IsAlive);
    }

    /// <summary>
    /// Counter 0 sends nothing in three frames; raised to 2, it sends one message in each of the
    /// next four, 4 in all.
    /// </summary>
    [Fact]
    public void With_keep_update_and_no_removal_the_condition_acts_every_frame_it_holds()
    {
        var (f, _, gate) = Condition(GlobalConditionC.EvAction.None, 0, keepUpdate: true, destroyWhenPass: false);
        f.Step(3);
        Assert.Equal(0, gate.GetComponent<Listener>()!.Heard);
        GlobalConditionC.eventVar[3] = 2;
        f.Step(4);
        Assert.Equal(4, gate.GetComponent<Listener>()!.Heard);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    public void A_counter_index_outside_the_table_does_nothing_and_says_so_once(int id)
    {
        var (f, cond, gate) = Condition(GlobalConditionC.EvAction.Delete, 2, keepUpdate: true);
        // Changed before the first frame, so even the start check meets the bad index. With the
        // valid index 3 the counter of 2 would have deleted the gate.
        cond.eventId = id;
        f.Step(5);
        Assert.True(gate.IsAlive);
        Assert.Single(f.T.Log.Lines, l => l.Contains("event counter", StringComparison.Ordinal));
    }

    private static SceneObject Point(NpcFixture f, Vector3 at)
    {
        var p = f.T.Create("Point");
        p.Tag = "SpawnPoint";
        p.Transform.Position = at;
        // The quarter turn is there to be found again on the respawned copy.
        p.Transform.Rotation = Angles.FromEuler(0, 90, 0);
        return p;
    }

    /// <summary>
    /// Nothing exists at 2.9 s and the copy does at 3.1 s, which puts the default delay at about 3
    /// s; the respawner itself is gone by 4.15 s. The offset is random, so 25 seeds sample it: from
    /// a point at 10, X and Z must fall within 10 to 20.
    /// </summary>
    [Fact]
    public void A_respawned_monster_keeps_its_name_and_lands_0_to_10_towards_positive_x_and_z()
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            var f = new NpcFixture(seed);
            Point(f, new Vector3(10, 0, 10));
            var monster = new SceneObject("Goblin");
            monster.AddComponent<AttackMark>();
            var r = f.T.Create("Respawner").AddComponent<RespawnMonsterC>(m => m.enemy = monster);
            f.StepSeconds(2.9f);
            Assert.Empty(f.World.FindAll<AttackMark>());
            f.StepSeconds(0.2f);
            var copy = Assert.Single(f.World.FindAll<AttackMark>());
            Assert.Equal("Goblin", copy.Name);
            var p = copy.Transform.Position;
            Assert.InRange(p.X, 10f, 20f);
            Assert.InRange(p.Z, 10f, 20f);
            Assert.Equal(90f, copy.Transform.EulerAngles.Y, 2);
            f.StepSeconds(1.05f);
            Assert.False(r.SceneObject.IsAlive);
        }
    }

    /// <summary>
    /// A delay of 3 s plus 1 s makes 4 s, so the respawner is still there at 3.9 s and gone at 4.1
    /// s.
    /// </summary>
    [Fact]
    public void A_respawner_without_spawn_points_spawns_nothing_and_goes_after_delay_plus_one()
    {
        var f = new NpcFixture();
        var monster = new SceneObject("Goblin");
        monster.AddComponent<AttackMark>();
        var r = f.T.Create("Respawner").AddComponent<RespawnMonsterC>(m => m.enemy = monster);
        f.StepSeconds(3.9f);
        Assert.True(r.SceneObject.IsAlive);
        f.StepSeconds(0.2f);
        Assert.False(r.SceneObject.IsAlive);
        Assert.Empty(f.World.FindAll<AttackMark>());
    }

    private static PatrollingAiWaypointC Walker(NpcFixture f, Vector3[] points, bool random = false)
    {
        var enemy = f.Enemy(Vector3.Zero);
        var parent = enemy.SceneObject;
        var marks = new Transform?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var w = f.T.Create("Waypoint" + (char)('A' + i));
            // The points begin as children of the walker. If they stayed so they would move along
            // with it and could not be reached, so the patrol has to detach them. The world
            // position is set after parenting.
            w.Transform.SetParent(parent.Transform, keepWorld: false);
            w.Transform.Position = points[i];
            marks[i] = w.Transform;
        }
        return parent.AddComponent<PatrollingAiWaypointC>(p =>
        {
            p.waypoints = marks;
            p.randomWaypoints = random;
            p.idleDuration = 0.5f;
        });
    }

    [Fact]
    public void A_sequential_walker_visits_A_B_C_and_A_again_pausing_at_each()
    {
        var f = new NpcFixture();
        var walker = Walker(f, new[] { new Vector3(6, 0, 0), new Vector3(6, 0, 6), new Vector3(0, 0, 6) });
        var visits = new List<string>();
        var arrivals = new List<float>();
        var departures = new List<float>();
        int lastState = 0;
        // The limit of 720 frames ends the loop for a walker that gets stuck, and the comparison
        // of visits then fails.
        for (int i = 0; i < 60 * 12 && visits.Count < 4; i++)
        {
            f.Step();
            // Comparing with the previous frame's state finds the changes: 0 to 2 is a departure,
            // 2 to 0 an arrival.
            if (lastState == 0 && walker.state == 2) departures.Add(f.Now);
            if (lastState == 2 && walker.state == 0)
            {
                visits.Add(walker.headToPoint!.SceneObject.Name);
                arrivals.Add(f.Now);
            }
            lastState = walker.state;
        }
        Assert.Equal(new[] { "WaypointA", "WaypointB", "WaypointC", "WaypointA" }, visits);
        // The points stayed where they were although the walker carried them at first.
        Assert.Null(walker.waypoints[0]!.Parent);
        // departures[0] is the first start from the origin, so departure i + 1 is the one that
        // ends the pause begun at arrival i. That pause is the 0.5 s idle time plus a few frames
        // at most.
        for (int i = 0; i < 3; i++) Assert.InRange(departures[i + 1] - arrivals[i], 0.49f, 0.55f);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(6, 0, 0)) < 0.35f);
    }

    [Fact]
    public void A_walker_with_one_waypoint_wanders_and_patrols_pause_while_the_enemy_chases()
    {
        var f = new NpcFixture(3);
        var walker = Walker(f, new[] { new Vector3(20, 0, 0) });
        f.StepSeconds(0.6f);
        Assert.Equal(1, walker.state);
        Assert.Null(walker.headToPoint);
        float yaw = walker.Transform.EulerAngles.Y;
        Assert.Equal(MathF.Round(yaw), yaw, 2);

        var ai = walker.GetComponent<AIsetC>()!;
        f.Player(walker.Transform.Position + new Vector3(0, 0, 10));
        ai.followState = AIState.Moving;
        // The same value after 0.5 s shows that the patrol's timer stood still during the chase.
        float wait = walker.wait;
        f.StepSeconds(0.5f);
        Assert.Equal(wait, walker.wait);
    }

    /// <summary>
    /// An empty waypoint list makes the villager wander once the 0.2 s idle is over. Its own freeze
    /// flag then puts it back to state 0 and holds the wait at 0, so the idle time cannot run out
    /// during the 0.5 s that follow.
    /// </summary>
    [Fact]
    public void A_character_patrol_stands_idle_while_frozen()
    {
        var f = new NpcFixture();
        var o = f.T.Create("Villager");
        var patrol = o.AddComponent<NPCPatrollingC>(p => { p.waypoints = Array.Empty<Transform?>(); p.idleDuration = 0.2f; });
        f.StepSeconds(0.3f);
        Assert.Equal(1, patrol.state);
        patrol.freeze = true;
        var at = o.Transform.Position;
        f.StepSeconds(0.5f);
        Assert.Equal(0, patrol.state);
        Assert.Equal(0f, patrol.wait);
        Assert.Equal(at, o.Transform.Position);
    }
}
