/*
 * Moves and turns its object during physics steps, with onMoving and onLooking switching the two
 * independently. An event step fills in the fields and raises the flags. Movement writes the
 * position directly, or pushes a CharacterCapsule when one is wanted and present, and Arrive then
 * reports back to the source.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Events;

/// <summary>
/// Walks an object towards a point or another object and turns it towards a third, each physics step.
/// On arrival it can stop, send a named message and let the waiting event step go on once.
/// </summary>
public class MovingLookingEvent : Component
{
    public Vector3 destinationPosition;
    public Transform? destinationObject;
    public float moveSpeed = 5f;
    public Vector3 lookToRotation;
    public Transform? lookAtObject;
    public float lookSpeed = 5f;
    public bool onMoving;
    public bool onLooking;
    public bool useCharacterController;
    public bool lockYAngle;
    public float reachDistance = 0.1f;
    public string sendMsgWhenReact = "";
    public bool stopWhenReach;
    public bool stopSending;
    public EventSetting? source;

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        if (onLooking && lookAtObject != null && lookAtObject.SceneObject.IsAlive)
        {
            var d = lookAtObject.Position - Transform.Position;
            if (lockYAngle) d.Y = 0f;
            // Normalizing a zero-length direction would give NaN, so an object on top of its
            // target keeps its rotation.
            if (d.LengthSquared() > 1e-10f)
            {
                var look = Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
                // Turns by a share of the remaining angle: a step of 0.02 s at speed 5 covers a
                // tenth of it, so the turn slows as it closes in.
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(dt * lookSpeed, 0f, 1f));
            }
        }
        if (!onMoving) return;
        // The position is copied each step, so if the object dies the walk continues to where it
        // last stood.
        if (destinationObject != null && destinationObject.SceneObject.IsAlive) destinationPosition = destinationObject.Position;
        var capsule = useCharacterController ? GetComponent<CharacterCapsule>() : null;
        if (capsule == null)
        {
            float dist = Vector3.Distance(Transform.Position, destinationPosition);
            if (dist >= reachDistance) Transform.Position = MoveTowards(Transform.Position, destinationPosition, moveSpeed * dt);
            if (dist <= reachDistance) Arrive();
        }
        else
        {
            var offset = destinationPosition - Transform.Position;
            if (offset.Length() > reachDistance) capsule.Move(Vector3.Normalize(offset) * moveSpeed * dt);
            else Arrive();
        }
    }

    private void Arrive()
    {
        if (stopWhenReach) onMoving = onLooking = false;
        if (!string.IsNullOrEmpty(sendMsgWhenReact)) SendMessage(sendMsgWhenReact);
        if (source != null && !stopSending)
        {
            // Set before NextEvent, because the next step may start a new walk on this same mover
            // and clear the flag again.
            stopSending = true;
            source.NextEvent();
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
