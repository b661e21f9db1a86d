/*
 * Checks scene loading, per-world state, the random source and physics stepping through a
 * TestWorld, which steps its own World by hand. LoadScene only accepts or refuses a request; the
 * swap shows after the next Step, so each test steps before looking at SceneName or at which
 * objects survived. State and World.Current are checked by building two worlds one after the
 * other, since a leak between them would show only in the second.
 */
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class SceneAndWorldTests
{
    private sealed class Slots { public SceneObject? ins; public int[] eventVar = new int[20]; public bool freezeAll; }

    [Fact]
    public void A_scene_load_keeps_only_kept_objects_and_builds_the_next_scene_at_the_end_of_the_frame()
    {
        var scenes = new SceneRegistry()
            .Add("one", w => { w.Create("music"); w.Create("ground"); })
            .Add("two", w => w.Create("street"));
        var t = new TestWorld(scenes: scenes).Load("one");
        var music = t.FindObject("music");
        var ground = t.FindObject("ground");
        t.World.KeepAcrossLoads(music);
        Assert.True(t.World.LoadScene("two"));
        Assert.True(ground.IsAlive); // not before the end of the frame
        t.Step();
        Assert.Equal("two", t.World.SceneName);
        Assert.True(music.IsAlive);
        Assert.False(ground.IsAlive);
        Assert.NotNull(t.World.Find("street"));
        // Scenes can also be picked by the order they were added, so index 0 is "one".
        Assert.True(t.World.LoadScene(0));
        t.Step();
        Assert.Equal("one", t.World.SceneName);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_changes_nothing()
    {
        var t = new TestWorld(scenes: new SceneRegistry().Add("one", w => w.Create("x"))).Load("one");
        Assert.False(t.World.LoadScene("Nowhere"));
        // One scene is registered, so index 7 is out of range and must be refused like an unknown
        // name.
        Assert.False(t.World.LoadScene(7));
        t.Step();
        Assert.Equal("one", t.World.SceneName);
        Assert.NotNull(t.World.Find("x"));
        Assert.True(t.Log.Contains("Scene 'Nowhere' couldn't be loaded"));
    }

    [Fact]
    public void Static_slots_start_empty_in_every_new_world()
    {
        var first = new TestWorld();
        var s = first.World.State<Slots>();
        s.ins = first.Create("x");
        s.eventVar[3] = 9;
        s.freezeAll = true;
        var second = new TestWorld();
        var s2 = second.World.State<Slots>();
        Assert.Null(s2.ins);
        Assert.All(s2.eventVar, v => Assert.Equal(0, v));
        Assert.False(s2.freezeAll);
        // World.Current follows the world built last, so building the second world takes it from
        // the first.
        Assert.Same(second.World, World.Current);
    }

    [Fact]
    public void Random_ranges_include_the_lower_and_exclude_the_upper_bound_and_repeat_by_seed()
    {
        var a = new WorldRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(a.Range(3, 6));
        Assert.Equal(new[] { 3, 4, 5 }, seen.OrderBy(x => x));
        var pct = Enumerable.Range(0, 5000).Select(_ => a.Percent()).ToList();
        Assert.Equal(0, pct.Min());
        Assert.Equal(99, pct.Max());
        // Equal bounds leave an empty range, and the lower bound comes back.
        Assert.Equal(7, a.Range(7, 7));
        var b = new WorldRandom(5);
        var c = new WorldRandom(5);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => b.Range(0f, 1f)), Enumerable.Range(0, 20).Select(_ => c.Range(0f, 1f)));
    }

    [Theory]
    [InlineData(1f / 60f, 1)]   // a normal frame: ordinary stepping
    [InlineData(1.0f, 5)]       // a stalled frame is clamped to five steps
    public void A_stalled_frame_runs_at_most_five_physics_steps(float frame, int expectedMaxSteps)
    {
        var t = new TestWorld();
        var c = t.Create("p").AddComponent<StepCounter>();
        t.Host.Step(1f / 60f);
        // The count restarts so that physics steps from the first frame don't reach the assertion.
        c.Steps = 0;
        t.Host.Step(frame);
        // A normal frame may bring no physics step or one, hence a range; the 1 s frame must bring
        // exactly five.
        Assert.InRange(c.Steps, 0, expectedMaxSteps);
        if (expectedMaxSteps == 5) Assert.Equal(5, c.Steps);
        // The 1 s frame must be reported to scripts as at most 0.1 s; the small margin absorbs
        // float rounding.
        Assert.True(t.Time.DeltaTime <= 0.1f + 1e-6f);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }
}
