using System.Numerics;

namespace Citywreck.Game.Player;

/// <summary>The range the joystick's thumb corner may move in, in screen pixels.</summary>
public sealed class Boundary
{
    public Vector2 min;
    public Vector2 max;
}
