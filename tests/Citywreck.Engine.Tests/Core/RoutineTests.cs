/*
 * Covers routines, the enumerators that components run across frames by yielding waits. The tests
 * start them by enumerator or by method name, step the world, and read an event list to see how
 * far they got. They check scaled and real time, nesting, and the ways a routine ends: finishing,
 * being stopped, or losing its object or scene. The later tests deal with reuse, where a finished
 * run's routine or step body serves a new run and old handles must not touch it.
 */
using System.Collections;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Events = new();
        public IEnumerator Scaled(float s) { Events.Add("begin"); yield return Wait.Seconds(s); Events.Add("scaled"); }
        public IEnumerator Real(float s) { yield return Wait.RealSeconds(s); Events.Add("real"); }
        /// <summary>
        /// Ticks before it yields, so the first tick lands inside StartRoutine and one more follows
        /// per frame.
        /// </summary>
        public IEnumerator Forever() { while (true) { Events.Add("tick"); yield return null; } }
        /// <summary>
        /// Yielding another enumerator runs it to its end before this one goes on.
        /// </summary>
        public IEnumerator Nested() { yield return Inner(); Events.Add("outer"); }
        private IEnumerator Inner() { yield return Wait.NextFrame; Events.Add("inner"); }
        /// <summary>
        /// The condition reads Flag anew whenever it is checked, so a test can release the wait by
        /// setting the field.
        /// </summary>
        public IEnumerator Wait_Named() { yield return Wait.Until(() => Flag); Events.Add("until"); }
        public bool Flag;
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_scaled_waits_freeze_at_time_scale_zero()
    {
        var t = new TestWorld();
        var r = t.Create("r").AddComponent<Runner>();
        r.StartRoutine(r.Scaled(1f));
        r.StartRoutine(r.Real(1f));
        // Real has started too, but it records nothing until its wait is over.
        Assert.Equal(new[] { "begin" }, r.Events);
        t.World.Time.TimeScale = 0f;
        // The real wait of 1 s ends within 1.05 s, while the scaled one has gained no time at
        // scale zero. It then needs 1 s of game time: 0.9 s is too little, and a further 0.15 s is
        // enough.
        t.StepSeconds(1.05f);
        Assert.Equal(new[] { "begin", "real" }, r.Events);
        t.World.Time.TimeScale = 1f;
        t.StepSeconds(0.9f);
        Assert.DoesNotContain("scaled", r.Events);
        t.StepSeconds(0.15f);
        Assert.Contains("scaled", r.Events);
    }

    [Fact]
    public void Routines_end_with_their_object_when_destroyed_or_deactivated_and_on_scene_load()
    {
        var scenes = new SceneRegistry().Add("one", w => w.Create("one")).Add("two", w => w.Create("two"));
        var t = new TestWorld(scenes: scenes).Load("one");
        var a = t.Create("a").AddComponent<Runner>();
        var b = t.Create("b").AddComponent<Runner>();
        var c = t.Create("c").AddComponent<Runner>();
        a.StartRoutine(a.Forever()); b.StartRoutine(b.Forever()); c.StartRoutine(c.Forever());
        t.Step();
        t.World.Destroy(a.SceneObject);
        b.SceneObject.SetActive(false);
        t.Step(2);
        // Counts are taken once the destroyed and deactivated objects have settled; after three
        // more frames only c may have grown, by one tick a frame.
        int aTicks = a.Events.Count, bTicks = b.Events.Count, cTicks = c.Events.Count;
        t.Step(3);
        Assert.Equal(aTicks, a.Events.Count);
        Assert.Equal(bTicks, b.Events.Count);
        Assert.Equal(cTicks + 3, c.Events.Count);
        b.SceneObject.SetActive(true);
        t.Step();
        Assert.Equal(bTicks, b.Events.Count); // deactivation ended it for good
        t.World.LoadScene("two");
        t.Step();
        // The count is taken after the step that carries out the scene load, since c could still
        // tick before the change.
        cTicks = c.Events.Count;
        t.Step(3);
        Assert.Equal(cTicks, c.Events.Count);
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void Nested_routines_named_routines_and_conditions()
    {
        var t = new TestWorld();
        var r = t.Create("r").AddComponent<Runner>();
        r.StartRoutine(r.Nested());
        r.StartRoutine("Wait_Named");
        t.Step();
        // One frame ends Inner's wait, and the outer routine carries on in that same frame. The
        // named routine adds nothing while Flag is false.
        Assert.Equal(new[] { "inner", "outer" }, r.Events);
        r.Flag = true;
        t.Step();
        Assert.Equal("until", r.Events.Last());
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_log_line()
    {
        var t = new TestWorld();
        var obj = t.Create("sleeper");
        var r = obj.AddComponent<Runner>();
        obj.SetActive(false);
        // A refused start still returns a handle, with Started false, and the body is not entered:
        // there is no first tick.
        Assert.False(r.StartRoutine(r.Forever()).Started);
        Assert.Empty(r.Events);
        Assert.True(t.Log.Contains("sleeper' is inactive"));
    }

    [Fact]
    public void Stopping_by_name_and_all()
    {
        var t = new TestWorld();
        var r = t.Create("r").AddComponent<Runner>();
        r.StartRoutine("Wait_Named");
        var f = r.StartRoutine(r.Forever());
        r.StopRoutine("Wait_Named");
        // With the flag set, the wait would end in the next step if the routine were still there,
        // so the missing event proves the stop worked.
        r.Flag = true;
        t.Step();
        Assert.DoesNotContain("until", r.Events);
        r.StopRoutine(f);
        var n = r.Events.Count;
        t.Step(2);
        Assert.Equal(n, r.Events.Count);
        Assert.False(f.IsRunning);
    }

    [Fact]
    public void A_handle_from_an_ended_run_neither_runs_nor_stops_the_run_that_reuses_its_routine()
    {
        var t = new TestWorld();
        var r = t.Create("r").AddComponent<Runner>();
        var old = r.StartRoutine(r.Scaled(0.1f));
        t.StepSeconds(0.2f); // over, and its routine goes back to be reused
        var now = r.StartRoutine(r.Forever());
        Assert.False(old.IsRunning);
        // The old handle may now refer to a routine object serving the new run, so stopping
        // through it must do nothing.
        r.StopRoutine(old);
        t.Step(2);
        Assert.True(now.IsRunning);
        // One tick at the start and one for each of the two steps makes three. Only ticks are
        // counted because the first run left begin and scaled in the same list.
        int ticks = r.Events.Count(e => e == "tick");
        Assert.True(ticks >= 3, $"{ticks} ticks");
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine()
    {
        var t = new TestWorld();
        var r = t.Create("r").AddComponent<Runner>();
        IEnumerator Outer()
        {
            // The inner routine starts at once and the outer one waits on its handle: nothing
            // after 0.4 s, then done by 0.6 s, past the 0.5 s wait.
            yield return r.StartRoutine(r.Scaled(0.5f));
            r.Events.Add("after");
        }
        r.StartRoutine(Outer());
        t.StepSeconds(0.4f);
        Assert.DoesNotContain("after", r.Events);
        t.StepSeconds(0.2f);
        Assert.Equal(new[] { "begin", "scaled", "after" }, r.Events);
    }

    /// <summary>
    /// A routine body written as a state machine, so that one object can run many times. Step says
    /// where to resume: 0 counts a run and yields a half-second wait, and the next call returns
    /// false to finish. A reused body has to begin at 0 again, or Runs would not grow.
    /// </summary>
    private sealed class Blink : RoutineSteps
    {
        public int Runs, Ends;
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: Runs++; Step = 1; Current = Wait.Seconds(0.5f); return true;
                default: return false;
            }
        }
        protected override void Ended() => Ends++;
    }

    private sealed class Blinker : Component
    {
        public readonly List<Blink> Kept = new();
        /// <summary>
        /// Takes a body from Kept that is not in use, or makes one with the factory and keeps it.
        /// The static lambda captures nothing.
        /// </summary>
        public IEnumerator Wait_Blink() => RoutineSteps.Free(Kept, this, static _ => new Blink());
    }

    [Fact]
    public void Step_bodies_are_reused_once_their_routine_ends_or_is_stopped_and_overlapping_runs_get_their_own()
    {
        var t = new TestWorld();
        var b = t.Create("b").AddComponent<Blinker>();
        b.StartRoutine(nameof(Blinker.Wait_Blink));
        b.StartRoutine(nameof(Blinker.Wait_Blink)); // still running: a second body
        Assert.Equal(2, b.Kept.Count);
        Assert.All(b.Kept, k => Assert.True(k.InUse));
        t.StepSeconds(0.6f);
        Assert.All(b.Kept, k => Assert.False(k.InUse));

        b.StartRoutine(nameof(Blinker.Wait_Blink)); // finished ones are taken again
        b.StopRoutine(nameof(Blinker.Wait_Blink));
        // No step is needed here, unlike a body whose owner is destroyed.
        Assert.All(b.Kept, k => Assert.False(k.InUse)); // a stopped one is free at once
        b.StartRoutine(nameof(Blinker.Wait_Blink));
        t.World.Destroy(b.SceneObject);
        t.Step();
        Assert.Equal(2, b.Kept.Count);
        // Two overlapping runs finished, one was stopped and one died with its object: four runs
        // and four endings, so Ended is called once whichever way a run closes. Two bodies were
        // enough for them.
        Assert.Equal((4, 4), (b.Kept.Sum(k => k.Runs), b.Kept.Sum(k => k.Ends)));
    }
}
