/*
 * Measures the bytes allocated on the test thread while a busy scene runs, and fails if steady
 * frames allocate. Build puts the scene together and sends the walker off; the test then warms it
 * up, times up to three windows of 120 frames and keeps the smallest figure. Only if that isn't
 * zero does it attach an AllocationProbe and run once more, so the failure message can name the
 * owners. The closing checks prove that the scene was really working while it was measured.
 */
using System.Numerics;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests;

/// <summary>
/// A frame of steady play makes no garbage: hooks, engine systems, clip players, animators, widgets,
/// the draw plan, a capsule walking on an agent and trigger reports, all running at once.
/// </summary>
public class SteadyFrameTests
{
    /// <summary>Plays its walk every frame, the way civilians do, and reads input like the player does.</summary>
    private sealed class Walker : Component
    {
        public ClipPlayer? Player;
        public int Frames, Physics, Late, Gui, Enters;
        protected internal override void OnFrame()
        {
            Frames++;
            Player?.Play("walk");
            // The extra count only gives the reads a use, so Frames can exceed the number of
            // frames run.
            if (Input.GetButton("Fire1") || Input.GetButtonDown("Jump") || Input.GetButtonUp("Jump") || Input.GetKey("left shift")) Frames++;
            _ = Input.GetAxis("Vertical");
        }
        protected internal override void OnPhysicsStep() => Physics++;
        protected internal override void OnLateFrame() => Late++;
        protected internal override void OnDrawGui() => Gui++;
        protected internal override void OnTriggerEnter(Component other) => Enters++;
    }

    /// <summary>Names what allocated, so a failure says where to look.</summary>
    internal sealed class AllocationProbe : IFrameProbe
    {
        // Calls nest (a routine copies an object): each End closes the latest Begin.
        private readonly Stack<long> _start = new();
        public readonly Dictionary<string, long> Bytes = new();
        /// <summary>
        /// The counter covers the current thread only, so work on other threads isn't seen.
        /// </summary>
        public void Begin() => _start.Push(GC.GetAllocatedBytesForCurrentThread());
        public void End(object owner, string what)
        {
            // Bytes of a nested call are inside its caller's span too, so they count for both
            // owners and the totals can't be summed.
            long b = GC.GetAllocatedBytesForCurrentThread() - _start.Pop();
            if (b <= 0) return;
            var key = owner.GetType().Name + "." + what;
            // Adds up over all frames; building the key allocates, which is why the probe stays
            // off during the measured windows.
            Bytes[key] = Bytes.GetValueOrDefault(key) + b;
        }
        public override string ToString() => string.Join(", ", Bytes.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value} B"));
    }

