/*
 * Holds the settings and state of one wanderer and hands itself to PatrolWalk as an IWanderer.
 * OnStart looks up the components on its object and takes clips, model and animator from the
 * AIsetC. OnFrame then calls Wander only while that AIsetC is Idle. State and wait are passed by
 * ref, so the static helper writes straight into these fields.
 */
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>Random wandering for an enemy while its behaviour is idle: wait, turn, walk, wait.</summary>
public class PatrollingAiC : Component, IWanderer
{
    public float speed = 4f;
    public AIsetC? ai;
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public SceneObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public bool useKinegraph;
    public Animator? animator;
    public float wait;

    [NonCopied] private CharacterCapsule? _capsule;

    protected override void OnStart()
    {
        ai = GetComponent<AIsetC>();
        _capsule = GetComponent<CharacterCapsule>();
        // The out arguments overwrite whatever was set on these fields beforehand. Without an
        // AIsetC they keep their values, and OnFrame does not wander while ai is null.
        if (ai != null) PatrolWalk.LooksOf(ai, out movingAnimation, out idleAnimation, out mainModel, out useKinegraph, out animator);
    }

    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    protected override void OnFrame()
    {
        // Tested before ai, so a freeze calls Rest in whatever state the AI is, even with no
        // AIsetC.
        if (GlobalConditionC.freezeAll)
        {
            PatrolWalk.Rest(this);
            return;
        }
        if (ai == null || ai.followState != AIState.Idle) return;
        PatrolWalk.Wander(this);
    }

    public void RandomTurning() => PatrolWalk.Turn(this);

    CharacterCapsule? IWanderer.Capsule => _capsule;
    float IWanderer.Speed => speed;
    float IWanderer.IdleDuration => idleDuration;
    float IWanderer.MoveDuration => moveDuration;
    ref int IWanderer.State => ref state;
    ref float IWanderer.Wait => ref wait;
    void IWanderer.ShowIdle() => ShowIdle();
    void IWanderer.ShowMoving() => ShowMoving();
}
