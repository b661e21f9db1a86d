using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game;

namespace Citywreck.Content;

internal static partial class Field1Scene
{
    static partial void AddItems(AdventureField field)
    {
        var w = field.World;
        // Pick-ups along the path from the start to the square; they stay until taken.
        ItemPickups.Place(w, ItemPickups.Item("Healing Herb", ItemTable.HealingHerb, 1, ItType.Usable, new Color(0.3f, 0.8f, 0.3f), 0f), new Vector3(3, 0, 6));
        ItemPickups.Place(w, ItemPickups.Item("Healing Herb", ItemTable.HealingHerb, 1, ItType.Usable, new Color(0.3f, 0.8f, 0.3f), 0f), new Vector3(-3, 0, 8));
        ItemPickups.Place(w, ItemPickups.Item("Potion", ItemTable.Potion, 2, ItType.Usable, new Color(0.9f, 0.2f, 0.25f), 0f), new Vector3(0, 0, 10));
        ItemPickups.Place(w, ItemPickups.Item("Horn Cap", ItemTable.HornCap, 1, ItType.Equipment, new Color(0.6f, 0.45f, 0.3f), 0f), new Vector3(-6, 0, 3));
        ItemPickups.Place(w, ItemPickups.Item("Bone Spear", ItemTable.BoneSpear, 1, ItType.Equipment, new Color(0.92f, 0.9f, 0.8f), 0f), new Vector3(6, 0, 3));
        ItemPickups.Place(w, ItemPickups.Cash(0f), new Vector3(2, 0, 12));
        ItemPickups.Place(w, ItemPickups.Cash(0f), new Vector3(-2, 0, 12));
    }
}
