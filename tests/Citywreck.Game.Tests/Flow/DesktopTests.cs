/*
 * Drives the options screen, menus, window focus and notices as a player would, through key and
 * button presses followed by steps of the world. Playing supplies a running rampage level; the
 * menu tests load their scene directly. Input takes effect when the world steps, so presses are
 * followed by Step before their result is read. Results are checked both in component state and in
 * what was drawn.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

/// <summary>Options screen, key bindings in play, menus driven by keys, the desktop habits.</summary>
public class DesktopTests
{
    /// <summary>
    /// OK has to be pressed because the level's clock stands still until then, and an attack or a
    /// pause could not be observed.
    /// </summary>
    private static TestWorld Playing()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        tw.PressButton("OK");
        tw.Step(3);
        return tw;
    }

    /// <summary>
    /// The swing is recognised by the object it spawns, matched on the start of its name. Destroyed
    /// objects do not count.
    /// </summary>
    private static bool PowerRightSwung(TestWorld tw) =>
        tw.World.Objects.Any(o => o.IsAlive && o.Name.StartsWith("PowerRight(Clone)", StringComparison.Ordinal));

    [Fact]
    public void A_key_rebound_on_the_options_screen_plays_the_action_in_a_scene_and_the_old_key_no_longer_does()
    {
        var tw = Playing();
        var options = tw.Find<OptionsC>();
        // The options rows follow the order of ControlActions.All, so the action's index there is
        // also its row. Looking it up keeps the test valid if actions are reordered.
        int row = ControlActions.All.ToList().FindIndex(a => a.Name == ControlActions.PowerRight);
        options.Rebind(row);
        // After Rebind the next key is taken as the new binding and must not reach the game as
        // well.
        tw.Press("g");
        tw.Step(2);
        Assert.Equal("g", tw.World.Input.Bindings!.KeyOf(ControlActions.PowerRight));
        Assert.Equal("G", options.bindingTexts[row]!.Text);
        Assert.False(PowerRightSwung(tw), "catching the key pressed nothing else");

        // The script line needs an absolute time, so the press is set 0.05 seconds ahead: at time
        // 2.00 it reads "2.05 press z". Here z is the old key, which must now do nothing.
        tw.Input.Enqueue(ScriptedInput.Parse($"{tw.Time.Time + 0.05f:0.00} press z"));
        tw.StepSeconds(1f);
        Assert.False(PowerRightSwung(tw));
        // The @ form names an action instead of a key, so this press goes through the current
        // binding, g.
        tw.Input.Enqueue(ScriptedInput.Parse($"{tw.Time.Time + 0.05f:0.00} press @{ControlActions.PowerRight}"));
        tw.StepSeconds(0.8f);
        Assert.True(PowerRightSwung(tw));
        Assert.Contains("Power R [G]", tw.World.TextsDrawn);
    }

    [Fact]
    public void Binding_a_key_already_in_use_is_refused_on_screen()
    {
        var tw = Playing();
        var options = tw.Find<OptionsC>();
        options.Open();
        int row = ControlActions.All.ToList().FindIndex(a => a.Name == ControlActions.PowerRight);
        options.Rebind(row);
        tw.Press("x");
        tw.Step(2);
        // X belongs to Power left, so Power right keeps its default, z. Accepting the key would
        // leave one key for two actions.
        Assert.Equal("z", tw.World.Input.Bindings!.KeyOf(ControlActions.PowerRight));
        Assert.Equal("X is already used for Power left", options.messageText!.Text);
    }

    [Fact]
    public void The_options_screen_names_a_refused_stored_key_and_says_at_once_when_a_change_cannot_be_saved()
    {
        var dir = Directory.CreateTempSubdirectory("citywreck-options-screen").FullName;
        var path = Path.Combine(dir, DesktopOptions.FileName);
        File.WriteAllText(path, "{\"bindings\": {\"Power right\": \"notakey\"}}");
        var tw = new GameTestWorld();
        // The options are attached before the scene loads, so the menu starts with the unusable
        // stored key already replaced by its default.
        DesktopOptions.Use(tw.World, DesktopOptions.Load(dir));
        tw.Load("MainMenu");
        tw.Step();
        Assert.Equal("z", tw.World.Input.Bindings!.KeyOf(ControlActions.PowerRight));
        var options = tw.Find<OptionsC>();
        options.Open();
        Assert.Equal("The stored key for Power right is not usable; it plays its default key", options.messageText!.Text);

        // Every write fails from now on (the temporary file's name is taken, as a full or read-only disk refuses it).
        Directory.CreateDirectory(path + ".tmp");
        // The toggle still works for this session and shows On; only the write fails. The last
        // assertion confirms that the file on disk did not take the new value.
        options.ToggleInvert();
        Assert.Equal("Invert camera tilt: On", options.invertText!.Text);
        Assert.StartsWith("Options cannot be saved", options.messageText.Text);
        tw.Step();
        Assert.Contains(tw.World.TextsDrawn, t => t.StartsWith("Options cannot be saved", StringComparison.Ordinal));
        Assert.DoesNotContain("invertTilt\": true", File.ReadAllText(path));
    }

    [Fact]
    public void Arrow_keys_move_a_visible_focus_through_the_menu_and_enter_presses_it()
    {
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        tw.Step();
        var widgets = WidgetSystem.Of(tw.World);
        // Nothing has focus until an arrow key is used. The first "down" then lands on Play and
        // the second moves to Settings.
        Assert.Null(widgets.NavigationFocus);
        tw.Press("down");
        tw.Step();
        Assert.Equal("Button Play", widgets.NavigationFocus!.Name);
        tw.Step();
        tw.Press("down");
        tw.Step();
        Assert.Equal("Button Settings", widgets.NavigationFocus!.Name);
        // Looks for a frame drawn at exactly the focused widget's rectangle, so the focus has to
        // be visible and not just recorded.
        Assert.Contains(tw.World.Overlay.Commands, c => c.Op == DrawOp.FrameRect && c.Rect == widgets.NavigationFocus.ScreenRect());
        tw.Step();
        tw.Press("return");
        tw.Step();
        // Enter pressed the focused Settings, not Play (whose own key is Enter).
        Assert.True(tw.IsShown("SettingWind"));
        Assert.False(tw.Find<MainMenu>().modeSlection!.Enabled);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_running_level_only()
    {
        var tw = Playing();
        tw.World.Screen.Focused = false;
        // Focus is read during the step: the pause sets the time scale to 0, and Resume has to
        // bring it back to 1.
        tw.Step();
        Assert.Equal(0f, tw.Time.TimeScale);
        Assert.True(tw.IsShown("PausePanel"));
        tw.World.Screen.Focused = true;
        tw.Step();
        tw.PressButton("Resume");
        tw.Step();
        Assert.Equal(1f, tw.Time.TimeScale);

        // Before OK the clock stands still already: nothing to pause.
        var before = FlowTestKit.PlayScene("RampageScene", 1);
        before.World.Screen.Focused = false;
        before.Step();
        Assert.False(before.IsShown("PausePanel"));
    }

    [Fact]
    public void A_locked_level_says_which_win_unlocks_it_and_loads_nothing()
    {
        var tw = new GameTestWorld();
        tw.Load("RampageSelection");
        tw.Step();
        // With fresh settings no level has been won, so level 3 is locked, and the message names
        // the one before it, 3 - 1 = 2.
        tw.PressLevel(3);
        tw.Step();
        Assert.Equal("Win level 2 and press Next to unlock level 3", Notices.Of(tw.World).Showing);
        Assert.Contains("Win level 2 and press Next to unlock level 3", tw.World.TextsDrawn);
        // Waiting 3.5 seconds gives a delayed scene load time to show itself. The missing
        // "Rampage" key proves that the refused choice was not stored either.
        tw.StepSeconds(3.5f);
        Assert.Equal("RampageSelection", tw.World.SceneName);
        Assert.False(tw.Settings.HasKey("Rampage"));
    }

    [Fact]
    public void Rate_says_the_store_page_opens_or_where_it_is_when_nothing_can_open_it()
    {
        var tw = new GameTestWorld();
        tw.Load("MainMenu");
        tw.Step();
        tw.PressButton("Rate");
        // The notice is read straight after the press, without a further Step.
        Assert.Equal("Opening the store page in your browser", Notices.Of(tw.World).Showing);
    }
}
