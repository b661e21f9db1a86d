/*
 * Drives an Animator through small state graphs on a Beast and checks which state it is in and how
 * the parts are posed. Each test builds its graph with Make, sets parameters, steps the test world
 * and then reads the result, because transitions are evaluated during a step and not when a
 * parameter is set. Most transitions are given zero blend time so that one step is enough to see
 * the new state.
 */
using System.Numerics;

namespace Citywreck.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Notes the base layer's state at every update it is told of, so the list shows both how many
    /// updates came and what each one saw.
    /// </summary>
    private sealed class Counter : Component, IAnimatorUpdateReceiver
    {
        public readonly List<string> States = new();
        public void OnAnimatorUpdated(Animator a) => States.Add(a.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// The graph is filled in completely before the component is added, and the animator receives
    /// it in the setup callback.
    /// </summary>
    private static (Beast b, Animator anim) Make(Action<AnimatorGraph> build)
    {
        var b = new Beast();
        var g = new AnimatorGraph("beast");
        build(g);
        var anim = b.Root.AddComponent<Animator>(a => a.Graph = g);
        return (b, anim);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var (b, anim) = Make(g =>
        {
            g.AddTrigger("attack");
            var l = g.Base;
            l.AddState("Idle", Beast.Hold("idle", 1, WrapMode.Loop, ("head", 0)))
                .AddTransition("Attack").When("attack").Over(0);
            // Exit time counts in passes of the clip, not seconds: 1 means the whole 0.5 s bite,
            // which is why 0.6 s is enough to be back in Idle.
            l.AddState("Attack", Beast.Hold("bite", 0.5f, WrapMode.Once, ("head", 50)))
                .AddTransition("Idle").AfterExitTime(1f).Over(0);
        });
        b.Tw.Step(2);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));

        anim.SetTrigger("attack");
        b.Tw.Step();
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Attack"));
        // Taking the transition clears the trigger. If it stayed set, Idle would go straight into
        // Attack again, which the later half second in Idle rules out.
        Assert.False(anim.IsTriggerSet("attack"));
        Assert.Equal(0.5f, anim.GetCurrentStateInfo(0).Length);
        b.Tw.Step();
        Assert.Equal(50f, Beast.Pitch(b.Head), 2);

        b.Tw.StepSeconds(0.6f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle")); // back, and not round again
        b.Tw.StepSeconds(0.5f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));

        // Set and reset between two steps, so no update ever sees the trigger.
        anim.SetTrigger("attack");
        anim.ResetTrigger("attack");
        b.Tw.Step();
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Floats_bools_and_ints_pick_states_and_any_state_transitions_win_first()
    {
        var (b, anim) = Make(g =>
        {
            g.AddFloat("vertical").AddBool("run").AddBool("dead").AddInt("weaponType");
            var l = g.Base;
            var idle = l.AddState("Idle");
            var walk = l.AddState("Walk");
            var run = l.AddState("Run");
            l.AddState("Die");
            l.AddState("Sword");
            // The comparison is strict: exactly 0.1 stays in Idle, 0.8 leaves it.
            idle.AddTransition("Walk").WhenGreater("vertical", 0.1f).Over(0);
            idle.AddTransition("Sword").WhenEquals("weaponType", 2).Over(0);
            walk.AddTransition("Idle").WhenLess("vertical", 0.1f).Over(0);
            walk.AddTransition("Run").When("run").Over(0);
            run.AddTransition("Walk").When("run", false).Over(0);
            l.AddAnyStateTransition("Die").When("dead").Over(0);
        });
        string State() => anim.GetCurrentStateInfo(0).Name;
        b.Tw.Step();
        Assert.Equal("Idle", State());
        anim.SetFloat("vertical", 0.1f); // not above the threshold
        b.Tw.Step();
        Assert.Equal("Idle", State());
        anim.SetFloat("vertical", 0.8f);
        b.Tw.Step();
        Assert.Equal("Walk", State());
        anim.SetBool("run", true);
        b.Tw.Step();
        Assert.Equal("Run", State());
        anim.SetBool("run", false);
        b.Tw.Step();
        Assert.Equal("Walk", State());
        // Walk has no transition of its own to Die and its other conditions are unmet here, so
        // only the any-state rule can cause the change.
        anim.SetBool("dead", true);
        b.Tw.Step(3);
        Assert.Equal("Die", State()); // and stays: any-state does not restart it every frame
        // Die has no clip and its time runs as if it were one second long. The first frame enters
        // at 0 and the next two add 1/60 each; a restart every frame would leave it at 0.
        Assert.Equal(2f / 60f, anim.GetCurrentStateInfo(0).NormalizedTime, 4); // entered on the first of the three frames

        anim.Play("Idle");
        // Cleared before the next step, or the any-state transition would pull Idle back to Die.
        anim.SetBool("dead", false);
        // At 0.8 the transition to Walk, added before the one to Sword, would have its condition
        // met as well.
        anim.SetFloat("vertical", 0f);
        anim.SetInteger("weaponType", 2);
        b.Tw.Step();
        Assert.Equal("Sword", State());
        Assert.Equal(2, anim.GetInteger("weaponType"));
    }

    [Fact]
    public void A_timed_transition_blends_both_clips_then_settles()
    {
        var (b, anim) = Make(g =>
        {
            g.AddBool("run");
            g.Base.AddState("Idle", Beast.Hold("idle", 1, WrapMode.Loop, ("legL", 0))).AddTransition("Run").When("run").Over(0.5f);
            g.Base.AddState("Run", Beast.Hold("run", 1, WrapMode.Loop, ("legL", 40)));
        });
        anim.SetBool("run", true);
        b.Tw.StepSeconds(0.25f);
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextStateInfo(0).IsName("Run"));
        // About half of the 0.5 s blend has passed, so the leg is near 20, midway between 0 and
        // 40. The wide range allows for the frame on which the blend begins.
        Assert.InRange(Beast.Pitch(b.LegL), 10f, 30f);
        // Brings the total to 0.55 s, just past the blend.
        b.Tw.StepSeconds(0.3f);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(40f, Beast.Pitch(b.LegL), 2);
    }

    [Fact]
    public void Play_switches_at_once_and_reports_clip_counts_and_receivers_hear_every_update()
    {
        var (b, anim) = Make(g =>
        {
            g.Base.AddState("Idle", Beast.Hold("idle", 1, WrapMode.Loop, ("legL", 5)));
            g.Base.AddState("Empty");
            var upper = g.AddLayer("Upper");
            upper.AddState("Rest");
            upper.AddState("Bite", Beast.Hold("bite", 1, WrapMode.Loop, ("head", 30), ("legL", 60)));
            // Naming the neck also admits the head, its child. The legs hang from the root, so
            // they stay outside the mask.
            upper.MaskParts.Add("neck");
        });
        var counter = b.Root.AddComponent<Counter>();
        b.Tw.Step();
        Assert.Equal(1, anim.CurrentClipCount(0));
        Assert.Equal(0, anim.CurrentClipCount(1));

        Assert.True(anim.Play("Bite")); // found on the upper layer
        b.Tw.Step();
        Assert.Equal(30f, Beast.Pitch(b.Head), 2);
        Assert.Equal(5f, Beast.Pitch(b.LegL), 2); // the mask keeps the bite off the legs
        // At weight 0 the upper layer adds nothing, and the base clip does not move the head, so
        // the head returns to its rest pitch of 0.
        anim.SetLayerWeight(1, 0f);
        b.Tw.Step();
        Assert.Equal(0f, Beast.Pitch(b.Head), 2);

        Assert.True(anim.Play("Empty", 0));
        b.Tw.Step();
        Assert.Equal(0, anim.CurrentClipCount(0));
        // One entry for each of the four steps. Playing Bite changed only the upper layer, so the
        // base layer still reports Idle until Empty is played.
        Assert.Equal(new[] { "Idle", "Idle", "Idle", "Empty" }, counter.States);

        // Unknown names do not throw: Play returns false, SetFloat carries on, and both leave the
        // name in the log.
        Assert.False(anim.Play("Fly"));
        anim.SetFloat("nothing", 1f);
        Assert.True(b.Tw.Log.Contains("'Fly'") && b.Tw.Log.Contains("'nothing'"));
    }
}
