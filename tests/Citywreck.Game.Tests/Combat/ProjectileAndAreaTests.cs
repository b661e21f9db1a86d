/*
 * Checks the components that give an attack its shape: lingering areas, state riders, heals,
 * spawners, child colliders, movers, static hazards and hooks. Attack builds most of them as a
 * template with a BulletStatusC and the companions under test, copies it into the world and calls
 * Setting before the first step. From there the world's steps drive timers and movement, while
 * contacts are sent by hand through Touch. Positions and speeds are chosen so that distances and
 * times can be worked out on paper, with margins for the length of a step.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Tests.Combat;

/// <summary>Remembers when its object started, to time a spawner's copies.</summary>
public sealed class StartClock : Component
{
    public static readonly List<float> Starts = new();
    public float StartedAt = -1f;
    /// <summary>
    /// StartedAt stays at -1 until the object starts, and then holds the world time of that moment,
    /// not the time the copy was made.
    /// </summary>
    protected override void OnStart() { StartedAt = Time.Time; }
}

/// <summary>Companions built the way attack templates are: a carrier plus the shape-giving component.</summary>
public class ProjectileAndAreaTests
{
    /// <summary>Every component of the attack object hears the contact, as the physics layer tells them.</summary>
    private static void Touch(SceneObject attack, SceneObject other)
    {
        var with = other.GetComponent<Collider>() ?? other.GetComponent<FixtureCollider>() ?? (Component)other.Components[0];
        Contacts.TriggerEnter(attack, with);
    }

    private static SceneObject Attack(CombatFixture f, string shooterTag, SceneObject? shooter, Vector3 at,
        Action<SceneObject> companions, Action<BulletStatusC>? carrier = null, Quaternion? rotation = null)
    {
        f.World.MakeCurrent();
        var template = new SceneObject("Attack");
        template.AddComponent<BulletStatusC>(b =>
        {
            // penetrate is on so that a contact with a target does not remove the attack while its
            // companion is being tested. Damage 10 with variance 1 keeps the rolls close to 10.
            b.damage = 10; b.damageMax = 10; b.variance = 1; b.Popup = f.PopupTemplate; b.penetrate = true;
            carrier?.Invoke(b);
        });
        // The companions go onto the template, after the carrier, so the copy has all its
        // components from the beginning.
        companions(template);
        var copy = f.World.Copy(template, at, rotation ?? Quaternion.Identity);
        // Side and shooter are set on the copy and before any step, so a companion that acts on
        // its first step already finds them.
        copy.GetComponent<BulletStatusC>()!.Setting(0, 0, shooterTag, shooter);
        return copy;
    }

    private static SceneObject Wall(CombatFixture f, Vector3 at)
    {
        var wall = f.World.Create("Wall", at);
        wall.Tag = "Wall";
        wall.AddComponent<FixtureCollider>();
        return wall;
    }

    // ------------------------------------------------------------------ lingering area

    [Fact]
    public void An_enemy_area_hurts_player_and_ally_but_never_its_caster_or_other_enemies()
    {
        var f = new CombatFixture();
        var caster = f.Character("Enemy", new Vector3(0, 0, 0));
        var player = f.Character("Player", new Vector3(1, 0, 0));
        var ally = f.Character("Ally", new Vector3(0, 0, 1));
        var friend = f.Character("Enemy", new Vector3(-1, 0, 0));
        var far = f.Character("Player", new Vector3(20, 0, 0));

        Attack(f, "Enemy", caster.SceneObject, Vector3.Zero, t => t.AddComponent<AreaDamageSkillC>(a => a.radius = 5f));
        f.Test.Step();

        Assert.Equal(100, caster.health);
        Assert.Equal(100, friend.health);
        Assert.Equal(100, far.health);
        // One hit costs 8 to 10 health, so this range also rules out a second hit in the same
        // step.
        Assert.InRange(player.health, 90, 92);
        Assert.InRange(ally.health, 90, 92);
    }

    [Fact]
    public void A_player_area_skips_its_own_shooter_even_when_the_shooter_is_on_the_target_side()
    {
        var f = new CombatFixture();
        var odd = f.Character("Enemy", Vector3.Zero);   // a shooter wearing the other side's tag
        var enemy = f.Character("Enemy", new Vector3(2, 0, 0));

        // The area fights for "Player", so by its tag the shooter would be a target; only the
        // check against the shooter itself spares it. The enemy 2 units away shows that the area
        // does hit.
        Attack(f, "Player", odd.SceneObject, Vector3.Zero, t => t.AddComponent<AreaDamageSkillC>());
        f.Test.Step();

        Assert.Equal(100, odd.health);
        Assert.True(enemy.health < 100);
    }

    [Fact]
    public void One_second_ticks_over_a_lifetime_of_3_1_seconds_hit_four_times()
    {
        var f = new CombatFixture();
        var caster = f.Character("Enemy", Vector3.Zero);
        var player = f.Character("Player", new Vector3(1, 0, 0), s => { s.maxHealth = 1000; s.health = 1000; });
        // The hits fall at 0, 1, 2 and 3 seconds, and the area ends at 3.1, before a fifth. flinch
        // is on because the test counts hits by the recorded flinches.
        var area = Attack(f, "Enemy", caster.SceneObject, Vector3.Zero,
            t => t.AddComponent<AreaDamageSkillC>(a => { a.delayPerHit = 1f; a.duration = 3.1f; }), b => b.flinch = true);

        f.Test.Step();
        var hits = player.GetComponent<FlinchRecorder>()!.Directions;
        Assert.Single(hits);
        f.Test.StepSeconds(2.5f);
        Assert.Equal(3, hits.Count);
        f.Test.StepSeconds(2.5f);

        Assert.Equal(4, hits.Count);
        Assert.False(area.IsAlive);
        // Each push points from the area's centre at the origin to the player at x = 1, so its x
        // is 1.
        Assert.All(hits, d => Assert.Equal(1f, d.X, 3));
    }

    [Fact]
    public void An_area_rider_poisons_only_on_real_damage()
    {
        var f = new CombatFixture();
        var caster = f.Character("Player", Vector3.Zero);
        var hurt = f.Character("Enemy", new Vector3(1, 0, 0));
        var guarded = f.Character("Enemy", new Vector3(-1, 0, 0), s => s.block = true);

        Attack(f, "Player", caster.SceneObject, Vector3.Zero, t =>
        {
            t.AddComponent<AreaDamageSkillC>(a => a.duration = 3.1f);
            // The test sends no contact: the area passes its hits on to the rider. Both enemies
            // stand in reach, and only the blocking one, which takes no damage, stays free of
            // poison.
            t.AddComponent<AbnormalStatAttackC>(r => { r.inflictStatus = AbStat.Poison; r.chance = 100; });
        });
        f.Test.Step();

        Assert.True(hurt.poison);
        Assert.False(guarded.poison);
        Assert.Contains(f.Popups(), p => p.damage == StatusC.GuardText);
    }

    // ------------------------------------------------------------------ state rider

    [Theory]
    [InlineData(0, true)]
    [InlineData(100, false)]
    public void A_sure_rider_still_obeys_the_target_resistance(int resist, bool poisoned)
    {
        var f = new CombatFixture();
        var enemy = f.Character("Enemy", new Vector3(0, 0, 0), s => s.statusResist.poisonResist = resist);
        f.Test.Step();
        // inflictStatus is not set, so the test relies on poison being its default. With a chance
        // of 100 the target's resistance alone decides.
        var attack = Attack(f, "Player", null, Vector3.Zero, t => t.AddComponent<AbnormalStatAttackC>(r => r.chance = 100));
        f.Test.Step();

        Touch(attack, enemy.SceneObject);
        f.Test.Step();

        Assert.Equal(poisoned, enemy.poison);
    }

    [Fact]
    public void A_rider_acts_only_on_the_other_side_and_never_with_chance_0()
    {
        var f = new CombatFixture();
        var player = f.Character("Player");
        var enemy = f.Character("Enemy");
        var sure = Attack(f, "Player", null, Vector3.Zero, t => t.AddComponent<AbnormalStatAttackC>(r => r.inflictStatus = AbStat.Silence));
        var never = Attack(f, "Enemy", null, Vector3.Zero, t => t.AddComponent<AbnormalStatAttackC>(r => { r.inflictStatus = AbStat.Silence; r.chance = 0; }));
        f.Test.Step();

        // The first contact fails by side and the second by chance, so each rule is tested alone.
        // The same rider then silences the enemy, which shows that a refused contact does not use
        // it up.
        Touch(sure, player.SceneObject);
        Touch(never, player.SceneObject);
        Assert.False(player.silence);
        Touch(sure, enemy.SceneObject);
        Assert.True(enemy.silence);
    }

    // ------------------------------------------------------------------ heal and buff

    [Fact]
    public void Heal_0_with_brave_only_buffs_and_shows_no_number()
    {
        var f = new CombatFixture();
        // Health 40 leaves room to heal, so an unwanted heal would show. The buff adds its amount
        // to the attack: 10 + 7 = 17, and 10 again once its 2 seconds are over.
        var caster = f.Character("Player", configure: s => { s.atk = 10; s.health = 40; });
        f.Test.Step();
        var skill = Attack(f, "Player", caster.SceneObject, Vector3.Zero, t => t.AddComponent<HealingSkillC>(h =>
        {
            h.hpRestore = 0; h.buffs = buff.Brave; h.statusAmount = 7; h.statusDuration = 2f; h.Popup = f.PopupTemplate;
        }));
        f.Test.Step();

        Assert.Equal(40, caster.health);
        Assert.True(caster.brave);
        Assert.Equal(17, caster.addAtk);
        Assert.Empty(f.Popups());
        Assert.False(skill.IsAlive);
        f.Test.StepSeconds(2.1f);
        Assert.False(caster.brave);
        Assert.Equal(10, caster.addAtk);
    }

    [Fact]
    public void A_heal_rolls_around_its_amount_and_shows_it_over_the_caster()
    {
        var f = new CombatFixture();
        var caster = f.Character("Player", new Vector3(3, 0, 0), s => { s.health = 10; });
        f.Test.Step();
        Attack(f, "Player", caster.SceneObject, Vector3.Zero, t => t.AddComponent<HealingSkillC>(h =>
        {
            h.hpRestore = 50; h.variance = 0; h.Popup = f.PopupTemplate;
        }));
        f.Test.Step();

        // variance 0 counts as 1: 99 % or 100 % of 50.
        Assert.InRange(caster.health, 59, 60);
        var popup = Assert.Single(f.Popups());
        // The number is the health really gained from the starting 10. It stands at the caster's x
        // = 3, although the skill was placed at the origin.
        Assert.Equal((caster.health - 10).ToString(), popup.damage);
        Assert.Equal(new Vector3(3, 0, 0), popup.Transform.Position);
    }

    // ------------------------------------------------------------------ spawner

    [Fact]
    public void A_spawner_of_three_copies_every_half_second_makes_them_then_goes()
    {
        var f = new CombatFixture();
        var shooter = f.Character("Player");
        f.World.MakeCurrent();
        var drop = new SceneObject("Meteor");
        // The drop has no mover, so each copy is still at its spawn point when the positions are
        // compared at the end.
        drop.AddComponent<BulletStatusC>(b => { b.damage = 0; b.damageMax = 0; b.AttackType = AtkType.Magic; });
        drop.AddComponent<StartClock>();
        var points = new List<Transform?> { f.World.Create("P0", new Vector3(5, 9, 0)).Transform, f.World.Create("P1", new Vector3(-5, 9, 0)).Transform };

        var spawner = Attack(f, "Player", shooter.SceneObject, Vector3.Zero,
            t => t.AddComponent<BulletMultipleSpawnC>(s => { s.spawnPrefab = drop; s.continuous = 3; s.continuousDelay = 0.5f; s.randomSpawnPoint = points; }),
            b => b.playerAttack = 0);
        // Taken before the first step, so the start times below are measured from the spawner's
        // own beginning.
        float start = f.World.Time.Time;
        f.Test.StepSeconds(2.5f);

        var made = f.World.FindAll<StartClock>();
        Assert.Equal(3, made.Count);
        var times = made.Select(m => m.StartedAt - start).OrderBy(t => t).ToList();
        // The first copy also waits a full delay: they start at about 0.5, 1.0 and 1.5 seconds.
        // The run lasts 2.5 seconds, long enough for a fourth to show.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], 0.5f * (i + 1), 0.5f * (i + 1) + 0.1f);
        Assert.False(spawner.IsAlive);
        foreach (var m in made)
        {
            var carrier = m.GetComponent<BulletStatusC>()!;
            // The copies take side and shooter from the spawner's carrier, as the drop template
            // was given neither.
            Assert.Equal("Player", carrier.shooterTag);
            Assert.Same(shooter.SceneObject, carrier.shooter);
            Assert.Contains(m.Transform.Position, new[] { new Vector3(5, 9, 0), new Vector3(-5, 9, 0) });
        }
    }

    // ------------------------------------------------------------------ child collider

    [Fact]
    public void A_child_collider_hits_with_the_parent_roll_and_side()
    {
        var f = new CombatFixture();
        f.World.MakeCurrent();
        var template = new SceneObject("Slam");
        template.AddComponent<BulletStatusC>(b => { b.damage = 0; b.damageMax = 50; b.variance = 15; b.Popup = f.PopupTemplate; });
        var child = new SceneObject("Shock");
        child.Transform.SetParent(template.Transform, keepWorld: false);
        // The child begins with the wrong side and a damage of 1, so a match at the end proves
        // that both were overwritten.
        child.AddComponent<BulletStatusC>(b => { b.shooterTag = "Enemy"; b.totalDamage = 1; b.Popup = f.PopupTemplate; });
        // master names the template here, yet Setting is called only on the copy. The child's
        // result must therefore come from the copied parent, not from the template.
        child.AddComponent<BulletChildGetDamageC>(c => c.master = template);

        var copy = f.World.Copy(template, Vector3.Zero, Quaternion.Identity);
        var master = copy.GetComponent<BulletStatusC>()!;
        master.Setting(40, 0, "Player", null);
        f.Test.Step();

        var part = copy.Transform.GetChild(0).SceneObject.GetComponent<BulletStatusC>()!;
        Assert.Equal(master.totalDamage, part.totalDamage);
        Assert.Equal("Player", part.shooterTag);
    }

    // ------------------------------------------------------------------ movers

    [Fact]
    public void A_straight_shot_flies_forward_and_bursts_on_a_wall_with_its_explosion()
    {
        var f = new CombatFixture();
        var enemy = f.Character("Enemy", new Vector3(2, 0, 0));
        f.World.MakeCurrent();
        var fx = new SceneObject("Fx");
        fx.AddComponent<StartClock>();
        // A quarter turn about Y takes the forward direction from +Z to +X, so the flight shows in
        // x and z must stay 0.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);   // facing +X
        var shot = Attack(f, "Player", null, Vector3.Zero, t => t.AddComponent<BulletShotC>(s => s.Speed = 12f),
            b => { b.hitEffect = fx; b.bombHitSetting = new BombHit { enable = true, bombRadius = 4f }; }, turn);

        f.Test.StepSeconds(0.5f);
        // At speed 12 half a second covers about 6 units. The shot has passed the enemy at x = 2
        // without harm, since no contact was sent for it.
        Assert.InRange(shot.Transform.Position.X, 5.5f, 6.5f);
        Assert.Equal(0f, shot.Transform.Position.Z, 3);
        Assert.Equal(100, enemy.health);

        // The burst comes near x = 6, about 4 from the enemy and so about the blast radius of 4. A
        // change to speed, time or radius can move the enemy out of reach. The wall ends the shot
        // although its carrier penetrates.
        Touch(shot, Wall(f, shot.Transform.Position));
        f.Test.Step();

        Assert.False(shot.IsAlive);
        // One effect where it burst, one on the enemy the explosion caught.
        Assert.Equal(2, f.World.FindAll<StartClock>().Count);
        Assert.True(enemy.health < 100);
    }

    [Fact]
    public void A_delayed_shot_hangs_then_flies_and_expires_its_duration_after_leaving()
    {
        var f = new CombatFixture();
        var shot = Attack(f, "Player", null, Vector3.Zero, t => t.AddComponent<DelayBulletMove>(d => { d.delay = 1f; d.speed = 10f; d.duration = 1f; }));
        var mover = shot.GetComponent<DelayBulletMove>()!;

        f.Test.StepSeconds(0.9f);
        Assert.False(mover.moving);
        Assert.Equal(Vector3.Zero, shot.Transform.Position);
        f.Test.StepSeconds(0.6f);
        Assert.True(mover.moving);
        // At 1.5 seconds the shot has flown for half a second, about 5 units. It still exists, so
        // its duration of 1 is counted from leaving and not from its creation.
        Assert.InRange(shot.Transform.Position.Z, 3f, 6f);
        f.Test.StepSeconds(1f);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void A_glued_effect_follows_its_shooter_and_a_wall_ends_it_unless_it_penetrates()
    {
        var f = new CombatFixture();
        var shooter = f.Character("Player", new Vector3(0, 0, 0));
        var breath = Attack(f, "Player", shooter.SceneObject, new Vector3(0, 1, 2),
            t => t.AddComponent<BulletSetParentC>(b => b.duration = 1f));
        // This is the component's own penetrate; the carrier's flag is on in both attacks, so it
        // cannot be what saves this one from the wall.
        var through = Attack(f, "Player", shooter.SceneObject, new Vector3(0, 1, 2),
            t => t.AddComponent<BulletSetParentC>(b => { b.duration = 1f; b.penetrate = true; }));
        f.Test.Step();

        Assert.Same(shooter.Transform, breath.Transform.Parent);
        // Gluing drops the 2 units of forward offset and keeps the height of 1. From then on the
        // parent transform carries the effect, so the moved shooter shows in its position without
        // a step.
        Assert.Equal(new Vector3(0, 1, 0), breath.Transform.Position);
        shooter.Transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(4, 1, 0), breath.Transform.Position);

        var wall = Wall(f, Vector3.Zero);
        Touch(breath, wall);
        Touch(through, wall);
        f.Test.Step();
        Assert.False(breath.IsAlive);
        Assert.True(through.IsAlive);
        f.Test.StepSeconds(1f);
        Assert.False(through.IsAlive);
    }

    [Fact]
    public void A_static_hazard_hurts_the_player_once_per_entry_and_nobody_else()
    {
        var f = new CombatFixture();
        var player = f.Character("Player");
        var enemy = f.Character("Enemy");
        var hazard = f.World.Create("Spikes");
        // The hazard has no carrier, so nothing is rolled: the loss is exactly 30 and no number
        // appears.
        hazard.AddComponent<DamageAreaC>(d => d.damage = 30);
        f.Test.Step();

        Touch(hazard, player.SceneObject);
        Touch(hazard, enemy.SceneObject);
        Assert.Equal(70, player.health);
        Assert.Equal(100, enemy.health);
        Assert.Empty(f.Popups());
    }

    // ------------------------------------------------------------------ hook

    private static (CombatFixture f, StatusC enemy, CharacterCapsule ally) HookArena(float allyAt)
    {
        // The enemy stands at z = 0 and the ally at z = allyAt, both at height 1, so a pull runs
        // along z and the distance left is a difference in z. The step at the end lets both take
        // their places before a hook is made.
        var f = new CombatFixture();
        f.World.MakeCurrent();
        var enemy = f.Character("Enemy", new Vector3(0, 1, 0));
        var allyObj = f.World.Create("Ally", new Vector3(0, 1, allyAt));
        allyObj.Tag = "Ally";
        allyObj.AddComponent<StatusC>();
        var capsule = allyObj.AddComponent<CharacterCapsule>(c => { c.Height = 2f; c.Radius = 0.4f; });
        f.Test.Step();
        return (f, enemy, capsule);
    }

    [Fact]
    public void An_enemy_hook_pulls_an_ally_to_within_one_unit_then_goes()
    {
        var (f, enemy, ally) = HookArena(8f);
        var hook = Attack(f, "Enemy", enemy.SceneObject, new Vector3(0, 1, 1),
            t => t.AddComponent<Hook>(h => { h.speed = 10f; h.duration = 5f; h.hookDuration = 4f; }));
        f.Test.Step();

        Touch(hook, ally.SceneObject);
        var h = hook.GetComponent<Hook>()!;
        // state is 0 in flight, 1 while a target is being pulled and 2 once the pull has ended.
        Assert.Equal(1, h.state);
        Assert.Same(ally.SceneObject, h.target);
        // Closing from 8 to 1 at speed 10 takes about 0.7 seconds. The limit of 3 lies under both
        // of the hook's timers, so only arrival can end it in time.
        f.Test.StepUntil(() => !hook.IsAlive, 3f);

        Assert.Equal(2, h.state);
        float gap = Vector3.Distance(ally.Transform.Position, enemy.Transform.Position);
        Assert.InRange(gap, 0f, 1.2f);
    }

    [Theory]
    // the enemy's body radius (0: none) -> where the pulled ally (radius 0.4) ends, centre to centre
    [InlineData(1.2f, 1.9f)]
    [InlineData(0.8f, 1.5f)]
    [InlineData(0f, 1f)]
    public void A_hook_lets_go_once_its_victim_stands_at_the_shooters_side(float shooterRadius, float reach)
    {
        var (f, enemy, ally) = HookArena(8f);
        // With a body the reach is both radii plus 0.3: 1.2 + 0.4 + 0.3 = 1.9 and 0.8 + 0.4 + 0.3
        // = 1.5. Without a capsule on the shooter it is 1.
        if (shooterRadius > 0) enemy.SceneObject.AddComponent<CharacterCapsule>(c => { c.Height = 2.6f; c.Radius = shooterRadius; });
        var hook = Attack(f, "Enemy", enemy.SceneObject, new Vector3(0, 1, 1),
            t => t.AddComponent<Hook>(h => { h.speed = 10f; h.duration = 5f; h.hookDuration = 4f; }));
        f.Test.Step();
        Touch(hook, ally.SceneObject);
        Assert.Equal(reach, hook.GetComponent<Hook>()!.Reach(ally), 3);
        // About 0.7 s of pulling: it ends there, not when the hook's four seconds run out.
        f.Test.StepSeconds(1.2f);
        Assert.False(hook.IsAlive);
        float gap = Vector3.Distance(ally.Transform.Position, enemy.Transform.Position);
        // The wider margin below the reach leaves room for the distance covered in the last step
        // of the pull.
        Assert.InRange(gap, reach - 0.25f, reach + 0.05f);
    }

    [Fact]
    public void A_hook_stops_pulling_when_its_own_lifetime_ends()
    {
        var (f, enemy, ally) = HookArena(30f);
        var hook = Attack(f, "Enemy", enemy.SceneObject, new Vector3(0, 1, 1),
            t => t.AddComponent<Hook>(h => { h.speed = 10f; h.duration = 1f; h.hookDuration = 3f; }));
        f.Test.Step();
        Touch(hook, ally.SceneObject);

        f.Test.StepSeconds(1.2f);
        Assert.False(hook.IsAlive);
        float at = ally.Transform.Position.Z;
        Assert.InRange(at, 19f, 29f);
        f.Test.StepSeconds(0.5f);
        // Half a second of further pulling would move the ally some 5 units, so an unchanged z
        // shows that the pull ended with the hook.
        Assert.Equal(at, ally.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_hook_ignores_its_own_side_and_a_wall_ends_its_flight()
    {
        var (f, enemy, _) = HookArena(8f);
        var other = f.Character("Enemy", new Vector3(0, 1, 3));
        var hook = Attack(f, "Enemy", enemy.SceneObject, new Vector3(0, 1, 1), t => t.AddComponent<Hook>());
        f.Test.Step();

        Touch(hook, other.SceneObject);
        // Still 0, so the hook stays in flight after meeting its own side, and the wall below is
        // what ends it.
        Assert.Equal(0, hook.GetComponent<Hook>()!.state);
        Touch(hook, Wall(f, Vector3.Zero));
        f.Test.Step();
        Assert.False(hook.IsAlive);
    }
}
