/*
 * Holds a motor's platform settings and state as plain data with no logic; fields without an
 * initialiser start as null, false or all zeros, so the rotations and lastMatrix are not identity
 * until written.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>Moving-platform settings of a motor and the platform it rides.</summary>
public sealed class CharacterMotorMovingPlatform
{
    public bool enabled = true;
    public MovementTransferOnJump movementTransfer = MovementTransferOnJump.PermaTransfer;
    public Transform? hitPlatform;
    public Transform? activePlatform;
    public Vector3 activeLocalPoint;
    public Vector3 activeGlobalPoint;
    public Quaternion activeLocalRotation;
    public Quaternion activeGlobalRotation;
    public Matrix4x4 lastMatrix;
    public Vector3 platformVelocity;
    public bool newPlatform;
}
