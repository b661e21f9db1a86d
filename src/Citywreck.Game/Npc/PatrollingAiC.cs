/*
 * Alternates between standing (state 0) and walking straight ahead (state 1) while the AIsetC on
 * the same object is idle. OnFrame drives both phases with the single timer wait, which every
 * change of state resets; RandomTurning starts a walk on a new heading. Clips, model and animator
 * are taken from the AIsetC once, in OnStart.
 */
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>Random wandering for an enemy while its behaviour is idle: wait, turn, walk, wait.</summary>
public class PatrollingAiC : Component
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
        if (ai == null) return;
        movingAnimation = ai.movingAnimation;
        idleAnimation = ai.idleAnimation;
        mainModel = ai.mainModel;
        useKinegraph = ai.useKinegraph;
        animator = ai.animator;
    }

    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    protected override void OnFrame()
    {
        // A global freeze drops the current walk, so a full idle pause comes first afterwards.
        if (GlobalConditionC.freezeAll)
        {
            ShowIdle();
            wait = 0f;
            state = 0;
            return;
        }
        // While the enemy is busy, state and timer stand still, and an interrupted walk later
        // resumes where it stopped.
        if (ai == null || ai.followState != AIState.Idle) return;
        float dt = Time.DeltaTime;
        if (state == 1) NpcKit.Move(_capsule, Transform, Transform.Forward * speed * dt);
        if (wait >= idleDuration && state == 0) RandomTurning();
        // With the defaults a walk lasts 3 seconds at speed 4, so about 12 units on open ground.
        if (wait >= moveDuration && state == 1)
        {
            ShowIdle();
            wait = 0f;
            state = 0;
        }
        wait += dt;
    }

    public void RandomTurning()
    {
        NpcKit.RandomHeading(this);
        ShowMoving();
        wait = 0f;
        state = 1;
    }
}
