using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>
/// A walled yard to try the beast's moves in: a ramp, steps, a sliding platform, a slope too steep to
/// climb, and the gait buttons.
/// </summary>
internal static class TestArenaScene
{
    public const string Name = "TestArena";

    private static readonly Color Floor = new(0.42f, 0.45f, 0.47f);
    private static readonly Color WallColor = new(0.46f, 0.55f, 0.66f);
    private static readonly Color RampColor = new(0.86f, 0.55f, 0.25f);
    private static readonly Color StepColor = new(0.7f, 0.62f, 0.5f);
    private static readonly Color SteepColor = new(0.82f, 0.25f, 0.18f);
    private static readonly Color PlatformColor = new(0.1f, 0.45f, 0.95f);

    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.5f, -1f, 0.6f);
        light.FogColor = new Color(0.74f, 0.79f, 0.86f);
        light.FogDensity = 0.004f;

        // Higher walls: the deck adds to what a double jump reaches.
        SceneBlocks.WalledYard(world, Floor, WallColor, wallHeight: 10f);
        SceneBlocks.Block(world, "Wall", new Vector3(-12, 2, 6), new Vector3(1, 4, 10), WallColor, tag: "Wall");

        // A walkable ramp (20°) up to a deck, rising towards +Z.
        Slab(world, "Ramp", new Vector3(8, 0, 10), 20f, 10f, RampColor);
        SceneBlocks.Block(world, "Deck", new Vector3(8, 1.71f - 0.5f, 18.7f), new Vector3(6, 1, 8), StepColor);

        // Steps the capsule climbs (0.25 high each) just ahead of the start.
        for (int i = 0; i < 4; i++)
            SceneBlocks.Block(world, "Step", new Vector3(0, 0.125f + i * 0.25f, 6f + i * 0.8f), new Vector3(4, 0.25f + i * 0.5f, 0.8f), StepColor);

        // Too steep to climb (55°): the beast slides back down.
        Slab(world, "SteepSlope", new Vector3(-8, 0, 10), 55f, 10f, SteepColor);

        // A platform sliding left and right.
        var platform = SceneBlocks.Block(world, "MovingPlatform", new Vector3(16, 0.25f, 0), new Vector3(4, 0.5f, 4), PlatformColor);
        platform.AddComponent<UpDownObjectC>(m => { m.moveX = 3f; m.moveY = 0f; m.duration = 2f; });

        var beast = BeastTemplate.Create(world, new Vector3(0, 0, 0));
        BeastTemplate.CameraRig(world, beast);
        BeastTemplate.MinimapCamera(world);

        var run = beast.GetComponent<PlayerRun>()!;
        var canvas = Ui.Canvas(world, "GaitButtons", 1).SceneObject;
        Ui.Button(canvas, "Run / Walk", "c", b => b.Place(Ui.TopLeft, 24, 24, 300, 56), click: run.RunNow);
        Ui.Button(canvas, "2 / 4 Legs", "v", b => b.Place(Ui.TopLeft, 24, 92, 300, 56), click: run.Two_Four_Legs);
    }

    /// <summary>A slab rising towards +Z whose top face starts on the ground at the point.</summary>
    private static void Slab(World world, string name, Vector3 foot, float degrees, float length, Color color)
    {
        float a = degrees * Angles.Deg2Rad;
        var up = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        var along = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
        var center = foot + along * (length * 0.5f) - up * 0.25f;
        SceneBlocks.Block(world, name, center, new Vector3(6, 0.5f, length), color, pitch: -degrees);
    }
}
