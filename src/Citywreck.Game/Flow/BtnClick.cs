using System.Collections;
using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>
/// A level button of a selection screen: shows its number, unlocks when the mode's progress reaches it,
/// and when pressed while unlocked stores its level and loads the play scene after a loading screen.
/// </summary>
public class BtnClick : Component
{
    public TextWidget? _LevelNumber;
    public int CurrentLevel;
    public SceneObject? Lock;
    public string unlockString = "";
    public Canvas? MainCanas;
    public Canvas? LoadCanvas;

    protected override void OnStart()
    {
        if (_LevelNumber != null) _LevelNumber.Text = CurrentLevel.ToString();
        if (LevelRecords.Open(World.Settings, unlockString ?? "", CurrentLevel) && Lock != null) Lock.SetActive(false);
        World.Advertising.ShowSplash();
    }

    private bool Unlocked => Lock != null && !Lock.ActiveInHierarchy;

    public void NextFunc()
    {
        if (!Unlocked) return;
        World.Settings.SetInt("Rampage", CurrentLevel);
        StartRoutine(nameof(Wait_Rampage));
    }

    public void Next2()
    {
        if (!Unlocked) return;
        World.Settings.SetInt("City", CurrentLevel);
        StartRoutine(nameof(Wait_City));
    }

    public IEnumerator Wait_Rampage() => LoadAfterLoadingScreen("RampageScene");

    public IEnumerator Wait_City() => LoadAfterLoadingScreen("CivilianScene");

    private IEnumerator LoadAfterLoadingScreen(string scene)
    {
        yield return Wait.Seconds(1f);
        if (MainCanas != null) MainCanas.Enabled = false;
        if (LoadCanvas != null) LoadCanvas.Enabled = true;
        yield return Wait.Seconds(2f);
        World.LoadScene(scene);
    }
}
