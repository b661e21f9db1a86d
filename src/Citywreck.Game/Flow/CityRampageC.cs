/*
 * Runs LevelController's shared flow with the city key and scenes, adding an advert on OK;
 * LevelManager.CivilianCity reaches it through ins to report a win.
 */
namespace Citywreck.Game.Flow;

/// <summary>The level controller of the city scene.</summary>
public class CityRampageC : LevelController
{
    public static CityRampageC? ins
    {
        get => FlowSlot<CityRampageC>.Get();
        set => FlowSlot<CityRampageC>.Set(value);
    }

    protected override string ModeKey => "City";
    protected override string SelectionScene => "CitySelection";
    protected override string PlayScene => "CivilianScene";

    protected override void Register() => FlowSlot<CityRampageC>.Register(this);

    public override void OK()
    {
        World.Advertising.ShowFullScreen(1);
        SetControll(true);
    }

    public override void Pause()
    {
        // The banner stays hidden for the rest of the visit, as Resume does not show it again.
        HideBanner();
        base.Pause();
    }
}
