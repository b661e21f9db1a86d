/*
 * Builds the item records that the rest of the game looks up by number. Create makes one Art,
 * passes it to Usables and Equipment, and stores the two arrays on an ItemDataC. An id constant is
 * the index of its record in the matching array, so constants and array order must change
 * together. Item and Gear fill in the shared fields of a record and then run a small callback for
 * its special ones. Art makes icons in its field initialisers, then models, hit objects and
 * animation clips in its constructor.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Content;

/// <summary>
/// The adventure's item database: potions, ethers, stat tonics, materials, ammunition and quest items,
/// and the beast's gear — four weapons (claws, club, spear, sling) with their own swing objects, combo
/// clips and models, and hides, caps, gloves, boots and charms with resistances and perks.
/// </summary>
public static class ItemTable
{
    // Usable ids.
    public const int Potion = 1, HiPotion = 2, Ether = 3, PowerTonic = 4, GuardTonic = 5, MindTonic = 6, SpiritTonic = 7;
    /// <summary>
    /// These carry on the numbering of the usable array: WolfFang = 13 is the fourteenth entry,
    /// counting the blank at 0. Append new items at the end of both the constants and the array,
    /// since an insertion would shift every later id.
    /// </summary>
    public const int HealingHerb = 8, IronOre = 9, SlimeGel = 10, Pebble = 11, OldKey = 12, WolfFang = 13, Elixir = 14;

    // Equipment ids.
    public const int IronClaws = 1, StoneClub = 2, BoneSpear = 3, PebbleSling = 4;
    /// <summary>
    /// Equipment has its own numbering, which overlaps the usable one: LeatherHide and GuardTonic
    /// are both 5. An id therefore means nothing without knowing which array it belongs to.
    /// </summary>
    public const int LeatherHide = 5, IronScales = 6, HornCap = 7, SpikedGloves = 8, SwiftBoots = 9, LuckyCharm = 10, SilkBand = 11;

    /// <summary>Weapon types given to the attack controller: 0 is the bare paws.</summary>
    public const int ClawType = 1, ClubType = 2, SpearType = 3, SlingType = 4;

    /// <summary>Name of the object in the beast's right fore paw that weapon models replace.</summary>
    public const string HolderName = "WeaponHolder";

    /// <summary>Builds the database object of a scene, with its own pictures, models and swing objects.</summary>
    public static ItemDataC Create(World world)
    {
        // One Art serves both tables, and a second call to Create builds a fresh set, so two
        // databases share none of the objects made here.
        var art = new Art();
        var obj = world.Create("ItemDatabase");
        return obj.AddComponent<ItemDataC>(d => { d.usableItem = Usables(art); d.equipment = Equipment(art); });
    }

    /// <summary>The usable records; index 0 is the blank record.</summary>
    public static Usable[] Usables(Art a)
    {
        // Array order is the id: Ether = 3 must stay the fourth entry. Descriptions are plain
        // text, not built from the numbers, so changing hpRecover = 50 also means changing
        // "Restores 50 health." Materials, the key and the pebble are marked unusable, and so is
        // the blank record.
        return new[]
        {
            new Usable { itemName = "", icon = a.Empty, iconSprite = a.Empty, price = 0, unusable = true },
            Item("Potion", a.Potion, 10, "Restores 50 health.", u => u.hpRecover = 50),
            Item("Hi-Potion", a.HiPotion, 40, "Restores 150 health.", u => u.hpRecover = 150),
            Item("Ether", a.Ether, 30, "Restores 40 mana.", u => u.mpRecover = 40),
            Item("Power Tonic", a.PowerTonic, 200, "Raises STR by 2 for good.", u => u.atkPlus = 2),
            Item("Guard Tonic", a.GuardTonic, 200, "Raises DEF by 2 for good.", u => u.defPlus = 2),
            Item("Mind Tonic", a.MindTonic, 200, "Raises MATK by 2 for good.", u => u.matkPlus = 2),
            Item("Spirit Tonic", a.SpiritTonic, 200, "Raises MDEF by 2 for good.", u => u.mdefPlus = 2),
            Item("Healing Herb", a.Herb, 4, "A bitter leaf. Brew three into a potion.", u => u.unusable = true),
            Item("Iron Ore", a.Ore, 8, "Raw metal for a smith.", u => u.unusable = true),
            Item("Slime Gel", a.Gel, 5, "Sticky. Useful in brews.", u => u.unusable = true),
            Item("Pebble", a.Pebble, 1, "Ammunition for the sling.", u => u.unusable = true),
            Item("Old Key", a.Key, 0, "Opens something in the village.", u => u.unusable = true),
            Item("Wolf Fang", a.Fang, 12, "Proof of a hunt.", u => u.unusable = true),
            Item("Elixir", a.Elixir, 120, "Restores 200 health and 100 mana.", u => { u.hpRecover = 200; u.mpRecover = 100; }),
        };
    }

    /// <summary>The equipment records; index 0 is the blank record (no bonuses).</summary>
    public static Equip[] Equipment(Art a)
    {
        // Array order is again the id, with the four weapons at 1 to 4 and worn gear from 5.
        // Weapons are written out in full because they carry a model, a hit object and combo
        // clips, and they leave EquipmentType at its default. The sling's requireItemId is an
        // index into the usable array: Pebble = 11. The spear has three combo steps but two clips,
        // since Thrust is listed twice.
        return new[]
        {
            new Equip { itemName = "", icon = a.Empty, iconSprite = a.Empty, attack = 0, price = 0 },
            new Equip
            {
                itemName = "Iron Claws", icon = a.ClawsIcon, iconSprite = a.ClawsIcon, price = 60, weaponType = ClawType, attack = 8,
                description = "Quick rakes, three in a row.", description2 = "STR +8", model = a.ClawsModel, assignAllWeapon = false,
                attackPrefab = a.ClawHit, attackCombo = new List<AnimationClip?> { a.Rake1, a.Rake2, a.Rake3 },
                whileAttack = whileAtk.MeleeFwd, attackSpeed = 0.12f, attackDelay = 0.08f, canBlock = true, blockingAnimation = BeastAttackKit.ClipSet.Guard,
                soundEffect = a.SwingSound,
            },
            new Equip
            {
                itemName = "Stone Club", icon = a.ClubIcon, iconSprite = a.ClubIcon, price = 90, weaponType = ClubType, attack = 14,
                description = "Slow, heavy smashes.", description2 = "STR +14", model = a.ClubModel, assignAllWeapon = false,
                attackPrefab = a.ClubHit, attackCombo = new List<AnimationClip?> { a.Smash, a.Sweep },
                idleAnimation = a.ClubIdle, whileAttack = whileAtk.Immobile, attackSpeed = 0.3f, attackDelay = 0.3f, canBlock = false,
                soundEffect = a.SwingSound,
            },
            new Equip
            {
                itemName = "Bone Spear", icon = a.SpearIcon, iconSprite = a.SpearIcon, price = 75, weaponType = SpearType, attack = 11,
                description = "Long thrusts that reach far.", description2 = "STR +11", model = a.SpearModel, assignAllWeapon = false,
                attackPrefab = a.SpearHit, attackCombo = new List<AnimationClip?> { a.Thrust, a.Thrust, a.Lunge },
                whileAttack = whileAtk.MeleeFwd, attackSpeed = 0.2f, attackDelay = 0.15f, canBlock = true, blockingAnimation = BeastAttackKit.ClipSet.Guard,
                soundEffect = a.SwingSound,
            },
            new Equip
            {
                itemName = "Pebble Sling", icon = a.SlingIcon, iconSprite = a.SlingIcon, price = 50, weaponType = SlingType, attack = 6,
                description = "Hurls a pebble far ahead.", description2 = "Uses one Pebble a shot", model = a.SlingModel, assignAllWeapon = false,
                attackPrefab = a.SlingHit, attackCombo = new List<AnimationClip?> { a.Hurl },
                whileAttack = whileAtk.WalkFree, attackSpeed = 0.35f, attackDelay = 0.2f, requireItemId = Pebble,
            },
            Gear("Leather Hide", EqType.Armor, a.HideIcon, 40, "A tough hide.", e => { e.defense = 4; e.hpBonus = 20; }, "DEF +4  HP +20"),
            Gear("Iron Scales", EqType.Armor, a.ScalesIcon, 150, "Plates of iron.", e => { e.defense = 9; e.hpBonus = 40; e.statusResist.poisonResist = 30; }, "DEF +9  HP +40", "Poison resist 30"),
            Gear("Horn Cap", EqType.Headgear, a.CapIcon, 45, "Butts harder, reels less.", e => { e.defense = 2; e.statusResist.stunResist = 25; }, "DEF +2", "Stun resist 25"),
            Gear("Spiked Gloves", EqType.Gloves, a.GloveIcon, 55, "Every blow drinks a little.", e => { e.attack = 3; e.drainTouch = 3; }, "STR +3", "Drain 3%"),
            Gear("Swift Boots", EqType.Boots, a.BootIcon, 80, "Light as a feather.", e => { e.defense = 1; e.canDoubleJump = true; }, "DEF +1", "Double jump"),
            Gear("Lucky Charm", EqType.Accessory, a.CharmIcon, 120, "Fortune favours the beast.", e => { e.magicDefense = 3; e.autoGuard = 10; e.mpReduce = 10; e.statusResist.silenceResist = 50; e.mpBonus = 20; }, "MDEF +3  MP +20", "Auto guard 10%"),
            Gear("Silk Band", EqType.Accessory, a.BandIcon, 70, "Webs slide right off.", e => { e.statusResist.webResist = 100; e.magicAttack = 2; }, "MATK +2", "Web immune"),
        };
    }

    /// <summary>
    /// Makes a usable record from what all items share and leaves the effect to the callback. An
    /// effect the callback doesn't set keeps the default of Usable.
    /// </summary>
    private static Usable Item(string name, Texture icon, int price, string text, Action<Usable> set)
    {
        // The one texture goes into both icon and iconSprite, so the two can't show different
        // pictures.
        var u = new Usable { itemName = name, icon = icon, iconSprite = icon, price = price, description = text };
        set(u);
        // Returned after the callback has run on this same object, so whatever it set, such as
        // both recoveries of the Elixir, is in the record.
        return u;
    }

    /// <summary>
    /// Makes a worn piece for the slot given by type. The lines line2 and line3 are display text
    /// typed by hand beside the real bonuses: "DEF +4  HP +20" goes with defense = 4 and hpBonus =
    /// 20, and nothing checks that they match.
    /// </summary>
    private static Equip Gear(string name, EqType type, Texture icon, int price, string text, Action<Equip> set, string line2 = "", string line3 = "")
    {
        // Attack is set to 0 here and the callback runs afterwards, so Spiked Gloves end with
        // attack 3 while pieces that don't mention attack stay at 0.
        var e = new Equip { itemName = name, EquipmentType = type, icon = icon, iconSprite = icon, price = price, attack = 0, description = text, description2 = line2, description3 = line3 };
        set(e);
        return e;
    }

    /// <summary>Pictures, models, swing objects and clips of one database.</summary>
    public sealed class Art
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the sound and all icons exist
        /// before any model or clip is made. The claws, club and spear records share this one
        /// sound.
        /// </summary>
        public readonly AudioClip SwingSound = Synth.Swing();
        public readonly Texture Empty = ItemIcons.Empty();
        /// <summary>
        /// Potions, ethers, the elixir and the tonics use the same bottle drawing and differ only
        /// in name and tint, so a new drink needs a clearly different colour to be told apart.
        /// </summary>
        public readonly Texture Potion = ItemIcons.Bottle("icon potion", new Color(0.86f, 0.18f, 0.2f));
        public readonly Texture HiPotion = ItemIcons.Bottle("icon hi-potion", new Color(1f, 0.45f, 0.1f));
        public readonly Texture Ether = ItemIcons.Bottle("icon ether", new Color(0.2f, 0.45f, 0.95f));
        public readonly Texture Elixir = ItemIcons.Bottle("icon elixir", new Color(0.95f, 0.85f, 0.2f));
        public readonly Texture PowerTonic = ItemIcons.Bottle("icon power tonic", new Color(0.9f, 0.3f, 0.7f));
        public readonly Texture GuardTonic = ItemIcons.Bottle("icon guard tonic", new Color(0.6f, 0.6f, 0.65f));
        public readonly Texture MindTonic = ItemIcons.Bottle("icon mind tonic", new Color(0.55f, 0.3f, 0.9f));
        public readonly Texture SpiritTonic = ItemIcons.Bottle("icon spirit tonic", new Color(0.3f, 0.85f, 0.8f));
        public readonly Texture Herb = ItemIcons.Leaf("icon herb", new Color(0.3f, 0.75f, 0.3f));
        public readonly Texture Ore = ItemIcons.Rock("icon ore", new Color(0.55f, 0.52f, 0.5f));
        /// <summary>
        /// The only icon tint here that passes a fourth colour component.
        /// </summary>
        public readonly Texture Gel = ItemIcons.Blob("icon gel", new Color(0.45f, 0.85f, 0.5f, 0.9f));
        public readonly Texture Pebble = ItemIcons.Rock("icon pebble", new Color(0.7f, 0.62f, 0.5f));
        public readonly Texture Key = ItemIcons.Key("icon key", new Color(0.95f, 0.8f, 0.25f));
        public readonly Texture Fang = ItemIcons.Fang("icon fang");
        public readonly Texture ClawsIcon = ItemIcons.Claws("icon claws", new Color(0.8f, 0.82f, 0.88f));
        public readonly Texture ClubIcon = ItemIcons.Club("icon club");
        public readonly Texture SpearIcon = ItemIcons.Spear("icon spear");
        public readonly Texture SlingIcon = ItemIcons.Sling("icon sling");
        public readonly Texture HideIcon = ItemIcons.Hide("icon hide", new Color(0.6f, 0.42f, 0.26f));
        /// <summary>
        /// Drawn with the same routine as the leather hide; the grey tint is what separates the two
        /// armours in a list.
        /// </summary>
        public readonly Texture ScalesIcon = ItemIcons.Hide("icon scales", new Color(0.62f, 0.66f, 0.72f));
        public readonly Texture CapIcon = ItemIcons.Cap("icon cap", new Color(0.5f, 0.36f, 0.25f));
        public readonly Texture GloveIcon = ItemIcons.Glove("icon gloves", new Color(0.4f, 0.3f, 0.25f));
        public readonly Texture BootIcon = ItemIcons.Boot("icon boots", new Color(0.3f, 0.55f, 0.85f));
        /// <summary>
        /// The charm and the band share the ring drawing, which takes two colours.
        /// </summary>
        public readonly Texture CharmIcon = ItemIcons.Ring("icon charm", new Color(0.9f, 0.75f, 0.3f), new Color(0.3f, 0.9f, 0.5f));
        public readonly Texture BandIcon = ItemIcons.Ring("icon band", new Color(0.9f, 0.9f, 0.95f), new Color(0.7f, 0.4f, 0.9f));

        /// <summary>
        /// Readonly and assigned in the constructor. Equipment puts each one in the model field of
        /// its weapon's record.
        /// </summary>
        public readonly SceneObject ClawsModel, ClubModel, SpearModel, SlingModel;
        /// <summary>
        /// What a weapon's record carries as attackPrefab. Damage ranges and critical chances are
        /// set on these objects, separately from the attack value in the record.
        /// </summary>
        public readonly SceneObject ClawHit, ClubHit, SpearHit, SlingHit;
        /// <summary>
        /// Clips listed in the attackCombo of the weapons, except ClubIdle, which is the club's
        /// idleAnimation.
        /// </summary>
        public readonly AnimationClip Rake1, Rake2, Rake3, Smash, Sweep, ClubIdle, Thrust, Lunge, Hurl;

        /// <summary>
        /// Builds in order of need: colours, then models, then the popup and spark effects that the
        /// hit objects refer to, and last the clips, which depend on nothing before them.
        /// </summary>
        public Art()
        {
            var metal = new Color(0.78f, 0.8f, 0.86f);
            var wood = new Color(0.5f, 0.34f, 0.2f);
            var bone = new Color(0.92f, 0.89f, 0.8f);
            var stone = new Color(0.55f, 0.55f, 0.58f);
            // Models sit in the holder's frame: the paw's sole, +Z pointing where the beast looks.
            ClawsModel = Model("ClawsModel",
                (Shapes.Box(new Vector3(0.1f, 0.1f, 0.8f)), new Vector3(-0.14f, 0.05f, 0.45f), new Vector3(12, -8, 0), metal),
                (Shapes.Box(new Vector3(0.1f, 0.1f, 0.9f)), new Vector3(0, 0.05f, 0.5f), new Vector3(12, 0, 0), metal),
                (Shapes.Box(new Vector3(0.1f, 0.1f, 0.8f)), new Vector3(0.14f, 0.05f, 0.45f), new Vector3(12, 8, 0), metal),
                (Shapes.Box(new Vector3(0.46f, 0.2f, 0.24f)), new Vector3(0, 0.06f, 0.08f), Vector3.Zero, wood));
            // The shaft is 1.3 long and tilted by 20 degrees, so its far end lies about 0.65 * cos
            // 20 = 0.61 ahead of its centre and 0.22 higher, near Z 1.21 and Y 0.42. The head at Z
            // 1.25, Y 0.52 caps that end; move the two together. The studs use the stone colour
            // times 0.8, so red 0.55 becomes 0.44 and they stand out from the head.
            ClubModel = Model("ClubModel",
                (Shapes.Box(new Vector3(0.16f, 0.16f, 1.3f)), new Vector3(0, 0.2f, 0.6f), new Vector3(-20, 0, 0), wood),
                (Shapes.Sphere(0.42f), new Vector3(0, 0.52f, 1.25f), Vector3.Zero, stone),
                (Shapes.Box(new Vector3(0.2f, 0.2f, 0.2f)), new Vector3(0.3f, 0.62f, 1.25f), new Vector3(0, 45, 45), stone * 0.8f),
                (Shapes.Box(new Vector3(0.2f, 0.2f, 0.2f)), new Vector3(-0.3f, 0.45f, 1.3f), new Vector3(45, 0, 45), stone * 0.8f),
                (Shapes.Box(new Vector3(0.2f, 0.2f, 0.2f)), new Vector3(0, 0.95f, 1.2f), new Vector3(45, 45, 0), stone * 0.8f));
            // The shaft is centred at Z 0.9 and 2.4 long, so it runs from -0.3 to 2.1, exactly
            // where the tip is placed. Changing its length means moving the tip. The cone is
            // pitched 90 degrees to lie along the shaft.
            SpearModel = Model("SpearModel",
                (Shapes.Box(new Vector3(0.1f, 0.1f, 2.4f)), new Vector3(0, 0.1f, 0.9f), Vector3.Zero, wood),
                (Shapes.Cone(0.16f, 0.6f), new Vector3(0, 0.1f, 2.1f), new Vector3(90, 0, 0), bone));
            // Two prongs mirrored in X and roll make the fork on top of the grip. The ball has the
            // same colour as the Pebble icon, the item that the sling uses.
            SlingModel = Model("SlingModel",
                (Shapes.Box(new Vector3(0.07f, 0.4f, 0.07f)), new Vector3(0, 0.2f, 0.15f), Vector3.Zero, wood),
                (Shapes.Box(new Vector3(0.07f, 0.3f, 0.07f)), new Vector3(-0.1f, 0.5f, 0.15f), new Vector3(0, 0, 25), wood),
                (Shapes.Box(new Vector3(0.07f, 0.3f, 0.07f)), new Vector3(0.1f, 0.5f, 0.15f), new Vector3(0, 0, -25), wood),
                (Shapes.Sphere(0.09f), new Vector3(0, 0.55f, 0.1f), Vector3.Zero, new Color(0.7f, 0.62f, 0.5f)));

            // This single popup template is given to all four hit objects, so a change to it shows
            // on every weapon.
            var popup = BeastAttackKit.PopupTemplate();
            // Shared by the claws, spear and sling; the club has its own dust effect below.
            var sparks = BeastAttackKit.HitSparks("WeaponSparks", new Color(0.85f, 0.9f, 1f), 30, 7f);
            var dust = BeastAttackKit.HitSparks("ClubDust", new Color(0.8f, 0.7f, 0.5f), 50, 8f);
            // The fast weapon: the lowest damage range after the sling, 10 to 16, against the
            // highest critical chance of the four, 35.
            ClawHit = BeastAttackKit.HitBox("ClawHit", new Vector3(2.6f, 2f, 2.4f), new Vector3(0, 0, 1f), popup, b =>
            { b.damage = 10; b.damageMax = 16; b.variance = 10; b.criticalChance = 35; b.hitEffect = sparks; });
            // The heavy weapon: 18 to 30 damage with the widest variance, 20, and the lowest
            // critical chance, 15. It also sets penetrate, which the claws and sling leave at its
            // default.
            ClubHit = BeastAttackKit.HitBox("ClubHit", new Vector3(3.4f, 2.4f, 3f), new Vector3(0, 0, 1.2f), popup, b =>
            { b.damage = 18; b.damageMax = 30; b.variance = 20; b.criticalChance = 15; b.hitEffect = dust; b.penetrate = true; });
            // Narrow and long. The forward offset of 2.2 is half the length of 4.4, so a box
            // centred there begins at the beast's own position and leaves no gap in front. Keep
            // that ratio when changing the reach.
            SpearHit = BeastAttackKit.HitBox("SpearHit", new Vector3(1.2f, 1.6f, 4.4f), new Vector3(0, 0, 2.2f), popup, b =>
            { b.damage = 13; b.damageMax = 20; b.variance = 10; b.criticalChance = 20; b.hitEffect = sparks; b.penetrate = true; });
            // The shot is a long box like the melee hits, 9 deep and offset by 5, rather than a
            // moving pebble set up here. Centred there, it covers 0.5 to 9.5 ahead.
            SlingHit = BeastAttackKit.HitBox("SlingHit", new Vector3(1.4f, 1.6f, 9f), new Vector3(0, 0, 5f), popup, b =>
            { b.damage = 9; b.damageMax = 14; b.variance = 10; b.criticalChance = 30; b.hitEffect = sparks; });

            // Makes a sideways rake whose direction depends on side, which multiplies yaw and roll
            // but never pitch. With side 1 the paw's yaw goes from 30 to -30; with -1 it goes from
            // -30 to 30, while the lift of -100 stays the same. Key times are fractions of the
            // clip, so the wind-up at 0.25 of 0.32 seconds falls at 0.08 seconds. Every track
            // starts and ends at zero, which lets the rakes follow one another without a jump.
            AnimationClip Rake(string name, float side) => new AnimationClip(name, 0.32f)
                .Keys("LegFR", K(0f, 0f), K(0.25f, -100f, 30f * side), K(0.6f, -60f, -30f * side), K(1f, 0f))
                .Keys("LegFRLow", K(0f, 0f), K(0.25f, -40f), K(1f, 0f))
                .Keys("Torso", K(0f, 0f), K(0.4f, 5f, -12f * side, 6f * side, new Vector3(0, 0, 0.2f)), K(1f, 0f))
                .Keys("Head", K(0f, 0f), K(0.4f, 8f, -10f * side), K(1f, 0f));
            // The first two combo steps are mirror images, so the same right paw strikes one way
            // and then back.
            Rake1 = Rake("clawRake1", 1f);
            Rake2 = Rake("clawRake2", -1f);
            // The finisher is longer and goes overhead: the paw lifts to -150 with the body reared
            // back by 30, then comes down as the torso pitches forward and moves 0.35 ahead.
            Rake3 = new AnimationClip("clawRake3", 0.5f)
                .Keys("LegFR", K(0f, 0f), K(0.3f, -150f), K(0.55f, -30f), K(1f, 0f))
                .Keys("Torso", K(0f, 0f), K(0.3f, -30f), K(0.55f, 12f, 0, 0, new Vector3(0, -0.1f, 0.35f)), K(1f, 0f))
                .Keys("Head", K(0f, 0f), K(0.3f, 25f), K(0.55f, -10f), K(1f, 0f));
            // The club comes down over the head and then sweeps round at shoulder height.
            Smash = new AnimationClip("clubSmash", 0.8f)
                .Keys("LegFR", K(0f, -40f), K(0.4f, -170f, 10f), K(0.6f, -20f), K(1f, -40f))
                .Keys("Torso", K(0f, 0f), K(0.4f, -40f), K(0.6f, 15f, 0, 0, new Vector3(0, -0.15f, 0.4f)), K(1f, 0f))
                .Keys("Head", K(0f, 0f), K(0.4f, 30f), K(0.6f, -15f), K(1f, 0f))
                .Keys("Tail", K(0f, 0f), K(0.4f, -40f), K(0.6f, 25f), K(1f, 0f));
            // The paw starts and ends at -40, as in clubSmash and in the first key of clubIdle, so
            // the club doesn't drop between holding and swinging. Change that value in all three
            // clips at once. The paw's yaw swings from 70 to -70 and the torso turns with it,
            // while the tail goes to 45 the other way as a counterweight.
            Sweep = new AnimationClip("clubSweep", 0.7f)
                .Keys("LegFR", K(0f, -40f), K(0.3f, -90f, 70f), K(0.65f, -90f, -70f), K(1f, -40f))
                .Keys("Torso", K(0f, 0f), K(0.3f, -15f, 25f, -10f), K(0.65f, -5f, -30f, 12f), K(1f, 0f))
                .Keys("Tail", K(0f, 0f), K(0.65f, 0f, 45f), K(1f, 0f));
            // Holding the club: the paw stays up a little and the body leans to that side.
            ClubIdle = new AnimationClip("clubIdle", 2.4f, WrapMode.Loop)
                .Keys("LegFR", K(0f, -40f), K(0.5f, -45f), K(1f, -40f))
                .Keys("Torso", K(0f, -6f, 0, 4f), K(0.5f, -8f, 0, 4f), K(1f, -6f, 0, 4f))
                .Keys("Head", K(0f, 0f, -8f), K(0.5f, 4f, -10f), K(1f, 0f, -8f));
            // The torso first draws back 0.2 and then drives 0.5 forward, so the body travels 0.7
            // between the keys at 0.3 and 0.55. That push gives the thrust its weight, as the paw
            // itself only pitches.
            Thrust = new AnimationClip("spearThrust", 0.4f)
                .Keys("LegFR", K(0f, 0f), K(0.3f, -60f), K(0.55f, -95f), K(1f, 0f))
                .Keys("Torso", K(0f, 0f), K(0.3f, 0f, 0, 0, new Vector3(0, 0, -0.2f)), K(0.55f, 5f, 0, 0, new Vector3(0, 0, 0.5f)), K(1f, 0f));
            // A larger thrust for the last combo step: the torso goes from -0.3 to 0.8, a travel
            // of 1.1, and the left fore leg lifts too. The final key has no offset, so the body
            // returns to its place.
            Lunge = new AnimationClip("spearLunge", 0.6f)
                .Keys("LegFR", K(0f, 0f), K(0.3f, -50f), K(0.55f, -100f), K(1f, 0f))
                .Keys("LegFL", K(0f, 0f), K(0.55f, -40f), K(1f, 0f))
                .Keys("Torso", K(0f, 0f), K(0.3f, -15f, 0, 0, new Vector3(0, 0.1f, -0.3f)), K(0.55f, 10f, 0, 0, new Vector3(0, -0.1f, 0.8f)), K(1f, 0f));
            // The paw is cocked far back at 0.35 of the clip, 0.175 seconds in, and whips forward
            // by 0.6, or 0.3 seconds. The torso's yaw turns from 15 to -10 to follow the throw.
            Hurl = new AnimationClip("slingHurl", 0.5f)
                .Keys("LegFR", K(0f, 0f), K(0.35f, -160f, -20f), K(0.6f, -80f), K(1f, 0f))
                .Keys("Torso", K(0f, 0f), K(0.35f, -20f, 15f), K(0.6f, 5f, -10f), K(1f, 0f));
        }

        /// <summary>
        /// Shorthand for one key: time as a fraction of the clip, then rotation in degrees and an
        /// optional shift of the part. Left-out values are zero, so K(1f, 0f) is the neutral pose
        /// at the end of a clip.
        /// </summary>
        private static PoseKey K(float t, float pitch, float yaw = 0f, float roll = 0f, Vector3 offset = default) =>
            new(t, new PartPose(new Vector3(pitch, yaw, roll), offset));

        /// <summary>
        /// Assembles a weapon from simple meshes under an empty root. It uses new SceneObject and
        /// not world.Create, so no world is involved here and the result is a template held by the
        /// equipment record.
        /// </summary>
        private static SceneObject Model(string name, params (Mesh mesh, Vector3 at, Vector3 euler, Color color)[] parts)
        {
            var model = new SceneObject(name);
            foreach (var (mesh, at, euler, color) in parts)
            {
                // Parts all carry the same name, built from the model's, so they can't be told
                // apart by name.
                var part = new SceneObject(name + " part");
                part.Transform.SetParent(model.Transform, false);
                // Set after parenting, so the position and angles given for a part are measured
                // from the model's root.
                part.Transform.LocalPosition = at;
                part.Transform.LocalRotation = Angles.FromEuler(euler.X, euler.Y, euler.Z);
                // A new material is made for each part, even where two have the same colour, so
                // recolouring one leaves the others as they are.
                part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, color); });
            }
            return model;
        }
    }
}
