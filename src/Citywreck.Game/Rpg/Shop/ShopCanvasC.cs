/*
 * Runs the shop on retained canvas widgets, which keep showing what was last written to them, so
 * UpdateUi and ShowCash must follow a change of mode, page, money or bag. SwitchMode picks the
 * list and SetMaxPage returns to its first page. ButtonClick then stores the chosen entry in
 * pickupSlot and opens a confirmation, the quantity methods adjust pickupQuan, and ShopBuy or
 * ShopSell trades on the two. The meaning of pickupSlot depends on mode, which selects the shop's
 * list, the item bag or the equipment bag. OpenShop stops time and sets freezeAll; CloseMenu is
 * its counterpart.
 */
using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Shop;

/// <summary>One entry of the canvas shop's list.</summary>
public sealed class ShopBuyInfo
{
    /// <summary>
    /// Anything below 1 is an empty entry: it gets a blank row, no confirmation and no tooltip.
    /// </summary>
    public int itemId;
    /// <summary>
    /// Decides whether itemId is looked up among usable items or equipment, as the lookup goes by
    /// kind as well as id.
    /// </summary>
    public ItType itemType = ItType.Usable;
}

/// <summary>One entry button of the canvas shop.</summary>
public sealed class ShopButton
{
    public ImageWidget? itemIcons;
    public TextWidget? itemNameText;
    public TextWidget? priceText;
}

/// <summary>A confirmation panel: its root, the price and the quantity field.</summary>
public sealed class ConfirmationUI
{
    /// <summary>
    /// Whether this panel is active is also the state: OnFrame treats either active base panel as
    /// an open confirmation.
    /// </summary>
    public SceneObject? basePanel;
    public TextWidget? priceText;
    public TextInputWidget? inputField;
}

/// <summary>
/// The canvas shop: pages of entry buttons for buying (mode 0), selling items (1) and selling
/// equipment (2), a quantity confirmation stepped with the arrow keys, and an error panel.
/// </summary>
public class ShopCanvasC : Component
{
    public const string CashPrefix = "$ : ";

    /// <summary>
    /// May be longer than the row of buttons; the paging then brings the rest into view.
    /// </summary>
    public ShopBuyInfo[] shopSlot = { new(), new(), new(), new(), new(), new(), new(), new() };
    /// <summary>
    /// Its length is the page size, for the page count as well as for the first entry on a page.
    /// </summary>
    public ShopButton[] shupUi = { new(), new(), new(), new(), new(), new(), new(), new() };
    public SceneObject? menuPanel;
    public SceneObject? shopPanel;
    public SceneObject? buyErrorPanel;
    public TextWidget? cashText;
    public TextWidget? buyErrorText;
    public TextWidget? pageText;
    public int maxPage = 1;
    /// <summary>
    /// Counted from 0, while the page text starts at "1".
    /// </summary>
    public int page;
    /// <summary>
    /// Index of the first entry on the page, derived from page by TurnPage. With cPage 8, button 3
    /// stands for entry 11.
    /// </summary>
    public int cPage;
    public SceneObject? tooltip;
    public ImageWidget? tooltipIcon;
    public TextWidget? tooltipName;
    public TextWidget? tooltipText1;
    public TextWidget? tooltipText2;
    public TextWidget? tooltipText3;
    /// <summary>The tip's price line: the price against the money held, or what selling pays.</summary>
    public TextWidget? tooltipNote;
    /// <summary>An entry's price, and the price of one the player cannot afford.</summary>
    public Color priceColor = new(0.91f, 0.71f, 0.29f);
    public Color tooDearColor = new(0.9f, 0.33f, 0.31f);
    public Color nameColor = Color.White;
    public Color tooDearNameColor = new(0.62f, 0.69f, 0.76f);
    /// <summary>
    /// Multiplied into the record's own sprite colour, so a tinted icon keeps its hue and only gets
    /// darker.
    /// </summary>
    public Color tooDearIconTint = new(0.5f, 0.5f, 0.55f);
    public ConfirmationUI buyConfirmation = new();
    public ConfirmationUI sellConfirmation = new();
    /// <summary>
    /// Takes precedence when assigned; otherwise Db uses the database of the player's inventory.
    /// </summary>
    public ItemDataC? database;
    public int mode;
    public SceneObject? player;
    /// <summary>
    /// The index in the whole list, with the page offset already added, not the number of the
    /// button.
    /// </summary>
    public int pickupSlot;
    public int pickupQuan = 1;

