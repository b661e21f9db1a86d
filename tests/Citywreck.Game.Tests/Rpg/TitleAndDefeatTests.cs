/*
 * Checks the way into and back into the adventure: the title's slot and character pages, starting
 * and loading a game, and the defeat screen with its retry. The tests drive the pages as a player
 * would, by button, key or click, step the world until the field is loaded, and then look at the
 * single player object and the stored settings. Settings carry the choice from the title to the
 * field, including the slot in play and whether to load. Slots count from 0 there and from 1 on
 * the buttons.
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
using Citywreck.Game.Rpg.Saving;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>
/// Covers starting, loading, defeat and retry. Several tests seed the settings by hand, so that the
/// state they need does not depend on playing up to it.
/// </summary>
public class TitleAndDefeatTests
{
    /// <summary>
    /// Passing settings lets a test open the title over saves that already exist. The step after
    /// loading gives the page a frame before any button is pressed.
    /// </summary>
    private static TestWorld Title(MemorySettings? settings = null)
    {
        var tw = new GameTestWorld(settings: settings);
        tw.Load("Title");
        tw.Step();
        return tw;
    }

    [Fact]
    public void A_new_game_takes_the_chosen_beast_and_name_to_the_village_start()
    {
        var tw = Title();
        tw.PressButton("New Game");
        tw.Step();
        Assert.Equal(TitleC.EmptySlot, tw.FindObject("Button Slot 2").Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!.Text);
        tw.PressButton("Slot 2");
        tw.Step();
        Assert.True(tw.IsShown("CharSelectPanel"));
        // One press moves from the first beast to the second, index 1, which is why both the
        // character id and the global player id are expected to be 1.
        tw.PressButton(">");
        tw.Find<TitleC>().SetPlayerName("Rex");
        tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.Step(2);

        // "Slot 2" is stored as 1, and the field's saver must pick up the same number, or the next
        // save would land in another slot.
        Assert.Equal(1, tw.Settings.GetInt("SaveSlot"));
        Assert.Equal(0, tw.Settings.GetInt("Loadgame"));
        var players = tw.World.FindAllWithTag("Player");
        // Single fails on a second player as well as on none, so a leftover or doubled spawn is
        // caught too.
        var stat = Assert.Single(players).GetComponent<StatusC>()!;
        Assert.Equal("Rex", stat.characterName);
        Assert.Equal(1, stat.characterId);
        Assert.Equal(1, GlobalConditionC.playerId);
        Assert.True(Vector3.Distance(tw.FindObject("PlayerSpawnPointC").Transform.Position, stat.SceneObject.Transform.Position) < 1f);
        Assert.Equal(1, tw.Find<SaveLoadC>().saveSlot);
    }

    [Theory]
    // typed into the name field without clicking it first; the name the beast gets
    [InlineData(false, "Rex", "Rex")]
    [InlineData(false, "", TitleC.DefaultName)]
    [InlineData(true, "Rex", "Rex")]
    [InlineData(true, "", TitleC.DefaultName)]
    public void The_name_field_takes_the_keyboard_as_soon_as_the_character_page_opens(bool classic, string typed, string name)
    {
        var tw = Title();
        if (!classic)
        {
            // By the keys, as a keyboard sends them: the slot's key is pressed and typed in one frame, and
            // must not land in the name.
            tw.Press("return");
            tw.Step(2);
            tw.Press("1");
            tw.Input.Type("1");
            tw.Step(2);
            Assert.True(tw.IsShown("CharSelectPanel"));
        }
        else
        {
            // This key leads to the classic title, which is drawn on the overlay. Its entries are
            // therefore found by their text and clicked by position, not pressed as scene buttons.
            tw.Press("f2");
            tw.Step(2);
            ClickText(tw, "Start Game");
            ClickText(tw, TitleC.EmptySlot);
            Assert.NotNull(tw.World.Overlay.FindText("Enter Your Name"));
        }
        // Nothing has clicked the field, so the text only arrives if opening the page gave it the
        // keyboard. An empty string types nothing, and the default name must then be used.
        tw.Input.Type(typed);
        tw.Step(2);
        if (classic) ClickText(tw, "Done");
        else tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.Step(2);
        Assert.Equal(name, Assert.Single(tw.World.FindAllWithTag("Player")).GetComponent<StatusC>()!.characterName);
    }

    private static void ClickText(TestWorld tw, string text)
    {
        // Text that is not on screen fails with its own wording in the message, which tells which
        // page was missing. Otherwise the click goes to the middle of the text's rectangle.
        var r = (tw.World.Overlay.FindText(text) ?? throw new Xunit.Sdk.XunitException($"no \"{text}\" on screen")).Rect;
        tw.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        tw.Step(3);
    }

    [Fact]
    public void A_new_game_into_a_used_slot_asks_first_and_loading_an_empty_slot_does_nothing()
    {
        var settings = new MemorySettings();
        // These three values are enough for the title to treat slot 0 as used: the label comes
        // from the name and level, and a new game there has to ask first.
        settings.SetInt("PreviousSave0", 10);
        settings.SetString("Name0", "Old");
        settings.SetInt("PlayerLevel0", 3);
        var tw = Title(settings);

        tw.PressButton("New Game");
        tw.Step();
        Assert.Equal("Old\nLevel 3", tw.FindObject("Button Slot 1").Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!.Text);
        tw.PressButton("Slot 1");
        tw.Step();
        Assert.True(tw.IsShown("OverwritePanel"));
        // The question must stand in front of the character page; only "Yes" may open it.
        Assert.False(tw.IsShown("CharSelectPanel"));
        tw.PressButton("Yes");
        tw.Step();
        Assert.True(tw.IsShown("CharSelectPanel"));

        tw.PressButton("Back");
        tw.PressButton("Load Game");
        tw.Step();
        tw.PressButton("Slot 3");
        tw.Step(3);
        // Choosing an empty slot leaves the title in place and creates no player, even after
        // several frames.
        Assert.Equal("Title", tw.World.SceneName);
        Assert.Empty(tw.World.FindAllWithTag("Player"));
    }

    [Fact]
    public void Loading_from_the_title_restores_the_slot_in_its_saved_scene()
    {
        var tw = new GameTestWorld();
        // Set before the field loads, in place of a choice on the title page, so that SaveData
        // writes the slot that "Slot 1" reads later.
        tw.Settings.SetInt("SaveSlot", 0);
        tw.Load("Field2");
        tw.Step(2);
        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        stat.characterName = "Saved";
        stat.level = 6;
        stat.SceneObject.Transform.Position = new Vector3(10, 0.05f, -30);
        tw.Find<SaveLoadC>().SaveData();

        // With the old player gone, the one found after loading can only have been built from the
        // save.
        tw.World.Destroy(stat.SceneObject);
        tw.World.LoadScene("Title");
        tw.Step(2);
        tw.PressButton("Load Game");
        tw.Step();
        tw.PressButton("Slot 1");
        tw.StepUntil(() => tw.World.SceneName == "Field2", maxSeconds: 3f);
        tw.Step(3);
        var loaded = Assert.Single(tw.World.FindAllWithTag("Player")).GetComponent<StatusC>()!;
        Assert.Equal("Saved", loaded.characterName);
        Assert.Equal(6, loaded.level);
        // The expected height is half a unit above the saved 0.05. Anything within one unit
        // passes, which leaves room for the player to settle on the ground.
        Assert.True(Vector3.Distance(new Vector3(10, 0.55f, -30), loaded.SceneObject.Transform.Position) < 1f, loaded.SceneObject.Transform.Position.ToString());
        // The load request must be down again once it is carried out, leaving the same value that
        // a new game leaves.
        Assert.Equal(0, tw.Settings.GetInt("Loadgame"));
    }

    /// <summary>
    /// LoadData is called while the screen's player is still alive. The same object must remain,
    /// neither rebuilt nor doubled, and only the screen goes away.
    /// </summary>
    [Fact]
    public void Retry_with_a_living_player_only_removes_the_screen()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(2);
        var player = tw.World.FindWithTag("Player")!;
        var screen = tw.Create("Corpse");
        var over = screen.AddComponent<GameOverC>(g => g.player = player);
        tw.Step();
        over.LoadData();
        tw.Step();
        Assert.False(screen.IsAlive);
        Assert.Same(player, Assert.Single(tw.World.FindAllWithTag("Player")));
    }

    [Fact]
    public void Defeat_shows_the_screen_after_its_delay_and_retry_rebuilds_the_player_at_the_last_place()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        // Retry rebuilds from these Temp values and the stored position, not from a save slot.
        // They are written once the field has settled and just before the death, and they differ
        // from a fresh player so that a plain respawn would not pass.
        tw.Settings.SetInt("TempPlayerLevel", 5);
        tw.Settings.SetInt("TempPlayerMaxHP", 300);
        tw.Settings.SetInt("TempPlayerMaxMP", 50);
        tw.Settings.SetString("TempName", "Back");
        tw.Settings.SetInt("TempCash", 42);
        tw.Settings.SetInt("TempHatEquip", 2);
        tw.Settings.SetFloat("PlayerX", 4f);
        tw.Settings.SetFloat("PlayerZ", 12f);
        stat.Death();
        tw.Step(2);
        // Death takes the player object away, so the one found after the retry must be new.
        Assert.Empty(tw.World.FindAllWithTag("Player"));
        var over = tw.Find<GameOverC>();
        // After about 2.8 seconds the menu must still be hidden, and 0.4 seconds later it must be
        // up, which puts the delay near three seconds without tying the test to an exact frame.
        tw.StepSeconds(2.8f);
        Assert.False(over.menu);
        tw.StepSeconds(0.4f);
        Assert.True(over.menu);
        Assert.Contains("Game Over", tw.World.TextsDrawn);

        over.LoadData();
        tw.Step(2);
        var back = Assert.Single(tw.World.FindAllWithTag("Player")).GetComponent<StatusC>()!;
        Assert.Equal(5, back.level);
        Assert.Equal("Back", back.characterName);
        // Full, with what the gear worn adds on top.
        Assert.Equal(300, back.maxHealth);
        // The stored 300 is the base maximum; the worn gear's bonus comes on top, and the player
        // returns with both filled.
        Assert.Equal(300 + back.addHP, back.health);
        Assert.Equal(50 + back.addMP, back.mana);
        var bag = back.GetComponent<InventoryC>()!;
        Assert.Equal(42, bag.cash);
        Assert.Equal(2, bag.hatEquip);
        // Only X and Z were stored above; the height is loose within the one unit allowed.
        Assert.True(Vector3.Distance(new Vector3(4, 0.2f, 12), back.SceneObject.Transform.Position) < 1f, back.SceneObject.Transform.Position.ToString());
        Assert.False(over.SceneObject.IsAlive);
    }

    [Fact]
    public void A_new_game_after_an_earlier_one_starts_with_clean_story_variables()
    {
        var tw = Title();
        // These static arrays outlive a scene and would carry one game's story into the next. They
        // are dirtied with the title already open, so the clearing has to come from starting the
        // new game and not from opening the title.
        EventSetting.globalBoolean[12] = true;
        EventSetting.globalInt[3] = 9;
        GlobalConditionC.eventVar[1] = 4;
        tw.PressButton("New Game");
        tw.Step();
        tw.PressButton("Slot 1");
        tw.Step();
        tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        Assert.False(EventSetting.globalBoolean[12]);
        Assert.Equal(0, EventSetting.globalInt[3]);
        Assert.Equal(0, GlobalConditionC.eventVar[1]);
    }

    [Fact]
    public void The_main_menu_offers_the_adventure()
    {
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        tw.Step();
        tw.PressButton("Play");
        tw.PressButton("Adventure");
        tw.Step(2);
        Assert.Equal("Title", tw.World.SceneName);
    }
}

/// <summary>
/// Pins down the title's browsing and paging, and the rule that the slot loaded becomes the slot
/// saved to.
/// </summary>
public class TitlePinnedTests
{
    private static TestWorld Title(MemorySettings? settings = null)
    {
        var tw = new GameTestWorld(settings: settings);
        tw.Load("Title");
        tw.Step();
        return tw;
    }

    /// <summary>
    /// The first description line on the page, which should change together with the beast shown.
    /// </summary>
    private static string Line1(TestWorld tw) => tw.Find<TitleC>().charDescriptionText[0]!.Text;

    [Theory]
    // presses of the previous (<) and next (>) beast from the first; the beast shown after them
    [InlineData("<", 0)]        // nothing before the first
    [InlineData(">", 1)]
    [InlineData(">>", 1)]       // nothing after the last
    [InlineData("><", 0)]
    [InlineData(">><", 0)]
    public void Previous_and_next_stop_at_the_ends_of_the_list(string presses, int shown)
    {
        var tw = Title();
        tw.PressButton("New Game");
        tw.Step();
        tw.PressButton("Slot 1");
        tw.Step();
        var title = tw.Find<TitleC>();
        // The rows rest on there being two beasts: ">><" goes 0 to 1, stays at 1 and returns to 0.
        // A third beast would make ">>" end at 2, so the rows would have to change with the list.
        Assert.Equal(2, title.maxChar);
        foreach (var p in presses)
        {
            tw.PressButton(p.ToString());
            tw.Step();
        }
        Assert.Equal(shown, title.charSelect);
        // The index alone could move while the page stood still, so the text and the model on show
        // are compared with the chosen beast's data as well.
        Assert.Equal(title.charData!.player[shown].description.textLine1, Line1(tw));
        Assert.StartsWith(title.charData.player[shown].characterSelectModel!.Name, title.showingModel!.Name);
        // The pedestal holds one beast, never the last one beside the new one.
        tw.Step();
        var models = title.charData.player.Select(p => p.characterSelectModel!.Name).ToArray();
        // Counts living objects without a parent whose names start with any beast's model name. A
        // model left behind from an earlier press would make it two and fail.
        Assert.Single(tw.World.Objects, o => o.IsAlive && o.Transform.Parent == null && models.Any(m => o.Name.StartsWith(m, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_load_page_replaces_the_menu_and_back_brings_it_again()
    {
        var tw = Title();
        Assert.True(tw.IsShown("MenuPanel"));
        tw.PressButton("Load Game");
        tw.Step();
        Assert.True(tw.IsShown("LoadGamePanel"));
        // The pages exclude one another: the menu has to be hidden while the load page is open,
        // and the other way round after "Back".
        Assert.False(tw.IsShown("MenuPanel"));
        tw.PressButton("Back");
        tw.Step();
        Assert.True(tw.IsShown("MenuPanel"));
        Assert.False(tw.IsShown("LoadGamePanel"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Loading_slot_n_makes_n_the_slot_in_play_so_the_next_save_goes_there(int slot)
    {
        var tw = new GameTestWorld();
        // Three saved games, one in each slot, each with its own name.
        tw.Load("Field1");
        tw.Step(2);
        for (int n = 0; n < 3; n++)
        {
            var saver = tw.Find<SaveLoadC>();
            // One player is saved three times; changing the saver's slot and the name before each
            // save is what makes three distinct games.
            saver.saveSlot = n;
            tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.characterName = "Beast " + n;
            saver.SaveData();
        }
        tw.World.Destroy(tw.World.FindWithTag("Player")!);
        tw.World.LoadScene("Title");
        tw.Step(2);
        tw.PressButton("Load Game");
        tw.Step();
        Assert.Equal("Beast " + slot + "\nLevel 1", tw.FindObject("Button Slot " + (slot + 1)).Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!.Text);
        tw.PressButton("Slot " + (slot + 1));
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 3f);
        tw.Step(3);

        Assert.Equal(slot, tw.Settings.GetInt("SaveSlot"));
        // Looked up afresh, because the earlier saver belonged to the scene that was left.
        var saverNow = tw.Find<SaveLoadC>();
        Assert.Equal(slot, saverNow.saveSlot);
        var stat = Assert.Single(tw.World.FindAllWithTag("Player")).GetComponent<StatusC>()!;
        Assert.Equal("Beast " + slot, stat.characterName);
        // The new name makes the next save recognisable, whichever slot it lands in.
        stat.characterName = "Renamed";
        saverNow.SaveData();
        // For slot 1 the names must read "Beast 0", "Renamed", "Beast 2": the save went to the
        // loaded slot and the other two were left alone.
        for (int n = 0; n < 3; n++)
            Assert.Equal(n == slot ? "Renamed" : "Beast " + n, tw.Settings.GetString(SlotKeys.Slot(n)[SlotKeys.Name]));
    }
}
