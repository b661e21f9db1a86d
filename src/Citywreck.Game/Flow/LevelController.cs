using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Flow;

/// <summary>
/// What the two play-scene controllers share: loading the chosen level, the in-play controls, the
/// success, failure and pause panels, the stored progress and the adverts of a play scene.
/// <see cref="GameManager"/> (rampage) and <see cref="CityRampageC"/> (city) differ only in their keys,
/// scenes and a few adverts.
/// </summary>
public abstract class LevelController : Component
{
    public const int ScorePerWin = 250;
    public const float PanelDelay = 3f;
    public const float TimedAdvertDelay = 100f;

    public bool levelCompleted = false;
    public SceneObject? _successPanel;
    public SceneObject? _failPanel;
    public SceneObject? _pausePanel;
    public Canvas? Uic;
    public int totalScore = 0;
    public TextWidget? successscore;
    public TextWidget? failScore;
    public SceneObject[] _levels = Array.Empty<SceneObject>();
    public int lvlNumber = 0;
    /// <summary>Where the failure panel says why the level was lost.</summary>
    public TextWidget? failReason;
    /// <summary>Where the success panel tells the run against the record ("New best: 0:41 left").</summary>
    public TextWidget? successRecord;
    /// <summary>Says what each of the three stars asks.</summary>
    public TextWidget? successGoals;

    public const string HitByCar = "Hit by a car";
    public const string TimeIsUp = "Time is up";

    /// <summary>The record after the last win in this visit, and what the win improved (shown on the success panel).</summary>
    public LevelRecord? record;
    public bool newBestTime, newBestChain, newBestScore;
    public int starsBefore, starsNow;

    private bool _failing;
    private LevelRecord _run;
    private bool _bannerShown;
    private string _failCause = "";

    /// <summary>Stored-settings key of the mode: the level to play and the highest level unlocked.</summary>
    protected abstract string ModeKey { get; }
    protected abstract string SelectionScene { get; }
    protected abstract string PlayScene { get; }

    /// <summary>
    /// The controller of the play scene now running. The rampage controller comes first; the city scene
    /// has only its own, so a time-out or a crash there still reaches a controller.
    /// </summary>
    public static LevelController? Current => (LevelController?)GameManager.ins ?? CityRampageC.ins;

    /// <summary>
    /// A failure request from the countdown or a car crash: ignored once the level is won.
    /// Returns false when there is no controller to ask.
    /// </summary>
    public static bool RequestFailure(string cause = "")
    {
        var controller = Current;
        if (controller == null) return false;
        if (!controller.levelCompleted) controller.CanLevelFail(true, cause);
        return true;
    }

    protected abstract void Register();

    protected override void OnWake()
    {
        // The controls start the way the designer left the controls canvas: off under the instruction.
        PlayControls.Frozen = Uic != null && !Uic.Enabled;
    }

    protected override void OnDestroyed()
    {
        // Leaving the play scene gives the pointer back to the menus.
        PlayControls.Frozen = false;
        Input.PointerLocked = false;
        Input.PointerVisible = true;
    }

    protected override void OnStart()
    {
        World.Time.TimeScale = 1f;
        Register();
        lvlNumber = World.Settings.GetInt(ModeKey, 0);
        ActivateLevel();
        World.Advertising.ShowBanner(4);
        _bannerShown = true;
        StartRoutine(FbAddCall());
    }

    private void ActivateLevel()
    {
        if (_levels.Length == 0)
        {
            Log.Write($"No levels assigned in {GetType().Name}");
            return;
        }
        if (lvlNumber < 1 || lvlNumber > _levels.Length)
        {
            // Only a mismatch between level buttons and level objects gets here; play the nearest level
            // and store it, so that winning it raises progress from the level actually played.
            var fallback = Math.Clamp(lvlNumber, 1, _levels.Length);
            Log.Write($"Stored level {lvlNumber} under \"{ModeKey}\" is not a level of this scene (1 to {_levels.Length}); playing level {fallback}");
            lvlNumber = fallback;
            World.Settings.SetInt(ModeKey, lvlNumber);
        }
        var level = _levels[lvlNumber - 1];
        if (level == null) Log.Write($"Level {lvlNumber} is not assigned in {GetType().Name}");
        else level.SetActive(true);
    }

    /// <summary>One timed advert per visit of a play scene.</summary>
    public IEnumerator FbAddCall()
    {
        yield return Wait.Seconds(TimedAdvertDelay);
        World.Advertising.ShowFullScreen(0);
    }

    /// <summary>The countdown runs exactly while the controls are enabled.</summary>
    public void SetControll(bool yes)
    {
        if (Uic != null) Uic.Enabled = yes;
        // Every input kind follows the canvas: keys, mouse and gamepad stop with the touch controls.
        PlayControls.Frozen = !yes;
        // In play the pointer is captured and turns the view; with a panel up it is free for the buttons.
        // With the touch layout the pointer is a finger on the on-screen controls and stays free.
        bool capture = yes && !TouchLayout.IsOn(World);
        Input.PointerLocked = capture;
        Input.PointerVisible = !capture;
        var timer = GaneTimer.ins;
        if (timer != null) timer.isstopTime = !yes;
    }

