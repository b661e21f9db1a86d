/*
 * Exercises two shop front ends against the same kind of inventory fixture: ShopC, whose buy and
 * sell calls are handed the price and quantity, and ShopCanvasC, which keeps the selected entry,
 * page and quantity itself. Each test class has a builder that makes a world, wires a shop into it
 * and runs a frame; the tests then call the shop or press keys and read back cash, bag contents
 * and error state. The expected sums rest on fixture prices of 10 for a potion, 4 for a herb and
 * 15 for a sword, and on a purse of 500 wherever a test does not set one. Selling pays half the
 * total, rounded down.
 */
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using static Citywreck.Game.Tests.Rpg.InventoryFixture;

namespace Citywreck.Game.Tests.Rpg;

public class ShopTests
{
    /// <summary>
    /// Builds a shop that sells two items and two pieces of equipment, with 0 marking the unused
    /// squares, and runs one frame before handing it out. Menu flags such as shopMain are left
    /// alone, so a test must set the page it wants before it buys or sells.
    /// </summary>
    private static (InventoryFixture f, ShopC shop) Keeper()
    {
        var f = new InventoryFixture();
        var shop = f.World.Create("Shop").AddComponent<ShopC>(s =>
        {
            s.database = f.Db.SceneObject;
            s.itemShopSlot = new[] { Potion, Herb, 0, 0, 0, 0, 0, 0 };
            s.equipmentShopSlot = new[] { Sword, Axe, 0, 0, 0, 0, 0, 0 };
            s.player = f.Player;
        });
        f.Step();
        return (f, shop);
    }

    [Theory]
    [InlineData(25, false, 25, ShopC.NotEnoughCashText)]
    [InlineData(30, true, 0, null)]
    public void Three_potions_of_10_need_30(int cash, bool bought, int left, string? error)
    {
        var (f, shop) = Keeper();
        f.Inventory.cash = cash;
        shop.OpenShop();
        shop.shopMain = false;
        shop.shopItem = true;
        // The third argument is the total, already multiplied by the quantity, unlike ShopSell
        // below, which is given the price of one piece. With 25 in cash the total of 30 is refused
        // whole: no potion arrives and nothing is taken.
        shop.ShopBuy(Potion, 0, 3 * 10, 3);
        Assert.Equal(left, f.Inventory.cash);
        Assert.Equal(bought ? new[] { (Potion, 3) } : Array.Empty<(int, int)>(), f.Items());
        Assert.Equal(!bought, shop.buyerror);
        if (error != null) Assert.Equal(error, shop.buyErrorLog);
    }

    [Fact]
    public void Selling_pays_half_and_never_more_than_the_stack_holds()
    {
        var (f, shop) = Keeper();
        f.Inventory.cash = 0;
        f.Inventory.AddItem(Herb, 3);
        f.Inventory.AddItem(Potion, 1);
        shop.itemInven = true;
        // Five herbs are asked for but three are held, so the payment is 3 * 4 / 2 = 6. Paying for
        // the requested five would give 10.
        shop.ShopSell(0, 0, 4, 5);
        Assert.Equal(6, f.Inventory.cash);
        Assert.Equal(new[] { (Potion, 1) }, f.Items());

        // Cash goes back to zero so that the next sum comes from the sword alone: 15 / 2 is 7 in
        // whole numbers. The axe added behind it shows that only the sold piece leaves the bag.
        f.Inventory.cash = 0;
        f.Inventory.AddEquipment(Sword);
        f.Inventory.AddEquipment(Axe);
        shop.itemInven = false;
        shop.equipInven = true;
        shop.ShopSell(0, 0, f.Db.equipment[Sword].price, 1);
        Assert.Equal(7, f.Inventory.cash);
        Assert.Equal(new[] { Axe }, f.Equipment());
    }

    [Fact]
    public void A_full_bag_refuses_the_purchase_and_keeps_the_money()
    {
        var (f, shop) = Keeper();
        // The starting 500 easily covers the price of 15, so a full bag is the only reason left
        // for a refusal.
        f.FillEquipmentBag();
        shop.OpenShop();
        shop.shopMain = false;
        shop.shopEquip = true;
        shop.ShopBuy(Sword, 0, 15, 1);
        Assert.Equal(500, f.Inventory.cash);
        Assert.Equal(ShopC.InventoryFullText, shop.buyErrorLog);
        Assert.True(shop.buyerror);
    }

