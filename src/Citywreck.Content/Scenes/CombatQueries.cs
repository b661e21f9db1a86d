using Citywreck.Engine;
using Citywreck.Game;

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
        q.OverlapSphere = (center, radius) => world.Physics().OverlapSphere(center, radius, includeTriggers: false);
        q.WorldToScreenPoint = point =>
        {
            var cam = Camera.MainOf(world);
            return cam != null ? cam.WorldToScreenPoint(point) : new System.Numerics.Vector3(0f, 0f, -1f);
        };
    }
}
