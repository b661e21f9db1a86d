/*
 * Builds the menu world: the backdrop, four canvases, the options dialog and one MainMenu
 * component that the buttons call. Build makes the canvases and the component first, because the
 * button handlers capture them. Choosing settings, the quit question or Back only switches a
 * canvas or panel on or off in the same world. Music hands back a single source that outlives
 * scene loads, and Slider makes the two volume sliders that the MainMenu holds.
 */
using Citywreck.Engine;
using Citywreck.Game.Flow;

namespace Citywreck.Content;

/// <summary>The main menu: title, Play, Settings, Rate, More, Exit; the settings window; the mode choice.</summary>
internal static class MainMenuScene
{
    /// <summary>
    /// Music looks the object up by this name before making one, so renaming the object without
    /// changing the lookup would start a second track on a later visit.
    /// </summary>
    public const string MusicObject = "BackGroundMusic";

    /// <summary>
    /// Builds from the outside in: canvases, then the MainMenu component, then the widgets. The
    /// settings panel and both sliders are assigned to the component only after AddComponent
    /// returns, so its initializer cannot rely on them.
    /// </summary>
    public static void Build(World world)
    {
        // The fixed seed gives the same skyline each time the menu is built.
        MenuBackdrop.Add(world, seed: 3);
        var menuObject = world.Create("MainMenu");
        var click = menuObject.AddComponent<AudioSource>(a => a.IgnoreTimeScale = true);

        // The numbers stack the canvases: main 0, mode 1, settings 5, quit 40. The options dialog
        // adds its own at 50, above them all.
        var mainCanvas = Ui.Canvas(world, "MainCanvas", 0);
        var modeCanvas = Ui.Canvas(world, "ModeSelection", 1, enabled: false);
        // This canvas stays enabled from the start; the settings window is hidden by its panel
        // being inactive, not by the canvas.
        var settingsCanvas = Ui.Canvas(world, "SettingsCanvas", 5);
        var quitCanvas = Ui.Canvas(world, "QuitCanvas", 40, enabled: false);
        foreach (var c in new[] { mainCanvas, modeCanvas, settingsCanvas, quitCanvas }) c.Navigable = true;
        // Exit on the main canvas and No on this one share the escape key, and the main canvas
        // stays enabled under the question, so this canvas has to claim the input while it is up.
        quitCanvas.Modal = true;
        // Must run before the lookup below: adding the options also adds the backups panel, and
        // without its canvas the lookup would end in a null reference.
        var options = OptionsPanel.Add(world);
        // A store found damaged at this start: offer the newest backup at once.
        world.Find(BackupsPanel.CanvasName)!.GetComponent<BackupsC>()!.offerWhenDamaged = true;

        var menu = menuObject.AddComponent<MainMenu>(m =>
        {
            m.mSource = Music(world);
            m.cSource = click;
            m.MainCanvas = mainCanvas;
            m.modeSlection = modeCanvas;
        });
        // Called first in each handler, so the click is already playing when the action changes
        // the screen.
        void Click() => click.PlayOneShot(MenuSounds.Click);

        // Main canvas.
        var main = mainCanvas.SceneObject;
        Ui.Box(main, "Background", Palette.Backdrop, w => w.Stretch());
        var title = Ui.Text(main, "Title", "CITYWRECK", 96, Palette.Accent, w => w.PlaceCentered(Ui.Top, 0, 130, 900, 120));
        title.SceneObject.AddComponent<TitleCanvasC>();
        Ui.Text(main, "Subtitle", "Steer the beast. Wreck the city.", 30, Palette.Muted, w => w.PlaceCentered(Ui.Top, 0, 210, 900, 40));
        // Which build this is, for a player's bug report: low in the right corner, clear of the buttons.
        Ui.Text(main, "Version", GameVersion.Label, 18, Palette.Muted, w => w.Place(Ui.BottomRight, -236, -34, 224, 24), TextAlign.MiddleRight);
        // High enough that a notice low on the screen never lies over the last button.
        var y = -60f;
        // Offsets grow downwards from the screen centre: with y at -60, Play sits at -60, Settings
        // at 20, Rate and More at 92 and Exit at 164.
        Ui.Button(main, "Play", "return", b => b.PlaceCentered(Ui.Center, 0, y, 380, 64), primary: true, click: () => { Click(); menu.Play(); });
        Ui.Button(main, "Settings", "s", b => b.PlaceCentered(Ui.Center, 0, y + 80, 380, 56), click: () => { Click(); menu.Setting(); });
        // Rate and More share a row: 180 wide at -100 and 100, they span -190 to 190 with a gap of
        // 20, the same 380 as the buttons above and below.
        Ui.Button(main, "Rate", "t", b => b.PlaceCentered(Ui.Center, -100, y + 152, 180, 56), click: () => { Click(); menu.RateNow(); });
        Ui.Button(main, "More", "g", b => b.PlaceCentered(Ui.Center, 100, y + 152, 180, 56), click: () => { Click(); menu.More(); });
        // Escape asks first: a stray key press should not end the game.
        Ui.Button(main, "Exit", "escape", b => b.PlaceCentered(Ui.Center, 0, y + 224, 380, 56), click: () => { Click(); quitCanvas.Enabled = true; });
        // The panel itself is active; the disabled canvas hides it, so asking and answering No
        // only flip quitCanvas.Enabled.
        var quit = Ui.Panel(quitCanvas.SceneObject, "QuitPanel", 520, 240, Palette.PanelEdge, active: true);
        Ui.Text(quit, "Question", "Quit the game?", 44, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -50, 480, 60));
        Ui.Button(quit, "Yes, quit", "y", b => b.PlaceCentered(Ui.Center, -125, 50, 220, 60), primary: true, click: () => { Click(); menu.Exit(); });
        Ui.Button(quit, "No", "escape", b => b.PlaceCentered(Ui.Center, 125, 50, 220, 60), click: () => { Click(); quitCanvas.Enabled = false; });

