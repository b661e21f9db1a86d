using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rpg;

/// <summary>
/// A canvas binding: a button or pointer event calls one public method of a page by name, with an
/// optional int argument ("UseItem" 3). It lives in the page's tree, so copies of the page call their own page.
/// </summary>
public class CanvasCall : Component
{
    public SceneObject? receiver;
    public string method = "";
    public bool hasArgument;
    public int argument;

    private object? _boxed;

    public void Call()
    {
        if (receiver == null || !receiver.IsAlive || method.Length == 0) return;
        if (!hasArgument) receiver.SendMessage(method);
        else receiver.SendMessage(method, _boxed ??= argument);
    }
}

/// <summary>Pieces the canvas pages share.</summary>
public static class CanvasPage
{
    /// <summary>
    /// Keeps a shown tooltip 7 pixels to the right of the pointer, or to its left where the right edge
    /// is near, and wholly on the screen; a tooltip that fits itself to its texts does so first.
    /// </summary>
    public static void FollowPointer(SceneObject? tooltip, World world)
    {
        if (tooltip == null || !tooltip.ActiveSelf) return;
        var widget = tooltip.GetComponent<Widget>();
        var canvas = widget?.Canvas;
        if (widget == null || canvas == null) return;
        tooltip.GetComponent<TooltipC>()?.Fit();
        float k = canvas.ScaleFactor(world.Screen);
        var p = world.Input.PointerPosition / k;
        var size = widget.ReferenceRect().Size;
        var screen = canvas.ReferenceRect(world.Screen);
        float x = p.X + 7f;
        if (x + size.X > screen.Width) x = p.X - 7f - size.X;
        x = MathF.Max(0f, MathF.Min(x, screen.Width - size.X));
        float y = MathF.Max(0f, MathF.Min(p.Y, screen.Height - size.Y));
        if (widget.AnchorMin == System.Numerics.Vector2.Zero && widget.OffsetMin.X == x && widget.OffsetMin.Y == y) return;
        widget.Place(System.Numerics.Vector2.Zero, x, y, size.X, size.Y);
    }

    /// <summary>How many pages a list of <paramref name="count"/> entries fills, an entry a button (at least one button a page).</summary>
    public static int PageCount(int count, int buttons)
    {
        buttons = Math.Max(1, buttons);
        return (count + buttons - 1) / buttons;
    }

    /// <summary>Turns to the next page if there is one: true when the page changed.</summary>
    public static bool NextPage(ref int page, int pageCount)
    {
        if (page >= pageCount - 1) return false;
        page++;
        return true;
    }

    /// <summary>Turns to the page before if there is one: true when the page changed.</summary>
    public static bool PreviousPage(ref int page)
    {
        if (page <= 0) return false;
        page--;
        return true;
    }

    /// <summary>Shows a page's number and gives the first entry it lists.</summary>
    public static int FirstOnPage(int page, int buttons, TextWidget? pageText)
    {
        SetText(pageText, NumberTexts.Of(page + 1));
        return buttons * page;
    }

    /// <summary>Time runs again and the pointer goes back to the camera.</summary>
    public static void Resume(World world)
    {
        world.Time.TimeScale = 1f;
        world.Input.PointerLocked = true;
        world.Input.PointerVisible = false;
    }

    /// <summary>Time stops and the pointer is free for the window.</summary>
    public static void Pause(World world)
    {
        world.Time.TimeScale = 0f;
        world.Input.PointerLocked = false;
        world.Input.PointerVisible = true;
    }

    public static void SetText(TextWidget? w, string text)
    {
        if (w != null && !ReferenceEquals(w.Text, text)) w.Text = text;
    }

    public static void SetImage(ImageWidget? w, Texture? sprite, Color color)
    {
        if (w == null) return;
        w.Sprite = sprite;
        w.Color = color;
    }

    public static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.IsAlive && obj.ActiveSelf != active) obj.SetActive(active);
    }

    /// <summary>
    /// E (the key that opened the page) or Enter closes a page, as its X does. Not in the frame the page
    /// opened (that E opened it), nor while Enter belongs to a lit button or a field being typed in.
    /// </summary>
    public static bool CloseKeyDown(World world, int openedFrame)
    {
        if (world.Time.FrameCount == openedFrame) return false;
        var input = world.Input;
        if (!input.GetKeyDown("e") && !input.GetKeyDown("return")) return false;
        var widgets = WidgetSystem.Of(world);
        return widgets.Focused == null && widgets.NavigationFocus == null;
    }
}

/// <summary>A canvas binding that shows or hides one object (a page, a panel, an error box).</summary>
public class ActiveSwitch : Component
{
    public SceneObject? target;

    public void Show() => CanvasPage.SetActive(target, true);

    public void Hide() => CanvasPage.SetActive(target, false);
}
