/*
 * Builds a small world in code, without loading a scene, for tests of the inventory and the
 * components it drives. The constructor makes the attack objects and clips, then the item
 * database, then the player, and finally runs one frame. A test passes a callback to set
 * InventoryC fields, such as worn pieces, before the component wakes. Afterwards it acts through
 * Inventory and reads the results from Status, Attack, Gait and the bag helpers.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>
/// A player with status, attack controller, gait, a weapon holder and an inventory, and a small item
/// database: potion 1, herb 2 (material), tonic 3 (+2 attack), arrow 4 (ammunition); sword 1, axe 2,
/// plate armour 3, leather armour 4, feather boots 5 (double jump), wing charm 6 (double jump),
/// bow 7 (uses arrows), helm 8.
/// </summary>
public sealed class InventoryFixture
{
    /// <summary>
    /// These ids are indexes into usableItem and equipment in the database below, so the order
    /// there must match. The two lists number separately: 2 is the herb in one and the axe in the
    /// other. Id 0 means an empty slot.
    /// </summary>
    public const int Potion = 1, Herb = 2, Tonic = 3, Arrow = 4;
    public const int Sword = 1, Axe = 2, Plate = 3, Leather = 4, Boots = 5, Charm = 6, Bow = 7, Helm = 8;

    public InventoryFixture(Action<InventoryC>? configure = null)
    {
        Test = new GameTestWorld();
        // The world is made current first, because the objects created with new below are not told
        // which world they belong to.
        World.MakeCurrent();
        SwordSwing = new SceneObject("SwordSwing");
        SwordSwing.AddComponent<BulletStatusC>();
        FistSwing = new SceneObject("FistSwing");
        FistSwing.AddComponent<BulletStatusC>();
        SwordModel = new SceneObject("SwordModel");
        SwordClips = new[] { new AnimationClip("slash1", 0.4f), new AnimationClip("slash2", 0.4f), new AnimationClip("slash3", 0.5f) };
        SwordIdle = new AnimationClip("swordIdle", 1f, WrapMode.Loop);

        var dbObject = World.Create("ItemDatabase");
        Db = dbObject.AddComponent<ItemDataC>(d =>
        {
            // Entry 0 is a blank that keeps real ids starting at 1.
            d.usableItem = new[]
            {
                new Usable(),
                new Usable { itemName = "Potion", hpRecover = 30, price = 10 },
                new Usable { itemName = "Herb", unusable = true, price = 4 },
                new Usable { itemName = "Tonic", atkPlus = 2, price = 50 },
                new Usable { itemName = "Arrow", unusable = true, price = 2, iconSprite = new Texture("arrow", 2, 2) },
            };
            // Pieces that are not weapons set attack to 0 explicitly, so they add nothing to the
            // weapon attack the tests sum up.
            d.equipment = new[]
            {
                new Equip { attack = 0 },
                new Equip
                {
                    itemName = "Sword", attack = 10, attackPrefab = SwordSwing, model = SwordModel, price = 15,
                    attackCombo = SwordClips.Cast<AnimationClip?>().ToList(), idleAnimation = SwordIdle,
                    whileAttack = whileAtk.Immobile, attackSpeed = 0.3f, attackDelay = 0.2f, canBlock = true, weaponType = 1,
                },
                new Equip { itemName = "Axe", attack = 15, weaponType = 2 },
                new Equip { itemName = "Plate", EquipmentType = EqType.Armor, attack = 0, defense = 6, hpBonus = 20, statusResist = new Resist { poisonResist = 30 } },
                new Equip { itemName = "Leather", EquipmentType = EqType.Armor, attack = 0, defense = 3, autoGuard = 5 },
                new Equip { itemName = "Boots", EquipmentType = EqType.Boots, attack = 0, canDoubleJump = true },
                new Equip { itemName = "Charm", EquipmentType = EqType.Accessory, attack = 0, canDoubleJump = true, drainTouch = 4 },
                new Equip { itemName = "Bow", attack = 4, requireItemId = Arrow, weaponType = 3 },
                new Equip { itemName = "Helm", EquipmentType = EqType.Headgear, attack = 0, defense = 2 },
            };
        });

        // Waking is held back until the player's components are all added and configured.
        // InventoryC can then find its siblings, and worn pieces set by the callback are in place
        // when it starts.
        World.BeginDeferWake();
        Player = World.Create("Player");
        Model = World.Create("Model", Player);
        Clips = Model.AddComponent<ClipPlayer>(p => p.PlayOnStart = false);
        Holder = World.Create("WeaponHolder", Model);
        // Expected values in the tests start from here: a potion takes health from 50 to 80, and a
        // tonic takes attack from 10 to 12.
        Status = Player.AddComponent<StatusC>(s => { s.atk = 10; s.health = 50; s.maxHealth = 100; });
        Gait = Player.AddComponent<PlayerAnimationC>(a => a.mainModel = Model);
        Attack = Player.AddComponent<AttackTriggerC>(a => { a.mainModel = Model; a.attackPrefab = FistSwing; });
        Inventory = Player.AddComponent<InventoryC>(i =>
        {
            i.database = dbObject;
            i.fistPrefab = FistSwing;
            i.weapon = new SceneObject?[] { Holder };
            // The callback runs last, so it can override the settings above it.
            configure?.Invoke(i);
        });
        World.EndDeferWake();
        // One frame passes here so that a test begins with the startup work done.
        Step();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public ItemDataC Db { get; }
    public SceneObject Player { get; }
    public SceneObject Model { get; }
    public SceneObject Holder { get; }
    public ClipPlayer Clips { get; }
    public StatusC Status { get; }
    public PlayerAnimationC Gait { get; }
    public AttackTriggerC Attack { get; }
    public InventoryC Inventory { get; }
    public SceneObject SwordSwing { get; }
    public SceneObject FistSwing { get; }
    public SceneObject SwordModel { get; }
    public AnimationClip[] SwordClips { get; }
    public AnimationClip SwordIdle { get; }

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>The filled part of the item bag as (id, quantity) pairs.</summary>
    public (int, int)[] Items()
    {
        // A slot counts as filled if either its id or its quantity is non-zero, so a quantity left
        // behind under id 0 shows up as (0, n) and fails a comparison. Slot positions are not
        // reported.
        var list = new List<(int, int)>();
        for (int i = 0; i < Inventory.itemSlot.Length; i++)
            if (Inventory.itemSlot[i] != 0 || Inventory.itemQuantity[i] != 0) list.Add((Inventory.itemSlot[i], Inventory.itemQuantity[i]));
        return list.ToArray();
    }

    /// <summary>
    /// Empty slots are dropped, so this gives the order of the pieces but does not reveal gaps
    /// between them.
    /// </summary>
    public int[] Equipment() => Inventory.equipment.Where(e => e != 0).ToArray();

    /// <summary>Fills the equipment bag so no slot is free.</summary>
    public void FillEquipmentBag()
    {
        // Overwrites whatever the bag held; worn pieces are separate fields and stay as they are.
        for (int i = 0; i < Inventory.equipment.Length; i++) Inventory.equipment[i] = Axe;
    }
}
