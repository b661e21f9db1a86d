using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Content;

/// <summary>
/// The lake corner of the village: a walled pond raised above the meadow, with a ramp up to its bank
/// and a beach ramp down into the water, a water volume that switches the beast to swimming (splash,
/// underwater fog and light, swim clips) and a saddled mount grazing beside it. With the touch layout
/// the field also gets the on-screen joystick, attack and skill buttons and the window buttons.
/// </summary>
internal static partial class Field1Scene
{
    /// <summary>The water's surface height; the pond's floor is the meadow (0).</summary>
    public const float LakeSurface = 4f;
    public static readonly Vector3 LakeCentre = AdventureField.LakeCorner + new Vector3(4, 0, -4);
    public static readonly Vector2 LakeInner = new(20, 16);
    public static Vector3 MountSpot => AdventureField.LakeCorner + new Vector3(-10, 0, 10);

    private static readonly Color Bank = new(0.56f, 0.5f, 0.4f);
    private static readonly Color Sand = new(0.84f, 0.76f, 0.56f);
    private static readonly Color Water = new(0.2f, 0.5f, 0.78f, 0.55f);
    private static readonly Color PondFloor = new(0.3f, 0.36f, 0.3f);

    static partial void AddMountAndLake(AdventureField field)
    {
        var world = field.World;
        Lake(world);
        // Ridden through a door and back, the village's mount comes home under its rider: no second one.
        if (world.FindWithTag("Mount") == null) MountTemplate.Create(world, MountSpot + new Vector3(0, 0.05f, 0), yaw: 135f);
        EquipBeast(field.Beast);
        if (TouchLayout.IsOn(world)) Touch(world, field.Beast);
    }

