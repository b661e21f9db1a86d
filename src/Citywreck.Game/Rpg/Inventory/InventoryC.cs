using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>
/// The player's possessions: a bag of item stacks, a bag of equipment, the worn pieces of six body
/// slots plus a spare weapon, and money. Equipping writes the bonuses into the status component and
/// the weapon's attack object, clips, timing and model into the attack controller and animation.
/// It also draws the classic inventory window (key "i" when <see cref="useLegacyUi"/> is set).
/// </summary>
public class InventoryC : Component, IPlayerInventory, IInventorySaveSource
{
    public const string FullText = "Full";
    public const string NoItemText = "No Item";
    public const int ItemBagSize = 16;
    public const int EquipmentBagSize = 8;
    /// <summary>Where the classic window goes back to when it is off screen.</summary>
    public static readonly Rect DefaultWindowRect = new(260, 140, 280, 385);

    public bool menu;
    public bool itemMenu = true;
    public bool equipMenu;
    public int[] itemSlot = new int[ItemBagSize];
    public int[] itemQuantity = new int[ItemBagSize];
    public int[] equipment = new int[EquipmentBagSize];
    public bool autoSetToAtkTrigger;
    public int weaponEquip;
    public bool allowWeaponUnequip;
    public int subWeaponEquip;
    public int armorEquip;
    public int hatEquip;
    public int glovesEquip;
    public int bootsEquip;
    public int accessoryEquip;
    /// <summary>Weapon holders in the character's hands; a weapon's model replaces them.</summary>
    public SceneObject?[] weapon = new SceneObject?[1];
    public SceneObject? database;
    public SceneObject? fistPrefab;
    public int cash = 500;
    public GuiSkin? skin;
    public Rect windowRect = DefaultWindowRect;
    public bool useLegacyUi;

    int IInventorySaveSource.Cash => cash;
    IReadOnlyList<int> IInventorySaveSource.ItemSlots => itemSlot;
    IReadOnlyList<int> IInventorySaveSource.ItemQuantities => itemQuantity;
    IReadOnlyList<int> IInventorySaveSource.Equipments => equipment;
    int IInventorySaveSource.WeaponEquip => weaponEquip;
    int IInventorySaveSource.SubWeaponEquip => subWeaponEquip;
    int IInventorySaveSource.ArmorEquip => armorEquip;
    int IInventorySaveSource.AccessoryEquip => accessoryEquip;
    int IInventorySaveSource.HatEquip => hatEquip;
    int IInventorySaveSource.GlovesEquip => glovesEquip;
    int IInventorySaveSource.BootsEquip => bootsEquip;

    private Action<int>? _drawWindow;
    private readonly NumberText _moneyText = new("$ ");

    // ------------------------------------------------------------------ start

    protected override void OnStart()
    {
        SettingEquipmentStatus();
        StartRoutine(DelayedAmmoUi());
        if (autoSetToAtkTrigger)
        {
            int start = weaponEquip;
            weaponEquip = 0;
            EquipItem(start, 9999);
        }
    }

    private IEnumerator DelayedAmmoUi()
    {
        yield return Wait.Seconds(0.05f);
        UpdateAmmoUI();
    }

    private ItemDataC? Db => ItemDataC.Of(database);

    // ------------------------------------------------------------------ bag operations

    /// <summary>Adds to the first stack of this id or the first empty slot; true = bag full, nothing added.</summary>
    public bool AddItem(int id, int quan)
    {
        if (id < 1)
        {
            // An id 0 would turn an empty slot into a stack of nothing.
            Log.Write(NoItemText);
            return false;
        }
        bool full = Bag.Add(itemSlot, itemQuantity, id, quan) < 0;
        if (full) Log.Write(FullText);
        UpdateAmmoUI();
        return full;
    }

    /// <summary>
    /// Whether one of each of <paramref name="items"/> and every piece of <paramref name="pieces"/> would
    /// fit: an item joins its stack or takes an empty slot, a piece takes an empty equipment slot.
    /// </summary>
    public bool HasRoomFor(int[] items, int[] pieces) => Bag.HasRoomFor(itemSlot, equipment, items, pieces);

    /// <summary>Puts a piece into the first empty equipment slot; true = bag full.</summary>
    public bool AddEquipment(int id)
    {
        if (Bag.AddPiece(equipment, id) >= 0) return false;
        Log.Write(FullText);
        return true;
    }

    public int FindItemSlot(int id)
    {
        int slot = Bag.Find(itemSlot, id);
        if (slot >= 0) return slot;
        Log.Write(NoItemText);
        return itemSlot.Length + 50;
    }

