using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// Glides the own widget towards a target position and resizes it towards a target size, each at its
/// own speed. The position is the widget's centre relative to its anchors, the size its width and height.
/// </summary>
public class MoveImage : Component
{
    public bool onMoving = false;
    public bool onScaling = false;
    public Vector3 destinationPosition = Vector3.Zero;
    public Vector2 size = new(100, 100);
    public float speed = 5f;
    public float scalingSpeed = 5f;

    protected override void OnFrame()
    {
        var widget = GetComponent<Widget>();
        if (widget == null) return;
        var dt = Time.DeltaTime;
        var position = AnchoredPosition(widget);
        var current = Size(widget);
        if (onMoving) position = MoveTowards(position, new Vector2(destinationPosition.X, destinationPosition.Y), speed * dt);
        if (onScaling) current = MoveTowards(current, size, scalingSpeed * dt);
        if (onMoving || onScaling)
        {
            widget.OffsetMin = position - current / 2f;
            widget.OffsetMax = position + current / 2f;
        }
    }

    public static Vector2 AnchoredPosition(Widget w) => (w.OffsetMin + w.OffsetMax) / 2f;

    public static Vector2 Size(Widget w) => w.OffsetMax - w.OffsetMin;

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxStep || length == 0f) return to;
        return from + d / length * maxStep;
    }
}
