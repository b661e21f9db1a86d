/*
 * Checks that SlotTransfer can carry one save out of a store as text and into a slot of another
 * store. SavedSlot plays from the title into Field1, changes a few values, saves, and returns the
 * store with its exported text; the round trip, the replacement test and the damaged files are
 * built on that text. Slots count from 0 in calls and key names but from 1 on buttons and in
 * messages, so index 2 is "slot 3". Refusals are judged by comparing the whole store before and
 * after.
 */
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Saving;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>One slot exported as a file goes into any slot of another store whole; a file that is not a whole save changes nothing.</summary>
public class SlotTransferTests
{
    // A slot saved by the game itself: a new game in the village, some of it changed, saved into slot 1.
    private static (MemorySettings store, string file) SavedSlot()
    {
        var tw = new GameTestWorld();
        tw.Load("Title");
        tw.Step();
        tw.PressButton("New Game");
        tw.Step();
        tw.PressButton("Slot 1");
        tw.Step();
        tw.Find<TitleC>().SetPlayerName("Porter");
        tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.Step(3);
        var beast = tw.World.FindWithTag("Player")!;
        var stat = beast.GetComponent<StatusC>()!;
        // The changed values live in three different places: the status, the inventory and the
        // static story flags. The round trip reads back 7, 1234 and 5, and Damaged searches the
        // text for the 1234, so a change here must be made there too.
        stat.level = 7;
        beast.GetComponent<InventoryC>()!.cash = 1234;
        StoryFlags.Ints[17] = 5;
        tw.Find<SaveLoadC>().SaveData();
        // Index 0, because the game was started with the "Slot 1" button. A null text means the
        // export was refused, and the reason then becomes the failure message.
        var text = SlotTransfer.Export(tw.Settings, 0, out var reason);
        Assert.True(text != null, reason);
        return (tw.Settings, text!);
    }

    // The slot's values by name and index, whatever slot they are in.
    private static Dictionary<(string, int), object> SlotValues(IStoredSettings s, int slot)
    {
        // Keying by name and index drops the slot number from the key, so slot 0 of one store can
        // be compared with slot 2 of another. ToDictionary throws on a repeated pair, so a name
        // and index that came up twice would fail here.
        var all = s.Snapshot();
        return SlotTransfer.KeysOf(s, slot).ToDictionary(k => (k.name, k.index), k => all[k.key]);
    }

    [Fact]
    public void An_export_imported_into_another_slot_of_a_fresh_store_is_the_same_save_and_loads()
    {
        var (from, file) = SavedSlot();
        var to = new MemorySettings();
        to.SetString("Name1", "Neighbour"); // another slot, left alone
        Assert.True(SlotTransfer.Import(to, 2, file, out var said), said);
        Assert.Equal("slot 3 now holds the save of Porter", said);

        var before = SlotValues(from, 0);
        var after = SlotValues(to, 2);
        // The loop below only walks the exported values; without the equal count, extra values
        // written by the import would go unnoticed.
        Assert.Equal(before.Count, after.Count);
        foreach (var (key, value) in before) Assert.Equal(value, after[key]);
        Assert.Equal("Neighbour", to.GetString("Name1"));

        // The title lists it and loads it into the field it was saved in.
        var tw = new GameTestWorld(settings: to);
        tw.Load("Title");
        tw.Step();
        tw.PressButton("Load Game");
        tw.Step();
        Assert.StartsWith("Porter\nLevel 7", tw.FindObject("Button Slot 3").Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!.Text);
        tw.PressButton("Slot 3");
        // Waits for the player as well as the scene name, since the lines below use the player at
        // once.
        tw.StepUntil(() => tw.World.SceneName == "Field1" && tw.World.FindWithTag("Player") != null, maxSeconds: 3f);
        tw.Step(3);
        var beast = tw.World.FindWithTag("Player")!;
        Assert.Equal(7, beast.GetComponent<StatusC>()!.level);
        Assert.Equal(1234, beast.GetComponent<InventoryC>()!.cash);
        Assert.Equal(5, StoryFlags.Ints[17]);
    }

