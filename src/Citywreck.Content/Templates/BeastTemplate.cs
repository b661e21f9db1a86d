/*
 * Assembles the player's beast from box meshes and wires its components, shared animation clips
 * and follow cameras. Create and Template both go through Build, which makes the root, hangs the
 * body under a "Model" child and gives the components the model, clips and damage zone they refer
 * to. A null world passed down to Make yields detached parts in place of live ones, so one set of
 * geometry code serves both. The clips are formulas that address joints by name, so the names
 * given in BuildBody and Leg must match those used in Gait and MakeClips. CameraRig reads its
 * target's position, so the beast has to be placed first.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Content;

/// <summary>
/// The player's beast: a four-legged low-poly creature of boxes on a character capsule, with its motor,
/// input, status, clip animation and gait switch, plus the camera rig and the minimap camera that follow it.
/// </summary>
public static class BeastTemplate
{
    /// <summary>The colours of one beast.</summary>
    public sealed record BeastLook(Color Skin, Color Belly, Color Dark, Color Mouth)
    {
        public static readonly BeastLook Default = new(new(0.62f, 0.9f, 0.12f), new(0.9f, 0.86f, 0.3f), new(0.2f, 0.32f, 0.06f), new(0.75f, 0.15f, 0.15f));
    }

    /// <summary>
    /// Build sets this layer on the beast's root and on its damage zone, and leaves the layer of
    /// the body parts alone.
    /// </summary>
    public const int PlayerLayer = 10;


    // Parts the clips move, by name.
    private const string Torso = "Torso", Head = "Head", Jaw = "Jaw", Tail = "Tail";
    /// <summary>
    /// The order is a contract: Gait pairs this array with its phases by index, so every phase
    /// array must list front left, front right, hind left, hind right.
    /// </summary>
    private static readonly string[] Legs = { "LegFL", "LegFR", "LegBL", "LegBR" };

    /// <summary>
    /// All the fields share one type, so the compiler can't catch two swapped arguments. Keep the
    /// order here in step with the constructor call at the end of MakeClips, and add a new clip to
    /// the list in Build as well.
    /// </summary>
    public sealed record Clips(
        AnimationClip Idle, AnimationClip Idle4Legs, AnimationClip Idle2Legs, AnimationClip Walk, AnimationClip Run,
        AnimationClip Right, AnimationClip Left, AnimationClip Back, AnimationClip Jump, AnimationClip JumpUp,
        AnimationClip Hurt, AnimationClip DoubleJump,
        AnimationClip DodgeForward, AnimationClip DodgeBack, AnimationClip DodgeLeft, AnimationClip DodgeRight);

    private static Clips? _clips;
    /// <summary>
    /// Built on first use, then kept, so all beasts play the same clip objects and a change made to
    /// one of them shows on every beast.
    /// </summary>
    public static Clips ClipSet => _clips ??= MakeClips();

    /// <summary>Builds the beast with its feet at the point.</summary>
    public static SceneObject Create(World world, Vector3 feet) => Build(world, feet, BeastLook.Default);

    /// <summary>The beast as a template (outside every world), in the given colours, for copying later.</summary>
    public static SceneObject Template(BeastLook look) => Build(null, Vector3.Zero, look);

    /// <summary>
    /// The capsule's centre at 1.05 is half its height of 2.1, which puts its bottom at the root's
    /// origin. That is why the root can simply be placed at the feet point.
    /// </summary>
    private static SceneObject Build(World? world, Vector3 feet, BeastLook look)
    {
        var beast = Make(world, "Player", null);
        beast.Transform.Position = feet;
        beast.Tag = "Player";
        beast.Layer = PlayerLayer;
        // As wide as the body, nearly: a civilian pressed against the beast stays in sight beside it, not inside it.
        beast.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1.05f, 0); c.Height = 2.1f; c.Radius = 0.95f; });

        var model = Make(world, "Model", beast);
        BuildBody(world, model, look);
        var clips = ClipSet;
        var player = model.AddComponent<ClipPlayer>(p =>
        {
            // The player is given the whole set here, and the components below get the same clip
            // objects from ClipSet, so what they ask for is already in its list.
            foreach (var c in new[] { clips.Idle, clips.Idle4Legs, clips.Idle2Legs, clips.Walk, clips.Run, clips.Right, clips.Left,
                         clips.Back, clips.Jump, clips.JumpUp, clips.Hurt, clips.DoubleJump,
                         clips.DodgeForward, clips.DodgeBack, clips.DodgeLeft, clips.DodgeRight })
                p.AddClip(c);
            p.Clip = clips.Idle;
        });

        beast.AddComponent<StatusC>(s => { s.mainModel = model; s.deathBody = DeathBody(look); });
        // Quick to stop: let go of forward at a full sprint and the beast halts within about a metre,
        // short of the wall at the end of the street it can see.
        beast.AddComponent<CharacterMotorC>(m => m.movement.maxGroundAcceleration = 45f);
        // Whatever a yard's walls miss, the beast never falls for ever.
        beast.AddComponent<FallLimit>();
        // The dodge clips reach the beast through this component alone. The two gauge textures are
        // made afresh for each beast built, unlike the clips.
        beast.AddComponent<PlayerInputControllerC>(i =>
        {
            i.mainModel = model;
            i.useKinegraph = false;
            i.walkSpeed = 8f;
            i.sprintSpeed = 10f;
            i.staminaGauge = Solid("StaminaGauge", new Color(1f, 0.8f, 0.2f));
            // Over the skill bar's key hint (at most 180 reference pixels from the bottom) and the hints beside it.
            i.staminaBarBottom = 220f;
            i.staminaBorder = Solid("StaminaBorder", new Color(0.1f, 0.1f, 0.1f, 0.6f));
            i.dodgeRollSetting = new DodgeSetting
            {
                canDodgeRoll = true,
                dodgeForward = clips.DodgeForward, dodgeBack = clips.DodgeBack,
                dodgeLeft = clips.DodgeLeft, dodgeRight = clips.DodgeRight,
            };
            i.doubleJump = true;
        });
        // Walk and the two standing idles are not passed here. They go to PlayerRun below, which
        // shares the run clip with this component.
        beast.AddComponent<PlayerAnimationC>(a =>
        {
            a.mainModel = model;
            a.idle = clips.Idle; a.run = clips.Run; a.right = clips.Right; a.left = clips.Left; a.back = clips.Back;
            a.jump = clips.Jump; a.jumpUp = clips.JumpUp; a.hurt = clips.Hurt; a.doubleJump = clips.DoubleJump;
        });

        // The damage zone around the beast, live only while it moves.
        var zone = Make(world, "ZoneBasic", beast);
        // The zone hangs from the root, not the model, so body animation doesn't move it. With
        // radius 1.4 and its centre 0.8 ahead, it spans from 0.6 behind the root to 2.2 in front,
        // which is 1.25 past the capsule's front.
        zone.Transform.LocalPosition = new Vector3(0, 1f, 0.8f);
        zone.Layer = PlayerLayer;
        zone.AddComponent<SphereCollider>(c => { c.Radius = 1.4f; c.IsTrigger = true; });
        zone.SetActive(false);

        // These speeds are separate from the input controller's: 5 and 8 here, 8 and 10 there.
        // Changing one pair doesn't change the other, so check both when tuning movement.
        beast.AddComponent<PlayerRun>(r =>
        {
            r.walk = clips.Walk; r.run = clips.Run;
            r.Idle2Legs = clips.Idle2Legs; r.Idle4Legs = clips.Idle4Legs;
            r.walkSpeed = 5f; r.runSpeed = 8f;
            r.ZoneBasic = zone;
        });
        return beast;
    }

    /// <summary>What is left when the beast dies: the same body knocked over on its side.</summary>
    public static SceneObject DeathBody(BeastLook look) => WorldTemplates.Get(("BeastDeathBody", look), () => MakeDeathBody(look));

    /// <summary>
    /// The tilt sits on the inner model, so the root stays upright and can be placed or turned
    /// without losing it. At 84 degrees the legs on the lower side reach about 0.58 below the pivot
    /// (0.42 to the leg's centre plus 0.16 for half a foot), and the lift of 0.55 brings them back
    /// to about ground level.
    /// </summary>
    private static SceneObject MakeDeathBody(BeastLook look)
    {
        var down = Make(null, "BeastKnockedDown", null);
        var model = Make(null, "Model", down);
        BuildBody(null, model, look);
        model.Transform.LocalRotation = Angles.FromEuler(0, 0, 84);
        model.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        return down;
    }

    /// <summary>The third-person camera rig, tagged as the main camera.</summary>
    public static ARPGcameraC CameraRig(World world, SceneObject target)
    {
        // The offset is along world axes and read once, so the camera starts at the target's
        // negative Z side whichever way the target faces.
        var cam = world.Create("CameraRig", target.Transform.Position + new Vector3(0, 2, -4));
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        return cam.AddComponent<ARPGcameraC>(c => { c.target = target.Transform; c.xSpeed = Steering.TurnRate; });
    }

    /// <summary>A top-down camera tagged "Minimap" that stays over the player.</summary>
    public static SceneObject MinimapCamera(World world)
    {
        var mini = world.Create("MinimapCamera", new Vector3(0, 60, 0));
        mini.Tag = "Minimap";
        mini.Transform.Rotation = Angles.FromEuler(90, 0, 0);
        mini.AddComponent<MinimapCameraC>();
        return mini;
    }

    /// <summary>A part in a world, or a template part when there is no world.</summary>
    private static SceneObject Make(World? world, string name, SceneObject? parent)
    {
        if (world != null) return world.Create(name, parent);
        var o = new SceneObject(name);
        // Without keepWorld the part takes its place relative to the parent, so callers attach
        // first and set LocalPosition afterwards.
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    private static Texture Solid(string name, Color color)
    {
        var t = new Texture(name, 2, 2);
        t.Fill(color);
        return t;
    }

    /// <summary>
    /// Makes two objects: an outer one at the pivot and a child holding the box, shifted by
    /// meshOffset. Turning the outer one then swings the box about its end instead of its middle. A
    /// size of zero leaves just the empty pivot.
    /// </summary>
    private static void Part(World? world, SceneObject parent, string name, Vector3 localPosition, Vector3 size, Color color, Vector3 meshOffset = default)
    {
        var o = Make(world, name, parent);
        o.Transform.LocalPosition = localPosition;
        if (size == Vector3.Zero) return;
        var mesh = Make(world, name + "Mesh", o);
        mesh.Transform.LocalPosition = meshOffset;
        mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(size); r.Material = new Material("beast " + name, color); });
    }

    /// <summary>
    /// Joints that clips turn are made with Make and hold their boxes as children, so a joint
    /// carries everything attached to it. Renaming a joint here cuts it off from its clips.
    /// </summary>
    private static void BuildBody(World? world, SceneObject model, BeastLook look)
    {
        // Hind legs hang from the model; the torso pivots at the hips so it can rear up on them.
        Leg(world, model, "LegBL", new Vector3(-0.42f, 1.0f, -0.65f), look);
        Leg(world, model, "LegBR", new Vector3(0.42f, 1.0f, -0.65f), look);

        var torso = Make(world, Torso, model);
        torso.Transform.LocalPosition = new Vector3(0, 1.05f, -0.65f);
        Part(world, torso, "Body", new Vector3(0, 0.1f, 0.7f), new Vector3(1.05f, 0.8f, 1.9f), look.Skin);
        Part(world, torso, "BellyPlate", new Vector3(0, -0.32f, 0.7f), new Vector3(0.8f, 0.12f, 1.5f), look.Belly);
        Part(world, torso, "Spikes", new Vector3(0, 0.58f, 0.6f), new Vector3(0.18f, 0.25f, 1.5f), look.Dark);
        Leg(world, torso, "LegFL", new Vector3(-0.42f, -0.05f, 1.35f), look);
        Leg(world, torso, "LegFR", new Vector3(0.42f, -0.05f, 1.35f), look);

        var head = Make(world, Head, torso);
        head.Transform.LocalPosition = new Vector3(0, 0.45f, 1.65f);
        Part(world, head, "Skull", Vector3.Zero, new Vector3(0.7f, 0.55f, 0.8f), look.Skin, new Vector3(0, 0.05f, 0.35f));
        Part(world, head, "EyeL", new Vector3(-0.22f, 0.22f, 0.62f), new Vector3(0.12f, 0.12f, 0.08f), look.Dark);
        Part(world, head, "EyeR", new Vector3(0.22f, 0.22f, 0.62f), new Vector3(0.12f, 0.12f, 0.08f), look.Dark);
        var jaw = Make(world, Jaw, head);
        jaw.Transform.LocalPosition = new Vector3(0, -0.22f, 0.05f);
        Part(world, jaw, "JawMesh", Vector3.Zero, new Vector3(0.6f, 0.18f, 0.75f), look.Mouth, new Vector3(0, -0.05f, 0.35f));

        var tail = Make(world, Tail, torso);
        tail.Transform.LocalPosition = new Vector3(0, 0.2f, -0.25f);
        Part(world, tail, "TailBase", Vector3.Zero, new Vector3(0.3f, 0.3f, 0.9f), look.Skin, new Vector3(0, 0, -0.45f));
        Part(world, tail, "TailTip", new Vector3(0, -0.05f, -0.9f), new Vector3(0.18f, 0.18f, 0.7f), look.Dark, new Vector3(0, 0, -0.35f));
    }

    /// <summary>
    /// The lengths add up to the hip height: from a hip at 1.0, the knee is 0.52 down and the
    /// foot's centre 0.46 further, at 0.02, so the sole lies about level with the root. Front hips
    /// get the same 1.0 from the torso's 1.05 minus 0.05. Change one length and the others must
    /// follow.
    /// </summary>
    private static void Leg(World? world, SceneObject parent, string name, Vector3 hip, BeastLook look)
    {
        var upper = Make(world, name, parent);
        upper.Transform.LocalPosition = hip;
        Part(world, upper, name + "Upper", Vector3.Zero, new Vector3(0.32f, 0.55f, 0.36f), look.Skin, new Vector3(0, -0.27f, 0));
        var lower = Make(world, name + "Low", upper);
        lower.Transform.LocalPosition = new Vector3(0, -0.52f, 0);
        Part(world, lower, name + "Shin", Vector3.Zero, new Vector3(0.26f, 0.5f, 0.3f), look.Skin, new Vector3(0, -0.24f, 0));
        Part(world, lower, name + "Foot", new Vector3(0, -0.46f, 0.08f), new Vector3(0.32f, 0.1f, 0.42f), look.Dark);
    }

    /// <summary>
    /// Builds a looping stride in which t runs from 0 to 1 over the clip, whatever its length in
    /// seconds. Swing and knee are peak angles in degrees, phases shift each leg within the cycle,
    /// and a direction of -1 mirrors the swing.
    /// </summary>
    private static AnimationClip Gait(string name, float length, float swing, float knee, float bob, float[] phases, float direction = 1f)
    {
        var clip = new AnimationClip(name, length, WrapMode.Loop);
        for (int i = 0; i < Legs.Length; i++)
        {
            // Copied into a local because the lambdas run later: they would otherwise share the
            // loop's i, which by then equals Legs.Length and is past the end of phases.
            float ph = phases[i];
            clip.Rotate(Legs[i], t => new Vector3(direction * swing * MathF.Sin(MathF.Tau * (t + ph)), 0, 0));
            // The knee bends while the foot swings forward, so it clears the ground.
            clip.Rotate(Legs[i] + "Low", t => new Vector3(-knee * MathF.Max(0f, MathF.Sin(MathF.Tau * (t + ph + 0.25f * direction))), 0, 0));
        }
        // The torso bobs twice per stride. A bob of 1 gives 2 degrees of pitch and 0.05 of height,
        // and the run's 2.5 gives 5 degrees and 0.125.
        clip.Part(Torso, t => new PartPose(new Vector3(bob * 2f * MathF.Sin(MathF.Tau * 2 * t), 0, 0), new Vector3(0, bob * 0.05f * MathF.Sin(MathF.Tau * 2 * t), 0)));
        clip.Swing(Head, new Vector3(4f, 6f, 0), 2f);
        clip.Swing(Tail, new Vector3(0, 18f, 0), 1f);
        return clip;
    }

    private static Clips MakeClips()
    {
        var trot = new[] { 0f, 0.5f, 0.5f, 0f };      // diagonal pairs together
        var gallop = new[] { 0f, 0.1f, 0.45f, 0.55f }; // front pair, then hind pair
        var walk = Gait("walk", 1.0f, 26f, 40f, 1f, trot);
        var run = Gait("run", 0.55f, 42f, 60f, 2.5f, gallop);
        // Left and right have the same motion and differ in name alone.
        var right = Gait("right", 0.8f, 22f, 35f, 1f, trot);
        var left = Gait("left", 0.8f, 22f, 35f, 1f, trot);
        var back = Gait("back", 1.1f, 22f, 35f, 1f, trot, direction: -1f);

        AnimationClip Breathe(string name) => new AnimationClip(name, 2.4f, WrapMode.Loop)
            .Swing(Torso, new Vector3(1.5f, 0, 0))
            .Swing(Head, new Vector3(5f, 10f, 0), 1f, 0.25f)
            .Swing(Jaw, new Vector3(6f, 0, 0), 1f)
            .Swing(Tail, new Vector3(0, 25f, 0), 1f);
        var idle = Breathe("idle");
        var idle4 = Breathe("idle4Legs");
        // The torso's pitch lifts the front legs and head with it, while the hind legs, hanging
        // from the model, stay under the hips. The head's 45 counters the torso's -55, leaving it
        // about 10 degrees off level. The front legs paw half a cycle apart.
        var idle2 = new AnimationClip("idle2Legs", 2f, WrapMode.Loop)
            .Rotate(Torso, t => new Vector3(-55f + 3f * MathF.Sin(MathF.Tau * t), 0, 0))
            .Rotate(Head, t => new Vector3(45f, 8f * MathF.Sin(MathF.Tau * t), 0))
            .Rotate("LegFL", t => new Vector3(40f + 25f * MathF.Sin(MathF.Tau * t), 0, 0))
            .Rotate("LegFR", t => new Vector3(40f + 25f * MathF.Sin(MathF.Tau * t + MathF.PI), 0, 0))
            .Rotate("LegBL", _ => new Vector3(-10f, 0, 0))
            .Rotate("LegBR", _ => new Vector3(-10f, 0, 0))
            .Swing(Jaw, new Vector3(18f, 0, 0), 2f)
            .Rotate(Tail, _ => new Vector3(-25f, 0, 0));

        // Constant angles with ClampForever hold this pose for as long as the clip stays on.
        var jump = new AnimationClip("jump", 0.6f, WrapMode.ClampForever)
            .Rotate("LegFL", _ => new Vector3(-45f, 0, 0)).Rotate("LegFR", _ => new Vector3(-45f, 0, 0))
            .Rotate("LegBL", _ => new Vector3(40f, 0, 0)).Rotate("LegBR", _ => new Vector3(40f, 0, 0))
            .Rotate("LegFLLow", _ => new Vector3(-50f, 0, 0)).Rotate("LegFRLow", _ => new Vector3(-50f, 0, 0))
            .Rotate(Torso, _ => new Vector3(-10f, 0, 0))
            .Rotate(Tail, _ => new Vector3(-20f, 0, 0));
        // A half sine is zero at t = 0 and t = 1 and peaks midway, so this clip, hurt and the
        // dodges begin and end in the neutral pose without a jump.
        var jumpUp = new AnimationClip("jumpUp", 0.3f)
            .Rotate(Torso, t => new Vector3(-20f * MathF.Sin(MathF.PI * t), 0, 0));
        var hurt = new AnimationClip("hurt", 0.4f)
            .Rotate(Torso, t => new Vector3(0, 0, 15f * MathF.Sin(MathF.PI * t)))
            .Rotate(Head, t => new Vector3(-25f * MathF.Sin(MathF.PI * t), 0, 0));
        // One full turn about the hips ends at -360, the same pose as 0. The hind legs are not
        // children of the torso and don't turn with it.
        var doubleJump = new AnimationClip("doubleJump", 0.5f)
            .Rotate(Torso, t => new Vector3(-360f * t, 0, 0));
        AnimationClip Dodge(string name, Vector3 lean) => new AnimationClip(name, 0.5f)
            .Rotate(Torso, t => lean * MathF.Sin(MathF.PI * t))
            .Rotate("LegFL", t => new Vector3(-50f * MathF.Sin(MathF.PI * t), 0, 0))
            .Rotate("LegFR", t => new Vector3(-50f * MathF.Sin(MathF.PI * t), 0, 0))
            .Rotate("LegBL", t => new Vector3(50f * MathF.Sin(MathF.PI * t), 0, 0))
            .Rotate("LegBR", t => new Vector3(50f * MathF.Sin(MathF.PI * t), 0, 0));
        return new Clips(idle, idle4, idle2, walk, run, right, left, back, jump, jumpUp, hurt, doubleJump,
            Dodge("dodgeForward", new Vector3(25f, 0, 0)), Dodge("dodgeBack", new Vector3(-25f, 0, 0)),
            Dodge("dodgeLeft", new Vector3(0, 0, 35f)), Dodge("dodgeRight", new Vector3(0, 0, -35f)));
    }
}
