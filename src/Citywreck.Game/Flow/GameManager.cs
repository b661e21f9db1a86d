/*
 * Runs LevelController's shared flow with the rampage key and scenes; LevelController.Current
 * tries this slot before the city one, and LevelManager.RampageCity reports wins through ins.
 */
namespace Citywreck.Game.Flow;

/// <summary>The level controller of the rampage scene.</summary>
public class GameManager : LevelController
{
    public static GameManager? ins
    {
        get => FlowSlot<GameManager>.Get();
        set => FlowSlot<GameManager>.Set(value);
    }

    protected override string ModeKey => "Rampage";
    protected override string SelectionScene => "RampageSelection";
    protected override string PlayScene => "RampageScene";

    protected override void Register() => FlowSlot<GameManager>.Register(this);
}
