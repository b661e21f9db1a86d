using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rpg;

/// <summary>
/// A page's tooltip box: it grows to hold its title and lines as they wrap at the screen's text size
/// (so no line spills out of it), drops the lines left empty, and stays on screen beside the pointer.
/// The pages only fill in the texts.
/// </summary>
public class TooltipC : Component
{
    public ImageWidget? box;
    public ImageWidget? icon;
    public TextWidget? title;
    public TextWidget?[] lines = Array.Empty<TextWidget?>();
    public float width = 360f;
    public float padding = 10f;
    public float iconSize = 48f;

    [NonCopied] private string?[]? _fitted;
    [NonCopied] private string? _fittedTitle;
    [NonCopied] private int _fittedW = -1, _fittedH = -1;

    protected override void OnLateFrame() => CanvasPage.FollowPointer(SceneObject, World);

    /// <summary>Lays the box out for its texts; does nothing while they and the screen stay the same.</summary>
    public void Fit()
    {
        var canvas = box?.Canvas;
        if (box == null || canvas == null) return;
        var screen = World.Screen;
        if (!Changed(screen)) return;
        float k = canvas.ScaleFactor(screen);
        float inner = width - 2f * padding;
        float y = padding;
        float titleX = icon != null ? padding + iconSize + 10f : padding;
        float row = MathF.Max(icon != null ? iconSize : 0f, Height(title, width - titleX - padding, k));
        icon?.Place(Vector2.Zero, padding, y + (row - iconSize) / 2f, iconSize, iconSize);
        title?.Place(Vector2.Zero, titleX, y, width - titleX - padding, row);
        y += row + 6f;
        foreach (var line in lines)
        {
            if (line == null) continue;
            if (line.Text.Length == 0)
            {
                line.Place(Vector2.Zero, padding, y, inner, 0f);
                continue;
            }
            float h = Height(line, inner, k);
            line.Place(Vector2.Zero, padding, y, inner, h);
            y += h + 4f;
        }
        var at = box.OffsetMin;
        box.Place(box.AnchorMin, at.X, at.Y, width, y + padding - 4f);
    }

    private bool Changed(ScreenInfo screen)
    {
        if (_fitted == null || _fitted.Length != lines.Length) _fitted = new string?[lines.Length];
        bool changed = screen.Width != _fittedW || screen.Height != _fittedH || !ReferenceEquals(_fittedTitle, title?.Text);
        for (int i = 0; i < lines.Length && !changed; i++)
            if (!ReferenceEquals(_fitted[i], lines[i]?.Text)) changed = true;
        if (!changed) return false;
        _fittedW = screen.Width;
        _fittedH = screen.Height;
        _fittedTitle = title?.Text;
        for (int i = 0; i < lines.Length; i++) _fitted[i] = lines[i]?.Text;
        return true;
    }

    /// <summary>The reference height a text needs in <paramref name="w"/> reference pixels, measured as the screen draws it.</summary>
    private static float Height(TextWidget? t, float w, float k)
    {
        if (t == null || t.Text.Length == 0) return 0f;
        int size = WidgetSystem.ScaledFontSize(t.FontSize, k);
        var (_, h) = TextMetrics.Size(t.Text, size, t.WordWrap ? w * k : 0f);
        return MathF.Ceiling(h / k) + 4f;
    }
}
