using Citywreck.Engine;

namespace Citywreck.Game.Player;

// The player's movement, animation and camera read the attack controller through this small interface
// with GetComponent, so a character without one simply goes without (no casting, no attacks).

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
