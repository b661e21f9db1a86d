/*
 * Moves the capsule each frame by one of two rules, picked by the bounce flag: the knock-up while
 * it is set, otherwise a plain fall. BounceUp sets the flag and starts the routine that clears it.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Gravity and a knock-up with a push back for a character moved by a character capsule.</summary>
public class MonGravity : Component
{
    public float gravity = 7f;
    public CharacterCapsule? controller;
    public bool bounce = false;
    public float boucingForce = 5f;
    public float backForce = 5f;
    public bool freezeGravity = false;
    public bool stability = false;

    protected override void OnStart() => controller = GetComponent<CharacterCapsule>();

    protected override void OnFrame()
    {
        if (controller == null) return;
        float dt = Time.DeltaTime;
        if (bounce)
        {
            // Turned from local to world space, so the push goes backwards from wherever the
            // character faces.
            var v = Transform.TransformDirection(new Vector3(0f, boucingForce, -backForce));
            v.Y -= 10f * dt;
            v.Z -= 10f * dt;
            controller.Move(v * dt);
        }
        else if (!freezeGravity)
        {
            // Gravity acts as a constant speed, not an acceleration: 7 over a 0.02 s frame drops
            // 0.14.
            controller.Move(new Vector3(0f, -gravity * dt, 0f));
        }
    }

    public void BounceUp(float force, float jtime, float bforce)
    {
        // A knock during a knock is ignored, so the forces and the running timer stay those of the
        // first.
        if (bounce || stability) return;
        boucingForce = force;
        backForce = bforce;
        bounce = true;
        if (SceneObject.ActiveInHierarchy) StartRoutine(BounceDown(jtime));
    }

    public IEnumerator BounceDown(float jtime)
    {
        yield return Wait.Seconds(jtime);
        bounce = false;
    }
}
