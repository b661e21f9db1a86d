using System.Globalization;
using System.Text;
using System.Text.Json;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>
/// One save slot as a file of its own: a player copies it to another machine or sends it with a bug
/// report. The file names each value by the slot key's name and index, not by the slot it came from,
/// so it can go into any slot. An import checks the whole file before it writes, then replaces the
/// slot in one group: a bad file changes nothing.
/// </summary>
public static class SlotTransfer
{
    public const string Format = "citywreck save slot";
    public const int FormatVersion = 1;
    /// <summary>A slot with its picture is some 60 kB; anything much larger is no save of ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    private const int MaxIndex = 1000, MaxValues = 5000, MaxText = 64 * 1024;

    // Every name a slot stores once, and every name it stores per index ("Item" 3 in slot 1 is "Item31").
    private static readonly string[] Single =
    {
        SlotKeys.PreviousSave, SlotKeys.Name, SlotKeys.Id, SlotKeys.Level, SlotKeys.Atk, SlotKeys.Def, SlotKeys.Matk,
        SlotKeys.Mdef, SlotKeys.Exp, SlotKeys.MaxExp, SlotKeys.MaxHp, SlotKeys.Hp, SlotKeys.MaxMp, SlotKeys.Stp,
        SlotKeys.Skp, SlotKeys.Cash, SlotKeys.WeaEquip, SlotKeys.SubEquip, SlotKeys.ArmoEquip, SlotKeys.AccEquip,
        SlotKeys.HatEquip, SlotKeys.GloveEquip, SlotKeys.BootEquip, SlotKeys.QuestSize, SlotKeys.QuestSlotSize,
        SlotKeys.Scene, SlotKeys.X, SlotKeys.Y, SlotKeys.Z, SlotKeys.Picture, SlotKeys.SavedAt, SlotKeys.PlayTime,
    };
    private static readonly string[] Indexed =
    {
        SlotKeys.ItemId, SlotKeys.ItemQty, SlotKeys.Equipm, SlotKeys.Questp, SlotKeys.Questslot, SlotKeys.Skill,
        SlotKeys.SkillList, SlotKeys.GlobalVar, SlotKeys.GlobalInt, SlotKeys.GlobalBool,
    };

    private readonly record struct Entry(string Name, int Index, StoredKind Kind, object Value);

