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
    public void A_walker_coming_to_rest_off_the_field_and_a_look_expected_ahead_make_no_garbage()
    {
        var (tw, rs, props) = Field();
        var walker = props[0];
        var grey = new Material("grey", Color.Gray);
        rs.Expect(walker.Mesh!, grey);
        // Walks off past the edge of every prop, then stands still there for good.
        for (int i = 0; i < 30; i++) { walker.Transform.Position += new Vector3(-2f, 0, 0); tw.Step(); }
        for (int i = 0; i < 5; i++) tw.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 90; i++) tw.Step();
        walker.Material = grey;
        tw.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Still drawn, in its new look, where it stopped.
        rs.Views[0].Camera.Transform.Position = walker.Transform.Position + new Vector3(0, 5, -10);
        rs.Views[0].Camera.Transform.LookAt(walker.Transform.Position);
        tw.Step();
        Assert.Contains(rs.Views[0].Batches, b => b.Material == grey && b.Instances.Count == 1);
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
    public void A_still_view_keeps_its_still_props_and_plans_again_what_moves_or_changes()
    {
        var (tw, rs, props) = Field();
        var runner = tw.Create("Runner").AddComponent<MeshRenderer>(r => { r.Mesh = props[0].Mesh; r.Material = props[0].Material; });
        runner.Transform.Position = new Vector3(-190, 0.5f, -180);
        // A prop in view with a neighbour in its cell, so switching it off leaves the cell in the view.
        var inView = props.First(p => Vector3.Distance(p.Transform.Position, new Vector3(-190, 0.5f, -170)) < 30f);
        var neighbour = tw.Create("Neighbour").AddComponent<MeshRenderer>(r => { r.Mesh = props[0].Mesh; r.Material = props[0].Material; });
        neighbour.Transform.Position = inView.Transform.Position;
        // What the view's batches really hold, instance by instance.
        int Listed() => rs.Views[0].Batches.Sum(b => b.Instances.Count);
        void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                runner.Transform.Position += new Vector3(0.05f, 0, 0); // keeps moving all along
                tw.Step();
                Assert.Equal(Drawn(rs), Listed());
            }
        }
        Step(70); // a renderer just placed counts as moving for a while before it is filed as still
        int seen = Drawn(rs);

        // The same view frame after frame: the still props once each (from the kept plan), the moving one once.
        Step(5);
        Assert.Equal(seen, Drawn(rs));
        Assert.True(rs.Views[0].ReusedStill);

        // A still prop in view switched off, on again, then moved away out of view: each shows at once.
        inView.Enabled = false;
        Step();
        Assert.Equal(seen - 1, Drawn(rs));
        Assert.False(rs.Views[0].ReusedStill);
        inView.Enabled = true;
        Step();
        Assert.Equal(seen, Drawn(rs));
        inView.Transform.Position = new Vector3(500, 0.5f, 500);
        Step(2);
        Assert.Equal(seen - 1, Drawn(rs));

        // The moving one leaving the view goes too, and nothing of it is left behind.
        runner.Transform.Position = new Vector3(600, 0.5f, 600);
        Step(2);
        Assert.Equal(seen - 2, Drawn(rs));
    }
}
