using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>A static hazard volume (spikes, lava): hurts the player each time it steps in.</summary>
public class DamageAreaC : Component
{
    public int damage = 50;

    protected override void OnTriggerEnter(Component other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag("Player")) return;
        var status = obj.GetComponent<StatusC>();
        if (status == null)
        {
            Log.Write($"{obj.Name} is tagged Player but has no StatusC");
            return;
        }
        status.OnDamage(damage, (int)Elementala.Normal);
    }
}
