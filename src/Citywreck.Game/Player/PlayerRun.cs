using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// The beast's gait switch: walking or running (motor speed and clips), two- or four-legged idle, and a
/// damage zone that is live while the beast moves. The on-screen gait buttons call its two toggles.
/// </summary>
public class PlayerRun : Component
{
    public bool isRunning;
    public AnimationClip? run;
    public AnimationClip? walk;
    public AnimationClip? Idle2Legs;
    public AnimationClip? Idle4Legs;
    public bool _2Legs;
    public float walkSpeed;
    public float runSpeed;
    public SceneObject? ZoneBasic;

    protected override void OnStart()
    {
        SetRun(walkSpeed);
        RunNow();
    }

    protected override void OnFrame()
    {
        var anim = GetComponent<PlayerAnimationC>();
        if (anim == null || ZoneBasic == null) return;
        ZoneBasic.SetActive(anim.moveVertical != 0 || anim.moveHorizontal != 0);
    }

    public void SetRun(float speed)
    {
        var motor = GetComponent<CharacterMotorC>();
        if (motor == null) return;
        motor.movement.maxForwardSpeed = speed;
        motor.movement.maxSidewaysSpeed = speed;
    }

    public void RunNow()
    {
        isRunning = !isRunning;
        var anim = GetComponent<PlayerAnimationC>();
        var clip = isRunning ? run : walk;
        SetRun(isRunning ? runSpeed : walkSpeed);
        if (anim != null)
        {
            anim.run = clip;
            anim.left = clip;
            anim.right = clip;
        }
    }

    public void Two_Four_Legs()
    {
        _2Legs = !_2Legs;
        var anim = GetComponent<PlayerAnimationC>();
        if (anim != null) anim.idle = _2Legs ? Idle2Legs : Idle4Legs;
    }
}
