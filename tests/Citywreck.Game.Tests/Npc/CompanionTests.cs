/*
 * Covers allies that follow a master, pets made by a summon, turrets and a flying enemy. Helpers
 * build each actor in an NpcFixture; the tests place master, enemy and ally by distance, step time
 * and read states, targets and the marks of hits or shots. Summons and turrets are copied from a
 * template and then given their owner through BulletStatusC.Setting before the next step, because
 * the owner decides whom they serve or shoot at.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Player;
using Xunit;

namespace Citywreck.Game.Tests.Npc;

public class CompanionTests
{
    /// <summary>
    /// Creates the ally untagged with its master and a hit prefab named AllyHit, by which the tests
    /// count its hits.
    /// </summary>
    private static AIfriendC Ally(NpcFixture f, SceneObject master, Vector3 feet, Action<AIfriendC>? configure = null)
    {
        var o = f.Character("Ally", "Untagged", feet);
        return o.AddComponent<AIfriendC>(a =>
        {
            a.master = master.Transform;
            a.attackPrefab = f.Template("AllyHit").Transform;
            configure?.Invoke(a);
        });
    }

    /// <summary>
    /// An enemy with 1000 health, so it outlives the hits of a whole attack string.
    /// </summary>
    private static SceneObject Dummy(NpcFixture f, Vector3 feet) => f.Character("Dummy", "Enemy", feet, 1000);

    [Fact]
    public void An_ally_far_behind_its_master_reappears_above_it()
    {
        var f = new NpcFixture();
        var master = f.Player(new Vector3(0, 0, 31));
        var ally = Ally(f, master, Vector3.Zero);
        f.Step();
        // Directly at the master's place and 1.7 above it. One frame is enough, so the ally was
        // moved there and did not run the 31 units.
        var expected = new Vector3(0, 1.7f, 31);
        Assert.True(Vector3.Distance(expected, ally.Transform.Position) < 0.2f, $"ally at {ally.Transform.Position}");
        // It was created as Untagged, so the component sets the tag itself.
        Assert.Equal("Ally", ally.Tag);
    }

    [Fact]
    public void An_ally_without_a_master_says_so_and_dies()
    {
        var f = new NpcFixture();
        var o = f.Character("Stray", "Untagged", Vector3.Zero);
        o.AddComponent<AIfriendC>();
        f.Step(2);
        Assert.Contains(AIfriendC.NoMasterText, f.T.Log.Lines);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void The_leash_is_detect_range_plus_five_while_chasing_and_twelve_while_fighting()
    {
        var f = new NpcFixture();
        var master = f.Player(Vector3.Zero);
        // Over 40 units from the ally, so there is an enemy in the world but none near enough to
        // disturb the states set by hand.
        Dummy(f, new Vector3(0, 0, 60));
        var ally = Ally(f, master, new Vector3(0, 0, 19.5f));
        f.Step();
        // The state is forced, then one frame decides. 19.5 keeps chasing and 20.5 turns back, so
        // the limit lies at about 20.
        ally.followState = AIfriendC.AIStatef.Moving;
        f.Step();
        Assert.Equal(AIfriendC.AIStatef.Moving, ally.followState);
        NpcFixture.Put(ally.SceneObject, new Vector3(0, 0, 20.5f));
        f.Step();
        Assert.Equal(AIfriendC.AIStatef.FollowMaster, ally.followState);

        // 11.5 and 12.5 are both well inside the chasing limit of 20, so the turn back at 12.5 can
        // only come from the shorter fighting limit.
        NpcFixture.Put(ally.SceneObject, new Vector3(0, 0, 11.5f));
        ally.followState = AIfriendC.AIStatef.Pausing;
        f.Step();
        Assert.NotEqual(AIfriendC.AIStatef.FollowMaster, ally.followState);
        NpcFixture.Put(ally.SceneObject, new Vector3(0, 0, 12.5f));
        ally.followState = AIfriendC.AIStatef.Pausing;
        f.Step();
        Assert.Equal(AIfriendC.AIStatef.FollowMaster, ally.followState);
    }

    [Fact]
    public void An_attack_string_hits_at_half_a_second_then_every_1_3_and_decides_1_8_after_the_last()
    {
        var f = new NpcFixture();
        var master = f.Player(new Vector3(-2, 0, 0));
        var enemy = Dummy(f, new Vector3(0, 0, 2.5f));
        var ally = Ally(f, master, Vector3.Zero, a => a.attackAnimation = new AnimationClip?[] { new("a", 0.4f), new("b", 0.4f), new("c", 0.4f) });
        // Pausing is the state during an attack, so its first frame is time zero for the hits.
        f.T.StepUntil(() => ally.followState == AIfriendC.AIStatef.Pausing, 2f);
        float start = f.Now;
        f.T.StepUntil(() => f.Attacks("AllyHit").Count == 3, 5f);
        var hits = f.Attacks("AllyHit").Select(m => m.Made - start).ToArray();
        // Expected at 0.5, 0.5 + 1.3 = 1.8 and 1.8 + 1.3 = 3.1 s.
        Assert.InRange(hits[0], 0.48f, 0.54f);
        Assert.InRange(hits[1], 1.78f, 1.84f);
        Assert.InRange(hits[2], 3.08f, 3.14f);
        // The ally's hit counts as the player's side, although the ally itself carries another
        // tag.
        Assert.Equal("Player", f.Attacks("AllyHit")[0].GetComponent<BulletStatusC>()!.shooterTag);
        // 0.8 s + 1 s after the third hit the ally decides; the enemy is still in range, so a new string
        // starts and lands its first hit half a second later.
        f.T.StepUntil(() => f.Attacks("AllyHit").Count == 4, 5f);
        // Measured from the third hit: 1.8 s until the decision and 0.5 s to the new first hit
        // make 2.3 s.
        Assert.InRange(f.Attacks("AllyHit")[3].Made - start - hits[2], 2.28f, 2.34f);

        // The last enemy dies: back to the master.
        f.World.Destroy(enemy);
        f.StepSeconds(3f);
        Assert.Null(ally.followTarget);
        Assert.True(ally.followState is AIfriendC.AIStatef.FollowMaster or AIfriendC.AIStatef.Idle);
    }

    [Theory]
    [InlineData(1, 100, 10, 50)]
    [InlineData(100, 100, 500, 2000)]
    [InlineData(50, 100, 252, 1014)]
    [InlineData(1, 1, 10, 50)]      // a table of one level: its level-1 row, not nothing
    [InlineData(7, 1, 10, 50)]
    [InlineData(3, 0, 10, 50)]
    public void A_pet_is_scaled_between_its_bounds_by_the_casters_level(int level, int maxLevel, int atk, int health)
    {
        var f = new NpcFixture();
        var caster = f.Player(Vector3.Zero);
        caster.GetComponent<StatusC>()!.level = level;
        // Must be on the caster before the cast, because the pet is read back from its pet field.
        var kit = caster.AddComponent<AttackTriggerC>();
        var petTemplate = new SceneObject("Pet");
        petTemplate.AddComponent<StatusC>();
        petTemplate.AddComponent<AIfriendC>();
        var summon = f.Template("Summon", t => t.AddComponent<SpawnPetC>(s =>
        {
            s.petPrefab = petTemplate;
            s.autoSetLvStatus = true;
            s.maxLevel = maxLevel;
            s.minStatus = new StatusParam { atk = 10, maxHealth = 50 };
            s.maxStatus = new StatusParam { atk = 500, maxHealth = 2000 };
        }));

        // One cast: copy the summon, name the caster as its owner, and let a frame run in which it
        // makes the pet.
        SceneObject Cast()
        {
            var copy = f.World.Copy(summon, new Vector3(0, 0, 2), Quaternion.Identity);
            copy.GetComponent<BulletStatusC>()!.Setting(1, 1, "Player", caster);
            f.Step();
            return kit.pet!;
        }

        var first = Cast();
        var s = first.GetComponent<StatusC>()!;
        Assert.Equal(atk, s.atk);
        Assert.Equal(health, s.maxHealth);
        // The pet starts with full health by its new maximum, not the one its template had.
        Assert.Equal(health, s.health);
        Assert.Same(caster.Transform, first.GetComponent<AIfriendC>()!.master);
        Assert.Equal(0.3f, first.Transform.Position.Y, 3);
        // The summon removes itself once the pet is there.
        Assert.Empty(f.Attacks("Summon"));

        var second = Cast();
        // A further frame before checking that the new pet has replaced the old one, so a caster
        // keeps one pet at a time.
        f.Step();
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
    }

    /// <summary>
    /// Builds a turret template with a trigger sphere, copies it into the world and gives the copy
    /// its side and shooter. Setting comes before the first step, so the turret knows its side when
    /// it begins.
    /// </summary>
    private static TurretC Turret(NpcFixture f, SceneObject shooter, string tag, Vector3 at, Action<TurretC>? configure = null)
    {
        var template = f.Template("Turret", t =>
        {
            t.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            t.AddComponent<TurretC>(tc =>
            {
                tc.bullet1 = f.Template("Shot").Transform;
                configure?.Invoke(tc);
            });
        });
        var copy = f.World.Copy(template, at, Quaternion.Identity);
        copy.GetComponent<BulletStatusC>()!.Setting(1, 1, tag, shooter);
        return copy.GetComponent<TurretC>()!;
    }

    [Fact]
    public void An_enemy_turret_targets_the_player_and_fires_only_after_its_start_delay()
    {
        var f = new NpcFixture();
        var player = f.Player(new Vector3(5, 0, 0));
        var caster = f.Character("Caster", "Enemy", new Vector3(-5, 0, 0));
        var turret = Turret(f, caster, "Enemy", new Vector3(0, 1, 0), t => t.speed = 0f);
        // No shot by 0.95 s, and all three by 1.55 s, so firing starts at about one second.
        f.StepSeconds(0.95f);
        Assert.Empty(f.Attacks("Shot"));
        f.StepSeconds(0.6f);
        Assert.Equal("Player", turret.targetTag);
        Assert.Same(player.Transform, turret.lockTarget);
        // A burst of three, 0.2 s apart; the shots are the caster's.
        Assert.Equal(3, f.Attacks("Shot").Count);
        var shot = f.Attacks("Shot")[0].GetComponent<BulletStatusC>()!;
        Assert.Equal("Enemy", shot.shooterTag);
        Assert.Same(caster, shot.shooter);
        // 0.2 s after the last shot and attackDelay later the next burst.
        f.StepSeconds(0.95f);
        // At 2.5 s the pause still holds; by 3.2 s the whole second burst is out, which makes six.
        Assert.Equal(3, f.Attacks("Shot").Count);
        f.StepSeconds(0.7f);
        Assert.Equal(6, f.Attacks("Shot").Count);
    }

    [Fact]
    public void A_turret_whose_target_fell_does_not_fire_at_it_when_it_comes_back_as_a_new_monster()
    {
        var f = new NpcFixture();
        var caster = f.Player(new Vector3(0, 0, -3));
        // Monsters whose fallen copies are revived, as the camp's are.
        var monster = new SceneObject("Monster") { ReuseCopies = true, Tag = "Enemy" };
        monster.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1, 0); c.Height = 2f; c.Radius = 0.5f; });
        monster.AddComponent<StatusC>(s => { s.maxHealth = s.health = 1000; });
        var first = f.World.Copy(monster, new Vector3(3, 0, 0), Quaternion.Identity);
        // The radius of 6 covers the monster at 3 but not at 40, and 30 s of life keeps the turret
        // alive through the test, so silence later is not due to its end.
        var turret = Turret(f, caster, "Player", new Vector3(0, 1, 0), t => { t.speed = 0f; t.radius = 6f; t.duration = 30f; });
        f.StepSeconds(1.5f);
        Assert.Same(first.Transform, turret.lockTarget);
        Assert.NotEmpty(f.Attacks("Shot"));

        // It falls; the same object comes back far outside the turret's reach, as another monster.
        f.World.Destroy(first);
        f.Step();
        var back = f.World.Copy(monster, new Vector3(40, 0, 0), Quaternion.Identity);
        // The revived monster is the very same object, so a target reference kept by the turret
        // would be alive again; checking only that it lives would not be enough.
        Assert.Same(first, back);
        // Old shots are removed so that the last check counts only new ones.
        foreach (var shot in f.Attacks("Shot")) f.World.Destroy(shot.SceneObject);
        f.Step();
        // Longer than a full round of burst and pause, so a turret still locked on would have
        // fired.
        f.StepSeconds(3f);
        Assert.Empty(f.Attacks("Shot"));
    }

    [Fact]
    public void A_flying_turret_stops_at_a_wall_and_removes_itself_when_its_time_is_up()
    {
        var f = new NpcFixture();
        var caster = f.Player(new Vector3(0, 0, -3));
        var wall = f.T.Create("Wall");
        wall.Tag = "Wall";
        wall.Transform.Position = new Vector3(0, 1, 6);
        // One unit thick round z = 6, so its near face is at 5.5. At 10 units a second the turret
        // gets there in about half a second; without the wall it would be near 9 after 0.9 s.
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 4, 1));
        var turret = Turret(f, caster, "Player", new Vector3(0, 1, 0), t => { t.speed = 10f; t.duration = 1f; });
        f.StepSeconds(0.9f);
        Assert.Equal(1, turret.state);
        Assert.InRange(turret.Transform.Position.Z, 4.5f, 6f);
        // About 2.2 s in all, well past the duration of 1 s.
        f.StepSeconds(1.3f);
        Assert.False(turret.SceneObject.IsAlive);
    }

    [Fact]
    public void A_flier_lands_near_its_target_stays_down_between_the_ranges_and_takes_off_beyond()
    {
        var f = new NpcFixture();
        var player = f.Player(new Vector3(0, 0, 5));
        // Starts 3.5 above the ground, so the flier has to come down before its enemy can act.
        var enemy = f.Enemy(new Vector3(0, 3.5f, 0), a => { a.speed = 0f; a.approachDistance = 1f; });
        enemy.SceneObject.AddComponent<CharacterMotorC>();
        var flier = enemy.SceneObject.AddComponent<FlyingEnemyC>();
        f.Step(2);
        Assert.Equal(1, flier.flying);
        // The enemy's own behaviour is held while it descends and released once it is on the
        // ground.
        Assert.True(enemy.freeze);
        f.T.StepUntil(() => flier.onGround, 3f);
        Assert.False(enemy.freeze);
        Assert.InRange(enemy.Transform.Position.Y, -0.1f, 0.3f);

        // 5 makes it land, 8 changes nothing and 9 sends it up. The gap between the two ranges
        // keeps a player near one limit from making it land and rise over and over.
        NpcFixture.Put(player, new Vector3(0, 0, 8));
        f.StepSeconds(1f);
        Assert.True(flier.onGround);
        Assert.Equal(0, flier.flying);

        NpcFixture.Put(player, new Vector3(0, 0, 9));
        f.Step();
        Assert.Equal(2, flier.flying);
        // flying is 0 both when grounded and when the climb is over, so onGround and the height
        // tell the two apart.
        f.T.StepUntil(() => flier.flying == 0, 3f);
        Assert.False(flier.onGround);
        Assert.True(enemy.Transform.Position.Y >= 7f);
    }
}
