using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>What the shared chase reads and moves on a ground enemy: its own fields, by reference.</summary>
internal interface IChaser
{
    ref Transform? FollowTarget { get; }
    float ApproachDistance { get; }
    float DetectRange { get; }
    float LostSight { get; }
    float Speed { get; }
    bool UseKinegraph { get; }
    ref Animator? Animator { get; }
    ref SceneObject? MainModel { get; }
    AnimationClip? MovingAnimation { get; }
    AnimationClip? IdleAnimation { get; }
    AnimationClip? HurtAnimation { get; }
    ref bool Flinching { get; }
    bool Stability { get; }
    ref bool Freeze { get; }
    Transform? BulletPrefab { get; }
    ref Transform? AttackPoint { get; }
    ref AIState FollowState { get; }
    ref float Distance { get; }
    ref int Atk { get; }
    ref int Matk { get; }
    ref Vector3 Knock { get; }
    ref bool CancelAttack { get; }
    ref bool Attacking { get; }
    ref bool CastSkill { get; }
    AudioClip? AttackVoice { get; }
    AudioClip? HurtVoice { get; }
    bool AimAtTarget { get; }
    float AimUpward { get; }
    StatusC Status { get; }
    ref CharacterCapsule? Capsule { get; }
    ref List<Collider>? Overlap { get; }

    /// <summary>What the enemy does in a frame it stands idle (an advanced enemy may wander).</summary>
    void IdleStep(float dt);
    void StartAttack();
    void StartKnockBack();
}

/// <summary>
/// The ground enemies' shared behaviour: finding the nearest player or ally, the chase, the give-up and heal,
/// a blow's wind-up and strike, the flinch and knock-back, and a skill cast.
/// </summary>
internal static class EnemyChase
{
    /// <summary>A flinch slides the enemy backwards this fast (metres a second) ...</summary>
    public const float KnockBackSpeed = 6f;
    /// <summary>... for this long (seconds).</summary>
    public const float KnockBackTime = 0.2f;
    /// <summary>An unhurt enemy notices no target more than this far above or below it (metres).</summary>
    public const float NoticeHeight = 4f;
    /// <summary>A hurt enemy searches this much beyond its detection and sight ranges for whoever hurt it (metres).</summary>
    public const float HurtSearchMargin = 3f;

    public static void Start<T>(T e) where T : Component, IChaser
    {
        e.SceneObject.Tag = "Enemy";
        e.AttackPoint ??= e.Transform;
        e.MainModel ??= e.SceneObject;
        e.Capsule = e.GetComponent<CharacterCapsule>();
        var status = e.Status;
        status.useKinegraph = e.UseKinegraph;
        status.mainModel = e.MainModel;
        e.Atk = status.atk;
        e.Matk = status.matk;
        e.FollowState = AIState.Idle;
    }

    /// <summary>The clip path's idle and hurt clips, or the animator the model carries.</summary>
    public static void PrepareLooks(IChaser e)
    {
        if (!e.UseKinegraph) NpcKit.PrepareClips(e.MainModel, e.IdleAnimation, e.HurtAnimation);
        else e.Animator ??= NpcKit.AnimatorOf(e.MainModel);
    }

    public static bool Hurt(IChaser e) => e.Status.health < e.Status.maxHealth;

    public static bool HasTarget(IChaser e) => NpcKit.Exists(e.FollowTarget);

    public static Vector3 Destination<T>(T e) where T : Component, IChaser
    {
        var p = e.Transform.Position;
        return e.FollowTarget == null ? p : NpcKit.AtOwnHeight(p, e.FollowTarget.Position);
    }

    /// <summary>The nearest player or ally in range becomes the target; a hurt enemy searches much further.</summary>
    public static void FindTarget<T>(T e) where T : Component, IChaser
    {
        float r = Hurt(e) ? e.DetectRange + e.LostSight + HurtSearchMargin : e.DetectRange;
        var found = NpcKit.NearestInSphere(e.World, e.Transform.Position, r, e.Overlap ??= new List<Collider>(), "Player", "Ally");
        if (found != null) e.FollowTarget = found;
    }

