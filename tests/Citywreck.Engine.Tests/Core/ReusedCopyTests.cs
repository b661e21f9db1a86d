using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

/// <summary>
/// A template that reuses its copies: a destroyed copy comes back as the next copy, in the state a
/// fresh copy would have, and nothing from its earlier life reaches it.
/// </summary>
public class ReusedCopyTests
{
    public sealed class Record { public int hp = 10; public List<int> marks = new() { 1, 2 }; }
    public struct Slots { public int count; public List<SceneObject> items; }

    private sealed class Swing : Component
    {
        public int power = 3;
        public Vector3 push = new(0, 1, 0);
        public SceneObject? tip;
        public Component? tipPart;
        public SceneObject? outside;
        public List<SceneObject> hits = new();
        public readonly List<float> times = new() { 0.1f, 0.2f };
        public int[] table = { 4, 5 };
        public Record record = new();
        public HashSet<SceneObject> seen = new();
        public readonly Dictionary<string, int> tally = new();
        public Slots slots;
        public string label = "claw";
        [NonCopied] public int spent;
        public int wakes, enables, starts, destroys;
        protected internal override void OnWake() => wakes++;
        protected internal override void OnEnabled() => enables++;
        protected internal override void OnStart() => starts++;
        protected internal override void OnDestroyed() => destroys++;
        public IEnumerator Forever() { while (true) { spent++; yield return null; } }
    }

    private sealed class Tip : Component { }

    private static (TestWorld t, SceneObject template, SceneObject outsider) Build()
    {
        var t = new TestWorld();
        var outsider = t.Create("outsider");
        var template = new SceneObject("Swing") { Tag = "Player", ReuseCopies = true };
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(template.Transform, keepWorld: false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 2);
        var tipPart = tip.AddComponent<Tip>();
        template.AddComponent<Swing>(s =>
        {
            s.tip = tip;
            s.tipPart = tipPart;
            s.outside = outsider;
            s.slots = new Slots { count = 1, items = new List<SceneObject> { tip } };
        });
        return (t, template, outsider);
    }

    /// <summary>Changes everything a swing holds, as a life of play would.</summary>
    private static void Spoil(SceneObject copy, SceneObject elsewhere)
    {
        var s = copy.GetComponent<Swing>()!;
        s.power = 99; s.push = Vector3.Zero; s.tip = elsewhere; s.outside = null; s.label = "spoilt";
        s.hits.Add(elsewhere); s.hits.Add(elsewhere);
        s.times.Add(9f);
        s.table[0] = 40;
        s.record.hp = 0; s.record.marks.Add(3);
        s.seen.Add(elsewhere);
        s.tally["hits"] = 4;
        s.slots.count = 7; s.slots.items.Clear();
        s.spent = 12;
        s.Enabled = false;
        copy.Tag = "Enemy";
        copy.Name = "renamed";
        copy.Transform.Find("Tip")!.LocalPosition = new Vector3(5, 5, 5);
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_the_next_copy_in_the_state_of_a_fresh_one()
    {
        var (t, template, outsider) = Build();
        var first = t.World.Copy(template, new Vector3(1, 0, 0), Quaternion.Identity);
        t.Step();
        var firstSwing = first.GetComponent<Swing>()!;
        var firstTip = first.Transform.Find("Tip")!.SceneObject;
        var lists = (firstSwing.hits, firstSwing.times, firstSwing.table, firstSwing.record, firstSwing.slots.items);
        var (seen, tally) = (firstSwing.seen, firstSwing.tally);
        Spoil(first, outsider);
        t.World.Destroy(first);
        t.Step();
        Assert.False(first.IsAlive);

        var again = t.World.Copy(template, new Vector3(2, 0, 0), Quaternion.Identity);
        t.Step();
        Assert.Same(first, again);
        var s = again.GetComponent<Swing>()!;
        var tip = again.Transform.Find("Tip")!.SceneObject;
        Assert.Same(firstTip, tip);

        // Object state, as copied from the template.
        Assert.True(again.IsAlive);
        Assert.Equal("Swing(Clone)", again.Name);
        Assert.Equal("Player", again.Tag);
        Assert.Same(again, t.World.FindWithTag("Player"));
        Assert.Equal(new Vector3(2, 0, 0), again.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 2), tip.Transform.LocalPosition);

        // Fields: values back, references inside the tree remapped, outside ones kept.
        Assert.Equal((3, new Vector3(0, 1, 0), "claw", 0), (s.power, s.push, s.label, s.spent));
        Assert.Same(tip, s.tip);
        Assert.Same(tip.GetComponent<Tip>(), s.tipPart);
        Assert.Same(outsider, s.outside);
        Assert.Empty(s.hits);
        Assert.Equal(new[] { 0.1f, 0.2f }, s.times);
        Assert.Equal(new[] { 4, 5 }, s.table);
        Assert.Equal(10, s.record.hp);
        Assert.Equal(new[] { 1, 2 }, s.record.marks);
        Assert.Empty(s.seen);
        Assert.Empty(s.tally);
        Assert.Equal(1, s.slots.count);
        Assert.Equal(new[] { tip }, s.slots.items);
        Assert.True(s.Enabled);

        // The copy's own lists and records were reset in place, not made again...
        Assert.Same(lists.hits, s.hits);
        Assert.Same(lists.times, s.times);
        Assert.Same(lists.table, s.table);
        Assert.Same(lists.record, s.record);
        Assert.Same(lists.items, s.slots.items);
        Assert.Same(seen, s.seen);
        Assert.Same(tally, s.tally);
        // ...and the template's are untouched.
        var ts = template.GetComponent<Swing>()!;
        Assert.Equal((3, 10, 2, 1), (ts.power, ts.record.hp, ts.times.Count, ts.slots.items.Count));

        // A second life runs the whole lifecycle again, counted from the template's values.
        Assert.Equal((1, 1, 1, 0), (s.wakes, s.enables, s.starts, s.destroys));
    }