    public int FindEquipmentSlot(int id)
    {
        int slot = Bag.Find(equipment, id);
        if (slot >= 0) return slot;
        Log.Write(NoItemText);
        return equipment.Length + 50;
    }

    /// <summary>
    /// Takes <paramref name="amount"/> from the stack of this id; true when the stack was there.
    /// Callers that need the whole amount check with <see cref="CheckItem"/> first; a stack never goes below 0.
    /// </summary>
    public bool RemoveItem(int id, int amount)
    {
        int slot = FindItemSlot(id);
        if (slot >= itemSlot.Length) return false;
        bool removed = itemQuantity[slot] >= 1;
        // An empty stack left behind is cleared all the same.
        Bag.TakeFromSlot(itemSlot, itemQuantity, slot, removed ? amount : 0);
        UpdateAmmoUI();
        return removed;
    }

    /// <summary>Takes up to <paramref name="amount"/> from the stack in a bag slot (a sale); how many were taken.</summary>
    public int TakeFromSlot(int slot, int amount)
    {
        int taken = Bag.TakeFromSlot(itemSlot, itemQuantity, slot, amount);
        UpdateAmmoUI();
        return taken;
    }

    /// <summary>Takes the piece out of an equipment slot (a sale); false when the slot was empty.</summary>
    public bool TakePieceFromSlot(int slot) => Bag.TakePiece(equipment, slot);

    public bool RemoveEquipment(int id)
    {
        int slot = FindEquipmentSlot(id);
        if (slot >= equipment.Length) return false;
        equipment[slot] = 0;
        Bag.PackPieces(equipment);
        return true;
    }

    /// <summary>Type 0: the first stack of the id holds at least qty; type 1: a piece with the id is in the bag.</summary>
    public bool CheckItem(int id, int type, int qty) => type switch
    {
        0 => Bag.Holds(itemSlot, itemQuantity, id, qty),
        1 => Bag.Find(equipment, id) >= 0,
        _ => false,
    };

    /// <summary>Moves the stacks up so the empty slots follow the filled ones.</summary>
    public void AutoSortItem()
    {
        Bag.Pack(itemSlot, itemQuantity);
        UpdateAmmoUI();
    }

    public void AutoSortEquipment() => Bag.PackPieces(equipment);

    /// <summary>Adds money; it stops at the largest amount instead of wrapping round.</summary>
    public void AddCash(int amount) => cash = Bag.SaturatingAdd(cash, amount);

    // ------------------------------------------------------------------ using

    public void UseItem(int slot)
    {
        var db = Db;
        if (db == null || slot < 0 || slot >= itemSlot.Length) return;
        var item = db.UsableOf(itemSlot[slot]);
        if (item.unusable || itemSlot[slot] == 0) return;
        var stat = GetComponent<StatusC>();
        if (stat != null)
        {
            stat.Heal(item.hpRecover, item.mpRecover);
            stat.atk += item.atkPlus;
            stat.def += item.defPlus;
            stat.matk += item.matkPlus;
            stat.mdef += item.mdefPlus;
        }
        if (!string.IsNullOrEmpty(item.sendMsg)) SceneObject.SendMessage(item.sendMsg);
        itemQuantity[slot]--;
        if (itemQuantity[slot] <= 0)
        {
            itemSlot[slot] = 0;
            itemQuantity[slot] = 0;
        }
        AutoSortItem();
    }

    // ------------------------------------------------------------------ equipping

    /// <summary>
    /// Wears piece <paramref name="id"/>; <paramref name="slot"/> is the equipment-bag slot it comes from
    /// (any number outside the bag when it does not). True when the replaced piece found no room.
    /// </summary>
    public bool EquipItem(int id, int slot)
    {
        var db = Db;
        if (id == 0 || db == null) return false;
        var rec = db.EquipOf(id);
        int previous;
        switch (rec.EquipmentType)
        {
            case EqType.Weapon:
                previous = weaponEquip;
                weaponEquip = id;
                ApplyWeapon(db, rec);
                break;
            case EqType.Armor: previous = armorEquip; armorEquip = id; break;
            case EqType.Accessory: previous = accessoryEquip; accessoryEquip = id; break;
            case EqType.Headgear: previous = hatEquip; hatEquip = id; break;
            case EqType.Gloves: previous = glovesEquip; glovesEquip = id; break;
            default: previous = bootsEquip; bootsEquip = id; break;
        }
        if (slot >= 0 && slot < equipment.Length) equipment[slot] = 0;
        AssignWeaponAnimation(id);
        SettingEquipmentStatus();
        AutoSortEquipment();
        return AddEquipment(previous);
    }

