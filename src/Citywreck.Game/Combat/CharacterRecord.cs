using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>
/// Everything a save slot or the retry save holds: the character (status, bag, worn pieces, quests,
/// skills), the story (world counters, event numbers and flags) and, for a slot, the scene and the place.
/// The one writer and the one reader of the keys in <see cref="SlotKeys"/>; the reader checks every
/// stored value before it sizes or indexes anything and logs each value it refuses once.
/// </summary>
public sealed class CharacterRecord
{
    /// <summary>Highest statistic, point count or quest count a slot may bring back.</summary>
    public const int MaxStat = 1_000_000;
    public const int MaxLevel = 9_999;
    public const int MaxExp = 1_000_000_000;
    /// <summary>Highest skill id kept: the skill database may still grow when a field teaches one.</summary>
    public const int MaxSkillId = 10_000;
    /// <summary>A saved place farther out than this is no place in a field.</summary>
    public const float MaxCoordinate = 100_000f;

    public string name = "";
    public int id, level, atk, def, matk, mdef, exp, maxExp, maxHealth, health, maxMana, statusPoint, skillPoint;
    public int cash;
    public int[] items = Array.Empty<int>(), quantities = Array.Empty<int>(), equipment = Array.Empty<int>();
    public int weapon, subWeapon, armor, accessory, hat, gloves, boots;
    public int[] questProgress = Array.Empty<int>(), questSlot = Array.Empty<int>();
    public int[] skill = Array.Empty<int>(), skillList = Array.Empty<int>();
    public int[] eventVar = Array.Empty<int>(), globalInt = Array.Empty<int>();
    public bool[] globalBool = Array.Empty<bool>();
    public int scene;
    public Vector3 position;
    /// <summary>False when the stored place was refused: the scene's spawn point places the player.</summary>
    public bool hasPosition = true;

    // ------------------------------------------------------------------ capture

    /// <summary>
    /// The character of <paramref name="stat"/> and the story of its world as they are now; null (with a
    /// log line) when the character lacks a bag, a quest state or a skill window: half a character is
    /// worse than none.
    /// </summary>
    public static CharacterRecord? Capture(StatusC stat)
    {
        var bag = stat.GetComponent<IInventorySaveSource>();
        var quests = stat.GetComponent<IQuestSaveSource>();
        var skills = stat.GetComponent<ISkillWindowSource>();
        var world = stat.World;
        if (bag == null || quests == null || skills == null || world == null)
        {
            world?.Log.Write($"{stat.Name} needs an inventory, a quest state and a skill window to be saved");
            return null;
        }
        return new CharacterRecord
        {
            name = stat.characterName, id = stat.characterId, level = stat.level,
            atk = stat.atk, def = stat.def, matk = stat.matk, mdef = stat.mdef,
            exp = stat.exp, maxExp = stat.maxExp, maxHealth = stat.maxHealth, health = stat.health, maxMana = stat.maxMana,
            statusPoint = stat.statusPoint, skillPoint = stat.skillPoint,
            cash = bag.Cash, items = Copy(bag.ItemSlots), quantities = Fit(bag.ItemQuantities, bag.ItemSlots.Count),
            equipment = Copy(bag.Equipments),
            weapon = bag.WeaponEquip, subWeapon = bag.SubWeaponEquip, armor = bag.ArmorEquip, accessory = bag.AccessoryEquip,
            hat = bag.HatEquip, gloves = bag.GlovesEquip, boots = bag.BootsEquip,
            questProgress = Copy(quests.QuestProgress), questSlot = Copy(quests.QuestSlots),
            skill = Copy(skills.Skills), skillList = Copy(skills.SkillListSlots),
            eventVar = (int[])GlobalConditionC.eventVar.Clone(),
            globalInt = (int[])StoryFlags.Ints.Clone(),
            globalBool = (bool[])StoryFlags.Bools.Clone(),
            scene = world.SceneIndex,
            position = stat.Transform.Position,
        };
    }

    private static int[] Copy(IReadOnlyList<int> list)
    {
        var a = new int[list.Count];
        for (int i = 0; i < a.Length; i++) a[i] = list[i];
        return a;
    }