    [Fact]
    public void The_keeper_opens_with_e_in_its_zone_stops_time_and_marks_the_player_as_interacting()
    {
        var (f, shop) = Keeper();
        // The flag is set by hand instead of walking the player into the zone; the key press then
        // has to open the menu by itself.
        shop.enter = true;
        f.Test.Press("e");
        f.Step(2);
        Assert.True(shop.menu);
        Assert.True(shop.shopMain);
        Assert.True(GlobalConditionC.interacting);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Contains("Buy", f.World.Overlay.Texts);
        // The same call closes a menu that is open. It must undo both effects of opening, because
        // the interacting flag is static and would outlast this world if it stayed set.
        shop.OnOffMenu();
        Assert.False(GlobalConditionC.interacting);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}

public class CanvasShopTests
{
    /// <summary>
    /// Builds the canvas shop and puts it in the given mode: 0 buys, 1 sells items and 2 sells
    /// equipment. Goods a test adds afterwards come after the mode switch here, so tests that read
    /// the board's texts call SwitchMode or UpdateUi again first.
    /// </summary>
    private static (InventoryFixture f, ShopCanvasC shop, ConfirmationUI buy, ConfirmationUI sell) Shop(int mode)
    {
        var f = new InventoryFixture();
        var w = f.World;
        var root = w.Create("CanvasShop");
        root.AddComponent<Canvas>();
        ConfirmationUI Confirm(string name)
        {
            var panel = w.Create(name, root);
            panel.AddComponent<ImageWidget>();
            var price = w.Create("Price", panel).AddComponent<TextWidget>();
            var input = w.Create("Input", panel).AddComponent<TextInputWidget>();
            // Panels start hidden, so finding one active later proves that the shop opened it.
            panel.SetActive(false);
            return new ConfirmationUI { basePanel = panel, priceText = price, inputField = input };
        }
        var buy = Confirm("Buy");
        var sell = Confirm("Sell");
        var error = w.Create("Error", root);
        error.AddComponent<ImageWidget>();
        var errorText = w.Create("ErrorText", error).AddComponent<TextWidget>();
        error.SetActive(false);
        var shop = root.AddComponent<ShopCanvasC>(s =>
        {
            s.database = f.Db;
            // Eight entries match the eight buttons below. Only the first two hold goods, and the
            // sword has to name its type while the potion relies on the default.
            s.shopSlot = new[]
            {
                new ShopBuyInfo { itemId = Potion }, new ShopBuyInfo { itemId = Sword, itemType = ItType.Equipment },
                new ShopBuyInfo(), new ShopBuyInfo(), new ShopBuyInfo(), new ShopBuyInfo(), new ShopBuyInfo(), new ShopBuyInfo(),
            };
            s.shupUi = Enumerable.Range(0, 8).Select(i => new ShopButton
            {
                itemNameText = w.Create("Name " + i, root).AddComponent<TextWidget>(),
                priceText = w.Create("Price " + i, root).AddComponent<TextWidget>(),
            }).ToArray();
            s.buyConfirmation = buy;
            s.sellConfirmation = sell;
            s.buyErrorPanel = error;
            s.buyErrorText = errorText;
        });
        f.Step();
        shop.SwitchMode(mode);
        return (f, shop, buy, sell);
    }

    /// <summary>
    /// Presses a key and runs two frames, so the shop has handled the press before the caller reads
    /// the quantity.
    /// </summary>
    private static void Key(InventoryFixture f, string key) { f.Test.Press(key); f.Step(2); }

    [Fact]
    public void Buying_quantity_wraps_from_99_to_1_and_back_with_the_arrow_keys()
    {
        var (f, shop, buy, _) = Shop(0);
        shop.ButtonClick(0);
        Assert.True(buy.basePanel!.ActiveSelf);
        Assert.Equal("1", buy.inputField!.Text);
        // The arrows move within 1 to 99: left from 1 wraps to 99, priced 99 * 10 = 990, and right
        // from 99 returns to 1. Up adds ten, so 1 becomes 11.
        Key(f, "left");
        Assert.Equal(99, shop.pickupQuan);
        Assert.Equal("990", buy.priceText!.Text);
        Key(f, "right");
        Assert.Equal(1, shop.pickupQuan);
        Key(f, "up");
        Assert.Equal(11, shop.pickupQuan);
        Assert.Equal("11", buy.inputField.Text);
        // Typed text follows other rules than the arrows. Empty text counts as 1, and 250 is
        // accepted although the arrows wrap at 99.
        shop.QuantityInput("");
        Assert.Equal(1, shop.pickupQuan);
        shop.QuantityInput("250");
        Assert.Equal(250, shop.pickupQuan);
    }

