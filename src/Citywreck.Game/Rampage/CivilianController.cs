using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Rampage;

/// <summary>
/// A civilian of the city mode: walks its loop of waypoints, walks, runs or sprints the nearer the
/// beast comes, and at 0 health dies where it stands and counts one kill. Once it runs it flees: when
/// the way on round its loop leads towards the beast, it turns and runs the loop the other way, so it
/// keeps to the walkways and away from the beast instead of running past it.
/// A flight does not last: after a short sprint the civilian is out of breath, and with the beast
/// right on it it freezes in fear; either way it cowers where it is for a while, so a chase is a few
/// seconds and never a lap of the block.
/// </summary>
public class CivilianController : Component, ICivilianTarget
{
    public const float WalkSpeed = 1.5f;
    public const float RunSpeed = 2.5f;
    public const float SprintSpeed = 3.5f;
    /// <summary>Health that fills the bar.</summary>
    public const float FullHealth = 30f;

    public Animator? PlayerKinegraph;
    public ClipPlayer? PlayerLagacy;
    public NavAgent? agent;
    public Transform? Bear;
    public float Dist = 0f;
    public int RunDist;
    public int WalkDist;
    /// <summary>The civilian's health; 30 fills its health bar.</summary>
    public int TotalHealth;
    public bool isDead = false;
    public ImageWidget? sc;
    public SceneObject?[] WayPoints = new SceneObject?[3];
    public int Next = 0;
    public AnimationClip? walk;
    public AnimationClip? run;
    public AnimationClip? idle;
    public AnimationClip? Die;
    public bool mecan = false;
    public bool legacyC = false;
    /// <summary>The clip player's "cower" clip, when it has one (crouched, hands up).</summary>
    public AnimationClip? cower;
    /// <summary>Seconds of running from the beast before the civilian is out of breath (0: it never tires).</summary>
    public float fleeFor;
    /// <summary>Seconds it then cowers where it is before it walks on; it dares not move on while the beast stays within running distance.</summary>
    public float cowerFor = 6f;
    /// <summary>With the beast this close it freezes in fear at once (metres; 0: never).</summary>
    public float freezeDist;
    /// <summary>What a caught civilian is drawn with (greyed), when set.</summary>
    public Material? caughtLook;

    /// <summary>Seconds after turning round before a civilian may turn again (no dithering on the spot).</summary>
    public const float TurnRoundPause = 3f;
    /// <summary>+1 walks the loop forwards, −1 backwards.</summary>
    private int _direction = 1;
    private float _turnedAt = float.NegativeInfinity;
    // Seconds sprinted in this flight, and the time the cowering ends (a time in the past: not cowering).
    private float _sprinted;
    private float _cowerUntil = float.NegativeInfinity;

    /// <summary>True while it cowers on the spot, out of breath or frozen with fear.</summary>
    public bool Cowering => !isDead && Time.Time < _cowerUntil;

