/*
 * Checks how CharacterCapsule.Move behaves against ground, walls, ramps, steps and ceilings. Each
 * test builds its own PhysicsScene, places a capsule by its feet and moves it, mostly through
 * Walk, then reads the position and the collision flags. Positions are checked as ranges, because
 * the capsule may rest a small gap away from a surface. The numbers rely on a capsule 2 tall with
 * a radius of 0.5.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Physics;

public class CharacterCapsuleTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Moves the capsule like a walking character: horizontal speed plus a push down.</summary>
    private static void Walk(CharacterCapsule c, Vector3 velocity, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            var h = velocity * Dt;
            // The push down is at least as long as the horizontal move, so the capsule keeps
            // contact when walking down slopes of up to 45 degrees, and at least StepOffset, so it
            // also follows a drop of one step.
            float push = MathF.Max(c.StepOffset, new Vector3(h.X, 0, h.Z).Length());
            c.Move(h - new Vector3(0, push, 0));
        }
    }

    [Fact]
    public void Stands_on_flat_ground_with_the_below_flag()
    {
        var s = new PhysicsScene();
        s.Ground();
        // Starts 0.2 above the ground, so the push down has to bring it to rest.
        var c = s.Capsule(new Vector3(0, 0.2f, 0));
        Walk(c, Vector3.Zero, 10);
        Assert.Equal(CollisionFlags.Below, c.CollisionFlags);
        Assert.True(c.IsGrounded);
        Assert.InRange(c.Transform.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void Stops_at_a_wall_and_slides_along_it()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Wall", new Vector3(0, 2, 3), new Vector3(20, 4, 1));
        var c = s.Capsule(Vector3.Zero);
        Walk(c, new Vector3(0, 0, 5), 60);
        var p = c.Transform.Position;
        Assert.InRange(p.Z, 1.9f, 2.0f); // wall face at 2.5 minus radius
        Assert.True((c.CollisionFlags & CollisionFlags.Sides) != 0);

        // Walking diagonally into it keeps the sideways part.
        Walk(c, new Vector3(3, 0, 3), 60);
        var q = c.Transform.Position;
        Assert.InRange(q.Z, 1.9f, 2.0f);
        // One second at 3 sideways should give nearly 3 units; a capsule that stuck to the wall
        // would stay near 0.
        Assert.InRange(q.X, 2.5f, 3.1f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_walkable_ramps_but_not_steep_ones(float degrees, bool climbs)
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Ramp(degrees);
        // Starts on flat ground in front of the ramp, so it has to get onto the slope by itself.
        var c = s.Capsule(new Vector3(0, 0.05f, -1.5f));
        Walk(c, new Vector3(0, 0, 3), 120);
        float y = c.Transform.Position.Y;
        if (climbs) Assert.True(y > 2f, $"climbed only to {y}");
        else Assert.True(y < 0.5f, $"climbed a {degrees} degree ramp to {y}");
    }

    [Fact]
    public void Stands_still_on_a_30_degree_ramp_and_slides_down_a_60_degree_one()
    {
        foreach (var (deg, slides) in new[] { (30f, false), (60f, true) })
        {
            var s = new PhysicsScene();
            s.Ground();
            s.Ramp(deg);
            // Put the capsule on the slope, 3 m up its surface.
            float a = deg * MathF.PI / 180f;
            // 3 m along the surface is 3 sin a up and 3 cos a forward: for 30 degrees 1.5 and 2.6.
            // The extra 0.3 keeps the feet from starting inside the ramp.
            var c = s.Capsule(new Vector3(0, 3f * MathF.Sin(a) + 0.3f, 3f * MathF.Cos(a)));
            // Settles the capsule onto the slope first, so the drop isn't measured as sliding.
            Walk(c, Vector3.Zero, 5);
            var before = c.Transform.Position;
            // A small straight push of about 0.05 a frame, like light gravity; any sideways
            // movement comes from the slope alone.
            for (int i = 0; i < 30; i++) c.Move(new Vector3(0, -9.81f * 0.3f * Dt, 0));
            var after = c.Transform.Position;
            if (slides)
            {
                Assert.True(after.Y < before.Y - 0.05f, $"{deg}: stayed at {after}");
                // The ramp rises towards +Z, so sliding down means a smaller Z.
                Assert.True(after.Z < before.Z, $"{deg}: did not slide down the slope");
            }
            else Assert.True(Vector3.Distance(before, after) < 0.01f, $"{deg}: moved from {before} to {after}");
            // Even the slope it slides on counts as ground.
            Assert.True(c.IsGrounded);
        }
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Climbs_a_low_step_and_is_blocked_by_a_high_one(float height, bool climbs)
    {
        var s = new PhysicsScene();
        s.Ground();
        // Centred at half its height the box stands on the ground, with its top at height and its
        // front face at z = 1.
        s.Box("Step", new Vector3(0, height / 2, 3), new Vector3(10, height, 4));
        var c = s.Capsule(Vector3.Zero);
        Walk(c, new Vector3(0, 0, 3), 90);
        var p = c.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, height - 0.01f, height + 0.05f);
            // 90 frames at 3 cover 4.5 units on a free path, and the step spans z = 1 to 5, so the
            // capsule ends on top of it.
            Assert.True(p.Z > 2f);
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.05f);
            // The centre stays before the front face at 1; the radius should hold it near 0.5.
            Assert.True(p.Z < 1.0f, $"went through to {p.Z}");
        }
    }

    [Fact]
    public void Reports_above_under_a_ceiling()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Ceiling", new Vector3(0, 2.8f, 0), new Vector3(10, 1, 10));
        var c = s.Capsule(Vector3.Zero);
        // Asks for 1 unit up where only 0.3 is free, so the move must be cut short.
        var flags = c.Move(new Vector3(0, 1f, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.InRange(c.Transform.Position.Y, 0.25f, 0.3f); // ceiling bottom at 2.3, capsule 2 tall
    }

    [Fact]
    public void Reports_every_contact_of_a_move_to_its_object()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var wall = s.Box("Wall", new Vector3(0, 2, 1.2f), new Vector3(10, 4, 1));
        var c = s.Capsule(Vector3.Zero);
        var log = c.SceneObject.AddComponent<ReportLog>();
        // The wall face is at 0.7 and the radius 0.5, leaving 0.2 of room, so this one move meets
        // both the wall and the ground.
        c.Move(new Vector3(0, -0.3f, 0.5f));
        Assert.Contains(log.Hits, h => h.HitObject == wall && h.Normal.Z < -0.9f);
        Assert.Contains(log.Hits, h => h.HitObject == ground && h.Normal.Y > 0.9f);
        Assert.All(log.Hits, h =>
        {
            Assert.Same(c, h.Capsule);
            // Each hit carries the length of the whole requested move, about 0.583, not the part
            // travelled before contact.
            Assert.Equal(new Vector3(0, -0.3f, 0.5f).Length(), h.MoveLength, 4);
        });
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, c.CollisionFlags);
    }

    [Fact]
    public void Is_pushed_out_when_it_starts_inside_geometry()
    {
        var s = new PhysicsScene();
        s.Ground();
        var c = s.Capsule(new Vector3(0, -0.3f, 0)); // feet sunk into the ground
        // A zero move still has to resolve overlaps.
        c.Move(Vector3.Zero);
        Assert.InRange(c.Transform.Position.Y, -0.01f, 0.05f);

        var box = s.Box("Crate", new Vector3(0.6f, 1f, 0), new Vector3(1, 2, 1)); // overlaps the capsule from the side
        c.Move(Vector3.Zero);
        // The crate's near face is at 0.6 - 0.5 = 0.1, so with a radius of 0.5 the centre must end
        // at about -0.4 or lower.
        Assert.True(c.Transform.Position.X < 0.6f - 0.5f - 0.5f + 0.01f, $"still inside at {c.Transform.Position}");
        Assert.NotNull(box);
    }

    [Fact]
    public void A_disabled_capsule_does_not_move()
    {
        var s = new PhysicsScene();
        s.Ground();
        var c = s.Capsule(Vector3.Zero);
        c.Enabled = false;
        // A disabled capsule reports no contact at all, even though it stands on the ground.
        Assert.Equal(CollisionFlags.None, c.Move(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, c.Transform.Position);
    }
}
