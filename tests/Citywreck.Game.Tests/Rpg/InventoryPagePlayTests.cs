using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The village beast's inventory page as a player clicks it.</summary>
public class InventoryPagePlayTests
{
    private static (GameTestWorld tw, InventoryC bag, InventoryUiCanvasC page) Open()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var bag = tw.World.FindWithTag("Player")!.GetComponent<InventoryC>()!;
        tw.Press("i");
        tw.Step(2);
        var page = tw.World.FindFirst<InventoryUiCanvasC>()!;
        Assert.True(page.SceneObject.ActiveSelf);
        return (tw, bag, page);
    }

    [Fact]
    public void Equipping_from_the_bag_leaves_every_other_piece_in_its_square_and_a_second_click_swaps_back()
    {
        var (tw, bag, page) = Open();
        page.OpenEquipmentTab();
        // A new beast wears its claws; taken off, they go to the bag behind the club.
        Assert.Equal(ItemTable.IronClaws, bag.weaponEquip);
        Assert.Equal(ItemTable.StoneClub, bag.equipment[0]);
        bag.UnEquip(ItemTable.IronClaws);
        Assert.Equal(0, bag.weaponEquip);
        Assert.Equal(ItemTable.IronClaws, bag.equipment[1]);
        bag.UnEquip(ItemTable.LeatherHide);
        Assert.Equal(ItemTable.LeatherHide, bag.equipment[2]);
        var before = (int[])bag.equipment.Clone();

        // Nothing came off: the claws' square stays empty and nothing slides into it.
        page.EquipItem(1);
        tw.Step();
        Assert.Equal(ItemTable.IronClaws, bag.weaponEquip);
        Assert.Equal(0, bag.equipment[1]);
        for (int i = 0; i < before.Length; i++) if (i != 1) Assert.Equal(before[i], bag.equipment[i]);
        page.EquipItem(1); // the empty square does nothing
        Assert.Equal(ItemTable.IronClaws, bag.weaponEquip);

        // The club over the claws: the claws take the club's square, and the same square again puts them
        // back on, not the next piece in the bag.
        Assert.Equal(ItemTable.StoneClub, bag.equipment[0]);
        page.EquipItem(0);
        Assert.Equal(ItemTable.StoneClub, bag.weaponEquip);
        Assert.Equal(ItemTable.IronClaws, bag.equipment[0]);
        Assert.Equal(before[2], bag.equipment[2]);
        page.EquipItem(0);
        Assert.Equal(ItemTable.IronClaws, bag.weaponEquip);
        Assert.Equal(ItemTable.StoneClub, bag.equipment[0]);

        tw.Press("i");
        tw.Step(2);
        Assert.False(page.SceneObject.ActiveSelf);
        // Closed, the bag closes up.
        Assert.NotEqual(0, bag.equipment[0]);
        int firstEmpty = Array.IndexOf(bag.equipment, 0);
        Assert.True(bag.equipment.Skip(firstEmpty).All(id => id == 0), string.Join(",", bag.equipment));
    }

    [Fact]
    public void The_tab_of_the_page_shown_is_lit()
    {
        var (tw, _, page) = Open();
        Assert.Equal(page.selectedTabColor, page.usableTabButton!.Color);
        Assert.Equal(page.tabColor, page.equipmentTabButton!.Color);
        page.equipmentTabButton.Click();
        tw.Step();
        Assert.Equal(page.tabColor, page.usableTabButton.Color);
        Assert.Equal(page.selectedTabColor, page.equipmentTabButton.Color);
        page.usableTabButton.Click();
        tw.Step();
        Assert.Equal(page.selectedTabColor, page.usableTabButton.Color);
    }
}
