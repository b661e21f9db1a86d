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

    /// <summary>All players, then all allies; the nearest becomes the target.</summary>
    public void FindClosest()
    {
        var players = World.FindAllWithTag("Player");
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
        if (flinch)
        {
            NpcKit.Move(_capsule, Transform, knock * 6f * dt);
            return;
        }
        var status = Status;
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

    // Started with every blow and every hit: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<OwnerSteps<AIsetC>>? _attackRuns;
    [KeptOnReuse] private List<OwnerSteps<AIsetC>>? _knockRuns;
    [KeptOnReuse] private List<SkillSteps>? _skillRuns;

    public IEnumerator Attack() => RoutineSteps.Free(_attackRuns ??= new(2), this, static a => new OwnerSteps<AIsetC>(a, static (o, run) => o.AttackStep(run.At)));

    private object? AttackStep(int step)
    {
        switch (step)
        {
            case 0:
                cancelAttack = false;
                if (flinch || Status.freeze || freeze || attacking) return OwnerSteps<AIsetC>.Done;
                freeze = true;
                attacking = true;
                NpcKit.PlayNow(useKinegraph, animator, mainModel, attackAnimation);
                NpcKit.Aim(attackPoint ?? Transform, followTarget, aimAtTarget, aimUpward);
                return Wait.Seconds(attackCast);
            case 1:
                if (cancelAttack)
                {
                    freeze = false;
                    attacking = false;
                    return OwnerSteps<AIsetC>.Done;
                }
                if (attackVoice != null && !flinch) GetComponent<AudioSource>()?.PlayOneShot(attackVoice);
                NpcKit.Fire(this, bulletPrefab, attackPoint ?? Transform, atk, matk, "Enemy");
                return Wait.Seconds(attackDelay);
            default:
                freeze = false;
                attacking = false;
                CheckDistance();
                return OwnerSteps<AIsetC>.Done;
        }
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
                StartRoutine(Attack());
            }
            return;
        }
        followState = AIState.Idle;
        ShowIdle();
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

    public IEnumerator KnockBack() => RoutineSteps.Free(_knockRuns ??= new(2), this, static a => new OwnerSteps<AIsetC>(a, static (o, run) => o.KnockStep(run.At)));

    private object? KnockStep(int step)
    {
        if (step == 0)
        {
            flinch = true;
            return Wait.Seconds(0.2f);
        }
        flinch = false;
        return OwnerSteps<AIsetC>.Done;
    }

    public void ActivateSkill(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget) =>
        StartRoutine(UseSkill(skill, castTime, delay, anim, dist, atTarget));

    public IEnumerator UseSkill(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        var run = RoutineSteps.Free(_skillRuns ??= new(2), this, static a => new SkillSteps(a));
        run.Set(skill, castTime, delay, anim, dist, atTarget);
        return run;
    }

    /// <summary>One skill cast: checks, the cast clip and wait, the skill object, the recovery.</summary>
    private sealed class SkillSteps : RoutineSteps
    {
        private readonly AIsetC _a;
        private Transform? _skill;
        private float _castTime, _delay, _dist;
        private string _anim = "";
        private bool _atTarget;

        public SkillSteps(AIsetC a) => _a = a;

        public void Set(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget)
        {
            _skill = skill; _castTime = castTime; _delay = delay; _anim = anim; _dist = dist; _atTarget = atTarget;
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
                {
                    if (a.cancelAttack)
                    {
                        a.freeze = false;
                        a.castSkill = false;
                        return End();
                    }
                    var copy = NpcKit.Fire(a, _skill, a.attackPoint ?? a.Transform, a.atk, a.matk, "Enemy");
                    if (copy != null && _atTarget && a.HasTarget) copy.Transform.Position = a.followTarget!.Position;
                    Step = 2;
                    Current = Wait.Seconds(_delay);
                    return true;
                }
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
