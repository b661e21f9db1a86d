/*
 * Builds creature models from boxes, spheres and cones and supplies the clips that move them.
 * Biped, Winged and Quadruped hang a tree of named pivots under a given root and return its
 * "Model" node, to which Animate adds a clip player. Models and clips meet only through the pivot
 * names, so renaming a part means changing both sides. The clip sets are built on first use of
 * Bipeds, Fliers or Wolves and then shared. Angles are in degrees, +Z is forward, and the curves
 * read t as a fraction of the clip from 0 to 1, not as seconds.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Content;

/// <summary>
/// Low-poly bodies and clips for the wilds' creatures: two-legged monsters (goblin, spitter, brute,
/// boss), a winged flier and a four-legged wolf. Each moving part is a pivot with one merged mesh, so a
/// creature costs a handful of draw calls and its clips swing whole limbs.
/// </summary>
public static class CreatureKit
{
    /// <summary>
    /// The colours are roles rather than body parts: Cloth also paints the flier's wings and beak
    /// and the wolf's muzzle and tail. Horns, Ears and Belly are read by Biped alone; the other two
    /// builders ignore them.
    /// </summary>
    public sealed record Look(Color Skin, Color Cloth, Color Dark, Color Eye, float Scale = 1f, bool Horns = false, bool Ears = false, bool Belly = false);

    /// <summary>Parts a biped's clips move.</summary>
    public const string Body = "Body", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR";
    /// <summary>
    /// The flier and wolf share Body and Head with the bipeds. The wolf's four legs have no
    /// constants: their names are spelled out in both Quadruped and MakeWolfClips and must stay the
    /// same in both.
    /// </summary>
    public const string WingL = "WingL", WingR = "WingR", Jaw = "Jaw", Tail = "Tail";

    /// <summary>
    /// Makes an empty pivot. The position is relative to the parent and is the point the part turns
    /// about, so a limb's node belongs at its joint and its mesh is offset from there. With a null
    /// parent the node stays a root.
    /// </summary>
    public static SceneObject Node(string name, SceneObject? parent, Vector3 local = default)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// Merges the parts into one mesh on one renderer. The part colours go into the merge, so the
    /// single material stays white and doesn't tint them.
    /// </summary>
    public static void Mesh(SceneObject on, string name, params (Mesh mesh, Matrix4x4 place, Color color)[] parts) =>
        on.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Merge(name, parts); r.Material = new Material(name, Color.White); });

    /// <summary>
    /// Places a shape relative to its pivot; rotation and scale may be left out.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z, Vector3? euler = null, Vector3? scale = null) => Shapes.Place(new Vector3(x, y, z), euler, scale);

    /// <summary>A two-legged monster about 1.8 × scale tall, under "Model" on the given root.</summary>
    public static SceneObject Biped(SceneObject root, Look look)
    {
        float s = look.Scale;
        var model = Node("Model", root);
        // The scale sits on the model node and not on the caller's root, so the sizes and joint
        // positions below are written for scale 1 and the root keeps its own scale.
        model.Transform.LocalScale = new Vector3(s);
        // The legs hang from the model and not from the body, so the feet stay put when a clip
        // leans or twists the torso.
        var legL = Node(LegL, model, new Vector3(-0.2f, 0.8f, 0));
        var legR = Node(LegR, model, new Vector3(0.2f, 0.8f, 0));
        // The 0.78 tall box is lowered by half its height, which puts its top at the hip pivot.
        // The foot's underside comes to -0.76 - 0.06 = -0.82, about ground level for a hip at 0.8.
        foreach (var leg in new[] { legL, legR })
            Mesh(leg, "leg", (Shapes.Box(new Vector3(0.22f, 0.78f, 0.26f)), At(0, -0.39f, 0), look.Cloth),
                (Shapes.Box(new Vector3(0.26f, 0.12f, 0.38f)), At(0, -0.76f, 0.06f), look.Dark));
        // The body pivot is at hip height, so the torso bends from the waist. Head and arms are
        // its children and follow it; their own clip angles come on top of the body's.
        var body = Node(Body, model, new Vector3(0, 0.8f, 0));
        var torso = new List<(Mesh, Matrix4x4, Color)>
        {
            (Shapes.Box(new Vector3(0.62f, 0.62f, 0.42f)), At(0, 0.36f, 0), look.Skin),
            (Shapes.Box(new Vector3(0.66f, 0.22f, 0.46f)), At(0, 0.1f, 0), look.Cloth),
        };
        // A flattened sphere pushed 0.1 forward, so that it bulges out of the front of the torso
        // box.
        if (look.Belly) torso.Add((Shapes.Sphere(0.36f, 5, 8), At(0, 0.3f, 0.1f, scale: new Vector3(1f, 0.9f, 0.8f)), look.Skin));
        Mesh(body, "torso", torso.ToArray());
        var head = Node(Head, body, new Vector3(0, 0.68f, 0));
        // Horns and ears join this list before the merge, so they add no renderer and turn with
        // the head.
        var skull = new List<(Mesh, Matrix4x4, Color)>
        {
            (Shapes.Box(new Vector3(0.42f, 0.38f, 0.4f)), At(0, 0.2f, 0.02f), look.Skin),
            (Shapes.Box(new Vector3(0.09f, 0.07f, 0.04f)), At(-0.1f, 0.25f, 0.23f), look.Eye),
            (Shapes.Box(new Vector3(0.09f, 0.07f, 0.04f)), At(0.1f, 0.25f, 0.23f), look.Eye),
            (Shapes.Box(new Vector3(0.26f, 0.06f, 0.06f)), At(0, 0.08f, 0.22f), look.Dark),
        };
        if (look.Horns)
        {
            // The roll is mirrored between the sides: +25 on the left and -25 on the right tip
            // both horns outwards.
            skull.Add((Shapes.Cone(0.07f, 0.3f, 6), At(-0.16f, 0.38f, 0, new Vector3(0, 0, 25)), look.Dark));
            skull.Add((Shapes.Cone(0.07f, 0.3f, 6), At(0.16f, 0.38f, 0, new Vector3(0, 0, -25)), look.Dark));
        }
        if (look.Ears)
        {
            // Same mirroring as the horns, but 70 degrees lays the ears almost flat to the sides.
            // Four segments give them a flat, angular look.
            skull.Add((Shapes.Cone(0.08f, 0.28f, 4), At(-0.26f, 0.25f, 0, new Vector3(0, 0, 70)), look.Skin));
            skull.Add((Shapes.Cone(0.08f, 0.28f, 4), At(0.26f, 0.25f, 0, new Vector3(0, 0, -70)), look.Skin));
        }
        Mesh(head, "head", skull.ToArray());
        var armL = Node(ArmL, body, new Vector3(-0.4f, 0.6f, 0));
        var armR = Node(ArmR, body, new Vector3(0.4f, 0.6f, 0));
        // As with the legs, the box is lowered by half its length so the arm swings from the
        // shoulder and not from its middle.
        foreach (var arm in new[] { armL, armR })
            Mesh(arm, "arm", (Shapes.Box(new Vector3(0.18f, 0.66f, 0.2f)), At(0, -0.33f, 0), look.Skin),
                (Shapes.Box(new Vector3(0.22f, 0.16f, 0.22f)), At(0, -0.7f, 0.02f), look.Dark));
        return model;
    }

    /// <summary>A winged flier: round body, beak, two wide wings and talons.</summary>
    public static SceneObject Winged(SceneObject root, Look look)
    {
        // Uses the same "Model" layout as Biped, but here wings, head and legs are all below the
        // body pivot, so a clip that moves only Body carries the whole flier.
        var model = Node("Model", root);
        model.Transform.LocalScale = new Vector3(look.Scale);
        var body = Node(Body, model, new Vector3(0, 0.9f, 0));
        Mesh(body, "flier body", (Shapes.Sphere(0.45f, 5, 8), At(0, 0, 0, scale: new Vector3(1f, 0.85f, 1.3f)), look.Skin),
            (Shapes.Box(new Vector3(0.3f, 0.1f, 0.5f)), At(0, -0.05f, -0.6f, new Vector3(-15, 0, 0)), look.Dark));
        var head = Node(Head, body, new Vector3(0, 0.25f, 0.5f));
        Mesh(head, "flier head", (Shapes.Sphere(0.25f, 4, 7), At(0, 0.05f, 0.05f), look.Skin),
            (Shapes.Cone(0.09f, 0.3f, 5), At(0, 0.02f, 0.28f, new Vector3(90, 0, 0)), look.Cloth),
            (Shapes.Box(new Vector3(0.06f, 0.06f, 0.03f)), At(-0.12f, 0.12f, 0.22f), look.Eye),
            (Shapes.Box(new Vector3(0.06f, 0.06f, 0.03f)), At(0.12f, 0.12f, 0.22f), look.Eye));
        var wingL = Node(WingL, body, new Vector3(-0.35f, 0.15f, 0));
        var wingR = Node(WingR, body, new Vector3(0.35f, 0.15f, 0));
        // The wing box is 1.3 wide and centred 0.65 out, so its inner edge lies on the pivot. The
        // dark tip reaches 1.4 + 0.25 = 1.65, which with the pivot's 0.35 makes 2.0 from the
        // middle to each wing tip at scale 1.
        Mesh(wingL, "wing", (Shapes.Box(new Vector3(1.3f, 0.06f, 0.6f)), At(-0.65f, 0, 0), look.Cloth),
            (Shapes.Box(new Vector3(0.5f, 0.05f, 0.4f)), At(-1.4f, 0, -0.05f), look.Dark));
        // The right wing repeats the left with x negated. Because the two extend in opposite
        // directions, clips must give them opposite roll angles to lift both.
        Mesh(wingR, "wing", (Shapes.Box(new Vector3(1.3f, 0.06f, 0.6f)), At(0.65f, 0, 0), look.Cloth),
            (Shapes.Box(new Vector3(0.5f, 0.05f, 0.4f)), At(1.4f, 0, -0.05f), look.Dark));
        // Unlike a biped's, these legs hang from the body, so they rise, dip and pitch with it in
        // flight.
        var legL = Node(LegL, body, new Vector3(-0.15f, -0.3f, 0.05f));
        var legR = Node(LegR, body, new Vector3(0.15f, -0.3f, 0.05f));
        foreach (var leg in new[] { legL, legR })
            Mesh(leg, "talon", (Shapes.Box(new Vector3(0.08f, 0.5f, 0.08f)), At(0, -0.25f, 0), look.Dark),
                (Shapes.Box(new Vector3(0.2f, 0.05f, 0.25f)), At(0, -0.52f, 0.06f), look.Dark));
        return model;
    }

    /// <summary>A four-legged wolf, about a metre at the shoulder times scale.</summary>
    public static SceneObject Quadruped(SceneObject root, Look look)
    {
        var model = Node("Model", root);
        model.Transform.LocalScale = new Vector3(look.Scale);
        // The body pivot is also the parent of the legs, so a clip's body lunge or roll takes the
        // whole wolf along.
        var body = Node(Body, model, new Vector3(0, 0.75f, 0));
        Mesh(body, "wolf body", (Shapes.Box(new Vector3(0.5f, 0.45f, 1.1f)), At(0, 0.05f, 0), look.Skin),
            (Shapes.Box(new Vector3(0.54f, 0.2f, 0.5f)), At(0, 0.2f, 0.3f), look.Cloth));
        var head = Node(Head, body, new Vector3(0, 0.25f, 0.6f));
        Mesh(head, "wolf head", (Shapes.Box(new Vector3(0.36f, 0.32f, 0.36f)), At(0, 0.05f, 0.1f), look.Skin),
            (Shapes.Box(new Vector3(0.2f, 0.16f, 0.3f)), At(0, -0.02f, 0.4f), look.Cloth),
            (Shapes.Cone(0.07f, 0.2f, 4), At(-0.12f, 0.28f, 0.05f), look.Dark),
            (Shapes.Cone(0.07f, 0.2f, 4), At(0.12f, 0.28f, 0.05f), look.Dark),
            (Shapes.Box(new Vector3(0.06f, 0.05f, 0.03f)), At(-0.1f, 0.12f, 0.29f), look.Eye),
            (Shapes.Box(new Vector3(0.06f, 0.05f, 0.03f)), At(0.1f, 0.12f, 0.29f), look.Eye));
        // The jaw is a child of the head, so it follows the head's turns and needs only its own
        // opening angle. A positive pitch swings its front down.
        var jaw = Node(Jaw, head, new Vector3(0, -0.1f, 0.3f));
        Mesh(jaw, "wolf jaw", (Shapes.Box(new Vector3(0.18f, 0.07f, 0.28f)), At(0, -0.03f, 0.12f), look.Dark));
        // The pivot is at the back face of the body box, half of its 1.1 length, and the tail
        // extends backwards from it.
        var tail = Node(Tail, body, new Vector3(0, 0.15f, -0.55f));
        Mesh(tail, "wolf tail", (Shapes.Box(new Vector3(0.12f, 0.12f, 0.5f)), At(0, 0.05f, -0.25f, new Vector3(-25, 0, 0)), look.Cloth));
        // Names and hips are paired by index: front left, front right, back left, back right.
        // MakeWolfClips relies on the same names.
        string[] legs = { "LegFL", "LegFR", "LegBL", "LegBR" };
        var hips = new[] { new Vector3(-0.18f, -0.1f, 0.4f), new Vector3(0.18f, -0.1f, 0.4f), new Vector3(-0.18f, -0.1f, -0.4f), new Vector3(0.18f, -0.1f, -0.4f) };
        for (int i = 0; i < 4; i++)
        {
            // The hip is 0.75 - 0.1 = 0.65 up and the paw ends about 0.655 below it, so the wolf
            // stands at ground level.
            var leg = Node(legs[i], body, hips[i]);
            Mesh(leg, "wolf leg", (Shapes.Box(new Vector3(0.13f, 0.62f, 0.15f)), At(0, -0.3f, 0), look.Skin),
                (Shapes.Box(new Vector3(0.15f, 0.07f, 0.2f)), At(0, -0.62f, 0.03f), look.Dark));
        }
        return model;
    }

    // ------------------------------------------------------------------ clips

    public sealed record BipedClips(AnimationClip Idle, AnimationClip Walk, AnimationClip Claw, AnimationClip Hurt,
        AnimationClip Swing1, AnimationClip Swing2, AnimationClip Slam, AnimationClip Throw, AnimationClip Spit, AnimationClip Cast);

    /// <summary>
    /// Filled on the first read of Bipeds. Later reads return the same clip objects, so changing
    /// one changes it for each creature that uses it.
    /// </summary>
    private static BipedClips? _biped;
    public static BipedClips Bipeds => _biped ??= MakeBipedClips();

    /// <summary>
    /// A smooth hump: 0 at from, 1 halfway, 0 again at to, and 0 outside. Bump(0.25, 0, 0.5) is
    /// sin(π/2) = 1. Clips add a negative and a positive hump with slightly overlapping ranges to
    /// wind up and then strike without a jerk. from must be less than to, as equal bounds would
    /// divide zero by zero.
    /// </summary>
    private static float Bump(float t, float from, float to) => t < from || t > to ? 0f : MathF.Sin(MathF.PI * (t - from) / (to - from));

    private static BipedClips MakeBipedClips()
    {
        // The arms get opposite angles, so they sway against each other.
        var idle = new AnimationClip("mon_idle", 1.6f, WrapMode.Loop)
            .Swing(Body, new Vector3(3f, 4f, 0))
            .Swing(Head, new Vector3(5f, 12f, 0), 1f, 0.3f)
            .Swing(ArmL, new Vector3(6f, 0, -4f))
            .Swing(ArmR, new Vector3(-6f, 0, 4f));
        // Legs move in opposition, and each arm goes against the leg on its own side. The body
        // lift uses the absolute sine, so it peaks twice a loop, at t = 0.25 and 0.75, when the
        // legs are widest apart. The sines are back at their start value at t = 1, so the loop has
        // no seam.
        var walk = new AnimationClip("mon_walk", 0.7f, WrapMode.Loop)
            .Rotate(LegL, t => new Vector3(32f * MathF.Sin(MathF.Tau * t), 0, 0))
            .Rotate(LegR, t => new Vector3(-32f * MathF.Sin(MathF.Tau * t), 0, 0))
            .Rotate(ArmL, t => new Vector3(-28f * MathF.Sin(MathF.Tau * t), 0, 0))
            .Rotate(ArmR, t => new Vector3(28f * MathF.Sin(MathF.Tau * t), 0, 0))
            .Part(Body, t => new PartPose(new Vector3(8f, 5f * MathF.Sin(MathF.Tau * t), 0), new Vector3(0, 0.05f * MathF.Abs(MathF.Sin(MathF.Tau * t)), 0)))
            .Swing(Head, new Vector3(4f, 0, 0), 2f);
        // Overhead claw: raise the right arm, rake it down, lean into it.
        var claw = new AnimationClip("mon_claw", 0.55f)
            .Rotate(ArmR, t => new Vector3(t < 0.5f ? -150f * (t / 0.5f) : -150f + 190f * ((t - 0.5f) / 0.5f), 0, 0))
            .Rotate(Body, t => new Vector3(-10f * Bump(t, 0f, 0.5f) + 22f * Bump(t, 0.45f, 1f), 0, 0));
        // A half sine over the whole clip starts and ends at zero, so the flinch leaves from and
        // returns to the rest pose. Negative pitch throws body and head back; the arms' roll is
        // mirrored.
        var hurt = new AnimationClip("mon_hurt", 0.35f)
            .Rotate(Body, t => new Vector3(-22f * MathF.Sin(MathF.PI * t), 0, 6f * MathF.Sin(MathF.PI * t)))
            .Rotate(Head, t => new Vector3(-25f * MathF.Sin(MathF.PI * t), 0, 0))
            .Rotate(ArmL, t => new Vector3(-30f * MathF.Sin(MathF.PI * t), 0, -25f * MathF.Sin(MathF.PI * t)))
            .Rotate(ArmR, t => new Vector3(-30f * MathF.Sin(MathF.PI * t), 0, 25f * MathF.Sin(MathF.PI * t)));
        // The brute's three blows: right sweep, left sweep, two-handed slam.
        var swing1 = new AnimationClip("brute_swing1", 0.5f)
            .Rotate(ArmR, t => new Vector3(-80f, 60f - 140f * t, 0))
            .Rotate(Body, t => new Vector3(5f, 35f - 70f * t, 0));
        // Mirrors the first swing on the other arm. The body starts at -35 degrees of yaw, just
        // where the first swing leaves it, so the two blows can follow each other without the
        // torso jumping.
        var swing2 = new AnimationClip("brute_swing2", 0.5f)
            .Rotate(ArmL, t => new Vector3(-80f, -60f + 140f * t, 0))
            .Rotate(Body, t => new Vector3(5f, -35f + 70f * t, 0));
        // Both arms rise to -170 degrees in the first 45% and come down by 200 in the other 55%,
        // ending at +30. Both branches give -170 at t = 0.45; if you change the split, change both
        // divisors as well or the arms will jump. At t = 0.725 the angle is -170 + 100 = -70.
        var slam = new AnimationClip("brute_slam", 0.6f)
            .Rotate(ArmL, t => new Vector3(t < 0.45f ? -170f * t / 0.45f : -170f + 200f * (t - 0.45f) / 0.55f, 0, 0))
            .Rotate(ArmR, t => new Vector3(t < 0.45f ? -170f * t / 0.45f : -170f + 200f * (t - 0.45f) / 0.55f, 0, 0))
            .Rotate(Body, t => new Vector3(-15f * Bump(t, 0, 0.45f) + 30f * Bump(t, 0.4f, 1f), 0, 0));
        // The arm starts already cocked at -40 degrees, reaches -160 at half time and whips
        // through to +40. The body twists sideways only during the first 60%, so it has squared up
        // before the follow-through ends.
        var thrw = new AnimationClip("brute_throw", 0.6f)
            .Rotate(ArmR, t => new Vector3(t < 0.5f ? -40f - 120f * t / 0.5f : -160f + 200f * (t - 0.5f) / 0.5f, 0, 0))
            .Rotate(Body, t => new Vector3(-12f * Bump(t, 0, 0.5f) + 18f * Bump(t, 0.45f, 1f), -20f * Bump(t, 0, 0.6f), 0));
        // The spitter rears back and jerks its head forward.
        var spit = new AnimationClip("spitter_spit", 0.5f)
            .Rotate(Body, t => new Vector3(-20f * Bump(t, 0, 0.55f) + 15f * Bump(t, 0.5f, 1f), 0, 0))
            .Rotate(Head, t => new Vector3(-30f * Bump(t, 0, 0.55f) + 35f * Bump(t, 0.5f, 1f), 0, 0));
        // The boss raises both arms, shaking, and brings them down.
        var cast = new AnimationClip("boss_cast", 1.1f)
            .Rotate(ArmL, t => new Vector3(-165f * Bump(t, 0, 1f), 0, -20f * Bump(t, 0, 1f) + 6f * MathF.Sin(MathF.Tau * 6 * t)))
            .Rotate(ArmR, t => new Vector3(-165f * Bump(t, 0, 1f), 0, 20f * Bump(t, 0, 1f) - 6f * MathF.Sin(MathF.Tau * 6 * t)))
            .Rotate(Body, t => new Vector3(-14f * Bump(t, 0, 0.8f) + 20f * Bump(t, 0.75f, 1f), 0, 0))
            .Rotate(Head, t => new Vector3(-30f * Bump(t, 0, 0.8f), 0, 0));
        // The arguments are matched by position and share one type, so a swapped pair would
        // compile and play the wrong move.
        return new BipedClips(idle, walk, claw, hurt, swing1, swing2, slam, thrw, spit, cast);
    }

    public sealed record FlierClips(AnimationClip Flap, AnimationClip Dive, AnimationClip Rise, AnimationClip Land, AnimationClip Peck, AnimationClip Hurt, AnimationClip Perch);

    private static FlierClips? _flier;
    public static FlierClips Fliers => _flier ??= MakeFlierClips();

    private static FlierClips MakeFlierClips()
    {
        // Shared wing beat for cruising and climbing. The opposite signs lift both wings together.
        // The body's bob is 1 radian, about a sixth of a beat, ahead of the wings, and the legs
        // are held folded back at 40 degrees.
        AnimationClip Flap(string name, float length, float amp) => new AnimationClip(name, length, WrapMode.Loop)
            .Rotate(WingL, t => new Vector3(0, 0, -amp * MathF.Sin(MathF.Tau * t)))
            .Rotate(WingR, t => new Vector3(0, 0, amp * MathF.Sin(MathF.Tau * t)))
            .Part(Body, t => new PartPose(new Vector3(5f, 0, 0), new Vector3(0, 0.08f * MathF.Sin(MathF.Tau * t + 1f), 0)))
            .Rotate(LegL, _ => new Vector3(40f, 0, 0)).Rotate(LegR, _ => new Vector3(40f, 0, 0));
        var flap = Flap("flier_flap", 0.45f, 40f);
        // The same beat, but shorter and wider than cruising: length 0.25 against 0.45, and 55
        // degrees against 40.
        var rise = Flap("flier_rise", 0.25f, 55f);
        // The wings are held up at about 60 degrees and quiver by 8, so they stay between 52 and
        // 68. Two whole quivers fit in a loop, which keeps it seamless. The legs reach forward.
        var dive = new AnimationClip("flier_dive", 0.6f, WrapMode.Loop)
            .Rotate(WingL, t => new Vector3(0, 0, -60f + 8f * MathF.Sin(MathF.Tau * 2 * t)))
            .Rotate(WingR, t => new Vector3(0, 0, 60f - 8f * MathF.Sin(MathF.Tau * 2 * t)))
            .Rotate(Body, _ => new Vector3(-10f, 0, 0))
            .Rotate(LegL, _ => new Vector3(-20f, 0, 0)).Rotate(LegR, _ => new Vector3(-20f, 0, 0));
        // The wings sink from 70 degrees to flat as t reaches 1, while the body levels out and
        // dips by up to 0.15 midway.
        var land = new AnimationClip("flier_land", 0.4f)
            .Rotate(WingL, t => new Vector3(0, 0, -70f * (1f - t)))
            .Rotate(WingR, t => new Vector3(0, 0, 70f * (1f - t)))
            .Part(Body, t => new PartPose(new Vector3(-15f * (1f - t), 0, 0), new Vector3(0, -0.15f * Bump(t, 0, 1f), 0)));
        // The signs are the reverse of those in flight: +70 on the left and -70 on the right fold
        // the wings down beside the body. The 3 degree sine makes them breathe.
        var perch = new AnimationClip("flier_perch", 1.4f, WrapMode.Loop)
            .Rotate(WingL, t => new Vector3(0, 0, 70f + 3f * MathF.Sin(MathF.Tau * t)))
            .Rotate(WingR, t => new Vector3(0, 0, -70f - 3f * MathF.Sin(MathF.Tau * t)))
            .Swing(Head, new Vector3(6f, 18f, 0));
        // The body rears back, then pitches forward; the head joins in from t = 0.4 so that it
        // lands with the body's thrust. The humps are zero at the end, which returns the flier to
        // its rest pose.
        var peck = new AnimationClip("flier_peck", 0.45f)
            .Rotate(Body, t => new Vector3(-15f * Bump(t, 0, 0.5f) + 30f * Bump(t, 0.45f, 1f), 0, 0))
            .Rotate(Head, t => new Vector3(40f * Bump(t, 0.4f, 1f), 0, 0))
            .Rotate(WingL, t => new Vector3(0, 0, -50f * Bump(t, 0, 1f)))
            .Rotate(WingR, t => new Vector3(0, 0, 50f * Bump(t, 0, 1f)));
        var hurt = new AnimationClip("flier_hurt", 0.3f)
            .Rotate(Body, t => new Vector3(-25f * MathF.Sin(MathF.PI * t), 0, 15f * MathF.Sin(MathF.PI * t)));
        // The record's order differs from the order in which the clips are built above: dive comes
        // before rise, and perch is last.
        return new FlierClips(flap, dive, rise, land, peck, hurt, perch);
    }

    public sealed record WolfClips(AnimationClip Idle, AnimationClip Run, AnimationClip Bite1, AnimationClip Bite2, AnimationClip Bite3, AnimationClip Hurt);

    private static WolfClips? _wolf;
    public static WolfClips Wolves => _wolf ??= MakeWolfClips();

    private static WolfClips MakeWolfClips()
    {
        string[] legs = { "LegFL", "LegFR", "LegBL", "LegBR" };
        // Half a cycle separates the two diagonal pairs: front left moves with back right, front
        // right with back left, which gives a trot.
        float[] phase = { 0f, 0.5f, 0.5f, 0f };
        // The body bobs at twice the leg rate, once for each diagonal pair's stride.
        var run = new AnimationClip("wolf_run", 0.5f, WrapMode.Loop)
            .Swing(Tail, new Vector3(10f, 25f, 0), 2f)
            .Part(Body, t => new PartPose(new Vector3(3f * MathF.Sin(MathF.Tau * 2 * t), 0, 0), new Vector3(0, 0.05f * MathF.Sin(MathF.Tau * 2 * t), 0)));
        for (int i = 0; i < 4; i++)
        {
            // The curve runs later, when the loop is over, so it needs its own copy of the phase.
            // Reading phase[i] inside the lambda would see i = 4, past the end of the array.
            float ph = phase[i];
            run.Rotate(legs[i], t => new Vector3(38f * MathF.Sin(MathF.Tau * (t + ph)), 0, 0));
        }
        var idle = new AnimationClip("wolf_idle", 2f, WrapMode.Loop)
            .Swing(Tail, new Vector3(0, 30f, 0), 2f)
            .Swing(Head, new Vector3(5f, 15f, 0))
            .Swing(Jaw, new Vector3(8f, 0, 0), 3f);
        // One bite with a choice of side: yaw turns the body left, right or not at all. The jaw is
        // widest at t = 0.4 and shut by 0.7, close to the head's hardest downward snap at 0.725,
        // while the body lunges up to 0.3 forward.
        AnimationClip Bite(string name, float yaw) => new AnimationClip(name, 0.45f)
            .Part(Body, t => new PartPose(new Vector3(10f * Bump(t, 0.3f, 1f), yaw * Bump(t, 0, 1f), 0), new Vector3(0, 0, 0.3f * Bump(t, 0.3f, 1f))))
            .Rotate(Head, t => new Vector3(-20f * Bump(t, 0, 0.5f) + 25f * Bump(t, 0.45f, 1f), 0, 0))
            .Rotate(Jaw, t => new Vector3(40f * Bump(t, 0.1f, 0.7f), 0, 0));
        var hurt = new AnimationClip("wolf_hurt", 0.35f)
            .Rotate(Body, t => new Vector3(-15f * MathF.Sin(MathF.PI * t), 0, 10f * MathF.Sin(MathF.PI * t)));
        return new WolfClips(idle, run, Bite("wolf_bite1", -20f), Bite("wolf_bite2", 20f), Bite("wolf_bite3", 0f), hurt);
    }

    /// <summary>Adds the clip player and the status link to a model.</summary>
    public static ClipPlayer Animate(SceneObject model, AnimationClip first, params AnimationClip[] clips)
    {
        // Goes on the same object as the clip player, the model node and not the creature's root.
        model.AddComponent<ModelAnimationLinkC>();
        return model.AddComponent<ClipPlayer>(p =>
        {
            // The first clip is registered here, so callers don't list it again among the others.
            // It is selected only after the clips are added.
            p.AddClip(first);
            foreach (var c in clips) p.AddClip(c);
            p.Clip = first;
        });
    }
}
