/*
 * Switches an enemy between air and ground through the state in flying: 0 makes no vertical move,
 * 1 descends, 2 climbs. OnFrame picks the change from the distance to the target and moves the
 * capsule in both vertical states. A descent ends through OnCapsuleHit, which starts the Landing
 * routine, while a climb ends in OnFrame once enough height is gained. The AIsetC is frozen during
 * both, and the motor is enabled from the landing contact until the next takeoff.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Npc;

/// <summary>
/// Keeps an enemy airborne: it chases in the air, drops down to land near its target, fights on the
/// ground, and takes off again when the target moves away.
/// </summary>
public class FlyingEnemyC : Component
{
    public int flying;
    public bool onGround;
    public Transform? target;
    public float distance;
    public float flyDownRange = 5.5f;
    /// <summary>
    /// Must stay above flyDownRange, or the enemy would keep landing and taking off. With the
    /// defaults, at distance 7 a flying enemy stays up and a landed one stays down.
    /// </summary>
    public float flyUpRange = 8.5f;
    public float flyingSpeed = 8f;
    public float flyUpHeight = 7f;
    public float landingDelay = 0.4f;
    public float currentHeight;
    public AnimationClip? flyDownAnimation;
    public AnimationClip? flyUpAnimation;
    public AnimationClip? landingAnimation;
    public SceneObject? mainModel;
    public bool useKinegraph;
    public Animator? animator;
    public AIsetC? ai;

    [NonCopied] private CharacterCapsule? _capsule;
    [NonCopied] private CharacterMotorC? _motor;
    [NonCopied] private bool _landing;

    protected override void OnStart()
    {
        ai ??= GetComponent<AIsetC>();
        _capsule = GetComponent<CharacterCapsule>();
        _motor = GetComponent<CharacterMotorC>();
        if (ai != null)
        {
            // The model and animation settings of the AIsetC replace any set on this component.
            mainModel = ai.mainModel ?? SceneObject;
            useKinegraph = ai.useKinegraph;
            animator = ai.animator ?? NpcKit.AnimatorOf(mainModel);
        }
        if (_motor != null) _motor.Enabled = false;
    }

    public Vector3 GetDestination()
    {
        var p = Transform.Position;
        return target == null ? p : NpcKit.AtOwnHeight(p, target.Position);
    }

    protected override void OnFrame()
    {
        if (ai == null) return;
        // A lost target is replaced by the one the AIsetC follows; with neither alive and active,
        // the frame ends here, vertical movement included.
        if (!NpcKit.Exists(target)) target = ai.followTarget;
        if (!NpcKit.Exists(target)) return;
        float dt = Time.DeltaTime;
        switch (flying)
        {
            case 0:
                // Altitude doesn't count, since the destination is taken at the enemy's own
                // height: 7 above a target and 5 away across the ground gives 5, which is within
                // flyDownRange.
                distance = Vector3.Distance(Transform.Position, GetDestination());
                if (distance <= flyDownRange && !onGround)
                {
                    ai.freeze = true;
                    flying = 1;
                }
                if (distance >= flyUpRange && onGround) FlyUp();
                break;
            case 1:
                if (useKinegraph) animator?.SetBool("flyDown", true);
                else if (flyDownAnimation != null) ClipUse.CrossFade(ClipUse.Of(mainModel), flyDownAnimation, NpcKit.FadeTime);
                // Also runs during landingDelay, because flying stays 1 until Landing finishes.
                NpcKit.Move(_capsule, Transform, new Vector3(0, -flyingSpeed * dt, 0));
                break;
            case 2:
                if (useKinegraph) animator?.SetBool("flyUp", true);
                else if (flyUpAnimation != null) ClipUse.CrossFade(ClipUse.Of(mainModel), flyUpAnimation, NpcKit.FadeTime);
                NpcKit.Move(_capsule, Transform, new Vector3(0, flyingSpeed * dt, 0));
                // Height is measured from the takeoff point: leaving from Y 2 with the default of
                // 7, the climb ends at Y 9 or just above.
                if (Transform.Position.Y >= currentHeight + flyUpHeight)
                {
                    ai.freeze = false;
                    flying = 0;
                }
                break;
        }
    }

    protected override void OnCapsuleHit(CapsuleHitReport hit)
    {
        if (flying != 1 || _landing) return;
        StartRoutine(Landing());
    }

    public IEnumerator Landing()
    {
        // One landing per descent, however many contacts the capsule reports while it plays.
        _landing = true;
        if (_motor != null) _motor.Enabled = true;
        NpcKit.PlayNow(useKinegraph, animator, mainModel, landingAnimation);
        yield return Wait.Seconds(landingDelay);
        if (ai != null) ai.freeze = false;
        flying = 0;
        onGround = true;
        _landing = false;
    }

    public void FlyUp()
    {
        onGround = false;
        if (_motor != null) _motor.Enabled = false;
        currentHeight = Transform.Position.Y;
        if (ai != null) ai.freeze = true;
        flying = 2;
    }

    public void FlyDown()
    {
        if (ai != null) ai.freeze = true;
        flying = 1;
    }
}
