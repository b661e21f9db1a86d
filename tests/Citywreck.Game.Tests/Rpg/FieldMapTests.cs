/*
 * Loads the two shipped fields and checks what their minimap shows, both through the cameras'
 * culling masks and through the batches the renderer really draws. The first test looks up the
 * markers and works the map keys; the second compares the map's draw list with the renderers on
 * layers that do not belong to the map. Both depend on the map camera being found by its Minimap
 * tag and on markers having a layer the main camera skips.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Rpg;

public class FieldMapTests
{
    /// <summary>
    /// A layer is drawn by a camera when its bit is set in the culling mask; layer 9, for instance,
    /// is bit 512. The marker passes only if the map camera has that bit and the main camera lacks
    /// it. Both cameras must exist, or the lookup fails before the comparison.
    /// </summary>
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
        // The corner size is measured before the key is pressed, as the big map is recognised only
        // by growing to more than twice this width.
        float small = frame.ScreenRect().Width;
        tw.Press("n");
        tw.Step(2);
        Assert.True(frame.ScreenRect().Width > small * 2, "N did not open the big map");
        // The legend is looked up while the big map is open and then kept, so that its
        // disappearance can be checked after the second press.
        var legend = tw.FindObject("MapLegend");
        tw.Press("n");
        tw.Step(2);
        Assert.False(legend.ActiveInHierarchy, "the legend stayed with the corner map");
        // The m key switches off the camera's object as well as the frame, so the hidden map costs
        // no drawing either.
        tw.Press("m");
        tw.Step(2);
        Assert.False(cam.ActiveSelf);
        Assert.False(frame.Enabled);
        tw.Press("m");
        tw.Step(2);
        Assert.True(cam.ActiveSelf);
    }

    /// <summary>
    /// The maps draw the ground colour, the merged scenery, the water and the marks: no creature's parts and nothing
    /// loose, so they cost a few draw calls. In the wilds the enemies, and those that come back, carry a mark instead.
    /// </summary>
    [Theory]
    [InlineData("Field1")]
    [InlineData("Field2")]
    public void The_map_draws_the_scenery_and_the_marks_and_no_creature(string scene)
    {
        var tw = new GameTestWorld();
        tw.Load(scene);
        // The player walks for sixty steps first, so the draw list is taken from a world in
        // motion.
        tw.Hold("Vertical");
        tw.Step(60);
        var map = RenderSystem.Of(tw.World).Views.First(v => v.Camera.SceneObject.Tag == "Minimap");
        // What every renderer off the map's layers draws: none of it may reach the map.
        var elsewhere = new HashSet<(Mesh, Material)>();
        foreach (var o in tw.World.Objects)
            if (o.IsAlive && o.Layer != CityKit.MinimapLayer && o.Layer != CityKit.MapSceneryLayer && o.GetComponent<MeshRenderer>() is { Mesh: { } mesh, Material: { } material })
                elsewhere.Add((mesh, material));
        Assert.Contains(map.Batches, b => b.Mesh.Name == "still scenery");
        Assert.Contains(map.Batches, b => b.Material == CityKit.BeastMarkerMat);
        // A batch is identified by mesh and material together. A marker may share one of them with
        // an ordinary object, but sharing both would count as that object leaking into the map.
        // The merged scenery passes because it has a mesh of its own.
        foreach (var b in map.Batches)
            Assert.False(elsewhere.Contains((b.Mesh, b.Material)), $"the map draws {b.Mesh.Name}/{b.Material.Name}");
        if (scene == "Field1") Assert.Contains(map.Batches, b => b.Material.Name == "water");
        if (scene != "Field2") return;
        Assert.Contains(tw.World.FindAllWithTag("Enemy"), e => e.Name == "Goblin" && e.Transform.Find("MapEnemy") != null);
        // Copies the goblin template directly instead of waiting for a respawn. The mark has to be
        // part of the template, since one added only to the goblins placed at load would be
        // missing here.
        var back = tw.World.Copy(MonsterTemplates.Of(tw.World).Goblin, AdventureField.EnemyCamp, Quaternion.Identity);
        Assert.True(MapOnly(tw.World, back.Transform.Find("MapEnemy")!.SceneObject), "a goblin that comes back has no mark");
    }
}
