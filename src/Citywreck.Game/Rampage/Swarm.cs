/*
 * Scatters copies of a template object once at start, then bobs its own object on a sine wave.
 * OnStart picks a random phase and records the wave height from which OnPhysicsStep measures its
 * first move. Each step adds only the change since lastPosition, which leaves movement from
 * elsewhere intact.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Makes the swarm's birds around it and bobs the whole swarm on a slow wave.</summary>
public sealed class Swarm : Component
{
    public SceneObject? bird;
    public int birdsCount;
    public float swarmRadius;
    public float birdsDistance;
    public float amplitude;
    public float speed;
    public float angle;
    public Vector3 lastPosition;

    protected override void OnStart()
    {
        angle = Random.Range(0f, 360f);
        lastPosition = WavePosition();
        if (bird is null)
        {
            if (birdsCount > 0) Log.Write("Swarm: no bird template assigned");
            return;
        }
        for (int i = 0; i < birdsCount; i++)
        {
            // Multiplying by birdsDistance again cancels this division: radius 10 and distance 2
            // give r = 5 and offsets of 0 to 10 on each axis. A zero distance gives zero offsets
            // instead of a division by zero.
            var r = birdsDistance != 0f ? swarmRadius / birdsDistance : 0f;
            var offset = new Vector3(
                Random.Range(0f, r) * birdsDistance,
                Random.Range(0f, r) * birdsDistance,
                Random.Range(0f, r) * birdsDistance);
            World.Copy(bird, Transform.Position + offset, Transform.Rotation, SceneObject);
        }
    }

    protected override void OnPhysicsStep()
    {
        var p = WavePosition();
        Transform.Position += p - lastPosition;
        lastPosition = p;
        var step = speed * Time.DeltaTime;
        angle = Angles.MoveTowardsAngle(angle, angle + step, MathF.Abs(step));
    }

    private Vector3 WavePosition() => new(0f, amplitude * MathF.Sin(angle * Angles.Deg2Rad), 0f);
}
