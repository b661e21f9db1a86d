/*
 * Checks how a BulletStatusC rolls its damage and what a contact does to the carrier, its target
 * and the screen. CombatFixture copies a carrier from a template and calls Setting, which makes
 * the roll; many tests then overwrite totalDamage so that the expected loss is exact. Touch
 * delivers the contact at once, so health, popups and flinches can be read right after it, while
 * the removal of a spent carrier is read after a world step. Each test builds its own fixture with
 * the default seed, so its rolls repeat from run to run.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Combat;

public sealed class FakeCameraShake : Component, ICameraShake
{
    public List<(float val, float dur)> Shakes { get; } = new();
    public void Shake(float val, float dur) => Shakes.Add((val, dur));
}

public class BulletStatusCRollTests
{
    /// <summary>
    /// The percentage runs from 100 - variance up to, but not including, 100 + variance. Variance 1
    /// gives 99 or 100 percent of 1000, so 990 or 1000; 150 is held at 100 and gives 0 to 199
    /// percent, so 0 to 1990. Variance 0 behaves as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 990, 1000)]
    [InlineData(1, 990, 1000)]
    [InlineData(150, 0, 1990)]
    public void Variance_is_held_between_1_and_100(int variance, int lowest, int highest)
    {
        var f = new CombatFixture();
        // Both damage bounds are 0 so that the strength of 1000 is the whole base and one percent
        // is worth exactly 10.
        var carrier = f.Carrier("Player", null, configure: b => { b.damage = 0; b.damageMax = 0; b.variance = variance; }, str: 1000);

        var rolls = new List<int>();
        for (int i = 0; i < 4000; i++)
        {
            // Setting rolls anew on each call, so one carrier serves for all 4000 samples.
            carrier.Setting(1000, 0, "Player", null);
            rolls.Add(carrier.totalDamage);
        }

        Assert.Equal(lowest, rolls.Min());
        Assert.Equal(highest, rolls.Max());
        Assert.All(rolls, r => Assert.Equal(0, r % 10));
        // The rolls above were made before the first step, so the limits already hold inside
        // Setting; the stored field is compared only after a step.
        f.Test.Step();
        Assert.Equal(Math.Clamp(variance, 1, 100), carrier.variance);
    }

    [Fact]
    public void Default_roll_with_no_attack_lies_between_8_and_21()
    {
        var f = new CombatFixture();
        var carrier = f.Carrier("Player", null, configure: b => { b.damage = 10; b.damageMax = 20; b.variance = 15; });

        var rolls = Enumerable.Range(0, 5000).Select(_ => { carrier.Setting(0, 0, "Player", null); return carrier.totalDamage; }).ToList();

        // The base runs from 10 to 19, as damageMax itself is not drawn. The lowest roll is 10 at
        // 85 percent, 8.5 cut to 8; the highest is 19 at 114 percent, 21.66 cut to 21.
        Assert.Equal(8, rolls.Min());
        Assert.Equal(21, rolls.Max());
    }

    [Theory]
    [InlineData(AtkType.Physic, 30)]
    [InlineData(AtkType.Magic, 80)]
    public void Setting_takes_the_attack_value_of_the_carrier_type(AtkType type, int expected)
    {
        var f = new CombatFixture();
        var owner = f.World.Create("Owner");
        var carrier = f.Carrier("Enemy", owner, configure: b => { b.AttackType = type; b.damage = 0; b.damageMax = 0; }, str: 30, mag: 80);

        Assert.Equal(expected, carrier.playerAttack);
        // Variance 1 allows 99 or 100 percent, and integer division gives the lower bound: 29 for
        // 30, 79 for 80.
        Assert.InRange(carrier.totalDamage, expected * 99 / 100, expected);
        Assert.Equal("Enemy", carrier.shooterTag);
        Assert.Same(owner, carrier.shooter);
    }
}

public class BulletStatusCHitTests
{
    /// <summary>
    /// Starts with 10,000 health so that repeated or doubled hits leave the enemy alive and the
    /// loss reads as a plain difference. configure runs last and may override the three values.
    /// </summary>
    private static StatusC Enemy(CombatFixture f, Vector3 at, Action<StatusC>? configure = null) =>
        f.Character("Enemy", at, c =>
        {
            c.health = 10_000; c.maxHealth = 10_000; c.totalMaxHealth = 10_000;
            configure?.Invoke(c);
        });

    [Fact]
    public void Player_hit_on_an_enemy_shows_the_damage_flinches_and_removes_the_carrier()
    {
        var f = new CombatFixture();
        var player = f.Character("Player");
        var bar = player.SceneObject.AddComponent<ShowEnemyHealthC>();
        var spark = new SceneObject("Spark");
        var carrier = f.Carrier("Player", player.SceneObject, configure: b => { b.flinch = true; b.hitEffect = spark; });
        carrier.totalDamage = 25;
        // A maxHealth of 300 beside a totalMaxHealth of 10,000 shows which of the two reaches the
        // health bar.
        var enemy = Enemy(f, new Vector3(0, 0, 5), c => c.maxHealth = 300);

        CombatFixture.Touch(carrier, enemy);

        Assert.Equal(10_000 - 25, enemy.health);
        var popup = Assert.Single(f.Popups());
        Assert.Equal("25", popup.damage);
        Assert.Equal(new Vector3(0, 0, 5), popup.Transform.Position);
        Assert.Equal(Color.White, popup.fontStyle.textColor);
        // The direction is a unit vector from the origin, where carrier and player both stand,
        // towards the enemy at z = 5; the distance is not in it.
        Assert.Equal(new Vector3(0, 0, 1), Assert.Single(enemy.GetComponent<FlinchRecorder>()!.Directions));
        Assert.Single(f.World.Objects, o => o.Name == "Spark(Clone)" && o.Transform.Position == Vector3.Zero);
        Assert.True(bar.show);
        Assert.Equal(300, bar.maxHp);
        Assert.Same(enemy.SceneObject, bar.target);
        Assert.Equal(enemy.Name, bar.enemyName);

        // A second contact in the same step finds the carrier already spent.
        var other = Enemy(f, new Vector3(1, 0, 0));
        CombatFixture.Touch(carrier, other);
        f.Test.Step();

        Assert.Equal(10_000, other.health);
        Assert.False(carrier.SceneObject.IsAlive);
        Assert.Equal(1, f.Test.Log.Count("Des"));
    }

    [Fact]
    public void Sure_critical_doubles_on_every_hit_of_a_penetrating_carrier()
    {
        var f = new CombatFixture();
        var cam = f.World.Create("Camera");
        cam.Tag = "MainCamera";
        var shake = cam.AddComponent<FakeCameraShake>();
        // The chance of 150 ends up as 100, and penetrate keeps the carrier usable for all three
        // contacts.
        var carrier = f.Carrier("Player", null, configure: b => { b.criticalChance = 150; b.penetrate = true; });
        carrier.totalDamage = 30;
        var enemies = Enumerable.Range(0, 3).Select(i => Enemy(f, new Vector3(i, 0, 0))).ToList();

        foreach (var e in enemies) CombatFixture.Touch(carrier, e);
        f.Test.Step();

        // The doubled value is written back to totalDamage, so criticals compound: 30 becomes 60,
        // then 120, then 240. The order of the contacts decides which enemy loses what.
        Assert.Equal(new[] { 60, 120, 240 }, enemies.Select(e => 10_000 - e.health));
        Assert.Equal(240, carrier.totalDamage);
        Assert.Equal(100, carrier.criticalChance);
        Assert.All(f.Popups(), p => Assert.True(p.critical));
        Assert.Equal(3, shake.Shakes.Count);
        Assert.All(shake.Shakes, s => Assert.Equal((0.5f, 0.35f), s));
        Assert.True(carrier.SceneObject.IsAlive);
    }

    [Fact]
    public void Evaded_hit_drains_nothing_and_still_removes_the_carrier()
    {
        var f = new CombatFixture();
        var player = f.Character("Player", configure: c => c.health = 50);
        var carrier = f.Carrier("Player", player.SceneObject, configure: b => b.drainHp = 50);
        var enemy = Enemy(f, new Vector3(0, 0, 2), c => c.dodge = true);

        CombatFixture.Touch(carrier, enemy);
        f.Test.Step();

        Assert.Equal("Evaded", Assert.Single(f.Popups()).damage);
        Assert.Equal(50, player.health);
        Assert.Equal(10_000, enemy.health);
        Assert.False(carrier.SceneObject.IsAlive);
    }

    /// <summary>
    /// The share is ten percent, cut to a whole number but at least 1: 55 gives 5.5 and heals 5,
    /// while 7 gives 0.7 and still heals 1.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(55, 5)]
    [InlineData(10, 1)]
    public void Drain_returns_a_share_of_the_damage_with_a_green_number(int dealt, int healed)
    {
        var f = new CombatFixture();
        var player = f.Character("Player", new Vector3(2, 0, 0), c => c.health = 10);
        var carrier = f.Carrier("Player", player.SceneObject, configure: b => b.drainHp = 10);
        carrier.totalDamage = dealt;
        var enemy = Enemy(f, new Vector3(0, 0, 2));

        CombatFixture.Touch(carrier, enemy);

        Assert.Equal(10 + healed, player.health);
        // The hit makes a damage number as well, so the drain number is picked by its colour; it
        // hangs 0.75 above the healed player.
        var drain = Assert.Single(f.Popups(), p => p.fontStyle.textColor == Color.Green);
        Assert.Equal(healed.ToString(), drain.damage);
        Assert.Equal(new Vector3(2, 0.75f, 0), drain.Transform.Position);
    }

    [Theory]
    [InlineData("Ally")]
    [InlineData("Player")]
    public void Enemy_hit_on_the_player_side_shows_a_red_number_at_the_carrier(string tag)
    {
        var f = new CombatFixture();
        var monster = f.Character("Enemy");
        var bar = monster.SceneObject.AddComponent<ShowEnemyHealthC>();
        var carrier = f.Carrier("Enemy", monster.SceneObject, new Vector3(1, 1, 1));
        carrier.totalDamage = 12;
        var victim = f.Character(tag, new Vector3(4, 0, 4));

        CombatFixture.Touch(carrier, victim);
        f.Test.Step();

        Assert.Equal(88, victim.health);
        var popup = Assert.Single(f.Popups());
        Assert.Equal("12", popup.damage);
        Assert.Equal(Color.Red, popup.fontStyle.textColor);
        // For an enemy's hit the number sits at the carrier, not at the victim in (4, 0, 4) as it
        // would for a player's hit.
        Assert.Equal(new Vector3(1, 1, 1), popup.Transform.Position);
        Assert.False(bar.show);
        Assert.False(carrier.SceneObject.IsAlive);
        Assert.False(f.Test.Log.Contains("Des"));
    }

    [Fact]
    public void Player_carrier_hurts_every_civilian_it_passes()
    {
        var f = new CombatFixture();
        var carrier = f.Carrier("Player", null);
        var civilians = Enumerable.Range(0, 2).Select(i =>
        {
            var o = f.World.Create("Civilian" + i);
            o.Tag = "Civilian";
            return o.AddComponent<CivilianController>(c => c.TotalHealth = 30);
        }).ToList();

        // These objects have no FixtureCollider, so Touch passes the CivilianController itself as
        // the thing touched.
        foreach (var c in civilians) CombatFixture.Touch(carrier, c);
        f.Test.Step();

        Assert.All(civilians, c => Assert.Equal(20, c.TotalHealth));
        Assert.Equal(1, f.Test.Log.Count("yes: the beast's hits reach civilians")); // once, not a line per hit
        Assert.Empty(f.Popups());
        // penetrate was not set, yet the carrier survives: a civilian does not use it up as an
        // enemy does.
        Assert.True(carrier.SceneObject.IsAlive);
    }

    /// <summary>
    /// Tags decide here, not components: the target has both a StatusC and a CivilianController,
    /// and neither loses health. An enemy's carrier passes the civilians that a player's would
    /// hurt.
    /// </summary>
    [Theory]
    [InlineData("Enemy", "Enemy")]
    [InlineData("Player", "Player")]
    [InlineData("Player", "Ally")]
    [InlineData("Enemy", "Civilian")]
    [InlineData("Player", "Untagged")]
    public void Same_side_and_unknown_targets_are_passed_through(string shooterTag, string targetTag)
    {
        var f = new CombatFixture();
        var carrier = f.Carrier(shooterTag, null, configure: b => b.bombHitSetting.enable = true);
        var target = f.Character(targetTag);
        var civilian = target.SceneObject.AddComponent<CivilianController>(c => c.TotalHealth = 30);

        CombatFixture.Touch(carrier, target);
        f.Test.Step();

        Assert.Equal(100, target.health);
        Assert.Equal(30, civilian.TotalHealth);
        Assert.Empty(f.Popups());
        // An ignored contact must leave the bomb armed, because it goes off only once.
        Assert.True(carrier.bombHitSetting.enable);
        Assert.True(carrier.SceneObject.IsAlive);
    }

    [Fact]
    public void Exploding_carrier_hits_the_struck_enemy_twice_and_explodes_once()
    {
        var f = new CombatFixture();
        var boom = new SceneObject("Boom");
        var carrier = f.Carrier("Player", null, configure: b =>
        {
            // Keeps the carrier usable for the second contact, after it has exploded on the first.
            b.penetrate = true;
            b.bombHitSetting.enable = true;
            b.bombHitSetting.bombEffect = boom;
            b.bombHitSetting.bombRadius = 5f;
        });
        carrier.totalDamage = 10;
        var struck = Enemy(f, new Vector3(0, 0, 1));
        var near = Enemy(f, new Vector3(3, 0, 0));
        var far = Enemy(f, new Vector3(9, 0, 0));
        var friend = f.Character("Player", new Vector3(1, 0, 0));

        CombatFixture.Touch(carrier, struck);
        CombatFixture.Touch(carrier, near);
        f.Test.Step();

        // Direct hit 10 plus blast 10. The blast of radius 5 around the origin takes in the
        // enemies at distances 1 and 3 but not the one at 9, and spares the friend at 1.
        Assert.Equal(10_000 - 20, struck.health);
        Assert.Equal(10_000 - 20, near.health); // once by the blast, once directly
        Assert.Equal(10_000, far.health);
        Assert.Equal(100, friend.health);
        Assert.False(carrier.bombHitSetting.enable);
        Assert.Single(f.World.Objects, o => o.IsAlive && o.Name == "Boom(Clone)");
    }

    [Fact]
    public void Enemy_blast_hurts_the_player_side_with_red_numbers()
    {
        var f = new CombatFixture();
        var carrier = f.Carrier("Enemy", null, configure: b => { b.bombHitSetting.enable = true; b.bombHitSetting.bombRadius = 5f; });
        carrier.totalDamage = 10;
        var player = f.Character("Player", new Vector3(0, 0, 1));
        var ally = f.Character("Ally", new Vector3(2, 0, 0));
        var monster = Enemy(f, new Vector3(1, 0, 0));

        CombatFixture.Touch(carrier, player);

        Assert.Equal(80, player.health);
        Assert.Equal(90, ally.health);
        Assert.Equal(10_000, monster.health);
        // The direct hit's number sits at the carrier, which is the origin, so leaving out that
        // position keeps the two blast numbers, which sit away from it.
        var blastPopups = f.Popups().Where(p => p.Transform.Position != Vector3.Zero).ToList();
        Assert.Equal(2, blastPopups.Count);
        Assert.All(f.Popups(), p => Assert.Equal(Color.Red, p.fontStyle.textColor));
    }

    [Fact]
    public void Explosion_uses_the_plugged_in_overlap()
    {
        var f = new CombatFixture();
        var carrier = f.Carrier("Player", null);
        carrier.totalDamage = 10;
        var distant = Enemy(f, new Vector3(500, 0, 0));
        // Replaces the sphere query for this world with one that returns an enemy 500 units away.
        // That enemy loses health, so ExplosionDamage goes by the query's answer and not by a
        // distance of its own.
        WorldQueries.Of(f.World).OverlapSphere = (_, _) => new Component[] { distant.GetComponent<FixtureCollider>()! };

        carrier.ExplosionDamage();

        Assert.Equal(10_000 - 10, distant.health);
    }

    [Fact]
    public void Affect_shows_the_hit_effect_on_the_hit_spot_after_a_moment()
    {
        var f = new CombatFixture();
        var carrier = f.Carrier("Player", null, configure: b => b.hitEffect = new SceneObject("Blood"));
        var civilian = f.World.Create("Civilian", new Vector3(5, 0, 0));
        civilian.Tag = "Civilian";
        // The position given for a child is an offset from its parent, so the hit spot lies at (5,
        // 1.5, 0) in the world.
        f.World.Create("Hit", new Vector3(0, 1.5f, 0), civilian);
        var collider = civilian.AddComponent<FixtureCollider>();

        carrier.Affect(collider);
        // The effect is absent at 1.7 seconds and present at 1.9, so the delay ends between the
        // two.
        f.Test.StepSeconds(1.7f);
        Assert.DoesNotContain(f.World.Objects, o => o.Name == "Blood(Clone)");
        f.Test.StepSeconds(0.2f);

        Assert.Single(f.World.Objects, o => o.Name == "Blood(Clone)" && o.Transform.Position == new Vector3(5, 1.5f, 0));
    }
}
