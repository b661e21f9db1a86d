using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Moves back and forth along its own axes, reversing after each leg of <see cref="duration"/> seconds.</summary>
public sealed class UpDownObjectC : Component
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    public float wait;
    public float duration = 1f;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(moveX, moveY, moveZ) * dt, Space.Self);
        if (wait >= duration)
        {
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
            wait = 0f;
        }
        else
        {
            wait += dt;
        }
    }
}
