using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// Reads the movement axes into the motor and runs the stamina moves: sprint on left Shift, dodge rolls
/// on a double tap, a double jump in the air. Applies fall damage on landing and draws the stamina bar.
/// </summary>
public class PlayerInputControllerC : Component
{
    public bool unableToMove;
    public SceneObject? mainModel;
    public float walkSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    public bool sprint;
    public bool recover;
    public float staminaRecover = 1.4f;
    public float useStamina = 0.04f;
    public bool dodging;
    public Texture? staminaGauge;
    public Texture? staminaBorder;
    /// <summary>
    /// Pixels from the bottom of a 1280×720 screen to the bar's top; the bar keeps that place and size on any
    /// screen, scaled like the canvases, so it stays clear of the skill bar laid out on them.
    /// </summary>
    public float staminaBarBottom = 120f;
    public float maxStamina = 100f;
    public float stamina = 100f;
    /// <summary>
    /// Time of the latest direction tap, shared by all four dodge directions.
    /// </summary>
    public float lastTime;
    /// <summary>
    /// Seconds counted towards the next stamina point; compared with `staminaRecover`.
    /// </summary>
    public float recoverStamina;
    public Vector3 dir = Vector3.UnitZ;
    public bool doubleJump;
    /// <summary>
    /// True only while the double jump is rising; `airMove` stays true until the capsule touches
    /// ground again and so blocks another one.
    /// </summary>
    public bool airJump;
    public bool airMove;
    public bool useKinegraph = true;
    public bool mobileMode;
    public bool mobileJumping;
    public DodgeSetting dodgeRollSetting = new();
    public FallDamage fallingDamage = new();
    public CharacterMotorC? motor;
    public CharacterCapsule? controller;
    public SceneObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public float airTime;
    public float yPos;

    /// <summary>A dodge needs this much stamina whatever a dodge costs.</summary>
    private const float DodgeStaminaNeeded = 25f;
    /// <summary>A dodge rolls this fast (metres a second) for this long (seconds), on this clip layer.</summary>
    private const float DodgeSpeed = 8f, DodgeTime = 0.5f;
    private const int DodgeLayer = 18;
    /// <summary>A second tap forward or back this soon after the first rolls (seconds, more than the least) ...</summary>
    public const float RollTapMin = 0.1f, RollTapMax = 0.4f;
    /// <summary>... and sideways, in a tighter window.</summary>
    public const float SideTapMin = 0.15f, SideTapMax = 0.3f;
    /// <summary>An axis leaning less than this makes no tap.</summary>
    public const float TapLean = 0.03f;
    /// <summary>A sprint ends when "Vertical" leans forward less than this.</summary>
    public const float SprintLean = 0.02f;
    /// <summary>Once refilling, stamina comes back a point this often (seconds).</summary>
    public const float StaminaRefillTick = 0.02f;
    /// <summary>The double jump rises this much against the move axes' 1, this fast (metres a second), for this long (seconds).</summary>
    public const float AirJumpRise = 2f, AirJumpSpeed = 4f, AirJumpTime = 0.25f;
    /// <summary>Air time a jump of its own may take before it counts towards a fall (seconds).</summary>
    public const float JumpAirAllowance = 0.75f;

    private StatusC? _stat;
    [NonCopied] private DesktopOptions? _options;

    protected override void OnStart()
    {
        _options = DesktopOptions.Of(World);
        motor = GetComponent<CharacterMotorC>();
        controller = GetComponent<CharacterCapsule>();
        _stat = GetComponent<StatusC>();
        stamina = maxStamina;
        if (mainModel == null && _stat != null) mainModel = _stat.mainModel;
        var attack = GetComponent<IAttackControllerState>();
        if (attack != null)
        {
            useKinegraph = attack.UseKinegraph;
            mobileMode = attack.MobileMode;
        }
    }

    /// <summary>
    /// Ground contact by the capsule's last collision flags; false without a capsule, which rules
    /// out sprinting and dodging.
    /// </summary>
    private bool OnGround => controller != null && (controller.CollisionFlags & CollisionFlags.Below) != 0;

