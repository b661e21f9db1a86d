using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>The waypoint walk shared by the enemy and the plain character patrols.</summary>
internal static class PatrolWalk
{
    /// <summary>Detaches the points so they stay put while the walker carries on.</summary>
    public static void DetachPoints(Transform?[] waypoints)
    {
        if (waypoints.Length < 2) return;
        foreach (var w in waypoints) w?.SetParent(null, keepWorld: true);
    }
}