    void ICivilianTarget.LoseHealth(int amount) => TotalHealth -= amount;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            PlayerKinegraph = animator;
            mecan = true;
        }
        var clips = GetComponent<ClipPlayer>();
        if (clips != null)
        {
            PlayerLagacy = clips;
            walk = clips.GetClip("walk");
            run = clips.GetClip("run");
            idle = clips.GetClip("idle");
            Die = clips.GetClip("Die");
            cower = clips.GetClip("cower");
            legacyC = true;
        }
        _renderers ??= new List<MeshRenderer>(8);
        var beast = World.FindWithTag("Player");
        if (beast != null) Bear = beast.Transform;
        else Log.Write("No Player in the scene");
        GoTo(Next);
    }

    protected override void OnFrame()
    {
        if (Bear != null && Bear.SceneObject.IsAlive) Dist = Vector3.Distance(Transform.Position, Bear.Position);
        bool beastThere = Bear != null && Bear.SceneObject.IsAlive;
        if (!isDead && beastThere && (fleeFor > 0f || freezeDist > 0f)) Tire();
        if (Cowering) Show("Cower", cower ?? idle, 0f);
        else
        {
            if (Dist > WalkDist && !isDead) Show("Walk", walk, WalkSpeed);
            if (Dist < WalkDist && Dist > RunDist && !isDead) Show("Run", run, RunSpeed);
            if (Dist < WalkDist && Dist < RunDist && !isDead) Show("Sprint", run, SprintSpeed);
            if (!isDead && Dist < RunDist && beastThere) Flee();
        }
        if (TotalHealth <= 0 && !isDead)
        {
            Show("Die", Die, 0f);
            if (caughtLook != null) GreyOut(caughtLook);
            var level = LevelManager.ins;
            if (level != null) level._counterCivilian += 1;
            else Log.Write("No LevelManager in the scene: the kill is not counted");
            var capsule = GetComponent<CharacterCapsule>();
            if (capsule != null) capsule.Enabled = false;
            isDead = true;
        }
        if (sc != null && sc.FillAmount > 0f) sc.FillAmount = TotalHealth / FullHealth;
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (WayPoints.Length == 0) return;
        var target = WayPoints[Next];
        if (target == null || other.SceneObject.Name != target.Name) return;
        Next = Step(Next, _direction);
        GoTo(Next);
    }

    /// <summary>
    /// Counts the seconds of a flight and starts the cowering: out of breath after <see cref="fleeFor"/>
    /// seconds of running or sprinting, or frozen at once with the beast within <see cref="freezeDist"/>.
    /// It stays down while the beast is within sprinting distance; a flight ends once the beast is out of
    /// running distance, and after cowering it has its breath back.
    /// </summary>
    private void Tire()
    {
        float now = Time.Time;
        if (now < _cowerUntil)
        {
            // With the beast this near it stays down.
            if (Dist < RunDist) _cowerUntil = MathF.Max(_cowerUntil, now + 0.5f);
            return;
        }
        if (Dist >= WalkDist)
        {
            _sprinted = 0f;
            return;
        }
        _sprinted += Time.DeltaTime;
        bool outOfBreath = fleeFor > 0f && _sprinted >= fleeFor;
        if (!outOfBreath && Dist >= freezeDist) return;
        _cowerUntil = now + cowerFor;
        _sprinted = 0f;
    }

    // Walks the model's renderers once, at the catch (the list is made at the start).
    [NonCopied] private List<MeshRenderer>? _renderers;

    private void GreyOut(Material look)
    {
        var renderers = _renderers ??= new List<MeshRenderer>(4);
        SceneObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
            if (r.SceneObject.Layer == SceneObject.Layer) r.Material = look; // not the minimap's marker
    }

    private int Step(int index, int direction) => ((index + direction) % WayPoints.Length + WayPoints.Length) % WayPoints.Length;

    /// <summary>Turns round on the loop when the waypoint ahead lies towards the beast and the one behind does not.</summary>
    private void Flee()
    {
        if (WayPoints.Length < 2 || Time.Time - _turnedAt < TurnRoundPause) return;
        var ahead = WayPoints[Next];
        int backIndex = Step(Next, -_direction);
        // The waypoint just passed is behind; running back means heading for it.
        var back = WayPoints[backIndex];
        if (ahead == null || back == null) return;
        var here = Transform.Position;
        var toBeast = Bear!.Position - here;
        toBeast.Y = 0;
        if (toBeast.LengthSquared() < 1e-4f) return;
        toBeast = Vector3.Normalize(toBeast);
        float towardsAhead = Towards(ahead.Transform.Position - here, toBeast);
        float towardsBack = Towards(back.Transform.Position - here, toBeast);
        if (towardsAhead <= 0.2f || towardsBack >= towardsAhead) return;
        _direction = -_direction;
        _turnedAt = Time.Time;
        Next = backIndex;
        GoTo(Next);
    }

    private static float Towards(Vector3 way, Vector3 toBeast)
    {
        way.Y = 0;
        float length = way.Length();
        return length < 1e-4f ? 0f : Vector3.Dot(way / length, toBeast);
    }

    private void GoTo(int index)
    {
        if (index < 0 || index >= WayPoints.Length || WayPoints[index] == null)
        {
            Log.Write($"{Name}: waypoint {index} is not assigned");
            return;
        }
        if (agent != null) agent.SetDestination(WayPoints[index]!.Transform.Position);
        else Log.Write($"{Name} has no NavAgent");
    }

    /// <summary>Plays the state (animator) or the clip (clip player); what already plays goes on.</summary>
    private void Show(string state, AnimationClip? clip, float speed)
    {
        if (mecan && PlayerKinegraph != null)
        {
            if (!PlayerKinegraph.GetCurrentStateInfo(0).IsName(state)) PlayerKinegraph.Play(state);
        }
        else if (PlayerLagacy != null && clip != null)
        {
            PlayerLagacy.Play(clip.Name);
        }
        if (agent != null) agent.Speed = speed;
    }
}
