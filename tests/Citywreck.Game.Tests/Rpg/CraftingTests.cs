/*
 * Checks crafting through two front ends that share the same recipe data: a station drawn on the
 * overlay and a menu built from canvas widgets. Recipes and Station build a small set of recipes
 * and a ready station on top of the inventory fixture; the canvas tests wire their menu by hand.
 * Crafting at the station goes in two calls, CheckIngredients to test the need and
 * AddandRemoveItem to make the exchange, so a test can look at the bag between them. Recipe arrays
 * must be changed before the station or menu is created and stepped.
 */
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using static Citywreck.Game.Tests.Rpg.InventoryFixture;

namespace Citywreck.Game.Tests.Rpg;

public class CraftingTests
{
    // Recipes: 0 potion from 3 herbs; 1 sword from a tonic; 2 axe from a sword (quantity 5) and a herb; 3.. fillers.
    private static CraftingDataC Recipes(InventoryFixture f, int extra = 0)
    {
        // List order matters: the tests select recipes by these indexes, and the fillers follow
        // from index 3, so "Filler 0" is recipe 3. The axe asks for five swords on purpose, to
        // show that the quantity of an equipment ingredient is not what gets taken.
        var list = new List<CraftData>
        {
            new() { itemName = "Potion", ingredient = new[] { new Ingredients { itemId = Herb, quantity = 3 } }, gotItem = new Ingredients { itemId = Potion } },
            new() { itemName = "Sword", ingredient = new[] { new Ingredients { itemId = Tonic, quantity = 1 } }, gotItem = new Ingredients { itemId = Sword, itemType = ItType.Equipment } },
            new()
            {
                itemName = "Axe",
                ingredient = new[] { new Ingredients { itemId = Sword, itemType = ItType.Equipment, quantity = 5 }, new Ingredients { itemId = Herb, quantity = 1 } },
                gotItem = new Ingredients { itemId = Axe, itemType = ItType.Equipment },
            },
        };
        for (int i = 0; i < extra; i++) list.Add(new CraftData { itemName = "Filler " + i });
        return f.World.Create("Recipes").AddComponent<CraftingDataC>(d => d.craftingData = list.ToArray());
    }

    private static CraftingC Station(InventoryFixture f, CraftingDataC recipes, int[] list)
    {
        // Nothing here hands the player to the station, unlike the canvas menu, which gets it in a
        // field. The tag is therefore set before the station's first frame.
        f.Player.Tag = "Player";
        var station = f.World.Create("Station").AddComponent<CraftingC>(c =>
        {
            c.craftingListId = list;
            c.itemDatabase = f.Db.SceneObject;
            c.craftingDatabase = recipes.SceneObject;
            c.uiSkin = new GuiSkin();
        });
        // The station needs a frame before use; after it, craftingData holds one entry for each
        // listed id.
        f.Step();
        return station;
    }

    [Fact]
    public void Two_herbs_of_three_are_refused_and_three_make_a_potion_and_the_bag_closes_up()
    {
        var f = new InventoryFixture();
        var station = Station(f, Recipes(f), new[] { 0, 1, 2 });
        f.Inventory.AddItem(Herb, 2);
        f.Inventory.AddItem(Tonic, 1);
        station.selection = 0;
        // The check only reports: a refusal sets the message and leaves the bag as it was, which
        // the next two asserts confirm.
        Assert.False(station.CheckIngredients());
        Assert.Equal(Crafting.NotEnoughText, station.showError);
        Assert.Equal(new[] { (Herb, 2), (Tonic, 1) }, f.Items());

        f.Inventory.AddItem(Herb, 1);
        Assert.True(station.CheckIngredients());
        station.AddandRemoveItem();
        Assert.Equal(Crafting.GotText + "Potion", station.showError);
        // The three herbs empty the first slot, the tonic moves up into it, and the potion takes
        // the next free one, so the order in this list matters as well as the counts.
        Assert.Equal(new[] { (Tonic, 1), (Potion, 1) }, f.Items());
    }

    [Fact]
    public void A_weapon_result_with_a_full_bag_keeps_every_ingredient()
    {
        var f = new InventoryFixture();
        var station = Station(f, Recipes(f), new[] { 0, 1, 2 });
        f.Inventory.AddItem(Tonic, 1);
        // The sword goes into the equipment bag, so that is the part that has to be full; free
        // item slots do not help.
        f.FillEquipmentBag();
        station.selection = 1;
        // The check looks at materials only and passes with one tonic. Room for the result is
        // tested in the next call, before anything is removed, so the tonic is still there
        // afterwards.
        Assert.True(station.CheckIngredients());
        station.AddandRemoveItem();
        Assert.Equal(ShopC.InventoryFullText, station.showError);
        Assert.Equal(new[] { (Tonic, 1) }, f.Items());
    }

