using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>Shakes the own object up and down for a while; a shake asked for during another is ignored.</summary>
public class ShakeScreen : Component
{
    public bool onShaking = false;
    public float shakeValue = 0.3f;
    public float shakingv = 0.3f;

    public void Shake(float val, float dur)
    {
        if (onShaking) return;
        StartRoutine(Shaking(val, dur));
    }

    public IEnumerator Shaking(float val, float dur)
    {
        onShaking = true;
        shakingv = val;
        yield return Wait.Seconds(dur);
        shakingv = 0f;
        onShaking = false;
    }

    protected override void OnLateFrame()
    {
        if (!onShaking) return;
        shakeValue = Random.Range(-shakingv, shakingv) * 0.2f;
        Transform.Position += new Vector3(0f, shakeValue, 0f);
    }
}
