/*
 * Checks triggers, bodies, layers and spatial queries against the running physics. Nearly every
 * test builds its own PhysicsScene, places boxes, props or capsules, steps it, and then reads
 * ReportLog events, transforms or query results; one compares two overlap functions directly, with
 * no scene. No state is shared between tests, so Zone and PushTallProp return a new scene or
 * result on each call. Logs are attached before the first step so that no early event is missed,
 * and several tests first assert a settled state, such as sleep, because the later checks mean
 * nothing without it.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Physics;

/// <summary>
/// Events are compared as whole ordered lists, so a repeated enter or an exit out of turn fails
/// just as a missing one does.
/// </summary>
public class TriggerTests
{
    /// <summary>
    /// Builds the common scene: a trigger reaching from -1 to 1 in x and z and from 0 to 2 in
    /// height, with its log already attached. The positions used by the tests below are chosen
    /// against these faces.
    /// </summary>
    private static (PhysicsScene s, SceneObject zone, ReportLog zoneLog) Zone()
    {
        var s = new PhysicsScene();
        s.Ground();
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        return (s, zone, zone.AddComponent<ReportLog>());
    }

    [Fact]
    public void A_body_passing_through_enters_once_and_exits_once_on_both_sides()
    {
        var (s, _, zoneLog) = Zone();
        var ball = s.Prop("Ball", new Vector3(-4, 1, 0), new Vector3(0.4f, 0.4f, 0.4f));
        // Without gravity the ball stays at the zone's mid-height. At 4 units a second, 2.5
        // seconds is enough for about 10 units, from x = -4 to well past the far face at x = 1.
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<ReportLog>();
        ball.Velocity = new Vector3(4, 0, 0);
        s.StepSeconds(2.5f);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zoneLog.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballLog.Events);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void Leaving_the_world_inside_a_trigger_is_an_exit(string how)
    {
        var (s, _, zoneLog) = Zone();
        // Kinematic, so it hangs at the zone's centre instead of falling or drifting; only the
        // switch below can end the overlap.
        var box = s.Prop("Crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        s.Step(3);
        Assert.Equal(new[] { "enter Crate" }, zoneLog.Events);
        switch (how)
        {
            case "destroy": s.World.Destroy(box.SceneObject); break;
            case "deactivate": box.SceneObject.SetActive(false); break;
            default: box.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        s.Step(3);
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, zoneLog.Events);
    }

    /// <summary>
    /// A sleeping body no longer moves, so the trigger has to keep the pair without fresh movement.
    /// The crate drops from 0.6 to rest at about 0.25, inside the zone all the way, and the sleep
    /// assertion makes sure the last two seconds really test a sleeper.
    /// </summary>
    [Fact]
    public void A_body_that_falls_asleep_inside_stays_inside()
    {
        var (s, _, zoneLog) = Zone();
        var crate = s.Prop("Crate", new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.StepSeconds(4f);
        Assert.True(crate.IsSleeping);
        s.StepSeconds(2f);
        Assert.Equal(new[] { "enter Crate" }, zoneLog.Events);
    }

    /// <summary>
    /// A still trigger looks only at what moved in the step and keeps its other pairs: whatever moves it, a visitor
    /// is reported once in and once out, and a sleeper inside stays in meanwhile.
    /// </summary>
    [Theory]
    [InlineData("capsule walking")]
    [InlineData("kinematic body moved by code")]
    [InlineData("static collider moved by code")]
    [InlineData("ignored while inside")]
    public void A_still_trigger_sees_each_visitor_in_and_out_once_while_a_sleeper_stays(string visitor)
    {
        var (s, _, zoneLog) = Zone();
        // Placed off to one side and low, with its top near 0.5, so the 0.4 boxes that pass at
        // height 1 along z = 0 cross the zone without touching and waking it.
        var sleeper = s.Prop("Sleeper", new Vector3(0.5f, 0.3f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        s.StepSeconds(3f);
        Assert.True(sleeper.IsSleeping);
        var expected = new List<string> { "enter Sleeper" };
        // Nothing moves in this case: ignoring the pair must by itself end the overlap with an
        // exit. There is no visitor to walk through, so the test ends here.
        if (visitor == "ignored while inside")
        {
            s.Physics.IgnoreCollision(s.World.Find("Zone")!.GetComponent<BoxCollider>()!, sleeper.GetComponent<BoxCollider>()!);
            s.Step(3);
            Assert.Equal(new[] { "enter Sleeper", "exit Sleeper" }, zoneLog.Events);
            return;
        }
        // Takes the x the visitor should have next and hides how it gets there, so one loop can
        // drive all three kinds.
        Action<float> place;
        switch (visitor)
        {
            case "capsule walking":
            {
                var c = s.Capsule(new Vector3(-4, 0, 0), "Visitor");
                // Move takes a displacement, not a position, so the wanted x is turned into the
                // difference from the present one: from -4 to -3.9 it asks for 0.1. The small
                // downward part presses the capsule to the ground.
                place = x => c.Move(new Vector3(x - c.Transform.Position.X, -0.1f, 0));
                break;
            }
            case "kinematic body moved by code":
            {
                var b = s.Prop("Visitor", new Vector3(-4, 1, 0), new Vector3(0.4f, 0.4f, 0.4f), kinematic: true);
                place = x => b.Transform.Position = new Vector3(x, 1, 0);
                break;
            }
            default:
            {
                var o = s.Box("Visitor", new Vector3(-4, 1, 0), new Vector3(0.4f, 0.4f, 0.4f));
                place = x => o.Transform.Position = new Vector3(x, 1, 0);
                break;
            }
        }
        // Adding 0.1 again and again in floats may not land exactly on 0, so the middle is found
        // with a tolerance of 0.05, which only the sample nearest 0 meets. The others get one step
        // each, and a stride of 0.1 cannot jump over a zone 2 units wide.
        for (float x = -4f; x <= 4f; x += 0.1f)
        {
            place(x);
            s.Step(MathF.Abs(x) < 0.05f ? 10 : 1); // a rest in the middle: still inside
        }
        // A few more steps with the visitor at rest outside give a late or repeated event the
        // chance to show before the lists are compared.
        s.Step(5);
        expected.Add("enter Visitor");
        expected.Add("exit Visitor");
        Assert.Equal(expected, zoneLog.Events);
    }

    [Fact]
    public void A_walker_at_an_unturned_box_is_judged_as_the_library_judges_it()
    {
        // The direct test for the common case (a civilian at a waypoint) must agree with the general one,
        // except within a hair of touching where either answer is right.
        var rng = new Random(3);
        // The half sizes are 0.8, 1.5 and 0.8. Capsules have radius 0.2 to 0.8 and length 0.2 to
        // 1.7, so overlap ends at most 1.6 sideways and 3.15 up or down from the centre, while the
        // offsets drawn below reach 2.5 and 3.5. Both hits and misses therefore come up.
        var size = new Jitter2.LinearMath.JVector(1.6f, 3f, 1.6f);
        var boxAt = new Jitter2.LinearMath.JVector(2f, 1.5f, -1f);
        var box = new Jitter2.Collision.Shapes.BoxShape(size);
        int inside = 0;
        for (int i = 0; i < 4000; i++)
        {
            float r = 0.2f + (float)rng.NextDouble() * 0.6f, len = 0.2f + (float)rng.NextDouble() * 1.5f;
            var at = boxAt + new Jitter2.LinearMath.JVector((float)rng.NextDouble() * 5 - 2.5f, (float)rng.NextDouble() * 7 - 3.5f, (float)rng.NextDouble() * 5 - 2.5f);
            var capsule = new Jitter2.Collision.Shapes.CapsuleShape(r, len);
            var id = Jitter2.LinearMath.JQuaternion.Identity;
            bool library = Jitter2.Collision.NarrowPhase.Overlap(box, capsule, id, id, boxAt, at);
            bool direct = PhysicsWorld.BoxMeetsUprightCapsule(size, boxAt, r, len, at);
            if (library == direct) { if (direct) inside++; continue; }
            // When the two disagree, the direct test is asked again with the radius 0.002 larger
            // and smaller. Different answers put the surface inside that thin band, so the case is
            // accepted; equal answers mean a real disagreement and fail. A radius of 0.5 is
            // retried as 0.502 and 0.498.
            bool nearTouching = PhysicsWorld.BoxMeetsUprightCapsule(size, boxAt, r + 2e-3f, len, at) != PhysicsWorld.BoxMeetsUprightCapsule(size, boxAt, MathF.Max(0f, r - 2e-3f), len, at);
            Assert.True(nearTouching, $"capsule r {r} length {len} at {at}: library {library}, direct {direct}");
        }
        Assert.InRange(inside, 400, 3600); // both sides of the boundary were tried
    }

    [Fact]
    public void A_capsule_walking_into_a_waypoint_enters_it()
    {
        var s = new PhysicsScene();
        s.Ground();
        var wp = s.Box("Waypoint2", new Vector3(0, 1, 4), new Vector3(1, 2, 1), trigger: true);
        var c = s.Capsule(Vector3.Zero, "Civilian");
        var log = c.SceneObject.AddComponent<ReportLog>();
        // Ninety moves of 0.05 carry the civilian 4.5 units, past the waypoint's near face at z =
        // 3.5 and up to its far face at 4.5. An exit may thus follow, which is why only events
        // starting with "enter" are counted.
        for (int i = 0; i < 90; i++)
        {
            c.Move(new Vector3(0, -0.1f, 0.05f));
            s.Step();
        }
        Assert.Equal("enter Waypoint2", log.Events[0]);
        Assert.Single(log.Events, e => e.StartsWith("enter"));
        Assert.NotNull(wp);
    }

    [Fact]
    public void Templates_do_nothing_until_copied_and_copies_get_their_own_bodies()
    {
        var s = new PhysicsScene();
        s.Ground();
        // Made with new rather than through the scene, so it belongs to no world: the ray finds
        // the ground alone, and the template's Body is still null after two copies were taken from
        // it.
        var template = new SceneObject("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<PhysicsBody>();
        Assert.Equal(new[] { "Ground" }, s.Physics.RayCastAll(new Vector3(0, 5, 0), -Vector3.UnitY, 10f).Select(h => h.SceneObject.Name));
        var a = s.World.Copy(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = s.World.Copy(template, new Vector3(3, 2, 0), Quaternion.Identity);
        Assert.Null(template.GetComponent<PhysicsBody>()!.Body);
        Assert.NotNull(a.GetComponent<PhysicsBody>()!.Body);
        Assert.NotSame(a.GetComponent<PhysicsBody>()!.Body, b.GetComponent<PhysicsBody>()!.Body);
        s.StepSeconds(2f);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
    }
}

public class BodyTests
{
    /// <summary>
    /// Runs the whole push in a new scene, so two calls can be compared for identical results. The
    /// prop stands kinematic for five steps and is released before the force is applied, so that
    /// the push acts on a free body. The last value is also true for a body that is awake but
    /// slower than 0.05.
    /// </summary>
    private static (Vector3 pos, Quaternion rot, bool asleep) PushTallProp()
    {
        var s = new PhysicsScene();
        s.Ground();
        var prop = s.Prop("Hydrant", new Vector3(0, 1, 0), new Vector3(0.5f, 2f, 0.5f), mass: 2f, kinematic: true);
        s.Step(5);
        prop.IsKinematic = false;
        prop.Drag = 1f;
        prop.AddForce(new Vector3(0, 0, 1) * 300f);
        s.StepSeconds(6f);
        return (prop.Transform.Position, prop.Transform.Rotation, prop.IsSleeping || prop.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_is_found_there_and_not_written_back()
    {
        // A car its clip drives: the body follows the transform, and the step leaves the transform (and its parts) alone.
        var s = new PhysicsScene();
        var cart = s.Prop("Cart", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        var part = s.T.Create("Wheel");
        part.Transform.SetParent(cart.Transform, keepWorld: false);
        s.Step();
        for (int i = 1; i <= 12; i++)
        {
            var at = new Vector3(i * 0.25f, 1, 0);
            cart.Transform.Position = at;
            // Versions are read after the move by code and before the step, so a write to the
            // cart's or the wheel's transform during the step would show as a changed number.
            int version = cart.Transform.Version, partVersion = part.Transform.Version;
            s.Step();
            Assert.Equal(version, cart.Transform.Version);
            Assert.Equal(partVersion, part.Transform.Version);
            Assert.True(s.Physics.RayCast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f) && hit.Collider.SceneObject == cart.SceneObject, $"move {i}: the body is not where its transform is");
        }
    }

    [Fact]
    public void A_pushed_prop_tips_over_comes_to_rest_and_does_so_identically_every_run()
    {
        var first = PushTallProp();
        var up = Vector3.Transform(Vector3.UnitY, first.rot);
        // The prop's own up axis, turned into the world, has a height below 0.3 once it leans more
        // than about 72 degrees from upright.
        Assert.True(MathF.Abs(up.Y) < 0.3f, $"still standing, up = {up}");
        Assert.True(first.pos.Z > 0.5f);
        Assert.True(first.asleep);
        // Compared without tolerance: the second run must reach the very same floats.
        var second = PushTallProp();
        Assert.Equal(first.pos, second.pos);
        Assert.Equal(first.rot, second.rot);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]           // 10 · 0.02 / 2
    [InlineData(ForceMode.Impulse, 10f, 5f)]           // 10 / 2
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]    // 10 · 0.02
    public void Force_modes_change_velocity_as_named(ForceMode mode, float amount, float expected)
    {
        var s = new PhysicsScene();
        // Mass 2 rather than 1 separates the modes that divide by mass from those that do not.
        // Velocity is read with no step between, so AddForce must change it at once.
        var body = s.Prop("Puck", Vector3.Zero, Vector3.One, mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void Drag_per_second_slows_a_body_by_exp_of_minus_drag_times_time()
    {
        var s = new PhysicsScene();
        var body = s.Prop("Puck", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Drag = 2f;
        Assert.Equal(2f, body.Drag);
        body.Velocity = new Vector3(10, 0, 0);
        s.StepSeconds(1f);
        // Ten times exp(-2) is about 1.35; comparing at one decimal leaves a little room for drag
        // being applied step by step.
        Assert.Equal(10f * MathF.Exp(-2f), body.Velocity.X, 1);
    }

    [Fact]
    public void Solid_contacts_report_to_both_objects_once()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<ReportLog>();
        // The crate falls to the ground and stays there, so one report on each side means a
        // lasting contact is announced at its start and not again on later steps.
        var crate = s.Prop("Crate", new Vector3(0, 2, 0), Vector3.One);
        var crateLog = crate.SceneObject.AddComponent<ReportLog>();
        s.StepSeconds(2f);
        var hit = Assert.Single(crateLog.Collisions);
        Assert.Same(ground, hit.OtherObject);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.Single(groundLog.Collisions);
    }

    [Theory]
    [InlineData("sleeping body")]
    [InlineData("static collider")]
    [InlineData("static collider under a moved parent")]
    public void Moving_by_code_is_seen_by_the_next_physics_step(string what)
    {
        var s = new PhysicsScene();
        s.Ground();
        var target = new Vector3(6, 0.5f, 0);
        SceneObject moved;
        Transform mover;
        PhysicsBody? body = null;
        if (what == "sleeping body")
        {
            body = s.Prop("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            s.StepSeconds(3f);
            Assert.True(body.IsSleeping);
            moved = body.SceneObject;
            mover = moved.Transform;
        }
        else
        {
            moved = s.Box("Post", new Vector3(0, 0.5f, 0), Vector3.One);
            var parent = s.T.Create("Holder");
            if (what.EndsWith("parent")) moved.Transform.SetParent(parent.Transform);
            s.Step(2);
            mover = what.EndsWith("parent") ? parent.Transform : moved.Transform;
        }
        // Shifting by the gap between the target and the moved object, not setting the target
        // itself, works for both movers: a parent carries its child to x = 6 even though the
        // parent's own position may differ.
        mover.Position += target - moved.Transform.Position;
        s.StepSeconds(0.05f); // a frame may hold no physics step; this holds two
        Assert.True(s.Physics.RayCast(target + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(moved, hit.SceneObject);
        // The ray at the old place may still hit the ground, so a hit counts against the test only
        // if it belongs to the moved object.
        Assert.False(s.Physics.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, out var old, 10f) && old.SceneObject == moved);
        if (body != null) Assert.False(body.IsSleeping);
    }
}

public class LayerAndQueryTests
{
    [Fact]
    public void Layers_10_and_11_pass_through_each_other_while_others_collide()
    {
        var s = new PhysicsScene();
        s.Physics.IgnoreLayerCollision(10, 11);
        var floor11 = s.Box("Floor11", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: 11);
        var floor0 = s.Box("Floor0", new Vector3(10, -0.5f, 0), new Vector3(4, 1, 4));
        var beast = s.Prop("Beast", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The layer is set after the prop exists, so the pair rule has to go by the object's
        // present layer. The twin on layer 0 lands on an equal floor and rests at 0.25, which
        // shows that the fall comes from the layers alone.
        beast.SceneObject.Layer = 10;
        var other = s.Prop("Other", new Vector3(10, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.StepSeconds(1.5f);
        Assert.True(beast.Transform.Position.Y < -2f, "layer 10 landed on layer 11");
        Assert.InRange(other.Transform.Position.Y, 0.2f, 0.3f);
        Assert.NotNull(floor11); Assert.NotNull(floor0);
    }

    [Fact]
    public void Switching_layers_off_drops_a_contact_that_already_exists()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: 11);
        var crate = s.Prop("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.SceneObject.Layer = 10;
        s.StepSeconds(1f);
        // Proves the crate is resting on the floor before the rule changes; otherwise the fall
        // below would not show that a standing contact is dropped.
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        s.Physics.IgnoreLayerCollision(10, 11);
        s.StepSeconds(1f);
        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void An_ignored_pair_passes_through_and_a_capsule_ignores_it_too()
    {
        var s = new PhysicsScene();
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var crate = s.Prop("Crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.Physics.IgnoreCollision(floor.GetComponent<BoxCollider>()!, crate.GetComponent<BoxCollider>()!);
        s.StepSeconds(1.5f);
        Assert.True(crate.Transform.Position.Y < -2f);

        // The wall fills z from 1.75 to 2.25, right across the path. A move of 3 that ends beyond
        // 2.9 must have gone through it.
        var wall = s.Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f));
        var c = s.Capsule(new Vector3(0, 0.01f, 0));
        s.Physics.IgnoreCollision(c, wall.GetComponent<BoxCollider>()!);
        c.Move(new Vector3(0, 0, 3));
        Assert.True(c.Transform.Position.Z > 2.9f);
    }

    [Fact]
    public void A_layer_mask_excludes_and_disabled_colliders_are_not_hit()
    {
        var s = new PhysicsScene();
        var near = s.Box("Near", new Vector3(0, 0, 2), Vector3.One, layer: 3);
        var far = s.Box("Far", new Vector3(0, 0, 5), Vector3.One, layer: 4);
        var p = s.Physics;
        Assert.True(p.RayCast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.SceneObject);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.True(p.RayCast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, PhysicsWorld.Mask(4)));
        Assert.Same(far, hit.SceneObject);
        // The far box's front face is at 4.5, so a ray of length 4 ends before it, and the mask
        // keeps the nearer box from being reported in its place.
        Assert.False(p.RayCast(Vector3.Zero, Vector3.UnitZ, out _, 4f, PhysicsWorld.Mask(4)));
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(new[] { far }, p.RayCastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.SceneObject));
    }

    [Fact]
    public void A_line_cast_returns_the_first_collider_so_only_a_wall_in_front_counts()
    {
        var s = new PhysicsScene();
        s.Box("Lamp", new Vector3(0, 0, 2), new Vector3(0.3f, 3, 0.3f), tag: "Untagged");
        s.Box("House", new Vector3(0, 0, 4), new Vector3(4, 3, 1), tag: "Wall");
        var p = s.Physics;
        Assert.True(p.LineCast(Vector3.Zero, new Vector3(0, 0, 6), out var first));
        Assert.Equal("Untagged", first.Tag);
        // At x = 1 the line passes beside the lamp, which reaches only 0.15 from the axis, and
        // meets the house front at z = 3.5. The line ending at 3.4 stops 0.1 short and finds
        // nothing.
        Assert.True(p.LineCast(new Vector3(1, 0, 0), new Vector3(1, 0, 6), out var wall));
        Assert.Equal("Wall", wall.Tag);
        Assert.Equal(new Vector3(1, 0, 3.5f), wall.Point);
        Assert.False(p.LineCast(new Vector3(1, 0, 0), new Vector3(1, 0, 3.4f), out _));
        Assert.Equal(new[] { "Lamp", "House" }, p.RayCastAll(Vector3.Zero, Vector3.UnitZ, 10f).Select(h => h.SceneObject.Name));
    }

    /// <summary>
    /// B is created first yet lies farthest away, so the expected order b, a, t can come from
    /// neither distance nor name. For the corner case, the sphere's centre is 0.4 from the corner
    /// on each axis, less than the radius 0.6, but the true distance is about 0.69.
    /// </summary>
    [Fact]
    public void Overlap_sphere_is_exact_at_the_boundary_and_keeps_creation_order()
    {
        var s = new PhysicsScene();
        var b = s.Box("B", new Vector3(3, 0, 0), Vector3.One);       // near face at x = 2.5
        var a = s.Box("A", new Vector3(-2, 0, 0), Vector3.One);      // near face at x = -1.5
        var t = s.Box("T", new Vector3(0, 2, 0), Vector3.One, trigger: true); // bottom face at y = 1.5
        var p = s.Physics;
        Assert.Empty(p.OverlapSphere(Vector3.Zero, 1.49f));
        Assert.Equal(new[] { a, t }, p.OverlapSphere(Vector3.Zero, 1.51f).Select(c => c.SceneObject));
        Assert.Equal(new[] { a }, p.OverlapSphere(Vector3.Zero, 1.51f, includeTriggers: false).Select(c => c.SceneObject));
        Assert.Equal(new[] { b, a, t }, p.OverlapSphere(Vector3.Zero, 2.51f).Select(c => c.SceneObject));
        // A box corner: the box AABB reaches the sphere, the box itself does not.
        Assert.DoesNotContain(p.OverlapSphere(new Vector3(3.9f, 0.9f, 0.9f), 0.6f), c => c.SceneObject == b);
    }
}
