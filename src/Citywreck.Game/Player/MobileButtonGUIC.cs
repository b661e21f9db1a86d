using Citywreck.Engine;

namespace Citywreck.Game;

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
        if (gui.RepeatButton(new Rect(w - 250, h - 265, 80, 80), skillIcon1)) Skill(0);
        if (gui.RepeatButton(new Rect(w - 170, h - 265, 80, 80), skillIcon2)) Skill(1);
        if (gui.RepeatButton(new Rect(w - 90, h - 265, 80, 80), skillIcon3)) Skill(2);
    }

    private void Skill(int slot) => _attack?.TriggerSkill(slot);
}
