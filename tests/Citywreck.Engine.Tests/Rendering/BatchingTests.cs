/*
 * Checks how the renderer groups mesh renderers into instanced batches and which of them each
 * camera view takes in. The tests fill a world through CityOf, add renderers or cameras of their
 * own, then step it, since views, batches and statistics are read from RenderSystem as the latest
 * step left them. Props sharing one mesh and one material object are expected in one batch.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Rendering;

public class BatchingTests
{
    /// <summary>
    /// Hands back the shared mesh and material so that a test can add renderers that join the
    /// batch, or change one of the two to split it.
    /// </summary>
    private static TestWorld CityOf(int props, out Mesh mesh, out Material material)
    {
        var tw = new TestWorld();
        var cam = tw.Create("Cam");
        cam.Transform.Position = new Vector3(0, 50, -20);
        cam.Transform.LookAt(new Vector3(0, 0, 40));
        cam.AddComponent<Camera>(c => c.FarClip = 2000f);
        var m = Shapes.Box(Vector3.One);
        var mat = new Material("prop", Color.White);
        // Rows of 20 run along X from -20 to 18, two units apart. Prop 45 gets x = 45 % 20 * 2 -
        // 20 = -10 and z = 45 / 20 * 2 = 4, by integer division.
        for (int i = 0; i < props; i++)
            tw.Create("Prop").AddComponent<MeshRenderer>(r => { r.Mesh = m; r.Material = mat; })
                .Transform.Position = new Vector3(i % 20 * 2 - 20, 0, i / 20 * 2);
        mesh = m; material = mat;
        return tw;
    }

    [Fact]
    public void A_copy_of_a_template_draws_its_own_mesh_and_material()
    {
        var tw = CityOf(5, out var mesh, out _);
        var ball = Shapes.Sphere(0.5f);
        var orange = new Material("orange", Color.Red);
        var template = new SceneObject("Ball");
        template.AddComponent<MeshRenderer>(r => { r.Mesh = ball; r.Material = orange; });
        tw.Step();
        tw.World.Copy(template, new Vector3(0, 0, 10), Quaternion.Identity);
        tw.Step();

        var view = RenderSystem.Of(tw.World).Views[0];
        Assert.Contains(view.Batches, b => b.Mesh == ball && b.Material == orange && b.Instances.Count == 1);
        Assert.Equal(5, Assert.Single(view.Batches, b => b.Mesh == mesh).Instances.Count);
    }

    [Fact]
    public void Equal_props_make_one_instanced_batch_and_one_draw_call()
    {
        var tw = CityOf(400, out var mesh, out var material);
        tw.Step();
        var rs = RenderSystem.Of(tw.World);
        var view = Assert.Single(rs.Views);
        var batch = Assert.Single(view.Batches);
        Assert.Same(mesh, batch.Mesh);
        Assert.Equal(400, batch.Instances.Count);
        Assert.Equal(1, rs.Stats.PlannedDrawCalls);

        // With instancing off the same 400 props are planned as one call each. The step is needed
        // before the count changes.
        rs.Instancing = false;
        tw.Step();
        Assert.Equal(400, rs.Stats.PlannedDrawCalls);
    }

    [Fact]
    public void Different_materials_split_batches_and_hidden_or_disabled_props_are_left_out()
    {
        var tw = CityOf(10, out var mesh, out _);
        var red = new Material("red", Color.Red);
        tw.Create("Red").AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = red; });
        var behind = tw.Create("Behind");
        behind.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = red; });
        // The camera stands at z = -20 and looks towards +Z, so this point is behind it.
        behind.Transform.Position = new Vector3(0, 50, -200);
        var off = tw.Create("Off").AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = red; });
        off.Enabled = false;
        var gone = tw.Create("Gone");
        gone.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = red; });
        tw.World.Destroy(gone);
        tw.Step(2);

        var view = RenderSystem.Of(tw.World).Views[0];
        Assert.Equal(2, view.Batches.Count);
        Assert.Equal(10, view.Batches[0].Instances.Count);
        Assert.Single(view.Batches[1].Instances);
        // Only the prop behind the camera counts as culled; the disabled and the destroyed one are
        // not counted at all.
        Assert.Equal(1, view.CulledCount);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_only_the_layers_they_ask_for()
    {
        var tw = CityOf(5, out var mesh, out var material);
        var mini = tw.Create("Mini").AddComponent<Camera>(c =>
        {
            c.Depth = -1;
            c.Target = new RenderTarget("mm", 64, 64);
            // Bit 3 alone is set, so this camera accepts layer 3 and nothing else.
            c.CullingMask = 1 << 3;
        });
        mini.Transform.Position = new Vector3(0, 100, 20);
        mini.Transform.EulerAngles = new Vector3(90, 0, 0);
        var tagged = tw.Create("OnLayer3");
        tagged.Layer = 3;
        tagged.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        tw.Step();
        var views = RenderSystem.Of(tw.World).Views;
        // Depth -1 puts this camera ahead of the one from CityOf, although it was created later.
        Assert.Same(mini, views[0].Camera);
        Assert.Equal(1, views[0].InstanceCount);
        Assert.Equal(6, views[1].InstanceCount);
    }
}
