using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>A part of a multi-part attack: hits with its parent attack's single rolled value.</summary>
public class BulletChildGetDamageC : Component
{
    /// <summary>The parent attack whose carrier values are shared.</summary>
    public SceneObject? master;

    protected override void OnStart()
    {
        var own = GetComponent<BulletStatusC>();
        var from = master?.GetComponent<BulletStatusC>();
        if (own == null || from == null)
        {
            Log.Write($"{Name} has no carrier or no master carrier to share");
            return;
        }
        own.totalDamage = from.totalDamage;
        own.shooterTag = from.shooterTag;
    }
}
