using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Shop;
using Citywreck.Game.Rpg.Travel;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Content;

/// <summary>
/// The fields' minimap (M) and big map (N), as the city has them, with a marker on every place a player
/// looks for: quest givers, quest targets, the shop, the work bench, the doors and the boss.
/// </summary>
internal static class AdventureMap
{
    public static readonly Color QuestGiver = new(1f, 0.9f, 0.2f), QuestTarget = new(1f, 0.55f, 0.1f), Shop = new(0.25f, 0.6f, 1f),
        Bench = new(0.3f, 0.9f, 0.45f), Door = new(0.95f, 0.95f, 1f), Boss = new(0.9f, 0.1f, 0.1f), Enemy = new(0.95f, 0.35f, 0.55f);

    private static Material? _giver, _target, _shop, _bench, _door, _boss, _enemy;
    private static Material Mat(ref Material? m, string name, Color c) => m ??= new Material(name, c) { Unlit = true };
    private static Mesh? _big, _ring, _goal, _beaconMesh;
    private static Material? _beacon;
    /// <summary>A diamond seen from above, larger than the other marks.</summary>
    private static Mesh GoalMark => _goal ??= Shapes.Merge("minimap goal",
        (Shapes.Box(Vector3.One), Shapes.Place(Vector3.Zero, new Vector3(0, 45, 0), new Vector3(3.6f, 0.2f, 3.6f)), Color.White));
    /// <summary>A thin shaft of light with an arrow at its foot pointing down at the goal, seen from afar.</summary>
    private static Mesh Beacon => _beaconMesh ??= Shapes.Merge("quest beacon",
        (Shapes.Cylinder(0.12f, 30f, 6), Shapes.Place(new Vector3(0, 4.4f, 0)), Color.White),
        (Shapes.Cone(0.55f, 1.1f, 8), Shapes.Place(new Vector3(0, 4.4f, 0), new Vector3(180, 0, 0)), Color.White));
    private static Mesh BigDot => _big ??= Shapes.Cylinder(3.2f, 0.2f, 12, name: "minimap big dot");
    private static Mesh Square => _ring ??= Shapes.Box(new Vector3(3.2f, 0.2f, 3.2f), name: "minimap square");