    private static void Lake(World world)
    {
        var c = LakeCentre;
        float hx = LakeInner.X / 2, hz = LakeInner.Y / 2;
        const float wall = 2f, bankTop = LakeSurface + 0.3f;
        SceneBlocks.Block(world, "Pond Floor", c + new Vector3(0, 0.01f, 0), new Vector3(LakeInner.X, 0.02f, LakeInner.Y), PondFloor, collider: false);
        // The bank: four walls round the pond, tagged so the camera stays on its side of them.
        SceneBlocks.Block(world, "Bank North", c + new Vector3(0, bankTop / 2, hz + wall / 2), new Vector3(LakeInner.X + 2 * wall, bankTop, wall), Bank, tag: "Wall");
        SceneBlocks.Block(world, "Bank South", c + new Vector3(0, bankTop / 2, -hz - wall / 2), new Vector3(LakeInner.X + 2 * wall, bankTop, wall), Bank, tag: "Wall");
        SceneBlocks.Block(world, "Bank West", c + new Vector3(-hx - wall / 2, bankTop / 2, 0), new Vector3(wall, bankTop, LakeInner.Y), Bank, tag: "Wall");
        SceneBlocks.Block(world, "Bank East", c + new Vector3(hx + wall / 2, bankTop / 2, 0), new Vector3(wall, bankTop, LakeInner.Y), Bank, tag: "Wall");

        // A ramp from the meadow up to the north bank, and a sandy beach from the bank down into the water.
        Ramp(world, "Bank Ramp", c + new Vector3(0, 0, hz + wall), bankTop, 20f, outward: true, Bank);
        Ramp(world, "Beach", c + new Vector3(0, 0, hz), bankTop, 32f, outward: false, Sand, tag: "Wall");

        // The water: an opaque surface seen from above and below, and the volume that makes the beast swim.
        var water = world.Create("Lake", c + new Vector3(0, LakeSurface, 0));
        var surface = world.Create("Water Surface", water);
        surface.Transform.LocalPosition = new Vector3(0, -0.06f, 0);
        surface.Layer = CityKit.MapSceneryLayer;
        surface.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(new Vector3(LakeInner.X, 0.1f, LakeInner.Y)); r.Material = new Material("water", Water); });
        water.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(LakeInner.X, LakeSurface, LakeInner.Y);
            b.Center = new Vector3(0, -LakeSurface / 2, 0);
        });
        water.AddComponent<UnderwaterC>(u =>
        {
            u.surface = water;
            u.hitEffect = Splash();
            // Murkier than open air by far: the far bank fades out a few body lengths away.
            u.fogDensity = 0.09f;
            u.mainLight = SceneLighting.Of(world);
        });
    }

    /// <summary>A ramp climbing to <paramref name="height"/> at <paramref name="edge"/>, running north (outward) or south into the pond.</summary>
    private static void Ramp(World world, string name, Vector3 edge, float height, float degrees, bool outward, Color color, string tag = SceneObject.Untagged)
    {
        float a = degrees * MathF.PI / 180f;
        float length = height / MathF.Sin(a);
        float run = height / MathF.Tan(a);
        const float thick = 0.6f, width = 6f;
        float dir = outward ? 1f : -1f;
        // The top face runs from (edge, height) to (edge ± run, 0); the box sits under that line.
        var mid = edge + new Vector3(0, height / 2, dir * run / 2);
        var normal = new Vector3(0, MathF.Cos(a), dir * MathF.Sin(a));
        var centre = mid - normal * (thick / 2);
        var ramp = world.Create(name, centre);
        ramp.Tag = tag;
        // Pitch tips the front (+z) down; the outward ramp falls towards +z, the beach towards −z.
        ramp.Transform.Rotation = Angles.FromEuler(outward ? degrees : -degrees, 0, 0);
        ramp.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, thick, length));
        ramp.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(new Vector3(width, thick, length)); r.Material = new Material(name, color); });
        StillScenery.Add(ramp);
    }

    private static SceneObject Splash()
    {
        var fx = new SceneObject("Splash");
        fx.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 70; b.Speed = 7f; b.Life = 0.9f; b.Size = 0.4f; b.EndSize = 0.15f; b.Gravity = 9f; b.Upward = 1.6f;
            b.Color = new Color(0.85f, 0.93f, 1f); b.EndColor = new Color(0.5f, 0.7f, 0.95f, 0f);
        });
        fx.AddComponent<DestroyObjectC>(d => d.duration = 1.2f);
        return fx;
    }

    /// <summary>The beast can look for the mount ahead and swim.</summary>
    internal static void EquipBeast(SceneObject beast)
    {
        // A beast back from the wilds has its rider and swimming parts already.
        if (beast.GetComponent<UnderwaterControllerC>() != null) return;
        var model = beast.Transform.Find("Model")?.SceneObject ?? beast;
        MountTemplate.AddRiderClips(model);
        var sensor = new SceneObject("MountSensor");
        sensor.Transform.SetParent(beast.Transform, false);
        sensor.Transform.LocalPosition = new Vector3(0, 1.2f, 0.4f);
        sensor.AddComponent<MountActivatorC>(m =>
        {
            m.player = beast.Transform;
            m.checkDistance = 2.6f;
            m.bottomMargin = BeastSkillKit.PromptBottom;
            m.textStyle = new GuiTextStyle { textColor = Color.White, fontSize = 26, alignment = TextAlign.MiddleCenter };
        });
        var swim = SwimClips();
        var clips = model.GetComponent<ClipPlayer>();
        if (clips != null)
            foreach (var c in new[] { swim.idle, swim.forward, swim.right, swim.left, swim.back })
                if (clips[c.Name] == null) clips.AddClip(c);
        beast.AddComponent<UnderwaterControllerC>(u =>
        {
            u.Enabled = false;
            u.swimSpeed = 5f;
            u.swimIdle = swim.idle; u.swimForward = swim.forward; u.swimRight = swim.right; u.swimLeft = swim.left; u.swimBack = swim.back;
            u.animationSpeed = 1.2f;
        });
    }

    private static (AnimationClip idle, AnimationClip forward, AnimationClip right, AnimationClip left, AnimationClip back) SwimClips()
    {
        // Legs paddle in turn, the body rolls a little, the tail sculls.
        AnimationClip Paddle(string name, float length, float swing, float roll, float yaw)
        {
            var clip = new AnimationClip(name, length, WrapMode.Loop);
            var legs = new[] { "LegFL", "LegFR", "LegBL", "LegBR" };
            var phase = new[] { 0f, 0.5f, 0.25f, 0.75f };
            for (int i = 0; i < legs.Length; i++)
            {
                float ph = phase[i];
                clip.Rotate(legs[i], t => new Vector3(-20f + swing * MathF.Sin(MathF.Tau * (t + ph)), 0, 0));
                clip.Rotate(legs[i] + "Low", t => new Vector3(-30f * MathF.Max(0f, MathF.Sin(MathF.Tau * (t + ph))), 0, 0));
            }
            clip.Rotate("Torso", t => new Vector3(-8f, yaw, roll * MathF.Sin(MathF.Tau * t)));
            clip.Rotate("Head", t => new Vector3(-18f, 0, 0));
            clip.Swing("Tail", new Vector3(0, 35f, 0), 2f);
            return clip;
        }
        return (Paddle("swimIdle", 2f, 15f, 3f, 0f), Paddle("swimForward", 0.9f, 45f, 5f, 0f),
            Paddle("swimRight", 1f, 30f, 8f, 12f), Paddle("swimLeft", 1f, 30f, 8f, -12f), Paddle("swimBack", 1.1f, 30f, 4f, 0f));
    }

    /// <summary>The touch layout: joystick, jump, the immediate-mode attack and skill buttons, the window buttons.</summary>
    /// <summary>The fields' touch set for a beast: stick, drawn attack and skill buttons, ride and window buttons.</summary>
    internal static void Touch(World world, SceneObject beast)
    {
        if (beast.GetComponent<MobileButtonGUIC>() != null) return;
        var stick = TouchControls.Add(world, beast, skillButtons: 0);
        // The field's attack and skills are the immediate-mode set in the lower right.
        var screenAttack = world.Find("AttackButton");
        if (screenAttack != null) world.Destroy(screenAttack);
        beast.AddComponent<MobileButtonGUIC>(b =>
        {
            b.attackIcon = TouchControls.Icon("ATK", new Color(0.85f, 0.22f, 0.18f, 0.9f));
            b.skillIcon1 = TouchControls.Icon("1", new Color(0.55f, 0.3f, 0.85f, 0.9f));
            b.skillIcon2 = TouchControls.Icon("2", new Color(0.55f, 0.3f, 0.85f, 0.9f));
            b.skillIcon3 = TouchControls.Icon("3", new Color(0.55f, 0.3f, 0.85f, 0.9f));
        });
        // "f" on a touch screen: shows while the mount is in reach or ridden.
        var ride = world.Create("RideButton");
        ride.Transform.Position = new Vector3(0, 0, 12);
        ride.AddComponent<ScreenPicture>(p => p.Texture = TouchControls.Icon("RIDE", new Color(0.8f, 0.55f, 0.2f, 0.95f)));
        ride.AddComponent<MountButtonC>(b => { b.player = beast; b.size = 100; b.posX = 330; b.posY = 150; });
        TouchControls.WindowButton(world, beast, GuiType.Inventory, ButtonPos.TopRight, 16, "INV");
        TouchControls.WindowButton(world, beast, GuiType.Skill, ButtonPos.TopRight, 106, "SKL");
        TouchControls.WindowButton(world, beast, GuiType.Status, ButtonPos.TopRight, 196, "STA");
        TouchControls.WindowButton(world, beast, GuiType.Quest, ButtonPos.TopRight, 286, "QST");
        _ = stick;
    }
}

public static partial class AdventurePlayer
{
    // The rider and swimming parts belong to the character itself: a beast rebuilt by Retry in the
    // middle of the village must still ride and swim.
    static partial void AddPlayerParts(SceneObject beast) => Field1Scene.EquipBeast(beast);
}
