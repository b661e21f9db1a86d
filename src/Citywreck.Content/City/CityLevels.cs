namespace Citywreck.Content;

/// <summary>
/// The district of every level: bigger, busier and more crowded as the levels rise. A few levels also
/// count the other mode's objective alongside their own.
/// </summary>
internal static class CityLevels
{
    /// <summary>The rampage levels that also count civilians, and the city levels that also count points.</summary>
    public static readonly int[] RampageWithCivilians = { 4, 7, 10 };
    public static readonly int[] CityWithRampage = { 3, 6, 9 };

    public static DistrictSpec Rampage(int n) => new(
        Seed: 1000 + n * 17,
        BlocksX: 2 + (n - 1) / 4,
        BlocksZ: 2 + n / 4,
        Cars: 4 + n,
        Civilians: RampageWithCivilians.Contains(n) ? 6 + n / 2 : 0,
        PropSpacing: 4f);

    public static DistrictSpec City(int n) => new(
        Seed: 5000 + n * 29,
        BlocksX: 2 + (n - 1) / 4,
        BlocksZ: 2 + n / 5,
        Cars: 3 + n / 2,
        Civilians: LevelTable.City[n - 1].Target + 6 + n / 2,
        PropSpacing: 6f);

    /// <summary>The crowd: six by six blocks, five hundred civilians and a hundred cars.</summary>
    public static DistrictSpec Crowd => new(Seed: 9001, BlocksX: 6, BlocksZ: 6, Cars: 100, Civilians: 500, PropSpacing: 6f);

    /// <summary>The second objective of a level with both counts (0: none).</summary>
    public static int SecondTarget(bool rampage, int n) =>
        rampage ? (RampageWithCivilians.Contains(n) ? 2 + n / 3 : 0)
                : (CityWithRampage.Contains(n) ? 30 + 5 * n : 0);
}
