using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Flow;

/// <summary>
/// Captures the pointer (held in the window centre and hidden) so that moving the mouse turns the
/// view; Escape frees it again and a click into the scene, away from every button, captures it back.
/// While the in-play controls are off the pointer stays free for the panels' buttons.
/// </summary>
public class LockMouseC : Component
{
    protected override void OnStart()
    {
        if (!PlayControls.Frozen && !TouchLayout.IsOn(World)) Capture(true);
    }

    // Time was stopped when the last frame ended: a window was open, and the key that closes it this
    // frame (Escape for the save menu) belongs to the window, whichever of us runs first.
    private bool _stoppedLastFrame;

    protected override void OnFrame()
    {
        if (_stoppedLastFrame || PlayControls.Frozen || Time.TimeScale == 0f || TouchLayout.IsOn(World)) return;
        if (Input.PointerLocked && Input.GetKeyDown("escape")) Capture(false);
        else if (!Input.PointerLocked && Input.GetMouseButtonDown(0) && WidgetSystem.Of(World).Hovered.Count == 0) Capture(true);
    }

    protected override void OnLateFrame() => _stoppedLastFrame = Time.TimeScale == 0f;

    private void Capture(bool yes)
    {
        Input.PointerLocked = yes;
        Input.PointerVisible = !yes;
    }
}
