using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Content;

/// <summary>
/// A training yard: the beast with its full attack kit facing a half-ring of straw dummies. Plain
/// dummies take combos and criticals, one is weak enough to fall over, four keep catching poison,
/// silence, stun and web so their effects can be watched.
/// </summary>
internal static class TrainingScene
{
    public const string Name = "TrainingScene";

    private static readonly Color Floor = new(0.47f, 0.5f, 0.42f);
    private static readonly Color Ring = new(0.68f, 0.6f, 0.46f);
    private static readonly Color WallColor = new(0.46f, 0.55f, 0.66f);
    private const float WallHeight = 8f;

    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.4f, -1f, 0.5f);
        light.FogColor = new Color(0.74f, 0.79f, 0.86f);
        light.FogDensity = 0.006f;

        SceneBlocks.Block(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(70, 1, 70), Floor);
        SceneBlocks.Block(world, "Sand", new Vector3(0, 0.01f, 6), new Vector3(18, 0.02f, 14), Ring, collider: false);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Taller than a double jump reaches: the yard has no ground outside its walls.
            var size = i % 2 == 0 ? new Vector3(70, WallHeight, 1) : new Vector3(1, WallHeight, 70);
            SceneBlocks.Block(world, "Wall", dir * 35f + new Vector3(0, WallHeight / 2, 0), size, WallColor, tag: "Wall");
        }

        var beast = BeastTemplate.Create(world, new Vector3(0, 0, 0));
        BeastTemplate.MinimapCamera(world);
        var attack = BeastAttackKit.Equip(world, beast, BeastAttackKit.CameraRigTemplate());

        // Three sturdy dummies right in front, for combos and criticals; the middle one gets the bite.
        TrainingDummy.Create(world, "Dummy", new Vector3(0, 0, 2.6f), Vector3.Zero);
        TrainingDummy.Create(world, "Dummy Left", new Vector3(-2.2f, 0, 2.4f), Vector3.Zero);
        TrainingDummy.Create(world, "Dummy Right", new Vector3(2.2f, 0, 2.4f), Vector3.Zero);
        // Weak enough for a power attack to knock down.
        TrainingDummy.Create(world, "Weak Dummy", new Vector3(1.4f, 0, 4.0f), Vector3.Zero, health: 30);

        // The state dummies stand further back, one per abnormal state.
        var states = new[] { AbStat.Poison, AbStat.Silence, AbStat.Stun, AbStat.WebbedUp };
        for (int i = 0; i < states.Length; i++)
        {
            var at = new Vector3(-6f + i * 4f, 0, 10f);
            var dummy = TrainingDummy.Create(world, $"{states[i]} Dummy", at, Vector3.Zero);
            dummy.SceneObject.AddComponent<DummyStateCycler>(c => { c.state = states[i]; c.every = 5f; c.duration = 3.5f; });
        }

        // A dummy on a capsule, far enough for the hook to drag in, and the skill bar and tree.
        SkillYard.PullDummy(world, "Hook Dummy", new Vector3(0, 0, 17f), Vector3.Zero);
        BeastSkillKit.PlayerBars(world, beast, bottomInset: TrainingHelp.BottomInset, right: true);
        BeastSkillKit.TreePage(world, beast);

        var canvas = Ui.Canvas(world, "TrainingButtons", 1).SceneObject;
        Ui.Button(canvas, "Power Right", "z", b => b.Place(Ui.TopLeft, 24, 24, 280, 56), click: attack.PowerAttack_1);
        Ui.Button(canvas, "Power Left", "x", b => b.Place(Ui.TopLeft, 24, 92, 280, 56), click: attack.PowerAttack_2);
        world.Create("TrainingHelp").AddComponent<TrainingHelp>();
    }

}

/// <summary>The controls of the training yard along the bottom of the screen.</summary>
internal sealed class TrainingHelp : Component
{
    public const float BottomInset = 64f;

    public const string Text = "Hold LMB: combo    RMB: guard    Z / X: power    1-8: skills    K / T: skill window / tree    WASD: move";

    protected override void OnDrawGui()
    {
        var gui = Gui.Of(World);
        var box = gui.BoxColor;
        gui.BoxColor = new Color(0.06f, 0.08f, 0.12f, 0.7f);
        var (r, font) = BeastSkillKit.BelowBar(World, BottomInset);
        gui.Box(r);
        gui.Label(r, Text, TextAlign.MiddleCenter, font);
        gui.BoxColor = box;
    }
}