    /// <summary>The maps of a field; with <paramref name="enemies"/>, every enemy (and every one that comes back) has a mark.</summary>
    public static void Add(AdventureField field, Color ground, MonsterTemplates? enemies = null)
    {
        var world = field.World;
        var mini = world.FindWithTag("Minimap") ?? BeastTemplate.MinimapCamera(world);
        mini.Transform.Position = new Vector3(0, 120, 0);
        var picture = new RenderTarget("minimap", 512, 512);
        var camera = mini.GetComponent<Camera>() ?? mini.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 32f;
            c.Target = picture;
            c.Depth = -1;
            c.Clear = CameraClear.Color;
            c.ClearColor = ground;
            c.DrawEffects = false;
            c.FarClip = 300f;
        });
        // The ground colour, the merged scenery and the water, and the marks: no creature's parts, nothing loose.
        camera.CullingMask = (1 << CityKit.MinimapLayer) | (1 << CityKit.MapSceneryLayer);
        var map = mini.GetComponent<MinimapCameraC>()!;
        map.boundsMin = new Vector2(-field.HalfSize - 1f, -field.HalfSize - 1f);
        map.boundsMax = new Vector2(field.HalfSize + 1f, field.HalfSize + 1f);
        world.Create("MinimapSwitch").AddComponent<MinimapOnOffC>(m => m.minimapCam = mini);
        var size = CityScene.MinimapFrame(field.Hud, picture, mini, top: 16f);
        size.largeSize = field.HalfSize + 1f;
        // Clear of the status box above and, with its legend, of the skill bar below.
        size.largeRect = new Rect(24, -238, 380, 380);
        Legend(size);

        if (field.Beast.Transform.Find("MinimapArrow") == null)
            CityKit.MinimapMarker(field.Beast, "MinimapArrow", CityKit.ArrowMarker, CityKit.BeastMarkerMat);
        foreach (var c in world.FindAll<QuestClientC>()) Mark(c.SceneObject, "MapQuestGiver", CityKit.DotMarker, Mat(ref _giver, "map quest giver", QuestGiver));
        // What the tracked quest wants now: marks that follow its step, and a beacon over each goal.
        world.Create("QuestMarks").AddComponent<QuestMarksC>(q =>
        {
            q.minimapCamera = mini.GetComponent<Camera>();
            q.markMesh = GoalMark;
            q.markMaterial = Mat(ref _target, "map quest target", QuestTarget);
            q.markLayer = CityKit.MinimapLayer;
            q.markHeight = CityKit.MarkerHeight + 1f;
            q.referenceSize = size.smallSize;
            q.beaconMesh = Beacon;
            q.beaconMaterial = _beacon ??= new Material("quest beacon", new Color(1f, 0.75f, 0.25f)) { Unlit = true, Emissive = new Color(1f, 0.6f, 0.15f) };
        });
        foreach (var c in world.FindAll<ShopC>()) Mark(c.SceneObject, "MapShop", Square, Mat(ref _shop, "map shop", Shop));
        foreach (var c in world.FindAll<CraftingC>()) Mark(c.SceneObject, "MapBench", Square, Mat(ref _bench, "map bench", Bench));
        foreach (var c in world.FindAll<MenuVolumeC>())
        {
            if (c.openMessage == nameof(ShopCanvasC.OpenShop)) Mark(c.SceneObject, "MapShop", Square, Mat(ref _shop, "map shop", Shop));
            else if (c.openMessage == nameof(CraftingCanvasC.OpenCraftMenu)) Mark(c.SceneObject, "MapBench", Square, Mat(ref _bench, "map bench", Bench));
        }
        foreach (var c in world.FindAll<TeleporterC>()) Mark(c.SceneObject, "MapDoor", CityKit.BlockMarker, Mat(ref _door, "map door", Door));
        foreach (var o in world.FindAllWithTag("Enemy"))
        {
            if (o.Name == "Boss") Mark(o, "MapBoss", BigDot, Mat(ref _boss, "map boss", Boss));
            else if (enemies != null) Mark(o, "MapEnemy", CityKit.DotMarker, Mat(ref _enemy, "map enemy", Enemy));
        }
        if (enemies is { } t)
            // Those that come back at the spawn points are copies of these.
            foreach (var template in new[] { t.Goblin, t.Spitter, t.Brute, t.Flier })
                MarkTemplate(template, "MapEnemy", CityKit.DotMarker, Mat(ref _enemy, "map enemy", Enemy));
    }

    /// <summary>The same mark on a template, so every copy made of it in play carries one.</summary>
    private static void MarkTemplate(SceneObject template, string name, Mesh mesh, Material material)
    {
        if (template.Transform.Find(name) != null) return;
        var marker = new SceneObject(name) { Layer = CityKit.MinimapLayer };
        marker.Transform.SetParent(template.Transform, keepWorld: false);
        marker.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        marker.AddComponent<MinimapMarkerC>();
        Place(template, marker);
    }

    /// <summary>A marker high over the thing, drawn only by the minimap; it goes when the thing goes.</summary>
    private static void Mark(SceneObject owner, string name, Mesh mesh, Material material)
    {
        if (owner.Transform.Find(name) != null) return;
        Place(owner, CityKit.MinimapMarker(owner, name, mesh, material));
    }

    private static void Place(SceneObject owner, SceneObject marker)
    {
        // Kept the same size whatever the owner's scale, and flat whatever its turn.
        var s = owner.Transform.LossyScale;
        marker.Transform.LocalScale = new Vector3(1f / MathF.Max(s.X, 1e-3f), 1f / MathF.Max(s.Y, 1e-3f), 1f / MathF.Max(s.Z, 1e-3f));
        marker.Transform.LocalPosition = new Vector3(0, CityKit.MarkerHeight / MathF.Max(s.Y, 1e-3f), 0);
    }

    /// <summary>What the marks mean, under the big map only.</summary>
    private static void Legend(MinimapSizeC size)
    {
        var frame = size.frame!.SceneObject;
        var legend = size.World!.Create("MapLegend", frame);
        // A column beside the map's right edge: under the map sit the HUD's hint lines.
        var entries = new (string text, Color color)[]
        {
            ("Quest", QuestGiver), ("Goal", QuestTarget), ("Shop", Shop), ("Bench", Bench), ("Door", Door), ("Enemy", Enemy), ("Boss", Boss),
        };
        Ui.Box(legend, "Legend Back", new Color(0.08f, 0.09f, 0.12f, 0.85f), w => { w.AnchorMin = w.AnchorMax = new Vector2(1, 0); w.OffsetMin = new Vector2(6, 0); w.OffsetMax = new Vector2(106, 6 + entries.Length * 26); });
        for (int i = 0; i < entries.Length; i++)
        {
            int row = i;
            var (text, color) = entries[i];
            Ui.Text(legend, "Legend " + text, text, 20, color,
                w => { w.AnchorMin = w.AnchorMax = new Vector2(1, 0); w.OffsetMin = new Vector2(16, 6 + row * 26); w.OffsetMax = new Vector2(104, 30 + row * 26); }, TextAlign.MiddleLeft);
        }
        size.largeOnly = legend;
        legend.SetActive(false);
    }
}

internal static partial class Field1Scene
{
    static partial void AddMap(AdventureField field) => AdventureMap.Add(field, Grass);
}

internal static partial class Field2Scene
{
    static partial void AddMap(AdventureField field) => AdventureMap.Add(field, Earth, MonsterTemplates.Of(field.World));
}
