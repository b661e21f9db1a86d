/*
 * Tests the player's inventory and status windows in both forms, the canvas pages opened by the
 * UiMasterC hub and the classic windows drawn with a GuiSkin, along with the hub's skill badges
 * and the ammunition readout. HubFixture wraps an InventoryFixture, adds the hub with its two page
 * prefabs and exposes the components of the pages the hub holds. Tests change the player's
 * components or press keys, step where a frame must pass, then compare widgets, stats and the time
 * scale. The time scale is shared by the windows: an open one holds it at 0.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Windows;
using static Citywreck.Game.Tests.Rpg.InventoryFixture;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>A fixture player with the hub and its inventory and status pages.</summary>
internal sealed class HubFixture
{
    /// <summary>
    /// The optional callback sets up the inventory before the hub is added. A frame runs before Inv
    /// and St are read, because they come from the pages the hub holds in inv and st; if those were
    /// still null, the constructor would throw.
    /// </summary>
    public HubFixture(Action<InventoryC>? configure = null)
    {
        F = new InventoryFixture(configure);
        Hub = F.Player.AddComponent<UiMasterC>(u =>
        {
            u.statusWindowPrefab = RpgPages.StatusPage();
            u.inventoryPrefab = RpgPages.InventoryPage(null);
        });
        F.Step();
        Inv = Hub.inv!.GetComponent<InventoryUiCanvasC>()!;
        St = Hub.st!.GetComponent<StatusWindowCanvasC>()!;
    }

    public InventoryFixture F { get; }
    public UiMasterC Hub { get; }
    public InventoryUiCanvasC Inv { get; }
    public StatusWindowCanvasC St { get; }
    public float TimeScale => F.World.Time.TimeScale;

    public void Press(string key) { F.Test.Press(key); F.Step(2); }
}

public class InventoryWindowTests
{
    [Fact]
    public void The_canvas_shows_quantities_and_an_empty_slot_shows_no_number()
    {
        var h = new HubFixture();
        h.F.Inventory.AddItem(Potion, 7);
        h.Press("i");
        Assert.True(h.Hub.inv!.ActiveSelf);
        Assert.Equal("7", h.Inv.itemQty[0]!.Text);
        // The empty slot must show an empty text, not "0".
        Assert.Equal("", h.Inv.itemQty[1]!.Text);
        Assert.Same(h.F.Db.usableItem[Potion].iconSprite, h.Inv.itemIcons[0]!.Sprite);
        Assert.Equal("500", h.Inv.moneyText!.Text);
    }

    [Fact]
    public void The_canvas_takes_the_weapon_off_even_when_the_classic_window_may_not()
    {
        var h = new HubFixture(i => { i.weaponEquip = Sword; i.autoSetToAtkTrigger = true; i.allowWeaponUnequip = false; });
        // The canvas does not heed allowWeaponUnequip, which binds only the classic window's
        // button. The sword must land in the bag, not vanish.
        h.Inv.UnEquip(0);
        Assert.Equal(0, h.F.Inventory.weaponEquip);
        Assert.Equal(new[] { Sword }, h.F.Equipment());
    }

    [Fact]
    public void Taking_off_the_headgear_hides_its_tooltip_and_a_full_bag_keeps_it_and_the_tooltip()
    {
        var h = new HubFixture(i => i.hatEquip = Helm);
        h.F.FillEquipmentBag();
        // The two calls number the body slots differently: the headgear is 4 for the tooltip but 3
        // for UnEquip.
        h.Inv.ShowOnEquipTooltip(4);
        h.Inv.UnEquip(3);
        Assert.Equal(Helm, h.F.Inventory.hatEquip);
        Assert.True(h.Inv.tooltip!.ActiveSelf);
        Assert.Equal("Helm", h.Inv.tooltipName!.Text);

        // Writing 0 frees one place in the full bag. The same call that was refused a moment ago
        // now succeeds, and only then may the tooltip go.
        h.F.Inventory.equipment[7] = 0;
        h.Inv.UnEquip(3);
        Assert.Equal(0, h.F.Inventory.hatEquip);
        Assert.False(h.Inv.tooltip.ActiveSelf);
    }

    [Fact]
    public void Clicking_an_empty_body_slot_on_the_canvas_leaves_the_weapon_alone()
    {
        var h = new HubFixture(i => { i.weaponEquip = Sword; i.autoSetToAtkTrigger = true; });
        // Slot 3 is the headgear, which is empty here. The sword is worn so that a call falling
        // through to the weapon would be noticed.
        h.Inv.UnEquip(3);
        Assert.Equal(Sword, h.F.Inventory.weaponEquip);
    }

    [Fact]
    public void Canvas_slot_buttons_call_the_inventory_of_their_own_copy()
    {
        var h = new HubFixture();
        h.F.Inventory.AddEquipment(Plate);
        h.Press("i");
        h.Inv.OpenEquipmentTab();
        // Takes the button from the hub's page by its path, so renaming an object on that path
        // breaks the test. The click must reach this player's inventory and equip the plate from
        // bag slot 0.
        var button = h.Hub.inv!.Transform.Find("Panel/EquipmentTab/Equip 0")!.SceneObject.GetComponent<ButtonWidget>()!;
        button.Click();
        Assert.Equal(Plate, h.F.Inventory.armorEquip);
        // The tooltip shows what the slot holds now: nothing.
        Assert.False(h.Inv.tooltip!.ActiveSelf);
    }

    /// <summary>
    /// Clicks 43 right of and 170 below the window's corner. Working from windowRect keeps the
    /// click right wherever the window stands, but not if the button moves inside it.
    /// </summary>
    private static void ClickClassicWeaponButton(InventoryFixture f)
    {
        var r = f.Inventory.windowRect;
        f.Test.Click(r.X + 14 + 29, r.Y + 142 + 28);
        f.Step(2);
    }

    /// <summary>
    /// Expected is the id left in weaponEquip: the sword stays when taking it off is not allowed,
    /// and 0 means no weapon.
    /// </summary>
    [Theory]
    [InlineData(false, Sword)]
    [InlineData(true, 0)]
    public void The_classic_weapon_button_takes_the_weapon_off_only_when_allowed(bool allowed, int expected)
    {
        var f = new InventoryFixture(i =>
        {
            i.weaponEquip = Sword; i.autoSetToAtkTrigger = true; i.allowWeaponUnequip = allowed;
            i.useLegacyUi = true; i.skin = new GuiSkin();
        });
        f.Test.Press("i");
        f.Step(2);
        Assert.True(f.Inventory.menu);
        Assert.Equal(0f, f.World.Time.TimeScale);
        // The window opens on its items, so the flags are switched by hand and a frame is run,
        // letting the equipment page be in place before the click.
        f.Inventory.itemMenu = false;
        f.Inventory.equipMenu = true;
        f.Step();
        ClickClassicWeaponButton(f);
        Assert.Equal(expected, f.Inventory.weaponEquip);
    }

    [Fact]
    public void The_classic_window_does_not_open_while_another_window_holds_the_time_and_comes_back_on_screen()
    {
        var f = new InventoryFixture(i => { i.useLegacyUi = true; i.skin = new GuiSkin(); });
        // A time scale of 0 stands for another open window. The classic one must then ignore its
        // key, or closing it would set time running under the other.
        f.World.Time.TimeScale = 0f;
        f.Test.Press("i");
        f.Step(2);
        Assert.False(f.Inventory.menu);

        f.World.Time.TimeScale = 1f;
        f.Inventory.windowRect = new Rect(-70, 140, 280, 385);
        f.Test.Press("i");
        f.Step(2);
        Assert.True(f.Inventory.menu);
        Assert.Equal(InventoryC.DefaultWindowRect, f.Inventory.windowRect);
        Assert.Contains("Items", f.World.Overlay.Texts);
        f.Test.Press("i");
        f.Step(2);
        Assert.False(f.Inventory.menu);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.World.Input.PointerLocked);

        // Marks the edge of the rule: a window at x -70 was put back to the default place above,
        // while one at -69 stays where it is.
        f.Inventory.windowRect = new Rect(-69, 140, 280, 385);
        f.Inventory.OnOffMenu();
        Assert.Equal(-69, f.Inventory.windowRect.X);
    }
}

public class StatusWindowTests
{
    [Fact]
    public void A_defence_point_raises_max_health_by_5_and_the_last_point_hides_the_plus_buttons()
    {
        var f = new InventoryFixture();
        var window = f.Player.AddComponent<StatusWindowC>(s => s.skin = new GuiSkin());
        f.Status.statusPoint = 1;
        f.Status.exp = 30;
        f.Status.maxExp = 100;
        f.Step();
        f.Test.Press("c");
        f.Step(2);
        Assert.True(window.show);
        // 70 is the experience still missing, 100 less 30.
        Assert.Contains("70", f.World.Overlay.Texts);
        Assert.Equal(4, f.World.Overlay.Texts.Count(t => t == "+"));
        int def = f.Status.def;
        // The DEF row's "+" sits in the third row.
        var r = window.windowRect;
        // Rows are 32 high and the third has index 2, so the click falls 40 + 64 + 13 = 117 below
        // the window's top.
        f.Test.Click(r.X + 196 + 15, r.Y + 40 + 2 * 32 + 13);
        f.Step(3);
        Assert.Equal(def + 1, f.Status.def);
        Assert.Equal(105, f.Status.maxHealth);
        Assert.Equal(0, f.Status.statusPoint);
        Assert.DoesNotContain("+", f.World.Overlay.Texts);
    }

    /// <summary>
    /// After the id come the expected gains in atk, def, matk, mdef, maximum health and maximum
    /// mana. Id 1 gives one def and 5 health, id 2 one matk and 3 mana; id 4 matches no stat, so
    /// nothing changes.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0, 0, 0)]
    [InlineData(1, 0, 1, 0, 0, 5, 0)]
    [InlineData(2, 0, 0, 1, 0, 0, 3)]
    [InlineData(3, 0, 0, 0, 1, 0, 0)]
    [InlineData(4, 0, 0, 0, 0, 0, 0)]
    public void The_canvas_page_spends_a_point_by_id(int id, int atk, int def, int matk, int mdef, int hp, int mp)
    {
        var h = new HubFixture();
        var s = h.F.Status;
        s.statusPoint = 2;
        var before = (s.atk, s.def, s.matk, s.mdef, s.maxHealth, s.maxMana);
        h.St.UpgradeStatus(id);
        // Compares all six values at once, so a point that also raised a wrong stat would fail. Of
        // the two points one is left after a valid id, and both after id 4.
        Assert.Equal((before.atk + atk, before.def + def, before.matk + matk, before.mdef + mdef, before.maxHealth + hp, before.maxMana + mp),
            (s.atk, s.def, s.matk, s.mdef, s.maxHealth, s.maxMana));
        Assert.Equal(id <= 3 ? 1 : 2, s.statusPoint);
    }

    [Fact]
    public void The_canvas_page_shows_next_level_as_the_gap_and_its_buttons_follow_the_points()
    {
        var h = new HubFixture(i => i.armorEquip = Plate);
        var s = h.F.Status;
        s.exp = 40; s.maxExp = 100; s.statusPoint = 0;
        h.Press("c");
        Assert.Equal("60", h.St.nextLv!.Text);
        // The plate adds 6 defence, and the page shows the sum in brackets.
        Assert.Equal($"({s.def + 6})", h.St.totalDef!.Text);
        Assert.False(h.St.atkUpButton!.SceneObject.ActiveSelf);
        // Called directly although the button is hidden: with no points left the count must stay
        // at 0 and not go below it.
        h.St.UpgradeStatus(0);
        Assert.Equal(0, s.statusPoint);
        s.statusPoint = 1;
        h.F.Step();
        Assert.True(h.St.defUpButton!.SceneObject.ActiveSelf);
    }
}

public class MenuHubTests
{
    [Fact]
    public void The_hub_opens_one_page_at_a_time_with_time_stopped()
    {
        var h = new HubFixture();
        Assert.False(h.Hub.st!.ActiveSelf);
        Assert.False(h.Hub.inv!.ActiveSelf);
        h.Press("c");
        Assert.True(h.Hub.st.ActiveSelf);
        Assert.Equal(0f, h.TimeScale);
        // Going straight from one page to the other swaps them, and time must not start in
        // between. Only pressing the open page's own key lets it run.
        h.Press("i");
        Assert.False(h.Hub.st.ActiveSelf);
        Assert.True(h.Hub.inv.ActiveSelf);
        Assert.Equal(0f, h.TimeScale);
        h.Press("i");
        Assert.False(h.Hub.inv.ActiveSelf);
        Assert.Equal(1f, h.TimeScale);
        h.Press("c");
        h.Press("c");
        Assert.False(h.Hub.st.ActiveSelf);
        Assert.Equal(1f, h.TimeScale);
    }

    [Fact]
    public void The_world_freeze_blocks_the_hub_keys()
    {
        var h = new HubFixture();
        GlobalConditionC.freezeAll = true;
        h.Press("c");
        h.Press("i");
        Assert.False(h.Hub.st!.ActiveSelf);
        Assert.False(h.Hub.inv!.ActiveSelf);
        Assert.Equal(1f, h.TimeScale);
    }

    [Fact]
    public void Closing_a_page_with_its_button_lets_time_run()
    {
        var h = new HubFixture();
        h.Press("i");
        // No key is involved here, so the page's own close call has to release the time as well as
        // hide the page.
        h.Inv.CloseMenu();
        Assert.False(h.Hub.inv!.ActiveSelf);
        Assert.Equal(1f, h.TimeScale);
    }
}

public class HubReadoutTests
{
    [Fact]
    public void A_touch_skill_button_shows_its_whole_seconds_of_cooldown_and_at_0_the_badge_goes()
    {
        var h = new HubFixture();
        var world = h.F.World;
        var canvas = world.Create("Touch");
        canvas.AddComponent<Canvas>();
        var cover = world.Create("Cover", canvas);
        cover.AddComponent<ImageWidget>();
        var text = world.Create("Seconds", canvas).AddComponent<TextWidget>();
        // The badge at index 0 follows the cooldown at index 0. It is handed over after the hub
        // has started, and the hub brings it up to date on the next frame.
        h.Hub.mobileSkillIcon = new[] { new SkillShortCutUI { coolDownBackground = cover, coolDownText = text } };
        h.F.Attack.skillCoolDown[0] = 3;
        h.F.Step();
        Assert.True(cover.ActiveSelf);
        Assert.Equal("3", text.Text);
        h.F.Attack.skillCoolDown[0] = 0;
        h.F.Step();
        Assert.False(cover.ActiveSelf);
        Assert.False(text.SceneObject.ActiveSelf);

        // Frozen, the badges are left as they are.
        h.F.Attack.skillCoolDown[0] = 2;
        GlobalConditionC.freezeAll = true;
        h.F.Step();
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void An_ammunition_weapon_shows_the_readout_with_its_picture_and_count_and_taking_it_off_hides_it()
    {
        var f = new InventoryFixture();
        var canvas = f.World.Create("Hud");
        canvas.AddComponent<Canvas>();
        var count = f.World.Create("Ammo", canvas).AddComponent<TextWidget>();
        var picture = f.World.Create("AmmoPicture", canvas).AddComponent<ImageWidget>();
        canvas.AddComponent<ShowAmmoC>(a => { a.ammoQuantity = count; a.ammoSprite = picture; });
        // Lets the readout start before the bag changes. No frame runs after this, so equipping,
        // removing and taking off must each update the readout within the call itself.
        f.Step();
        f.Inventory.AddItem(Arrow, 6);
        f.Inventory.AddEquipment(Bow);
        f.Inventory.EquipItem(Bow, 0);
        Assert.True(count.SceneObject.ActiveSelf);
        Assert.Equal("6", count.Text);
        Assert.Same(f.Db.usableItem[Arrow].iconSprite, picture.Sprite);
        f.Inventory.RemoveItem(Arrow, 1);
        Assert.Equal("5", count.Text);
        // The inventory's own UnEquip takes the item's id, unlike the canvas page's, which takes a
        // slot number.
        f.Inventory.UnEquip(Bow);
        Assert.False(count.SceneObject.ActiveSelf);
        Assert.False(picture.SceneObject.ActiveSelf);
    }
}
