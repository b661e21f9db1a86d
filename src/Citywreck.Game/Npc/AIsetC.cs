using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Npc;

/// <summary>States of a ground enemy.</summary>
public enum AIState { Moving = 0, Pausing = 1, Idle = 2, Patrol = 3 }

/// <summary>
/// A ground enemy: finds the nearest player or ally around it, chases it on its capsule, attacks in
/// range, slides back when hit, gives up (and heals) when the target gets too far, and casts the
/// skills its scheduler hands it.
/// </summary>
public class AIsetC : Component, IChaser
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
    public int atk;
    public int matk;
    public Vector3 knock;
    public bool cancelAttack;
    public bool attacking;
    public bool castSkill;
    public SceneObject[] gos = Array.Empty<SceneObject>();
    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;
    /// <summary>
    /// How far from where it stood at the start it follows a target (0: anywhere). Past it, it gives up,
    /// heals as when it loses sight, and walks back, noticing nothing until it is there.
    /// </summary>
    public float homeLeash;

    [NonCopied] private StatusC? _status;
    [NonCopied] private CharacterCapsule? _capsule;
    [KeptOnReuse] private List<Collider>? _overlap;

    /// <summary>
    /// Finds the status component on first use and adds one if the object has none, so callers
    /// never get null.
    /// </summary>
    private StatusC Status => _status ??= GetComponent<StatusC>() ?? SceneObject.AddComponent<StatusC>();

    [NonCopied] private Vector3 _home;
    [NonCopied] private bool _goingHome;

    protected override void OnStart()
    {
        EnemyChase.Start(this);
        EnemyChase.PrepareLooks(this);
        _home = Transform.Position;
        _goingHome = false;
    }

    public Vector3 GetDestination() => EnemyChase.Destination(this);

    public void FindClosestEnemy() => EnemyChase.FindTarget(this);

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

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (homeLeash > 0f && GoingHome(dt)) return;
        if (EnemyChase.Recoil(this, dt)) return;
        // A stunned enemy gives chase the moment the stun wears off.
        if (Status.stun) followState = AIState.Moving;
        EnemyChase.Pursue(this, dt);
    }

    // Past its leash it turns back (a boss that follows the beast across the field joins every other fight).
    private bool GoingHome(float dt)
    {
        var p = Transform.Position;
        var toHome = new Vector3(_home.X - p.X, 0, _home.Z - p.Z);
        if (!_goingHome)
        {
            if (toHome.LengthSquared() <= homeLeash * homeLeash || Status.freeze || freeze) return false;
            _goingHome = true;
            followTarget = null;
            Status.health = Status.maxHealth;
        }
        if (toHome.LengthSquared() < 1f)
        {
            _goingHome = false;
            followState = AIState.Idle;
            EnemyChase.ShowIdle(this);
            return false;
        }
        followState = AIState.Moving;
        EnemyChase.ShowMoving(this);
        NpcKit.Face(Transform, new Vector3(_home.X, p.Y, _home.Z));
        NpcKit.Move(_capsule, Transform, Transform.Forward * speed * dt);
        return true;
    }

    // Started with every blow and every hit: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<OwnerSteps<AIsetC>>? _attackRuns;
    [KeptOnReuse] private List<OwnerSteps<AIsetC>>? _knockRuns;
    [KeptOnReuse] private List<EnemySkillSteps<AIsetC>>? _skillRuns;

    public IEnumerator Attack() => RoutineSteps.Free(_attackRuns ??= new(2), this, static a => new OwnerSteps<AIsetC>(a, static (o, run) => o.AttackStep(run.At)));

    private object? AttackStep(int step)
    {
        switch (step)
        {
            case 0:
                if (!EnemyChase.BeginBlow(this)) return OwnerSteps<AIsetC>.Done;
                EnemyChase.WindUp(this, attackAnimation);
                return Wait.Seconds(attackCast);
            case 1:
                if (!EnemyChase.Strike(this)) return OwnerSteps<AIsetC>.Done;
                return Wait.Seconds(attackDelay);
            default:
                EnemyChase.EndBlow(this);
                CheckDistance();
                return OwnerSteps<AIsetC>.Done;
        }
    }

    public void CheckDistance() => EnemyChase.CheckDistance(this, out _);

    public void Flinch(Vector3 dir) => EnemyChase.Flinch(this);

    public IEnumerator KnockBack() => RoutineSteps.Free(_knockRuns ??= new(2), this, static a => new OwnerSteps<AIsetC>(a, static (o, run) => OwnerSteps<AIsetC>.Raise(ref o.flinch, run.At, EnemyChase.KnockBackTime)));

    /// <param name="warning">Shown on the ground where a skill cast at the target will land, for the whole cast.</param>
    public void ActivateSkill(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget, SceneObject? warning = null) =>
        StartRoutine(UseSkill(skill, castTime, delay, anim, dist, atTarget, warning));

    public IEnumerator UseSkill(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget, SceneObject? warning = null)
    {
        var run = RoutineSteps.Free(_skillRuns ??= new(2), this, static a => new EnemySkillSteps<AIsetC>(a));
        run.Set(skill, castTime, delay, anim, dist, atTarget, warning);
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
    void IChaser.IdleStep(float dt) { }
    void IChaser.StartAttack() => StartRoutine(Attack());
    void IChaser.StartKnockBack() => StartRoutine(KnockBack());
}
