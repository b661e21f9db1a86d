using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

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

    // Started from the method itself, not looked up by name: a knock makes no reflection garbage.
    protected override void OnStart() => StartRoutine(Wait_Disable());

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * Time.DeltaTime, Space.Self);

    public IEnumerator Wait_Disable()
    {
        var body = GetComponent<PhysicsBody>();
        if (body != null) body.Drag = 1f;
        var explosion = Transform.Find("MystickExplosionWhite");
        if (explosion != null) explosion.SceneObject.SetActive(true);
        else Log.Write($"{Name} has no child named MystickExplosionWhite");
        yield return Wait.Seconds(2f);
        var level = LevelManager.ins;
        if (level != null) level._counterRampage += CarPoints;
        else Log.Write("No LevelManager in the scene: points lost");
        SceneObject.SetActive(false);
    }
}
