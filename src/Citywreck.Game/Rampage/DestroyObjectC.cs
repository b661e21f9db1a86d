using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Removes its object a fixed time after it starts (effects that time out).</summary>
public sealed class DestroyObjectC : Component
{
    public float duration = 1.5f;

    protected override void OnStart() => Destroy(SceneObject, duration);
}
