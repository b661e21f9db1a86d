using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Content;

/// <summary>
/// Loot in the wilds: the monsters' corpses scatter pick-ups by chance (herbs and fangs from goblins,
/// gel from spitters, ore from the brute, the boss's hoard), and a few supplies lie by the path.
/// </summary>
internal static partial class Field2Scene
{
    static partial void AddItems(AdventureField field)
    {
        var w = field.World;
        var t = MonsterTemplates.Of(w);
        // The corpse templates belong to this world and outlive the scene: their loot is given once,
        // or every visit would add another table and a death would roll them all.
        if (w.State<LootGiven>().done) { Supplies(w); return; }
        w.State<LootGiven>().done = true;
        var herb = ItemPickups.Item("Healing Herb", ItemTable.HealingHerb, 1, ItType.Usable, new Color(0.3f, 0.8f, 0.3f));
        var fang = ItemPickups.Item("Wolf Fang", ItemTable.WolfFang, 1, ItType.Usable, new Color(0.95f, 0.92f, 0.82f));
        var gel = ItemPickups.Item("Slime Gel", ItemTable.SlimeGel, 1, ItType.Usable, new Color(0.45f, 0.85f, 0.5f));
        var ether = ItemPickups.Item("Ether", ItemTable.Ether, 1, ItType.Usable, new Color(0.2f, 0.45f, 0.95f));
        var ore = ItemPickups.Item("Iron Ore", ItemTable.IronOre, 2, ItType.Usable, new Color(0.55f, 0.52f, 0.5f));
        var club = ItemPickups.Item("Stone Club", ItemTable.StoneClub, 1, ItType.Equipment, new Color(0.55f, 0.55f, 0.58f));
        var elixir = ItemPickups.Item("Elixir", ItemTable.Elixir, 1, ItType.Usable, new Color(0.95f, 0.85f, 0.2f));
        var charm = ItemPickups.Item("Lucky Charm", ItemTable.LuckyCharm, 1, ItType.Equipment, new Color(0.3f, 0.9f, 0.5f));
        var money = ItemPickups.Cash();

        Loot(t.Goblin, (herb, 40), (money, 50), (fang, 15));
        Loot(t.Spitter, (gel, 50), (ether, 10), (money, 30));
        Loot(t.Brute, (ore, 60), (club, 10), (money, 99));
        Loot(t.Flier, (fang, 25), (money, 30));
        Loot(t.Boss, (elixir, 99), (charm, 99), (money, 99), (money, 99));
        Supplies(w);
    }

    private sealed class LootGiven { public bool done; }

    /// <summary>Supplies by the path from the door.</summary>
    private static void Supplies(World w)
    {
        var start = AdventureField.WildsEntry;
        ItemPickups.Place(w, ItemPickups.Item("Potion", ItemTable.Potion, 2, ItType.Usable, new Color(0.9f, 0.2f, 0.25f), 0f), start + new Vector3(3, 0, 12));
        ItemPickups.Place(w, ItemPickups.Item("Pebble", ItemTable.Pebble, 10, ItType.Usable, new Color(0.7f, 0.62f, 0.5f), 0f), start + new Vector3(-3, 0, 16));
    }

    /// <summary>The drops go on the corpse the creature leaves, so they fall where it died.</summary>
    private static void Loot(SceneObject creature, params (SceneObject pickup, int chance)[] drops)
    {
        var corpse = creature.GetComponent<StatusC>()?.deathBody;
        if (corpse == null) return;
        var entries = new ItemDrop[drops.Length];
        for (int i = 0; i < drops.Length; i++) entries[i] = new ItemDrop { itemPrefab = drops[i].pickup, dropChance = drops[i].chance };
        corpse.AddComponent<DropItemC>(d => { d.itemDropSetting = entries; d.randomPosition = 1.5f; d.dropUpward = 0.1f; });
    }
}