    protected override void OnStart()
    {
        // Has to come first: the two calls below find the inventory through player and do nothing
        // without one.
        player = GlobalConditionC.mainPlayer;
        SetMaxPage();
        UpdateUi();
    }

    private InventoryC? Inventory => player != null && player.IsAlive ? player.GetComponent<InventoryC>() : null;
    private ItemDataC? Db => database ?? ItemDataC.Of(Inventory?.database);

    // ------------------------------------------------------------------ opening and pages

    public void OpenShop()
    {
        Input.PointerLocked = false;
        Input.PointerVisible = true;
        Time.TimeScale = 0f;
        GlobalConditionC.freezeAll = true;
        CanvasPage.SetActive(menuPanel, true);
        // Kept for CloseKeyDown in OnFrame, so that a key press in the opening frame can be told
        // from a later one.
        _openedFrame = Time.FrameCount;
        // The money and the prices against it show from the start, not only after a tab is chosen.
        if (player == null || !player.IsAlive) player = GlobalConditionC.mainPlayer;
        UpdateUi();
        ShowCash();
    }

    private int _openedFrame = -1;

    /// <summary>What the page's X does: the market closes and its page goes away with it.</summary>
    private void CloseByKey()
    {
        CloseMenu();
        CanvasPage.SetActive(menuPanel, false);
    }

    /// <summary>
    /// Lifts the freeze but leaves the panel active; CloseByKey is the variant that hides it too.
    /// </summary>
    public void CloseMenu()
    {
        CanvasPage.Resume(World);
        GlobalConditionC.freezeAll = false;
    }

    public void SwitchMode(int m)
    {
        // Set before SetMaxPage, which counts the list of the current mode and resets cPage;
        // UpdateUi then draws from that first entry.
        mode = m;
        player = GlobalConditionC.mainPlayer;
        SetMaxPage();
        UpdateUi();
        CanvasPage.SetText(pageText, "1");
        ShowCash();
    }

    /// <summary>
    /// Any mode other than 0 and 1 is counted as equipment here, whereas UpdateUi fills rows only
    /// for 0, 1 and 2.
    /// </summary>
    private int ListLength(InventoryC inv) => mode switch
    {
        0 => shopSlot.Length,
        1 => inv.itemSlot.Length,
        _ => inv.equipment.Length,
    };

    public void SetMaxPage()
    {
        var inv = Inventory;
        // Without an inventory the old page numbers stay, even for the shop's own list.
        if (inv == null) return;
        page = 0;
        cPage = 0;
        maxPage = CanvasPage.PageCount(ListLength(inv), shupUi.Length);
        Log.Write(maxPage.ToString(CultureInfo.InvariantCulture));
    }

    public void NextPage()
    {
        // The helper changes page by reference and reports whether it moved, so nothing is redrawn
        // at the last page.
        if (CanvasPage.NextPage(ref page, maxPage)) TurnPage();
    }

    public void PreviousPage()
    {
        if (CanvasPage.PreviousPage(ref page)) TurnPage();
    }

    private void TurnPage()
    {
        cPage = CanvasPage.FirstOnPage(page, shupUi.Length, pageText);
        UpdateUi();
    }

