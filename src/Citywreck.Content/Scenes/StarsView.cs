using Citywreck.Engine;
using Citywreck.Game.Flow;

namespace Citywreck.Content;

/// <summary>Stars as the menus show them: a row of three pictures, and the sums of a mode.</summary>
internal static class StarsView
{
    public static IReadOnlyList<LevelData> Table(string mode) => mode == "City" ? LevelTable.City : LevelTable.Rampage;

    public static int Stars(World world, string mode, LevelData level) =>
        LevelRecords.Stars(LevelRecords.Read(world.Settings, mode, level.Number), level.Stars);

    /// <summary>Stars earned in a mode, and how many it has.</summary>
    public static (int earned, int all) Total(World world, string mode)
    {
        int earned = 0;
        var table = Table(mode);
        foreach (var level in table) earned += Stars(world, mode, level);
        return (earned, table.Count * LevelRecords.MaxStars);
    }

    public static string TotalText(World world, string mode)
    {
        var (earned, all) = Total(world, mode);
        return $"Stars {earned} / {all}";
    }

    /// <summary>Three star pictures centred at (dx, dy) of the parent's centre; the row lights <paramref name="earned"/> of them.</summary>
    public static StarRowC Row(SceneObject parent, float dx, float dy, float size, int earned)
    {
        var root = parent.World!.Create("Stars", parent);
        var pictures = new ImageWidget?[LevelRecords.MaxStars];
        for (int i = 0; i < pictures.Length; i++)
        {
            float x = dx + (i - 1) * size * 1.1f;
            pictures[i] = Ui.Box(root, $"Star {i + 1}", Color.White, w => w.PlaceCentered(Ui.Center, x, dy, size, size), FlowTextures.Star);
        }
        return root.AddComponent<StarRowC>(r => { r.stars = pictures; r.earned = earned; r.held = earned; });
    }
}
