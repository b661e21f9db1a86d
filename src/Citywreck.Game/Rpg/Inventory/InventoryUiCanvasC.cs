using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>
/// The canvas inventory page: item and equipment icons, quantities, the worn pieces, money, a tooltip
/// and two tabs. It only shows the player's inventory and calls its operations.
/// </summary>
public class InventoryUiCanvasC : Component
{
    public SceneObject? player;
    public TextWidget? moneyText;
    public ImageWidget?[] itemIcons = new ImageWidget?[16];
    public TextWidget?[] itemQty = new TextWidget?[16];
    public ImageWidget?[] equipmentIcons = new ImageWidget?[16];
    public ImageWidget? weaponIcons;
    public ImageWidget? subWeaponIcons;
    public ImageWidget? armorIcons;
    public ImageWidget? accIcons;
    public ImageWidget? helmIcons;
    public ImageWidget? glovesIcons;
    public ImageWidget? bootsIcons;
    public SceneObject? tooltip;
    public ImageWidget? tooltipIcon;
    public TextWidget? tooltipName;
    public TextWidget? tooltipText1;
    public TextWidget? tooltipText2;
    public TextWidget? tooltipText3;
    /// <summary>The tip's last line: whether the piece is worn and what a click does.</summary>
    public TextWidget? tooltipNote;
    public SceneObject? usableTab;
    public SceneObject? equipmentTab;
    public SceneObject? database;
    public ItemDataC? db;

    private readonly NumberText _money = new("");

    protected override void OnStart()
    {
        if (database != null) db = database.GetComponent<ItemDataC>();
    }

    private InventoryC? Inventory => player != null && player.IsAlive ? player.GetComponent<InventoryC>() : null;

    /// <summary>The database to read: the page's own, else the player's.</summary>
    private ItemDataC? Db => db ?? (db = ItemDataC.Of(Inventory?.database));

    protected override void OnFrame()
    {
        CanvasPage.FollowPointer(tooltip, World);
        var inv = Inventory;
        var data = Db;
        if (inv == null || data == null) return;
        for (int i = 0; i < itemIcons.Length && i < inv.itemSlot.Length; i++)
        {
            var rec = data.UsableOf(inv.itemSlot[i]);
            CanvasPage.SetImage(itemIcons[i], rec.iconSprite, rec.spriteColor);
        }
        for (int i = 0; i < itemQty.Length && i < inv.itemQuantity.Length; i++)
        {
            int q = inv.itemQuantity[i];
            CanvasPage.SetText(itemQty[i], q == 0 ? "" : ItemTexts.Number(q));
        }
        for (int i = 0; i < equipmentIcons.Length && i < inv.equipment.Length; i++)
        {
            var rec = data.EquipOf(inv.equipment[i]);
            CanvasPage.SetImage(equipmentIcons[i], rec.iconSprite, rec.spriteColor);
        }
        Worn(weaponIcons, data, inv.weaponEquip);
        Worn(subWeaponIcons, data, inv.subWeaponEquip);
        Worn(armorIcons, data, inv.armorEquip);
        Worn(accIcons, data, inv.accessoryEquip);
        Worn(helmIcons, data, inv.hatEquip);
        Worn(glovesIcons, data, inv.glovesEquip);
        Worn(bootsIcons, data, inv.bootsEquip);
        CanvasPage.SetText(moneyText, _money.Of(inv.cash));
    }

    private static void Worn(ImageWidget? icon, ItemDataC data, int id)
    {
        var rec = data.EquipOf(id);
        CanvasPage.SetImage(icon, rec.iconSprite, rec.spriteColor);
    }

    // ------------------------------------------------------------------ tooltips

    public void ShowItemTooltip(int slot)
    {
        var inv = Inventory;
        var data = Db;
        if (inv == null || data == null || slot < 0 || slot >= inv.itemSlot.Length) return;
        int id = inv.itemSlot[slot];
        if (id < 1) { HideTooltip(); return; }
        var r = data.UsableOf(id);
        Tip.Show(World, r, r.unusable ? ItemTexts.MaterialNote : ItemTexts.UseNote);
    }

    public void ShowEquipmentTooltip(int slot)
    {
        var inv = Inventory;
        var data = Db;
        if (inv == null || data == null || slot < 0 || slot >= inv.equipment.Length) return;
        int id = inv.equipment[slot];
        // What wearing it would take off.
        ShowEquip(id, ItemTexts.WearNote(data, inv, id));
    }