    /// <summary>The slot as the text of a file, or null (with the reason) when the slot holds no save.</summary>
    public static string? Export(IStoredSettings s, int slot, out string reason)
    {
        reason = "";
        if (!SlotKeys.IsSaved(s, slot))
        {
            reason = $"slot {slot + 1} holds no saved game";
            return null;
        }
        var entries = new List<Entry>();
        foreach (var (key, value) in s.Snapshot())
            if (Parse(key, slot) is { } e) entries.Add(e with { Kind = KindOf(value), Value = value });
        entries.Sort((a, b) => a.Name != b.Name ? string.CompareOrdinal(a.Name, b.Name) : a.Index.CompareTo(b.Index));

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", FormatVersion);
            w.WriteString("game", GameVersion.Line);
            w.WriteStartArray("values");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                if (e.Index >= 0) w.WriteNumber("index", e.Index);
                switch (e.Value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f: w.WriteNumber("float", f); break;
                    default: w.WriteString("text", (string)e.Value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Puts the file's save into <paramref name="slot"/>, replacing what the slot held, in one group.
    /// False, with one line saying why, when any part of the file is not a save: nothing is written then.
    /// </summary>
    public static bool Import(IStoredSettings s, int slot, string text, out string reason)
    {
        if (!SlotKeys.IsSlot(slot)) { reason = $"there is no slot {slot + 1}"; return false; }
        if (!TryRead(text, out var entries, out reason)) return false;
        var k = SlotKeys.Slot(slot);
        using (var tx = s.Transaction())
        {
            // The slot's old keys go first: an import is the file's save, not a mix with the one before.
            foreach (var key in s.Snapshot().Keys)
                if (Parse(key, slot) != null) s.DeleteKey(key);
            foreach (var e in entries)
            {
                var key = e.Index < 0 ? k[e.Name] : k[e.Name, e.Index];
                switch (e.Value)
                {
                    case int i: s.SetInt(key, i); break;
                    case float f: s.SetFloat(key, f); break;
                    default: s.SetString(key, (string)e.Value); break;
                }
            }
            tx.Commit();
        }
        reason = $"slot {slot + 1} now holds the save of {s.GetString(k[SlotKeys.Name])}";
        return true;
    }

    private static bool TryRead(string text, out List<Entry> entries, out string reason)
    {
        entries = new List<Entry>();
        reason = "";
        if (Encoding.UTF8.GetByteCount(text) > MaxFileBytes) { reason = "the file is too large to be a save"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            {
                reason = "the file is not a saved game of this game";
                return false;
            }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                reason = "the file was saved in a form this version cannot read";
                return false;
            }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Array || values.GetArrayLength() > MaxValues)
            {
                reason = "the file's values are missing or far too many";
                return false;
            }
            var seen = new HashSet<(string, int)>();
            int n = 0;
            foreach (var item in values.EnumerateArray())
            {
                n++;
                if (!TryEntry(item, out var e, out var why)) { reason = $"value {n}: {why}"; return false; }
                if (!seen.Add((e.Name, e.Index))) { reason = $"value {n}: {Show(e)} is there twice"; return false; }
                entries.Add(e);
            }
        }
        catch (JsonException ex)
        {
            reason = $"the file is damaged ({ex.Message.Split('.')[0]})";
            return false;
        }
        foreach (var must in new[] { SlotKeys.PreviousSave, SlotKeys.Level })
            if (!entries.Exists(e => e.Name == must && e.Index < 0)) { reason = $"the file has no {must}: it is not a whole save"; return false; }
        return true;
    }

    private static bool TryEntry(JsonElement item, out Entry e, out string why)
    {
        e = default;
        why = "";
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
        {
            why = "it has no name";
            return false;
        }
        var name = nameEl.GetString()!;
        int index = -1;
        bool indexed = Array.IndexOf(Indexed, name) >= 0;
        if (!indexed && Array.IndexOf(Single, name) < 0) { why = $"'{Echo(name)}' is nothing a slot holds"; return false; }
        if (item.TryGetProperty("index", out var indexEl))
        {
            if (!indexed || !indexEl.TryGetInt32(out index) || index < 0 || index >= MaxIndex) { why = $"{Echo(name)} has a wrong index"; return false; }
        }
        else if (indexed) { why = $"{Echo(name)} needs an index"; return false; }

        var probe = new Entry(name, index, StoredKind.Int, 0);
        if (item.TryGetProperty("int", out var i))
        {
            if (!i.TryGetInt32(out var iv)) { why = $"{Show(probe)} is not a whole number"; return false; }
            e = probe with { Value = iv };
        }
        else if (item.TryGetProperty("float", out var f))
        {
            if (f.ValueKind != JsonValueKind.Number || !f.TryGetSingle(out var fv) || !float.IsFinite(fv)) { why = $"{Show(probe)} is not a number"; return false; }
            e = probe with { Kind = StoredKind.Float, Value = fv };
        }
        else if (item.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String)
        {
            var tv = t.GetString()!;
            if (tv.Length > MaxText) { why = $"{Show(probe)} is too long"; return false; }
            // A picture that is not a whole one is dropped from an export, never stored.
            if (name == SlotKeys.Picture && PictureText.Decode(tv) == null) { why = "the slot's picture is damaged"; return false; }
            e = probe with { Kind = StoredKind.String, Value = tv };
        }
        else { why = $"{Show(probe)} has no value"; return false; }
        return true;
    }

    /// <summary>The stored keys of <paramref name="slot"/>, each with its name and index (-1 for a key stored once).</summary>
    public static List<(string name, int index, string key)> KeysOf(IStoredSettings s, int slot)
    {
        var list = new List<(string, int, string)>();
        foreach (var key in s.Snapshot().Keys)
            if (Parse(key, slot) is { } e) list.Add((e.Name, e.Index, key));
        return list;
    }

    /// <summary>The slot key's name and index when the key belongs to <paramref name="slot"/>, else null.</summary>
    private static Entry? Parse(string key, int slot)
    {
        var k = SlotKeys.Slot(slot);
        foreach (var name in Single)
            if (key == k[name]) return new Entry(name, -1, StoredKind.Int, 0);
        // An indexed key is the name, the index, then the slot's one digit: nothing else.
        string last = slot.ToString(CultureInfo.InvariantCulture);
        if (key.Length < 3 || !key.EndsWith(last, StringComparison.Ordinal)) return null;
        foreach (var name in Indexed)
        {
            if (!key.StartsWith(name, StringComparison.Ordinal)) continue;
            var digits = key.AsSpan(name.Length, key.Length - name.Length - 1);
            if (digits.Length == 0 || digits.Length > 4) continue;
            bool all = true;
            foreach (var c in digits) all &= c is >= '0' and <= '9';
            if (!all || (digits.Length > 1 && digits[0] == '0')) continue;
            int index = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
            if (k[name, index] == key) return new Entry(name, index, StoredKind.Int, 0);
        }
        return null;
    }

    private static StoredKind KindOf(object v) => v switch { int => StoredKind.Int, float => StoredKind.Float, _ => StoredKind.String };

    private static string Show(Entry e) => e.Index < 0 ? e.Name : $"{e.Name} {e.Index}";

    // Names from a file are shown cut and without control bytes.
    private static string Echo(string s)
    {
        var b = new StringBuilder();
        foreach (var c in s.Length > 40 ? s[..40] : s) b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }
}
