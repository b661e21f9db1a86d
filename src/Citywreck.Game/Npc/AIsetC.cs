/*
 * Steers a ground enemy that fights with one repeated attack. OnFrame searches for a target,
 * handles knock-back and freezing, and only then runs the state in followState: Idle waits, Moving
 * closes in and Pausing holds position. Attack and UseSkill are routines that set freeze to stop
 * that state step, wait out the cast, and fire unless Flinch has set cancelAttack meanwhile. A
 * finished attack calls CheckDistance, which attacks again or returns to the chase, while a
 * finished skill only releases freeze and leaves the choice to OnFrame.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>States of a ground enemy.</summary>
public enum AIState { Moving = 0, Pausing = 1, Idle = 2, Patrol = 3 }

/// <summary>
/// A ground enemy: finds the nearest player or ally around it, chases it on its capsule, attacks in
/// range, slides back when hit, gives up (and heals) when the target gets too far, and casts the
/// skills its scheduler hands it.
/// </summary>
public class AIsetC : Component
{
    public SceneObject? mainModel;
    public Transform? followTarget;
    public float approachDistance = 2f;
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;
    public bool useKinegraph;
    public Animator? animator;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? attackAnimation;
    public AnimationClip? hurtAnimation;
    public bool flinch;
    public bool stability;
    public bool freeze;
    public Transform? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.3f;
    public float attackDelay = 0.5f;
    public AIState followState = AIState.Idle;
    public float distance;
    /// <summary>
    /// Filled from the status in OnStart. Attack and UseSkill fire with these values and do not
    /// read the status again.
    /// </summary>
    public int atk;
    public int matk;
    /// <summary>
    /// Direction of the current push, set by Flinch. OnFrame applies it for as long as KnockBack
    /// holds flinch.
    /// </summary>
    public Vector3 knock;
    public bool cancelAttack;
    public bool attacking;
    public bool castSkill;
    public SceneObject[] gos = Array.Empty<SceneObject>();
    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;

    [NonCopied] private StatusC? _status;
    [NonCopied] private CharacterCapsule? _capsule;
    [NonCopied] private List<Collider>? _overlap;

    /// <summary>
    /// Finds the status component on first use and adds one if the object has none, so callers
    /// never get null.
    /// </summary>
    private StatusC Status => _status ??= GetComponent<StatusC>() ?? SceneObject.AddComponent<StatusC>();

    protected override void OnStart()
    {
        SceneObject.Tag = "Enemy";
        attackPoint ??= Transform;
        // Has to be filled in before the status receives it below, so that the status gets a model
        // even when none was assigned.
        mainModel ??= SceneObject;
        _capsule = GetComponent<CharacterCapsule>();
        var status = Status;
        status.useKinegraph = useKinegraph;
        status.mainModel = mainModel;
        atk = status.atk;
        matk = status.matk;
        followState = AIState.Idle;
        if (!useKinegraph) NpcKit.PrepareClips(mainModel, idleAnimation, hurtAnimation);
        else animator ??= NpcKit.AnimatorOf(mainModel);
    }

    public Vector3 GetDestination()
    {
        var p = Transform.Position;
        return followTarget == null ? p : NpcKit.AtOwnHeight(p, followTarget.Position);
    }

    private bool Hurt => Status.health < Status.maxHealth;

    private bool HasTarget => NpcKit.Exists(followTarget);

    public void FindClosestEnemy()
    {
        // Once hurt, the enemy searches 15 + 100 + 3 = 118 units with the defaults instead of 15,
        // which reaches past lostSight. If nothing is found the previous target is kept.
        float r = Hurt ? detectRange + lostSight + 3f : detectRange;
        var found = NpcKit.NearestInSphere(World, Transform.Position, r, _overlap ??= new List<Collider>(), "Player", "Ally");
        if (found != null) followTarget = found;
    }

    /// <summary>All players, then all allies; the nearest becomes the target.</summary>
    public void FindClosest()
    {
        var players = World.FindAllWithTag("Player");
        // Players stand first in the list and the comparison below is strict, so at equal distance
        // a player is preferred to an ally.
        players.AddRange(World.FindAllWithTag("Ally"));
        gos = players.ToArray();
        float best = float.PositiveInfinity;
        foreach (var go in gos)
        {
            float d = Vector3.DistanceSquared(go.Transform.Position, Transform.Position);
            if (d < best)
            {
                best = d;
                followTarget = go.Transform;
            }
        }
    }

    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    protected override void OnFrame()
    {
        FindClosestEnemy();
        if (useKinegraph) animator?.SetBool("hurt", flinch);
        float dt = Time.DeltaTime;
        // Tested before freeze, so the push of about 1.2 units (6 a second for 0.2 seconds) also
        // moves an enemy that is attacking or casting.
        if (flinch)
        {
            NpcKit.Move(_capsule, Transform, knock * 6f * dt);
            return;
        }
        var status = Status;
        // Set before the freeze test so that it takes effect even when this frame returns there:
        // once released, the enemy measures its distance afresh instead of resuming Pausing.
        if (status.stun) followState = AIState.Moving;
        if (freeze || status.freeze) return;
        if (GlobalConditionC.freezeAll)
        {
            followState = AIState.Idle;
            ShowIdle();
            return;
        }
        if (!HasTarget)
        {
            // A target that is gone ends the chase; the check on the state shows the idle clip
            // once and not in each frame.
            if (followState is AIState.Moving or AIState.Pausing)
            {
                followState = AIState.Idle;
                ShowIdle();
            }
            return;
        }

        var target = followTarget!;
        distance = Vector3.Distance(Transform.Position, GetDestination());
        switch (followState)
        {
            case AIState.Idle:
                // A hurt enemy gives chase whatever the distance and height. An unhurt one needs
                // the target nearer than detectRange and at most 4 units above or below.
                if (Hurt || (distance < detectRange && MathF.Abs(Transform.Position.Y - target.Position.Y) <= 4f))
                    followState = AIState.Moving;
                break;
            case AIState.Moving:
                ShowMoving();
                // The distance falls into three zones. With the defaults, up to and including 2
                // attacks, between 2 and 100 chases, and 100 or more gives up.
                if (distance <= approachDistance)
                {
                    followState = AIState.Pausing;
                    StartRoutine(Attack());
                }
                else if (distance < lostSight)
                {
                    // Moves along the facing of the previous frame, then turns for the next step.
                    NpcKit.Move(_capsule, Transform, Transform.Forward * speed * dt);
                    NpcKit.Face(Transform, target.Position);
                }
                else
                {
                    // Full health makes Hurt false, which shrinks the search radius again and
                    // keeps Idle from restarting the chase at once.
                    status.health = status.maxHealth;
                    followState = AIState.Idle;
                    ShowIdle();
                }
                break;
            case AIState.Pausing:
                ShowIdle();
                NpcKit.Face(Transform, target.Position);
                if (distance > approachDistance) followState = AIState.Moving;
                break;
        }
    }

    public IEnumerator Attack()
    {
        cancelAttack = false;
        // Keeps attacks from overlapping, since OnFrame and CheckDistance can both start one.
        if (flinch || Status.freeze || freeze || attacking) yield break;
        freeze = true;
        attacking = true;
        NpcKit.PlayNow(useKinegraph, animator, mainModel, attackAnimation);
        NpcKit.Aim(attackPoint ?? Transform, followTarget, aimAtTarget, aimUpward);
        yield return Wait.Seconds(attackCast);
        // Read only once the cast time is over: a flinch up to here suppresses the shot, a later
        // one does not. The chase resumes through OnFrame, because Flinch has set Moving.
        if (cancelAttack)
        {
            freeze = false;
            attacking = false;
            yield break;
        }
        // Heard only if the object carries an AudioSource; this class does not add one.
        if (attackVoice != null && !flinch) GetComponent<AudioSource>()?.PlayOneShot(attackVoice);
        NpcKit.Fire(this, bulletPrefab, attackPoint ?? Transform, atk, matk, "Enemy");
        yield return Wait.Seconds(attackDelay);
        // Released before CheckDistance, because a follow-up Attack started there would quit at
        // its first test with either flag still set.
        freeze = false;
        attacking = false;
        CheckDistance();
    }

    public void CheckDistance()
    {
        if (HasTarget && !GlobalConditionC.freezeAll)
        {
            var target = followTarget!;
            if (Vector3.Distance(Transform.Position, target.Position) > approachDistance) followState = AIState.Moving;
            else
            {
                NpcKit.Face(Transform, target.Position);
                // followState stays as it is here: the new attack sets freeze, so OnFrame does not
                // reach the state step while it runs.
                StartRoutine(Attack());
            }
            return;
        }
        followState = AIState.Idle;
        ShowIdle();
    }

    public void Flinch(Vector3 dir)
    {
        // An enemy with stability ignores the hit entirely, so its attack or skill is not
        // cancelled either.
        if (stability) return;
        if (Status.health > 0) NpcKit.PlayVoice(this, hurtVoice);
        cancelAttack = true;
        if (HasTarget) NpcKit.Face(Transform, followTarget!.Position);
        // Computed after the turn to the target, so the enemy slides back from it.
        knock = Transform.TransformDirection(-Vector3.UnitZ);
        StartRoutine(KnockBack());
        if (!useKinegraph) NpcKit.PlayHurt(mainModel, hurtAnimation, movingAnimation);
        followState = AIState.Moving;
    }

    public IEnumerator KnockBack()
    {
        flinch = true;
        yield return Wait.Seconds(0.2f);
        flinch = false;
    }

    public void ActivateSkill(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget) =>
        StartRoutine(UseSkill(skill, castTime, delay, anim, dist, atTarget));

    /// <summary>
    /// Casts only at a target nearer than dist, and not while silenced, frozen by the status or
    /// already casting. A refused cast ends quietly, with nothing reported to the caller.
    /// </summary>
    public IEnumerator UseSkill(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        cancelAttack = false;
        if (flinch || !HasTarget) yield break;
        if (!(Vector3.Distance(Transform.Position, followTarget!.Position) < dist)) yield break;
        var status = Status;
        if (status.silence || status.freeze || castSkill) yield break;
        freeze = true;
        castSkill = true;
        NpcKit.PlayNamed(useKinegraph, animator, mainModel, anim);
        NpcKit.Aim(attackPoint ?? Transform, followTarget, aimAtTarget, aimUpward);
        yield return Wait.Seconds(castTime);
        // A flinch during the cast drops the skill and its delay; both flags are released here, or
        // the enemy would stay frozen.
        if (cancelAttack)
        {
            freeze = false;
            castSkill = false;
            yield break;
        }
        var copy = NpcKit.Fire(this, skill, attackPoint ?? Transform, atk, matk, "Enemy");
        // With atTarget the skill is moved from the attack point to where the target stands now,
        // not where it stood when the cast began. The target is checked again because it can
        // vanish during castTime; the skill then stays where it was fired.
        if (copy != null && atTarget && HasTarget) copy.Transform.Position = followTarget!.Position;
        yield return Wait.Seconds(delay);
        freeze = false;
        castSkill = false;
    }
}
