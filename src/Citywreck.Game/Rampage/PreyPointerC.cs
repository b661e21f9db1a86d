using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rampage;

/// <summary>
/// Leads the beast to the nearest civilian still at large when it is out of sight: the mark shows the
/// next corner of the way there along the streets (never a line through a building), on the street
/// itself when that corner is in view and at the screen's edge on the side to turn to when it is not,
/// with how far the walk is. Nothing shows while the civilian is in plain sight or the controls are off.
/// </summary>
public class PreyPointerC : Component
{
    public Texture? marker;
    /// <summary>The band the mark keeps to, clear of the readouts along the top and the buttons along the bottom.</summary>
    public float sideInset = 36f;
    public float topInset = 130f;
    public float bottomInset = 190f;
    public float size = 34f;
    /// <summary>Seconds between two plans of the way (a plan is a path search over the district).</summary>
    public float replanEvery = 0.3f;
    /// <summary>A corner this close to the beast is as good as reached: the mark moves on to the next one.</summary>
    public float reachedWithin = 5f;

    [NonCopied] private List<CivilianController>? _civilians;
    [NonCopied] private bool _show;
    [NonCopied] private Rect _at;
    [NonCopied] private string _distance = "";
    [NonCopied] private int _metres = -1;
    [NonCopied] private float _lookedAt;
    // The way to the prey: corners from the beast, the prey last; planned again every few tenths of a second.
    [NonCopied] private List<Vector3>? _way;
    [NonCopied] private CivilianController? _prey;
    [NonCopied] private float _plannedAt = float.NegativeInfinity;
    [NonCopied] private bool _hasWay;

    // Every distance the mark can show, made once: nothing is formatted while playing.
    private static readonly string[] Distances = MakeDistances(400);

    private static string[] MakeDistances(int n)
    {
        var d = new string[n];
        for (int i = 0; i < n; i++) d[i] = i + " m";
        d[n - 1] = (n - 1) + "+ m";
        return d;
    }

    /// <summary>Where the mark is drawn now (GUI pixels from the top left), or null when nothing is shown.</summary>
    public Rect? Shown => _show ? _at : null;

    /// <summary>The point the mark leads to now: the next corner of the way, or the civilian itself.</summary>
    public Vector3? LeadsTo { get; private set; }

    /// <summary>The distance shown: the length of the way, in whole metres.</summary>
    public string DistanceText => _distance;

    protected override void OnStart()
    {
        // One search over the whole district while the level starts, so the search's buffers have their
        // full size before play and no plan in play grows them.
        var beast = World.FindWithTag("Player");
        if (beast == null) return;
        var grid = NavWorld.Of(World).GridAt(beast.Transform.Position.Y);
        var way = _way ??= new List<Vector3>(64);
        // Goals inside the closing ring of buildings cannot be reached: each search walks every street.
        var from = beast.Transform.Position;
        grid.FindPath(from, grid.CenterOf(grid.Width - 1, grid.Depth - 1), way);
        grid.FindPath(from, grid.CenterOf(0, grid.Depth - 1), way);
        grid.FindPath(from, grid.CenterOf(grid.Width - 1, 0), way);
        grid.FindPath(from, grid.CenterOf(0, 0), way);
        way.Clear();
    }

