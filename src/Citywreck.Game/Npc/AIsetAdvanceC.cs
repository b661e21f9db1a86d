using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// A stronger ground enemy: the detection, chase, give-up and flinch of <see cref="AIsetC"/>, with attack
/// combos (one clip per hit), a random wander while idle, and attack slots a range switcher can overwrite.
/// </summary>
public class AIsetAdvanceC : Component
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
    public float lostSight = 100f;
    public float speed = 4f;
    public bool useKinegraph;
    public Animator? animator;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public AnimationClip? hurtAnimation;
    public int c;
    public bool flinch;
    public bool stability;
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
        SceneObject.Tag = "Enemy";
        attackPoint ??= Transform;
        mainModel ??= SceneObject;
        _capsule = GetComponent<CharacterCapsule>();
        var status = Status;
        status.useKinegraph = useKinegraph;
        status.mainModel = mainModel;
        atk = status.atk;
        matk = status.matk;
        followState = AIState.Idle;
        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent<AudioSource>(a => a.PlayOnWake = false);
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
        float r = Hurt ? detectRange + lostSight + 3f : detectRange;
        var found = NpcKit.NearestInSphere(World, Transform.Position, r, _overlap ??= new List<Collider>(), "Player", "Ally");
        if (found != null) followTarget = found;
    }

    /// <summary>The nearest object tagged "Player" becomes the target.</summary>
    public void FindClosest()
    {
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

    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    protected override void OnFrame()
    {
        FindClosestEnemy();
        if (useKinegraph) animator?.SetBool("hurt", flinch);
        float dt = Time.DeltaTime;
        if (flinch)
        {
            NpcKit.Move(_capsule, Transform, knock * 6f * dt);
            return;
        }
        var status = Status;
        if (freeze || status.freeze) return;
        if (GlobalConditionC.freezeAll)
        {
            followState = AIState.Idle;
            ShowIdle();
            return;
        }
        if (!HasTarget)
        {
            if (followState is AIState.Moving or AIState.Pausing)
            {
                followState = AIState.Idle;
                ShowIdle();
            }
            if (followState == AIState.Idle && patrolSetting.enable) PatrolStep(dt);
            return;
        }

        var target = followTarget!;
        distance = Vector3.Distance(Transform.Position, GetDestination());
        switch (followState)
        {
            case AIState.Idle:
                if (patrolSetting.enable) PatrolStep(dt);
                if (Hurt || (distance < detectRange && MathF.Abs(Transform.Position.Y - target.Position.Y) <= 4f))
                    followState = AIState.Moving;
                break;
            case AIState.Moving:
                ShowMoving();
                if (distance <= approachDistance)
                {
                    followState = AIState.Pausing;
                    StartRoutine(Attack());
                }
                else if (distance < lostSight)
                {
                    NpcKit.Move(_capsule, Transform, Transform.Forward * speed * dt);
                    NpcKit.Face(Transform, target.Position);
                }
                else
                {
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

    private void PatrolStep(float dt)
    {
        if (patrolState == 1) NpcKit.Move(_capsule, Transform, Transform.Forward * patrolSetting.patrolSpeed * dt);
        if (patrolWait >= patrolSetting.idleDuration && patrolState == 0)
        {
            RandomTurning();
            ShowMoving();
            patrolState = 1;
            patrolWait = 0f;
        }
        if (patrolWait >= patrolSetting.moveDuration && patrolState == 1)
        {
            ShowIdle();
            patrolState = 0;
            patrolWait = 0f;
        }
        patrolWait += dt;
    }

    public void RandomTurning() => NpcKit.RandomHeading(this);

    // Started with every blow and every hit: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<OwnerSteps<AIsetAdvanceC>>? _attackRuns;
    [KeptOnReuse] private List<OwnerSteps<AIsetAdvanceC>>? _knockRuns;

    public IEnumerator Attack() => RoutineSteps.Free(_attackRuns ??= new(2), this, static a => new OwnerSteps<AIsetAdvanceC>(a, static (o, run) => o.AttackStep(run)));

    // The run's flag: the blow just made was the combo's last.
    private object? AttackStep(OwnerSteps<AIsetAdvanceC> run)
    {
        switch (run.At)
        {
            case 0:
            {
                cancelAttack = false;
                if (flinch || Status.freeze || freeze || attacking) return OwnerSteps<AIsetAdvanceC>.Done;
                freeze = true;
                attacking = true;
                int count = attackAnimation.Length;
                if (c >= count) c = 0;
                NpcKit.PlayNow(useKinegraph, animator, mainModel, count > 0 ? attackAnimation[c] : null);
                NpcKit.Aim(attackPoint ?? Transform, followTarget, aimAtTarget, aimUpward);
                return Wait.Seconds(attackCast);
            }
            case 1:
                if (cancelAttack)
                {
                    c = 0;
                    freeze = false;
                    attacking = false;
                    return OwnerSteps<AIsetAdvanceC>.Done;
                }
                if (attackVoice != null && !flinch) GetComponent<AudioSource>()?.PlayOneShot(attackVoice);
                NpcKit.Fire(this, bulletPrefab, attackPoint ?? Transform, atk, matk, "Enemy");
                c += 1;
                run.Flag = c >= attackAnimation.Length;
                return run.Flag ? Wait.Seconds(attackDelay) : Wait.Seconds(comboDelay);
            default:
                // The combo starts again after its last hit's recovery.
                if (run.Flag) c = 0;
                freeze = false;
                attacking = false;
                CheckDistance();
                return OwnerSteps<AIsetAdvanceC>.Done;
        }
    }

    public void CheckDistance()
    {
        if (!HasTarget || GlobalConditionC.freezeAll)
        {
            followState = AIState.Idle;
            ShowIdle();
            return;
        }
        var target = followTarget!;
        float d = Vector3.Distance(Transform.Position, target.Position);
        if (d <= approachDistance)
        {
            NpcKit.Face(Transform, target.Position);
            StartRoutine(Attack());
        }
        else followState = AIState.Moving;
        if (d > approachDistance + 0.55f) c = 0;
    }

    public void Flinch(Vector3 dir)
    {
        if (stability) return;
        if (Status.health > 0) NpcKit.PlayVoice(this, hurtVoice);
        cancelAttack = true;
        if (HasTarget) NpcKit.Face(Transform, followTarget!.Position);
        knock = Transform.TransformDirection(-Vector3.UnitZ);
        StartRoutine(KnockBack());
        if (!useKinegraph) NpcKit.PlayHurt(mainModel, hurtAnimation, movingAnimation);
        followState = AIState.Moving;
    }

    public IEnumerator KnockBack() => RoutineSteps.Free(_knockRuns ??= new(2), this, static a => new OwnerSteps<AIsetAdvanceC>(a, static (o, run) => o.KnockStep(run.At)));

    private object? KnockStep(int step)
    {
        if (step == 0)
        {
            flinch = true;
            return Wait.Seconds(0.2f);
        }
        flinch = false;
        return OwnerSteps<AIsetAdvanceC>.Done;
    }

    public void ActivateSkill(Transform? skill, float castTime, float delay, string anim, float dist) =>
        StartRoutine(UseSkill(skill, castTime, delay, anim, dist));

    [KeptOnReuse] private List<SkillSteps>? _skillRuns;

    public IEnumerator UseSkill(Transform? skill, float castTime, float delay, string anim, float dist)
    {
        var run = RoutineSteps.Free(_skillRuns ??= new(2), this, static a => new SkillSteps(a));
        run.Set(skill, castTime, delay, anim, dist);
        return run;
    }

    /// <summary>One skill cast: checks, the cast clip and wait, the skill object, the recovery.</summary>
    private sealed class SkillSteps : RoutineSteps
    {
        private readonly AIsetAdvanceC _a;
        private Transform? _skill;
        private float _castTime, _delay, _dist;
        private string _anim = "";

        public SkillSteps(AIsetAdvanceC a) => _a = a;

        public void Set(Transform? skill, float castTime, float delay, string anim, float dist)
        {
            _skill = skill; _castTime = castTime; _delay = delay; _anim = anim; _dist = dist;
        }

        protected override void Ended() => _skill = null;

        public override bool MoveNext()
        {
            var a = _a;
            switch (Step)
            {
                case 0:
                {
                    a.cancelAttack = false;
                    if (a.flinch || !a.HasTarget) return End();
                    if (!(Vector3.Distance(a.Transform.Position, a.followTarget!.Position) < _dist)) return End();
                    var status = a.Status;
                    if (status.silence || status.freeze || a.castSkill) return End();
                    a.freeze = true;
                    a.castSkill = true;
                    NpcKit.PlayNamed(a.useKinegraph, a.animator, a.mainModel, _anim);
                    NpcKit.Aim(a.attackPoint ?? a.Transform, a.followTarget, a.aimAtTarget, a.aimUpward);
                    Step = 1;
                    Current = Wait.Seconds(_castTime);
                    return true;
                }
                case 1:
                    if (a.cancelAttack)
                    {
                        a.freeze = false;
                        a.castSkill = false;
                        return End();
                    }
                    NpcKit.Fire(a, _skill, a.attackPoint ?? a.Transform, a.atk, a.matk, "Enemy");
                    Step = 2;
                    Current = Wait.Seconds(_delay);
                    return true;
                case 2:
                    a.freeze = false;
                    a.castSkill = false;
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            Step = 3;
            return false;
        }
    }
}