    [Fact]
    public void Nothing_asked_of_an_earlier_life_reaches_the_revived_copy()
    {
        var (t, template, _) = Build();
        var first = t.World.Copy(template);
        var swing = first.GetComponent<Swing>()!;
        swing.StartRoutine(swing.Forever());
        t.World.Destroy(first, 1f); // timed, but destroyed sooner below
        t.Step();
        t.World.Destroy(first);
        t.Step();

        var again = t.World.Copy(template);
        Assert.Same(first, again);
        t.StepSeconds(1.5f);
        Assert.True(again.IsAlive); // the old timed destroy was for the first life
        Assert.Equal(0, swing.spent); // the old routine ended with the first life
        t.World.Destroy(again, 0.5f);
        t.StepSeconds(0.6f);
        Assert.False(again.IsAlive);
    }

    [Fact]
    public void Only_copies_of_reusing_templates_in_the_template_s_shape_come_back()
    {
        var (t, template, _) = Build();
        // A part destroyed in a copy's life is back in its next one, where it was.
        var broken = t.World.Copy(template);
        t.Step();
        var tip = broken.Transform.Find("Tip")!.SceneObject;
        var part = tip.GetComponent<Tip>();
        t.World.Destroy(part);
        t.Step();
        Assert.Null(tip.GetComponent<Tip>());
        t.World.Destroy(broken);
        t.Step();
        Assert.Same(broken, t.World.Copy(template));
        Assert.Same(part, tip.GetComponent<Tip>());
        Assert.True(part!.IsAlive);
        Assert.Same(part, broken.GetComponent<Swing>()!.tipPart);

        // So is a child destroyed on its own (a shot of a volley that hit), alive and in its place.
        var copy = t.World.Copy(template);
        var shot = copy.Transform.Find("Tip")!.SceneObject;
        t.Step();
        t.World.Destroy(shot);
        t.Step();
        Assert.Null(copy.Transform.Find("Tip"));
        Assert.False(shot.IsAlive);
        t.World.Destroy(copy);
        t.Step();
        Assert.Same(copy, t.World.Copy(template));
        Assert.Same(shot, copy.Transform.Find("Tip")!.SceneObject);
        Assert.True(shot.IsAlive);
        Assert.Same(shot, copy.GetComponent<Swing>()!.tip);
        Assert.Equal(new Vector3(0, 0, 2), shot.Transform.LocalPosition);
        Assert.True(shot.GetComponent<Tip>()!.IsAlive);
        broken = copy;

        // A copy that grew a part is not the template's shape any more.
        broken.AddComponent<Tip>();
        t.World.Destroy(broken);
        t.Step();
        Assert.NotSame(broken, t.World.Copy(template));

        // Templates that do not ask for it, and live originals, are copied afresh every time.
        template.ReuseCopies = false;
        var plain = t.World.Copy(template);
        t.World.Destroy(plain);
        t.Step();
        Assert.NotSame(plain, t.World.Copy(template));

        // Kept copies do not outlive their scene.
        var scenes = new SceneRegistry().Add("a", _ => { }).Add("b", _ => { });
        var t2 = new TestWorld(scenes: scenes).Load("a");
        template.ReuseCopies = true;
        var old = t2.World.Copy(template);
        t2.World.Destroy(old);
        t2.Step();
        t2.World.LoadScene("b");
        t2.Step();
        Assert.NotSame(old, t2.World.Copy(template));
    }

