/*
 * Checks the on-screen widgets from layout to input, each test in a TestWorld of its own. A test
 * builds a canvas, hangs widgets under it, feeds pointer or key input and steps the world; only
 * then does it read the drawn commands, the widget state or what the listeners logged. Input has
 * no effect until a step, whereas calling Click or setting a slider's Value from code reaches the
 * listeners at once. The expected rectangles rest on a starting screen of 1280 by 720.
 */
using System.Numerics;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests;

public class WidgetTests
{
    private static (TestWorld tw, SceneObject canvas) MakeCanvas(int order = 0)
    {
        var tw = new TestWorld();
        var canvas = tw.Create("Canvas");
        canvas.AddComponent<Canvas>(c => c.Order = order);
        return (tw, canvas);
    }

    /// <summary>
    /// The new object becomes a child of the given parent, so passing another widget's SceneObject
    /// nests the two, as a label in its button.
    /// </summary>
    private static T Add<T>(TestWorld tw, SceneObject parent, string name, Action<T> setup) where T : Widget, new()
    {
        var obj = tw.World.Create(name, parent);
        return obj.AddComponent(setup);
    }

    [Fact]
    public void Anchored_rectangles_follow_the_screen_size()
    {
        var (tw, canvas) = MakeCanvas();
        var corner = Add<ImageWidget>(tw, canvas, "corner", w => w.Place(new Vector2(1, 1), -110, -60, 100, 50));
        var bar = Add<ImageWidget>(tw, canvas, "bar", w => { w.AnchorMin = new Vector2(0, 0); w.AnchorMax = new Vector2(1, 0); w.OffsetMin = new(10, 10); w.OffsetMax = new(-10, 40); });
        tw.Step();
        // An offset counts from its anchor: the corner starts at 1280 - 110 = 1170 and 720 - 60 =
        // 660. The bar runs from 10 to 1280 - 10 = 1270, hence 1260 wide.
        Assert.Equal(new Rect(1170, 660, 100, 50), corner.ScreenRect());
        Assert.Equal(new Rect(10, 10, 1260, 30), bar.ScreenRect());

        // A wider screen of the same height moves the corner and stretches the bar.
        tw.World.Screen.Width = 1600;
        tw.Step();
        Assert.Equal(new Rect(1490, 660, 100, 50), corner.ScreenRect());
        Assert.Equal(new Rect(10, 10, 1580, 30), bar.ScreenRect());
        Assert.Contains(tw.World.Overlay.Commands, c => c.Rect == new Rect(1490, 660, 100, 50));

        // A taller one scales reference pixels with the height.
        tw.World.Screen.Width = 2560;
        tw.World.Screen.Height = 1440;
        // Twice the height doubles everything: 2560 by 1440 is still 1280 by 720 in reference
        // pixels, so 1170, 660, 100, 50 becomes 2340, 1320, 200, 100. ScreenRect gives this
        // without a step in between.
        Assert.Equal(new Rect(2340, 1320, 200, 100), corner.ScreenRect());
    }

    [Fact]
    public void Canvases_draw_by_order_and_skip_inactive_widgets()
    {
        var tw = new TestWorld();
        // The canvas with the higher order is created first, so creation order alone would draw
        // the texts the wrong way round.
        var top = tw.Create("Top"); top.AddComponent<Canvas>(c => c.Order = 5);
        var low = tw.Create("Low"); low.AddComponent<Canvas>(c => c.Order = -1);
        Add<TextWidget>(tw, top, "a", t => t.Text = "on top");
        Add<TextWidget>(tw, low, "b", t => t.Text = "below");
        var hidden = Add<TextWidget>(tw, low, "c", t => t.Text = "hidden");
        hidden.SceneObject.SetActive(false);
        var health = Add<ImageWidget>(tw, low, "hp", i => { i.Place(Vector2.Zero, 0, 0, 200, 20); i.FillAmount = 0.25f; i.Color = Color.Red; });
        tw.Step();
        Assert.Equal(new[] { "below", "on top" }, tw.World.TextsDrawn);
        // A quarter fill of a 200 wide image is drawn 50 wide.
        Assert.Contains(tw.World.Overlay.Commands, c => c.Op == DrawOp.FillRect && c.Color == Color.Red && c.Rect.Width == 50);
    }

