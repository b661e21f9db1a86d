using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Once an event flag has the wanted value, acts on an object like <see cref="SpawnCondition"/>; it can
/// also hide the object while the flag differs.
/// </summary>
public class SpawnConditionBool : Component
{
    public int boolId = 1;
    public bool condition = true;
    public SceneObject? targetObject;
    public SpawnCondition.EvAction eventAction = SpawnCondition.EvAction.Spawn;
    public string sendMsgPass = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    public bool disableWhenFail;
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
        var flags = EventSetting.globalBoolean;
        if (boolId < 0 || boolId >= flags.Length)
        {
            if (!_reported) Log.Write($"{Name}: event flag {boolId} does not exist (0 to {flags.Length - 1})");
            _reported = true;
            return;
        }
        if (flags[boolId] == condition) ConditionPass();
        else if (disableWhenFail && targetObject != null && targetObject.IsAlive) targetObject.SetActive(false);
    }

    public void ConditionPass()
    {
        ConditionAction.Run(this, targetObject, (int)eventAction, sendMsgPass);
        if (destroyWhenPass) Destroy(SceneObject);
        if (stopCheckingWhenPass) stop = true;
    }
}
