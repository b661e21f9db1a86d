/*
 * Feeds the animator each frame from the capsule's ground contact and the movement input. Startup
 * finds the model and its animator and sets UseKinegraph on the attack controller, the flag
 * PlayerInputControllerC copies at its own start to send dodge clips through AttackAnimation.
 * Attacks, flinches, freezes and dodges end the frame before any parameter is written, so the
 * parameters set here keep their last values meanwhile.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>Drives the model's state-machine animator through its move, jump and weapon parameters.</summary>
public class PlayerKinegraphAnimationC : Component
{
    public SceneObject? player;
    public SceneObject? mainModel;
    public Animator? animator;
    public CharacterCapsule? controller;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    public bool jumping;
    public bool attacking;
    public bool flinch;
    public SceneObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public StatusC? stat;

    protected override void OnStart()
    {
        if (player == null) player = SceneObject;
        TakeModel();
        controller = player.GetComponent<CharacterCapsule>();
        var attack = GetComponent<IAttackControllerState>();
        if (attack != null) attack.UseKinegraph = true;
        stat = GetComponent<StatusC>();
    }

    private void TakeModel()
    {
        // An assigned model wins, then the attack controller's, then this object, so the animator
        // search below has a root to start from.
        if (mainModel == null) mainModel = GetComponent<IAttackControllerState>()?.MainModel ?? SceneObject;
        if (animator == null) animator = mainModel.GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        var attack = GetComponent<IAttackControllerState>();
        attacking = attack?.OnAttacking ?? false;
        flinch = attack?.Flinch ?? false;
        if (attacking || flinch) return;
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || (stat?.dodge ?? false)) return;
        if (animator == null) return;

        // Without a capsule the character counts as airborne, and the move axes are not written
        // until it touches ground.
        if (controller == null || (controller.CollisionFlags & CollisionFlags.Below) == 0)
        {
            animator.SetBool(jumpState, true);
            jumping = true;
            return;
        }

        var move = PlayControls.Move(Input, joyStick);
        moveHorizontal = move.X;
        moveVertical = move.Y;
        animator.SetFloat(moveHorizontalState, moveHorizontal);
        animator.SetFloat(moveVerticalState, moveVertical);

        // Clears the jump parameter once, on the first updated frame back on the ground.
        if (jumping)
        {
            animator.SetBool(jumpState, false);
            jumping = false;
        }
    }

    public void AttackAnimation(string anim)
    {
        if (animator == null) return;
        // `jumping` stays as it was, so the next airborne update raises the parameter again.
        animator.SetBool(jumpState, false);
        animator.Play(anim, -1, 0f);
    }

    public void PlayAnim(string anim) => animator?.Play(anim, -1, 0f);

    public void SetWeaponType(int val)
    {
        mainModel = null;
        TakeModel();
        if (animator == null) return;
        animator.SetInteger("weaponType", val);
        animator.SetTrigger("changeWeapon");
    }
}
