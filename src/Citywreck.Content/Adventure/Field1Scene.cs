using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// The village: houses round a square, a path to the gate, a lake in one corner. Each system of the
/// adventure adds its own content through the hooks below, each in a file of its own.
/// </summary>
internal static partial class Field1Scene
{
    public const string Name = "Field1";

    private static readonly Color Grass = new(0.4f, 0.58f, 0.3f);
    private static readonly Color PathColor = new(0.7f, 0.62f, 0.47f);

    public static void Build(World world)
    {
        // Whatever the hooks build of blocks that stay put is merged at the end into one draw.
        var still = StillScenery.Begin(world);
        var field = AdventureField.Build(world, Name, 55f, Grass, new Color(0.78f, 0.84f, 0.9f), new Vector3(0, 0.05f, 0));
        Village(world);

        AddSkills(field);
        AddItems(field);
        AddMountAndLake(field);
        AddEnemies(field);
        AddEventsAndQuests(field);
        AddSaving(field);
        still.Build();
        // The map's marks are made after the scenery is merged: they belong to the map's own layer.
        AddMap(field);
    }

    private static void Village(World world)
    {
        SceneBlocks.Block(world, "Path", new Vector3(0, 0.01f, 24), new Vector3(5, 0.02f, 52), PathColor, collider: false);
        SceneBlocks.Block(world, "Square", AdventureField.VillageSquare + new Vector3(0, 0.012f, 0), new Vector3(18, 0.02f, 14), PathColor, collider: false);
        var walls = new[] { new Color(0.86f, 0.8f, 0.68f), new Color(0.8f, 0.7f, 0.6f), new Color(0.74f, 0.78f, 0.82f) };
        var roofs = new[] { new Color(0.62f, 0.28f, 0.2f), new Color(0.36f, 0.3f, 0.42f), new Color(0.3f, 0.42f, 0.34f) };
        var houses = new[]
        {
            new Vector3(-12, 0, 26), new Vector3(12, 0, 26), new Vector3(-14, 0, 6), new Vector3(14, 0, 6),
            new Vector3(-30, 0, 34), new Vector3(30, 0, 36),
        };
        for (int i = 0; i < houses.Length; i++)
            AdventureField.House(world, "House " + (i + 1), houses[i], new Vector3(7, 4, 6), walls[i % 3], roofs[i % 3]);
        var trees = new[]
        {
            new Vector3(-8, 0, -10), new Vector3(8, 0, -12), new Vector3(-40, 0, -40), new Vector3(-45, 0, 15),
            new Vector3(40, 0, 5), new Vector3(-6, 0, 42), new Vector3(7, 0, 44), new Vector3(-48, 0, -8),
        };
        foreach (var t in trees) AdventureField.Tree(world, t, 5f);
    }

    // Skills: dummies and skill pages (projectiles, areas, heal, ground targets).
    static partial void AddSkills(AdventureField field);
    // Items: shop keeper, crafting station, pick-ups, the character and inventory windows.
    static partial void AddItems(AdventureField field);
    // Touch controls, the mount and the lake with its water.
    static partial void AddMountAndLake(AdventureField field);
    // Any creature the village has (none hostile).
    static partial void AddEnemies(AdventureField field);
    // The cut-scene, talking villagers, quest givers and quest objects.
    static partial void AddEventsAndQuests(AdventureField field);
    // Spawn points, checkpoints, doors, the game-over screen.
    static partial void AddSaving(AdventureField field);
    // The minimap and the big map, with markers on what the other hooks placed.
    static partial void AddMap(AdventureField field);
}
