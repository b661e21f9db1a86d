using System.Globalization;
using System.Runtime.CompilerServices;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>
/// Texts the item windows draw every frame, made once: numbers, money lines and tooltips, so an open
/// window allocates nothing from frame to frame.
/// </summary>
internal static class ItemTexts
{
    /// <summary>Decimal text of a number; small ones are kept.</summary>
    public static string Number(int n) => NumberTexts.Of(n);

    /// <summary>"$ 10": an amount of money in the classic windows' way.</summary>
    public static string Money(int n)
    {
        long key = NoteKey(n, int.MinValue);
        return CachedNote(key) ?? Keep(key, "$ " + Number(n));
    }


    private static readonly ConditionalWeakTable<object, string> Effects = new();
    private static readonly ConditionalWeakTable<object, string> Instead = new();

    /// <summary>What using the item changes, from its numbers ("HP +50  MP +40", "STR +2 for good"); empty for materials.</summary>
    public static string Effect(Usable r)
    {
        if (Effects.TryGetValue(r, out var text)) return text;
        var parts = new List<string>();
        if (r.hpRecover != 0) parts.Add("HP +" + Number(r.hpRecover));
        if (r.mpRecover != 0) parts.Add("MP +" + Number(r.mpRecover));
        if (r.atkPlus != 0) parts.Add("STR +" + Number(r.atkPlus) + " for good");
        if (r.defPlus != 0) parts.Add("DEF +" + Number(r.defPlus) + " for good");
        if (r.matkPlus != 0) parts.Add("MATK +" + Number(r.matkPlus) + " for good");
        if (r.mdefPlus != 0) parts.Add("MDEF +" + Number(r.mdefPlus) + " for good");
        text = string.Join("  ", parts);
        Effects.AddOrUpdate(r, text);
        return text;
    }

    public const string UseNote = "Click to use it.";
    public const string MaterialNote = "Not for use: crafting, weapons and quests need it.";
    public const string WornNote = "Worn. Click to take it off.";
    public const string WornKeptNote = "Worn.";
    public const string SpareNote = "Spare weapon. Click (or R) to swap it with the one worn.";
    public const string WearPlainNote = "In the bag. Click to wear it.";

    /// <summary>What clicking a bag piece does: wear it, and what it takes off.</summary>
    public static string WearNote(ItemDataC db, InventoryC inv, int id)
    {
        int worn = id > 0 ? inv.Worn(db.EquipOf(id).EquipmentType) : 0;
        return worn > 0 ? WearInstead(db.EquipOf(worn)) : WearPlainNote;
    }

    /// <summary>"In the bag. Click to wear it instead of Iron Claws (STR +8)."</summary>
    public static string WearInstead(Equip worn)
    {
        if (Instead.TryGetValue(worn, out var text)) return text;
        text = "In the bag. Click to wear it instead of " + worn.itemName + (worn.description2.Length > 0 ? " (" + worn.description2 + ")." : ".");
        Instead.AddOrUpdate(worn, text);
        return text;
    }

    private static readonly Dictionary<long, string> Notes = new();

    /// <summary>The price line of an entry on sale: "Price 10", or "Price 40: not enough money".</summary>
    public static string BuyNote(int price, bool affords)
    {
        long key = NoteKey(price, affords ? 0 : -1);
        return CachedNote(key) ?? Keep(key, "Price " + Number(price) + (affords ? "" : ": not enough money"));
    }

    /// <summary>What selling pays, from the trade rule: "Sells for 5", or for a stack "All 3 sell for 7; one for 2".</summary>
    public static string SellNote(int price, int quantity)
    {
        long key = NoteKey(price, Math.Max(1, quantity));
        return CachedNote(key) ?? Keep(key, quantity > 1
            ? "All " + Number(quantity) + " sell for " + Number(Trade.SellPrice(price, quantity)) + "; one for " + Number(Trade.SellPrice(price, 1))
            : "Sells for " + Number(Trade.SellPrice(price, 1)));
    }

    private static long NoteKey(int price, int variant) => ((long)price << 32) | (uint)variant;

    private static string? CachedNote(long key)
    {
        lock (Notes) return Notes.TryGetValue(key, out var text) ? text : null;
    }

    private static string Keep(long key, string text)
    {
        lock (Notes)
        {
            // A bounded cache: prices and stack sizes are few, but nothing may grow it for ever.
            if (Notes.Count > 4096) Notes.Clear();
            Notes[key] = text;
        }
        return text;
    }

    private static readonly ConditionalWeakTable<object, Dictionary<string, string>> WithNotes = new();
    private static readonly ConditionalWeakTable<object, Dictionary<string, string>> ShortNotes = new();

    /// <summary>The classic shop's tooltip: "Name: stat line", the description, then the note.</summary>
    public static string Tooltip(Usable r, string note) => WithNote(WithNotes, r, r.itemName, r.description, Stats(r), note);

    public static string Tooltip(Equip r, string note) => WithNote(WithNotes, r, r.itemName, r.description, Stats(r), note);

    /// <summary>The classic bag's small tooltip: "Name: stat line", then the note.</summary>
    public static string ShortTip(Usable r, string note) => WithNote(ShortNotes, r, r.itemName, "", Stats(r), note);

    public static string ShortTip(Equip r, string note) => WithNote(ShortNotes, r, r.itemName, "", Stats(r), note);

    /// <summary>What the item changes: the table's stat line, or for a usable item what its numbers do.</summary>
    public static string Stats(Usable r) => r.description2.Length > 0 ? r.description2 : Effect(r);

    public static string Stats(Equip r) => r.description3.Length > 0 ? r.description2 + "  " + r.description3 : r.description2;

    private static string WithNote(ConditionalWeakTable<object, Dictionary<string, string>> table, object record, string name, string description, string stats, string note)
    {
        var d = table.GetValue(record, _ => new Dictionary<string, string>());
        lock (d)
        {
            if (d.TryGetValue(note, out var text)) return text;
            text = name + (stats.Length > 0 ? ": " + stats : "") + (description.Length > 0 ? "\n" + description : "") + (note.Length > 0 ? "\n" + note : "");
            d[note] = text;
            return text;
        }
    }
}

/// <summary>A prefix and a number, formatted again only when the number changes.</summary>
internal sealed class NumberText
{
    private readonly string _prefix;
    private readonly string _suffix;
    private int _value = int.MinValue;
    private string _text = "";

    public NumberText(string prefix, string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
    }

    public string Of(int value)
    {
        if (value == _value && _text.Length > 0) return _text;
        _value = value;
        _text = _prefix + value.ToString(CultureInfo.InvariantCulture) + _suffix;
        return _text;
    }
}
