using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>
/// Builds a district of the city from a seed: a grid of streets with two lanes and sidewalks, blocks of
/// buildings with lit windows, plazas and parks, street furniture of every destructible kind along the
/// kerbs, cars driving their lanes, civilians walking loops round the blocks, and birds overhead.
/// Untouched props are kinematic bodies with nothing to do each frame.
/// </summary>
internal static class CityGenerator
{
    public const float Block = 26f, Road = 10f, Pitch = Block + Road;
    public const float LaneOffset = 2.5f;
    /// <summary>Distance of the furniture line from the kerb, and of the civilians' path.</summary>
    public const float KerbLine = 0.9f, WalkLine = 2.3f;
    private const float Sidewalk = 3.4f;

    /// <summary>Centre of block (i, j) of a district of nx × nz blocks; the district is centred on the origin.</summary>
    public static Vector3 BlockCenter(int nx, int nz, int i, int j) =>
        new((i - (nx - 1) / 2f) * Pitch, 0, (j - (nz - 1) / 2f) * Pitch);

    /// <summary>Where the beast starts: on the kerb line west of the first block, facing up the street (+Z).</summary>
    public static Vector3 StartPoint(DistrictSpec spec)
    {
        var c = BlockCenter(spec.BlocksX, spec.BlocksZ, 0, 0);
        return c + new Vector3(-Block / 2f + KerbLine, 0.05f, -Block / 2f + 2f);
    }

    /// <summary>Half the size of the ground a map of the district shows: its streets and the near edge of its closing ring.</summary>
    public static (float x, float z) MappedHalfSize(DistrictSpec spec) =>
        (spec.BlocksX * Pitch / 2f + Road / 2f + 6f, spec.BlocksZ * Pitch / 2f + Road / 2f + 6f);

    /// <summary>Nothing breakable this close to the start, so the beast does not score by standing there.</summary>
    private const float StartClearance = 3.8f;
    /// <summary>
    /// What one build of a district passes down: where its objects go, where the beast starts (nothing
    /// breakable next to it) and the merged scenery that the district's still meshes join.
    /// </summary>
    private sealed record Site(SceneObject Root, Vector3 Start, StaticScenery Scenery);

    private enum BlockKind { Buildings, Plaza, Park }

    // Furniture along the kerbs, weighted: more of the common ones.
    private static readonly string[] KerbKinds =
    {
        "StreetLights", "StreetLights", "TrashBin", "TrashBin", "Tree", "Tree", "SignBoards", "MailBoxes", "Hydrants",
        "RoadBarrier", "Barrel", "Boxes", "Fence", "Gas", "Container", "PipeLines",
    };

    public static (int props, int cars, int civilians, int buildings) Build(World world, SceneObject root, DistrictSpec spec, SceneObject? barCanvas)
    {
        var rng = new Random(spec.Seed);
        var site = new Site(root, StartPoint(spec), new StaticScenery(spec.BlocksX, spec.BlocksZ));
        int nx = spec.BlocksX, nz = spec.BlocksZ;
        float halfX = nx * Pitch / 2f, halfZ = nz * Pitch / 2f;
        int props = 0, buildings = 0;

        // Ground: asphalt under everything; kerbed slabs under the blocks. One static floor collider.
        var ground = world.Create("Ground", new Vector3(0, -0.5f, 0), root);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(halfX * 2 + 80, 1, halfZ * 2 + 80));
        Visual(site, Shapes.Plane(halfX * 2 + 160, halfZ * 2 + 160), CityKit.AsphaltMat, new Vector3(0, 0.001f, 0));

        var kinds = new BlockKind[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                int r = rng.Next(10);
                kinds[i, j] = (i == 0 && j == 0) ? BlockKind.Buildings : r < 6 ? BlockKind.Buildings : r < 8 ? BlockKind.Plaza : BlockKind.Park;
            }

