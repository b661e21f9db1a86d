using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

// The player's movement, animation and camera read a few things from components built elsewhere:
// the attack controller and the on-screen joystick. They find them through these small interfaces
// with GetComponent, so each only has to implement the interface to be picked up; without one the
// player goes without (no casting, no attacks, no joystick).

/// <summary>What movement, animation and camera read from the player's attack controller.</summary>
public interface IAttackControllerState
{
    /// <summary>The model is driven by the state-machine animator rather than the clip player.</summary>
    bool UseKinegraph { get; set; }
    bool MobileMode { get; }
    SceneObject? MainModel { get; }
    bool IsCasting { get; }
    bool OnAttacking { get; }
    bool Flinch { get; }
}

/// <summary>An on-screen joystick: each axis of its position in [−1, 1].</summary>
public interface IVirtualJoystick
{
    Vector2 StickPosition { get; }
}
