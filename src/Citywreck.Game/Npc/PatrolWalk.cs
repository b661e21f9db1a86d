using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Npc;

/// <summary>What a wandering walker keeps: its pace, its timings and where it is in its round.</summary>
internal interface IWanderer
{
    CharacterCapsule? Capsule { get; }
    float Speed { get; }
    float IdleDuration { get; }
    float MoveDuration { get; }
    /// <summary>One of <see cref="PatrolWalk.Standing"/>, <see cref="PatrolWalk.Wandering"/>, <see cref="PatrolWalk.Heading"/>.</summary>
    ref int State { get; }
    ref float Wait { get; }
    void ShowIdle();
    void ShowMoving();
}

/// <summary>A walker that also goes from waypoint to waypoint.</summary>
internal interface IPatrolWalker : IWanderer
{
    Transform?[] Waypoints { get; }
    bool RandomWaypoints { get; }
    ref int Step { get; }
    ref Transform? HeadToPoint { get; }
    ref float Distance { get; }
}

/// <summary>
/// The walk shared by the enemy and the plain character patrols and by the enemy's wander: stand, then
/// walk a heading for a while or go to a waypoint, then stand again.
/// </summary>
internal static class PatrolWalk
{
    public const int Standing = 0, Wandering = 1, Heading = 2;

    /// <summary>A walker this close to its waypoint (metres, at its own height) has arrived.</summary>
    public const float ArriveDistance = 0.2f;

    /// <summary>Detaches the points so they stay put while the walker carries on.</summary>
    public static void DetachPoints(Transform?[] waypoints)
    {
        if (waypoints.Length < 2) return;
        foreach (var w in waypoints) w?.SetParent(null, keepWorld: true);
    }

    /// <summary>An enemy's patrol walks with the looks its behaviour was given.</summary>
    public static void LooksOf(AIsetC ai, out AnimationClip? moving, out AnimationClip? idle, out SceneObject? model,
        out bool useKinegraph, out Animator? animator)
    {
        moving = ai.movingAnimation;
        idle = ai.idleAnimation;
        model = ai.mainModel;
        useKinegraph = ai.useKinegraph;
        animator = ai.animator;
    }

    /// <summary>One frame of wandering only: turn to a random heading, walk, stand.</summary>
    public static void Wander<T>(T w) where T : Component, IWanderer
    {
        float dt = w.Time.DeltaTime;
        if (w.State == Wandering) Forward(w, dt);
        if (w.Wait >= w.IdleDuration && w.State == Standing) Turn(w);
        StopWandering(w);
        w.Wait += dt;
    }

    /// <summary>One frame of the patrol: with fewer than two points it wanders.</summary>
    public static void Walk<T>(T w) where T : Component, IPatrolWalker
    {
        float dt = w.Time.DeltaTime;
        if (w.State is Wandering or Heading) Forward(w, dt);
        if (w.Wait >= w.IdleDuration && w.State == Standing)
        {
            if (w.Waypoints.Length < 2) Turn(w);
            else if (w.RandomWaypoints) RandomWaypoint(w);
            else NextWaypoint(w);
        }
        StopWandering(w);
        if (w.State == Heading)
        {
            var to = Destination(w);
            NpcKit.Face(w.Transform, to);
            w.Distance = Vector3.Distance(w.Transform.Position, to);
            if (w.Distance <= ArriveDistance) Rest(w);
        }
        w.Wait += dt;
    }

    /// <summary>Stands idle and starts the wait again.</summary>
    public static void Rest(IWanderer w)
    {
        w.ShowIdle();
        w.Wait = 0f;
        w.State = Standing;
    }

    /// <summary>Turns to a random heading and walks it.</summary>
    public static void Turn<T>(T w) where T : Component, IWanderer
    {
        NpcKit.RandomHeading(w);
        w.ShowMoving();
        w.Wait = 0f;
        w.State = Wandering;
    }

    public static void RandomWaypoint<T>(T w) where T : Component, IPatrolWalker =>
        HeadTo(w, w.Waypoints[w.Random.Range(0, w.Waypoints.Length)]);

    public static void NextWaypoint<T>(T w) where T : Component, IPatrolWalker
    {
        var points = w.Waypoints;
        if (w.Step < 0 || w.Step >= points.Length) w.Step = 0;
        var point = points[w.Step];
        w.Step = w.Step >= points.Length - 1 ? 0 : w.Step + 1;
        HeadTo(w, point);
    }

    /// <summary>The waypoint headed for, at the walker's own height; where it stands when it heads nowhere.</summary>
    public static Vector3 Destination<T>(T w) where T : Component, IPatrolWalker =>
        w.HeadToPoint == null ? w.Transform.Position : NpcKit.AtOwnHeight(w.Transform.Position, w.HeadToPoint.Position);

    private static void HeadTo<T>(T w, Transform? point) where T : Component, IPatrolWalker
    {
        // An empty slot in the list: wander this round instead.
        if (point == null)
        {
            Turn(w);
            return;
        }
        w.HeadToPoint = point;
        w.ShowMoving();
        w.Wait = 0f;
        w.State = Heading;
    }

    private static void Forward<T>(T w, float dt) where T : Component, IWanderer =>
        NpcKit.Move(w.Capsule, w.Transform, w.Transform.Forward * w.Speed * dt);

    private static void StopWandering(IWanderer w)
    {
        if (w.Wait >= w.MoveDuration && w.State == Wandering) Rest(w);
    }
}
