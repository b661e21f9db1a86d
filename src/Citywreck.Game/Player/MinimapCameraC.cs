/*
 * Each frame copies only the X and Z of the player's position, so the camera's rotation and set
 * height stay untouched.
 */
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>Keeps the top-down minimap camera over the player at its own height.</summary>
public class MinimapCameraC : Component
{
    public Transform? target;

    protected override void OnFrame()
    {
        if (target == null || !target.SceneObject.IsAlive)
        {
            target = World.FindWithTag("Player")?.Transform;
            // A target found here is followed from the next frame on.
            return;
        }
        var p = target.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, Transform.Position.Y, p.Z);
    }

    public void FindTarget()
    {
        if (target == null) target = World.FindWithTag("Player")?.Transform;
    }
}
