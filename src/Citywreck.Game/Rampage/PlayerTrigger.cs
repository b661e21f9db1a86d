using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rampage;

/// <summary>
/// On the beast: whatever it walks into is wrecked like a hit. A car that drives into the beast while
/// it stands still kills it and fails the level; a moving beast knocks the car instead.
/// </summary>
public class PlayerTrigger : CityWrecker
{
    /// <summary>Kept for the level data; nothing reads it.</summary>
    public Transform? PosTree;

    protected override void Scenabled(Component other)
    {
        var move = GetComponent<PlayerAnimationC>();
        bool moving = move != null && (move.moveHorizontal != 0f || move.moveVertical != 0f);
        if (move == null) Log.Write($"{Name} has no PlayerAnimationC: it counts as standing still");

        // Crash: the untouched car runs over the standing beast.
        if (IsUntouched(other) && !moving)
        {
            // The rampage controller, or in the city scene its own one.
            var controller = LevelController.Current;
            if (controller == null || !controller.levelCompleted)
            {
                var status = GetComponent<StatusC>();
                if (status != null) status.Death();
                else Log.Write($"{Name} has no StatusC to die by");
                if (!LevelController.RequestFailure(LevelController.HitByCar)) Log.Write("No level controller in the scene: the crash fails nothing");
            }
        }

        // Knock: a moving beast sends any car spinning, knocked before or not.
        if (moving) KnockCar(other);
    }
}
