using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;

namespace Citywreck.Bench;

/// <summary>
/// Steady play of the role-playing scenes for the garbage and stability benches: the title standing, the village
/// walked, the wilds' camp fought in, the skill yard cast in, the training yard comboed. Each play's input runs
/// outside the measured frame; what it tops up (health, mana) keeps the fight going for ten minutes.
/// </summary>
internal static class AdventurePlays
{
    public sealed record Play(string Name, Func<TestWorld> Start, Action<TestWorld, int> Input);

    public static readonly Play[] All =
    {
        new("Title", () => Load(TitleScene.Name), (_, _) => { }),
        new("Field1 walking", () => Load(Field1Scene.Name), Walk),
        new("Field2 fighting", StartFight, Fight),
        new("SkillScene casting", () => Load(SkillScene.Name), Cast),
        new("TrainingScene combos", () => Load(TrainingScene.Name), Combos),
    };

    private static TestWorld Load(string scene)
    {
        var tw = new GameTestWorld();
        tw.Load(scene);
        tw.Step(5);
        return tw;
    }

    /// <summary>The village: up the square and back, turning now and then.</summary>
    private static void Walk(TestWorld tw, int i)
    {
        if (i % 600 == 0) tw.Hold("Vertical", (i / 600) % 2 == 0 ? 1f : -1f);
        if (i % 300 == 100) tw.Hold("Horizontal", 1f);
        if (i % 300 == 130) tw.Release("Horizontal");
    }

    /// <summary>The beast, unhurt by blows, in the middle of the goblin camp.</summary>
    private static TestWorld StartFight()
    {
        var tw = Load(Field2Scene.Name);
        var beast = tw.World.FindWithTag("Player")!;
        beast.GetComponent<StatusC>()!.immortal = true;
        beast.GetComponent<CharacterCapsule>()!.Warp(AdventureField.EnemyCamp + new Vector3(0, 0.5f, -5));
        tw.Step(30);
        return tw;
    }

    /// <summary>Turn to the nearest enemy and bite every half second; a skill now and then; mana topped up.</summary>
    private static void Fight(TestWorld tw, int i)
    {
        var beast = tw.World.FindWithTag("Player");
        if (beast == null) return;
        if (i % 30 == 0)
        {
            var near = NearestEnemy(tw.World, beast.Transform.Position);
            if (near != null)
                beast.Transform.LookAt(new Vector3(near.Transform.Position.X, beast.Transform.Position.Y, near.Transform.Position.Z));
            tw.Press("Fire1");
        }
        if (i % 240 == 120)
        {
            if (beast.GetComponent<StatusC>() is { } s) s.mana = s.totalMaxMana;
            tw.Press((i / 240) % 2 == 0 ? "7" : "8");
        }
    }

    private static SceneObject? NearestEnemy(World world, Vector3 from)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in world.Objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || !o.CompareTag("Enemy")) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, from);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }

    private static readonly string[] Keys = { "1", "2", "3", "4", "5", "6", "7", "8" };

    /// <summary>Every skill in turn, one a second and a half, mana and the dummies' health topped up.</summary>
    private static void Cast(TestWorld tw, int i)
    {
        if (i % 90 != 0) return;
        foreach (var o in tw.World.Objects)
            if (o.IsAlive && o.GetComponent<StatusC>() is { } s)
            {
                s.mana = s.totalMaxMana;
                if (!o.CompareTag("Player")) s.health = s.totalMaxHealth;
            }
        tw.Press(Keys[(i / 90) % 8]);
    }

    /// <summary>A held combo for two seconds, a power attack, a pause; the dummies' health topped up.</summary>
    private static void Combos(TestWorld tw, int i)
    {
        int phase = i % 240;
        if (phase == 0)
        {
            foreach (var o in tw.World.Objects)
                if (o.IsAlive && !o.CompareTag("Player") && o.GetComponent<StatusC>() is { } s) s.health = s.totalMaxHealth;
            tw.Hold("Fire1");
        }
        if (phase == 120) tw.Release("Fire1");
        if (phase == 150) tw.Press((i / 240) % 2 == 0 ? "x" : "z");
    }
}
