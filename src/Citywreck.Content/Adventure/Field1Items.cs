/*
 * Builds the trading side of the village field: a shop corner, a crafting corner, a scarecrow and
 * loose pick-ups. AddItems makes the item and recipe tables first, because the shops and crafting
 * pages are handed them. The classic shop and crafting station put ShopC or CraftingC on the
 * trigger zone itself, while the market and work bench put a MenuVolumeC there that points at a
 * canvas page built beforehand. The private helpers add only the visible scenery and its solid
 * colliders, so the zones are sized separately and must be kept in step with them. Stall, smithy,
 * boards and zones are offsets from ShopCorner or CraftCorner, so each corner moves as a whole.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rampage;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Content;

/// <summary>
/// The village's trade: a shop keeper at her stall (classic window, "E") with a market board beside it
/// (canvas shop), a smithy with a crafting station (classic window, "E") and a work bench (canvas
/// crafting), and pick-ups along the path.
/// </summary>
internal static partial class Field1Scene
{
    /// <summary>
    /// Shared by the counter, the posts, the work bench and the market board's post, so changing it
    /// recolours both corners.
    /// </summary>
    private static readonly Color Wood = new(0.5f, 0.34f, 0.2f);
    private static readonly Color Awning = new(0.85f, 0.3f, 0.25f);
    private static readonly Color Iron = new(0.35f, 0.36f, 0.4f);

    /// <summary>The shop's zone round the stall, from the stall's centre.</summary>
    public static readonly Vector3 ShopZoneCentre = new(0, 1.2f, -0.3f);
    /// <summary>
    /// With the centre above, the zone runs from x -3 to 3, z -3.6 to 3 and y 0 to 2.4 around the
    /// stall. The keeper stands at z 1.6, so her side of the counter is inside it.
    /// </summary>
    public static readonly Vector3 ShopZoneSize = new(6f, 2.4f, 6.6f);

    static partial void AddItems(AdventureField field)
    {
        var w = field.World;
        var items = ItemTable.Create(w);
        var recipes = RecipeTable.Create(w);
        // Needs both tables finished, so it runs after they are created and before any shop or
        // crafting page uses them.
        TableChecks.Report(w, TableChecks.Adventure(items, recipes));
        var skin = AdventurePlayer.WindowSkin();

        // The stall: counter, awning on posts, the keeper behind it. The zone takes in the whole stall,
        // front, sides and the keeper's side of the counter: wherever a player walks up to talk to her.
        // It stops short of the market board's zone so one press never opens both.
        var shop = AdventureField.ShopCorner;
        Stall(w, shop);
        // At z 1.6 she is behind the counter, whose back edge is at z 0.5, and behind the posts at
        // z 0.9.
        TradeFigure(w, "Shop Keeper", shop + new Vector3(0, 0, 1.6f), new Color(0.3f, 0.5f, 0.8f), new Color(0.95f, 0.8f, 0.65f));
        var zone = w.Create("Shop Zone", shop + ShopZoneCentre);
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = ShopZoneSize; });
        zone.AddComponent<ShopC>(s =>
        {
            // The classic shop has its own two stock lists; the market board below is stocked from
            // MarketList instead.
            s.itemShopSlot = RecipeTable.ShopItems();
            s.equipmentShopSlot = RecipeTable.ShopEquipment();
            s.database = items.SceneObject;
            s.button = TradePrompt("E: SHOP");
            // The crafting station uses the same value, so both prompts sit at the same height on
            // screen.
            s.promptBottom = BeastSkillKit.PromptBottom;
            s.skin = skin;
        });
        w.Create("Shop Sign", shop).AddComponent<WorldCaption>(c => { c.text = "Shop"; c.height = 4.2f; });

        // Built before its zone because the MenuVolumeC below takes this page's SceneObject as its
        // target.
        var market = MarketPages.Market(w, RecipeTable.MarketList(), items);
        TradeBoard(w, shop + new Vector3(5.5f, 0, 0), new Color(0.3f, 0.6f, 0.9f));
        // In front of the board and round its post, short of the shop's zone.
        var board = w.Create("Market Zone", shop + new Vector3(6.1f, 1, -0.9f));
        // Spans x 4.4 to 7.8 from the shop corner, while the shop zone ends at x 3. That leaves a
        // 1.4 gap, which shrinks if either zone is widened.
        board.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3.4f, 2f, 3.6f); });
        // The method to open is passed as a string; nameof makes the compiler catch a rename of
        // OpenShop that misses this line.
        board.AddComponent<MenuVolumeC>(m => { m.target = market.SceneObject; m.openMessage = nameof(ShopCanvasC.OpenShop); m.buttonText = "Market"; });
        w.Create("Market Sign", shop + new Vector3(5.5f, 0, 0)).AddComponent<WorldCaption>(c => { c.text = "Market"; c.height = 3.2f; });

        // The smithy: anvil, cauldron, table; the station's zone and the work bench beside it.
        var craft = AdventureField.CraftCorner;
        Smithy(w, craft);
        var station = w.Create("Crafting Zone", craft + new Vector3(0, 1, -1.6f));
        // Covers x -2.25 to 2.25 and z -3.1 to -0.1 from the craft corner, so it ends just in
        // front of the anvil, whose front face is at z 0.15.
        station.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4.5f, 2f, 3f); });
        station.AddComponent<CraftingC>(c =>
        {
            // The work bench list below holds these five recipes plus claws, scales and gloves.
            // The lists are separate, so a recipe meant for both places must be added to both.
            c.craftingListId = new[] { RecipeTable.PotionRecipe, RecipeTable.HiPotionRecipe, RecipeTable.EtherRecipe, RecipeTable.PebbleRecipe, RecipeTable.ElixirRecipe };
            c.itemDatabase = items.SceneObject;
            c.craftingDatabase = recipes.SceneObject;
            c.uiSkin = skin;
            c.button = TradePrompt("E: CRAFT");
            c.promptBottom = BeastSkillKit.PromptBottom;
        });
        w.Create("Crafting Sign", craft).AddComponent<WorldCaption>(c => { c.text = "Crafting"; c.height = 3.4f; });

        var bench = MarketPages.WorkBench(w, new[]
        {
            RecipeTable.PotionRecipe, RecipeTable.ClawsRecipe, RecipeTable.ScalesRecipe, RecipeTable.GlovesRecipe,
            RecipeTable.PebbleRecipe, RecipeTable.HiPotionRecipe, RecipeTable.EtherRecipe, RecipeTable.ElixirRecipe,
        }, recipes, items);
        var benchAt = craft + new Vector3(-5.5f, 0, 0);
        SceneBlocks.Block(w, "Work Bench", benchAt + new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 1.2f), Wood);
        SceneBlocks.Block(w, "Bench Tools", benchAt + new Vector3(0.4f, 1.1f, 0), new Vector3(0.8f, 0.2f, 0.4f), Iron, collider: false);
        // In front of the bench and along its sides, short of the crafting station's zone.
        var benchZone = w.Create("Bench Zone", benchAt + new Vector3(-0.2f, 1, -0.8f));
        // Centred at x -5.7 from the craft corner, it spans -7.7 to -3.7, leaving 1.45 before the
        // crafting zone's edge at -2.25.
        benchZone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 2f, 3.8f); });
        benchZone.AddComponent<MenuVolumeC>(m => { m.target = bench.SceneObject; m.openMessage = nameof(CraftingCanvasC.OpenCraftMenu); m.buttonText = "Work Bench"; });
        w.Create("Bench Sign", benchAt).AddComponent<WorldCaption>(c => { c.text = "Work Bench"; c.height = 2.6f; });

        // A scarecrow stuffed with herbs in front of the start: knock it down and it spills its loot.
        Scarecrow(w, new Vector3(0, 0, 7));

        // Pick-ups along the path from the start to the square; they stay until taken.
        var herb = new Color(0.3f, 0.8f, 0.3f);
        // Path pick-ups pass 0f as the last argument, while the scarecrow's drops leave it at its
        // default. A new pick-up here needs it too to behave like these.
        ItemPickups.Place(w, ItemPickups.Item("Healing Herb", ItemTable.HealingHerb, 1, ItType.Usable, herb, 0f), new Vector3(0, 0, 5));
        ItemPickups.Place(w, ItemPickups.Item("Healing Herb", ItemTable.HealingHerb, 1, ItType.Usable, herb, 0f), new Vector3(-3, 0, 8));
        // Gel and ore are offset from the craft corner and move with it; the other pick-ups use
        // fixed world positions. At z -5 they lie clear of the crafting zone, which ends at z
        // -3.1.
        ItemPickups.Place(w, ItemPickups.Item("Slime Gel", ItemTable.SlimeGel, 2, ItType.Usable, new Color(0.45f, 0.85f, 0.5f), 0f), craft + new Vector3(-2, 0, -5));
        ItemPickups.Place(w, ItemPickups.Item("Iron Ore", ItemTable.IronOre, 3, ItType.Usable, new Color(0.55f, 0.52f, 0.5f), 0f), craft + new Vector3(2, 0, -5));
        ItemPickups.Place(w, ItemPickups.Item("Potion", ItemTable.Potion, 2, ItType.Usable, new Color(0.9f, 0.2f, 0.25f), 0f), new Vector3(0, 0, 10));
        // The ItType has to agree with the id: the cap and the spear are Equipment, the other
        // items Usable.
        ItemPickups.Place(w, ItemPickups.Item("Horn Cap", ItemTable.HornCap, 1, ItType.Equipment, new Color(0.6f, 0.45f, 0.3f), 0f), new Vector3(-6, 0, 3));
        ItemPickups.Place(w, ItemPickups.Item("Bone Spear", ItemTable.BoneSpear, 1, ItType.Equipment, new Color(0.92f, 0.9f, 0.8f), 0f), new Vector3(6, 0, 3));
        ItemPickups.Place(w, ItemPickups.Cash(0f), new Vector3(2, 0, 12));
        ItemPickups.Place(w, ItemPickups.Cash(0f), new Vector3(-2, 0, 12));
    }

    /// <summary>A training dummy whose corpse always drops a herb and money.</summary>
    private static void Scarecrow(World w, Vector3 at)
    {
        // Created with new rather than through the world, so it serves as a template and is handed
        // over as the dummy's deathBody at the end.
        var corpse = new SceneObject("Scarecrow Remains");
        var straw = RpgPages.Child(corpse, "Straw");
        // Half the box's 0.3 height, so the straw rests on the ground instead of sinking into it.
        straw.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        straw.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(new Vector3(1.2f, 0.3f, 0.8f)); r.Material = new Material("straw", new Color(0.85f, 0.72f, 0.38f)); });
        corpse.AddComponent<DestroyObjectC>(d => d.duration = 4f);
        corpse.AddComponent<DropItemC>(d =>
        {
            d.itemDropSetting = new[]
            {
                new ItemDrop { itemPrefab = ItemPickups.Item("Healing Herb", ItemTable.HealingHerb, 1, ItType.Usable, new Color(0.3f, 0.8f, 0.3f)), dropChance = 99 },
                new ItemDrop { itemPrefab = ItemPickups.Cash(), dropChance = 99 },
                new ItemDrop { itemPrefab = ItemPickups.Item("Slime Gel", ItemTable.SlimeGel, 1, ItType.Usable, new Color(0.45f, 0.85f, 0.5f)), dropChance = 30 },
            };
            d.randomPosition = 1.2f;
            d.dropUpward = 0.05f;
        });
        TrainingDummy.Create(w, "Scarecrow", at, Vector3.Zero, health: 30, configure: s => s.deathBody = corpse);
    }

    /// <summary>The key prompt a zone draws at the bottom of the screen.</summary>
    internal static Texture TradePrompt(string text)
    {
        const int scale = 4;
        // Leaves 16 pixels either side of the text and 12 above and below, matching the 16, 12
        // draw position. Text measuring 100 wide gives a texture 132 wide.
        int w = PixelFont.Measure(text, scale) + 32, h = PixelFont.GlyphHeight * scale + 24;
        var t = new Texture("prompt " + text, w, h);
        // The fill covers the whole texture, so it must come before the accent strip and the text;
        // Apply follows the last pixel write.
        t.Fill(new Color(0.06f, 0.08f, 0.12f, 0.85f));
        PixelFont.FillRect(t, 0, 0, w, 3, new Color(1f, 0.54f, 0.24f));
        PixelFont.Draw(t, text, 16, 12, scale, Color.White);
        t.Apply();
        return t;
    }

    private static void Stall(World w, Vector3 at)
    {
        SceneBlocks.Block(w, "Counter", at + new Vector3(0, 0.55f, 0), new Vector3(4f, 1.1f, 1f), Wood);
        // Heights stack without gaps: the counter ends at 1.1, this slab spans 1.1 to 1.2, and the
        // wares span 1.2 to 1.5. Raising one means raising those above it.
        SceneBlocks.Block(w, "Counter Top", at + new Vector3(0, 1.15f, 0), new Vector3(4.2f, 0.1f, 1.2f), new Color(0.65f, 0.47f, 0.3f), collider: false);
        foreach (var x in new[] { -2f, 2f })
            SceneBlocks.Block(w, "Stall Post", at + new Vector3(x, 1.5f, 0.9f), new Vector3(0.2f, 3f, 0.2f), Wood);
        SceneBlocks.Block(w, "Awning", at + new Vector3(0, 3.05f, 0.5f), new Vector3(4.6f, 0.15f, 2.2f), Awning, collider: false, pitch: -12f);
        // Wares on the counter.
        var wares = new[] { new Color(0.9f, 0.2f, 0.25f), new Color(0.2f, 0.45f, 0.95f), new Color(0.95f, 0.85f, 0.2f) };
        // Places the wares at x -1.2, 0 and 1.2. The bound of 3 must match the number of colours
        // in the array.
        for (int i = 0; i < 3; i++)
            SceneBlocks.Block(w, "Ware", at + new Vector3(-1.2f + i * 1.2f, 1.35f, 0), new Vector3(0.3f, 0.3f, 0.3f), wares[i], collider: false);
    }

    private static void Smithy(World w, Vector3 at)
    {
        SceneBlocks.Block(w, "Anvil Base", at + new Vector3(-0.8f, 0.35f, 0.4f), new Vector3(0.6f, 0.7f, 0.5f), Iron);
        SceneBlocks.Block(w, "Anvil", at + new Vector3(-0.8f, 0.85f, 0.4f), new Vector3(1.2f, 0.3f, 0.5f), Iron);
        var pot = w.Create("Cauldron", at + new Vector3(1f, 0.5f, 0.4f));
        pot.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Cylinder(0.6f, 0.9f); r.Material = new Material("cauldron", new Color(0.15f, 0.15f, 0.17f)); });
        // As wide as the cauldron's 0.6 radius doubled, so the square collider's corners reach
        // past the round side. The brew gets no collider of its own.
        pot.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.2f, 1f, 1.2f));
        var brew = w.Create("Brew", at + new Vector3(1f, 0.93f, 0.4f));
        brew.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Cylinder(0.52f, 0.05f); r.Material = new Material("brew", new Color(0.3f, 0.9f, 0.4f)); });
        StillScenery.Add(pot);
        StillScenery.Add(brew);
        SceneBlocks.Block(w, "Smithy Roof", at + new Vector3(0, 3f, 0.6f), new Vector3(4.4f, 0.2f, 2.6f), new Color(0.36f, 0.3f, 0.42f), collider: false);
        foreach (var x in new[] { -2f, 2f })
            SceneBlocks.Block(w, "Smithy Post", at + new Vector3(x, 1.5f, 1.6f), new Vector3(0.2f, 3f, 0.2f), Wood);
    }

    private static void TradeBoard(World w, Vector3 at, Color color)
    {
        SceneBlocks.Block(w, "Board Post", at + new Vector3(0, 1f, 0), new Vector3(0.2f, 2f, 0.2f), Wood);
        // Set 0.1 forward, so its front face at z -0.15 stands clear of the post's at -0.1 and the
        // post does not cut through the sign. Only the post is solid.
        SceneBlocks.Block(w, "Board", at + new Vector3(0, 1.8f, -0.1f), new Vector3(1.8f, 1.1f, 0.1f), color, collider: false);
    }

    /// <summary>A villager figure: body, head, arms.</summary>
    private static void TradeFigure(World w, string name, Vector3 feet, Color clothes, Color skin)
    {
        var root = w.Create(name, feet);
        // Turns the figure so its local +Z, the apron side, faces world -Z, towards the counter
        // and the customers.
        root.Transform.Rotation = Angles.FromEuler(0, 180, 0);
        // Parts are children placed in the root's local space, so they follow its position and its
        // half turn.
        void Part(string n, Mesh mesh, Vector3 at, Color c)
        {
            var p = w.Create(n, root);
            p.Transform.LocalPosition = at;
            p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name + " " + n, c); });
        }
        Part("Body", Shapes.Cylinder(0.35f, 1.1f), new Vector3(0, 0.4f, 0), clothes);
        Part("Head", Shapes.Sphere(0.28f), new Vector3(0, 1.8f, 0), skin);
        Part("ArmL", Shapes.Box(new Vector3(0.16f, 0.7f, 0.16f)), new Vector3(-0.45f, 1.1f, 0.1f), clothes);
        Part("ArmR", Shapes.Box(new Vector3(0.16f, 0.7f, 0.16f)), new Vector3(0.45f, 1.1f, 0.1f), clothes);
        // The body's radius is 0.35, and the apron's front face lies at 0.355, just proud of it. A
        // thinner apron or a wider body would hide its middle.
        Part("Apron", Shapes.Box(new Vector3(0.5f, 0.6f, 0.05f)), new Vector3(0, 0.9f, 0.33f), Color.White);
    }
}
