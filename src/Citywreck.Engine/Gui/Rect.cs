/*
 * Holds a corner and a size as its only state, with the far edges and centre computed from them on
 * each read.
 */
using System.Numerics;

namespace Citywreck.Engine;

/// <summary>A rectangle in pixels from the top left of the screen.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Left and top edges count as inside, right and bottom do not, so a zero-width or zero-height
    /// rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public Rect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
