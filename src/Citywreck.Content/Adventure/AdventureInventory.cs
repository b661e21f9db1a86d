using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Content;

/// <summary>
/// What the beast carries through the adventure: its own item database, the bags with some starting
/// gear, a weapon holder in the right fore paw, the classic windows, and the menu hub with the
/// inventory and status pages (the skill tree and quest pages join the hub from their own systems).
/// </summary>
public static partial class AdventurePlayer
{
    public const string PawPath = "Model/Torso/LegFR/LegFRLow";

    /// <summary>The look of the classic windows.</summary>
    public static GuiSkin WindowSkin()
    {
        var skin = new GuiSkin { Name = "adventure" };
        skin.Window.FontSize = 22;
        skin.Window.Background = new Color(0.1f, 0.13f, 0.18f, 0.95f);
        skin.Window.BorderColor = new Color(1f, 0.54f, 0.24f, 0.9f);
        skin.Box.FontSize = 17;
        skin.Box.WordWrap = true;
        skin.Box.Alignment = TextAlign.UpperLeft;
        skin.Box.Padding = 6f;
        skin.Label.FontSize = 20;
        skin.Button.FontSize = 20;
        return skin;
    }

    static partial void AddInventory(SceneObject beast)
    {
        // The database travels with the player, so a field change never leaves the bags pointing at a dead one.
        var art = new ItemTable.Art();
        var database = new SceneObject("ItemDatabase");
        database.Transform.SetParent(beast.Transform, false);
        database.AddComponent<ItemDataC>(d => { d.usableItem = ItemTable.Usables(art); d.equipment = ItemTable.Equipment(art); });

        var paw = beast.Transform.Find(PawPath);
        var holder = new SceneObject(ItemTable.HolderName);
        holder.Transform.SetParent(paw ?? beast.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0, -0.46f, 0.18f);

        var attack = beast.GetComponent<AttackTriggerC>();
        // A new beast has a few points to spend in the status window straight away.
        var stat = beast.GetComponent<StatusC>();
        if (stat != null) stat.statusPoint = 3;
        var skin = WindowSkin();
        beast.AddComponent<InventoryC>(i =>
        {
            i.database = database;
            i.fistPrefab = attack?.attackPrefab;
            i.weapon = new SceneObject?[] { holder };
            i.skin = skin;
            i.allowWeaponUnequip = true;
            i.itemSlot[0] = ItemTable.Potion; i.itemQuantity[0] = 3;
            i.itemSlot[1] = ItemTable.Ether; i.itemQuantity[1] = 1;
            i.itemSlot[2] = ItemTable.HealingHerb; i.itemQuantity[2] = 2;
            i.itemSlot[3] = ItemTable.Pebble; i.itemQuantity[3] = 12;
            i.itemSlot[4] = ItemTable.PowerTonic; i.itemQuantity[4] = 1;
            // A new beast wears its starting gear; the club waits in the bag for a change of weapon.
            i.autoSetToAtkTrigger = true;
            i.weaponEquip = ItemTable.IronClaws;
            i.armorEquip = ItemTable.LeatherHide;
            i.bootsEquip = ItemTable.SwiftBoots;
            i.equipment[0] = ItemTable.StoneClub;
        });
        beast.AddComponent<StatusWindowC>(s =>
        {
            s.skin = skin;
            s.textStyle = new GuiStyle("status label", 20) { TextColor = new Color(0.62f, 0.69f, 0.76f) };
            s.textStyle2 = new GuiStyle("status value", 20, TextAlign.UpperRight) { TextColor = Color.White };
        });
        var hub = beast.AddComponent<UiMasterC>(u =>
        {
            u.statusWindowPrefab = RpgPages.StatusPage();
            u.inventoryPrefab = RpgPages.InventoryPage(null);
        });
        // The health bar, skill tree and touch skill icons ("k"), and the quest page ("q"), come from their own systems.
        AddSkillPages(hub);
        AddQuestPage(hub);
        beast.AddComponent<UiStyleSwitchC>();
        // No potion needs the bag opened: "p" drinks one. Points waiting to be spent are pointed out.
        beast.AddComponent<QuickPotionC>();
        beast.AddComponent<PointsHintC>();
        // Mana comes back by itself, slowly: a few points every two seconds.
        beast.AddComponent<HpMpRegenC>(r => { r.hpRegen = 0; r.mpRegen = 4; r.mpRegenDelay = 2f; });
    }

    // Sets hub.healthBarPrefab, hub.skillWindowPrefab and hub.mobileSkillIcon.
    static partial void AddSkillPages(UiMasterC hub);
    // Sets hub.questWindowPrefab.
    static partial void AddQuestPage(UiMasterC hub);
}
