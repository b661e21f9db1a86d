using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Rampage;

/// <summary>
/// What the two wrecking triggers share: the tagged city objects they knock over, the 2 s wait before
/// the points count, and the effects. <see cref="Meleeattack"/> sits on the beast's hit objects,
/// <see cref="PlayerTrigger"/> on the beast itself; they differ only in the few hooks below.
/// </summary>
public abstract class CityWrecker : Component
{
    public const float ScoreDelay = 2f;
    public const float CarPush = 150f;

    /// <summary>Burst copied onto hydrants and gas tanks when they break.</summary>
    public SceneObject? _hydrantpartical;
    /// <summary>Effect copied at a wall's "AB" point when it breaks.</summary>
    public SceneObject? _WallPartical;

    /// <summary>
    /// One row of the table of city objects: the only place that says what a kind is worth, how hard it
    /// is pushed and how it breaks. <see cref="Routine"/> names its entry point; <see cref="Burst"/>
    /// adds the spray of hydrants and gas tanks; a wall breaks at its "AB" point instead.
    /// </summary>
    public readonly record struct CityObjectKind(string Tag, string Routine, int Points, float Push, bool Burst = false, bool IsWall = false);

    public static readonly CityObjectKind[] Kinds =
    {
        new("StreetLights", nameof(Wait_StreetLights), 8, 550f),
        new("Wall", nameof(Wait_Walls), 4, 250f, IsWall: true),
        new("SignBoards", nameof(Wait_SignBoards), 7, 250f),
        new("Tree", nameof(Wait_Tree), 5, 350f),
        new("TrashBin", nameof(Wait_TrashBin), 8, 250f),
        new("Fence", nameof(Wait_Fence), 6, 450f),
        new("Container", nameof(Wait_Container), 9, 250f),
        new("Barrel", nameof(Wait_Barrel), 7, 250f),
        new("Boxes", nameof(Wait_Boxes), 8, 250f),
        new("RoadBarrier", nameof(Wait_RoadBarrier), 8, 250f),
        new("PipeLines", nameof(Wait_PipeLine), 15, 450f),
        new("MailBoxes", nameof(Wait_MailBox), 13, 250f),
        new("Hydrants", nameof(Wait_Hydrant), 11, 250f, Burst: true),
        new("Gas", nameof(Wait_Gas), 14, 250f, Burst: true),
    };

    /// <summary>The row of a kind by its routine name.</summary>
    public static CityObjectKind KindOf(string routine)
    {
        foreach (var k in Kinds) if (k.Routine == routine) return k;
        throw new ArgumentException($"no city object kind has the routine {routine}", nameof(routine));
    }

    private HashSet<SceneObject>? _reported;

    /// <summary>The direction every push goes: the trigger owner's forward.</summary>
    protected Vector3 PushDirection => Transform.Forward;

    protected override void OnTriggerEnter(Component other)
    {
        var obj = other.SceneObject;
        if (!obj.IsAlive) return;
        if (!WrecksMore) { OnOtherEntered(other); return; }
        if (obj.CompareTag("Car")) Scenabled(other);
        foreach (var kind in Kinds)
        {
            if (!obj.CompareTag(kind.Tag)) continue;
            if (BodyOf(other) == null)
            {
                // Building facades carry the "Wall" tag so the camera and projectiles stop at them; they
                // never break and are no fault. Any other tagged object without a body is, said once.
                if (kind.Tag != "Wall" && (_reported ??= new HashSet<SceneObject>()).Add(obj))
                    Log.Write($"{obj.Name} is tagged {kind.Tag} but has no physics body, so it cannot be knocked over");
                continue;
            }
            if (IsUntouched(other))
            {
                StartRoutine(Break(kind, other, ScoreDelay, kind.Points));
                OnKnocked(other);
            }
        }
        OnOtherEntered(other);
    }

    // Started with every wreck: the break runs as reusable steps, kept for the whole world, so the
    // beast's own trigger and every hit object share the few a busy street needs.
    private sealed class Breaks { public readonly List<BreakSteps> Kept = new(16); }

