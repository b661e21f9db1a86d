namespace Citywreck.Game.Player;

/// <summary>What happens to a moving platform's velocity when the character leaves it.</summary>
public enum MovementTransferOnJump
{
    None = 0,
    InitTransfer = 1,
    PermaTransfer = 2,
    PermaLocked = 3,
}
