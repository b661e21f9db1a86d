using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Rendering;

public class DrawPlanTests
{
    /// <summary>A field of equal props 400 m wide and a camera near one corner looking along +Z.</summary>
    private static (TestWorld tw, RenderSystem rs, List<MeshRenderer> props) Field(int props = 2000)
    {
        var tw = new TestWorld();
        var cam = tw.Create("Cam");
        cam.Transform.Position = new Vector3(-190, 5, -200);
        cam.Transform.LookAt(new Vector3(-190, 0, -150));
        cam.AddComponent<Camera>(c => { c.FarClip = 60f; c.FieldOfView = 50f; });
        var mesh = Shapes.Box(Vector3.One);
        var mat = new Material("prop", Color.White);
        var list = new List<MeshRenderer>();
        int side = (int)MathF.Sqrt(props);
        for (int i = 0; i < props; i++)
            list.Add(tw.World.Create("Prop", new Vector3(i % side * 400f / side - 200, 0.5f, i / side * 400f / side - 200))
                .AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; }));
        tw.Step();
        return (tw, RenderSystem.Of(tw.World), list);
    }

    private static int Drawn(RenderSystem rs) => rs.Views[0].InstanceCount;

    [Fact]
    public void Untouched_props_are_not_worked_out_again_and_unseen_ones_are_not_visited()
    {
        var (tw, rs, props) = Field();
        tw.Step();
        Assert.Equal(0, rs.RefreshedLastPlan);
        int seen = Drawn(rs);
        Assert.InRange(seen, 1, props.Count / 10);
        // Whole regions out of view are skipped without looking at their props.
        Assert.True(rs.TestedLastPlan < props.Count / 10, $"{rs.TestedLastPlan} of {props.Count} tested one by one");
        Assert.Equal(props.Count, seen + rs.Views[0].CulledCount);
    }

    [Fact]
    public void A_view_that_turns_to_see_much_more_of_the_field_makes_no_garbage()
    {
        var (tw, rs, props) = Field();
        var cam = rs.Views[0].Camera;
        int before = Drawn(rs);
        // Up high looking down over the whole field, far enough to take most cells whole.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        cam.FarClip = 1000f;
        cam.Transform.Position = new Vector3(0, 400, 0);
        cam.Transform.LookAt(Vector3.Zero);
        tw.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.True(Drawn(rs) > before * 10, $"{Drawn(rs)} drawn from above, {before} before");
    }

    [Fact]
    public void A_moved_prop_is_drawn_where_it_went_and_a_moved_parent_takes_its_children_along()
    {
        var (tw, rs, props) = Field();
        int seen = Drawn(rs);
        var far = props[^1]; // the far corner, out of view
        far.Transform.Position = new Vector3(-190, 0.5f, -180);
        tw.Step();
        Assert.Equal(1, rs.RefreshedLastPlan);
        Assert.Equal(seen + 1, Drawn(rs));
        Assert.Contains(rs.Views[0].Batches[0].Instances, m => m.Translation == new Vector3(-190, 0.5f, -180));

        // A child follows its parent out of view: the plan hears of the parent's move.
        var parent = tw.Create("Parent");
        parent.Transform.Position = new Vector3(-190, 0, -175);
        var child = tw.World.Create("Child", new Vector3(0, 0.5f, 0), parent);
        child.AddComponent<MeshRenderer>(r => { r.Mesh = far.Mesh; r.Material = far.Material; });
        tw.Step();
        Assert.Equal(seen + 2, Drawn(rs));
        parent.Transform.Position = new Vector3(150, 0, 150);
        tw.Step();
        Assert.Equal(seen + 1, Drawn(rs));

        // A new mesh is a new box: a long one reaching into the view from outside it is drawn.
        var beside = props.First(p => p.Transform.Position.X > -150 && p.Transform.Position.X < -140 && MathF.Abs(p.Transform.Position.Z + 180) < 3);
        int before = Drawn(rs);
        beside.Mesh = Shapes.Box(new Vector3(120, 1, 1));
        tw.Step();
        Assert.Equal(before + 1, Drawn(rs));
    }

    [Fact]
    public void A_picture_camera_drawing_every_other_frame_is_planned_on_its_first_frame_then_on_every_second()
    {
        var (tw, rs, _) = Field(100);
        var map = tw.Create("Map");
        map.Transform.Position = new Vector3(0, 100, 0);
        map.Transform.LookAt(Vector3.Zero);
        map.AddComponent<Camera>(c => { c.Target = new RenderTarget("map", 64, 64); c.DrawEvery = 2; c.Projection = CameraProjection.Orthographic; });
        var drawn = new List<bool>();
        for (int i = 0; i < 7; i++)
        {
            tw.Step();
            drawn.Add(rs.Views.Any(v => v.Camera.Target != null));
        }
        Assert.True(drawn[0]); // its first frame always
        Assert.Equal(3, drawn.Skip(1).Count(d => d)); // then every other one
        Assert.All(drawn.Skip(1).Zip(drawn.Skip(2)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Single(rs.Views, v => v.Camera.Target == null); // the screen's camera every frame
    }
}
