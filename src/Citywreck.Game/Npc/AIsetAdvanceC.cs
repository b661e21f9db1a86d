/*
 * Runs a ground enemy that fights in combos. EnemyChase holds the shared movement and blow logic
 * and works on this component's fields through the IChaser members, while the combo count and
 * wander settings are handled here. Each frame goes to Recoil, which looks for a target and takes
 * the whole frame during a flinch, and otherwise to Pursue, which moves followState along and
 * starts Attack once in reach. AttackStep winds up, strikes and recovers, then CheckDistance
 * starts the next blow, resumes the chase or goes idle.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Npc;

/// <summary>
/// A stronger ground enemy: the detection, chase, give-up and flinch of <see cref="AIsetC"/>, with attack
/// combos (one clip per hit), a random wander while idle, and attack slots a range switcher can overwrite.
/// </summary>
public class AIsetAdvanceC : Component, IChaser, IWanderer
{
    /// <summary>The idle wander.</summary>
    public sealed class PatrollingSetting
    {
        public bool enable;
        public float patrolSpeed = 4f;
        public float idleDuration = 1.5f;
        public float moveDuration = 1.5f;
    }

    public SceneObject? mainModel;
    public Transform? followTarget;
    public float approachDistance = 2f;
    public float detectRange = 15f;
    /// <summary>
    /// A chase that reaches this distance ends with health refilled to the maximum. It also widens
    /// a hurt enemy's search: 15 + 100 + 3 = 118 metres with the defaults.
    /// </summary>
    public float lostSight = 100f;
    public float speed = 4f;
    public bool useKinegraph;
    public Animator? animator;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    /// <summary>
    /// The length sets how many blows a combo has, even where an entry is null. With a single entry
    /// each blow is the last one and is followed by attackDelay, not comboDelay.
    /// </summary>
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public AnimationClip? hurtAnimation;
    /// <summary>
    /// Index of the next blow in the combo. It survives between Attack runs, which make one blow
    /// each.
    /// </summary>
    public int c;
    public bool flinch;
    public bool stability;
    /// <summary>
    /// Set from the start of a blow or skill until its recovery ends. Pursue returns at once while
    /// it is set, so the enemy neither walks nor turns to follow the target.
    /// </summary>
    public bool freeze;
    public Transform? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.3f;
    public float comboDelay = 0.3f;
    public float attackDelay = 0.5f;
    public AIState followState = AIState.Idle;
    public float distance;
    public int atk;
    public int matk;
    public Vector3 knock;
    /// <summary>
    /// Raised by Flinch and read when the wind-up wait is over, so a hit during the recovery no
    /// longer undoes the blow.
    /// </summary>
    public bool cancelAttack;
    public bool attacking;
    public bool castSkill;
    public SceneObject[] gos = Array.Empty<SceneObject>();
    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;
    public PatrollingSetting patrolSetting = new();
    public int patrolState;
    public float patrolWait;

    [NonCopied] private StatusC? _status;
    [NonCopied] private CharacterCapsule? _capsule;
    [KeptOnReuse] private List<Collider>? _overlap;

    private StatusC Status => _status ??= GetComponent<StatusC>() ?? SceneObject.AddComponent<StatusC>();

    protected override void OnStart()
    {
        // Must come before PrepareLooks, which reads the mainModel that Start fills in when none
        // was assigned.
        EnemyChase.Start(this);
        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent<AudioSource>(a => a.PlayOnWake = false);
        EnemyChase.PrepareLooks(this);
    }

    public Vector3 GetDestination() => EnemyChase.Destination(this);

    public void FindClosestEnemy() => EnemyChase.FindTarget(this);

    /// <summary>The nearest object tagged "Player" becomes the target.</summary>
    public void FindClosest()
    {
        // Has no range limit and leaves followTarget as it was when nothing is found. Squared
        // distances are enough for comparing, and a tie keeps the earlier object.
        gos = World.FindAllWithTag("Player").ToArray();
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

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // Runs ahead of the freeze checks in Pursue, so a flinching enemy slides back even in the
        // middle of a blow.
        if (EnemyChase.Recoil(this, dt)) return;
        EnemyChase.Pursue(this, dt);
    }

    public void RandomTurning() => NpcKit.RandomHeading(this);

    // Started with every blow and every hit: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<OwnerSteps<AIsetAdvanceC>>? _attackRuns;
    [KeptOnReuse] private List<OwnerSteps<AIsetAdvanceC>>? _knockRuns;

    /// <summary>
    /// The static lambdas capture nothing, so starting a blow allocates no closure; the owner
    /// arrives as an argument.
    /// </summary>
    public IEnumerator Attack() => RoutineSteps.Free(_attackRuns ??= new(2), this, static a => new OwnerSteps<AIsetAdvanceC>(a, static (o, run) => o.AttackStep(run)));

    // The run's flag: the blow just made was the combo's last.
    private object? AttackStep(OwnerSteps<AIsetAdvanceC> run)
    {
        switch (run.At)
        {
            case 0:
            {
                // A refused run leaves freeze and attacking alone, because they may belong to a
                // blow still under way.
                if (!EnemyChase.BeginBlow(this)) return OwnerSteps<AIsetAdvanceC>.Done;
                int count = attackAnimation.Length;
                // The array can be replaced between blows, so the index is brought back into range
                // first. An empty array gives index 0 and a null clip.
                if (c >= count) c = 0;
                EnemyChase.WindUp(this, count > 0 ? attackAnimation[c] : null);
                return Wait.Seconds(attackCast);
            }
            case 1:
                // A cancelled Strike has already called EndBlow, so only the combo count is left
                // to reset.
                if (!EnemyChase.Strike(this))
                {
                    c = 0;
                    return OwnerSteps<AIsetAdvanceC>.Done;
                }
                c += 1;
                // Kept in the run because c and the array can change during the wait. With three
                // clips and the default times, the waits after the strikes are 0.3, 0.3 and 0.5
                // seconds.
                run.Flag = c >= attackAnimation.Length;
                return run.Flag ? Wait.Seconds(attackDelay) : Wait.Seconds(comboDelay);
            default:
                // The combo starts again after its last hit's recovery.
                if (run.Flag) c = 0;
                // Has to precede CheckDistance, which may start the next Attack: BeginBlow refuses
                // while freeze or attacking is set.
                EnemyChase.EndBlow(this);
                CheckDistance();
                return OwnerSteps<AIsetAdvanceC>.Done;
        }
    }

    /// <summary>A combo is forgotten when the target steps this far beyond the reach of a blow (metres).</summary>
    public const float ComboForgetMargin = 0.55f;

    public void CheckDistance()
    {
        // With a reach of 2, a target at 2.4 metres is chased but the combo goes on where it
        // stopped; beyond 2.55 it restarts at the first clip.
        if (EnemyChase.CheckDistance(this, out float d) && d > approachDistance + ComboForgetMargin) c = 0;
    }

    public void Flinch(Vector3 dir) => EnemyChase.Flinch(this);

    /// <summary>
    /// Recoil slides the enemy while flinch is up: 6 metres a second for 0.2 seconds is about 1.2
    /// metres.
    /// </summary>
    public IEnumerator KnockBack() => RoutineSteps.Free(_knockRuns ??= new(2), this, static a => new OwnerSteps<AIsetAdvanceC>(a, static (o, run) => OwnerSteps<AIsetAdvanceC>.Raise(ref o.flinch, run.At, EnemyChase.KnockBackTime)));

    public void ActivateSkill(Transform? skill, float castTime, float delay, string anim, float dist) =>
        StartRoutine(UseSkill(skill, castTime, delay, anim, dist));

    [KeptOnReuse] private List<EnemySkillSteps<AIsetAdvanceC>>? _skillRuns;

    public IEnumerator UseSkill(Transform? skill, float castTime, float delay, string anim, float dist)
    {
        var run = RoutineSteps.Free(_skillRuns ??= new(2), this, static a => new EnemySkillSteps<AIsetAdvanceC>(a));
        // A reused run still holds its previous cast's values, so they are set on each call. With
        // atTarget false the skill stays at the attack point.
        run.Set(skill, castTime, delay, anim, dist, atTarget: false);
        return run;
    }

    ref Transform? IChaser.FollowTarget => ref followTarget;
    float IChaser.ApproachDistance => approachDistance;
    float IChaser.DetectRange => detectRange;
    float IChaser.LostSight => lostSight;
    float IChaser.Speed => speed;
    bool IChaser.UseKinegraph => useKinegraph;
    ref Animator? IChaser.Animator => ref animator;
    ref SceneObject? IChaser.MainModel => ref mainModel;
    AnimationClip? IChaser.MovingAnimation => movingAnimation;
    AnimationClip? IChaser.IdleAnimation => idleAnimation;
    AnimationClip? IChaser.HurtAnimation => hurtAnimation;
    ref bool IChaser.Flinching => ref flinch;
    bool IChaser.Stability => stability;
    ref bool IChaser.Freeze => ref freeze;
    Transform? IChaser.BulletPrefab => bulletPrefab;
    ref Transform? IChaser.AttackPoint => ref attackPoint;
    ref AIState IChaser.FollowState => ref followState;
    ref float IChaser.Distance => ref distance;
    ref int IChaser.Atk => ref atk;
    ref int IChaser.Matk => ref matk;
    ref Vector3 IChaser.Knock => ref knock;
    ref bool IChaser.CancelAttack => ref cancelAttack;
    ref bool IChaser.Attacking => ref attacking;
    ref bool IChaser.CastSkill => ref castSkill;
    AudioClip? IChaser.AttackVoice => attackVoice;
    AudioClip? IChaser.HurtVoice => hurtVoice;
    bool IChaser.AimAtTarget => aimAtTarget;
    float IChaser.AimUpward => aimUpward;
    StatusC IChaser.Status => Status;
    ref CharacterCapsule? IChaser.Capsule => ref _capsule;
    ref List<Collider>? IChaser.Overlap => ref _overlap;
    // The idle wander, when the designer switched it on.
    void IChaser.IdleStep(float dt)
    {
        // Pursue calls this only in the Idle state, with or without a target, so the wander stops
        // once the chase begins.
        if (patrolSetting.enable) PatrolWalk.Wander(this);
    }
    void IChaser.StartAttack() => StartRoutine(Attack());
    void IChaser.StartKnockBack() => StartRoutine(KnockBack());

    CharacterCapsule? IWanderer.Capsule => _capsule;
    float IWanderer.Speed => patrolSetting.patrolSpeed;
    float IWanderer.IdleDuration => patrolSetting.idleDuration;
    float IWanderer.MoveDuration => patrolSetting.moveDuration;
    /// <summary>
    /// Passed by reference, like patrolWait, so what the wander writes lasts from frame to frame.
    /// </summary>
    ref int IWanderer.State => ref patrolState;
    ref float IWanderer.Wait => ref patrolWait;
    void IWanderer.ShowIdle() => EnemyChase.ShowIdle(this);
    void IWanderer.ShowMoving() => EnemyChase.ShowMoving(this);
}
