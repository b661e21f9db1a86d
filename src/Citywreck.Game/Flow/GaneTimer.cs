using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// The countdown of a play scene, in minutes and seconds. A refilled minute holds 61 seconds, so the
/// readout of a fresh minute shows :61 for one frame. Time-out asks the scene's controller to fail the level.
/// </summary>
public class GaneTimer : Component
{
    public static GaneTimer? ins
    {
        get => FlowSlot<GaneTimer>.Get();
        set => FlowSlot<GaneTimer>.Set(value);
    }

    public float SecondsGame;
    public int gameInMinutes;
    public TextWidget? _timetext;
    public bool isstopTime;

    private bool _reportedNoController;

    protected override void OnStart()
    {
        FlowSlot<GaneTimer>.Register(this);
    }

    protected override void OnFrame() => TimeCount();

    public void TimeCount()
    {
        if (!isstopTime) SecondsGame -= Time.DeltaTime;
        if (gameInMinutes >= 1 && SecondsGame < 1f)
        {
            gameInMinutes--;
            SecondsGame = 61f;
        }
        // Designer values below zero would otherwise print a minus sign.
        int s = Math.Max(0, (int)MathF.Floor(SecondsGame));
        if (_timetext != null)
            _timetext.Text = s >= 10 ? $"0{gameInMinutes}:{s}" : $"0{gameInMinutes}:0{s}";
        if (gameInMinutes == 0 && SecondsGame < 1f)
        {
            if (!LevelController.RequestFailure(LevelController.TimeIsUp) && !_reportedNoController)
            {
                _reportedNoController = true;
                Log.Write("No level controller in the scene: the countdown ran out but the level cannot fail");
            }
            isstopTime = true;
        }
    }
}
