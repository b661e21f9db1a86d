using Citywreck.Engine;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;

namespace Citywreck.Game.Rpg.Crafts;

/// <summary>One ingredient of a recipe, or its result.</summary>
public sealed class Ingredients
{
    public int itemId = 1;
    public ItType itemType = ItType.Usable;
    public int quantity = 1;
}

/// <summary>A recipe: its name, what it takes and what it gives.</summary>
public sealed class CraftData
{
    public string itemName = "";
    public Ingredients[] ingredient = { new(), new() };
    public Ingredients gotItem = new();
}

/// <summary>One row of the canvas crafting menu: a picture and a text.</summary>
public sealed class CraftingButton
{
    public ImageWidget? itemIcons;
    public TextWidget? itemNameText;
}

/// <summary>The recipe database; recipe ids index it.</summary>
public class CraftingDataC : Component
{
    public CraftData[] craftingData = { new(), new(), new() };
}

/// <summary>The rules both crafting forms share: checking, held amounts and making the item.</summary>
public static class Crafting
{
    public const string GotText = "You Got ";
    public const string NotEnoughText = "Not enought items";

    /// <summary>The recipes named by the list, in its order; ids outside the database are skipped.</summary>
    public static CraftData[] Offered(CraftingDataC? db, int[] list)
    {
        if (db == null) return Array.Empty<CraftData>();
        var result = new List<CraftData>(list.Length);
        foreach (var id in list)
            if (id >= 0 && id < db.craftingData.Length && db.craftingData[id] != null) result.Add(db.craftingData[id]);
        return result.ToArray();
    }

    /// <summary>
    /// Every ingredient is held in its amount (equipment: one piece). A material the recipe lists more
    /// than once must be held in the sum of its listings, since crafting takes each of them.
    /// </summary>
    public static bool CheckIngredients(InventoryC inv, CraftData recipe)
    {
        foreach (var ing in recipe.ingredient)
        {
            if (ing == null) continue;
            int needed = Required(recipe, ing);
            bool held = ing.itemType == ItType.Equipment ? Pieces(inv, ing.itemId) >= needed : inv.CheckItem(ing.itemId, 0, needed);
            if (!held) return false;
        }
        return true;
    }

    /// <summary>How much of this ingredient's material the whole recipe takes: its listings summed (equipment: one piece each).</summary>
    public static int Required(CraftData recipe, Ingredients ing)
    {
        int sum = 0;
        foreach (var other in recipe.ingredient)
            if (other != null && other.itemId == ing.itemId && other.itemType == ing.itemType)
                sum += other.itemType == ItType.Equipment ? 1 : other.quantity;
        return sum;
    }

    private static int Pieces(InventoryC inv, int id)
    {
        int n = 0;
        foreach (var e in inv.equipment) if (e == id) n++;
        return n;
    }

    /// <summary>How much of an ingredient is held: the first stack, or 1 / 0 for a piece of equipment.</summary>
    public static int Held(InventoryC inv, Ingredients ing)
    {
        if (ing.itemType == ItType.Equipment) return inv.CheckItem(ing.itemId, 1, 1) ? 1 : 0;
        int slot = inv.FindItemSlot(ing.itemId);
        return slot < inv.itemSlot.Length ? inv.itemQuantity[slot] : 0;
    }

    /// <summary>Adds the result, then takes the ingredients; a full bag takes nothing. Returns the message.</summary>
    public static string AddandRemoveItem(InventoryC inv, CraftData recipe)
    {
        var got = recipe.gotItem;
        bool full = got.itemType == ItType.Usable ? inv.AddItem(got.itemId, got.quantity) : inv.AddEquipment(got.itemId);
        if (full) return ShopC.InventoryFullText;
        foreach (var ing in recipe.ingredient)
        {
            if (ing == null) continue;
            if (ing.itemType == ItType.Usable) inv.RemoveItem(ing.itemId, ing.quantity);
            else inv.RemoveEquipment(ing.itemId);
        }
        return GotText + recipe.itemName;
    }

    public static string ItemName(ItemDataC? db, Ingredients ing) =>
        db == null ? "" : ing.itemType == ItType.Usable ? db.UsableOf(ing.itemId).itemName : db.EquipOf(ing.itemId).itemName;
}
