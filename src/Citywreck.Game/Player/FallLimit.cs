using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// Puts a character that has fallen out of the world back on the last ground it stood on, standing
/// still. Nothing in the game's rules lets a character leave a yard, so this is a safety net under
/// every scene, not a way to die.
/// </summary>
public class FallLimit : Component
{
    /// <summary>Below this height the character is out of the world.</summary>
    public float floorY = -30f;

    private CharacterMotorC? _motor;
    private CharacterCapsule? _capsule;
    private Vector3 _lastGround;
    private int _groundFrames;
    private bool _wasInWorld;

    public int timesPutBack;

    protected override void OnStart()
    {
        _motor = GetComponent<CharacterMotorC>();
        _capsule = GetComponent<CharacterCapsule>();
        _lastGround = Transform.Position;
    }

    protected override void OnLateFrame()
    {
        var p = Transform.Position;
        // A character placed down there on purpose (a model stand-in) never fell.
        if (!_wasInWorld)
        {
            if (p.Y < floorY) return;
            _wasInWorld = true;
        }
        if (p.Y < floorY)
        {
            PutBack();
            return;
        }
        // A spot counts once the character has stood on it for a moment and solid ground is really
        // under it (the motor's flag lags a frame behind a step off an edge).
        if (_motor != null && _motor.grounded)
        {
            if (++_groundFrames % 10 == 0
                && PhysicsWorld.Of(World).RayCast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out _, 1f, includeTriggers: false))
                _lastGround = p;
        }
        else _groundFrames = 0;
    }

    private void PutBack()
    {
        timesPutBack++;
        var to = _lastGround + new Vector3(0, 0.2f, 0);
        Log.Write($"{Name} fell out of the world at {Transform.Position.X:F1}, {Transform.Position.Z:F1}; put back at {to.X:F1}, {to.Y:F1}, {to.Z:F1}");
        if (_capsule != null) _capsule.Warp(to); else Transform.Position = to;
        if (_motor != null)
        {
            _motor.movement.velocity = Vector3.Zero;
            _motor.movement.frameVelocity = Vector3.Zero;
        }
        _groundFrames = 0;
    }
}