    private static (TestWorld tw, Walker walker, NavAgent agent) Build()
    {
        var tw = new TestWorld();
        var w = tw.World;
        var ground = tw.Create("Ground");
        // The box is 1 high, so centring it at -0.5 puts its top at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        // Gates stand every 3 units from z = 4 to z = 61, across the walker's path, so trigger
        // reports keep coming along the way.
        for (int i = 0; i < 20; i++)
        {
            var gate = w.Create("Gate", new Vector3(0, 1, 4 + i * 3));
            gate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 2, 0.5f); c.IsTrigger = true; });
        }

        // All 50 props share one mesh and one material.
        var mesh = Shapes.Box(Vector3.One);
        var mat = new Material("prop", Color.Red);
        for (int i = 0; i < 50; i++)
            w.Create("Prop", new Vector3(i % 10 * 3 - 15, 0.5f, i / 10 * 3 + 10)).AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
        var main = w.Create("Main", new Vector3(0, 10, -10));
        main.Tag = Camera.MainTag;
        main.Transform.LookAt(Vector3.Zero);
        // Two cameras with different depths make the draw plan handle more than one view.
        main.AddComponent<Camera>(c => c.Depth = 1);
        w.Create("Minimap", new Vector3(0, 50, 0)).AddComponent<Camera>(c => c.Depth = -1);

        var body = w.Create("Walker");
        var legL = w.Create("legL", new Vector3(-0.3f, 0.5f, 0), body);
        w.Create("legR", new Vector3(0.3f, 0.5f, 0), body);
        var head = w.Create("head", new Vector3(0, 1.5f, 0.3f), body);
        body.AddComponent<CharacterCapsule>(c => c.Center = new Vector3(0, 1, 0));
        var agent = body.AddComponent<NavAgent>(a => a.Speed = 2f);
        // Swings name the child object they turn, so the names must match those created above;
        // phase 0.5 puts the right leg half a cycle behind the left.
        var walk = new AnimationClip("walk", 1f, WrapMode.Loop).Swing("legL", new Vector3(30, 0, 0)).Swing("legR", new Vector3(30, 0, 0), phase: 0.5f);
        var nod = new AnimationClip("nod", 0.5f, WrapMode.Loop).Swing("head", new Vector3(10, 0, 0)).Swing("legL", new Vector3(5, 0, 0));
        var player = body.AddComponent<ClipPlayer>(p => p.Clip = walk);
        player.AddClip(nod);
        var nodState = player["nod"]!;
        // Layer 1 runs "nod" beside the walk on layer 0, so two clips are blended in each frame.
        nodState.Layer = 1;
        // "nod" swings both head and legL, but only the head is named for mixing here.
        nodState.AddMixingTransform(head.Transform);
        player.Blend("nod", 1f, 0.2f);

        var graph = new AnimatorGraph("g");
        graph.AddFloat("speed");
        // Nothing here sets "speed", so the condition is there to be tested each frame rather than
        // to switch states.
        graph.Base.AddState("Walk", walk).AddTransition("Idle").WhenGreater("speed", 5f).Over(0.2f);
        graph.Base.AddState("Idle", nod);
        var upper = graph.AddLayer("upper");
        upper.MaskParts.Add("head");
        upper.AddState("Nod", nod);
        var model = w.Create("Model", new Vector3(5, 0, 0));
        w.Create("head", new Vector3(0, 1.5f, 0), model);
        // The model has no legR, although the walk clip swings one, so the animator also runs with
        // a part that isn't there.
        w.Create("legL", new Vector3(0, 0.5f, 0), model);
        model.AddComponent<Animator>(a => a.Graph = graph);

        var canvas = tw.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var button = w.Create("Button", canvas).AddComponent<ButtonWidget>(b => { b.Shortcut = "return"; b.Place(new Vector2(0.5f, 0.5f), -50, -20, 100, 40); });
        w.Create("Label", button.SceneObject).AddComponent<TextWidget>(t => t.Text = "OK");
        w.Create("Bar", canvas).AddComponent<ImageWidget>(i => { i.Place(Vector2.Zero, 0, 0, 200, 20); i.FillAmount = 0.5f; });

        var walker = body.AddComponent<Walker>(c => c.Player = player);
        // Two frames let the new objects start up before the agent is given its path.
        tw.Step(2);
        // At speed 2 the 80 units take about 40 s, long enough for the agent to be still walking
        // when the test ends.
        agent.SetDestination(new Vector3(0, 0, 80));
        return (tw, walker, agent);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var (tw, walker, agent) = Build();
        // Held inputs keep the axis and button reads in Walker busy in every measured frame.
        tw.Hold("Vertical");
        tw.Hold("Fire1");
        tw.Step(150); // warm up: first calls fill caches and grow buffers
        // Garbage made every frame shows in every window; a one-off (a buffer growing once on a busy
        // machine) shows in one. The quietest of three windows must be clean.
        long bytes = long.MaxValue;
        // A clean window ends the loop early, as the minimum can't go below 0.
        for (int window = 0; window < 3 && bytes != 0; window++)
        {
            // Host.Step is called directly in the loop, so that only the engine's own frame is
            // measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) tw.Host.Step(TestWorld.Frame);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var probe = new AllocationProbe();
        if (bytes != 0)
        {
            // Attached after measuring, so its own garbage can't spoil the figure.
            tw.World.Probe = probe;
            for (int i = 0; i < 120; i++) tw.Host.Step(TestWorld.Frame);
        }

        // An idle scene would pass with zero bytes and prove nothing, so these checks require
        // walking, gate reports, hooks and drawing.
        Assert.True(agent.HasPath, "the walker should still be on its way");
        Assert.True(walker.Enters > 0, "the walker should have passed a gate");
        Assert.True(walker.Physics > 0 && walker.Late > 100 && walker.Gui > 100);
        Assert.True(RenderSystem.Of(tw.World).Stats.Instances > 0);
        Assert.True(bytes == 0, $"{bytes} bytes in 120 frames: {probe}");
    }
}
