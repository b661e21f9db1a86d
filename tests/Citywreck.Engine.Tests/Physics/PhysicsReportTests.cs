using System.Numerics;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Physics;

/// <summary>
/// Reports are reused from step to step and move to move: each is right while its receiver reads it,
/// a move made from inside a report does not spoil the report being read, and a steady scene full of
/// contacts, trigger passes, capsule hits and ignored pairs steps without making garbage.
/// </summary>
public class PhysicsReportTests
{
    /// <summary>Checks, during the call, that the report is about its own object.</summary>
    private sealed class Checker : Component
    {
        public readonly List<string> Seen = new();
        public int Wrong;
        protected internal override void OnCollide(CollisionReport r)
        {
            if (r.Collider.SceneObject != SceneObject) Wrong++;
            Seen.Add($"{r.OtherObject.Name} {MathF.Sign(MathF.Round(r.Normal.Y, 1))}");
        }
    }

    [Fact]
    public void Every_receiver_reads_its_own_side_of_each_contact_during_the_call()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundCheck = ground.AddComponent<Checker>();
        var a = s.Prop("A", new Vector3(-3, 1, 0), Vector3.One);
        var b = s.Prop("B", new Vector3(3, 1, 0), Vector3.One);
        var aCheck = a.SceneObject.AddComponent<Checker>();
        var bCheck = b.SceneObject.AddComponent<Checker>();
        s.StepSeconds(1.5f);

        Assert.Equal(0, aCheck.Wrong + bCheck.Wrong + groundCheck.Wrong);
        // The normal points from the other side towards the receiver.
        Assert.Equal(new[] { "Ground 1" }, aCheck.Seen);
        Assert.Equal(new[] { "Ground 1" }, bCheck.Seen);
        Assert.Equal(new[] { "A -1", "B -1" }, groundCheck.Seen.OrderBy(x => x));
    }

    /// <summary>On its first hit, moves another capsule into a wall, then reads its own report again.</summary>
    private sealed class MovesAnother : Component
    {
        public CharacterCapsule? Other;
        public string? Before, After;
        protected internal override void OnCapsuleHit(CapsuleHitReport hit)
        {
            if (Other == null || Before != null) return;
            Before = $"{hit.Capsule.Name} {hit.HitObject.Name} {hit.Normal.X:0.0}";
            Other.Move(new Vector3(0, -0.3f, 2f));
            After = $"{hit.Capsule.Name} {hit.HitObject.Name} {hit.Normal.X:0.0}";
        }
    }

    private sealed class Counter : Component
    {
        public int Hits;
        protected internal override void OnCapsuleHit(CapsuleHitReport hit) => Hits++;
    }

    [Fact]
    public void A_move_made_inside_a_hit_report_leaves_that_report_as_it_was()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("WallX", new Vector3(2, 1, 0), new Vector3(1, 2, 4));
        s.Box("WallZ", new Vector3(10, 1, 1.5f), new Vector3(4, 2, 1));
        var first = s.Capsule(new Vector3(0, 0, 0), "First");
        var second = s.Capsule(new Vector3(10, 0, 0), "Second");
        var counter = second.SceneObject.AddComponent<Counter>();
        var mover = first.SceneObject.AddComponent<MovesAnother>(m => m.Other = second);
        s.Step();

        first.Move(new Vector3(2f, -0.3f, 0));

        Assert.NotNull(mover.Before);
        Assert.True(counter.Hits > 0, "the second capsule should have met its wall");
        Assert.Equal(mover.Before, mover.After);
    }

    /// <summary>Crates dropped again and again, each landing reported; the first landing makes it ignore and then meet the walker again.</summary>
    private sealed class Lander : Component
    {
        public CharacterCapsule? Walker;
        public int Landings;
        protected internal override void OnCollide(CollisionReport r)
        {
            Landings++;
            if (Walker == null) return;
            var physics = World.Physics();
            foreach (var comp in SceneObject.Components)
                if (comp is Collider { IsTrigger: false } c)
                {
                    physics.IgnoreCollision(Walker, c);
                    physics.IgnoreCollision(Walker, c, false);
                }
        }
    }

    private sealed class Passer : Component
    {
        public int Enters, Exits, Hits;
        protected internal override void OnTriggerEnter(Component other) => Enters++;
        protected internal override void OnTriggerExit(Component other) => Exits++;
        protected internal override void OnCapsuleHit(CapsuleHitReport hit) => Hits++;
    }

    [Fact]
    public void A_steady_scene_of_contacts_triggers_and_capsule_hits_steps_without_garbage()
    {
        var s = new PhysicsScene();
        s.Ground();
        for (int i = 0; i < 6; i++) s.Box("Gate", new Vector3(0, 1, -6 + i * 2.5f), new Vector3(4, 2, 0.3f), trigger: true);
        var walker = s.Capsule(new Vector3(0, 0, -10));
        var passer = walker.SceneObject.AddComponent<Passer>();
        var crates = new List<PhysicsBody>();
        for (int i = 0; i < 8; i++)
        {
            var crate = s.Prop("Crate", new Vector3(6 + i % 4 * 2, 1, i / 4 * 2), Vector3.One);
            crate.SceneObject.AddComponent<Lander>(l => l.Walker = walker);
            crates.Add(crate);
        }
        float dir = 1f;
        void Frame(int i)
        {
            // The walker paces through the gates; every second the crates are lifted and dropped again.
            var at = walker.Transform.Position;
            if (at.Z > 8f) dir = -1f; else if (at.Z < -10f) dir = 1f;
            walker.Move(new Vector3(0, -0.3f, dir * 0.15f));
            if (i % 60 == 0)
                foreach (var c in crates)
                {
                    var p = c.Transform.Position;
                    c.Transform.Position = new Vector3(p.X, 1.2f, p.Z);
                    c.Transform.Rotation = Quaternion.Identity;
                    c.Velocity = Vector3.Zero;
                    c.AngularVelocity = Vector3.Zero;
                }
            s.T.Host.Step(TestWorld.Frame);
        }
        for (int i = 0; i < 600; i++) Frame(i); // warm up: first contacts and passes grow the buffers
        int landings = crates.Sum(c => c.SceneObject.GetComponent<Lander>()!.Landings);
        int enters = passer.Enters;

        // A one-off on a busy machine shows in one window; garbage made in play shows in all three.
        long bytes = long.MaxValue;
        int frame = 600;
        for (int window = 0; window < 3 && bytes != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 240; i++) Frame(frame++);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(crates.Sum(c => c.SceneObject.GetComponent<Lander>()!.Landings) > landings + 16, "the crates should keep landing");
        Assert.True(passer.Enters > enters + 6 && passer.Exits > 6, "the walker should keep passing the gates");
        Assert.True(passer.Hits > 100, "the walker's ground contacts should be reported to its listener");
        Assert.True(bytes == 0, $"{bytes} bytes in 240 frames of steady play");
    }
}
