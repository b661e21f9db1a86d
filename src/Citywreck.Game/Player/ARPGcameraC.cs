using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// Third-person camera orbiting the player: the horizontal axis turns it, "Mouse Y" tilts it, the
/// wheel zooms. Walls tagged "Wall" pull it in, it can shake, and it turns the moving player to its heading.
/// </summary>
public class ARPGcameraC : Component, ICameraShake
{
    public Transform? target;
    public float targetHeight = 1.2f;
    public float targetSide = -0.15f;
    public float distance = 4f;
    public float maxDistance = 6f;
    public float minDistance = 1f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -10f;
    public float yMaxLimit = 70f;
    public float zoomRate = 80f;
    public float rotationDampening = 3f;
    public float x;
    public float y;
    public Quaternion aim = Quaternion.Identity;
    public float aimAngle = 8f;
    public RayHit hit;
    public float shakeValue;
    public bool onShaking;
    public float shakingv;
    public bool lockOn;
    /// <summary>At a wall right behind the beast, swing the view aside along it instead of rising over the beast.</summary>
    public bool swingAtWalls;

    // Taken when the camera wakes (with the scene), so steering reads the player's choice without making anything.
    [NonCopied] private DesktopOptions? _options;

    protected override void OnWake()
    {
        _options = DesktopOptions.Of(World);
        _hits ??= new List<RayHit>(32);
        if (target == null) target = World.FindWithTag("Player")?.Transform;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        // Euler angles come back in [0, 360): a camera tilted up by 10 must start at −10, not 350.
        y = Angles.Wrap180(angles.X);
        SceneObject.Name = "CameraPlayer";
    }

    protected override void OnEnabled()
    {
        shakingv = 0;
        shakeValue = 0;
        onShaking = false;
        _shakeTimed = false;
    }

    public void SetNewTarget(Transform p) => target = p;

    // Every hit shakes the camera: the shake is timed here rather than by a routine, so it makes no garbage.
    [NonCopied] private bool _shakeTimed;
    [NonCopied] private float _shakeEnds;
    [NonCopied] private int _shakeFirstEndFrame;

    public void Shake(float val, float dur)
    {
        if (onShaking) return;
        shakingv = val;
        onShaking = true;
        _shakeTimed = true;
        _shakeEnds = Time.Time + dur;
        // Like a routine's wait, the shake lasts at least into the next frame.
        _shakeFirstEndFrame = Time.FrameCount + 1;
    }