    protected override void OnFrame()
    {
        if (motor == null) return;
        float dt = Time.DeltaTime;
        float now = Time.Time;

        if (recover && !sprint && !dodging)
        {
            if (recoverStamina >= staminaRecover)
            {
                stamina += 1;
                if (stamina >= maxStamina)
                {
                    stamina = maxStamina;
                    recover = false;
                    recoverStamina = 0;
                }
                else
                {
                    recoverStamina = staminaRecover - StaminaRefillTick;
                }
            }
            else
            {
                recoverStamina += dt;
            }
        }

        if ((_stat != null && (_stat.freeze || !_stat.canControl)) || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || PlayControls.Frozen)
        {
            motor.inputMoveDirection = Vector3.Zero;
            motor.inputJump = false;
            if (sprint) StopSprint();
            return;
        }

        if (Time.TimeScale == 0f) return;

        if (dodging && !unableToMove)
        {
            controller?.Move(Vector3.Transform(dir, Transform.Rotation) * DodgeSpeed * dt);
            return;
        }

        if (dodgeRollSetting.canDodgeRoll) DodgeTaps(now);

        if (sprint && (Input.GetAxis("Vertical") < SprintLean || stamina <= 0 || Input.GetButtonDown("Fire1") || Input.GetKeyUp("left shift")))
            StopSprint();

        if (fallingDamage.enable)
        {
            if (motor.grounded) yPos = Transform.Position.Y;
            else airTime += dt;
        }

        if (airJump)
        {
            var rise = new Vector3(Input.GetAxis("Horizontal"), AirJumpRise, Input.GetAxis("Vertical"));
            controller?.Move(Vector3.Transform(rise, Transform.Rotation) * AirJumpSpeed * dt);
            return;
        }

        if (Input.GetButtonDown("Jump") && !motor.grounded && (doubleJump || (_stat != null && _stat.hiddenStatus.doubleJump)))
            StartRoutine(DoubleJump());

        var move = PlayControls.Move(Input, joyStick);
        moveHorizontal = move.X;
        moveVertical = move.Y;

        if (motor.grounded && Input.GetButton("Jump") && !(_stat?.freeze ?? false) && fallingDamage.enable)
            airTime = -JumpAirAllowance;

        if (!unableToMove)
        {
            // The side keys turn the beast (the camera does the turning) unless the player chose to
            // step sideways with them: a turn that also drifts sideways leaves the view behind the path.
            var d = new Vector3(Steering.Sidestep(_options) ? moveHorizontal : 0f, 0, moveVertical);
            if (d != Vector3.Zero)
            {
                float length = d.Length();
                // Squared length: finer control near the centre of the stick.
                float scaled = MathF.Min(1f, length);
                d = d / length * scaled * scaled;
            }
            motor.inputMoveDirection = Vector3.Transform(d, Transform.Rotation);
        }

        motor.inputJump = mobileMode ? mobileJumping : Input.GetButton("Jump");

        if (sprint)
        {
            motor.movement.maxForwardSpeed = sprintSpeed;
            motor.movement.maxSidewaysSpeed = sprintSpeed;
        }
        else if (Input.GetKey("left shift") && Input.GetAxis("Vertical") > 0 && OnGround && canSprint && stamina > 0)
        {
            sprint = true;
            StartRoutine(SprintDrain());
        }
    }

    private void DodgeTaps(float now)
    {
        float vertical = Input.GetAxis("Vertical");
        float horizontal = Input.GetAxis("Horizontal");
        var roll = dodgeRollSetting;
        if (Input.GetButtonDown("Vertical") && vertical != 0 && OnGround && horizontal == 0)
        {
            bool ahead = vertical > 0;
            Tap(now, vertical, RollTapMin, RollTapMax, ahead ? Vector3.UnitZ : -Vector3.UnitZ, ahead ? roll.dodgeForward : roll.dodgeBack);
        }
        if (Input.GetButtonDown("Horizontal") && horizontal != 0 && OnGround && !Input.GetButton("Vertical"))
        {
            bool right = horizontal > 0;
            Tap(now, horizontal, SideTapMin, SideTapMax, right ? Vector3.UnitX : -Vector3.UnitX, right ? roll.dodgeRight : roll.dodgeLeft);
        }
    }

    /// <summary>A tap of a direction: the second within the window after the first rolls that way.</summary>
    private void Tap(float now, float lean, float min, float max, Vector3 direction, AnimationClip? clip)
    {
        float since = now - lastTime;
        lastTime = now;
        if (since <= min || since >= max || MathF.Abs(lean) <= TapLean) return;
        dir = direction;
        StartRoutine(DodgeRoll(clip));
    }

