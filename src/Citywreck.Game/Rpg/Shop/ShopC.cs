/*
 * Runs a shop zone as an immediate-mode window. The trigger methods record the player and whether
 * they stand inside, OnFrame turns keys into opening and stepping back, and OnDrawGui redraws the
 * page that the bool flags select, acting at once on any button pressed. The list pages leave
 * their choice in select, num and text; the confirmation pages read it and call ShopBuy or
 * ShopSell. Opening stops time and frees the pointer, so every way out has to pass through
 * OnOffMenu, which calls CanvasPage.Resume.
 */
using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Shop;

/// <summary>
/// A shop keeper's zone: standing in it, "e" opens a classic shop window to buy from two lists and
/// sell from the player's bags. Prices come from <see cref="Trade"/>.
/// </summary>
public class ShopC : Component
{
    public const string NotEnoughCashText = "Not Enough Cash";
    public const string InventoryFullText = "Inventory Full";

    /// <summary>
    /// Ids looked up with UsableOf; 0 marks an empty entry. The buy page shows at most the first
    /// eight, and select indexes the same array.
    /// </summary>
    public int[] itemShopSlot = new int[8];
    /// <summary>
    /// Ids looked up with EquipOf, under the same rules as the item list.
    /// </summary>
    public int[] equipmentShopSlot = new int[8];
    public Texture? button;
    /// <summary>Gap under the prompt picture, in pixels of a 1280×720 screen, scaled like the canvases (clear of the skill bar).</summary>
    public float promptBottom = 60f;
    /// <summary>
    /// Asked first for the item records; without one, Db falls back to the database of the player's
    /// inventory.
    /// </summary>
    public SceneObject? database;
    /// <summary>
    /// Stays set after the player walks out; leaving clears only enter, so a window still open can
    /// reach the inventory.
    /// </summary>
    public SceneObject? player;
    public bool menu;
    /// <summary>
    /// While this is true OnDrawGui draws the first page and returns, whatever the other page flags
    /// say.
    /// </summary>
    public bool shopMain;
    /// <summary>
    /// The tabs set one of shopItem and shopEquip and clear the other. The pair picks the list, the
    /// kind of record and the bag that receives the purchase.
    /// </summary>
    public bool shopItem;
    public bool shopEquip;
    public bool itemInven;
    public bool equipInven;
    public bool sellwindow;
    public bool buywindow;
    public bool buyerror;
    public string buyErrorLog = NotEnoughCashText;
    public bool enter;
    /// <summary>
    /// An index into the shop's list while buying, but into the player's bag while selling; the
    /// page flags tell which.
    /// </summary>
    public int select;
    /// <summary>
    /// The last answer of AddItem or AddEquipment: true means the bag refused and no money was
    /// taken.
    /// </summary>
    public bool full;
    /// <summary>
    /// The quantity parsed from text. An empty field makes it 0, and confirming then closes the
    /// window without a trade.
    /// </summary>
    public int num = 1;
    public string text = "1";
    /// <summary>
    /// When false, the prompt is hidden and "e" does nothing; a window already open keeps drawing.
    /// </summary>
    public bool activateSelf = true;
    public GuiSkin? skin;

    private readonly NumberText _cash = new("$ ");
    private readonly NumberText _price = new("Price ");

