using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>A tip picture in the lower right that the "h" key shows and hides.</summary>
public class ShowTip : Component
{
    public const float TipWidth = 320f, TipHeight = 310f;

    public Texture? tip;
    public bool show = true;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown("h")) show = !show;
    }

    protected override void OnDrawGui()
    {
        if (!show) return;
        var screen = World.Screen;
        // Between the minimap and the control buttons at the bottom.
        Gui.Of(World).DrawTexture(new Rect(screen.Width - 315, screen.Height - 398, TipWidth, TipHeight), tip);
    }
}
