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
        // Filled in as the inventory, quest and skill components arrive.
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
        // Written with the event variables once they exist.
    }

    public static void Load(IStoredSettings s, int slot)
    {
    }
}
