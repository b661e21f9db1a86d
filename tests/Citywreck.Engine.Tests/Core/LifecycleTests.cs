/*
 * Pins down when components get their lifecycle calls and when objects stop being findable or
 * alive. A recording component appends a word per hook to a list, so a test can step the world by
 * whole frames and compare the exact order. Waking and enabling happen as soon as a component is
 * added to an active object, while starting waits for the next frame. Destruction is only a
 * request until the frame ends, which is why tests step once before checking that something is
 * gone.
 */
using System.Collections;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

/// <summary>
/// Keeps hook calls in the order they arrive. Label goes in front of each word; left empty, the
/// entries are the bare words the tests compare with. Calls is public so that tests can clear it
/// between phases and let routines write into the same sequence.
/// </summary>
internal sealed class Recorder : Component
{
    public List<string> Calls = new();
    public string Label = "";
    private void Add(string s) => Calls.Add(Label + s);
    protected internal override void OnWake() => Add("wake");
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnFrame() => Add("frame");
    protected internal override void OnPhysicsStep() => Add("physics");
    protected internal override void OnLateFrame() => Add("late");
    protected internal override void OnDrawGui() => Add("gui");
    protected internal override void OnDisabled() => Add("disabled");
    protected internal override void OnDestroyed() => Add("destroyed");
}

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_start_comes_once_before_the_first_frame()
    {
        var t = new TestWorld();
        var r = t.Create("a").AddComponent<Recorder>();
        // No step has run yet, so both calls came from inside AddComponent.
        Assert.Equal(new[] { "wake", "enabled" }, r.Calls);
        r.Calls.Clear();
        t.Step(2); // 2/60 s holds one 0.02 s physics step, in the second frame
        Assert.Equal(new[] { "start", "frame", "late", "gui", "physics", "frame", "late", "gui" }, r.Calls);
    }

    [Fact]
    public void Routines_resume_after_the_frame_hooks_and_before_late_and_step_routines_after_the_physics_step()
    {
        var t = new TestWorld();
        var r = t.Create("a").AddComponent<Recorder>();
        t.Step();
        // Clearing after the first frame removes wake, enabled and start, leaving only the
        // repeating calls to compare.
        r.Calls.Clear();
        IEnumerator EveryFrame() { while (true) { yield return Wait.NextFrame; r.Calls.Add("routine"); } }
        IEnumerator EveryStep() { while (true) { yield return Wait.PhysicsStep; r.Calls.Add("step routine"); } }
        // Starting runs a routine up to its first yield, which comes before its Add, so nothing is
        // recorded until it is resumed.
        r.StartRoutine(EveryFrame());
        r.StartRoutine(EveryStep());
        // The first frame left 0.0167 s unspent. The second brings that to 0.0333 s, enough for
        // one step with 0.0133 s over; the third reaches 0.03 s, again one step.
        t.Step(2); // 1/60 s frames after the first: both hold a 0.02 s physics step
        Assert.Equal(new[]
        {
            "physics", "step routine", "frame", "routine", "late", "gui",
            "physics", "step routine", "frame", "routine", "late", "gui",
        }, r.Calls);
    }

    [Fact]
    public void An_object_activated_later_wakes_then_and_starts_before_its_first_frame()
    {
        var t = new TestWorld();
        var obj = t.Create("later");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        t.Step(3);
        // Adding a component to an inactive object calls no hook at all, not even wake.
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "wake", "enabled" }, r.Calls);
        t.Step();
        // Physics entries are filtered out because whether a step falls in this frame depends on
        // the time earlier frames left over.
        Assert.Equal(new[] { "wake", "enabled", "start", "frame", "late", "gui" }, r.Calls.Where(c => c != "physics"));
        obj.SetActive(false);
        obj.SetActive(true);
        t.Step();
        // Going inactive and back repeats enabled and disabled, but wake and start belong to the
        // component's life and stay at one.
        Assert.Equal(1, r.Calls.Count(c => c == "start"));
        Assert.Equal(1, r.Calls.Count(c => c == "wake"));
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_and_children_follow_their_parent()
    {
        var t = new TestWorld();
        var parent = t.Create("parent");
        var child = t.World.Create("child", parent);
        var rp = parent.AddComponent<Recorder>();
        var rc = child.AddComponent<Recorder>();
        t.Step();
        rp.Calls.Clear(); rc.Calls.Clear();
        rp.Enabled = false;
        t.Step();
        // Disabling a component silences that component only; the child's recorder still gets its
        // frame below.
        Assert.Equal(new[] { "disabled" }, rp.Calls.Take(1));
        Assert.DoesNotContain("frame", rp.Calls);
        Assert.Contains("frame", rc.Calls);
        rc.Calls.Clear();
        parent.SetActive(false);
        t.Step();
        // Deactivating the parent reaches the child as a single disabled call. The child's own
        // flag stays true, so ActiveSelf and ActiveInHierarchy now differ.
        Assert.Equal(new[] { "disabled" }, rc.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_takes_the_children()
    {
        var t = new TestWorld();
        var obj = t.Create("doomed");
        var child = t.World.Create("kid", obj);
        var r = obj.AddComponent<Recorder>();
        var killer = t.Create("killer").AddComponent<DestroyOnFrame>();
        // Set after AddComponent, which is early enough because OnFrame first runs in the step
        // below.
        killer.Target = obj;
        t.Step();
        Assert.True(killer.AliveRightAfterDestroy);
        Assert.False(obj.IsAlive);
        Assert.False(child.IsAlive);
        // The dying object is disabled before it is destroyed, both within the frame that asked
        // for it.
        Assert.Equal(new[] { "disabled", "destroyed" }, r.Calls.TakeLast(2));
        Assert.Null(t.World.Find("doomed"));
        Assert.Null(t.World.Find("kid"));
    }

    [Fact]
    public void Delayed_destruction_waits_in_game_time()
    {
        var t = new TestWorld();
        var obj = t.Create("later");
        t.World.Destroy(obj, 0.5f);
        t.StepSeconds(0.45f);
        Assert.True(obj.IsAlive);
        // 0.45 s of the 0.5 s delay has passed. A real second at scale zero adds nothing, so 0.05
        // s remains, and the final 0.1 s covers it.
        t.World.Time.TimeScale = 0f;
        t.StepSeconds(1f);
        Assert.True(obj.IsAlive);
        t.World.Time.TimeScale = 1f;
        t.StepSeconds(0.1f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void A_removed_component_stops_and_the_object_lives_on()
    {
        var t = new TestWorld();
        var obj = t.Create("o");
        var r = obj.AddComponent<Recorder>();
        t.Step();
        t.World.Destroy(r);
        t.Step();
        Assert.False(r.IsAlive);
        Assert.True(obj.IsAlive);
        // The component is gone from its object, though the test's own reference still shows
        // IsAlive as false.
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Equal("destroyed", r.Calls.Last());
    }

    [Fact]
    public void Tags_and_names_find_only_active_living_objects()
    {
        var t = new TestWorld();
        var a = t.Create("a"); a.Tag = "Enemy";
        var b = t.Create("b"); b.Tag = "Enemy";
        var c = t.Create("c"); c.Tag = "enemy";
        b.SetActive(false);
        // Tags are compared with case, so c is not an Enemy, and inactive b is passed over; that
        // leaves a alone.
        Assert.Same(a, t.World.FindWithTag("Enemy"));
        Assert.Single(t.World.FindAllWithTag("Enemy"));
        Assert.Same(c, t.World.FindWithTag("enemy"));
        a.Tag = "Player";
        // Changing a tag takes effect at once, with no step between: a leaves the old tag and is
        // found under the new one.
        Assert.Null(t.World.FindWithTag("Enemy"));
        Assert.Same(a, t.World.FindWithTag("Player"));
        t.World.Destroy(a);
        t.Step();
        Assert.Null(t.World.FindWithTag("Player"));
    }

    private sealed class DestroyOnFrame : Component
    {
        public SceneObject? Target;
        public bool AliveRightAfterDestroy;
        protected internal override void OnFrame()
        {
            // A destroyed target is still a non-null reference, so its IsAlive is checked as well.
            if (Target == null || !Target.IsAlive) return;
            Destroy(Target);
            // Read in the same hook as the request, to show that Destroy does not act immediately.
            AliveRightAfterDestroy = Target.IsAlive;
        }
    }
}
