using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>
/// The item database. Ids index the two lists; index 0 of both is the blank record (empty-slot
/// pictures, no bonuses), which every empty slot reads.
/// </summary>
public class ItemDataC : Component
{
    public Usable[] usableItem = { new(), new(), new() };
    public Equip[] equipment = { new(), new(), new() };

    /// <summary>The usable record of an id; ids outside the list read the blank record.</summary>
    public Usable UsableOf(int id) => id >= 0 && id < usableItem.Length ? usableItem[id] : usableItem[0];

    /// <summary>The equipment record of an id; ids outside the list read the blank record.</summary>
    public Equip EquipOf(int id) => id >= 0 && id < equipment.Length ? equipment[id] : equipment[0];

    public static ItemDataC? Of(SceneObject? database) => database != null && database.IsAlive ? database.GetComponent<ItemDataC>() : null;
}
