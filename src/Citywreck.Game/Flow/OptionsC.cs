using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>
/// The Options screen: mouse, camera, window, tips and the key of every action. A binding is changed by
/// choosing its row and pressing the new key or pad button; a key that already plays another action is
/// refused with the reason. Every change applies and is written at once.
/// </summary>
public class OptionsC : Component
{
    public Canvas? canvas;
    public SliderWidget? sensitivitySlider;
    public SliderWidget? zoomSlider;
    public TextWidget? invertText;
    public TextWidget? fullscreenText;
    public TextWidget? windowSizeText;
    public TextWidget? tipText;
    public TextWidget? touchText;
    public TextWidget? sidestepText;
    public TextWidget? messageText;
    /// <summary>The key shown on each action's row, in the order of the bindings.</summary>
    public TextWidget?[] bindingTexts = Array.Empty<TextWidget?>();

    public static readonly (int w, int h)[] WindowSizes = { (800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080) };

    /// <summary>The action waiting for its new key, or null.</summary>
    public string? capturing;
    private bool _quiet;

    private DesktopOptions Options => DesktopOptions.Of(World);
    private KeyBindings? Bindings => Input.Bindings;

    public bool IsOpen => canvas != null && canvas.Enabled;

    public void Open()
    {
        if (canvas == null) return;
        canvas.Enabled = true;
        Message(Bindings is { Refused.Count: > 0 } b ? RefusedText(b.Refused) : Options.Notice ?? "");
        Refresh();
    }

    /// <summary>Stored keys that were refused at start are named here, the actions not the bytes.</summary>
    private static string RefusedText(IReadOnlyList<string> actions) => actions.Count == 1
        ? $"The stored key for {actions[0]} is not usable; it plays its default key"
        : $"{actions.Count} stored keys are not usable ({actions[0]}, ...); they play their default keys";

    public void Close()
    {
        StopCapture();
        if (canvas != null) canvas.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (capturing == null) return;
        var key = Input.PhysicalKeyDown();
        if (key == null) return;
        var action = capturing;
        StopCapture();
        if (key == "escape")
        {
            Message("Nothing changed");
            return;
        }
        var b = Bindings;
        if (b == null) return;
        if (b.TryBind(action, key, out var refusal))
        {
            Message(Options.Notice ?? $"{action}: {WidgetSystem.KeyLabel(key)}");
            Refresh();
        }
        else Message(refusal);
    }

    /// <summary>Starts catching the next key for an action (its row was pressed).</summary>
    public void Rebind(int index)
    {
        var b = Bindings;
        if (b == null || index < 0 || index >= b.Actions.Count) return;
        capturing = b.Actions[index].Name;
        WidgetSystem.Of(World).BlockShortcuts = true;
        if (index < bindingTexts.Length && bindingTexts[index] != null) bindingTexts[index]!.Text = "press";
        Message($"Press the new key for {capturing} (Esc keeps the old one)");
    }

    private void StopCapture()
    {
        capturing = null;
        WidgetSystem.Of(World).BlockShortcuts = false;
        Refresh();
    }

    public void ResetKeys()
    {
        Bindings?.ResetToDefaults();
        Message(Options.Notice ?? "Keys reset to their defaults");
        Refresh();
    }

    public void ToggleInvert() => Toggle(v => v.invertTilt = !v.invertTilt);
    public void ToggleFullscreen() => Toggle(v => v.fullscreen = !v.fullscreen);
    public void ToggleTip() => Toggle(v => v.showTipAtStart = !v.showTipAtStart);
    public void ToggleTouch() => Toggle(v => v.touchLayout = !v.touchLayout);
    public void ToggleSidestep() => Toggle(v => v.sidestep = !v.sidestep);

    public void NextWindowSize()
    {
        var v = Options.Current;
        int i = Array.FindIndex(WindowSizes, s => s.w == v.windowWidth && s.h == v.windowHeight);
        var next = WindowSizes[(i + 1) % WindowSizes.Length];
        Toggle(o => { o.windowWidth = next.w; o.windowHeight = next.h; o.fullscreen = false; });
    }

    public void SetSensitivity(float value)
    {
        if (_quiet) return;
        Options.Change(v => v.mouseSensitivity = value);
        SaveTold();
    }

    public void SetZoomSpeed(float value)
    {
        if (_quiet) return;
        Options.Change(v => v.zoomSpeed = value);
        SaveTold();
    }

    private void Toggle(Action<DesktopOptions.Values> edit)
    {
        Options.Change(edit);
        SaveTold();
        Refresh();
    }

    /// <summary>A change that could not be written is said at once, here as well as in the corner line.</summary>
    private void SaveTold()
    {
        if (Options.Notice is { } n) Message(n);
    }

    private void Message(string text)
    {
        if (messageText != null) messageText.Text = text;
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>Puts every value on screen (only when something changed, never per frame).</summary>
    public void Refresh()
    {
        var v = Options.Current;
        _quiet = true;
        sensitivitySlider?.SetValueQuietly(v.mouseSensitivity);
        zoomSlider?.SetValueQuietly(v.zoomSpeed);
        _quiet = false;
        if (invertText != null) invertText.Text = "Invert camera tilt: " + OnOff(v.invertTilt);
        if (fullscreenText != null) fullscreenText.Text = "Fullscreen: " + OnOff(v.fullscreen);
        if (windowSizeText != null) windowSizeText.Text = $"Window: {v.windowWidth} x {v.windowHeight}";
        if (tipText != null) tipText.Text = "Controls tip at start: " + OnOff(v.showTipAtStart);
        if (touchText != null) touchText.Text = "Touch layout: " + OnOff(v.touchLayout);
        if (sidestepText != null) sidestepText.Text = v.sidestep ? "A / D: step sideways (mouse steers)" : "A / D: turn the beast";
        var b = Bindings;
        if (b == null) return;
        for (int i = 0; i < bindingTexts.Length && i < b.Actions.Count; i++)
        {
            var t = bindingTexts[i];
            if (t != null && b.Actions[i].Name != capturing) t.Text = WidgetSystem.KeyLabel(b.KeyOf(b.Actions[i].Name));
        }
    }
}