    /// <summary>Makes the breaks a busy street needs while the scene is built.</summary>
    public static void PrepareWorld(World world)
    {
        var kept = world.State<Breaks>().Kept;
        while (kept.Count < 8) kept.Add(new BreakSteps());
    }

    /// <summary>How an object of this kind breaks, all from its row.</summary>
    private IEnumerator Break(CityObjectKind kind, Component other, float timec, int points)
    {
        var steps = RoutineSteps.Free(World.State<Breaks>().Kept, 0, static _ => new BreakSteps());
        steps.Set(this, kind, other, timec, points);
        return steps;
    }

    /// <summary>A break: knock the object over now, and 2 s later score it and hide it.</summary>
    private sealed class BreakSteps : RoutineSteps
    {
        private CityWrecker? _w;
        private CityObjectKind _kind;
        private Component? _other;
        private float _timec;
        private int _points;

        public void Set(CityWrecker w, CityObjectKind kind, Component other, float timec, int points) =>
            (_w, _kind, _other, _timec, _points) = (w, kind, other, timec, points);

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (_kind.IsWall ? !_w!.WallFalls(_other!, _kind.Push) : !_w!.Falls(_other!, _kind.Push, _kind.Burst)) return false;
                    Step = 1;
                    Current = Wait.Seconds(_timec);
                    return true;
                case 1:
                    _w!.Scored(_other!, _points, wall: _kind.IsWall);
                    Step = 2;
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended() => (_w, _other) = (null, null);
    }

    /// <summary>
    /// The beast ploughs through what it knocks over, by body or by blow: its capsule no longer meets the
    /// object, so street furniture never stops it (the object still tumbles away under its push).
    /// </summary>
    private void OnKnocked(Component other)
    {
        var capsule = GlobalConditionC.mainPlayer?.GetComponent<CharacterCapsule>()
                      ?? World.FindWithTag("Player")?.GetComponent<CharacterCapsule>();
        if (capsule == null) return;
        var physics = World.Physics();
        // Walks the components in place: a list of them per knock would be garbage in the physics step.
        foreach (var comp in other.SceneObject.Components)
            if (comp is Collider { IsTrigger: false } c) physics.IgnoreCollision(capsule, c);
    }

    /// <summary>The car rule of each twin.</summary>
    protected abstract void Scenabled(Component other);

    /// <summary>Anything else the twin does with what entered (the hit object kills civilians).</summary>
    protected virtual void OnOtherEntered(Component other) { }

    /// <summary>Called after every knock-over but a wall's.</summary>
    protected virtual void AfterPush() { }

    /// <summary>False once this wrecker has done all the wrecking it may (what it meets is then only passed on to <see cref="OnOtherEntered"/>).</summary>
    protected virtual bool WrecksMore => true;

    /// <summary>Called after an object (not a wall) has scored and gone.</summary>
    protected virtual void AfterScore() { }

    /// <summary>The body of a city object or car: on the collider's object.</summary>
    protected static PhysicsBody? BodyOf(Component other) =>
        (other as Collider)?.AttachedBody ?? other.SceneObject.GetComponent<PhysicsBody>();

    /// <summary>A city object is untouched while its body's drag is still 0.</summary>
    protected static bool IsUntouched(Component other)
    {
        var body = BodyOf(other);
        return body != null && body.Drag == 0f;
    }

    /// <summary>The common knock-over: free the body, mark it hit, show its effect, push it, let it sound.</summary>
    public void GetRigid(Component other, float force, string particalc)
    {
        var body = BodyOf(other);
        if (body == null)
        {
            Log.Write($"{other.SceneObject.Name} is tagged {other.SceneObject.Tag} but has no physics body");
            return;
        }
        body.IsKinematic = false;
        body.Drag = 1f;
        var effect = other.Transform.Find(particalc);
        if (effect != null) effect.SceneObject.SetActive(true);
        else Log.Write($"{other.SceneObject.Name} has no child named {particalc}");
        body.AddForce(PushDirection * force);
        var sound = other.SceneObject.GetComponent<AudioSource>();
        if (sound != null)
        {
            sound.Enabled = true;
            sound.Play();
        }
        AfterPush();
    }