    private static int[] Fit(IReadOnlyList<int> list, int length)
    {
        var a = new int[length];
        for (int i = 0; i < a.Length && i < list.Count; i++) a[i] = list[i];
        return a;
    }

    // ------------------------------------------------------------------ write

    /// <summary>
    /// Writes the record under <paramref name="k"/> in the keys' table order. A slot also gets health, the
    /// scene and the place (and the last known place without a slot, right after the name); the retry
    /// save marks "PreviousSave" without a slot.
    /// </summary>
    public void Write(IStoredSettings s, SlotKeys k)
    {
        bool slot = !k.IsRetry;
        s.SetInt(slot ? k[SlotKeys.PreviousSave] : SlotKeys.PreviousSave, 10);
        s.SetString(k[SlotKeys.Name], name);
        if (slot) WriteLastPosition(s, position);
        s.SetInt(k[SlotKeys.Id], id);
        s.SetInt(k[SlotKeys.Level], level);
        s.SetInt(k[SlotKeys.Atk], atk);
        s.SetInt(k[SlotKeys.Def], def);
        s.SetInt(k[SlotKeys.Matk], matk);
        s.SetInt(k[SlotKeys.Mdef], mdef);
        s.SetInt(k[SlotKeys.Exp], exp);
        s.SetInt(k[SlotKeys.MaxExp], maxExp);
        s.SetInt(k[SlotKeys.MaxHp], maxHealth);
        if (slot) s.SetInt(k[SlotKeys.Hp], health);
        s.SetInt(k[SlotKeys.MaxMp], maxMana);
        s.SetInt(k[SlotKeys.Stp], statusPoint);
        s.SetInt(k[SlotKeys.Skp], skillPoint);
        s.SetInt(k[SlotKeys.Cash], cash);
        for (int i = 0; i < items.Length; i++)
        {
            s.SetInt(k[SlotKeys.ItemId, i], items[i]);
            s.SetInt(k[SlotKeys.ItemQty, i], i < quantities.Length ? quantities[i] : 0);
        }
        for (int i = 0; i < equipment.Length; i++) s.SetInt(k[SlotKeys.Equipm, i], equipment[i]);
        s.SetInt(k[SlotKeys.WeaEquip], weapon);
        s.SetInt(k[SlotKeys.SubEquip], subWeapon);
        s.SetInt(k[SlotKeys.ArmoEquip], armor);
        s.SetInt(k[SlotKeys.AccEquip], accessory);
        // The other body slots, so a helmet, gloves or boots come back too.
        s.SetInt(k[SlotKeys.HatEquip], hat);
        s.SetInt(k[SlotKeys.GloveEquip], gloves);
        s.SetInt(k[SlotKeys.BootEquip], boots);
        s.SetInt(k[SlotKeys.QuestSize], questProgress.Length);
        for (int i = 0; i < questProgress.Length; i++) s.SetInt(k[SlotKeys.Questp, i], questProgress[i]);
        s.SetInt(k[SlotKeys.QuestSlotSize], questSlot.Length);
        for (int i = 0; i < questSlot.Length; i++) s.SetInt(k[SlotKeys.Questslot, i], questSlot[i]);
        for (int i = 0; i < skill.Length; i++) s.SetInt(k[SlotKeys.Skill, i], skill[i]);
        for (int i = 0; i < skillList.Length; i++) s.SetInt(k[SlotKeys.SkillList, i], skillList[i]);
        // The story goes with the character it happened to, in a slot and in the retry save alike.
        for (int i = 0; i < eventVar.Length; i++) s.SetInt(k[SlotKeys.GlobalVar, i], eventVar[i]);
        for (int i = 0; i < globalInt.Length; i++) s.SetInt(k[SlotKeys.GlobalInt, i], globalInt[i]);
        for (int i = 0; i < globalBool.Length; i++) s.SetInt(k[SlotKeys.GlobalBool, i], globalBool[i] ? 1 : 0);
        if (!slot) return;
        s.SetInt(k[SlotKeys.Scene], scene);
        s.SetFloat(k[SlotKeys.X], position.X);
        s.SetFloat(k[SlotKeys.Y], position.Y);
        s.SetFloat(k[SlotKeys.Z], position.Z);
    }

