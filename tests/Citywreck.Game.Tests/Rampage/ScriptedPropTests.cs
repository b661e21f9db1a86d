/*
 * Steps small worlds forward in time and checks what scripted props do: travel, turn, show a
 * delayed effect, remove themselves or outlive a scene load. Each test builds its own world
 * through Empty, hangs components on bare objects, advances by frames or seconds and then reads
 * positions, flags and liveness. Component fields are set in the AddComponent callback. The checks
 * bracket a moment from both sides, so the sum of the steps taken so far matters when a wait is
 * changed.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Common;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

public class ScriptedPropTests
{
    /// <summary>
    /// Both scenes are empty, so only what a test creates can affect its result; "b" exists to give
    /// a test somewhere to load to.
    /// </summary>
    private static TestWorld Empty() =>
        new GameTestWorld(scenes: new SceneRegistry().Add("a", _ => { }).Add("b", _ => { })).Load("a");

    [Fact]
    public void UpDown_travels_one_leg_then_comes_back_and_duration_zero_reverses_every_frame()
    {
        var t = Empty();
        var obj = t.Create("lift");
        var mover = obj.AddComponent<UpDownObjectC>();
        t.StepSeconds(1f);
        var top = obj.Transform.Position.Y;
        Assert.InRange(top, 4.8f, 5.2f);
        t.StepSeconds(1.05f);
        Assert.InRange(obj.Transform.Position.Y, -0.3f, 0.3f);

        var flip = t.Create("flip").AddComponent<UpDownObjectC>(c => c.duration = 0f);
        var signs = new List<float>();
        // The sign is read after the step, so the first one recorded is already reversed: -1, then
        // 1, -1, 1.
        for (int i = 0; i < 4; i++) { t.Step(); signs.Add(MathF.Sign(flip.moveY)); }
        Assert.Equal(new[] { -1f, 1f, -1f, 1f }, signs);
        Assert.Equal(0f, flip.wait);
    }

    [Fact]
    public void Unparent_frees_the_object_keeps_it_across_loads_and_goes_with_the_player()
    {
        var t = Empty();
        var player = t.Create("beast"); player.Tag = "Player";
        var holder = t.Create("holder");
        holder.Transform.Position = new Vector3(3, 0, 0);
        var fx = t.World.Create("fx", holder);
        fx.Transform.LocalPosition = new Vector3(0, 1, 0);
        fx.AddComponent<Unparent>();
        // The player has to survive the load too. Otherwise it would go with scene "a", and the
        // object's end could not be tied to the Destroy call below.
        t.World.KeepAcrossLoads(player);
        t.Step();
        Assert.Null(fx.Transform.Parent);
        // The world position is kept when the parent is dropped: 3 along X from the holder plus 1
        // along Y of its own offset.
        Assert.Equal(new Vector3(3, 1, 0), fx.Transform.Position);
        t.World.LoadScene("b");
        t.Step();
        Assert.True(fx.IsAlive);
        t.World.Destroy(player);
        t.Step(2);
        Assert.False(fx.IsAlive);

        var lonely = Empty();
        var orphan = lonely.Create("orphan");
        orphan.AddComponent<Unparent>();
        lonely.Step();
        Assert.False(orphan.IsAlive); // no player at all: gone on the first frame
    }

    [Fact]
    public void LookAt_faces_the_camera_and_does_nothing_without_one()
    {
        var t = Empty();
        var sign = t.Create("sign");
        sign.AddComponent<LookAt>();
        t.Step(2);
        Assert.Equal(Quaternion.Identity, sign.Transform.Rotation);
        var cam = t.Create("cam"); cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(10, 0, 0);
        // A fresh sign is used so that the camera already exists when its component starts.
        var sign2 = t.Create("sign2");
        sign2.AddComponent<LookAt>();
        t.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, sign2.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void TrigActive_shows_its_effect_after_a_fifth_of_a_second_then_removes_itself()
    {
        var t = Empty();
        var host = t.Create("delayed");
        var fx = t.World.Create("sparks", host);
        // The effect is switched off first, otherwise its appearance could not be told from its
        // starting state.
        fx.SetActive(false);
        host.AddComponent<TrigActive>(c => { c._Partical = fx; c.TimeDelay = 1f; });
        t.StepSeconds(0.15f);
        Assert.False(fx.ActiveSelf);
        t.StepSeconds(0.1f);
        Assert.True(fx.ActiveSelf);
        // Time so far is 0.15, 0.25, then 1.15 and 1.35 s. The host goes between the last two,
        // which fits 0.2 s plus the TimeDelay of 1.
        t.StepSeconds(0.9f);
        Assert.True(host.IsAlive);
        t.StepSeconds(0.2f);
        Assert.False(host.IsAlive);
    }

    [Fact]
    public void Rotations_timeouts_and_keeping_across_loads()
    {
        var t = Empty();
        var a = t.Create("a");
        a.AddComponent<AutoSetRotation>(c => c.rotationSet = new Vector3(0, 90, 0));
        var b = t.Create("b");
        b.AddComponent<setRtation>();
        var c = t.Create("c");
        c.AddComponent<DestroyObjectC>();
        var d = t.Create("d");
        d.AddComponent<DontDestroyOnloadC>();
        t.Step();
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 2);
        Assert.True(b.Transform.Forward.Y > 0.99f); // tipped back: forward points up
        // Together with the single step above, this brackets the lifetime between just over 1.45 s
        // and just over 1.55 s.
        t.StepSeconds(1.45f);
        Assert.True(c.IsAlive);
        t.StepSeconds(0.1f);
        Assert.False(c.IsAlive);
        t.World.LoadScene("b");
        t.Step();
        Assert.True(d.IsAlive);
    }

    [Fact]
    public void A_swarm_makes_its_birds_as_children_and_bobs_on_its_wave()
    {
        var t = Empty();
        var birdTemplate = new SceneObject("Bird");
        var swarm = t.Create("swarm");
        var s = swarm.AddComponent<Swarm>(c =>
        {
            c.bird = birdTemplate; c.birdsCount = 6; c.swarmRadius = 4; c.birdsDistance = 1;
            c.amplitude = 2; c.speed = 90;
        });
        t.Step();
        Assert.Equal(6, swarm.Transform.ChildCount);
        var ys = new List<float>();
        for (int i = 0; i < 240; i++) { t.Step(); ys.Add(swarm.Transform.Position.Y); }
        // Crest to trough is twice the amplitude, so 4; the lower bound leaves room for a wave
        // that is not sampled exactly at its ends.
        Assert.InRange(ys.Max() - ys.Min(), 3.5f, 4.01f); // a full wave of amplitude 2
    }
}
