using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>One push when the object starts: along a direction of its own axes.</summary>
public class AutoAddForce : Component
{
    public float force = 3500f;
    public PhysicsBody? target;
    public Vector3 direction = new(0f, 0f, -1f);

    protected override void OnStart()
    {
        if (target == null) target = GetComponent<PhysicsBody>();
        if (target == null) return;
        target.AddForce(Transform.TransformDirection(direction) * force);
    }
}
