using System.Collections;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>A delayed effect: shows its particle object shortly after it starts, then removes itself.</summary>
public sealed class TrigActive : Component
{
    public SceneObject? _Partical;
    public float TimeDelay;

    protected override void OnStart() => StartRoutine(nameof(Wait_Dealy));

    private IEnumerator Wait_Dealy()
    {
        yield return Wait.Seconds(0.2f);
        if (_Partical is null) Log.Write("TrigActive: no particle object assigned");
        else _Partical.SetActive(true);
        yield return Wait.Seconds(TimeDelay);
        Destroy(SceneObject);
    }
}