    /// <summary>0 weapon, 1 armour, 2 accessory, 3 spare weapon, 4 headgear, 5 gloves, 6 boots.</summary>
    public void ShowOnEquipTooltip(int type)
    {
        var inv = Inventory;
        if (inv == null) return;
        ShowEquip(type switch
        {
            0 => inv.weaponEquip,
            1 => inv.armorEquip,
            2 => inv.accessoryEquip,
            3 => inv.subWeaponEquip,
            4 => inv.hatEquip,
            5 => inv.glovesEquip,
            6 => inv.bootsEquip,
            _ => 0,
        }, type == 3 ? ItemTexts.SpareNote : ItemTexts.WornNote);
    }

    private void ShowEquip(int id, string note)
    {
        var data = Db;
        if (data == null) return;
        if (id < 1) { HideTooltip(); return; }
        var r = data.EquipOf(id);
        Tip.Show(World, r, note);
    }

    private ItemTip Tip => new(tooltip, tooltipIcon, tooltipName, tooltipText1, tooltipText2, tooltipText3, tooltipNote);

    public void HideTooltip() => Tip.Hide();

    // ------------------------------------------------------------------ operations

    public void UseItem(int itemSlot)
    {
        var inv = Inventory;
        if (inv == null) return;
        inv.UseItem(itemSlot);
        ShowItemTooltip(itemSlot);
    }

    public void EquipItem(int itemSlot)
    {
        var inv = Inventory;
        if (inv == null || itemSlot < 0 || itemSlot >= inv.equipment.Length) return;
        int id = inv.equipment[itemSlot];
        var kept = _kept.Length == inv.equipment.Length ? _kept : _kept = new int[inv.equipment.Length];
        Array.Copy(inv.equipment, kept, kept.Length);
        int worn = Worn(inv, id);
        inv.EquipItem(id, itemSlot);
        // The bag stays still under the pointer: the piece taken off takes the clicked square and the
        // others keep theirs (the bag closed up and the next piece slid into the square, so a second click
        // wore something else). It closes up when the page closes.
        if (id != 0 && Worn(inv, id) == id)
        {
            kept[itemSlot] = worn;
            Array.Copy(kept, inv.equipment, kept.Length);
        }
        ShowEquipmentTooltip(itemSlot);
    }

    private int[] _kept = Array.Empty<int>();

    /// <summary>The piece worn now in the body slot that piece <paramref name="id"/> goes to.</summary>
    private int Worn(InventoryC inv, int id) => Db is { } db ? inv.Worn(db.EquipOf(id).EquipmentType) : inv.weaponEquip;

    /// <summary>0 weapon, 1 armour, 2 accessory, 3 headgear, 4 gloves, 5 boots; the weapon comes off too.</summary>
    public void UnEquip(int type)
    {
        var inv = Inventory;
        if (inv == null || type < 0 || type > 5) return;
        int id = inv.Worn((EqType)type);
        // An empty body slot reads record 0, whose type is the weapon: taking "nothing" off must not bare the paws.
        if (id != 0 || type == 0) inv.UnEquip(id);
        // The tooltip numbering has the spare weapon at 3.
        ShowOnEquipTooltip(type switch { 0 => 0, 1 => 1, 2 => 2, 3 => 4, 4 => 5, _ => 6 });
    }

    public void SwapWeapon()
    {
        var inv = Inventory;
        if (inv == null) return;
        inv.SwapWeapon();
        ShowOnEquipTooltip(3);
    }

    public void CloseMenu()
    {
        CanvasPage.Resume(World);
        SceneObject.SetActive(false);
    }

    // However the page goes away (its X, a menu key, Escape), the holes equipping left close up.
    protected override void OnDisabled() => Inventory?.AutoSortEquipment();

    public void OpenUsableTab()
    {
        CanvasPage.SetActive(usableTab, true);
        CanvasPage.SetActive(equipmentTab, false);
        MarkTabs();
    }

    public void OpenEquipmentTab()
    {
        CanvasPage.SetActive(usableTab, false);
        CanvasPage.SetActive(equipmentTab, true);
        MarkTabs();
    }

    /// <summary>The tab buttons, lit while their page is the one shown.</summary>
    public ButtonWidget? usableTabButton;
    public ButtonWidget? equipmentTabButton;
    public Color tabColor = new(0.2f, 0.24f, 0.3f);
    public Color selectedTabColor = new(0.95f, 0.5f, 0.2f);

    protected override void OnEnabled() => MarkTabs();

    private void MarkTabs()
    {
        bool items = usableTab == null || usableTab.ActiveSelf;
        if (usableTabButton != null) usableTabButton.Color = items ? selectedTabColor : tabColor;
        if (equipmentTabButton != null) equipmentTabButton.Color = items ? tabColor : selectedTabColor;
    }
}
