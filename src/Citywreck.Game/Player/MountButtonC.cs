using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// The on-screen ride button, the touch stand-in for "f": it shows while a mount is in reach or the
/// player rides, seats the player on the mount ahead, and puts a rider down again.
/// </summary>
public class MountButtonC : ScreenButtonC
{
    protected override bool PressWhileHeld => false;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (player == null || !player.IsAlive || Picture == null) return;
        bool offer = Riding(player) != null || (player.GetComponentInChildren<MountActivatorC>()?.showUi ?? false);
        Picture.Alpha = offer ? 1f : 0f;
    }

    protected override void Act(SceneObject player)
    {
        if (Picture == null || Picture.Alpha == 0f) return;
        var mount = Riding(player);
        if (mount != null)
        {
            if (!mount.freeze) mount.GetOff();
        }
        else player.GetComponentInChildren<MountActivatorC>()?.ActivateMount();
    }

    private static MountControllerC? Riding(SceneObject player)
    {
        var mount = player.Transform.Parent?.SceneObject.GetComponentInParent<MountControllerC>();
        return mount != null && mount.onRiding ? mount : null;
    }
}
