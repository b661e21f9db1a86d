/*
 * Checks that draw batches keep the right mesh and material when a renderer is inactive while
 * another scene loads. The one test registers two scenes, steps a test world through the load and
 * the switch back on, then reads the batches planned for the first view.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Rendering;

public class PairKeyTests
{
    [Fact]
    public void A_renderer_switched_off_across_a_scene_load_draws_its_own_mesh_and_material_when_it_comes_back()
    {
        var keptMesh = Shapes.Box(Vector3.One, name: "kept");
        var keptMaterial = new Material("kept", Color.Red);
        var newMesh = Shapes.Sphere(1f, name: "new");
        var newMaterial = new Material("new", Color.Green);
        SceneObject? part = null;
        var scenes = new SceneRegistry()
            .Add("A", w =>
            {
                var cam = w.Create("Cam", new Vector3(0, 2, -10));
                cam.AddComponent<Camera>();
                // Scene B creates no camera, so this one has to survive the load for there to be a
                // view to read.
                w.KeepAcrossLoads(cam);
                var keeper = w.Create("Keeper");
                w.KeepAcrossLoads(keeper);
                // Part outlives scene A as a child of the kept Keeper, and the captured variable
                // lets the test reach it after the load.
                part = w.Create("Part", keeper);
                part.AddComponent<MeshRenderer>(r => { r.Mesh = keptMesh; r.Material = keptMaterial; });
            })
            .Add("B", w => w.Create("Fresh", new Vector3(2, 0, 0)).AddComponent<MeshRenderer>(r => { r.Mesh = newMesh; r.Material = newMaterial; }));
        var tw = new TestWorld(scenes: scenes).Load("A");
        var rs = RenderSystem.Of(tw.World);
        rs.PlanEachFrame = true;
        tw.Step();
        part!.SetActive(false);
        tw.Step();
        tw.World.LoadScene("B");
        tw.Step(2);
        part.SetActive(true);
        tw.Step();

        var batches = rs.Views[0].Batches;
        // The two renderers share neither mesh nor material, so a stale pairing shows up as a
        // wrong count or a missing pair.
        Assert.Equal(2, batches.Count);
        Assert.Contains(batches, b => b.Mesh == keptMesh && b.Material == keptMaterial && b.Instances.Count == 1);
        Assert.Contains(batches, b => b.Mesh == newMesh && b.Material == newMaterial && b.Instances.Count == 1);
    }
}
