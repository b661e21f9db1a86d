using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// Swimming: switched on by the water while the player is under it. The capsule moves in three
/// dimensions along the camera's view ("Jump" rises), and the swim clips follow the axes. Near the
/// surface the swimmer can dive but not pitch up, so it stays under `surfaceExit` unless it jumps out.
/// </summary>
public class UnderwaterControllerC : Component
{
    /// <summary>At the surface the swimmer turns with the camera only when it looks down more than this (degrees).</summary>
    public const float DivePitch = 25f;
    /// <summary>Held "Jump" rises this hard against the move axes' 1.</summary>
    public const float RiseInput = 2f;
    /// <summary>An axis below this picks no swim clip of its own.</summary>
    public const float ClipDeadZone = 0.1f;

    public CharacterMotorC? motor;
    public float swimSpeed = 5f;
    public SceneObject? mainModel;
    public SceneObject? mainCam;
    public AnimationClip? swimIdle;
    public AnimationClip? swimForward;
    public AnimationClip? swimRight;
    public AnimationClip? swimLeft;
    public AnimationClip? swimBack;
    public float animationSpeed = 1f;
    /// <summary>
    /// World height from which turning is restricted, written by UnderwaterC at each switch to
    /// swimming. With its default exit depth and the surface at 10, this is 10 - 0.95 - 0.7 = 8.35.
    /// </summary>
    public float surfaceExit;
    public bool useKinegraph;
    public Animator? animator;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";

    private CharacterCapsule? _capsule;
    private StatusC? _stat;

    protected override void OnStart()
    {
        motor = GetComponent<CharacterMotorC>();
        _capsule = GetComponent<CharacterCapsule>();
        _stat = GetComponent<StatusC>();
        var attack = GetComponent<AttackTriggerC>();
        useKinegraph = attack?.useKinegraph ?? false;
        mainModel = attack?.mainModel ?? SceneObject;
        if (AttackTriggerC.Maincam is { } rig) mainCam = rig.SceneObject;
        if (!useKinegraph) ClipUse.SetSpeed(ClipUse.Of(mainModel), swimForward, animationSpeed);
        else TakeAnimator();
    }

    private void TakeAnimator()
    {
        var k = GetComponent<PlayerKinegraphAnimationC>();
        if (k == null) return;
        animator = k.animator;
        moveHorizontalState = k.moveHorizontalState;
        moveVerticalState = k.moveVerticalState;
        jumpState = k.jumpState;
    }

    public void KinegraphEnterWater()
    {
        // Flag and animator are read again here, so entering the water does not depend on OnStart
        // having run; without an attack controller the flag keeps its value.
        useKinegraph = GetComponent<AttackTriggerC>()?.useKinegraph ?? useKinegraph;
        TakeAnimator();
        if (animator == null) return;
        animator.SetBool(jumpState, false);
        animator.SetBool("swimming", true);
        animator.SetTrigger("enterWater");
    }

    public void KinegraphExitWater()
    {
        if (animator == null) return;
        animator.SetBool("swimming", false);
        animator.SetBool(jumpState, true);
        animator.Play(jumpState);
    }

    protected override void OnFrame()
    {
        if (_stat != null && _stat.freeze)
        {
            if (motor != null) motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (Time.TimeScale == 0f) return;

        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        var d = new Vector3(h, Input.GetButton("Jump") ? RiseInput : 0f, v);
        if (d != Vector3.Zero)
        {
            float length = d.Length();
            float scaled = MathF.Min(1f, length);
            d = d / length * scaled * scaled;
        }

        if (mainCam == null || !mainCam.IsAlive) mainCam = AttackTriggerC.Maincam?.SceneObject ?? Camera.MainOf(World)?.SceneObject;
        if (mainCam != null && v != 0f)
        {
            var look = mainCam.Transform.Rotation;
            if (Transform.Position.Y < surfaceExit) Transform.Rotation = look;
            else
            {
                // At the surface only a downward look turns the swimmer: it can dive, not climb out.
                float pitch = Angles.Wrap360(mainCam.Transform.EulerAngles.X);
                if (v > 0f && pitch > DivePitch && pitch < 180f) Transform.Rotation = look;
            }
        }

        var offset = Vector3.Transform(d, Transform.Rotation) * swimSpeed * Time.DeltaTime;
        if (_capsule != null) _capsule.Move(offset);
        else Transform.Position += offset;

        if (!useKinegraph)
        {
            var clip = h > ClipDeadZone ? swimRight : h < -ClipDeadZone ? swimLeft : v > ClipDeadZone ? swimForward : v < -ClipDeadZone ? swimBack : swimIdle;
            ClipUse.CrossFade(ClipUse.Of(mainModel), clip);
        }
        else if (animator != null)
        {
            animator.SetFloat(moveHorizontalState, h);
            animator.SetFloat(moveVerticalState, v);
        }
    }
}
