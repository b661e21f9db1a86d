using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Content;

/// <summary>
/// Answers combat's two world questions with the real engine: explosions ask the physics layer
/// which colliders lie in a sphere, popups ask the main camera where a point lands on the screen.
/// </summary>
public static class CombatQueries
{
    public static void Plug(World world)
    {
        var q = WorldQueries.Of(world);
        // Kept lists, taken in turn: a search made while the last one's hits are still being dealt (a hit that
        // sets off an explosion) gets a list of its own, and a tick or blast makes no new list.
        var kept = new List<Collider>[4];
        for (int i = 0; i < kept.Length; i++) kept[i] = new List<Collider>(64);
        int next = 0;
        q.OverlapSphere = (center, radius) =>
        {
            var list = kept[next];
            next = (next + 1) % kept.Length;
            world.Physics().OverlapSphere(center, radius, list, includeTriggers: false);
            return list;
        };
        q.WorldToScreenPoint = point =>
        {
            var cam = Camera.MainOf(world);
            return cam != null ? cam.WorldToScreenPoint(point) : new System.Numerics.Vector3(0f, 0f, -1f);
        };
    }
}
