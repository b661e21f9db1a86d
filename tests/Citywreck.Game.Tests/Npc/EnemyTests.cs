/*
 * Drives enemy behaviour frame by frame in a small world that each test builds afresh with
 * NpcFixture, so positions, health and timing are set by hand. A test places a player and one or
 * two enemies, steps until a state such as Moving or Pausing is reached, changes one thing, then
 * steps again and checks the state, position or attack objects. Setup and the order of steps
 * matter, because an enemy reacts to a change only when a later frame runs. The exception is
 * Flinch, whose clip, voice and state change are checked straight after the call.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Npc;
using Xunit;

namespace Citywreck.Game.Tests.Npc;

public class EnemyTests
{
    [Fact]
    public void A_destroyed_target_sends_a_chasing_enemy_to_idle_in_the_next_frame()
    {
        var f = new NpcFixture();
        var player = f.Player(new Vector3(0, 0, 10));
        var enemy = f.Enemy(Vector3.Zero);
        // The second enemy stands about 150 units from the player, too far to notice it, so it
        // shows what an enemy does that never had a target.
        var lonely = f.Enemy(new Vector3(150, 0, 0));
        f.Step(3);
        Assert.Equal(AIState.Moving, enemy.followState);
        Assert.Equal(AIState.Idle, lonely.followState);

        f.World.Destroy(player);
        f.Step();   // gone at the end of this frame
        f.Step();
        Assert.Equal(AIState.Idle, enemy.followState);
        Assert.Equal(AIState.Idle, lonely.followState);
    }

    [Theory]
    // distance, height above the enemy, hurt, expect a chase
    [InlineData(110f, 10f, true, true)]
    [InlineData(117f, 0f, true, true)]
    [InlineData(119f, 0f, true, false)]
    [InlineData(20f, 0f, false, false)]
    [InlineData(8f, 4f, false, true)]
    [InlineData(8f, 4.5f, false, false)]
    [InlineData(8f, -4.5f, false, false)]
    public void Detection_depends_on_range_height_and_hurt(float distance, float height, bool hurt, bool chases)
    {
        // The rows bracket each limit: a hurt enemy looks up to somewhere between 117 and 119
        // units, and the height limit lies between 4 and 4.5, upwards and downwards alike. The
        // first row, 10 units up at distance 110, shows that being hurt also lifts the height
        // limit.
        var f = new NpcFixture();
        var player = f.Player(new Vector3(0, height, distance));
        // Zero speed keeps the distance exactly as the row gives it.
        var enemy = f.Enemy(Vector3.Zero, a => a.speed = 0f);
        if (hurt) enemy.GetComponent<StatusC>()!.health = 60;
        // One frame: beyond lostSight the next frame already gives the chase up again.
        f.Step();
        Assert.Equal(chases ? AIState.Moving : AIState.Idle, enemy.followState);
        if (chases) Assert.Same(player.Transform, enemy.followTarget);
    }

    [Fact]
    public void Reaching_lost_sight_heals_fully_and_idles()
    {
        var f = new NpcFixture();
        var player = f.Player(new Vector3(0, 0, 50));
        var enemy = f.Enemy(Vector3.Zero, a => a.speed = 0f);
        var status = enemy.GetComponent<StatusC>()!;
        // An unhurt enemy would not see a player 50 units away, so the wound is what starts this
        // chase.
        status.health = 30;
        f.Step(2);
        Assert.Equal(AIState.Moving, enemy.followState);

        NpcFixture.Put(player, new Vector3(0, 0, 100));
        // The full heal also ends the long sight of a hurt enemy, so at 100 units the player is
        // not picked up again and the idle state lasts.
        f.Step(2);
        Assert.Equal(AIState.Idle, enemy.followState);
        Assert.Equal(status.maxHealth, status.health);
    }

    [Fact]
    public void An_enemy_chases_then_attacks_in_range_and_repeats_while_the_target_stays()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 6));
        var enemy = f.Enemy(Vector3.Zero);
        f.T.StepUntil(() => enemy.followState == AIState.Pausing, 3f);
        // Timing starts when the enemy stops to attack, which leaves the walk from 6 units out of
        // the measurement.
        float start = f.Now;
        f.T.StepUntil(() => f.Attacks().Count == 2, 3f);
        var hits = f.Attacks();
        // One attack every attackCast + attackDelay seconds.
        Assert.InRange(hits[0].Made - start, 0.28f, 0.34f);
        // The gap between hits covers a recovery and a new cast, about 0.8 s, while the first hit
        // needs only the cast, about 0.3 s. Both windows leave room for whole frames.
        Assert.InRange(hits[1].Made - hits[0].Made, 0.78f, 0.84f);
        var carrier = hits[0].GetComponent<BulletStatusC>()!;
        Assert.Equal("Enemy", carrier.shooterTag);
        Assert.Same(enemy.SceneObject, carrier.shooter);
    }

    [Fact]
    public void A_flinch_in_the_cast_cancels_the_attack_object_one_in_the_recovery_does_not()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 1.5f));
        var enemy = f.Enemy(Vector3.Zero);
        f.T.StepUntil(() => enemy.attacking, 1f);
        // After 0.1 s the cast of about 0.3 s is still running. The further 0.3 s below goes past
        // the moment the hit would have appeared, so an empty list means it was cancelled.
        f.StepSeconds(0.1f);
        enemy.Flinch(Vector3.UnitZ);
        f.StepSeconds(0.3f);
        Assert.Empty(f.Attacks());
        Assert.False(enemy.attacking);

        f.T.StepUntil(() => f.Attacks().Count == 1, 3f);
        var made = f.Attacks()[0];
        // The hit exists and attacking is still true, so the enemy is in its recovery when the
        // second flinch comes.
        Assert.True(enemy.attacking);
        enemy.Flinch(Vector3.UnitZ);
        f.Step();
        Assert.True(made.SceneObject.IsAlive);
    }

    [Fact]
    public void A_flinch_plays_the_hurt_clip_and_the_hurt_voice()
    {
        var f = new NpcFixture();
        var idle = new AnimationClip("idle", 1f, WrapMode.Loop);
        var moving = new AnimationClip("run", 1f, WrapMode.Loop);
        var hurt = new AnimationClip("hurt", 0.5f);
        var enemy = f.Enemy(new Vector3(0, 0, 20), a => { a.idleAnimation = idle; a.movingAnimation = moving; a.hurtAnimation = hurt; a.hurtVoice = new AudioClip("ouch", new float[100], 22050); });
        var clips = enemy.SceneObject.AddComponent<ClipPlayer>();
        var voice = enemy.SceneObject.AddComponent<AudioSource>();
        f.Step(2);
        Assert.False(clips.IsPlaying("hurt"));
        enemy.Flinch(Vector3.UnitZ);
        Assert.True(clips.IsPlaying("hurt"));
        Assert.True(voice.IsPlaying);
        // No player is placed in this world, so the flinch alone must have put the enemy into
        // Moving.
        Assert.Equal(AIState.Moving, enemy.followState);
    }

    [Fact]
    public void A_flinch_knocks_the_enemy_back_about_a_unit_unless_it_is_stable()
    {
        foreach (bool stable in new[] { false, true })
        {
            var f = new NpcFixture();
            f.Player(new Vector3(0, 0, 1.5f));
            var enemy = f.Enemy(Vector3.Zero, a => a.stability = stable);
            f.T.StepUntil(() => enemy.attacking, 1f);
            var before = enemy.Transform.Position;
            enemy.Flinch(Vector3.UnitZ);
            f.StepSeconds(0.25f);
            float moved = Vector3.Distance(before, enemy.Transform.Position);
            if (stable)
            {
                Assert.True(moved < 0.01f, $"stable enemy moved {moved}");
                // 0.25 s plus 0.1 s outlasts the cast, so the single hit shows that a flinch does
                // not interrupt a stable enemy.
                f.StepSeconds(0.1f);
                Assert.Single(f.Attacks());
            }
            else
            {
                Assert.InRange(moved, 1.0f, 1.35f);
                Assert.Empty(f.Attacks());
            }
        }
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void A_skill_is_cast_only_when_the_target_is_closer_than_its_distance(float dist, bool cast)
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 5));
        // With no speed and a short approach distance the enemy stays 5 units away and does not
        // stop for an ordinary attack, so only the skill is tested.
        var enemy = f.Enemy(Vector3.Zero, a => { a.speed = 0f; a.approachDistance = 1f; });
        var skill = f.Template("Skill");
        f.Step(2);
        enemy.ActivateSkill(skill.Transform, 0.2f, 0.1f, "", dist, atTarget: true);
        f.StepSeconds(0.4f);
        var made = f.Attacks("Skill");
        // The comparison is strict: at 5 units a limit of 5 refuses the skill and 5.01 allows it.
        // Either way the enemy must end up unfrozen.
        Assert.Equal(cast ? 1 : 0, made.Count);
        if (cast) Assert.Equal(new Vector3(0, 0, 5), made[0].Transform.Position);
        Assert.False(enemy.freeze);
    }

    [Fact]
    public void A_stunned_enemy_stands_still_and_chases_when_the_stun_ends()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 12));
        var enemy = f.Enemy(Vector3.Zero);
        f.Step(5);
        enemy.GetComponent<StatusC>()!.ApplyAbnormalStat((int)AbStat.Stun, 1f);
        var held = enemy.Transform.Position;
        f.StepSeconds(0.9f);
        Assert.Equal(held, enemy.Transform.Position);
        Assert.Equal(AIState.Moving, enemy.followState);
        // This brings the total to 1.3 s, so the enemy has had about 0.3 s since the stun ended to
        // cover more than half a unit.
        f.StepSeconds(0.4f);
        Assert.True(enemy.Transform.Position.Z > held.Z + 0.5f);
    }

    [Fact]
    public void Freeze_all_idles_every_enemy_but_an_attack_in_its_cast_still_lands()
    {
        var f = new NpcFixture();
        f.Player(new Vector3(0, 0, 1.5f));
        var near = f.Enemy(Vector3.Zero);
        var far = f.Enemy(new Vector3(10, 0, 0));
        f.T.StepUntil(() => near.attacking, 1f);
        // The flag is set on the type, not on one enemy, so it reaches both: one in the middle of
        // its cast, the other chasing from about 10 units away.
        GlobalConditionC.freezeAll = true;
        var farAt = far.Transform.Position;
        f.StepSeconds(1f);
        Assert.Single(f.Attacks());
        Assert.Equal(AIState.Idle, near.followState);
        Assert.Equal(AIState.Idle, far.followState);
        Assert.Equal(farAt, far.Transform.Position);
        Assert.False(near.attacking);
    }
}
