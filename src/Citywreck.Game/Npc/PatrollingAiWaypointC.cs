/*
 * Moves an idle enemy through three states: 0 pauses, 1 walks a random heading for a set time, 2
 * walks to headToPoint until it arrives. When a pause ends, OnFrame picks the next move through
 * RandomWaypoint, WaypointStep or RandomTurning; the first two pass their point to HeadTo. All of
 * them reset the shared timer wait on starting a walk, and the end of a walk resets it for the
 * next pause.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Waypoint walking for an enemy while its behaviour is idle: in order or at random, pausing at each
/// point; with fewer than two points it wanders like <see cref="PatrollingAiC"/>.
/// </summary>
public class PatrollingAiWaypointC : Component
{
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
    /// <summary>
    /// Index of the next point for the ordered walk; the random choice neither reads nor changes
    /// it.
    /// </summary>
    public int step;
    public bool useKinegraph;
    public Animator? animator;
    public float wait;

    [NonCopied] private CharacterCapsule? _capsule;

    protected override void OnStart()
    {
        ai = GetComponent<AIsetC>();
        _capsule = GetComponent<CharacterCapsule>();
        if (ai != null)
        {
            movingAnimation = ai.movingAnimation;
            idleAnimation = ai.idleAnimation;
            mainModel = ai.mainModel;
            useKinegraph = ai.useKinegraph;
            animator = ai.animator;
        }
        // Points parented to the enemy would move along with it and could never be reached.
        PatrolWalk.DetachPoints(waypoints);
    }

    private void ShowIdle() => NpcKit.Show(useKinegraph, animator, mainModel, false, idleAnimation);
    private void ShowMoving() => NpcKit.Show(useKinegraph, animator, mainModel, true, movingAnimation);

    /// <summary>
    /// Keeps the enemy's own height, so a point above or below it still counts as reached.
    /// </summary>
    public Vector3 GetDestination() =>
        headToPoint == null ? Transform.Position : NpcKit.AtOwnHeight(Transform.Position, headToPoint.Position);

    protected override void OnFrame()
    {
        if (GlobalConditionC.freezeAll) return;
        if (ai == null || ai.followState != AIState.Idle) return;
        float dt = Time.DeltaTime;
        // Moves along the heading set in an earlier frame; state 2 corrects that heading further
        // down, after the move.
        if (state is 1 or 2) NpcKit.Move(_capsule, Transform, Transform.Forward * speed * dt);
        if (wait >= idleDuration && state == 0)
        {
            if (waypoints.Length < 2) RandomTurning();
            else if (randomWaypoints) RandomWaypoint();
            else WaypointStep();
        }
        // The time limit applies to random walks only; a walk to a point ends by distance.
        if (wait >= moveDuration && state == 1)
        {
            ShowIdle();
            wait = 0f;
            state = 0;
        }
        // A point chosen above is handled in this same frame, so the enemy already faces it before
        // its first step.
        if (state == 2)
        {
            var to = GetDestination();
            NpcKit.Face(Transform, to);
            distance = Vector3.Distance(Transform.Position, to);
            // The tolerance absorbs the step length: at speed 4 and 60 frames a second, one step
            // is about 0.07.
            if (distance <= 0.2f)
            {
                ShowIdle();
                wait = 0f;
                state = 0;
            }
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

    /// <summary>
    /// May draw the point the enemy already stands on; that walk ends in the same frame and another
    /// pause follows.
    /// </summary>
    public void RandomWaypoint() => HeadTo(waypoints[Random.Range(0, waypoints.Length)]);

    public void WaypointStep()
    {
        // Brings a step that no longer fits the array back to the first point.
        if (step < 0 || step >= waypoints.Length) step = 0;
        var point = waypoints[step];
        // Three points give 0, 1, 2, 0. Advancing before HeadTo means an empty slot costs one
        // random walk and is then passed over.
        step = step >= waypoints.Length - 1 ? 0 : step + 1;
        HeadTo(point);
    }

    private void HeadTo(Transform? point)
    {
        // An empty slot in the list: wander this round instead.
        if (point == null)
        {
            RandomTurning();
            return;
        }
        headToPoint = point;
        ShowMoving();
        wait = 0f;
        state = 2;
    }
}
