/*
 * Builds a piece of city in code for viewing, then keeps its effects and readouts running. Build
 * lays out ground, blocks, roads and cars, then the beast, cameras, particle bursts and HUD; the
 * beast and the sparks have to exist before the roar and the control panels are wired to them.
 * From then on the components run by themselves: LookRepeatBurst restarts the burst on its own
 * object, and LookHud draws the counters, the health bar and the picture that the minimap camera
 * renders.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// A street of the city to look at: lit and fogged, thousands of props drawn in few batches, buildings
/// with window facades, the beast walking on its clips, a minimap in the corner, a HUD, a draggable
/// control window, a widget panel, particle bursts and a ground marker.
/// </summary>
internal static class LookScene
{
    public const string Name = "LookScene";

    /// <summary>
    /// Roads are centred on multiples of Pitch (52) and blocks halfway between them. Block 0 is
    /// centred at 26 and covers 6 to 46, which leaves 6 on that side of the road at 0.
    /// </summary>
    private const float Block = 40f, Road = 12f, Pitch = Block + Road;
    private const int BlocksPerSide = 3; // blocks from the centre road outwards

    // Colours, facades and ground materials are the city's own (CityKit), so this scene shows what play looks like.
    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.5f, -1f, 0.6f);
        light.FogColor = new Color(0.74f, 0.79f, 0.86f);
        light.FogDensity = 0.0065f;

        // The fixed seed repeats the same layout from run to run. Buildings, yard trees and cars
        // draw from this one sequence in turn, so adding or reordering a draw changes whatever is
        // placed after it.
        var rng = new Random(7);
        var city = world.Create("City");
        // 3.5 * 52 = 182, past the outermost road centre at 156, so the lane dashes run on beyond
        // the last crossing. The asphalt reaches 100 further on each side.
        float extent = (BlocksPerSide + 0.5f) * Pitch;

        // Ground: asphalt everywhere, pavement slabs under every block.
        Put(world, city, "Asphalt", Shapes.Plane(extent * 2 + 200, extent * 2 + 200), CityKit.AsphaltMat, Vector3.Zero);
        // The slab is 0.2 thick and centred at 0.1, so its top is at 0.2. Buildings, props and
        // trees add that same 0.2 to stand on it; change them together.
        var slab = Shapes.Box(new Vector3(Block, 0.2f, Block));
        var pavement = CityKit.PavementMat;
        var dash = Shapes.Box(new Vector3(0.25f, 0.03f, 2.2f));
        // Long in x, despite the name, for the roads that run along x; dash is the one long in z.
        var dashZ = Shapes.Box(new Vector3(2.2f, 0.03f, 0.25f));
        var marking = CityKit.MarkingMat;

        // Buildings: a few sizes of box and a few facades, so they batch.
        var facades = CityKit.Facades;
        var buildingSizes = new[] { new Vector3(12, 18, 12), new Vector3(16, 30, 12), new Vector3(12, 42, 16), new Vector3(16, 12, 16) };
        // Kept in the same order as buildingSizes: one index picks both the mesh and the size used
        // to place it.
        var buildingMeshes = buildingSizes.Select((s, i) => Shapes.Box(s, uvTile: 16f, name: $"building {i}")).ToArray();

        var props = PropKit();

        int buildings = 0;
        // The upper bound is left out, so bx and bz run from -3 to 2: 36 blocks and 144 buildings.
        // The dash loop further down includes both ends, which gives seven roads each way.
        for (int bx = -BlocksPerSide; bx < BlocksPerSide; bx++)
            for (int bz = -BlocksPerSide; bz < BlocksPerSide; bz++)
            {
                var c = new Vector3((bx + 0.5f) * Pitch, 0, (bz + 0.5f) * Pitch);
                Put(world, city, "Pavement", slab, pavement, c + new Vector3(0, 0.1f, 0));
                // Four corner buildings per block, with a yard between them.
                for (int q = 0; q < 4; q++)
                {
                    int kind = rng.Next(buildingSizes.Length);
                    var size = buildingSizes[kind];
                    // The two low bits of q choose the corner: q = 1 gives +x and -z, q = 2 gives
                    // -x and +z.
                    float ox = (q & 1) == 0 ? -1 : 1, oz = (q & 2) == 0 ? -1 : 1;
                    // Keeps the outer walls 3 in from the kerb whatever the size: a building 12
                    // wide is centred 20 - 3 - 6 = 11 out, so its wall stands at 17.
                    var p = c + new Vector3(ox * (Block / 2 - 3 - size.X / 2), size.Y / 2 + 0.2f, oz * (Block / 2 - 3 - size.Z / 2));
                    Put(world, city, "Building", buildingMeshes[kind], facades[rng.Next(facades.Length)], p);
                    buildings++;
                }
                // Props round the kerb of the block, every few metres.
                int k = 0;
                // t takes 13 values from -18 to 18, with one prop on each of the four sides, so a
                // block gets 52.
                for (float t = -Block / 2 + 2; t <= Block / 2 - 2; t += 3f)
                    foreach (var (pos, yaw) in new[]
                    {
                        (new Vector3(t, 0.2f, -Block / 2 + 1), 0f), (new Vector3(t, 0.2f, Block / 2 - 1), 180f),
                        (new Vector3(-Block / 2 + 1, 0.2f, t), 90f), (new Vector3(Block / 2 - 1, 0.2f, t), 270f),
                    })
                    {
                        // k keeps counting across stops and sides, so the six kinds take turns; 52
                        // props include 9 street lights.
                        var (mesh, mat, name) = props[k++ % props.Length];
                        var o = Put(world, city, name, mesh, mat, c + pos);
                        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
                    }
                // Trees in the yard.
                for (int i = 0; i < 6; i++)
                    Put(world, city, "Tree", props[0].mesh, props[0].mat, c + new Vector3(rng.Next(-6, 7), 0.2f, rng.Next(-6, 7)));
            }

        // Lane dashes along every road, both ways.
        for (int r = -BlocksPerSide; r <= BlocksPerSide; r++)
            for (float t = -extent; t <= extent; t += 5f)
            {
                // The dash is 0.03 thick, so at 0.02 its underside clears the asphalt by 0.005 and
                // no two faces share a plane and flicker.
                Put(world, city, "Dash", dash, marking, new Vector3(r * Pitch, 0.02f, t));
                Put(world, city, "Dash", dashZ, marking, new Vector3(t, 0.02f, r * Pitch));
            }

        // Cars parked along the roads.
        var car = CityKit.CarMesh;
        // One material per paint, made before the loop, so the 140 cars share them instead of each
        // having its own.
        var paints = CityKit.CarPaint.Select((p, i) => new Material($"paint {i}", p)).ToArray();
        for (int i = 0; i < 140; i++)
        {
            // Next leaves out its upper bound; the + 1 lets cars reach the last road.
            int r = rng.Next(-BlocksPerSide, BlocksPerSide + 1);
            float t = rng.Next(-(int)extent, (int)extent);
            bool alongZ = rng.Next(2) == 0;
            // 3.5 off the centre line keeps a car on the road, whose half width is 6. The side
            // also decides the heading below: cars on opposite sides of a road face opposite ways.
            float side = rng.Next(2) == 0 ? -3.5f : 3.5f;
            var p = alongZ ? new Vector3(r * Pitch + side, 0, t) : new Vector3(t, 0, r * Pitch + side);
            var o = Put(world, city, "Car", car, paints[rng.Next(paints.Length)], p);
            o.Tag = "Car";
            o.Transform.LocalEulerAngles = new Vector3(0, (alongZ ? 0 : 90) + (side > 0 ? 0 : 180), 0);
        }

        // The beast, on the centre road: a copy of the player's model, walking on the spot, side on to the camera.
        var beastAt = new Vector3(0, 0, -8);
        var walker = Beast(world, beastAt);

        // Street-lamp glows.
        var glowTex = ProceduralTextures.Spot("lamp glow");
        // ToList fixes the set of lamps before the loop adds glows to the same world. Lamps are
        // found by the name PropKit gives them, so renaming that prop would silently leave the
        // scene without glows. 36 blocks with 9 lamps each make 324, under the limit of 400.
        foreach (var lamp in world.Objects.Where(o => o.Name == "StreetLight").Take(400).ToList())
        {
            var g = world.Create("Glow", lamp.Transform.Position + new Vector3(0, 5.1f, 0));
            g.AddComponent<Billboard>(b => { b.Texture = glowTex; b.Color = new Color(1f, 0.85f, 0.5f, 0.55f); b.Width = 1.6f; b.Height = 1.6f; });
        }

        // Cameras: the main view down the street, and the minimap from above into a picture.
        var cam = world.Create("Main Camera", beastAt + new Vector3(3, 7, -14));
        cam.Tag = Camera.MainTag;
        cam.Transform.LookAt(beastAt + new Vector3(0, 2, 18));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 600f; });

        var minimap = new RenderTarget("minimap", 256, 256);
        // High above the tallest roof, at 42.2, and looking straight down; the far clip of 300
        // still takes in the ground 120 below.
        var mm = world.Create("Minimap Camera", beastAt + new Vector3(0, 120, 0));
        mm.Tag = "Minimap";
        mm.Transform.EulerAngles = new Vector3(90, 0, 0);
        mm.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 70f;
            c.Target = minimap;
            c.Depth = -1;
            c.Clear = CameraClear.Color;
            c.ClearColor = CityKit.Asphalt;
            c.DrawEffects = false;
            c.FarClip = 300f;
        });

        // Effects: sparks where a lamp breaks, smoke from a wreck, a splash from a hydrant.
        var sparks = Burst(world, "Sparks", beastAt + new Vector3(-5, 2.5f, 12), b => { b.Count = 70; b.Speed = 7f; b.Life = 1.8f; b.Size = 0.7f; b.EndSize = 0.5f; b.Gravity = 6f; b.Color = new Color(1f, 0.7f, 0.25f); b.EndColor = new Color(1f, 0.3f, 0.05f, 0.3f); });
        // Negative gravity makes the smoke rise, and the end colour's zero alpha lets it fade out
        // instead of vanishing.
        Burst(world, "Smoke", beastAt + new Vector3(5, 0.5f, 16), b =>
        {
            b.Count = 40; b.Speed = 1.5f; b.Life = 3f; b.Size = 1.2f; b.EndSize = 2.5f; b.Gravity = -1.2f; b.Upward = 1f;
            b.Color = new Color(0.35f, 0.35f, 0.38f, 0.8f); b.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f); b.Glow = false;
        });
        Burst(world, "Splash", beastAt + new Vector3(6, 0.3f, 9), b =>
        {
            b.Count = 60; b.Speed = 6f; b.Life = 1.6f; b.Size = 0.6f; b.Upward = 1f; b.Glow = false;
            b.Color = new Color(0.55f, 0.8f, 1f, 0.9f); b.EndColor = new Color(0.8f, 0.9f, 1f, 0f);
        });

        var marker = world.Create("Aim Marker", beastAt + new Vector3(4.5f, 10.5f, 4));
        marker.AddComponent<GroundMarker>(m => { m.Radius = 3f; m.Color = new Color(0.2f, 1f, 0.35f, 0.85f); });

        // A roar fires the same burst that LookRepeatBurst repeats on the sparks object.
        walker.RoarBurst = sparks;

        var hud = world.Create("HUD");
        // Plain white, so each user's tint decides the colour; the HUD's health bar and the
        // panel's rage bar share it.
        var bar = Texture.Solid("bar", Color.White);
        hud.AddComponent<LookHud>(h => { h.Minimap = minimap; h.Buildings = buildings; h.Bar = bar; });
        hud.AddComponent<LookControlWindow>(w => w.Walker = walker);
        LookStatusPanel.Build(world, walker, bar);
    }

    /// <summary>
    /// The beast's model without its body: the template builds the whole player, the model is copied out of it
    /// (parts, clip player and clips) and the rest goes, so nothing here moves it but its walk.
    /// </summary>
    private static LookWalker Beast(World world, Vector3 at)
    {
        // The outer object holds place, heading and scale, and LookWalker turns it; the copied
        // model under it is posed by its clips, so the two don't write to the same transform.
        var beast = world.Create("Player", at);
        beast.Tag = "Player";
        beast.Transform.LocalEulerAngles = new Vector3(0, 70, 0);
        beast.Transform.LocalScale = new Vector3(2.2f);

        // Built well below the street, since only its model is wanted. The copy has to be taken
        // before the whole is destroyed.
        var whole = BeastTemplate.Create(world, at + new Vector3(0, -100, 0));
        var model = whole.Transform.Find("Model")?.SceneObject
            ?? throw new InvalidOperationException("The beast template has no 'Model' part");
        var copy = world.Copy(model, beast);
        world.Destroy(whole);

        var player = copy.GetComponent<ClipPlayer>() ?? throw new InvalidOperationException("The beast model has no clip player");
        // LookWalker starts the clip itself, at its own phase and speed, so the player must not
        // start one first.
        player.PlayOnStart = false;
        return beast.AddComponent<LookWalker>(w => w.Player = player);
    }

    /// <summary>
    /// Mesh and material are passed in and shared, not made here. Callers in loops should create
    /// them once beforehand, or the objects no longer batch.
    /// </summary>
    private static SceneObject Put(World world, SceneObject? parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = world.Create(name, position, parent);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    /// <summary>
    /// Returns the burst so that Build can tie one to the roar; LookRepeatBurst finds it on the
    /// same object.
    /// </summary>
    private static ParticleBurst Burst(World world, string name, Vector3 at, Action<ParticleBurst> configure)
    {
        var o = world.Create(name, at);
        var burst = o.AddComponent<ParticleBurst>(configure);
        o.AddComponent<LookRepeatBurst>();
        return burst;
    }

    /// <summary>The street furniture, each one merged mesh with a white material (vertex colours carry the palette).</summary>
    private static (Mesh mesh, Material mat, string name)[] PropKit()
    {
        // One material for the six kinds; their colours come from the merged parts, so white
        // leaves them unchanged. Each mesh has its foot at y = 0, ready to be put on the pavement.
        var white = new Material("props", Color.White);
        var unitBox = Shapes.Box(Vector3.One);
        var tree = Shapes.Merge("tree",
            (Shapes.Cylinder(0.18f, 2.2f, 6), Matrix4x4.Identity, CityKit.Bark),
            (Shapes.Cone(1.3f, 3.2f, 7), Shapes.Place(new Vector3(0, 1.6f, 0)), CityKit.Leaf),
            (Shapes.Cone(0.9f, 2.2f, 7), Shapes.Place(new Vector3(0, 3.4f, 0)), CityKit.Leaf * 1.1f));
        var lamp = Shapes.Merge("street light",
            (Shapes.Cylinder(0.09f, 5.2f, 6), Matrix4x4.Identity, new Color(0.3f, 0.3f, 0.32f)),
            (unitBox, Shapes.Place(new Vector3(0, 5.2f, 0.45f), scale: new Vector3(0.12f, 0.12f, 1f)), new Color(0.3f, 0.3f, 0.32f)),
            (Shapes.Sphere(0.25f, 4, 6), Shapes.Place(new Vector3(0, 5.05f, 0.9f)), new Color(1f, 0.92f, 0.7f)));
        var bin = Shapes.Merge("bin",
            (Shapes.Cylinder(0.35f, 0.9f, 8), Matrix4x4.Identity, CityKit.Warm),
            (Shapes.Cylinder(0.4f, 0.08f, 8), Shapes.Place(new Vector3(0, 0.9f, 0)), CityKit.Warm * 0.7f));
        var hydrant = Shapes.Merge("hydrant",
            (Shapes.Cylinder(0.18f, 0.7f, 8), Matrix4x4.Identity, CityKit.Red),
            (Shapes.Sphere(0.2f, 4, 8), Shapes.Place(new Vector3(0, 0.72f, 0)), CityKit.Red),
            (unitBox, Shapes.Place(new Vector3(0, 0.45f, 0), scale: new Vector3(0.55f, 0.1f, 0.1f)), CityKit.Red * 0.8f));
        var bench = Shapes.Merge("bench",
            (unitBox, Shapes.Place(new Vector3(0, 0.45f, 0), scale: new Vector3(1.6f, 0.08f, 0.45f)), CityKit.Warm * 0.8f),
            (unitBox, Shapes.Place(new Vector3(0, 0.75f, -0.2f), scale: new Vector3(1.6f, 0.4f, 0.06f)), CityKit.Warm * 0.8f),
            (unitBox, Shapes.Place(new Vector3(-0.7f, 0.22f, 0), scale: new Vector3(0.08f, 0.45f, 0.4f)), new Color(0.25f, 0.25f, 0.27f)),
            (unitBox, Shapes.Place(new Vector3(0.7f, 0.22f, 0), scale: new Vector3(0.08f, 0.45f, 0.4f)), new Color(0.25f, 0.25f, 0.27f)));
        var fence = Shapes.Merge("fence",
            (unitBox, Shapes.Place(new Vector3(0, 0.55f, 0), scale: new Vector3(2.6f, 0.1f, 0.08f)), new Color(0.9f, 0.85f, 0.75f)),
            (unitBox, Shapes.Place(new Vector3(0, 0.25f, 0), scale: new Vector3(2.6f, 0.1f, 0.08f)), new Color(0.9f, 0.85f, 0.75f)),
            (unitBox, Shapes.Place(new Vector3(-1.25f, 0.35f, 0), scale: new Vector3(0.12f, 0.7f, 0.12f)), CityKit.Warm),
            (unitBox, Shapes.Place(new Vector3(1.25f, 0.35f, 0), scale: new Vector3(0.12f, 0.7f, 0.12f)), CityKit.Warm));
        // The order matters: Build takes entry 0 as the tree for the yards. The names matter too,
        // as the glows look for "StreetLight".
        return new[] { (tree, white, "Tree"), (lamp, white, "StreetLight"), (bin, white, "Bin"), (hydrant, white, "Hydrant"), (bench, white, "Bench"), (fence, white, "Fence") };
    }
}

/// <summary>Bursts again a while after the last burst died, so the look scene always shows some.</summary>
internal sealed class LookRepeatBurst : Component
{
    /// <summary>
    /// Seconds counted while no particle is live.
    /// </summary>
    private float _wait;

    protected override void OnFrame()
    {
        var b = GetComponent<ParticleBurst>();
        // Live particles stop the count but don't clear it. If a roar fires the sparks 0.3 s into
        // the wait, the next repeat comes about 0.1 s after they die.
        if (b == null || b.LiveCount > 0) return;
        _wait += Time.DeltaTime;
        if (_wait < 0.4f) return;
        _wait = 0f;
        b.Emit();
    }
}

/// <summary>The look scene's HUD: title, counters, a health bar and the minimap.</summary>
internal sealed class LookHud : Component
{
    public RenderTarget? Minimap { get; set; }
    public int Buildings { get; set; }
    public Texture? Bar { get; set; }
    public bool ShowMinimap { get; private set; } = true;
    /// <summary>
    /// Running average of the frame rate, begun at 60 so the first readings don't climb from zero.
    /// </summary>
    private float _fps = 60f;

    protected override void OnFrame()
    {
        // Typing an m into the beast's name or the battle cry must not toggle the map, hence both
        // focus checks. The toggle hides only the picture; the minimap camera is left as it is.
        if (Input.GetKeyDown("m") && !Gui.Of(World).HasKeyboardFocus && WidgetSystem.Of(World).Focused == null)
            ShowMinimap = !ShowMinimap;
    }

    protected override void OnDrawGui()
    {
        var gui = Gui.Of(World);
        var screen = World.Screen;
        var stats = RenderSystem.Of(World).Stats;
        // Each draw moves the average a tenth of the way to the current rate: from 60, one frame
        // of 0.05 s (20 fps) gives 54 + 2 = 56. A zero delta is skipped, as dividing by it would
        // make the average infinite for good.
        if (Time.UnscaledDeltaTime > 0) _fps = _fps * 0.9f + 0.1f / Time.UnscaledDeltaTime;

        // Also colours the key strip at the bottom, drawn by the second Box call.
        gui.BoxColor = new Color(0.06f, 0.08f, 0.12f, 0.72f);
        gui.Box(new Rect(16, 16, 470, 132));
        gui.Label(new Rect(30, 24, 400, 34), "CITYWRECK - look scene", fontSize: 30);
        gui.Label(new Rect(30, 64, 450, 24), $"{stats.Instances} in view, {stats.Batches} batches, {stats.DrawCalls} draw calls", fontSize: 20);
        gui.Label(new Rect(30, 90, 450, 24), $"{Buildings} buildings, {stats.LiveParticles} particles, {_fps:0} fps", fontSize: 20);

        // Health bar: a picture cut from the left.
        gui.Label(new Rect(30, 116, 80, 24), "Health", fontSize: 20);
        // The dark backing is added before the fill so that it lies beneath it; both use the same
        // rectangle, to be changed together.
        World.Overlay.Add(new DrawCommand(DrawOp.FillRect, new Rect(110, 118, 300, 18), new Color(0, 0, 0, 0.6f)));
        // The fill is a constant 0.72, so 216 of the 300 pixels are red.
        if (Bar != null)
            World.Overlay.Add(new DrawCommand(DrawOp.Picture, new Rect(110, 118, 300, 18), new Color(0.85f, 0.2f, 0.2f), Texture: Bar, FillAmount: 0.72f));

        if (Minimap != null && ShowMinimap)
        {
            // Scaled like the status canvas, which stands under it.
            float k = Canvas.ScaleFor(screen.Width, screen.Height);
            // At scale 1 the picture ends at y = 256 and its label at 284, clear of the status
            // panel, which starts at 300.
            var r = new Rect(screen.Width - (16 + 240) * k, 16 * k, 240 * k, 240 * k);
            World.Overlay.Add(new DrawCommand(DrawOp.RenderTarget, r, Color.White, Target: Minimap));
            World.Overlay.Add(new DrawCommand(DrawOp.FrameRect, r, new Color(0.9f, 0.9f, 0.95f), Thickness: 3));
            // The label shrinks with the scale but not below size 10: at 0.4 it would be 8 and is
            // drawn at 10.
            gui.Label(new Rect(r.X, r.YMax + 4 * k, r.Width, 24 * k), "Minimap (M)", TextAlign.UpperCenter, Math.Max(10, (int)(20 * k)));
        }
        // Placed in plain screen pixels from the bottom edge, without the minimap's scale.
        gui.Box(new Rect(16, screen.Height - 48, 772, 36));
        // Written by hand, apart from the code that reads the keys: R and E are read in
        // LookControlWindow, Tab in LookStatusPanel and M above. Change the text along with them.
        gui.Label(new Rect(28, screen.Height - 42, 760, 30), "R roar  -  Hold E turn  -  Tab pause walk  -  M minimap  -  F11 fullscreen", fontSize: 20);
    }
}
