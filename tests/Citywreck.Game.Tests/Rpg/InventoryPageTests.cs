using Citywreck.Engine;
using Citywreck.Game.Rpg.Inventory;
using static Citywreck.Game.Tests.Rpg.InventoryFixture;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The classic inventory window as a player clicks it, and the canvas page's body slots.</summary>
public class InventoryPageTests
{
    private readonly InventoryFixture _f = new(i => { i.useLegacyUi = true; i.skin = new GuiSkin(); });
    private readonly Texture _potion = new("potion", 2, 2), _herb = new("herb", 2, 2), _sword = new("sword", 2, 2), _plate = new("plate", 2, 2);

    public InventoryPageTests()
    {
        _f.Db.usableItem[Potion].icon = _potion;
        _f.Db.usableItem[Herb].icon = _herb;
        _f.Db.equipment[Sword].icon = _sword;
        _f.Db.equipment[Plate].icon = _plate;
        _f.Status.health = 50;
    }

    private InventoryC Bag => _f.Inventory;

    private void Open(bool equipment)
    {
        _f.Test.Press("i");
        _f.Step(2);
        Assert.True(Bag.menu);
        if (equipment) _f.Test.ClickText("Equip");
        Assert.Contains(equipment ? "Equipment" : "Items", _f.World.TextsDrawn);
    }

    [Theory]
    // clicked: the potion (usable), the herb (a material) -> potions and herbs left, health after
    [InlineData("potion", 2, 3, 80)]
    [InlineData("herb", 3, 3, 50)]
    public void On_the_item_page_a_click_uses_a_usable_item_and_leaves_a_material(string clicked, int potions, int herbs, int health)
    {
        Bag.AddItem(Potion, 3);
        Bag.AddItem(Herb, 3);
        Open(equipment: false);
        Assert.Equal(2, _f.World.TextsDrawn.Count(t => t == "3"));   // each stack shows its size
        Assert.Contains("$ 500", _f.World.TextsDrawn);
        _f.Test.ClickAt(_f.Test.PictureRect(clicked == "potion" ? _potion : _herb));
        Assert.Equal(new[] { (Potion, potions), (Herb, herbs) }, _f.Items());
        Assert.Equal(health, _f.Status.health);
    }

    [Fact]
    public void On_the_equipment_page_a_bag_piece_is_worn_and_the_worn_armour_comes_off_into_the_bag()
    {
        Bag.AddEquipment(Plate);
        Bag.AddEquipment(Sword);
        Open(equipment: true);
        _f.Test.ClickAt(_f.Test.PictureRect(_plate));
        Assert.Equal(Plate, Bag.armorEquip);
        Assert.Equal(new[] { Sword }, _f.Equipment());
        // Worn, the plate shows under "Armor"; a click there takes it off again, to the end of the bag.
        var armour = _f.Test.TextRect("Armor");
        var worn = _f.Test.PictureRect(_plate);
        Assert.True(worn.Y > armour.Y && Math.Abs(worn.X - armour.X) < 10, $"plate at {worn}, label at {armour}");
        _f.Test.ClickAt(worn);
        Assert.Equal(0, Bag.armorEquip);
        Assert.Equal(new[] { Sword, Plate }, _f.Equipment());
    }

    [Fact]
    public void The_tabs_switch_pages_and_the_close_button_lets_time_run()
    {
        Open(equipment: true);
        _f.Test.ClickText("Item");
        Assert.True(Bag.itemMenu);
        Assert.Contains("Items", _f.World.TextsDrawn);
        _f.Test.ClickText("X");
        Assert.False(Bag.menu);
        Assert.Equal(1f, _f.World.Time.TimeScale);
    }
}

public class CanvasInventoryBodySlotTests
{
    [Theory]
    // the canvas button's body type (4 is gloves, which the fixture has none of) -> the worn piece it takes off
    [InlineData(0, "weapon")]
    [InlineData(1, "armour")]
    [InlineData(2, "accessory")]
    [InlineData(3, "headgear")]
    [InlineData(5, "boots")]
    public void Each_body_button_takes_off_its_own_piece_into_the_bag(int type, string part)
    {
        var h = new HubFixture(i =>
        {
            i.weaponEquip = Sword; i.armorEquip = Plate; i.accessoryEquip = Charm; i.hatEquip = Helm; i.bootsEquip = Boots;
            i.subWeaponEquip = Axe;   // a spare, so a tooltip of the wrong slot would show it
        });
        var inv = h.F.Inventory;
        int Worn() => part switch
        {
            "weapon" => inv.weaponEquip, "armour" => inv.armorEquip, "accessory" => inv.accessoryEquip,
            "headgear" => inv.hatEquip, "gloves" => inv.glovesEquip, _ => inv.bootsEquip,
        };
        int before = Worn();
        h.Inv.UnEquip(type);
        Assert.Equal(0, Worn());
        Assert.Equal(new[] { before }, h.F.Equipment());
        // The tooltip looks at the same body slot: nothing is worn there now, so it has nothing to show.
        Assert.False(h.Inv.tooltip!.ActiveSelf);
        int stillWorn = (inv.weaponEquip != 0 ? 1 : 0) + (inv.armorEquip != 0 ? 1 : 0) + (inv.accessoryEquip != 0 ? 1 : 0)
            + (inv.hatEquip != 0 ? 1 : 0) + (inv.glovesEquip != 0 ? 1 : 0) + (inv.bootsEquip != 0 ? 1 : 0);
        Assert.Equal(4, stillWorn);   // the other pieces stay on
    }

    [Theory]
    // tooltip slot -> the worn piece whose name it shows
    [InlineData(0, "Sword")]
    [InlineData(1, "Plate")]
    [InlineData(2, "Charm")]
    [InlineData(3, "Axe")]      // the spare weapon
    [InlineData(4, "Helm")]
    [InlineData(6, "Boots")]
    public void The_worn_tooltips_name_their_own_piece(int slot, string name)
    {
        var h = new HubFixture(i => { i.weaponEquip = Sword; i.armorEquip = Plate; i.accessoryEquip = Charm; i.subWeaponEquip = Axe; i.hatEquip = Helm; i.bootsEquip = Boots; });
        h.Inv.ShowOnEquipTooltip(slot);
        Assert.True(h.Inv.tooltip!.ActiveSelf);
        Assert.Equal(name, h.Inv.tooltipName!.Text);
        h.Inv.ShowOnEquipTooltip(5);   // no gloves worn
        Assert.False(h.Inv.tooltip.ActiveSelf);
    }
}