        // Settings window, shown over either canvas.
        var settings = Ui.Panel(settingsCanvas.SceneObject, "SettingWind", 560, 420, Palette.PanelEdge, active: false);
        // The menu keeps the panel, which starts inactive. Close below hides it directly, without
        // telling the menu.
        menu.SettingWind = settings;
        Ui.Text(settings, "Title", "Settings", 44, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -160, 500, 56));
        Ui.Text(settings, "Music Label", "Music", 30, Palette.Muted, w => w.PlaceCentered(Ui.Center, -170, -80, 140, 40), TextAlign.MiddleLeft);
        // No change handler is attached here, unlike the options sliders; the MainMenu gets the
        // slider itself to work with.
        menu.musicSlider = Slider(settings, "Music Slider", 0.8f, -80);
        Ui.Text(settings, "Click Label", "Clicks", 30, Palette.Muted, w => w.PlaceCentered(Ui.Center, -170, 0, 140, 40), TextAlign.MiddleLeft);
        menu.ClickSlider = Slider(settings, "Click Slider", 1f, 0);
        // The settings window is not closed first, so it is still there when the options dialog
        // above it goes away.
        Ui.Button(settings, "Options", "o", b => b.PlaceCentered(Ui.Center, 0, 100, 400, 56),
            click: () => { Click(); options.Open(); });
        Ui.Button(settings, "Close", "backspace", b => b.PlaceCentered(Ui.Center, 0, 166, 400, 56), primary: true,
            click: () => { Click(); settings.SetActive(false); });

        // Mode selection.
        var mode = modeCanvas.SceneObject;
        Ui.Box(mode, "Background", Palette.Backdrop, w => w.Stretch());
        Ui.Text(mode, "Title", "Choose a mode", 64, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 140, 900, 80));
        // Three columns centred at -400, 0 and 400; at 360 wide they leave gaps of 40.
        Ui.Button(mode, "Rampage", "1", b => b.PlaceCentered(Ui.Center, -400, 0, 360, 120), primary: true,
            click: () => { Click(); menu.RampageScene(); });
        Ui.Text(mode, "Rampage Hint", "Smash the city for points", 26, Palette.Muted, w => w.PlaceCentered(Ui.Center, -400, 90, 380, 36));
        // The star total is turned into text once, while the menu is built, so it shows the count
        // as of that moment.
        Ui.Text(mode, "Rampage Stars", StarsView.TotalText(world, "Rampage"), 24, Palette.Accent, w => w.PlaceCentered(Ui.Center, -400, 126, 380, 32));
        Ui.Button(mode, "City", "2", b => b.PlaceCentered(Ui.Center, 0, 0, 360, 120), primary: true,
            click: () => { Click(); menu.CityScene(); });
        Ui.Text(mode, "City Hint", "Hunt the civilians", 26, Palette.Muted, w => w.PlaceCentered(Ui.Center, 0, 90, 380, 36));
        Ui.Text(mode, "City Stars", StarsView.TotalText(world, "City"), 24, Palette.Accent, w => w.PlaceCentered(Ui.Center, 0, 126, 380, 32));
        Ui.Button(mode, "Adventure", "3", b => b.PlaceCentered(Ui.Center, 400, 0, 360, 120), primary: true,
            click: () => { Click(); menu.AdventureScene(); });
        Ui.Text(mode, "Adventure Hint", "Quests, items and monsters", 26, Palette.Muted, w => w.PlaceCentered(Ui.Center, 400, 90, 380, 36));
        Ui.Button(mode, "Back", "escape", b => b.PlaceCentered(Ui.Center, 0, 220, 300, 56), click: () =>
        {
            Click();
            // Both canvases change together; switching only one would leave the two menus on top
            // of each other or none at all.
            modeCanvas.Enabled = false;
            mainCanvas.Enabled = true;
        });
    }

    /// <summary>The menu music keeps playing through the selection and play scenes until Home ends it.</summary>
    private static AudioSource Music(World world)
    {
        // On a return to the menu the kept object is found and its source is reused as it is. A
        // missing object, or one without a source, falls through to a new one.
        var existing = world.Find(MusicObject)?.GetComponent<AudioSource>();
        if (existing != null) return existing;
        var obj = world.Create(MusicObject);
        // Without this the object would go with the menu scene and the music would stop at the
        // first load.
        world.KeepAcrossLoads(obj);
        return obj.AddComponent<AudioSource>(a =>
        {
            a.Clip = MenuSounds.Music;
            a.Loop = true;
            a.PlayOnWake = true;
            a.IgnoreTimeScale = true;
        });
    }

    /// <summary>
    /// Centred at 70 and 300 wide, the slider runs from -80 to 220, clear of its label, which ends
    /// at -100. Pass the label's own dy to keep the two in line.
    /// </summary>
    private static SliderWidget Slider(SceneObject parent, string name, float value, float dy)
    {
        var obj = parent.World!.Create(name, parent);
        return obj.AddComponent<SliderWidget>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 1f;
            // Set after the range, so the starting value is placed within 0 to 1.
            s.SetValueQuietly(value);
            s.Color = Palette.Accent;
            s.PlaceCentered(Ui.Center, 70, dy, 300, 32);
        });
    }
}
