using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// A rideable creature with its own capsule and motor. <see cref="GetOn"/> seats the player on it;
/// while ridden the movement axes steer it relative to the camera, and "f" or "Jump" puts the rider
/// down again beside it. It wades but never swims: it stops where the water ahead would make its rider
/// swim. It survives scene loads; "Deactivate" ends a ride at once and removes it,
/// "DestroySelf" removes it when nobody rides it.
/// </summary>
public class MountControllerC : Component
{
    /// <summary>Mounting pulls the rider to the seat this fast (metres a second) for this long (seconds) ...</summary>
    public const float PullSpeed = 15f;
    public const float PullTime = 0.12f;
    /// <summary>... and stops pulling this close to it (metres).</summary>
    public const float PullArrive = 0.1f;
    public const int RiderLayer = 2;
    /// <summary>How far beyond its capsule the mount feels the ground for deep water.</summary>
    public const float WadeProbe = 0.6f;
    /// <summary>The feel for the ground starts this high above the mount's feet and reaches this far down (metres).</summary>
    public const float ProbeAbove = 4f, ProbeReach = 40f;

    public SceneObject? mainModel;
    public float runSpeed = 9f;
    public Transform? getOnPosition;
    public Transform? getOffPosition;
    public Transform? mountPoint;
    public bool useKinegraph;
    /// <summary>
    /// The rider's counterpart of `useKinegraph`, copied from its AttackTriggerC in GetOn; it picks
    /// animator triggers or clips for the rider, independently of the mount's own choice.
    /// </summary>
    public bool playerKinegraph;
    public AudioClip? walkingSound;
    public MountLegacyC legacyAnimationSet = new();
    public Animator? kinegraphAnimator;
    public bool onRiding;
    public Transform? player;
    public CharacterMotorC? motor;
    public bool freeze;
    public float moveHorizontal;
    public float moveVertical;
    public bool onGetOff;
    public bool cameraChangeTarget = true;

    private int _mountedFrame = -1;

    protected override void OnStart()
    {
        World.KeepAcrossLoads(SceneObject);
        if (mainModel == null) mainModel = SceneObject;
        if (kinegraphAnimator == null && useKinegraph) kinegraphAnimator = mainModel.GetComponentInChildren<Animator>(includeInactive: true);
        motor = GetComponent<CharacterMotorC>();
        if (motor != null)
        {
            // Copied once, here: a later change to `runSpeed` does not reach the motor.
            motor.movement.maxForwardSpeed = runSpeed;
            motor.movement.maxSidewaysSpeed = runSpeed;
        }
        // A body collider beside the capsule (so the whole flank can be found and bumped into) never
        // stops the mount's own capsule.
        _colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        var capsule = GetComponent<CharacterCapsule>();
        if (capsule != null)
            foreach (var c in _colliders)
                if (c != capsule) World.Physics().IgnoreCollision(capsule, c);
    }

    private List<Collider> _colliders = new();
    private readonly List<RayHit> _groundHits = new();

    private bool RiderAlive => player != null && player.SceneObject.IsAlive;

