/*
 * Plays the boss fight in the real field scene instead of a bare fixture. AtTheBoss walks a new
 * game to the field, raises the beast's level and sets it at a given distance; Quake picks the
 * burst from the boss's own skill set and Cast fires it on demand. The tests then move the beast
 * by its capsule and compare health, positions and the warning mark. The boss's skill component is
 * off throughout, so a cast happens only where a test makes one.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Game.Tests.Rpg;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;

namespace Citywreck.Game.Tests.Npc;

/// <summary>The shipped boss's ground burst against a beast at the level the village leaves it.</summary>
public class BossBurstTests
{
    /// <summary>
    /// Returns the pieces after half a second, which gives the beast time to settle on the ground
    /// and the boss time to notice it. The skills must be off before that wait, or the boss could
    /// cast during it.
    /// </summary>
    private static (GameTestWorld tw, StatusC beast, AIsetC boss, MonsterSkillC skills) AtTheBoss(int level, float away)
    {
        var tw = AdventureJoinsTests.NewGame();
        AdventureJoinsTests.WalkThroughDoor(tw, Field2Scene.Name);
        var beast = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        while (beast.level < level) beast.LevelUp(0);
        var boss = tw.FindAll<AIsetC>().First(a => a.Name == MonsterTemplates.BossName);
        var skills = boss.GetComponent<MonsterSkillC>()!;
        // Only the casts the test starts, and only at the beast: the companion wolf stays home.
        skills.Enabled = false;
        foreach (var ally in tw.World.FindAllWithTag("Ally")) tw.World.Destroy(ally);
        var toward = Vector3.Normalize(new Vector3(0, 0, -1));
        // Warp goes through the capsule, and the extra 0.1 in height sets the beast down from just
        // above the ground instead of inside it.
        beast.GetComponent<CharacterCapsule>()!.Warp(boss.Transform.Position + toward * away + new Vector3(0, 0.1f, 0));
        tw.StepSeconds(0.5f);
        return (tw, beast, boss, skills);
    }

    private static MonsterSkillC.SkillSetting Quake(MonsterSkillC skills) => skills.skillSet.First(s => s.skillName == "Quake");

    /// <summary>
    /// Passes the skill's own prefab, times and warning to the boss, so only the distance is the
    /// test's choice. A skill without an animation is passed as an empty name.
    /// </summary>
    private static void Cast(AIsetC boss, MonsterSkillC.SkillSetting s, float distance) =>
        boss.ActivateSkill(s.skillPrefab, s.castTime, s.delayTime, s.skillAnimation?.Name ?? "", distance, s.spawnAtPlayer, s.warnEffect);

    [Fact]
    public void A_hurt_boss_follows_the_beast_only_as_far_as_its_leash_then_walks_home_healed()
    {
        var (tw, beast, boss, _) = AtTheBoss(5, 6f);
        var home = boss.Transform.Position;
        var bossStatus = boss.GetComponent<StatusC>()!;
        // Hurt, it would search the whole field; the beast runs off towards the camp and waits there.
        bossStatus.health -= 100;
        var camp = AdventureField.EnemyCamp;
        float farthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            // Each quarter second covers a tenth of the way left, so the beast starts fast and
            // slows down: after 40 rounds, 10 s, about 1.5 % of the way remains.
            var at = Vector3.Lerp(beast.Transform.Position, camp, 0.1f);
            beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(at.X, beast.Transform.Position.Y + 0.05f, at.Z));
            // Refilled every round so that the boss cannot kill the beast and end the chase early.
            beast.health = beast.totalMaxHealth;
            tw.StepSeconds(0.25f);
            farthest = MathF.Max(farthest, Flat(boss.Transform.Position - home));
        }
        tw.StepSeconds(12f);
        // The lower bound proves the boss did give chase; the upper one allows 1.5 units beyond
        // the leash for stopping.
        Assert.InRange(farthest, 6f, MonsterTemplates.BossLeash + 1.5f);
        Assert.True(Flat(boss.Transform.Position - home) < 2f, $"the boss stays at {boss.Transform.Position}, home {home}");
        Assert.Equal(bossStatus.maxHealth, bossStatus.health);
    }

    /// <summary>
    /// Length along the ground only, so slopes and height differences do not count as distance.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void One_burst_takes_at_most_half_the_health_of_a_beast_fresh_from_the_village(int level)
    {
        var (tw, beast, boss, skills) = AtTheBoss(level, 9f);
        int before = beast.health;
        Cast(boss, Quake(skills), 20f);
        tw.StepSeconds(Quake(skills).castTime + 1.6f);
        int lost = before - beast.health;
        // Checked first, since a burst that missed would pass the upper limit with a loss of 0.
        Assert.True(lost > 0, "the burst did not land");
        Assert.True(lost <= beast.totalMaxHealth / 2, $"lost {lost} of {beast.totalMaxHealth}");
    }

    [Fact]
    public void The_burst_is_marked_round_the_beast_through_a_long_wind_up_and_misses_a_beast_that_steps_out()
    {
        var (tw, beast, boss, skills) = AtTheBoss(4, 9f);
        var quake = Quake(skills);
        Assert.True(quake.castTime >= 1.5f, $"wind-up {quake.castTime} s");
        var stood = beast.Transform.Position;
        Cast(boss, quake, 20f);
        tw.Step(2);
        var warning = tw.World.Find("QuakeWarning(Clone)");
        Assert.True(warning != null, $"no warning; the boss aims at {boss.followTarget?.SceneObject.Name}");
        var d = warning!.Transform.Position - stood;
        Assert.True(new Vector2(d.X, d.Z).Length() < 0.5f, $"warning at {warning.Transform.Position}, beast at {stood}");
        // Marked till the very end of the wind-up.
        tw.StepSeconds(quake.castTime - 0.2f);
        Assert.True(warning.IsAlive);
        // The beast steps out sideways before it lands: nothing hits it.
        int before = beast.health;
        // Clear of the radius by 2.5 units, so the beast's own width cannot bring it back into the
        // burst.
        beast.GetComponent<CharacterCapsule>()!.Warp(stood + new Vector3(MonsterTemplates.QuakeRadius + 2.5f, 0.1f, 0));
        tw.StepSeconds(1.6f);
        Assert.False(warning.IsAlive);
        Assert.Equal(before, beast.health);
    }
}
