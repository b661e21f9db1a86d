using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>
/// Puts a stored character back on a player object, from a save slot or from the retry keys: the
/// record is read shaped for this player's tables (<see cref="CharacterRecord.Read"/> checks every
/// value), then applied whole, story included.
/// </summary>
public static class SlotRestore
{
    /// <summary>The sizes of the player's tables and the ids its databases know.</summary>
    public static CharacterRecord.Shape ShapeOf(SceneObject player)
    {
        var shape = new CharacterRecord.Shape();
        var inv = player.GetComponent<InventoryC>();
        if (inv != null)
        {
            shape.items = inv.itemSlot.Length;
            shape.equipment = inv.equipment.Length;
            var items = ItemDataC.Of(inv.database);
            if (items != null)
            {
                shape.itemIds = items.usableItem.Length;
                shape.equipmentIds = items.equipment.Length;
            }
        }
        var quests = player.GetComponent<QuestStatC>();
        if (quests != null)
        {
            var db = quests.Database;
            shape.questIds = db?.questData.Length ?? 0;
            shape.questProgress = Math.Max(quests.questProgress.Length, shape.questIds);
            shape.questSlots = quests.questSlot.Length;
        }
        var skills = player.GetComponent<SkillWindowC>();
        if (skills != null)
        {
            shape.skills = skills.skill.Length;
            shape.skillList = skills.skillListSlot.Length;
        }
        return shape;
    }

    public static CharacterRecord Read(SceneObject player, IStoredSettings s, SlotKeys k) =>
        CharacterRecord.Read(s, k, ShapeOf(player), player.World?.Log ?? World.Current!.Log);

    /// <summary>The retry after a defeat: health and mana both come back full from their maxima.</summary>
    public static void FromRetryKeys(SceneObject player, IStoredSettings s)
    {
        var r = Read(player, s, SlotKeys.Retry);
        var stat = player.GetComponent<StatusC>();
        if (stat != null)
        {
            Status(stat, r);
            stat.characterId = r.id;
            stat.maxHealth = stat.health = r.maxHealth;
            stat.maxMana = stat.mana = r.maxMana;
        }
        Carried(player, r);
        // Full with the gear's bonuses too: the maximum rose with the gear put back on.
        if (stat != null)
        {
            stat.health = stat.totalMaxHealth;
            stat.mana = stat.totalMaxMana;
        }
        Story(r);
    }

    /// <summary>Name, level and the statistics without health and mana (each load sets those its own way).</summary>
    internal static void Status(StatusC stat, CharacterRecord r)
    {
        stat.characterName = r.name;
        stat.level = r.level;
        stat.atk = r.atk;
        stat.def = r.def;
        stat.matk = r.matk;
        stat.mdef = r.mdef;
        stat.exp = r.exp;
        stat.maxExp = r.maxExp;
        stat.maxHealth = r.maxHealth;
        stat.maxMana = r.maxMana;
        stat.statusPoint = r.statusPoint;
        stat.skillPoint = r.skillPoint;
    }

    /// <summary>What the player carries: bag, worn pieces, quests and skills.</summary>
    internal static void Carried(SceneObject player, CharacterRecord r)
    {
        var inv = player.GetComponent<InventoryC>();
        var stat = player.GetComponent<StatusC>();
        if (inv != null)
        {
            // The health read back was taken with this gear on: putting it on again must not move it.
            int health = stat?.health ?? 0;
            inv.cash = r.cash;
            Bag.Refill(inv.itemSlot, inv.itemQuantity, inv.equipment, r.items, r.quantities, r.equipment);
            inv.weaponEquip = 0;
            inv.subWeaponEquip = r.subWeapon;
            inv.armorEquip = r.armor;
            inv.accessoryEquip = r.accessory;
            inv.hatEquip = r.hat;
            inv.glovesEquip = r.gloves;
            inv.bootsEquip = r.boots;
            if (r.weapon == 0)
            {
                inv.RemoveWeaponMesh();
                inv.SettingEquipmentStatus();
            }
            else inv.EquipItem(r.weapon, inv.equipment.Length + 5);
            if (stat != null) stat.health = Math.Min(health, stat.totalMaxHealth);
            var world = player.World;
            if (world != null)
            {
                world.Input.PointerLocked = true;
                world.Input.PointerVisible = false;
            }
        }

        var quests = player.GetComponent<QuestStatC>();
        if (quests != null)
        {
            quests.questProgress = r.questProgress;
            quests.questSlot = r.questSlot;
        }

        var skills = player.GetComponent<SkillWindowC>();
        if (skills != null)
        {
            Array.Copy(r.skill, skills.skill, Math.Min(r.skill.Length, skills.skill.Length));
            Array.Copy(r.skillList, skills.skillListSlot, Math.Min(r.skillList.Length, skills.skillListSlot.Length));
            skills.AssignAllSkill();
        }
    }

    /// <summary>The story of the record replaces the running one: no flag of another game stays set.</summary>
    internal static void Story(CharacterRecord r)
    {
        Array.Copy(r.eventVar, GlobalConditionC.eventVar, Math.Min(r.eventVar.Length, GlobalConditionC.eventVar.Length));
        Array.Copy(r.globalInt, StoryFlags.Ints, Math.Min(r.globalInt.Length, StoryFlags.Ints.Length));
        Array.Copy(r.globalBool, StoryFlags.Bools, Math.Min(r.globalBool.Length, StoryFlags.Bools.Length));
    }

    public static void MinimapTarget(World world, SceneObject player)
    {
        var mini = world.FindWithTag("Minimap");
        var cam = mini?.GetComponent<MinimapOnOffC>()?.minimapCam?.GetComponent<MinimapCameraC>() ?? mini?.GetComponent<MinimapCameraC>();
        if (cam != null) cam.target = player.Transform;
    }
}
