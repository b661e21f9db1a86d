/*
 * Checks how items and money lying in the world are taken, how they expire and how often they
 * drop. WithBody gives the fixture's player the tag and collider that a touch needs, and
 * ItemPickup lays an item right on top of that player. The tests then step the world and look at
 * two results: whether the object is still alive and what the inventory holds. The timing and drop
 * tests use a plain fixture, because nothing in them is touched.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rpg.Inventory;
using static Citywreck.Game.Tests.Rpg.InventoryFixture;

namespace Citywreck.Game.Tests.Rpg;

public class PickupTests
{
    private static InventoryFixture WithBody()
    {
        var f = new InventoryFixture();
        f.Player.Tag = "Player";
        f.Player.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        return f;
    }

    private static SceneObject ItemPickup(InventoryFixture f, int id, int qty, ItType type = ItType.Usable, float duration = 30f)
    {
        // The collider and the item sit on a child, but the root is returned, because taking the
        // item has to remove the whole object.
        var root = f.World.Create("Pickup root", f.Player.Transform.Position);
        var pick = f.World.Create("Pickup", root);
        pick.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        pick.AddComponent<AddItemC>(a => { a.itemID = id; a.itemQuantity = qty; a.itemType = type; a.duration = duration; });
        return root;
    }

    [Fact]
    public void Touching_a_pick_up_takes_it_and_a_full_bag_leaves_it_lying()
    {
        var f = WithBody();
        var potions = ItemPickup(f, Potion, 2);
        var sword = ItemPickup(f, Sword, 1, ItType.Equipment);
        f.Step(3);
        Assert.False(potions.IsAlive);
        Assert.False(sword.IsAlive);
        Assert.Equal(new[] { (Potion, 2) }, f.Items());
        Assert.Equal(new[] { Sword }, f.Equipment());

        // Filled only after the sword was taken, so a full bag is the one thing that differs for
        // the axe.
        f.FillEquipmentBag();
        var axe = ItemPickup(f, Axe, 1, ItType.Equipment);
        f.Step(3);
        Assert.True(axe.IsAlive);
    }

    [Fact]
    public void An_untouched_pick_up_vanishes_after_its_duration()
    {
        var f = new InventoryFixture();
        // It lies 50 units away and has no collider, so only its timer can remove it: alive at 1.9
        // s and gone by 2.1 s with a duration of 2 s.
        var root = f.World.Create("Pickup root", new Vector3(50, 0, 0));
        var pick = f.World.Create("Pickup", root);
        pick.AddComponent<AddItemC>(a => { a.itemID = Potion; a.duration = 2f; });
        f.Test.StepSeconds(1.9f);
        Assert.True(root.IsAlive);
        f.Test.StepSeconds(0.2f);
        Assert.False(root.IsAlive);
    }

    [Fact]
    public void Money_pick_ups_give_10_to_49()
    {
        var f = WithBody();
        f.Inventory.cash = 0;
        var seen = new HashSet<int>();
        // There are 40 possible amounts, so 300 tries make it very likely that both ends, 10 and
        // 49, turn up.
        for (int i = 0; i < 300; i++)
        {
            int before = f.Inventory.cash;
            var cash = f.World.Create("Cash", f.Player.Transform.Position);
            cash.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            cash.AddComponent<AddCashC>();
            f.Step(2);
            Assert.False(cash.IsAlive);
            seen.Add(f.Inventory.cash - before);
        }
        Assert.Equal(10, seen.Min());
        Assert.Equal(49, seen.Max());
    }

    /// <summary>
    /// The chance counts inclusively: 99 drops every time and -1 never does. That fits a roll from
    /// 0 to 99 which drops when it is not above the chance, so 20 means 21 percent, or about 420 of
    /// 2000, the middle of the allowed range.
    /// </summary>
    [Theory]
    [InlineData(20, 2000, 360, 480)]
    [InlineData(99, 200, 200, 200)]
    [InlineData(-1, 200, 0, 0)]
    public void Drops_come_with_their_chance(int chance, int tries, int min, int max)
    {
        var f = new InventoryFixture();
        // Made outside the world, so the search below counts only the dropped copies; the case
        // that expects 0 depends on this.
        var template = new SceneObject("Loot");
        template.AddComponent<ItemDataC>();
        var at = new Vector3(10, 0, 10);
        for (int i = 0; i < tries; i++)
            f.World.Create("Dropper", at).AddComponent<DropItemC>(d =>
            {
                d.itemDropSetting = new[] { new ItemDrop { itemPrefab = template, dropChance = chance } };
                d.randomPosition = 2f;
                d.dropUpward = 0.5f;
            });
        f.Step();
        var loot = f.World.FindAll<ItemDataC>().Select(t => t.SceneObject).Where(o => o.Name.StartsWith("Loot")).ToList();
        Assert.InRange(loot.Count, min, max);
        Assert.All(loot, o =>
        {
            // The scatter goes one way only, from 0 to 2 on X and Z and not to both sides, while
            // the height is fixed.
            var d = o.Transform.Position - at;
            Assert.InRange(d.X, 0f, 2f);
            Assert.InRange(d.Z, 0f, 2f);
            Assert.Equal(0.5f, d.Y, 3);
        });
    }
}