    [Fact]
    public void An_equipment_ingredient_takes_exactly_one_piece()
    {
        var f = new InventoryFixture();
        var station = Station(f, Recipes(f), new[] { 0, 1, 2 });
        f.Inventory.AddEquipment(Sword);
        f.Inventory.AddEquipment(Sword);
        f.Inventory.AddItem(Herb, 1);
        station.selection = 2;
        Assert.True(station.CheckIngredients());
        station.AddandRemoveItem();
        // One of the two swords goes despite the quantity of 5, and the axe fills the place it
        // left: Sword, Sword becomes Sword, Axe.
        Assert.Equal(new[] { Sword, Axe }, f.Equipment());
        Assert.Empty(f.Items());
    }

    [Theory]
    // a recipe listing herbs twice (2 + 2) and a sword twice; held herbs, swords -> crafted, herbs and swords left
    [InlineData(3, 2, false, 3, 2)]   // 3 herbs pass each listing but not the recipe
    [InlineData(4, 2, true, 0, 0)]
    [InlineData(6, 2, true, 2, 0)]
    [InlineData(4, 1, false, 4, 1)]   // two listed pieces need two pieces
    public void A_material_listed_twice_is_needed_and_taken_in_the_sum_of_its_listings(int herbs, int swords, bool crafted, int herbsLeft, int swordsLeft)
    {
        var f = new InventoryFixture();
        var recipes = Recipes(f);
        // Replaces the potion recipe's ingredients before the station is built. The listings add
        // up to 4 herbs and 2 swords, and the sword entries set no quantity yet still count as one
        // piece each.
        recipes.craftingData[0].ingredient = new[]
        {
            new Ingredients { itemId = Herb, quantity = 2 }, new Ingredients { itemId = Sword, itemType = ItType.Equipment },
            new Ingredients { itemId = Herb, quantity = 2 }, new Ingredients { itemId = Sword, itemType = ItType.Equipment },
        };
        var station = Station(f, recipes, new[] { 0 });
        f.Inventory.AddItem(Herb, herbs);
        for (int i = 0; i < swords; i++) f.Inventory.AddEquipment(Sword);
        station.selection = 0;
        Assert.Equal(crafted, station.CheckIngredients());
        // Crafting runs only after a passed check, so in the refused rows the counts below must
        // equal what was put in.
        if (crafted) station.AddandRemoveItem();
        // A used-up stack has no slot left, so IndexOf gives -1 and the held amount is read as 0.
        int held = Array.IndexOf(f.Inventory.itemSlot, Herb) is var at and >= 0 ? f.Inventory.itemQuantity[at] : 0;
        Assert.Equal(herbsLeft, held);
        Assert.Equal(swordsLeft, f.Equipment().Count(e => e == Sword));
        Assert.Equal(crafted, f.Inventory.itemSlot.Contains(Potion));
    }

