/*
 * Builds menu pages as object trees and supplies the widget helpers they are made of. A page
 * starts with Frame, which returns the root and the panel; the page component goes on the root,
 * widgets go on the panel, and the ones that change later are stored in the component's fields.
 * Clicks and hovers reach the component through CanvasCall, which holds the root, a method name
 * and an optional number. InventoryPage and StatusPage are put together this way, and the
 * inventory adds a hidden tooltip on a canvas of its own.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rpg;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Content;

/// <summary>
/// Canvas pages of the role-playing systems, as templates for the menu hub to copy: the inventory
/// and the status page, and the pieces the shop and crafting menus share (slot buttons, tooltips).
/// </summary>
public static class RpgPages
{
    /// <summary>
    /// A tooltip takes its page's order plus one, so it is drawn at 61 over a page that keeps this
    /// default.
    /// </summary>
    public const int PageOrder = 60;
    public static readonly Color SlotColor = new(0.16f, 0.2f, 0.27f);

    /// <summary>A page: a canvas with a dimmed screen and a framed panel; returns (root, panel).</summary>
    internal static (SceneObject root, SceneObject panel) Frame(string name, string title, float width, float height, int order = PageOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>(c => { c.Order = order; c.Layer = ScreenLayer.Panel; });
        // Covers the whole screen and takes pointer hits, so a click beside the panel does not
        // reach what lies beneath the page.
        Child(root, "Dim").AddComponent<ImageWidget>(w => { w.Color = Palette.Backdrop; w.Stretch(); w.HitTarget = true; });
        // The edge is 8 larger than the panel both ways and made before it, so what stays visible
        // is a rim 4 wide.
        var edge = Child(root, "Edge");
        edge.AddComponent<ImageWidget>(w => { w.Color = Palette.PanelEdge; w.PlaceCentered(Ui.Center, 0, 0, width + 8, height + 8); w.HitTarget = false; });
        var panel = Child(root, "Panel");
        panel.AddComponent<ImageWidget>(w => { w.Color = Palette.Panel; w.PlaceCentered(Ui.Center, 0, 0, width, height); w.HitTarget = true; });
        // The title box ends 96 short of the panel's right side, clear of the Close button that
        // pages put 64 from it.
        Label(panel, "Title", title, 32, Palette.Accent, w => w.Place(Ui.TopLeft, 24, 12, width - 120, 44), TextAlign.MiddleLeft);
        return (root, panel);
    }

    /// <summary>
    /// Passing false keeps the child's local placement instead of its world placement, so it sits
    /// in its parent's frame.
    /// </summary>
    internal static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// The place callback runs last and can therefore override the defaults set here. Labels take
    /// no hits, so text lying over a button does not swallow its click.
    /// </summary>
    internal static TextWidget Label(SceneObject parent, string name, string text, int size, Color color, Action<TextWidget> place, TextAlign align = TextAlign.MiddleCenter)
    {
        return Child(parent, name).AddComponent<TextWidget>(w =>
        {
            w.Text = text; w.FontSize = size; w.Color = color; w.Align = align; w.HitTarget = false; w.WordWrap = true;
            place(w);
        });
    }

    internal static ImageWidget Image(SceneObject parent, string name, Color color, Action<ImageWidget> place)
    {
        return Child(parent, name).AddComponent<ImageWidget>(w => { w.Color = color; w.HitTarget = false; place(w); });
    }

    /// <summary>A button that calls <paramref name="method"/> on <paramref name="receiver"/>, with an optional argument.</summary>
    internal static ButtonWidget Button(SceneObject parent, string name, string label, SceneObject receiver, string method, int? arg, Action<ButtonWidget> place,
        int fontSize = 24, bool primary = false, string? shortcut = null)
    {
        var obj = Child(parent, name);
        var button = obj.AddComponent<ButtonWidget>(b => { b.Color = primary ? Palette.ButtonPrimary : Palette.Button; b.Shortcut = shortcut; place(b); });
        // An empty label adds no text child. Otherwise the text is stretched over the whole button
        // and centred by Label's default alignment.
        if (label.Length > 0) Label(obj, "Label", label, fontSize, Palette.Text, w => w.Stretch());
        Calls(button, receiver, method, arg);
        return button;
    }

    /// <summary>Binds a click to a named call on the page.</summary>
    internal static void Calls(ButtonWidget button, SceneObject receiver, string method, int? arg)
    {
        // A null argument becomes hasArgument = false, while 0 is passed on as a real argument, as
        // slot 0 needs. The method is found by its name, so callers use nameof to keep it in step
        // with renames.
        var call = button.SceneObject.AddComponent<CanvasCall>(c => { c.receiver = receiver; c.method = method; c.hasArgument = arg.HasValue; c.argument = arg ?? 0; });
        button.Bind(call.Call);
    }

    /// <summary>Pointer over the widget calls <paramref name="enter"/>(arg), leaving it calls <paramref name="exit"/>.</summary>
    internal static void Hover(Widget widget, SceneObject receiver, string enter, int arg, string exit)
    {
        // Adds two more CanvasCalls to an object that may already have one for its click, so
        // looking up a CanvasCall by type there does not tell which is which. The exit call
        // carries no argument.
        var obj = widget.SceneObject;
        var on = obj.AddComponent<CanvasCall>(c => { c.receiver = receiver; c.method = enter; c.hasArgument = true; c.argument = arg; });
        var off = obj.AddComponent<CanvasCall>(c => { c.receiver = receiver; c.method = exit; });
        widget.PointerEnter += on.Call;
        widget.PointerExit += off.Call;
    }

    /// <summary>A square slot: a button with the item's picture and, optionally, a quantity in its corner.</summary>
    internal static (ButtonWidget button, ImageWidget icon, TextWidget? qty) Slot(SceneObject parent, string name, Vector2 at, float size,
        SceneObject receiver, string click, int arg, bool quantity, string? hover = null, int? hoverArg = null)
    {
        var obj = Child(parent, name);
        var button = obj.AddComponent<ButtonWidget>(b => { b.Color = SlotColor; b.Place(Ui.TopLeft, at.X, at.Y, size, size); });
        // The icon is inset by 4 and takes no hits, so the slot's colour shows as a border and the
        // button beneath still gets the pointer.
        var icon = Image(obj, "Icon", Color.White, w => w.Stretch(4));
        TextWidget? qty = null;
        // Placed from the bottom right corner: for a size of 92 the text box runs from 92 to 5
        // left of that corner and ends 2 above it.
        if (quantity) qty = Label(obj, "Qty", "", 20, Palette.Text, w => w.Place(new Vector2(1, 1), -size, -26, size - 5, 24), TextAlign.MiddleRight);
        Calls(button, receiver, click, arg);
        // The hover number falls back to the click number when none is given. A receiver that uses
        // hovering must have a method called HideTooltip, since that name is fixed here as a
        // string.
        if (hover != null) Hover(button, receiver, hover, hoverArg ?? arg, "HideTooltip");
        return (button, icon, qty);
    }

    /// <summary>
    /// The tooltip box: picture, name, three lines and a note (what a click does, the price, why a node
    /// is locked). A tip of its own over the page, fitted to its texts; starts hidden.
    /// </summary>
    internal static (SceneObject box, ImageWidget icon, TextWidget name, TextWidget t1, TextWidget t2, TextWidget t3, TextWidget note) Tooltip(SceneObject root)
    {
        var box = Child(root, "Tooltip");
        // Reads the order from the page's own canvas, so a page framed with another order still
        // gets its tip one above it; a root without a canvas falls back to PageOrder.
        int order = root.GetComponent<Canvas>()?.Order ?? PageOrder;
        box.AddComponent<Canvas>(c => { c.Order = order + 1; c.Layer = ScreenLayer.Panel; c.Tip = true; });
        // The background sits on the box object itself and takes no hits, so a tip lying under the
        // pointer does not take the hover away from its slot.
        var back = box.AddComponent<ImageWidget>(w => { w.Color = new Color(0.05f, 0.06f, 0.09f, 0.96f); w.Place(Vector2.Zero, 0, 0, 360, 150); w.HitTarget = false; });
        var icon = Image(box, "TooltipIcon", Color.White, w => w.Place(Ui.TopLeft, 10, 10, 48, 48));
        var name = Label(box, "TooltipName", "", 24, Palette.Accent, w => w.Place(Ui.TopLeft, 68, 10, 282, 48), TextAlign.MiddleLeft);
        var t1 = Label(box, "TooltipText1", "", 19, Palette.Text, w => w.Place(Ui.TopLeft, 10, 64, 340, 26), TextAlign.MiddleLeft);
        var t2 = Label(box, "TooltipText2", "", 19, Palette.Good, w => w.Place(Ui.TopLeft, 10, 90, 340, 26), TextAlign.MiddleLeft);
        var t3 = Label(box, "TooltipText3", "", 19, Palette.Good, w => w.Place(Ui.TopLeft, 10, 116, 340, 26), TextAlign.MiddleLeft);
        var note = Label(box, "TooltipNote", "", 19, Palette.LockGold, w => w.Place(Ui.TopLeft, 10, 142, 340, 26), TextAlign.MiddleLeft);
        // The lines are listed from top to bottom, 26 apart, with the note last; keep this order
        // the same as their positions.
        box.AddComponent<TooltipC>(t => { t.box = back; t.icon = icon; t.title = name; t.lines = new TextWidget?[] { t1, t2, t3, note }; });
        // Hidden only after its children and component are in place; the page holds the box and
        // switches it on.
        box.SetActive(false);
        return (box, icon, name, t1, t2, t3, note);
    }

    // ------------------------------------------------------------------ inventory

    /// <summary>The canvas inventory: items tab (16 slots), equipment tab (worn pieces and 8 slots), money, tooltip.</summary>
    public static SceneObject InventoryPage(SceneObject? database)
    {
        const float W = 860, H = 560;
        var (root, panel) = Frame("InventoryPage", "Inventory", W, H);
        // The component is added before the widgets because its fields are filled as they are
        // built. The database may be null and is passed on as it is.
        var page = root.AddComponent<InventoryUiCanvasC>(p => p.database = database);
        Button(panel, "Close", "X", root, nameof(InventoryUiCanvasC.CloseMenu), null, b => b.Place(Ui.TopRight, -64, 12, 48, 44));
        // The tab of the page shown is lit.
        page.usableTabButton = Button(panel, "TabItems", "Items", root, nameof(InventoryUiCanvasC.OpenUsableTab), null, b => b.Place(Ui.TopLeft, 24, 70, 170, 48));
        page.equipmentTabButton = Button(panel, "TabEquip", "Equipment", root, nameof(InventoryUiCanvasC.OpenEquipmentTab), null, b => b.Place(Ui.TopLeft, 204, 70, 170, 48));
        // These two repeat the colours Button gives ordinary and primary buttons, so a tab that is
        // not selected looks just like it was built.
        page.tabColor = Palette.Button;
        page.selectedTabColor = Palette.ButtonPrimary;
        Label(panel, "MoneyLabel", "$", 28, Palette.LockGold, w => w.Place(Ui.TopLeft, W - 300, 70, 30, 48), TextAlign.MiddleRight);
        page.moneyText = Label(panel, "Money", "", 28, Palette.LockGold, w => w.Place(Ui.TopLeft, W - 264, 70, 200, 48), TextAlign.MiddleLeft);

        // Each tab is a clear, stretched child that takes no hits. Slots inside it are placed as
        // if on the panel, and the page can show or hide them by switching one object.
        var usable = Child(panel, "UsableTab");
        usable.AddComponent<ImageWidget>(w => { w.Color = Color.Clear; w.Stretch(); w.HitTarget = false; });
        page.usableTab = usable;
        page.itemIcons = new ImageWidget?[InventoryC.ItemBagSize];
        page.itemQty = new TextWidget?[InventoryC.ItemBagSize];
        for (int i = 0; i < InventoryC.ItemBagSize; i++)
        {
            // Eight slots to a row, each 92 wide with a gap of 10. Slot 10 is column 2, row 1, so
            // it lies at x = 24 + 204 = 228 and y = 140 + 102 = 242. The index is also the number
            // UseItem and the tooltip call receive.
            var (_, icon, qty) = Slot(usable, "Item " + i, new Vector2(24 + i % 8 * 102, 140 + i / 8 * 102), 92, root,
                nameof(InventoryUiCanvasC.UseItem), i, quantity: true, hover: nameof(InventoryUiCanvasC.ShowItemTooltip));
            page.itemIcons[i] = icon;
            page.itemQty[i] = qty;
        }
        Label(usable, "Hint", "Click an item to use it. Materials and ammunition are used by crafting and weapons.", 20, Palette.Muted,
            w => w.Place(Ui.TopLeft, 24, 354, W - 48, 52), TextAlign.MiddleLeft);

        var equip = Child(panel, "EquipmentTab");
        equip.AddComponent<ImageWidget>(w => { w.Color = Color.Clear; w.Stretch(); w.HitTarget = false; });
        page.equipmentTab = equip;
        // Worn pieces: UnEquip numbering (0 weapon … 5 boots) for clicks, tooltip numbering for hovering.
        var worn = new (string label, int unequip, int tooltip)[]
        {
            ("Weapon", 0, 0), ("Armor", 1, 1), ("Accessory", 2, 2), ("Headgear", 3, 4), ("Gloves", 4, 5), ("Boots", 5, 6),
        };
        // Filled in the order of the table above and read back by position below, so reordering
        // the table means changing those assignments as well.
        var wornIcons = new ImageWidget[worn.Length];
        for (int i = 0; i < worn.Length; i++)
        {
            var at = new Vector2(24 + i * 112, 160);
            Label(equip, worn[i].label + " label", worn[i].label, 19, Palette.Muted, w => w.Place(Ui.TopLeft, at.X, at.Y - 30, 100, 26));
            // Click and hover numbers differ from the fourth piece on: headgear is 3 to UnEquip
            // but 4 to the tooltip, where 3 is the spare weapon.
            wornIcons[i] = Slot(equip, worn[i].label, at, 92, root, nameof(InventoryUiCanvasC.UnEquip), worn[i].unequip, false,
                nameof(InventoryUiCanvasC.ShowOnEquipTooltip), worn[i].tooltip).icon;
        }
        page.weaponIcons = wornIcons[0];
        page.armorIcons = wornIcons[1];
        page.accIcons = wornIcons[2];
        page.helmIcons = wornIcons[3];
        page.glovesIcons = wornIcons[4];
        page.bootsIcons = wornIcons[5];
        // Seventh place in the row plus 20, which sets the spare apart: x = 24 + 672 + 20 = 716,
        // and the slot ends at 808 of the panel's 860.
        var spareAt = new Vector2(24 + 6 * 112 + 20, 160);
        Label(equip, "Spare label", "Spare", 19, Palette.Muted, w => w.Place(Ui.TopLeft, spareAt.X, spareAt.Y - 30, 100, 26));
        page.subWeaponIcons = Slot(equip, "Spare", spareAt, 92, root, nameof(InventoryUiCanvasC.SwapWeapon), 0, false,
            nameof(InventoryUiCanvasC.ShowOnEquipTooltip), 3).icon;
        Label(equip, "BagLabel", "Bag: click a piece to wear it, a worn piece to take it off, the spare to swap [R].", 19, Palette.Muted,
            w => w.Place(Ui.TopLeft, 24, 266, W - 48, 30), TextAlign.MiddleLeft);
        // This row does not wrap. Slot 7 ends at 24 + 714 + 92 = 830, and a ninth slot would run
        // past the panel's edge.
        page.equipmentIcons = new ImageWidget?[InventoryC.EquipmentBagSize];
        for (int i = 0; i < InventoryC.EquipmentBagSize; i++)
            page.equipmentIcons[i] = Slot(equip, "Equip " + i, new Vector2(24 + i * 102, 306), 92, root,
                nameof(InventoryUiCanvasC.EquipItem), i, false, nameof(InventoryUiCanvasC.ShowEquipmentTooltip)).icon;
        // Both tabs fill the same area, so the page starts with Items showing and this one hidden.
        equip.SetActive(false);

        // Built on the root and not inside a tab, so one tooltip serves both tabs and is not
        // hidden along with either.
        var tip = Tooltip(root);
        page.tooltip = tip.box;
        page.tooltipIcon = tip.icon;
        page.tooltipName = tip.name;
        page.tooltipText1 = tip.t1;
        page.tooltipText2 = tip.t2;
        page.tooltipText3 = tip.t3;
        page.tooltipNote = tip.note;
        return root;
    }

    // ------------------------------------------------------------------ status

    /// <summary>The canvas status page: level, the four stats with their totals, experience and points.</summary>
    public static SceneObject StatusPage()
    {
        const float W = 560, H = 520;
        var (root, panel) = Frame("StatusPage", "Status", W, H);
        var page = root.AddComponent<StatusWindowCanvasC>();
        Button(panel, "Close", "X", root, nameof(StatusWindowCanvasC.CloseMenu), null, b => b.Place(Ui.TopRight, -64, 12, 48, 44));
        page.charName = Label(panel, "Name", "", 26, Palette.Text, w => w.Place(Ui.TopLeft, 200, 12, 240, 44), TextAlign.MiddleLeft);

        // Adds one line of the table and returns its value text. The total goes straight into the
        // page's field through the out parameter, and is null when the row has none.
        TextWidget Row(int i, string label, out TextWidget? total, bool withTotal)
        {
            // Rows are 50 apart, so row 7 begins at 424 and ends at 468, inside the panel's 520.
            float y = 74 + i * 50;
            Label(panel, label + " label", label, 26, Palette.Muted, w => w.Place(Ui.TopLeft, 40, y, 180, 44), TextAlign.MiddleLeft);
            var value = Label(panel, label + " value", "", 28, Palette.Text, w => w.Place(Ui.TopLeft, 230, y, 90, 44), TextAlign.MiddleRight);
            total = withTotal ? Label(panel, label + " total", "", 24, Palette.Good, w => w.Place(Ui.TopLeft, 330, y, 100, 44), TextAlign.MiddleLeft) : null;
            return value;
        }

        page.lv = Row(0, "Level", out _, false);
        page.atk = Row(1, "STR", out page.totalAtk, true);
        page.def = Row(2, "DEF", out page.totalDef, true);
        page.matk = Row(3, "MATK", out page.totalMatk, true);
        page.mdef = Row(4, "MDEF", out page.totalMdef, true);
        page.exp = Row(5, "EXP", out _, false);
        page.nextLv = Row(6, "Next LV", out _, false);
        page.stPoint = Row(7, "Status Point", out _, false);
        // The row only places the button, while the id is what UpgradeStatus receives: STR is in
        // row 1 but has id 0. The extra 2 centres the 40 high button in its 44 high row.
        ButtonWidget Up(int row, int id) =>
            Button(panel, "Up " + id, "+", root, nameof(StatusWindowCanvasC.UpgradeStatus), id, b => b.Place(Ui.TopLeft, 450, 74 + row * 50 + 2, 56, 40), 30, primary: true);
        page.atkUpButton = Up(1, 0);
        page.defUpButton = Up(2, 1);
        page.matkUpButton = Up(3, 2);
        page.mdefUpButton = Up(4, 3);
        return root;
    }
}