    private void ApplyWeapon(ItemDataC db, Equip rec)
    {
        var atk = GetComponent<AttackTriggerC>();
        if (atk != null)
        {
            if (rec.attackPrefab != null) atk.attackPrefab = rec.attackPrefab;
            atk.weaponType = rec.weaponType;
            atk.requireItemId = rec.requireItemId;
            atk.requireItemName = db.UsableOf(rec.requireItemId).itemName;
            atk.attackSoundEffect = rec.soundEffect;
            if (rec.requireItemId >= 1)
            {
                if (AmmoReadout.Active(World) is { } readout)
                {
                    readout.OnOffShowing(true);
                    readout.UpdateSprite(db.UsableOf(rec.requireItemId).iconSprite);
                    readout.UpdateAmmo(HeldQuantity(rec.requireItemId));
                }
            }
            else AmmoReadout.Active(World)?.OnOffShowing(false);
        }
        if (rec.model != null && HolderExists(0)) PutWeaponModel(rec.model, rec.assignAllWeapon);
    }

    private bool HolderExists(int i) => i < weapon.Length && weapon[i] is { IsAlive: true };

    private void PutWeaponModel(SceneObject model, bool all)
    {
        for (int i = 0; i < weapon.Length; i++)
        {
            var holder = weapon[i];
            if (holder == null || !holder.IsAlive) break;
            if (i == 0 || all)
            {
                holder.SetActive(true);
                var t = holder.Transform;
                var copy = World.Copy(model, t.Position, t.Rotation, t.Parent?.SceneObject);
                // Destroyed objects linger until the frame ends; hide it now so only the new model shows.
                holder.SetActive(false);
                Destroy(holder);
                weapon[i] = copy;
            }
            else holder.SetActive(false);
        }
    }

    /// <summary>Takes off the piece in the body slot of record <paramref name="id"/>; refused when the bag is full.</summary>
    public void UnEquip(int id)
    {
        var db = Db;
        var type = db?.EquipOf(id).EquipmentType ?? EqType.Weapon;
        int previous = type switch
        {
            EqType.Weapon => weaponEquip,
            EqType.Armor => armorEquip,
            EqType.Accessory => accessoryEquip,
            EqType.Headgear => hatEquip,
            EqType.Gloves => glovesEquip,
            _ => bootsEquip,
        };
        if (AddEquipment(previous)) return;
        switch (type)
        {
            case EqType.Weapon: TakeOffWeapon(); break;
            case EqType.Armor: armorEquip = 0; break;
            case EqType.Accessory: accessoryEquip = 0; break;
            case EqType.Headgear: hatEquip = 0; break;
            case EqType.Gloves: glovesEquip = 0; break;
            default: bootsEquip = 0; break;
        }
        SettingEquipmentStatus();
    }

    private void TakeOffWeapon()
    {
        weaponEquip = 0;
        var atk = GetComponent<AttackTriggerC>();
        if (atk != null)
        {
            atk.weaponType = 0;
            atk.requireItemId = 0;
            atk.requireItemName = "";
        }
        UpdateAmmoUI();
        if (atk != null) atk.attackPrefab = fistPrefab;
        RemoveWeaponMesh();
    }

    /// <summary>Exchanges the worn weapon with the spare one (bare paws when there is none).</summary>
    public void SwapWeapon()
    {
        int old = weaponEquip;
        weaponEquip = 0;
        if (subWeaponEquip != 0) EquipItem(subWeaponEquip, equipment.Length + 10);
        else
        {
            // The worn weapon goes to the spare slot, not into the bag, so a full bag does not matter.
            TakeOffWeapon();
            SettingEquipmentStatus();
        }
        subWeaponEquip = old;
    }

