using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>
/// A lingering damage area (a poison cloud, burning ground): hurts every character of the other side
/// inside its radius once at once and then every <see cref="delayPerHit"/> seconds until it expires.
/// </summary>
public class AreaDamageSkillC : Component
{
    public float radius = 5f;
    public float delayPerHit = 1f;
    /// <summary>Lifetime in seconds; 0 or less lingers until something else removes it.</summary>
    public float duration = 3.1f;
    public Elementala element = Elementala.Normal;
    public AtkType attackType = AtkType.Physic;
    public int variance = 15;
    public SceneObject? popup;
    public SceneObject? hitEffect;
    public float wait;
    public BulletStatusC? bl;

    protected override void OnStart()
    {
        bl = GetComponent<BulletStatusC>();
        if (bl != null)
        {
            hitEffect = bl.hitEffect;
            popup = bl.Popup;
            attackType = bl.AttackType;
            element = bl.element;
            variance = bl.variance;
        }
        else Log.Write($"{Name} has no BulletStatusC");
        Tick();
        if (duration > 0f) Destroy(SceneObject, duration);
    }

    protected override void OnFrame()
    {
        if (wait >= delayPerHit)
        {
            Tick();
            wait = 0f;
        }
        else wait += Time.DeltaTime;
    }

    /// <summary>One round of damage to everything of the other side in the sphere.</summary>
    public void Tick()
    {
        if (bl == null) return;
        var hits = WorldQueries.Overlap(World, Transform.Position, radius);
        for (int i = 0; i < hits.Count; i++)
        {
            var obj = hits[i].SceneObject;
            if (!obj.IsAlive || obj == bl.shooter || !Projectiles.Opposes(bl.shooterTag, obj)) continue;
            Hurt(obj);
        }
    }

    private void Hurt(SceneObject target)
    {
        var status = target.GetComponent<StatusC>();
        if (status == null)
        {
            Log.Write($"{target.Name} is tagged {target.Tag} but has no StatusC");
            return;
        }
        var at = target.Transform.Position;
        if (hitEffect != null) Instantiate(hitEffect, at, Transform.Rotation);
        int amount = Random.Range(100 - variance, 100 + variance) * bl!.totalDamage / 100;
        string text = attackType == AtkType.Magic
            ? status.OnMagicDamage(amount, (int)element)
            : status.OnDamage(amount, (int)element);
        if (popup != null)
        {
            var shown = Instantiate(popup, at, Transform.Rotation).GetComponent<DamagePopupC>();
            if (shown != null) shown.damage = text;
        }
        else Log.Write($"{Name} has no Popup");
        if (bl.flinch) target.SendMessage("Flinch", Direction(at));
        if (BulletStatusC.IsRefusal(text)) return;
        GetComponent<AbnormalStatAttackC>()?.Inflict(target);
    }

    private Vector3 Direction(Vector3 to)
    {
        var d = to - Transform.Position;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
