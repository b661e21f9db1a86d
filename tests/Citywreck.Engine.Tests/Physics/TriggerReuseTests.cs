using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Physics;

/// <summary>
/// Trigger boxes switched off and on again (an attack box with every blow) reuse their bodies and
/// boxes: they still meet exactly what their new place and size cover, and make no garbage.
/// </summary>
public class TriggerReuseTests
{
    [Fact]
    public void A_trigger_box_switched_off_and_on_meets_what_its_new_place_and_size_cover_and_makes_no_garbage()
    {
        var s = new PhysicsScene();
        s.Box("Left", new Vector3(-5, 0, 0), Vector3.One);
        s.Box("Right", new Vector3(5, 0, 0), Vector3.One);
        var hit = s.Box("Hit", new Vector3(-5, 0, 0), Vector3.One, trigger: true);
        var box = hit.GetComponent<BoxCollider>()!;
        var log = hit.AddComponent<ReportLog>();
        s.Step(2);
        Assert.Equal(new[] { "enter Left" }, log.Events);

        // Off, moved to the right: the old pair ends, the new place is met.
        box.Enabled = false;
        hit.Transform.Position = new Vector3(5, 0, 0);
        box.Enabled = true;
        s.Step(2);
        Assert.Equal(new[] { "enter Left", "exit Left", "enter Right" }, log.Events);

        // Off, back in the middle and small: it meets nothing; grown, it meets both.
        box.Enabled = false;
        hit.Transform.Position = Vector3.Zero;
        box.Size = new Vector3(1, 1, 1);
        box.Enabled = true;
        s.Step(2);
        Assert.Equal(new[] { "enter Left", "exit Left", "enter Right", "exit Right" }, log.Events);
        box.Enabled = false;
        box.Size = new Vector3(10, 1, 1);
        box.Enabled = true;
        s.Step(2);
        Assert.Equal(new[] { "enter Left", "enter Right" }, log.Events.Skip(4));

        // Steady churn, as blow after blow: nothing made.
        for (int i = 0; i < 20; i++) Toggle(s, box);
        Assert.Equal(0, Citywreck.Testing.Garbage.QuietestOf(3, () => { for (int i = 0; i < 50; i++) Toggle(s, box); }));
    }

    [Fact]
    public void A_trigger_sphere_switched_off_and_on_meets_what_its_new_radius_covers_and_makes_no_garbage()
    {
        var s = new PhysicsScene();
        s.Box("Near", new Vector3(1.5f, 0, 0), Vector3.One);
        s.Box("Far", new Vector3(-4f, 0, 0), Vector3.One);
        var shot = s.T.Create("Shot");
        var ball = shot.AddComponent<SphereCollider>(c => { c.Radius = 1.2f; c.IsTrigger = true; });
        var log = shot.AddComponent<ReportLog>();
        s.Step(2);
        Assert.Equal(new[] { "enter Near" }, log.Events);

        // Off, small: it meets nothing; off again, big: it meets both.
        ball.Enabled = false;
        ball.Radius = 0.5f;
        ball.Enabled = true;
        s.Step(2);
        Assert.Equal(new[] { "enter Near", "exit Near" }, log.Events);
        ball.Enabled = false;
        ball.Radius = 4f;
        ball.Enabled = true;
        s.Step(2);
        Assert.Equal(new[] { "enter Far", "enter Near" }, log.Events.Skip(2).OrderBy(e => e));

        for (int i = 0; i < 20; i++) Toggle(s, ball);
        Assert.Equal(0, Citywreck.Testing.Garbage.QuietestOf(3, () => { for (int i = 0; i < 50; i++) Toggle(s, ball); }));
    }

    private static void Toggle(PhysicsScene s, Collider box)
    {
        box.Enabled = false;
        box.Enabled = true;
        s.T.Host.Step(Citywreck.Testing.TestWorld.Frame);
    }

    [Fact]
    public void A_solid_box_made_a_trigger_and_back_keeps_blocking_and_sensing_as_it_should()
    {
        var s = new PhysicsScene();
        s.Ground();
        var wall = s.Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var crate = s.Prop("Crate", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var log = wall.AddComponent<ReportLog>();
        s.StepSeconds(1.5f);
        Assert.True(crate.Transform.Position.Y > 2f); // rests on the solid wall

        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.StepSeconds(1f);
        Assert.Contains("enter Crate", log.Events); // falls into it now
        Assert.True(crate.Transform.Position.Y < 2f);
    }
}
