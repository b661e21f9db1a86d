using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// Once a world counter reaches a value, spawns, enables or deletes an object or sends it a message.
/// </summary>
public partial class GlobalConditionC
{
    public enum EvAction { Spawn = 0, Enable = 1, Delete = 2, None = 3 }

    public int eventId = 1;
    public int conditionValue = 1;
    public SceneObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    [NonCopied] private bool _reported;
    // Removal waits for the end of the frame; a pass that removes the condition is its last act.
    [NonCopied] private bool _removed;

    protected override void OnStart()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void OnFrame()
    {
        if (keepUpdate) CheckCondition();
    }

    public void CheckCondition()
    {
        if (_removed) return;
        var counters = eventVar;
        if (eventId < 0 || eventId >= counters.Length)
        {
            // A wrong index is level data: say so once and never act.
            if (!_reported) Log.Write($"{Name}: event counter {eventId} does not exist (0 to {counters.Length - 1})");
            _reported = true;
            return;
        }
        if (counters[eventId] < conditionValue) return;
        var target = targetObject;
        bool exists = target != null && target.IsAlive;
        switch (eventAction)
        {
            case EvAction.Spawn:
                if (target == null)
                {
                    Log.Write($"{Name} has no object to spawn");
                    break;
                }
                var copy = Instantiate(target, Transform.Position, Transform.Rotation);
                if (!string.IsNullOrEmpty(sendMsgTo)) copy.SendMessage(sendMsgTo);
                break;
            case EvAction.Enable:
                if (!exists) break;
                target!.SetActive(true);
                if (!string.IsNullOrEmpty(sendMsgTo)) target.SendMessage(sendMsgTo);
                break;
            case EvAction.Delete:
                if (exists) Destroy(target!);
                break;
            case EvAction.None:
                if (exists && !string.IsNullOrEmpty(sendMsgTo)) target!.SendMessage(sendMsgTo);
                break;
        }
        if (destroyWhenPass)
        {
            _removed = true;
            Destroy(SceneObject);
        }
    }
}