    [Fact]
    public void Selling_quantity_wraps_between_the_full_stack_and_1()
    {
        var (f, shop, _, sell) = Shop(1);
        f.Inventory.AddItem(Herb, 4);
        shop.ButtonClick(0);
        Assert.True(sell.basePanel!.ActiveSelf);
        Key(f, "left");
        Assert.Equal(4, shop.pickupQuan);
        Key(f, "right");
        Assert.Equal(1, shop.pickupQuan);
        // A step of ten from 1 would reach 11, so it stops at the 4 herbs held; a further step
        // from the full stack wraps to 1. Typed numbers are capped as well: 9 becomes 4, shown as
        // 4 * 4 / 2 = 8.
        Key(f, "up");
        Assert.Equal(4, shop.pickupQuan);
        Key(f, "up");
        Assert.Equal(1, shop.pickupQuan);
        shop.QuantityInput("9");
        Assert.Equal(4, shop.pickupQuan);
        Assert.Equal("8", sell.priceText!.Text);
    }

    [Fact]
    public void A_full_equipment_bag_shows_inventory_full_and_keeps_the_money()
    {
        var (f, shop, _, _) = Shop(0);
        f.FillEquipmentBag();
        shop.ButtonClick(1);
        shop.ShopBuy();
        Assert.Equal(500, f.Inventory.cash);
        Assert.True(shop.buyErrorPanel!.ActiveSelf);
        Assert.Equal(ShopC.InventoryFullText, shop.buyErrorText!.Text);

        // The second refusal has another cause: a quantity of 1 + 2 = 3 potions costs 30 against
        // 20 in cash, and the text must change from the full-bag message to the cash one.
        f.Inventory.cash = 20;
        shop.ButtonClick(0);
        shop.QuantityPlus(2);
        shop.ShopBuy();
        Assert.Equal(ShopC.NotEnoughCashText, shop.buyErrorText.Text);
        Assert.Equal(20, f.Inventory.cash);
    }

    [Fact]
    public void Sixteen_bag_slots_make_two_sell_pages_and_page_two_sells()
    {
        var (f, shop, _, _) = Shop(1);
        // Every slot gets a filler id that differs from Herb, then slot 9 alone gets real herbs,
        // so the last assertion can only be about that slot. The arrays are written directly,
        // which is why SwitchMode is called again before the board is read.
        for (int i = 0; i < 16; i++) { f.Inventory.itemSlot[i] = i % 2 == 0 ? Potion + 100 : Herb + 100; f.Inventory.itemQuantity[i] = 1; }
        f.Inventory.itemSlot[9] = Herb;
        f.Inventory.itemQuantity[9] = 2;
        f.Inventory.cash = 0;
        shop.SwitchMode(1);
        Assert.Equal(2, shop.maxPage);
        shop.NextPage();
        // cPage is the bag position of the page's first button, while page counts from 0. Button 1
        // on the second page therefore means slot 8 + 1 = 9.
        Assert.Equal(8, shop.cPage);
        Assert.Equal("Herb x 2", shop.shupUi[1].itemNameText!.Text);
        Assert.Equal(": 2", shop.shupUi[1].priceText!.Text);
        // There are two pages, so another step forward stays on page 1 instead of wrapping.
        shop.NextPage();
        Assert.Equal(1, shop.page);
        shop.ButtonClick(1);
        shop.QuantityPlus(1);
        shop.ShopSell();
        Assert.Equal(4, f.Inventory.cash);
        Assert.DoesNotContain(Herb, f.Inventory.itemSlot);
    }

    [Fact]
    public void Selling_more_than_the_stack_pays_for_the_stack_only()
    {
        var (f, shop, _, sell) = Shop(1);
        f.Inventory.AddItem(Herb, 3);
        f.Inventory.cash = 0;
        shop.ButtonClick(0);
        // Writing the field directly bypasses the cap in QuantityInput, so ShopSell has to limit
        // the sale to the stack itself.
        shop.pickupQuan = 5;
        shop.ShopSell();
        Assert.Equal(3 * 4 / 2, f.Inventory.cash);
        Assert.Empty(f.Items());
        Assert.False(sell.basePanel!.ActiveSelf);
    }

    /// <summary>
    /// Halving comes after multiplying. Three herbs at 5 pay 15 / 2 = 7, whereas three times the
    /// single price of 2 would pay only 6. Screen and payment must round the same way.
    /// </summary>
    [Theory]
    // quantity chosen, price shown, money paid, herbs left (price 5, 3 held)
    [InlineData(3, "7", 7, 0)]
    [InlineData(2, "5", 5, 1)]
    [InlineData(1, "2", 2, 2)]
    public void Selling_on_the_board_pays_what_its_confirmation_shows(int quantity, string shown, int paid, int left)
    {
        var (f, shop, _, sell) = Shop(1);
        f.Db.usableItem[Herb].price = 5;
        f.Inventory.AddItem(Herb, 3);
        f.Inventory.cash = 0;
        shop.UpdateUi();
        Assert.Equal(": 2", shop.shupUi[0].priceText!.Text);
        shop.ButtonClick(0);
        Assert.Equal("2", sell.priceText!.Text);
        shop.QuantityInput(quantity.ToString());
        Assert.Equal(shown, sell.priceText.Text);
        shop.ShopSell();
        Assert.Equal(paid, f.Inventory.cash);
        Assert.Equal(left == 0 ? Array.Empty<(int, int)>() : new[] { (Herb, left) }, f.Items());
    }

