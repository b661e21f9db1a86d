using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Once an event variable compares as wanted, spawns, enables, disables or deletes an object or sends
/// it a message; by default it then stops checking.
/// </summary>
public class SpawnCondition : Component
{
    public enum EvAction { Spawn = 0, Enable = 1, Disable = 2, Delete = 3, None = 4 }

    public int varId = 1;
    public int conditionValue = 1;
    public SceneObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgPass = "";
    public ConditionsChecker condition = ConditionsChecker.GreaterOrEqual;
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    public bool stop;
    public string note = "";

    [NonCopied] private bool _reported;

    protected override void OnStart()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void OnFrame()
    {
        if (keepUpdate && !stop) CheckCondition();
    }

    public void CheckCondition()
    {
        var vars = EventSetting.globalInt;
        if (varId < 0 || varId >= vars.Length)
        {
            if (!_reported) Log.Write($"{Name}: event variable {varId} does not exist (0 to {vars.Length - 1})");
            _reported = true;
            return;
        }
        if (ConditionCompare.Holds(vars[varId], condition, conditionValue)) ConditionPass();
    }

    public void ConditionPass()
    {
        ConditionAction.Run(this, targetObject, (int)eventAction, sendMsgPass);
        if (destroyWhenPass) Destroy(SceneObject);
        if (stopCheckingWhenPass) stop = true;
    }
}

/// <summary>The actions of the variable conditions, numbered as <see cref="SpawnCondition.EvAction"/>.</summary>
internal static class ConditionAction
{
    public static void Run(Component owner, SceneObject? target, int action, string msg)
    {
        bool exists = target != null && target.IsAlive;
        bool send = !string.IsNullOrEmpty(msg);
        switch ((SpawnCondition.EvAction)action)
        {
            case SpawnCondition.EvAction.Spawn:
                if (target == null)
                {
                    owner.Log.Write($"{owner.Name} has no object to spawn");
                    return;
                }
                var copy = owner.Instantiate(target, owner.Transform.Position, owner.Transform.Rotation);
                if (send) copy.SendMessage(msg);
                break;
            case SpawnCondition.EvAction.Enable:
                if (!exists) return;
                target!.SetActive(true);
                if (send) target.SendMessage(msg);
                break;
            case SpawnCondition.EvAction.Disable:
                if (!exists) return;
                // The message goes first, while the target can still hear it.
                if (send) target!.SendMessage(msg);
                target!.SetActive(false);
                break;
            case SpawnCondition.EvAction.Delete:
                if (exists) owner.Destroy(target!);
                break;
            case SpawnCondition.EvAction.None:
                if (exists && send) target!.SendMessage(msg);
                break;
        }
    }
}
