using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>One on-screen shortcut of the skill bar: its icon and its cooldown badge.</summary>
public sealed class SkillShortCutUI
{
    public ImageWidget? skillIcon;
    public SceneObject? coolDownBackground;
    public TextWidget? coolDownText;
}
