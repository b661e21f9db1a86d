using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>A bare scene the game starts in until the menus are built.</summary>
internal static class PlaceholderScene
{
    public static void Build(World world)
    {
        var ground = world.Create("Ground");
        ground.Tag = "Untagged";
        var player = world.Create("Player", new System.Numerics.Vector3(0, 1, 0));
        player.Tag = "Player";
    }
}
