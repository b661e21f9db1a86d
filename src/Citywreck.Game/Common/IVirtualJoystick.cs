using System.Numerics;

namespace Citywreck.Game.Common;

/// <summary>An on-screen joystick: each axis of its position in [−1, 1].</summary>
public interface IVirtualJoystick
{
    Vector2 StickPosition { get; }
}
