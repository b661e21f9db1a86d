using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// Whether the player may steer the beast right now, and the one way the player components read the
/// movement. A play scene's controller turns the controls off while its instruction, end and pause
/// panels are up; then keyboard, mouse, gamepad and touch all stop moving the beast, its attacks and
/// the camera, so the clock and the controls always agree. Scenes without a controller leave them on.
/// </summary>
public static class PlayControls
{
    private sealed class State { public bool Frozen; }

    private static State? Slot => World.Current?.State<State>();

    /// <summary>True while the in-play controls are off.</summary>
    public static bool Frozen
    {
        get => Slot?.Frozen ?? false;
        set { var s = Slot; if (s != null) s.Frozen = value; }
    }

    /// <summary>
    /// The movement the player asks for: the on-screen stick, unless a key axis is held (keys win over
    /// the stick); nothing while the controls are off.
    /// </summary>
    public static Vector2 Move(InputState input, SceneObject? joyStick)
    {
        if (Frozen) return Vector2.Zero;
        var stick = joyStick?.GetComponent<IVirtualJoystick>();
        if (stick != null && !input.GetButton("Horizontal") && !input.GetButton("Vertical"))
            return stick.StickPosition;
        return new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
    }
}
