using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Content;

/// <summary>
/// With the touch layout, every beast in the fields has the on-screen controls: the on-screen buttons go
/// with the beast that falls, so the one a retry brings back (or one started straight in the wilds) gets
/// a set of its own.
/// </summary>
internal sealed class TouchFollowsBeast : Component
{
    private bool _on;

    protected override void OnStart() => _on = TouchLayout.IsOn(World);

    protected override void OnFrame()
    {
        if (!_on) return;
        var beast = GlobalConditionC.mainPlayer;
        if (beast == null || !beast.IsAlive || beast.GetComponent<MobileButtonGUIC>() != null) return;
        Field1Scene.Touch(World, beast);
    }
}
