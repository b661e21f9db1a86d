
/*
 * Checks the immediate-mode GUI by drawing it from a GuiProbe inside a TestWorld. Each frame the
 * probe's OnDrawGui runs the test's delegate, which both draws controls and receives their
 * results, so a click shows up as a return value during a later Step. Tests feed pointer, key and
 * typing input between steps, then read counters captured by the delegate or the commands left in
 * World.Overlay. Input set before a Step is seen by that Step, so the order of moves, holds and
 * steps is part of each case.
 */
using Citywreck.Testing;

namespace Citywreck.Engine.Tests;

/// <summary>A component whose GUI pass is whatever the test hands it.</summary>
public sealed class GuiProbe : Component
{
    public Action<Gui>? Draw;
    protected internal override void OnDrawGui() => Draw?.Invoke(Gui.Of(World));
}

public class GuiTests
{
    private static (TestWorld tw, GuiProbe probe) Make(Action<Gui> draw)
    {
        var tw = new TestWorld();
        var probe = tw.Create("ui").AddComponent<GuiProbe>(p => p.Draw = draw);
        return (tw, probe);
    }

    [Fact]
    public void Labels_and_boxes_land_at_their_rectangles()
    {
        var (tw, _) = Make(g =>
        {
            g.Box(new Rect(10, 20, 300, 200), "Status");
            g.Label(new Rect(40, 60, 100, 30), "Level");
        });
        tw.Step();
        var cmds = tw.World.Overlay.Commands;
        Assert.Contains(cmds, c => c.Op == DrawOp.FillRect && c.Rect == new Rect(10, 20, 300, 200));
        Assert.Equal(new Rect(40, 60, 100, 30), tw.World.Overlay.FindText("Level")!.Value.Rect);
        var title = tw.World.Overlay.FindText("Status")!.Value;
        // The title's exact place is left open; it only has to start inside the box.
        Assert.True(new Rect(10, 20, 300, 200).Contains(title.Rect.Position));
        Assert.Equal(new[] { "Status", "Level" }, tw.World.TextsDrawn);
    }

    [Fact]
    public void A_style_sets_size_colour_and_alignment_and_the_next_caller_starts_from_the_default_skin()
    {
        var style = new GuiStyle("big", 40, TextAlign.MiddleRight) { TextColor = Color.Red };
        var tw = new TestWorld();
        // Object "a" changes the skin, font size and colour after its label and never restores
        // them, to see whether that reaches "b".
        tw.Create("a").AddComponent<GuiProbe>(p => p.Draw = g => { g.Label(new Rect(0, 0, 50, 50), "styled", style); g.Skin = new GuiSkin(); g.Skin.Label.FontSize = 99; g.Color = Color.Blue; });
        tw.Create("b").AddComponent<GuiProbe>(p => p.Draw = g => g.Label(new Rect(0, 0, 50, 50), "plain"));
        tw.Step();
        var styled = tw.World.Overlay.FindText("styled")!.Value;
        Assert.Equal((40, TextAlign.MiddleRight, Color.Red), (styled.FontSize, styled.Align, styled.Color));
        var plain = tw.World.Overlay.FindText("plain")!.Value;
        // Size 20 and white are the defaults; 99 or blue would mean that state leaked from one
        // component to the next.
        Assert.Equal((20, Color.White), (plain.FontSize, plain.Color));
    }

