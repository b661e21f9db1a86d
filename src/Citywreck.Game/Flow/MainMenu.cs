using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>The main menu: music and click volumes, mode selection, store pages, quitting.</summary>
public class MainMenu : Component
{
    public SliderWidget? musicSlider;
    public SliderWidget? ClickSlider;
    public SceneObject? SettingWind;
    public AudioSource? mSource;
    public AudioSource? cSource;
    public Canvas? modeSlection;
    public Canvas? MainCanvas;

    protected override void OnStart()
    {
        World.Time.TimeScale = 1f;
        World.Advertising.Initialize(true);
    }

    protected override void OnFrame()
    {
        // The music sits a little under the slider; a volume below 0 is silence.
        if (mSource != null && musicSlider != null) mSource.Volume = musicSlider.Value - 0.4f;
        if (cSource != null && ClickSlider != null) cSource.Volume = ClickSlider.Value;
    }

    public void Play()
    {
        if (modeSlection != null) modeSlection.Enabled = true;
        if (MainCanvas != null) MainCanvas.Enabled = false;
    }

    public void Setting()
    {
        if (SettingWind != null) SettingWind.SetActive(true);
    }

    public void RateNow() => OpenStore(World.State<StoreAddresses>().GamePage);

    public void More() => OpenStore(World.State<StoreAddresses>().MoreGames);

    // The store page opens outside the game; say so, and where to go when nothing could open it.
    private void OpenStore(string address)
    {
        var notices = Notices.Of(World);
        if (World.Device.OpenStoreAddress(address)) notices.Show("Opening the store page in your browser");
        else notices.Show("No browser could open the store page: " + address, 8f);
    }

    public void Exit() => World.Device.Quit();

    public void RampageScene() => World.LoadScene("RampageSelection");

    public void CityScene() => World.LoadScene("CitySelection");

    /// <summary>The role-playing adventure starts at its title screen.</summary>
    public void AdventureScene() => World.LoadScene("Title");
}