    protected override void OnFrame()
    {
        if (onGetOff && getOffPosition != null) PlayerMoveTowardsTarget(getOffPosition.Position);

        if (onRiding && !RiderAlive)
        {
            GlobalConditionC.freezePlayer = false;
            onRiding = false;
            ShowIdle();
        }

        if (GlobalConditionC.freezeAll || freeze)
        {
            if (motor != null) motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (Time.TimeScale == 0f) return;

        // The press that seated the rider (the same "f") does not also put it down.
        if (onRiding && _mountedFrame != Time.FrameCount && (Input.GetKeyDown("f") || Input.GetButtonDown("Jump"))) GetOff();
        if (Input.GetButtonDown("Jump") || !onRiding) return;

        if (Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f)
        {
            moveHorizontal = Input.GetAxis("Horizontal");
            moveVertical = Input.GetAxis("Vertical");
        }
        else
        {
            moveHorizontal = 0f;
            moveVertical = 0f;
        }

        var cam = MainCamera();
        var f = cam != null ? cam.Forward : Transform.Forward;
        f.Y = 0;
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var r = new Vector3(f.Z, 0, -f.X);
        var t = moveHorizontal * r + moveVertical * f;
        bool moving = moveHorizontal != 0f || moveVertical != 0f;
        if (moving && t.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = Angles.LookRotation(Vector3.Normalize(t), Vector3.UnitY);
            // It may turn to face deep water, but it does not walk into it.
            if (TooDeepAhead(Vector3.Normalize(t)))
            {
                t = Vector3.Zero;
                moving = false;
            }
        }

        if (moving && walkingSound != null)
        {
            var source = GetComponent<AudioSource>();
            if (source != null && !source.IsPlaying)
            {
                source.Clip = walkingSound;
                source.Play();
            }
        }

        if (motor != null) motor.inputMoveDirection = t.LengthSquared() > 1e-8f ? Vector3.Normalize(t) : Vector3.Zero;

        if (!useKinegraph)
        {
            var clips = ClipUse.Of(mainModel);
            ClipUse.CrossFade(clips, moving ? legacyAnimationSet.movingAnimation : legacyAnimationSet.idleAnimation);
        }
        else kinegraphAnimator?.SetBool("run", moving);
    }

    /// <summary>Whether the ground a step ahead lies deeper under water than the mount may wade.</summary>
    public bool TooDeepAhead(Vector3 direction)
    {
        var capsule = GetComponent<CharacterCapsule>();
        var feet = Transform.Position;
        // It feels as far ahead as it needs to come to a stop at its present speed.
        float stopping = 0f;
        if (motor != null)
        {
            var v = motor.movement.velocity;
            float speed2 = v.X * v.X + v.Z * v.Z;
            stopping = speed2 / (2f * MathF.Max(1f, motor.movement.maxGroundAcceleration));
        }
        var ahead = feet + direction * ((capsule?.Radius ?? 0.5f) + WadeProbe + stopping);
        World.Physics().RayCastAll(ahead + new Vector3(0, ProbeAbove, 0), -Vector3.UnitY, _groundHits, ProbeReach, includeTriggers: false);
        // The first thing below that is not the mount, its body or its rider is the ground; none at all is a bottomless drop.
        float floor = float.NegativeInfinity;
        var root = Transform.Root;
        foreach (var h in _groundHits)
            if (h.Transform.Root != root) { floor = h.Point.Y; break; }
        return UnderwaterC.TooDeepToWade(ahead, floor, feet);
    }

    /// <summary>Seats the rider: it is held, put on the seat and carried; its own motor stops.</summary>
    public void GetOn(Transform pl)
    {
        // Without this guard a second call would replace `player` and start another GetOnRoutine
        // during a ride.
        if (onRiding) return;
        player = pl;
        playerKinegraph = pl.SceneObject.GetComponent<AttackTriggerC>()?.useKinegraph ?? false;
        onRiding = true;
        _mountedFrame = Time.FrameCount;
        // Comes before the move to the seat, where the two bodies may overlap, and after `player`
        // is set, since IgnoreRider reads it.
        IgnoreRider(true);
        if (getOnPosition != null)
        {
            pl.Position = getOnPosition.Position;
            pl.Rotation = getOnPosition.Rotation;
        }
        if (mountPoint == null) mountPoint = Transform;
        pl.SetParent(mountPoint);
        GlobalConditionC.freezePlayer = true;
        var riderMotor = pl.SceneObject.GetComponent<CharacterMotorC>();
        if (riderMotor != null) riderMotor.Enabled = false;
        // Blocks steering and the dismount keys until GetOnRoutine has finished.
        freeze = true;
        StartRoutine(GetOnRoutine());
    }

    /// <summary>Starts putting the rider down; the rider is pulled towards `getOffPosition` on the way.</summary>
    public void GetOff()
    {
        // Cleared first, so steering ends now; the rider stays a child of the mount until
        // GetOffRoutine has played its clip.
        onRiding = false;
        ShowIdle();
        var riderMotor = player?.SceneObject.GetComponent<CharacterMotorC>();
        if (riderMotor != null) riderMotor.Enabled = true;
        freeze = true;
        StartRoutine(GetOffRoutine());
    }

    /// <summary>"Deactivate" (a save is being loaded): the ride ends at once and the mount goes.</summary>
    public void Deactivate()
    {
        onRiding = false;
        if (RiderAlive)
        {
            var rider = player!;
            var riderMotor = rider.SceneObject.GetComponent<CharacterMotorC>();
            if (riderMotor != null) riderMotor.Enabled = true;
            rider.SetParent(null);
            if (cameraChangeTarget)
            {
                SetCameraMode();
                var cam = Orbit();
                if (cam != null) cam.target = rider;
            }
            var model = RiderModel();
            if (!playerKinegraph) { if (legacyAnimationSet.ridingAnimation != null) ClipUse.Of(model)?.Stop(legacyAnimationSet.ridingAnimation.Name); }
            else model?.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger("getoff");
        }
        freeze = false;
        GlobalConditionC.freezePlayer = false;
        Destroy(SceneObject);
    }

    /// <summary>"DestroySelf" (a map change, a scripted event): an unridden mount goes away.</summary>
    public void DestroySelf()
    {
        if (!onRiding) Destroy(SceneObject);
    }

    /// <summary>
    /// Returns the rider to normal aiming and aims the orbit camera at the mount, but only for a
    /// player with a SwitchAimModeC. Callers that want the camera on the rider must set the target
    /// after this call.
    /// </summary>
    public void SetCameraMode()
    {
        if (player == null || player.SceneObject.GetComponent<SwitchAimModeC>() == null) return;
        var attack = player.SceneObject.GetComponent<AttackTriggerC>();
        if (attack != null) attack.aimingType = AimType.Normal;
        var cam = Orbit();
        if (cam != null)
        {
            cam.target = Transform;
            cam.lockOn = false;
        }
    }

    public void PlayerMoveTowardsTarget(Vector3 point)
    {
        if (player == null || !RiderAlive) return;
        var to = point - player.Position;
        float distance = to.Length();
        if (distance <= PullArrive) return;
        var step = to / distance * MathF.Min(distance, PullSpeed * Time.DeltaTime);
        var capsule = player.SceneObject.GetComponent<CharacterCapsule>();
        if (capsule != null) capsule.Move(step);
        else player.Position += step;
    }

    /// <summary>
    /// Shows the rider mounting, waits for that to play, then switches to the riding pose. Without
    /// a get-on clip or clip player there is no such wait.
    /// </summary>
    private IEnumerator GetOnRoutine()
    {
        var set = legacyAnimationSet;
        var model = RiderModel();
        if (!playerKinegraph)
        {
            var clips = ClipUse.Of(model);
            if (set.getOnAnimation != null && clips != null)
            {
                ClipUse.PlayNowOnLayer(clips, set.getOnAnimation, RiderLayer);
                yield return Wait.Seconds(set.getOnAnimation.Length);
                clips.Stop(set.getOnAnimation.Name);
            }
            if (set.ridingAnimation != null && clips != null) ClipUse.PlayNowOnLayer(clips, set.ridingAnimation, RiderLayer);
        }
        else
        {
            var animator = model?.GetComponentInChildren<Animator>(includeInactive: true);
            animator?.SetTrigger("riding");
            // The animator's count of clips on its base layer stands in for the wait (normally one second).
            yield return Wait.Seconds(animator?.CurrentClipCount(0) ?? 0);
        }
        if (cameraChangeTarget)
        {
            SetCameraMode();
            var cam = Orbit();
            if (cam != null) cam.target = Transform;
        }
        // Opens steering and dismounting; GlobalConditionC.freezePlayer stays set, so the rider's
        // own controls rest for the whole ride.
        freeze = false;
    }

    /// <summary>
    /// Runs the dismount in order: clip, detach, pull, collisions, camera, controls. `freeze` and
    /// the global player freeze are lifted last, so nobody steers or walks in between.
    /// </summary>
    private IEnumerator GetOffRoutine()
    {
        var set = legacyAnimationSet;
        var model = RiderModel();
        if (!playerKinegraph)
        {
            var clips = ClipUse.Of(model);
            if (clips != null)
            {
                if (set.ridingAnimation != null) clips.Stop(set.ridingAnimation.Name);
                if (set.getOffAnimation != null)
                {
                    ClipUse.PlayNowOnLayer(clips, set.getOffAnimation, RiderLayer);
                    yield return Wait.Seconds(set.getOffAnimation.Length);
                    clips.Stop(set.getOffAnimation.Name);
                }
            }
        }
        else
        {
            var animator = model?.GetComponentInChildren<Animator>(includeInactive: true);
            animator?.SetTrigger("getoff");
            yield return Wait.Seconds(animator?.CurrentClipCount(0) ?? 0);
        }

        // Detached before the pull, so the rider moves on its own; `onGetOff` then makes OnFrame
        // do the pulling while this routine only waits.
        player?.SetParent(null);
        onGetOff = true;
        yield return Wait.Seconds(PullTime);
        onGetOff = false;
        // Collisions return only after the pull, which has to take the rider out through the
        // mount's body.
        IgnoreRider(false);
        if (cameraChangeTarget)
        {
            SetCameraMode();
            var cam = Orbit();
            if (cam != null && player != null) cam.target = player;
        }
        freeze = false;
        GlobalConditionC.freezePlayer = false;
    }

    /// <summary>
    /// Needed because OnFrame returns before its own animation step once `onRiding` is false, which
    /// would leave the moving animation on.
    /// </summary>
    private void ShowIdle()
    {
        if (!useKinegraph) ClipUse.CrossFade(ClipUse.Of(mainModel), legacyAnimationSet.idleAnimation);
        else kinegraphAnimator?.SetBool("run", false);
    }

    /// <summary>
    /// The object whose clips or animator show the rider: the attack trigger's model if it has one,
    /// else the player's own object.
    /// </summary>
    private SceneObject? RiderModel()
    {
        if (player == null) return null;
        return player.SceneObject.GetComponent<AttackTriggerC>()?.mainModel ?? player.SceneObject;
    }

    /// <summary>
    /// Pairs each mount collider with the one collider found on the rider's own object. If the list
    /// is empty, the mount's own collider is added so that there is something to pair.
    /// </summary>
    private void IgnoreRider(bool ignore)
    {
        var theirs = player?.SceneObject.GetComponent<Collider>();
        if (theirs == null || SceneObject.World == null) return;
        if (_colliders.Count == 0 && GetComponent<Collider>() is { } own) _colliders.Add(own);
        foreach (var mine in _colliders) World.Physics().IgnoreCollision(mine, theirs, ignore);
    }

    /// <summary>
    /// Prefers the shared camera rig while its object is alive, and falls back to the world's main
    /// camera.
    /// </summary>
    private Transform? MainCamera() => AttackTriggerC.Maincam is { } rig && rig.SceneObject.IsAlive ? rig : Camera.MainOf(World)?.Transform;

    private ARPGcameraC? Orbit() => MainCamera()?.SceneObject.GetComponent<ARPGcameraC>();
}
