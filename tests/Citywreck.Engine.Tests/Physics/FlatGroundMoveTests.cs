using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Physics;

/// <summary>
/// A capsule on open, level ground skips the full sweep when nothing is near; it must end up where the
/// full sweep would have put it, and still stop at what it meets.
/// </summary>
public class FlatGroundMoveTests
{
    /// <summary>Listening for contacts makes every move take the full sweep: the reference walker.</summary>
    private sealed class Listener : Component
    {
        public int Hits;
        protected internal override void OnCapsuleHit(CapsuleHitReport hit) => Hits++;
    }

    private static (PhysicsScene s, CharacterCapsule fast, CharacterCapsule full) Walkers(bool wall)
    {
        var s = new PhysicsScene();
        s.Ground();
        if (wall) s.Box("Wall", new Vector3(0, 1, 6), new Vector3(20, 2, 0.5f));
        var fast = s.Capsule(new Vector3(-3, 0.1f, 0), "Fast");
        var full = s.Capsule(new Vector3(3, 0.1f, 0), "Full");
        full.SceneObject.AddComponent<Listener>();
        s.Step();
        return (s, fast, full);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_on_open_ground_ends_where_the_full_sweep_ends(bool wall)
    {
        var (s, fast, full) = Walkers(wall);
        var step = new Vector3(0.02f, -0.3f, 0.05f);
        for (int i = 0; i < 240; i++)
        {
            fast.Move(step);
            full.Move(step);
            s.Step();
            var a = fast.Transform.Position - new Vector3(-3, 0, 0);
            var b = full.Transform.Position - new Vector3(3, 0, 0);
            Assert.True(Vector3.Distance(a, b) < 2e-3f, $"frame {i}: fast {a}, full {b}");
            Assert.Equal(full.CollisionFlags, fast.CollisionFlags);
        }
        Assert.True(full.SceneObject.GetComponent<Listener>()!.Hits > 200);
        float z = fast.Transform.Position.Z;
        if (wall) Assert.InRange(z, 5f, 5.5f); // stopped at the wall's face, as the full sweep does
        else Assert.InRange(z, 11.9f, 12.1f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void Meeting_another_capsule_slides_past_it_as_the_full_sweep_does(float sideways)
    {
        // Two separate worlds: the same walk into a standing capsule, once as it is, once swept in full.
        CharacterCapsule Walk(bool full, out PhysicsScene s)
        {
            s = new PhysicsScene();
            s.Ground();
            s.Capsule(new Vector3(sideways, 0.1f, 3), "Standing").Move(new Vector3(0, -0.3f, 0)); // settles on the ground
            var w = s.Capsule(new Vector3(0, 0.1f, 0), "Walker");
            if (full) w.SceneObject.AddComponent<Listener>();
            s.Step();
            return w;
        }
        var fast = Walk(false, out var sa);
        var full = Walk(true, out var sb);
        var step = new Vector3(0.01f, -0.3f, 0.06f);
        int sidesFast = 0, sidesFull = 0;
        for (int i = 0; i < 120; i++)
        {
            fast.Move(step); sa.Step();
            full.Move(step); sb.Step();
            var a = fast.Transform.Position;
            var b = full.Transform.Position;
            Assert.True(Vector3.Distance(a, b) < 5e-3f, $"frame {i}: fast {a}, full {b}");
            Assert.True(fast.IsGrounded && full.IsGrounded);
            // A grazing touch may count as a side contact on one and not the other; the walk is the same.
            if ((fast.CollisionFlags & CollisionFlags.Sides) != 0) sidesFast++;
            if ((full.CollisionFlags & CollisionFlags.Sides) != 0) sidesFull++;
        }
        Assert.InRange(sidesFast, sidesFull - 2, sidesFull + 2);
        if (sideways > -0.5f) Assert.True(sidesFull > 0, "the walker should have met the standing capsule");
    }

    /// <summary>
    /// Upright boxes standing on the ground (a building, a turned one, a corner, a still prop, one raised a little like
    /// the city's) are slid along on open ground without the full sweep, and end where the full sweep ends; boxes low
    /// enough to step onto are still swept in full.
    /// </summary>
    [Theory]
    [InlineData("wall ahead", true)]
    [InlineData("turned 30°", true)]
    [InlineData("corner grazed", true)]
    [InlineData("raised 0.15", true)]
    [InlineData("still prop turned 90°", true)]
    [InlineData("crease of two", true)]
    [InlineData("step 0.25 high", false)]
    [InlineData("knee high", false)]
    public void Standing_boxes_are_slid_along_as_the_full_sweep_does(string what, bool slidOnGround)
    {
        CharacterCapsule Walk(bool full, out PhysicsScene s)
        {
            s = new PhysicsScene();
            s.Ground();
            switch (what)
            {
                case "wall ahead": s.Box("Wall", new Vector3(0, 1.5f, 3f), new Vector3(4, 3, 0.5f)); break;
                case "turned 30°": Turn(s.Box("Block", new Vector3(0.3f, 1.5f, 3f), new Vector3(2, 3, 2)), 30f); break;
                case "corner grazed": s.Box("Block", new Vector3(1.1f, 1.5f, 3f), new Vector3(1, 3, 1)); break;
                case "raised 0.15": s.Box("Building", new Vector3(0, 2.15f, 3f), new Vector3(4, 4, 1)); break;
                case "still prop turned 90°": Turn(s.Prop("Bin", new Vector3(0.2f, 0.75f, 3f), new Vector3(1.4f, 1.5f, 0.8f), kinematic: true).SceneObject, 90f); break;
                case "crease of two":
                    s.Box("WallA", new Vector3(-1f, 1.5f, 3f), new Vector3(3, 3, 0.5f));
                    s.Box("WallB", new Vector3(1f, 1.5f, 2f), new Vector3(0.5f, 3, 3));
                    break;
                case "step 0.25 high": s.Box("Kerb", new Vector3(0, 0.125f, 3f), new Vector3(4, 0.25f, 1)); break;
                case "knee high": s.Box("Bench", new Vector3(0, 0.3f, 3f), new Vector3(4, 0.6f, 1)); break;
            }
            var w = s.Capsule(new Vector3(0, 0.1f, 0), "Walker");
            if (full) w.SceneObject.AddComponent<Listener>();
            s.Step();
            return w;
        }
        var fast = Walk(false, out var sa);
        var full = Walk(true, out var sb);
        var step = new Vector3(0.012f, -0.3f, 0.06f);
        int sidesFast = 0, sidesFull = 0;
        for (int i = 0; i < 150; i++)
        {
            fast.Move(step); sa.Step();
            full.Move(step); sb.Step();
            var a = fast.Transform.Position;
            var b = full.Transform.Position;
            // Round a corner the library's sweep stops a few millimetres off the exact rounded path; it never drifts further.
            Assert.True(Vector3.Distance(a, b) < 1e-2f, $"frame {i}: fast {a}, full {b}");
            if ((fast.CollisionFlags & CollisionFlags.Sides) != 0) sidesFast++;
            if ((full.CollisionFlags & CollisionFlags.Sides) != 0) sidesFull++;
        }
        Assert.InRange(sidesFast, sidesFull - 2, sidesFull + 2);
        if (!slidOnGround) return;
        Assert.True(sidesFull > 20, "the walker should have walked into the box");
        // Only the first move (before it knew its ground) was swept in full.
        Assert.InRange(sa.Physics.FullCapsuleMoves, 1, 2);
    }

    private static void Turn(SceneObject o, float yawDegrees) => o.Transform.Rotation = Angles.FromEuler(0, yawDegrees, 0);

    [Fact]
    public void A_listener_added_while_walking_hears_the_next_move()
    {
        var (s, fast, _) = Walkers(wall: false);
        for (int i = 0; i < 10; i++) { fast.Move(new Vector3(0.05f, -0.3f, 0)); s.Step(); }
        var ear = fast.SceneObject.AddComponent<Listener>();
        fast.Move(new Vector3(0.05f, -0.3f, 0));
        Assert.True(ear.Hits > 0, "the ground contact should be reported once someone listens");
    }

    /// <summary>
    /// Open ground is remembered between moves: what comes into it later (a box put down, a body moved in or
    /// falling in) must stop the walker where the full sweep stops, and the ground ending must let it fall.
    /// </summary>
    [Theory]
    [InlineData("box put down")]
    [InlineData("kinematic body moved in")]
    [InlineData("crate dropped")]
    [InlineData("ground ends")]
    public void What_comes_onto_open_ground_later_stops_the_walker_as_the_full_sweep_does(string what)
    {
        var s = new PhysicsScene();
        if (what == "ground ends")
        {
            s.Box("GroundA", new Vector3(-4, -0.5f, 0), new Vector3(4, 1, 8));
            s.Box("GroundB", new Vector3(4, -0.5f, 0), new Vector3(4, 1, 8));
        }
        else s.Ground();
        var fast = s.Capsule(new Vector3(-4, 0.1f, 0), "Fast");
        var full = s.Capsule(new Vector3(4, 0.1f, 0), "Full");
        full.SceneObject.AddComponent<Listener>();
        var far = new List<PhysicsBody>();
        if (what == "kinematic body moved in")
            foreach (float x in new[] { -4f, 4f }) far.Add(s.Prop("Cart", new Vector3(x + 6, 1, 4), new Vector3(1, 2, 1), kinematic: true));
        s.Step();
        var step = new Vector3(0, -0.3f, 0.05f);
        for (int i = 0; i < 200; i++)
        {
            if (i == 40)
                foreach (float x in new[] { -4f, 4f })
                    switch (what)
                    {
                        // Close ahead (the walker's front is at z 2.5) but not yet within reach.
                        case "box put down": s.Box("Crate", new Vector3(x, 1, 3.3f), new Vector3(1, 2, 1)); break;
                        case "crate dropped": s.Prop("Crate", new Vector3(x, 3, 3f), new Vector3(1, 1, 1)); break;
                        case "kinematic body moved in": far[x < 0 ? 0 : 1].Transform.Position = new Vector3(x, 1, 3f); break;
                    }
            fast.Move(step);
            full.Move(step);
            s.Step();
            var a = fast.Transform.Position - new Vector3(-4, 0, 0);
            var b = full.Transform.Position - new Vector3(4, 0, 0);
            Assert.True(Vector3.Distance(a, b) < 2e-3f, $"frame {i}: fast {a}, full {b}");
        }
        if (what == "ground ends") Assert.True(fast.Transform.Position.Y < -1f, "the walker should have fallen off the end");
        else if (what == "box put down") Assert.InRange(fast.Transform.Position.Z, 2.2f, 2.3f); // stopped a skin before the box's face (2.8)
        else if (what != "crate dropped") Assert.InRange(fast.Transform.Position.Z, 1.8f, 2.1f); // stopped in front of what came (a light crate is pushed along)
    }

    [Fact]
    public void A_capsule_put_somewhere_else_or_jumping_is_swept_in_full()
    {
        var (s, fast, _) = Walkers(wall: false);
        fast.Move(new Vector3(0.05f, -0.3f, 0));
        s.Step();
        // Teleported into the air: the next move falls and lands rather than sliding at the old height.
        fast.Warp(new Vector3(-3, 2f, 0));
        for (int i = 0; i < 30; i++) { fast.Move(new Vector3(0, -0.2f, 0)); s.Step(); }
        Assert.InRange(fast.Transform.Position.Y, 0f, 0.05f);
        Assert.True(fast.IsGrounded);
        // An upward move (a jump) rises.
        fast.Move(new Vector3(0, 0.5f, 0));
        Assert.InRange(fast.Transform.Position.Y, 0.45f, 0.55f);
    }
    [Fact]
    public void A_walking_capsule_is_found_exactly_where_it_is()
    {
        // The search tree files a walking capsule again only now and then; queries and triggers must still
        // see it at its true place, neither where it was filed nor anywhere within the room it was given.
        var s = new PhysicsScene();
        s.Ground();
        var gate = s.Box("Gate", new Vector3(0, 1.2f, 2f), new Vector3(4, 2, 0.2f), trigger: true);
        var log = gate.AddComponent<ReportLog>();
        var w = s.Capsule(new Vector3(0, 0.1f, 0));
        s.Step();
        int entered = -1;
        for (int i = 0; i < 12; i++)
        {
            w.Move(new Vector3(0, -0.3f, 0.3f)); // a running stride: the tree's room is used up in two
            // Asked before the next physics step, as the other walkers of the same frame do.
            var at = w.Transform.Position;
            Assert.True(s.Physics.RayCast(at + new Vector3(0, 5, 0.45f), -Vector3.UnitY, out var hit, 10f, PhysicsWorld.AllLayers, includeTriggers: false) && hit.Collider == w, $"step {i}: ray from above its front");
            Assert.False(s.Physics.RayCast(at + new Vector3(0.6f, 5, 0), -Vector3.UnitY, out var beside, 4.9f, PhysicsWorld.AllLayers, includeTriggers: false) && beside.Collider == w, $"step {i}: ray beside");
            Assert.Contains(w, s.Physics.OverlapSphere(at + new Vector3(0, 1, 0), 0.1f));
            Assert.DoesNotContain(w, s.Physics.OverlapSphere(at + new Vector3(0, 1, -0.7f), 0.15f));
            s.Step();
            if (entered < 0 && log.Events.Count > 0) entered = i;
        }
        // The capsule's front (radius 0.5) reaches the gate's near face (z 1.9) at z 1.4: after the fifth stride.
        Assert.Equal(4, entered);
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, log.Events);
    }
}
