/*
 * Exercises the screens that lead into a level: the selection scenes with their ten level buttons,
 * the main menu, and the keys shown on buttons. A test loads a scene by name into a GameTestWorld,
 * steps it so that its components start, then presses buttons and reads widgets, settings and the
 * current scene. The stored integers "Rampage" and "City" tie the screens together: they help
 * decide which locks are open, and pressing an open level button writes its number back. Tests
 * that depend on stored progress therefore set it before they load the scene.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

public class MenuAndSelectionTests
{
    /// <summary>
    /// Stores the mark before loading, under "Rampage" for RampageSelection and under "City" for
    /// any other name; null writes nothing at all. The single step lets the buttons set their locks
    /// before a test reads them.
    /// </summary>
    private static TestWorld Selection(string scene, int? stored)
    {
        var tw = new GameTestWorld();
        if (stored is int s) tw.Settings.SetInt(scene == "RampageSelection" ? "Rampage" : "City", s);
        tw.Load(scene);
        tw.Step();
        return tw;
    }

    /// <summary>
    /// Single throws when no button or more than one carries the level, so a duplicated number in a
    /// scene fails here.
    /// </summary>
    private static BtnClick Button(TestWorld tw, int level) =>
        tw.FindAll<BtnClick>().Single(b => b.CurrentLevel == level);

    /// <summary>
    /// A level counts as open when its lock object is inactive. Sorting makes the result
    /// independent of search order. A button without a Lock would throw here, so call this only
    /// while each button has one.
    /// </summary>
    private static int[] Unlocked(TestWorld tw) =>
        tw.FindAll<BtnClick>().Where(b => !b.Lock!.ActiveSelf).Select(b => b.CurrentLevel).OrderBy(n => n).ToArray();

    /// <summary>
    /// With no wins recorded, a mark of n opens levels 1 to n, so 4 gives 1, 2, 3, 4. The
    /// ShowSplash count equals the number of buttons.
    /// </summary>
    [Theory]
    [InlineData("RampageSelection", null, new[] { 1 })]      // fresh install: level 1 only, by its inactive lock
    [InlineData("RampageSelection", 4, new[] { 1, 2, 3, 4 })]
    [InlineData("CitySelection", 10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData("CitySelection", 2, new[] { 1, 2 })]
    public void Locks_follow_the_stored_progress_of_the_mode(string scene, int? stored, int[] unlocked)
    {
        var tw = Selection(scene, stored);
        Assert.Equal(10, tw.FindAll<BtnClick>().Count);
        Assert.Equal(unlocked, Unlocked(tw));
        Assert.Equal("7", Button(tw, 7)._LevelNumber!.Text);
        Assert.Equal(10, tw.Advertising.Calls.Count(c => c == "ShowSplash"));
    }

    /// <summary>
    /// The open levels reach the larger of the stored mark and the highest won level plus one. City
    /// has mark 1 and a win at 1, which gives 2; Rampage has mark 2 and wins up to 4, which gives
    /// 5.
    /// </summary>
    [Fact]
    public void A_won_level_opens_the_next_one_however_the_win_panel_is_left_and_a_replay_keeps_it_open()
    {
        var tw = new GameTestWorld();
        // Level 1 won and left through Home: the stored level is still 1, the win is recorded.
        tw.Settings.SetInt("City", 1);
        LevelRecords.RecordWin(tw.Settings, "City", 1, new LevelRecord(5, 13, 2), 250);
        // Rampage reached 5, then level 2 replayed: its button stored 2.
        tw.Settings.SetInt("Rampage", 2);
        for (int level = 1; level <= 4; level++) LevelRecords.RecordWin(tw.Settings, "Rampage", level, new LevelRecord(50, 10, 3), 250);
        tw.Load("CitySelection");
        tw.Step();
        Assert.Equal(new[] { 1, 2 }, Unlocked(tw));
        tw.Load("RampageSelection");
        tw.Step();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Unlocked(tw));
    }

    /// <summary>
    /// The steps add up to 0.9, 1.1, 2.9 and 3.2 seconds after the press. The loading canvas must
    /// replace the level canvas between the first two, and the scene must change between the last
    /// two. No win is recorded here, so nothing holds the locks open once the mark drops from 5 to
    /// 2.
    /// </summary>
    [Fact]
    public void A_level_button_overwrites_the_mark_and_loads_after_the_loading_screen()
    {
        var tw = Selection("RampageSelection", 5);
        tw.PressLevel(2);
        Assert.Equal(2, tw.Settings.GetInt("Rampage"));
        var load = tw.FindObject("LoadCanvas").GetComponent<Canvas>()!;
        tw.StepSeconds(0.9f);
        Assert.False(load.Enabled);
        tw.StepSeconds(0.2f);
        Assert.True(load.Enabled);
        Assert.False(tw.FindObject("LevelCanvas").GetComponent<Canvas>()!.Enabled);
        tw.StepSeconds(1.8f);
        Assert.Equal("RampageSelection", tw.World.SceneName);
        tw.StepSeconds(0.3f);
        Assert.Equal("RampageScene", tw.World.SceneName);
        // The new scene needs a frame before its GameManager can be asked which level it took from
        // the settings.
        tw.Step();
        Assert.Equal(2, GameManager.ins!.lvlNumber);

        // Back at the selection, the lowered mark locks 3 to 5 again.
        tw.World.LoadSceneNow("RampageSelection");
        tw.Step();
        Assert.Equal(new[] { 1, 2 }, Unlocked(tw));
    }

    [Fact]
    public void City_buttons_store_under_City_and_load_the_city_scene()
    {
        var tw = Selection("CitySelection", 3);
        tw.PressLevel(3);
        tw.StepSeconds(3.1f);
        Assert.Equal(3, tw.Settings.GetInt("City"));
        // Zero is what an unwritten key reads as, so the city button has left the other mode's
        // mark alone.
        Assert.Equal(0, tw.Settings.GetInt("Rampage"));
        Assert.Equal("CivilianScene", tw.World.SceneName);
    }

    [Fact]
    public void A_locked_button_or_one_without_a_lock_does_nothing()
    {
        var tw = Selection("RampageSelection", 2);
        Button(tw, 6).NextFunc();
        // Level 9 has no Lock assigned, and that must count as locked rather than throw or store
        // 9.
        var noLock = tw.World.Create("Loose").AddComponent<BtnClick>(b => b.CurrentLevel = 9);
        tw.Step();
        noLock.NextFunc();
        // Longer than the roughly three seconds an accepted press takes to change scene, so a load
        // that had been started would show.
        tw.StepSeconds(4f);
        Assert.Equal(2, tw.Settings.GetInt("Rampage"));
        Assert.Equal("RampageSelection", tw.World.SceneName);
    }

    /// <summary>
    /// The click slider reaches its source unchanged, 0.25 for 0.25. The music slider does not: 0.9
    /// gives a volume of 0.5, and 0.3 gives exactly 0 although the slider is not at its end.
    /// </summary>
    [Fact]
    public void Menu_volumes_follow_the_sliders_and_a_low_music_slider_is_silence()
    {
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        tw.Step();
        var menu = tw.Find<MainMenu>();
        menu.musicSlider!.Value = 0.9f;
        menu.ClickSlider!.Value = 0.25f;
        tw.Step();
        Assert.Equal(0.5f, menu.mSource!.Volume, 3);
        Assert.Equal(0.25f, menu.cSource!.Volume, 3);
        menu.musicSlider.Value = 0.3f;
        tw.Step();
        Assert.Equal(0f, menu.mSource.Volume);
    }

    [Fact]
    public void Main_menu_starts_the_adverts_and_its_buttons_reach_the_mode_choice_store_and_exit()
    {
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        // Time is stopped by hand before the first frame, so the scale of 1 afterwards shows that
        // the menu itself sets it running.
        tw.World.Time.TimeScale = 0f;
        tw.Step();
        Assert.Equal(1f, tw.Time.TimeScale);
        // The whole list is compared, so another advert call made during the first frame would
        // fail this too.
        Assert.Equal(new[] { "Initialize(true)" }, tw.Advertising.Calls);
        Assert.True(tw.FindObject("BackGroundMusic").KeptAcrossLoads);

        tw.PressButton("Settings");
        Assert.True(tw.IsShown("SettingWind"));
        tw.PressButton("Close");
        Assert.False(tw.IsShown("SettingWind"));

        tw.PressButton("Rate");
        tw.PressButton("More");
        var addresses = tw.World.State<StoreAddresses>();
        // Compared in order: Rate must open the game page, and More the page with the other games.
        Assert.Equal(new[] { addresses.GamePage, addresses.MoreGames }, tw.Device.Opened);

        var menu = tw.Find<MainMenu>();
        tw.PressButton("Play");
        Assert.True(menu.modeSlection!.Enabled);
        Assert.False(menu.MainCanvas!.Enabled);
        Assert.True(menu.cSource!.OneShotCount > 0, "buttons click");

        // Exit asks first; only Yes quits.
        tw.PressButton("Exit");
        Assert.False(tw.Device.QuitRequested);
        Assert.True(tw.FindObject("QuitCanvas").GetComponent<Canvas>()!.Enabled);
        tw.PressButton("No");
        Assert.False(tw.FindObject("QuitCanvas").GetComponent<Canvas>()!.Enabled);
        tw.PressButton("Exit");
        tw.PressButton("Yes, quit");
        Assert.True(tw.Device.QuitRequested);
    }

    /// <summary>
    /// The music object belongs to the menu scene and is kept across loads, so it must still be
    /// shown after the selection scene has replaced the menu.
    /// </summary>
    [Theory]
    [InlineData("Rampage", "RampageSelection")]
    [InlineData("City", "CitySelection")]
    public void Mode_buttons_load_their_selection_scene(string mode, string scene)
    {
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        tw.Step();
        tw.PressButton("Play");
        tw.PressButton(mode);
        tw.Step();
        Assert.Equal(scene, tw.World.SceneName);
        Assert.True(tw.IsShown("BackGroundMusic"));
    }

    [Fact]
    public void Every_button_of_every_scene_shows_a_key_and_no_two_visible_buttons_share_one()
    {
        foreach (var scene in new[] { "MainMenu", "RampageSelection", "CitySelection", "RampageScene", "CivilianScene" })
        {
            var tw = new GameTestWorld();
            tw.Settings.SetInt("Rampage", 1);
            tw.Settings.SetInt("City", 1);
            tw.Load(scene);
            tw.Step();
            // Inactive buttons are included, so panels that are closed when the scene starts are
            // checked as well.
            var all = tw.World.FindAll<ButtonWidget>(includeInactive: true);
            Assert.NotEmpty(all);
            foreach (var b in all)
            {
                // A key-binding row shows the key it binds; it is chosen with the arrows or the pointer.
                if (b.Name.StartsWith("Button Key ", StringComparison.Ordinal)) continue;
                Assert.False(string.IsNullOrEmpty(b.Shortcut), $"{scene}: {b.Name} has no key");
                // Either the widget system writes the key after the label, or the button shows it itself.
                if (!b.ShowShortcut)
                    Assert.Contains("[", b.SceneObject.Transform.Find("Key")!.SceneObject.GetComponent<TextWidget>()!.Text);
            }
            var key = tw.World.Overlay.Texts.FirstOrDefault(t => t.Contains(" [", StringComparison.Ordinal));
            Assert.NotNull(key); // the visible buttons show their keys on screen
            // Buttons that can be seen together (same panel or canvas root) need different keys.
            foreach (var group in all.Where(b => !b.Name.StartsWith("Button Key ", StringComparison.Ordinal)).GroupBy(b => b.SceneObject.Transform.Parent!.SceneObject))
                Assert.Equal(group.Count(), group.Select(b => b.Shortcut).Distinct().Count());
        }
    }
}
