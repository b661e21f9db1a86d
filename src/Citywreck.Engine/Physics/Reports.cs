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

/// <summary>A contact the character capsule made while moving.</summary>
public sealed class CapsuleHitReport
{
    public required Component Capsule { get; init; }
    public required Component Collider { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 MoveDirection { get; init; }
    public float MoveLength { get; init; }
    public SceneObject HitObject => Collider.SceneObject;
}
