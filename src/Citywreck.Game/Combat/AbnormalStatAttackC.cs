using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>Rides on an attack and gives what it touches an abnormal state, by chance.</summary>
public class AbnormalStatAttackC : Component
{
    public AbStat inflictStatus = AbStat.Poison;
    /// <summary>Percent; draws 0 to chance succeed.</summary>
    public int chance = 100;
    /// <summary>Seconds; for poison the whole seconds are the number of ticks.</summary>
    public float statusDuration = 5.5f;
    public string shooterTag = "Player";

    protected override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null) shooterTag = carrier.shooterTag;
    }

    // The state comes with the contact, whatever the carrier's damage did (a guarded hit still poisons).
    protected override void OnTriggerEnter(Component other)
    {
        if (Projectiles.Opposes(shooterTag, other.SceneObject)) Inflict(other.SceneObject);
    }

    public void Inflict(SceneObject target)
    {
        if (chance < 1) return;
        if (Random.Percent() > chance) return;
        var status = target.GetComponent<StatusC>();
        if (status == null)
        {
            Log.Write($"{target.Name} has no StatusC for {inflictStatus}");
            return;
        }
        status.ApplyAbnormalStat((int)inflictStatus, statusDuration);
    }
}
