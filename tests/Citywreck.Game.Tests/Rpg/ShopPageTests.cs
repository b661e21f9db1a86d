/*
 * Checks the shop's arithmetic on its own and then through the window, the way a player works it.
 * The constructor of ShopPageTests stocks a shop from the inventory fixture, gives the goods icons
 * and opens the window, so its tests begin on the first page. From there they click labels and
 * item pictures found in the drawn overlay, type a quantity, confirm or cancel, and compare cash
 * and bag with the expected result. Prices shown on screen must agree with what Trade computes and
 * what is really paid.
 */
using Citywreck.Engine;
using Citywreck.Game.Rpg;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using static Citywreck.Game.Tests.Rpg.InventoryFixture;

namespace Citywreck.Game.Tests.Rpg;

public class TradeRuleTests
{
    /// <summary>
    /// In the last row the product is 4294967294, more than an int holds. Buying is capped at
    /// int.MaxValue, while half of the product is exactly int.MaxValue, so the sale must be halved
    /// before any cap: capping first would pay only 1073741823.
    /// </summary>
    [Theory]
    // price, quantity, cost of buying, pay for selling
    [InlineData(5, 3, 15, 7)]       // the sale is halved whole: not 3 x (5 / 2) = 6
    [InlineData(5, 1, 5, 2)]
    [InlineData(10, 3, 30, 15)]
    [InlineData(15, 1, 15, 7)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(7, 0, 0, 0)]
    [InlineData(0, 9, 0, 0)]
    [InlineData(int.MaxValue, 2, int.MaxValue, int.MaxValue)]   // a huge sale stops at the most money there is
    public void Buying_costs_price_times_quantity_and_selling_pays_half_of_the_whole(int price, int quantity, int cost, int pay)
    {
        Assert.Equal(cost, Trade.BuyCost(price, quantity));
        Assert.Equal(pay, Trade.SellPrice(price, quantity));
    }
}

