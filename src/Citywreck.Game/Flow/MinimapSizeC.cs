using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Flow;

/// <summary>
/// The second minimap key: "n" switches between the corner map and a large map beside the beast that
/// shows more of the ground, north up. "m" still turns the map off and on.
/// </summary>
public class MinimapSizeC : Component
{
    public const string Key = "n";

    public ImageWidget? frame;
    public Camera? minimapCamera;
    public System.Numerics.Vector2 smallAnchor = new(1f, 0f);
    public Rect smallRect;
    public System.Numerics.Vector2 largeAnchor = new(1f, 0.5f);
    public Rect largeRect;
    public float smallSize = 45f;
    public float largeSize = 110f;
    public bool large;
    /// <summary>The "N" on the map's rim: at the top of the big map, wherever north is on the turning corner map.</summary>
    public TextWidget? northLabel;
    /// <summary>Shown with the big map only (what its marks mean).</summary>
    public SceneObject? largeOnly;

    [NonCopied] private MinimapCameraC? _follow;

    protected override void OnStart() => Apply();

    protected override void OnLateFrame()
    {
        if (largeOnly != null)
        {
            bool want = large && (minimapCamera == null || minimapCamera.SceneObject.ActiveSelf);
            if (largeOnly.ActiveSelf != want) largeOnly.SetActive(want);
        }
        if (northLabel == null || frame == null) return;
        // North on a map turned so that the view's heading is up sits that heading's angle anticlockwise of the top.
        float yaw = _follow?.MapYaw() ?? 0f;
        float a = -yaw * MathF.PI / 180f;
        var r = frame.ReferenceRect();
        float radius = MathF.Min(r.Width, r.Height) / 2f - 16f;
        float dx = MathF.Sin(a) * radius, dy = -MathF.Cos(a) * radius;
        if (MathF.Abs(dx - _northAt.X) < 0.25f && MathF.Abs(dy - _northAt.Y) < 0.25f) return;
        _northAt = new System.Numerics.Vector2(dx, dy);
        northLabel.PlaceCentered(new System.Numerics.Vector2(0.5f, 0.5f), dx, dy, 28, 28);
    }

    [NonCopied] private System.Numerics.Vector2 _northAt = new(float.NaN, float.NaN);

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key) && !PlayControls.Frozen)
        {
            large = !large;
            Apply();
        }
    }

    public void Apply()
    {
        var r = large ? largeRect : smallRect;
        if (frame != null) frame.Place(large ? largeAnchor : smallAnchor, r.X, r.Y, r.Width, r.Height);
        if (minimapCamera != null)
        {
            minimapCamera.OrthographicSize = large ? largeSize : smallSize;
            _follow ??= minimapCamera.GetComponent<MinimapCameraC>();
            // The big map is for finding the way: north up, and kept full of the mapped ground.
            if (_follow != null) _follow.northUp = large;
        }
    }
}
