/*
 * Holds one walker's route, settings and progress, and gives PatrolWalk access to them through
 * IPatrolWalker. OnStart collects the looks from the AIsetC and has the route's points detached;
 * after that OnFrame hands over to PatrolWalk.Walk while the AI is Idle. The progress fields
 * (state, wait, step, headToPoint, distance) are exposed by ref, so what the static helper writes
 * persists here between frames.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// Waypoint walking for an enemy while its behaviour is idle: in order or at random, pausing at each
/// point; with fewer than two points it wanders like <see cref="PatrollingAiC"/>.
/// </summary>
public class PatrollingAiWaypointC : Component, IPatrolWalker
{
    /// <summary>
    /// Slots may be null, and the default is three empty ones, so code that reads the route has to
    /// allow for gaps.
    /// </summary>
    public Transform?[] waypoints = new Transform?[3];
    public bool randomWaypoints = true;
    public float speed = 4f;
    public AIsetC? ai;
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public SceneObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public Transform? headToPoint;
    public float distance;
    public int step;
    public bool useKinegraph;
    public Animator? animator;
    public float wait;

    [NonCopied] private CharacterCapsule? _capsule;

    protected override void OnStart()
    {
        ai = GetComponent<AIsetC>();
        _capsule = GetComponent<CharacterCapsule>();
        if (ai != null) PatrolWalk.LooksOf(ai, out movingAnimation, out idleAnimation, out mainModel, out useKinegraph, out animator);
        // Outside the null test above, so the points are detached even when there is no AIsetC.
        PatrolWalk.DetachPoints(waypoints);
    }

    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    public Vector3 GetDestination() => PatrolWalk.Destination(this);

    protected override void OnFrame()
    {
        // A freeze only skips the walk: unlike PatrollingAiC nothing calls Rest here, so state,
        // wait and the current point stay as they were and the walk resumes from them.
        if (GlobalConditionC.freezeAll) return;
        if (ai == null || ai.followState != AIState.Idle) return;
        PatrolWalk.Walk(this);
    }

    public void RandomTurning() => PatrolWalk.Turn(this);
    public void RandomWaypoint() => PatrolWalk.RandomWaypoint(this);
    public void WaypointStep() => PatrolWalk.NextWaypoint(this);

    CharacterCapsule? IWanderer.Capsule => _capsule;
    float IWanderer.Speed => speed;
    float IWanderer.IdleDuration => idleDuration;
    float IWanderer.MoveDuration => moveDuration;
    ref int IWanderer.State => ref state;
    ref float IWanderer.Wait => ref wait;
    void IWanderer.ShowIdle() => ShowIdle();
    void IWanderer.ShowMoving() => ShowMoving();
    /// <summary>
    /// Hands out the array itself, so a change to its slots shows on both sides.
    /// </summary>
    Transform?[] IPatrolWalker.Waypoints => waypoints;
    bool IPatrolWalker.RandomWaypoints => randomWaypoints;
    ref int IPatrolWalker.Step => ref step;
    ref Transform? IPatrolWalker.HeadToPoint => ref headToPoint;
    ref float IPatrolWalker.Distance => ref distance;
}