    [Theory]
    [InlineData(30, true, 0)]     // exactly enough
    [InlineData(29, false, 29)]
    public void Buying_on_the_board_takes_what_its_confirmation_shows(int cash, bool bought, int left)
    {
        var (f, shop, buy, _) = Shop(0);
        f.Inventory.cash = cash;
        shop.ButtonClick(0);
        Assert.Equal("10", buy.priceText!.Text);
        shop.QuantityPlus(2);
        Assert.Equal("30", buy.priceText.Text);
        shop.ShopBuy();
        Assert.Equal(left, f.Inventory.cash);
        Assert.Equal(bought ? new[] { (Potion, 3) } : Array.Empty<(int, int)>(), f.Items());
        Assert.Equal(!bought, shop.buyErrorPanel!.ActiveSelf);
    }

    [Fact]
    public void Selling_equipment_on_the_board_pays_half_and_the_list_closes_up()
    {
        var (f, shop, _, sell) = Shop(2);
        f.Inventory.AddEquipment(Sword);
        f.Inventory.AddEquipment(Axe);
        // An odd price shows the rounding again, 9 / 2 = 4, and lets the first button prove after
        // the sale that it now describes the axe. No refresh is called in between, so ShopSell
        // must redraw the board.
        f.Db.equipment[Axe].price = 9;
        f.Inventory.cash = 0;
        shop.SwitchMode(2);
        Assert.Equal(1, shop.maxPage);
        Assert.Equal("Sword", shop.shupUi[0].itemNameText!.Text);
        Assert.Equal(": 7", shop.shupUi[0].priceText!.Text);
        Assert.Equal("", shop.shupUi[2].itemNameText!.Text);
        shop.ButtonClick(0);
        Assert.True(sell.basePanel!.ActiveSelf);
        Assert.False(sell.inputField!.SceneObject.ActiveSelf);   // a piece is sold one at a time
        Assert.Equal("7", sell.priceText!.Text);
        shop.ShopSell();
        Assert.Equal(7, f.Inventory.cash);
        Assert.Equal("Axe", shop.shupUi[0].itemNameText!.Text);
        Assert.Equal(": 4", shop.shupUi[0].priceText!.Text);
        shop.ButtonClick(3);   // an empty square opens nothing
        Assert.Equal(new[] { Axe }, f.Equipment());
    }

    [Fact]
    public void The_board_pages_stop_at_both_ends_and_the_tooltip_shows_only_for_a_filled_entry()
    {
        var (f, shop, _, _) = Shop(1);
        var tip = f.World.Create("Tip");
        var name = f.World.Create("TipName", tip).AddComponent<TextWidget>();
        shop.tooltip = tip;
        shop.tooltipName = name;
        f.Inventory.AddItem(Potion, 2);
        shop.SwitchMode(1);
        // One filled slot still gives two pages, so the page count does not depend on how many
        // slots are filled.
        Assert.Equal(2, shop.maxPage);
        shop.PreviousPage();
        Assert.Equal(0, shop.page);
        shop.NextPage();
        shop.NextPage();
        Assert.Equal(1, shop.page);
        Assert.Equal(8, shop.cPage);
        shop.PreviousPage();
        Assert.Equal(0, shop.cPage);
        shop.ShowTooltip(0);
        Assert.True(tip.ActiveSelf);
        Assert.Equal("Potion", name.Text);
        // Entry 1 is empty. Pointing at it must hide the tooltip left open by entry 0, not merely
        // skip showing a new one.
        shop.ShowTooltip(1);
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void Opening_freezes_the_world_and_closing_lets_it_go()
    {
        var (f, shop, _, _) = Shop(0);
        // This shop raises freezeAll, where ShopC raises interacting. Closing must clear the
        // static flag and restore the time scale together, or the game would stay frozen.
        shop.OpenShop();
        Assert.True(GlobalConditionC.freezeAll);
        Assert.Equal(0f, f.World.Time.TimeScale);
        shop.CloseMenu();
        Assert.False(GlobalConditionC.freezeAll);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
