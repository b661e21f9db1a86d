using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// What the event conditions share: once their condition holds they act on an object (spawn, enable,
/// disable, delete or a message), checked at start and, if asked, every frame; by default a pass ends
/// the checking.
/// </summary>
public abstract class EventConditionBase : Component
{
    public SceneObject? targetObject;
    public SpawnCondition.EvAction eventAction = SpawnCondition.EvAction.Spawn;
    public string sendMsgPass = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    public bool stop;
    public string note = "";

    [NonCopied] private bool _reported;
    // Removal waits for the end of the frame; a pass that removes the condition is its last act.
    [NonCopied] private bool _removed;

    protected override void OnStart()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void OnFrame()
    {
        if (keepUpdate && !stop && !_removed) CheckCondition();
    }

    public abstract void CheckCondition();

    public void ConditionPass()
    {
        if (_removed) return;
        ConditionAction.Run(this, targetObject, (int)eventAction, sendMsgPass);
        if (destroyWhenPass)
        {
            _removed = true;
            Destroy(SceneObject);
        }
        if (stopCheckingWhenPass) stop = true;
    }

    /// <summary>The value at <paramref name="id"/>, or false (said once) when there is none.</summary>
    protected bool TryRead<T>(T[] values, int id, string what, out T value)
    {
        value = default!;
        if (id < 0 || id >= values.Length)
        {
            if (!_reported) Log.Write($"{Name}: event {what} {id} does not exist (0 to {values.Length - 1})");
            _reported = true;
            return false;
        }
        value = values[id];
        return true;
    }
}

/// <summary>Once an event variable compares as wanted, acts on an object (see <see cref="EventConditionBase"/>).</summary>
public class SpawnCondition : EventConditionBase
{
    public enum EvAction { Spawn = 0, Enable = 1, Disable = 2, Delete = 3, None = 4 }

    public int varId = 1;
    public int conditionValue = 1;
    public ConditionsChecker condition = ConditionsChecker.GreaterOrEqual;

    public override void CheckCondition()
    {
        if (TryRead(StoryFlags.Ints, varId, "variable", out var v) && ConditionCompare.Holds(v, condition, conditionValue)) ConditionPass();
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
