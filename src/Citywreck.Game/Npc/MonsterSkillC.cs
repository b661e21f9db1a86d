using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// Casts one of its skills every <see cref="delay"/> seconds through the enemy behaviour on the same
/// object, which checks range, silence and flinching itself; a cast effect shows while it winds up.
/// </summary>
public class MonsterSkillC : Component
{
    /// <summary>One monster skill.</summary>
    public sealed class SkillSetting
    {
        public string skillName = "";
        public Transform? skillPrefab;
        public AnimationClip? skillAnimation;
        public SceneObject? castEffect;
        public float castTime = 0.5f;
        public float delayTime = 1.5f;
        public bool spawnAtPlayer;
        /// <summary>With <see cref="spawnAtPlayer"/>: marks on the ground, through the cast, where it will land.</summary>
        public SceneObject? warnEffect;
    }

    public SceneObject? mainModel;
    public float skillDistance = 4.5f;
    public float delay = 2f;
    public bool begin;
    public bool onSkill;
    public float wait;
    public SceneObject? eff;
    public SkillSetting[] skillSet = { new() };

    protected override void OnStart()
    {
        mainModel ??= SceneObject;
        StartRoutine(Begin());
    }

    /// <summary>A monster casts nothing for this long after it appears (seconds).</summary>
    public const float FirstCastDelay = 1.5f;

    public IEnumerator Begin()
    {
        yield return Wait.Seconds(FirstCastDelay);
        begin = true;
    }

    protected override void OnFrame()
    {
        if (GlobalConditionC.freezeAll || !begin || onSkill) return;
        if (wait >= delay)
        {
            StartRoutine(UseSkill());
            // Reset even if UseSkill gives up early, so a frozen monster tries again only after
            // another full delay.
            wait = 0f;
        }
        else wait += Time.DeltaTime;
    }

    // Started with every cast: kept runs, since an iterator method makes a new object per start.
    [KeptOnReuse] private List<OwnerSteps<MonsterSkillC>>? _castRuns;

    public IEnumerator UseSkill() => RoutineSteps.Free(_castRuns ??= new(1), this, static m => new OwnerSteps<MonsterSkillC>(m, static (o, run) => o.CastStep(run)));

    private object? CastStep(OwnerSteps<MonsterSkillC> run)
    {
        switch (run.At)
        {
            case 0:
            {
                var status = GetComponent<StatusC>();
                if (status != null && status.freeze) return OwnerSteps<MonsterSkillC>.Done;
                if (skillSet.Length == 0) return OwnerSteps<MonsterSkillC>.Done;
                int index = skillSet.Length > 1 ? Random.Range(0, skillSet.Length) : 0;
                var skill = skillSet[index];
                if (skill == null) return OwnerSteps<MonsterSkillC>.Done;
                // The chosen skill, for the steps after the cast.
                run.Counter = index;
                onSkill = true;
                if (skill.castEffect != null)
                {
                    var at = (mainModel ?? SceneObject).Transform;
                    eff = World.Copy(skill.castEffect, at.Position, at.Rotation, SceneObject);
                }
                GetComponent<AIsetC>()?.ActivateSkill(skill.skillPrefab, skill.castTime, skill.delayTime,
                    skill.skillAnimation?.Name ?? "", skillDistance, skill.spawnAtPlayer, skill.warnEffect);
                return Wait.Seconds(skill.castTime);
            }
            case 1:
                if (eff != null) Destroy(eff);
                eff = null;
                return Wait.Seconds(skillSet[run.Counter].delayTime);
            default:
                onSkill = false;
                return OwnerSteps<MonsterSkillC>.Done;
        }
    }
}