        var slab = Shapes.Box(new Vector3(Block, 0.15f, Block));
        var inner = Shapes.Box(new Vector3(Block - 2 * Sidewalk, 0.16f, Block - 2 * Sidewalk));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var c = BlockCenter(nx, nz, i, j);
                Visual(site, slab, CityKit.PavementMat, c + new Vector3(0, 0.075f, 0));
                switch (kinds[i, j])
                {
                    case BlockKind.Buildings: buildings += Buildings(world, site, c, rng); break;
                    case BlockKind.Plaza:
                        Visual(site, inner, CityKit.PlazaMat, c + new Vector3(0, 0.08f, 0));
                        props += Plaza(world, site, c, rng);
                        break;
                    case BlockKind.Park:
                        Visual(site, inner, CityKit.GrassMat, c + new Vector3(0, 0.08f, 0));
                        props += Park(world, site, c, rng);
                        break;
                }
                props += Kerbs(world, site, c, rng, spec.PropSpacing);
            }

        // Lane markings, and a ring of tall buildings closing the district.
        var dash = Shapes.Box(new Vector3(0.25f, 0.03f, 2.2f));
        var dashX = Shapes.Box(new Vector3(2.2f, 0.03f, 0.25f));
        for (int i = 0; i <= nx; i++)
            for (float t = -halfZ; t <= halfZ; t += 5f)
                Visual(site, dash, CityKit.MarkingMat, new Vector3(-halfX + i * Pitch, 0.015f, t));
        for (int j = 0; j <= nz; j++)
            for (float t = -halfX; t <= halfX; t += 5f)
                Visual(site, dashX, CityKit.MarkingMat, new Vector3(t, 0.015f, -halfZ + j * Pitch));
        buildings += Boundary(world, site, halfX + Road / 2f, halfZ + Road / 2f, rng);

        int cars = 0;
        for (int k = 0; k < spec.Cars; k++) cars += Car(world, root, nx, nz, k, rng) ? 1 : 0;

        int civilians = 0;
        if (spec.Civilians > 0)
        {
            var ringWaypoints = new Dictionary<(int, int, bool), SceneObject[]>();
            for (int k = 0; k < spec.Civilians; k++)
            {
                int i = k % nx, j = (k / nx) % nz;
                bool clockwise = (k / (nx * nz)) % 2 == 1;
                if (!ringWaypoints.TryGetValue((i, j, clockwise), out var ring))
                    ringWaypoints[(i, j, clockwise)] = ring = Waypoints(world, root, BlockCenter(nx, nz, i, j), $"{i}-{j}{(clockwise ? "c" : "a")}", clockwise);
                Civilian(world, root, ring, k, rng, barCanvas);
                civilians++;
            }
        }

        if (spec.Swarm) Swarm(world, root, new Vector3(0, 24, 0));
        site.Scenery.Build(world, root);
        return (props, cars, civilians, buildings);
    }

    /// <summary>Scenery that never moves: merged with the rest of its area's scenery of the same material.</summary>
    private static void Visual(Site site, Mesh mesh, Material material, Vector3 position) =>
        site.Scenery.Add(mesh, material, Matrix4x4.CreateTranslation(position) * site.Root.Transform.WorldMatrix);

    // ------------------------------------------------------------------ blocks

    /// <summary>Two to four buildings of varied heights, set back behind the sidewalk. They stop the beast and the camera but never break.</summary>
    private static int Buildings(World world, Site site, Vector3 c, Random rng)
    {
        float usable = Block - 2 * (Sidewalk + 0.6f);
        int split = rng.Next(3); // 0: one big, 1: two, 2: four
        var rects = new List<(Vector3 center, Vector2 size)>();
        if (split == 0) rects.Add((c, new Vector2(usable, usable)));
        else if (split == 1)
        {
            float w = usable / 2f - 0.5f;
            rects.Add((c + new Vector3(-usable / 4f, 0, 0), new Vector2(w, usable)));
            rects.Add((c + new Vector3(usable / 4f, 0, 0), new Vector2(w, usable)));
        }
        else
            for (int q = 0; q < 4; q++)
            {
                float w = usable / 2f - 0.5f;
                rects.Add((c + new Vector3((q & 1) == 0 ? -usable / 4f : usable / 4f, 0, (q & 2) == 0 ? -usable / 4f : usable / 4f), new Vector2(w, w)));
            }
        foreach (var (center, size) in rects)
        {
            float h = 8 + 4 * rng.Next(6);
            Building(world, site, center, new Vector3(MathF.Floor(size.X), h, MathF.Floor(size.Y)), rng);
        }
        return rects.Count;
    }

    private static void Building(World world, Site site, Vector3 center, Vector3 size, Random rng)
    {
        var b = world.Create("Building", center + new Vector3(0, size.Y / 2f + 0.15f, 0), site.Root);
        // Tagged "Wall" so the camera and projectiles stop at it; without a body it never breaks.
        b.Tag = "Wall";
        b.AddComponent<BoxCollider>(c => c.Size = size);
        var facade = CityKit.Facades[rng.Next(CityKit.Facades.Length)];
        // Its collider stays on the building; its faces join the area's scenery.
        site.Scenery.Add(CityKit.Building(size), facade, b.Transform.WorldMatrix);
    }

    private static int Boundary(World world, Site site, float hx, float hz, Random rng)
    {
        int n = 0;
        const float depth = 14f;
        for (float x = -hx - depth; x < hx + depth; x += 24f)
        {
            Building(world, site, new Vector3(x + 12f, 0, -hz - depth / 2f), new Vector3(24, 12 + 6 * rng.Next(5), depth), rng);
            Building(world, site, new Vector3(x + 12f, 0, hz + depth / 2f), new Vector3(24, 12 + 6 * rng.Next(5), depth), rng);
            n += 2;
        }
        for (float z = -hz; z < hz; z += 24f)
        {
            Building(world, site, new Vector3(-hx - depth / 2f, 0, z + 12f), new Vector3(depth, 12 + 6 * rng.Next(5), 24), rng);
            Building(world, site, new Vector3(hx + depth / 2f, 0, z + 12f), new Vector3(depth, 12 + 6 * rng.Next(5), 24), rng);
            n += 2;
        }
        return n;
    }

    /// <summary>A paved square ringed by breakable low walls, with crates, barrels and containers.</summary>
    private static int Plaza(World world, Site site, Vector3 c, Random rng)
    {
        int n = 0;
        float e = Block / 2f - Sidewalk - 1f;
        for (float t = -e + 2.5f; t <= e - 2.5f; t += 4.2f)
        {
            if (MathF.Abs(t) < 2.5f) continue; // gaps in the middle of each side to walk in
            n += Prop(world, site, "Wall", c + new Vector3(t, 0.15f, -e), 0f);
            n += Prop(world, site, "Wall", c + new Vector3(t, 0.15f, e), 180f);
            n += Prop(world, site, "Wall", c + new Vector3(-e, 0.15f, t), 90f);
            n += Prop(world, site, "Wall", c + new Vector3(e, 0.15f, t), 270f);
        }
        string[] yard = { "Container", "Barrel", "Boxes", "Barrel", "Boxes", "Gas", "PipeLines", "SignBoards" };
        for (int k = 0; k < 8; k++)
        {
            var p = c + new Vector3(rng.Next(-7, 8), 0.15f, rng.Next(-7, 8));
            n += Prop(world, site, yard[rng.Next(yard.Length)], p, rng.Next(4) * 90f);
        }
        return n;
    }

    /// <summary>Grass with trees, fenced along two sides.</summary>
    private static int Park(World world, Site site, Vector3 c, Random rng)
    {
        int n = 0;
        float e = Block / 2f - Sidewalk - 0.8f;
        for (float t = -e + 1.5f; t <= e - 1.5f; t += 2.8f)
        {
            n += Prop(world, site, "Fence", c + new Vector3(t, 0.15f, -e), 0f);
            n += Prop(world, site, "Fence", c + new Vector3(t, 0.15f, e), 0f);
        }
        for (int k = 0; k < 9; k++)
            n += Prop(world, site, "Tree", c + new Vector3(rng.Next(-7, 8), 0.15f, rng.Next(-7, 8)), rng.Next(360));
        return n;
    }

    /// <summary>Furniture along the four kerbs of a block, leaving the corners free.</summary>
    private static int Kerbs(World world, Site site, Vector3 c, Random rng, float spacing)
    {
        int n = 0;
        float e = Block / 2f - KerbLine;
        for (float t = -Block / 2f + 3f; t <= Block / 2f - 3f; t += spacing)
        {
            n += Prop(world, site, KerbKinds[rng.Next(KerbKinds.Length)], c + new Vector3(t, 0.15f, -e), 180f);
            n += Prop(world, site, KerbKinds[rng.Next(KerbKinds.Length)], c + new Vector3(t, 0.15f, e), 0f);
            n += Prop(world, site, KerbKinds[rng.Next(KerbKinds.Length)], c + new Vector3(-e, 0.15f, t), 270f);
            n += Prop(world, site, KerbKinds[rng.Next(KerbKinds.Length)], c + new Vector3(e, 0.15f, t), 90f);
        }
        return n;
    }

    /// <summary>
    /// One destructible object: tag, kinematic body with drag 0 (untouched), its break effect "Partical"
    /// (or "AB" for a wall) and a sound that stays off until the hit.
    /// </summary>
    private static int Prop(World world, Site site, string tag, Vector3 at, float yaw)
    {
        var flat = at - site.Start;
        if (flat.X * flat.X + flat.Z * flat.Z < StartClearance * StartClearance) return 0;
        var kind = CityKit.Kind(tag);
        var o = world.Create(tag, at, site.Root);
        o.Tag = tag;
        o.Transform.Rotation = Angles.FromEuler(0, yaw, 0);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = kind.Mesh; r.Material = CityKit.White; });
        o.AddComponent<BoxCollider>(c => { c.Size = kind.Size; c.Center = new Vector3(0, kind.Size.Y / 2f, 0); });
        o.AddComponent<PhysicsBody>(b => { b.Mass = kind.Mass; b.Drag = 0f; b.IsKinematic = true; });
        o.AddComponent<AudioSource>(a => { a.Clip = kind.Sound; a.Volume = 0.8f; a.Enabled = false; });
        if (tag == "Wall")
        {
            var ab = world.Create("AB", o);
            ab.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        }
        else
        {
            var fx = world.Create("Partical", o);
            fx.Transform.LocalPosition = new Vector3(0, kind.Size.Y * 0.6f, 0);
            fx.AddComponent<ParticleBurst>(b =>
            {
                b.Count = 26; b.Speed = 4.5f; b.Life = 1.2f; b.Size = 0.3f; b.EndSize = 0.6f;
                b.Color = kind.Burst; b.EndColor = new Color(kind.Burst.R * 0.6f, kind.Burst.G * 0.6f, kind.Burst.B * 0.6f, 0f);
                b.Glow = tag is "StreetLights" or "Gas" or "Barrel";
            });
            fx.SetActive(false);
        }
        return 1;
    }

    // ------------------------------------------------------------------ cars

    /// <summary>A car driving one lane of one street, looping at the district's edge.</summary>
    private static bool Car(World world, SceneObject root, int nx, int nz, int k, Random rng)
    {
        bool alongZ = k % 2 == 0;
        int lines = alongZ ? nx + 1 : nz + 1;
        int line = rng.Next(lines);
        float halfLong = (alongZ ? nz : nx) * Pitch / 2f + Road / 2f;
        float across = -(alongZ ? nx : nz) * Pitch / 2f + line * Pitch;
        int sign = rng.Next(2) == 0 ? 1 : -1;
        float lane = across + sign * LaneOffset * (alongZ ? 1 : -1); // keep to the right
        var dir = alongZ ? new Vector3(0, 0, sign) : new Vector3(sign, 0, 0);
        float start = (float)(rng.NextDouble() * 2 - 1) * halfLong;
        var at = alongZ ? new Vector3(lane, 0.02f, start) : new Vector3(start, 0.02f, lane);
        float speed = 6f + (float)rng.NextDouble() * 4f;
        float length = halfLong * 2f;

        var car = world.Create("Car", at, root);
        car.Tag = "Car";
        car.Transform.Rotation = Angles.LookRotation(dir, Vector3.UnitY);
        car.AddComponent<MeshRenderer>(r => { r.Mesh = CityKit.CarMesh; r.Material = CityKit.Paints[rng.Next(CityKit.Paints.Length)]; });
        car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.5f, 4f); c.Center = new Vector3(0, 0.75f, 0); });
        car.AddComponent<PhysicsBody>(b => { b.Mass = 1f; b.Drag = 0f; b.IsKinematic = true; });
        // Driving is a looping clip on the car itself; a knock switches the clip player off.
        var axis = alongZ ? Vector3.UnitZ : Vector3.UnitX;
        float u0 = alongZ ? at.Z : at.X;
        var drive = new AnimationClip("drive", length / speed, WrapMode.Loop).Part("", t =>
        {
            // Along the street from where it was placed, wrapping round at the district's edge.
            float u = (u0 + sign * t * length + halfLong) % length;
            if (u < 0) u += length;
            return PartPose.Move(axis * (u - halfLong - u0));
        });
        car.AddComponent<ClipPlayer>(p => { p.Clip = drive; p.PlayOnStart = true; });
        car.AddComponent<RotateObjectC>(r => { r.rotateY = 420f; r.rotateX = 25f; r.Enabled = false; });
        // Brakes and sounds its horn for the beast in its lane.
        car.AddComponent<CarDriverC>(d => { d.cruise = speed; d.horn = CityKit.Horn; });
        CityKit.MinimapMarker(car, "MinimapBlock", CityKit.BlockMarker, CityKit.CarMarkerMat);

        var boom = world.Create("MystickExplosionWhite", car);
        boom.Transform.LocalPosition = new Vector3(0, 1f, 0);
        boom.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 90; b.Speed = 9f; b.Life = 1.6f; b.Size = 0.8f; b.EndSize = 2.6f; b.Upward = 1.2f; b.Gravity = 2f;
            b.Color = new Color(1f, 0.95f, 0.8f); b.EndColor = new Color(0.9f, 0.3f, 0.1f, 0f);
        });
        boom.AddComponent<AudioSource>(a => { a.Clip = CityKit.Explosion; a.PlayOnWake = true; });
        boom.AddComponent<ShakeCameraC>(s => { s.shakeValue = 0.6f; s.shakeDuration = 0.5f; });
        boom.SetActive(false);
        return true;
    }

    // ------------------------------------------------------------------ civilians

    /// <summary>The four corners of the walking ring round a block, as trigger volumes, in walking order.</summary>
    private static SceneObject[] Waypoints(World world, SceneObject root, Vector3 c, string ring, bool clockwise)
    {
        float e = Block / 2f - WalkLine;
        var corners = new[] { new Vector3(-e, 0, -e), new Vector3(e, 0, -e), new Vector3(e, 0, e), new Vector3(-e, 0, e) };
        if (clockwise) Array.Reverse(corners);
        var wps = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var w = world.Create($"Waypoint {ring} {i}", c + corners[i], root);
            w.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.6f, 3f, 1.6f); b.Center = new Vector3(0, 1.5f, 0); });
            wps[i] = w;
        }
        return wps;
    }

    private static void Civilian(World world, SceneObject root, SceneObject[] ring, int k, Random rng, SceneObject? barCanvas)
    {
        // Start somewhere along the leg towards a random corner.
        int next = rng.Next(4);
        var from = ring[(next + 3) % 4].Transform.Position;
        var to = ring[next].Transform.Position;
        var at = Vector3.Lerp(from, to, 0.2f + 0.6f * (float)rng.NextDouble()) + new Vector3(0, 0.16f, 0);

        var o = world.Create("Civilian", at, root);
        o.Tag = "Civilian";
        o.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Radius = 0.35f; c.Height = 1.8f; });
        o.AddComponent<NavAgent>();
        var body = world.Create("Body", o);
        var torso = world.Create("Torso", new Vector3(0, 0.95f, 0), body);
        torso.AddComponent<MeshRenderer>(r => { r.Mesh = CityKit.CivilianBody; r.Material = CityKit.ClothesMats[k % CityKit.ClothesMats.Length]; });
        var head = world.Create("Head", new Vector3(0, 1.85f, 0), body);
        head.AddComponent<MeshRenderer>(r => { r.Mesh = CityKit.CivilianHead; r.Material = CityKit.SkinMat; });
        world.Create("Hit", new Vector3(0, 1.2f, 0), o); // where the hit effect shows
        CityKit.MinimapMarker(o, "MinimapDot", CityKit.DotMarker, CityKit.CivilianMarkerMat);
        // A catch greys the body: its look is known ahead, so the first catch grows nothing in play.
        var render = RenderSystem.Of(world);
        render.Expect(CityKit.CivilianBody, CityKit.CaughtMat);
        render.Expect(CityKit.CivilianHead, CityKit.CaughtMat);

        var clips = CityKit.CivilianClips;
        // Half the crowd runs on the state-machine animator, half on the clip player.
        if (k % 2 == 0) o.AddComponent<Animator>(a => a.Graph = clips.Graph);
        else o.AddComponent<ClipPlayer>(p =>
        {
            p.AddClip(clips.Walk); p.AddClip(clips.Run); p.AddClip(clips.Idle); p.AddClip(clips.Die); p.AddClip(clips.Cower);
            p.Clip = clips.Walk;
        });

        ImageWidget? bar = null;
        ImageWidget? back = null;
        if (barCanvas != null)
        {
            var backObj = world.Create("HealthBack", barCanvas);
            back = backObj.AddComponent<ImageWidget>(w => { w.Color = new Color(0, 0, 0, 0.65f); w.HitTarget = false; w.Place(Vector2.Zero, -100, -100, 44, 7); });
            var fill = world.Create("Health", backObj);
            bar = fill.AddComponent<ImageWidget>(w =>
            {
                w.Color = new Color(0.9f, 0.2f, 0.2f);
                w.Sprite = CityKit.BarTexture;
                w.FillAmount = 1f;
                w.HitTarget = false;
                w.Stretch(1f);
            });
            backObj.SetActive(false);
        }
        o.AddComponent<CivilianController>(c =>
        {
            c.WalkDist = 18;
            c.RunDist = 9;
            c.TotalHealth = 30;
            c.sc = bar;
            c.WayPoints = ring;
            c.Next = next;
            c.caughtLook = CityKit.CaughtMat;
            // A flight of a couple of seconds, then it cowers where it is: a chase is short, never a lap.
            c.fleeFor = 2f;
            c.cowerFor = 6f;
            c.freezeDist = 4.5f;
        });
        if (bar != null) o.AddComponent<OverheadBar>(b => { b.Bar = bar; b.Back = back; });
    }

    // ------------------------------------------------------------------ birds

    private static void Swarm(World world, SceneObject root, Vector3 at)
    {
        var bird = WorldTemplates.Get("Bird", MakeBird);
        var center = world.Create("SwarmCenter", at, root);
        center.AddComponent<SwarmCenter>(s => s.speed = 14f);
        var swarm = world.Create("Swarm", at + new Vector3(22, 0, 0), center);
        swarm.AddComponent<Swarm>(s =>
        {
            s.bird = bird; s.birdsCount = 14; s.swarmRadius = 6f; s.birdsDistance = 1.5f; s.amplitude = 2f; s.speed = 40f;
        });
    }

    private static SceneObject MakeBird()
    {
        var t = new SceneObject("Bird");
        var flap = new AnimationClip("Flap", 0.4f, WrapMode.Loop).Swing("", new Vector3(0, 0, 18));
        var glide = new AnimationClip("Glide", 1.2f, WrapMode.Loop).Swing("", new Vector3(4, 0, 4));
        var g = new AnimatorGraph("bird").AddInt("AnimNum");
        g.Base.AddState("NewAnim", glide);
        g.Base.AddState("Flap", flap);
        g.Base.AddState("Glide", glide);
        g.Base.Find("NewAnim")!.AddTransition("Flap").WhenEquals("AnimNum", 0).AfterExitTime(1f);
        g.Base.Find("NewAnim")!.AddTransition("Glide").WhenNotEqual("AnimNum", 0).AfterExitTime(1f);
        g.Base.Find("Flap")!.AddTransition("NewAnim").AfterExitTime(3f);
        g.Base.Find("Glide")!.AddTransition("NewAnim").AfterExitTime(2f);
        t.AddComponent<Animator>(a => a.Graph = g);
        t.AddComponent<MeshRenderer>(r => { r.Mesh = CityKit.BirdMesh; r.Material = CityKit.White; });
        t.AddComponent<Bird>(b =>
        {
            b.speedX = 30; b.speedY = 45; b.speedZ = 25; b.amplitudeX = 1.5f; b.amplitudeY = 0.8f; b.amplitudeZ = 1.5f;
        });
        return t;
    }
}
