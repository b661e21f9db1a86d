/*
 * Checks three layers that build on each other. TextMetrics says how much room a text takes, and
 * LayoutCheck uses owners, layers and rectangles in a draw list to name the faults it finds. The
 * first check tests feed it hand-made commands through List, while the later ones build a
 * TestWorld, step it and judge the World.Overlay that the step drew. The last tests cover how the
 * running Gui avoids such faults itself, by dropping hidden labels and HUD pieces and by moving
 * windows onto the screen. A change made to a world shows in the overlay only after another Step.
 */
using Citywreck.Testing;

namespace Citywreck.Engine.Tests;

/// <summary>The screen's rules, judged from the draw list: who drew what, how wide text is, what may overlap.</summary>
public class LayoutCheckTests
{
    // ------------------------------------------------------------ the text measure

    [Theory]
    // Glyph widths at the font's 10 pixels, one pixel of spacing per 10 of size between glyphs.
    [InlineData("A", 10, 6)]
    [InlineData("AA", 10, 13)]
    [InlineData("AA", 20, 26)]
    [InlineData("il", 20, 8)]
    [InlineData("Pause [Esc]", 24, 137)]
    [InlineData("", 20, 0)]
    // Below 10 the font is drawn at 10; a sign it lacks is drawn (and measured) as '?'.
    [InlineData("A", 4, 6)]
    [InlineData("\u2026", 10, 6)]
    // With a line break, the widest line counts.
    [InlineData("AAAA\nA", 10, 27)]
    public void Text_is_measured_as_the_window_draws_it(string text, int size, int width) =>
        Assert.Equal(width, TextMetrics.Width(text, size));

    [Fact]
    public void Wrapping_breaks_at_the_last_space_that_fits_and_keeps_a_long_word_whole()
    {
        // The exact width of the whole text is the boundary: at w it stays on one line, and one
        // pixel less moves the second word down.
        var w = TextMetrics.Width("aaaa bbbb", 20);
        Assert.Equal(new[] { "aaaa bbbb" }, TextMetrics.Lines("aaaa bbbb", 20, w));
        Assert.Equal(new[] { "aaaa", "bbbb" }, TextMetrics.Lines("aaaa bbbb", 20, w - 1));
        // A word wider than the limit is neither cut nor dropped, so a returned line can be wider
        // than the width asked for. Callers have to allow for that.
        Assert.Equal(new[] { "aaaaaaaaaaaa" }, TextMetrics.Lines("aaaaaaaaaaaa", 20, 10));
        var (_, h) = TextMetrics.Size("aaaa bbbb", 20, w - 1);
        // Two lines are one line step plus the 20 pixels of the last line's glyphs; no line gap is
        // added after the last one.
        Assert.Equal(TextMetrics.LineHeight(20) + 20, h);
    }

    /// <summary>
    /// "AA" at size 20 is 26 wide and 20 high. Centred in the 200 by 60 box it starts at x 100 +
    /// (200 - 26) / 2 = 187 and y 100 + (60 - 20) / 2 = 120. At the lower right it ends on the
    /// box's edges, so it starts at 300 - 26 = 274 and 160 - 20 = 140.
    /// </summary>
    [Fact]
    public void The_ink_of_a_text_sits_where_its_alignment_puts_it()
    {
        var c = new DrawCommand(DrawOp.Text, new Rect(100, 100, 200, 60), Color.White, "AA", 20, TextAlign.MiddleCenter);
        Assert.Equal(new Rect(187, 120, 26, 20), TextMetrics.InkRect(c));
        Assert.Equal(new Rect(274, 140, 26, 20), TextMetrics.InkRect(c with { Align = TextAlign.LowerRight }));
    }

    // ------------------------------------------------------------ the check

    private sealed class Piece : Component { }

    /// <summary>
    /// Keeps the commands in the order given, which is the order they count as drawn in.
    /// </summary>
    private static ScreenDrawList List(params DrawCommand[] commands)
    {
        var list = new ScreenDrawList();
        foreach (var c in commands) list.Add(c);
        return list;
    }

    /// <summary>
    /// Owners need only be two different objects here; they stand for two components that draw.
    /// </summary>
    private static readonly object A = new(), B = new();

