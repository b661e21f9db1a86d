using System.Collections;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Keeps an attack object's colliders live only for the moment of the blow, then switches them off.
/// The object itself lives on for <see cref="lifetime"/> seconds, so what it started on the things it
/// hit (a wrecked prop's delayed score) can finish.
/// </summary>
public sealed class AttackWindowC : Component
{
    public float activeTime = 0.25f;
    public float lifetime = 2.5f;

    protected override void OnStart()
    {
        Destroy(SceneObject, lifetime);
        StartRoutine(CloseWindow());
    }

    private IEnumerator CloseWindow()
    {
        yield return Wait.Seconds(activeTime);
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
            collider.Enabled = false;
    }
}
