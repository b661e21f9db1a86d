using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Xunit;

namespace Citywreck.Game.Tests.Npc;

/// <summary>The distances a player notices: when the brute sees, closes in, strikes and gives up, and where the ally goes.</summary>
public class NpcDistanceTests
{
    [Theory]
    // state before, the player's offset from the brute (x: across, y: up), hurt -> state after one frame
    [InlineData(AIState.Idle, 14.5f, 0f, false, AIState.Moving)]       // seen inside 15
    [InlineData(AIState.Idle, 15.5f, 0f, false, AIState.Idle)]         // not seen beyond 15
    [InlineData(AIState.Idle, 8f, 3.9f, false, AIState.Moving)]
    [InlineData(AIState.Idle, 8f, 4.5f, false, AIState.Idle)]          // more than 4 above: not seen
    [InlineData(AIState.Idle, 60f, 0f, true, AIState.Moving)]          // hurt: it looks as far as 15 + 100 + 3
    [InlineData(AIState.Idle, 125f, 0f, true, AIState.Idle)]
    [InlineData(AIState.Moving, 1.9f, 0f, false, AIState.Pausing)]     // within 2: it strikes
    [InlineData(AIState.Moving, 2.2f, 0f, false, AIState.Moving)]
    [InlineData(AIState.Pausing, 2.2f, 0f, false, AIState.Moving)]     // stepped away: it follows
    [InlineData(AIState.Pausing, 1.5f, 0f, false, AIState.Pausing)]
    public void The_brute_sees_closes_in_and_strikes_at_its_distances(AIState before, float across, float up, bool hurt, AIState after)
    {
        var f = new NpcFixture();
        var o = f.Character("Brute", "Untagged", Vector3.Zero, health: 500);
        o.AddComponent<ClipPlayer>(p => p.PlayOnStart = false);
        var brute = o.AddComponent<AIsetAdvanceC>(a => { a.bulletPrefab = f.Hit.Transform; a.attackAnimation = new AnimationClip?[] { new("hit", 0.3f) }; });
        f.Step();
        var player = f.Player(new Vector3(across, up, 0));
        if (hurt) o.GetComponent<StatusC>()!.health = 400;
        brute.followState = before;
        f.Step();
        Assert.Equal(after, brute.followState);
    }

    [Fact]
    public void A_brute_chasing_beyond_its_lost_sight_heals_and_stands()
    {
        var f = new NpcFixture();
        var o = f.Character("Brute", "Untagged", Vector3.Zero, health: 500);
        var brute = o.AddComponent<AIsetAdvanceC>(a => a.bulletPrefab = f.Hit.Transform);
        var player = f.Player(new Vector3(0, 0, 101f));
        var status = o.GetComponent<StatusC>()!;
        status.health = 100;   // hurt, so it still finds the player far away
        f.Step();
        brute.followState = AIState.Moving;
        f.Step();
        Assert.Equal(500, status.health);
        Assert.Equal(AIState.Idle, brute.followState);
    }

    [Fact]
    public void The_brute_hunts_the_player_only_and_an_ally_nearer_does_not_draw_it()
    {
        var f = new NpcFixture();
        var o = f.Character("Brute", "Untagged", Vector3.Zero);
        var brute = o.AddComponent<AIsetAdvanceC>(a => a.bulletPrefab = f.Hit.Transform);
        var player = f.Player(new Vector3(0, 0, 10));
        f.Character("Wolf", "Ally", new Vector3(0, 0, 3));
        f.Step();
        brute.FindClosest();
        Assert.Same(player.Transform, brute.followTarget);
    }

    private static AIfriendC Ally(NpcFixture f, SceneObject master, Vector3 feet) =>
        f.Character("Ally", "Untagged", feet).AddComponent<AIfriendC>(a =>
        {
            a.master = master.Transform;
            a.attackPrefab = f.Template("AllyHit").Transform;
        });

    [Theory]
    // the master's distance from the ally -> whether the ally jumps to it
    [InlineData(29.5f, false)]
    [InlineData(30.5f, true)]
    public void The_ally_jumps_to_its_master_only_beyond_thirty(float behind, bool jumps)
    {
        var f = new NpcFixture();
        var master = f.Player(new Vector3(0, 0, behind));
        var ally = Ally(f, master, Vector3.Zero);
        f.Step();
        Assert.Equal(jumps, Vector3.Distance(ally.Transform.Position, master.Transform.Position) < 2f);
    }

    [Theory]
    // state before, master's distance, enemy's offset (z, up; no enemy when z is 0) -> state after one frame
    [InlineData(AIfriendC.AIStatef.FollowMaster, 2.5f, 0f, 0f, AIfriendC.AIStatef.Idle)]          // close enough: it stands
    [InlineData(AIfriendC.AIStatef.FollowMaster, 3.5f, 0f, 0f, AIfriendC.AIStatef.FollowMaster)]
    [InlineData(AIfriendC.AIStatef.Idle, 3.5f, 0f, 0f, AIfriendC.AIStatef.FollowMaster)]          // left behind: it follows
    [InlineData(AIfriendC.AIStatef.Idle, 2f, 14.5f, 0f, AIfriendC.AIStatef.Moving)]                // an enemy within 15
    [InlineData(AIfriendC.AIStatef.Idle, 2f, 15.5f, 0f, AIfriendC.AIStatef.Idle)]
    [InlineData(AIfriendC.AIStatef.Idle, 2f, 8f, 4.5f, AIfriendC.AIStatef.Idle)]                   // more than 4 above
    [InlineData(AIfriendC.AIStatef.Moving, 2f, 2.9f, 0f, AIfriendC.AIStatef.Pausing)]              // within 3: it bites
    [InlineData(AIfriendC.AIStatef.Moving, 2f, 3.5f, 0f, AIfriendC.AIStatef.Moving)]
    public void The_ally_follows_stands_and_fights_at_its_distances(AIfriendC.AIStatef before, float master, float enemy, float up, AIfriendC.AIStatef after)
    {
        var f = new NpcFixture();
        var m = f.Player(new Vector3(0, 0, -master));
        var ally = Ally(f, m, Vector3.Zero);
        if (enemy > 0) f.Character("Goblin", "Enemy", new Vector3(0, up, enemy), 1000);
        f.Step();
        NpcFixture.Put(ally.SceneObject, Vector3.Zero);
        ally.followState = before;
        f.Step();
        Assert.Equal(after, ally.followState);
    }
}
