namespace Citywreck.Game.Rpg.Inventory;

/// <summary>
/// The bag's rules on its plain arrays: item stacks (an id per slot, 0 = empty, and its quantity) and
/// equipment pieces (an id per slot). The inventory, both shops, crafting and the save code go through
/// here, so a stack is added, taken, counted and packed one way everywhere. No world needed.
/// </summary>
public static class Bag
{
    /// <summary>
    /// Adds <paramref name="quantity"/> of <paramref name="id"/> to its stack, or to the first empty slot if an empty slot
    /// comes first; the slot used, or −1 when the bag is full (nothing added).
    /// </summary>
    public static int Add(int[] slots, int[] quantities, int id, int quantity)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == id)
            {
                quantities[i] = SaturatingAdd(quantities[i], quantity);
                return i;
            }
            if (slots[i] == 0)
            {
                slots[i] = id;
                quantities[i] = quantity;
                return i;
            }
        }
        return -1;
    }

    /// <summary>Puts a piece into the first empty slot; the slot used, or −1 when full.</summary>
    public static int AddPiece(int[] pieces, int id)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] != 0) continue;
            pieces[i] = id;
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether one of each of <paramref name="items"/> and every piece of <paramref name="newPieces"/> would fit: an item
    /// joins its stack or takes an empty slot (an id listed twice needs one slot), a piece takes an empty slot.
    /// </summary>
    public static bool HasRoomFor(int[] slots, int[] pieces, int[] items, int[] newPieces)
    {
        int freeSlots = 0;
        foreach (var id in slots) if (id == 0) freeSlots++;
        for (int n = 0; n < items.Length; n++)
        {
            int id = items[n];
            if (id < 1 || Array.IndexOf(slots, id) >= 0) continue;
            bool earlier = false;
            for (int m = 0; m < n; m++) earlier |= items[m] == id;
            if (!earlier && --freeSlots < 0) return false;
        }
        int freePieces = 0;
        foreach (var id in pieces) if (id == 0) freePieces++;
        return newPieces.Length <= freePieces;
    }

    /// <summary>The first slot holding the id, or −1.</summary>
    public static int Find(int[] slots, int id) => Array.IndexOf(slots, id);

    /// <summary>The size of the first stack of the id; 0 when there is none.</summary>
    public static int Count(int[] slots, int[] quantities, int id)
    {
        int slot = Find(slots, id);
        return slot >= 0 ? quantities[slot] : 0;
    }

    /// <summary>Whether the first stack of the id holds at least <paramref name="quantity"/>.</summary>
    public static bool Holds(int[] slots, int[] quantities, int id, int quantity)
    {
        int slot = Find(slots, id);
        return slot >= 0 && quantities[slot] >= quantity;
    }

    /// <summary>
    /// Takes up to <paramref name="amount"/> from the stack in <paramref name="slot"/> and returns how many were taken (never
    /// more than the stack, never below 0). A stack taken to nothing leaves its slot and the bag is packed.
    /// </summary>
    public static int TakeFromSlot(int[] slots, int[] quantities, int slot, int amount)
    {
        if (slot < 0 || slot >= slots.Length || slots[slot] == 0) return 0;
        int taken = Math.Clamp(amount, 0, Math.Max(0, quantities[slot]));
        quantities[slot] -= taken;
        if (quantities[slot] <= 0)
        {
            slots[slot] = 0;
            quantities[slot] = 0;
            Pack(slots, quantities);
        }
        return taken;
    }

    /// <summary>Takes the piece out of <paramref name="slot"/> and packs the pieces; false when the slot was empty.</summary>
    public static bool TakePiece(int[] pieces, int slot)
    {
        if (slot < 0 || slot >= pieces.Length || pieces[slot] < 1) return false;
        pieces[slot] = 0;
        PackPieces(pieces);
        return true;
    }

    /// <summary>Moves the stacks up so the empty slots follow the filled ones, keeping their order.</summary>
    public static void Pack(int[] slots, int[] quantities)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != 0) continue;
            for (int j = i + 1; j < slots.Length; j++)
            {
                if (slots[j] < 1) continue;
                slots[i] = slots[j];
                quantities[i] = quantities[j];
                slots[j] = 0;
                quantities[j] = 0;
                break;
            }
        }
    }

    /// <summary>Moves the pieces up so the empty slots follow the filled ones, keeping their order.</summary>
    public static void PackPieces(int[] pieces)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] != 0) continue;
            for (int j = i + 1; j < pieces.Length; j++)
            {
                if (pieces[j] < 1) continue;
                pieces[i] = pieces[j];
                pieces[j] = 0;
                break;
            }
        }
    }

    /// <summary>
    /// Replaces the bag's contents with a saved one: what the save holds is copied in, and slots the save does
    /// not reach are emptied, so nothing carried before the load survives it. A stack without an id holds nothing.
    /// </summary>
    public static void Refill(int[] slots, int[] quantities, int[] pieces, int[] savedSlots, int[] savedQuantities, int[] savedPieces)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = i < savedSlots.Length ? savedSlots[i] : 0;
            quantities[i] = slots[i] != 0 && i < savedQuantities.Length ? savedQuantities[i] : 0;
        }
        for (int i = 0; i < pieces.Length; i++) pieces[i] = i < savedPieces.Length ? savedPieces[i] : 0;
    }

    /// <summary>A sum of stack sizes or money that stops at the largest amount instead of wrapping round.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
