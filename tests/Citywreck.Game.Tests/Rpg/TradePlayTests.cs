/*
 * Plays the trading, crafting and loot of Field1 and Field2 on the loaded scenes, with one
 * GameTestWorld for each test. A test loads a field, steps it, warps the player onto a keeper,
 * station, menu volume or drop, then acts through keys, clicks or direct calls on the component
 * found there. The outcome is read from the player's bag, as cash and item quantities, and from
 * the texts drawn. Loading has to come first, because the player and its bag are looked up in the
 * current scene.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The real fields: the keeper, the smithy, the canvas pages and a monster's loot.</summary>
public class TradePlayTests
{
    private readonly GameTestWorld _t = new();
    /// <summary>
    /// Looked up at each use rather than stored, since the test object is built before a field is
    /// loaded.
    /// </summary>
    private SceneObject Beast => _t.World.FindWithTag("Player")!;
    private InventoryC Bag => Beast.GetComponent<InventoryC>()!;

    /// <summary>
    /// Puts the beast at the spot without walking and runs three frames, so that what reacts to its
    /// presence, such as the keeper's enter flag, has been updated before the caller checks it.
    /// </summary>
    private void GoTo(Vector3 at)
    {
        Beast.GetComponent<CharacterCapsule>()!.Warp(at);
        _t.Step(3);
    }

    private void Press(string key) { _t.Press(key); _t.Step(2); }

    /// <summary>
    /// Reads the quantity at the index where the id stands in itemSlot, as the two arrays run in
    /// parallel. Only the first match counts, which is enough while an item has a single stack; an
    /// id that is not in the bag gives 0.
    /// </summary>
    private static int Held(InventoryC b, int id) { int s = Array.IndexOf(b.itemSlot, id); return s < 0 ? 0 : b.itemQuantity[s]; }

    [Fact]
    public void The_keeper_sells_a_potion_and_refuses_without_money()
    {
        _t.Load("Field1");
        _t.Step(2);
        var shop = _t.Find<ShopC>();
        GoTo(shop.Transform.Position with { Y = 0.05f });
        Assert.True(shop.enter);
        Press("e");
        Assert.True(shop.menu);
        Assert.Contains("Shop", _t.World.Overlay.Texts);
        shop.shopMain = false;
        shop.shopItem = true;
        int potions = Held(Bag, ItemTable.Potion);
        // 25 pays for two potions at 10 each and leaves 5. The next call asks 30 for three, so it
        // must be refused and raise buyerror.
        Bag.cash = 25;
        shop.ShopBuy(ItemTable.Potion, 0, 10 * 2, 2);
        Assert.Equal(5, Bag.cash);
        Assert.Equal(potions + 2, Held(Bag, ItemTable.Potion));
        shop.ShopBuy(ItemTable.Potion, 0, 10 * 3, 3);
        Assert.True(shop.buyerror);
        // The refusal is drawn by a frame, so one has to run before its text can be found.
        _t.Step();
        Assert.Contains(ShopC.NotEnoughCashText, _t.World.Overlay.Texts);
        shop.OnOffMenu();
        Assert.Equal(1f, _t.World.Time.TimeScale);
    }

    [Fact]
    public void At_the_keeper_the_pages_buy_and_sell_at_the_prices_they_show()
    {
        _t.Load("Field1");
        _t.Step(2);
        var shop = _t.Find<ShopC>();
        var db = ItemDataC.Of(shop.database)!;
        GoTo(shop.Transform.Position with { Y = 0.05f });
        Press("e");
        Bag.cash = 100;
        // Item and price come from the keeper's own first slot and the database, so the test holds
        // when the stock or prices change, as long as 100 covers the price.
        int first = shop.itemShopSlot[0];
        var record = db.UsableOf(first);
        int held = Held(Bag, first);
        _t.ClickText("Buy");
        _t.ClickAt(_t.PictureRect(record.icon!));
        Assert.Contains("Price " + record.price, _t.World.TextsDrawn);
        Assert.Contains(record.itemName, _t.World.TextsDrawn);
        _t.ClickText(ShopC.BuyButton);
        Assert.Equal(100 - record.price, Bag.cash);
        Assert.Equal(held + 1, Held(Bag, first));

        // Back to the first page and sell one of it: half its price.
        _t.Press("escape");
        _t.Step(2);
        _t.ClickText("Sell");
        // One stack per item, so its picture on the sell page is its square.
        Assert.Equal(1, _t.PictureCount(record.icon!));
        _t.ClickAt(_t.PictureRect(record.icon!));
        Assert.Contains("Price " + Trade.SellPrice(record.price, 1), _t.World.TextsDrawn);
        int before = Bag.cash;
        _t.ClickText(ShopC.SellButton);
        // The drawn price and the cash paid out are both compared with Trade.SellPrice, which ties
        // what the page shows to what it pays.
        Assert.Equal(before + Trade.SellPrice(record.price, 1), Bag.cash);
        Assert.Equal(held, Held(Bag, first));
    }

    [Fact]
    public void The_smithy_brews_three_herbs_into_a_potion()
    {
        _t.Load("Field1");
        _t.Step(2);
        var station = _t.Find<CraftingC>();
        GoTo(station.Transform.Position with { Y = 0.05f });
        Assert.True(station.enter);
        // Tops the herbs up to exactly three: with one in the bag it adds two. The count of 0
        // after brewing relies on this.
        Bag.AddItem(ItemTable.HealingHerb, 3 - Held(Bag, ItemTable.HealingHerb));
        int potions = Held(Bag, ItemTable.Potion);
        Press("e");
        Assert.Equal(1, station.uiPage);
        station.selection = 0;
        Assert.Equal("Potion", station.craftingData[0].itemName);
        Assert.True(station.CheckIngredients());
        station.AddandRemoveItem();
        Assert.Equal(Crafting.GotText + "Potion", station.showError);
        Assert.Equal(0, Held(Bag, ItemTable.HealingHerb));
        Assert.Equal(potions + 1, Held(Bag, ItemTable.Potion));
    }

    [Fact]
    public void The_market_board_and_work_bench_open_their_pages_with_the_interaction_key()
    {
        _t.Load("Field1");
        _t.Step(2);
        // The page's object can be inactive until its volume opens it, so the search includes
        // inactive ones. The volume is then recognised by its target, not by a name.
        var market = _t.World.FindAll<ShopCanvasC>(includeInactive: true).Single();
        var volume = _t.World.FindAll<MenuVolumeC>().First(m => m.target == market.SceneObject);
        GoTo(volume.Transform.Position with { Y = 0.05f });
        Press("e");
        Assert.True(market.SceneObject.ActiveSelf);
        Assert.True(GlobalConditionC.freezeAll);
        market.SwitchMode(0);
        Assert.Equal("Potion", market.shupUi[0].itemNameText!.Text);
        market.CloseMenu();
        market.SceneObject.SetActive(false);
        Assert.False(GlobalConditionC.freezeAll);

        var bench = _t.World.FindAll<CraftingCanvasC>(includeInactive: true).Single();
        var benchVolume = _t.World.FindAll<MenuVolumeC>().First(m => m.target == bench.SceneObject);
        GoTo(benchVolume.Transform.Position with { Y = 0.05f });
        var atk = Beast.GetComponent<AttackTriggerC>()!;
        // Standing in the volume must make it the beast's current object. Checking this before the
        // key press tells a missed volume from a page that fails to open.
        Assert.Equal(benchVolume.SceneObject, atk.actvateObj);
        Press("e");
        Assert.True(bench.SceneObject.ActiveSelf);
        Assert.Equal("Potion", bench.craftMenuUi[0].itemNameText!.Text);
    }

    [Fact]
    public void The_brute_leaves_money_that_the_beast_picks_up()
    {
        _t.Load("Field2");
        _t.Step(2);
        var brute = _t.World.FindAll<StatusC>().First(s => s.SceneObject.Name.StartsWith("Brute"));
        var at = brute.Transform.Position;
        brute.OnDamage(1_000_000, 0);
        _t.Step(2);
        var coins = _t.World.FindAll<AddCashC>();
        Assert.NotEmpty(coins);
        // Cash is read after the drop but before the beast reaches the coins, so the gain comes
        // from picking up. Only a minimum of 10 is asked for.
        int cash = Bag.cash;
        GoTo(coins[0].Transform.Position with { Y = 0.05f });
        _t.Step(2);
        Assert.True(Bag.cash >= cash + 10);
    }

    [Fact]
    public void The_village_scarecrow_spills_a_herb_and_money_that_the_beast_picks_up()
    {
        _t.Load("Field1");
        _t.Step(2);
        var scarecrow = _t.World.FindAll<StatusC>().First(s => s.SceneObject.Name == "Scarecrow");
        scarecrow.OnDamage(1_000, 0);
        _t.Step(2);
        var herb = _t.World.FindAll<AddItemC>().First(a => a.itemID == ItemTable.HealingHerb && a.duration > 0);
        // Both counts are taken before the first pickup. A coin that comes along with the herb is
        // thus still part of the difference checked at the end, which may be 10 to 49 inclusive.
        int herbs = Held(Bag, ItemTable.HealingHerb), cash = Bag.cash;
        GoTo(herb.Transform.Position with { Y = 0.05f });
        Assert.Equal(herbs + 1, Held(Bag, ItemTable.HealingHerb));
        // The coin may lie close enough to have come along with the herb.
        var coin = _t.World.FindAll<AddCashC>().FirstOrDefault(c => c.duration > 0);
        if (coin != null) GoTo(coin.Transform.Position with { Y = 0.05f });
        Assert.Empty(_t.World.FindAll<AddCashC>().Where(c => c.duration > 0));
        Assert.InRange(Bag.cash - cash, 10, 49);
    }
}
