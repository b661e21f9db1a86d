using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rpg.Events;

/// <summary>
/// On the player: a ray from its front finds event objects tagged "TriggerEvent"; the trigger key
/// starts them, and a "[e] Check" hint shows while one is in reach.
/// </summary>
public class PlayerActivateEvent : Component
{
    public string triggerKey = "e";
    public float checkDistance = 1.5f;
    public Transform? player;
    public bool showUi;
    public GuiTextStyle? textStyle;
    public EventActivator? activateEvent;

    private string _label = "";
    private string _labelKey = "";

    protected override void OnStart()
    {
        player ??= Transform.Root;
    }

    protected override void OnFrame()
    {
        if (GlobalConditionC.freezeAll) return;
        if (Input.GetKeyDown(triggerKey) && Probe(out var hit))
            hit!.GetComponent<EventActivator>()?.ActivateTrigger();
        showUi = Probe(out _);
    }

    private bool Probe(out SceneObject? hit)
    {
        hit = null;
        var from = Transform.Position;
        var physics = World.Physics();
        // The ray starts inside the player's own collider; colliders that hold the origin are not hit.
        if (!physics.RayCast(from, Transform.Forward, out var h, checkDistance)) return false;
        if (!h.SceneObject.CompareTag("TriggerEvent")) return false;
        hit = h.SceneObject;
        return true;
    }

    protected override void OnDrawGui()
    {
        if (!showUi || GlobalConditionC.freezeAll) return;
        if (_labelKey != triggerKey)
        {
            _labelKey = triggerKey;
            _label = "[" + triggerKey + "] Check";
        }
        var gui = Gui.Of(World);
        var rect = new Rect(World.Screen.Width / 2 - 50, World.Screen.Height - 65, 100, 50);
        if (textStyle != null) textStyle.Label(gui, rect, _label);
        else gui.Label(rect, _label, TextAlign.MiddleCenter);
    }
}
