using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// On the player: looks `checkDistance` ahead for an object tagged "Mount", shows the prompt while
/// one is there, and seats the player on it when "f" goes down. A mount the player stands beside,
/// backs into or turns next to counts as well: a body within `checkDistance` all round is in reach.
/// </summary>
public class MountActivatorC : Component
{
    public const string PromptText = "Press [F] to ride.";

    public float checkDistance = 1.5f;
    public Transform? player;
    public bool showUi;
    public GuiTextStyle? textStyle;
    /// <summary>Gap under the prompt, in pixels of a 1280×720 screen (60 puts it at H − 110 there); scaled like the canvases.</summary>
    public float bottomMargin = 60f;

    protected override void OnStart()
    {
        if (player == null) player = Transform.Root;
    }

    protected override void OnFrame()
    {
        if (GlobalConditionC.freezePlayer) return;
        if (Input.GetKeyDown("f")) ActivateMount();
        showUi = InReach() != null;
    }

    /// <summary>Rides the mount in reach, if there is one.</summary>
    public void ActivateMount()
    {
        if (World.Physics().RayCast(Transform.Position, Transform.Forward, out var hit, checkDistance, includeTriggers: false))
            Log.Write(hit.SceneObject.Name);
        if (player == null) return;
        var mount = InReach();
        if (mount == null) return;
        mount.GetOn(player);
        showUi = false;
    }

    /// <summary>The mount straight ahead, else the nearest one whose body is within reach all round.</summary>
    private MountControllerC? InReach()
    {
        // Trigger volumes in front (interaction zones, a swing's hit box) neither hide a mount nor count as one.
        if (World.Physics().RayCast(Transform.Position, Transform.Forward, out var hit, checkDistance, includeTriggers: false))
        {
            if (hit.SceneObject.CompareTag("Mount")) return MountOf(hit.SceneObject);
        }
        // Beside it, backing into it, turning next to it: whichever way the player faces.
        var centre = Transform.Position;
        World.Physics().OverlapSphere(centre, checkDistance, _near, includeTriggers: false);
        MountControllerC? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _near.Count; i++)
        {
            var o = _near[i].SceneObject;
            if (!o.CompareTag("Mount") || o.Transform.IsChildOf(Transform.Root)) continue;
            var m = MountOf(o);
            if (m == null || m.onRiding) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, centre);
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        _near.Clear();
        return best;
    }

    private readonly List<Collider> _near = new();

    private static MountControllerC? MountOf(SceneObject o) =>
        o.GetComponent<MountControllerC>() ?? o.GetComponentInParent<MountControllerC>();

    protected override void OnDrawGui()
    {
        if (!showUi || GlobalConditionC.freezePlayer) return;
        var gui = Gui.Of(World);
        var rect = Canvas.BottomCentred(gui.ScreenWidth, gui.ScreenHeight, 500, 50, bottomMargin);
        if (textStyle != null) textStyle.Label(gui, rect, PromptText);
        else gui.Label(rect, PromptText, TextAlign.MiddleCenter, 26);
    }
}
