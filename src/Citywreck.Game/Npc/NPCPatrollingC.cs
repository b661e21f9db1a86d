/*
 * Holds the settings and state of a patrolling character, while PatrolWalk makes the decisions.
 * Each frame OnFrame passes this object to PatrolWalk.Walk, or to PatrolWalk.Rest while frozen.
 * The explicit interface members at the end give PatrolWalk access to the fields, some of them by
 * reference so that it can update them in place.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// Waypoint walking for a plain character (a villager, a guard): in order or at random, pausing at each
/// point; with fewer than two points it wanders. It stands idle while frozen.
/// </summary>
public class NPCPatrollingC : Component, IPatrolWalker
{
    /// <summary>
    /// The array length selects patrol or wandering, so empty slots count; picking an empty one
    /// makes the character wander for that round.
    /// </summary>
    public Transform?[] waypoints = new Transform?[3];
    public bool randomWaypoints = true;
    public float speed = 4f;
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public SceneObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    /// <summary>
    /// Seconds since the last change of state, compared with idleDuration when standing and
    /// moveDuration when wandering.
    /// </summary>
    public float wait;
    public bool useKinegraph;
    public int step;
    public Animator? animator;
    public bool freeze;
    public Transform? headToPoint;
    public float distance;

    [NonCopied] private CharacterCapsule? _capsule;

    protected override void OnStart()
    {
        mainModel ??= SceneObject;
        animator ??= NpcKit.AnimatorOf(mainModel);
        _capsule = GetComponent<CharacterCapsule>();
        // Points parented to the walker would move along with it and never be reached.
        PatrolWalk.DetachPoints(waypoints);
    }

    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    public Vector3 GetDestination() => PatrolWalk.Destination(this);

    protected override void OnFrame()
    {
        if (freeze || GlobalConditionC.freezeAll)
        {
            // Resting on every frozen frame holds wait at zero, so after release the character
            // still stands for a full idleDuration.
            PatrolWalk.Rest(this);
            return;
        }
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
    Transform?[] IPatrolWalker.Waypoints => waypoints;
    bool IPatrolWalker.RandomWaypoints => randomWaypoints;
    ref int IPatrolWalker.Step => ref step;
    ref Transform? IPatrolWalker.HeadToPoint => ref headToPoint;
    ref float IPatrolWalker.Distance => ref distance;
}
