using System.Collections;
using System.Globalization;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>Explosion settings of a hit carrier.</summary>
public sealed class BombHit
{
    /// <summary>Explodes on the next hit; cleared by the explosion, so it explodes once.</summary>
    public bool enable;
    public SceneObject? bombEffect;
    public float bombRadius = 20f;
}

/// <summary>
/// The hit carrier on every attack object: rolls the hit's damage once when its creator sets it
/// up, then resolves each collider that enters its trigger volume.
/// </summary>
public class BulletStatusC : Component
{
    public int damage = 10;
    public int damageMax = 20;
    public int playerAttack = 5;
    public int totalDamage;
    public int variance = 15;
    public int criticalChance;
    public string shooterTag = "Player";
    public SceneObject? shooter;
    /// <summary>Damage popup template, carrying a <see cref="DamagePopupC"/>.</summary>
    public SceneObject? Popup;
    public SceneObject? hitEffect;
    public bool flinch;
    public bool penetrate;
    public string popDamage = "";
    public AtkType AttackType = AtkType.Physic;
    public Elementala element = Elementala.Normal;
    public int drainHp;
    public BombHit bombHitSetting = new();

    // Set once the carrier has removed itself: other contacts in the same step must not hit again.
    [NonCopied] private bool _spent;

    protected override void OnStart() => ClampVariance();

    private void ClampVariance() => variance = Math.Clamp(variance, 1, 100);

    /// <summary>Rolls the damage; called by the creator right after copying the attack object.</summary>
    public void Setting(int str, int mag, string tag, SceneObject? owner)
    {
        shooterTag = tag;
        shooter = owner;
        playerAttack = AttackType == AtkType.Magic ? mag : str;
        // The creator calls this before the carrier's first frame, so the spread is clamped here too.
        ClampVariance();
        int weapon = Random.Range(damage, damageMax);
        int spread = Random.Range(100 - variance, 100 + variance);
        totalDamage = spread * (playerAttack + weapon) / 100;
    }

    protected override void OnTriggerEnter(Component other) => ResolveHit(other);

    private void ResolveHit(Component other)
    {
        if (_spent) return;
        var target = other.SceneObject;
        if (shooterTag == "Player" && target.CompareTag("Enemy")) HitEnemy(target);
        else if (shooterTag == "Enemy" && (target.CompareTag("Player") || target.CompareTag("Ally"))) HitPlayerSide(target);
        else if (shooterTag == "Player" && target.CompareTag("Civilian")) HitCivilian(target);
    }

    private void HitEnemy(SceneObject target)
    {
        var status = StatusOf(target);
        if (status == null) return;
        var popup = CopyPopup(target.Transform.Position, Transform.Rotation);
        if (criticalChance >= 1)
        {
            if (criticalChance >= 100) criticalChance = 100;
            if (Random.Percent() <= criticalChance)
            {
                World.FindWithTag("MainCamera")?.GetComponent<ICameraShake>()?.Shake(0.5f, 0.35f);
                if (popup != null) popup.critical = true;
                // The carrier keeps the doubled damage for its later hits.
                totalDamage *= 2;
            }
        }
        popDamage = Strike(status);
        if (shooter != null && shooter.IsAlive)
            shooter.GetComponent<ShowEnemyHealthC>()?.GetHP(status.maxHealth, target, status.ShownName);
        if (popup != null) popup.damage = popDamage;
        AfterHit(target);
        if (penetrate) return;
        Log.Write("Des");
        Remove();
    }

    private void HitPlayerSide(SceneObject target)
    {
        var status = StatusOf(target);
        if (status == null) return;
        popDamage = Strike(status);
        var popup = CopyPopup(Transform.Position, Transform.Rotation);
        if (popup != null)
        {
            popup.damage = popDamage;
            popup.fontStyle.textColor = Color.Red;
        }
        PointBack(target);
        AfterHit(target);
        if (penetrate) return;
        Remove();
    }

    // The player sees where a hit came from: the shooter while it stands, else where the carrier was.
    private void PointBack(SceneObject target)
    {
        if (popDamage.Length == 0 || !char.IsDigit(popDamage[0])) return;
        var marker = target.GetComponent<IHitMarker>();
        if (marker == null) return;
        marker.Hit(shooter != null && shooter.IsAlive ? shooter.Transform.Position : Transform.Position);
    }

    private void Remove()
    {
        _spent = true;
        Destroy(SceneObject);
    }

    private void HitCivilian(SceneObject target)
    {
        var civilian = target.GetComponent<ICivilianTarget>();
        if (civilian == null)
        {
            Log.Write($"{target.Name} is tagged Civilian but has no CivilianController");
            return;
        }
        civilian.LoseHealth(10);
        // Said once a world: a line per hit only buries the log.
        var said = World.State<CivilianHitsLogged>();
        if (!said.Done)
        {
            said.Done = true;
            Log.Write("yes: the beast's hits reach civilians (later hits are not logged)");
        }
        // A carrier passing through a crowd hurts every civilian it touches.
    }

    /// <summary>Hit effect, flinch, explosion and drain: the steps shared by both sides.</summary>
    private void AfterHit(SceneObject target)
    {
        if (hitEffect != null) Instantiate(hitEffect, Transform.Position, Transform.Rotation);
        if (flinch) target.SendMessage("Flinch", DirectionTo(target));
        if (bombHitSetting.enable) ExplosionDamage();
        Drain();
    }

