/*
 * Drives one long session through the same buttons and frames a player would use, then checks that
 * a save survives a trip through the title screen. It notes the quest id, cash, bought item and
 * position before saving. Leaving for the title must drop the old player, so the values read after
 * loading can only have come from the stored slot. The steps depend on each other and must stay in
 * this order.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Shop;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>A whole visit: new game, a quest and a purchase, a save, back to the title, the load.</summary>
public class AdventurePlayThroughTests
{
    [Fact]
    public void New_game_quest_purchase_save_title_and_load_bring_everything_back()
    {
        var tw = new GameTestWorld();
        tw.Load("Title");
        tw.Step();
        tw.PressButton("New Game");
        tw.Step();
        tw.PressButton("Slot 3");
        tw.Step();
        tw.Find<TitleC>().SetPlayerName("Keeper");
        tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.Step(3);

        var player = tw.World.FindWithTag("Player")!;
        var quests = player.GetComponent<QuestStatC>()!;
        var bag = player.GetComponent<InventoryC>()!;

        var giver = tw.World.FindAll<QuestClientC>().First();
        giver.player = player; // as when the beast walks up to the giver
        giver.TakeQuest();
        tw.Step(2);
        int questId = giver.questId;
        Assert.Contains(questId, quests.questSlot);

        var shop = tw.Find<ShopC>();
        shop.player = player;
        int cashBefore = bag.cash;
        // Zero ids in the shop list are skipped, so the purchase uses a real item; First throws if
        // the shop stocks none.
        int item = shop.itemShopSlot.First(id => id > 0);
        shop.ShopBuy(item, 0, 30, 2);
        Assert.Equal(cashBefore - 30, bag.cash);
        // IndexOf gives -1 for a missing item, so the check below must pass before the index is
        // used to read the quantity. That quantity is read back, not assumed, because the bag may
        // already hold some.
        int held = Array.IndexOf(bag.itemSlot, item);
        Assert.True(held >= 0);
        int quantity = bag.itemQuantity[held];

        var place = new Vector3(-6, 0.05f, 11);
        player.Transform.Position = place;
        tw.Step();
        tw.Press("escape");
        tw.Step();
        var save = tw.Find<SaveLoadC>();
        Assert.True(save.menu);
        save.SaveData();
        save.OnOffMenu();
        Assert.Equal(10, tw.Settings.GetInt("PreviousSave2"));

        // Back to the title, as from the defeat screen: the old player does not come along.
        tw.World.LoadScene("Title");
        tw.Step(3);
        Assert.Empty(tw.World.FindAllWithTag("Player"));
        tw.PressButton("Load Game");
        tw.Step();
        Assert.Equal("Keeper\nLevel 1", tw.FindObject("Button Slot 3").Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!.Text);
        tw.PressButton("Slot 3");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.Step(4);

        var back = Assert.Single(tw.World.FindAllWithTag("Player"));
        // A different object proves the player was rebuilt by the load and did not merely outlive
        // the scene change.
        Assert.NotSame(player, back);
        Assert.Equal("Keeper", back.GetComponent<StatusC>()!.characterName);
        Assert.Contains(questId, back.GetComponent<QuestStatC>()!.questSlot);
        var backBag = back.GetComponent<InventoryC>()!;
        Assert.Equal(cashBefore - 30, backBag.cash);
        Assert.Equal(quantity, backBag.itemQuantity[Array.IndexOf(backBag.itemSlot, item)]);
        // The expected point is half a unit above the saved one, at height 0.55, and a distance
        // under 1 leaves room for movement during the frames after loading.
        Assert.True(Vector3.Distance(place + new Vector3(0, 0.5f, 0), back.Transform.Position) < 1f, back.Transform.Position.ToString());
        Assert.Single(tw.World.FindAllWithTag("MainCamera"));
    }
}
