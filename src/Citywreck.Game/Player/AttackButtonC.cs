using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>The on-screen attack button: a finger held on it asks for a combo step every frame.</summary>
public class AttackButtonC : ScreenButtonC
{
    protected override void Act(SceneObject player) => player.GetComponent<AttackTriggerC>()?.TriggerAttack();
}
