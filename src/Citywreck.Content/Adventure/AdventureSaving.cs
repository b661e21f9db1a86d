using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Content;

/// <summary>Doors between the fields, spawn points, checkpoints and the in-game save menu.</summary>
internal static class AdventureSaving
{
    public const string FromWilds = "FromWilds";
    public const string FromVillage = "FromVillage";

    private static readonly Color Stone = new(0.55f, 0.52f, 0.5f);
    private static readonly Color Glow = new(0.45f, 0.8f, 1f, 0.85f);
    private static readonly Color Marker = new(1f, 0.85f, 0.35f);

    /// <summary>The save menu and the retry keys written as the player arrives.</summary>
    public static void Common(AdventureField field)
    {
        var w = field.World;
        var options = OptionsPanel.Add(w);
        w.Create("SaveLoad").AddComponent<SaveLoadC>(s => s.options = options.SceneObject);
        w.Create("RetryOnArrival").AddComponent<RetrySaveOnStart>();
    }

    /// <summary>
    /// A deep stone arch with a glowing passage; walking in loads <paramref name="toScene"/>. The opening
    /// is three beasts wide and its trigger reaches 1.5 out from both faces and a unit past the posts'
    /// outer edges, so a beast that walks into the arch from either side or at a slant, brushes a post or
    /// slides along a wing to the post, goes through. The player comes from the arch's back (its -Z side).
    /// </summary>
    public static void Door(World world, string name, Vector3 at, float yaw, string toScene, string spawnPoint, string caption)
    {
        var root = world.Create(name, at);
        root.Transform.Rotation = Angles.FromEuler(0, yaw, 0);
        float post = DoorOpening / 2 + 0.5f;
        Piece(world, root, "Left Post", new Vector3(-post, 2.2f, 0), new Vector3(1f, 4.4f, DoorDepth), Stone, solid: true);
        Piece(world, root, "Right Post", new Vector3(post, 2.2f, 0), new Vector3(1f, 4.4f, DoorDepth), Stone, solid: true);
        Piece(world, root, "Lintel", new Vector3(0, 4.8f, 0), new Vector3(DoorOpening + 2.2f, 0.8f, DoorDepth + 0.2f), Stone, solid: false);
        Piece(world, root, "Doorway", new Vector3(0, 2.1f, 0), new Vector3(DoorOpening, 4.2f, DoorDepth - 0.4f), Glow, solid: false);
        foreach (var side in new[] { -1f, 1f })
        {
            // A lit mat in front of each side shows where to walk in.
            Piece(world, root, "Door Mat", new Vector3(0, 0.02f, side * (DoorDepth / 2 + 1.2f)), new Vector3(DoorOpening, 0.04f, 2.4f), Glow, solid: false);
        }
        // Low wings spread out from the posts on the side the player comes from: a beast that walks by
        // beside the arch meets one and slides along it into the doorway instead of past the arch. The
        // far side has none: there, between the wings and the field's wall, the beast was caught in pockets.
        foreach (var lateral in new[] { -1f, 1f })
        {
            float a = WingAngle * MathF.PI / 180f;
            var along = new Vector3(lateral * MathF.Sin(a), 0, -MathF.Cos(a));
            var start = new Vector3(lateral * (post + 0.3f), 0, -DoorDepth / 2);
            var wing = Piece(world, root, "Door Wing", start + along * (WingLength / 2) + new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, WingLength), Stone, solid: true);
            wing.Transform.LocalRotation = Angles.FromEuler(0, MathF.Atan2(along.X, along.Z) * 180f / MathF.PI, 0);
        }
        var trigger = world.Create("Door Trigger", root);
        trigger.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        trigger.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(DoorOpening + 4f, 3f, DoorDepth + 3f); });
        trigger.AddComponent<TeleporterC>(t => { t.teleportToMap = toScene; t.spawnPointName = spawnPoint; });
        var sign = world.Create("Door Sign", root);
        sign.AddComponent<WorldCaption>(c => { c.text = caption; c.height = 5.8f; });
    }

    /// <summary>The arch's clear width between its posts, and how deep it is.</summary>
    public const float DoorOpening = 6f, DoorDepth = 2.4f;
    /// <summary>The wings' length and how far they turn out from the arch's axis.</summary>
    public const float WingLength = 5f, WingAngle = 45f;

    /// <summary>A ring of stones: passing it records the position and the retry keys.</summary>
    public static void CheckPoint(World world, string name, Vector3 at)
    {
        var root = world.Create(name, at);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            Piece(world, root, "Stone", new Vector3(MathF.Sin(a) * 1.8f, 0.35f, MathF.Cos(a) * 1.8f), new Vector3(0.5f, 0.7f, 0.5f), Marker, solid: false);
        }
        var trigger = world.Create("CheckPoint Trigger", root);
        trigger.Transform.LocalPosition = new Vector3(0, 1f, 0);
        trigger.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 2f; });
        trigger.AddComponent<CheckPointC>();
        trigger.AddComponent<RetrySaveOnEnter>();
        world.Create("CheckPoint Sign", root).AddComponent<WorldCaption>(c => { c.text = "Checkpoint"; c.height = 2.2f; });
    }

    private static SceneObject Piece(World world, SceneObject parent, string name, Vector3 local, Vector3 size, Color color, bool solid)
    {
        var o = world.Create(name, parent);
        o.Transform.LocalPosition = local;
        if (solid) o.AddComponent<BoxCollider>(c => c.Size = size);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(size); r.Material = new Material(name, color); });
        // Arches and markers stand for good.
        StillScenery.Add(o);
        return o;
    }
}