    /// <summary>Sums the six worn pieces into the status component and recalculates it.</summary>
    public void SettingEquipmentStatus()
    {
        var stat = GetComponent<StatusC>();
        var db = Db;
        if (stat == null || db == null) return;
        int atk = 0, def = 0, matk = 0, mdef = 0, hp = 0, mp = 0, poison = 0, silence = 0, web = 0, stun = 0, guard = 0, drain = 0, mpReduce = 0;
        bool doubleJump = false;
        int totalBefore = stat.maxHealth + stat.addHP;
        for (int i = 0; i < 6; i++)
        {
            int id = i switch { 0 => weaponEquip, 1 => armorEquip, 2 => hatEquip, 3 => glovesEquip, 4 => bootsEquip, _ => accessoryEquip };
            var r = db.EquipOf(id);
            atk += r.attack; def += r.defense; matk += r.magicAttack; mdef += r.magicDefense; hp += r.hpBonus; mp += r.mpBonus;
            poison += r.statusResist.poisonResist; silence += r.statusResist.silenceResist;
            web += r.statusResist.webResist; stun += r.statusResist.stunResist;
            doubleJump |= r.canDoubleJump;
            guard += r.autoGuard; drain += r.drainTouch; mpReduce += r.mpReduce;
        }
        stat.weaponAtk = atk;
        stat.addDef = def;
        stat.weaponMatk = matk;
        stat.addMdef = mdef;
        stat.addHP = hp;
        stat.addMP = mp;
        stat.eqResist.poisonResist = poison;
        stat.eqResist.silenceResist = silence;
        stat.eqResist.webResist = web;
        stat.eqResist.stunResist = stun;
        stat.hiddenStatus.doubleJump = doubleJump;
        stat.hiddenStatus.autoGuard = guard;
        stat.hiddenStatus.drainTouch = drain;
        stat.hiddenStatus.mpReduce = mpReduce;
        stat.FollowMaxHealth(totalBefore);
    }

    /// <summary>The weapon's combo clips and timing, and any piece's movement clips.</summary>
    public void AssignWeaponAnimation(int id)
    {
        var db = Db;
        var atk = GetComponent<AttackTriggerC>();
        if (db == null || atk == null) return;
        var rec = db.EquipOf(id);
        var gait = GetComponent<PlayerAnimationC>();
        if (gait == null)
        {
            if (rec.EquipmentType != EqType.Weapon) return;
            SetWeaponTiming(atk, rec);
            GetComponent<PlayerKinegraphAnimationC>()?.SetWeaponType(rec.weaponType);
            atk.attackCombo = new List<AnimationClip?>(rec.attackCombo);
            return;
        }
        if (rec.attackCombo.Count > 0 && rec.attackCombo[0] != null && rec.EquipmentType == EqType.Weapon)
        {
            atk.attackCombo = new List<AnimationClip?>(rec.attackCombo);
            var clips = ClipUse.Of(atk.mainModel);
            if (clips != null)
                foreach (var clip in atk.attackCombo)
                    if (clip != null) ClipUse.State(clips, clip).Layer = AttackTriggerC.ComboLayer;
            SetWeaponTiming(atk, rec);
        }
        if (rec.idleAnimation != null) gait.idle = rec.idleAnimation;
        if (rec.runAnimation != null) gait.run = rec.runAnimation;
        if (rec.rightAnimation != null) gait.right = rec.rightAnimation;
        if (rec.leftAnimation != null) gait.left = rec.leftAnimation;
        if (rec.backAnimation != null) gait.back = rec.backAnimation;
        if (rec.jumpAnimation != null) gait.jump = rec.jumpAnimation;
        if (rec.jumpUpAnimation != null) gait.jumpUp = rec.jumpUpAnimation;
        gait.AnimationSpeedSet();
    }

    private static void SetWeaponTiming(AttackTriggerC atk, Equip rec)
    {
        atk.WhileAttackSet((int)rec.whileAttack);
        atk.attackSpeed = rec.attackSpeed;
        atk.atkDelay1 = rec.attackDelay;
        atk.blockingAnimation = rec.blockingAnimation;
        atk.canBlock = rec.canBlock;
    }

    /// <summary>Shows the ammunition count of the worn weapon, or hides the readout without one.</summary>
    public void UpdateAmmoUI()
    {
        var readout = AmmoReadout.Active(World);
        var atk = GetComponent<AttackTriggerC>();
        if (atk != null && atk.requireItemId >= 1 && readout != null)
        {
            readout.OnOffShowing(true);
            readout.UpdateAmmo(HeldQuantity(atk.requireItemId));
        }
        else readout?.OnOffShowing(false);
    }

    /// <summary>The size of the first stack of the id; 0 (and "No Item") when none.</summary>
    private int HeldQuantity(int id)
    {
        int slot = FindItemSlot(id);
        return slot < itemSlot.Length ? itemQuantity[slot] : 0;
    }

    public void RemoveWeaponMesh()
    {
        for (int i = 0; i < weapon.Length; i++)
        {
            var holder = weapon[i];
            if (holder == null || !holder.IsAlive) break;
            holder.SetActive(false);
        }
    }

    /// <summary>The worn id of a body slot.</summary>
    public int Worn(EqType type) => type switch
    {
        EqType.Weapon => weaponEquip,
        EqType.Armor => armorEquip,
        EqType.Accessory => accessoryEquip,
        EqType.Headgear => hatEquip,
        EqType.Gloves => glovesEquip,
        _ => bootsEquip,
    };

    // ------------------------------------------------------------------ classic window

