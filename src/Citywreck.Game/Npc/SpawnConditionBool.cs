using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// Once an event flag has the wanted value, acts on an object like <see cref="SpawnCondition"/>; it can
/// also hide the object while the flag differs.
/// </summary>
public class SpawnConditionBool : EventConditionBase
{
    public int boolId = 1;
    public bool condition = true;
    public bool disableWhenFail;

    public override void CheckCondition()
    {
        if (!TryRead(StoryFlags.Bools, boolId, "flag", out var flag)) return;
        if (flag == condition) ConditionPass();
        else if (disableWhenFail && targetObject != null && targetObject.IsAlive) targetObject.SetActive(false);
    }
}
