using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Points to the nearest civilian still at large when it is off the screen: a mark at the edge of the
/// screen on the side to turn to, with how far it is. Nothing shows while one is in view or the
/// controls are off.
/// </summary>
public class PreyPointerC : Component
{
    public Texture? marker;
    /// <summary>The band the mark keeps to, clear of the readouts along the top and the buttons along the bottom.</summary>
    public float sideInset = 36f;
    public float topInset = 130f;
    public float bottomInset = 190f;
    public float size = 34f;

    [NonCopied] private List<CivilianController>? _civilians;
    [NonCopied] private bool _show;
    [NonCopied] private Rect _at;
    [NonCopied] private string _distance = "";
    [NonCopied] private int _metres = -1;
    [NonCopied] private float _lookedAt;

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

    protected override void OnLateFrame()
    {
        _show = false;
        if (PlayControls.Frozen) return;
        var beast = World.FindWithTag("Player");
        var view = Camera.MainOf(World);
        if (beast == null || view == null) return;
        var prey = Nearest(beast.Transform.Position);
        if (prey == null) return;

        var target = prey.Transform.Position + new Vector3(0, 1f, 0);
        var local = Vector3.Transform(target - view.Transform.Position, Quaternion.Inverse(view.Transform.Rotation));
        int w = World.Screen.Width, h = World.Screen.Height;
        if (local.Z > 0.1f)
        {
            var s = view.WorldToScreenPoint(target);
            if (s.X >= 0 && s.X <= w && s.Y >= 0 && s.Y <= h) return; // in sight
        }
        // The side to turn to: right or left of the view, and up or down for what is above or behind.
        var dir = new Vector2(local.X, -local.Y);
        if (local.Z <= 0.1f && MathF.Abs(dir.X) < 1e-3f) dir = new Vector2(0, 1); // straight behind: at the bottom
        if (dir.LengthSquared() < 1e-8f) return;
        float halfW = w / 2f - sideInset - size / 2f;
        float halfH = (h - topInset - bottomInset) / 2f - size / 2f;
        if (halfW <= 0 || halfH <= 0) return;
        float t = MathF.Min(halfW / MathF.Max(MathF.Abs(dir.X), 1e-6f), halfH / MathF.Max(MathF.Abs(dir.Y), 1e-6f));
        var centre = new Vector2(w / 2f, topInset + (h - topInset - bottomInset) / 2f);
        var p = centre + dir * t;
        _at = new Rect(p.X - size / 2f, p.Y - size / 2f, size, size);
        _show = true;

        int metres = Math.Min((int)Vector3.Distance(beast.Transform.Position, prey.Transform.Position), Distances.Length - 1);
        if (metres != _metres)
        {
            _metres = metres;
            _distance = Distances[metres];
        }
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
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    protected override void OnDrawGui()
    {
        if (!_show) return;
        var gui = Gui.Of(World);
        gui.DrawTexture(_at, marker);
        gui.Label(new Rect(_at.X - 40, _at.Y + _at.Height, _at.Width + 80, 26), _distance, TextAlign.MiddleCenter, 20);
    }
}