    protected override void OnFrame()
    {
        if (useLegacyUi && Input.GetKeyDown("i")) OnOffMenu();
    }

    public void OnOffMenu()
    {
        if (!menu)
        {
            if (!ClassicWindow.Open(World)) return;
            menu = true;
            ResetPosition();
        }
        else
        {
            menu = false;
            ClassicWindow.Close(World);
        }
    }

    public void ResetPosition() => windowRect = ClassicWindow.OnScreen(windowRect, DefaultWindowRect, World.Screen);

    protected override void OnDrawGui()
    {
        if (!menu || skin == null) return;
        var gui = Gui.Of(World);
        gui.Layer = ScreenLayer.Panel;
        gui.Skin = skin;
        if (gui.Button(new Rect(windowRect.X - 70, windowRect.Y + 40, 70, 44), "Item")) { itemMenu = true; equipMenu = false; }
        if (gui.Button(new Rect(windowRect.X - 70, windowRect.Y + 90, 70, 44), "Equip")) { itemMenu = false; equipMenu = true; }
        _drawWindow ??= DrawWindow;
        if (itemMenu) windowRect = gui.Window(1, windowRect, _drawWindow, "Items");
        else if (equipMenu) windowRect = gui.Window(2, windowRect, _drawWindow, "Equipment");
    }

    public const int TipFontSize = 14;

    private void DrawWindow(int id)
    {
        var gui = Gui.Of(World);
        var db = Db;
        if (db == null) return;
        if (ClassicWindow.CloseBox(gui, windowRect.Width)) OnOffMenu();
        // What the piece under the pointer is and does, in small type so two lines fit.
        var tipBox = new Rect(10, 32, windowRect.Width - 20, 64);
        gui.Box(tipBox);
        gui.Label(new Rect(tipBox.X + 6, tipBox.Y + 4, tipBox.Width - 12, tipBox.Height - 8), gui.Tooltip, TextAlign.UpperLeft, TipFontSize);
        if (id == 1) DrawItemPage(gui, db);
        else DrawEquipmentPage(gui, db);
        gui.Label(new Rect(14, windowRect.Height - 30, windowRect.Width - 28, 26), _moneyText.Of(cash));
        ClassicWindow.TitleBar(gui, windowRect.Width);
    }

    private void DrawItemPage(Gui gui, ItemDataC db)
    {
        for (int i = 0; i < itemSlot.Length; i++)
        {
            var r = new Rect(12 + i % 4 * 65, 102 + i / 4 * 62, 58, 56);
            var rec = db.UsableOf(itemSlot[i]);
            var tip = itemSlot[i] != 0 ? ItemTexts.ShortTip(rec, rec.unusable ? ItemTexts.MaterialNote : ItemTexts.UseNote) : "";
            if (gui.Button(r, GuiContent.Picture(rec.icon, tip)) && !rec.unusable) UseItem(i);
            if (itemQuantity[i] > 0)
                gui.Label(new Rect(r.X + 30, r.Y + 34, 28, 22), ItemTexts.Number(itemQuantity[i]), TextAlign.LowerRight, 18);
        }
    }

    private void DrawEquipmentPage(Gui gui, ItemDataC db)
    {
        gui.Label(new Rect(14, 116, 80, 24), "Weapon");
        var worn = db.EquipOf(weaponEquip);
        var wornTip = weaponEquip != 0 ? ItemTexts.ShortTip(worn, allowWeaponUnequip ? ItemTexts.WornNote : ItemTexts.WornKeptNote) : "";
        if (gui.Button(new Rect(14, 142, 58, 56), GuiContent.Picture(worn.icon, wornTip)) && allowWeaponUnequip && weaponEquip != 0)
            UnEquip(weaponEquip);
        gui.Label(new Rect(142, 116, 80, 24), "Armor");
        var armour = db.EquipOf(armorEquip);
        var armourTip = armorEquip != 0 ? ItemTexts.ShortTip(armour, ItemTexts.WornNote) : "";
        if (gui.Button(new Rect(142, 142, 58, 56), GuiContent.Picture(armour.icon, armourTip)) && armorEquip != 0)
            UnEquip(armorEquip);
        for (int i = 0; i < 8 && i < equipment.Length; i++)
        {
            var rec = db.EquipOf(equipment[i]);
            var tip = equipment[i] != 0 ? ItemTexts.ShortTip(rec, ItemTexts.WearPlainNote) : "";
            if (gui.Button(new Rect(12 + i % 4 * 65, 216 + i / 4 * 62, 58, 56), GuiContent.Picture(rec.icon, tip)))
                EquipItem(equipment[i], i);
        }
    }
}
