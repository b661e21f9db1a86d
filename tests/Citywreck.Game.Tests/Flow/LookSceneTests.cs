/*
 * Drives the look scene, where a beast walks on the spot beside a control window, a status panel
 * and a text field, with simulated pointer and keys. Look loads the scene and runs one frame,
 * after which its components can be found. Window and panel act on the same LookWalker, so tests
 * read most effects from its roars, pause state, angle and clip speed. Letters serve both as text
 * and as shortcuts, and two tests check that a focused field keeps them to itself.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Flow;

public class LookSceneTests
{
    private static TestWorld Look(List<string>? problems = null)
    {
        var tw = new GameTestWorld();
        // The sink is attached before the load, so warnings and errors raised while the scene is
        // built are collected as well. Without a list they are dropped.
        tw.Log.AddSink((level, line) => { if (level != LogLevel.Info) problems?.Add(line); });
        tw.Load(LookScene.Name);
        tw.Step();
        return tw;
    }

    private static Quaternion Leg(TestWorld tw) =>
        tw.Find<LookWalker>().Transform.Find("LegFL")!.LocalRotation;

    /// <summary>
    /// Gives 0 for equal rotations and grows with the angle between them. The absolute value is
    /// needed because a quaternion and its negative mean the same rotation. A turn of 0.2 radians,
    /// about 11 degrees, gives 1 - cos(0.1), or roughly 0.005.
    /// </summary>
    private static float Apart(Quaternion a, Quaternion b) => 1f - MathF.Abs(Quaternion.Dot(a, b));

    /// <summary>
    /// Throws unless the named object carries exactly one widget, so a wrong name or a doubled
    /// widget fails here and not in a later assertion.
    /// </summary>
    private static Widget Widget(TestWorld tw, string name) =>
        tw.FindObject(name).Components.OfType<Widget>().Single();

    private static void Click(TestWorld tw, Vector2 at)
    {
        tw.Click(at.X, at.Y);
        tw.Step(2);
    }

    /// <summary>A key as a real keyboard sends it: held for a frame and typed.</summary>
    private static void Key(TestWorld tw, string key)
    {
        tw.Press(key);
        // The press is what shortcuts react to and the typed text is what a field receives.
        // Sending both shows which of the two took the key.
        tw.Input.Type(key);
        tw.Step(2);
    }

    [Fact]
    public void The_beast_is_the_template_model_walking_on_the_spot()
    {
        var problems = new List<string>();
        var tw = Look(problems);
        var walker = tw.Find<LookWalker>();
        // The template's body, with its capsule and controls, is gone; only the copied model is left.
        Assert.Empty(tw.FindAll<CharacterCapsule>());
        Assert.Single(tw.World.FindAllWithTag("Player"));
        Assert.True(walker.Player!.IsPlaying(LookWalker.ClipName));

        // It starts mid-stride, and the legs keep swinging while the body stays put.
        var rest = Quaternion.Identity;
        var first = Leg(tw);
        Assert.True(Apart(first, rest) > 0.005f, "the front leg should start swung away from rest");
        // The position is kept from here and compared 70 frames later, so even a slow drift would
        // be seen.
        var at = walker.Transform.Position;
        tw.Step(10);
        Assert.True(Apart(first, Leg(tw)) > 0.001f, "the leg should move from frame to frame");
        tw.Step(60);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_window_drags_by_its_title_and_its_buttons_roar_and_turn()
    {
        var tw = Look();
        var window = tw.Find<LookControlWindow>();
        var walker = tw.Find<LookWalker>();
        var start = window.Area;

        // The pointer rests on the title for a frame before the button goes down. It then moves
        // from (60, 10) to (110, 50) inside the window, so the window must move by (50, 40).
        tw.Input.MovePointer(start.X + 60, start.Y + 10);
        tw.Step();
        tw.Hold("mouse 0");
        tw.Step();
        tw.Input.MovePointer(start.X + 110, start.Y + 50);
        tw.Step();
        tw.Release("mouse 0");
        tw.Step(2);
        var moved = window.Area;
        Assert.Equal(new Vector2(start.X + 50, start.Y + 40), moved.Position);

        // Roar: top left button under the name field. Its tip shows in the window's strip while pointed at.
        var roar = new Vector2(moved.X + 40, moved.Y + 28 + 100);
        var sparks = walker.RoarBurst!.LiveCount;
        Click(tw, roar);
        Assert.Equal(1, walker.Roars);
        Assert.True(walker.RoarBurst.LiveCount > sparks);
        Assert.Contains(tw.World.Overlay.Commands, c => c.Op == DrawOp.Text && c.Text == LookControlWindow.RoarTip);
        Assert.Equal(start.Position + new Vector2(50, 40), window.Area.Position); // a button press does not drag

        // Turn: held for half a second on the right button.
        var yaw = walker.Transform.LocalEulerAngles.Y;
        tw.Input.MovePointer(moved.XMax - 40, moved.Y + 28 + 100);
        tw.Hold("mouse 0");
        tw.Step(30);
        tw.Release("mouse 0");
        tw.Step();
        // The button was held for 30 frames, half a second, so the turn is half of TurnRate. One
        // degree of tolerance covers a frame more or less.
        Assert.Equal(yaw + walker.TurnRate * 0.5f, walker.Transform.LocalEulerAngles.Y, 1f);
    }

    [Fact]
    public void Typing_a_name_stops_at_the_limit_and_presses_no_shortcut()
    {
        var tw = Look();
        var window = tw.Find<LookControlWindow>();
        var walker = tw.Find<LookWalker>();
        Click(tw, new Vector2(window.Area.X + 60, window.Area.Y + 28 + 50));
        // The backspaces remove the old name first. Of the new one 12 characters fit, which ends
        // it at "Megalodon th".
        tw.Input.Type("\b\b\b\b\bMegalodon the Mighty");
        tw.Step(2);
        Assert.Equal("Megalodon th", window.BeastName);

        // One backspace leaves 11 characters, so there is room for the r. At the full length the
        // field would refuse it and the test could not tell typing from a lost key.
        tw.Press("backspace");
        tw.Step(2);
        Key(tw, "r");
        Assert.Equal("Megalodon tr", window.BeastName);
        Assert.Equal(0, walker.Roars);

        // Away from the field the same key roars.
        Click(tw, new Vector2(640, 600));
        tw.Press("r");
        tw.Step(2);
        Assert.Equal(1, walker.Roars);
    }

    [Fact]
    public void The_panel_pauses_the_walk_by_its_key_and_sets_the_stride_speed()
    {
        var tw = Look();
        var walker = tw.Find<LookWalker>();
        var state = walker.Player![LookWalker.ClipName]!;
        var label = (TextWidget)Widget(tw, "Label");

        tw.Press(LookStatusPanel.PauseKey);
        tw.Step(2);
        Assert.True(walker.Paused);
        Assert.Equal("Resume walk", label.Text);
        // Taken after the pause took effect, so 20 further frames must give exactly the same
        // rotation.
        var held = Leg(tw);
        tw.Step(20);
        Assert.Equal(held, Leg(tw));

        // The pause set by key is lifted by the button, which shows that both work on one state.
        Click(tw, Widget(tw, "Pause").ScreenRect().Center);
        Assert.False(walker.Paused);
        Assert.Equal("Pause walk", label.Text);

        var slider = (SliderWidget)Widget(tw, "Speed");
        var r = slider.ScreenRect();
        // The click lands one pixel inside the right edge, slightly short of the end, hence the
        // tolerance on the expected maximum.
        Click(tw, new Vector2(r.XMax - 1, r.Center.Y));
        Assert.Equal(slider.MaxValue, state.Speed, 0.02f);
        Click(tw, new Vector2(r.X, r.Center.Y));
        Assert.Equal(slider.MinValue, state.Speed, 0.02f);
        Assert.Contains("x0.2", ((TextWidget)Widget(tw, "Speed Text")).Text);
    }

    [Fact]
    public void The_battle_cry_keeps_its_limit_and_letters_typed_in_it_toggle_nothing()
    {
        var tw = Look();
        var hud = tw.Find<LookHud>();
        var cry = (TextInputWidget)Widget(tw, "Cry");
        Click(tw, cry.ScreenRect().Center);
        Assert.True(cry.Focused);
        Key(tw, "m");
        Key(tw, "r");
        // With the m and r typed before, 27 characters are sent, and the field keeps the first
        // CryLimit of them.
        tw.Input.Type(" rampage through the town");
        tw.Step(2);
        Assert.Equal(LookStatusPanel.CryLimit, cry.Text.Length);
        Assert.StartsWith("mr rampage", cry.Text);
        Assert.True(hud.ShowMinimap);
        Assert.Equal(0, tw.Find<LookWalker>().Roars);

        // Return takes the focus away, so the same m that was text a moment ago now switches the
        // minimap.
        tw.Press("return");
        tw.Step(2);
        Assert.False(cry.Focused);
        Key(tw, "m");
        Assert.False(hud.ShowMinimap);
    }
}
