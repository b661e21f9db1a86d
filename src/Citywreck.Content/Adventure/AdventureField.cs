using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Content;

/// <summary>
/// What every adventure field has: lit ground with tall boundary walls, the beast with the attack kit
/// of the play scenes and its camera rig, the minimap camera and a canvas for the field's readouts.
/// Each area of the field has its own corner, so content placed by different builders never overlaps.
/// </summary>
public sealed class AdventureField
{
    public required World World { get; init; }
    public required string Name { get; init; }
    public required SceneObject Beast { get; init; }
    public required AttackTriggerC Attack { get; init; }
    /// <summary>A canvas for readouts that belong to the field (health bars, badges, pages).</summary>
    public required SceneObject Hud { get; init; }
    /// <summary>Half the side of the walkable square; walls stand just outside it.</summary>
    public required float HalfSize { get; init; }

    // Field1, the village.
    public static readonly Vector3 VillageSquare = new(0, 0, 14);   // quest givers, talking villagers
    public static readonly Vector3 ShopCorner = new(-22, 0, 22);    // shop keeper
    public static readonly Vector3 CraftCorner = new(22, 0, 22);    // crafting station
    public static readonly Vector3 LakeCorner = new(26, 0, -26);    // lake, water volume, mount
    public static readonly Vector3 EventCorner = new(-24, 0, -22);  // the scripted cut-scene
    public static readonly Vector3 SkillYard = new(-36, 0, 0);      // dummies for trying skills
    public static readonly Vector3 VillageGate = new(0, 0, 48);     // the door to Field2

    // Field2, the wilds.
    public static readonly Vector3 WildsEntry = new(0, 0, -60);     // the door back to Field1
    public static readonly Vector3 EnemyCamp = new(0, 0, 10);       // enemies, brute, spawn points
    public static readonly Vector3 BossRing = new(0, 0, 52);        // the boss
    public static readonly Vector3 TurretHill = new(-45, 0, 20);    // turrets
    public static readonly Vector3 FlierCliffs = new(45, 0, 20);    // fliers
    public static readonly Vector3 WildsSkillYard = new(-40, 0, -40);

    /// <summary>Where a new game puts the player in the village.</summary>
    public const string StartPoint = "PlayerSpawnPointC";

    private static readonly Color WallColor = new(0.46f, 0.5f, 0.58f);

