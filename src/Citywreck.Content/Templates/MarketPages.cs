/*
 * Builds two canvas menus in code, the market and the work bench. Market and WorkBench follow the
 * same path: make a frame, put the controller component on its root, add widgets whose buttons
 * call that controller by method name, and store the widgets the controller has to update in its
 * fields. The finished tree is then copied into the world, hidden, and the copy's controller is
 * returned. The controller must exist before the widgets that refer to it, and the fields must be
 * filled before the copy is made.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rpg;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;

namespace Citywreck.Content;

/// <summary>The canvas market (buy and sell in pages) and the canvas work bench (recipes and ingredients).</summary>
public static class MarketPages
{
    /// <summary>
    /// Places a button from its parent's top left corner, with y growing downwards. The method is
    /// passed by name and arg is handed to it; null is for methods that take no argument.
    /// </summary>
    private static ButtonWidget Btn(SceneObject parent, string name, string label, SceneObject receiver, string method, int? arg, float x, float y, float w, float h,
        bool primary = false, int size = 24) =>
        RpgPages.Button(parent, name, label, receiver, method, arg, b => b.Place(Ui.TopLeft, x, y, w, h), size, primary);

    /// <summary>The button also hides <paramref name="target"/>.</summary>
    private static void Hides(ButtonWidget b, SceneObject target)
    {
        // The switch sits on the button itself, and its Hide is bound in addition to a call the
        // button already has. The Close buttons use this to run CloseMenu and also hide the whole
        // menu.
        var sw = b.SceneObject.AddComponent<ActiveSwitch>(a => a.target = target);
        b.Bind(sw.Hide);
    }

    /// <summary>Adds a second call to a button (the designer binds a button to several operations).</summary>
    private static void AlsoCalls(ButtonWidget b, SceneObject receiver, string method, int? arg = null) => RpgPages.Calls(b, receiver, method, arg);

    /// <summary>
    /// Builds the quantity box used for both buying and selling; the two differ only in the action
    /// text and the method behind the confirm button. The root must already carry its ShopCanvasC,
    /// because it is fetched here without a null check.
    /// </summary>
    private static ConfirmationUI Confirmation(SceneObject root, SceneObject panel, string name, string action, string method)
    {
        var box = RpgPages.Child(panel, name);
        box.AddComponent<ImageWidget>(w => { w.Color = new Color(0.1f, 0.13f, 0.18f); w.PlaceCentered(Ui.Center, 0, 20, 460, 300); w.HitTarget = true; });
        RpgPages.Label(box, "Title", action, 30, Palette.Accent, w => w.Place(Ui.TopLeft, 20, 12, 420, 40), TextAlign.MiddleLeft);
        RpgPages.Label(box, "PriceLabel", "Price $", 26, Palette.Muted, w => w.Place(Ui.TopLeft, 20, 64, 150, 40), TextAlign.MiddleLeft);
        var price = RpgPages.Label(box, "Price", "", 28, Palette.LockGold, w => w.Place(Ui.TopLeft, 170, 64, 200, 40), TextAlign.MiddleLeft);
        RpgPages.Label(box, "QtyLabel", "Quantity  (arrows: 1 / 10)", 20, Palette.Muted, w => w.Place(Ui.TopLeft, 20, 116, 300, 30), TextAlign.MiddleLeft);
        // Three characters cap the typed amount at 999. The field spans x 140 to 260, leaving a
        // gap of 10 to the minus button on its left and the plus button on its right.
        var field = RpgPages.Child(box, "Quantity").AddComponent<TextInputWidget>(t => { t.CharacterLimit = 3; t.FontSize = 26; t.Text = "1"; t.Place(Ui.TopLeft, 140, 150, 120, 44); });
        var shop = root.GetComponent<ShopCanvasC>()!;
        field.OnEndEdit.Add(shop.QuantityInput);
        Btn(box, "Minus", "-", root, nameof(ShopCanvasC.QuantitySubtract), 1, 80, 150, 50, 44);
        Btn(box, "Plus", "+", root, nameof(ShopCanvasC.QuantityPlus), 1, 270, 150, 50, 44);
        Btn(box, "Confirm", action, root, method, null, 60, 224, 160, 52, primary: true);
        Btn(box, "Back", "Back", root, nameof(ShopCanvasC.CloseConfirmation), null, 240, 224, 160, 52);
        // Starts hidden. The controller receives the box as basePanel, together with the two
        // widgets whose content changes.
        box.SetActive(false);
        return new ConfirmationUI { basePanel = box, priceText = price, inputField = field };
    }

    /// <summary>The market: Buy / Sell items / Sell gear tabs, eight entry buttons a page, confirmations and an error box.</summary>
    public static ShopCanvasC Market(World world, ShopBuyInfo[] list, ItemDataC database)
    {
        const float W = 900, H = 600;
        var (root, panel) = RpgPages.Frame("Market", "Market", W, H, order: 70);
        // Added before any button, since the buttons, the confirmations and the field assignments
        // below all refer to it.
        var shop = root.AddComponent<ShopCanvasC>(s =>
        {
            s.shopSlot = list; s.database = database; s.menuPanel = root;
            s.priceColor = Palette.LockGold; s.tooDearColor = Palette.Bad; s.nameColor = Palette.Text; s.tooDearNameColor = Palette.Muted;
        });
        var close = Btn(panel, "Close", "X", root, nameof(ShopCanvasC.CloseMenu), null, W - 64, 12, 48, 44);
        Hides(close, root);
        // The three tabs share SwitchMode, and the number tells it which was pressed: 0 buys, 1
        // sells items, 2 sells gear.
        Btn(panel, "Buy", "Buy", root, nameof(ShopCanvasC.SwitchMode), 0, 24, 70, 160, 48);
        Btn(panel, "SellItems", "Sell items", root, nameof(ShopCanvasC.SwitchMode), 1, 194, 70, 160, 48);
        Btn(panel, "SellGear", "Sell gear", root, nameof(ShopCanvasC.SwitchMode), 2, 364, 70, 160, 48);
        shop.cashText = RpgPages.Label(panel, "Cash", "", 28, Palette.LockGold, w => w.Place(Ui.TopLeft, W - 260, 70, 230, 48), TextAlign.MiddleRight);

        var list8 = RpgPages.Child(panel, "List");
        // Invisible and stretched over the panel, so it must not be a hit target or it could catch
        // clicks meant for the tabs and the Close button.
        list8.AddComponent<ImageWidget>(w => { w.Color = Color.Clear; w.Stretch(); w.HitTarget = false; });
        shop.shopPanel = list8;
        // The length has to match the loop below: the index i ties together the button, its click
        // and tooltip argument and its entry in this array.
        shop.shupUi = new ShopButton[8];
        for (int i = 0; i < 8; i++)
        {
            // Two columns and four rows, using integer division for the row. Entry 5 gets x = 24 +
            // 1 * 430 = 454 and y = 136 + 2 * 92 = 320. The last row ends at 496, above the page
            // buttons at 534.
            float x = 24 + i % 2 * 430, y = 136 + i / 2 * 92;
            // The argument is the place on the page, 0 to 7, and not an index into the whole list.
            var b = Btn(list8, "Entry " + i, "", root, nameof(ShopCanvasC.ButtonClick), i, x, y, 420, 84);
            b.Color = RpgPages.SlotColor;
            RpgPages.Hover(b, root, nameof(ShopCanvasC.ShowTooltip), i, nameof(ShopCanvasC.HideTooltip));
            var icon = RpgPages.Image(b.SceneObject, "Icon", Color.White, w => w.Place(Ui.TopLeft, 8, 8, 68, 68));
            var name = RpgPages.Label(b.SceneObject, "Name", "", 24, Palette.Text, w => w.Place(Ui.TopLeft, 88, 8, 220, 68), TextAlign.MiddleLeft);
            var price = RpgPages.Label(b.SceneObject, "Price", "", 24, Palette.LockGold, w => w.Place(Ui.TopLeft, 300, 8, 110, 68), TextAlign.MiddleRight);
            shop.shupUi[i] = new ShopButton { itemIcons = icon, itemNameText = name, priceText = price };
        }
        // Previous, page number and next are laid out evenly about the middle, x = 450: 340 to
        // 400, 410 to 490 and 500 to 560.
        Btn(list8, "Prev", "<", root, nameof(ShopCanvasC.PreviousPage), null, W / 2 - 110, H - 66, 60, 48);
        shop.pageText = RpgPages.Label(list8, "Page", "1", 26, Palette.Text, w => w.Place(Ui.TopLeft, W / 2 - 40, H - 66, 80, 48));
        Btn(list8, "Next", ">", root, nameof(ShopCanvasC.NextPage), null, W / 2 + 50, H - 66, 60, 48);

        // Both boxes occupy the same spot and begin hidden.
        shop.buyConfirmation = Confirmation(root, panel, "BuyConfirmation", "Buy", nameof(ShopCanvasC.ShopBuy));
        shop.sellConfirmation = Confirmation(root, panel, "SellConfirmation", "Sell", nameof(ShopCanvasC.ShopSell));

        var error = RpgPages.Child(panel, "Error");
        error.AddComponent<ImageWidget>(w => { w.Color = new Color(0.35f, 0.08f, 0.08f, 0.97f); w.PlaceCentered(Ui.Center, 0, 230, 420, 90); w.HitTarget = true; });
        shop.buyErrorText = RpgPages.Label(error, "Text", "", 28, Palette.Text, w => w.Place(Ui.TopLeft, 16, 10, 300, 70), TextAlign.MiddleLeft);
        // Made without a receiver, as this button has nothing to tell the shop: it only hides the
        // error box.
        var ok = RpgPages.Child(error, "OK").AddComponent<ButtonWidget>(b => { b.Color = Palette.Button; b.Place(Ui.TopLeft, 320, 20, 84, 50); });
        RpgPages.Label(ok.SceneObject, "Label", "OK", 24, Palette.Text, w => w.Stretch());
        Hides(ok, error);
        error.SetActive(false);
        shop.buyErrorPanel = error;

        // The tooltip hangs from the root and not from the panel. Its seven parts are assigned by
        // position, so their order must match what RpgPages.Tooltip returns.
        var tip = RpgPages.Tooltip(root);
        (shop.tooltip, shop.tooltipIcon, shop.tooltipName, shop.tooltipText1, shop.tooltipText2, shop.tooltipText3, shop.tooltipNote) = tip;
        // Copied last, when the references are complete. The result comes from the copy, so
        // callers control the menu in the world and not the tree it was built from.
        var live = world.Copy(root);
        live.SetActive(false);
        return live.GetComponent<ShopCanvasC>()!;
    }

    /// <summary>The work bench: eight recipe buttons a page and an ingredient panel with five rows.</summary>
    public static CraftingCanvasC WorkBench(World world, int[] recipes, CraftingDataC recipeDb, ItemDataC itemDb)
    {
        const float W = 760, H = 600;
        var (root, panel) = RpgPages.Frame("WorkBench", "Work Bench", W, H, order: 70);
        // As in Market, this has to be on the root before the widgets are made and stored in its
        // fields.
        var bench = root.AddComponent<CraftingCanvasC>(c =>
        {
            c.craftingListId = recipes; c.craftingDatabase = recipeDb; c.itemDatabase = itemDb;
            c.haveAllItemColor = Palette.Text; c.notEnoughtItemColor = Palette.Bad;
        });
        var close = Btn(panel, "Close", "X", root, nameof(CraftingCanvasC.CloseMenu), null, W - 64, 12, 48, 44);
        Hides(close, root);

        // The recipe list and the ingredient panel cover the same area. They are separate children
        // so that one can be shown in place of the other.
        var menu = RpgPages.Child(panel, "Recipes");
        menu.AddComponent<ImageWidget>(w => { w.Color = Color.Clear; w.Stretch(); w.HitTarget = false; });
        bench.menuPanel = menu;
        bench.craftMenuUi = new CraftingButton[8];
        for (int i = 0; i < 8; i++)
        {
            // The same two by four grid with other steps: recipe 7 gets x = 24 + 360 = 384 and y =
            // 76 + 3 * 100 = 376, and ends at 466, clear of the page buttons at 534.
            float x = 24 + i % 2 * 360, y = 76 + i / 2 * 100;
            var b = Btn(menu, "Recipe " + i, "", root, nameof(CraftingCanvasC.ButtonClick), i, x, y, 350, 90);
            b.Color = RpgPages.SlotColor;
            RpgPages.Hover(b, root, nameof(CraftingCanvasC.ShowTooltip), i, nameof(CraftingCanvasC.HideTooltip));
            var icon = RpgPages.Image(b.SceneObject, "Icon", Color.White, w => w.Place(Ui.TopLeft, 10, 10, 70, 70));
            var name = RpgPages.Label(b.SceneObject, "Name", "", 26, Palette.Text, w => w.Place(Ui.TopLeft, 92, 10, 250, 70), TextAlign.MiddleLeft);
            bench.craftMenuUi[i] = new CraftingButton { itemIcons = icon, itemNameText = name };
        }
        Btn(menu, "Prev", "<", root, nameof(CraftingCanvasC.PreviousPage), null, W / 2 - 110, H - 66, 60, 48);
        bench.pageText = RpgPages.Label(menu, "Page", "1", 26, Palette.Text, w => w.Place(Ui.TopLeft, W / 2 - 40, H - 66, 80, 48));
        Btn(menu, "Next", ">", root, nameof(CraftingCanvasC.NextPage), null, W / 2 + 50, H - 66, 60, 48);

        var ing = RpgPages.Child(panel, "Ingredients");
        ing.AddComponent<ImageWidget>(w => { w.Color = Color.Clear; w.Stretch(); w.HitTarget = false; });
        bench.ingredientPanel = ing;
        RpgPages.Label(ing, "Needs", "Needs  (required, held)", 24, Palette.Muted, w => w.Place(Ui.TopLeft, 24, 70, 500, 36), TextAlign.MiddleLeft);
        // Five rows are all there is room for: they start at 112 and step by 70, so the last ends
        // at 392 + 60 = 452, just above the result text at 460.
        bench.ingredientUi = new CraftingButton[5];
        for (int i = 0; i < 5; i++)
        {
            float y = 112 + i * 70;
            var icon = RpgPages.Image(ing, "RowIcon " + i, Color.White, w => w.Place(Ui.TopLeft, 40, y, 60, 60));
            var text = RpgPages.Label(ing, "Row " + i, "", 26, Palette.Text, w => w.Place(Ui.TopLeft, 116, y, 560, 60), TextAlign.MiddleLeft);
            // The rows reuse CraftingButton just to hold an icon and a text; they are not
            // clickable.
            bench.ingredientUi[i] = new CraftingButton { itemIcons = icon, itemNameText = text };
        }
        Btn(ing, "Craft", "Craft", root, nameof(CraftingCanvasC.CraftItem), null, W / 2 - 190, H - 76, 180, 56, primary: true);
        Btn(ing, "Back", "Back", root, nameof(CraftingCanvasC.CloseIngredientPanel), null, W / 2 + 10, H - 76, 180, 56);
        // Belongs to the ingredient panel, so the result message disappears when that panel is
        // hidden.
        bench.gotItemText = RpgPages.Label(ing, "Got", "", 28, Palette.Good, w => w.Place(Ui.TopLeft, 24, H - 140, W - 48, 50));
        // The bench opens on the recipe list.
        ing.SetActive(false);

        // The bench takes six of the tooltip's seven parts and discards the last, which the market
        // keeps as tooltipNote.
        var tip = RpgPages.Tooltip(root);
        (bench.tooltip, bench.tooltipIcon, bench.tooltipName, bench.tooltipText1, bench.tooltipText2, bench.tooltipText3, _) = tip;
        var live = world.Copy(root);
        live.SetActive(false);
        return live.GetComponent<CraftingCanvasC>()!;
    }
}
