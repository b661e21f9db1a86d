using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>
/// A straight projectile: flies along its own heading from the moment it starts and bursts on the
/// first wall. Hitting characters is its carrier's business.
/// </summary>
public class BulletShotC : Component
{
    public float Speed = 20f;
    public Vector3 relativeDirection = Vector3.UnitZ;
    /// <summary>Kept as template data; straight shots live until a wall or their carrier removes them.</summary>
    public float duration = 1f;
    public string shooterTag = "Player";
    public SceneObject? hitEffect;

    protected override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null) hitEffect = carrier.hitEffect;
        Projectiles.MakeKinematic(SceneObject);
    }

    protected override void OnFrame() => Projectiles.Travel(Transform, relativeDirection, Speed, Time.DeltaTime);

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Wall") || !SceneObject.IsAlive) return;
        Projectiles.BurstOnWall(this, hitEffect);
    }
}

/// <summary>What the projectile movers share.</summary>
internal static class Projectiles
{
    /// <summary>A body on the projectile is moved by code, not by forces.</summary>
    public static void MakeKinematic(SceneObject obj)
    {
        var body = obj.GetComponent<PhysicsBody>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>One frame of forward travel: the object's rotation applied to the direction.</summary>
    public static void Travel(Transform t, Vector3 relativeDirection, float speed, float dt) =>
        t.Position += Vector3.Transform(relativeDirection, t.Rotation) * speed * dt;

    /// <summary>Wall contact: the effect, the carrier's explosion when armed, and the projectile goes.</summary>
    public static void BurstOnWall(Component mover, SceneObject? hitEffect)
    {
        if (hitEffect != null) mover.Instantiate(hitEffect, mover.Transform.Position, mover.Transform.Rotation);
        var carrier = mover.GetComponent<BulletStatusC>();
        if (carrier != null && carrier.bombHitSetting.enable) carrier.ExplosionDamage();
        mover.Destroy(mover.SceneObject);
    }

    /// <summary>Player side hits "Enemy"; enemy side hits "Player" and "Ally".</summary>
    public static bool Opposes(string shooterTag, SceneObject target) =>
        (shooterTag == "Player" && target.CompareTag("Enemy"))
        || (shooterTag == "Enemy" && (target.CompareTag("Player") || target.CompareTag("Ally")));
}
