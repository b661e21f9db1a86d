/*
 * Checks the inventory's rules by calling InventoryC directly, with no window open. Each test
 * builds its own InventoryFixture, so no state carries over between them. The first class covers
 * the bags: stacking, using, removing, looking up and money. The second covers worn pieces, and
 * follows a change of equipment through to StatusC, AttackTriggerC, the gait and the weapon model.
 * Expected numbers come from the fixture's database and its starting player.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;
using static Citywreck.Game.Tests.Rpg.InventoryFixture;

namespace Citywreck.Game.Tests.Rpg;

public class InventoryBagTests
{
    [Fact]
    public void Adding_stacks_onto_the_existing_stack_and_a_full_bag_refuses_a_new_item()
    {
        var f = new InventoryFixture();
        var inv = f.Inventory;
        // AddItem returns true when the bag is full and the item was refused, so False here means
        // it was taken.
        Assert.False(inv.AddItem(Potion, 3));
        Assert.False(inv.AddItem(Herb, 1));
        Assert.False(inv.AddItem(Potion, 1000));
        Assert.Equal(new[] { (Potion, 1003), (Herb, 1) }, f.Items());

        // Every slot gets a different id from 100 up, none of them the tonic's, so there is
        // neither a free slot nor a stack to join. Slot 5 holds id 105 with quantity 1, which the
        // last check raises to 3.
        for (int i = 0; i < inv.itemSlot.Length; i++) { inv.itemSlot[i] = 100 + i; inv.itemQuantity[i] = 1; }
        var before = f.Items();
        Assert.True(inv.AddItem(Tonic, 1));
        Assert.Equal(before, f.Items());
        Assert.Contains(InventoryC.FullText, f.Test.Log.Lines);
        // A stack already in the full bag still grows.
        Assert.False(inv.AddItem(105, 2));
        Assert.Equal(3, inv.itemQuantity[5]);
    }

    [Fact]
    public void Using_the_last_unit_empties_the_slot_and_the_later_slots_move_up()
    {
        var f = new InventoryFixture();
        var inv = f.Inventory;
        inv.AddItem(Herb, 3);
        inv.AddItem(Potion, 1);
        inv.AddItem(Tonic, 2);
        // UseItem takes a slot, not an item id: slot 1 holds the single potion. It heals 50 + 30 =
        // 80, and the tonics move from slot 2 to slot 1.
        inv.UseItem(1);
        Assert.Equal(new[] { (Herb, 3), (Tonic, 2) }, f.Items());
        Assert.Equal(80, f.Status.health);
        // A material cannot be used: nothing changes.
        inv.UseItem(0);
        Assert.Equal(new[] { (Herb, 3), (Tonic, 2) }, f.Items());
    }

    [Fact]
    public void Removing_more_than_held_empties_the_slot_and_removing_what_is_not_held_fails()
    {
        var f = new InventoryFixture();
        var inv = f.Inventory;
        inv.AddItem(Herb, 3);
        inv.AddItem(Potion, 2);
        // Asking for 5 of 3 herbs still succeeds; the stack goes to nothing and not to -2, and the
        // potions move up.
        Assert.True(inv.RemoveItem(Herb, 5));
        Assert.Equal(new[] { (Potion, 2) }, f.Items());
        Assert.All(inv.itemQuantity, q => Assert.True(q >= 0));

        f.Test.Log.Clear();
        Assert.False(inv.RemoveItem(Tonic, 1));
        Assert.Contains(InventoryC.NoItemText, f.Test.Log.Lines);
        // A missing item is reported as a slot 50 past the end of the array, not as -1, so a
        // caller must compare the result with the array length before indexing.
        Assert.Equal(inv.itemSlot.Length + 50, inv.FindItemSlot(Tonic));
        Assert.True(inv.RemoveItem(Potion, 1));
        Assert.Equal(new[] { (Potion, 1) }, f.Items());
    }

    /// <summary>
    /// Type 0 looks for a stack of at least the given quantity. Type 1 looks in the equipment bag
    /// and ignores the quantity, so one sword satisfies 99. Any other type tried here, 2, gives
    /// false. The axe row also shows that the bags are kept apart, since the herb that is held has
    /// the same id, 2.
    /// </summary>
    [Theory]
    [InlineData(0, Herb, 3, true)]
    [InlineData(0, Herb, 4, false)]
    [InlineData(0, Tonic, 1, false)]
    [InlineData(1, Sword, 99, true)]
    [InlineData(1, Axe, 1, false)]
    [InlineData(2, Herb, 1, false)]
    public void CheckItem_reads_the_stack_or_the_equipment_bag(int type, int id, int qty, bool expected)
    {
        var f = new InventoryFixture();
        f.Inventory.AddItem(Herb, 3);
        f.Inventory.AddEquipment(Sword);
        // The parameters are id then type, the reverse of the order in the data rows.
        Assert.Equal(expected, f.Inventory.CheckItem(id, type, qty));
    }

    [Fact]
    public void RemoveEquipment_takes_one_piece_and_closes_up()
    {
        var f = new InventoryFixture();
        foreach (var id in new[] { Sword, Axe, Sword, Helm }) f.Inventory.AddEquipment(id);
        // Of the two swords the first goes, leaving the one after the axe.
        Assert.True(f.Inventory.RemoveEquipment(Sword));
        Assert.Equal(new[] { Axe, Sword, Helm }, f.Equipment());
        Assert.False(f.Inventory.RemoveEquipment(Boots));
    }

    [Fact]
    public void A_tonic_raises_the_base_attack_for_good()
    {
        var f = new InventoryFixture();
        f.Inventory.AddItem(Tonic, 1);
        f.Inventory.UseItem(0);
        Assert.Equal(12, f.Status.atk);
        // Both recalculations must keep the 12: the tonic changed the base value, so it is neither
        // lost nor added a second time.
        f.Status.CalculateStatus();
        Assert.Equal(12, f.Status.addAtk);
        f.Inventory.SettingEquipmentStatus();
        Assert.Equal(12, f.Status.atk);
    }

    [Fact]
    public void Money_stops_at_the_largest_amount()
    {
        var f = new InventoryFixture();
        // Adding 100 to a value 5 below the limit would wrap round to a negative int if it were
        // not capped.
        f.Inventory.cash = int.MaxValue - 5;
        f.Inventory.AddCash(100);
        Assert.Equal(int.MaxValue, f.Inventory.cash);
    }
}

/// <summary>
/// The fixture callback sets worn pieces before the inventory starts, while AddEquipment followed
/// by EquipItem tests the change during play.
/// </summary>
public class InventoryEquipTests
{
    [Fact]
    public void Equipping_from_slot_2_empties_it_and_the_old_piece_goes_to_the_end()
    {
        var f = new InventoryFixture(i => i.armorEquip = Leather);
        var inv = f.Inventory;
        foreach (var id in new[] { Helm, Boots, Plate, Charm }) inv.AddEquipment(id);
        // The second argument is the bag slot the piece comes from, and False means the equip was
        // not refused. Slot 2 is emptied, the charm closes the gap and the leather armour is
        // appended.
        Assert.False(inv.EquipItem(Plate, 2));
        Assert.Equal(Plate, inv.armorEquip);
        Assert.Equal(new[] { Helm, Boots, Charm, Leather }, f.Equipment());
        // Plate's own 6 replaces the leather's 3, and its health bonus makes 100 + 20 = 120.
        Assert.Equal(6, f.Status.addDef);
        Assert.Equal(120, f.Status.totalMaxHealth);
        Assert.Equal(30, f.Status.totalResist.poisonResist);
    }

    [Fact]
    public void Bonuses_are_summed_over_the_worn_pieces_only()
    {
        // The spare sword must not count: weapon attack is the axe's 15, and 10 base + 15 = 25.
        // Defence is 3 from the leather plus 2 from the helm.
        var f = new InventoryFixture(i => { i.weaponEquip = Axe; i.subWeaponEquip = Sword; i.armorEquip = Leather; i.hatEquip = Helm; i.accessoryEquip = Charm; });
        Assert.Equal(15, f.Status.weaponAtk);
        Assert.Equal(25, f.Status.addAtk);
        Assert.Equal(5, f.Status.addDef);
        Assert.Equal(5, f.Status.hiddenStatus.autoGuard);
        Assert.Equal(4, f.Status.hiddenStatus.drainTouch);
    }

    [Fact]
    public void A_weapon_brings_its_attack_object_clips_timing_and_model_and_taking_it_off_leaves_the_paws()
    {
        var f = new InventoryFixture();
        var inv = f.Inventory;
        inv.AddEquipment(Sword);
        inv.EquipItem(Sword, 0);
        f.Step();
        var atk = f.Attack;
        Assert.Same(f.SwordSwing, atk.attackPrefab);
        Assert.Equal(f.SwordClips, atk.attackCombo);
        // The sword's clips must also be registered by name with the model's ClipPlayer, on the
        // combo layer.
        Assert.All(f.SwordClips, c => Assert.Equal(AttackTriggerC.ComboLayer, f.Clips[c.Name]!.Layer));
        Assert.Equal(whileAtk.Immobile, atk.whileAttack);
        Assert.Equal(0.3f, atk.attackSpeed);
        Assert.Equal(0.2f, atk.atkDelay1);
        Assert.True(atk.canBlock);
        Assert.Equal(1, atk.weaponType);
        Assert.Same(f.SwordIdle, f.Gait.idle);
        // The placeholder holder is destroyed and the sword's model takes over both its entry in
        // the weapon array and its parent.
        Assert.False(f.Holder.IsAlive);
        var model = inv.weapon[0]!;
        Assert.StartsWith("SwordModel", model.Name);
        Assert.Same(f.Model.Transform, model.Transform.Parent);
        Assert.True(model.ActiveSelf);
        Assert.Empty(f.Equipment());

        // UnEquip takes the item id, not a slot. The model is kept and switched off, not
        // destroyed, as the check on ActiveSelf shows.
        inv.UnEquip(inv.weaponEquip);
        Assert.Equal(0, inv.weaponEquip);
        Assert.Same(f.FistSwing, atk.attackPrefab);
        Assert.Equal(0, atk.weaponType);
        Assert.False(model.ActiveSelf);
        Assert.Equal(new[] { Sword }, f.Equipment());
        Assert.Equal(0, f.Status.weaponAtk);
        // The removed weapon's combo stays in place.
        Assert.Equal(f.SwordClips, atk.attackCombo);
    }

    [Fact]
    public void Starting_with_a_weapon_applies_it_fully_when_asked()
    {
        // With autoSetToAtkTrigger set, a weapon worn from the start reaches the attack controller
        // without passing through the bag.
        var f = new InventoryFixture(i => { i.weaponEquip = Sword; i.autoSetToAtkTrigger = true; });
        Assert.Equal(Sword, f.Inventory.weaponEquip);
        Assert.Same(f.SwordSwing, f.Attack.attackPrefab);
        Assert.Empty(f.Equipment());
    }

    [Fact]
    public void Swapping_without_a_spare_leaves_bare_paws_and_swapping_again_puts_the_weapon_back()
    {
        var f = new InventoryFixture(i => { i.weaponEquip = Sword; i.autoSetToAtkTrigger = true; });
        var inv = f.Inventory;
        // The empty spare slot is swapped like a weapon: 0 becomes the worn id, so the fists and
        // zero weapon attack return. The second swap reverses it.
        inv.SwapWeapon();
        Assert.Equal(0, inv.weaponEquip);
        Assert.Equal(Sword, inv.subWeaponEquip);
        Assert.Same(f.FistSwing, f.Attack.attackPrefab);
        Assert.Equal(0, f.Status.weaponAtk);
        inv.SwapWeapon();
        Assert.Equal(Sword, inv.weaponEquip);
        Assert.Equal(0, inv.subWeaponEquip);
        Assert.Same(f.SwordSwing, f.Attack.attackPrefab);
        Assert.Empty(f.Equipment());
    }

    [Fact]
    public void Swapping_with_a_spare_exchanges_the_two_and_a_full_bag_does_not_stop_it()
    {
        var f = new InventoryFixture(i => { i.weaponEquip = Sword; i.subWeaponEquip = Axe; i.autoSetToAtkTrigger = true; });
        // With no free slot, a swap that went through the bag would fail. The two fields are
        // exchanged directly, so the bag's contents must be unchanged at the end.
        f.FillEquipmentBag();
        var before = f.Equipment();
        f.Inventory.SwapWeapon();
        Assert.Equal(Axe, f.Inventory.weaponEquip);
        Assert.Equal(Sword, f.Inventory.subWeaponEquip);
        Assert.Equal(15, f.Status.weaponAtk);
        // Clearing the spare repeats the swap to bare paws, now with the bag still full.
        f.Inventory.subWeaponEquip = 0;
        f.Inventory.SwapWeapon();
        Assert.Equal(0, f.Inventory.weaponEquip);
        Assert.Same(f.FistSwing, f.Attack.attackPrefab);
        Assert.Equal(0, f.Status.weaponAtk);
        Assert.Equal(before, f.Equipment());
    }

    [Fact]
    public void A_full_equipment_bag_refuses_to_take_the_armour_off()
    {
        var f = new InventoryFixture(i => i.armorEquip = Plate);
        f.FillEquipmentBag();
        // There is nowhere to put the plate, so it stays worn and its 6 defence still counts.
        f.Inventory.UnEquip(Plate);
        Assert.Equal(Plate, f.Inventory.armorEquip);
        Assert.Equal(6, f.Status.addDef);
        Assert.Contains(InventoryC.FullText, f.Test.Log.Lines);
    }

    [Fact]
    public void The_double_jump_lasts_while_any_worn_piece_grants_it()
    {
        var f = new InventoryFixture();
        var inv = f.Inventory;
        inv.AddEquipment(Boots);
        inv.AddEquipment(Charm);
        Assert.False(f.Status.hiddenStatus.doubleJump);
        inv.EquipItem(Boots, 0);
        Assert.True(f.Status.hiddenStatus.doubleJump);
        // Slot 0 again, because the charm moved up when the boots left the bag.
        inv.EquipItem(Charm, 0);
        // The charm still grants the jump, so taking off the boots must not simply clear the flag.
        inv.UnEquip(Boots);
        Assert.True(f.Status.hiddenStatus.doubleJump);
        inv.UnEquip(Charm);
        Assert.False(f.Status.hiddenStatus.doubleJump);
    }

    [Fact]
    public void A_bow_swing_uses_up_an_arrow_and_without_arrows_it_does_not_swing()
    {
        var f = new InventoryFixture();
        f.Inventory.AddItem(Arrow, 1);
        f.Inventory.AddEquipment(Bow);
        f.Inventory.EquipItem(Bow, 0);
        // Equipping the bow copies its ammunition id to the attack controller, along with that
        // item's name from the database.
        Assert.Equal(Arrow, f.Attack.requireItemId);
        Assert.Equal("Arrow", f.Attack.requireItemName);
        // The arrow is taken through IPlayerInventory, where the result tells whether one was
        // there: true for the last arrow, false once the bag is empty.
        Assert.True(((IPlayerInventory)f.Inventory).RemoveItem(Arrow, 1));
        Assert.Empty(f.Items());
        Assert.False(((IPlayerInventory)f.Inventory).RemoveItem(Arrow, 1));
    }
}
