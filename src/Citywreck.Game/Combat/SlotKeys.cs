using System.Globalization;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>
/// The names of the stored keys of a save slot and of the retry save, for the writer and the reader
/// alike. A slot's keys end in its number ("PlayerLevel1", "Item21" = slot 1's third item); the retry
/// keys start with "Temp" ("TempPlayerLevel", "TempItem2"), and the character's id is "TempID".
/// </summary>
public readonly struct SlotKeys
{
    /// <summary>The save slots are 0, 1 and 2.</summary>
    public const int SlotCount = 3;
    /// <summary>Longest character name kept from a slot (the title's name field holds as many).</summary>
    public const int MaxNameLength = 25;

    public const string PreviousSave = "PreviousSave", Name = "Name", Id = "PlayerID", Level = "PlayerLevel",
        Atk = "PlayerATK", Def = "PlayerDEF", Matk = "PlayerMATK", Mdef = "PlayerMDEF",
        Exp = "PlayerEXP", MaxExp = "PlayerMaxEXP", MaxHp = "PlayerMaxHP", Hp = "PlayerHP", MaxMp = "PlayerMaxMP",
        Stp = "PlayerSTP", Skp = "PlayerSKP", Cash = "Cash", ItemId = "Item", ItemQty = "ItemQty", Equipm = "Equipm",
        WeaEquip = "WeaEquip", SubEquip = "SubEquip", ArmoEquip = "ArmoEquip", AccEquip = "AccEquip",
        HatEquip = "HatEquip", GloveEquip = "GloveEquip", BootEquip = "BootEquip",
        QuestSize = "QuestSize", Questp = "Questp", QuestSlotSize = "QuestSlotSize", Questslot = "Questslot",
        Skill = "Skill", SkillList = "SkillList", GlobalVar = "GlobalVar", GlobalInt = "GlobalInt", GlobalBool = "GlobalBool",
        Scene = "Scene", X = "PlayerX", Y = "PlayerY", Z = "PlayerZ";

    /// <summary>What the title shows of a slot besides the character: its picture, when it was saved, the time played.</summary>
    public const string Picture = "SlotPicture", SavedAt = "SlotSavedAt", PlayTime = "SlotPlayTime";

    /// <summary>Keys without a slot: the slot of the running game and the title's load request.</summary>
    public const string SaveSlot = "SaveSlot", Loadgame = "Loadgame";

    private const string RetryPrefix = "Temp";
    private readonly int _slot;

    private SlotKeys(int slot) => _slot = slot;

    /// <summary>The keys of save slot <paramref name="slot"/>, one of 0 to <see cref="SlotCount"/> − 1.</summary>
    public static SlotKeys Slot(int slot)
    {
        if (!IsSlot(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "There are three save slots, 0 to 2.");
        return new SlotKeys(slot);
    }

    /// <summary>The keys of the retry save.</summary>
    public static SlotKeys Retry => new(-1);

    public static bool IsSlot(int slot) => slot is >= 0 and < SlotCount;

    public bool IsRetry => _slot < 0;
    public int SlotNumber => _slot;

    public string this[string name] => IsRetry ? RetryName(name) : name + N(_slot);
    public string this[string name, int i] => IsRetry ? RetryName(name) + N(i) : name + N(i) + N(_slot);

    private static string RetryName(string name) => name == Id ? RetryPrefix + "ID" : RetryPrefix + name;

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A slot holds a save once "PreviousSave"{slot} is above 0; a number outside the slots holds none.</summary>
    public static bool IsSaved(IStoredSettings s, int slot) => IsSlot(slot) && s.GetInt(Slot(slot)[PreviousSave]) > 0;

    /// <summary>The slot of the running game as stored; a stored number outside the slots means slot 0.</summary>
    public static int RunningSlot(IStoredSettings s, DebugLog log)
    {
        int slot = s.GetInt(SaveSlot);
        if (IsSlot(slot)) return slot;
        log.Write($"Save slot {slot} does not exist; slot 0 is used");
        return 0;
    }
}
