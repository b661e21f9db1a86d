using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>Cash, items and equipment handed to the player by events and quests, through its inventory.</summary>
internal static class Rewards
{
    private static InventoryC? Bag(SceneObject? player) => player != null && player.IsAlive ? player.GetComponent<InventoryC>() : null;

    public static void AddCash(SceneObject? player, int amount) => Bag(player)?.AddCash(amount);

    public static void AddItem(SceneObject? player, int id, int quantity) => Bag(player)?.AddItem(id, quantity);

    public static void AddEquipment(SceneObject? player, int id) => Bag(player)?.AddEquipment(id);
}
