/*
 * Parents itself to the shooter named by the BulletStatusC on its object, so the engine's
 * hierarchy moves it without per-frame code. It ends when its duration runs out, or earlier on
 * touching a wall unless it penetrates.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>An effect glued to its attacker (a breath, an aura): it follows the shooter for a while.</summary>
public class BulletSetParentC : Component
{
    public float duration = 1f;
    public bool penetrate;
    public SceneObject? hitEffect;
    public bool setRotation;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotationSetTo;

    protected override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        // A carrier's effect replaces the one set here, even when it is null.
        if (carrier != null) hitEffect = carrier.hitEffect;
        if (setRotation) Transform.EulerAngles = rotationSetTo;
        var shooter = carrier?.shooter;
        if (shooter != null && shooter.IsAlive)
        {
            Transform.SetParent(shooter.Transform, keepWorld: true);
            var p = Transform.Position;
            // World X and Y stay as spawned; only Z is brought level with the shooter.
            Transform.Position = new Vector3(p.X, p.Y, shooter.Transform.Position.Z);
        }
        else Log.Write($"{Name} has no shooter to follow");
        Destroy(SceneObject, duration);
    }

    protected override void OnTriggerEnter(Component other)
    {
        // The alive check keeps a further wall contact after destruction from making a second hit
        // effect.
        if (penetrate || !other.SceneObject.CompareTag("Wall") || !SceneObject.IsAlive) return;
        if (hitEffect != null) Instantiate(hitEffect, Transform.Position, Transform.Rotation);
        Destroy(SceneObject);
    }
}
