using Citywreck.Game.Rpg.Inventory;


namespace Citywreck.Game.Tests.Rpg;

/// <summary>The bag's rules on plain arrays, without a world.</summary>
public class BagTests
{
    // Slots as "id:qty" pairs, 0:0 an empty slot.
    private static (int[] ids, int[] qty) Stacks(params (int id, int q)[] s) => (s.Select(x => x.id).ToArray(), s.Select(x => x.q).ToArray());

    public static TheoryData<string, int[], int[], int, int, int, int[], int[]> AddCases => new()
    {
        // name, ids, qty, add id, add qty, slot used, ids after, qty after
        { "joins its stack", new[] { 3, 5, 0 }, new[] { 1, 2, 0 }, 5, 4, 1, new[] { 3, 5, 0 }, new[] { 1, 6, 0 } },
        { "takes the first empty slot", new[] { 3, 0, 0 }, new[] { 1, 0, 0 }, 7, 2, 1, new[] { 3, 7, 0 }, new[] { 1, 2, 0 } },
        { "an empty slot before its stack comes first", new[] { 0, 5 }, new[] { 0, 2 }, 5, 1, 0, new[] { 5, 5 }, new[] { 1, 2 } },
        { "a full bag takes nothing", new[] { 3, 4 }, new[] { 1, 1 }, 5, 1, -1, new[] { 3, 4 }, new[] { 1, 1 } },
        { "a stack stops at the largest count", new[] { 5 }, new[] { int.MaxValue - 1 }, 5, 9, 0, new[] { 5 }, new[] { int.MaxValue } },
    };

    [Theory]
    [MemberData(nameof(AddCases))]
    public void Adding(string name, int[] ids, int[] qty, int id, int q, int slot, int[] idsAfter, int[] qtyAfter)
    {
        Assert.True(slot == Bag.Add(ids, qty, id, q), name);
        Assert.Equal(idsAfter, ids);
        Assert.Equal(qtyAfter, qty);
    }

    public static TheoryData<string, int, int, int, int[], int[]> TakeCases => new()
    {
        // name, slot, amount, taken, ids after, qty after (bag 4:3 6:5 8:1)
        { "part of a stack", 1, 2, 2, new[] { 4, 6, 8 }, new[] { 3, 3, 1 } },
        { "more than the stack takes the stack and packs the bag", 0, 9, 3, new[] { 6, 8, 0 }, new[] { 5, 1, 0 } },
        { "a negative amount takes nothing", 1, -4, 0, new[] { 4, 6, 8 }, new[] { 3, 5, 1 } },
        { "a slot out of range takes nothing", 7, 1, 0, new[] { 4, 6, 8 }, new[] { 3, 5, 1 } },
    };

    [Theory]
    [MemberData(nameof(TakeCases))]
    public void TakingFromASlot(string name, int slot, int amount, int taken, int[] idsAfter, int[] qtyAfter)
    {
        var (ids, qty) = Stacks((4, 3), (6, 5), (8, 1));
        Assert.True(taken == Bag.TakeFromSlot(ids, qty, slot, amount), name);
        Assert.Equal(idsAfter, ids);
        Assert.Equal(qtyAfter, qty);
    }

    [Fact]
    public void PiecesAreTakenAndPackedInOrder()
    {
        var pieces = new[] { 2, 9, 0, 5 };
        Assert.True(Bag.TakePiece(pieces, 1));
        Assert.Equal(new[] { 2, 5, 0, 0 }, pieces);
        Assert.False(Bag.TakePiece(pieces, 2));
        Assert.Equal(-1, Bag.AddPiece(new[] { 1, 2 }, 3));
    }

    [Theory]
    // bag 4 _ _ (two free slots), pieces 1 _ (one free)
    [InlineData(new[] { 4, 7, 8 }, new int[0], true)]        // 4 joins its stack
    [InlineData(new[] { 7, 8, 9 }, new int[0], false)]       // three new stacks, two slots
    [InlineData(new[] { 7, 7, 8 }, new int[0], true)]        // an id listed twice needs one slot
    [InlineData(new int[0], new[] { 3, 3 }, false)]          // two pieces, one free slot
    [InlineData(new[] { 0, 7 }, new[] { 3 }, true)]          // an empty id needs no room
    public void RoomFor(int[] items, int[] pieces, bool fits)
    {
        Assert.Equal(fits, Bag.HasRoomFor(new[] { 4, 0, 0 }, new[] { 1, 0 }, items, pieces));
    }

    [Fact]
    public void ALoadReplacesTheWholeBag()
    {
        var (ids, qty) = Stacks((4, 3), (6, 5), (8, 1));
        var pieces = new[] { 2, 9, 5 };
        // A save shorter than the bag, and a quantity stored for an empty slot.
        Bag.Refill(ids, qty, pieces, new[] { 7, 0 }, new[] { 2, 6 }, new[] { 3 });
        Assert.Equal(new[] { 7, 0, 0 }, ids);
        Assert.Equal(new[] { 2, 0, 0 }, qty);
        Assert.Equal(new[] { 3, 0, 0 }, pieces);
    }
}
