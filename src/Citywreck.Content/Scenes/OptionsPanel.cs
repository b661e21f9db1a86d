/*
 * Builds the options dialog on a hidden modal canvas and returns the OptionsC that opens and
 * closes it. The control bindings come first, because the key rows are generated from them.
 * OptionsC is both the handler behind the widgets and the holder of their labels and sliders, so
 * it is created before them and filled in as they appear. The backups panel is added along the
 * way, so a scene that adds the options gets both.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Flow;

namespace Citywreck.Content;

/// <summary>The Options screen as a dialog over any scene: mouse and camera, window, tips, keys.</summary>
internal static class OptionsPanel
{
    public const string CanvasName = "OptionsCanvas";

    public static OptionsC Add(World world)
    {
        var bindings = ControlActions.Plug(world);
        var canvas = Ui.Canvas(world, CanvasName, 50, enabled: false);
        canvas.Navigable = true;
        canvas.Modal = true;
        var root = Ui.Panel(canvas.SceneObject, "OptionsPanel", 1180, 640, Palette.PanelEdge, active: true);
        // Created before the widgets because its methods are passed to them as handlers.
        var options = root.AddComponent<OptionsC>(o => o.canvas = canvas);

        Ui.Text(root, "Title", "Options", 44, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -280, 600, 56));

        // Left: mouse, camera, window and tips.
        const float lx = -300, top = -215, row = 52;
        // Rows step down by 52 from -215, which puts the last toggle at 149. Label and slider
        // together span -540 to -60, the same width as a toggle.
        Ui.Text(root, "Sensitivity Label", "Mouse sensitivity", 24, Palette.Muted, w => w.PlaceCentered(Ui.Center, lx - 120, top, 240, 40), TextAlign.MiddleLeft);
        options.sensitivitySlider = Slider(root, "Sensitivity Slider", lx + 130, top, options.SetSensitivity);
        Ui.Text(root, "Zoom Label", "Camera zoom speed", 24, Palette.Muted, w => w.PlaceCentered(Ui.Center, lx - 120, top + row, 240, 40), TextAlign.MiddleLeft);
        options.zoomSlider = Slider(root, "Zoom Slider", lx + 130, top + row, options.SetZoomSpeed);
        // Toggle hands back the button's label, so OptionsC can rewrite the text on the button
        // itself.
        options.invertText = Toggle(root, "Invert", "i", lx, top + row * 2, options.ToggleInvert);
        options.fullscreenText = Toggle(root, "Fullscreen", "f", lx, top + row * 3, options.ToggleFullscreen);
        options.windowSizeText = Toggle(root, "Window Size", "g", lx, top + row * 4, options.NextWindowSize);
        options.tipText = Toggle(root, "Tip", "t", lx, top + row * 5, options.ToggleTip);
        options.touchText = Toggle(root, "Touch", "u", lx, top + row * 6, options.ToggleTouch);
        options.sidestepText = Toggle(root, "Sidestep", "s", lx, top + row * 7, options.ToggleSidestep);
        // The restore button below opens this panel, and the main menu looks up its canvas after
        // this method returns.
        var backups = BackupsPanel.Add(world);

        // Right: one row per action, in two columns; pressing a row waits for the new key.
        Ui.Text(root, "Keys Title", "Keys (choose one, then press the new key)", 22, Palette.Muted, w => w.PlaceCentered(Ui.Center, 260, top, 560, 36));
        var actions = bindings.Actions;
        // Indexed like bindings.Actions: entry i is the key label of action i, and Rebind gets the
        // same number.
        options.bindingTexts = new TextWidget?[actions.Count];
        // Rounds up, so 11 actions give 6 rows on the left and 5 on the right. With no actions it
        // is 0, but then the loop that divides by it never runs.
        int perColumn = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            // Each handler needs its own copy; capturing i would leave all rows with its final
            // value, one past the last action.
            int index = i;
            // Whole division picks the column and the remainder the row: with 6 per column, i = 7
            // gives column 1, row 1, so x is 405 and y is -129.
            float x = 105 + (i / perColumn) * 300, y = top + 44 + (i % perColumn) * 42;
            Ui.Text(root, "Action " + actions[i].Name, actions[i].Name, 20, Palette.Text, w => w.PlaceCentered(Ui.Center, x - 55, y, 170, 40), TextAlign.MiddleLeft);
            var key = Ui.Button(root, "Key " + actions[i].Name, null, b => b.PlaceCentered(Ui.Center, x + 90, y, 110, 40), click: () => options.Rebind(index));
            var label = LabelOf(key);
            label.FontSize = 20;
            options.bindingTexts[i] = label;
        }

        options.messageText = Ui.Text(root, "Message", "", 24, Palette.Accent, w => w.PlaceCentered(Ui.Center, 0, 215, 1100, 40));
        Ui.Button(root, "Reset Keys", "f5", b => b.PlaceCentered(Ui.Center, -340, 272, 300, 56), click: options.ResetKeys);
        Ui.Button(root, "Restore a backup", "b", b => b.PlaceCentered(Ui.Center, 0, 272, 340, 56), click: backups.Open);
        Ui.Button(root, "Close Options", "escape", b => b.PlaceCentered(Ui.Center, 340, 272, 300, 56), primary: true, click: options.Close);
        return options;
    }

    /// <summary>
    /// Relies on the button having a child named "Label" with a TextWidget; without it this throws
    /// a null reference.
    /// </summary>
    private static TextWidget LabelOf(ButtonWidget b) => b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!;

    private static TextWidget Toggle(SceneObject root, string name, string key, float x, float y, Action click)
    {
        var b = Ui.Button(root, name, key, w => w.PlaceCentered(Ui.Center, x, y, 480, 46), click: click);
        var label = LabelOf(b);
        label.FontSize = 22;
        return label;
    }

    /// <summary>
    /// Mouse sensitivity and zoom speed share this range, so a new limit here affects both.
    /// </summary>
    private static SliderWidget Slider(SceneObject parent, string name, float x, float y, Action<float> changed)
    {
        var obj = parent.World!.Create(name, parent);
        return obj.AddComponent<SliderWidget>(s =>
        {
            s.MinValue = DesktopOptions.MinSensitivity;
            s.MaxValue = 3f;
            // Set quietly and before the handler is added, so building the dialog does not report
            // 1 as a player's change.
            s.SetValueQuietly(1f);
            s.Color = Palette.Accent;
            s.PlaceCentered(Ui.Center, x, y, 220, 32);
            s.OnValueChanged.Add(changed);
        });
    }
}