    /// <summary>The knock on a car: stop its driving, push it and set it spinning.</summary>
    protected void KnockCar(Component other)
    {
        var car = other.SceneObject;
        OnKnocked(other); // a knocked car lying in the way does not stop the beast either
        var driving = car.GetComponent<ClipPlayer>();
        if (driving != null) driving.Enabled = false;
        var body = BodyOf(other);
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddForce(PushDirection * CarPush);
        }
        else Log.Write($"{car.Name} is tagged Car but has no physics body");
        var spin = car.GetComponent<RotateObjectC>();
        if (spin != null) spin.Enabled = true;
        else Log.Write($"{car.Name} is tagged Car but has no RotateObjectC");
    }

    /// <summary>The knock-over of anything but a wall, with the spray of hydrants and gas tanks.</summary>
    private bool Falls(Component other, float force, bool burst)
    {
        GetRigid(other, force, "Partical");
        if (burst)
        {
            if (_hydrantpartical != null) Instantiate(_hydrantpartical, other.Transform.Position, other.Transform.Rotation);
            else Log.Write($"No burst effect assigned in {GetType().Name}");
        }
        return true;
    }

    /// <summary>After the wait: the points count and the object goes.</summary>
    private void Scored(Component other, int points, bool wall)
    {
        Score(points);
        other.SceneObject.SetActive(false);
        if (!wall) AfterScore();
    }

    private void Score(int points)
    {
        var level = LevelManager.ins;
        if (level != null) level._counterRampage += points;
        else Log.Write("No LevelManager in the scene: points lost");
    }

    // Named entry points, for callers that need a routine by name; the rows hold what each one does.
    public IEnumerator Wait_StreetLights(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_StreetLights)), other, timec, Points);
    public IEnumerator Wait_Walls(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Walls)), other, timec, Points);
    public IEnumerator Wait_SignBoards(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_SignBoards)), other, timec, Points);
    public IEnumerator Wait_Tree(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Tree)), other, timec, Points);
    public IEnumerator Wait_TrashBin(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_TrashBin)), other, timec, Points);
    public IEnumerator Wait_Fence(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Fence)), other, timec, Points);
    public IEnumerator Wait_Container(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Container)), other, timec, Points);
    public IEnumerator Wait_Barrel(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Barrel)), other, timec, Points);
    public IEnumerator Wait_Boxes(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Boxes)), other, timec, Points);
    public IEnumerator Wait_RoadBarrier(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_RoadBarrier)), other, timec, Points);
    public IEnumerator Wait_PipeLine(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_PipeLine)), other, timec, Points);
    public IEnumerator Wait_MailBox(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_MailBox)), other, timec, Points);
    public IEnumerator Wait_Hydrant(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Hydrant)), other, timec, Points);
    public IEnumerator Wait_Gas(Component other, float timec, int Points) => Break(KindOf(nameof(Wait_Gas)), other, timec, Points);

    /// <summary>A wall breaks with its own effect at its "AB" point and leaves the hit object alone.</summary>
    private bool WallFalls(Component other, float push)
    {
        var body = BodyOf(other);
        var ab = other.Transform.Find("AB");
        if (body == null || ab == null)
        {
            Log.Write($"{other.SceneObject.Name} is tagged Wall but has no {(body == null ? "physics body" : "child named AB")}");
            return false;
        }
        body.IsKinematic = false;
        body.Drag = 1f;
        if (_WallPartical != null) Instantiate(_WallPartical, ab.Position, ab.Rotation);
        else Log.Write($"No wall effect assigned in {GetType().Name}");
        body.AddForce(PushDirection * push);
        return true;
    }
}