internal static partial class Field1Scene
{
    static partial void AddSaving(AdventureField field)
    {
        var w = field.World;
        AdventureField.SpawnPoint(w, AdventureField.StartPoint, new Vector3(0, 0.05f, 0), 0);
        AdventureField.SpawnPoint(w, AdventureSaving.FromWilds, AdventureField.VillageGate + new Vector3(0, 0.05f, -10), 180);
        AdventureSaving.Door(w, "Gate to the Wilds", AdventureField.VillageGate, 0, Field2Scene.Name, AdventureSaving.FromVillage, "To the Wilds");
        // On the road to the gate: in front of the start it stood round the scarecrow and a pick-up.
        AdventureSaving.CheckPoint(w, "Village CheckPoint", AdventureField.VillageGate + new Vector3(0, 0, -18));
        AdventureSaving.Common(field);
    }
}

internal static partial class Field2Scene
{
    public static readonly Vector3 RingCheckPoint = new(20, 0, 40);

    static partial void AddSaving(AdventureField field)
    {
        var w = field.World;
        AdventureField.SpawnPoint(w, AdventureSaving.FromVillage, AdventureField.WildsEntry + new Vector3(0, 0.05f, 10), 0);
        AdventureSaving.Door(w, "Gate to the Village", AdventureField.WildsEntry, 180, Field1Scene.Name, AdventureSaving.FromWilds, "To the Village");
        // On the road to the camp, out of reach of its monsters: a retry must not start under their fire.
        AdventureSaving.CheckPoint(w, "Camp CheckPoint", AdventureField.WildsEntry + new Vector3(0, 0, 22));
        // Past the camp, east of the road to the ring: clear of the camp's spawn points, the brute and the boss.
        AdventureSaving.CheckPoint(w, "Ring CheckPoint", RingCheckPoint);
        AdventureSaving.Common(field);
    }
}

/// <summary>Copies the player into the retry keys once the player is placed in the scene.</summary>
internal sealed class RetrySaveOnStart : Component
{
    private int _frames;

    protected override void OnFrame()
    {
        // One frame after the start, when the spawn point has placed the player.
        if (++_frames < 2) return;
        World.FindWithTag("Player")?.GetComponent<StatusC>()?.SaveData();
        Enabled = false;
    }
}

/// <summary>
/// On the player: a level won, a quest step done, or status and skill points spent are copied into the
/// retry keys at once, so a retry never takes back progress (nor asks for the points to be spent again).
/// The place a retry starts from stays the last checkpoint passed.
/// </summary>
internal sealed class RetrySaveOnProgress : Component
{
    public const string Said = "Progress kept: a retry starts with it";

