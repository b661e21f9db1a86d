/*
 * Lists what can be crafted and what two kinds of shop sell, as data built from ItemTable's ids.
 * The small helpers at the end turn an id into an ingredient, a result or a sale entry and mark
 * whether it is a usable or a piece of equipment. That mark matters because the two id ranges
 * overlap. The lists are built anew on each call.
 */
using Citywreck.Engine;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using static Citywreck.Content.ItemTable;

namespace Citywreck.Content;

/// <summary>The adventure's recipes and what the village shop sells.</summary>
public static class RecipeTable
{
    /// <summary>
    /// Each value is the position of its recipe in Recipes(), so the two must keep the same order.
    /// Unlike the item tables, there is no blank entry at 0.
    /// </summary>
    public const int PotionRecipe = 0, HiPotionRecipe = 1, EtherRecipe = 2, PebbleRecipe = 3, ClawsRecipe = 4, ScalesRecipe = 5, ElixirRecipe = 6, GlovesRecipe = 7;

    /// <summary>
    /// Results can feed other recipes: a Hi-Potion needs two Potions, so six herbs and a gel from
    /// scratch.
    /// </summary>
    public static CraftData[] Recipes() => new[]
    {
        Recipe("Potion", Got(Potion), Use(HealingHerb, 3)),
        Recipe("Hi-Potion", Got(HiPotion), Use(Potion, 2), Use(SlimeGel, 1)),
        Recipe("Ether", Got(Ether), Use(SlimeGel, 2), Use(HealingHerb, 1)),
        Recipe("Pebbles", Got(Pebble, 10), Use(IronOre, 1)),
        Recipe("Iron Claws", Gear(IronClaws), Use(IronOre, 3), Use(WolfFang, 1)),
        Recipe("Iron Scales", Gear(IronScales), Use(IronOre, 5), Piece(LeatherHide)),
        Recipe("Elixir", Got(Elixir), Use(HiPotion, 1), Use(Ether, 1), Use(WolfFang, 1)),
        Recipe("Spiked Gloves", Gear(SpikedGloves), Use(WolfFang, 2), Use(IronOre, 2)),
    };

    /// <summary>The scene's recipe database.</summary>
    public static CraftingDataC Create(World world) =>
        world.Create("RecipeDatabase").AddComponent<CraftingDataC>(d => d.craftingData = Recipes());

    /// <summary>Usable ids on sale at the keeper.</summary>
    public static int[] ShopItems() => new[] { Potion, HiPotion, Ether, PowerTonic, GuardTonic, MindTonic, SpiritTonic, Pebble };

    /// <summary>Equipment ids on sale at the keeper.</summary>
    public static int[] ShopEquipment() => new[] { IronClaws, StoneClub, BoneSpear, PebbleSling, LeatherHide, HornCap, SwiftBoots, LuckyCharm };

    /// <summary>The canvas market's list: a mix of both.</summary>
    public static ShopBuyInfo[] MarketList() => new[]
    {
        Sale(Potion), Sale(Ether), Sale(HealingHerb), Sale(SlimeGel), Sale(IronOre), Sale(Pebble),
        Sale(StoneClub, ItType.Equipment), Sale(SilkBand, ItType.Equipment), Sale(SpikedGloves, ItType.Equipment), Sale(IronScales, ItType.Equipment),
    };

    /// <summary>
    /// Equipment must pass its type: Sale(StoneClub) alone would offer usable 2, the Hi-Potion.
    /// </summary>
    private static ShopBuyInfo Sale(int id, ItType type = ItType.Usable) => new() { itemId = id, itemType = type };
    private static CraftData Recipe(string name, Ingredients got, params Ingredients[] ingredients) => new() { itemName = name, gotItem = got, ingredient = ingredients };
    private static Ingredients Use(int id, int qty) => new() { itemId = id, quantity = qty };
    /// <summary>
    /// An equipment piece used up as an ingredient, such as the Leather Hide for Iron Scales.
    /// </summary>
    private static Ingredients Piece(int id) => new() { itemId = id, itemType = ItType.Equipment, quantity = 1 };
    /// <summary>
    /// A usable result, one by default; Pebbles give 10 for one ore.
    /// </summary>
    private static Ingredients Got(int id, int qty = 1) => new() { itemId = id, quantity = qty };
    private static Ingredients Gear(int id) => new() { itemId = id, itemType = ItType.Equipment };
}
