using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Tests.Combat;

/// <summary>Something for a carrier's trigger to touch: any component on the target object.</summary>
public sealed class FixtureCollider : Component { }

/// <summary>Receives "Flinch" like a character behaviour would, and a designer's death message.</summary>
public sealed class FlinchRecorder : Component
{
    public List<Vector3> Directions { get; } = new();
    public int Deaths { get; private set; }
    public void Flinch(Vector3 direction) => Directions.Add(direction);
    public void Died() => Deaths++;
}

/// <summary>A small headless arena for combat: characters, carriers, popups.</summary>
public sealed class CombatFixture
{
    public CombatFixture(int seed = 1)
    {
        Test = new GameTestWorld(seed);
        PopupTemplate = new SceneObject("Popup");
        PopupTemplate.AddComponent<DamagePopupC>(p => p.fontStyle.textColor = Color.White);
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public SceneObject PopupTemplate { get; }

    public StatusC Character(string tag, Vector3 position = default, Action<StatusC>? configure = null)
    {
        World.MakeCurrent();
        var obj = World.Create(tag + "Character", position);
        obj.Tag = tag;
        obj.AddComponent<FixtureCollider>();
        obj.AddComponent<FlinchRecorder>();
        return obj.AddComponent(configure);
    }

    /// <summary>A carrier as an attacker makes it: copied from a template, then set up.</summary>
    public BulletStatusC Carrier(string shooterTag, SceneObject? shooter, Vector3 position = default,
        Action<BulletStatusC>? configure = null, int str = 0, int mag = 0)
    {
        World.MakeCurrent();
        var template = new SceneObject("Bullet");
        template.AddComponent<BulletStatusC>(b =>
        {
            b.damage = 10;
            b.damageMax = 10;
            b.variance = 1;
            b.Popup = PopupTemplate;
            configure?.Invoke(b);
        });
        var copy = World.Copy(template, position, Quaternion.Identity);
        var carrier = copy.GetComponent<BulletStatusC>()!;
        carrier.Setting(str, mag, shooterTag, shooter);
        return carrier;
    }

    /// <summary>The target's collider enters the carrier's trigger volume.</summary>
    public static void Touch(BulletStatusC carrier, Component target)
    {
        var collider = target.SceneObject.GetComponent<FixtureCollider>() ?? (Component)target;
        Contacts.TriggerEnter(carrier.SceneObject, collider);
    }

    public List<DamagePopupC> Popups() => World.FindAll<DamagePopupC>();

    /// <summary>A seed whose first percentage draw is r, so a test can choose the roll.</summary>
    public static int SeedWithFirstPercent(int r)
    {
        for (int seed = 1; seed < 100_000; seed++)
            if (new WorldRandom(seed).Percent() == r) return seed;
        throw new InvalidOperationException($"no seed draws {r} first");
    }
}
