using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>How a popup or readout draws its text.</summary>
public sealed class GuiTextStyle
{
    public Color textColor = Color.White;
    public int fontSize = 20;
    public TextAlign alignment = TextAlign.UpperLeft;

    // Setting the interface colour walks every style of the skin and allocates; a style of our own does not.
    // The draw list takes the colour, size and alignment when the label is drawn, so one working copy of the
    // skin's label serves every style on the thread (a popup made with every hit copies nothing).
    [ThreadStatic] private static GuiStyle? _scratch;
    [ThreadStatic] private static GuiStyle? _scratchOf;

    /// <summary>Draws a label in this style (the current skin's label with this colour, size and alignment).</summary>
    public void Label(Gui gui, Rect rect, string text)
    {
        var label = gui.Skin.Label;
        if (!ReferenceEquals(_scratchOf, label) || _scratch == null)
        {
            _scratch = label.Copy();
            _scratchOf = label;
        }
        var style = _scratch;
        style.TextColor = textColor;
        style.FontSize = fontSize;
        style.Alignment = alignment;
        gui.Label(rect, text, style);
    }
}
