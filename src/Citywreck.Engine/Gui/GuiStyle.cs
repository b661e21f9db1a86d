namespace Citywreck.Engine;

/// <summary>How one kind of interface element looks: text size, colours, alignment, background.</summary>
public sealed class GuiStyle
{
    public string Name { get; set; } = "";
    public int FontSize { get; set; } = 20;
    public Color TextColor { get; set; } = Color.White;
    /// <summary>Background fill; fully clear draws no fill.</summary>
    public Color Background { get; set; } = Color.Clear;
    public Color HoverBackground { get; set; } = Color.Clear;
    public Color ActiveBackground { get; set; } = Color.Clear;
    /// <summary>Background of a text field while it has the keyboard.</summary>
    public Color FocusedBackground { get; set; } = Color.Clear;
    /// <summary>A picture stretched under the content (drawn over the fill).</summary>
    public Texture? BackgroundTexture { get; set; }
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    public bool WordWrap { get; set; }
    /// <summary>Pixels between the edge and the content.</summary>
    public float Padding { get; set; } = 4f;
    /// <summary>Outline width in pixels (0 = none).</summary>
    public float Border { get; set; }
    public Color BorderColor { get; set; } = new(0, 0, 0, 0.6f);

    public GuiStyle() { }

    public GuiStyle(string name, int fontSize = 20, TextAlign alignment = TextAlign.UpperLeft)
    {
        Name = name;
        FontSize = fontSize;
        Alignment = alignment;
    }

    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();

    /// <summary>The fill for the element's state (falls back to the plain background).</summary>
    internal Color FillFor(bool hover, bool active, bool focused)
    {
        if (focused && FocusedBackground.A > 0) return FocusedBackground;
        if (active && ActiveBackground.A > 0) return ActiveBackground;
        if (hover && HoverBackground.A > 0) return HoverBackground;
        return Background;
    }
}

/// <summary>A set of styles for the immediate-mode interface; a window or menu can bring its own.</summary>
public sealed class GuiSkin
{
    public string Name { get; set; } = "";
    public GuiStyle Box { get; set; } = new("box", 20, TextAlign.UpperCenter) { Background = new(0.1f, 0.12f, 0.16f, 0.85f) };
    public GuiStyle Label { get; set; } = new("label", 20, TextAlign.UpperLeft) { WordWrap = true, Padding = 0f };
    public GuiStyle Button { get; set; } = new("button", 20, TextAlign.MiddleCenter)
    {
        Background = new(0.22f, 0.26f, 0.34f, 0.95f),
        HoverBackground = new(0.32f, 0.38f, 0.5f, 0.95f),
        ActiveBackground = new(0.16f, 0.18f, 0.24f, 0.95f),
    };
    public GuiStyle Window { get; set; } = new("window", 20, TextAlign.UpperCenter)
    {
        Background = new(0.12f, 0.14f, 0.19f, 0.92f),
        Border = 2f,
    };
    public GuiStyle TextField { get; set; } = new("textfield", 20, TextAlign.MiddleLeft)
    {
        Background = new(0.05f, 0.06f, 0.08f, 0.95f),
        HoverBackground = new(0.08f, 0.09f, 0.12f, 0.95f),
        FocusedBackground = new(0.1f, 0.12f, 0.18f, 1f),
        Border = 1f,
        BorderColor = new(0.6f, 0.65f, 0.75f, 0.8f),
    };

    /// <summary>Pixels of a window's title bar (its title and the usual drag handle).</summary>
    public float WindowTitleHeight { get; set; } = 28f;

    /// <summary>Copies every style, so changing the copy leaves this skin alone.</summary>
    public GuiSkin Copy() => new()
    {
        Name = Name,
        Box = Box.Copy(),
        Label = Label.Copy(),
        Button = Button.Copy(),
        Window = Window.Copy(),
        TextField = TextField.Copy(),
        WindowTitleHeight = WindowTitleHeight,
    };
}

/// <summary>What an element shows: text, a picture, or both, and a tooltip for when the pointer is over it.</summary>
public readonly record struct GuiContent(string Text = "", Texture? Image = null, string Tooltip = "")
{
    public static implicit operator GuiContent(string text) => new(text);
    public static GuiContent Picture(Texture? image, string tooltip = "") => new("", image, tooltip);
}