    private int _level = -1, _quests = -1, _points = -1;

    protected override void OnFrame()
    {
        var stat = GetComponent<StatusC>();
        if (stat == null || stat.dead) return;
        int quests = 0;
        var q = GetComponent<QuestStatC>();
        if (q != null)
            for (int i = 0; i < q.questProgress.Length; i++) quests += q.questProgress[i];
        int points = stat.statusPoint + stat.skillPoint;
        bool won = _level >= 0 && (stat.level > _level || quests > _quests);
        // A quest handed in jumps its count past the goal by QuestStatC's done mark.
        bool handedIn = _level >= 0 && quests - _quests >= QuestStatC.DoneMark;
        // Points go down only when spent (a level-up raises them, and is kept above).
        bool spent = _level >= 0 && !won && points < _points;
        _level = stat.level;
        _quests = quests;
        _points = points;
        if (!won && !spent) return;
        stat.SaveData();
        // Said for what was won, but not for a quest handed in (its reward says "Quest complete"), and a
        // point spent on a page is kept quietly, click after click.
        if (won && !handedIn) Notices.Of(World).Show(Said);
    }
}

/// <summary>Copies the player into the retry keys when the player walks in.</summary>
internal sealed class RetrySaveOnEnter : Component
{
    public const string Said = "Checkpoint: a retry starts here, as you are now";

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        var status = other.SceneObject.GetComponent<StatusC>();
        if (status == null) return;
        status.SaveData();
        // A retry brings the beast back as it passed here: say so, or levels won since seem lost.
        Notices.Of(World).Show(Said);
    }
}

/// <summary>
/// A short caption floating over a world point. It is offered to the screen's label rule every frame
/// while its point is near, in front of the camera and in sight; the rule shows it only wholly on screen,
/// clear of the HUD and of pages, and the nearer of two overlapping captions wins.
/// </summary>
internal sealed class WorldCaption : Component
{
    public string text = "";
    public float height = 3f;

    public const int FontSize = 22;
    public const float NearestDepth = 2.5f;
    public const float FarthestDepth = 40f;

    private Rect _rect;

    protected override void OnLateFrame()
    {
        // Windows and pages stop time; captions stay out of their way.
        if (World.Time.TimeScale == 0f) return;
        var cam = Camera.MainOf(World);
        if (cam == null) return;
        var at = Transform.Position + new Vector3(0, height, 0);
        var p = cam.WorldToScreenPoint(at);
        // Right over the camera a caption lands in a corner of the screen, on the readouts there.
        if (p.Z < NearestDepth || p.Z > FarthestDepth) return;
        if (Hidden(cam.Transform.Position, at)) return;
        var size = TextMetrics.Size(text, FontSize, 0f);
        // The rectangle its ink takes, centred over the point.
        _rect = new Rect(p.X - size.Width / 2f, World.Screen.Height - p.Y - size.Height / 2f, size.Width, size.Height);
        ScreenSpace.Of(World).OfferLabel(this, _rect, p.Z);
    }

    protected override void OnDrawGui()
    {
        if (!ScreenSpace.Of(World).Shown(this)) return;
        var gui = Gui.Of(World);
        gui.Layer = ScreenLayer.Label;
        gui.Label(_rect, text, TextAlign.MiddleCenter, FontSize);
    }

    /// <summary>
    /// A caption behind a house or a wall is not drawn: seen through it, it seems to name whoever stands
    /// in front (the work bench's name on the elder). What is close round the captioned point itself
    /// (its post, its roof, the person) and the player do not hide it.
    /// </summary>
    private bool Hidden(Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return false;
        if (!World.Physics().RayCast(from, along, out var hit, length, includeTriggers: false)) return false;
        if (hit.Distance > length - 1.5f) return false;
        var player = World.FindWithTag("Player");
        return player == null || !hit.Transform.IsChildOf(player.Transform.Root);
    }
}