    /// <summary>
    /// Looked up anew at each use, and null once the player is gone, so callers test it before
    /// trading or drawing.
    /// </summary>
    private InventoryC? Inventory => player != null && player.IsAlive ? player.GetComponent<InventoryC>() : null;
    private ItemDataC? Db => ItemDataC.Of(database) ?? ItemDataC.Of(Inventory?.database);

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        player = other.SceneObject;
        enter = true;
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.SceneObject.CompareTag("Player")) enter = false;
    }

    protected override void OnFrame()
    {
        // With the window already open this key ends up in the closing branch of OnOffMenu, so "e"
        // closes the shop as well while the player is in the zone.
        if (Input.GetKeyDown("e") && enter && activateSelf) OpenShop();
        // Escape steps back: out of a confirmation or a list to the shop's first page, then out.
        else if (menu && Input.GetKeyDown("escape"))
        {
            // Only the overlays are cleared here. The list flags stay, so the same list shows
            // again behind them.
            if (buywindow || sellwindow || buyerror) buywindow = sellwindow = buyerror = false;
            else if (!shopMain) { shopItem = shopEquip = itemInven = equipInven = false; shopMain = true; }
            else OnOffMenu();
        }
    }

    public void OpenShop()
    {
        // Set before the toggle, because OnOffMenu clears the other page flags but leaves this one
        // alone.
        shopMain = true;
        OnOffMenu();
    }

    public void OnOffMenu()
    {
        // Opens only while time runs, so the shop cannot open over something else that has stopped
        // it. The shop's own stop does not block closing, since the second branch tests menu
        // alone.
        if (!menu && Time.TimeScale != 0f)
        {
            GlobalConditionC.interacting = true;
            menu = true;
            // Leftovers of the last visit are dropped here, since closing does not reset them.
            buyerror = sellwindow = buywindow = shopItem = shopEquip = itemInven = equipInven = false;
            Input.PointerLocked = false;
            Input.PointerVisible = true;
            Time.TimeScale = 0f;
        }
        else if (menu)
        {
            GlobalConditionC.interacting = false;
            menu = false;
            CanvasPage.Resume(World);
        }
    }

    // ------------------------------------------------------------------ buying and selling

    /// <summary>Buys <paramref name="quan"/> of <paramref name="id"/> for <paramref name="price"/> in all; <paramref name="slot"/> is not used.</summary>
    public void ShopBuy(int id, int slot, int price, int quan)
    {
        var inv = Inventory;
        if (inv == null) return;
        // Having exactly the price is enough: with 50 in cash, a price of 50 passes and leaves 0.
        if (inv.cash < price)
        {
            Log.Write(price.ToString(CultureInfo.InvariantCulture));
            buyErrorLog = NotEnoughCashText;
            buyerror = true;
            return;
        }
        // The open tab, not the id, decides which bag is used. AddEquipment takes no quantity, so
        // one call adds one piece whatever quan says.
        full = shopEquip ? inv.AddEquipment(id) : inv.AddItem(id, quan);
        // Paid only after the bag has accepted the goods, so a refusal costs nothing.
        if (!full) inv.cash -= price;
        else
        {
            buyErrorLog = InventoryFullText;
            buyerror = true;
        }
    }

    /// <summary>
    /// Sells from bag slot <paramref name="slot"/> things whose shop price is <paramref name="price"/> each, and pays
    /// the trade rule's share of the whole sale; <paramref name="id"/> is not used.
    /// </summary>
    public void ShopSell(int id, int slot, int price, int quan)
    {
        var inv = Inventory;
        if (inv == null) return;
        if (equipInven)
        {
            // An empty or invalid slot gives no piece, and returning here keeps it from being paid
            // for.
            if (!inv.TakePieceFromSlot(slot)) return;
            quan = 1;
        }
        else
        {
            // Id 0 is an empty slot. The range is tested first so that the array read cannot fail.
            if (slot < 0 || slot >= inv.itemSlot.Length || inv.itemSlot[slot] == 0) return;
            // Pay only for what the stack held.
            quan = inv.TakeFromSlot(slot, quan);
        }
        inv.AddCash(Trade.SellPrice(price, quan));
    }

    // ------------------------------------------------------------------ drawing

    protected override void OnDrawGui()
    {
        // Nothing is drawn until a player has entered the zone for the first time.
        if (player == null) return;
        var gui = Gui.Of(World);
        if (skin != null) gui.Skin = skin;
        float cx = World.Screen.Width / 2f;
        if (enter && !menu && activateSelf && button != null)
            gui.DrawTexture(Canvas.BottomCentred(World.Screen.Width, World.Screen.Height, button.Width, button.Height, promptBottom), button);
        if (!menu) return;
        gui.Layer = ScreenLayer.Panel;
        var inv = Inventory;
        var db = Db;
        // Without an inventory or item records the window stays open but empty; "escape" still
        // works, as OnFrame needs neither.
        if (inv == null || db == null) return;

        if (shopMain)
        {
            var r = new Rect(cx - 150, 170, 300, 230);
            Titled(gui, r, "Shop");
            // A press only changes flags. This branch returns below, so the list itself appears on
            // the next call.
            if (gui.Button(new Rect(r.X + 40, r.Y + 50, 220, 60), "Buy")) { shopMain = false; shopItem = true; }
            if (gui.Button(new Rect(r.X + 40, r.Y + 130, 220, 60), "Sell")) { shopMain = false; itemInven = true; }
            if (gui.Button(new Rect(r.XMax - 40, r.Y + 6, 32, 30), "X")) OnOffMenu();
            return;
        }

        var box = new Rect(cx - 270, 110, 540, 440);
        // The order of these tests matters: a press on the list sets buywindow, and the
        // confirmation further down is then drawn in the same call. The list is left out while an
        // overlay is up, so its buttons cannot be pressed behind it.
        if ((shopItem || shopEquip) && !buywindow && !buyerror) DrawBuyPage(gui, inv, db, box);
        if ((itemInven || equipInven) && !sellwindow) DrawSellPage(gui, inv, db, box);
        if (buywindow) DrawBuyConfirmation(gui, db, cx);
        if (sellwindow) DrawSellConfirmation(gui, inv, db, cx);
        if (buyerror)
        {
            var e = new Rect(cx - 160, 260, 320, 140);
            Titled(gui, e, buyErrorLog);
            if (gui.Button(new Rect(e.X + 110, e.Y + 80, 100, 44), "OK")) buyerror = false;
        }
    }

    /// <summary>
    /// The tabs stand to the left of the box. The buying argument picks which pair of flags they
    /// switch, and setting one always clears the other, so a single list is shown.
    /// </summary>
    private void Tabs(Gui gui, Rect box, bool buying)
    {
        if (gui.Button(new Rect(box.X - 90, box.Y + 50, 86, 44), "Item"))
        {
            if (buying) { shopItem = true; shopEquip = false; } else { itemInven = true; equipInven = false; }
        }
        if (gui.Button(new Rect(box.X - 90, box.Y + 100, 86, 44), "Equip"))
        {
            if (buying) { shopItem = false; shopEquip = true; } else { itemInven = false; equipInven = true; }
        }
        if (gui.Button(new Rect(box.XMax - 40, box.Y + 6, 32, 30), "X")) OnOffMenu();
    }

    private void DrawBuyPage(Gui gui, InventoryC inv, ItemDataC db, Rect box)
    {
        Titled(gui, box, "Shop");
        gui.Label(new Rect(box.X + 20, box.Y + 8, 200, 28), _cash.Of(inv.cash));
        var list = shopItem ? itemShopSlot : equipmentShopSlot;
        for (int i = 0; i < list.Length && i < 8; i++)
        {
            // Four columns, 122 pixels apart. Entry 5 is column 1, row 1, so it starts at box.X +
            // 152 and box.Y + 182.
            var r = new Rect(box.X + 30 + i % 4 * 122, box.Y + 60 + i / 4 * 122, 110, 110);
            // Empty entries are looked up too, so the database has to return a record for id 0.
            int price = shopItem ? db.UsableOf(list[i]).price : db.EquipOf(list[i]).price;
            bool affords = Trade.Affords(inv.cash, price, 1);
            var note = ItemTexts.BuyNote(price, affords);
            GuiContent content = shopItem
                ? GuiContent.Picture(db.UsableOf(list[i]).icon, list[i] != 0 ? ItemTexts.Tooltip(db.UsableOf(list[i]), note) : "")
                : GuiContent.Picture(db.EquipOf(list[i]).icon, list[i] != 0 ? ItemTexts.Tooltip(db.EquipOf(list[i]), note) : "");
            // An entry the money does not reach is drawn dimmed, its price in red.
            var tint = gui.Color;
            if (!affords && list[i] != 0) gui.Color = TooDearTint;
            bool pressed = gui.Button(r, content);
            // The colour goes back before the price tag is drawn, so the dimming touches the
            // picture alone and does not leak into later controls.
            gui.Color = tint;
            if (pressed)
            {
                // An empty entry can be pressed as well; DrawBuyConfirmation then finds id 0 and
                // clears buywindow again.
                select = i;
                buywindow = true;
                num = 1;
                text = "1";
            }
            if (list[i] != 0) PriceTag(gui, r, price, affords);
        }
        gui.Box(new Rect(box.X + 30, box.Y + 310, box.Width - 60, 110), gui.Tooltip);
        Tabs(gui, box, buying: true);
    }

    private void DrawSellPage(Gui gui, InventoryC inv, ItemDataC db, Rect box)
    {
        Titled(gui, box, itemInven ? "Items" : "Equipment");
        gui.Label(new Rect(box.X + 20, box.Y + 8, 200, 28), _cash.Of(inv.cash));
        if (itemInven)
        {
            for (int i = 0; i < inv.itemSlot.Length; i++)
            {
                // Eight columns of small cells, 61 apart, with rows 70 apart. Slot 10 is column 2,
                // row 1, at box.X + 152 and box.Y + 130.
                var r = new Rect(box.X + 30 + i % 8 * 61, box.Y + 60 + i / 8 * 70, 56, 56);
                var rec = db.UsableOf(inv.itemSlot[i]);
                var tip = inv.itemSlot[i] != 0 ? ItemTexts.Tooltip(rec, ItemTexts.SellNote(rec.price, inv.itemQuantity[i])) : "";
                // The button call stands first in the condition because it also draws the cell;
                // empty slots are drawn but open nothing.
                if (gui.Button(r, GuiContent.Picture(rec.icon, tip)) && inv.itemSlot[i] != 0) OpenSell(i);
                if (inv.itemQuantity[i] > 0)
                    gui.Label(new Rect(r.X + 24, r.Y + 36, 30, 20), ItemTexts.Number(inv.itemQuantity[i]), TextAlign.LowerRight, 16);
                // What one of them fetches, as the market's rows say it.
                if (inv.itemSlot[i] != 0) SmallPriceTag(gui, r, Trade.SellPrice(rec.price, 1));
            }
        }
        else
        {
            // The same four-column grid as the buy page, and likewise no more than eight cells.
            for (int i = 0; i < inv.equipment.Length && i < 8; i++)
            {
                var r = new Rect(box.X + 30 + i % 4 * 122, box.Y + 60 + i / 4 * 122, 110, 110);
                var rec = db.EquipOf(inv.equipment[i]);
                var tip = inv.equipment[i] != 0 ? ItemTexts.Tooltip(rec, ItemTexts.SellNote(rec.price, 1)) : "";
                if (gui.Button(r, GuiContent.Picture(rec.icon, tip)) && inv.equipment[i] != 0) OpenSell(i);
                // Always drawn as affordable, since this is money the player receives.
                if (inv.equipment[i] != 0) PriceTag(gui, r, Trade.SellPrice(rec.price, 1), true);
            }
        }
        gui.Box(new Rect(box.X + 30, box.Y + 310, box.Width - 60, 110), gui.Tooltip);
        Tabs(gui, box, buying: false);
    }

    public static readonly Color TooDearColor = new(1f, 0.45f, 0.4f);
    public static readonly Color PriceColor = new(1f, 0.85f, 0.4f);
    public static readonly Color TooDearTint = new(0.55f, 0.55f, 0.6f);

    /// <summary>The price in the corner of an entry: gold, or red where the money does not reach.</summary>
    private static void PriceTag(Gui gui, Rect r, int price, bool affords)
    {
        // gui.Color is shared by all later drawing, so it is saved here and put back at the end.
        var before = gui.Color;
        gui.Color = affords ? PriceColor : TooDearColor;
        gui.Label(new Rect(r.X + 4, r.YMax - 28, r.Width - 8, 24), ItemTexts.Money(price), TextAlign.LowerRight, 20);
        gui.Color = before;
    }

    private static void SmallPriceTag(Gui gui, Rect r, int price)
    {
        var before = gui.Color;
        gui.Color = PriceColor;
        gui.Label(new Rect(r.X + 2, r.Y + 1, r.Width - 4, 16), ItemTexts.Money(price), TextAlign.UpperRight, 14);
        gui.Color = before;
    }

    /// <summary>
    /// The quantity goes back to 1 in both forms, number and text, so an amount typed for another
    /// stack is not carried over.
    /// </summary>
    private void OpenSell(int slot)
    {
        select = slot;
        sellwindow = true;
        num = 1;
        text = "1";
    }

    private void QuantityField(Gui gui, Rect r)
    {
        gui.Label(new Rect(r.X + 20, r.Y + 60, 110, 30), "Quantity");
        var typed = gui.TextField(new Rect(r.X + 140, r.Y + 58, 60, 34), text, 2);
        // Compares references, so the text is parsed only when the field hands back another string
        // object.
        if (!ReferenceEquals(typed, text))
        {
            text = typed;
            // NumberStyles.None takes digits only, with no sign or spaces. Other text leaves num
            // at its last good value: "3" changed to "3x" still counts as 3.
            if (text.Length == 0) num = 0;
            else if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) num = n;
        }
    }

    private void DrawBuyConfirmation(Gui gui, ItemDataC db, float cx)
    {
        var list = shopItem ? itemShopSlot : equipmentShopSlot;
        // The choice is checked on every call, because the list behind it can change or the
        // pressed entry may be empty.
        if (select < 0 || select >= list.Length || list[select] == 0) { buywindow = false; return; }
        int id = list[select];
        int price = shopItem ? db.UsableOf(id).price : db.EquipOf(id).price;
        string name = shopItem ? db.UsableOf(id).itemName : db.EquipOf(id).itemName;
        var r = new Rect(cx - 160, 220, 320, 170 + NameLine);
        Titled(gui, r, name);
        // The price shown is what the purchase will take: the whole of it for the quantity typed.
        PriceLine(gui, r, _price.Of(Trade.BuyCost(price, shopItem ? Math.Max(1, num) : 1)));
        // Moves the origin down by the name line, so the rows below keep their offsets while the
        // box, made taller by the same amount, still holds them.
        r = r with { Y = r.Y + NameLine };
        if (shopItem) QuantityField(gui, r);
        // The button stands first so that it is drawn on each pass; Enter is asked only when it
        // was not pressed.
        if (gui.Button(new Rect(r.X + 30, r.Y + 110, 120, 44), BuyButton) || Input.GetKeyDown("return"))
        {
            if (shopItem)
            {
                // ShopBuy expects the total, not the price of one. With an empty field num is 0
                // and nothing is bought, though the price line showed the cost of one.
                if (num >= 1) ShopBuy(id, select, Trade.BuyCost(price, num), num);
            }
            else ShopBuy(id, select, Trade.BuyCost(price, 1), 1);
            // Closed whether or not the purchase went through; after a failure ShopBuy has set
            // buyerror, and OnDrawGui draws that box next.
            buywindow = false;
        }
        if (gui.Button(new Rect(r.X + 170, r.Y + 110, 120, 44), CancelButton)) buywindow = false;
    }

    private void DrawSellConfirmation(Gui gui, InventoryC inv, ItemDataC db, float cx)
    {
        bool usable = itemInven;
        int id = usable ? (select < inv.itemSlot.Length ? inv.itemSlot[select] : 0) : (select < inv.equipment.Length ? inv.equipment[select] : 0);
        // Selling can empty the slot, and an id of 0 has nothing to confirm, so the window closes
        // itself.
        if (select < 0 || id == 0) { sellwindow = false; return; }
        int price = usable ? db.UsableOf(id).price : db.EquipOf(id).price;
        string name = usable ? db.UsableOf(id).itemName : db.EquipOf(id).itemName;
        var r = new Rect(cx - 160, 220, 320, 170 + NameLine);
        // What the sale will pay: half of the whole, for the quantity typed but never more than the stack.
        int selling = usable ? Math.Min(Math.Max(1, num), inv.itemQuantity[select]) : 1;
        Titled(gui, r, name);
        PriceLine(gui, r, _price.Of(Trade.SellPrice(price, selling)));
        r = r with { Y = r.Y + NameLine };
        if (usable) QuantityField(gui, r);
        if (gui.Button(new Rect(r.X + 30, r.Y + 110, 120, 44), SellButton) || Input.GetKeyDown("return"))
        {
            if (usable)
            {
                // The typed number is passed uncapped and with the price of one; ShopSell pays for
                // what the stack gave. Typing 20 for a stack of 6 sells 6, which is what the price
                // line showed.
                if (num >= 1) ShopSell(id, select, price, num);
            }
            else ShopSell(id, select, price, 1);
            sellwindow = false;
        }
        if (gui.Button(new Rect(r.X + 170, r.Y + 110, 120, 44), CancelButton)) sellwindow = false;
    }

    // The confirmation says which item it is about, and its buttons say their keys.
    private const float NameLine = 34f;
    /// <summary>
    /// The keys named here are read elsewhere: "return" in the two confirmations and "escape" in
    /// OnFrame. Change the labels together with those checks.
    /// </summary>
    public const string BuyButton = "Buy (Enter)", SellButton = "Sell (Enter)", CancelButton = "Cancel (Esc)";

    private static void PriceLine(Gui gui, Rect r, string price) =>
        gui.Label(new Rect(r.X + 8, r.Y + 40, r.Width - 16, 30), price, TextAlign.MiddleCenter, 22);

    /// <summary>A box with its title large and centred at the top.</summary>
    private static void Titled(Gui gui, Rect r, string title)
    {
        // The title ends 48 pixels before the right edge, which leaves room for the X button that
        // starts 40 pixels before it.
        gui.Box(r);
        gui.Label(new Rect(r.X + 8, r.Y + 6, r.Width - 56, 34), title, TextAlign.MiddleCenter, 26);
    }
}
