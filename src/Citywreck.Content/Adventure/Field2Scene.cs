using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// The wilds: rocks and trees, a camp of monsters in the middle, a boss ring at the far end, turrets on
/// one side and cliffs with fliers on the other. Each system adds its content through the hooks below.
/// </summary>
internal static partial class Field2Scene
{
    public const string Name = "Field2";

    private static readonly Color Earth = new(0.5f, 0.5f, 0.36f);
    private static readonly Color Rock = new(0.5f, 0.48f, 0.46f);

    public static void Build(World world)
    {
        // Whatever the hooks build of blocks that stay put is merged at the end into one draw.
        var still = StillScenery.Begin(world);
        var field = AdventureField.Build(world, Name, 75f, Earth, new Color(0.7f, 0.72f, 0.7f), AdventureField.WildsEntry + new Vector3(0, 0.05f, 10));
        Wilds(world);

        AddSkills(field);
        AddItems(field);
        AddEnemies(field);
        AddEventsAndQuests(field);
        AddSaving(field);
        still.Build();
        // The map's marks are made after the scenery is merged: they belong to the map's own layer.
        AddMap(field);
    }

    private static void Wilds(World world)
    {
        var rnd = new Random(7);
        for (int i = 0; i < 28; i++)
        {
            var at = new Vector3(rnd.Next(-70, 70), 0, rnd.Next(-70, 70));
            // Keep the paths between the areas open.
            if (MathF.Abs(at.X) < 8 || Vector3.Distance(at, AdventureField.EnemyCamp) < 16 || Vector3.Distance(at, AdventureField.BossRing) < 14) continue;
            if (i % 2 == 0)
            {
                float s = 1.5f + rnd.Next(0, 30) / 10f;
                SceneBlocks.Block(world, "Rock", at + new Vector3(0, s / 2, 0), new Vector3(s * 1.3f, s, s), Rock, tag: "Wall");
            }
            else AdventureField.Tree(world, at, 4.5f + rnd.Next(0, 20) / 10f);
        }
        SceneBlocks.Block(world, "Boss Ring", AdventureField.BossRing + new Vector3(0, 0.012f, 0), new Vector3(20, 0.02f, 20), new Color(0.42f, 0.36f, 0.3f), collider: false);
        SceneBlocks.Block(world, "Turret Hill", AdventureField.TurretHill + new Vector3(0, 0.5f, 0), new Vector3(14, 1f, 14), Rock);
        SceneBlocks.Block(world, "Cliff", AdventureField.FlierCliffs + new Vector3(8, 3f, 0), new Vector3(4, 6f, 24), Rock, tag: "Wall");
    }

    static partial void AddSkills(AdventureField field);
    // Drops and pick-ups in the wilds.
    static partial void AddItems(AdventureField field);
    // Enemies, the brute, the boss, allies, turrets, fliers, spawn points and patrols.
    static partial void AddEnemies(AdventureField field);
    static partial void AddEventsAndQuests(AdventureField field);
    static partial void AddSaving(AdventureField field);
    // The minimap and the big map, with markers on what the other hooks placed.
    static partial void AddMap(AdventureField field);
}
