/*
 * Builds practice targets and the things they show when hit, stunned, webbed, poisoned, silenced
 * or beaten. Create makes the post, body and head, adds the clips, and gives the status the
 * corpse, effects and animations to use. Clips move the objects named Body and Head, so those
 * names must stay the same in both places. Clips, meshes and materials are kept in static fields
 * and effects are fetched by name from WorldTemplates, so dummies share them and a change to one
 * shows on all. The small components at the end spin an effect, rock a dummy and repeat a state on
 * it.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>
/// Straw training dummies on a post, tagged "Enemy" with a status, so every kind of hit shows: numbers,
/// criticals, drain, explosions and the abnormal states with their effects. A beaten dummy falls over.
/// </summary>
public static class TrainingDummy
{
    private static readonly Color Straw = new(0.86f, 0.72f, 0.38f);
    private static readonly Color Sack = new(0.72f, 0.52f, 0.3f);
    private static readonly Color Wood = new(0.42f, 0.28f, 0.16f);
    private static readonly Color Target = new(0.85f, 0.18f, 0.16f);

    /// <summary>
    /// Filled on first use by the properties below. The wobble swings one and a half times while (1
    /// - t) shrinks it to nothing, so the body ends upright; the two looping clips run whole waves,
    /// so they repeat without a jump.
    /// </summary>
    private static AnimationClip? _wobble, _stun, _struggle;

    /// <summary>A hit rocks the dummy back on its post.</summary>
    public static AnimationClip Wobble => _wobble ??= new AnimationClip("wobble", 0.6f)
        .Rotate("Body", t => new Vector3(-18f * MathF.Sin(MathF.Tau * 1.5f * t) * (1f - t), 0, 0));

    /// <summary>Stunned: the head lolls round in circles.</summary>
    public static AnimationClip StunSway => _stun ??= new AnimationClip("stunned", 1f, WrapMode.Loop)
        .Rotate("Head", t => new Vector3(15f * MathF.Sin(MathF.Tau * t), 0, 15f * MathF.Cos(MathF.Tau * t)));

    /// <summary>Webbed: a fast shiver against the threads.</summary>
    public static AnimationClip Struggle => _struggle ??= new AnimationClip("struggling", 0.3f, WrapMode.Loop)
        .Rotate("Body", t => new Vector3(0, 0, 6f * MathF.Sin(MathF.Tau * t)));

    /// <summary>A dummy knocked flat, gone after a few seconds.</summary>
    public static SceneObject Corpse => WorldTemplates.Get("DummyCorpse", MakeCorpse);

    /// <summary>
    /// The end colour has zero alpha, here and in the other effects, so particles fade out instead
    /// of vanishing. The offset of 1.2 is half the dummy's height of 2.4.
    /// </summary>
    public static SceneObject PoisonEffect => WorldTemplates.Get("PoisonEffect", () => Effect("PoisonEffect", b =>
    {
        b.Count = 18; b.Speed = 0.8f; b.Life = 0.7f; b.Size = 0.28f; b.EndSize = 0.6f; b.Gravity = -2.5f; b.Upward = 1f;
        b.Color = new Color(0.45f, 0.95f, 0.25f, 0.9f); b.EndColor = new Color(0.2f, 0.6f, 0.1f, 0f);
    }, new Vector3(0, 1.2f, 0)));

    public static SceneObject SilenceEffect => WorldTemplates.Get("SilenceEffect", () => Effect("SilenceEffect", b =>
    {
        b.Count = 12; b.Speed = 0.4f; b.Life = 3f; b.Size = 0.3f; b.EndSize = 0.8f; b.Gravity = -0.4f; b.Upward = 1f; b.Glow = false;
        b.Color = new Color(0.55f, 0.6f, 1f, 0.85f); b.EndColor = new Color(0.3f, 0.3f, 0.8f, 0f);
    }, new Vector3(0, 2.4f, 0)));

    /// <summary>
    /// Sits around the upper part of the head. The ring mesh turns through spin, while the burst
    /// adds loose sparks.
    /// </summary>
    public static SceneObject StunEffect => WorldTemplates.Get("StunEffect", () => Effect("StunEffect", b =>
    {
        b.Count = 8; b.Speed = 1.2f; b.Life = 3f; b.Size = 0.32f; b.EndSize = 0.25f; b.Gravity = 0f; b.Upward = 0f; b.Drag = 2f;
        b.Color = new Color(1f, 0.95f, 0.3f); b.EndColor = new Color(1f, 0.8f, 0.2f, 0f);
    }, new Vector3(0, 2.5f, 0), mesh: StunRing, spin: true));

    private static Mesh? _stunRing, _webThreads;

    private static Mesh StunRing => _stunRing ??= Shapes.Merge("stun ring",
        Enumerable.Range(0, 5).Select(i =>
        {
            // Five spheres, 72 degrees apart, on a circle of 0.45, which is wider than the head's
            // radius of 0.32, so they pass around it.
            float a = i * MathF.Tau / 5f;
            return (Shapes.Sphere(0.1f, 3, 5), Shapes.Place(new Vector3(MathF.Cos(a) * 0.45f, 0, MathF.Sin(a) * 0.45f)), new Color(1f, 0.92f, 0.2f));
        }).ToArray());

    /// <summary>
    /// Four thin plates, 0.45 apart in height. Each is turned 45 degrees further than the last and
    /// tilted 8 degrees the other way, so their edges cross instead of stacking up.
    /// </summary>
    private static Mesh WebThreads => _webThreads ??= Shapes.Merge("web threads",
        Enumerable.Range(0, 4).Select(i =>
            (Shapes.Box(Vector3.One), Shapes.Place(new Vector3(0, 0.6f + i * 0.45f, 0), new Vector3(8f * (i % 2 == 0 ? 1 : -1), 45f * i, 0), new Vector3(1.3f, 0.05f, 1.3f)),
             new Color(0.95f, 0.95f, 0.97f))).ToArray());

    public static SceneObject WebEffect => WorldTemplates.Get("WebEffect", () => Effect("WebEffect", b =>
    {
        b.Count = 10; b.Speed = 0.3f; b.Life = 2f; b.Size = 0.25f; b.EndSize = 0.4f; b.Gravity = 0.5f; b.Glow = false;
        b.Color = new Color(0.95f, 0.95f, 0.95f, 0.8f); b.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
    }, new Vector3(0, 1.2f, 0), mesh: WebThreads));

    /// <summary>Builds a dummy standing at the point, facing the point it looks at.</summary>
    public static StatusC Create(World world, string name, Vector3 at, Vector3 faces, int health = 400, Action<StatusC>? configure = null)
    {
        var dummy = world.Create(name, at);
        dummy.Tag = "Enemy";
        // The target takes the dummy's own height, so it turns only about its upright axis and
        // does not lean towards a higher or lower point.
        dummy.Transform.LookAt(new Vector3(faces.X, at.Y, faces.Z));
        dummy.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 2.4f, 1f); c.Center = new Vector3(0, 1.2f, 0); });

        Part(world, dummy, "Post", new Vector3(0, 0.6f, 0), () => Shapes.Cylinder(0.09f, 1.2f, 6, centered: true), Wood);
        Part(world, dummy, "Base", new Vector3(0, 0.05f, 0), () => Shapes.Box(new Vector3(0.9f, 0.1f, 0.9f)), Wood);
        // The pivot is 1.0 up the post, and the sack, target, arms and head hang from it. A
        // rocking body therefore carries them along while post and base stand still.
        var body = world.Create("Body", dummy);
        body.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        Part(world, body, "Sack", new Vector3(0, 0.55f, 0), () => Shapes.Box(new Vector3(0.8f, 1.0f, 0.55f)), Straw);
        Part(world, body, "Target", new Vector3(0, 0.6f, 0.29f), () => Shapes.Cylinder(0.22f, 0.04f, 10, centered: true), Target, new Vector3(90, 0, 0));
        Part(world, body, "Arms", new Vector3(0, 0.85f, 0), () => Shapes.Box(new Vector3(1.6f, 0.16f, 0.16f)), Sack);
        var head = world.Create("Head", body);
        head.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        Part(world, head, "HeadSack", new Vector3(0, 0.25f, 0), () => Shapes.Sphere(0.32f, 5, 8), Sack);

        dummy.AddComponent<ClipPlayer>(p =>
        {
            // Nothing plays by itself, so the dummy stands still until a hit or a state asks for a
            // clip.
            p.PlayOnStart = false;
            p.AddClip(Wobble);
            p.AddClip(StunSway);
            p.AddClip(Struggle);
        });
        dummy.AddComponent<ModelAnimationLinkC>();
        dummy.AddComponent<DummyWobble>();
        return dummy.AddComponent<StatusC>(s =>
        {
            // The clips and effects given here are the shared ones, and the two state animations
            // are the same objects the clip player received above.
            s.characterName = name;
            s.maxHealth = health;
            s.health = health;
            s.def = 2;
            s.mainModel = dummy;
            s.deathBody = Corpse;
            s.poisonEffect = PoisonEffect;
            s.silenceEffect = SilenceEffect;
            s.stunEffect = StunEffect;
            s.webbedUpEffect = WebEffect;
            s.stunAnimation = StunSway;
            s.webbedUpAnimation = Struggle;
            // Runs last, so the caller can override whatever was set before it, health included.
            configure?.Invoke(s);
        });
    }

    // Every dummy is built from the same parts: one mesh and one material per part, so a yard of dummies draws
    // each part in one batch instead of one call per dummy.
    private static readonly Dictionary<string, (Mesh mesh, Material material)> Parts = new();

    /// <summary>
    /// Looks are kept by part name alone. Mesh and color count only the first time a name is used;
    /// a later call with the same name and another shape gets the first one, so a different part
    /// needs its own name. The mesh comes as a function so that it is built only when it is
    /// missing.
    /// </summary>
    private static void Part(World world, SceneObject parent, string name, Vector3 local, Func<Mesh> mesh, Color color, Vector3? euler = null)
    {
        (Mesh mesh, Material material) look;
        // A Dictionary must not be changed by two threads at once, so the lookup and the insert
        // are one step under the lock.
        lock (Parts)
        {
            if (!Parts.TryGetValue(name, out look)) Parts[name] = look = (mesh(), new Material("dummy " + name, color));
        }
        var o = world.Create(name, parent);
        o.Transform.LocalPosition = local;
        if (euler != null) o.Transform.LocalEulerAngles = euler.Value;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = look.mesh; r.Material = look.material; });
    }

    private static SceneObject MakeCorpse()
    {
        var corpse = new SceneObject("DummyCorpse") { ReuseCopies = true };
        // The pieces are merged into one mesh that carries their colours, which is why the
        // material is plain white. They lie along the forward axis, with the head farthest out at
        // 1.75.
        var body = Shapes.Merge("fallen dummy",
            (Shapes.Box(new Vector3(0.8f, 0.55f, 1.0f)), Shapes.Place(new Vector3(0, 0.28f, 0.9f)), Straw),
            (Shapes.Box(new Vector3(1.6f, 0.16f, 0.16f)), Shapes.Place(new Vector3(0, 0.3f, 1.2f)), Sack),
            (Shapes.Sphere(0.32f, 5, 8), Shapes.Place(new Vector3(0, 0.3f, 1.75f)), Sack),
            (Shapes.Cylinder(0.09f, 1.2f, 6), Shapes.Place(new Vector3(0, 0.09f, -0.3f), new Vector3(90, 0, 0)), Wood));
        corpse.AddComponent<MeshRenderer>(r => { r.Mesh = body; r.Material = new Material("dummy corpse", Color.White); });
        corpse.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 40; b.Speed = 4f; b.Life = 1.2f; b.Size = 0.3f; b.Glow = false;
            // The straw keeps its colour and only loses its alpha, so it fades away within its
            // life of 1.2, well before the corpse's duration of 4 is over.
            b.Color = Straw; b.EndColor = new Color(Straw.R, Straw.G, Straw.B, 0f);
        });
        corpse.AddComponent<DestroyObjectC>(d => d.duration = 4f);
        return corpse;
    }

    private static SceneObject Effect(string name, Action<ParticleBurst> burst, Vector3 offset, Mesh? mesh = null, bool spin = false)
    {
        // Shown with every state and poison tick: destroyed ones are kept and revived.
        var fx = new SceneObject(name) { ReuseCopies = true };
        // The offset belongs to this inner object, so whoever places the outer one at a dummy does
        // not overwrite the effect's height. Spin is added here too, so a mesh turns about its own
        // centre.
        var inner = new SceneObject(name + "Shape");
        inner.Transform.SetParent(fx.Transform, keepWorld: false);
        inner.Transform.LocalPosition = offset;
        inner.AddComponent<ParticleBurst>(burst);
        if (mesh != null) inner.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, Color.White); });
        if (spin) inner.AddComponent<EffectSpin>();
        return fx;
    }
}

/// <summary>Turns an effect about its upright axis, so a ring of stars circles the head.</summary>
internal sealed class EffectSpin : Component
{
    /// <summary>
    /// One full turn takes 1.5 seconds.
    /// </summary>
    public float degreesPerSecond = 240f;

    /// <summary>
    /// Scaling by the frame time keeps the speed the same at any frame rate: at 60 frames a second
    /// each step is 4 degrees. The new turn is the left factor and so is applied last, about the
    /// parent's upright axis, even if the shape is tilted.
    /// </summary>
    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Angles.Deg2Rad * Time.DeltaTime) * Transform.LocalRotation;
}

/// <summary>A training dummy rocks when hit.</summary>
internal sealed class DummyWobble : Component
{
    /// <summary>
    /// The name must match the clip that Create adds. PlayNow starts the rocking at once instead of
    /// waiting for a running clip, and without a clip player nothing happens.
    /// </summary>
    public void Flinch(Vector3 dir) => GetComponent<ClipPlayer>()?.PlayQueued("wobble", QueueMode.PlayNow);
}

/// <summary>Puts an abnormal state on its dummy again and again, so the state and its effect can be watched.</summary>
internal sealed class DummyStateCycler : Component
{
    public AbStat state;
    public float every = 6f;
    public float duration = 3f;
    /// <summary>
    /// The first state comes after half a second, not after a full wait.
    /// </summary>
    private float _next = 0.5f;

    protected override void OnFrame()
    {
        _next -= Time.DeltaTime;
        if (_next > 0f) return;
        // The wait starts afresh from the full length, so time overshot by a frame is not carried
        // over. With the defaults a state of 3 seconds begins about every 6, which leaves the
        // dummy 3 seconds without it.
        _next = every;
        GetComponent<StatusC>()?.ApplyAbnormalStat((int)state, duration);
    }
}
