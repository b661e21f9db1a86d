using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>How the attack point is aimed; kept as level data, nothing reads it.</summary>
public enum AimType { Normal = 0, Raycast = 1 }

/// <summary>Combos driven by the state-machine animator.</summary>
public sealed class AtkKinegraph
{
    /// <summary>Fire one trigger per combo step instead of naming the step's state.</summary>
    public bool useSetTriggerAtk;
    public string triggerName = "attack";
}

/// <summary>The voices of the player's attacks.</summary>
public sealed class AtkSound
{
    /// <summary>Voice for combo step i.</summary>
    public List<AudioClip?> attackComboVoice = new() { null, null, null };
    /// <summary>Voice when a skill is cast.</summary>
    public AudioClip? magicCastVoice;
    public AudioClip? hurtVoice;
}

/// <summary>
/// Marks a player whose aiming mode the mount controller switches when mounting. It has no
/// fields and no behaviour of its own.
/// </summary>
public sealed class SwitchAimModeC : Component { }

/// <summary>
/// What the attack controller needs from the player's inventory: ammunition for combo swings and
/// the weapon swap key. The inventory implements it; a player without one has no ammunition.
/// </summary>
public interface IPlayerInventory
{
    /// <summary>Takes items out; false (and nothing taken) when there are not enough.</summary>
    bool RemoveItem(int id, int amount);
    void SwapWeapon();
}
