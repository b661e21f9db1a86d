using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// A solid contact between two colliders, as seen by one of them. The physics world reuses its reports
/// from step to step: read one during <c>OnCollide</c>, and take a <see cref="Copy"/> to keep it longer.
/// </summary>
public sealed class CollisionReport
{
    public Component Collider { get; internal set; } = null!;
    public Component Other { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>A report of one's own that later steps do not overwrite.</summary>
    public CollisionReport Copy() => new()
    {
        Collider = Collider, Other = Other, Point = Point, Normal = Normal, RelativeVelocity = RelativeVelocity,
    };
}

/// <summary>
/// A contact the character capsule made while moving. Capsules reuse their reports from move to
/// move: read one during <c>OnCapsuleHit</c>, and take a <see cref="Copy"/> to keep it longer.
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

    /// <summary>A report of one's own that later moves do not overwrite.</summary>
    public CapsuleHitReport Copy() => new()
    {
        Capsule = Capsule, Collider = Collider, Point = Point, Normal = Normal, MoveDirection = MoveDirection, MoveLength = MoveLength,
    };
}
