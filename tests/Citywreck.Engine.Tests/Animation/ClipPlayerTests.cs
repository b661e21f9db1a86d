/*
 * Checks how ClipPlayer turns clips into part poses: sampling, layers, fades, queues, wrap modes
 * and the return to rest. Beast supplies the body, a test world and two helpers; Hold makes clips
 * with a constant pose, and Pitch reads a part's angle back as a signed number. Tests add clips to
 * a player, start them and step the world, then compare angles that can be worked out by hand. The
 * animator tests use the same Beast.
 */
using System.Numerics;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests;

/// <summary>A small beast: a body with two legs and a head, each part a named child.</summary>
internal sealed class Beast
{
    public readonly TestWorld Tw = new();
    public readonly SceneObject Root;
    public readonly Transform LegL, LegR, Head;

    public Beast()
    {
        Root = Tw.Create("beast");
        LegL = Tw.World.Create("legL", new Vector3(-0.5f, 0, 0), Root).Transform;
        LegR = Tw.World.Create("legR", new Vector3(0.5f, 0, 0), Root).Transform;
        var neck = Tw.World.Create("neck", new Vector3(0, 1, 1), Root);
        // The head is a child of the neck and not of the root, so limiting a clip to the neck
        // takes in the head but neither leg.
        Head = Tw.World.Create("head", new Vector3(0, 0.2f, 0.3f), neck).Transform;
    }

    /// <summary>Pitch of a part in degrees, signed.</summary>
    public static float Pitch(Transform t) => Angles.Wrap180(t.LocalEulerAngles.X);

    /// <summary>
    /// The pose ignores time, so the angle read back depends only on weights and layers. That lets
    /// blends be checked with exact numbers.
    /// </summary>
    public static AnimationClip Hold(string name, float length, WrapMode wrap, params (string part, float pitch)[] parts)
    {
        var clip = new AnimationClip(name, length, wrap);
        foreach (var (part, pitch) in parts) clip.Part(part, _ => PartPose.Rotate(pitch));
        return clip;
    }
}

public class ClipPlayerTests
{
    [Fact]
    public void A_walk_clip_swings_the_legs_and_stopping_puts_them_back_at_rest()
    {
        var b = new Beast();
        // Swing follows a sine over the pass: at a quarter, sin gives 1 and the left leg is at 30.
        // The right leg is half a pass later, at -30.
        var walk = new AnimationClip("walk", 1f, WrapMode.Loop)
            .Swing("legL", new Vector3(30, 0, 0))
            .Swing("legR", new Vector3(30, 0, 0), phase: 0.5f)
            .Part("neck", t => PartPose.Move(new Vector3(0, 0.1f * MathF.Sin(MathF.Tau * t), 0)));
        var player = b.Root.AddComponent<ClipPlayer>(p => p.Clip = walk);
        b.Tw.StepSeconds(0.25f); // a quarter of the stride: left leg forward, right leg back
        Assert.InRange(Beast.Pitch(b.LegL), 25f, 30.01f);
        Assert.InRange(Beast.Pitch(b.LegR), -30.01f, -25f);
        Assert.Equal(0.5f, b.LegL.LocalPosition.X * -1, 3); // rest position kept
        // The neck's move is added to its rest height: 1 + 0.1 at the top of the sine, so above
        // 1.05.
        Assert.True(b.Root.Transform.Find("neck")!.LocalPosition.Y > 1.05f);

        player.Stop();
        b.Tw.Step();
        Assert.Equal(0f, Beast.Pitch(b.LegL), 3);
        Assert.Equal(new Vector3(0, 1, 1), b.Root.Transform.Find("neck")!.LocalPosition);
    }