    private void Drain()
    {
        if (drainHp <= 0 || shooter == null || !shooter.IsAlive) return;
        if (IsRefusal(popDamage)) return;
        if (!int.TryParse(popDamage, NumberStyles.Integer, CultureInfo.InvariantCulture, out var dealt)) return;
        int heal = dealt * drainHp;
        heal = heal >= 100 ? heal / 100 : 1;
        var popup = CopyPopup(shooter.Transform.Position + new Vector3(0f, 0.75f, 0f), Transform.Rotation);
        if (popup != null)
        {
            popup.damage = NumberTexts.Of(heal);
            popup.fontStyle.textColor = Color.Green;
        }
        var status = shooter.GetComponent<StatusC>();
        if (status != null) status.Heal(heal, 0);
        else Log.Write($"{shooter.Name} has no StatusC to drain into");
    }

    /// <summary>Texts that are not a damage number.</summary>
    public static bool IsRefusal(string text) =>
        text is "Miss" or StatusC.EvadedText or StatusC.GuardText or StatusC.InvulnerableText;

    /// <summary>Area damage around the carrier; also called by projectiles that hit a wall.</summary>
    public void ExplosionDamage()
    {
        var hits = WorldQueries.Overlap(World, Transform.Position, bombHitSetting.bombRadius);
        if (bombHitSetting.bombEffect != null) Instantiate(bombHitSetting.bombEffect, Transform.Position, Transform.Rotation);
        // By index: a foreach over the list's interface would box its enumerator with every blast.
        for (int i = 0; i < hits.Count; i++)
        {
            var obj = hits[i].SceneObject;
            if (!obj.IsAlive) continue;
            if (shooterTag == "Player" && obj.CompareTag("Enemy")) DealDamageOnly(obj.Transform, false);
            else if (shooterTag == "Enemy" && (obj.CompareTag("Player") || obj.CompareTag("Ally"))) DealDamageOnly(obj.Transform, true);
        }
        bombHitSetting.enable = false;
    }

    /// <summary>Damage without critical, drain or removal of the carrier.</summary>
    public void DealDamageOnly(Transform target, bool red)
    {
        var obj = target.SceneObject;
        var status = StatusOf(obj);
        if (status == null) return;
        popDamage = Strike(status);
        var popup = CopyPopup(target.Position, target.Rotation);
        if (popup != null)
        {
            popup.damage = popDamage;
            if (red) popup.fontStyle.textColor = Color.Red;
        }
        if (red) PointBack(obj);
        if (hitEffect != null) Instantiate(hitEffect, target.Position, target.Rotation);
        if (flinch) obj.SendMessage("Flinch", DirectionTo(obj));
    }

    /// <summary>Shows the hit effect on a civilian a moment after the melee hit.</summary>
    public void Affect(Component other) => StartRoutine(nameof(wait_Hit), other);

    // One of these runs with every civilian hit: reusable steps rather than an iterator method, kept
    // for the whole world so every hit object shares them.
    private sealed class Hits { public readonly List<HitSteps> Kept = new(32); }

    /// <summary>Makes what the first civilian hit of a world needs while the scene is built.</summary>
    public static void PrepareWorld(World world)
    {
        world.State<CivilianHitsLogged>();
        var kept = world.State<Hits>().Kept;
        while (kept.Count < 16) kept.Add(new HitSteps());
    }

    public IEnumerator wait_Hit(Component other)
    {
        var steps = RoutineSteps.Free(World.State<Hits>().Kept, 0, static _ => new HitSteps());
        steps.Carrier = this;
        steps.Other = other;
        return steps;
    }

    private sealed class HitSteps : RoutineSteps
    {
        public BulletStatusC? Carrier;
        public Component? Other;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Wait.Seconds(1.8f);
                    return true;
                case 1:
                    Step = 2;
                    Carrier!.ShowHitOn(Other!);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended() => (Carrier, Other) = (null, null);
    }

    private void ShowHitOn(Component other)
    {
        if (hitEffect == null) return;
        var target = other.SceneObject;
        if (!target.IsAlive) return;
        var spot = target.Transform.Find("Hit");
        if (spot == null)
        {
            Log.Write($"{target.Name} has no child named Hit");
            return;
        }
        Instantiate(hitEffect, spot.Position, spot.Rotation);
    }

    private string Strike(StatusC status) =>
        AttackType == AtkType.Magic
            ? status.OnMagicDamage(totalDamage, (int)element)
            : status.OnDamage(totalDamage, (int)element);

    private StatusC? StatusOf(SceneObject target)
    {
        var status = target.GetComponent<StatusC>();
        if (status == null) Log.Write($"{target.Name} is tagged {target.Tag} but has no StatusC");
        return status;
    }

    private DamagePopupC? CopyPopup(Vector3 position, Quaternion rotation)
    {
        if (Popup == null)
        {
            Log.Write($"{Name} has no Popup");
            return null;
        }
        var copy = Instantiate(Popup, position, rotation);
        var popup = copy.GetComponent<DamagePopupC>();
        if (popup == null) Log.Write($"The Popup of {Name} has no DamagePopupC");
        return popup;
    }

    private Vector3 DirectionTo(SceneObject target)
    {
        var d = target.Transform.Position - Transform.Position;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}

/// <summary>Whether this world already logged that the beast's hits reach civilians.</summary>
internal sealed class CivilianHitsLogged { public bool Done; }