    public void UpdateUi()
    {
        var inv = Inventory;
        var db = Db;
        // Returning here leaves the widgets with their former contents.
        if (inv == null || db == null) return;
        for (int i = 0; i < shupUi.Length; i++)
        {
            var b = shupUi[i];
            if (b == null) continue;
            int e = cPage + i;
            // These defaults describe an empty row; if none of the branches below applies, they
            // wipe what the button showed before.
            Texture? icon = null;
            var color = Color.White;
            string name = "", price = "";
            bool dear = false;
            // The pattern also rejects a null entry, so gaps in the array are harmless.
            if (mode == 0 && e < shopSlot.Length && shopSlot[e] is { itemId: >= 1 } entry)
            {
                Record(db, entry.itemId, entry.itemType, out icon, out color, out name, out int p);
                price = ": " + p.ToString(CultureInfo.InvariantCulture);
                dear = !Trade.Affords(inv.cash, p, 1);
            }
            else if (mode == 1 && e < inv.itemSlot.Length && inv.itemSlot[e] >= 1)
            {
                Record(db, inv.itemSlot[e], ItType.Usable, out icon, out color, out name, out int p);
                name += " x " + inv.itemQuantity[e].ToString(CultureInfo.InvariantCulture);
                // The price of selling one, even though the name beside it carries the size of the
                // stack.
                price = ": " + Trade.SellPrice(p, 1).ToString(CultureInfo.InvariantCulture);
            }
            else if (mode == 2 && e < inv.equipment.Length && inv.equipment[e] >= 1)
            {
                Record(db, inv.equipment[e], ItType.Equipment, out icon, out color, out name, out int p);
                price = ": " + Trade.SellPrice(p, 1).ToString(CultureInfo.InvariantCulture);
            }
            if (b.itemIcons != null)
            {
                b.itemIcons.Sprite = icon;
                // Without a sprite the image is made fully transparent, so that an empty row shows
                // no plain white square.
                b.itemIcons.Color = icon == null ? Color.Clear : dear ? color * tooDearIconTint : color;
            }
            CanvasPage.SetText(b.itemNameText, name);
            CanvasPage.SetText(b.priceText, price);
            // A row the money does not reach reads as such.
            if (b.priceText != null) b.priceText.Color = dear ? tooDearColor : priceColor;
            if (b.itemNameText != null) b.itemNameText.Color = dear ? tooDearNameColor : nameColor;
        }
    }

    /// <summary>
    /// Brings both kinds of record to the same four values, so callers need not branch on the type.
    /// </summary>
    private static void Record(ItemDataC db, int id, ItType type, out Texture? icon, out Color color, out string name, out int price)
    {
        if (type == ItType.Usable)
        {
            var r = db.UsableOf(id);
            (icon, color, name, price) = (r.iconSprite, r.spriteColor, r.itemName, r.price);
        }
        else
        {
            var r = db.EquipOf(id);
            (icon, color, name, price) = (r.iconSprite, r.spriteColor, r.itemName, r.price);
        }
    }

    // ------------------------------------------------------------------ choosing

