using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// A yard laid out for the beast's skills, all in front of it: a lone dummy on a capsule straight ahead
/// for the hook, a pair close by on either side for the poison cloud, the slam and the breath, and a
/// group further out for the meteors. Every skill is learned and on keys 1 to 8.
/// </summary>
internal static class SkillScene
{
    public const string Name = "SkillScene";

    private static readonly Color Floor = new(0.5f, 0.52f, 0.44f);
    private static readonly Color WallColor = new(0.46f, 0.55f, 0.66f);

    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.4f, -1f, 0.5f);
        light.FogColor = new Color(0.74f, 0.79f, 0.86f);
        light.FogDensity = 0.006f;

        SceneBlocks.WalledYard(world, Floor, WallColor, wallHeight: 8f);
        SkillYard.Build(world, new Vector3(0, 0, 8));

        var beast = BeastTemplate.Create(world, new Vector3(0, 0, 0));
        BeastTemplate.MinimapCamera(world);
        BeastAttackKit.Equip(world, beast, BeastAttackKit.CameraRigTemplate());
        BeastSkillKit.PlayerBars(world, beast, bottomInset: 20f);
        BeastSkillKit.TreePage(world, beast);
    }
}
