using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>A bare scene the game starts in until the menus are built: ground, the player and a camera on them.</summary>
internal static class PlaceholderScene
{
    public static void Build(World world)
    {
        var ground = world.Create("Ground");
        ground.Tag = "Untagged";
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Plane(200, 200); r.Material = new Material("ground", new Color(0.3f, 0.33f, 0.3f)); });
        var player = world.Create("Player", new Vector3(0, 1, 0));
        player.Tag = "Player";
        player.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Capsule(0.5f, 2f, 12); r.Material = new Material("player", new Color(0.62f, 0.9f, 0.12f)); });
        var cam = world.Create("Main Camera", new Vector3(0, 3, -7));
        cam.Tag = Camera.MainTag;
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>();
    }
}