/// <summary>The keeper's window as a player uses it: clicks on its pages, a quantity typed in the field.</summary>
public class ShopPageTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the bag, shop and window
    /// start fresh and no case sees another's purchases.
    /// </summary>
    private readonly InventoryFixture _f = new();
    private readonly ShopC _shop;
    /// <summary>
    /// Each item gets a texture of its own, because PictureOf finds a square on the page by the
    /// picture drawn in it.
    /// </summary>
    private readonly Texture _potionIcon = new("potion", 2, 2), _herbIcon = new("herb", 2, 2);
    private readonly Texture _swordIcon = new("sword", 2, 2), _axeIcon = new("axe", 2, 2);

    public ShopPageTests()
    {
        _f.Db.usableItem[Potion].icon = _potionIcon;
        _f.Db.usableItem[Herb].icon = _herbIcon;
        _f.Db.usableItem[Herb].price = 5;
        _f.Db.equipment[Sword].icon = _swordIcon;
        _f.Db.equipment[Axe].icon = _axeIcon;
        _f.Db.equipment[Axe].price = 9;
        _shop = _f.World.Create("Shop").AddComponent<ShopC>(s =>
        {
            s.database = _f.Db.SceneObject;
            // A 0 marks an empty square, so each page offers two goods.
            s.itemShopSlot = new[] { Potion, Herb, 0, 0, 0, 0, 0, 0 };
            s.equipmentShopSlot = new[] { Sword, Axe, 0, 0, 0, 0, 0, 0 };
            s.player = _f.Player;
        });
        _f.Step();
        // The player is marked as being at the shop by hand, without walking there; only then does
        // the key press open the window.
        _shop.enter = true;
        _f.Test.Press("e");
        _f.Step(2);
    }

    private InventoryC Bag => _f.Inventory;
    private ScreenDrawList Drawn => _f.World.Overlay;

    private void ClickAt(Rect r) => _f.Test.ClickAt(r);
    private void Click(string label) => _f.Test.ClickText(label);
    private Rect PictureOf(Texture t) => _f.Test.PictureRect(t);

    /// <summary>Clicks the quantity field beside its label, clears it and types.</summary>
    private void TypeQuantity(string typed)
    {
        // The field is found by its offset from the Quantity label, so a change in the page's
        // layout has to be followed here. Two backspaces clear up to two characters already in the
        // field, and the two frames let the new price be drawn before the caller reads it.
        var label = Drawn.FindText("Quantity")!.Value.Rect;
        ClickAt(new Rect(label.XMax + 10, label.Y - 2, 60, 34));
        _f.Test.Input.Type("\b\b" + typed);
        _f.Step(2);
    }

    /// <summary>
    /// Returns all the texts drawn on the overlay, such as prices, buttons and stack sizes, and not
    /// just headings.
    /// </summary>
    private string[] Titles() => Drawn.Texts.ToArray();

    [Theory]
    // cash, item (0 potion 10, 1 herb 5), quantity typed, cash left, held after
    [InlineData(30, 0, "3", 0, 3)]        // exactly enough money buys
    [InlineData(29, 0, "3", 29, 0)]       // one coin short is refused
    [InlineData(10, 0, "1", 0, 1)]
    [InlineData(100, 1, "12", 40, 12)]
    [InlineData(100, 0, "0", 100, 0)]     // nothing to buy: nothing happens
    public void Buying_items_takes_price_times_the_quantity_typed(int cash, int entry, string quantity, int left, int held)
    {
        // Three potions cost 30, so 30 coins leave 0, while 29 buy nothing and stay untouched.
        // Twelve herbs cost 60 and leave 40 of 100.
        Bag.cash = cash;
        var (id, icon, price) = entry == 0 ? (Potion, _potionIcon, "Price 10") : (Herb, _herbIcon, "Price 5");
        Click("Buy");
        ClickAt(PictureOf(icon));
        Assert.True(_shop.buywindow);
        Assert.Contains(price, Titles());
        TypeQuantity(quantity);
        // With a quantity of 0 the page goes on showing the price of one piece, not a price of 0.
        Assert.Contains(quantity == "0" ? price : "Price " + Trade.BuyCost(entry == 0 ? 10 : 5, int.Parse(quantity)), Titles());
        Assert.Contains(_f.Db.UsableOf(id).itemName, Titles());
        Click(ShopC.BuyButton);
        Assert.False(_shop.buywindow);
        Assert.Equal(left, Bag.cash);
        Assert.Equal(held == 0 ? Array.Empty<(int, int)>() : new[] { (id, held) }, _f.Items());
        // Only a purchase that was asked for and failed counts as refused; a quantity of 0 closes
        // the window without an error.
        bool refused = quantity != "0" && held == 0;
        Assert.Equal(refused, _shop.buyerror);
        if (refused)
        {
            Assert.Contains(ShopC.NotEnoughCashText, Titles());
            Click("OK");
            Assert.False(_shop.buyerror);
        }
    }

    [Theory]
    [InlineData(15, Sword, 0)]
    [InlineData(14, 0, 14)]
    public void Buying_equipment_costs_its_price_and_asks_no_quantity(int cash, int got, int left)
    {
        Bag.cash = cash;
        Click("Buy");
        Click("Equip");
        ClickAt(PictureOf(_swordIcon));
        Assert.Contains("Price 15", Titles());
        Assert.DoesNotContain("Quantity", Titles());
        Click(ShopC.BuyButton);
        Assert.Equal(left, Bag.cash);
        // A got of 0 stands for no purchase, so the bag must hold no equipment at all.
        Assert.Equal(got == 0 ? Array.Empty<int>() : new[] { got }, _f.Equipment());
    }

    [Fact]
    public void The_sell_list_shows_each_stack_with_its_size_and_cancel_keeps_everything()
    {
        Bag.AddItem(Herb, 3);
        Bag.AddItem(Potion, 12);
        Click("Sell");
        Assert.Contains("Items", Titles());
        var herb = PictureOf(_herbIcon);
        var potion = PictureOf(_potionIcon);
        Assert.True(potion.X > herb.X, "the second stack follows the first");
        Assert.Contains("3", Titles());
        Assert.Contains("12", Titles());
        ClickAt(herb);
        Assert.True(_shop.sellwindow);
        Assert.Contains("Price 2", Titles());   // one 5-coin herb fetches 2
        Click(ShopC.CancelButton);
        Assert.False(_shop.sellwindow);
        Assert.Equal(new[] { (Herb, 3), (Potion, 12) }, _f.Items());
    }

    [Theory]
    // herbs held (price 5), quantity typed, cash after, herbs left
    [InlineData(3, "3", 7, 0)]     // half of 15, not 3 x 2
    [InlineData(3, "2", 5, 1)]
    [InlineData(3, "9", 7, 0)]     // never more than the stack
    [InlineData(3, "1", 2, 2)]
    [InlineData(3, "0", 0, 3)]
    public void Selling_items_pays_half_of_the_whole_sale_and_the_confirmation_shows_it(int held, string quantity, int cash, int left)
    {
        // Starting from no cash makes the final cash equal to the pay, so one number checks both
        // the price shown and the money received: two herbs give 10 / 2 = 5.
        Bag.cash = 0;
        Bag.AddItem(Herb, held);
        // The potion lies behind the herbs, so that selling them all would leave a gap in front of
        // it.
        Bag.AddItem(Potion, 1);
        Click("Sell");
        ClickAt(PictureOf(_herbIcon));
        TypeQuantity(quantity);
        Assert.Contains("Price " + (quantity == "0" ? 2 : cash), Titles());   // an empty sale shows one unit's
        Click(ShopC.SellButton);
        Assert.Equal(cash, Bag.cash);
        // A stack sold out leaves no gap: the potion moves up.
        Assert.Equal(left == 0 ? new[] { (Potion, 1) } : new[] { (Herb, left), (Potion, 1) }, _f.Items());
    }

    [Fact]
    public void Selling_a_piece_of_equipment_pays_half_its_price_and_the_bag_closes_up()
    {
        Bag.cash = 0;
        Bag.AddEquipment(Sword);
        Bag.AddEquipment(Axe);
        Bag.AddEquipment(Helm);
        Click("Sell");
        Click("Equip");
        Assert.Contains("Equipment", Titles());
        ClickAt(PictureOf(_swordIcon));
        // Half of the sword's 15, rounded down, is 7; the axe sold further on brings 9 / 2 = 4,
        // which makes 11 in all.
        Assert.Contains("Price 7", Titles());
        Assert.DoesNotContain("Quantity", Titles());
        Assert.Contains(_f.Db.EquipOf(Sword).itemName, Titles());
        Click(ShopC.SellButton);
        Assert.Equal(7, Bag.cash);
        Assert.Equal(new[] { Axe, Helm, 0 }, Bag.equipment[..3]);
        // The next click on the first square sells what moved there, at its own price.
        ClickAt(PictureOf(_axeIcon));
        // Enter confirms as the button does.
        _f.Test.Press("return");
        _f.Step(2);
        Assert.Equal(7 + 4, Bag.cash);
        Assert.Equal(new[] { Helm, 0 }, Bag.equipment[..2]);
    }

    [Fact]
    public void Escape_steps_back_from_a_confirmation_to_the_list_to_the_first_page_and_out()
    {
        Bag.AddItem(Herb, 1);
        Click("Sell");
        ClickAt(PictureOf(_herbIcon));
        Assert.True(_shop.sellwindow);
        // Each press goes back one level only: the confirmation closes but the item list stays,
        // then the first page returns, then the menu shuts and time runs at normal speed again.
        // The herb is still in the bag, as nothing was confirmed.
        _f.Test.Press("escape");
        _f.Step(2);
        Assert.False(_shop.sellwindow);
        Assert.True(_shop.itemInven);
        _f.Test.Press("escape");
        _f.Step(2);
        Assert.True(_shop.shopMain);
        Assert.True(_shop.menu);
        _f.Test.Press("escape");
        _f.Step(2);
        Assert.False(_shop.menu);
        Assert.Equal(1f, _f.World.Time.TimeScale);
        Assert.Equal(new[] { (Herb, 1) }, _f.Items());
    }
}
