/*
 * Runs one scenario against three walkers to show that they keep the same cycle of standing and
 * walking. Make builds the walker for a kind name, and Read reduces the three component types to
 * one pair of state and wait, so the same assertions serve them. They part only in the freeze at
 * the end: a walker either drops to standing with a zero wait or keeps the state and wait it had.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Npc;

namespace Citywreck.Game.Tests.Npc;

/// <summary>The villager's patrol, the enemy's wander and the enemy's patrol share one walk.</summary>
public class PatrolWalkTests
{
    public static TheoryData<string, bool> Walkers => new()
    {
        // kind, whether it stands idle (rather than holding its round) while everything is frozen
        { "villager", true },
        { "enemy wander", true },
        { "enemy patrol", false },
    };

    private static Component Make(NpcFixture f, string kind)
    {
        // The single entry is null and gives no point to head for, so the walkers that take
        // waypoints wander instead.
        var lone = new Transform?[] { null };
        switch (kind)
        {
            case "villager":
                var v = f.Character("Villager", "Untagged", Vector3.Zero);
                return v.AddComponent<NPCPatrollingC>(p => { p.waypoints = lone; p.idleDuration = 0.5f; p.moveDuration = 1f; });
            case "enemy wander":
                return f.Enemy(Vector3.Zero).SceneObject.AddComponent<PatrollingAiC>(p => { p.idleDuration = 0.5f; p.moveDuration = 1f; });
            default:
                return f.Enemy(Vector3.Zero).SceneObject.AddComponent<PatrollingAiWaypointC>(p => { p.waypoints = lone; p.idleDuration = 0.5f; p.moveDuration = 1f; });
        }
    }

    private static (int State, float Wait) Read(Component c) => c switch
    {
        NPCPatrollingC p => (p.state, p.wait),
        PatrollingAiC p => (p.state, p.wait),
        PatrollingAiWaypointC p => (p.state, p.wait),
        _ => throw new ArgumentException(c.GetType().Name),
    };

    [Theory, MemberData(nameof(Walkers))]
    public void Each_stands_then_walks_a_whole_degree_heading_for_its_move_time_and_stands_again(string kind, bool restsWhenFrozen)
    {
        var f = new NpcFixture(3);
        var walker = Make(f, kind);
        // 0.3 s is short of the 0.5 s idle time and the next 0.3 s passes it. The walk thus starts
        // near 0.5 s, and its 1 s is over before the check at 1.6 s.
        f.StepSeconds(0.3f);
        Assert.Equal(PatrolWalk.Standing, Read(walker).State);

        f.StepSeconds(0.3f);
        Assert.Equal(PatrolWalk.Wandering, Read(walker).State);
        float yaw = walker.Transform.EulerAngles.Y;
        Assert.Equal(MathF.Round(yaw), yaw, 2);

        f.StepSeconds(1f);
        Assert.Equal(PatrolWalk.Standing, Read(walker).State);
        var at = walker.Transform.Position;
        Assert.InRange(new Vector2(at.X, at.Z).Length(), 3.5f, 4.3f); // 1 s at 4 m/s

        // The second idle ends near 2.0 s, so at 2.2 s the freeze catches the walker in mid-walk.
        f.StepSeconds(0.6f);
        Assert.Equal(PatrolWalk.Wandering, Read(walker).State);
        f.World.MakeCurrent();
        GlobalConditionC.freezeAll = true;
        var held = Read(walker);
        at = walker.Transform.Position;
        f.StepSeconds(0.3f);
        Assert.Equal(restsWhenFrozen ? (PatrolWalk.Standing, 0f) : held, Read(walker));
        Assert.Equal(at.X, walker.Transform.Position.X, 3);
        Assert.Equal(at.Z, walker.Transform.Position.Z, 3);
    }
}
