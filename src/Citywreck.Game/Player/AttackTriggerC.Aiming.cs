using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Player;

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

    [NonCopied] private CharacterMotorC? _ownMotor;
    [NonCopied] private PlayerInputControllerC? _ownInput;

    /// <summary>Whether the attacker runs forward faster than it walks (a sprint, or just out of one).</summary>
    private bool Sprinting()
    {
        var motor = _ownMotor != null && _ownMotor.IsAlive ? _ownMotor : _ownMotor = GetComponent<CharacterMotorC>();
        var input = _ownInput != null && _ownInput.IsAlive ? _ownInput : _ownInput = GetComponent<PlayerInputControllerC>();
        if (motor == null || input == null || !motor.Enabled || !motor.grounded) return false;
        return Vector3.Dot(motor.movement.velocity, Transform.Forward) > MathF.Max(DashSpeed, input.walkSpeed + 0.5f);
    }

    /// <summary>Turns the attacker to the civilian or enemy its swing should land on, if one is within reach.</summary>
    private void AimSwing()
    {
        if (softAimReach <= 0f) return;
        var yaw = SoftAim.Pick(World, Transform, softAimReach, softAimAngle);
        if (yaw.HasValue) Transform.Rotation = Angles.FromEuler(0, yaw.Value, 0);
    }
}
