/*
 * Two routines and a frame update share the state, lock and shooter fields. ActivateTurret waits
 * out the spawn clip and start delay, takes over the caster's data, starts Attack and finally
 * removes the turret. Meanwhile OnFrame moves it while state is 0 and searches and aims once state
 * is 1, which either the routine or a trigger contact can set. Attack fires only while the caster
 * lives and, with lockon set, while LockHeld accepts the target.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// A summoned turret: flies forward until it meets a wall or an enemy (or its start delay ends), then
/// locks on to the nearest target in its radius and fires bursts until its time is up.
/// </summary>
public class TurretC : Component
{
    public float startDelay = 1f;
    public float speed = 20f;
    public float radius = 20f;
    public Transform? attackPoint;
    public Transform? lockTarget;
    public bool lockon = true;
    public float duration = 10f;
    public float attackDelay = 1f;
    public int continous = 3;
    public float continueDelay = 0.2f;
    public Transform? bullet1;
    public SceneObject? destroyEffect;
    public int str;
    public int matk;
    public SceneObject? shooter;
    public string shooterTag = "Player";
    public string targetTag = "Enemy";
    public int state;
    public Vector3 relativeDirection = Vector3.UnitZ;
    public Transform? closest;
    public float rotateSpeed = 40f;
    public SceneObject? mainModel;
    public string idleAnim = "";
    public string attackAnim = "";
    public string spawnAnim = "";
    public SceneObject? attackEffect;
    public bool lockYAxis;
    public float aimUpward = 0.8f;

    /// <summary>Shots fired so far, over all bursts.</summary>
    [NonCopied] public int ShotsFired;
    [KeptOnReuse] private List<Collider>? _overlap;

    protected override void OnStart()
    {
        attackPoint ??= Transform;
        mainModel ??= SceneObject;
        if (lockYAxis)
        {
            // Keeps only the yaw, so a tilted spawn rotation can't send the flight up or down when
            // relativeDirection is level.
            var e = Transform.EulerAngles;
            Transform.Rotation = Angles.FromEuler(0, e.Y, 0);
        }
        StartRoutine(ActivateTurret());
    }

    /// <summary>
    /// With a 0.5 s spawn clip, startDelay 1 and duration 10, firing can begin about 1.5 s after
    /// the start and removal comes at about 11.5 s. The flight in OnFrame goes on during the first
    /// two waits unless a contact ends it.
    /// </summary>
    public IEnumerator ActivateTurret()
    {
        if (!string.IsNullOrEmpty(spawnAnim))
        {
            var player = ClipUse.Of(mainModel);
            player?.PlayQueued(spawnAnim, QueueMode.PlayNow);
            // A missing player or clip counts as length 0 and skips the wait.
            float length = player?[spawnAnim]?.Length ?? 0f;
            if (length > 0f) yield return Wait.Seconds(length);
        }
        yield return Wait.Seconds(startDelay);
        state = 1;
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null)
        {
            // Overwrites the shooter and tag set on the fields, and must come before the
            // statistics and targetTag below, which are derived from them.
            shooter = carrier.shooter;
            shooterTag = carrier.shooterTag;
        }
        var status = shooter != null && shooter.IsAlive ? shooter.GetComponent<StatusC>() : null;
        if (status != null)
        {
            // Read once: later changes to the caster's attack values don't reach this turret's
            // shots.
            str = status.atk;
            matk = status.matk;
        }
        // Replaces any targetTag set beforehand. "Player" and "Ally" shooters hunt "Enemy"; any
        // other tag hunts "Player".
        targetTag = shooterTag is "Player" or "Ally" ? "Enemy" : "Player";
        // Lock on before the first burst, or it would wait a whole attackDelay for nothing.
        if (lockon) FindClosestEnemy();
        StartRoutine(Attack());
        yield return Wait.Seconds(duration);
        if (destroyEffect != null) Instantiate(destroyEffect, Transform.Position, Transform.Rotation);
        Destroy(SceneObject);
    }

    protected override void OnFrame()
    {
        if (!lockon) return;
        if (state == 0)
        {
            // Turns the local direction into world space; at speed 20 and a 0.02 s frame the step
            // is 0.4 units.
            Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * speed * Time.DeltaTime;
            return;
        }
        FindClosestEnemy();
        if (!LockHeld()) return;
        var target = lockTarget!.Position;
        if (lockYAxis)
        {
            var flat = NpcKit.AtOwnHeight(Transform.Position, target) - Transform.Position;
            // Normalizing a zero vector would give NaN, so a target straight above or below leaves
            // the rotation alone.
            if (flat.LengthSquared() > 1e-8f)
            {
                var want = Angles.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
                // The factor is the share of the remaining turn made this frame, not degrees:
                // rotateSpeed 40 at 0.016 s closes 64% of it, and from 0.025 s on the turn is
                // completed at once.
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Clamp(rotateSpeed * Time.DeltaTime, 0f, 1f));
            }
        }
        else if (Vector3.DistanceSquared(target, Transform.Position) > 1e-8f) Transform.LookAt(target);
        NpcKit.Aim(attackPoint ?? Transform, lockTarget, true, aimUpward);
    }

    public void FindClosestEnemy()
    {
        var found = NpcKit.NearestInSphere(World, Transform.Position, radius, _overlap ??= new List<Collider>(), targetTag, null);
        // Finding nobody leaves the old lock in place, so a target that has left the radius stays
        // locked until a search finds another or LockHeld rejects it.
        if (found != null)
        {
            lockTarget = found;
            closest = found;
        }
    }

    // A target that died stays the lock, and counts as gone, even once its object comes back as a new monster.
    [NonCopied] private SceneObject? _lockedObject;
    [NonCopied] private int _lockedLife;

    private bool LockHeld()
    {
        if (!NpcKit.Exists(lockTarget)) return false;
        var o = lockTarget!.SceneObject;
        // A newly locked object has its Life recorded here. If it was locked at Life 3 and returns
        // with Life 4, the comparison below fails, and keeps failing until a different object has
        // been checked in between.
        if (!ReferenceEquals(o, _lockedObject))
        {
            _lockedObject = o;
            _lockedLife = o.Life;
            return true;
        }
        return o.Life == _lockedLife;
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (state != 0) return;
        // Only ends the flight and lets OnFrame start aiming; firing still waits for
        // ActivateTurret to finish its delays.
        if (other.SceneObject.CompareTag("Wall") || other.SceneObject.CompareTag("Enemy")) state = 1;
    }

    public IEnumerator Attack()
    {
        if (GlobalConditionC.freezeAll) yield break;
        while (true)
        {
            int shots = 0;
            // Tested again after each continueDelay, so a burst breaks off when the caster dies or
            // a required lock is lost.
            while (shots < continous && shooter != null && shooter.IsAlive && (LockHeld() || !lockon))
            {
                if (!string.IsNullOrEmpty(attackAnim)) ClipUse.Of(mainModel)?.PlayQueued(attackAnim, QueueMode.PlayNow);
                var at = attackPoint ?? Transform;
                if (attackEffect != null) Instantiate(attackEffect, at.Position, at.Rotation);
                // The shot is the caster's, so its hits count as the caster's.
                NpcKit.Fire(this, bullet1, at, str, matk, shooterTag, shooter);
                shots++;
                ShotsFired++;
                yield return Wait.Seconds(continueDelay);
            }
            if (!string.IsNullOrEmpty(idleAnim)) ClipUse.Of(mainModel)?.PlayQueued(idleAnim, QueueMode.PlayNow);
            // Reached even when no shot was fired, so a target found during this wait is fired on
            // only after it. With the defaults, shots fall at 0, 0.2 and 0.4 s, and the next burst
            // starts at 1.6 s.
            yield return Wait.Seconds(attackDelay);
        }
    }
}
