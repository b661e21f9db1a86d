using Citywreck.Engine;

namespace Citywreck.Game;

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

    protected override void OnFrame()
    {
        if (PlayControls.Frozen || Time.TimeScale == 0f || TouchLayout.IsOn(World)) return;
        if (Input.PointerLocked && Input.GetKeyDown("escape")) Capture(false);
        else if (!Input.PointerLocked && Input.GetMouseButtonDown(0) && WidgetSystem.Of(World).Hovered.Count == 0) Capture(true);
    }

    private void Capture(bool yes)
    {
        Input.PointerLocked = yes;
        Input.PointerVisible = !yes;
    }
}
