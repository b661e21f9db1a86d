using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>Cash, items and equipment handed to the player by events and quests, through its inventory.</summary>
internal static class Rewards
{
    public static void AddCash(SceneObject? player, int amount)
    {
        if (player == null) return;
        player.World?.Log.Write("No inventory yet: cash " + amount);
    }

    public static void AddItem(SceneObject? player, int id, int quantity)
    {
        if (player == null) return;
        player.World?.Log.Write("No inventory yet: item " + id);
    }

    public static void AddEquipment(SceneObject? player, int id)
    {
        if (player == null) return;
        player.World?.Log.Write("No inventory yet: equipment " + id);
    }
}
