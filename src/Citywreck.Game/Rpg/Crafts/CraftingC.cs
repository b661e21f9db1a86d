/*
 * Runs a crafting station through a trigger zone, a key and a window drawn anew by OnDrawGui. The
 * trigger events set enter and player, OnFrame turns key presses into OnOffMenu, and OnDrawGui
 * draws what uiPage says: 0 closed, 1 the recipe list, 2 the chosen recipe. GetCraftingData has to
 * fill craftingData before a recipe can be chosen, as selection indexes that array. The Craft
 * button applies the shared rules in Crafting and then rebuilds the row texts.
 */
using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Crafts;

/// <summary>
/// A crafting station's zone: standing in it, "e" opens a classic window listing its recipes (at
/// most nine); a recipe shows its ingredients with the held amounts and crafts when all are there.
/// </summary>
public class CraftingC : Component
{
    public const int ListedRecipes = 9;

    public int[] craftingListId = new int[3];
    public CraftData[] craftingData = Array.Empty<CraftData>();
    public SceneObject? itemDatabase;
    public SceneObject? craftingDatabase;
    public SceneObject? player;
    public GuiSkin? uiSkin;
    public Texture? button;
    /// <summary>Gap under the prompt picture, in pixels of a 1280×720 screen, scaled like the canvases (clear of the skill bar).</summary>
    public float promptBottom = 60f;
    public ItemDataC? itemdb;
    public CraftingDataC? craftdb;
    public int uiPage;
    public int page;
    public int maxPage = 1;
    public int selection;
    /// <summary>
    /// The line shown above the ingredients; it carries the success message as well as the
    /// failures, since AddandRemoveItem stores either one here.
    /// </summary>
    public string showError = "";
    public bool enter;
    public int itemQty1;
    public int itemQty2;
    public int itemQty3;
    public int itemQty4;
    public int itemQty5;
    public bool activateSelf = true;

    // Texts of the details page, made when the held amounts change.
    [NonCopied] private string[] _rows = Array.Empty<string>();

    protected override void OnStart() => GetCraftingData();

    /// <summary>
    /// Looked up on each use, so a player who is gone gives null and the crafting methods return
    /// early.
    /// </summary>
    private InventoryC? Inventory => player != null && player.IsAlive ? player.GetComponent<InventoryC>() : null;

