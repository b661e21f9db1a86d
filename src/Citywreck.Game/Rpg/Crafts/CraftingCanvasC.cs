/*
 * Drives a two-panel crafting menu made of canvas widgets. OpenCraftMenu stops time, frees the
 * pointer and shows the recipe list; ButtonClick turns a slot into selection and switches to the
 * ingredient panel; CraftItem checks, crafts and redraws. UpdateUi fills the widgets of the panel
 * that uiPage names, 0 for recipes and otherwise ingredients, so uiPage, cPage and selection must
 * be set before it runs. OnFrame moves the tooltip and handles the closing keys. The rules for
 * amounts and for making the item are in Crafting.
 */
using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Crafts;

/// <summary>
/// The canvas crafting menu: pages of recipe buttons, and an ingredient panel whose rows show the
/// required and held amounts, red where something is short.
/// </summary>
public class CraftingCanvasC : Component
{
    public int[] craftingListId = new int[3];
    public CraftingButton[] craftMenuUi = { new(), new(), new(), new(), new(), new(), new(), new() };
    public CraftingButton[] ingredientUi = { new(), new(), new(), new(), new() };
    public TextWidget? pageText;
    public SceneObject? menuPanel;
    public SceneObject? ingredientPanel;
    public TextWidget? gotItemText;
    public CraftData[] craftingData = Array.Empty<CraftData>();
    public ItemDataC? itemDatabase;
    public CraftingDataC? craftingDatabase;
    public SceneObject? player;
    public SceneObject? tooltip;
    public ImageWidget? tooltipIcon;
    public TextWidget? tooltipName;
    public TextWidget? tooltipText1;
    public TextWidget? tooltipText2;
    public TextWidget? tooltipText3;
    public int uiPage;
    public int page;
    public int maxPage = 1;
    public int selection;
    /// <summary>
    /// Index of the first recipe on the current page, which TurnPage keeps in step with page: with
    /// 8 slots, page 2 starts at recipe 16.
    /// </summary>
    public int cPage;
    public int itemQty1;
    public int itemQty2;
    public int itemQty3;
    public int itemQty4;
    public int itemQty5;
    public Color haveAllItemColor = Color.Black;
    public Color notEnoughtItemColor = Color.Red;

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        GetCraftingData();
    }

    private InventoryC? Inventory => player != null && player.IsAlive ? player.GetComponent<InventoryC>() : null;
    /// <summary>
    /// An assigned database wins over the one the player's inventory refers to; with neither,
    /// UpdateUi and ShowTooltip do nothing.
    /// </summary>
    private ItemDataC? Db => itemDatabase ?? ItemDataC.Of(Inventory?.database);

    public void GetCraftingData()
    {
        craftingData = Crafting.Offered(craftingDatabase, craftingListId);
        // Rounds up, so 9 recipes on 8 slots make 2 pages. No recipes make 0 pages, and NextPage
        // then refuses to turn.
        maxPage = CanvasPage.PageCount(craftingData.Length, craftMenuUi.Length);
        Log.Write(maxPage.ToString(CultureInfo.InvariantCulture));
    }

    public void OpenCraftMenu()
    {
        // A dead player is replaced too, because Inventory would give null for it and UpdateUi
        // would leave the slots unfilled.
        if (player == null || !player.IsAlive) player = World.FindWithTag("Player");
        // Opened in the frame its page first shows, before its own start has read the recipes.
        if (craftingData.Length == 0) GetCraftingData();
        Input.PointerLocked = false;
        Input.PointerVisible = true;
        Time.TimeScale = 0f;
        GlobalConditionC.freezeAll = true;
        // Lets CloseKeyDown ignore the E press that opened the menu, which would otherwise close
        // it in the same frame.
        _openedFrame = Time.FrameCount;
        uiPage = 0;
        // The slots are filled before the panel shows. Neither page nor cPage is reset, so the
        // menu reopens on the page last viewed.
        UpdateUi();
        CanvasPage.SetActive(menuPanel, true);
        CanvasPage.SetActive(ingredientPanel, false);
        CanvasPage.SetActive(gotItemText?.SceneObject, false);
    }

    public void CloseMenu()
    {
        // Leaves uiPage and selection as they are; OpenCraftMenu sets uiPage back to 0 the next
        // time.
        CanvasPage.Resume(World);
        GlobalConditionC.freezeAll = false;
        CanvasPage.SetActive(menuPanel, false);
        CanvasPage.SetActive(ingredientPanel, false);
        CanvasPage.SetActive(gotItemText?.SceneObject, false);
        HideTooltip();
    }

    public void CloseIngredientPanel()
    {
        // No redraw is needed: while uiPage was 1, UpdateUi wrote only to the ingredient rows, so
        // the recipe slots still hold their page. Time stays stopped.
        uiPage = 0;
        CanvasPage.SetActive(menuPanel, true);
        CanvasPage.SetActive(ingredientPanel, false);
        CanvasPage.SetActive(gotItemText?.SceneObject, false);
    }

    public void ButtonClick(int slot)
    {
        // Slots count from 0 on the visible page: cPage 8 and slot 2 choose recipe 10. A click on
        // an empty slot gives an index past the end, and the list stays open.
        selection = cPage + slot;
        if (selection < 0 || selection >= craftingListId.Length || selection >= craftingData.Length) return;
        uiPage = 1;
        CanvasPage.SetActive(menuPanel, false);
        CanvasPage.SetActive(ingredientPanel, true);
        UpdateUi();
        CanvasPage.SetActive(gotItemText?.SceneObject, false);
        HideTooltip();
    }

    public void NextPage()
    {
        // The page number is passed by reference, and the slots are redrawn only when it really
        // changed.
        if (CanvasPage.NextPage(ref page, maxPage)) TurnPage();
    }

    public void PreviousPage()
    {
        if (CanvasPage.PreviousPage(ref page)) TurnPage();
    }

    private void TurnPage()
    {
        cPage = CanvasPage.FirstOnPage(page, craftMenuUi.Length, pageText);
        UpdateUi();
    }

    public void UpdateUi()
    {
        var inv = Inventory;
        var db = Db;
        // Without an inventory or a database the widgets keep whatever they showed before.
        if (inv == null || db == null) return;
        if (uiPage == 0)
        {
            for (int i = 0; i < craftMenuUi.Length; i++)
            {
                var b = craftMenuUi[i];
                if (b == null) continue;
                int r = cPage + i;
                if (r < craftingData.Length)
                {
                    var got = craftingData[r].gotItem;
                    Picture(b, db, got);
                    CanvasPage.SetText(b.itemNameText, Crafting.ItemName(db, got));
                }
                else Empty(b);
            }
            return;
        }
        if (selection < 0 || selection >= craftingData.Length) return;
        var ings = craftingData[selection].ingredient;
        // Reset before the loop, since rows without an ingredient skip the switch below and would
        // keep the last recipe's amounts.
        itemQty1 = itemQty2 = itemQty3 = itemQty4 = itemQty5 = 0;
        for (int i = 0; i < ingredientUi.Length; i++)
        {
            var row = ingredientUi[i];
            if (row == null) continue;
            if (i >= ings.Length || ings[i] == null) { Empty(row); continue; }
            var ing = ings[i];
            int held = ShowItemQuantity(i);
            // An equipment listing counts as one piece whatever its quantity says, matching what
            // crafting removes. The text shows this listing's need alone, but the colour uses the
            // recipe's sum: a material listed as 2 and 3 with 4 held turns both rows to the
            // shortage colour, as 5 are needed.
            int required = ing.itemType == ItType.Equipment ? 1 : ing.quantity;
            string heldText = ing.itemType == ItType.Equipment ? CheckEquipment(i) : held.ToString(CultureInfo.InvariantCulture);
            Picture(row, db, ing);
            if (row.itemNameText != null)
            {
                row.itemNameText.Text = Crafting.ItemName(db, ing) + " x " + required.ToString(CultureInfo.InvariantCulture) + " (" + heldText + ")";
                // A material listed twice is short when the recipe's whole need is not held.
                row.itemNameText.Color = held < Crafting.Required(craftingData[selection], ing) ? notEnoughtItemColor : haveAllItemColor;
            }
            switch (i)
            {
                case 0: itemQty1 = held; break;
                case 1: itemQty2 = held; break;
                case 2: itemQty3 = held; break;
                case 3: itemQty4 = held; break;
                case 4: itemQty5 = held; break;
            }
        }
    }

    private static void Picture(CraftingButton b, ItemDataC db, Ingredients ing)
    {
        if (b.itemIcons == null) return;
        // Usable items and equipment have separate id lookups, so the type must be tested before
        // the id means anything.
        if (ing.itemType == ItType.Usable) CanvasPage.SetImage(b.itemIcons, db.UsableOf(ing.itemId).iconSprite, db.UsableOf(ing.itemId).spriteColor);
        else CanvasPage.SetImage(b.itemIcons, db.EquipOf(ing.itemId).iconSprite, db.EquipOf(ing.itemId).spriteColor);
    }

    private static void Empty(CraftingButton b)
    {
        // The slot object stays active and is only made blank, so it can still be clicked;
        // ButtonClick's range check handles that.
        if (b.itemIcons != null) { b.itemIcons.Sprite = null; b.itemIcons.Color = Color.Clear; }
        CanvasPage.SetText(b.itemNameText, "");
    }

    /// <summary>The held amount of ingredient <paramref name="b"/> of the chosen recipe.</summary>
    public int ShowItemQuantity(int b)
    {
        var inv = Inventory;
        if (inv == null || selection < 0 || selection >= craftingData.Length) return 0;
        var ings = craftingData[selection].ingredient;
        if (b < 0 || b >= ings.Length || ings[b] == null) return 0;
        return Crafting.Held(inv, ings[b]);
    }

    /// <summary>"1" when a piece of equipment ingredient <paramref name="b"/> is in the bag, else "0".</summary>
    public string CheckEquipment(int b) => ShowItemQuantity(b) >= 1 ? "1" : "0";

    public bool CheckIngredients()
    {
        var inv = Inventory;
        // Unlike the row colours, this is the test that decides whether crafting goes ahead.
        return inv != null && selection >= 0 && selection < craftingData.Length && Crafting.CheckIngredients(inv, craftingData[selection]);
    }

    public void AddandRemoveItem()
    {
        var inv = Inventory;
        if (inv == null || selection < 0 || selection >= craftingData.Length) return;
        // Takes the ingredients without checking them, so CheckIngredients must come first. The
        // message may also say that the bag is full, in which case nothing was taken.
        var message = Crafting.AddandRemoveItem(inv, craftingData[selection]);
        CanvasPage.SetText(gotItemText, message);
        CanvasPage.SetActive(gotItemText?.SceneObject, true);
    }

    public void CraftItem()
    {
        // A shortage gives no message here; the redraw afterwards shows it through the row
        // colours, and after a craft it brings the held amounts up to date.
        if (CheckIngredients()) AddandRemoveItem();
        UpdateUi();
    }

    protected override void OnFrame()
    {
        CanvasPage.FollowPointer(tooltip, World);
        // Read from the panels themselves and not from uiPage, which stays 0 or 1 after closing,
        // so the keys do nothing while both are hidden.
        bool recipes = menuPanel?.ActiveInHierarchy ?? false, ingredients = ingredientPanel?.ActiveInHierarchy ?? false;
        if (!recipes && !ingredients) return;
        // Escape closes the recipe's panel first, then the bench; E or Enter closes the bench at once.
        if (Input.GetKeyDown("escape"))
        {
            if (ingredients) CloseIngredientPanel();
            else CloseByKey();
        }
        else if (CanvasPage.CloseKeyDown(World, _openedFrame)) CloseByKey();
    }

    /// <summary>
    /// Starts at -1 so that no real frame counts as the opening one before OpenCraftMenu has run.
    /// </summary>
    private int _openedFrame = -1;

    /// <summary>What the page's X does: the bench closes and its page goes away with it.</summary>
    private void CloseByKey()
    {
        // Time, pointer and freezeAll are restored before the object that holds this component is
        // switched off.
        CloseMenu();
        SceneObject.SetActive(false);
    }

    public void ShowTooltip(int slot)
    {
        var db = Db;
        // Works out the recipe from the hovered slot without touching selection, so hovering
        // doesn't change what CraftItem would make.
        int r = cPage + slot;
        if (db == null || r < 0 || r >= craftingData.Length) return;
        var got = craftingData[r].gotItem;
        // The bench's tip tells the crafted item as its record words it.
        if (got.itemType == ItType.Usable)
        {
            var u = db.UsableOf(got.itemId);
            Tip.Show(World, u.iconSprite, u.itemName, u.description, u.description2, u.description3);
        }
        else
        {
            var e = db.EquipOf(got.itemId);
            Tip.Show(World, e.iconSprite, e.itemName, e.description, e.description2, e.description3);
        }
    }

    /// <summary>
    /// Built anew on each use around the same widgets, so Show and Hide act on one shared tooltip.
    /// </summary>
    private ItemTip Tip => new(tooltip, tooltipIcon, tooltipName, tooltipText1, tooltipText2, tooltipText3);

    public void HideTooltip() => Tip.Hide();
}
