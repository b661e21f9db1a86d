using Citywreck.Engine;

namespace Citywreck.Game.Flow;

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
        var r = new Rect(screen.Width - 315 * k, screen.Height - 435 * k, TipWidth * k, TipHeight * k);
        // The picture's last pixels stand past the right edge; they are its clear margin and are left off.
        Gui.Of(World).DrawTexture(r, tip, MathF.Min(1f, (screen.Width - r.X) / r.Width));
    }
}
