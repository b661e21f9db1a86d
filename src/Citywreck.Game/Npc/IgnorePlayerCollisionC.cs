/*
 * Waits 0.2 seconds after the start, then has physics ignore contacts between one collider of the
 * player and one of this object; without a live player or either collider, nothing changes.
 */
using System.Collections;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>Lets the player walk through this object, a moment after it appears.</summary>
public class IgnorePlayerCollisionC : Component
{
    protected override void OnStart() => StartRoutine(Delay());

    public IEnumerator Delay()
    {
        yield return Wait.Seconds(0.2f);
        var player = GlobalConditionC.mainPlayer;
        if (player == null || !player.IsAlive) yield break;
        var theirs = player.GetComponent<Collider>();
        var own = GetComponent<Collider>();
        if (theirs != null && own != null) World.Physics().IgnoreCollision(theirs, own);
    }
}
