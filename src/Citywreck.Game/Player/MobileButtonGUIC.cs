using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// Attack and three skill buttons drawn with the immediate-mode interface in the bottom-right corner;
/// each is a repeat button, so holding it asks again on every interface pass.
/// </summary>
public class MobileButtonGUIC : Component
{
    public Texture? attackIcon;
    public Texture? skillIcon1;
    public Texture? skillIcon2;
    public Texture? skillIcon3;

    private AttackTriggerC? _attack;

    protected override void OnStart() => _attack = GetComponent<AttackTriggerC>();

    protected override void OnDrawGui()
    {
        // A role-playing window (time stopped) has the screen; the buttons would only cover it.
        if (Time.TimeScale == 0f) return;
        var gui = Gui.Of(World);
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        if (gui.RepeatButton(new Rect(w - 185, h - 180, 120, 120), attackIcon)) _attack?.TriggerAttack();
        SkillButton(gui, new Rect(w - 250, h - 265, 80, 80), skillIcon1, 0);
        SkillButton(gui, new Rect(w - 170, h - 265, 80, 80), skillIcon2, 1);
        SkillButton(gui, new Rect(w - 90, h - 265, 80, 80), skillIcon3, 2);
    }

    private static readonly string[] Numbers = { "1", "2", "3" };

    /// <summary>A skill button shows the picture of the skill in its slot, with the slot's number in a corner; an empty slot shows the designer's picture.</summary>
    private void SkillButton(Gui gui, Rect r, Texture? designer, int slot)
    {
        var icon = SkillIcons.Of(_attack, slot);
        if (gui.RepeatButton(r, icon ?? designer)) Skill(slot);
        if (icon != null) gui.Label(new Rect(r.X + 8, r.Y + 4, 28, 24), Numbers[slot], TextAlign.UpperLeft, 20);
    }

    private void Skill(int slot) => _attack?.TriggerSkill(slot);
}

/// <summary>The picture of the skill a shortcut slot holds, for the on-screen buttons.</summary>
public static class SkillIcons
{
    /// <summary>The slot's picture, or null when the slot holds no skill or the skill has no picture.</summary>
    public static Texture? Of(AttackTriggerC? attack, int slot)
    {
        if (attack == null || slot < 0 || slot >= attack.skill.Count) return null;
        var s = attack.skill[slot];
        if (s == null || s.skillPrefab == null) return null;
        return s.iconSprite ?? s.icon;
    }
}
