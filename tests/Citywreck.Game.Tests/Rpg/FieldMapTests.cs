using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Rpg;

public class FieldMapTests
{
    private static bool MapOnly(World world, SceneObject marker)
    {
        var map = world.FindWithTag("Minimap")!.GetComponent<Camera>()!;
        var view = Camera.MainOf(world)!;
        bool mapDraws = (map.CullingMask & (1 << marker.Layer)) != 0, viewDraws = (view.CullingMask & (1 << marker.Layer)) != 0;
        return mapDraws && !viewDraws;
    }

    [Theory]
    [InlineData("Field1", new[] { "MapQuestGiver", "MapShop", "MapBench", "MapDoor", "MinimapArrow" })]
    [InlineData("Field2", new[] { "MapBoss", "MapDoor", "MinimapArrow" })]
    public void Both_fields_have_the_city_s_minimap_and_big_map_with_their_places_marked(string scene, string[] marks)
    {
        var tw = new GameTestWorld();
        tw.Load(scene);
        tw.Step(5);
        foreach (var name in marks)
        {
            var marker = tw.World.Objects.FirstOrDefault(o => o.IsAlive && o.Name == name);
            Assert.True(marker != null, $"{scene} has no {name}");
            Assert.True(MapOnly(tw.World, marker!), $"{name} is not drawn by the map alone");
        }
        // The boss's mark rides on the boss.
        if (scene == "Field2")
            Assert.Equal("Boss", tw.World.Objects.First(o => o.IsAlive && o.Name == "MapBoss").Transform.Parent!.SceneObject.Name);

        var frame = tw.FindObject("MinimapFrame").GetComponent<ImageWidget>()!;
        var cam = tw.World.FindWithTag("Minimap")!;
        float small = frame.ScreenRect().Width;
        tw.Press("n");
        tw.Step(2);
        Assert.True(frame.ScreenRect().Width > small * 2, "N did not open the big map");
        var legend = tw.FindObject("MapLegend");
        tw.Press("n");
        tw.Step(2);
        Assert.False(legend.ActiveInHierarchy, "the legend stayed with the corner map");
        tw.Press("m");
        tw.Step(2);
        Assert.False(cam.ActiveSelf);
        Assert.False(frame.Enabled);
        tw.Press("m");
        tw.Step(2);
        Assert.True(cam.ActiveSelf);
    }
}
