/*
 * Checks the gear a new game puts on the player and how current health reacts when maximum health
 * changes. The first test reads the worn items and their bonuses after a new game; the second
 * loads Field1, sets a health value, makes one change by name and compares the result. The rule
 * under test is that health moves by the same amount as the maximum, but taking gear off does not
 * kill.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>What a new beast wears, and its health following its maximum as gear and points change it.</summary>
public class StartingGearTests
{
    [Fact]
    public void A_new_game_starts_wearing_its_gear_with_the_health_the_gear_gives()
    {
        var tw = AdventureJoinsTests.NewGame();
        var player = tw.World.FindWithTag("Player")!;
        var bag = player.GetComponent<InventoryC>()!;
        var stat = player.GetComponent<StatusC>()!;
        Assert.Equal(ItemTable.IronClaws, bag.weaponEquip);
        Assert.Equal(ItemTable.LeatherHide, bag.armorEquip);
        Assert.Equal(ItemTable.SwiftBoots, bag.bootsEquip);
        // The claws swing: their own attack object, not the bare paw's.
        Assert.NotSame(bag.fistPrefab, player.GetComponent<AttackTriggerC>()!.attackPrefab);
        // A worn piece must not also lie in the bag, or the player would own it twice.
        Assert.DoesNotContain(ItemTable.IronClaws, bag.equipment);
        Assert.True(stat.addHP > 0 && stat.addDef > 0 && stat.weaponAtk > 0);
        Assert.Equal(stat.totalMaxHealth, stat.health);
        Assert.Equal(stat.maxHealth + stat.addHP, stat.totalMaxHealth);
    }

    /// <summary>
    /// Health moves by the difference in maximum: scales take 180 to 200, so 100 becomes 120.
    /// Taking the hide off costs 20, so 5 would fall to -15 but stops at 1.
    /// </summary>
    public static TheoryData<string, int, int, int> Changes => new()
    {
        // change, health before, health after, maximum after (from 180 = 160 + the hide's 20)
        { "scales over the hide", 100, 120, 200 },
        { "scales over the hide at full", 180, 200, 200 },
        { "hide off", 100, 80, 160 },
        { "hide off and on again", 100, 100, 180 },
        { "hide off nearly dead", 5, 1, 160 },
        { "a defence point", 100, 105, 185 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Health_moves_with_its_maximum_and_keeps_the_wound(string change, int before, int after, int max)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var player = tw.World.FindWithTag("Player")!;
        var bag = player.GetComponent<InventoryC>()!;
        var stat = player.GetComponent<StatusC>()!;
        // The rows of Changes are worked out from this starting maximum; if the starting gear
        // changes, they must be worked out again.
        Assert.Equal(180, stat.totalMaxHealth);
        stat.health = before;
        switch (change)
        {
            case "scales over the hide" or "scales over the hide at full":
                bag.AddEquipment(ItemTable.IronScales);
                // EquipItem wants the item's place in the bag as well as the item, so it has to be
                // added first and then looked up.
                bag.EquipItem(ItemTable.IronScales, Array.IndexOf(bag.equipment, ItemTable.IronScales));
                break;
            case "hide off" or "hide off nearly dead":
                bag.UnEquip(ItemTable.LeatherHide);
                break;
            // Goes 100 to 80 and back to 100, so swapping gear neither heals nor hurts.
            case "hide off and on again":
                bag.UnEquip(ItemTable.LeatherHide);
                bag.EquipItem(ItemTable.LeatherHide, Array.IndexOf(bag.equipment, ItemTable.LeatherHide));
                break;
            case "a defence point":
                // The point is granted by hand, as the fresh player is not assumed to have one;
                // spending it raises the maximum by 5, and health with it.
                stat.statusPoint = 1;
                StatusPoints.Spend(stat, 1);
                break;
        }
        Assert.Equal(max, stat.totalMaxHealth);
        Assert.Equal(after, stat.health);
        Assert.False(stat.dead);
    }
}