    /// <summary>Ends the shake once its time is up (where a routine waiting for it would have resumed).</summary>
    private void EndShakeWhenDue()
    {
        if (!_shakeTimed || Time.Time + 1e-6f < _shakeEnds || Time.FrameCount < _shakeFirstEndFrame) return;
        _shakeTimed = false;
        shakingv = 0;
        shakeValue = 0;
        onShaking = false;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnLateFrame()
    {
        EndShakeWhenDue();
        if (onShaking && GlobalConditionC.freezeCam) ApplyShake();
        if (target == null || !target.SceneObject.IsAlive || GlobalConditionC.freezeCam || Time.TimeScale == 0f) return;

        _handTurn = false;
        if (!PlayControls.Frozen)
        {
            // A steady turn: the held side key (not its smoothed axis, which runs on after the key is up)
            // eases in to xSpeed degrees a second and stops when the key is let go; it follows the frame time.
            float side = Steering.Sidestep(_options) ? 0f : Input.GetAxisRaw("Horizontal");
            _turnLevel = Steering.EaseTurn(_turnLevel, side, Time.DeltaTime);
            float mouse = MouseTurn();
            x += _turnLevel * xSpeed * Time.DeltaTime + mouse * xSpeed * 0.02f;
            _handTurn = side != 0f || mouse != 0f;
            y -= Tilt() * ySpeed * 0.02f;
            distance -= Input.GetAxis("Mouse ScrollWheel") * Time.DeltaTime * zoomRate * MathF.Abs(distance);
        }
        else _turnLevel = 0f;
        distance = Math.Clamp(distance, minDistance, maxDistance);

        SettleOnHeading();

        y = ClampAngle(y, yMinLimit, yMaxLimit);

        // Lifted over a body standing between the view and the beast (eased, so the view never jumps).
        _lift = MoveTowards(_lift, _liftWanted, LiftSpeed * Time.DeltaTime);
        // Swung aside along a wall right behind the beast (eased), so the view keeps its height and
        // distance instead of being pulled in close and looking straight down. Steering keeps to x.
        _wallYaw = MoveTowards(_wallYaw, _wallYawWanted, WallSwingSpeed * Time.DeltaTime);
        var rotation = Angles.FromEuler(MathF.Min(y + _lift, MaxPitch), x + _wallYaw, 0);
        Transform.Rotation = rotation;
        aim = Angles.FromEuler(y - aimAngle, x, 0);

        TurnPlayer();

        var position = target.Position + new Vector3(0, targetHeight, 0) - Vector3.Transform(new Vector3(targetSide, 0, 1), rotation) * distance;
        Transform.Position = position;

        _pulledIn = false;
        AvoidWalls(position);
        KeepClear();
        JudgeLift();
        if (swingAtWalls) JudgeWallSwing();
        else _wallYawWanted = 0f;

        if (onShaking) ApplyShake();
    }

    [NonCopied] private float _turnLevel;
    [NonCopied] private bool _handTurn;
    [NonCopied] private bool _settling;

    /// <summary>
    /// The mouse steers while the pointer is captured (a free pointer is on its way to a button); the
    /// gamepad's right stick always does.
    /// </summary>
    private float MouseTurn()
    {
        float turn = Input.GetAxis("Mouse X");
        if (!Input.PointerLocked) turn -= Input.PointerDelta.X * InputState.PointerAxisScale * Input.PointerSensitivity;
        return MathF.Abs(turn) < 1e-5f ? 0f : turn;
    }

    /// <summary>
    /// When something other than the player's hand turned the beast (a swing's aim, a scripted turn, a
    /// spawn point), the view swings back behind it within <see cref="Steering.SettleTime"/> instead of
    /// turning the beast back; any turn by hand ends that and the beast follows the view again.
    /// </summary>
    private void SettleOnHeading()
    {
        if (_handTurn || !MayTurnPlayer()) { _settling = false; return; }
        float heading = target!.EulerAngles.Y;
        float gap = MathF.Abs(Angles.Wrap180(heading - x));
        if (!_settling && gap > 1f) _settling = true;
        if (!_settling) return;
        x = Steering.Settle(x, heading, Time.DeltaTime);
        if (MathF.Abs(Angles.Wrap180(heading - x)) < 1e-3f) _settling = false;
    }

    /// <summary>Whether the beast may be turned to the view now (not frozen, not held by a scene or a ride).</summary>
    private bool MayTurnPlayer()
    {
        if (PlayControls.Frozen || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer) return false;
        var stat = target!.SceneObject.GetComponent<StatusC>();
        return stat != null && !stat.freeze;
    }

    /// <summary>
    /// The tilt input: the pointer moves the view only while it is captured (a free pointer is on its
    /// way to a button); the gamepad's right stick always does.
    /// </summary>
    private float Tilt()
    {
        float tilt = Input.GetAxis("Mouse Y");
        if (!Input.PointerLocked) tilt += Input.PointerDelta.Y * InputState.PointerAxisScale;
        return tilt;
    }

    private void TurnPlayer()
    {
        if (_settling || !MayTurnPlayer()) return;
        var attack = target!.SceneObject.GetComponent<IAttackControllerState>();
        bool wantsTurn = _handTurn || Input.GetAxis("Horizontal") != 0 || Input.GetAxis("Vertical") != 0 || (attack?.IsCasting ?? false) || lockOn;
        if (!wantsTurn) return;
        target.Rotation = Angles.FromEuler(0, x, 0);
    }

    /// <summary>Puts the view straight behind the beast's heading at once (after a spawn or a load).</summary>
    public void SnapBehind()
    {
        if (target == null) return;
        x = target.EulerAngles.Y;
        _settling = false;
    }

    /// <summary>How far beside the centre line the edges of the view are probed for walls.</summary>
    public const float SideProbe = 0.7f;
    /// <summary>
    /// How far in front of a wall the camera stops: more than its near plane reaches, so the view never
    /// cuts into the building.
    /// </summary>
    public const float WallMargin = 0.45f;

    [NonCopied] private List<RayHit>? _hits; // reused: the camera casts every frame

    /// <summary>How far the camera stays from the side of a building, and from the point it looks at (the beast's body).</summary>
    public const float SideClearance = 1.1f, BodyClearance = 4.5f;
    /// <summary>Largest extra tilt that looks over a body in the way, and how fast the view tilts to it (degrees, a second).</summary>
    public const float MaxLift = 36f, LiftSpeed = 90f, MaxPitch = 80f;
    [NonCopied] private float _lift, _liftWanted;
    [NonCopied] private bool _pulledIn;

    /// <summary>Largest swing of the view aside from behind the beast at a wall, and how fast it swings (degrees, a second).</summary>
    public const float MaxWallSwing = 75f, WallSwingSpeed = 140f;
    [NonCopied] private float _wallYaw, _wallYawWanted;

    /// <summary>How far the view is swung aside from straight behind the beast now (degrees; 0 away from walls).</summary>
    public float WallSwing => _wallYaw;

    // The swings tried, nearest to behind first.
    private static readonly float[] Swings = { 0f, 25f, -25f, 50f, -50f, MaxWallSwing, -MaxWallSwing };

    /// <summary>
    /// Where the view should stand next frame: straight behind the beast when a wall leaves it room
    /// enough there, or else the smallest swing aside that does (kept while it still does, so the view
    /// does not flick from side to side).
    /// </summary>
    private void JudgeWallSwing()
    {
        var from = LookFrom();
        float room = MathF.Min(BodyClearance, distance);
        float pitch = MathF.Min(y + _lift, MaxPitch);
        bool Clear(float swing)
        {
            var rot = Angles.FromEuler(pitch, x + swing, 0);
            var at = target!.Position + new Vector3(0, targetHeight, 0) - Vector3.Transform(new Vector3(targetSide, 0, 1), rot) * distance;
            return FirstWall(from, at) * Vector3.Distance(from, at) >= room - WallMargin;
        }
        if (Clear(0f)) { _wallYawWanted = 0f; return; }
        if (_wallYawWanted != 0f && Clear(_wallYawWanted)) return;
        for (int i = 1; i < Swings.Length; i++)
        {
            // The side it is already swung to first.
            float swing = _wallYaw < 0f ? -Swings[i] : Swings[i];
            if (Clear(swing)) { _wallYawWanted = swing; return; }
        }
        _wallYawWanted = 0f; // walled in all round: pulled in and risen over the beast
    }

    private Vector3 LookFrom() => target!.Position - new Vector3(targetSide, -targetHeight, 0);

    private static float MoveTowards(float v, float to, float step) => v < to ? MathF.Min(v + step, to) : MathF.Max(v - step, to);

    /// <summary>
    /// Keeps the camera out of things: a building just beside it pushes it aside (the side of the view
    /// would cut into it), and pulled in close to the beast it rises and looks down instead of entering its body.
    /// </summary>
    private void KeepClear()
    {
        var pw = World.Physics();
        var p = Transform.Position;
        var right = Transform.Right;
        right.Y = 0;
        if (right.LengthSquared() > 1e-6f)
        {
            right = Vector3.Normalize(right);
            for (int side = -1; side <= 1; side += 2)
            {
                var dir = right * side;
                if (pw.RayCast(p, dir, out var h, SideClearance, PhysicsWorld.AllLayers, includeTriggers: false)
                    && h.SceneObject.CompareTag("Wall") && !h.Transform.IsChildOf(target!.Root))
                    p -= dir * (SideClearance - h.Distance);
            }
        }
        var from = LookFrom();
        float near = Vector3.Distance(p, from);
        bool lookAgain = p != Transform.Position;
        // Pulled in by a wall: never nearer than the clearance (or the chosen distance, if that is less).
        float clearance = MathF.Min(BodyClearance, distance);
        if (_pulledIn && near < clearance)
        {
            // Up rather than in: high enough to be the clearance away, so the beast stays whole in the picture.
            var d = p - from;
            float rise = MathF.Sqrt(MathF.Max(0f, clearance * clearance - d.X * d.X - d.Z * d.Z)) - d.Y;
            if (!pw.RayCast(p, Vector3.UnitY, out _, rise + 0.3f, PhysicsWorld.AllLayers, includeTriggers: false)) p.Y += rise;
            lookAgain = true;
        }
        if (!lookAgain) return;
        Transform.Position = p;
        var look = from - p;
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = Angles.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    /// <summary>
    /// Whether a body (a civilian, a car, an enemy, an ally, a villager) stands between the view and the
    /// beast: then the view tilts up to look over it, and back down once the lower view is clear again.
    /// </summary>
    private void JudgeLift()
    {
        var from = LookFrom();
        var eye = Transform.Position;
        if (BodyBetween(from, eye)) { _liftWanted = MathF.Min(MaxLift, _lift + 12f); return; }
        if (_liftWanted <= 0f) return;
        // Would the view a step lower be clear too?
        float lower = MathF.Max(0f, _lift - 8f);
        var rot = Angles.FromEuler(MathF.Min(y + lower, MaxPitch), x, 0);
        var lowEye = target!.Position + new Vector3(0, targetHeight, 0) - Vector3.Transform(new Vector3(targetSide, 0, 1), rot) * Vector3.Distance(eye, from);
        if (!BodyBetween(from, lowEye)) _liftWanted = lower;
    }

    private bool BodyBetween(Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return false;
        var hits = _hits ??= new List<RayHit>(32);
        World.Physics().RayCastAll(from, along, hits, length, includeTriggers: false);
        foreach (var h in hits)
        {
            if (h.Transform.IsChildOf(target!.Root)) continue;
            if (IsBody(h.SceneObject)) return true;
        }
        return false;
    }

    /// <summary>Something that walks or drives: it gets looked over, never hidden (the prey and the danger stay in sight).</summary>
    public static bool IsBody(SceneObject o) => IsBodyItself(o) || IsBodyItself(o.Transform.Root.SceneObject);

    private static bool IsBodyItself(SceneObject o) =>
        o.CompareTag("Civilian") || o.CompareTag("Car") || o.CompareTag("Enemy") || o.CompareTag("Ally")
        || o.GetComponent<CharacterCapsule>() != null;

    private void AvoidWalls(Vector3 cameraPosition)
    {
        var from = LookFrom();
        var along = cameraPosition - from;
        float length = along.Length();
        if (length < 1e-6f) return;
        // The centre line and lines to both edges of the view: a wall the centre just misses would
        // still fill half the picture. The nearest wall on any of them sets how far back the camera may be.
        float nearest = 1f;
        var side = Transform.Right * SideProbe;
        for (int i = 0; i < 3; i++)
        {
            var to = cameraPosition + (i == 1 ? side : i == 2 ? -side : Vector3.Zero);
            float share = FirstWall(from, to);
            if (share < nearest) nearest = share;
        }
        if (nearest >= 1f) return;
        _pulledIn = true;
        float back = MathF.Max(0f, nearest * length - WallMargin);
        Transform.Position = from + along / length * back;
    }

    /// <summary>Share of the line from <paramref name="from"/> to <paramref name="to"/> before the first wall on it (1: none).</summary>
    private float FirstWall(Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-6f) return 1f;
        // The nearest wall on the line counts. Anything else on it (a post, a tree: not drawn while in the
        // way) neither pulls the camera in nor hides a building behind it, and the player's own colliders
        // never block the view.
        var hits = _hits ??= new List<RayHit>(32);
        World.Physics().RayCastAll(from, along, hits, length, includeTriggers: false);
        float nearest = 1f;
        foreach (var h in hits)
        {
            if (h.Transform.IsChildOf(target!.Root) || !h.SceneObject.CompareTag("Wall")) continue;
            nearest = MathF.Min(nearest, h.Distance / length);
        }
        return nearest;
    }

    private void ApplyShake()
    {
        shakeValue = Random.Range(-shakingv, shakingv) * 0.2f;
        Transform.Position += new Vector3(0, shakeValue, 0);
    }
}
