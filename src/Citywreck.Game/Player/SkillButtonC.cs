using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>An on-screen skill button: casts skill slot `skillID` (0–7) of the attack controller.</summary>
public class SkillButtonC : ScreenButtonC
{
    public int skillID;

    protected override void Act(SceneObject player) => player.GetComponent<AttackTriggerC>()?.TriggerSkill(skillID);
}
