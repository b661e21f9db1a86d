namespace Citywreck.Game.Player;

/// <summary>How a motor slides down ground too steep to stand on.</summary>
public sealed class CharacterMotorSliding
{
    public bool enabled = true;
    public float slidingSpeed = 15f;
    public float sidewaysControl = 1.0f;
    public float speedControl = 0.4f;
}