    /// <summary>The last known place, without a slot: what a retry after a defeat starts from.</summary>
    public static void WriteLastPosition(IStoredSettings s, Vector3 p)
    {
        s.SetFloat(SlotKeys.X, p.X);
        s.SetFloat(SlotKeys.Y, p.Y);
        s.SetFloat(SlotKeys.Z, p.Z);
    }

    public static Vector3 ReadLastPosition(IStoredSettings s, DebugLog log)
    {
        var p = new Vector3(s.GetFloat(SlotKeys.X), s.GetFloat(SlotKeys.Y), s.GetFloat(SlotKeys.Z));
        if (SanePlace(p)) return p;
        log.Write("Slot value refused: the last position");
        return Vector3.Zero;
    }

    private static bool SanePlace(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    // ------------------------------------------------------------------ read

    /// <summary>The sizes of the tables the stored values go into, and the ids each table knows (0: not checked).</summary>
    public struct Shape
    {
        public int items, equipment, questProgress, questSlots, skills, skillList;
        public int itemIds, equipmentIds, questIds;
    }

    /// <summary>
    /// Reads a record shaped for the tables it will fill: a stored size is clamped to its table (a short
    /// quest table is extended with zeros), ids to the ids their table knows, statistics to sane ranges, the
    /// name to <see cref="SlotKeys.MaxNameLength"/>. Each refused value is logged once; the rest still loads.
    /// </summary>
    public static CharacterRecord Read(IStoredSettings s, SlotKeys k, Shape shape, DebugLog log)
    {
        var r = new CharacterRecord();
        var check = new Checker(s, log);
        string storedName = s.GetString(k[SlotKeys.Name]);
        if (storedName.Length > SlotKeys.MaxNameLength)
        {
            log.Write($"Slot value refused: {k[SlotKeys.Name]} is {storedName.Length} characters long");
            storedName = storedName[..SlotKeys.MaxNameLength];
        }
        r.name = storedName;
        r.id = check.Int(k[SlotKeys.Id], 0, int.MaxValue);
        r.level = check.Int(k[SlotKeys.Level], 1, MaxLevel);
        r.atk = check.Int(k[SlotKeys.Atk], 0, MaxStat);
        r.def = check.Int(k[SlotKeys.Def], 0, MaxStat);
        r.matk = check.Int(k[SlotKeys.Matk], 0, MaxStat);
        r.mdef = check.Int(k[SlotKeys.Mdef], 0, MaxStat);
        r.exp = check.Int(k[SlotKeys.Exp], 0, MaxExp);
        r.maxExp = check.Int(k[SlotKeys.MaxExp], 1, MaxExp);
        r.maxHealth = check.Int(k[SlotKeys.MaxHp], 1, MaxStat);
        r.health = k.IsRetry ? r.maxHealth : check.Int(k[SlotKeys.Hp], 1, MaxStat);
        r.maxMana = check.Int(k[SlotKeys.MaxMp], 0, MaxStat);
        r.statusPoint = check.Int(k[SlotKeys.Stp], 0, MaxStat);
        r.skillPoint = check.Int(k[SlotKeys.Skp], 0, MaxStat);
        r.cash = check.Int(k[SlotKeys.Cash], 0, int.MaxValue);

        r.items = new int[Math.Max(0, shape.items)];
        r.quantities = new int[r.items.Length];
        for (int i = 0; i < r.items.Length; i++)
        {
            r.items[i] = check.Id(k[SlotKeys.ItemId, i], shape.itemIds);
            r.quantities[i] = r.items[i] == 0 ? 0 : check.Int(k[SlotKeys.ItemQty, i], 0, int.MaxValue);
        }
        r.equipment = new int[Math.Max(0, shape.equipment)];
        for (int i = 0; i < r.equipment.Length; i++) r.equipment[i] = check.Id(k[SlotKeys.Equipm, i], shape.equipmentIds);
        r.weapon = check.Id(k[SlotKeys.WeaEquip], shape.equipmentIds);
        r.subWeapon = check.Id(k[SlotKeys.SubEquip], shape.equipmentIds);
        r.armor = check.Id(k[SlotKeys.ArmoEquip], shape.equipmentIds);
        r.accessory = check.Id(k[SlotKeys.AccEquip], shape.equipmentIds);
        r.hat = check.Id(k[SlotKeys.HatEquip], shape.equipmentIds);
        r.gloves = check.Id(k[SlotKeys.GloveEquip], shape.equipmentIds);
        r.boots = check.Id(k[SlotKeys.BootEquip], shape.equipmentIds);

        // A quest's count sits at its id: the table is as long as the quest list, whatever the slot says;
        // an older, shorter slot leaves the later quests at 0.
        r.questProgress = new int[Math.Max(0, shape.questProgress)];
        int stored = check.Int(k[SlotKeys.QuestSize], 0, r.questProgress.Length);
        for (int i = 0; i < stored; i++) r.questProgress[i] = check.Int(k[SlotKeys.Questp, i], 0, MaxStat);
        r.questSlot = new int[Math.Max(0, shape.questSlots)];
        stored = check.Int(k[SlotKeys.QuestSlotSize], 0, r.questSlot.Length);
        for (int i = 0; i < stored; i++) r.questSlot[i] = check.Id(k[SlotKeys.Questslot, i], shape.questIds);

        r.skill = new int[Math.Max(0, shape.skills)];
        for (int i = 0; i < r.skill.Length; i++) r.skill[i] = check.Int(k[SlotKeys.Skill, i], 0, MaxSkillId);
        r.skillList = new int[Math.Max(0, shape.skillList)];
        for (int i = 0; i < r.skillList.Length; i++) r.skillList[i] = check.Int(k[SlotKeys.SkillList, i], 0, MaxSkillId);

        // Story counters and numbers may hold any value the events gave them.
        r.eventVar = new int[GlobalConditionC.eventVar.Length];
        for (int i = 0; i < r.eventVar.Length; i++) r.eventVar[i] = s.GetInt(k[SlotKeys.GlobalVar, i]);
        r.globalInt = new int[StoryFlags.Ints.Length];
        for (int i = 0; i < r.globalInt.Length; i++) r.globalInt[i] = s.GetInt(k[SlotKeys.GlobalInt, i]);
        r.globalBool = new bool[StoryFlags.Bools.Length];
        for (int i = 0; i < r.globalBool.Length; i++) r.globalBool[i] = s.GetInt(k[SlotKeys.GlobalBool, i]) > 0;

        if (!k.IsRetry)
        {
            // Checked against the scenes there are by the load that goes there; clamping it would pick one.
            r.scene = s.GetInt(k[SlotKeys.Scene]);
            var p = new Vector3(s.GetFloat(k[SlotKeys.X]), s.GetFloat(k[SlotKeys.Y]), s.GetFloat(k[SlotKeys.Z]));
            r.hasPosition = SanePlace(p);
            if (r.hasPosition) r.position = p;
            else log.Write($"Slot value refused: the place in {k[SlotKeys.X]}, {k[SlotKeys.Y]}, {k[SlotKeys.Z]}");
        }
        return r;
    }

    /// <summary>Reads integers within a range; a value outside is refused (logged once) and clamped.</summary>
    private readonly struct Checker
    {
        private readonly IStoredSettings _s;
        private readonly DebugLog _log;

        public Checker(IStoredSettings s, DebugLog log)
        {
            _s = s;
            _log = log;
        }

        public int Int(string key, int min, int max)
        {
            int v = _s.GetInt(key);
            if (v >= min && v <= max) return v;
            // An absent key reads 0: below a minimum of 1 it takes the minimum without a word.
            if (v != 0 || _s.HasKey(key)) _log.Write($"Slot value refused: {key} = {v}");
            return Math.Clamp(v, min, max);
        }

        /// <summary>An id of a table with <paramref name="count"/> rows (0: any id from 0); an unknown id reads as none (0).</summary>
        public int Id(string key, int count)
        {
            int v = _s.GetInt(key);
            if (v >= 0 && (count <= 0 || v < count)) return v;
            _log.Write($"Slot value refused: {key} = {v}");
            return 0;
        }
    }
}