    [Fact]
    public void A_clip_first_played_mid_level_makes_no_garbage_and_takes_the_rest_pose_of_that_moment()
    {
        var b = new Beast();
        var idle = Beast.Hold("idle", 1f, WrapMode.Loop, ("head", 5f));
        var walk = new AnimationClip("walk", 1f, WrapMode.Loop).Swing("legL", new Vector3(30, 0, 0)).Swing("legR", new Vector3(30, 0, 0), phase: 0.5f);
        var player = b.Root.AddComponent<ClipPlayer>(p => p.Clip = idle);
        player.AddClip(walk);
        // Runs the idle clip for a while first, so that work done only on early frames falls
        // outside the measured stretch.
        b.Tw.Step(10);
        // Something poses the leg after the player started: that is the leg's rest when the walk first moves it.
        b.LegL.LocalRotation = Angles.FromEuler(10f, 0, 0);

        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        // The whole stretch up to the check, world steps included, must allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.Play("walk");
        b.Tw.StepSeconds(0.25f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The swing is added to the pose the leg had when the walk began: 10 + 30 = 40 at the
        // quarter.
        Assert.InRange(Beast.Pitch(b.LegL), 35f, 40.01f);

        player.Stop("walk");
        b.Tw.Step();
        // Stopping restores that captured 10, not the 0 the leg was created with.
        Assert.Equal(10f, Beast.Pitch(b.LegL), 2);
    }

    [Fact]
    public void A_cross_fade_blends_over_its_time_and_ends_the_other_clips_of_its_layer_only()
    {
        var b = new Beast();
        var player = b.Root.AddComponent<ClipPlayer>();
        player.AddClip(Beast.Hold("idle", 1, WrapMode.Loop, ("legL", 0)));
        player.AddClip(Beast.Hold("run", 1, WrapMode.Loop, ("legL", 40)));
        player.AddClip(Beast.Hold("back", 1, WrapMode.Loop, ("legL", -40)));
        player.AddClip(Beast.Hold("chew", 1, WrapMode.Loop, ("head", 20))).Layer = 2;
        player.Play("idle");
        player.Play("back");
        // Brings idle to full weight at once beside back, so the fade below has two clips to end
        // and not just one.
        player.Blend("idle", 1f, 0f); // two clips on the base layer
        player.Play("chew");
        b.Tw.Step();

        player.CrossFade("run", 0.3f);
        b.Tw.StepSeconds(0.15f);
        // Half of the 0.3 s fade has passed, so the weight is about 0.5. The clips being faded out
        // still count as playing until the fade is over.
        Assert.InRange(player["run"]!.Weight, 0.4f, 0.6f);
        Assert.True(player.IsPlaying("idle") && player.IsPlaying("back"));
        // Makes 0.35 s in all, past the end of the fade.
        b.Tw.StepSeconds(0.2f);
        Assert.False(player.IsPlaying("idle"));
        Assert.False(player.IsPlaying("back"));
        Assert.True(player.IsPlaying("chew")); // another layer is left alone
        Assert.Equal(1f, player["run"]!.Weight);
        Assert.Equal(40f, Beast.Pitch(b.LegL), 2);
    }

    [Fact]
    public void A_higher_layer_covers_the_parts_it_moves_and_a_mixing_transform_limits_a_clip()
    {
        var b = new Beast();
        var player = b.Root.AddComponent<ClipPlayer>();
        player.AddClip(Beast.Hold("walk", 1, WrapMode.Loop, ("legL", 20), ("head", 10)));
        var bite = player.AddClip(Beast.Hold("bite", 1, WrapMode.Loop, ("head", 45), ("legL", -30)));
        // Walk keeps the default layer, which lies below 3, so the bite wins wherever it is
        // allowed to act.
        bite.Layer = 3;
        bite.AddMixingTransform(b.Root.Transform.Find("neck")!); // only the neck and what is inside it
        player.Play("walk");
        player.Play("bite");
        b.Tw.Step();
        Assert.Equal(45f, Beast.Pitch(b.Head), 2);
        // The bite asks for -30 on this leg, but the leg is not inside the neck, so the walk's 20
        // remains.
        Assert.Equal(20f, Beast.Pitch(b.LegL), 2);

        // With its only mixing transform gone, the clip acts on all its parts again, the leg
        // included.
        bite.RemoveMixingTransform(b.Root.Transform.Find("neck")!);
        bite.Weight = 0.5f; // half cover: half-way between the layers
        b.Tw.Step();
        // Head: 10 + (45 - 10) × 0.5 = 27.5. Leg: 20 + (-30 - 20) × 0.5 = -5.
        Assert.Equal(27.5f, Beast.Pitch(b.Head), 1);
        Assert.Equal(-5f, Beast.Pitch(b.LegL), 1);
    }

    [Fact]
    public void Queued_play_now_restarts_at_once_and_complete_others_waits_for_the_layer_to_finish()
    {
        var b = new Beast();
        var player = b.Root.AddComponent<ClipPlayer>();
        player.AddClip(Beast.Hold("run", 1, WrapMode.Loop, ("legL", 30)));
        player.AddClip(Beast.Hold("attack", 0.5f, WrapMode.Once, ("legL", 60)));
        player.AddClip(Beast.Hold("roar", 0.5f, WrapMode.Once, ("head", 30)));
        player.Play("attack");
        b.Tw.StepSeconds(0.3f);

        // The first attack is 0.3 s into its 0.5 s, so a time of 0 shows a fresh start.
        var again = player.PlayQueued("attack", QueueMode.PlayNow)!;
        Assert.Equal(0f, again.Time);
        player.PlayQueued("roar", QueueMode.CompleteOthers);
        Assert.False(player.IsPlaying("roar"));
        // 0.45 s after the restart the attack still has 0.05 s to go. Without the restart it would
        // have ended after 0.2 s and roar would be playing.
        b.Tw.StepSeconds(0.45f);
        Assert.True(player.IsPlaying("attack"));
        Assert.False(player.IsPlaying("roar"));
        b.Tw.StepSeconds(0.1f);
        Assert.False(player.IsPlaying("attack"));
        Assert.True(player.IsPlaying("roar"));

        // Run loops and would not end by itself, so only the queued attack can be what stops it.
        player.Play("run");
        player.PlayQueued("attack", QueueMode.PlayNow);
        Assert.False(player.IsPlaying("run")); // play-now interrupts the layer
    }

    /// <summary>
    /// Columns are wrap mode, speed, seconds played, whether it still plays, and the time in clip
    /// lengths. The clip lasts 2 s, so 0.4 s at double speed gives 0.4 × 2 / 2 = 0.4, and 2.5 s
    /// looping gives 1.25. A Once clip that has ended reads 0.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 2f, 1.1f, false, 0f)]          // a 2 s clip at double speed is over after 1 s
    [InlineData(WrapMode.Once, 2f, 0.4f, true, 0.4f)]
    [InlineData(WrapMode.Loop, 1f, 2.5f, true, 1.25f)]         // time keeps counting through the loops
    [InlineData(WrapMode.ClampForever, 1f, 3f, true, 1.5f)]    // held at the end, still playing
    [InlineData(WrapMode.Once, -1f, 0.5f, true, 0.75f)]        // backwards from the end
    [InlineData(WrapMode.Once, -1f, 2.1f, false, 0f)]
    public void Speed_length_and_wrap_mode_decide_time_and_the_end(WrapMode wrap, float speed, float seconds, bool playing, float normalized)
    {
        var b = new Beast();
        var player = b.Root.AddComponent<ClipPlayer>();
        var s = player.AddClip(Beast.Hold("clip", 2f, wrap, ("legL", 10)));
        s.Speed = speed;
        player.Play("clip");
        // A clip running backwards has to start at its end; from time 0 it would have nothing left
        // to play.
        if (speed < 0) s.NormalizedTime = 1f;
        // Advances the player directly in 0.05 s steps instead of world frames. Rounding the step
        // count keeps a float quotient just under a whole number from losing a step.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++) player.Advance(0.05f);
        Assert.Equal(2f, s.Length);
        Assert.Equal(playing, player.IsPlaying("clip"));
        Assert.Equal(normalized, s.NormalizedTime, 3);
    }

    /// <summary>
    /// Both numbers are in clip lengths. Ping-pong at 1.25 is a quarter of the way back, so 0.75;
    /// at 2.5 it is halfway through the third pass, which runs forward, so 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.5f)]
    [InlineData(WrapMode.ClampForever, 3f, 1f)]
    public void Wrap_modes_map_time_to_one_pass(WrapMode wrap, float lengths, float pass)
    {
        var clip = new AnimationClip("c", 2f, wrap);
        // Passing Default leaves the choice to the clip's own wrap mode. The time goes in as
        // seconds, hence the factor of 2, and comes out as a fraction of one pass.
        Assert.Equal(pass, clip.PassTime(lengths * 2f, WrapMode.Default), 4);
    }

    [Fact]
    public void Keys_blend_between_neighbours_and_an_unknown_clip_is_logged_once()
    {
        var clip = new AnimationClip("k", 1f).Keys("legL", new PoseKey(0f, new Vector3(0, 0, 0)), new PoseKey(0.5f, new Vector3(40, 0, 0)), new PoseKey(1f, new Vector3(0, 0, 0)));
        Assert.Equal(20f, clip.Sample("legL", 0.25f).EulerDegrees.X, 3);
        // The angle rises 0 to 40 and falls back to 0, so 0.25 and 0.75 both lie midway between
        // two keys, at 20.
        Assert.Equal(20f, clip.Sample("legL", 0.75f).EulerDegrees.X, 3);

        var b = new Beast();
        var player = b.Root.AddComponent<ClipPlayer>();
        Assert.False(player.Play("fly"));
        player.CrossFade("fly");
        // Play and CrossFade both met the unknown name, yet the log holds one line for it.
        Assert.Equal(1, b.Tw.Log.Count("'fly'"));
    }
}
