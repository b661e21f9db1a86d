using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;

namespace Citywreck.Game.Tests.Npc;

/// <summary>
/// Blows, combos, attack strings, dashes, knock-backs and skill casts start with every fight moment: once each
/// has run, running them again makes nothing (no new routine body per start).
/// </summary>
public class FightGarbageTests
{
    [Fact]
    public void Enemies_and_an_ally_attacking_flinching_and_casting_over_and_over_make_no_garbage()
    {
        var f = new NpcFixture();
        var player = f.Player(new Vector3(0, 0, 1.5f));
        player.GetComponent<StatusC>()!.immortal = true;
        // No attack objects: what is counted is the behaviours' own starts, not the copies they make.
        var enemy = f.Enemy(Vector3.Zero, a => a.bulletPrefab = null);
        var brute = f.Character("Brute", "Untagged", new Vector3(1.5f, 0, 0)).AddComponent<AIsetAdvanceC>(a =>
            a.attackAnimation = new[] { new AnimationClip("hit0", 0.3f), new AnimationClip("hit1", 0.3f) });
        var dummy = f.Character("Dummy", "Enemy", new Vector3(-6, 0, 0), 100_000);
        dummy.GetComponent<StatusC>()!.immortal = true;
        var ally = f.Character("Ally", "Untagged", new Vector3(-4.5f, 0, 0)).AddComponent<AIfriendC>(a =>
        {
            a.master = player.Transform;
            a.attackAnimation = new AnimationClip?[] { null, null };
        });
        f.StepSeconds(3f);

        int enemyBusy = 0, bruteBusy = 0, allyBusy = 0;
        void Fight()
        {
            for (int i = 0; i < 240; i++)
            {
                if (i % 50 == 0)
                {
                    enemy.Flinch(Vector3.UnitZ);
                    brute.Flinch(Vector3.UnitZ);
                    ally.Flinch(Vector3.UnitZ);
                }
                if (i % 70 == 0) enemy.ActivateSkill(null, 0.2f, 0.2f, "", 10f, true);
                if (i % 90 == 0) brute.ActivateSkill(null, 0.2f, 0.2f, "", 10f);
                f.Step();
                if (enemy.attacking) enemyBusy++;
                if (brute.attacking) bruteBusy++;
                if (ally.freeze) allyBusy++;
            }
        }
        Fight();
        // They really fight: each spends frames in its blows.
        Assert.True(enemyBusy > 30 && bruteBusy > 30 && allyBusy > 30, $"{enemyBusy} {bruteBusy} {allyBusy}");
        Assert.Equal(0, Garbage.QuietestOf(3, Fight));
    }
}
