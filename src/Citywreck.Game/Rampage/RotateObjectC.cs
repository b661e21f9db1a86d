using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Rampage;

/// <summary>
/// A knocked car: spins about its own axes, explodes, and 2 s later scores 25 and goes.
/// Left disabled on the car until the knock enables it.
/// </summary>
public class RotateObjectC : Component
{
    public const int CarPoints = 25;

    public float rotateX = 0f;
    public float rotateY = 5f;
    public float rotateZ = 0f;

    // The routine's body is made when the car is built (woken), not when it is knocked in play.
    [KeptOnReuse] private List<DisableSteps>? _disable;

    protected override void OnWake() => _disable ??= new(1) { new DisableSteps(this) };

    protected override void OnStart() => StartRoutine(nameof(Wait_Disable));

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * Time.DeltaTime, Space.Self);

    public IEnumerator Wait_Disable() => RoutineSteps.Free(_disable ??= new(1), this, static c => new DisableSteps(c));

    /// <summary>Drag 1 and the explosion now; 2 s later the car's points and it goes.</summary>
    private sealed class DisableSteps : RoutineSteps
    {
        private readonly RotateObjectC _c;
        public DisableSteps(RotateObjectC c) => _c = c;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _c.Explode();
                    Step = 1;
                    Current = Wait.Seconds(2f);
                    return true;
                case 1:
                    _c.Score();
                    Step = 2;
                    return false;
                default:
                    return false;
            }
        }
    }

    private void Explode()
    {
        var body = GetComponent<PhysicsBody>();
        if (body != null) body.Drag = 1f;
        var explosion = Transform.Find("MystickExplosionWhite");
        if (explosion != null) explosion.SceneObject.SetActive(true);
        else Log.Write($"{Name} has no child named MystickExplosionWhite");
    }

    private void Score()
    {
        var level = LevelManager.ins;
        if (level != null) level._counterRampage += CarPoints;
        else Log.Write("No LevelManager in the scene: points lost");
        SceneObject.SetActive(false);
    }
}
