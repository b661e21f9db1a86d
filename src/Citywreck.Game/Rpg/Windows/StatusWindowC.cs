/*
 * Draws the player's stats as a classic window and lets status points be spent from it. The key
 * and RpgWindows both go through OnOffMenu, which claims or releases the screen through
 * ClassicWindow and flips show. While show is set and a skin is present, OnDrawGui hands
 * DrawWindow to the gui, which reads StatusC afresh on each call and passes "+" presses to
 * StatusPoints.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>The classic status window (key "c"): level, base stats, experience and status points to spend.</summary>
public class StatusWindowC : Component
{
    /// <summary>
    /// The order is shared with the values array and _values in DrawWindow, and rows 1 to 4 must
    /// stay the four stats that can be raised.
    /// </summary>
    public static readonly string[] RowNames = { "Level", "STR", "DEF", "MATK", "MDEF", "EXP", "Next LV", "Status Point" };

    public bool show;
    public GuiStyle? textStyle;
    public GuiStyle? textStyle2;
    public GuiSkin? skin;
    public Rect windowRect = new(180, 170, 240, 320);
    public Rect originalRect;

    private Action<int>? _draw;
    private readonly NumberText[] _values = { new(""), new(""), new(""), new(""), new(""), new(""), new(""), new("") };

    protected override void OnStart() => originalRect = windowRect;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown("c")) OnOffMenu();
    }

    public void OnOffMenu()
    {
        if (!show)
        {
            // Open can refuse; show then stays false, so Close is not called for a window that
            // never opened.
            if (!ClassicWindow.Open(World)) return;
            show = true;
            ResetPosition();
        }
        else
        {
            show = false;
            ClassicWindow.Close(World);
        }
    }

    public void ResetPosition() => windowRect = ClassicWindow.OnScreen(windowRect, originalRect, World.Screen);

    protected override void OnDrawGui()
    {
        if (!show || skin == null) return;
        var gui = Gui.Of(World);
        gui.Skin = skin;
        _draw ??= DrawWindow;
        windowRect = gui.Window(3, windowRect, _draw, "Status");
    }

    private void DrawWindow(int id)
    {
        var gui = Gui.Of(World);
        var stat = GetComponent<StatusC>();
        // Handled before the null check, so the window can still be closed when the object has no
        // StatusC.
        if (ClassicWindow.CloseBox(gui, windowRect.Width)) OnOffMenu();
        if (stat == null) return;
        Span<int> values = stackalloc int[] { stat.level, stat.atk, stat.def, stat.matk, stat.mdef, stat.exp, stat.maxExp - stat.exp, stat.statusPoint };
        for (int i = 0; i < RowNames.Length; i++)
        {
            float y = 40 + i * 32;
            if (textStyle != null) gui.Label(new Rect(12, y, 136, 28), RowNames[i], textStyle);
            else gui.Label(new Rect(12, y, 136, 28), RowNames[i]);
            var value = _values[i].Of(values[i]);
            if (textStyle2 != null) gui.Label(new Rect(148, y, 50, 28), value, textStyle2);
            else gui.Label(new Rect(148, y, 50, 28), value);
            // "+" stands beside STR, DEF, MATK and MDEF while there are points to spend.
            if (i >= 1 && i <= 4 && stat.statusPoint > 0 && gui.Button(new Rect(202, y, 30, 26), "+"))
                StatusPoints.Spend(stat, i - 1);
        }
        ClassicWindow.TitleBar(gui, windowRect.Width);
    }
}
