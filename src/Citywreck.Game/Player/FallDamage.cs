using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>Fall-damage settings of the player's input controller.</summary>
public sealed class FallDamage
{
    public bool enable;
    /// <summary>Seconds of air time that never hurt.</summary>
    public float minSurviveFall = 0.45f;
    /// <summary>Damage per second of air time (a percent of the base maximum health).</summary>
    public int damageForSeconds = 30;
    public CharacterCapsule? controller;
    /// <summary>Height drop that never hurts.</summary>
    public float surviveHeight = 0.3f;
    public SceneObject? hitEffect;
}
