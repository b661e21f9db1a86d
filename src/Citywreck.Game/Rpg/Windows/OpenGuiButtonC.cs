using Citywreck.Engine;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>Which role-playing window an on-screen button opens.</summary>
public enum GuiType { Inventory = 0, Skill = 1, Status = 2, Quest = 3 }

/// <summary>Where an on-screen window button sits on the screen.</summary>
public enum ButtonPos
{
    TopLeft = 0, TopMiddle = 1, TopRight = 2, BottomLeft = 3, BottomMiddle = 4, BottomRight = 5,
    MiddleLeft = 6, MiddleRight = 7, Middle = 8,
}

/// <summary>
/// An on-screen button that opens or closes one of the player's role-playing windows. It is placed by
/// `alignment` and pressed by a finger that comes down on it (or a mouse press on a desktop).
/// </summary>
public class OpenGuiButtonC : ScreenButtonC
{
    public GuiType open;
    public ButtonPos alignment;

    protected override bool PressWhileHeld => false;

    protected override Rect PlaceRect(int w, int h)
    {
        float s = size;
        float left = posX, middle = w / 2 - s / 2 + posX, right = w - s - posX;
        float top = h - s - posY, bottom = posY, centre = h - h / 2 - posY;
        var (x, y) = alignment switch
        {
            ButtonPos.TopLeft => (left, top),
            ButtonPos.TopMiddle => (middle, top),
            ButtonPos.TopRight => (right, top),
            ButtonPos.BottomLeft => (left, bottom),
            ButtonPos.BottomMiddle => (middle, bottom),
            ButtonPos.BottomRight => (right, bottom),
            ButtonPos.MiddleLeft => (left, centre),
            ButtonPos.MiddleRight => (right, centre),
            _ => (middle, centre),
        };
        return new Rect(x, y, s, s);
    }

    protected override void Act(SceneObject player) => RpgWindows.Toggle(player, open, Log);
}
