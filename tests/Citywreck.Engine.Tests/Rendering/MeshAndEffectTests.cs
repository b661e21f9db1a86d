/*
 * Checks the generated meshes, the particle bursts and the ground marker. The mesh tests read
 * triangles straight from the vertex arrays and compare winding, normals and bounds. The particle
 * tests create bursts directly or from templates, step the world to throw and age the particles,
 * then read each burst's live particles and the total in the render statistics. Several of them
 * guard the reuse of particle storage and of whole objects, where one burst's data could leak into
 * another.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row holds a label, a mesh and the expected lowest and highest corner. The cylinder and
    /// cone stand on y = 0, while the other shapes are centred on the origin.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, Vector3> Shapes_ => new()
    {
        { "box", Shapes.Box(new Vector3(2, 4, 6)), new Vector3(-1, -2, -3), new Vector3(1, 2, 3) },
        { "cylinder", Shapes.Cylinder(1f, 3f, 16), new Vector3(-1, 0, -1), new Vector3(1, 3, 1) },
        { "cone", Shapes.Cone(0.5f, 2f, 8), new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 2, 0.5f) },
        { "sphere", Shapes.Sphere(2f, 6, 8), new Vector3(-2, -2, -2), new Vector3(2, 2, 2) },
        { "capsule", Shapes.Capsule(0.5f, 3f, 8), new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(0.5f, 1.5f, 0.5f) },
        { "plane", Shapes.Plane(10, 4), new Vector3(-5, 0, -2), new Vector3(5, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Shapes_))]
    public void Shapes_have_their_size_and_every_face_points_outwards(string what, Mesh mesh, Vector3 min, Vector3 max)
    {
        Assert.True(Vector3.Distance(mesh.Bounds.Min, min) < 1e-3f, $"{what} min {mesh.Bounds.Min}");
        Assert.True(Vector3.Distance(mesh.Bounds.Max, max) < 1e-3f, $"{what} max {mesh.Bounds.Max}");
        var center = mesh.Bounds.Center;
        // Vertices are not shared through an index list: each run of three positions is one
        // triangle.
        for (int i = 0; i < mesh.VertexCount; i += 3)
        {
            var a = mesh.Positions[i]; var b = mesh.Positions[i + 1]; var c = mesh.Positions[i + 2];
            // The direction of this cross product follows from the order of the corners. A
            // triangle without area gives zero and fails the strict comparisons below.
            var n = Vector3.Cross(b - a, c - a);
            // Pointing from the middle of the bounds to the middle of the triangle gives the
            // outward side only because these shapes are convex.
            var outward = (a + b + c) / 3f - center;
            // The plane's triangles lie level with its centre, so the general rule would give a
            // dot product of zero; up is taken as its outer side.
            if (what == "plane") outward = Vector3.UnitY;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{what} triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[i], n) > 0f, $"{what} triangle {i / 3} normal disagrees with its winding");
        }
    }

    [Fact]
    public void Merging_places_tints_and_keeps_mirrored_parts_facing_out()
    {
        var box = Shapes.Box(Vector3.One);
        // Scaling X by -1 reverses the winding of every triangle, so the merge has to turn the
        // corner order back for that part.
        var merged = Shapes.Merge("two",
            (box, Shapes.Place(new Vector3(5, 0, 0)), Color.Red),
            (box, Matrix4x4.CreateScale(-1, 1, 1), Color.Blue));
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        // The highest corner comes from the red box, 5 + 0.5 in X, and the lowest from the
        // mirrored one, which stays around the origin.
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), merged.Bounds.Max);
        Assert.Equal(Color.Red, merged.Colors[0]);
        Assert.Equal(Color.Blue, merged.Colors[^1]);
        // Parts keep the order they were given in, so the mirrored box begins after the first
        // box's vertices. It is centred on the origin, so a triangle's middle already points
        // outwards.
        for (int i = box.VertexCount; i < merged.VertexCount; i += 3)
        {
            var a = merged.Positions[i]; var b = merged.Positions[i + 1]; var c = merged.Positions[i + 2];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f, "a mirrored part turned inside out");
        }
    }
}

/// <summary>
/// Particles exist only once a step or a call to Emit has thrown them, so the tests step before
/// they count. The marker needs no step: its coverage is asked for directly.
/// </summary>
public class ParticleAndMarkerTests
{
    [Fact]
    public void A_burst_throws_its_count_and_every_particle_dies_after_its_life()
    {
        var tw = new TestWorld();
        var o = tw.Create("Sparks");
        var burst = o.AddComponent<ParticleBurst>(b => { b.Count = 30; b.Life = 0.5f; b.DestroyWhenDone = true; });
        tw.Step();
        Assert.Equal(30, burst.LiveCount);
        Assert.Equal(30, RenderSystem.Of(tw.World).Stats.LiveParticles);
        var start = burst.Particles[0].Position;
        tw.StepSeconds(0.3f);
        // The shortest life is 0.7 * 0.5 = 0.35 s, so after 0.3 s none should have run out.
        Assert.True(burst.LiveCount > 0, "particles died before the shortest life (70 % of it)");
        Assert.True(burst.Particles.ToArray().All(p => p.Position != start), "particles did not move");
        // This brings the time to at least 0.55 s, past the longest life of 0.5 s.
        tw.StepSeconds(0.25f);
        Assert.Equal(0, burst.LiveCount);
        // The object is given one more step to remove itself after its last particle has died.
        tw.Step();
        Assert.False(o.IsAlive, "a finished burst that should clean up is still there");
    }

    [Fact]
    public void A_burst_on_a_template_bursts_in_every_copy()
    {
        var tw = new TestWorld();
        var template = new SceneObject("Dust");
        template.AddComponent<ParticleBurst>(b => b.Count = 12);
        var first = tw.World.Copy(template, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleBurst>()!;
        var second = tw.World.Copy(template, Vector3.One, Quaternion.Identity).GetComponent<ParticleBurst>()!;
        tw.Step();
        Assert.Equal(12, first.LiveCount);
        Assert.Equal(12, second.LiveCount);
        // Each copy throws its own: from where it stands, not where the other one stands.
        Assert.All(first.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, Vector3.Zero) < 0.5f));
        // The copies stand about 1.73 apart, so a particle within 0.5 of one cannot be within 0.5
        // of the other.
        Assert.All(second.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, Vector3.One) < 0.5f));
    }

    [Fact]
    public void A_world_s_bursts_throw_the_same_particles_whatever_other_worlds_did_before()
    {
        // Builds a new world from the same seed on each call, so the velocities can differ only if
        // something outside the world feeds the random numbers.
        static Vector3[] Burst()
        {
            var tw = new TestWorld(seed: 5);
            var burst = tw.Create("Dust").AddComponent<ParticleBurst>(b => b.Count = 6);
            tw.Step();
            return burst.Particles.ToArray().Select(p => p.Velocity).ToArray();
        }
        var first = Burst();
        // Another world throws particles in between.
        var other = new TestWorld(seed: 9);
        for (int i = 0; i < 3; i++) other.Create("Spark" + i).AddComponent<ParticleBurst>();
        other.Step();
        // The velocities are compared exactly, element by element, with no tolerance.
        Assert.Equal(first, Burst());
    }

    [Fact]
    public void Bursts_that_reuse_storage_keep_their_own_particles_and_burst_again_after_a_switch_off()
    {
        var tw = new TestWorld();
        var shortLived = tw.Create("Spark").AddComponent<ParticleBurst>(b => { b.Count = 20; b.Life = 0.2f; });
        var longLived = tw.World.Create("Smoke", new Vector3(0, 0, 50)).AddComponent<ParticleBurst>(b => { b.Count = 20; b.Life = 5f; b.Gravity = 0f; });
        tw.Step();
        tw.StepSeconds(0.3f);
        Assert.Equal(0, shortLived.LiveCount);
        // ToArray takes a copy, so the later comparison is against the old values and not against
        // storage that may since have changed.
        var before = longLived.Particles.ToArray();

        // A new burst takes up the storage the spark gave back; the smoke's particles must not change under it.
        var late = tw.World.Create("Dust", new Vector3(0, 0, -50)).AddComponent<ParticleBurst>(b => { b.Count = 20; b.Life = 5f; b.Speed = 0f; b.Gravity = 0f; });
        tw.Step();
        Assert.Equal(20, late.LiveCount);
        // With no speed and no gravity the particles stay where they were thrown, so any other
        // position would be data left by another burst.
        Assert.All(late.Particles.ToArray(), p => Assert.Equal(new Vector3(0, 0, -50), p.Position));
        Assert.Equal(20, longLived.LiveCount);
        var after = longLived.Particles.ToArray();
        // The smoke does drift during the step, hence a limit of 1 and not equality; the dust is
        // 100 away, so mixed-up storage would show.
        for (int i = 0; i < after.Length; i++) Assert.True(Vector3.Distance(after[i].Position, before[i].Position) < 1f, "the smoke's particles jumped");

        // Switched off, a burst shows nothing; switched on and told to burst, it shows a whole new burst.
        longLived.Enabled = false;
        Assert.Equal(0, longLived.LiveCount);
        longLived.Enabled = true;
        // The argument replaces the burst's own Count of 20 for this throw; the call without one
        // below uses Count.
        longLived.Emit(12);
        shortLived.Emit();
        Assert.Equal(12, longLived.LiveCount);
        Assert.Equal(20, shortLived.LiveCount);
        tw.Step();
        // Smoke, spark and dust, in that order: 52 in all, with none of the smoke's earlier 20
        // still counted.
        Assert.Equal(12 + 20 + 20, RenderSystem.Of(tw.World).Stats.LiveParticles);
    }

    [Fact]
    public void A_reused_copy_of_a_burst_throws_a_whole_new_burst_wherever_the_last_one_was_cut_off()
    {
        var tw = new TestWorld();
        var template = new SceneObject("Spray") { ReuseCopies = true };
        template.AddComponent<ParticleBurst>(b => { b.Count = 15; b.Life = 5f; b.Speed = 0f; b.Gravity = 0f; });
        var first = tw.World.Copy(template, Vector3.Zero, Quaternion.Identity);
        var burst = first.GetComponent<ParticleBurst>()!;
        tw.Step();
        Assert.Equal(15, burst.LiveCount);
        // Gone while its particles still fly: the next copy is the same object, brought back.
        tw.World.Destroy(first);
        tw.Step();
        var second = tw.World.Copy(template, new Vector3(0, 0, 30), Quaternion.Identity);
        var again = second.GetComponent<ParticleBurst>()!;
        // Without this check the rest would also pass with a newly made object, and reuse would go
        // untested.
        Assert.Same(burst, again);
        tw.Step();
        Assert.Equal(15, again.LiveCount);
        // Particles kept from the first throw would still be at the origin.
        Assert.All(again.Particles.ToArray(), p => Assert.Equal(new Vector3(0, 0, 30), p.Position));
        // A total of 30 would mean that the particles cut off by the destroy were still being
        // counted.
        Assert.Equal(15, RenderSystem.Of(tw.World).Stats.LiveParticles);
    }

    [Fact]
    public void A_burst_thrown_again_once_the_first_has_died_makes_no_garbage()
    {
        var tw = new TestWorld();
        var burst = tw.Create("Sparks").AddComponent<ParticleBurst>(b => { b.Count = 40; b.Life = 0.2f; });
        tw.Step();
        // The first burst lives and dies before measuring starts, so one-time allocations are not
        // counted.
        tw.StepSeconds(0.3f);
        Assert.Equal(0, burst.LiveCount);
        // The counter covers the current thread only, so allocations made on other threads would
        // go unnoticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        burst.Emit();
        for (int i = 0; i < 30; i++) tw.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured steps covered the whole life of the burst, including the dying
        // of its particles.
        Assert.Equal(0, burst.LiveCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_negative_gravity_lifts_smoke()
    {
        var tw = new TestWorld();
        var fall = tw.Create("Debris").AddComponent<ParticleBurst>(b => { b.Count = 20; b.Gravity = 30f; b.Life = 5f; b.Speed = 1f; });
        var rise = tw.Create("Smoke").AddComponent<ParticleBurst>(b => { b.Count = 20; b.Gravity = -30f; b.Life = 5f; b.Speed = 1f; });
        tw.StepSeconds(1f);
        // Falling at 30 for one second covers about 15, while a speed of 1 carries a particle only
        // about 1, so the sign of gravity decides the outcome.
        Assert.All(fall.Particles.ToArray(), p => Assert.True(p.Position.Y < -1f));
        Assert.All(rise.Particles.ToArray(), p => Assert.True(p.Position.Y > 1f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]     // straight below, deep inside reach
    [InlineData(1.9f, -3f, 0f, true)]  // on the ring
    [InlineData(2.1f, -3f, 0f, false)] // just outside the radius
    [InlineData(0f, -40f, 0f, false)]  // below the reach
    [InlineData(0f, 1f, 0f, false)]    // above the projector
    public void The_ground_marker_paints_only_below_it_inside_its_radius(float x, float y, float z, bool painted)
    {
        var tw = new TestWorld();
        var m = tw.Create("Marker").AddComponent<GroundMarker>(g => { g.Radius = 2f; g.Reach = 30f; });
        // The radius is measured level, not in a straight line: the point (1.9, -3, 0) is about
        // 3.55 from the marker, yet it is painted.
        Assert.Equal(painted, m.CoverageAt(new Vector3(x, y, z)) > 0f);
    }
}
