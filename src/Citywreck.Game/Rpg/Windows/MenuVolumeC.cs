using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>
/// An interaction volume for a canvas menu (a shop board, a work bench): the player standing in it
/// gets the prompt, and the interaction key sends <see cref="openMessage"/> to <see cref="target"/>.
/// </summary>
public class MenuVolumeC : Component
{
    public const string OpenMessage = "OpenMenu";

    public SceneObject? target;
    public string openMessage = "";
    public string buttonText = "Open";

    protected override void OnTriggerEnter(Component other)
    {
        if (other.SceneObject.CompareTag("Player"))
            other.SceneObject.GetComponent<AttackTriggerC>()?.GetActivator(SceneObject, OpenMessage, buttonText);
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.SceneObject.CompareTag("Player"))
            other.SceneObject.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
    }

    /// <summary>Sent by the attack controller's interaction key; nothing while another window holds the game.</summary>
    public void OpenMenu()
    {
        if (Time.TimeScale == 0f || GlobalConditionC.freezeAll || target == null || !target.IsAlive || openMessage.Length == 0) return;
        // A page waits inactive; its components only hear messages once it is shown.
        if (!target.ActiveSelf) target.SetActive(true);
        target.SendMessage(openMessage);
    }
}
