using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>
/// A marker drawn only by the minimap camera, riding on what it marks: a bright dot over a civilian,
/// a block over a car, an arrow over the beast that turns with it. A caught civilian's dot goes out.
/// </summary>
public class MinimapMarkerC : Component
{
    private CivilianController? _civilian;
    private MeshRenderer? _renderer;

    protected override void OnStart()
    {
        _civilian = GetComponentInParent<CivilianController>();
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void OnLateFrame()
    {
        if (_civilian != null && _renderer != null && _civilian.isDead && _renderer.Enabled) _renderer.Enabled = false;
    }
}