    /// <summary>
    /// Restores walking speed and restarts the recovery delay from zero. SprintDrain sees the
    /// cleared flag and ends by itself.
    /// </summary>
    private void StopSprint()
    {
        sprint = false;
        recover = true;
        if (motor != null)
        {
            motor.movement.maxForwardSpeed = walkSpeed;
            motor.movement.maxSidewaysSpeed = walkSpeed;
        }
        recoverStamina = 0;
    }

    /// <summary>
    /// At 0.04 s a point this drains roughly 25 stamina a second, so a full 100 lasts about 4 s.
    /// The flag is tested before each wait, so a wait under way when the sprint stops still takes
    /// its point.
    /// </summary>
    private IEnumerator SprintDrain()
    {
        while (sprint)
        {
            yield return Wait.Seconds(useStamina);
            stamina = MathF.Max(0f, stamina - 1);
        }
    }

    private IEnumerator DodgeRoll(AnimationClip? clip)
    {
        if (stamina < DodgeStaminaNeeded || dodging || motor == null || !motor.canControl) yield break;
        if (clip != null)
        {
            if (!useKinegraph)
            {
                ClipUse.PlayNowOnLayer(ClipUse.Of(mainModel), clip, DodgeLayer);
            }
            else
            {
                GetComponent<PlayerKinegraphAnimationC>()?.AttackAnimation(clip.Name);
            }
        }
        dodging = true;
        stamina -= dodgeRollSetting.staminaUse;
        if (_stat != null) _stat.dodge = true;
        motor.canControl = false;
        yield return Wait.Seconds(DodgeTime);
        if (_stat != null) _stat.dodge = false;
        recover = true;
        motor.canControl = true;
        dodging = false;
        recoverStamina = 0;
    }

    private IEnumerator DoubleJump()
    {
        if (airMove || motor == null) yield break;
        airMove = true;
        airJump = true;
        if (!useKinegraph) GetComponent<PlayerAnimationC>()?.DoubleJumpAnimation();
        motor.freezeGravity = true;
        yield return Wait.Seconds(AirJumpTime);
        motor.freezeGravity = false;
        airJump = false;
    }

    public void MobileJump() => mobileJumping = true;
    public void MobileJumpRelease() => mobileJumping = false;

    /// <summary>The motor's landing message: hurts after a long, high fall.</summary>
    public void OnLand()
    {
        if (!fallingDamage.enable) return;
        // Both limits must be passed: long enough in the air, and lower than the last ground
        // height by more than `surviveHeight`. A long jump back to the same level does not hurt.
        if (airTime > fallingDamage.minSurviveFall && Transform.Position.Y < yPos - fallingDamage.surviveHeight)
        {
            // Half the survivable time is taken off and the fraction is cut. With `minSurviveFall`
            // 1 and `damageForSeconds` 10, a fall of 2 s gives (2 - 0.5) * 10 = 15.
            int damage = (int)((airTime - fallingDamage.minSurviveFall * 0.5f) * fallingDamage.damageForSeconds);
            _stat?.FallingDamage(damage);
            if (fallingDamage.hitEffect != null)
                Instantiate(fallingDamage.hitEffect, Transform.Position, fallingDamage.hitEffect.Transform.Rotation);
        }
        // Reset after a harmless landing too, so air time does not add up over several falls.
        airTime = 0;
    }

    protected override void OnCapsuleHit(CapsuleHitReport hit)
    {
        // Touching a wall does not renew the double jump; only contact below does. Gravity is
        // restored here as well, in case ground is met before DoubleJump's wait is over.
        if (airMove && controller != null && (controller.CollisionFlags & CollisionFlags.Below) != 0)
        {
            airMove = false;
            if (motor != null) motor.freezeGravity = false;
        }
    }

    protected override void OnDrawGui()
    {
        if (!sprint && !recover && !dodging) return;
        var gui = Gui.Of(World);
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        float k = Canvas.ScaleFor(w, h);
        float y = h - staminaBarBottom * k;
        gui.DrawTexture(new Rect(w / 2 - 150 * k, y, stamina * 100 / maxStamina * 3 * k, 10 * k), staminaGauge);
        gui.DrawTexture(new Rect(w / 2 - 153 * k, y - 3 * k, 306 * k, 16 * k), staminaBorder);
    }
}
