/*
 * Moves a bird by adding only the change in a three-axis sine offset, so movement from elsewhere
 * is kept. OnStart draws random phases; each OnAnimatorUpdated call then applies the change and
 * advances them by speed times frame time. The same call picks the animation number.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>
/// One bird of a swarm: drifts on three sine waves about where it was placed and picks a new random
/// animation each time its animator passes through "NewAnim".
/// </summary>
public class Bird : Component, IAnimatorUpdateReceiver
{
    public int animCount = 2;
    public float speedX, speedY, speedZ;
    public float amplitudeX, amplitudeY, amplitudeZ;
    public Animator? anim;
    public bool canChangeAnim;
    public float angleX, angleY, angleZ;
    /// <summary>
    /// Wave offset last applied, not a world position.
    /// </summary>
    public Vector3 lastPosition;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        angleX = Random.Range(0, 360);
        angleY = Random.Range(0, 360);
        angleZ = Random.Range(0, 360);
        // Taken after the angles are drawn, or the first update would make the bird jump.
        lastPosition = WavePosition();
    }

    public void OnAnimatorUpdated(Animator animator)
    {
        if (animator.GetCurrentStateInfo(0).IsName("NewAnim"))
        {
            if (canChangeAnim)
            {
                animator.SetInteger("AnimNum", Random.Range(0, animCount + 1));
                // One pick per visit: only an update outside the state sets this again.
                canChangeAnim = false;
            }
        }
        else canChangeAnim = true;
        var p = WavePosition();
        // With amplitudeY 2, angleY going from 0 to 30 degrees raises the bird by 1.
        Transform.Position += p - lastPosition;
        lastPosition = p;
        float dt = Time.DeltaTime;
        angleX = Step(angleX, speedX * dt);
        angleY = Step(angleY, speedY * dt);
        angleZ = Step(angleZ, speedZ * dt);
    }

    private static float Step(float angle, float by) => Angles.MoveTowardsAngle(angle, angle + by, MathF.Abs(by));

    private Vector3 WavePosition() => new(
        amplitudeX * MathF.Sin(angleX * Angles.Deg2Rad),
        amplitudeY * MathF.Sin(angleY * Angles.Deg2Rad),
        amplitudeZ * MathF.Sin(angleZ * Angles.Deg2Rad));
}
