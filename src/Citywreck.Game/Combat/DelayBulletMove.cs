/*
 * Waits in place, then moves along a fixed direction until its time runs out or a wall stops it.
 * OnFrame runs both phases and switches between them once, through the moving flag; OnTriggerEnter
 * reacts to walls in either phase.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>A projectile that hangs in the air for a moment, then flies and expires.</summary>
public class DelayBulletMove : Component
{
    public float delay = 1f;
    public float speed = 20f;
    public Vector3 relativeDirection = Vector3.UnitZ;
    /// <summary>Seconds of flight before it disappears.</summary>
    public float duration = 1f;
    public string shooterTag = "Player";
    public SceneObject? hitEffect;
    public bool moving;

    [NonCopied] private float _waited;

    protected override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        // A carrier's effect replaces the one set here, even when the carrier's is null.
        if (carrier != null) hitEffect = carrier.hitEffect;
        Projectiles.MakeKinematic(SceneObject);
    }

    protected override void OnFrame()
    {
        if (!moving)
        {
            _waited += Time.DeltaTime;
            if (_waited < delay) return;
            moving = true;
            // The lifetime counts from launch, so with the defaults the object exists about 1 + 1
            // = 2 seconds.
            Destroy(SceneObject, duration);
            return;
        }
        Projectiles.Travel(Transform, relativeDirection, speed, Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Wall") || !SceneObject.IsAlive) return;
        Projectiles.BurstOnWall(this, hitEffect);
    }
}
