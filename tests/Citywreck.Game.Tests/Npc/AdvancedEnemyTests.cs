/*
 * Covers the combo-fighting enemy AIsetAdvanceC, its range switch and the timed skills of
 * MonsterSkillC. Each test places a player and an enemy in a new NpcFixture, steps time and reads
 * states, or the marks that Attacks returns with the moment each was made. Speed is often set to 0
 * so that distances change only when the test moves someone with Put. Timings are checked as
 * narrow ranges because events fall on whole frames.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Npc;
using Xunit;

namespace Citywreck.Game.Tests.Npc;

public class AdvancedEnemyTests
{
    /// <summary>
    /// The clips last 0.3 s each, which enters the expected gaps between hits, and their shared
    /// "hit" prefix lets the combo test pick them out from other clips.
    /// </summary>
    private static readonly AnimationClip[] Combo =
    {
        new("hit0", 0.3f), new("hit1", 0.3f), new("hit2", 0.3f),
    };

    /// <summary>
    /// Builds the brute with its hit prefab and three-clip combo. The caller's configure runs last,
    /// so it can override these values.
    /// </summary>
    private static AIsetAdvanceC Brute(NpcFixture f, Vector3 feet, Action<AIsetAdvanceC>? configure = null)
    {
        var o = f.Character("Brute", "Untagged", feet);
        o.AddComponent<ClipPlayer>(p => p.PlayOnStart = false);
        return o.AddComponent<AIsetAdvanceC>(a =>
        {
            a.bulletPrefab = f.Hit.Transform;
            a.attackAnimation = Combo;
            configure?.Invoke(a);
        });
    }

    [Fact]
    public void A_brute_chases_gives_up_with_full_health_and_is_knocked_back_like_a_plain_enemy()
    {
        var f = new NpcFixture();
        var player = f.Player(new Vector3(0, 0, 50));
        // With speed 0 the brute chases in state only and stays put, so the knockback measured
        // below is the only movement.
        var brute = Brute(f, Vector3.Zero, a => a.speed = 0f);
        var status = brute.GetComponent<StatusC>()!;
        // Lowered so that the return to full health on giving up can be seen.
        status.health = 30;
        f.Step(2);
        Assert.Equal(AIState.Moving, brute.followState);
        Assert.Same(player.Transform, brute.followTarget);

        // From 50 to 100 units takes the player out of reach; the brute drops to Idle and is
        // healed in the same moment.
        NpcFixture.Put(player, new Vector3(0, 0, 100));
        f.Step(2);
        Assert.Equal(AIState.Idle, brute.followState);
        Assert.Equal(status.maxHealth, status.health);

        var before = brute.Transform.Position;
        // A flinch wakes even an idle brute into Moving. The push lasts under 0.25 s and carries
        // it a little over one unit.
        brute.Flinch(Vector3.UnitZ);
        Assert.Equal(AIState.Moving, brute.followState);
        f.StepSeconds(0.25f);
        Assert.InRange(Vector3.Distance(before, brute.Transform.Position), 1.0f, 1.35f);
        Assert.False(brute.flinch);
    }

    [Fact]
    public void Three_clips_play_in_turn_with_combo_pauses_then_the_long_pause_and_start_over()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 1.5f));
        var brute = Brute(f, Vector3.Zero);
        var clips = brute.GetComponent<ClipPlayer>()!;
        var played = new List<string>();
        var marks = new List<float>();
        // Time zero for the marks is the frame the attack begins, so the walk-up and target search
        // do not count.
        f.T.StepUntil(() => brute.attacking, 1f);
        float start = f.Now;
        string last = "";
        for (int i = 0; i < 200 && f.Attacks().Count < 4; i++)
        {
            // A clip counts as started when it is enabled and under 0.02 s old. Comparing with the
            // last name keeps a clip seen on two such frames from being listed twice.
            foreach (var s in clips.States)
                if (s.Enabled && s.Name.StartsWith("hit", StringComparison.Ordinal) && s.Time < 0.02f && s.Name != last)
                    played.Add(last = s.Name);
            f.Step();
        }
        foreach (var m in f.Attacks()) marks.Add(m.Made - start);
        Assert.Equal(new[] { "hit0", "hit1", "hit2", "hit0" }, played.Take(4));
        // cast 0.3, then 0.3 + 0.3 between the combo hits, then 0.5 + 0.3 before the combo starts over
        Assert.InRange(marks[0], 0.28f, 0.34f);
        // A gap of 0.6 s is expected inside the combo and 0.8 s before it restarts, so a pause of
        // the wrong kind falls outside the range.
        Assert.InRange(marks[1] - marks[0], 0.58f, 0.64f);
        Assert.InRange(marks[2] - marks[1], 0.58f, 0.64f);
        Assert.InRange(marks[3] - marks[2], 0.78f, 0.84f);
    }

    [Theory]
    [InlineData(2.3f, 1)]   // inside approach + 0.55: chase and carry on with the combo
    [InlineData(2.6f, 0)]   // beyond: the combo starts over
    public void Stepping_back_after_a_hit_keeps_or_restarts_the_combo(float distance, int expected)
    {
        var f = new NpcFixture();
        var player = f.Player(new Vector3(0, 0, 10));
        var brute = Brute(f, Vector3.Zero, a => a.speed = 0f);
        // Two frames at 10 units let the brute pick the player as its target before the player is
        // put close.
        f.Step(2);
        NpcFixture.Put(player, new Vector3(0, 0, distance));
        // Set by hand as if one hit had been made, then CheckDistance is called directly with no
        // frame in between. The default approach distance is 2, so the limit is 2.55: 2.3 keeps c
        // at 1 and 2.6 sets it to 0.
        brute.c = 1;
        brute.CheckDistance();
        Assert.Equal(AIState.Moving, brute.followState);
        Assert.Equal(expected, brute.c);
    }

    [Fact]
    public void A_stunned_brute_keeps_its_state()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 10));
        // The player at 10 is outside the detect range of 5, so the brute is idle before the stun.
        var brute = Brute(f, Vector3.Zero, a => a.detectRange = 5f);
        f.Step(2);
        Assert.Equal(AIState.Idle, brute.followState);
        brute.GetComponent<StatusC>()!.ApplyAbnormalStat((int)AbStat.Stun, 0.5f);
        // Still inside the 0.5 s stun, so the state is read while the brute is stunned, not after.
        f.StepSeconds(0.3f);
        Assert.Equal(AIState.Idle, brute.followState);
    }

    [Theory]
    [InlineData(5.49f, 0)]
    [InlineData(5.5f, 1)]
    public void The_range_switch_goes_long_at_exactly_its_range(float distance, int mode)
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, distance));
        var spit = f.Template("Spit");
        // The detect range of 3 is shorter than both distances, so the brute would not find the
        // player itself; the target is assigned below.
        var brute = Brute(f, Vector3.Zero, a => { a.speed = 0f; a.detectRange = 3f; });
        var close = new SceneObject("Club");
        var far = new SceneObject("Sling");
        var sw = brute.SceneObject.AddComponent<AiAdvanceSwitchModeC>(s =>
        {
            s.longRangeSet = new AiModeSet { approachDistance = 9f, bulletPrefab = spit.Transform, attackDelay = 1.2f };
            s.closeRangeweaponMesh = close;
            s.longRangeweaponMesh = far;
        });
        brute.followTarget = f.World.Find("Player")!.Transform;
        // A combo under way, to show that switching mode starts it over at 0.
        brute.c = 2;
        f.Step();
        // The limit includes its own value: 5.49 stays in close mode, 5.5 already goes long.
        Assert.Equal(mode, sw.m);
        if (mode == 1)
        {
            Assert.Equal(9f, brute.approachDistance);
            Assert.Same(spit.Transform, brute.bulletPrefab);
            Assert.Equal(0, brute.c);
            Assert.True(far.ActiveSelf);
            Assert.False(close.ActiveSelf);
        }
        else Assert.Equal(2f, brute.approachDistance);
    }

    [Fact]
    public void An_out_of_range_skill_shows_its_cast_effect_but_makes_nothing()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 8));
        var enemy = f.Enemy(Vector3.Zero, a => { a.speed = 0f; a.approachDistance = 1f; });
        var effect = new SceneObject("CastGlow");
        // The mark makes the effect show up in Attacks, so its appearance and removal can be
        // counted like a hit.
        effect.AddComponent<AttackMark>();
        var skills = enemy.SceneObject.AddComponent<MonsterSkillC>(m =>
        {
            m.skillSet = new[] { new MonsterSkillC.SkillSetting { skillPrefab = f.Template("Quake").Transform, castEffect = effect, castTime = 0.5f, delayTime = 0.5f } };
        });
        f.T.StepUntil(() => skills.onSkill, 5f);
        Assert.True(f.Now >= 3.4f, "first cast comes 1.5 s + delay after start");
        Assert.Single(f.Attacks("CastGlow"));
        f.StepSeconds(0.55f);
        // The effect lives only for the cast time of 0.5 s. At 0.55 s it is gone, and the skill
        // itself was not made because the player is 8 away.
        Assert.Empty(f.Attacks("CastGlow"));
        Assert.Empty(f.Attacks("Quake"));

        // Only the distance changes, from 8 to 3, so the range is what held the skill back.
        NpcFixture.Put(f.World.Find("Player")!, new Vector3(0, 0, 3));
        f.T.StepUntil(() => f.Attacks("Quake").Count == 1, 6f);
    }

    [Fact]
    public void Freeze_all_holds_the_skill_timer()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 3));
        var enemy = f.Enemy(Vector3.Zero, a => a.speed = 0f);
        var skills = enemy.SceneObject.AddComponent<MonsterSkillC>();
        f.StepSeconds(2f);
        GlobalConditionC.freezeAll = true;
        // Taken after 2 s of normal running. The exact comparison 3 s later means not one frozen
        // frame was added.
        float held = skills.wait;
        f.StepSeconds(3f);
        Assert.Equal(held, skills.wait);
        Assert.False(skills.onSkill);
    }

    [Theory]
    // delay, cast time, wait after -> seconds between two casts
    [InlineData(2f, 0.5f, 1.5f, 4f)]
    [InlineData(1f, 0.2f, 0.3f, 1.5f)]
    public void Monster_skills_come_once_every_delay_plus_cast_plus_wait(float delay, float cast, float after, float cycle)
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 3));
        var enemy = f.Enemy(Vector3.Zero, a => { a.speed = 0f; a.approachDistance = 1f; });
        enemy.SceneObject.AddComponent<MonsterSkillC>(m =>
        {
            m.delay = delay;
            m.skillSet = new[] { new MonsterSkillC.SkillSetting { skillPrefab = f.Template("Quake").Transform, castTime = cast, delayTime = after } };
        });
        f.T.StepUntil(() => f.Attacks("Quake").Count >= 3, 20f);
        // Sorted by time so the gaps do not depend on the order Attacks returns. Three casts give
        // two gaps, which shows the cycle holds and is not just a first delay.
        var made = f.Attacks("Quake").Select(m => m.Made).OrderBy(t => t).ToArray();
        Assert.InRange(made[1] - made[0], cycle - 0.05f, cycle + 0.05f);
        Assert.InRange(made[2] - made[1], cycle - 0.05f, cycle + 0.05f);
    }

    [Fact]
    public void An_idle_brute_walks_a_while_then_stands_a_while_on_its_own()
    {
        // No player is placed, so nothing draws the brute out of its patrol.
        var f = new NpcFixture();
        var o = f.Character("Brute", "Untagged", Vector3.Zero);
        var brute = o.AddComponent<AIsetAdvanceC>(a =>
        {
            a.bulletPrefab = f.Hit.Transform;
            a.patrolSetting = new AIsetAdvanceC.PatrollingSetting { enable = true, patrolSpeed = 4f, idleDuration = 1.5f, moveDuration = 1.5f };
        });
        f.Step();
        Assert.Equal(0, brute.patrolState);
        // Stops just short of the 1.5 s idle time; the 0.1 s step below then crosses it.
        f.StepSeconds(1.45f);
        Assert.Equal(0, brute.patrolState);
        var from = o.Transform.Position;
        f.StepSeconds(0.1f);
        Assert.Equal(1, brute.patrolState);
        f.StepSeconds(1f);
        float walked = Vector3.Distance(from, o.Transform.Position);
        Assert.InRange(walked, 3.2f, 4.5f);   // about a second at 4 units a second
        // About 1.65 s since walking began, past the move time of 1.5 s, so it stands again.
        f.StepSeconds(0.6f);
        Assert.Equal(0, brute.patrolState);
        var stood = o.Transform.Position;
        // Shorter than the idle time, so the position must be exactly the same.
        f.StepSeconds(1f);
        Assert.Equal(stood, o.Transform.Position);
    }
}
