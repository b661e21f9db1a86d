using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// The second minimap key: "n" switches between the corner map and a large map at the right of the
/// screen that shows more of the city, away from the beast in the middle. "m" still turns the map off and on.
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

    protected override void OnStart() => Apply();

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
        if (minimapCamera != null) minimapCamera.OrthographicSize = large ? largeSize : smallSize;
    }
}
