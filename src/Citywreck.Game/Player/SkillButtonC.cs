using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// An on-screen skill button: casts skill slot `skillID` (0–7) of the attack controller, and shows the
/// picture of the skill in that slot (the designer's picture while the slot is empty).
/// </summary>
public class SkillButtonC : ScreenButtonC
{
    public int skillID;

    private Texture? _designerTexture;
    private AttackTriggerC? _attack;

    protected override void OnStart()
    {
        base.OnStart();
        _designerTexture = originalTexture;
        ShowSlotIcon();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        ShowSlotIcon();
    }

    /// <summary>Follows the slot: a new skill there changes the picture, even between presses.</summary>
    private void ShowSlotIcon()
    {
        if (Picture == null || player == null || !player.IsAlive) return;
        if (_attack == null || _attack.SceneObject != player) _attack = player.GetComponent<AttackTriggerC>();
        var icon = SkillIcons.Of(_attack, skillID) ?? _designerTexture;
        if (ReferenceEquals(icon, originalTexture)) return;
        // While the pressed picture flashes, the new one comes when the flash ends.
        bool showing = ReferenceEquals(Picture.Texture, originalTexture);
        originalTexture = icon;
        if (showing) Picture.Texture = icon;
    }

    protected override void Act(SceneObject player) => player.GetComponent<AttackTriggerC>()?.TriggerSkill(skillID);
}