    [Fact]
    public void A_part_set_loose_in_the_scene_goes_with_its_copy_and_comes_back_with_it()
    {
        // A patrol sets its points loose so they stay put: they go when the walker goes, and the walker is reused whole.
        var (t, template, _) = Build();
        var copy = t.World.Copy(template);
        t.Step();
        var tip = copy.Transform.Find("Tip")!;
        tip.SetParent(null, keepWorld: true);
        copy.Transform.Position = new Vector3(10, 0, 0);
        t.Step();
        Assert.Equal(new Vector3(0, 0, 2), tip.Position);
        Assert.Contains(tip.SceneObject, t.World.Objects);
        t.World.Destroy(copy);
        t.Step();
        Assert.False(tip.SceneObject.IsAlive);
        Assert.DoesNotContain(tip.SceneObject, t.World.Objects);
        var next = t.World.Copy(template, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.Same(copy, next);
        Assert.Same(tip, next.Transform.Find("Tip"));
        Assert.True(tip.SceneObject.IsAlive);
        Assert.Equal(new Vector3(0, 0, 7), tip.Position);
        Assert.Same(tip.SceneObject, next.GetComponent<Swing>()!.tip);

        // One put under something else stays there, and the copy is not the template's shape any more.
        var other = t.World.Copy(template);
        var holder = t.Create("holder");
        t.Step();
        var moved = other.Transform.Find("Tip")!;
        moved.SetParent(holder.Transform, keepWorld: true);
        t.World.Destroy(other);
        t.Step();
        Assert.True(moved.SceneObject.IsAlive);
        Assert.Same(holder.Transform, moved.Parent);
        Assert.NotSame(other, t.World.Copy(template));
    }

    [Fact]
    public void Copies_prepared_ahead_serve_the_first_copies_unless_the_template_changed_since()
    {
        var (t, template, _) = Build();
        t.World.PrepareCopies(template, 3);
        t.World.Copy(template); // the world's first revival sets up its own tools
        long before = GC.GetAllocatedBytesForCurrentThread();
        var a = t.World.Copy(template);
        var b = t.World.Copy(template);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        t.Step();
        // At most some world list grows; building the pair afresh makes several kB.
        Assert.True(made < 300, $"{made} B for two prepared copies");
        Assert.NotSame(a, b);
        Assert.Equal((1, 1, true), (a.GetComponent<Swing>()!.wakes, a.GetComponent<Swing>()!.starts, a.IsAlive));
        Assert.False(a.KeptForReuse);

        t.World.PrepareCopies(template, 1);
        template.AddComponent<Tip>(); // the template grew a part after its copies were made
        var c = t.World.Copy(template);
        Assert.NotNull(c.GetComponent<Tip>());
        Assert.Throws<ArgumentException>(() => t.World.PrepareCopies(new SceneObject("plain"), 1));
    }

    [Fact]
    public void Reusing_a_copy_makes_no_garbage()
    {
        var (t, template, _) = Build();
        for (int i = 0; i < 5; i++)
        {
            t.World.Destroy(t.World.Copy(template));
            t.Step();
        }
        Churn(t, template);
        long made = Garbage.QuietestOf(3, () => Churn(t, template));
        string where = "";
        if (made != 0)
        {
            // Again with a probe, to name what made it.
            var probe = new SteadyFrameTests.AllocationProbe();
            t.World.Probe = probe;
            Churn(t, template);
            t.World.Probe = null;
            where = probe.ToString();
        }
        Assert.True(made == 0, $"{made} B: {where}");
    }

    private static long Churn(TestWorld t, SceneObject template)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            var copy = t.World.Copy(template, new Vector3(i, 0, 0), Quaternion.Identity);
            copy.GetComponent<Swing>()!.hits.Add(copy);
            t.World.Destroy(copy);
            t.Host.Step(TestWorld.Frame);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
