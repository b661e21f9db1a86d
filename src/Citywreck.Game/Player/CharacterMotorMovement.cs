using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>Speeds, accelerations and gravity of a motor, and what it measured last update.</summary>
public sealed class CharacterMotorMovement
{
    public float maxForwardSpeed = 6f;
    public float maxSidewaysSpeed = 6f;
    public float maxBackwardsSpeed = 6f;
    /// <summary>Speed factor by slope angle in degrees; positive is uphill.</summary>
    public Curve slopeSpeedMultiplier = new(new CurveKey(-90, 1), new CurveKey(0, 1), new CurveKey(90, 0));
    public float maxGroundAcceleration = 30f;
    public float maxAirAcceleration = 20f;
    public float gravity = 10f;
    public float maxFallSpeed = 20f;
    public CollisionFlags collisionFlags = CollisionFlags.None;
    public Vector3 velocity;
    public Vector3 frameVelocity;
    public Vector3 hitPoint;
    public Vector3 lastHitPoint = new(float.PositiveInfinity, 0, 0);
}
