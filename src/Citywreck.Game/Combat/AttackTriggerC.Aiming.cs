using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

public partial class AttackTriggerC
{
    // ------------------------------------------------------------------ aiming

    /// <summary>Points the attack point at what the screen centre shows.</summary>
    public void Aiming()
    {
        var cam = Camera.MainOf(World);
        if (cam == null || attackPoint == null) return;
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        var camPos = cam.Transform.Position;
        if (World.Physics().RayCast(ray.Origin, ray.Direction, out var hit)
            && !hit.SceneObject.CompareTag("Player") && hit.SceneObject != SceneObject)
        {
            attackPoint.LookAt(hit.Point);
            float toPlayer = Vector3.Distance(camPos, Transform.Position);
            if (Vector3.Distance(camPos, hit.Point) >= toPlayer) return;
        }
        attackPoint.LookAt(cam.ViewportToWorldPoint(new Vector3(0.52f, 0.54f, 100f)));
    }

    /// <summary>Turns the attacker to the civilian or enemy its swing should land on, if one is within reach.</summary>
    private void AimSwing()
    {
        if (softAimReach <= 0f) return;
        var yaw = SoftAim.Pick(World, Transform, softAimReach, softAimAngle);
        if (yaw.HasValue) Transform.Rotation = Angles.FromEuler(0, yaw.Value, 0);
    }
}
