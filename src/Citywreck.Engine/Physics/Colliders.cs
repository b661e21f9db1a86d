using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

/// <summary>
/// A solid or trigger shape on a scene object. Without a <see cref="PhysicsBody"/> on the same object it is
/// static and follows its transform; with one it moves with the body.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    // Runtime state: a copy gets its own shapes and bodies.
    [NonCopied] internal PhysicsWorld? Physics;
    [NonCopied] internal RigidBodyShape? Shape;
    [NonCopied] internal RigidBody? OwnBody;
    [NonCopied] internal PhysicsBody? Attached;
    [NonCopied] internal int Id;
    /// <summary>Place in the physics world's list of colliders with their own body (-1 when not there).</summary>
    [NonCopied] internal int StandaloneIndex = -1;
    [NonCopied] internal int SyncedVersion;
    [NonCopied] internal long MovedStep;
    /// <summary>Set once the collider is in an ignored pair (it may have been taken out again since).</summary>
    [NonCopied] internal bool HasIgnoredPairs;
    /// <summary>Marks the collider as seen in one trigger's look among the movers.</summary>
    [NonCopied] internal int MoverStamp;
    /// <summary>In the physics world's list of what moved since the last step.</summary>
    [NonCopied] internal bool Listed;

    /// <summary>Offset of the shape from the object's origin, in local axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Physics?.Rebuild(this); }
    }

    /// <summary>A trigger reports what enters and leaves it and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Physics?.Rebuild(this); }
    }

    public SceneObject Owner => SceneObject;
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with, if any.</summary>
    public PhysicsBody? AttachedBody => Attached;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsRegistered => Shape != null;

    /// <summary>World-space box around the shape (empty while not registered).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape == null) return (Vector3.Zero, Vector3.Zero);
            var b = Shape.WorldBoundingBox;
            return (b.Min.ToV(), b.Max.ToV());
        }
    }

    /// <summary>The shape in its own frame, already scaled; the centre offset is applied by the caller.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Where a static shape sits in the world: its centre and rotation.</summary>
    internal virtual (Vector3 Position, Quaternion Rotation) WorldPose() => (Transform.TransformPoint(_center), Transform.Rotation);

    protected internal override void OnEnabled() => PhysicsWorld.Of(World).AddCollider(this);

    protected internal override void OnDisabled() => Physics?.RemoveCollider(this);

    protected internal override void OnDestroyed() => Physics?.ForgetIgnoredPairs(this);

    protected void ShapeChanged() => Physics?.Rebuild(this);

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(BoxSize(scale));

    /// <summary>The box's full size in the world at <paramref name="scale"/>, never flat.</summary>
    internal JVector BoxSize(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return new JVector(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal float ScaledRadius(Vector3 scale) => MathF.Max(_radius * MaxAbs(scale), 1e-3f);
}

/// <summary>An upright capsule (along the local Y axis).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Full height including both caps.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = MathF.Max(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        float h = _height * MathF.Abs(scale.Y);
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 1e-4f));
    }
}
