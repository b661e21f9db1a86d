using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>Lets the player walk through this object, a moment after it appears.</summary>
public class IgnorePlayerCollisionC : Component
{
    /// <summary>How long the player still bumps into the object after it appears (seconds).</summary>
    public const float SolidFor = 0.2f;

    protected override void OnStart() => StartRoutine(Delay());

    public IEnumerator Delay()
    {
        yield return Wait.Seconds(SolidFor);
        var player = GlobalConditionC.mainPlayer;
        if (player == null || !player.IsAlive) yield break;
        var theirs = player.GetComponent<Collider>();
        var own = GetComponent<Collider>();
        if (theirs != null && own != null) World.Physics().IgnoreCollision(theirs, own);
    }
}
