using Citywreck.Engine;

namespace Citywreck.Game.Flow;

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
    /// <summary>What the second and third star of this level ask for (time left, longest chain).</summary>
    public StarGoals starGoals = new(30, 5);

    /// <summary>Shows the running chain ("Chain 3") while it can still grow; empty otherwise.</summary>
    public TextWidget? _textChain;

    /// <summary>Breaks and catches in a row while the level is played; the record keeps the longest.</summary>
    [NonCopied] public ChainCounter chain;
    [NonCopied] private int _seenCivilian, _seenRampage;

    // The readouts are set every frame: the texts of every count below the target are made when the
    // level starts, so scoring in play makes no garbage.
    private static readonly Func<int, int, string> CountFormat = (a, b) => $"{a} / {b}";
    [NonCopied] private CountTexts? _civilianTexts, _rampageTexts;

    /// <summary>
    /// Keeps the cached table while its target matches and otherwise stores a new one in the field,
    /// so a target changed from 10 to 20 in play gets new texts on the next frame.
    /// </summary>
    private static CountTexts TextsFor(ref CountTexts? texts, int target) =>
        texts is { } t && t.Target == target ? t : texts = new CountTexts(target, CountFormat);

    protected override void OnStart()
    {
        // A live instance already in the slot keeps it; this one still runs its own objectives.
        FlowSlot<LevelManager>.Register(this);
        if (_instruction != null) _instruction.Text = insLevel;
        else Log.Write("Please assign the instruction text in LevelManager");
        if (PlayerC != null && PosC != null) PlayerC.Position = PosC.Position;
        else Log.Write("Please assign the player and the start point in LevelManager");
        if (Civilian) TextsFor(ref _civilianTexts, totalCivilianTargets);
        if (Rampage) TextsFor(ref _rampageTexts, totalRampageTargets);
    }

    protected override void OnFrame()
    {
        if (Civilian || Rampage) CountChain();
        if (Civilian) CivilianCity();
        if (Rampage) RampageCity();
    }

    // Every catch is a link; a frame in which points arrive is one break, whatever the points. Only the
    // counts the level still asks for make links: a lamp knocked over on a hunt is no catch.
    private void CountChain()
    {
        int catches = Civilian ? _counterCivilian - _seenCivilian : 0;
        int breaks = Rampage && _counterRampage > _seenRampage ? 1 : 0;
        _seenCivilian = _counterCivilian;
        _seenRampage = _counterRampage;
        chain.Add(Time.Time, Math.Max(0, catches) + breaks);
        if (_textChain != null)
        {
            int shown = chain.Running(Time.Time) && chain.Current >= 2 ? chain.Current : 0;
            _textChain.Text = ChainText(shown);
        }
    }

    // Texts of the chain readout, made all at once before play: made as chains first reached them, the
    // first chain of each length in a level made a string in the middle of play.
    private static readonly string[] ChainTexts = MakeChainTexts(100);
    private static string[] MakeChainTexts(int count)
    {
        var texts = new string[count];
        texts[0] = "";
        for (int n = 1; n < count; n++) texts[n] = $"Chain {n}";
        return texts;
    }
    private static string ChainText(int n) => n <= 0 ? "" : n < ChainTexts.Length ? ChainTexts[n] : $"Chain {n}";

    public void CivilianCity()
    {
        var texts = TextsFor(ref _civilianTexts, totalCivilianTargets);
        if (_counterCivilian < totalCivilianTargets)
            SetText(_textcounterCivilian, texts.Get(_counterCivilian, totalCivilianTargets));
        // A target of 0 is met on the first polled frame.
        if (_counterCivilian >= totalCivilianTargets)
        {
            // The counter can pass the target between two frames, so the target is shown in its
            // place: 12 of 10 reads 10 / 10.
            SetText(_textcounterCivilian, texts.Get(totalCivilianTargets, totalCivilianTargets));
            var controller = CityRampageC.ins;
            if (controller != null) controller.CanLevelUp(true);
            else Log.Write("No city controller in the scene: the civilian target was met but nothing can show it");
            // CanLevelUp starts Wait_Success on each call and each run adds ScorePerWin, so a flag
            // left set would score the win repeatedly.
            Civilian = false;
        }
    }

    public void RampageCity()
    {
        var texts = TextsFor(ref _rampageTexts, totalRampageTargets);
        if (_counterRampage < totalRampageTargets)
            SetText(_textcounterRampage, texts.Get(_counterRampage, totalRampageTargets));
        if (_counterRampage >= totalRampageTargets)
        {
            // The points scored, then the target, as while counting: turned round ("60 / 66") it read as
            // 60 points of a target of 66.
            SetText(_textcounterRampage, texts.Get(_counterRampage, totalRampageTargets));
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
