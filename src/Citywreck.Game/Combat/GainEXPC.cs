using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>An experience reward: the player gains it when this object appears (a defeated enemy's drop).</summary>
public class GainEXPC : Component
{
    public int expGain = 20;
    public SceneObject? player;

    protected override void OnStart()
    {
        player = World.FindWithTag("Player");
        player?.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
