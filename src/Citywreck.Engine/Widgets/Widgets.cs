using System.Buffers;

namespace Citywreck.Engine;

/// <summary>
/// Calls a widget's listeners as the list stood when the call began (a listener may add or remove
/// listeners), from a pooled copy instead of a new array per click.
/// </summary>
internal static class Listeners
{
    public static void Call(List<Action> list)
    {
        int n = list.Count;
        if (n == 0) return;
        var copy = ArrayPool<Action>.Shared.Rent(n);
        list.CopyTo(copy);
        try { for (int i = 0; i < n; i++) copy[i](); }
        finally { ArrayPool<Action>.Shared.Return(copy, clearArray: true); }
    }

    public static void Call<T>(List<Action<T>> list, T value)
    {
        int n = list.Count;
        if (n == 0) return;
        var copy = ArrayPool<Action<T>>.Shared.Rent(n);
        list.CopyTo(copy);
        try { for (int i = 0; i < n; i++) copy[i](value); }
        finally { ArrayPool<Action<T>>.Shared.Return(copy, clearArray: true); }
    }
}

/// <summary>A line or block of text.</summary>
public sealed class TextWidget : Widget
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 24;
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    public bool WordWrap { get; set; }

    // The text with a button's key after it, made again only when the text or the key changes.
    [NonCopied] internal string? LabelText, LabelKey, Labelled;
}

/// <summary>A picture or a flat colour; <see cref="FillAmount"/> cuts it from the left (health bars).</summary>
public sealed class ImageWidget : Widget
{
    public Texture? Sprite { get; set; }
    public RenderTarget? Target { get; set; }
    private float _fill = 1f;
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
}

/// <summary>A button; its bound actions run once when it is clicked while interactable.</summary>
public sealed class ButtonWidget : Widget
{
    public List<Action> OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public Texture? Picture { get; set; }
    /// <summary>A key that also presses the button (shown on it), e.g. "return" or "escape".</summary>
    public string? Shortcut { get; set; }
    /// <summary>Whether the widget system writes the shortcut after the button's text; off when the button shows it itself.</summary>
    public bool ShowShortcut { get; set; } = true;
    // Brighter than the face, so the button under the pointer lights up.
    public Color HoverColor { get; set; } = new(1.3f, 1.3f, 1.3f);
    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);

    /// <summary>True from a press on the button until the pointer comes up.</summary>
    public bool Pressed { get; internal set; }

    public ButtonWidget Bind(Action action) { OnClick.Add(action); return this; }

    /// <summary>Runs the bound actions (what a click or the shortcut does).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Listeners.Call(OnClick);
    }
}

/// <summary>A slider from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public sealed class SliderWidget : Widget
{
    private float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public List<Action<float>> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            Listeners.Call(OnValueChanged, v);
        }
    }

    /// <summary>Sets the value without telling the listeners (loading a stored value).</summary>
    public void SetValueQuietly(float value) => _value = Math.Clamp(value, MinValue, MaxValue);

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value from a pointer x in screen pixels (left edge = minimum).</summary>
    internal void SetFromPointer(float x)
    {
        var r = ScreenRect();
        if (r.Width <= 0) return;
        var t = Math.Clamp((x - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

/// <summary>A text-input field with a character limit (0 = no limit).</summary>
public sealed class TextInputWidget : Widget
{
    private string _text = "";
    public int CharacterLimit { get; set; }
    public bool Focused { get; set; }
    public int FontSize { get; set; } = 22;
    public bool Interactable { get; set; } = true;
    /// <summary>Shown faded while the field is empty.</summary>
    public string Placeholder { get; set; } = "";
    public Color TextColor { get; set; } = Color.White;
    public List<Action<string>> OnEndEdit { get; } = new();
    public List<Action<string>> OnValueChanged { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            Listeners.Call(OnValueChanged, v);
        }
    }

    public void EndEdit()
    {
        Focused = false;
        Listeners.Call(OnEndEdit, _text);
    }
}
