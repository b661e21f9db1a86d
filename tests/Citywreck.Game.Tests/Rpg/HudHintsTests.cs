/*
 * These tests load the Field1 scene, change the player's components and read back the HUD text
 * drawn for the new state. Village() supplies the running world and the player object, and a test
 * then fetches StatusC, InventoryC or QuestStatC from it. TextsDrawn reflects drawn frames, so a
 * change to points or quests is followed by a Step before the text is checked. The last test
 * stands the player beside a mount and measures the garbage made while the hints stay on screen.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>What the adventure's HUD tells a new player: potions on a key, mana coming back, points to spend, the quest step.</summary>
public class HudHintsTests
{
    private static (GameTestWorld tw, SceneObject beast) Village()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        return (tw, tw.World.FindWithTag("Player")!);
    }

    [Fact]
    public void P_drinks_the_smallest_potion_that_heals_the_wound_without_opening_the_bag()
    {
        var (tw, beast) = Village();
        var stat = beast.GetComponent<StatusC>()!;
        var bag = beast.GetComponent<InventoryC>()!;
        bag.AddItem(ItemTable.HiPotion, 1);
        tw.Step();
        // The slot is looked up again on each call, so the count stays right if the bag shifts.
        // With no potion left IndexOf gives -1 and the indexer throws, so the scene's player must
        // start with at least two.
        int potions() => bag.itemQuantity[Array.IndexOf(bag.itemSlot, ItemTable.Potion)];
        int before = potions();
        // The hint counts both kinds of potion, hence one more than the ordinary stack after the
        // HiPotion is added.
        Assert.Contains($"P: potion ({before + 1})", tw.World.TextsDrawn);

        // At full health the key keeps the potion.
        tw.Press("p");
        tw.Step(2);
        Assert.Equal(before, potions());

        stat.health = stat.totalMaxHealth - 40; // a potion (50) covers it
        tw.Press("p");
        tw.Step(2);
        Assert.Equal(stat.totalMaxHealth, stat.health);
        Assert.Equal(before - 1, potions());
        Assert.Equal(1f, tw.Time.TimeScale); // no window came up

        // The HiPotion restores 150, so 10 becomes 160. It was the sole one, so its id leaves the
        // bag and IndexOf returns -1.
        stat.health = 10; // nothing covers it: the strongest goes
        tw.Press("p");
        tw.Step(2);
        Assert.Equal(160, stat.health);
        Assert.Equal(-1, Array.IndexOf(bag.itemSlot, ItemTable.HiPotion));
    }

    [Fact]
    public void Spent_mana_comes_back_by_itself()
    {
        var (tw, beast) = Village();
        var stat = beast.GetComponent<StatusC>()!;
        stat.mana = 0;
        tw.StepSeconds(6.2f);
        // A range is accepted, not an exact figure: 6 to 12 points in 6.2 seconds is roughly one
        // to two a second.
        Assert.InRange(stat.mana, 6, 12);
    }

    [Fact]
    public void Unspent_points_are_pointed_out_until_spent()
    {
        var (tw, beast) = Village();
        var stat = beast.GetComponent<StatusC>()!;
        Assert.True(stat.statusPoint > 0);
        Assert.Contains(tw.World.TextsDrawn, t => t.StartsWith("C: " + stat.statusPoint + " status points"));
        stat.skillPoint = 1;
        tw.Step();
        Assert.Contains(tw.World.TextsDrawn, t => t.StartsWith("C: " + stat.statusPoint + " status points") && t.EndsWith("K: 1 skill point"));
        stat.statusPoint = 0;
        tw.Step();
        Assert.Contains("K: 1 skill point to spend", tw.World.TextsDrawn);
        stat.skillPoint = 0;
        tw.Step();
        Assert.DoesNotContain(tw.World.TextsDrawn, t => t.Contains("to spend"));
    }

    [Fact]
    public void The_tracker_shows_the_active_quests_step_and_where_to_go_once_it_is_done()
    {
        var (tw, beast) = Village();
        var quests = beast.GetComponent<QuestStatC>()!;
        Assert.DoesNotContain(tw.World.TextsDrawn, t => t.StartsWith("Lost Lanterns"));
        quests.AddQuest(QuestTable.LostLanterns);
        tw.Step();
        Assert.Contains("Lost Lanterns: Find the lanterns  0 / 3", tw.World.TextsDrawn);
        quests.Progress(QuestTable.LostLanterns);
        tw.Step();
        Assert.Contains("Lost Lanterns: Find the lanterns  1 / 3", tw.World.TextsDrawn);
        // One lantern was already counted, so two more make 3 of 3 and the return text replaces
        // the counter.
        quests.Progress(QuestTable.LostLanterns);
        quests.Progress(QuestTable.LostLanterns);
        tw.Step();
        Assert.Contains("Lost Lanterns: " + QuestTrackerC.ReturnText, tw.World.TextsDrawn);
        quests.Clear(QuestTable.LostLanterns);
        tw.Step();
        Assert.DoesNotContain(tw.World.TextsDrawn, t => t.StartsWith("Lost Lanterns"));
    }

    [Fact]
    public void The_hint_lines_and_the_mounts_reach_make_no_garbage_frame_after_frame()
    {
        var (tw, beast) = Village();
        beast.GetComponent<QuestStatC>()!.AddQuest(QuestTable.LostLanterns);
        var mount = tw.Find<MountControllerC>();
        beast.GetComponent<CharacterCapsule>()!.Warp(mount.Transform.Position - mount.Transform.Right * 1.6f + new System.Numerics.Vector3(0, 0.05f, 0));
        tw.Step(60);
        // Both texts are confirmed before measuring, which proves that the player is within the
        // mount's reach and that the measured frames draw the prompt and the tracker.
        Assert.Contains(MountActivatorC.PromptText, tw.World.TextsDrawn);
        Assert.Contains(tw.World.TextsDrawn, t => t.StartsWith("Lost Lanterns"));
        Assert.Equal(0, Citywreck.Testing.Garbage.QuietestOf(3, () => tw.Step(60)));
    }
}