    public static void ShowIdle(IChaser e) => NpcKit.Show(e.UseKinegraph, e.Animator, e.MainModel, false, e.IdleAnimation);
    public static void ShowMoving(IChaser e) => NpcKit.Show(e.UseKinegraph, e.Animator, e.MainModel, true, e.MovingAnimation);

    /// <summary>The start of a frame: looks for a target, then slides back while flinching (true: that took the frame).</summary>
    public static bool Recoil<T>(T e, float dt) where T : Component, IChaser
    {
        FindTarget(e);
        if (e.UseKinegraph) e.Animator?.SetBool("hurt", e.Flinching);
        if (!e.Flinching) return false;
        NpcKit.Move(e.Capsule, e.Transform, e.Knock * KnockBackSpeed * dt);
        return true;
    }

    /// <summary>The rest of a frame: notice the target, chase it, attack in range, give up (and heal) when it is lost.</summary>
    public static void Pursue<T>(T e, float dt) where T : Component, IChaser
    {
        var status = e.Status;
        if (e.Freeze || status.freeze) return;
        if (GlobalConditionC.freezeAll)
        {
            GoIdle(e);
            return;
        }
        if (!HasTarget(e))
        {
            if (e.FollowState is AIState.Moving or AIState.Pausing) GoIdle(e);
            if (e.FollowState == AIState.Idle) e.IdleStep(dt);
            return;
        }

        var target = e.FollowTarget!;
        e.Distance = Vector3.Distance(e.Transform.Position, Destination(e));
        switch (e.FollowState)
        {
            case AIState.Idle:
                e.IdleStep(dt);
                if (Hurt(e) || (e.Distance < e.DetectRange && MathF.Abs(e.Transform.Position.Y - target.Position.Y) <= NoticeHeight))
                    e.FollowState = AIState.Moving;
                break;
            case AIState.Moving:
                ShowMoving(e);
                if (e.Distance <= e.ApproachDistance)
                {
                    e.FollowState = AIState.Pausing;
                    e.StartAttack();
                }
                else if (e.Distance < e.LostSight)
                {
                    NpcKit.Move(e.Capsule, e.Transform, e.Transform.Forward * e.Speed * dt);
                    NpcKit.Face(e.Transform, target.Position);
                }
                else
                {
                    status.health = status.maxHealth;
                    GoIdle(e);
                }
                break;
            case AIState.Pausing:
                ShowIdle(e);
                NpcKit.Face(e.Transform, target.Position);
                if (e.Distance > e.ApproachDistance) e.FollowState = AIState.Moving;
                break;
        }
    }

    private static void GoIdle(IChaser e)
    {
        e.FollowState = AIState.Idle;
        ShowIdle(e);
    }

    /// <summary>
    /// After a blow: attack again in range, chase out of it, stand idle without a target or while everything is
    /// frozen (false, and no distance).
    /// </summary>
    public static bool CheckDistance<T>(T e, out float distance) where T : Component, IChaser
    {
        distance = 0f;
        if (!HasTarget(e) || GlobalConditionC.freezeAll)
        {
            GoIdle(e);
            return false;
        }
        var target = e.FollowTarget!;
        distance = Vector3.Distance(e.Transform.Position, target.Position);
        if (distance > e.ApproachDistance) e.FollowState = AIState.Moving;
        else
        {
            NpcKit.Face(e.Transform, target.Position);
            e.StartAttack();
        }
        return true;
    }

    /// <summary>A blow begins unless the enemy flinches, is frozen or already attacks (false).</summary>
    public static bool BeginBlow(IChaser e)
    {
        e.CancelAttack = false;
        if (e.Flinching || e.Status.freeze || e.Freeze || e.Attacking) return false;
        e.Freeze = true;
        e.Attacking = true;
        return true;
    }

    /// <summary>The blow's clip, aimed at the target.</summary>
    public static void WindUp<T>(T e, AnimationClip? clip) where T : Component, IChaser
    {
        NpcKit.PlayNow(e.UseKinegraph, e.Animator, e.MainModel, clip);
        NpcKit.Aim(e.AttackPoint ?? e.Transform, e.FollowTarget, e.AimAtTarget, e.AimUpward);
    }

