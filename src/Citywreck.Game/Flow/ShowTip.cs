using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>A tip picture in the lower right that the "h" key shows and hides.</summary>
public class ShowTip : Component
{
    public const float TipWidth = 320f, TipHeight = 282f;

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
        // Laid out for 1280x720 and scaled with the window like the rest of the interface.
        float k = Canvas.ScaleFor(screen.Width, screen.Height);
        Gui.Of(World).DrawTexture(new Rect(screen.Width - 315 * k, screen.Height - 435 * k, TipWidth * k, TipHeight * k), tip);
    }
}