    [Fact]
    public void Pointer_enter_exit_and_click_go_to_the_topmost_widget_and_the_widgets_it_sits_in()
    {
        var (tw, canvas) = MakeCanvas();
        var log = new List<string>();
        var back = Add<ImageWidget>(tw, canvas, "back", w => w.Place(Vector2.Zero, 0, 0, 400, 400));
        var button = Add<ButtonWidget>(tw, canvas, "button", w => w.Place(Vector2.Zero, 100, 100, 100, 50));
        var label = Add<TextWidget>(tw, button.SceneObject, "label", t => { t.Stretch(); t.Text = "Buy"; });
        foreach (var (w, n) in new (Widget, string)[] { (back, "back"), (button, "button"), (label, "label") })
        {
            w.PointerEnter += () => log.Add($"enter {n}");
            w.PointerExit += () => log.Add($"exit {n}");
        }
        back.PointerClick += () => log.Add("click back");
        button.Bind(() => log.Add("bought"));

        tw.Input.MovePointer(150, 120); // over the label on the button, on the back picture
        tw.Step();
        // Enter runs from the innermost widget outwards. The back picture also lies under the
        // pointer, but it is a sibling of the button and not its parent, so it hears nothing.
        Assert.Equal(new[] { "enter label", "enter button" }, log);
        Assert.True(button.Hovered);

        log.Clear();
        tw.Click(150, 120);
        tw.Step(2);
        Assert.Equal(new[] { "bought" }, log); // the label passes the click to its button; the back gets none

        log.Clear();
        tw.Input.MovePointer(20, 20);
        tw.Step();
        // Exits come before enters, again innermost first.
        Assert.Equal(new[] { "exit label", "exit button", "enter back" }, log);
        tw.Click(20, 20);
        tw.Step(2);
        Assert.Equal("click back", log[^1]);
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_only_and_not_while_not_interactable()
    {
        var (tw, canvas) = MakeCanvas();
        int clicks = 0;
        var button = Add<ButtonWidget>(tw, canvas, "b", w => w.Place(Vector2.Zero, 0, 0, 100, 100)).Bind(() => clicks++);

        tw.Input.MovePointer(50, 50);
        tw.Hold("mouse 0");
        tw.Step();
        Assert.True(button.Pressed);
        // The press began on the button, but the pointer is elsewhere at release, so the press
        // ends without a click.
        tw.Input.MovePointer(300, 300);
        tw.Release("mouse 0");
        tw.Step(2);
        Assert.Equal(0, clicks);
        Assert.False(button.Pressed);

        tw.Click(50, 50);
        tw.Step(2);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        tw.Click(50, 50);
        tw.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_calls_the_listeners_as_they_stood_even_when_they_change_them_and_makes_no_garbage()
    {
        var (tw, canvas) = MakeCanvas();
        var log = new List<string>();
        var button = Add<ButtonWidget>(tw, canvas, "b", w => w.Place(Vector2.Zero, 0, 0, 100, 100));
        var other = Add<ButtonWidget>(tw, canvas, "o", w => w.Place(new Vector2(1, 1), -100, -100, 100, 100)).Bind(() => log.Add("other"));
        // Held in variables because Remove and Contains need the same delegate that was bound.
        Action second = () => log.Add("second");
        Action late = () => log.Add("late");
        button.Bind(() =>
        {
            log.Add("first");
            // Taken off during the click, still called in it; one added now waits for the next click.
            button.OnClick.Remove(second);
            // This listener runs on both clicks below; without the check the second click would
            // add late twice.
            if (!button.OnClick.Contains(late)) button.OnClick.Add(late);
            // A click inside a click has its own copy of the list.
            other.Click();
        });
        button.Bind(second);
        tw.Step();

        button.Click();
        // The click works through the list as it was at its start, first and second, with the
        // nested click on the other button in between. Afterwards the list holds first and late,
        // which the next click shows.
        Assert.Equal(new[] { "first", "other", "second" }, log);
        log.Clear();
        button.Click();
        Assert.Equal(new[] { "first", "other", "late" }, log);

        var slider = Add<SliderWidget>(tw, canvas, "s", w => w.Place(Vector2.Zero, 0, 200, 100, 20));
        float seen = -1;
        slider.OnValueChanged.Add(v => seen = v);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, seen);

        int clicks = 0;
        var counted = Add<ButtonWidget>(tw, canvas, "c", w => w.Place(Vector2.Zero, 0, 300, 100, 20)).Bind(() => clicks++);
        tw.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each value differs from the one before, starting from 0.25, so the slider has a real
        // change to report every time.
        for (int i = 0; i < 10; i++) { counted.Click(); slider.Value = i / 10f; }
        // Taken before the asserts, so that nothing they allocate is counted.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10, clicks);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_shortcut_key_presses_the_button_and_shows_on_its_label()
    {
        var (tw, canvas) = MakeCanvas();
        int clicks = 0;
        var next = Add<ButtonWidget>(tw, canvas, "next", w => w.Shortcut = "return").Bind(() => clicks++);
        Add<TextWidget>(tw, next.SceneObject, "label", t => t.Text = "Next");
        var bare = Add<ButtonWidget>(tw, canvas, "pause", w => w.Shortcut = "p");
        tw.Step();
        // The key is appended to the button's own label; a button without a label shows the key
        // alone.
        Assert.Equal(new[] { "Next [Enter]", "[P]" }, tw.World.TextsDrawn);

        tw.Press("return");
        tw.Step(3);
        Assert.Equal(1, clicks);

        next.SceneObject.SetActive(false);
        tw.Press("return");
        tw.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_tells_the_listeners()
    {
        var (tw, canvas) = MakeCanvas();
        var heard = new List<float>();
        var slider = Add<SliderWidget>(tw, canvas, "volume", s => { s.Place(Vector2.Zero, 100, 100, 200, 20); s.MinValue = 0; s.MaxValue = 10; s.WholeNumbers = true; });
        slider.OnValueChanged.Add(heard.Add);
        tw.Input.MovePointer(166, 110);
        tw.Hold("mouse 0");
        tw.Step();
        Assert.Equal(3f, slider.Value); // 66 of 200 pixels = 3.3, whole numbers only
        tw.Input.MovePointer(900, 500); // past the end while still held
        tw.Step();
        // The drag holds on to the slider even with the pointer far outside it, and the value
        // stops at MaxValue.
        Assert.Equal(10f, slider.Value);
        tw.Release("mouse 0");
        // At x = 100 a live drag would give 0; the value staying at 10 shows that the release
        // ended it.
        tw.Input.MovePointer(100, 110);
        tw.Step(2);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 3f, 10f }, heard);
    }

    [Fact]
    public void A_text_input_takes_typing_while_focused_up_to_its_limit()
    {
        var (tw, canvas) = MakeCanvas();
        var ended = new List<string>();
        var field = Add<TextInputWidget>(tw, canvas, "name", f => { f.Place(Vector2.Zero, 0, 0, 300, 40); f.CharacterLimit = 4; });
        field.OnEndEdit.Add(ended.Add);
        // Typed before the field has focus, so it must be dropped and not kept for later.
        tw.Input.Type("no");
        tw.Step();
        Assert.Equal("", field.Text);

        tw.Click(10, 10);
        tw.Step();
        Assert.True(field.Focused);
        // Five characters against a limit of 4: the last is cut and the rest stay.
        tw.Input.Type("Rexy!");
        tw.Step();
        Assert.Equal("Rexy", field.Text);
        tw.Press("backspace");
        tw.Step();
        Assert.Equal("Rex", field.Text);
        Assert.Contains("Rex", tw.World.TextsDrawn);

        tw.Click(900, 600); // clicking elsewhere ends the edit
        tw.Step();
        Assert.False(field.Focused);
        Assert.Equal(new[] { "Rex" }, ended);
    }

    [Fact]
    public void A_screen_picture_uses_bottom_left_pixels_for_drawing_and_hit_tests()
    {
        var tw = new TestWorld();
        var front = tw.Create("thumb").AddComponent<ScreenPicture>(p => { p.PixelRect = new Rect(20, 30, 100, 100); p.Texture = Texture.Solid("t", Color.White); });
        front.Transform.Position = new Vector3(0, 0, 1);
        var back = tw.Create("ring").AddComponent<ScreenPicture>(p => { p.PixelRect = new Rect(0, 0, 140, 140); p.Alpha = 0.5f; });
        back.Transform.Position = new Vector3(0, 0, -1);
        tw.Step();

        Assert.True(front.HitTest(new Vector2(25, 35)));
        Assert.False(front.HitTest(new Vector2(25, 135)));
        var cmds = tw.World.Overlay.Commands;
        // The rectangle counts from the bottom, the draw command from the top: 720 - 0 - 140 =
        // 580, and for the other picture 720 - 30 - 100 = 590. The ring comes first for its z of
        // -1, though it was created last.
        Assert.Equal(new Rect(0, 580, 140, 140), cmds[0].Rect); // lower z first
        Assert.Equal(0.5f, cmds[0].Color.A);
        Assert.Equal(new Rect(20, 590, 100, 100), cmds[1].Rect);

        // A position is a fraction of the screen added to the rectangle.
        front.Transform.Position = new Vector3(0.5f, 0, 1);
        // Half of 1280 adds 640 to the left edge of 20, so x = 660 lies exactly on the edge and
        // still counts as a hit.
        Assert.True(front.HitTest(new Vector2(660, 35)));
    }
}
