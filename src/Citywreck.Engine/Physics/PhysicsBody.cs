using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

/// <summary>How a push is turned into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one physics step: Δv = F·dt/m.</summary>
    Force,
    /// <summary>An instant push: Δv = F/m.</summary>
    Impulse,
    /// <summary>Δv = F, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration for one physics step: Δv = F·dt.</summary>
    Acceleration,
}

/// <summary>
/// Makes the object's colliders a simulated body. The simulated pose is written back to the transform
/// after every physics step; a transform moved by code moves the body.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;

    [NonCopied] internal PhysicsWorld? Physics;
    [NonCopied] internal RigidBody? Body;
    [NonCopied] internal int SyncedVersion;
    [NonCopied] private List<Collider>? _colliders;
    internal List<Collider> Colliders => _colliders ??= new();
    [NonCopied] private Vector3 _pendingVelocity;
    [NonCopied] private Vector3 _pendingAngular;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-4f); Physics?.RefreshMass(this); }
    }

    /// <summary>Linear drag per second; 0 means none.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>A kinematic body is moved only by code; switching it off starts the simulation at once.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            Physics!.SyncBodyFromTransform(this);
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
            else Physics.RefreshMass(this);
            Body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (Body == null) { _pendingVelocity = value; return; }
            Body.Velocity = value.ToJ();
            if (!_isKinematic) Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _pendingAngular;
        set
        {
            if (Body == null) { _pendingAngular = value; return; }
            Body.AngularVelocity = value.ToJ();
            if (!_isKinematic) Body.SetActivationState(true);
        }
    }

    public Vector3 Position => Body != null ? Body.Position.ToV() : Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var dv = mode switch
        {
            ForceMode.Force => force * (StepTime / _mass),
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            _ => force * StepTime,
        };
        if (Body == null) { _pendingVelocity += dv; return; }
        Body.Velocity += dv.ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>Torque around the world axes; Force and Impulse go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var t = mode switch
        {
            ForceMode.Force or ForceMode.Acceleration => torque * StepTime,
            _ => torque,
        };
        if (Body == null) { _pendingAngular += t; return; }
        Vector3 dw;
        if (mode is ForceMode.Force or ForceMode.Impulse)
        {
            // Inverse inertia is kept in the body's frame: rotate in, scale, rotate out.
            var q = Body.Orientation.ToQ();
            var local = Vector3.Transform(t, Quaternion.Inverse(q)).ToJ();
            var inv = Body.InverseInertia;
            var scaled = JVector.Transform(local, inv).ToV();
            dw = Vector3.Transform(scaled, q);
        }
        else dw = t;
        Body.AngularVelocity += dw.ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>Puts the body to sleep (it wakes when pushed or hit).</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    private float StepTime => SceneObject.World?.Time.FixedDeltaTime is { } f && f > 0 ? f : 0.02f;

    internal void ApplyDamping()
    {
        if (Body == null) return;
        float dt = StepTime;
        Body.Damping = (1f - MathF.Exp(-_drag * dt), 1f - MathF.Exp(-_angularDrag * dt));
    }

    internal void TakePending()
    {
        if (Body == null || _isKinematic) { _pendingVelocity = _pendingAngular = Vector3.Zero; return; }
        if (_pendingVelocity != Vector3.Zero || _pendingAngular != Vector3.Zero)
        {
            Body.Velocity += _pendingVelocity.ToJ();
            Body.AngularVelocity += _pendingAngular.ToJ();
            Body.SetActivationState(true);
        }
        _pendingVelocity = _pendingAngular = Vector3.Zero;
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(World).AddBody(this);

    protected internal override void OnDisabled() => Physics?.RemoveBody(this);
}