    [Fact]
    public void An_import_replaces_the_slot_whole_rather_than_mixing_it_with_the_old_save()
    {
        var (_, file) = SavedSlot();
        var to = new MemorySettings();
        to.SetInt("Item990", 3);       // an old save's item at an index the file does not have
        to.SetInt("PreviousSave0", 10);
        Assert.True(SlotTransfer.Import(to, 0, file, out var said), said);
        // Overwriting key by key would leave this item behind, because no value in the file has
        // its index. It can only disappear if the old slot is cleared as part of the import.
        Assert.False(to.HasKey("Item990"));
    }

    public static IEnumerable<object[]> Damaged()
    {
        // Most cases make one edit to a good export. Replace returns the text unchanged when its
        // pattern is missing, so these patterns depend on the exporter's exact spacing and line
        // breaks; after a format change the untouched file would import and the case would fail at
        // the Assert.False.
        var (_, good) = SavedSlot();
        yield return new object[] { good[..(good.Length / 2)], "the file is damaged" };
        yield return new object[] { "", "the file is damaged" };
        yield return new object[] { "{\"format\":\"something else\",\"version\":1,\"values\":[]}", "the file is not a saved game of this game" };
        yield return new object[] { good.Replace("\"version\": 1", "\"version\": 9"), "the file was saved in a form this version cannot read" };
        yield return new object[] { good.Replace("\"name\": \"Cash\"", "\"name\": \"TotalScore\""), "'TotalScore' is nothing a slot holds" };
        // Renaming Cash gives a second Name beside the real one, so the repeat is reported
        // although the name itself is allowed.
        yield return new object[] { good.Replace("\"name\": \"Cash\"", "\"name\": \"Name\""), "Name is there twice" };
        yield return new object[] { good.Replace("\"name\": \"Cash\",\n      \"int\": 1234", "\"name\": \"Cash\",\n      \"int\": 12.5"), "Cash is not a whole number" };
        yield return new object[] { good.Replace("\"name\": \"Name\",\n      \"text\": \"Porter\"", "\"name\": \"Name\",\n      \"text\": \"" + new string('x', 70_000) + "\""), "Name is too long" };
        yield return new object[] { good.Replace("\"name\": \"Name\",", "\"name\": \"Nombre\","), "'Nombre' is nothing a slot holds" };
        // Takes out the index line of item 0 only, leaving an Item entry that no longer says which
        // item it is.
        yield return new object[] { good.Replace("\"name\": \"Item\",\n      \"index\": 0,", "\"name\": \"Item\","), "Item needs an index" };
        yield return new object[] { good.Replace("\"name\": \"PlayerLevel\",", "\"name\": \"PlayerEXP\","), "PlayerEXP is there twice" };
        // Well-formed, with the right format and version and an acceptable Cash, so only the check
        // for completeness can refuse it.
        yield return new object[] { "{\"format\":\"citywreck save slot\",\"version\":1,\"values\":[{\"name\":\"Cash\",\"int\":5}]}", "the file has no PreviousSave: it is not a whole save" };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_not_a_whole_save_is_refused_with_the_reason_and_changes_nothing(string text, string reason)
    {
        var to = new MemorySettings();
        // The target already holds values, so an import that cleared or wrote anything before
        // finding the fault would show in the comparison.
        to.SetString("Name0", "Kept");
        to.SetInt("PreviousSave0", 10);
        // ToDictionary makes a separate copy, so later writes to the store cannot alter the side
        // compared against.
        var before = to.Snapshot().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.False(SlotTransfer.Import(to, 0, text, out var said));
        Assert.Contains(reason, said);
        Assert.Equal(before, to.Snapshot().ToDictionary(kv => kv.Key, kv => kv.Value));
    }

    [Fact]
    public void An_empty_slot_cannot_be_exported()
    {
        Assert.Null(SlotTransfer.Export(new MemorySettings(), 1, out var reason));
        Assert.Equal("slot 2 holds no saved game", reason);
    }
}
