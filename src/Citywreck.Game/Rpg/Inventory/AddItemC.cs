/*
 * Hands an item or a piece of equipment to the player who touches it. OnTriggerEnter filters by
 * tag and passes the player to AddItemToPlayer, which can also be called directly and does not
 * check the tag itself.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>An item pick-up: the player touching it takes it, unless the bag is full.</summary>
public class AddItemC : Component
{
    public int itemID;
    public int itemQuantity = 1;
    public string textPopup = "";
    public ItType itemType = ItType.Usable;
    /// <summary>Seconds before the pick-up vanishes; 0 or less keeps it.</summary>
    public float duration = 30f;
    public Transform? master;
    public SceneObject? popup;

    protected override void OnStart()
    {
        master = Transform.Root;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = true;
        // The timer removes the root, as a successful pick-up does.
        if (duration > 0f) Destroy(master.SceneObject, duration);
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (other.SceneObject.CompareTag("Player")) AddItemToPlayer(other.SceneObject);
    }

    public void AddItemToPlayer(SceneObject player)
    {
        var inventory = player.GetComponent<InventoryC>();
        if (inventory == null) return;
        // Both calls return true when there was no room, not on success. Equipment is added one
        // piece at a time, so itemQuantity counts only for usable items.
        bool full = itemType == ItType.Usable ? inventory.AddItem(itemID, itemQuantity) : inventory.AddEquipment(itemID);
        // Leaving here keeps the pick-up in the scene, so the player can come back for it after
        // making room.
        if (full) return;
        if (popup != null && textPopup.Length > 0)
        {
            var copy = World.Copy(popup, Transform.Position, Transform.Rotation);
            var text = copy.GetComponent<DamagePopupC>();
            if (text != null) text.damage = textPopup;
        }
        Destroy((master ?? Transform.Root).SceneObject);
    }
}
