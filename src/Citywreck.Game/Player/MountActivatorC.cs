using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// On the player: looks `checkDistance` ahead for an object tagged "Mount", shows the prompt while
/// one is there, and seats the player on it when "f" goes down.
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
        showUi = Look(out var hit) && hit.SceneObject.CompareTag("Mount");
    }

    /// <summary>Rides the mount in front, if there is one.</summary>
    public void ActivateMount()
    {
        if (!Look(out var hit)) return;
        Log.Write(hit.SceneObject.Name);
        if (!hit.SceneObject.CompareTag("Mount") || player == null) return;
        var mount = hit.SceneObject.GetComponent<MountControllerC>() ?? hit.SceneObject.GetComponentInParent<MountControllerC>();
        mount?.GetOn(player);
        showUi = false;
    }

    // Trigger volumes in front (interaction zones, a swing's hit box) neither hide a mount nor count as one.
    private bool Look(out RayHit hit) =>
        World.Physics().RayCast(Transform.Position, Transform.Forward, out hit, checkDistance, includeTriggers: false);

    protected override void OnDrawGui()
    {
        if (!showUi || GlobalConditionC.freezePlayer) return;
        var gui = Gui.Of(World);
        var rect = Canvas.BottomCentred(gui.ScreenWidth, gui.ScreenHeight, 500, 50, bottomMargin);
        if (textStyle != null) textStyle.Label(gui, rect, PromptText);
        else gui.Label(rect, PromptText, TextAlign.MiddleCenter, 26);
    }
}
