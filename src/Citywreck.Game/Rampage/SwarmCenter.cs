/*
 * Gives the object a random starting yaw, then turns it about its own y axis at a rate independent
 * of the frame rate.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Turns the bird swarm slowly around its centre.</summary>
public sealed class SwarmCenter : Component
{
    public float speed;

    protected override void OnStart() =>
        Transform.Rotate(new Vector3(0f, Random.Range(0f, 360f), 0f), Space.Self);

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f), Space.Self);
}
