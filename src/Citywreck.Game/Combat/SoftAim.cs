using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>
/// Which living civilian or enemy a melee swing should turn towards: the nearest one within reach in
/// front of the attacker, judged from the attacker's feet. One at the flanks or behind is never turned
/// to (the swing's own reach takes what is pressed against the body); turning to it would swing the
/// heading away from where the player is going.
/// </summary>
public static class SoftAim
{
    private static readonly string[] Tags = { "Civilian", "Enemy" };
    /// <summary>
    /// The yaw (degrees) that faces the chosen target, or null when none is within <paramref name="reach"/>
    /// metres and <paramref name="halfAngle"/> degrees either side of the attacker's heading.
    /// </summary>
    public static float? Pick(World world, Transform attacker, float reach, float halfAngle)
    {
        var at = attacker.Position;
        var forward = attacker.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-8f) return null;
        forward = Vector3.Normalize(forward);
        float cosLimit = MathF.Cos(halfAngle * MathF.PI / 180f);
        float best = float.MaxValue;
        Vector3 bestDir = default;
        foreach (var tag in Tags)
        {
            var tagged = world.ObjectsWithTag(tag);
            for (int i = 0; i < tagged.Count; i++)
            {
                var o = tagged[i];
                if (!o.IsAlive || !o.ActiveInHierarchy || !Alive(o)) continue;
                var to = o.Transform.Position - at;
                to.Y = 0;
                float d2 = to.LengthSquared();
                if (d2 > reach * reach || d2 < 1e-6f) continue;
                var dir = to / MathF.Sqrt(d2);
                if (Vector3.Dot(dir, forward) < cosLimit) continue;
                // Nearer wins; one straight ahead beats one at the same distance off to the side.
                float score = d2 * (2f - Vector3.Dot(dir, forward));
                if (score < best) { best = score; bestDir = dir; }
            }
        }
        if (best == float.MaxValue) return null;
        return MathF.Atan2(bestDir.X, bestDir.Z) * 180f / MathF.PI;
    }

    /// <summary>A civilian lives while its capsule does (a caught one loses it); an enemy while it has health.</summary>
    private static bool Alive(SceneObject o)
    {
        var stat = o.GetComponent<StatusC>();
        if (stat != null) return stat.health > 0;
        var capsule = o.GetComponent<CharacterCapsule>();
        return capsule != null && capsule.Enabled;
    }
}
