using System.Numerics;

namespace Citywreck.Engine;

/// <summary>A solid contact between two colliders, as seen by one of them.</summary>
public sealed class CollisionReport
{
    public required Component Collider { get; init; }
    public required Component Other { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public SceneObject OtherObject => Other.SceneObject;
}

/// <summary>
/// A contact the character capsule made while moving. The capsule reuses its reports from move to
/// move: read one during the call, copy what you want to keep.
/// </summary>
public sealed class CapsuleHitReport
{
    public Component Capsule { get; internal set; } = null!;
    public Component Collider { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
    public SceneObject HitObject => Collider.SceneObject;
}
