namespace Citywreck.Engine;

public enum DrawOp
{
    /// <summary>A filled rectangle in <see cref="DrawCommand.Color"/>.</summary>
    FillRect,
    /// <summary>A rectangle outline, <see cref="DrawCommand.Thickness"/> pixels wide.</summary>
    FrameRect,
    /// <summary>Text in the rectangle, aligned and sized.</summary>
    Text,
    /// <summary>A texture stretched over the rectangle, tinted by the colour; <see cref="DrawCommand.FillAmount"/> cuts it from the left.</summary>
    Picture,
    /// <summary>What a camera drew into a render target, over the rectangle.</summary>
    RenderTarget,
}

/// <summary>One thing drawn over the 3D picture, in pixels from the top left.</summary>
public readonly record struct DrawCommand(
    DrawOp Op,
    Rect Rect,
    Color Color,
    string? Text = null,
    int FontSize = 20,
    TextAlign Align = TextAlign.UpperLeft,
    Texture? Texture = null,
    RenderTarget? Target = null,
    float FillAmount = 1f,
    float Thickness = 1f,
    bool WordWrap = false);

/// <summary>
/// The 2D overlay of a frame: the immediate-mode interface and the widgets write here, in drawing order;
/// the window backend draws it after the 3D picture and headless tests read it.
/// </summary>
public sealed class ScreenDrawList
{
    private readonly List<DrawCommand> _commands = new();

    public ReadOnlyItems<DrawCommand> Commands => _commandsView ??= new(_commands);
    private ReadOnlyItems<DrawCommand>? _commandsView;

    public void Add(in DrawCommand c) => _commands.Add(c);
    public void Clear() => _commands.Clear();

    /// <summary>Every text drawn, in order.</summary>
    public IEnumerable<string> Texts => _commands.Where(c => c.Op == DrawOp.Text && c.Text != null).Select(c => c.Text!);

    /// <summary>The first text command whose text equals or contains the given string.</summary>
    public DrawCommand? FindText(string text, bool exact = true)
    {
        foreach (var c in _commands)
            if (c.Op == DrawOp.Text && c.Text != null && (exact ? c.Text == text : c.Text.Contains(text, StringComparison.Ordinal)))
                return c;
        return null;
    }
}
