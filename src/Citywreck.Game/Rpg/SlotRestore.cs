using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Puts a stored character back on a player object: from a save slot or from the retry keys. The two
/// key sets differ only in their names ("PlayerLevel1" in slot 1, "TempPlayerLevel" for a retry).
/// </summary>
public static class SlotRestore
{
    /// <summary>Names of one key set: a slot's keys end in its number, the retry keys start with "Temp".</summary>
    public readonly struct Keys
    {
        private readonly string _prefix;
        private readonly int _slot;

        private Keys(string prefix, int slot)
        {
            _prefix = prefix;
            _slot = slot;
        }

        public static Keys Slot(int slot) => new("", slot);
        public static Keys Retry => new("Temp", -1);

        public bool IsRetry => _slot < 0;
        public string this[string name] => _slot < 0 ? _prefix + name : SaveSlotStore.Key(name, _slot);
        public string this[string name, int i] => _slot < 0 ? _prefix + SaveSlotStore.Key(name, i) : SaveSlotStore.Key(name, i, _slot);
        public string Name => IsRetry ? "TempName" : this["Name"];
        public string Id => IsRetry ? "TempID" : this["PlayerID"];
    }

    /// <summary>The retry after a defeat: health and mana both come back full from their maxima.</summary>
    public static void FromRetryKeys(SceneObject player, IStoredSettings s)
    {
        var k = Keys.Retry;
        var stat = player.GetComponent<StatusC>();
        if (stat != null)
        {
            stat.level = s.GetInt(k["PlayerLevel"]);
            stat.characterId = s.GetInt(k.Id);
            stat.characterName = s.GetString(k.Name);
            ReadStats(stat, s, k);
            stat.maxHealth = stat.health = s.GetInt(k["PlayerMaxHP"]);
            stat.maxMana = stat.mana = s.GetInt(k["PlayerMaxMP"]);
        }
        Carried(player, s, k);
    }

    internal static void ReadStats(StatusC stat, IStoredSettings s, Keys k)
    {
        stat.atk = s.GetInt(k["PlayerATK"]);
        stat.def = s.GetInt(k["PlayerDEF"]);
        stat.matk = s.GetInt(k["PlayerMATK"]);
        stat.mdef = s.GetInt(k["PlayerMDEF"]);
        stat.exp = s.GetInt(k["PlayerEXP"]);
        stat.maxExp = s.GetInt(k["PlayerMaxEXP"]);
        stat.statusPoint = s.GetInt(k["PlayerSTP"]);
        stat.skillPoint = s.GetInt(k["PlayerSKP"]);
    }

    /// <summary>What the player carries: bag, equipment, quests and skills.</summary>
    internal static void Carried(SceneObject player, IStoredSettings s, Keys k)
    {
        var inv = player.GetComponent<InventoryC>();
        if (inv != null)
        {
            inv.cash = s.GetInt(k["Cash"]);
            for (int i = 0; i < inv.itemSlot.Length; i++)
            {
                inv.itemSlot[i] = s.GetInt(k["Item", i]);
                inv.itemQuantity[i] = s.GetInt(k["ItemQty", i]);
            }
            for (int i = 0; i < inv.equipment.Length; i++) inv.equipment[i] = s.GetInt(k["Equipm", i]);
            inv.weaponEquip = 0;
            inv.subWeaponEquip = s.GetInt(k["SubEquip"]);
            inv.armorEquip = s.GetInt(k["ArmoEquip"]);
            inv.accessoryEquip = s.GetInt(k["AccEquip"]);
            // The other body slots were not part of the old key set; an old save reads them as 0.
            inv.hatEquip = s.GetInt(k["HatEquip"]);
            inv.glovesEquip = s.GetInt(k["GloveEquip"]);
            inv.bootsEquip = s.GetInt(k["BootEquip"]);
            int weapon = s.GetInt(k["WeaEquip"]);
            if (weapon == 0)
            {
                inv.RemoveWeaponMesh();
                inv.SettingEquipmentStatus();
            }
            else inv.EquipItem(weapon, inv.equipment.Length + 5);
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
            quests.questProgress = new int[Math.Max(0, s.GetInt(k["QuestSize"]))];
            for (int i = 0; i < quests.questProgress.Length; i++) quests.questProgress[i] = s.GetInt(k["Questp", i]);
            quests.questSlot = new int[Math.Max(0, s.GetInt(k["QuestSlotSize"]))];
            for (int i = 0; i < quests.questSlot.Length; i++) quests.questSlot[i] = s.GetInt(k["Questslot", i]);
        }

        var skills = player.GetComponent<SkillWindowC>();
        if (skills != null)
        {
            for (int i = 0; i < skills.skill.Length; i++) skills.skill[i] = s.GetInt(k["Skill", i]);
            for (int i = 0; i < skills.skillListSlot.Length; i++) skills.skillListSlot[i] = s.GetInt(k["SkillList", i]);
            skills.AssignAllSkill();
        }
    }

    /// <summary>The world counters and event variables of a slot.</summary>
    internal static void Variables(IStoredSettings s, int slot)
    {
        var eventVar = GlobalConditionC.eventVar;
        for (int i = 0; i < eventVar.Length; i++) eventVar[i] = s.GetInt(SaveSlotStore.Key("GlobalVar", i, slot));
        SlotVariables.Load(s, slot);
    }

    public static void MinimapTarget(World world, SceneObject player)
    {
        var mini = world.FindWithTag("Minimap");
        var cam = mini?.GetComponent<MinimapOnOffC>()?.minimapCam?.GetComponent<MinimapCameraC>() ?? mini?.GetComponent<MinimapCameraC>();
        if (cam != null) cam.target = player.Transform;
    }
}

/// <summary>The scripted events' variables in a slot.</summary>
internal static class SlotVariables
{
    public static void Save(IStoredSettings s, int slot)
    {
        var ints = EventSetting.globalInt;
        for (int i = 0; i < ints.Length; i++) s.SetInt(SaveSlotStore.Key("GlobalInt", i, slot), ints[i]);
        var bools = EventSetting.globalBoolean;
        for (int i = 0; i < bools.Length; i++) s.SetInt(SaveSlotStore.Key("GlobalBool", i, slot), bools[i] ? 1 : 0);
    }

    public static void Load(IStoredSettings s, int slot)
    {
        var ints = EventSetting.globalInt;
        for (int i = 0; i < ints.Length; i++) ints[i] = s.GetInt(SaveSlotStore.Key("GlobalInt", i, slot));
        // A flag stored as 0 does not clear one that is already set.
        var bools = EventSetting.globalBoolean;
        for (int i = 0; i < bools.Length; i++)
            if (s.GetInt(SaveSlotStore.Key("GlobalBool", i, slot)) > 0) bools[i] = true;
    }
}
