using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Player;

/// <summary>
/// On the player: for a moment after a hit from an attacker the camera does not show (off screen or
/// behind it), a marker stands on a ring round the beast, on the side the hit came from, with an arrow
/// pointing that way.
/// </summary>
public class HitDirectionC : Component, IHitMarker
{
    public const float ShowSeconds = 1.6f;
    /// <summary>Ring radius and marker size, in pixels of a 720 high screen.</summary>
    public const float Radius = 120f, Size = 30f;
    /// <summary>An attacker this far inside the screen's edges counts as seen.</summary>
    public const float SeenMargin = 40f;

    private const int Slots = 4;
    private readonly Vector3[] _from = new Vector3[Slots];
    private readonly float[] _at = { -99f, -99f, -99f, -99f };
    private int _next;
    private PlayerInputControllerC? _input;
    private readonly GuiStyle _style = new("hit marker", 24, TextAlign.MiddleCenter) { Padding = 0f, Border = 2f, BorderColor = Color.White };

    /// <summary>The player was hit by something at <paramref name="from"/>.</summary>
    public void Hit(Vector3 from)
    {
        _from[_next] = from;
        _at[_next] = Time.Time;
        _next = (_next + 1) % Slots;
    }

    /// <summary>Hits still marked (or that would be, if their attacker were out of view).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Slots; i++) if (Time.Time - _at[i] < ShowSeconds) n++;
            return n;
        }
    }

    /// <summary>Whether hit slot <paramref name="i"/> shows a marker now, where, and its arrow.</summary>
    public bool Marker(int i, out Rect rect, out string arrow)
    {
        rect = default;
        arrow = "";
        if (i < 0 || i >= Slots || Time.Time - _at[i] >= ShowSeconds) return false;
        var cam = Camera.MainOf(World);
        if (cam == null) return false;
        float w = World.Screen.Width, h = World.Screen.Height;
        var up = new Vector3(0, 1f, 0);
        var seen = cam.WorldToScreenPoint(_from[i] + up);
        if (seen.Z > 0.5f && seen.X > SeenMargin && seen.X < w - SeenMargin && seen.Y > SeenMargin && seen.Y < h - SeenMargin) return false;

        var fwd = cam.Transform.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return false;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var to = _from[i] - Transform.Position;
        var dir = new Vector2(Vector3.Dot(to, right), -Vector3.Dot(to, fwd));
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0, 1f);
        dir = Vector2.Normalize(dir);

        var beast = cam.WorldToScreenPoint(Transform.Position + up);
        var centre = beast.Z > 0f && beast.X >= 0 && beast.X <= w && beast.Y >= 0 && beast.Y <= h
            ? new Vector2(beast.X, h - beast.Y) : new Vector2(w / 2f, h / 2f);
        float scale = h / 720f, size = Size * scale;
        var at = centre + dir * Radius * scale;
        float x = Math.Clamp(at.X - size / 2f, 2f, w - size - 2f), y = Math.Clamp(at.Y - size / 2f, 2f, h - size - 2f);
        // The stamina gauge under the beast stays readable: a marker that would sit on it sits just above it.
        var input = _input ??= GetComponent<PlayerInputControllerC>();
        if (input != null && (input.sprint || input.recover || input.dodging))
        {
            float k = Canvas.ScaleFor((int)w, (int)h), top = h - input.staminaBarBottom * k - 3 * k, bottom = top + 16 * k;
            if (y + size > top - 4f && y < bottom + 4f && x + size > w / 2 - 153 * k && x < w / 2 + 153 * k) y = top - 4f - size;
        }
        rect = new Rect(x, y, size, size);
        arrow = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? (dir.X > 0 ? ">" : "<") : (dir.Y > 0 ? "v" : "^");
        return true;
    }

    protected override void OnDrawGui()
    {
        if (Time.TimeScale == 0f) return;
        var gui = Gui.Of(World);
        for (int i = 0; i < Slots; i++)
        {
            if (!Marker(i, out var r, out var arrow)) continue;
            // Bright at first, fading out.
            float a = 1f - (Time.Time - _at[i]) / ShowSeconds;
            _style.Background = new Color(0.9f, 0.12f, 0.1f, 0.45f + 0.5f * a);
            _style.BorderColor = new Color(1f, 1f, 1f, 0.4f + 0.6f * a);
            _style.FontSize = (int)(24 * World.Screen.Height / 720f);
            gui.Box(r, arrow, _style);
        }
    }
}