    [Theory]
    [InlineData(50, 50, 1)]   // released inside: fires once
    [InlineData(500, 500, 0)] // dragged off and released outside: never fires
    public void A_button_fires_once_on_release_inside_only(float releaseX, float releaseY, int expected)
    {
        int fired = 0;
        var (tw, _) = Make(g => { if (g.Button(new Rect(0, 0, 100, 100), "Go")) fired++; });
        tw.Input.MovePointer(50, 50);
        // One frame with the pointer over the button before the press, so hover and press come in
        // separate frames.
        tw.Step();
        tw.Hold("mouse 0");
        tw.Step(3);
        Assert.Equal(0, fired); // nothing while held
        // Position and release reach the same frame, so the release is judged at the new position.
        tw.Input.MovePointer(releaseX, releaseY);
        tw.Release("mouse 0");
        tw.Step(3);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void A_press_that_starts_outside_and_is_released_inside_does_not_fire()
    {
        int fired = 0;
        var (tw, _) = Make(g => { if (g.Button(new Rect(0, 0, 100, 100), "Go")) fired++; });
        tw.Input.MovePointer(300, 300);
        tw.Hold("mouse 0");
        tw.Step(2);
        // The pointer is inside at release, but the press never belonged to the button, so no
        // click may result.
        tw.Input.MovePointer(50, 50);
        tw.Release("mouse 0");
        tw.Step(2);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_repeat_button_is_true_every_frame_while_held_over_it()
    {
        int frames = 0;
        var (tw, _) = Make(g => { if (g.RepeatButton(new Rect(0, 0, 100, 100), "Hit")) frames++; });
        tw.Input.MovePointer(10, 10);
        tw.Hold("mouse 0");
        tw.Step(5);
        // Unlike Button, this one counts in the frame of the press too: five frames held give five
        // hits.
        Assert.Equal(5, frames);
        tw.Input.MovePointer(400, 400); // slid off: stops
        tw.Step(2);
        Assert.Equal(5, frames);
        tw.Release("mouse 0");
        tw.Step(2);
        Assert.Equal(5, frames);
    }

    [Fact]
    public void The_tooltip_names_the_control_under_the_pointer()
    {
        var icon = Texture.Solid("icon", Color.Green);
        string seen = "";
        var (tw, _) = Make(g =>
        {
            g.Button(new Rect(0, 0, 40, 40), new GuiContent("", icon, "Potion\n\nHeals 50"));
            g.Button(new Rect(50, 0, 40, 40), new GuiContent("", icon, "Sword"));
            // Read after both buttons are drawn, since each control may set the tooltip during the
            // pass.
            seen = g.Tooltip;
        });
        // x = 60 lies in the second icon, which spans 50 to 90.
        tw.Input.MovePointer(60, 10);
        tw.Step();
        Assert.Equal("Sword", seen);
        Assert.Contains(tw.World.Overlay.Commands, c => c.Op == DrawOp.Picture && c.Texture == icon);
        tw.Input.MovePointer(500, 500);
        tw.Step(2);
        Assert.Equal("", seen);
    }

    [Fact]
    public void Dragging_a_window_by_its_title_moves_it_and_its_contents()
    {
        var rect = new Rect(100, 100, 200, 150);
        int closes = 0;
        // Window returns the rectangle after any drag, and it must be stored and passed in again
        // next frame or the window would not move. Controls inside use coordinates relative to the
        // window's corner.
        var (tw, _) = Make(g => rect = g.Window(1, rect, id =>
        {
            if (g.Button(new Rect(170, 4, 24, 24), "X")) closes++;
            g.Label(new Rect(10, 40, 100, 20), "inside");
            g.DragWindow(new Rect(0, 0, 200, 28));
        }, "Status"));
        tw.Step();
        // Window corner (100, 100) plus local (10, 40) gives (110, 140).
        Assert.Equal(new Rect(110, 140, 100, 20), tw.World.Overlay.FindText("inside")!.Value.Rect);

        // This is (50, 10) inside the window, on the 28 high drag strip and clear of the close
        // button.
        tw.Input.MovePointer(150, 110);
        tw.Hold("mouse 0");
        tw.Step();
        tw.Input.MovePointer(190, 80);
        tw.Step();
        tw.Release("mouse 0");
        tw.Step();
        // The pointer went from (150, 110) to (190, 80), so the window moves by (40, -30) to (140,
        // 70).
        Assert.Equal(new Rect(140, 70, 200, 150), rect);
        Assert.Equal(new Rect(150, 110, 100, 20), tw.World.Overlay.FindText("inside")!.Value.Rect);

        // The close button wins over the drag handle under it.
        tw.Input.MovePointer(140 + 180, 70 + 10);
        // The pointer is at local (180, 10), inside both the button and the drag strip; the button
        // is drawn first and takes the press.
        tw.Hold("mouse 0");
        tw.Step();
        // A slip of 2 pixels while pressed would shift the window if the drag handle had also
        // taken the press.
        tw.Input.MovePointer(140 + 182, 70 + 12);
        tw.Release("mouse 0");
        tw.Step();
        Assert.Equal(1, closes);
        Assert.Equal(new Rect(140, 70, 200, 150), rect);
    }

    [Fact]
    public void A_text_field_takes_typing_after_a_click_and_stops_at_its_limit()
    {
        string name = "";
        var (tw, _) = Make(g => name = g.TextField(new Rect(10, 10, 200, 30), name, 5));
        tw.Input.Type("ignored");
        tw.Step();
        Assert.Equal("", name); // no focus yet

        tw.Click(20, 20);
        tw.Step();
        tw.Input.Type("Rexasaurus");
        tw.Step();
        // Typing past the limit of 5 is cut off, not refused as a whole.
        Assert.Equal("Rexas", name);
        tw.Press("backspace");
        tw.Step();
        // The key press left "Rexa"; the typed \b removes one more to give "Rex", and "Z!" fills
        // it to five again.
        tw.Input.Type("\bZ!");
        tw.Step();
        Assert.Equal("RexZ!", name);

        tw.Click(600, 600); // a click elsewhere takes the keyboard away
        tw.Step();
        tw.Input.Type("more");
        tw.Step();
        Assert.Equal("RexZ!", name);
    }

    [Fact]
    public void A_disabled_control_ignores_the_pointer()
    {
        int fired = 0;
        var (tw, _) = Make(g => { g.Enabled = false; if (g.Button(new Rect(0, 0, 100, 100), "Go")) fired++; });
        tw.Click(50, 50);
        tw.Step(3);
        // Zero over all frames shows that neither the press nor the release was acted on.
        Assert.Equal(0, fired);
    }
}