    public void GetCraftingData()
    {
        if (player == null) player = World.FindWithTag("Player");
        itemdb = itemDatabase != null ? itemDatabase.GetComponent<ItemDataC>() : null;
        craftdb = craftingDatabase != null ? craftingDatabase.GetComponent<CraftingDataC>() : null;
        // Ids outside the database are skipped, so positions here can differ from craftingListId:
        // with three recipes, the list 2, 99, 0 gives two entries, and index 1 is recipe 0.
        craftingData = Crafting.Offered(craftdb, craftingListId);
        // Rounds up: 9 recipes make (9 + 8) / 9 = 1 page, 10 make 2 and none make 0.
        maxPage = (craftingData.Length + ListedRecipes - 1) / ListedRecipes;
        Log.Write(maxPage.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnTriggerEnter(Component other)
    {
        // The entering object replaces a player found by tag, so crafting uses the bag of whoever
        // stands here.
        if (!other.SceneObject.CompareTag("Player") || other.SceneObject.GetComponent<InventoryC>() == null) return;
        player = other.SceneObject;
        enter = true;
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.SceneObject == player) enter = false;
    }

    protected override void OnFrame()
    {
        // E toggles the window only inside the zone; Escape can close it but not open it, because
        // uiPage must be non-zero.
        if (Input.GetKeyDown("e") && enter && activateSelf) OnOffMenu();
        else if (uiPage != 0 && Input.GetKeyDown("escape")) OnOffMenu();
    }

    public void OnOffMenu()
    {
        // Opening is refused while time is already stopped, which keeps this window from opening
        // over another that paused the game. Closing tests only uiPage, since this window stopped
        // time itself, and works from the list and the details alike.
        if (uiPage == 0 && Time.TimeScale != 0f)
        {
            if (player == null) player = World.FindWithTag("Player");
            GlobalConditionC.interacting = true;
            uiPage = 1;
            Time.TimeScale = 0f;
            showError = "";
            Input.PointerLocked = false;
            Input.PointerVisible = true;
        }
        else if (uiPage != 0)
        {
            GlobalConditionC.interacting = false;
            uiPage = 0;
            CanvasPage.Resume(World);
        }
    }

    /// <summary>The held amounts of the chosen recipe's first five ingredients.</summary>
    public void ShowItemQuantity()
    {
        var inv = Inventory;
        // Cleared first so that a shorter recipe doesn't keep amounts from the one chosen before.
        itemQty1 = itemQty2 = itemQty3 = itemQty4 = itemQty5 = 0;
        if (inv == null || selection < 0 || selection >= craftingData.Length) return;
        var ings = craftingData[selection].ingredient;
        for (int i = 0; i < ings.Length && i < 5; i++)
        {
            if (ings[i] == null) continue;
            int held = Crafting.Held(inv, ings[i]);
            switch (i)
            {
                case 0: itemQty1 = held; break;
                case 1: itemQty2 = held; break;
                case 2: itemQty3 = held; break;
                case 3: itemQty4 = held; break;
                default: itemQty5 = held; break;
            }
        }
        // The texts are built here and not while drawing, so call this again after the bag
        // changes. A row needing 3 with 5 held reads as the name, 3 and (5); a null ingredient
        // keeps a blank row so the indices still match.
        _rows = new string[Math.Min(5, ings.Length)];
        for (int i = 0; i < _rows.Length; i++)
        {
            var ing = ings[i];
            if (ing == null) { _rows[i] = ""; continue; }
            int held = i switch { 0 => itemQty1, 1 => itemQty2, 2 => itemQty3, 3 => itemQty4, _ => itemQty5 };
            _rows[i] = Crafting.ItemName(itemdb, ing) + "    " + ing.quantity.ToString(CultureInfo.InvariantCulture)
                + "  (" + held.ToString(CultureInfo.InvariantCulture) + ")";
        }
    }

    public bool CheckIngredients()
    {
        var inv = Inventory;
        if (inv == null || selection < 0 || selection >= craftingData.Length) return false;
        // A shortage also writes showError, while a missing inventory or a bad selection returns
        // false and leaves the message alone.
        if (Crafting.CheckIngredients(inv, craftingData[selection])) return true;
        showError = Crafting.NotEnoughText;
        return false;
    }

    public void AddandRemoveItem()
    {
        var inv = Inventory;
        if (inv == null || selection < 0 || selection >= craftingData.Length) return;
        // The shared method doesn't check the ingredients itself, so CheckIngredients must have
        // returned true first.
        showError = Crafting.AddandRemoveItem(inv, craftingData[selection]);
    }

    protected override void OnDrawGui()
    {
        if (uiSkin == null) return;
        var gui = Gui.Of(World);
        gui.Skin = uiSkin;
        float cx = World.Screen.Width / 2f;
        if (enter && uiPage == 0 && activateSelf && button != null)
            gui.DrawTexture(Canvas.BottomCentred(World.Screen.Width, World.Screen.Height, button.Width, button.Height, promptBottom), button);
        // The rest is the window itself.
        gui.Layer = ScreenLayer.Panel;
        if (uiPage == 1)
        {
            var box = new Rect(cx - 200, 110, 400, 480);
            Titled(gui, box, "Crafting Menu");
            if (gui.Button(new Rect(box.XMax - 40, box.Y + 6, 32, 30), "X")) OnOffMenu();
            for (int i = page; i < page + ListedRecipes && i < craftingData.Length; i++)
            {
                // Rows are counted from the page's first recipe, 46 pixels apart: the ninth starts
                // at 50 + 8 * 46 = 418 and ends at 458, inside the 480-pixel box.
                if (gui.Button(new Rect(box.X + 30, box.Y + 50 + (i - page) * 46, box.Width - 60, 40), craftingData[i].itemName))
                {
                    // Must be set before ShowItemQuantity, which reads it to build the rows.
                    selection = i;
                    ShowItemQuantity();
                    uiPage = 2;
                }
            }
        }
        else if (uiPage == 2 && selection >= 0 && selection < craftingData.Length)
        {
            var recipe = craftingData[selection];
            var box = new Rect(cx - 230, 140, 460, 400);
            Titled(gui, box, recipe.itemName);
            // Returns to the list with time still stopped; clearing the message keeps it from
            // appearing under the next recipe.
            if (gui.Button(new Rect(box.XMax - 40, box.Y + 6, 32, 30), "X")) { showError = ""; uiPage = 1; }
            gui.Label(new Rect(box.X + 20, box.Y + 44, box.Width - 40, 28), showError, TextAlign.MiddleCenter);
            var rows = _rows ?? Array.Empty<string>();
            for (int i = 0; i < rows.Length; i++)
                gui.Label(new Rect(box.X + 30, box.Y + 90 + i * 40, box.Width - 60, 34), rows[i]);
            if (gui.Button(new Rect(box.X + box.Width / 2 - 80, box.YMax - 70, 160, 50), "Craft"))
            {
                if (CheckIngredients()) AddandRemoveItem();
                // After a successful craft the row texts still show the amounts from before the
                // ingredients were taken.
                ShowItemQuantity();
            }
        }
    }

    /// <summary>A box with its title large and centred at the top.</summary>
    private static void Titled(Gui gui, Rect r, string title)
    {
        gui.Box(r);
        gui.Label(new Rect(r.X + 8, r.Y + 6, r.Width - 56, 34), title, TextAlign.MiddleCenter, 26);
    }
}