    [Fact]
    public void The_station_lists_only_its_first_nine_recipes_and_the_details_show_held_amounts()
    {
        var f = new InventoryFixture();
        // Three recipes and nine fillers make twelve. The ninth is "Filler 5" at index 8, so
        // "Filler 6" is the first that must not be drawn.
        var recipes = Recipes(f, extra: 9);
        var station = Station(f, recipes, Enumerable.Range(0, 12).ToArray());
        Assert.Equal(12, station.craftingData.Length);
        Assert.Equal(2, station.maxPage);
        station.OnOffMenu();
        Assert.True(GlobalConditionC.interacting);
        // The overlay's texts come from a drawn frame, so a step is needed after each change of
        // menu state before they are read.
        f.Step();
        var texts = f.World.Overlay.Texts.ToList();
        Assert.Contains("Crafting Menu", texts);
        Assert.Contains("Filler 5", texts);
        Assert.DoesNotContain("Filler 6", texts);

        f.Inventory.AddItem(Herb, 2);
        station.selection = 0;
        // The selection was set directly and not by a click, so the held amounts have to be
        // refreshed by hand before the details page, number 2, can show them.
        station.ShowItemQuantity();
        Assert.Equal(2, station.itemQty1);
        station.uiPage = 2;
        f.Step();
        // The row reads name, amount needed, then amount held in brackets: 3 needed, 2 held.
        Assert.Contains("Herb    3  (2)", f.World.Overlay.Texts);
        station.OnOffMenu();
        Assert.False(GlobalConditionC.interacting);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_canvas_ingredient_row_is_red_when_short()
    {
        var f = new InventoryFixture();
        var recipes = Recipes(f);
        // Herbs are one short and the sword is met, so the same recipe gives one red row and one
        // black row. The sword sets no quantity but is shown as 1.
        recipes.craftingData[0].ingredient = new[] { new Ingredients { itemId = Herb, quantity = 2 }, new Ingredients { itemId = Sword, itemType = ItType.Equipment } };
        var w = f.World;
        var root = w.Create("CraftMenu");
        root.AddComponent<Canvas>();
        // There are more rows than ingredients, so the test can also check that a row without an
        // ingredient is blanked.
        var rows = Enumerable.Range(0, 5).Select(i => new CraftingButton { itemNameText = w.Create("Row " + i, root).AddComponent<TextWidget>() }).ToArray();
        var got = w.Create("Got", root).AddComponent<TextWidget>();
        var menu = root.AddComponent<CraftingCanvasC>(c =>
        {
            c.player = f.Player;
            c.craftingListId = new[] { 0, 1 };
            c.itemDatabase = f.Db;
            c.craftingDatabase = recipes;
            c.ingredientUi = rows;
            c.gotItemText = got;
        });
        f.Step();
        f.Inventory.AddItem(Herb, 1);
        f.Inventory.AddEquipment(Sword);
        menu.OpenCraftMenu();
        Assert.True(GlobalConditionC.freezeAll);
        menu.ButtonClick(0);
        Assert.Equal("Herb x 2 (1)", rows[0].itemNameText!.Text);
        Assert.Equal(Color.Red, rows[0].itemNameText!.Color);
        Assert.Equal("Sword x 1 (1)", rows[1].itemNameText!.Text);
        Assert.Equal(Color.Black, rows[1].itemNameText!.Color);
        Assert.Equal("", rows[2].itemNameText!.Text);

        // With one herb of two, the click must not craft, so the result text stays hidden.
        menu.CraftItem();
        Assert.False(got.SceneObject.ActiveSelf);
        f.Inventory.AddItem(Herb, 1);
        menu.CraftItem();
        Assert.Equal(Crafting.GotText + "Potion", got.Text);
        // The rows are refreshed by the craft itself: both held amounts drop to 0 without the
        // recipe being picked again.
        Assert.Equal("Herb x 2 (0)", rows[0].itemNameText!.Text);
        Assert.Equal("Sword x 1 (0)", rows[1].itemNameText!.Text);
        menu.CloseMenu();
        Assert.False(GlobalConditionC.freezeAll);
    }

    [Theory]
    // herbs held -> the message on the details page, herbs left, potions made
    [InlineData(2, Crafting.NotEnoughText, 2, 0)]
    [InlineData(3, Crafting.GotText + "Potion", 0, 1)]
    [InlineData(5, Crafting.GotText + "Potion", 2, 1)]
    public void The_station_clicked_through_list_details_and_craft(int herbs, string message, int left, int potions)
    {
        var f = new InventoryFixture();
        var station = Station(f, Recipes(f), new[] { 0, 1, 2 });
        f.Inventory.AddItem(Herb, herbs);
        // Sets the in-range flag directly, since no body walks into the station here; the key
        // press then opens the list.
        station.enter = true;
        f.Test.Press("e");
        f.Step(2);
        Assert.Equal(1, station.uiPage);
        // Clicking a recipe's name moves from the list, page 1, to its details, page 2. The
        // asserts follow with no step between, so they rely on the click helper having run the
        // frame.
        f.Test.ClickText("Potion");
        Assert.Equal(2, station.uiPage);
        Assert.Contains("Herb    3  (" + herbs + ")", f.World.TextsDrawn);
        f.Test.ClickText("Craft");
        Assert.Contains(message, f.World.TextsDrawn);
        int held = Array.IndexOf(f.Inventory.itemSlot, Herb) is var at and >= 0 ? f.Inventory.itemQuantity[at] : 0;
        Assert.Equal(left, held);
        // Contains is asked first so that a missing potion counts as 0 and never indexes the array
        // with -1.
        Assert.Equal(potions, f.Inventory.itemSlot.Contains(Potion) ? f.Inventory.itemQuantity[Array.IndexOf(f.Inventory.itemSlot, Potion)] : 0);
        // Its held amounts follow at once, and X goes back to the list with the message cleared.
        Assert.Contains("Herb    3  (" + left + ")", f.World.TextsDrawn);
        f.Test.ClickAt(LastText(f, "X"));
        Assert.Equal(1, station.uiPage);
        Assert.Equal("", station.showError);
    }

    /// <summary>
    /// Takes the rectangle of the last matching text drawn, which matters when the same label
    /// appears more than once in a frame. Last throws if the text was not drawn, so a missing
    /// button fails the test at once.
    /// </summary>
    private static Rect LastText(InventoryFixture f, string text) =>
        f.World.Overlay.Commands.Last(c => c.Op == DrawOp.Text && c.Text == text).Rect;

    [Fact]
    public void The_canvas_menu_pages_through_its_recipes_eight_at_a_time()
    {
        var f = new InventoryFixture();
        var recipes = Recipes(f, extra: 7);   // 10 recipes
        var w = f.World;
        var root = w.Create("CraftMenu");
        root.AddComponent<Canvas>();
        var buttons = Enumerable.Range(0, 8).Select(i => new CraftingButton { itemNameText = w.Create("Button " + i, root).AddComponent<TextWidget>() }).ToArray();
        var pageText = w.Create("Page", root).AddComponent<TextWidget>();
        var menu = root.AddComponent<CraftingCanvasC>(c =>
        {
            c.player = f.Player;
            c.craftingListId = Enumerable.Range(0, 10).ToArray();
            c.itemDatabase = f.Db;
            c.craftingDatabase = recipes;
            c.craftMenuUi = buttons;
            c.pageText = pageText;
        });
        f.Step();
        menu.OpenCraftMenu();
        // maxPage is a count while page is an index from 0: ten recipes at eight a page give 2
        // pages, numbered 0 and 1, and the label shows page + 1.
        Assert.Equal(2, menu.maxPage);
        Assert.Equal("Potion", buttons[0].itemNameText!.Text);   // a recipe's button shows its result's name
        menu.PreviousPage();                                      // nothing before the first page
        Assert.Equal(0, menu.page);
        menu.NextPage();
        Assert.Equal("2", pageText.Text);
        // cPage is the index of the first recipe on the page, so button i stands for recipe cPage
        // + i; button 1 here is 8 + 1 = 9.
        Assert.Equal(8, menu.cPage);
        Assert.Equal("", buttons[2].itemNameText!.Text);          // past the last recipe: an empty button
        menu.NextPage();                                          // nothing after the last page
        Assert.Equal(1, menu.page);
        menu.ButtonClick(1);                                      // the tenth recipe
        Assert.Equal(9, menu.selection);
        Assert.Equal(1, menu.uiPage);
        // Returns uiPage to 0 first, so that the next click, on button 3 and so index 11 of 10
        // recipes, can be seen to open nothing.
        menu.CloseIngredientPanel();
        menu.ButtonClick(3);                                      // an empty button does nothing
        Assert.Equal(0, menu.uiPage);
    }

    [Theory]
    // herbs held for a recipe listing 2 herbs twice -> the rows' colour
    [InlineData(3, false)]   // each row alone is met, the recipe is not
    [InlineData(4, true)]
    public void On_the_canvas_a_material_listed_twice_is_red_until_the_whole_need_is_held(int herbs, bool enough)
    {
        var f = new InventoryFixture();
        var recipes = Recipes(f);
        recipes.craftingData[0].ingredient = new[] { new Ingredients { itemId = Herb, quantity = 2 }, new Ingredients { itemId = Herb, quantity = 2 } };
        var w = f.World;
        var root = w.Create("CraftMenu");
        root.AddComponent<Canvas>();
        var rows = Enumerable.Range(0, 5).Select(i => new CraftingButton { itemNameText = w.Create("Row " + i, root).AddComponent<TextWidget>() }).ToArray();
        var menu = root.AddComponent<CraftingCanvasC>(c =>
        {
            c.player = f.Player; c.craftingListId = new[] { 0 }; c.itemDatabase = f.Db; c.craftingDatabase = recipes; c.ingredientUi = rows;
        });
        f.Step();
        f.Inventory.AddItem(Herb, herbs);
        menu.OpenCraftMenu();
        menu.ButtonClick(0);
        // Both rows share one colour because the need is summed over the listings: 2 + 2 = 4, so 3
        // herbs leave both red though each row shows only its own 2.
        var colour = enough ? Color.Black : Color.Red;
        Assert.Equal(colour, rows[0].itemNameText!.Color);
        Assert.Equal(colour, rows[1].itemNameText!.Color);
        Assert.Equal("Herb x 2 (" + herbs + ")", rows[0].itemNameText!.Text);
    }
}
