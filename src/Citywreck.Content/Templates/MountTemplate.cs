/*
 * Builds the mount's object tree and the animation clips that move it. Create sets up the root
 * with its capsule, motor and sound, hangs a solid box, a model made of boxes, a seat and a
 * get-off point under it, and adds the controller last, when the objects it points at exist. Clips
 * find parts by name, so the names given in Body and Leg must match those used in MakeClips. One
 * clip set is built on first use and shared by the mounts and by AddRiderClips, which puts the
 * rider's three clips on a beast's player.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Player;

namespace Citywreck.Content;

/// <summary>
/// A rideable four-legged mount: a broad, long-legged grazer with horns and a saddle, big enough to
/// carry the beast. It stands on its own capsule and motor; the mount controller steers it. The
/// rider clips move the beast's parts (see <see cref="BeastTemplate"/>).
/// </summary>
public static class MountTemplate
{
    private static readonly Color Hide = new(0.82f, 0.6f, 0.38f);
    private static readonly Color Mane = new(0.48f, 0.32f, 0.2f);
    private static readonly Color Horn = new(0.92f, 0.88f, 0.76f);
    private static readonly Color Saddle = new(0.62f, 0.14f, 0.16f);
    private static readonly Color Hoof = new(0.15f, 0.12f, 0.1f);

    /// <summary>Feet of the seat above the mount's own feet.</summary>
    public const float SeatHeight = 2.25f;

    /// <summary>
    /// The order pairs each leg with its phase in MakeClips, and the names must equal those Body
    /// passes to Leg, or the gallop clip has no part to move.
    /// </summary>
    private static readonly string[] Legs = { "MLegFL", "MLegFR", "MLegBL", "MLegBR" };

    /// <summary>
    /// Idle and Moving drive the mount's own parts. The other three name beast parts such as Torso
    /// and LegFL, so they go to the beast's player instead.
    /// </summary>
    public sealed record Clips(AnimationClip Idle, AnimationClip Moving, AnimationClip GetOn, AnimationClip GetOff, AnimationClip Riding);

    private static Clips? _clips;
    public static Clips ClipSet => _clips ??= MakeClips();

    public static MountControllerC Create(World world, Vector3 feet, float yaw)
    {
        var mount = world.Create("Mount", feet);
        mount.Tag = "Mount";
        mount.Transform.Rotation = Angles.FromEuler(0, yaw, 0);
        // Center is half of Height, which puts the bottom of the capsule at the mount's feet;
        // change the two together.
        mount.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1.35f, 0); c.Height = 2.7f; c.Radius = 1.05f; });
        mount.AddComponent<CharacterMotorC>();
        mount.AddComponent<AudioSource>(a => a.Volume = 0.5f);

        // The capsule carries it; this box makes the whole long body solid and findable from any side.
        var body = world.Create("MountBody", mount);
        body.Tag = "Mount";
        // The box reaches from 0.95 to 2.25 above the feet, so its top meets SeatHeight, and from
        // 2.1 behind to 2.5 ahead, well past the capsule's radius of 1.05.
        body.Transform.LocalPosition = new Vector3(0, 1.6f, 0.2f);
        body.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.3f, 4.6f));

        var model = world.Create("MountModel", mount);
        Body(world, model);
        var clips = ClipSet;
        model.AddComponent<ClipPlayer>(p =>
        {
            p.AddClip(clips.Idle);
            p.AddClip(clips.Moving);
            p.Clip = clips.Idle;
        });

        var seat = world.Create("Seat", mount);
        // This one transform serves as both the get-on position and the mount point, so moving it
        // shifts where the rider lands and where it sits.
        seat.Transform.LocalPosition = new Vector3(0, SeatHeight, -0.2f);
        var getOff = world.Create("GetOffPoint", mount);
        // At 2.6 to the side, the point lies 1.55 beyond the capsule's radius, which leaves the
        // rider room to stand beside the mount.
        getOff.Transform.LocalPosition = new Vector3(2.6f, 0.05f, 0);

        return mount.AddComponent<MountControllerC>(m =>
        {
            m.mainModel = model;
            m.runSpeed = 9f;
            m.getOnPosition = seat.Transform;
            m.getOffPosition = getOff.Transform;
            m.mountPoint = seat.Transform;
            m.walkingSound = Synth.Footstep();
            m.legacyAnimationSet = new MountLegacyC
            {
                idleAnimation = clips.Idle, movingAnimation = clips.Moving,
                getOnAnimation = clips.GetOn, getOffAnimation = clips.GetOff, ridingAnimation = clips.Riding,
            };
        });
    }

    /// <summary>Adds the rider clips to a beast's clip player, so mounting plays them on its parts.</summary>
    public static void AddRiderClips(SceneObject beastModel)
    {
        // Inactive children are searched too, so a beast whose model is hidden still gets its
        // clips. A model without a player is left as it is.
        var player = beastModel.GetComponentInChildren<ClipPlayer>(includeInactive: true);
        if (player == null) return;
        var c = ClipSet;
        // The check by name makes a second call on the same beast harmless. The rider layer is set
        // only on clips added here, on what AddClip returns.
        foreach (var clip in new[] { c.GetOn, c.GetOff, c.Riding })
            if (player[clip.Name] == null) player.AddClip(clip).Layer = MountControllerC.RiderLayer;
    }

    /// <summary>
    /// Makes two objects: the outer one is the pivot at the given point, and its child holds the
    /// box, shifted by meshOffset. Rotating the pivot therefore swings the box about a joint
    /// instead of about its own middle.
    /// </summary>
    private static void Part(World world, SceneObject parent, string name, Vector3 at, Vector3 size, Color color, Vector3 meshOffset = default)
    {
        var o = world.Create(name, parent);
        o.Transform.LocalPosition = at;
        var mesh = world.Create(name + "Mesh", o);
        mesh.Transform.LocalPosition = meshOffset;
        mesh.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(size); r.Material = new Material("mount " + name, color); });
    }

    private static void Body(World world, SceneObject model)
    {
        var body = world.Create("MBody", model);
        body.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Part(world, body, "Barrel", Vector3.Zero, new Vector3(1.7f, 1.15f, 3.9f), Hide);
        Part(world, body, "Hump", new Vector3(0, 0.62f, 0.9f), new Vector3(1.3f, 0.35f, 1.2f), Mane);
        // The saddle's top is at 1.6 + 0.6 + 0.06 = 2.26 above the feet, level with SeatHeight;
        // move both if the body's height changes.
        Part(world, body, "Saddle", new Vector3(0, 0.6f, -0.25f), new Vector3(1.5f, 0.12f, 1.5f), Saddle);
        Part(world, body, "SaddleHorn", new Vector3(0, 0.78f, 0.45f), new Vector3(0.25f, 0.3f, 0.2f), Saddle);

        var neck = world.Create("MNeck", body);
        // The neck joint sits at the front end of the barrel, whose half length is 1.95. The head
        // hangs from the neck, so a neck swing carries skull, horns and eyes along.
        neck.Transform.LocalPosition = new Vector3(0, 0.35f, 1.9f);
        Part(world, neck, "NeckMesh", Vector3.Zero, new Vector3(0.8f, 0.8f, 1.0f), Hide, new Vector3(0, 0.2f, 0.35f));
        var head = world.Create("MHead", neck);
        head.Transform.LocalPosition = new Vector3(0, 0.45f, 0.9f);
        Part(world, head, "Skull", Vector3.Zero, new Vector3(0.75f, 0.7f, 1.1f), Hide, new Vector3(0, 0, 0.4f));
        Part(world, head, "Snout", new Vector3(0, -0.15f, 0.95f), new Vector3(0.55f, 0.4f, 0.3f), Mane);
        Part(world, head, "HornL", new Vector3(-0.5f, 0.35f, 0.1f), new Vector3(0.6f, 0.14f, 0.14f), Horn, new Vector3(-0.2f, 0.1f, 0));
        Part(world, head, "HornR", new Vector3(0.5f, 0.35f, 0.1f), new Vector3(0.6f, 0.14f, 0.14f), Horn, new Vector3(0.2f, 0.1f, 0));
        Part(world, head, "EyeL", new Vector3(-0.39f, 0.15f, 0.6f), new Vector3(0.06f, 0.12f, 0.12f), Hoof);
        Part(world, head, "EyeR", new Vector3(0.39f, 0.15f, 0.6f), new Vector3(0.06f, 0.12f, 0.12f), Hoof);

        var tail = world.Create("MTail", body);
        tail.Transform.LocalPosition = new Vector3(0, 0.35f, -1.95f);
        Part(world, tail, "TailMesh", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.9f), Mane, new Vector3(0, -0.3f, -0.35f));

        // Legs hang from the model and not from MBody, so the body's pitch and bob leave them
        // alone. The hip height fits the leg's length: 1.15 less 0.6 to the knee, 0.5 to the hoof
        // and 0.06 for half its thickness ends at about ground level.
        Leg(world, model, "MLegFL", new Vector3(-0.62f, 1.15f, 1.45f));
        Leg(world, model, "MLegFR", new Vector3(0.62f, 1.15f, 1.45f));
        Leg(world, model, "MLegBL", new Vector3(-0.62f, 1.15f, -1.45f));
        Leg(world, model, "MLegBR", new Vector3(0.62f, 1.15f, -1.45f));
    }

    /// <summary>
    /// The lower leg is a child of the upper one, so the knee bends by itself yet follows the hip.
    /// The thigh box reaches 0.625 down, just past the knee at 0.6, which keeps the joint closed.
    /// </summary>
    private static void Leg(World world, SceneObject parent, string name, Vector3 hip)
    {
        var upper = world.Create(name, parent);
        upper.Transform.LocalPosition = hip;
        Part(world, upper, name + "Thigh", Vector3.Zero, new Vector3(0.42f, 0.65f, 0.48f), Hide, new Vector3(0, -0.3f, 0));
        var lower = world.Create(name + "Low", upper);
        lower.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        Part(world, lower, name + "Shin", Vector3.Zero, new Vector3(0.3f, 0.5f, 0.34f), Hide, new Vector3(0, -0.22f, 0));
        Part(world, lower, name + "Hoof", new Vector3(0, -0.5f, 0.04f), new Vector3(0.36f, 0.12f, 0.42f), Hoof);
    }

    /// <summary>
    /// Time is a share of the clip from 0 to 1, not seconds: a key at 0.35 in the 0.5 second get-on
    /// clip falls at 0.175 seconds.
    /// </summary>
    private static PoseKey K(float t, float pitch, float yaw = 0f, float roll = 0f, Vector3 offset = default) =>
        new(t, new PartPose(new Vector3(pitch, yaw, roll), offset));

    private static Clips MakeClips()
    {
        var idle = new AnimationClip("mountIdle", 3f, WrapMode.Loop)
            .Swing("MBody", new Vector3(1f, 0, 0))
            .Swing("MNeck", new Vector3(8f, 6f, 0), 1f, 0.2f)
            .Swing("MTail", new Vector3(0, 30f, 0), 2f);

        // Phases in the order of Legs. The back pair runs half a cycle apart from the front pair,
        // and the right leg of each pair leads its left one by 0.12 of a cycle.
        var gallop = new[] { 0f, 0.12f, 0.5f, 0.62f };
        var moving = new AnimationClip("mountGallop", 0.6f, WrapMode.Loop);
        for (int i = 0; i < Legs.Length; i++)
        {
            // The lambdas below run after the loop has ended, so they capture this copy; reading
            // gallop[i] inside them would use the final i, past the end of the array.
            float ph = gallop[i];
            moving.Rotate(Legs[i], t => new Vector3(38f * MathF.Sin(MathF.Tau * (t + ph)), 0, 0));
            // The knee runs a quarter cycle ahead of the hip, and Max stops it from bending the
            // other way. For the front left leg it is bent 55 degrees at t = 0, straight from 0.25
            // to 0.75, then bends again.
            moving.Rotate(Legs[i] + "Low", t => new Vector3(-55f * MathF.Max(0f, MathF.Sin(MathF.Tau * (t + ph + 0.25f))), 0, 0));
        }
        // The body pitches once and bobs twice per loop. Both are whole numbers of waves, so the
        // last pose meets the first without a jump.
        moving.Part("MBody", t => new PartPose(new Vector3(4f * MathF.Sin(MathF.Tau * t), 0, 0), new Vector3(0, 0.08f * MathF.Sin(MathF.Tau * 2 * t), 0)));
        moving.Swing("MNeck", new Vector3(10f, 0, 0), 1f, 0.25f);
        moving.Swing("MTail", new Vector3(-20f, 10f, 0), 2f);

        // The rider: a crouch and a leap onto the saddle, legs hugging the mount while riding, a hop down.
        var getOn = new AnimationClip("rideGetOn", 0.5f)
            .Keys("Torso", K(0f, 0f), K(0.35f, 18f, 0, 0, new Vector3(0, -0.25f, 0)), K(0.7f, -12f, 0, 0, new Vector3(0, 0.35f, 0)), K(1f, 0f))
            .Keys("LegBL", K(0f, 0f), K(0.35f, 40f), K(1f, 25f))
            .Keys("LegBR", K(0f, 0f), K(0.35f, 40f), K(1f, 25f))
            .Keys("LegFL", K(0f, 0f), K(0.7f, -50f), K(1f, -30f))
            .Keys("LegFR", K(0f, 0f), K(0.7f, -50f), K(1f, -30f));
        // The leg pitches of -30 and 25 are those the get-on clip ends with; change them in both
        // places to keep the hand-over smooth.
        var riding = new AnimationClip("riding", 1.6f, WrapMode.Loop)
            .Rotate("LegFL", t => new Vector3(-30f, 0, -28f + 3f * MathF.Sin(MathF.Tau * t)))
            .Rotate("LegFR", t => new Vector3(-30f, 0, 28f - 3f * MathF.Sin(MathF.Tau * t)))
            .Rotate("LegBL", _ => new Vector3(25f, 0, -30f))
            .Rotate("LegBR", _ => new Vector3(25f, 0, 30f))
            .Rotate("Torso", t => new Vector3(-6f + 2f * MathF.Sin(MathF.Tau * t), 0, 0))
            .Swing("Head", new Vector3(4f, 10f, 0), 1f)
            .Swing("Tail", new Vector3(0, 20f, 0), 1f);
        // Starts from the riding pitches (torso -6, front legs -30, back legs 25) and ends at
        // zero, so the beast is left in its rest pose.
        var getOff = new AnimationClip("rideGetOff", 0.4f)
            .Keys("Torso", K(0f, -6f), K(0.4f, -15f, 0, 12f, new Vector3(0, 0.3f, 0)), K(1f, 0f))
            .Keys("LegFL", K(0f, -30f), K(0.5f, -45f), K(1f, 0f))
            .Keys("LegFR", K(0f, -30f), K(0.5f, -45f), K(1f, 0f))
            .Keys("LegBL", K(0f, 25f), K(0.5f, 35f), K(1f, 0f))
            .Keys("LegBR", K(0f, 25f), K(0.5f, 35f), K(1f, 0f));
        return new Clips(idle, moving, getOn, getOff, riding);
    }
}