    protected override void OnLateFrame()
    {
        _show = false;
        LeadsTo = null;
        if (PlayControls.Frozen) return;
        var beast = World.FindWithTag("Player");
        var view = Camera.MainOf(World);
        if (beast == null || view == null) return;
        var from = beast.Transform.Position;
        var prey = Nearest(from);
        if (prey == null) return;

        if (prey != _prey || Time.Time >= _plannedAt + replanEvery || Time.Time < _plannedAt) Plan(from, prey);
        // Corners reached drop off the front as the beast walks on between two plans.
        var way = _way!;
        var lead = prey.Transform.Position;
        int corners = 0;
        float length = 0f;
        if (_hasWay)
        {
            int first = 0;
            while (first < way.Count - 1 && Flat(way[first] - from).Length() < reachedWithin) first++;
            lead = first < way.Count - 1 ? way[first] : prey.Transform.Position;
            corners = way.Count - first;
            var p = from;
            for (int i = first; i < way.Count; i++) { length += Flat(way[i] - p).Length(); p = way[i]; }
        }
        else length = Flat(prey.Transform.Position - from).Length();

        int w = World.Screen.Width, h = World.Screen.Height;
        // In plain sight: on the screen with a straight walk to it.
        var preyAt = prey.Transform.Position + new Vector3(0, 1f, 0);
        if (corners <= 1 && OnScreen(view, preyAt, w, h, out _)) return;

        LeadsTo = lead;
        var target = lead + new Vector3(0, 1f, 0);
        float halfW = w / 2f - sideInset - size / 2f;
        float halfH = (h - topInset - bottomInset) / 2f - size / 2f;
        if (halfW <= 0 || halfH <= 0) return;
        var centre = new Vector2(w / 2f, topInset + (h - topInset - bottomInset) / 2f);
        Vector2 p2;
        if (OnScreen(view, target, w, h, out var s))
        {
            // The corner is in view: the mark stands over it, or, outside the band, at the band's edge on
            // the line from the middle to it (so it still points the right way).
            var off = new Vector2(s.X, h - s.Y) - centre;
            float k = MathF.Min(1f, MathF.Min(halfW / MathF.Max(MathF.Abs(off.X), 1e-6f), halfH / MathF.Max(MathF.Abs(off.Y), 1e-6f)));
            p2 = centre + off * k;
        }
        else
        {
            // The side to turn to: right or left of the view, and up or down for what is above or behind.
            var local = Vector3.Transform(target - view.Transform.Position, Quaternion.Inverse(view.Transform.Rotation));
            var dir = new Vector2(local.X, -local.Y);
            if (local.Z <= 0.1f && MathF.Abs(dir.X) < 1e-3f) dir = new Vector2(0, 1); // straight behind: at the bottom
            if (local.Z <= 0.1f) dir.Y = MathF.Max(dir.Y, 0f); // behind: never at the top, which reads as "ahead"
            if (dir.LengthSquared() < 1e-8f) return;
            float t = MathF.Min(halfW / MathF.Max(MathF.Abs(dir.X), 1e-6f), halfH / MathF.Max(MathF.Abs(dir.Y), 1e-6f));
            p2 = centre + dir * t;
        }
        // Clear of the HUD (the controls tip, the skill bar's hint): drawn in towards the middle, the
        // way it points kept, until the mark and its distance stand free.
        var space = ScreenSpace.Of(World);
        var rim = p2;
        for (int i = 1; i <= 12 && space.OverHud(MarkWithLabel(p2)); i++) p2 = rim + (centre - rim) * (i / 16f);
        _at = new Rect(p2.X - size / 2f, p2.Y - size / 2f, size, size);
        _show = true;

        int metres = Math.Min((int)length, Distances.Length - 1);
        if (metres != _metres)
        {
            _metres = metres;
            _distance = Distances[metres];
        }
    }

    /// <summary>The mark centred on a point and the distance under it: all it draws.</summary>
    private Rect MarkWithLabel(Vector2 p) => new(p.X - size / 2f - 40f, p.Y - size / 2f, size + 80f, size + LabelHeight);

    private const float LabelHeight = 26f;

    private static bool OnScreen(Camera view, Vector3 point, int w, int h, out Vector3 screen)
    {
        screen = default;
        var local = Vector3.Transform(point - view.Transform.Position, Quaternion.Inverse(view.Transform.Rotation));
        if (local.Z <= 0.1f) return false;
        screen = view.WorldToScreenPoint(point);
        return screen.X >= 0 && screen.X <= w && screen.Y >= 0 && screen.Y <= h;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The way along the streets from the beast to the civilian, with the engine's path search.</summary>
    private void Plan(Vector3 from, CivilianController prey)
    {
        _prey = prey;
        _plannedAt = Time.Time;
        var way = _way ??= new List<Vector3>(64);
        // The civilians' own floor: the beast's height in a leap would build (and search) a grid of its own.
        _hasWay = NavWorld.Of(World).GridAt(prey.Transform.Position.Y).FindPath(from, prey.Transform.Position, way) && way.Count > 0;
    }

    private CivilianController? Nearest(Vector3 from)
    {
        // Gathered once the district is built (looked for again at most once a second until then).
        if (_civilians == null || _civilians.Count == 0 && Time.RealTime > _lookedAt + 1f)
        {
            _civilians = World.FindAll<CivilianController>();
            _lookedAt = Time.RealTime;
        }
        CivilianController? best = null;
        float bestD = float.MaxValue;
        foreach (var c in _civilians)
        {
            if (!c.IsAlive || c.isDead || !c.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(from, c.Transform.Position);
            // The one led to keeps the mark unless another is clearly nearer: no flicking between two.
            if (c == _prey) d *= 0.7f;
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    protected override void OnDrawGui()
    {
        if (!_show) return;
        var gui = Gui.Of(World);
        // Drawn as a label: it keeps off the HUD itself, and its own last place is no HUD to keep off.
        gui.Layer = ScreenLayer.Label;
        gui.DrawTexture(_at, marker);
        gui.Label(new Rect(_at.X - 40, _at.Y + _at.Height, _at.Width + 80, LabelHeight), _distance, TextAlign.MiddleCenter, 20);
    }
}
