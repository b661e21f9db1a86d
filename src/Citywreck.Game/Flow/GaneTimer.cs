using Citywreck.Engine;

namespace Citywreck.Game.Flow;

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

    // The readout is set every frame: the texts of the first ten minutes are made once for every game.
    private static string Format(int m, int s) => s >= 10 ? $"0{m}:{s}" : $"0{m}:0{s}";
    private static readonly string[] Texts = Enumerable.Range(0, 10 * 62).Select(i => Format(i / 62, i % 62)).ToArray();
    private static readonly Func<int, int, string> TimeFormat = (m, s) => m is >= 0 and < 10 && s is >= 0 and < 62 ? Texts[m * 62 + s] : Format(m, s);
    [NonCopied] private CachedText _shown;

    /// <summary>The seconds the readout shows as left, so a record says what the player saw on the clock.</summary>
    public int WholeSecondsLeft => Math.Max(0, gameInMinutes * 60 + (int)MathF.Floor(SecondsGame));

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
            _timetext.Text = _shown.Get(gameInMinutes, s, TimeFormat);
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
