/*
 * Checks saving and loading against a loaded field: which keys a slot writes, what comes back from
 * it, how the pause menu drives it, and how doors and checkpoints move or record the player. Field
 * builds the world on a chosen slot and hands out its SaveLoadC and the player's StatusC. The load
 * tests then save, spoil the live values and load, so that a load which did nothing would be
 * caught. Keys end in the slot number, so slots share one settings store without overwriting each
 * other, while a checkpoint writes keys with no slot number.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The slot keys, the in-game and title loads, the retry and the doors between the fields.</summary>
public class SaveSlotTests
{
    /// <summary>
    /// The slot goes into the settings before the field is loaded, so that the scene's SaveLoadC
    /// comes up on it. Two frames then run before the components are handed out.
    /// </summary>
    private static (TestWorld tw, SaveLoadC save, StatusC stat) Field(int slot = 0)
    {
        var tw = new GameTestWorld();
        tw.Settings.SetInt("SaveSlot", slot);
        tw.Load("Field1");
        tw.Step(2);
        var save = tw.Find<SaveLoadC>();
        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        return (tw, save, stat);
    }

    [Fact]
    public void Slot_one_writes_its_mark_and_every_item_pair_of_a_twenty_slot_bag()
    {
        var (tw, save, stat) = Field(slot: 1);
        var bag = stat.GetComponent<InventoryC>() ?? stat.SceneObject.AddComponent<InventoryC>();
        // Both arrays are set to twenty entries, and only the last is filled, so a save that
        // stopped at a shorter fixed length would miss it.
        bag.itemSlot = new int[20];
        bag.itemQuantity = new int[20];
        bag.cash = 77;
        bag.itemSlot[19] = 4;
        bag.itemQuantity[19] = 9;
        save.SaveData();

        var s = tw.Settings;
        Assert.Equal(10, s.GetInt("PreviousSave1"));
        Assert.Equal(77, s.GetInt("Cash1"));
        for (int i = 0; i < 20; i++)
        {
            Assert.True(s.HasKey("Item" + i + "1"), "Item" + i + "1");
            Assert.True(s.HasKey("ItemQty" + i + "1"), "ItemQty" + i + "1");
        }
        // The key is the name, the bag index and the slot run together: index 19 in slot 1 gives
        // Item191. Item201 would be index 20, one past the end of the bag, and must not exist.
        Assert.Equal(4, s.GetInt("Item191"));
        Assert.Equal(9, s.GetInt("ItemQty191"));
        Assert.False(s.HasKey("Item201"));
        Assert.False(s.HasKey("PreviousSave0"));
        Assert.Contains("Saved", tw.Log.Lines);
    }

    [Fact]
    public void In_game_load_keeps_saved_health_the_title_load_fills_it_and_mana_is_never_saved()
    {
        // Health is saved at 120 of at least 200, so the two loads give different answers:
        // LoadData returns the 120, LoadGame fills up to totalMaxHealth. Mana is saved at 10 of 90
        // and comes back as 90, since only its maximum can be restored.
        var (tw, save, stat) = Field();
        stat.maxHealth = 200;
        stat.CalculateStatus();
        stat.health = 120;
        stat.maxMana = 90;
        stat.mana = 10;
        save.SaveData();
        Assert.False(tw.Settings.HasKey("PlayerMP0"));

        stat.health = 5;
        stat.mana = 3;
        save.LoadData();
        Assert.Equal(120, stat.health);
        Assert.Equal(90, stat.mana);

        // Health is spoiled again, so that the full bar below can only come from LoadGame and not
        // from the load before it.
        stat.health = 5;
        save.LoadGame();
        Assert.Equal(stat.totalMaxHealth, stat.health);
        Assert.True(stat.health >= 200);
        Assert.Contains("Loaded", tw.Log.Lines);
    }

    [Fact]
    public void Loading_a_slot_never_saved_in_game_does_nothing()
    {
        // Nothing has been saved in slot 2, so the level of 7 exists only in the live player; a
        // load that went ahead with missing keys would replace it or move the player.
        var (tw, save, stat) = Field(slot: 2);
        stat.level = 7;
        var before = stat.SceneObject.Transform.Position;
        save.LoadData();
        tw.Step(2);
        Assert.Equal(7, stat.level);
        Assert.Equal("Field1", tw.World.SceneName);
        Assert.Equal(before, stat.SceneObject.Transform.Position);
    }

    [Fact]
    public void A_saved_game_comes_back_in_its_scene_at_its_place()
    {
        var (tw, save, stat) = Field();
        var at = new Vector3(6, 0.05f, 9);
        stat.SceneObject.Transform.Position = at;
        stat.level = 4;
        save.SaveData();

        stat.level = 1;
        stat.SceneObject.Transform.Position = new Vector3(-20, 0.05f, -20);
        // The same stat object is read after the load, so the test also relies on the player being
        // kept through it and not built anew.
        save.LoadData();
        tw.Step(3);
        Assert.Equal(4, stat.level);
        Assert.Equal("Field1", tw.World.SceneName);
        Assert.True(Vector3.Distance(at, stat.SceneObject.Transform.Position) < 1f, stat.SceneObject.Transform.Position.ToString());
    }

    [Fact]
    public void The_menu_answers_its_keys_and_says_when_the_game_is_saved()
    {
        var (tw, save, _) = Field();
        tw.Press("escape");
        tw.Step();
        tw.Press(SaveLoadC.SaveKey);
        tw.Step();
        Assert.False(save.menu);
        // Slots count from 0 in code and from 1 on screen: slot 0 is announced as slot 1.
        Assert.Equal($"Game saved in slot {save.saveSlot + 1}", Notices.Of(tw.World).Showing);
        Assert.True(SlotKeys.IsSaved(tw.Settings, save.saveSlot));
        // Saving has closed the menu, so it must be opened again before the quit key is pressed.
        tw.Press("escape");
        tw.Step();
        tw.Press(SaveLoadC.QuitKey);
        tw.StepUntil(() => tw.World.SceneName == "Title", 2f);
    }

    [Fact]
    public void Escape_opens_the_menu_and_stops_time_a_second_press_closes_it()
    {
        var (tw, save, _) = Field();
        tw.Press("escape");
        tw.Step();
        Assert.True(save.menu);
        Assert.Equal(0f, tw.Time.TimeScale);
        Assert.Contains(SaveLoadC.SaveText, tw.World.TextsDrawn);
        // These frames let the key come up, so that the next press counts as a new one.
        tw.Step(2);
        tw.Press("escape");
        tw.Step();
        Assert.False(save.menu);
        Assert.Equal(1f, tw.Time.TimeScale);

        // Another pause holds time at 0: the menu stays shut.
        tw.Time.TimeScale = 0f;
        save.OnOffMenu();
        Assert.False(save.menu);
    }

    [Fact]
    public void An_auto_loading_scene_loads_once_and_does_not_loop()
    {
        var (tw, save, stat) = Field();
        stat.level = 3;
        save.SaveData();
        var extra = tw.Create("AutoLoader");
        extra.AddComponent<SaveLoadC>(c => c.autoLoad = true);
        tw.Step(3);
        Assert.Contains("Loaded", tw.Log.Lines);
        // The count so far is the baseline; the second loader must not add to it, however many
        // frames run.
        int loads = tw.Log.Lines.Count(l => l == "Loaded");
        // The scene it loaded is the same field: its own auto-loader would load again for ever.
        var again = tw.Create("AutoLoader 2");
        again.AddComponent<SaveLoadC>(c => c.autoLoad = true);
        tw.Step(6);
        Assert.Equal(loads, tw.Log.Lines.Count(l => l == "Loaded"));
    }

    [Fact]
    public void Doors_take_the_same_player_to_the_wilds_and_back_to_the_named_spawn_points()
    {
        var (tw, _, stat) = Field();
        var player = stat.SceneObject;
        // The door is looked up in the current scene and must be found again after the trip,
        // because the way back is a different TeleporterC. Its position lies above the player's
        // origin, hence the 1.4 taken off the height.
        var door = tw.World.FindFirst<TeleporterC>()!;
        player.Transform.Position = door.Transform.Position + new Vector3(0, -1.4f, 0);
        tw.StepUntil(() => tw.World.SceneName == "Field2", maxSeconds: 3f);
        tw.Step(2);
        Assert.Same(player, tw.World.FindWithTag("Player"));
        Assert.Single(tw.World.FindAllWithTag("Player"));
        Assert.True(Vector3.Distance(tw.FindObject("FromVillage").Transform.Position, player.Transform.Position) < 1.5f);
        Assert.Single(tw.World.FindAllWithTag("MainCamera"));

        var back = tw.World.FindFirst<TeleporterC>()!;
        player.Transform.Position = back.Transform.Position + new Vector3(0, -1.4f, 0);
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 3f);
        tw.Step(2);
        Assert.Same(player, tw.World.FindWithTag("Player"));
        Assert.True(Vector3.Distance(tw.FindObject("FromWilds").Transform.Position, player.Transform.Position) < 1.5f);
    }

    [Fact]
    public void A_checkpoint_records_where_the_player_passed()
    {
        var (tw, _, stat) = Field();
        var point = tw.World.FindFirst<CheckPointC>()!;
        stat.SceneObject.Transform.Position = point.Transform.Position + new Vector3(0, -0.9f, 0);
        tw.Step(3);
        // The mark of 10 is the same one a slot save writes, but here the key has no slot number.
        // The Z positions are compared to one decimal place.
        Assert.Equal(10, tw.Settings.GetInt("PreviousSave"));
        Assert.Equal(point.Transform.Position.Z, tw.Settings.GetFloat("PlayerZ"), 1);
    }

    [Fact]
    public void A_load_replaces_every_story_flag_and_number_with_the_slots_own()
    {
        var (tw, save, _) = Field();
        // These arrays are static, so they belong to no world and hold their values until
        // something overwrites them. GlobalBool30 below is flag 3 in slot 0.
        EventSetting.globalBoolean[3] = true;
        EventSetting.globalInt[7] = 42;
        GlobalConditionC.eventVar[2] = 5;
        save.SaveData();
        Assert.Equal(1, tw.Settings.GetInt("GlobalBool30"));

        EventSetting.globalBoolean[3] = false;
        EventSetting.globalBoolean[4] = true;   // set since the save, stored as 0
        EventSetting.globalInt[7] = 0;
        EventSetting.globalInt[8] = 9;
        GlobalConditionC.eventVar[2] = 0;
        save.LoadData();
        Assert.True(EventSetting.globalBoolean[3]);
        Assert.False(EventSetting.globalBoolean[4]);
        Assert.Equal(42, EventSetting.globalInt[7]);
        Assert.Equal(0, EventSetting.globalInt[8]);
        Assert.Equal(5, GlobalConditionC.eventVar[2]);
    }

    [Fact]
    public void The_bag_the_worn_pieces_the_quests_and_the_skills_come_back_with_the_slot()
    {
        var (tw, save, stat) = Field();
        var bag = stat.GetComponent<InventoryC>() ?? stat.SceneObject.AddComponent<InventoryC>();
        var quests = stat.GetComponent<QuestStatC>()!;
        bag.cash = 321;
        bag.itemSlot[0] = 2;
        bag.itemQuantity[0] = 5;
        bag.hatEquip = 3;
        int questCount = quests.Database!.questData.Length;
        quests.questProgress = new int[questCount];
        quests.questProgress[1] = 13;
        quests.questSlot[0] = 2;
        save.SaveData();
        Assert.Equal(questCount, tw.Settings.GetInt("QuestSize0"));

        bag.cash = 0;
        bag.itemSlot[0] = 0;
        bag.itemQuantity[0] = 0;
        bag.hatEquip = 0;
        // Cut down to one entry, so that the load has to size the array from the saved QuestSize0
        // before it can put 13 back at index 1.
        quests.questProgress = new int[1];
        quests.questSlot = new int[5];
        save.LoadData();
        Assert.Equal(321, bag.cash);
        Assert.Equal((2, 5), (bag.itemSlot[0], bag.itemQuantity[0]));
        Assert.Equal(3, bag.hatEquip);
        Assert.Equal(questCount, quests.questProgress.Length);
        Assert.Equal(13, quests.questProgress[1]);
        Assert.Equal(2, quests.questSlot[0]);
    }

    [Fact]
    public void A_player_who_travels_there_and_back_carries_each_of_its_parts_once()
    {
        var (tw, _, stat) = Field();
        var player = stat.SceneObject;
        // Lists the type names of the live components on the player and its children in sorted
        // order, so a part added twice shows up as a repeated name whatever order the parts are
        // in.
        string Parts() => string.Join(",", player.SelfAndDescendants().SelectMany(o => o.Components).Where(c => c.IsAlive)
            .Select(c => c.GetType().Name).OrderBy(n => n));
        var before = Parts();
        // Two trips make one round: out to the wilds and back to Field1. The scene name is noted
        // before each, so the wait ends as soon as it changes.
        for (int trip = 0; trip < 2; trip++)
        {
            var door = tw.World.FindFirst<TeleporterC>()!;
            player.Transform.Position = door.Transform.Position + new Vector3(0, -1.4f, 0);
            var from = tw.World.SceneName;
            tw.StepUntil(() => tw.World.SceneName != from, maxSeconds: 3f);
            tw.Step(3);
        }
        Assert.Equal("Field1", tw.World.SceneName);
        Assert.Equal(before, Parts());
        Assert.Single(tw.World.FindAllWithTag("Player"));
        Assert.Single(tw.World.FindAllWithTag("MainCamera"));
    }
}
