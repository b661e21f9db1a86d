using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// The objective of the level being played: which counters apply, their targets and readouts.
/// The smashing and civilian components add to the counters; this only watches them.
/// </summary>
public class LevelManager : Component
{
    public static LevelManager? ins
    {
        get => FlowSlot<LevelManager>.Get();
        set => FlowSlot<LevelManager>.Set(value);
    }

    public string insLevel = "";
    public TextWidget? _instruction;
    public bool Rampage;
    public bool Civilian;
    public int totalCivilianTargets;
    public int totalRampageTargets;
    public int _counterCivilian = 0;
    public int _counterRampage = 0;
    public TextWidget? _textcounterCivilian;
    public TextWidget? _textcounterRampage;
    public Transform? PlayerC;
    public Transform? PosC;

    // The readouts are set every frame; their texts are made only when a number changes.
    private static readonly Func<int, int, string> CountFormat = (a, b) => $"{a} / {b}";
    [NonCopied] private CachedText _civilianText, _rampageText;

    protected override void OnStart()
    {
        FlowSlot<LevelManager>.Register(this);
        if (_instruction != null) _instruction.Text = insLevel;
        else Log.Write("Please assign the instruction text in LevelManager");
        if (PlayerC != null && PosC != null) PlayerC.Position = PosC.Position;
        else Log.Write("Please assign the player and the start point in LevelManager");
    }

    protected override void OnFrame()
    {
        if (Civilian) CivilianCity();
        if (Rampage) RampageCity();
    }

    public void CivilianCity()
    {
        if (_counterCivilian < totalCivilianTargets)
            SetText(_textcounterCivilian, _civilianText.Get(_counterCivilian, totalCivilianTargets, CountFormat));
        if (_counterCivilian >= totalCivilianTargets)
        {
            SetText(_textcounterCivilian, _civilianText.Get(totalCivilianTargets, totalCivilianTargets, CountFormat));
            var controller = CityRampageC.ins;
            if (controller != null) controller.CanLevelUp(true);
            else Log.Write("No city controller in the scene: the civilian target was met but nothing can show it");
            Civilian = false;
        }
    }

    public void RampageCity()
    {
        if (_counterRampage < totalRampageTargets)
            SetText(_textcounterRampage, _rampageText.Get(_counterRampage, totalRampageTargets, CountFormat));
        if (_counterRampage >= totalRampageTargets)
        {
            // Target first, then the points actually scored.
            SetText(_textcounterRampage, _rampageText.Get(totalRampageTargets, _counterRampage, CountFormat));
            var controller = GameManager.ins;
            if (controller != null) controller.CanLevelUp(true);
            else Log.Write("No rampage controller in the scene: the rampage target was met but nothing can show it");
            Rampage = false;
        }
    }

    private static void SetText(TextWidget? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
