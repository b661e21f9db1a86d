/*
 * Drives the adventure's windows with the keys and clicks a player would use, and checks which
 * window answers. The helpers load Field1, warp the player onto a named object and press a key;
 * the tests then read the window's flags, the drawn texts and the time scale. Open windows hold
 * time at 0, so a return to 1 is the usual sign that a window has let go. Where windows lie over
 * each other, one Escape must close only the top one.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Npc;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Shop;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The adventure's windows answer the keys a player tries: Escape, E, Enter, and the keys they show.</summary>
public class WindowKeysTests
{
    private static GameTestWorld Village()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        return tw;
    }

    /// <summary>
    /// Takes only x and z from the named object and sets the height to 0.05. It serves for zones
    /// and villagers alike, since it needs just an object's name, and the three frames let the
    /// arrival register before a key is pressed.
    /// </summary>
    private static void WalkInto(GameTestWorld tw, string zone)
    {
        var at = tw.FindObject(zone).Transform.Position;
        tw.World.FindWithTag("Player")!.GetComponent<CharacterCapsule>()!.Warp(new Vector3(at.X, 0.05f, at.Z));
        tw.Step(3);
    }

    private static void Press(GameTestWorld tw, string key) { tw.Press(key); tw.Step(2); }

    [Theory]
    [InlineData("Bench Zone", "escape")]
    [InlineData("Bench Zone", "e")]
    [InlineData("Bench Zone", "return")]
    [InlineData("Market Zone", "escape")]
    [InlineData("Market Zone", "e")]
    [InlineData("Market Zone", "return")]
    public void A_page_opened_at_its_zone_closes_with_escape_e_or_enter_and_goes_from_the_screen(string zone, string key)
    {
        var tw = Village();
        WalkInto(tw, zone);
        Press(tw, "e");
        var page = zone == "Bench Zone"
            ? tw.World.FindFirst<CraftingCanvasC>(includeInactive: true)!.SceneObject
            : tw.World.FindFirst<ShopCanvasC>(includeInactive: true)!.SceneObject;
        Assert.True(page.ActiveSelf);
        Assert.Equal(0f, tw.Time.TimeScale);

        // For the "e" case the key that closes is also the key that opens. The page must still be
        // closed two frames later, so one press may not do both.
        Press(tw, key);
        Assert.False(page.ActiveSelf);
        Assert.Equal(1f, tw.Time.TimeScale);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.DoesNotContain("X", tw.World.TextsDrawn);

        // And it opens again at the next press.
        Press(tw, "e");
        // The player has not moved since the page closed, so the zone must answer again without
        // being left and entered anew.
        Assert.True(page.ActiveSelf);
    }

    [Fact]
    public void On_the_benchs_recipe_panel_escape_steps_back_and_e_closes_the_bench()
    {
        var tw = Village();
        WalkInto(tw, "Bench Zone");
        Press(tw, "e");
        var bench = tw.World.FindFirst<CraftingCanvasC>(includeInactive: true)!;
        // Opens the recipe panel over the bench's menu. Escape goes back one level, to the menu,
        // while E from the same panel closes the whole bench; that is why the panel is opened a
        // second time below.
        bench.ButtonClick(0);
        tw.Step();
        Assert.True(bench.ingredientPanel!.ActiveInHierarchy);
        Press(tw, "escape");
        Assert.False(bench.ingredientPanel.ActiveInHierarchy);
        Assert.True(bench.menuPanel!.ActiveInHierarchy);
        bench.ButtonClick(0);
        tw.Step();
        Press(tw, "e");
        Assert.False(bench.SceneObject.ActiveSelf);
        Assert.Equal(1f, tw.Time.TimeScale);
    }

    [Fact]
    public void A_villagers_talk_turns_pages_with_enter_shows_the_next_key_and_closes_with_escape()
    {
        var tw = Village();
        var tam = tw.FindObject(EventsAndQuests.VillagerName);
        WalkInto(tw, EventsAndQuests.VillagerName);
        Press(tw, "e");
        var talk = tam.GetComponent<DialogueC>()!;
        Assert.True(talk.showGui);
        // One and the same text has to start with "Next" and name the key, so a key hint drawn
        // elsewhere does not count.
        Assert.Contains(tw.World.TextsDrawn, t => t.StartsWith("Next") && t.Contains("[E]"));
        Press(tw, "return"); // completes the page
        Assert.False(talk.begin);
        Press(tw, "return"); // turns it
        Assert.Equal(2, talk.s);
        Press(tw, "escape");
        Assert.False(talk.showGui);
        Assert.Equal(1f, tw.Time.TimeScale);
        // Escape also opens the save menu in the field, so the press that ends the talk must not
        // reach that menu as well.
        Assert.False(tw.Find<SaveLoadC>().menu);
    }

    /// <summary>Talks to the elder up to the offer's question.</summary>
    private static DialogueC ToTheQuestion(GameTestWorld tw)
    {
        WalkInto(tw, EventsAndQuests.ElderName);
        Press(tw, "e");
        var window = tw.World.FindAll<DialogueC>().Single(d => d.showGui);
        // Presses E only until the question is up, at most 12 times, so a talk that never asks
        // fails at the check below instead of looping for ever.
        for (int guard = 0; guard < 12 && !window.Asking; guard++) Press(tw, "e");
        Assert.True(window.Asking);
        return window;
    }

    [Fact]
    public void The_elders_quest_is_taken_only_by_choosing_accept()
    {
        var tw = Village();
        var quests = tw.World.FindWithTag("Player")!.GetComponent<QuestStatC>()!;
        var window = ToTheQuestion(tw);
        Assert.Contains(DialogueC.AcceptText, tw.World.TextsDrawn);
        Assert.Contains(DialogueC.DeclineText, tw.World.TextsDrawn);
        // Reading on does not take it.
        Press(tw, "e");
        Press(tw, "return");
        Assert.True(window.Asking);
        Assert.DoesNotContain(QuestTable.LostLanterns, quests.questSlot);

        // Declining closes the window without the quest, yet the offer must stay open: the elder
        // is asked again below and the question has to come back.
        Press(tw, "n");
        Assert.False(window.showGui);
        Assert.DoesNotContain(QuestTable.LostLanterns, quests.questSlot);
        Assert.Equal(1f, tw.Time.TimeScale);

        window = ToTheQuestion(tw);
        Press(tw, "y");
        Assert.False(window.showGui);
        Assert.Contains(QuestTable.LostLanterns, quests.questSlot);
        // Accepting does more than fill the quest slot: the lantern hunt's object in the field has
        // to be active too.
        Assert.True(tw.FindObject(EventsAndQuests.LanternHuntName).ActiveSelf);
    }

    [Fact]
    public void The_defeat_screen_takes_enter_and_clicks_at_once_and_escape_opens_nothing_under_it()
    {
        var tw = AdventureJoinsTests.NewGame();
        tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
        // The defeat screen comes up some time after the death, so the world runs 3.2 seconds
        // before it is looked for.
        tw.StepSeconds(3.2f);
        var over = tw.Find<GameOverC>();
        Assert.True(over.menu);
        Assert.Contains(GameOverC.KeysText, tw.World.TextsDrawn);

        Press(tw, "escape");
        Assert.False(tw.Find<SaveLoadC>().menu);
        // A click beside the buttons leaves the pointer free for them.
        tw.Click(200, 200);
        tw.Step(2);
        Assert.False(tw.World.Input.PointerLocked);
        Assert.True(tw.World.Input.PointerVisible);

        Press(tw, "return");
        // Exactly one player may exist after the retry; a defeated beast left beside the new one
        // would fail here.
        Assert.Single(tw.World.FindAllWithTag("Player"));
        Assert.Null(tw.TryFind<GameOverC>());
        Assert.Equal(1f, tw.Time.TimeScale);
        Assert.True(tw.World.Input.PointerLocked);
    }

    [Fact]
    public void The_fields_escape_menu_pauses_the_fight_and_offers_options_and_quit()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        var stat = beast.GetComponent<StatusC>()!;
        var goblin = tw.FindAll<AIsetC>().First(a => a.Name == "Goblin");
        beast.GetComponent<CharacterCapsule>()!.Warp(goblin.Transform.Position + new Vector3(0, 0.5f, -1.5f));
        // Waits until the goblin has really hurt the beast, for up to 8 seconds. Without a running
        // fight, unchanged health during the pause would prove nothing.
        tw.StepUntil(() => stat.health < stat.totalMaxHealth, 8f);

        Press(tw, "escape");
        var save = tw.Find<SaveLoadC>();
        Assert.True(save.menu);
        // Health and position are noted once the menu is up, then compared exactly after three
        // more seconds of frames.
        int health = stat.health;
        var at = goblin.Transform.Position;
        tw.StepSeconds(3f);
        Assert.Equal(health, stat.health);
        Assert.Equal(at, goblin.Transform.Position);
        Assert.Contains(SaveLoadC.OptionsText, tw.World.TextsDrawn);
        Assert.Contains(SaveLoadC.QuitText, tw.World.TextsDrawn);

        // Options opens over the menu; Escape closes it and leaves the menu up.
        tw.Click(640, 445);
        tw.Step(2);
        var options = tw.FindObject(OptionsPanel.CanvasName).GetComponent<Canvas>()!;
        Assert.True(options.Enabled);
        Press(tw, "escape");
        Assert.False(options.Enabled);
        Assert.True(save.menu);
        Assert.Equal(0f, tw.Time.TimeScale);

        tw.Click(640, 505); // Quit
        tw.StepUntil(() => tw.World.SceneName == "Title", 2f);
        // The menu had stopped time; leaving through Quit must set it running again, or the title
        // scene would start frozen.
        Assert.Equal(1f, tw.Time.TimeScale);
    }
}
