using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>
/// Marks what the tracked quest wants now (<see cref="QuestGoals"/>): a mark on the minimap and the big
/// map for each goal (at the map's rim when the goal lies beyond it, so the way is always shown) and a
/// beacon of light over it in the world. The marks follow the goals and go as each one is done.
/// </summary>
public class QuestMarksC : Component
{
    /// <summary>The minimap's camera: the marks sit inside what it shows.</summary>
    public Camera? minimapCamera;
    public Mesh? markMesh;
    public Material? markMaterial;
    /// <summary>The layer only the minimap camera draws.</summary>
    public int markLayer;
    public float markHeight = 60f;
    /// <summary>The map's half size at which a mark has its own size; it grows with the big map.</summary>
    public float referenceSize = 32f;
    /// <summary>How far out, as a share of the map's half size, a goal beyond the map is drawn: inside the N on the rim.</summary>
    public float rim = 0.6f;
    public Mesh? beaconMesh;
    /// <summary>Within this many metres of the player a goal's beacon goes out (its map mark stays).</summary>
    public float beaconHideWithin = 6f;
    public Material? beaconMaterial;

    // Made when first used: a copy of the component starts without the original's marks.
    [NonCopied] private List<QuestGoal>? _goalList;
    [NonCopied] private List<SceneObject>? _markList, _beaconList;
    private List<QuestGoal> _goals => _goalList ??= new();
    private List<SceneObject> _marks => _markList ??= new();
    private List<SceneObject> _beacons => _beaconList ??= new();
    [NonCopied] private QuestStatC? _quests;
    [NonCopied] private int _id = -1, _count = -1, _version = -1;
    [NonCopied] private bool _missing;
    [NonCopied] private float _lookAgain;
    [NonCopied] private float _scale = -1f;

    /// <summary>The goals marked in the last frame (for tests and the report).</summary>
    public IReadOnlyList<QuestGoal> Goals => _goals;

    /// <summary>How many goals are marked now.</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var g in _goals) if (g.Present) n++;
            return n;
        }
    }

    protected override void OnLateFrame()
    {
        if (_quests == null || !_quests.IsAlive)
        {
            _quests = World.FindWithTag("Player")?.GetComponent<QuestStatC>();
            _id = -1;
        }
        int id = QuestGoals.Tracked(_quests);
        int count = id > 0 ? _quests!.CheckQuestProgress(id) : 0;
        int version = QuestGoals.Of(World).Version;
        _lookAgain -= Time.UnscaledDeltaTime;
        if (id != _id || count != _count || version != _version || (_missing && _lookAgain <= 0f) || FollowedGone())
        {
            _id = id;
            _count = count;
            _version = version;
            _missing = QuestGoals.Collect(World, _quests, _goals);
            _lookAgain = 1f;
            Grow(_marks, _goals.Count, markMesh, markMaterial, markLayer, "QuestMark");
            Grow(_beacons, _goals.Count, beaconMesh, beaconMaterial, 0, "QuestBeacon");
        }
        Place();
    }

    // A followed goal that went (the boss fallen) leaves its step's place to mark.
    private bool FollowedGone()
    {
        foreach (var g in _goals)
            if (!g.Present) return true;
        return false;
    }

    private void Grow(List<SceneObject> pool, int n, Mesh? mesh, Material? material, int layer, string name)
    {
        if (mesh == null || material == null) return;
        while (pool.Count < n)
        {
            var o = World.Create(name);
            o.Layer = layer;
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
            pool.Add(o);
        }
    }

    private void Place()
    {
        var cam = minimapCamera != null && minimapCamera.IsAlive ? minimapCamera : null;
        float size = cam?.OrthographicSize ?? referenceSize;
        var centre = cam?.Transform.Position ?? Vector3.Zero;
        float scale = size / MathF.Max(1f, referenceSize);
        bool rescale = MathF.Abs(scale - _scale) > 0.001f;
        _scale = scale;
        Vector2? player = _quests != null && _quests.IsAlive ? new Vector2(_quests.Transform.Position.X, _quests.Transform.Position.Z) : null;
        for (int i = 0; i < _marks.Count || i < _beacons.Count; i++)
        {
            bool on = i < _goals.Count && _goals[i].Present;
            var at = on ? _goals[i].Where : Vector3.Zero;
            if (i < _marks.Count)
            {
                var m = _marks[i];
                if (m.ActiveSelf != on) m.SetActive(on);
                if (on)
                {
                    // A goal beyond the map sits on its rim, in the goal's direction.
                    var d = new Vector2(at.X - centre.X, at.Z - centre.Z);
                    float reach = size * rim;
                    if (cam != null && d.Length() > reach) d *= reach / d.Length();
                    m.Transform.Position = new Vector3(centre.X + d.X, at.Y + markHeight, centre.Z + d.Y);
                    if (rescale) m.Transform.LocalScale = new Vector3(scale, 1f, scale);
                }
            }
            if (i < _beacons.Count)
            {
                // A beacon is for finding a goal from afar: next to it, it would only stand in the view.
                bool lit = on && (player == null || Vector2.Distance(new Vector2(at.X, at.Z), player.Value) > beaconHideWithin);
                var b = _beacons[i];
                if (b.ActiveSelf != lit) b.SetActive(lit);
                if (lit) b.Transform.Position = at;
            }
        }
    }
}
