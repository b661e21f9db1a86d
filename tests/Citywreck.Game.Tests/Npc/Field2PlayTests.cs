/*
 * Plays the Field2 scene as a whole through GameTestWorld, with its own goblins, wolf and player
 * beast, to check that the parts work together: fights, respawns, companion skills, target
 * searches and the retry after death. Each test loads the scene and steps two frames before it
 * looks anything up, then drives the game through held or pressed keys, direct calls and changed
 * component values. Objects are found by tag, name or component type, so renaming scene content
 * affects these tests.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Saving;
using Xunit;

namespace Citywreck.Game.Tests.Npc;

public class Field2PlayTests
{
    /// <summary>
    /// Searches the world anew and returns a separate list on each call, so a loop may destroy
    /// goblins while walking it, but a count after a kill needs a new call.
    /// </summary>
    private static List<AIsetC> Goblins(GameTestWorld tw) =>
        tw.FindAll<AIsetC>().Where(a => a.Name == "Goblin").ToList();

    [Fact]
    public void The_beast_fights_a_goblin_in_the_camp_kills_it_and_the_goblin_comes_back_at_a_spawn_point()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        Assert.Equal(3, Goblins(tw).Count);
        var points = tw.World.FindAllWithTag(MonsterTemplates.SpawnPointTag).Select(p => p.Transform.Position).ToList();
        Assert.Equal(4, points.Count);

        // One goblin against the beast alone: the others and the wolf leave, so only its death counts.
        var goblin = Goblins(tw).OrderBy(g => g.Transform.Position.X).First();
        foreach (var other in Goblins(tw)) if (other != goblin) tw.World.Destroy(other.SceneObject);
        foreach (var wolf in tw.FindAll<AIfriendC>()) tw.World.Destroy(wolf.SceneObject);
        tw.Step();
        // The beast lands nine units from the goblin on Z, which leaves a walk between them, so
        // the chase can be seen before the goblin stops to attack.
        beast.GetComponent<CharacterCapsule>()!.Warp(goblin.Transform.Position + new Vector3(0, 0.5f, -9));
        tw.StepUntil(() => goblin.followState == AIState.Moving, 3f);
        var beastStatus = beast.GetComponent<StatusC>()!;
        // The beast must outlive a fight of up to 30 seconds, or the wait for the goblin's death
        // could fail for another reason.
        beastStatus.immortal = true;
        tw.StepUntil(() => goblin.followState == AIState.Pausing, 5f);

        // Bite until the goblin drops: the beast faces it each swing.
        var status = goblin.GetComponent<StatusC>()!;
        tw.Hold("Fire1");
        tw.StepUntil(() =>
        {
            // The condition also steers. Aiming at the beast's own height turns it without
            // tilting, and the check keeps a destroyed goblin's position from being used.
            if (goblin.SceneObject.IsAlive)
                beast.Transform.LookAt(new Vector3(goblin.Transform.Position.X, beast.Transform.Position.Y, goblin.Transform.Position.Z));
            return !goblin.SceneObject.IsAlive;
        }, 30f);
        tw.Release("Fire1");
        Assert.True(status.dead);
        float died = tw.Time.Time;
        tw.Step();
        Assert.Empty(Goblins(tw));
        Assert.NotNull(tw.World.Find("Goblin Corpse(Clone)"));

        // A while later a goblin stands at one of the camp's spawn points again.
        tw.StepUntil(() => Goblins(tw).Count == 1, MonsterTemplates.RespawnDelay + 2f);
        // The wait above allows two extra seconds, but this narrower window is what holds the
        // respawn to its delay.
        Assert.InRange(tw.Time.Time - died, MonsterTemplates.RespawnDelay - 0.1f, MonsterTemplates.RespawnDelay + 0.3f);
        var back = Goblins(tw).Single(g => g.SceneObject.Name == "Goblin" && points.Any(p => Near(p, g.Transform.Position)));
        Assert.Equal("Enemy", back.Tag);
        tw.StepSeconds(1.2f);
        Assert.Null(tw.World.Find("Goblin Corpse(Clone)"));
        Assert.True(back.SceneObject.IsAlive);
    }

    /// <summary>
    /// The accepted area is a square that starts at the point and reaches 4 units along positive X
    /// and Z, not a circle around it. For a point at X 10, values from 9.99 to 14.01 pass; height
    /// is ignored.
    /// </summary>
    private static bool Near(Vector3 point, Vector3 at) =>
        at.X >= point.X - 0.01f && at.X <= point.X + 4.01f && at.Z >= point.Z - 0.01f && at.Z <= point.Z + 4.01f;

    [Fact]
    public void The_wilds_have_every_kind_of_creature_and_the_beast_gets_its_companion_skills()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        Assert.Single(tw.FindAll<AIsetAdvanceC>());
        Assert.Single(tw.FindAll<AiAdvanceSwitchModeC>());
        Assert.Equal(2, tw.FindAll<MonsterSkillC>().Count);
        Assert.Equal(2, tw.FindAll<FlyingEnemyC>().Count);
        Assert.Equal(3, tw.FindAll<PatrollingAiWaypointC>().Count);
        var wolf = Assert.Single(tw.FindAll<AIfriendC>());
        var beast = tw.World.FindWithTag("Player")!;
        Assert.Same(beast.Transform, wolf.master);
        var attack = beast.GetComponent<AttackTriggerC>()!;
        Assert.Equal("Summon Pup", attack.skill[Field2Scene.PupSlot].skillName);
        Assert.Equal("Sentry", attack.skill[Field2Scene.SentrySlot].skillName);
        // A logged "Please Assign" line fails the test even when the objects themselves are
        // present.
        Assert.DoesNotContain(tw.Log.Lines, l => l.Contains("Please Assign", StringComparison.Ordinal));

        // Key 7 summons the pup at the beast's side, scaled to its level.
        beast.GetComponent<StatusC>()!.mana = 100;
        tw.Press("7");
        tw.StepSeconds(1f);
        Assert.NotNull(attack.pet);
        // The wolf was the only ally before, so the second one is the pup.
        Assert.Equal(2, tw.FindAll<AIfriendC>().Count);
        Assert.Equal(120, attack.pet!.GetComponent<StatusC>()!.maxHealth);

        // Key 8 throws a sentry.
        tw.StepSeconds(0.5f);
        tw.Press("8");
        tw.StepSeconds(1f);
        var sentry = Assert.Single(tw.FindAll<TurretC>());
        Assert.Equal("Enemy", sentry.targetTag);
    }

    [Fact]
    public void Goblins_crowding_the_beast_find_it_without_testing_each_other()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        beast.GetComponent<StatusC>()!.immortal = true;
        var at = beast.Transform.Position;
        var goblin = MonsterTemplates.Of(tw.World).Goblin;
        for (int i = 0; i < 40; i++)
        {
            // The copies form 8 columns and 5 rows, 1.5 units apart; the integer division picks
            // the row. For i = 13 the column is 5 and the row 1, an offset of 1.5 on X and 4.5 on
            // Z. The farthest copy starts under 11 units away, well inside the 15 used below.
            var g = tw.World.Copy(goblin, at + new Vector3(-6 + i % 8 * 1.5f, 0.05f, 3 + i / 8 * 1.5f), Quaternion.Identity);
            // The Goblins helper matches on the exact name, so the copies must carry it to be
            // counted.
            g.Name = "Goblin";
        }
        tw.Step(2);
        var crowd = Goblins(tw).Where(g => Vector3.Distance(g.Transform.Position, at) < 15).ToList();
        Assert.True(crowd.Count >= 40);

        // The players and allies have this many colliders in all: that is what one search may test.
        int targets = tw.World.FindAllWithTag("Player").Concat(tw.World.FindAllWithTag("Ally"))
            .Sum(o => o.Components.OfType<Collider>().Count(c => c.Enabled));
        var physics = tw.World.Physics();
        foreach (var g in crowd)
        {
            // Clearing the target makes sure the result comes from this search and not from an
            // earlier frame.
            g.followTarget = null;
            // The counter keeps running, so only the difference counts. It is read again before
            // the OverlapSphere call below, whose own tests would otherwise be included.
            long before = physics.SphereShapeTests;
            g.FindClosestEnemy();
            Assert.InRange(physics.SphereShapeTests - before, 1, targets);
            // The nearest of the beast and the wolf, as the whole search would pick it.
            var expected = physics.OverlapSphere(g.Transform.Position, g.detectRange)
                .Where(c => c.SceneObject.CompareTag("Player") || c.SceneObject.CompareTag("Ally"))
                .Select(c => c.SceneObject.Transform)
                .MinBy(t => Vector3.DistanceSquared(t.Position, g.Transform.Position));
            Assert.Same(expected, g.followTarget);
        }
        // Without this, the loop would also pass if every goblin had picked the wolf.
        Assert.Contains(crowd, g => g.followTarget == beast.Transform);
    }
}

/// <summary>
/// Covers both outcomes for a companion whose master dies, as decided by staysForPlayer: the
/// scene's wolf outlives the beast and takes the new one as master, while a pet without the flag
/// goes too.
/// </summary>
public class CompanionRetryTests
{
    [Fact]
    public void After_a_retry_in_the_wilds_the_wolf_waits_and_then_follows_the_beast_that_came_back()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var wolf = tw.FindAll<AIfriendC>().Single(a => a.Name == "Wolf");
        var fallen = tw.World.FindWithTag("Player")!;
        Assert.Same(fallen.Transform, wolf.master);

        fallen.GetComponent<StatusC>()!.Death();
        // The game over menu is not open at the moment of death; it must be by the end of this
        // wait, before LoadData is called.
        tw.StepSeconds(3.5f);
        Assert.True(wolf.SceneObject.IsAlive, "the wolf died with its master");
        var over = tw.Find<GameOverC>();
        Assert.True(over.menu);
        over.LoadData();
        tw.Step(2);
        var back = Assert.Single(tw.World.FindAllWithTag("Player"));
        // The retry creates a new player object, so the wolf's old master reference cannot serve
        // and has to be replaced.
        Assert.NotSame(fallen, back);
        tw.StepSeconds(3f);
        Assert.True(wolf.SceneObject.IsAlive);
        Assert.Same(back.Transform, wolf.master);
        // Allies jump to a master more than 30 units away, so a wolf that follows the new beast
        // should be within that distance.
        Assert.True(Vector3.Distance(wolf.Transform.Position, back.Transform.Position) < 30f);
    }

    [Fact]
    public void A_summoned_pet_still_goes_with_its_master()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var wolf = tw.FindAll<AIfriendC>().Single(a => a.Name == "Wolf");
        // No pup is summoned here: clearing the flag makes the wolf act as a summoned pet.
        wolf.staysForPlayer = false;
        tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
        tw.Step(3);
        Assert.False(wolf.SceneObject.IsAlive);
    }
}
