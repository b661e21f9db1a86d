using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>Shakes the main camera once when its object starts (explosions and the like).</summary>
public class ShakeCameraC : Component
{
    public float shakeValue = 0.3f;
    public float shakeDuration = 0.3f;

    protected override void OnStart()
    {
        World.FindWithTag("MainCamera")?.GetComponent<ARPGcameraC>()?.Shake(shakeValue, shakeDuration);
    }
}
