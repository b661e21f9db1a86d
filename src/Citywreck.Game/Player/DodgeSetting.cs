using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>Dodge-roll settings of the player's input controller.</summary>
public sealed class DodgeSetting
{
    public bool canDodgeRoll;
    public int staminaUse = 25;
    public AnimationClip? dodgeForward;
    public AnimationClip? dodgeLeft;
    public AnimationClip? dodgeRight;
    public AnimationClip? dodgeBack;
}
