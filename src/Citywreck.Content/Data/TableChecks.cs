/*
 * Compares data tables with each other and with their own descriptions, and returns every mismatch
 * found as a TableProblem. Adventure joins the item, recipe, shop and quest checks; Monsters,
 * Skills and Level stand alone, and Reachable works out the kind of total that Level compares with
 * a target. Ids are array indexes, and row 0 of the items, equipment, quests and skills is a blank
 * that no id may name. The checks hand their list to shared helpers, which append to it. Says ties
 * the patterns at the end to the rows by comparing each number found in a text with the matching
 * field.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rampage;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Shop;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Content;

/// <summary>One thing wrong with a row of a data table.</summary>
public sealed record TableProblem(string Table, int Row, string Name, string Problem)
{
    /// <summary>
    /// An empty name is shown as "no name", so a nameless row can still be found by its number:
    /// "quests row 3 (no name): has no name".
    /// </summary>
    public override string ToString() => $"{Table} row {Row} ({(Name.Length == 0 ? "no name" : Name)}): {Problem}";
}

/// <summary>
/// Checks the adventure's tables the way a designer's slip shows up in play: an id that names no row
/// or the wrong kind of row, a list naming an id twice, a description whose numbers are not the row's
/// numbers. Each scene that builds a table runs its check and logs what it finds; a test asks for none.
/// </summary>
public static partial class TableChecks
{
    /// <summary>Writes every problem to the scene's log, one line each.</summary>
    public static int Report(World world, IEnumerable<TableProblem> problems)
    {
        // Counted while writing, so the sequence is walked only once, even when it is produced
        // lazily. The result is 0 when nothing is wrong.
        int n = 0;
        foreach (var p in problems)
        {
            world.Log.Write("Data table: " + p);
            n++;
        }
        return n;
    }

    /// <summary>The adventure's item, recipe, shop and quest tables as a field builds them.</summary>
    public static List<TableProblem> Adventure(ItemDataC items, CraftingDataC recipes)
    {
        // The list from Items collects the rest, so problems are logged in the order items,
        // recipes, shop, quests. The later checks look up ids in the same two item arrays.
        var list = Items(items.usableItem, items.equipment);
        list.AddRange(Recipes(recipes.craftingData, items.usableItem, items.equipment));
        list.AddRange(Shop("shop", RecipeTable.ShopItems(), RecipeTable.ShopEquipment(), RecipeTable.MarketList(), items.usableItem, items.equipment));
        list.AddRange(Quests(QuestTable.Create(), items.usableItem, items.equipment));
        return list;
    }

    /// <summary>
    /// The creatures' rows: a name once each, health, pace and reach that make sense together. An enemy
    /// that notices the beast only from inside its blow's reach, or gives up nearer than it notices, or is
    /// leashed tighter than it sees, turns on and off at the edge instead of fighting.
    /// </summary>
    internal static List<TableProblem> Monsters(MonsterTemplates.EnemyRow[] enemies, MonsterTemplates.AllyRow[] allies)
    {
        var list = new List<TableProblem>();
        const string table = "monsters";
        // Shared by both loops, so an ally may not carry an enemy's name either. The comparison is
        // case-sensitive.
        var seen = new HashSet<string>();
        for (int i = 0; i < enemies.Length; i++)
        {
            var r = enemies[i];
            // Takes the current row and its name, so each test below gives only its message. The
            // tests are independent, and one row can be reported several times.
            void Bad(string what) => list.Add(new TableProblem(table, i, r.Name, what));
            // An empty name is caught before Add and never enters the set. Of two equal names, the
            // later row is the one reported.
            if (r.Name.Length == 0 || !seen.Add(r.Name)) Bad("needs a name of its own");
            if (r.Health <= 0) Bad($"has {r.Health} health");
            if (r.Atk < 0 || r.Def < 0) Bad($"has attack {r.Atk} and defence {r.Def}; neither may be below 0");
            if (r.Speed <= 0f) Bad($"moves at {r.Speed}");
            // A capsule is two half spheres with a cylinder between, so its height must be at
            // least twice the radius: a radius of 0.5 needs a height of 1. Exactly 1 passes, as a
            // plain sphere.
            if (r.Height < 2f * r.Radius) Bad($"is {r.Height} tall but {2f * r.Radius} wide: its capsule cannot stand");
            if (r.Cast < 0f || r.Delay < 0f) Bad("has a blow that waits less than no time");
            // This test and the next keep 0 < Approach < Detect < LostSight, with equality counted
            // as wrong. An enemy with Approach 2 and Detect 10 passes here, but a LostSight of 10
            // is reported below.
            if (r.Approach <= 0f || r.Approach >= r.Detect) Bad($"strikes from {r.Approach} but notices from {r.Detect}");
            if (r.LostSight <= r.Detect) Bad($"gives up at {r.LostSight}, no farther than it notices ({r.Detect})");
            // A leash of 0 or less is taken as no leash and is not compared.
            if (r.Leash > 0f && r.Leash <= r.Detect) Bad($"is leashed at {r.Leash}, no farther than it notices ({r.Detect})");
        }
        for (int i = 0; i < allies.Length; i++)
        {
            var r = allies[i];
            void Bad(string what) => list.Add(new TableProblem("allies", i, r.Name, what));
            if (r.Name.Length == 0 || !seen.Add(r.Name)) Bad("needs a name of its own");
            if (r.Health <= 0) Bad($"has {r.Health} health");
            // An ally's attack is a string of bites, so it needs at least one.
            if (r.Hits < 1) Bad($"bites {r.Hits} times a string");
            if (r.Atk < 0) Bad($"has attack {r.Atk}");
            if (r.Speed <= 0f) Bad($"moves at {r.Speed}");
        }
        return list;
    }

    /// <summary>What a district can score: every city object's points and every car's, and its civilians.</summary>
    public static (int points, int civilians) Reachable(SceneObject district)
    {
        int points = 0, civilians = 0;
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        // Assigned through the indexer, so a tag listed twice keeps its last points, where Add
        // would throw.
        foreach (var k in CityWrecker.Kinds) kinds[k.Tag] = k.Points;
        // Walks the whole tree with its own stack, starting with the district's root, which is
        // counted too. The visiting order does not matter because only sums are kept.
        var stack = new Stack<Transform>();
        stack.Push(district.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            // The car test comes first, so an object tagged Car scores CarPoints once, whatever
            // the kinds table holds for that tag.
            if (o.CompareTag("Car")) points += RotateObjectC.CarPoints;
            else if (kinds.TryGetValue(o.Tag, out var p)) points += p;
            // Separate from the points, so one object can add to both totals.
            if (o.GetComponent<CivilianController>() != null) civilians++;
            // Children are visited whether or not their parent scored, so a scoring object inside
            // another one adds its own points.
            foreach (var c in t.Children) stack.Push(c);
        }
        return (points, civilians);
    }

    /// <summary>
    /// Checks only the numbers the text states: a bonus that the description leaves out is not
    /// reported. Both loops start at 1 to pass over the blank row.
    /// </summary>
    public static List<TableProblem> Items(Usable[] usables, Equip[] equipment)
    {
        var list = new List<TableProblem>();
        Names("usable items", usables.Select(u => u.itemName).ToArray(), list);
        Names("equipment", equipment.Select(e => e.itemName).ToArray(), list);
        for (int i = 1; i < usables.Length; i++)
        {
            var u = usables[i];
            if (u.price < 0) list.Add(new("usable items", i, u.itemName, $"price {u.price} is below zero"));
            // The three parts are searched as one text. The spaces keep the last word of one from
            // running into the first word of the next, which would hide a match.
            var text = u.description + " " + u.description2 + " " + u.description3;
            // "Restores 50 health and 20 mana" gives two matches: 50 is compared with hpRecover
            // and 20 with mpRecover.
            Says("usable items", i, u.itemName, text, Restores().Matches(text), m => m.Groups["what"].Value == "health" ? u.hpRecover : u.mpRecover, list);
            Says("usable items", i, u.itemName, text, Raises().Matches(text), m => Stat(m.Groups["stat"].Value, u), list);
            // Rows marked unusable are exempt, and a sendMsg counts as an effect, so an item that
            // only sends a message passes.
            if (!u.unusable && u.hpRecover == 0 && u.mpRecover == 0 && u.atkPlus == 0 && u.defPlus == 0 && u.matkPlus == 0 && u.mdefPlus == 0 && u.sendMsg.Length == 0)
                list.Add(new("usable items", i, u.itemName, "can be used but does nothing"));
        }
        for (int i = 1; i < equipment.Length; i++)
        {
            var e = equipment[i];
            if (e.price < 0) list.Add(new("equipment", i, e.itemName, $"price {e.price} is below zero"));
            var text = e.description + " " + e.description2 + " " + e.description3;
            Says("equipment", i, e.itemName, text, Bonus().Matches(text), m => Stat(m.Groups["stat"].Value, e), list);
            Says("equipment", i, e.itemName, text, Resists().Matches(text), m => Resist(m.Groups["stat"].Value, e.statusResist), list);
            // There is one field for the drain, and one for the guard below, so the match is
            // ignored and only its number matters.
            Says("equipment", i, e.itemName, text, Drain().Matches(text), _ => e.drainTouch, list);
            Says("equipment", i, e.itemName, text, AutoGuard().Matches(text), _ => e.autoGuard, list);
            // Zero means that no item is needed. Any other value, negative ones included, must
            // name a usable row.
            if (e.requireItemId != 0 && !Names(usables, e.requireItemId))
                list.Add(new("equipment", i, e.itemName, $"needs usable item {e.requireItemId}, which is no item"));
        }
        return list;
    }

    public static List<TableProblem> Recipes(CraftData[] recipes, Usable[] usables, Equip[] equipment)
    {
        var list = new List<TableProblem>();
        // Starts at 0, unlike the item loops: recipes have no blank first row.
        for (int i = 0; i < recipes.Length; i++)
        {
            var r = recipes[i];
            Item("recipes", i, r.itemName, "makes", r.gotItem.itemId, r.gotItem.itemType, usables, equipment, list);
            // The amount is checked only for usable results; for equipment the quantity is not
            // looked at.
            if (r.gotItem.itemType == ItType.Usable && r.gotItem.quantity < 1)
                list.Add(new("recipes", i, r.itemName, $"makes {r.gotItem.quantity} of it"));
            // New for each recipe, and keyed by id and kind together, because usable item 3 and
            // equipment 3 are different things.
            var seen = new HashSet<(int, ItType)>();
            foreach (var part in r.ingredient)
            {
                Item("recipes", i, r.itemName, "uses", part.itemId, part.itemType, usables, equipment, list);
                if (part.quantity < 1) list.Add(new("recipes", i, r.itemName, $"uses {part.quantity} of item {part.itemId}"));
                if (!seen.Add((part.itemId, part.itemType)))
                    list.Add(new("recipes", i, r.itemName, $"lists {NameOf(part.itemId, part.itemType, usables, equipment)} twice"));
            }
        }
        return list;
    }

    public static List<TableProblem> Shop(string table, int[] usableIds, int[] equipmentIds, ShopBuyInfo[] market, Usable[] usables, Equip[] equipment)
    {
        var list = new List<TableProblem>();
        // Checks one list of bare ids of a single kind, so the id alone is enough to find a
        // repeat, and the reported row is the position in that list.
        void Ids(int[] ids, ItType kind, string what)
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < ids.Length; i++)
            {
                Item(table, i, what, "sells", ids[i], kind, usables, equipment, list);
                if (!seen.Add(ids[i])) list.Add(new(table, i, what, $"sells {NameOf(ids[i], kind, usables, equipment)} twice"));
            }
        }
        Ids(usableIds, ItType.Usable, "items");
        Ids(equipmentIds, ItType.Equipment, "equipment");
        // The market mixes both kinds, so its key needs the kind as well. It is separate from the
        // sets above: an item may stand both in a shop list and in the market.
        var sold = new HashSet<(int, ItType)>();
        for (int i = 0; i < market.Length; i++)
        {
            Item(table, i, "market", "sells", market[i].itemId, market[i].itemType, usables, equipment, list);
            if (!sold.Add((market[i].itemId, market[i].itemType)))
                list.Add(new(table, i, "market", $"sells {NameOf(market[i].itemId, market[i].itemType, usables, equipment)} twice"));
        }
        return list;
    }

    public static List<TableProblem> Quests(QuestDataC.Quest[] quests, Usable[] usables, Equip[] equipment)
    {
        var list = new List<TableProblem>();
        Names("quests", quests.Select(q => q.questName).ToArray(), list);
        for (int i = 1; i < quests.Length; i++)
        {
            var q = quests[i];
            // A quest needs at least one step; with 0 it would count as finished from the start.
            if (q.finishProgress < 1) list.Add(new("quests", i, q.questName, $"is done after {q.finishProgress} steps"));
            if (q.rewardCash < 0 || q.rewardExp < 0) list.Add(new("quests", i, q.questName, "pays less than nothing"));
            // Reward ids are checked one by one against their own table. A repeated id is accepted
            // here, unlike in recipes and shops.
            foreach (var id in q.rewardItemID) Item("quests", i, q.questName, "rewards", id, ItType.Usable, usables, equipment, list);
            foreach (var id in q.rewardEquipmentID) Item("quests", i, q.questName, "rewards", id, ItType.Equipment, usables, equipment, list);
        }
        return list;
    }

    public static List<TableProblem> Skills(SkillSetting[] skills, LearnSkillLV[] byLevel, SkillSlot[] tree)
    {
        var list = new List<TableProblem>();
        Names("skills", skills.Select(s => s.skillName).ToArray(), list);
        // Accepts 1 up to the last index; for the twelve records of SkillTable that is 1 to 11. Id
        // 0 is the blank record and is refused.
        bool Known(int id) => id > 0 && id < skills.Length;
        for (int i = 1; i < skills.Length; i++)
            if (skills[i].manaCost < 0 || skills[i].coolDown < 0) list.Add(new("skills", i, skills[i].skillName, "costs less than nothing"));
        // Grants have no name of their own, so the empty string is passed and the problem reads
        // "no name" with the row number.
        for (int i = 0; i < byLevel.Length; i++)
            if (!Known(byLevel[i].skillId)) list.Add(new("skills by level", i, "", $"grants skill {byLevel[i].skillId}, which is no skill"));
        var inTree = new HashSet<int>();
        for (int i = 0; i < tree.Length; i++)
        {
            var node = tree[i];
            // The range test must come first: the name comparison in the next branch indexes the
            // skills with this id and would throw on an unknown one.
            if (!Known(node.skillId)) list.Add(new("skill tree", i, node.skillName, $"teaches skill {node.skillId}, which is no skill"));
            else if (node.skillName != skills[node.skillId].skillName)
                list.Add(new("skill tree", i, node.skillName, $"teaches skill {node.skillId}, which is {skills[node.skillId].skillName}"));
            if (!inTree.Add(node.skillId)) list.Add(new("skill tree", i, node.skillName, "is in the tree twice"));
            // Prerequisites are skill ids, not positions in the tree: Grapple needs id 3, Fire
            // Breath, although that node stands at index 0.
            foreach (var need in node.unlockConditionId)
                if (!Known(need)) list.Add(new("skill tree", i, node.skillName, $"needs skill {need}, which is no skill"));
            if (node.skPointUse < 0) list.Add(new("skill tree", i, node.skillName, "costs less than nothing"));
        }
        return list;
    }

    /// <summary>A level whose objects cannot add up to its target can never be won.</summary>
    public static TableProblem? Level(string mode, int level, int target, int reachable, string what) =>
        reachable >= target ? null : new(mode + " levels", level, $"level {level}", $"asks for {target} {what} but its district holds only {reachable}");

    // ------------------------------------------------------------------ helpers

    private static void Names(string table, string[] names, List<TableProblem> list)
    {
        // Maps each name to the first row that has it. Repeats do not replace the entry, so a
        // third copy is also reported against the first row.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < names.Length; i++)
        {
            // Nameless rows are reported and left out of the map, so two of them are not also
            // called duplicates of each other.
            if (names[i].Length == 0) { list.Add(new(table, i, "", "has no name")); continue; }
            if (seen.TryGetValue(names[i], out var first)) list.Add(new(table, i, names[i], $"has the name of row {first}"));
            else seen[names[i]] = i;
        }
    }

    /// <summary>
    /// Unlike the overload above, this reports nothing; it only answers whether the id is a usable
    /// item's row other than the blank.
    /// </summary>
    private static bool Names(Usable[] usables, int id) => id > 0 && id < usables.Length;

    /// <summary>
    /// Adds a problem only when the id lies outside 1 to the last row of the intended table. With 5
    /// usable rows and 10 equipment rows, usable id 7 is reported with the hint that 7 is a piece
    /// of equipment, while id 12 gets no hint. A valid id of the wrong kind cannot be noticed here.
    /// </summary>
    private static void Item(string table, int row, string name, string verb, int id, ItType kind, Usable[] usables, Equip[] equipment, List<TableProblem> list)
    {
        int count = kind == ItType.Usable ? usables.Length : equipment.Length;
        if (id <= 0 || id >= count)
        {
            // Say when the id names a row of the other kind: the usual slip.
            int other = kind == ItType.Usable ? equipment.Length : usables.Length;
            string hint = id > 0 && id < other
                ? $" ({id} is the {(kind == ItType.Usable ? "equipment" : "usable item")} {NameOf(id, kind == ItType.Usable ? ItType.Equipment : ItType.Usable, usables, equipment)})"
                : "";
            list.Add(new(table, row, name, $"{verb} {(kind == ItType.Usable ? "usable item" : "equipment")} {id}, which is no row{hint}"));
        }
    }

    /// <summary>
    /// Falls back to a label with the bare id when there is no such row. The duplicate messages
    /// depend on this, because they may ask for an id that Item has just refused.
    /// </summary>
    private static string NameOf(int id, ItType kind, Usable[] usables, Equip[] equipment) =>
        kind == ItType.Usable ? (id > 0 && id < usables.Length ? usables[id].itemName : $"item {id}")
                              : (id > 0 && id < equipment.Length ? equipment[id].itemName : $"equipment {id}");

    /// <summary>
    /// Runs through the matches of one pattern and lets the caller say which field each should
    /// equal. For "DEF +5" on a row with a defense of 4 it adds: says "DEF +5" but the row gives 4.
    /// A text without matches adds nothing.
    /// </summary>
    private static void Says(string table, int row, string name, string text, MatchCollection said, Func<Match, int> actual, List<TableProblem> list)
    {
        foreach (Match m in said)
        {
            // The pattern must have a group called n. It holds digits only, so the value is never
            // negative, but a number too large for an int throws.
            int stated = int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture);
            int real = actual(m);
            if (stated != real) list.Add(new(table, row, name, $"says \"{m.Value.Trim()}\" but the row gives {real}"));
        }
    }

    /// <summary>
    /// These names must follow the ones in the Raises pattern. A stat added there and not here
    /// would be compared with 0 and reported although the row is right.
    /// </summary>
    private static int Stat(string stat, Usable u) => stat switch
    {
        "STR" => u.atkPlus, "DEF" => u.defPlus, "MATK" => u.matkPlus, "MDEF" => u.mdefPlus, _ => 0,
    };

    /// <summary>
    /// The equipment version also knows HP and MP, which the Bonus pattern accepts and Raises does
    /// not.
    /// </summary>
    private static int Stat(string stat, Equip e) => stat switch
    {
        "STR" => e.attack, "DEF" => e.defense, "MATK" => e.magicAttack, "MDEF" => e.magicDefense, "HP" => e.hpBonus, "MP" => e.mpBonus, _ => 0,
    };

    /// <summary>
    /// Lowered first because the pattern captures the word with its capital. The fallback of -1 can
    /// equal no number read from a text, so a word missing here is always reported, even beside
    /// "resist 0".
    /// </summary>
    private static int Resist(string what, Resist r) => what.ToLowerInvariant() switch
    {
        "poison" => r.poisonResist, "stun" => r.stunResist, "silence" => r.silenceResist, "web" => r.webResist,
        _ => -1,
    };

    /// <summary>
    /// The "and" branch catches the second half of a sentence such as "Restores 50 health and 20
    /// mana". Case matters, so "restores" at the start is not found.
    /// </summary>
    [GeneratedRegex(@"(?:Restores|and) (?<n>\d+) (?<what>health|mana)")]
    private static partial Regex Restores();

    /// <summary>
    /// The word Raises must stand before each stat: in "Raises STR by 5 and DEF by 3" only the 5 is
    /// checked.
    /// </summary>
    [GeneratedRegex(@"Raises (?<stat>STR|DEF|MATK|MDEF) by (?<n>\d+)")]
    private static partial Regex Raises();

    /// <summary>
    /// The plus sign is required, so a penalty written as "DEF -2" is not compared with the row.
    /// </summary>
    [GeneratedRegex(@"\b(?<stat>STR|DEF|MATK|MDEF|HP|MP) \+(?<n>\d+)")]
    private static partial Regex Bonus();

    /// <summary>
    /// Reads texts such as "Poison resist 20". The four words must match the cases in Resist once
    /// lowered.
    /// </summary>
    [GeneratedRegex(@"\b(?<stat>Poison|Stun|Silence|Web) resist (?<n>\d+)")]
    private static partial Regex Resists();

    /// <summary>
    /// The percent sign must follow the number but lies outside the group, so "Drain 5%" yields 5
    /// for the comparison with drainTouch.
    /// </summary>
    [GeneratedRegex(@"\bDrain (?<n>\d+)%")]
    private static partial Regex Drain();

    [GeneratedRegex(@"\bAuto guard (?<n>\d+)%")]
    private static partial Regex AutoGuard();
}
