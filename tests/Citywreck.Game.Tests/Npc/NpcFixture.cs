/*
 * Builds a small headless world for the NPC tests: flat ground, an attack template, and factories
 * for a player and for enemies that carry it. A test makes a fixture, adds characters by their
 * feet positions, advances time with Step or StepSeconds, and then counts what was fired through
 * Attacks, which finds attack objects by their AttackMark. Adding a character first makes the
 * fixture's world current again.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;

namespace Citywreck.Game.Tests.Npc;

/// <summary>Marks an attack object so a test can see when it was made and by whom.</summary>
public sealed class AttackMark : Component
{
    public float Made;
    protected override void OnWake() => Made = Time.Time;
}

/// <summary>A headless field for non-player characters: ground, a player capsule and attack templates.</summary>
public sealed class NpcFixture
{
    public readonly TestWorld T;
    public World World => T.World;

    public NpcFixture(int seed = 1)
    {
        T = new TestWorld(seed);
        World.MakeCurrent();
        var ground = T.Create("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where characters put
        // their feet.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        Hit = Template("EnemyHit");
    }

    /// <summary>Attack template: a carrier with a mark, no collider (it hits nothing).</summary>
    public SceneObject Hit { get; }

    public SceneObject Template(string name, Action<SceneObject>? extra = null)
    {
        var t = new SceneObject(name);
        t.AddComponent<BulletStatusC>(b => { b.damage = 1; b.damageMax = 1; });
        t.AddComponent<AttackMark>();
        extra?.Invoke(t);
        return t;
    }

    public SceneObject Character(string name, string tag, Vector3 feet, int health = 100)
    {
        World.MakeCurrent();
        var o = World.Create(name, feet);
        o.Tag = tag;
        // Centre 1 and height 2 make the capsule span 0 to 2 above the origin, so the object's
        // position is its feet.
        o.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1, 0); c.Height = 2f; c.Radius = 0.5f; });
        o.AddComponent<StatusC>(s => { s.maxHealth = health; s.health = health; s.atk = 10; s.matk = 7; });
        return o;
    }

    public SceneObject Player(Vector3 feet) => Character("Player", "Player", feet);

    public AIsetC Enemy(Vector3 feet, Action<AIsetC>? configure = null)
    {
        var o = Character("Enemy", "Untagged", feet);
        return o.AddComponent<AIsetC>(a =>
        {
            // Set before configure runs, so a test can still swap in another template.
            a.bulletPrefab = Hit.Transform;
            configure?.Invoke(a);
        });
    }

    public static void Put(SceneObject o, Vector3 feet)
    {
        var capsule = o.GetComponent<CharacterCapsule>();
        if (capsule != null) capsule.Warp(feet);
        else o.Transform.Position = feet;
    }

    public List<AttackMark> Attacks(string name = "EnemyHit")
    {
        var all = World.FindAll<AttackMark>();
        // A prefix is enough, so a name such as EnemyHit2 counts too.
        all.RemoveAll(m => !m.SceneObject.Name.StartsWith(name, StringComparison.Ordinal));
        return all;
    }

    public void Step(int frames = 1) => T.Step(frames);
    public void StepSeconds(float s) => T.StepSeconds(s);
    public float Now => World.Time.Time;
}