    /// <summary>The blow lands, unless a flinch cancelled it during the wind-up (false: the enemy is free again).</summary>
    public static bool Strike<T>(T e) where T : Component, IChaser
    {
        if (e.CancelAttack)
        {
            EndBlow(e);
            return false;
        }
        if (e.AttackVoice != null && !e.Flinching) e.GetComponent<AudioSource>()?.PlayOneShot(e.AttackVoice);
        NpcKit.Fire(e, e.BulletPrefab, e.AttackPoint ?? e.Transform, e.Atk, e.Matk, "Enemy");
        return true;
    }

    public static void EndBlow(IChaser e)
    {
        e.Freeze = false;
        e.Attacking = false;
    }

    /// <summary>"Flinch": the hurt voice and clip, the attack cancelled, a knock-back away from the attacker, then the chase.</summary>
    public static void Flinch<T>(T e) where T : Component, IChaser
    {
        if (e.Stability) return;
        if (e.Status.health > 0) NpcKit.PlayVoice(e, e.HurtVoice);
        e.CancelAttack = true;
        if (HasTarget(e)) NpcKit.Face(e.Transform, e.FollowTarget!.Position);
        e.Knock = e.Transform.TransformDirection(-Vector3.UnitZ);
        e.StartKnockBack();
        if (!e.UseKinegraph) NpcKit.PlayHurt(e.MainModel, e.HurtAnimation, e.MovingAnimation);
        e.FollowState = AIState.Moving;
    }
}

/// <summary>One skill cast of a ground enemy: checks, the cast clip and wait, the skill object, the recovery.</summary>
internal sealed class EnemySkillSteps<T> : RoutineSteps where T : Component, IChaser
{
    private readonly T _a;
    private Transform? _skill;
    private float _castTime, _delay, _dist;
    private string _anim = "";
    private bool _atTarget;
    private SceneObject? _warning, _shown;
    private Vector3 _spot;

    public EnemySkillSteps(T a) => _a = a;

    public void Set(Transform? skill, float castTime, float delay, string anim, float dist, bool atTarget, SceneObject? warning = null)
    {
        _skill = skill; _castTime = castTime; _delay = delay; _anim = anim; _dist = dist; _atTarget = atTarget; _warning = warning;
    }

    protected override void Ended()
    {
        _skill = null;
        _warning = null;
        Unwarn();
    }

    private void Unwarn()
    {
        if (_shown != null && _shown.IsAlive) _a.Destroy(_shown);
        _shown = null;
    }

    public override bool MoveNext()
    {
        var a = _a;
        switch (Step)
        {
            case 0:
            {
                a.CancelAttack = false;
                if (a.Flinching || !EnemyChase.HasTarget(a)) return End();
                if (!(Vector3.Distance(a.Transform.Position, a.FollowTarget!.Position) < _dist)) return End();
                var status = a.Status;
                if (status.silence || status.freeze || a.CastSkill) return End();
                a.Freeze = true;
                a.CastSkill = true;
                NpcKit.PlayNamed(a.UseKinegraph, a.Animator, a.MainModel, _anim);
                NpcKit.Aim(a.AttackPoint ?? a.Transform, a.FollowTarget, a.AimAtTarget, a.AimUpward);
                // A skill cast at the target lands where the target stood as the cast began, and the
                // warning shows that spot the whole wind-up: a player who sees it can step out.
                if (_atTarget)
                {
                    _spot = a.FollowTarget!.Position;
                    if (_warning != null) _shown = a.Instantiate(_warning, _spot, Quaternion.Identity);
                }
                Step = 1;
                Current = Wait.Seconds(_castTime);
                return true;
            }
            case 1:
            {
                Unwarn();
                if (a.CancelAttack)
                {
                    a.Freeze = false;
                    a.CastSkill = false;
                    return End();
                }
                var copy = NpcKit.Fire(a, _skill, a.AttackPoint ?? a.Transform, a.Atk, a.Matk, "Enemy");
                if (copy != null && _atTarget) copy.Transform.Position = _spot;
                Step = 2;
                Current = Wait.Seconds(_delay);
                return true;
            }
            case 2:
                a.Freeze = false;
                a.CastSkill = false;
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
