/*
 * Runs an allied fighter as a state machine stepped once a frame, with timed routines for its
 * strikes. OnFrame first settles who the master is, then lets a dash, a freeze or a knock-back
 * take the frame, and only then picks a target and acts on followState. Reaching a target starts
 * Attack, whose steps hold freeze while hits remain and finish in CheckDistance, which chooses the
 * next state or starts another string. MeleeDash and KnockBack move nothing themselves: they drive
 * meleefwd and flinch, and OnFrame does the moving. Flinch breaks into a string through
 * cancelAttack, which is read after the cast wait.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// An ally: follows its master, fights the nearest enemy while it stays near the master, and jumps back
/// to the master when it falls far behind. Its hits count as the player's.
/// </summary>
public class AIfriendC : Component
{
    /// <summary>
    /// Pausing is the stance at the target: OnFrame enters it as it starts Attack, and it lasts
    /// from string to string until the target or the master gets too far away.
    /// </summary>
    public enum AIStatef { Moving = 0, Pausing = 1, Escape = 2, Idle = 3, FollowMaster = 4 }
    public enum AIatkType { Immobile = 0, MeleeDash = 1 }

    public const string NoMasterText = "Please Assign It's Master first";

    public Transform? master;
    public SceneObject? mainModel;
    public bool useKinegraph;
    public Animator? animator;
    public Transform? followTarget;
    /// <summary>
    /// Within this distance of the target a string starts, and CheckDistance starts the next one.
    /// </summary>
    public float approachDistance = 3f;
    /// <summary>
    /// Also sets how far a chase may stray from the master: with 15 here and a LeashMargin of 5,
    /// the ally turns back beyond 20 metres.
    /// </summary>
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public AnimationClip? hurtAnimation;
    public bool flinch;
    public bool stability;
    /// <summary>
    /// Held by the attack string. While it is set OnFrame returns before choosing a target or
    /// moving, so followTarget stays the same through the string; only the dash still moves the
    /// ally.
    /// </summary>
    public bool freeze;
    public Transform? attackPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.5f;
    public float attackDelay = 1f;
    /// <summary>
    /// Hits in one string. OnStart overwrites it with the length of attackAnimation, so a value set
    /// before then is lost.
    /// </summary>
    public int continueAttack;
    public float continueAttackDelay = 0.8f;
    public AIStatef followState = AIStatef.FollowMaster;
    /// <summary>
    /// Measured level with the ally in Idle, where height is tested apart, but in full 3D in
    /// Moving.
    /// </summary>
    public float distance;
    public float masterDistance;
    public int atk;
    public int mag;
    public bool cancelAttack;
    public bool meleefwd;
    public AIatkType attackType = AIatkType.Immobile;
    public AudioClip?[] attackVoice = new AudioClip?[3];
    public AudioClip? hurtVoice;
    public SceneObject? castEffect;
    /// <summary>
    /// A companion of the player, not a summoned pet: when its master falls it waits where it is, and
    /// follows the player that comes back (a retry) instead of dying with its master.
    /// </summary>
    public bool staysForPlayer;

    /// <summary>The ally walks to its master while farther than this, and stands once within it (metres).</summary>
    public const float FollowDistance = 3f;
    /// <summary>A chase ends when the master is farther than <c>detectRange</c> plus this (metres).</summary>
    public const float LeashMargin = 5f;
    /// <summary>An ally waiting to strike again goes back to a master farther than this (metres).</summary>
    public const float PausingLeash = 12f;
    /// <summary>An ally left farther behind than this is put back beside its master (metres) ...</summary>
    public const float WarpDistance = 30f;
    /// <summary>... this far above the master's position, so it lands rather than sticks in the ground.</summary>
    public const float WarpHeight = 1.7f;
    /// <summary>A target more than this far above or below is not noticed (metres).</summary>
    public const float NoticeHeight = 4f;
    /// <summary>The melee dash and the knock-back move the ally this fast (metres a second) ...</summary>
    public const float DashSpeed = 5f, KnockBackSpeed = 5f;
    /// <summary>... for this long (seconds).</summary>
    public const float DashTime = 0.2f, KnockBackTime = 0.2f;
    /// <summary>The knock-back also pulls the ally down, so it stays on the ground.</summary>
    public const float KnockBackFall = 9.81f;

    [NonCopied] private StatusC? _status;
    [NonCopied] private CharacterCapsule? _capsule;

    /// <summary>
    /// Found or added on first use, so a call that comes before OnStart still gets a status.
    /// </summary>
    private StatusC Status => _status ??= GetComponent<StatusC>() ?? SceneObject.AddComponent<StatusC>();

    protected override void OnStart()
    {
        SceneObject.Tag = "Ally";
        // Both fallbacks must come before the lines below, which pass mainModel to the status and
        // look up its animation player.
        mainModel ??= SceneObject;
        attackPoint ??= Transform;
        _capsule = GetComponent<CharacterCapsule>();
        var status = Status;
        status.mainModel = mainModel;
        status.useKinegraph = useKinegraph;
        // Only logged here. The first OnFrame then kills the ally, or with staysForPlayer looks
        // for the player as its new master.
        if (master == null) Log.Write(NoMasterText);
        // An empty array gives 0 hits: the ally walks up to its target, but each string goes
        // straight to its end and fires nothing.
        continueAttack = attackAnimation.Length;
        atk = status.atk;
        mag = status.matk;
        followState = AIStatef.FollowMaster;
        if (!useKinegraph)
        {
            var player = ClipUse.Of(mainModel);
            if (player != null)
            {
                if (movingAnimation != null)
                {
                    ClipUse.State(player, movingAnimation);
                    player.Play(movingAnimation.Name);
                }
                if (hurtAnimation != null) ClipUse.State(player, hurtAnimation).Layer = 10;
            }
        }
        else
        {
            animator ??= NpcKit.AnimatorOf(mainModel);
            animator?.SetBool("run", true);
        }
        IgnoreMaster();
    }

    /// <summary>The ally walks through its master instead of pushing it.</summary>
    private void IgnoreMaster()
    {
        if (master == null) return;
        var own = GetComponent<Collider>();
        var theirs = master.SceneObject.GetComponent<Collider>();
        if (own != null && theirs != null) World.Physics().IgnoreCollision(own, theirs);
    }

    public Vector3 GetDestination()
    {
        var p = Transform.Position;
        return followTarget == null ? p : NpcKit.AtOwnHeight(p, followTarget.Position);
    }

    /// <summary>
    /// Taken at the ally's own height, so distances to it ignore stairs and slopes. Without a
    /// master it is the world origin, which makes a distance to it meaningless.
    /// </summary>
    public Vector3 GetMasterPosition() =>
        master == null ? Vector3.Zero : NpcKit.AtOwnHeight(Transform.Position, master.Position);

    private bool HasTarget => NpcKit.Exists(followTarget);
    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    /// <summary>The nearest enemy anywhere; none sends the ally back to its master.</summary>
    public void FindClosest()
    {
        // Runs on each frame that gets this far, so the target may change in mid-chase when
        // another enemy comes nearer.
        var nearest = NpcKit.NearestTagged(World, Transform.Position, "Enemy");
        if (nearest != null)
        {
            followTarget = nearest.Transform;
            return;
        }
        followTarget = null;
        followState = AIStatef.FollowMaster;
        ShowMoving();
    }

    protected override void OnFrame()
    {
        if (master == null || !master.SceneObject.IsAlive)
        {
            if (!staysForPlayer)
            {
                Status.Death();
                return;
            }
            var next = GlobalConditionC.mainPlayer;
            if (next == null || !next.IsAlive || !next.CompareTag("Player"))
            {
                // Tested first so that the idle animation is started once, not again on each
                // waiting frame.
                if (followState != AIStatef.Idle) { followState = AIStatef.Idle; ShowIdle(); }
                return;
            }
            master = next.Transform;
            // The collision pair was set for the old master's collider, so it has to be set again
            // for the new one.
            IgnoreMaster();
            // The old target is dropped so that the ally goes to its new master before it fights
            // again.
            followTarget = null;
            followState = AIStatef.FollowMaster;
            ShowMoving();
        }
        var status = Status;
        float dt = Time.DeltaTime;
        // Must stand before the freeze test: a dash happens inside a string, which has already set
        // freeze, and would otherwise never move. At 5 metres a second for 0.2 seconds it covers
        // about 1 metre.
        if (meleefwd)
        {
            if (!status.freeze) NpcKit.Move(_capsule, Transform, Transform.Forward * DashSpeed * dt);
            return;
        }
        if (freeze || status.freeze || GlobalConditionC.freezeAll) return;
        if (useKinegraph) animator?.SetBool("hurt", flinch);
        if (flinch)
        {
            cancelAttack = true;
            var back = Transform.TransformDirection(-Vector3.UnitZ) * KnockBackSpeed;
            // A steady downward speed, not one that builds up from frame to frame. The capsule is
            // moved back and down in one step.
            back.Y -= KnockBackFall;
            NpcKit.Move(_capsule, Transform, back * dt);
            return;
        }
        // Reached only when no dash, freeze or knock-back took the frame, so an ally in mid-string
        // is not pulled away from its fight.
        if (Vector3.Distance(Transform.Position, master.Position) > WarpDistance)
        {
            var to = master.Position + new Vector3(0, WarpHeight, 0);
            if (_capsule != null) _capsule.Warp(to);
            else Transform.Position = to;
        }

        FindClosest();
        masterDistance = Vector3.Distance(Transform.Position, GetMasterPosition());
        switch (followState)
        {
            // Enemies are not looked at here. The ally first comes within FollowDistance and turns
            // Idle, and only Idle notices a target.
            case AIStatef.FollowMaster:
                if (Vector3.Distance(Transform.Position, master.Position) > FollowDistance)
                {
                    // Moves along the present facing and turns afterwards, so a change of
                    // direction shows in the next frame's step.
                    NpcKit.Move(_capsule, Transform, Transform.Forward * speed * dt);
                    NpcKit.Face(Transform, master.Position);
                }
                else
                {
                    followState = AIStatef.Idle;
                    ShowIdle();
                }
                break;
            case AIStatef.Idle:
                if (HasTarget)
                {
                    distance = Vector3.Distance(Transform.Position, GetDestination());
                    // The distance is level, so height needs its own test: an enemy 2 metres away
                    // but on a roof 6 metres up is left alone.
                    if (distance <= detectRange && MathF.Abs(Transform.Position.Y - followTarget!.Position.Y) <= NoticeHeight)
                    {
                        followState = AIStatef.Moving;
                        ShowMoving();
                        break;
                    }
                }
                if (masterDistance > FollowDistance)
                {
                    followState = AIStatef.FollowMaster;
                    ShowMoving();
                }
                break;
            case AIStatef.Moving:
                // Tested before the target, so the leash wins even when an enemy is within reach.
                if (masterDistance > detectRange + LeashMargin)
                {
                    followState = AIStatef.FollowMaster;
                    ShowMoving();
                    break;
                }
                if (!HasTarget) break;
                distance = Vector3.Distance(Transform.Position, followTarget!.Position);
                if (distance <= approachDistance)
                {
                    followState = AIStatef.Pausing;
                    ShowIdle();
                    StartRoutine(Attack());
                }
                else if (distance < lostSight)
                {
                    NpcKit.Move(_capsule, Transform, Transform.Forward * speed * dt);
                    NpcKit.Face(Transform, followTarget.Position);
                }
                else
                {
                    // Giving up on a target beyond lostSight also restores full health.
                    status.health = status.maxHealth;
                    followState = AIStatef.Idle;
                    ShowIdle();
                }
                break;
            case AIStatef.Pausing:
                // Reached only between strings, since freeze ends the frame earlier while one
                // runs.
                if (HasTarget) NpcKit.Face(Transform, followTarget!.Position);
                if (masterDistance > PausingLeash)
                {
                    followState = AIStatef.FollowMaster;
                    ShowMoving();
                }
                else if (HasTarget && Vector3.Distance(Transform.Position, GetDestination()) > approachDistance)
                {
                    followState = AIStatef.Moving;
                    ShowMoving();
                }
                break;
        }
    }

    // Started with every attack string, dash and hit: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<OwnerSteps<AIfriendC>>? _attackRuns;
    [KeptOnReuse] private List<OwnerSteps<AIfriendC>>? _dashRuns;
    [KeptOnReuse] private List<OwnerSteps<AIfriendC>>? _knockRuns;

    /// <summary>
    /// The static lambdas capture nothing, so a call creates no closure; the ally is handed in as
    /// the owner instead.
    /// </summary>
    public IEnumerator Attack() => RoutineSteps.Free(_attackRuns ??= new(2), this, static a => new OwnerSteps<AIfriendC>(a, static (o, run) => o.AttackStep(run)));

    /// <summary>
    /// Step 0 is the start. Each step names its follower in run.Next before it returns the wait.
    /// </summary>
    private const int StringHead = 1, AfterCast = 2, StringEnd = 3;

    // The run's counter is the hit of the string; its flag says the string was cancelled.
    private object? AttackStep(OwnerSteps<AIfriendC> run)
    {
        switch (run.At)
        {
            case 0:
            {
                var status = Status;
                // Read once per string, so all its hits use the same attack values even if the
                // status changes meanwhile.
                atk = status.atk;
                mag = status.matk;
                cancelAttack = false;
                // A string does not begin during a knock-back; Flinch has already set Moving, from
                // which a new one can start.
                if (flinch) return OwnerSteps<AIfriendC>.Done;
                return NextHit(run);
            }
            case AfterCast:
                // A cancel counts only while the status is not frozen; otherwise the hit is still
                // fired.
                if (cancelAttack && !Status.freeze)
                {
                    // Released now rather than after the attackDelay wait, so that OnFrame can
                    // move the ally again at once.
                    freeze = false;
                    // Tells the last step to skip CheckDistance, which would override the state
                    // chosen since the cancel.
                    run.Flag = true;
                    return EndString(run);
                }
                int hit = run.Counter;
                var voice = hit < attackVoice.Length ? attackVoice[hit] : null;
                if (voice != null) GetComponent<AudioSource>()?.PlayOneShot(voice);
                NpcKit.Fire(this, attackPrefab, attackPoint ?? Transform, atk, mag, "Player");
                // With one hit and the default times, a string is 0.5 seconds of cast, the shot,
                // 0.8 seconds of wait, then 1 second of attackDelay: 2.3 seconds until
                // CheckDistance.
                run.Counter = hit + 1;
                run.Next = StringHead;
                return Wait.Seconds(continueAttackDelay);
            case StringHead:
                return NextHit(run);
            default:
                freeze = false;
                if (!run.Flag) CheckDistance();
                return OwnerSteps<AIfriendC>.Done;
        }
    }

    /// <summary>The next hit of the string while hits remain and the target is there; else the string ends.</summary>
    private object? NextHit(OwnerSteps<AIfriendC> run)
    {
        int hit = run.Counter;
        // A target that vanishes between two hits ends the string early, which also protects the
        // use of followTarget below.
        if (!(hit < continueAttack && HasTarget)) return EndString(run);
        freeze = true;
        if (attackType == AIatkType.MeleeDash) StartRoutine(MeleeDash());
        // The dash follows the ally's forward direction, so this turn also aims it.
        NpcKit.Face(Transform, followTarget!.Position);
        NpcKit.PlayNow(useKinegraph, animator, mainModel, hit < attackAnimation.Length ? attackAnimation[hit] : null);
        castEffect?.SetActive(true);
        run.Next = AfterCast;
        return Wait.Seconds(attackCast);
    }

    private object? EndString(OwnerSteps<AIfriendC> run)
    {
        // Put out once for the whole string, whether it ran to its end or was cancelled.
        castEffect?.SetActive(false);
        run.Next = StringEnd;
        return Wait.Seconds(attackDelay);
    }

    public IEnumerator MeleeDash() => RoutineSteps.Free(_dashRuns ??= new(2), this,
        static a => new OwnerSteps<AIfriendC>(a, static (o, run) => OwnerSteps<AIfriendC>.Raise(ref o.meleefwd, run.At, DashTime)));

    /// <summary>
    /// Chooses what follows a finished string, the master first: with the default ranges, a master
    /// 21 metres off calls the ally back even from an enemy beside it. A target still in reach gets
    /// a new string with the state left as it is.
    /// </summary>
    public void CheckDistance()
    {
        if (Vector3.Distance(Transform.Position, GetMasterPosition()) > detectRange + LeashMargin)
        {
            followState = AIStatef.FollowMaster;
            ShowMoving();
        }
        else if (!HasTarget)
        {
            followState = AIStatef.Idle;
            ShowIdle();
        }
        else if (Vector3.Distance(Transform.Position, followTarget!.Position) <= approachDistance)
        {
            NpcKit.Face(Transform, followTarget.Position);
            StartRoutine(Attack());
        }
        else
        {
            followState = AIStatef.Moving;
            ShowMoving();
        }
    }

    public void Flinch(Vector3 dir)
    {
        if (stability) return;
        // A blow that leaves no health makes no hurt sound.
        if (Status.health > 0) NpcKit.PlayVoice(this, hurtVoice);
        // Set here as well as in OnFrame, because a running string keeps freeze up and OnFrame
        // then returns before its own knock-back part.
        cancelAttack = true;
        // OnFrame pushes the ally along its own back, so facing the target first sends it away
        // from the enemy.
        if (HasTarget) NpcKit.Face(Transform, followTarget!.Position);
        StartRoutine(KnockBack());
        if (!useKinegraph) NpcKit.PlayHurt(mainModel, hurtAnimation, movingAnimation);
        // Moving measures the target afresh, so the ally either closes in again or starts a new
        // string.
        followState = AIStatef.Moving;
    }

    public IEnumerator KnockBack() => RoutineSteps.Free(_knockRuns ??= new(2), this,
        static a => new OwnerSteps<AIfriendC>(a, static (o, run) => OwnerSteps<AIfriendC>.Raise(ref o.flinch, run.At, KnockBackTime)));
}
