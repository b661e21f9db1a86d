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

/// <summary>What part of the screen a command belongs to; the layout check judges each kind by its own rules.</summary>
public enum ScreenLayer
{
    /// <summary>Readouts and controls that stay on screen during play.</summary>
    Hud,
    /// <summary>A name or caption over a point of the world.</summary>
    Label,
    /// <summary>A short-lived number over the world (damage, healing).</summary>
    Popup,
    /// <summary>A page, window, panel or dialog: it covers what is under it, and nothing else may draw over it.</summary>
    Panel,
    /// <summary>A message for the player over everything (a refusal, the state of the store).</summary>
    Notice,
}

/// <summary>
/// One thing drawn over the 3D picture, in pixels from the top left. <see cref="Owner"/> is what drew it
/// (the component, widget or engine system), so a check can tell one element from another.
/// </summary>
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
    bool WordWrap = false,
    object? Owner = null,
    ScreenLayer Layer = ScreenLayer.Hud);

/// <summary>
/// The 2D overlay of a frame: the immediate-mode interface and the widgets write here, in drawing order;
/// the window backend draws it after the 3D picture and headless tests read it.
/// </summary>
public sealed class ScreenDrawList
{
    private readonly List<DrawCommand> _commands = new();

    public ReadOnlyItems<DrawCommand> Commands => _commandsView ??= new(_commands);
    private ReadOnlyItems<DrawCommand>? _commandsView;

    /// <summary>
    /// Who is drawing now (the component whose GUI hook runs, or an engine system): a command added
    /// without an owner is stamped with it.
    /// </summary>
    public object? CurrentOwner { get; set; }

    public void Add(in DrawCommand c)
    {
        if (c.Owner == null && CurrentOwner != null) _commands.Add(c with { Owner = CurrentOwner });
        else _commands.Add(c);
    }

    public void Clear() => _commands.Clear();

    /// <summary>How many commands the list holds now (a mark for <see cref="Stamp"/>).</summary>
    public int Count => _commands.Count;

    /// <summary>Gives the commands added since <paramref name="from"/> their owner and layer.</summary>
    public void Stamp(int from, object owner, ScreenLayer layer)
    {
        for (int i = from; i < _commands.Count; i++) _commands[i] = _commands[i] with { Owner = owner, Layer = layer };
    }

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