    /// <summary>Ground, light, walls and the beast at <paramref name="start"/>.</summary>
    public static AdventureField Build(World world, string name, float halfSize, Color ground, Color fog, Vector3 start)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.35f, -1f, 0.45f);
        light.FogColor = fog;
        light.FogDensity = 0.005f;

        float side = halfSize * 2f;
        SceneBlocks.Block(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(side + 8, 1, side + 8), ground);
        // Tall enough that neither a jump nor a double jump gets over them.
        const float wallHeight = 8f;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var size = i % 2 == 0 ? new Vector3(side + 2, wallHeight, 1) : new Vector3(1, wallHeight, side + 2);
            SceneBlocks.Block(world, "Boundary", dir * (halfSize + 0.5f) + new Vector3(0, wallHeight / 2, 0), size, WallColor, tag: "Wall");
        }

        // The player who came through a door or from the title travels on; otherwise one starts here.
        var beast = world.FindWithTag("Player") ?? world.Copy(PlayerTemplate(world), start, Quaternion.Identity);
        world.Create("Spawn").AddComponent<SpawnPlayerC>(s => s.player = PlayerTemplate(world));
        BeastTemplate.MinimapCamera(world);
        var attack = beast.GetComponent<AttackTriggerC>()!;
        var hud = Ui.Canvas(world, name + " Hud", 0).SceneObject;
        world.Create("FieldHelp").AddComponent<FieldHelp>(h => h.title = name);
        world.Create("TouchControls").AddComponent<TouchFollowsBeast>();

        return new AdventureField { World = world, Name = name, Beast = beast, Attack = attack, Hud = hud, HalfSize = halfSize };
    }

    /// <summary>The chosen character's template, made once per world.</summary>
    public static SceneObject PlayerTemplate(World world)
    {
        var cache = world.State<TemplateCache>();
        int id = GlobalConditionC.playerId;
        if (cache.Id != id || cache.Player == null)
        {
            cache.Player = AdventurePlayer.Template(id);
            cache.Id = id;
        }
        return cache.Player;
    }

    private sealed class TemplateCache
    {
        public SceneObject? Player;
        public int Id = -1;
    }

    /// <summary>A named point where a door or a new game puts the player.</summary>
    public static SceneObject SpawnPoint(World world, string name, Vector3 at, float yaw)
    {
        var p = world.Create(name, at);
        p.Transform.Rotation = Angles.FromEuler(0, yaw, 0);
        return p;
    }

    /// <summary>A simple house: walls, a darker roof block and a door mark.</summary>
    public static SceneObject House(World world, string name, Vector3 at, Vector3 size, Color walls, Color roof)
    {
        var house = SceneBlocks.Block(world, name, at + new Vector3(0, size.Y / 2, 0), size, walls, tag: "Wall");
        SceneBlocks.Block(world, name + " Roof", at + new Vector3(0, size.Y + 0.4f, 0), new Vector3(size.X + 0.8f, 0.8f, size.Z + 0.8f), roof, collider: false);
        SceneBlocks.Block(world, name + " Door", at + new Vector3(0, 1.1f, -size.Z / 2 - 0.02f), new Vector3(1.2f, 2.2f, 0.05f), new Color(0.35f, 0.22f, 0.14f), collider: false);
        return house;
    }

    /// <summary>A tree: trunk and a round crown; the trunk stops the beast.</summary>
    public static void Tree(World world, Vector3 at, float height)
    {
        SceneBlocks.Block(world, "Trunk", at + new Vector3(0, height * 0.3f, 0), new Vector3(0.5f, height * 0.6f, 0.5f), new Color(0.4f, 0.27f, 0.16f));
        // One crown mesh and material for every tree, sized by its scale: the field's trees draw their crowns in one batch.
        var crown = world.Create("Crown", at + new Vector3(0, height * 0.75f, 0));
        crown.Transform.LocalScale = new Vector3(height * 0.32f);
        crown.AddComponent<MeshRenderer>(r => { r.Mesh = CrownMesh; r.Material = CrownMaterial; });
        StillScenery.Add(crown);
    }

    private static readonly Mesh CrownMesh = Shapes.Sphere(1f);
    private static readonly Material CrownMaterial = new("Crown", new Color(0.24f, 0.47f, 0.22f));
}

/// <summary>The field's name and its basic keys along the bottom of the screen, as the player bound them.</summary>
internal sealed class FieldHelp : Component
{
    public string title = "";
    private string _text = "";
    private int _version = -1;

    protected override void OnFrame()
    {
        int version = Input.Bindings?.Version ?? 0;
        if (version == _version) return;
        _version = version;
        string K(string action) => ControlActions.Key(World, action);
        _text = $"{title}    {K(ControlActions.MoveForward)}{K(ControlActions.MoveLeft)}{K(ControlActions.MoveBack)}{K(ControlActions.MoveRight)}: move    " +
                $"LMB: attack    RMB: guard    {K(ControlActions.PowerRight)} / {K(ControlActions.PowerLeft)}: power    " +
                $"{K(ControlActions.Use)}: talk / use    Esc: menu";
    }

    protected override void OnDrawGui()
    {
        var gui = Gui.Of(World);
        var box = gui.BoxColor;
        gui.BoxColor = new Color(0.06f, 0.08f, 0.12f, 0.6f);
        // Under the skill bar, in the strip it leaves at the bottom.
        var (r, font) = BeastSkillKit.BelowBar(World, BeastSkillKit.DefaultBottomInset);
        gui.Box(r);
        gui.Label(r, _text, TextAlign.MiddleCenter, font);
        gui.BoxColor = box;
    }
}
