/*
 * Builds the city's shared meshes, materials, sounds, animation clips and effect templates. Each
 * cached value sits in a nullable field behind a property that fills it on first read, so no setup
 * call is needed and reading one property pulls in what it depends on, as Kinds does with its
 * sounds. Compound meshes are placed simple shapes merged into one, with a colour per part.
 * Buildings are cached by size instead, and effects by name through WorldTemplates. Callers
 * receive the cached instances themselves, so changing one changes it for every holder.
 * MinimapMarker differs: it creates a new object in the owner's world on each call.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>
/// The pieces the city is made of: street furniture for every destructible kind with its collider,
/// mass, break effect and sound; cars; civilians; buildings; and the effect templates. Meshes and
/// materials are made once and shared, so equal props draw in one batch.
/// </summary>
internal static class CityKit
{
    public static readonly Color Asphalt = new(0.2f, 0.21f, 0.23f);
    /// <summary>
    /// Also the coping of the low wall in MakeKinds, so a change here recolours both the ground
    /// material and that prop.
    /// </summary>
    public static readonly Color Pavement = new(0.62f, 0.6f, 0.57f);
    public static readonly Color Grass = new(0.33f, 0.52f, 0.25f);
    public static readonly Color Plaza = new(0.72f, 0.66f, 0.56f);
    public static readonly Color Marking = new(0.92f, 0.9f, 0.8f);
    /// <summary>
    /// Facades makes one material per entry and takes its name and texture seed from the index.
    /// Reordering the entries therefore changes the window pattern each wall colour gets.
    /// </summary>
    internal static readonly Color[] Walls = { new(0.46f, 0.55f, 0.66f), new(0.58f, 0.62f, 0.7f), new(0.38f, 0.46f, 0.58f), new(0.66f, 0.56f, 0.5f) };
    internal static readonly Color DarkGlass = new(0.12f, 0.16f, 0.24f);
    internal static readonly Color LitGlass = new(1f, 0.82f, 0.45f);
    private static readonly Color Metal = new(0.3f, 0.3f, 0.32f);
    internal static readonly Color Warm = new(0.86f, 0.55f, 0.25f);
    /// <summary>
    /// Shared by the road barrier, the hydrant and the label on the gas tank; the hydrant also uses
    /// it darkened to 0.8.
    /// </summary>
    internal static readonly Color Red = new(0.82f, 0.25f, 0.18f);
    internal static readonly Color Bark = new(0.45f, 0.3f, 0.18f);
    /// <summary>
    /// Used for the tree's lower crown, brightened by 1.1 for the upper one, and again as its burst
    /// colour, so the flying bits match the foliage.
    /// </summary>
    internal static readonly Color Leaf = new(0.36f, 0.6f, 0.28f);
    private static readonly Color Brick = new(0.62f, 0.34f, 0.26f);
    /// <summary>
    /// Paints turns each entry into a material at the same index, so an index into one array is
    /// valid for the other.
    /// </summary>
    internal static readonly Color[] CarPaint = { new(0.9f, 0.1f, 0.15f), new(0.1f, 0.45f, 0.95f), new(1f, 0.8f, 0.05f), new(0.1f, 0.75f, 0.4f), new(0.95f, 0.95f, 0.97f) };
    private static readonly Color[] Clothes = { new(0.85f, 0.3f, 0.3f), new(0.25f, 0.45f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.4f, 0.7f, 0.45f), new(0.7f, 0.4f, 0.8f) };

    /// <summary>One destructible kind of street furniture.</summary>
    public sealed record PropKind(string Tag, Mesh Mesh, Vector3 Size, float Mass, Color Burst, AudioClip Sound);

    private static Material? _white;
    public static Material White => _white ??= new Material("props", Color.White);

    /// <summary>
    /// Stays null until Kinds is first read; that read builds all the prop meshes and also
    /// synthesizes the Crash, Crunch and Thud sounds, because the entries hold them.
    /// </summary>
    private static PropKind[]? _kinds;
    /// <summary>Every destructible kind, in the order of the wrecking table.</summary>
    public static PropKind[] Kinds => _kinds ??= MakeKinds();

    /// <summary>
    /// Scans the table in order and compares tags exactly, including case. An unknown or null tag
    /// makes First throw InvalidOperationException rather than return null, and if two kinds had
    /// the same tag the earlier one would win.
    /// </summary>
    public static PropKind Kind(string tag) => Kinds.First(k => k.Tag == tag);

    /// <summary>
    /// Each clip is synthesized once, on the first read of its property, and the same clip is then
    /// handed to every prop kind that names it.
    /// </summary>
    private static AudioClip? _crash, _crunch, _explosion, _thud;
    public static AudioClip Crash => _crash ??= Synth.Crash();
    public static AudioClip Crunch => _crunch ??= Synth.Crunch();
    public static AudioClip Explosion => _explosion ??= Synth.Explosion();
    private static AudioClip? _horn;
    public static AudioClip Horn => _horn ??= Synth.Horn();
    public static AudioClip Thud => _thud ??= Synth.Thud();

    // Masses are picked so that the push of each kind throws it a few metres per second:
    // one push of F over a 0.02 s step gives F·0.02/m.
    private static PropKind[] MakeKinds()
    {
        // One unit cube serves every box part, because the scale given to Place is then the part's
        // size in metres. The cube is centred on its origin, so a part standing on the ground sits
        // at half its height: the low wall is 1.4 high and placed at 0.7, which puts its coping,
        // 0.1 thick at 1.45, exactly on top at 1.4 to 1.5.
        var box = Shapes.Box(Vector3.One);
        // Merges the parts of a kind into a single mesh, so a prop needs one renderer however many
        // pieces it is made of.
        Mesh M(string name, params (Mesh, Matrix4x4, Color)[] parts) => Shapes.Merge(name, parts);
        // Size is written by hand and not measured from the mesh, so change both together. It may
        // be smaller on purpose of play: the tree's lower crown has a radius of 1.3 but its size
        // is 0.6 wide, about the trunk. For the masses, a push of 300 gives 300·0.02/1.2 = 5
        // metres per second to a bin and 300·0.02/2.5 = 2.4 to a street light.
        return new[]
        {
            new PropKind("StreetLights", M("street light",
                (Shapes.Cylinder(0.1f, 5.2f, 6), Matrix4x4.Identity, Metal),
                (box, Shapes.Place(new Vector3(0, 5.2f, 0.45f), scale: new Vector3(0.12f, 0.12f, 1f)), Metal),
                (Shapes.Sphere(0.25f, 4, 6), Shapes.Place(new Vector3(0, 5.05f, 0.9f)), new Color(1f, 0.92f, 0.7f))),
                new Vector3(0.4f, 5.4f, 0.4f), 2.5f, new Color(1f, 0.85f, 0.4f), Crash),
            new PropKind("Wall", M("low wall",
                (box, Shapes.Place(new Vector3(0, 0.7f, 0), scale: new Vector3(3.6f, 1.4f, 0.4f)), Brick),
                (box, Shapes.Place(new Vector3(0, 1.45f, 0), scale: new Vector3(3.7f, 0.1f, 0.5f)), Pavement)),
                new Vector3(3.6f, 1.5f, 0.4f), 1.5f, Brick, Crunch),
            new PropKind("SignBoards", M("sign board",
                (Shapes.Cylinder(0.07f, 2.4f, 6), Matrix4x4.Identity, Metal),
                (box, Shapes.Place(new Vector3(0, 2.5f, 0), scale: new Vector3(1.4f, 0.9f, 0.08f)), new Color(0.15f, 0.5f, 0.85f)),
                (box, Shapes.Place(new Vector3(0, 2.5f, 0.05f), scale: new Vector3(1.1f, 0.15f, 0.02f)), Color.White)),
                new Vector3(1.4f, 3f, 0.3f), 1.2f, new Color(0.5f, 0.7f, 1f), Crash),
            new PropKind("Tree", M("tree",
                (Shapes.Cylinder(0.18f, 2.2f, 6), Matrix4x4.Identity, Bark),
                (Shapes.Cone(1.3f, 3.2f, 7), Shapes.Place(new Vector3(0, 1.6f, 0)), Leaf),
                (Shapes.Cone(0.9f, 2.2f, 7), Shapes.Place(new Vector3(0, 3.4f, 0)), Leaf * 1.1f)),
                new Vector3(0.6f, 4.6f, 0.6f), 2f, Leaf, Crunch),
            new PropKind("TrashBin", M("bin",
                (Shapes.Cylinder(0.35f, 0.9f, 8), Matrix4x4.Identity, new Color(0.2f, 0.5f, 0.3f)),
                (Shapes.Cylinder(0.4f, 0.08f, 8), Shapes.Place(new Vector3(0, 0.9f, 0)), new Color(0.15f, 0.35f, 0.2f))),
                new Vector3(0.7f, 1f, 0.7f), 1.2f, new Color(0.6f, 0.55f, 0.4f), Crunch),
            new PropKind("Fence", M("fence",
                (box, Shapes.Place(new Vector3(0, 0.55f, 0), scale: new Vector3(2.6f, 0.1f, 0.08f)), new Color(0.9f, 0.85f, 0.75f)),
                (box, Shapes.Place(new Vector3(0, 0.25f, 0), scale: new Vector3(2.6f, 0.1f, 0.08f)), new Color(0.9f, 0.85f, 0.75f)),
                (box, Shapes.Place(new Vector3(-1.25f, 0.35f, 0), scale: new Vector3(0.12f, 0.7f, 0.12f)), Warm),
                (box, Shapes.Place(new Vector3(1.25f, 0.35f, 0), scale: new Vector3(0.12f, 0.7f, 0.12f)), Warm)),
                new Vector3(2.6f, 0.8f, 0.2f), 2f, new Color(0.9f, 0.8f, 0.6f), Crunch),
            new PropKind("Container", M("container",
                (box, Shapes.Place(new Vector3(0, 0.75f, 0), scale: new Vector3(2.2f, 1.5f, 1.2f)), new Color(0.2f, 0.45f, 0.7f)),
                (box, Shapes.Place(new Vector3(0, 1.52f, 0), scale: new Vector3(2.25f, 0.06f, 1.25f)), new Color(0.15f, 0.3f, 0.5f))),
                new Vector3(2.2f, 1.5f, 1.2f), 1.2f, new Color(0.5f, 0.6f, 0.7f), Crash),
            new PropKind("Barrel", M("barrel",
                (Shapes.Cylinder(0.35f, 1f, 8), Matrix4x4.Identity, new Color(0.85f, 0.4f, 0.1f)),
                (Shapes.Cylinder(0.37f, 0.08f, 8), Shapes.Place(new Vector3(0, 0.5f, 0)), Metal)),
                new Vector3(0.7f, 1f, 0.7f), 1.2f, new Color(1f, 0.55f, 0.2f), Thud),
            new PropKind("Boxes", M("boxes",
                (box, Shapes.Place(new Vector3(0, 0.4f, 0), scale: new Vector3(0.8f, 0.8f, 0.8f)), new Color(0.72f, 0.56f, 0.36f)),
                (box, Shapes.Place(new Vector3(0.1f, 1.05f, 0.05f), new Vector3(0, 20, 0), new Vector3(0.55f, 0.5f, 0.55f)), new Color(0.8f, 0.64f, 0.42f))),
                new Vector3(0.8f, 1.3f, 0.8f), 1.2f, new Color(0.8f, 0.65f, 0.4f), Thud),
            new PropKind("RoadBarrier", M("road barrier",
                (box, Shapes.Place(new Vector3(0, 0.7f, 0), scale: new Vector3(2f, 0.3f, 0.1f)), Red),
                (box, Shapes.Place(new Vector3(-0.4f, 0.7f, 0.06f), scale: new Vector3(0.4f, 0.3f, 0.02f)), Color.White),
                (box, Shapes.Place(new Vector3(0.4f, 0.7f, 0.06f), scale: new Vector3(0.4f, 0.3f, 0.02f)), Color.White),
                (box, Shapes.Place(new Vector3(-0.85f, 0.35f, 0), scale: new Vector3(0.1f, 0.7f, 0.4f)), Metal),
                (box, Shapes.Place(new Vector3(0.85f, 0.35f, 0), scale: new Vector3(0.1f, 0.7f, 0.4f)), Metal)),
                new Vector3(2f, 0.9f, 0.4f), 1.2f, new Color(1f, 0.4f, 0.3f), Crash),
            new PropKind("PipeLines", M("pipe line",
                (Shapes.Cylinder(0.3f, 3f, 8, centered: true), Shapes.Place(new Vector3(0, 0.55f, 0), new Vector3(0, 0, 90)), new Color(0.55f, 0.58f, 0.6f)),
                (box, Shapes.Place(new Vector3(-1.2f, 0.25f, 0), scale: new Vector3(0.2f, 0.5f, 0.5f)), Metal),
                (box, Shapes.Place(new Vector3(1.2f, 0.25f, 0), scale: new Vector3(0.2f, 0.5f, 0.5f)), Metal)),
                new Vector3(3f, 0.9f, 0.6f), 2f, new Color(0.7f, 0.75f, 0.8f), Crash),
            new PropKind("MailBoxes", M("mail box",
                (box, Shapes.Place(new Vector3(0, 0.55f, 0), scale: new Vector3(0.5f, 1.1f, 0.45f)), new Color(0.15f, 0.3f, 0.75f)),
                (box, Shapes.Place(new Vector3(0, 0.9f, 0.23f), scale: new Vector3(0.3f, 0.06f, 0.02f)), Color.White)),
                new Vector3(0.5f, 1.2f, 0.5f), 1.2f, new Color(0.4f, 0.5f, 0.9f), Thud),
            new PropKind("Hydrants", M("hydrant",
                (Shapes.Cylinder(0.18f, 0.7f, 8), Matrix4x4.Identity, Red),
                (Shapes.Sphere(0.2f, 4, 8), Shapes.Place(new Vector3(0, 0.72f, 0)), Red),
                (box, Shapes.Place(new Vector3(0, 0.45f, 0), scale: new Vector3(0.55f, 0.1f, 0.1f)), Red * 0.8f)),
                new Vector3(0.5f, 0.9f, 0.5f), 1.2f, new Color(0.55f, 0.8f, 1f), Crunch),
            new PropKind("Gas", M("gas tank",
                (Shapes.Cylinder(0.4f, 1.4f, 10), Matrix4x4.Identity, new Color(0.95f, 0.95f, 0.9f)),
                (Shapes.Sphere(0.4f, 4, 10), Shapes.Place(new Vector3(0, 1.4f, 0)), new Color(0.95f, 0.95f, 0.9f)),
                (box, Shapes.Place(new Vector3(0, 0.8f, 0.4f), scale: new Vector3(0.5f, 0.15f, 0.02f)), Red)),
                new Vector3(0.8f, 1.8f, 0.8f), 1.2f, new Color(1f, 0.6f, 0.2f), Crash),
        };
    }

    // ------------------------------------------------------------------ effect templates

    /// <summary>Water and gas spraying up from a broken hydrant or tank; removes itself.</summary>
    public static SceneObject HydrantBurst => WorldTemplates.Get("HydrantBurst", () => Effect("HydrantBurst", b =>
    {
        // Life has to stay below the duration passed to Effect at the end, here 1.8 against 2.2,
        // or the object would be removed while its particles are still visible.
        b.Count = 70; b.Speed = 7f; b.Life = 1.8f; b.Size = 0.45f; b.EndSize = 1.6f; b.Upward = 1.6f; b.Gravity = 7f;
        // The end colour has zero alpha, so particles fade out while they grow from Size to
        // EndSize instead of vanishing at full strength.
        b.Color = new Color(0.6f, 0.85f, 1f, 0.9f); b.EndColor = new Color(0.85f, 0.92f, 1f, 0f); b.Glow = false;
    }, 2.2f));

    /// <summary>Dust and bricks where a wall breaks; removes itself.</summary>
    public static SceneObject WallBurst => WorldTemplates.Get("WallBurst", () => Effect("WallBurst", b =>
    {
        // The same margin applies here: a life of 1.6 within a duration of 2. Lower Speed and
        // Upward than the hydrant's keep the dust near the wall, while the larger EndSize spreads
        // it into a cloud.
        b.Count = 50; b.Speed = 4f; b.Life = 1.6f; b.Size = 0.5f; b.EndSize = 2.2f; b.Gravity = 4f; b.Upward = 0.8f;
        b.Color = new Color(0.7f, 0.45f, 0.35f, 0.9f); b.EndColor = new Color(0.6f, 0.58f, 0.55f, 0f); b.Glow = false;
    }, 2f));

    /// <summary>
    /// Makes the template that WorldTemplates.Get asks for through its factory: one particle burst
    /// set up by the caller, and one timer that ends the object.
    /// </summary>
    private static SceneObject Effect(string name, Action<ParticleBurst> configure, float life)
    {
        // Made on every wreck: destroyed ones are kept and revived.
        var t = new SceneObject(name) { ReuseCopies = true };
        // The component type is inferred from the delegate, so this adds a ParticleBurst and lets
        // configure fill it in.
        t.AddComponent(configure);
        // This is what makes the effects remove themselves; without it each wreck would leave a
        // finished burst in the scene.
        t.AddComponent<DestroyObjectC>(d => d.duration = life);
        return t;
    }

    // ------------------------------------------------------------------ buildings

    private static Material[]? _facades;
    /// <summary>
    /// One material per wall colour, in the order of Walls.
    /// </summary>
    public static Material[] Facades => _facades ??= Walls.Select((w, i) =>
    {
        // Yields two textures from one pattern, the visible facade and the glow. The seed is 11
        // plus the index, so the four walls use 11 to 14 and each keeps the same seed on every
        // run.
        var (color, glow) = ProceduralTextures.WindowFacade($"facade {i}", w, DarkGlass, LitGlass, columns: 4, seed: 11 + i, floors: 4);
        // The base colour is white because the wall colour has already gone into the texture.
        // Emissive goes with the glow map to give the lit windows a warm light.
        return new Material($"facade {i}", Color.White, color) { EmissiveMap = glow, Emissive = new Color(0.55f, 0.42f, 0.22f) };
    }).ToArray();

    // Worlds are built on several threads at once (tests), so the shared mesh cache must be concurrent.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, int), Mesh> BuildingMeshes = new();

    /// <summary>A building box; sizes snap to whole metres so equal buildings share a mesh.</summary>
    public static Mesh Building(Vector3 size)
    {
        // The casts drop the fraction and do not round: 12.2 and 12.9 both become 12. The mesh can
        // thus be almost a metre smaller per side than the size asked for, and a side below 1
        // becomes 0, so pass whole metres where something else must match the mesh.
        var key = ((int)size.X, (int)size.Y, (int)size.Z);
        // The mesh is built from the key alone, never from the size passed in, so it cannot depend
        // on which caller came first. When threads race on a new key the factory may run more than
        // once, but all of them get the one mesh that was stored.
        return BuildingMeshes.GetOrAdd(key, k => Shapes.Box(new Vector3(k.Item1, k.Item2, k.Item3), uvTile: 16f, name: $"building {k}"));
    }

    private static Material? _asphalt, _pavement, _grass, _plaza, _marking;
    public static Material AsphaltMat => _asphalt ??= new Material("asphalt", Asphalt);
    public static Material PavementMat => _pavement ??= new Material("pavement", Pavement);
    public static Material GrassMat => _grass ??= new Material("grass", Grass);
    public static Material PlazaMat => _plaza ??= new Material("plaza", Plaza);
    public static Material MarkingMat => _marking ??= new Material("marking", Marking) { Emissive = new Color(0.1f, 0.1f, 0.08f) };

    // ------------------------------------------------------------------ cars and civilians

    private static Mesh? _car;
    /// <summary>
    /// Paint is not part of this mesh: its body panels are white and the colour comes from one of
    /// Paints, so cars of every colour share it.
    /// </summary>
    public static Mesh CarMesh => _car ??= MakeCar();
    private static Material[]? _paints;
    public static Material[] Paints => _paints ??= CarPaint.Select((p, i) => new Material($"paint {i}", p)).ToArray();

    private static Mesh MakeCar()
    {
        // The car stands on y = 0 and faces +Z: the headlights sit at z = 2, the front face of the
        // 4 metre body.
        var box = Shapes.Box(Vector3.One);
        // Centred, so that the turn onto the axle below spins the wheel about its own middle and
        // does not shift it sideways.
        var wheel = Shapes.Cylinder(0.35f, 0.25f, 8, centered: true);
        var tyre = new Color(0.12f, 0.12f, 0.13f);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (box, Shapes.Place(new Vector3(0, 0.6f, 0), scale: new Vector3(1.8f, 0.6f, 4f)), Color.White),
            (box, Shapes.Place(new Vector3(0, 1.15f, -0.2f), scale: new Vector3(1.6f, 0.55f, 2.1f)), new Color(0.75f, 0.85f, 0.95f)),
            (box, Shapes.Place(new Vector3(0, 1.45f, -0.2f), scale: new Vector3(1.62f, 0.06f, 2.0f)), Color.White),
            (box, Shapes.Place(new Vector3(-0.6f, 0.65f, 2.0f), scale: new Vector3(0.3f, 0.15f, 0.05f)), new Color(1f, 0.95f, 0.7f)),
            (box, Shapes.Place(new Vector3(0.6f, 0.65f, 2.0f), scale: new Vector3(0.3f, 0.15f, 0.05f)), new Color(1f, 0.95f, 0.7f)),
        };
        // A cylinder stands upright, so 90 degrees about Z lays it along the axle. The height of
        // 0.35 equals the wheel's radius, which makes it touch the ground. At x = 0.9 with a width
        // of 0.25 it reaches 1.025 and shows 0.125 outside the body.
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
            parts.Add((wheel, Shapes.Place(new Vector3(x, 0.35f, z), new Vector3(0, 0, 90)), tyre));
        return Shapes.Merge("car", parts.ToArray());
    }

    private static Mesh? _civilianBody, _civilianHead;
    private static Material[]? _clothes;
    private static Material? _skin;
    /// <summary>
    /// Body and head are separate meshes so that one can wear a clothes material and the other the
    /// skin.
    /// </summary>
    public static Mesh CivilianBody => _civilianBody ??= Shapes.Capsule(0.3f, 1.3f, 8);
    public static Mesh CivilianHead => _civilianHead ??= Shapes.Sphere(0.22f, 4, 8);
    public static Material[] ClothesMats => _clothes ??= Clothes.Select((c, i) => new Material($"clothes {i}", c)).ToArray();
    public static Material SkinMat => _skin ??= new Material("skin", new Color(0.95f, 0.78f, 0.62f));

    private static ClipSet? _civilianClips;
    public static ClipSet CivilianClips => _civilianClips ??= MakeCivilianClips();

    /// <summary>
    /// The clips together with the graph that plays them. Idle is available as a clip only; the
    /// graph has no state for it.
    /// </summary>
    public sealed record ClipSet(AnimationClip Walk, AnimationClip Run, AnimationClip Idle, AnimationClip Die, AnimationClip Cower, AnimatorGraph Graph);

    // Civilians bob and lean: a walk, a faster run, an idle sway, a crouch with a shiver, and a fall to the ground.
    private static ClipSet MakeCivilianClips()
    {
        // The sine sways the body once per loop and its absolute value lifts it twice, once for
        // each step: at t = 0.25 the roll is 6 degrees and the lift 0.05, at 0.5 both are 0, at
        // 0.75 the roll is -6 and the lift 0.05 again. Both are zero at t = 0 and t = 1, so the
        // loop closes without a jump. "Body" must match the name of the animated part.
        var walk = new AnimationClip("walk", 0.8f, WrapMode.Loop).Part("Body", t => new PartPose(new Vector3(5, 0, 6 * MathF.Sin(MathF.Tau * t)), new Vector3(0, 0.05f * MathF.Abs(MathF.Sin(MathF.Tau * t)), 0)));
        // The same curve as the walk with a deeper lean, a wider sway and a higher bob, in a
        // little over half the time.
        var run = new AnimationClip("run", 0.45f, WrapMode.Loop).Part("Body", t => new PartPose(new Vector3(18, 0, 10 * MathF.Sin(MathF.Tau * t)), new Vector3(0, 0.12f * MathF.Abs(MathF.Sin(MathF.Tau * t)), 0)));
        var idle = new AnimationClip("idle", 2f, WrapMode.Loop).Swing("Body", new Vector3(0, 0, 2));
        // ClampForever holds the last pose, so the body stays down after 0.6 seconds; looping
        // would stand it up again. The pitch is negative where walk and run are positive, so the
        // fall is backwards.
        var die = new AnimationClip("Die", 0.6f, WrapMode.ClampForever).Keys("Body",
            new PoseKey(0f, PartPose.Rest), new PoseKey(1f, new PartPose(new Vector3(-85, 0, 0), new Vector3(0, 0.28f, 0))));
        // Crouched low and leaning back from the beast, trembling: plainly not running any more.
        var cower = new AnimationClip("cower", 0.3f, WrapMode.Loop).Part("Body", t =>
            new PartPose(new Vector3(-14, 0, 3 * MathF.Sin(MathF.Tau * t)), new Vector3(0, -0.45f, 0)));
        // States are found by these names, so renaming one means changing the code that plays it.
        // No transitions are set up here.
        var g = new AnimatorGraph("civilian");
        g.Base.AddState("Walk", walk);
        g.Base.AddState("Run", run);
        // Reuses the run clip at 1.4 times the speed, so one cycle takes 0.45 / 1.4, about 0.32
        // seconds.
        g.Base.AddState("Sprint", run).Speed = 1.4f;
        g.Base.AddState("Die", die);
        g.Base.AddState("Cower", cower);
        return new ClipSet(walk, run, idle, die, cower, g);
    }

    // ------------------------------------------------------------------ minimap markers

    /// <summary>Only the minimap camera draws this layer.</summary>
    public const int MinimapLayer = 12;
    /// <summary>
    /// Scenery every camera draws and the fields' maps draw as well (the merged still scenery, the water): the maps
    /// leave out everything else, creatures and loose things, so they cost a few draw calls. Only objects with
    /// nothing but a renderer go on it (layers also decide what collides).
    /// </summary>
    public const int MapSceneryLayer = 13;
    /// <summary>High over the roofs, so nothing on the map covers a marker.</summary>
    public const float MarkerHeight = 60f;

    private static Mesh? _dot, _block, _arrow;
    public static Mesh DotMarker => _dot ??= Shapes.Cylinder(1.7f, 0.2f, 10, name: "minimap dot");
    /// <summary>
    /// Longer along Z than X, like the car mesh, so the marker shows which way its owner is lined
    /// up.
    /// </summary>
    public static Mesh BlockMarker => _block ??= Shapes.Box(new Vector3(2.2f, 0.2f, 4.4f), name: "minimap block");
    /// <summary>A flat triangle pointing along +Z: seen from above it shows the heading.</summary>
    public static Mesh ArrowMarker => _arrow ??= Shapes.Merge("minimap arrow",
        (Shapes.Cone(1f, 0.2f, 3), Shapes.Place(new Vector3(0, 0, 0.9f), scale: new Vector3(3.6f, 1f, 5.6f)), Color.White),
        (Shapes.Box(Vector3.One), Shapes.Place(new Vector3(0, 0.05f, -1.8f), scale: new Vector3(1.8f, 0.2f, 3f)), Color.White));
    private static Material? _caught;
    /// <summary>A caught civilian: grey, so it no longer reads as one still to catch.</summary>
    public static Material CaughtMat => _caught ??= new Material("caught civilian", new Color(0.42f, 0.42f, 0.44f));
    private static Material? _civilianMarker, _carMarker, _beastMarker;
    /// <summary>
    /// The three marker materials are unlit, so their colours read the same on the map whatever the
    /// light in the scene.
    /// </summary>
    public static Material CivilianMarkerMat => _civilianMarker ??= new Material("minimap civilian", new Color(1f, 0.2f, 0.85f)) { Unlit = true };
    public static Material CarMarkerMat => _carMarker ??= new Material("minimap car", new Color(1f, 0.85f, 0.2f)) { Unlit = true };
    public static Material BeastMarkerMat => _beastMarker ??= new Material("minimap beast", new Color(0.55f, 1f, 0.2f)) { Unlit = true };

    /// <summary>Puts a minimap marker on an object; it rides along and only the minimap draws it.</summary>
    public static SceneObject MinimapMarker(SceneObject owner, string name, Mesh mesh, Material material)
    {
        // The owner must already be in a world, since the marker is created there; otherwise this
        // throws before anything is made.
        var world = owner.World ?? throw new InvalidOperationException("markers go on live objects");
        // Creating the marker as a child of the owner is what makes it follow along.
        var marker = world.Create(name, owner);
        marker.Layer = MinimapLayer;
        // The height is relative to the owner and not to the ground: an upright, unscaled owner at
        // height 5 has its marker at 65.
        marker.Transform.LocalPosition = new Vector3(0, MarkerHeight, 0);
        marker.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        marker.AddComponent<MinimapMarkerC>();
        return marker;
    }

    private static Mesh? _bird;
    /// <summary>
    /// The wings are a single slab across the body, 1.4 wide, merged into the same mesh, so they
    /// cannot move separately from it.
    /// </summary>
    public static Mesh BirdMesh => _bird ??= Shapes.Merge("bird",
        (Shapes.Box(Vector3.One), Shapes.Place(Vector3.Zero, scale: new Vector3(0.25f, 0.2f, 0.6f)), new Color(0.15f, 0.15f, 0.18f)),
        (Shapes.Box(Vector3.One), Shapes.Place(new Vector3(0, 0.05f, 0), scale: new Vector3(1.4f, 0.04f, 0.3f)), new Color(0.25f, 0.25f, 0.3f)));

    private static Texture? _barTexture;
    public static Texture BarTexture => _barTexture ??= Solid("health bar", Color.White);

    private static Texture Solid(string name, Color color)
    {
        // Two by two texels are enough, because a single colour looks the same at any stretch.
        var t = new Texture(name, 2, 2);
        t.Fill(color);
        return t;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a see-through colour stays equally
    /// see-through. Nothing is clamped here: a factor of 0.5 turns 0.8 into 0.4, while 1.5 gives
    /// 1.2.
    /// </summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
