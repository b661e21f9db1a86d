/*
 * Checks what comes back, and what must not, when a game is saved to a slot, loaded, or retried
 * after a death. Many tests fill a character with MakeRich, capture it as a CharacterRecord, go
 * through a save and a load, and compare a second capture by way of Differences. A restart is
 * played by building a second GameTestWorld on the same MemorySettings, which takes the place of
 * the disk. Story flags live in static arrays, so they outlast a world, and a load has to
 * overwrite them. Later tests feed damaged slots and check that neighbouring slots keep their
 * values.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>Everything a player sees of the character and the story comes back from a slot and from a retry.</summary>
public class ProgressTests
{
    /// <summary>Every field of two records that differ, as "field: saved / loaded".</summary>
    private static List<string> Differences(CharacterRecord a, CharacterRecord b, params string[] skip)
    {
        var diffs = new List<string>();
        // Goes through the fields by reflection, so a field added to the record is compared
        // without a change here.
        foreach (var f in typeof(CharacterRecord).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (skip.Contains(f.Name)) continue;
            object? x = f.GetValue(a), y = f.GetValue(b);
            // Arrays are compared element by element, because Equals on two arrays only asks
            // whether they are the same object. A string is enumerable too, so it is sent to
            // Equals explicitly.
            bool same = x is IEnumerable ex && y is IEnumerable ey && x is not string
                ? ex.Cast<object>().SequenceEqual(ey.Cast<object>())
                : Equals(x, y);
            // Positions overrule the exact comparison with a distance below 0.001, which absorbs
            // rounding in storage.
            if (f.FieldType == typeof(Vector3)) same = Vector3.Distance((Vector3)x!, (Vector3)y!) < 1e-3f;
            if (!same) diffs.Add($"{f.Name}: {Show(x)} / {Show(y)}");
        }
        return diffs;
    }

    /// <summary>
    /// Joins the elements of a list, since an array's own ToString gives only its type name.
    /// </summary>
    private static string Show(object? v) => v is IEnumerable e and not string ? string.Join(",", e.Cast<object>()) : v?.ToString() ?? "null";

    /// <summary>A character with something in every part: status, bag, worn pieces, quests, skills and story.</summary>
    private static void MakeRich(SceneObject player)
    {
        var stat = player.GetComponent<StatusC>()!;
        stat.characterName = "Keeper";
        stat.level = 7; stat.atk = 21; stat.def = 17; stat.matk = 13; stat.mdef = 11;
        stat.exp = 345; stat.maxExp = 900; stat.maxHealth = 310; stat.maxMana = 140;
        stat.statusPoint = 4; stat.skillPoint = 2;
        // Works out the totals from the base numbers above. Health is set afterwards, so it ends
        // at 150 whatever the calculation does to it, and well below the maximum, so a load that
        // simply healed would show.
        stat.CalculateStatus();
        stat.health = 150;
        var bag = player.GetComponent<InventoryC>()!;
        bag.cash = 1234;
        Array.Clear(bag.itemSlot);
        Array.Clear(bag.itemQuantity);
        // Slot 1 stays empty and the last slot is used, so a load that closes gaps or stops short
        // is noticed.
        bag.itemSlot[0] = ItemTable.Potion; bag.itemQuantity[0] = 3;
        bag.itemSlot[2] = ItemTable.IronOre; bag.itemQuantity[2] = 7;
        bag.itemSlot[bag.itemSlot.Length - 1] = ItemTable.Elixir; bag.itemQuantity[bag.itemSlot.Length - 1] = 1;
        Array.Clear(bag.equipment);
        bag.equipment[0] = ItemTable.BoneSpear;
        bag.equipment[1] = ItemTable.SilkBand;
        // Worn through EquipItem, so the pieces' bonuses take part as in play; the sub weapon
        // below is written directly.
        bag.EquipItem(ItemTable.StoneClub, 99);
        bag.EquipItem(ItemTable.IronScales, 99);
        bag.EquipItem(ItemTable.HornCap, 99);
        bag.EquipItem(ItemTable.SpikedGloves, 99);
        bag.EquipItem(ItemTable.SwiftBoots, 99);
        bag.EquipItem(ItemTable.LuckyCharm, 99);
        bag.subWeaponEquip = ItemTable.PebbleSling;
        var quests = player.GetComponent<QuestStatC>()!;
        // Quest 1 is also in the active list while quest 2 has progress only, so the two stores
        // have to be kept apart.
        quests.questProgress[1] = 2;
        quests.questProgress[2] = 13;
        quests.questSlot[0] = 1;
        var skills = player.GetComponent<SkillWindowC>()!;
        Array.Clear(skills.skillListSlot);
        Array.Clear(skills.skill);
        // The known skills and the key bar hold the same skills at different indexes, and a mix-up
        // of the two lists would show.
        skills.skillListSlot[0] = SkillTable.FireBall;
        skills.skillListSlot[1] = SkillTable.Grapple;
        skills.skillListSlot[2] = SkillTable.Rally;
        skills.skill[0] = SkillTable.Rally;
        skills.skill[3] = SkillTable.FireBall;
        // Carries the skill ids over to the attack trigger, whose bar is what the player really
        // casts from.
        skills.AssignAllSkill();
        // These arrays are static and belong to neither player nor world. High indexes such as 299
        // catch a save that covers only the first part.
        EventSetting.globalBoolean[5] = true;
        EventSetting.globalBoolean[299] = true;
        EventSetting.globalInt[0] = -4;
        EventSetting.globalInt[150] = 77;
        GlobalConditionC.eventVar[19] = 3;
    }

    /// <summary>
    /// Also fails when a load leaves two tagged players behind, or none.
    /// </summary>
    private static SceneObject ThePlayer(TestWorld tw) => Assert.Single(tw.World.FindAllWithTag("Player"));

    [Fact]
    public void A_rich_character_saved_comes_back_field_by_field_in_a_fresh_game()
    {
        // The store is shared by both worlds below and is the only thing handed from the first to
        // the second.
        var settings = new MemorySettings();
        var tw = new GameTestWorld(settings: settings);
        // Set before the scene loads, so that the game starts with this slot chosen.
        settings.SetInt("SaveSlot", 1);
        tw.Load("Field1");
        tw.Step(3);
        var player = ThePlayer(tw);
        MakeRich(player);
        // Somewhere in the open, clear of the village's things for the beast's whole width.
        player.Transform.Position = tw.FindObject("PlayerSpawnPointC").Transform.Position + new Vector3(0, 0.05f, 0);
        tw.Find<SaveLoadC>().SaveData();
        var saved = CharacterRecord.Capture(player.GetComponent<StatusC>()!)!;

        // The game is quit and started again: a new world on the same store, a fresh beast, the in-game load.
        var again = new GameTestWorld(settings: settings);
        again.Load("Field1");
        again.Step(3);
        var fresh = ThePlayer(again);
        // Shows that the fresh beast differs from the saved one. Without this, the empty
        // comparison after the load could pass with nothing loaded.
        Assert.NotEmpty(Differences(saved, CharacterRecord.Capture(fresh.GetComponent<StatusC>()!)!, "position", "scene"));
        again.Find<SaveLoadC>().LoadData();
        again.Step(3);
        var loaded = CharacterRecord.Capture(ThePlayer(again).GetComponent<StatusC>()!)!;
        // The load lifts the player half a unit over the saved place.
        saved.position += new Vector3(0, 0.5f, 0);
        // Position is left out here and checked below with a wider margin, because the player may
        // move during the steps after the load.
        Assert.Empty(Differences(saved, loaded, "position"));
        Assert.True(Vector3.Distance(saved.position, loaded.position) < 0.2f, loaded.position.ToString());
        Assert.Equal("Field1", again.World.SceneName);
        // The record holds ids; this checks that the bar was rebuilt from them into real skills.
        Assert.Equal("Rally", ThePlayer(again).GetComponent<AttackTriggerC>()!.skill[0].skillName);
    }

    [Fact]
    public void The_retry_save_brings_back_the_character_and_its_story_together()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var player = ThePlayer(tw);
        MakeRich(player);
        // A frame for the levels and quest counts just won to be kept, as play would.
        tw.Step();
        var stat = player.GetComponent<StatusC>()!;
        // This is the retry save, made by the status itself and kept apart from the numbered slots
        // that SaveLoadC writes.
        stat.SaveData();
        var saved = CharacterRecord.Capture(stat)!;

        // Everything changes after the retry save, then the beast falls.
        player.GetComponent<InventoryC>()!.cash += 500;
        // One flag is cleared and another set, so the retry has to restore both directions and not
        // merely add what is missing.
        EventSetting.globalBoolean[5] = false;
        EventSetting.globalBoolean[6] = true;
        EventSetting.globalInt[150] = 0;
        player.GetComponent<QuestStatC>()!.questSlot[1] = 2;
        player.GetComponent<SkillWindowC>()!.skill[7] = SkillTable.Grapple;
        stat.Death();
        // The game over page comes up some time after the death, so it can be looked up only after
        // this wait.
        tw.StepSeconds(3.5f);
        tw.Find<GameOverC>().LoadData();
        tw.Step(3);

        var back = CharacterRecord.Capture(ThePlayer(tw).GetComponent<StatusC>()!)!;
        // A retry fills health and mana and stands at the last known place, in the same scene.
        Assert.Empty(Differences(saved, back, "health", "position", "scene"));
        var backStat = ThePlayer(tw).GetComponent<StatusC>()!;
        // Health was 150 when saved; a retry ignores that and fills it to the total maximum.
        Assert.Equal(backStat.totalMaxHealth, backStat.health);
        Assert.True(backStat.addHP > 0, "the starting hide is worn");
    }

    [Fact]
    public void Retry_takes_back_the_watchmans_gifts_and_his_flag_together()
    {
        // The test never saves by itself, so the retry has to return to the state from before the
        // tale.
        var tw = AdventureJoinsTests.NewGame();
        var player = ThePlayer(tw);
        var bag = player.GetComponent<InventoryC>()!;
        int cash = bag.cash;
        var oren = tw.FindObject("Watchman Oren").GetComponent<EventActivator>()!;
        oren.ActivateEvent();
        // Presses through the dialogue, at most 200 times half a second, so an event that hangs
        // ends in a failed check and not in an endless loop.
        for (int i = 0; i < 200 && oren.eventRunning; i++)
        {
            tw.Press("e");
            tw.StepSeconds(0.5f);
        }
        Assert.Equal(cash + 50, bag.cash);
        Assert.True(EventSetting.globalBoolean[EventsAndQuests.TaleHeardFlag]);

        player.GetComponent<StatusC>()!.Death();
        tw.StepSeconds(3.5f);
        tw.Find<GameOverC>().LoadData();
        tw.Step(3);
        // Money and flag must go back as a pair: a flag left set would cost the player the gifts,
        // and money left in the bag would let them be collected twice.
        Assert.Equal(cash, ThePlayer(tw).GetComponent<InventoryC>()!.cash);
        Assert.False(EventSetting.globalBoolean[EventsAndQuests.TaleHeardFlag]);
    }

    /// <summary>
    /// Goes through the title page as a player would, in a new world on the given store, and
    /// returns once Field1 is running.
    /// </summary>
    private static GameTestWorld NewGameIn(MemorySettings settings, string slotButton, string name)
    {
        var tw = new GameTestWorld(settings: settings);
        tw.Load("Title");
        tw.Step();
        tw.PressButton("New Game");
        tw.Step();
        tw.PressButton(slotButton);
        tw.Step();
        // The name has to be set before Start is pressed, since that button begins the game with
        // it.
        tw.Find<TitleC>().SetPlayerName(name);
        tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.Step(3);
        return tw;
    }

    /// <summary>The keys of save slot <paramref name="slot"/> and their values (every slot key ends in its number).</summary>
    private static Dictionary<string, object> SlotKeysOf(MemorySettings s, int slot) =>
        s.Snapshot().Where(p => !p.Key.StartsWith("Temp", StringComparison.Ordinal) && p.Key.EndsWith((char)('0' + slot)))
            .ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void A_new_game_through_both_fields_saved_then_loaded_after_a_restart_is_all_back_and_the_other_slots_untouched()
    {
        var settings = new MemorySettings();
        // Another game already sits in the third slot.
        var earlier = NewGameIn(settings, "Slot 3", "Other");
        earlier.Find<SaveLoadC>().SaveData();
        // Buttons count slots from 1 and keys from 0, so "Slot 3" is written under keys ending in
        // 2. The copy is compared again at the very end.
        var third = SlotKeysOf(settings, 2);
        Assert.NotEmpty(third);

        var tw = NewGameIn(settings, "Slot 1", "Keeper");
        var player = ThePlayer(tw);
        // Learn a skill on the tree and put it on key 6.
        tw.Press("k");
        tw.Step(2);
        var tree = tw.Find<SkillTreeCanvasC>();
        tree.ButtonSkillClick(0);
        tree.ButtonSkillClick(0);
        // Bar index 5 is key 6, because the keys count from 1.
        tree.SetSlot(5);
        tree.CloseMenu();
        tw.Step(2);
        Assert.Equal("Fire Breath", player.GetComponent<AttackTriggerC>()!.skill[5].skillName);
        // Take a quest and hear the watchman's tale: his gifts come once.
        var giver = tw.World.FindAll<QuestClientC>().First();
        // The player is assigned by hand in place of walking up to the quest giver.
        giver.player = player;
        giver.TakeQuest();
        tw.Step(2);
        var oren = tw.FindObject("Watchman Oren").GetComponent<EventActivator>()!;
        oren.ActivateEvent();
        for (int i = 0; i < 200 && oren.eventRunning; i++)
        {
            tw.Press("e");
            tw.StepSeconds(0.5f);
        }
        Assert.True(EventSetting.globalBoolean[EventsAndQuests.TaleHeardFlag]);
        // The wilds teach the pup and the sentry on keys 7 and 8.
        AdventureJoinsTests.WalkThroughDoor(tw, "Field2");
        tw.Press("escape");
        tw.Step();
        // The save button below is hit by its place on the screen, so the menu must be known to be
        // open first.
        Assert.True(tw.Find<SaveLoadC>().menu);
        tw.Click(tw.World.Screen.Width / 2, 305); // Save Game
        tw.Step(2);
        // The log line proves that the click landed on the button and the save ran.
        Assert.Contains("Saved", tw.Log.Lines);
        var saved = CharacterRecord.Capture(ThePlayer(tw).GetComponent<StatusC>()!)!;
        Assert.Equal("Field2", tw.World.SceneName);

        // Quit, start again, load the slot from the title.
        var again = new GameTestWorld(settings: settings);
        again.Load("Title");
        again.Step();
        again.PressButton("Load Game");
        again.Step();
        again.PressButton("Slot 1");
        again.StepUntil(() => again.World.SceneName == "Field2", maxSeconds: 3f);
        again.Step(3);
        var back = ThePlayer(again);
        var loaded = CharacterRecord.Capture(back.GetComponent<StatusC>()!)!;
        Assert.Empty(Differences(saved, loaded, "health", "position"));
        // The half unit is the lift a load gives the player; the margin of one unit leaves room
        // for falling back to the ground.
        Assert.True(Vector3.Distance(saved.position + new Vector3(0, 0.5f, 0), loaded.position) < 1f, loaded.position.ToString());
        var bar = back.GetComponent<AttackTriggerC>()!.skill;
        // One skill learned on the tree and two taught by the wilds, so skills from both sources
        // have to survive the restart.
        Assert.Equal(("Fire Breath", "Summon Pup", "Sentry"), (bar[5].skillName, bar[Field2Scene.PupSlot].skillName, bar[Field2Scene.SentrySlot].skillName));
        // In the wilds the two taught skills cast their creatures again.
        Assert.NotNull(bar[Field2Scene.PupSlot].skillPrefab);
        Assert.NotNull(bar[Field2Scene.SentrySlot].skillPrefab);
        Assert.DoesNotContain(again.Log.Lines, l => l.Contains("is not in the skill database"));

        // Slot 3 must match its earlier copy in keys and values, and slot 2 was never used, so it
        // may have no keys.
        Assert.Equal(third, SlotKeysOf(settings, 2));
        Assert.Empty(SlotKeysOf(settings, 1));
    }

    [Fact]
    public void A_slot_loaded_from_the_title_brings_only_its_own_story_and_a_new_game_brings_none()
    {
        var settings = new MemorySettings();
        var second = NewGameIn(settings, "Slot 2", "Quiet");
        // This slot is saved before any story is set, so whatever shows up after loading it must
        // have come from the other game.
        second.Find<SaveLoadC>().SaveData();

        var tw = NewGameIn(settings, "Slot 1", "Loud");
        EventSetting.globalBoolean[EventsAndQuests.TaleHeardFlag] = true;
        EventSetting.globalInt[40] = 8;
        GlobalConditionC.eventVar[4] = 2;
        tw.Find<SaveLoadC>().SaveData();

        // Back to the title in the same run, then the other slot.
        tw.World.LoadScene("Title");
        tw.Step(3);
        tw.PressButton("Load Game");
        tw.Step();
        tw.PressButton("Slot 2");
        // The scene's name alone would not do: the checks need the player to exist as well.
        tw.StepUntil(() => tw.World.SceneName == "Field1" && tw.World.FindWithTag("Player") != null, maxSeconds: 3f);
        tw.Step(3);
        Assert.Equal("Quiet", ThePlayer(tw).GetComponent<StatusC>()!.characterName);
        Assert.False(EventSetting.globalBoolean[EventsAndQuests.TaleHeardFlag]);
        Assert.Equal(0, EventSetting.globalInt[40]);
        Assert.Equal(0, GlobalConditionC.eventVar[4]);
    }

    [Fact]
    public void The_title_asking_to_load_a_slot_that_holds_no_save_leaves_the_character_alone()
    {
        var tw = AdventureJoinsTests.NewGame();
        var stat = ThePlayer(tw).GetComponent<StatusC>()!;
        // Marks this character, as a fresh one would be back at level 1.
        stat.level = 3;
        int cash = stat.GetComponent<InventoryC>()!.cash;
        int health = stat.health;
        // Asks for slot 2, which nothing in this test has saved, as the title would before it
        // loads the scene.
        tw.Settings.SetInt("SaveSlot", 2);
        tw.Settings.SetInt("Loadgame", 10);
        tw.World.LoadScene("Field1");
        tw.Step(4);
        // Same asks for the identical component, so a replacement with equal numbers would fail
        // too.
        Assert.Same(stat, ThePlayer(tw).GetComponent<StatusC>());
        Assert.Equal((3, cash, health), (stat.level, stat.GetComponent<InventoryC>()!.cash, stat.health));
        Assert.Equal("Field1", tw.World.SceneName);
    }

    [Fact]
    public void A_cut_scene_that_starts_by_itself_and_changes_scene_before_its_end_leaves_the_next_scene_free()
    {
        // Two bare scenes: nothing else in them lets the world go when they unload.
        var scenes = new SceneRegistry()
            .Add("Opening", w =>
            {
                var o = w.Create("Opening Event");
                o.AddComponent<EventActivator>(a => { a.startCondition = EventActivator.StartConditions.AutoStart; a.freezePlayerDuringEvent = true; a.lockCam = true; });
                o.AddComponent<EventSetting>(e => { e.type = EventSetting.ParametersType.Wait; e.floatVar = 0.3f; });
                o.AddComponent<EventSetting>(e => { e.type = EventSetting.ParametersType.ChangeScene; e.stringVar = "Next"; });
                // A step is still to come after the scene change, so the event is cut off before
                // its normal end and that end cannot be what frees the player.
                o.AddComponent<EventSetting>(e => { e.type = EventSetting.ParametersType.Wait; e.floatVar = 0.3f; });
            })
            .Add("Next", _ => { });
        var tw = new GameTestWorld(scenes: scenes);
        tw.Load("Opening");
        tw.Step(2);
        // Both freezes must be seen on first, or finding them off in the next scene would show
        // nothing.
        Assert.True(GlobalConditionC.freezeAll && GlobalConditionC.freezeCam);
        tw.StepUntil(() => tw.World.SceneName == "Next", maxSeconds: 2f);
        tw.Step(2);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.False(GlobalConditionC.freezeCam);
        Assert.False(EventActivator.onInteracting);
    }

    [Fact]
    public void A_quest_whose_rewards_do_not_fit_waits_for_room_and_says_so()
    {
        var tw = AdventureJoinsTests.NewGame();
        var player = ThePlayer(tw);
        var bag = player.GetComponent<InventoryC>()!;
        var quests = player.GetComponent<QuestStatC>()!;
        var giver = tw.World.FindAll<QuestClientC>().First(q => q.questId == QuestTable.RoadToTheWilds);
        giver.player = player;
        giver.TakeQuest();
        tw.Step(2);
        // Written directly in place of doing the quest's task, so that only the lack of room can
        // stop the reward.
        quests.questProgress[QuestTable.RoadToTheWilds] = 1;
        // A bag of other items (a Hi-Potion would join its stack) and every equipment slot taken.
        for (int i = 0; i < bag.itemSlot.Length; i++) { bag.itemSlot[i] = i == 0 ? ItemTable.Potion : ItemTable.IronOre; bag.itemQuantity[i] = 1; }
        for (int i = 0; i < bag.equipment.Length; i++) bag.equipment[i] = ItemTable.IronClaws;
        int cash = bag.cash;

        // A refused finish is all or nothing: no money, no piece of equipment, and the quest stays
        // in the list.
        giver.FinishQuest();
        Assert.Equal(cash, bag.cash);
        Assert.Contains(QuestTable.RoadToTheWilds, quests.questSlot);
        Assert.DoesNotContain(ItemTable.SwiftBoots, bag.equipment);
        Assert.Equal(QuestClientC.NoRoomText, Notices.Of(tw.World).Showing);

        // Room for the piece alone is not enough; room for both lets the quest end.
        bag.equipment[0] = 0;
        giver.FinishQuest();
        Assert.Equal(cash, bag.cash);
        bag.itemSlot[^1] = 0;
        bag.itemQuantity[^1] = 0;
        giver.FinishQuest();
        // Exactly 200 more than at the start, so the two refused tries paid nothing.
        Assert.Equal(cash + 200, bag.cash);
        Assert.DoesNotContain(QuestTable.RoadToTheWilds, quests.questSlot);
        Assert.Contains(ItemTable.SwiftBoots, bag.equipment);
        Assert.Contains(ItemTable.HiPotion, bag.itemSlot);
    }

    [Fact]
    public void An_old_slot_with_a_shorter_quest_table_gets_the_later_quests_at_zero_and_they_count()
    {
        var tw = AdventureJoinsTests.NewGame();
        var save = tw.Find<SaveLoadC>();
        // A complete save is made first and then cut down, so only the quest table looks old and
        // the rest of the slot stays valid.
        save.SaveData();
        var s = tw.Settings;
        int slot = save.saveSlot;
        // A size of 2 covers indexes 0 and 1, so the 2 stored for quest 1 is read.
        s.SetInt("QuestSize" + slot, 2);
        s.SetInt("Questp1" + slot, 2);
        s.SetInt("Questp2" + slot, 5);   // beyond the old table: never read
        save.LoadData();
        tw.Step(3);
        var quests = ThePlayer(tw).GetComponent<QuestStatC>()!;
        // The table in use must keep its present length and not shrink to the stored one, or the
        // later quest would have no place.
        Assert.True(quests.questProgress.Length > QuestTable.RoadToTheWilds);
        Assert.Equal((2, 0), (quests.questProgress[1], quests.questProgress[QuestTable.RoadToTheWilds]));
        quests.AddQuest(QuestTable.RoadToTheWilds);
        // Goes on to count a step, from 0 to 1, because a zero that cannot rise would be no use to
        // the player.
        Assert.True(quests.Progress(QuestTable.RoadToTheWilds));
        Assert.Equal(1, quests.CheckQuestProgress(QuestTable.RoadToTheWilds));
    }

    /// <summary>
    /// These keys are shared by the slots and have no slot digit at the end, so the suffix rule
    /// cannot sort them and they are named here.
    /// </summary>
    private static readonly string[] Unslotted = { "PlayerX", "PlayerY", "PlayerZ", "PreviousSave", "Loadgame", "SaveSlot" };

    /// <summary>Keys that changed between two snapshots and are neither slot <paramref name="slot"/>'s, the retry save's nor the unslotted ones.</summary>
    private static List<string> WrittenOutside(IReadOnlyDictionary<string, object> before, IReadOnlyDictionary<string, object> after, int slot) =>
        after.Where(p => !before.TryGetValue(p.Key, out var v) || !Equals(v, p.Value)).Select(p => p.Key)
            .Where(k => !k.StartsWith("Temp", StringComparison.Ordinal) && !Unslotted.Contains(k) && !k.EndsWith((char)('0' + slot)))
            .ToList();

    /// <summary>
    /// The number seeds the random generator, so a failing case gives the same values when it is
    /// run again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_and_extreme_values_in_every_key_of_a_slot_load_open_every_page_and_save_within_the_slot(int seed)
    {
        var settings = new MemorySettings();
        var tw = NewGameIn(settings, "Slot 2", "Fuzz");
        // Filled before saving, so that the keys to be damaged come from a character with
        // something in every part.
        MakeRich(ThePlayer(tw));
        tw.Find<SaveLoadC>().SaveData();
        // The neighbours hold saves of their own that must stay as they are.
        settings.SetInt("PreviousSave0", 10);
        settings.SetString("Name2", "Neighbour");
        const int slot = 1;
        var keys = SlotKeysOf(settings, slot).Keys.ToList();
        // Shows that the suffix filter found the slot's keys; with an empty list the damage below
        // would do nothing and the test would still pass.
        Assert.Contains("QuestSize1", keys);

        var rng = new System.Random(seed);
        // The large positive numbers matter most for stored sizes: used unchecked as an array
        // length, 200,000,000 would claim a huge block of memory.
        int[] extremes = { int.MaxValue, int.MinValue, 200_000_000, -1, 0, 12, 1 << 20 };
        float[] floats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 3e38f, -1e9f, 0f };
        foreach (var key in keys)
        {
            // The present value's type decides what is written, so a key keeps its type and only
            // the value is out of order.
            switch (settings.Snapshot()[key])
            {
                case string:
                    // About one string in three is a million characters long; the others have 0 to
                    // 39 of one random character, so the empty string occurs too.
                    settings.SetString(key, rng.Next(3) == 0 ? new string('W', 1_000_000) : new string((char)rng.Next(1, 0x2FFF), rng.Next(0, 40)));
                    break;
                case float:
                    // Half of the floats are taken from the list, the other half lie between -200
                    // and 200.
                    settings.SetFloat(key, rng.Next(2) == 0 ? floats[rng.Next(floats.Length)] : (float)(rng.NextDouble() * 400 - 200));
                    break;
                default:
                    settings.SetInt(key, rng.Next(2) == 0 ? extremes[rng.Next(extremes.Length)] : rng.Next(int.MinValue, int.MaxValue));
                    break;
            }
        }
        // Put right again after the damage, so that the slot still counts as saved and the load is
        // not turned away at the start.
        settings.SetInt("PreviousSave1", 10);
        settings.SetInt("PlayerLevel1", rng.Next(1, 100));
        // Any scene that exists may be saved in; here the fields, or numbers no scene has.
        int[] scenes = { 11, 12, -5, int.MaxValue, 13 };
        settings.SetInt("Scene1", scenes[rng.Next(scenes.Length)]);
        // Taken after the damage, so the comparison at the end sees only what the loads and the
        // save write.
        var before = settings.Snapshot().ToDictionary(p => p.Key, p => p.Value);

        // The in-game load, then the title's load of the same slot in a fresh game.
        tw.Find<SaveLoadC>().LoadData();
        tw.Step(4);
        var again = new GameTestWorld(settings: settings);
        again.Load("Title");
        again.Step(2);
        again.PressButton("Load Game");
        again.Step();
        // The load page lists the slots' names, and a stored name may be a million characters
        // long, so the shown texts must be cut.
        Assert.All(again.World.FindAll<TextWidget>(), t => Assert.True(t.Text.Length < 200, t.Text.Length.ToString()));
        again.PressButton("Slot 2");
        again.StepUntil(() => again.World.FindWithTag("Player") != null && again.World.SceneName != "Title", maxSeconds: 3f);
        again.Step(4);
        var player = ThePlayer(again);
        var stat = player.GetComponent<StatusC>()!;
        Assert.InRange(stat.level, 1, CharacterRecord.MaxLevel);
        // The extra unit allows for the lift on loading and for movement during the steps.
        Assert.True(player.Transform.Position.Length() < CharacterRecord.MaxCoordinate + 1, player.Transform.Position.ToString());
        Assert.True(stat.characterName.Length <= SlotKeys.MaxNameLength);
        Assert.Contains(again.Log.Lines, l => l.StartsWith("Slot value refused", StringComparison.Ordinal));

        // Every page opens and closes, then the slot is saved again.
        foreach (var page in new[] { "i", "c", "q", "k" })
        {
            again.Press(page);
            again.Step(3);
            // The skill tree is closed with escape, the other pages with the key that opened them.
            again.Press(page == "k" ? "escape" : page);
            again.Step(3);
        }
        again.Step(2);
        // A page left open could hold the time scale down, and the escape below would then close
        // it and not open the save menu.
        Assert.Equal(1f, again.Time.TimeScale);
        again.Press("escape");
        again.Step();
        again.Click(again.World.Screen.Width / 2, 305); // Save Game
        again.Step(2);
        // On failure the message gives the scene and the last eight log lines, since the seed
        // alone says little about what went wrong.
        Assert.True(again.Log.Lines.Contains("Saved"), again.World.SceneName + ": " + string.Join(" | ", again.Log.Lines.TakeLast(8)));
        Assert.Empty(WrittenOutside(before, settings.Snapshot(), slot));
        Assert.Equal("Neighbour", settings.GetString("Name2"));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_slot_number_outside_the_three_slots_saves_into_slot_zero_and_nowhere_else(int stored)
    {
        var tw = new GameTestWorld();
        // Stored before the scene loads, so the game starts with the bad number and has to replace
        // it by itself.
        tw.Settings.SetInt("SaveSlot", stored);
        tw.Load("Field1");
        tw.Step(3);
        var before = tw.Settings.Snapshot().ToDictionary(p => p.Key, p => p.Value);
        tw.Find<SaveLoadC>().SaveData();
        Assert.Equal(10, tw.Settings.GetInt("PreviousSave0"));
        // A slot of 12 would make keys ending in 2, which look like the third slot's, so such
        // writes would be listed here.
        Assert.Empty(WrittenOutside(before, tw.Settings.Snapshot(), 0));
        Assert.Contains(tw.Log.Lines, l => l.Contains("does not exist"));
    }

    [Theory]
    [InlineData("QuestSize", 200_000_000)]
    [InlineData("QuestSize", int.MaxValue)]
    [InlineData("QuestSlotSize", int.MinValue)]
    [InlineData("Item3", -7)]
    [InlineData("PlayerLevel", int.MaxValue)]
    [InlineData("Scene", 9_999)]
    [InlineData("Scene", -5)]
    public void A_refused_stored_value_is_logged_once_and_the_rest_of_the_slot_still_loads(string key, int value)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var player = ThePlayer(tw);
        // The odd sum is a marker: it is saved, then set to 0 below, so only a load that carries
        // on past the refused value can bring it back.
        player.GetComponent<InventoryC>()!.cash = 4321;
        var save = tw.Find<SaveLoadC>();
        save.SaveData();
        // Spoils one key between save and load. The suffix is 0 because no slot was chosen, so the
        // save went to slot zero.
        tw.Settings.SetInt(key + "0", value);
        player.GetComponent<InventoryC>()!.cash = 0;
        save.LoadData();
        tw.Step(3);
        Assert.Equal(4321, ThePlayer(tw).GetComponent<InventoryC>()!.cash);
        // For the two scene cases this shows that a refused scene number leaves the player in the
        // present scene.
        Assert.Equal("Field1", tw.World.SceneName);
        // Single fails on a second matching line as well as on none. The message for a scene
        // number says "scene", where the others give the key.
        Assert.Single(tw.Log.Lines, l => l.StartsWith("Slot value refused", StringComparison.Ordinal) && l.Contains(key == "Scene" ? "scene" : key + "0"));
    }

    [Fact]
    public void A_name_of_a_megabyte_shows_on_the_title_and_loads_cut_to_the_name_fields_length()
    {
        var settings = new MemorySettings();
        NewGameIn(settings, "Slot 1", "Long").Find<SaveLoadC>().SaveData();
        // Written straight into the store after a normal save, past the limit of the name field;
        // button "Slot 1" belongs to keys ending in 0.
        settings.SetString("Name0", new string('W', 1_000_000));
        var tw = new GameTestWorld(settings: settings);
        tw.Load("Title");
        tw.Step();
        tw.PressButton("Load Game");
        tw.Step();
        // The line break right after the last W fixes the cut exactly, since one letter more would
        // no longer match.
        Assert.Contains(tw.World.FindAll<TextWidget>(), t => t.Text.StartsWith(new string('W', SlotKeys.MaxNameLength) + "\n", StringComparison.Ordinal));
        Assert.All(tw.World.FindAll<TextWidget>(), t => Assert.True(t.Text.Length < 100));
        tw.PressButton("Slot 1");
        tw.StepUntil(() => tw.World.SceneName == "Field1" && tw.World.FindWithTag("Player") != null, maxSeconds: 3f);
        tw.Step(2);
        // Checked on the character too, because the title's text and the loaded name are two
        // separate uses of the stored value.
        Assert.Equal(new string('W', SlotKeys.MaxNameLength), ThePlayer(tw).GetComponent<StatusC>()!.characterName);
    }
}