    public void ButtonClick(int slot)
    {
        var inv = Inventory;
        var db = Db;
        if (inv == null || db == null) return;
        // Stored before the checks, so a click on an empty row still moves pickupSlot, though no
        // panel changes.
        pickupSlot = cPage + slot;
        pickupQuan = 1;
        CanvasPage.SetActive(buyErrorPanel, false);
        if (mode == 0)
        {
            if (pickupSlot < 0 || pickupSlot >= shopSlot.Length || shopSlot[pickupSlot] == null || shopSlot[pickupSlot].itemId < 1) return;
            var entry = shopSlot[pickupSlot];
            Record(db, entry.itemId, entry.itemType, out _, out _, out _, out int price);
            CanvasPage.SetActive(shopPanel, false);
            CanvasPage.SetActive(buyConfirmation.basePanel, true);
            // Equipment is bought one piece at a time, so its confirmation has no quantity field.
            CanvasPage.SetActive(buyConfirmation.inputField?.SceneObject, entry.itemType == ItType.Usable);
            if (buyConfirmation.inputField != null) buyConfirmation.inputField.Text = "1";
            CanvasPage.SetText(buyConfirmation.priceText, Trade.BuyCost(price, 1).ToString(CultureInfo.InvariantCulture));
        }
        else if (mode == 1)
        {
            if (pickupSlot < 0 || pickupSlot >= inv.itemSlot.Length || inv.itemSlot[pickupSlot] < 1) return;
            // What one piece pays; ShowQuantity replaces it with the total once the number
            // changes.
            int price = Trade.SellPrice(db.UsableOf(inv.itemSlot[pickupSlot]).price, 1);
            CanvasPage.SetActive(shopPanel, false);
            CanvasPage.SetActive(sellConfirmation.basePanel, true);
            CanvasPage.SetActive(sellConfirmation.inputField?.SceneObject, true);
            if (sellConfirmation.inputField != null) sellConfirmation.inputField.Text = "1";
            CanvasPage.SetText(sellConfirmation.priceText, price.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            if (pickupSlot < 0 || pickupSlot >= inv.equipment.Length || inv.equipment[pickupSlot] < 1) return;
            int price = Trade.SellPrice(db.EquipOf(inv.equipment[pickupSlot]).price, 1);
            CanvasPage.SetActive(shopPanel, false);
            CanvasPage.SetActive(sellConfirmation.basePanel, true);
            // Hidden because a slot holds a single piece. The same panel serves item sales, which
            // is why each branch sets the field explicitly.
            CanvasPage.SetActive(sellConfirmation.inputField?.SceneObject, false);
            CanvasPage.SetText(sellConfirmation.priceText, price.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Back from a confirmation to the list.</summary>
    public void CloseConfirmation()
    {
        // Hides both panels without asking which was open, then redraws, as a trade may have
        // changed the bag and the money.
        CanvasPage.SetActive(buyConfirmation.basePanel, false);
        CanvasPage.SetActive(sellConfirmation.basePanel, false);
        CanvasPage.SetActive(buyErrorPanel, false);
        CanvasPage.SetActive(shopPanel, true);
        UpdateUi();
    }

    // ------------------------------------------------------------------ quantity

    /// <summary>The size of the chosen stack while selling items; 0 otherwise.</summary>
    private int SlotQuantity()
    {
        var inv = Inventory;
        if (mode != 1 || inv == null || pickupSlot < 0 || pickupSlot >= inv.itemQuantity.Length) return 0;
        return inv.itemQuantity[pickupSlot];
    }

    public void QuantityPlus(int val)
    {
        int before = pickupQuan;
        pickupQuan += val;
        if (mode == 0)
        {
            // Wraps to 1 rather than stopping: 95 plus 10 is 105, which becomes 1.
            if (pickupQuan > 99) pickupQuan = 1;
        }
        else if (mode == 1)
        {
            int held = SlotQuantity();
            // Stops at the full stack first and wraps only from there. With 7 held, 5 plus 10
            // gives 7, and the next step up gives 1. In mode 2 nothing limits the number, but an
            // equipment sale does not read it.
            if (pickupQuan > held) pickupQuan = before == held ? 1 : held;
        }
        ShowQuantity();
    }

    public void QuantitySubtract(int val)
    {
        int before = pickupQuan;
        pickupQuan -= val;
        if (mode == 0)
        {
            // The mirror of QuantityPlus: 5 minus 10 falls below 1 and becomes 99.
            if (pickupQuan < 1) pickupQuan = 99;
        }
        else if (mode == 1)
        {
            // Stops at 1 first, and a further step down from 1 jumps to the whole stack. With 7
            // held, 5 minus 10 gives 1, then 7.
            if (pickupQuan < 1) pickupQuan = before == 1 ? SlotQuantity() : 1;
        }
        ShowQuantity();
    }

    public void QuantityInput(string val)
    {
        if (string.IsNullOrEmpty(val)) val = "1";
        // Text that is no number, or too large for an int, counts as 1.
        if (!int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) n = 1;
        if (n < 1) n = 1;
        // Typing 50 with 12 held gives 12. The inner Math.Max keeps the result at 1 when
        // SlotQuantity finds no stack and returns 0.
        if (mode == 1) n = Math.Min(n, Math.Max(1, SlotQuantity()));
        pickupQuan = n;
        ShowQuantity();
    }

    private void ShowQuantity()
    {
        var text = ItemTexts.Number(pickupQuan);
        // Both fields get the corrected number, so the text on screen agrees with what a trade
        // will use.
        if (buyConfirmation.inputField != null) buyConfirmation.inputField.Text = text;
        if (sellConfirmation.inputField != null) sellConfirmation.inputField.Text = text;
        var inv = Inventory;
        var db = Db;
        if (inv == null || db == null) return;
        // Equipment is left out, so its price stays as ButtonClick wrote it, for one piece.
        if (mode == 0 && pickupSlot >= 0 && pickupSlot < shopSlot.Length && shopSlot[pickupSlot] is { itemType: ItType.Usable } entry)
            CanvasPage.SetText(buyConfirmation.priceText, Trade.BuyCost(db.UsableOf(entry.itemId).price, pickupQuan).ToString(CultureInfo.InvariantCulture));
        else if (mode == 1 && pickupSlot >= 0 && pickupSlot < inv.itemSlot.Length)
            CanvasPage.SetText(sellConfirmation.priceText, Trade.SellPrice(db.UsableOf(inv.itemSlot[pickupSlot]).price, pickupQuan).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        CanvasPage.FollowPointer(tooltip, World);
        // Read once before the keys are handled; a missing panel counts as closed.
        bool open = (buyConfirmation.basePanel?.ActiveInHierarchy ?? false) || (sellConfirmation.basePanel?.ActiveInHierarchy ?? false);
        // Escape closes the confirmation first, then the shop.
        if (menuPanel?.ActiveInHierarchy ?? false)
        {
            if (Input.GetKeyDown("escape"))
            {
                if (open) CloseConfirmation();
                else CloseByKey();
                // Ends the frame's key handling, so an arrow key pressed together with "escape"
                // does not change the quantity.
                return;
            }
            // E or Enter closes the market; in a confirmation they stay with its quantity and buttons.
            if (!open && !(buyErrorPanel?.ActiveInHierarchy ?? false) && CanvasPage.CloseKeyDown(World, _openedFrame))
            {
                CloseByKey();
                return;
            }
        }
        // The arrow keys belong to the confirmation alone: up and down step by 10, left and right
        // by 1.
        if (!open) return;
        if (Input.GetKeyDown("up")) QuantityPlus(10);
        if (Input.GetKeyDown("right")) QuantityPlus(1);
        if (Input.GetKeyDown("down")) QuantitySubtract(10);
        if (Input.GetKeyDown("left")) QuantitySubtract(1);
    }

    // ------------------------------------------------------------------ buying and selling

    public void ShopBuy()
    {
        // The stored player may have been replaced since the shop was set up, so a dead or missing
        // one is looked up again.
        if (player == null || !player.IsAlive) player = GlobalConditionC.mainPlayer;
        var inv = Inventory;
        var db = Db;
        if (inv == null || db == null || pickupSlot < 0 || pickupSlot >= shopSlot.Length || shopSlot[pickupSlot] == null) return;
        var entry = shopSlot[pickupSlot];
        bool usable = entry.itemType == ItType.Usable;
        // Equipment is priced for one piece whatever pickupQuan holds, matching AddEquipment
        // below, which adds one.
        int cost = usable ? Trade.BuyCost(db.UsableOf(entry.itemId).price, pickupQuan) : Trade.BuyCost(db.EquipOf(entry.itemId).price, 1);
        if (inv.cash < cost)
        {
            ShowError(ShopC.NotEnoughCashText);
            return;
        }
        // The goods go in before the money comes out, so a full bag ends the purchase with the
        // cash untouched.
        bool full = usable ? inv.AddItem(entry.itemId, pickupQuan) : inv.AddEquipment(entry.itemId);
        if (full)
        {
            ShowError(ShopC.InventoryFullText);
            return;
        }
        // The confirmation panel and pickupQuan are left as they are, so calling this again buys
        // the same amount once more.
        inv.cash -= cost;
        ShowCash();
        // Less money: rows it no longer reaches turn.
        UpdateUi();
    }

    private void ShowError(string text)
    {
        CanvasPage.SetActive(buyErrorPanel, true);
        CanvasPage.SetText(buyErrorText, text);
    }

    public void ShopSell()
    {
        if (player == null || !player.IsAlive) player = GlobalConditionC.mainPlayer;
        var inv = Inventory;
        var db = Db;
        if (inv == null || db == null) return;
        if (mode == 2)
        {
            if (pickupSlot < 0 || pickupSlot >= inv.equipment.Length || inv.equipment[pickupSlot] < 1) return;
            // Read before the piece is taken, because afterwards the slot no longer holds the id
            // to look it up by.
            int price = db.EquipOf(inv.equipment[pickupSlot]).price;
            inv.TakePieceFromSlot(pickupSlot);
            inv.AddCash(Trade.SellPrice(price, 1));
        }
        else if (mode == 1)
        {
            if (pickupSlot < 0 || pickupSlot >= inv.itemSlot.Length || inv.itemSlot[pickupSlot] < 1) return;
            int price = db.UsableOf(inv.itemSlot[pickupSlot]).price;
            // Pay only for what the stack held.
            pickupQuan = inv.TakeFromSlot(pickupSlot, pickupQuan);
            // Uses the number TakeFromSlot returned: asking for 10 from a stack of 4 pays for 4.
            inv.AddCash(Trade.SellPrice(price, pickupQuan));
        }
        else return;
        UpdateUi();
        ShowCash();
        // A slot sold empty has nothing left to confirm.
        bool gone = mode == 1 ? inv.itemSlot[pickupSlot] < 1 : inv.equipment[pickupSlot] < 1;
        if (gone) CloseConfirmation();
        else
        {
            // The stack is smaller now and the old number might exceed it, so the next sale starts
            // from 1 with its price rewritten.
            pickupQuan = 1;
            ShowQuantity();
        }
    }

    private void ShowCash()
    {
        var inv = Inventory;
        if (inv != null) CanvasPage.SetText(cashText, CashPrefix + inv.cash.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ tooltip

    public void ShowTooltip(int slot)
    {
        var inv = Inventory;
        var db = Db;
        if (inv == null || db == null) return;
        int e = cPage + slot;
        // Stays 0 when the entry is out of range for the mode, which the test below treats like an
        // empty slot.
        int id = 0;
        var type = ItType.Usable;
        if (mode == 0 && e >= 0 && e < shopSlot.Length && shopSlot[e] != null) { id = shopSlot[e].itemId; type = shopSlot[e].itemType; }
        else if (mode == 1 && e >= 0 && e < inv.itemSlot.Length) id = inv.itemSlot[e];
        else if (mode == 2 && e >= 0 && e < inv.equipment.Length) { id = inv.equipment[e]; type = ItType.Equipment; }
        // Hides the tip instead of just returning, so the previous entry's text does not linger
        // over an empty row.
        if (id < 1) { HideTooltip(); return; }
        if (type == ItType.Usable)
        {
            var r = db.UsableOf(id);
            // Only buying can be too dear; while selling the note keeps the normal price colour.
            bool dear = mode == 0 && !Trade.Affords(inv.cash, r.price, 1);
            ColourNote(dear);
            // The stack size is read only when selling, where e has already passed the range check
            // on the bag.
            Tip.Show(World, r, mode == 0 ? ItemTexts.BuyNote(r.price, !dear) : ItemTexts.SellNote(r.price, inv.itemQuantity[e]));
        }
        else
        {
            var r = db.EquipOf(id);
            bool dear = mode == 0 && !Trade.Affords(inv.cash, r.price, 1);
            ColourNote(dear);
            Tip.Show(World, r, mode == 0 ? ItemTexts.BuyNote(r.price, !dear) : ItemTexts.SellNote(r.price, 1));
        }
    }

    /// <summary>
    /// Built from the current fields at each use, so widgets assigned later are picked up.
    /// </summary>
    private ItemTip Tip => new(tooltip, tooltipIcon, tooltipName, tooltipText1, tooltipText2, tooltipText3, tooltipNote);

    /// <summary>The price note in the colour of whether the money reaches it.</summary>
    private void ColourNote(bool dear)
    {
        if (tooltipNote != null) tooltipNote.Color = dear ? tooDearColor : priceColor;
    }

    public void HideTooltip() => Tip.Hide();
}