    public void CanLevelUp(bool yes)
    {
        if (!yes) return;
        // The run is taken at the win: the countdown stops here and the chain is the one that won.
        var manager = LevelManager.ins;
        var timer = GaneTimer.ins;
        int score = manager == null ? 0 : ModeKey == "City" ? manager._counterCivilian : manager._counterRampage;
        _run = new LevelRecord(score, timer?.WholeSecondsLeft ?? 0, manager?.chain.Longest ?? 0);
        StartRoutine(nameof(Wait_Success));
    }

    public void CanLevelFail(bool yes) => CanLevelFail(yes, "");

    /// <summary>A failure with the reason the player is shown; the first reason given is the one kept.</summary>
    public void CanLevelFail(bool yes, string cause)
    {
        if (!yes) return;
        if (_failCause.Length == 0) _failCause = cause;
        // The countdown asks again every frame after a time-out; one failure sequence is enough.
        if (_failing) return;
        _failing = true;
        StartRoutine(nameof(Wait_Fail));
    }

    /// <summary>Hides the banner once; it is not shown again in this visit of the play scene.</summary>
    protected void HideBanner()
    {
        if (!_bannerShown) return;
        _bannerShown = false;
        World.Advertising.HideBanner();
    }

    public IEnumerator Wait_Success()
    {
        HideBanner();
        // A won level stays won: a late time-out or crash must not fail it.
        levelCompleted = true;
        SetControll(false);
        yield return Wait.Seconds(PanelDelay);
        if (_successPanel != null) _successPanel.SetActive(true);
        var goals = LevelManager.ins?.starGoals ?? default;
        var win = LevelRecords.RecordWin(World.Settings, ModeKey, lvlNumber, _run, ScorePerWin);
        var old = win.Before;
        totalScore = win.TotalScore;
        record = win.After;
        newBestScore = old is not { } o1 || _run.Score > o1.Score;
        newBestTime = old is not { } o2 || _run.SecondsLeft > o2.SecondsLeft;
        newBestChain = old is not { } o3 || _run.Chain > o3.Chain;
        starsBefore = LevelRecords.Stars(old, goals);
        starsNow = LevelRecords.Stars(win.After, goals);
        if (successscore != null) successscore.Text = totalScore.ToString();
        if (successRecord != null) successRecord.Text = RecordLine(old, _run, win.After);
        if (successGoals != null) successGoals.Text = GoalsLine(goals);
    }

    /// <summary>"Stars: the win, 0:30 left, a chain of 3".</summary>
    public static string GoalsLine(StarGoals goals) =>
        $"Stars: the win, {LevelRecords.Clock(goals.SecondsLeft)} left, a chain of {goals.Chain}";

    private static string RecordLine(LevelRecord? old, LevelRecord run, LevelRecord merged)
    {
        string time = LevelRecords.Clock(run.SecondsLeft) + " left";
        string chain = $"chain of {run.Chain}";
        if (old is not { } o) return $"First win: {time}, {chain}";
        bool t = run.SecondsLeft > o.SecondsLeft, c = run.Chain > o.Chain;
        if (t && c) return $"New best: {time}, {chain}";
        if (t) return $"New best: {time}, {chain}";
        if (c) return $"New best chain: {run.Chain}, {time}";
        return $"{time}, {chain}. Best: {LevelRecords.Clock(merged.SecondsLeft)} left, chain of {merged.Chain}";
    }

    public IEnumerator Wait_Fail()
    {
        HideBanner();
        SetControll(false);
        if (failReason != null) failReason.Text = _failCause;
        yield return Wait.Seconds(PanelDelay);
        if (_failPanel != null) _failPanel.SetActive(true);
        totalScore = World.Settings.GetInt("TotalScore", 0);
        if (failScore != null) failScore.Text = totalScore.ToString();
    }

    public void Next()
    {
        World.Advertising.ShowFullScreen(2);
        var settings = World.Settings;
        if (lvlNumber == settings.GetInt(ModeKey, 0)) settings.SetInt(ModeKey, lvlNumber + 1);
        World.LoadScene(SelectionScene);
    }

    public void Restart()
    {
        World.Advertising.ShowFullScreen(3);
        World.LoadScene(PlayScene);
    }

    public void Home()
    {
        var music = World.Find("BackGroundMusic");
        if (music != null) World.Destroy(music);
        World.LoadScene("MainMenu");
    }

    public void Rate() => World.Device.OpenStoreAddress(World.State<StoreAddresses>().GamePage);

    public virtual void Pause()
    {
        SetControll(false);
        if (_pausePanel != null) _pausePanel.SetActive(true);
        World.Time.TimeScale = 0f;
    }

    public void Resume()
    {
        SetControll(true);
        if (_pausePanel != null) _pausePanel.SetActive(false);
        World.Time.TimeScale = 1f;
    }

    public virtual void OK() => SetControll(true);
}
