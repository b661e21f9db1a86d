using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// Sits on the object tagged "Minimap"; the "m" key switches the minimap camera object on and off.
/// The player's set-up finds it by the tag and points <see cref="minimapCam"/> at the player.
/// </summary>
public class MinimapOnOffC : Component
{
    public SceneObject? minimapCam;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown("m") && minimapCam != null) OnOffCamera();
    }

    public void OnOffCamera()
    {
        if (minimapCam == null) return;
        minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}
