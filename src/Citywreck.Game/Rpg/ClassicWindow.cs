using Citywreck.Engine;

namespace Citywreck.Game.Rpg;

/// <summary>
/// The frame every classic window shares: opening stops time and frees the pointer (never over another window
/// that stopped it), closing lets time run again; a window dragged off the screen comes back where it started;
/// the close box and the title bar to drag it by.
/// </summary>
internal static class ClassicWindow
{
    /// <summary>A window this close to the right or bottom edge, or this far past the left or top one, is off the screen.</summary>
    public const float EdgeIn = 30f, EdgeOut = 70f;

    /// <summary>Opens a window: false when another window already stopped time.</summary>
    public static bool Open(World world)
    {
        if (world.Time.TimeScale == 0f) return false;
        CanvasPage.Pause(world);
        return true;
    }

    public static void Close(World world) => CanvasPage.Resume(world);

    /// <summary>The window's place, or its first place when it was dragged off the screen.</summary>
    public static Rect OnScreen(Rect window, Rect home, ScreenInfo screen) =>
        window.X >= screen.Width - EdgeIn || window.Y >= screen.Height - EdgeIn || window.X <= -EdgeOut || window.Y <= -EdgeOut
            ? home : window;

    /// <summary>The "X" box at the top right of a window <paramref name="width"/> wide: true when pressed.</summary>
    public static bool CloseBox(Gui gui, float width, float top = 2f, float height = 26f, float inset = 34f) =>
        gui.Button(new Rect(width - inset, top, 30, height), "X");

    /// <summary>The title bar, last in the window's drawing so the window's own controls take their clicks first.</summary>
    public static void TitleBar(Gui gui, float width, float height = 28f) => gui.DragWindow(new Rect(0, 0, width, height));
}
