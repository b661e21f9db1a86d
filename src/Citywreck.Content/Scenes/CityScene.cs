using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Content;

/// <summary>The parts of a play scene around the city: light, the beast with its attack, the minimap and the controls.</summary>
internal static class CityScene
{
    public static void Lighting(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.5f, -1f, 0.6f);
        light.FogColor = new Color(0.74f, 0.79f, 0.86f);
        light.FogDensity = 0.006f;
    }

    /// <summary>
    /// The beast with its wrecking trigger, its full attack kit (combos, guard, the two power attacks)
    /// and the camera rig the attack controller makes. The level moves it to its start point.
    /// </summary>
    public static SceneObject Beast(World world)
    {
        var beast = BeastTemplate.Create(world, new Vector3(0, 0.05f, 0));
        // What it walks into: a box round the body reaching a little ahead.
        beast.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.2f, 2.4f, 3.4f); c.Center = new Vector3(0, 1.2f, 0.6f); });
        beast.AddComponent<PlayerTrigger>(t => { t._hydrantpartical = CityKit.HydrantBurst; t._WallPartical = CityKit.WallBurst; });
        beast.AddComponent<AudioSource>();
        // The body is drawn on the beast's layer, so the minimap (which shows the beast by its marker) leaves it out.
        foreach (var part in beast.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (part.SceneObject.Layer == 0) part.SceneObject.Layer = BeastTemplate.PlayerLayer;
        var rig = BeastAttackKit.CameraRigTemplate();
        // Up and back far enough to see the street ahead and what falls over in it, over the beast's back
        // (a lower view lost a civilian running just ahead behind the body).
        var orbit = rig.GetComponent<ARPGcameraC>()!;
        orbit.distance = 8.5f;
        orbit.maxDistance = 12f;
        orbit.targetHeight = 2.3f;
        orbit.yMinLimit = 22f;
        // Backed against a building the view swings aside along it, at the same height and distance,
        // instead of closing in and looking straight down.
        orbit.swingAtWalls = true;
        // Straight behind the beast: an offset camera on a walkway along the buildings ends up beside the facades.
        orbit.targetSide = 0f;
        // Lamp posts and trees between the camera and the beast are not drawn while in the way.
        rig.GetComponent<ClearSightC>()!.lookHeight = orbit.targetHeight;
        // The view leaves the minimap's markers to the minimap.
        rig.GetComponent<Camera>()!.CullingMask = ~(1 << CityKit.MinimapLayer);
        CityKit.MinimapMarker(beast, "MinimapArrow", CityKit.ArrowMarker, CityKit.BeastMarkerMat);
        var attack = BeastAttackKit.Equip(world, beast, rig);
        // In the city every blow also wrecks what it meets and kills civilians.
        var skills = beast.GetComponentInChildren<SkillDataC>()?.skill ?? Array.Empty<SkillSetting>();
        foreach (var hit in new[] { attack.attackPrefab, attack.power1, attack.power2 }.Concat(skills.Select(s => s.skillPrefab)))
        {
            if (hit == null) continue;
            hit.Layer = BeastTemplate.PlayerLayer;
            hit.AddComponent<Meleeattack>(m => { m._hydrantpartical = CityKit.HydrantBurst; m._WallPartical = CityKit.WallBurst; });
        }
        BeastAttackKit.PrepareCopies(world, attack);
        CityWrecker.PrepareWorld(world);
        BulletStatusC.PrepareWorld(world);
        world.PrepareCopies(CityKit.HydrantBurst, 4);
        world.PrepareCopies(CityKit.WallBurst, 4);
        return beast;
    }

    /// <summary>The top-down minimap camera, drawing into a picture shown in the corner.</summary>
    public static SceneObject Minimap(World world, out RenderTarget picture)
    {
        var target = new RenderTarget("minimap", 512, 512);
        picture = target;
        var mini = BeastTemplate.MinimapCamera(world);
        mini.Transform.Position = new Vector3(0, 120, 0);
        mini.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 45f;
            c.Target = target;
            c.Depth = -1;
            c.Clear = CameraClear.Color;
            c.ClearColor = CityKit.Asphalt;
            c.DrawEffects = false;
            c.FarClip = 300f;
            c.CullingMask = ~(1 << BeastTemplate.PlayerLayer);
        });
        return mini;
    }

    /// <summary>
    /// The minimap picture under the readouts, small enough to leave room for the controls tip below it;
    /// it goes with the camera when "m" turns it off.
    /// </summary>
    public static MinimapSizeC MinimapFrame(SceneObject hud, RenderTarget picture, SceneObject minimapCamera, float top = 114f)
    {
        var frame = Ui.Box(hud, "MinimapFrame", new Color(0.9f, 0.9f, 0.95f), w => w.Place(Ui.TopRight, -180, top, 166, 166));
        Ui.Box(frame.SceneObject, "MinimapPicture", Color.White, w => { w.Stretch(3f); w.Target = picture; });
        frame.SceneObject.AddComponent<FollowActive>(f => f.Source = minimapCamera);
        return frame.SceneObject.AddComponent<MinimapSizeC>(m =>
        {
            m.frame = frame;
            m.minimapCamera = minimapCamera.GetComponent<Camera>();
            m.smallRect = new Rect(-180, top, 166, 166);
            // Left of the beast, clear of the controls tip on the right.
            m.largeAnchor = new Vector2(0f, 0.5f);
            m.largeRect = new Rect(24, -216, 410, 410);
            m.largeSize = 80f;
            // Close in on the corner map, for the chase; the big map shows the whole district.
            m.smallSize = 32f;
            m.northLabel = Ui.Text(frame.SceneObject, "MapNorth", "N", 22, new Color(0.95f, 0.2f, 0.2f), w => w.PlaceCentered(new Vector2(0.5f, 0.5f), 0, -67, 28, 28));
        });
    }

    /// <summary>The mark at the screen's edge pointing to the nearest civilian out of sight, in the minimap's civilian pink.</summary>
    public static void PreyPointer(SceneObject hud) =>
        hud.AddComponent<PreyPointerC>(p => p.marker = _preyMark ??= Diamond("PreyMark", new Color(1f, 0.2f, 0.85f)));

    private static Texture? _preyMark;

    private static Texture Diamond(string name, Color fill)
    {
        const int n = 32;
        var t = new Texture(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Abs(x - (n - 1) / 2f) + MathF.Abs(y - (n - 1) / 2f);
                t.SetPixel(x, y, d > n / 2f ? new Color(0, 0, 0, 0) : d > n / 2f - 3f ? Color.White : fill);
            }
        t.Apply();
        return t;
    }

    /// <summary>The keys of the in-play controls; the tip picture lists the same ones.</summary>
    public const string AttackKey = "j", PowerRightKey = "z", PowerLeftKey = "x", RunKey = "c", LegsKey = "v", PauseKey = "escape";

    /// <summary>The in-play controls along the bottom, each with its key.</summary>
    public static void Controls(SceneObject canvas, SceneObject beast)
    {
        var attack = beast.GetComponent<AttackTriggerC>()!;
        var run = beast.GetComponent<PlayerRun>()!;
        const float w = 190, h = 56, gap = 12, y = -24 - h;
        float x = 24;
        void Add(string label, string key, Action click)
        {
            Ui.Button(canvas, label, key, b => b.Place(new Vector2(0, 1), x, y, w, h), click: click);
            x += w + gap;
        }
        Add("Attack", AttackKey, attack.TriggerAttack);
        Add("Power R", PowerRightKey, attack.PowerAttack_1);
        Add("Power L", PowerLeftKey, attack.PowerAttack_2);
        Add("Run/Walk", RunKey, run.RunNow);
        Add("2/4 Legs", LegsKey, run.Two_Four_Legs);
    }
}

/// <summary>Keeps its object shown exactly while another object is active.</summary>
internal sealed class FollowActive : Component
{
    public SceneObject? Source;

    protected override void OnFrame()
    {
        if (Source == null) return;
        // What shows with the big map only is the map size's to switch.
        var largeOnly = GetComponent<MinimapSizeC>()?.largeOnly;
        foreach (Transform child in Transform.Children)
            if (child.SceneObject != largeOnly && child.SceneObject.ActiveSelf != Source.ActiveSelf) child.SceneObject.SetActive(Source.ActiveSelf);
        var image = GetComponent<ImageWidget>();
        if (image != null) image.Enabled = Source.ActiveSelf;
    }
}
