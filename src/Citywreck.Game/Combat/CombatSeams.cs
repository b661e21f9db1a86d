using Citywreck.Engine;

namespace Citywreck.Game.Combat;

// Combat reaches a few components that are built elsewhere (animation, camera, inventory, quests,
// skills). It finds them through these small interfaces with GetComponent, so each of them only has
// to implement the interface to be picked up; a character without them simply goes without.

/// <summary>The clip player of a character's model, as the status effects and guard use it.</summary>
public interface ICombatClipPlayer
{
    void SetLayer(string clip, int layer);
    /// <summary>Plays the clip at once, interrupting what plays.</summary>
    void PlayNow(string clip);
    void Stop(string clip);
    /// <summary>Length of the clip in seconds (0 when unknown).</summary>
    float ClipLength(string clip);
}

/// <summary>The state-machine animator of a character's model.</summary>
public interface ICombatAnimator
{
    void SetBool(string parameter, bool value);
    /// <summary>How many clips are playing on the layer right now.</summary>
    int ClipsPlaying(int layer);
}

/// <summary>The main camera's shake, found on the object tagged "MainCamera".</summary>
public interface ICameraShake
{
    void Shake(float val, float dur);
}

/// <summary>What the retry save copies from the player's inventory.</summary>
public interface IInventorySaveSource
{
    int Cash { get; }
    IReadOnlyList<int> ItemSlots { get; }
    IReadOnlyList<int> ItemQuantities { get; }
    IReadOnlyList<int> Equipments { get; }
    int WeaponEquip { get; }
    int SubWeaponEquip { get; }
    int ArmorEquip { get; }
    int AccessoryEquip { get; }
    // The body slots the old key set left out; kept so a retry does not strip a helmet, gloves or boots.
    int HatEquip => 0;
    int GlovesEquip => 0;
    int BootsEquip => 0;
}

/// <summary>What the retry save copies from the player's quest state.</summary>
public interface IQuestSaveSource
{
    IReadOnlyList<int> QuestProgress { get; }
    IReadOnlyList<int> QuestSlots { get; }
}

/// <summary>The player's skill window: learning on level-up and what the retry save copies.</summary>
public interface ISkillWindowSource
{
    void LearnSkillByLevel(int lv);
    IReadOnlyList<int> Skills { get; }
    IReadOnlyList<int> SkillListSlots { get; }
}

/// <summary>A civilian the beast's hits reach (tagged "Civilian"); it counts its own health down.</summary>
public interface ICivilianTarget
{
    void LoseHealth(int amount);
}

/// <summary>Marks on screen where a hit on the player came from; hit carriers find it with GetComponent.</summary>
public interface IHitMarker
{
    void Hit(System.Numerics.Vector3 from);
}
