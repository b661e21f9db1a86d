/*
 * Picks one clip per frame for the model and cross-fades to it: idle while frozen, jump while off
 * the ground, otherwise the clip GroundClip chooses from the move values. OnStart finds the model
 * and sets the clip speeds, and one-shot jump clips play on layer 2 over the base choice.
 */
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// Drives the model's clip player from the movement axes and the ground state. Its move values are the
/// game's signal that the beast is moving.
/// </summary>
public class PlayerAnimationC : Component
{
    public float runMaxAnimationSpeed = 1f;
    public float backMaxAnimationSpeed = 1f;
    public float sprintAnimationSpeed = 1.5f;
    public SceneObject? player;
    public SceneObject? mainModel;
    public AnimationClip? idle;
    public AnimationClip? run;
    public AnimationClip? right;
    public AnimationClip? left;
    public AnimationClip? back;
    public AnimationClip? jump;
    public AnimationClip? jumpUp;
    public AnimationClip? hurt;
    public AnimationClip? doubleJump;
    public SceneObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;

    private const float CrossFadeTime = 0.3f;

    protected override void OnStart()
    {
        if (player == null) player = SceneObject;
        var attack = GetComponent<IAttackControllerState>();
        // A model set beforehand wins, then the attack controller's, then this object itself.
        if (mainModel == null) mainModel = attack?.MainModel ?? SceneObject;
        if (attack != null) attack.UseKinegraph = false;
        SetClipSpeeds();
    }

    /// <summary>
    /// Call this after the attack controller's model or a speed field changes; unlike OnStart it
    /// replaces a model that is already set.
    /// </summary>
    public void AnimationSpeedSet()
    {
        mainModel = GetComponent<IAttackControllerState>()?.MainModel ?? SceneObject;
        SetClipSpeeds();
    }

    private void SetClipSpeeds()
    {
        var clips = ClipUse.Of(mainModel);
        ClipUse.SetSpeed(clips, run, runMaxAnimationSpeed);
        ClipUse.SetSpeed(clips, right, runMaxAnimationSpeed);
        ClipUse.SetSpeed(clips, left, runMaxAnimationSpeed);
        ClipUse.SetSpeed(clips, back, backMaxAnimationSpeed);
    }

    public void DoubleJumpAnimation()
    {
        if (doubleJump != null) ClipUse.PlayNowOnLayer(ClipUse.Of(mainModel), doubleJump, 2);
    }

    protected override void OnFrame()
    {
        // While time stands still or the player is frozen, the move values keep what they last
        // held.
        if (Time.TimeScale == 0f) return;
        var clips = ClipUse.Of(mainModel);
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
        {
            ClipUse.CrossFade(clips, idle, CrossFadeTime);
            return;
        }

        var move = PlayControls.Move(Input, joyStick);
        moveHorizontal = move.X;
        moveVertical = move.Y;

        var capsule = player?.GetComponent<CharacterCapsule>();
        // Without a capsule the character counts as airborne. The move values are already updated
        // here, so they stay current during a jump.
        if (capsule == null || (capsule.CollisionFlags & CollisionFlags.Below) == 0)
        {
            ClipUse.CrossFade(clips, jump, CrossFadeTime);
            return;
        }

        ClipUse.CrossFade(clips, GroundClip(), CrossFadeTime);

        // Reached only on the ground, so the take-off clip plays on the frame of the press and not
        // for presses in the air.
        if (Input.GetButtonDown("Jump") && jumpUp != null && !PlayControls.Frozen) ClipUse.PlayNowOnLayer(clips, jumpUp, 2);
    }

    /// <summary>The ground clip for the move values; sideways wins over forward and back.</summary>
    public AnimationClip? GroundClip()
    {
        // Values within 0.1 of zero count as rest. Sideways 0.5 with forward 1 gives right;
        // sideways 0.05 with forward -0.4 gives back.
        if (moveHorizontal > 0.1f) return right;
        if (moveHorizontal < -0.1f) return left;
        if (moveVertical > 0.1f) return run;
        if (moveVertical < -0.1f) return back;
        return idle;
    }
}
