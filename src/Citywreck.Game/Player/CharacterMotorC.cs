/*
 * Turns a wanted direction and a jump flag into capsule movement, once per physics step or once
 * per frame depending on useFixedUpdate. UpdateFunction works out a velocity from input, then
 * gravity and jumping, carries the character along with its platform, and moves the capsule.
 * During that move OnCapsuleHit records the ground normal and the platform touched, and
 * UpdateFunction then uses them to decide whether the character fell or landed. The velocity kept
 * for the next run is measured from the distance really covered. BounceUp puts a timed push in
 * place of this normal movement.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// Moves a character on its capsule: bounded acceleration towards the controller's direction, gravity,
/// buffered and held jumps, sliding off ground that is too steep, riding moving platforms and a timed
/// knock-back. Tells its object "OnFall", "OnLand", "PlayLandingAnim", "OnJump" and "OnExternalVelocity".
/// </summary>
public class CharacterMotorC : Component
{
    public bool canControl = true;
    /// <summary>
    /// Caps upward speed only; falling is limited by movement.maxFallSpeed.
    /// </summary>
    public float limitVelocityY = 5f;
    public bool bounce;
    public float boucingForce = 5f;
    public float backForce = 5f;
    public bool freezeGravity;
    public bool stability;
    public bool playerLandingAnim;
    public bool useFixedUpdate = true;
    /// <summary>
    /// A world-space direction whose length scales the speed: length 0.5 asks for half the top
    /// speed. It is cleared while canControl is false, so the caller has to supply it again
    /// afterwards.
    /// </summary>
    public Vector3 inputMoveDirection = Vector3.Zero;
    public bool inputJump;
    public CharacterMotorMovement movement = new();
    public CharacterMotorJumping jumping = new();
    public CharacterMotorMovingPlatform movingPlatform = new();
    public CharacterMotorSliding sliding = new();
    public bool grounded = true;
    /// <summary>
    /// Zero means that the last move touched no ground; IsGroundedTest relies on this.
    /// </summary>
    public Vector3 groundNormal = Vector3.Zero;
    public Vector3 lastGroundNormal = Vector3.Zero;
    public Transform? tr;
    public CharacterCapsule? controller;

    protected override void OnWake()
    {
        controller = GetComponent<CharacterCapsule>();
        tr = Transform;
    }

    protected override void OnPhysicsStep()
    {
        // During a bounce OnFrame moves the capsule, so the motor's own step stands aside.
        if (bounce) return;
        MeasurePlatformVelocity();
        if (useFixedUpdate) UpdateFunction();
    }

    protected override void OnFrame()
    {
        if (!useFixedUpdate) UpdateFunction();
        if (bounce && controller != null && tr != null)
        {
            float dt = Time.DeltaTime;
            // The push is given in local space, up and backwards, so it follows the way the
            // character faces.
            var d = tr.TransformDirection(new Vector3(0, boucingForce, -backForce));
            controller.Move(new Vector3(d.X, d.Y - 10f * dt, d.Z - 10f * dt) * dt);
        }
    }

    private void MeasurePlatformVelocity()
    {
        if (!movingPlatform.enabled) return;
        var platform = movingPlatform.activePlatform;
        if (platform != null && platform.SceneObject.IsAlive)
        {
            var now = platform.WorldMatrix;
            // The first measurement on a new platform only stores its matrix and leaves
            // platformVelocity as it was. The following one has two matrices to compare.
            if (!movingPlatform.newPlatform)
            {
                var p = movingPlatform.activeLocalPoint;
                // Sending one local point through both matrices counts the platform's turning as
                // well as its travel. A point that went from x 3 to x 3.1 in 0.02 seconds gives 5
                // units per second.
                movingPlatform.platformVelocity =
                    (Vector3.Transform(p, now) - Vector3.Transform(p, movingPlatform.lastMatrix)) / Time.DeltaTime;
            }
            movingPlatform.lastMatrix = now;
            movingPlatform.newPlatform = false;
        }
        else
        {
            movingPlatform.platformVelocity = Vector3.Zero;
        }
    }

    private void UpdateFunction()
    {
        if (controller == null || tr == null) return;
        float dt = Time.DeltaTime;
        // The measured velocity below is divided by dt, so a step without time must not get that
        // far.
        if (dt <= 0f) return;

        // A working copy: movement.velocity keeps the last measured value until after the move,
        // and ApplyGravityAndJumping reads its Y from there while airborne.
        var velocity = movement.velocity;
        velocity = ApplyInputVelocityChange(velocity);
        velocity = ApplyGravityAndJumping(velocity);

        if (MoveWithPlatform())
        {
            var platform = movingPlatform.activePlatform!;
            var newGlobalPoint = platform.TransformPoint(movingPlatform.activeLocalPoint);
            // How far the platform has carried the stored foot point since the last run. It is
            // applied as a move of its own, so the capsule still collides on the way.
            var moveDistance = newGlobalPoint - movingPlatform.activeGlobalPoint;
            if (moveDistance != Vector3.Zero) controller.Move(moveDistance);

            if (movingPlatform.activeGlobalRotation != default)
            {
                var newGlobalRotation = platform.Rotation * movingPlatform.activeLocalRotation;
                var rotationDiff = newGlobalRotation * Quaternion.Inverse(movingPlatform.activeGlobalRotation);
                // Only the turn about the vertical axis is passed on, so a tilting platform does
                // not tip the character over.
                float yaw = Angles.ToEuler(rotationDiff).Y;
                if (yaw != 0f) tr.Rotate(Vector3.UnitY, yaw, Space.World);
            }
        }

        // Taken after the platform has carried the character, so the ride is not measured as the
        // character's own velocity.
        var lastPosition = tr.Position;
        var currentMovementOffset = velocity * dt;
        // Pressing down by at least the horizontal distance keeps contact on descents of up to 45
        // degrees: 0.4 forward on such a slope also drops 0.4. A jump has already cleared grounded
        // by now, so it is not pressed down.
        float pushDownOffset = MathF.Max(controller.StepOffset,
            new Vector3(currentMovementOffset.X, 0, currentMovementOffset.Z).Length());
        if (grounded) currentMovementOffset.Y -= pushDownOffset;

        // Both are cleared because OnCapsuleHit fills them in during the move below; values left
        // from the last step would look like fresh ground contact.
        movingPlatform.hitPlatform = null;
        groundNormal = Vector3.Zero;

        movement.collisionFlags = controller.Move(currentMovementOffset);

        // Kept for the next move, where OnCapsuleHit compares new contacts with them.
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;

        // The active platform changes only when another one is touched, so it survives a jump.
        // Storing the matrix and setting newPlatform restarts the velocity measurement.
        if (movingPlatform.enabled && movingPlatform.activePlatform != movingPlatform.hitPlatform && movingPlatform.hitPlatform != null)
        {
            movingPlatform.activePlatform = movingPlatform.hitPlatform;
            movingPlatform.lastMatrix = movingPlatform.hitPlatform.WorldMatrix;
            movingPlatform.newPlatform = true;
        }

        // The measured horizontal speed is never more than, nor turned back against, what was asked for.
        var oldHVelocity = new Vector3(velocity.X, 0, velocity.Z);
        movement.velocity = (tr.Position - lastPosition) / dt;
        var newHVelocity = new Vector3(movement.velocity.X, 0, movement.velocity.Z);
        if (oldHVelocity == Vector3.Zero)
        {
            // With no horizontal speed asked for, sideways displacement caused by collisions is
            // not kept as momentum.
            movement.velocity = new Vector3(0, movement.velocity.Y, 0);
        }
        else if ((movement.collisionFlags & CollisionFlags.Sides) != 0 && Vector3.Dot(newHVelocity, oldHVelocity) > 0f)
        {
            // Against a wall the speed kept is the slide along it. Measuring only the part in the asked
            // direction would lose most of it every step (half at 45 degrees, nine tenths at 70), and the
            // beast would creep along the wall with its nose against it.
            float asked = oldHVelocity.Length(), slid = newHVelocity.Length();
            // With 4 asked and 5 measured, the slide is scaled by 0.8 back to 4 and keeps its
            // direction.
            if (slid > asked) newHVelocity *= asked / slid;
            movement.velocity = newHVelocity + movement.velocity.Y * Vector3.UnitY;
        }
        else
        {
            // The share of the request that was achieved: asked (4, 0, 0) and measured (3, 0, 1)
            // gives 12 / 16, so (3, 0, 0) is kept. A negative share becomes 0. The divisor cannot
            // be zero, as that case was taken above.
            float projected = Vector3.Dot(newHVelocity, oldHVelocity) / oldHVelocity.LengthSquared();
            movement.velocity = oldHVelocity * Math.Clamp(projected, 0f, 1f) + movement.velocity.Y * Vector3.UnitY;
        }

        // The capsule ended lower than the velocity asked for. The downward press does this too:
        // asked -0.2, pressed 0.3 in 0.02 seconds, it measures -15.2, and putting back -0.2 keeps
        // the press from turning into fall speed. A rise that was asked for but stopped at 0 ends
        // the held jump instead.
        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            if (movement.velocity.Y < 0)
                movement.velocity.Y = velocity.Y; // a collision does not slow a fall
            else
                jumping.holdingJumpButton = false; // the head hit something on the way up
        }

        if (grounded && !IsGroundedTest())
        {
            grounded = false;
            if (movingPlatform.enabled && TransfersPlatformVelocity())
            {
                // Remembered apart from velocity because PermaTransfer keeps adding it to the
                // wanted speed in the air.
                movement.frameVelocity = movingPlatform.platformVelocity;
                movement.velocity += movingPlatform.platformVelocity;
            }
            SendMessage("OnFall");
            // The press found no ground, so it is undone; otherwise walking off a ledge would
            // start with a sudden drop of that size.
            tr.Position += Vector3.UnitY * pushDownOffset;
        }
        else if (!grounded && IsGroundedTest())
        {
            grounded = true;
            jumping.jumping = false;
            StartRoutine(SubtractNewPlatformVelocity());
            SendMessage("OnLand");
            if (playerLandingAnim) SendMessage("PlayLandingAnim");
        }

        // Asked again because the move may have changed grounded or the active platform. The
        // values stored here are what the next run compares the platform's movement with.
        if (MoveWithPlatform())
        {
            var platform = movingPlatform.activePlatform!;
            // The centre of the capsule's lower sphere: centre 1, height 2 and radius 0.5 put it
            // 0.5 above the position.
            movingPlatform.activeGlobalPoint = tr.Position
                + Vector3.UnitY * (controller.Center.Y - controller.Height * 0.5f + controller.Radius);
            movingPlatform.activeLocalPoint = platform.InverseTransformPoint(movingPlatform.activeGlobalPoint);
            movingPlatform.activeGlobalRotation = tr.Rotation;
            movingPlatform.activeLocalRotation = Quaternion.Inverse(platform.Rotation) * movingPlatform.activeGlobalRotation;
        }
    }

    private bool TransfersPlatformVelocity() =>
        movingPlatform.movementTransfer is MovementTransferOnJump.InitTransfer or MovementTransferOnJump.PermaTransfer;

    private Vector3 ApplyInputVelocityChange(Vector3 velocity)
    {
        if (!canControl) inputMoveDirection = Vector3.Zero;

        Vector3 desiredVelocity;
        if (grounded && TooSteep())
        {
            // The horizontal part of the ground normal points downhill. Input along it is scaled
            // by speedControl and input across it by sidewaysControl: with speedControl 0.4, full
            // downhill input slides at 1.4 times slidingSpeed and full uphill input at 0.6 times.
            var slide = SafeNormalize(new Vector3(groundNormal.X, 0, groundNormal.Z));
            var projectedMove = Vector3.Dot(inputMoveDirection, slide) * slide;
            desiredVelocity = slide
                + projectedMove * sliding.speedControl
                + (inputMoveDirection - projectedMove) * sliding.sidewaysControl;
            desiredVelocity *= sliding.slidingSpeed;
        }
        else
        {
            desiredVelocity = GetDesiredHorizontalVelocity();
        }

        if (movingPlatform.enabled && movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer)
        {
            desiredVelocity += movement.frameVelocity;
            desiredVelocity.Y = 0;
        }

        // In the air Y is set to zero so that the acceleration limit below is spent on horizontal
        // change. ApplyGravityAndJumping then restores the vertical speed from movement.velocity.
        if (grounded) desiredVelocity = AdjustGroundVelocityToNormal(desiredVelocity, groundNormal);
        else velocity.Y = 0;

        // The largest change of velocity in one step: an acceleration of 30 over 0.02 seconds
        // allows 0.6 units per second.
        float maxVelocityChange = GetMaxAcceleration(grounded) * Time.DeltaTime;
        var velocityChangeVector = desiredVelocity - velocity;
        if (velocityChangeVector.LengthSquared() > maxVelocityChange * maxVelocityChange)
            velocityChangeVector = SafeNormalize(velocityChangeVector) * maxVelocityChange;

        // Without control, a grounded character still brakes towards its cleared input, while an
        // airborne one keeps its momentum.
        if (grounded || canControl) velocity += velocityChangeVector;

        // Drops the upward part that following an uphill slope adds, but keeps the downward part
        // of a descent.
        if (grounded) velocity.Y = MathF.Min(velocity.Y, 0);
        return velocity;
    }

    private Vector3 ApplyGravityAndJumping(Vector3 velocity)
    {
        // Returning here also skips the jump code, so no jump can start while gravity is frozen.
        if (freezeGravity)
        {
            velocity.Y = 0;
            return velocity;
        }
        // Matters when the motor runs from OnFrame, where UpdateFunction is still called during a
        // bounce; zero leaves the movement to the bounce push.
        if (bounce) return Vector3.Zero;

        float now = Time.Time;
        float dt = Time.DeltaTime;

        if (!inputJump || !canControl)
        {
            jumping.holdingJumpButton = false;
            jumping.lastButtonDownTime = -100;
        }
        // Only the start of a press is stamped, since -100 stands for no press waiting. A press at
        // 5.0 still jumps on landing at 5.1, but not at 5.3, even with the button held.
        if (inputJump && jumping.lastButtonDownTime < 0 && canControl) jumping.lastButtonDownTime = now;

        if (grounded)
        {
            velocity.Y = MathF.Min(0, velocity.Y) - movement.gravity * dt;
        }
        else
        {
            // Applied to the last measured speed, so a take-off faster than the limit is cut from
            // the first airborne step onwards.
            if (movement.velocity.Y > limitVelocityY) movement.velocity.Y = limitVelocityY;
            velocity.Y = movement.velocity.Y - movement.gravity * dt;
            // The window is the time needed to cover extraHeight at take-off speed: 2 units at
            // 6.32 units per second lasts about 0.32 seconds.
            if (jumping.jumping && jumping.holdingJumpButton
                && now < jumping.lastStartTime + jumping.extraHeight / CalculateJumpVerticalSpeed(jumping.baseHeight))
            {
                // While the button is held gravity is cancelled along the jump, for extra height.
                velocity += jumping.jumpDir * movement.gravity * dt;
            }
            velocity.Y = MathF.Max(velocity.Y, -movement.maxFallSpeed);
        }

        if (grounded)
        {
            if (jumping.enabled && canControl && now - jumping.lastButtonDownTime < 0.2f)
            {
                grounded = false;
                jumping.jumping = true;
                jumping.lastStartTime = now;
                jumping.lastButtonDownTime = -100;
                jumping.holdingJumpButton = true;
                // An amount of 0 jumps straight up and 1 jumps along the ground normal; steep
                // ground has its own amount.
                jumping.jumpDir = SlerpDirection(Vector3.UnitY, groundNormal,
                    TooSteep() ? jumping.steepPerpAmount : jumping.perpAmount);
                // Clears this step's gravity first, so the jump leaves with its full calculated
                // speed.
                velocity.Y = 0;
                velocity += jumping.jumpDir * CalculateJumpVerticalSpeed(jumping.baseHeight);
                if (movingPlatform.enabled && TransfersPlatformVelocity())
                {
                    movement.frameVelocity = movingPlatform.platformVelocity;
                    velocity += movingPlatform.platformVelocity;
                }
                SendMessage("OnJump");
            }
            else
            {
                jumping.holdingJumpButton = false;
            }
        }
        return velocity;
    }

    protected override void OnCapsuleHit(CapsuleHitReport hit)
    {
        // Only contacts made while moving down count as ground, so a rising jump does not land at
        // once. Among several contacts the most upright wins: 1 from a floor beats 0.7 from a
        // ramp.
        if (hit.Normal.Y > 0 && hit.Normal.Y > groundNormal.Y && hit.MoveDirection.Y < 0)
        {
            // A contact at the same point as before keeps the previous normal: steadier on edges.
            if ((hit.Point - movement.lastHitPoint).LengthSquared() > 0.001f || lastGroundNormal == Vector3.Zero)
                groundNormal = hit.Normal;
            else
                groundNormal = lastGroundNormal;
            // Whatever collider is stood on is treated as a platform; one that does not move
            // simply has no velocity.
            movingPlatform.hitPlatform = hit.Collider.Transform;
            movement.hitPoint = hit.Point;
            // Touching ground ends the speed carried over from an earlier platform.
            movement.frameVelocity = Vector3.Zero;
        }
    }

    // Started with every landing: run on kept step bodies (an iterator would be a new object each time).
    [KeptOnReuse] private List<PlatformSteps>? _platformRuns;

    private IEnumerator SubtractNewPlatformVelocity() => RoutineSteps.Free(_platformRuns ??= new(2), this, static m => new PlatformSteps(m));

    /// <summary>
    /// After a landing, takes back the speed a platform handed on: at once, or for a new platform two steps later
    /// unless the motor still stands on that platform then.
    /// </summary>
    private sealed class PlatformSteps : RoutineSteps
    {
        private readonly CharacterMotorC _m;
        private Transform? _platform;

        public PlatformSteps(CharacterMotorC m) => _m = m;

        /// <summary>
        /// The step body is used again for later landings, so the platform it remembered has to be
        /// let go.
        /// </summary>
        protected override void Ended() => _platform = null;

        public override bool MoveNext()
        {
            var m = _m;
            var moving = m.movingPlatform;
            switch (Step)
            {
                case 0:
                    if (!moving.enabled || !m.TransfersPlatformVelocity()) return false;
                    if (!moving.newPlatform) break;
                    // A new platform's speed is not known yet. MeasurePlatformVelocity needs one
                    // physics step to store a matrix and another to compare it, hence the two
                    // waits.
                    _platform = moving.activePlatform;
                    Step = 1;
                    Current = Wait.PhysicsStep;
                    return true;
                case 1:
                    Step = 2;
                    Current = Wait.PhysicsStep;
                    return true;
                default:
                    if (m.grounded && _platform == moving.activePlatform) return false;
                    break;
            }
            // Makes the velocity relative to the platform, which carries the character separately
            // in UpdateFunction.
            m.movement.velocity -= moving.platformVelocity;
            return false;
        }
    }

    /// <summary>
    /// PermaLocked keeps the character moving with the platform in mid-air as well; the other modes
    /// need ground contact.
    /// </summary>
    private bool MoveWithPlatform() =>
        movingPlatform.enabled
        && (grounded || movingPlatform.movementTransfer == MovementTransferOnJump.PermaLocked)
        && movingPlatform.activePlatform != null;

    private Vector3 GetDesiredHorizontalVelocity()
    {
        if (tr == null) return Vector3.Zero;
        var desiredLocalDirection = tr.InverseTransformDirection(inputMoveDirection);
        float maxSpeed = MaxSpeedInDirection(desiredLocalDirection);
        if (grounded)
        {
            // The angle comes from the measured movement, so it is positive uphill and negative
            // downhill: a normalised Y of 0.5 is 30 degrees.
            float slopeAngle = MathF.Asin(Math.Clamp(SafeNormalize(movement.velocity).Y, -1f, 1f)) * Angles.Rad2Deg;
            maxSpeed *= movement.slopeSpeedMultiplier.Evaluate(slopeAngle);
        }
        return tr.TransformDirection(desiredLocalDirection * maxSpeed);
    }

    /// <summary>
    /// Tilts a horizontal velocity into the ground plane without changing its speed: 5 forwards up
    /// a 45 degree slope becomes about 3.54 forwards and 3.54 up. A zero normal gives zero.
    /// </summary>
    private static Vector3 AdjustGroundVelocityToNormal(Vector3 hVelocity, Vector3 normal)
    {
        var sideways = Vector3.Cross(Vector3.UnitY, hVelocity);
        return SafeNormalize(Vector3.Cross(sideways, normal)) * hVelocity.Length();
    }

    /// <summary>
    /// The limits form an ellipse, and only the direction counts, not its length. With 10 forwards
    /// and 5 sideways, straight ahead gives 10 and an even diagonal about 6.32. maxSidewaysSpeed is
    /// a divisor, so it must not be zero.
    /// </summary>
    public float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        if (desiredMovementDirection == Vector3.Zero) return 0f;
        float zAxisEllipseMultiplier =
            (desiredMovementDirection.Z > 0 ? movement.maxForwardSpeed : movement.maxBackwardsSpeed) / movement.maxSidewaysSpeed;
        var temp = SafeNormalize(new Vector3(desiredMovementDirection.X, 0, desiredMovementDirection.Z / zAxisEllipseMultiplier));
        return new Vector3(temp.X, 0, temp.Z * zAxisEllipseMultiplier).Length() * movement.maxSidewaysSpeed;
    }

    public void SetVelocity(Vector3 velocity)
    {
        // Leaving the ground state makes the next run take its vertical speed from the velocity
        // set here and skip the downward press.
        grounded = false;
        movement.velocity = velocity;
        movement.frameVelocity = Vector3.Zero;
        SendMessage("OnExternalVelocity", null, requireReceiver: true);
    }

    public void BounceUp(float force, float jtime, float bforce)
    {
        // A second bounce during the first is ignored, so the first one's forces and end time
        // stand.
        if (bounce || stability) return;
        boucingForce = force;
        backForce = bforce;
        bounce = true;
        if (SceneObject.ActiveInHierarchy) StartRoutine(EndBounce(jtime));
    }

    private IEnumerator EndBounce(float jtime)
    {
        yield return Wait.Seconds(jtime);
        bounce = false;
    }

    public void SetControllable(bool controllable) => canControl = controllable;

    public bool IsGrounded() => grounded;
    public bool IsJumping() => jumping.jumping;
    public bool IsSliding() => grounded && sliding.enabled && TooSteep();
    public bool IsTouchingCeiling() => (movement.collisionFlags & CollisionFlags.Above) != 0;
    public Vector3 GetDirection() => inputMoveDirection;

    public bool TooSteep()
    {
        float limit = controller?.SlopeLimit ?? 45f;
        // With a limit of 45 degrees, a normal whose Y is about 0.707 or less is too steep. A zero
        // normal counts as too steep as well.
        return groundNormal.Y <= MathF.Cos(limit * Angles.Deg2Rad);
    }

    /// <summary>
    /// Even very steep faces count as ground here; whether the character can stand on them or
    /// slides is left to TooSteep.
    /// </summary>
    public bool IsGroundedTest() => groundNormal.Y > 0.01f;

    public float GetMaxAcceleration(bool isGrounded) =>
        isGrounded ? movement.maxGroundAcceleration : movement.maxAirAcceleration;

    /// <summary>
    /// The speed that gravity uses up exactly at the wanted height: 1 unit under a gravity of 20
    /// needs the root of 40, about 6.32.
    /// </summary>
    public float CalculateJumpVerticalSpeed(float targetJumpHeight) =>
        MathF.Sqrt(2 * targetJumpHeight * movement.gravity);

    /// <summary>Normalised vector, or zero for a vector too short to have a direction.</summary>
    internal static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Turns one direction towards another by a share of the angle between them.</summary>
    internal static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        // With no ground normal there is nothing to lean towards, and dividing by its zero length
        // below would give no valid direction.
        if (to == Vector3.Zero) return from;
        float lenFrom = from.Length(), lenTo = to.Length();
        var a = from / lenFrom;
        var b = to / lenTo;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot);
        float len = lenFrom + (lenTo - lenFrom) * t;
        // Nearly parallel directions would divide by a sine close to zero, so only the length is
        // blended.
        if (theta < 1e-5f) return a * len;
        float sin = MathF.Sin(theta);
        // The share applies to the angle: from straight up towards a normal 40 degrees away, 0.5
        // gives 20 degrees.
        var dir = (MathF.Sin((1 - t) * theta) * a + MathF.Sin(t * theta) * b) / sin;
        return SafeNormalize(dir) * len;
    }
}