    /// <summary>
    /// The fill is opaque white, so the box takes up room. The same fill in Color.Clear would not,
    /// as one of the cases shows.
    /// </summary>
    private static DrawCommand Box(float x, float y, float w, float h, object owner, ScreenLayer layer = ScreenLayer.Hud) =>
        new(DrawOp.FillRect, new Rect(x, y, w, h), Color.White, Owner: owner, Layer: layer);

    /// <summary>
    /// Size 20 and centred, so the ink is usually smaller than the rectangle: "AA" in a 60 by 30
    /// box leaves 17 pixels free on each side and 5 above and below.
    /// </summary>
    private static DrawCommand Text(string text, float x, float y, float w, float h, object owner, ScreenLayer layer = ScreenLayer.Hud) =>
        new(DrawOp.Text, new Rect(x, y, w, h), Color.White, text, 20, TextAlign.MiddleCenter, Owner: owner, Layer: layer);

    /// <summary>
    /// Each row gives a name, the commands in draw order and the one fault expected, or null for
    /// none. Boxes that only share an edge, as at x 100 in the first row, do not overlap. Texts are
    /// compared by ink: one owner's two "AA" cover x 17 to 43 and 27 to 53, so they collide. A
    /// panel filling all of 800 by 600 passes as a backdrop that a notice may cover, while a 400 by
    /// 300 one is the page itself. The clear fill would otherwise hide the HUD box beneath it.
    /// </summary>
    public static TheoryData<string, DrawCommand[], string?> Cases() => new()
    {
        { "apart", new[] { Box(0, 0, 100, 50, A), Box(100, 0, 100, 50, B) }, null },
        { "two HUD pieces overlap", new[] { Box(0, 0, 100, 50, A), Box(90, 10, 100, 50, B) }, "overlap" },
        { "a readout on another's plain strip", new[] { Box(0, 0, 400, 50, A), Text("AA", 10, 10, 60, 30, B) }, null },
        { "a label on the HUD's strip", new[] { Box(0, 0, 400, 50, A), Text("AA", 10, 10, 60, 30, B, ScreenLayer.Label) }, "overlap" },
        { "off the right edge", new[] { Box(750, 0, 60, 50, A) }, "off screen" },
        { "a text too wide for its box", new[] { Text("ABCDEFGHIJ", 100, 100, 60, 30, A) }, "overflow" },
        { "a text too tall for its box", new[] { Text("A", 100, 100, 60, 12, A) }, "overflow" },
        { "a label over a page", new[] { Box(0, 0, 800, 600, A, ScreenLayer.Panel), Text("AA", 10, 10, 60, 30, B, ScreenLayer.Label) }, "over page" },
        { "HUD showing under a page", new[] { Box(0, 500, 100, 50, A), Box(0, 0, 800, 600, B, ScreenLayer.Panel) }, "under page" },
        { "a popup over a page", new[] { Box(0, 0, 800, 600, A, ScreenLayer.Panel), Text("12", 10, 10, 60, 30, B, ScreenLayer.Popup) }, "over page" },
        { "a popup over the HUD", new[] { Box(0, 0, 400, 50, A), Text("12", 10, 10, 60, 30, B, ScreenLayer.Popup) }, "popup over HUD" },
        { "a notice over a page's dimmed backdrop", new[] { Box(0, 0, 800, 600, A, ScreenLayer.Panel), Text("AA", 10, 10, 60, 30, B, ScreenLayer.Notice) }, null },
        { "a notice over the page itself", new[] { Box(100, 100, 400, 300, A, ScreenLayer.Panel), Text("AA", 110, 110, 60, 30, B, ScreenLayer.Notice) }, "over page" },
        { "two pages", new[] { Box(0, 0, 400, 300, A, ScreenLayer.Panel), Box(300, 200, 400, 300, B, ScreenLayer.Panel) }, "panels" },
        { "one owner's texts on each other", new[] { Text("AA", 0, 0, 60, 30, A), Text("AA", 10, 5, 60, 30, A) }, "overlap" },
        { "one owner's text on its own box", new[] { Box(0, 0, 100, 50, A), Text("AA", 10, 10, 60, 30, A) }, null },
        { "a clear fill takes no room", new[] { Box(0, 0, 100, 50, A), new DrawCommand(DrawOp.FillRect, new Rect(0, 0, 800, 600), Color.Clear, Owner: B, Layer: ScreenLayer.Panel) }, null },
        { "drawn by nobody", new[] { new DrawCommand(DrawOp.FillRect, new Rect(0, 0, 10, 10), Color.White) }, "no owner" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_finds_what_is_wrong_and_only_that(string name, DrawCommand[] commands, string? fault)
    {
        // The screen size must match the rows: the box from 750 to 810 is off screen, and the
        // full-size panels are backdrops, only because the width is 800 and the height 600.
        var faults = LayoutCheck.Check(List(commands), 800, 600);
        // A faulty row must give exactly one fault, so a second rule that fires on the same
        // commands fails the test as well.
        if (fault == null) Assert.True(faults.Count == 0, $"{name}: {string.Join("; ", faults)}");
        else Assert.True(faults.Count == 1 && faults[0].Kind == fault, $"{name}: expected {fault}, got {string.Join("; ", faults)}");
    }

    [Fact]
    public void Widgets_of_one_canvas_nest_or_stay_apart_and_a_dialog_may_stand_over_its_page()
    {
        var tw = new TestWorld();
        var canvas = tw.Create("Page").AddComponent<Canvas>(c => c.Layer = ScreenLayer.Panel);
        var body = tw.World.Create("Body", canvas.SceneObject).AddComponent<ImageWidget>(w => w.Place(new(0.5f, 0.5f), -200, -150, 400, 300));
        var inside = tw.World.Create("Button Inside", canvas.SceneObject).AddComponent<ButtonWidget>(w => w.Place(new(0.5f, 0.5f), -100, 0, 200, 50));
        // Measured from the screen's centre, the body spans y -150 to 150 and this button 130 to
        // 180, so it is partly in and partly out. The other button, at 0 to 50, lies wholly inside
        // and is allowed.
        var straddling = tw.World.Create("Button Out", canvas.SceneObject).AddComponent<ButtonWidget>(w => w.Place(new(0.5f, 0.5f), -100, 130, 200, 50));
        tw.Step();
        var faults = LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height);
        var f = Assert.Single(faults);
        Assert.Equal("straddle", f.Kind);
        Assert.Contains("Button Out", f.Message);
        Assert.Contains("'Body'", f.Message);

        // Takes the straddling button out of the picture before the dialog is tried.
        straddling.SceneObject.SetActive(false);
        var dialog = tw.Create("Dialog").AddComponent<Canvas>(c => { c.Layer = ScreenLayer.Panel; c.Order = 5; });
        tw.World.Create("Box", dialog.SceneObject).AddComponent<ImageWidget>(w => w.Place(new(0.5f, 0.5f), -50, -50, 100, 100));
        tw.Step();
        // A higher Order alone does not excuse one page standing on another; only after Modal is
        // set below does the same overlap pass.
        Assert.Contains(LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height), x => x.Kind == "panels");
        dialog.Modal = true;
        tw.Step();
        Assert.DoesNotContain(LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height), x => x.Kind == "panels");
        GC.KeepAlive(body);
        GC.KeepAlive(inside);
    }

    [Fact]
    public void A_tip_may_lie_over_the_page_it_is_nested_in_but_not_over_another_page()
    {
        var tw = new TestWorld();
        var page = tw.Create("Page").AddComponent<Canvas>(c => c.Layer = ScreenLayer.Panel);
        tw.World.Create("Body", page.SceneObject).AddComponent<TextWidget>(w => { w.Text = "AAAA"; w.Place(new(0.5f, 0.5f), -200, -150, 400, 300); });
        Canvas Tip(SceneObject parent) =>
            tw.World.Create("Tip", parent).AddComponent<Canvas>(c => { c.Layer = ScreenLayer.Panel; c.Order = 5; c.Tip = true; });
        // The tip is nested under the page's own object, and that parent is what allows the
        // overlap.
        var tip = Tip(page.SceneObject);
        tw.World.Create("Tip Box", tip.SceneObject).AddComponent<ImageWidget>(w => w.Place(new(0.5f, 0.5f), -50, -50, 100, 100));
        tw.Step();
        Assert.Empty(LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height));

        // Out of its page, it is one more page in the way.
        tip.SceneObject.Transform.SetParent(null, false);
        tw.Step();
        // The tip keeps its Tip flag and its order; only its parent has changed, and that is
        // enough to make it a fault.
        Assert.Contains(LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height), x => x.Kind == "panels");
    }

    [Fact]
    public void Every_command_names_who_drew_it_and_a_window_draws_a_page()
    {
        var tw = new TestWorld();
        // One probe draws on three layers in a single call: it starts on Hud, the window puts its
        // title and content on Panel, and the last label follows the layer set by hand.
        var probe = tw.Create("ui").AddComponent<GuiProbe>(p => p.Draw = g =>
        {
            g.Label(new Rect(0, 0, 100, 30), "hud");
            g.Window(1, new Rect(100, 100, 300, 200), _ => g.Label(new Rect(10, 40, 100, 30), "inside"), "Title");
            g.Layer = ScreenLayer.Label;
            g.Label(new Rect(500, 0, 100, 30), "label");
        });
        var canvas = tw.Create("c").AddComponent<Canvas>();
        var widget = tw.World.Create("t", canvas.SceneObject).AddComponent<TextWidget>(t => t.Text = "widget");
        Notices.Of(tw.World).Show("notice");
        tw.Step();
        var list = tw.World.Overlay;
        Assert.Equal((probe, ScreenLayer.Hud), (list.FindText("hud")!.Value.Owner, list.FindText("hud")!.Value.Layer));
        Assert.Equal(ScreenLayer.Panel, list.FindText("inside")!.Value.Layer);
        Assert.Equal(ScreenLayer.Panel, list.FindText("Title")!.Value.Layer);
        Assert.Equal(ScreenLayer.Label, list.FindText("label")!.Value.Layer);
        Assert.Same(widget, list.FindText("widget")!.Value.Owner);
        Assert.Equal(ScreenLayer.Notice, list.FindText("notice")!.Value.Layer);
        // Ownership has to hold for the whole list, including the window's own fills, because the
        // check reports a command without an owner as a fault.
        Assert.All(list.Commands, c => Assert.NotNull(c.Owner));
    }

    // ------------------------------------------------------------ the label rule

    /// <summary>A label over a fixed screen rectangle at a fixed distance, offered like a world caption.</summary>
    private sealed class FakeLabel : Component
    {
        public Rect At;
        public float Depth;
        public string Text = "";
        public bool Drawn;
        /// <summary>
        /// The offer is made anew each frame from the current fields, so a test can change Depth
        /// and see the new choice after one step. It comes in the late frame, ahead of the drawing
        /// that asks for the verdict.
        /// </summary>
        protected internal override void OnLateFrame() => ScreenSpace.Of(World).OfferLabel(this, At, Depth);
        protected internal override void OnDrawGui()
        {
            // The verdict is kept for the test to read, and a label that lost leaves no command in
            // the draw list at all.
            Drawn = ScreenSpace.Of(World).Shown(this);
            if (!Drawn) return;
            var g = Gui.Of(World);
            g.Layer = ScreenLayer.Label;
            g.Label(At, Text);
        }
    }

    [Fact]
    public void Of_two_overlapping_labels_the_nearer_shows_and_none_shows_on_the_hud_or_off_screen()
    {
        var tw = new TestWorld();
        // This label and the near one share x 150 to 220 and y 310 to 330, so only one of them can
        // show, and the smaller depth wins.
        var far = tw.Create("far").AddComponent<FakeLabel>(l => { l.At = new Rect(100, 300, 120, 30); l.Depth = 20; l.Text = "far"; });
        var near = tw.Create("near").AddComponent<FakeLabel>(l => { l.At = new Rect(150, 310, 120, 30); l.Depth = 8; l.Text = "near"; });
        var apart = tw.Create("apart").AddComponent<FakeLabel>(l => { l.At = new Rect(600, 300, 120, 30); l.Depth = 30; l.Text = "apart"; });
        // Begins 60 pixels before the right edge and is 120 wide, so half of it is outside. Being
        // the nearest of all, at depth 5, does not save it.
        var edge = tw.Create("edge").AddComponent<FakeLabel>(l => { l.At = new Rect(tw.World.Screen.Width - 60, 300, 120, 30); l.Depth = 5; l.Text = "edge"; });
        // The box covers x 580 to 780 and y 280 to 340, which holds the whole of the "apart"
        // label.
        tw.Create("hud").AddComponent<GuiProbe>(p => p.Draw = g => g.Box(new Rect(580, 280, 200, 60)));
        tw.Step(2);
        Assert.True(near.Drawn);
        Assert.False(far.Drawn);
        Assert.False(apart.Drawn, "a label on the HUD's box is not drawn");
        Assert.False(edge.Drawn, "a label partly off screen is not drawn");
        // Now 40 against the far label's 20, so the winner changes although neither label has
        // moved.
        near.Depth = 40;
        tw.Step();
        Assert.True(far.Drawn && !near.Drawn, "when it is the farther one, it gives way");
        Assert.Empty(LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height));
    }

    [Fact]
    public void Under_an_open_page_the_hud_and_labels_are_not_drawn_and_come_back_when_it_closes()
    {
        var tw = new TestWorld();
        var label = tw.Create("label").AddComponent<FakeLabel>(l => { l.At = new Rect(100, 300, 120, 30); l.Depth = 5; l.Text = "label"; });
        // The page's draw callback reads this captured variable each time it runs, so the test
        // opens and closes the page without touching the scene.
        bool open = false;
        tw.Create("hud").AddComponent<GuiProbe>(p => p.Draw = g =>
        {
            g.Label(new Rect(0, 0, 200, 30), "readout");
            g.DrawTexture(new Rect(0, 600, 100, 20), Texture.Solid("bar", Color.White, 1));
        });
        var hudCanvas = tw.Create("hud canvas").AddComponent<Canvas>();
        tw.World.Create("icon", hudCanvas.SceneObject).AddComponent<ImageWidget>(w => w.Place(new(0.5f, 1f), -30, -80, 60, 60));
        tw.Create("popup").AddComponent<GuiProbe>(p => p.Draw = g =>
        {
            g.Layer = ScreenLayer.Popup;
            g.Label(new Rect(400, 400, 60, 30), "12");
        });
        tw.Create("page").AddComponent<GuiProbe>(p => p.Draw = g =>
        {
            if (!open) return;
            g.Layer = ScreenLayer.Panel;
            // Leaves the top 100 pixels free. The readout at y 0 to 30 stays visible there, while
            // the label, the popup, the bar and the icon all lie beneath the page.
            g.Box(new Rect(0, 100, tw.World.Screen.Width, tw.World.Screen.Height - 100), "Page");
        });
        tw.Step(2);
        Assert.NotNull(tw.World.Overlay.FindText("label"));
        Assert.NotNull(tw.World.Overlay.FindText("12"));
        // The count with the page closed is the baseline; the last assertion needs the same number
        // again, so nothing may stay hidden or be drawn twice after closing.
        int before = tw.World.Overlay.Commands.Count;
        open = true;
        tw.Step(2);
        Assert.Null(tw.World.Overlay.FindText("label"));
        Assert.Null(tw.World.Overlay.FindText("12"));
        Assert.NotNull(tw.World.Overlay.FindText("readout")); // above the page, still in view
        // The picture is the probe's bar and the image widget is the canvas icon, so hiding is
        // checked both for direct Gui calls and for widgets.
        Assert.DoesNotContain(tw.World.Overlay.Commands, c => c.Op == DrawOp.Picture || (c.Owner is ImageWidget));
        Assert.Empty(LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height));
        open = false;
        tw.Step(2);
        Assert.Equal(before, tw.World.Overlay.Commands.Count);
    }

    [Fact]
    public void A_window_placed_for_a_larger_screen_is_drawn_wholly_on_this_one()
    {
        var tw = new TestWorld();
        tw.World.Screen.Width = 800;
        tw.World.Screen.Height = 600;
        Rect drawn = default;
        // Window returns the rectangle it really used, which may differ from the one asked for.
        tw.Create("ui").AddComponent<GuiProbe>(p => p.Draw = g => drawn = g.Window(1, new Rect(420, 500, 440, 220), _ => { }, "Skill"));
        tw.Step();
        // The window would reach x 860 and y 720. It is moved back by 60 and 120 to start at 360
        // and 380, and its size is kept.
        Assert.Equal(new Rect(360, 380, 440, 220), drawn);
        Assert.Empty(LayoutCheck.Check(tw.World.Overlay, 800, 600));
    }
}
