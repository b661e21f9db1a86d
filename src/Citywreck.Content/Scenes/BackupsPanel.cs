/*
 * Builds the hidden restore dialog: one modal canvas with two panels, a list of copies that starts
 * active and a question that starts inactive. Add makes the widgets and hands them to a BackupsC
 * component, whose Choose, Confirm and Cancel the buttons call, then returns that component to the
 * caller.
 */
using Citywreck.Engine;
using Citywreck.Game.Flow;

namespace Citywreck.Content;

/// <summary>"Restore a backup" as a dialog over any scene: the kept copies by date, then a question.</summary>
internal static class BackupsPanel
{
    public const string CanvasName = "BackupsCanvas";
    private const int Rows = SqliteSettings.BackupsKept + 1;

    public static BackupsC Add(World world)
    {
        var canvas = Ui.Canvas(world, CanvasName, 60, enabled: false);
        canvas.Navigable = true;
        canvas.Modal = true;
        // Only the canvas is set here; the texts, rows and panels follow below, once their widgets
        // exist.
        var backups = canvas.SceneObject.AddComponent<BackupsC>(b => b.canvas = canvas);

        var list = Ui.Panel(canvas.SceneObject, "BackupList", 760, 470, Palette.PanelEdge, active: true);
        Ui.Text(list, "Title", "Restore a backup", 44, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -180, 700, 56));
        backups.messageText = Ui.Text(list, "Message", "", 24, Palette.Muted, w => w.PlaceCentered(Ui.Center, 0, -128, 700, 34));
        backups.rows = new TextWidget?[Rows];
        for (int i = 0; i < Rows; i++)
        {
            // A for loop shares one i between its passes, so a click that captured i would later
            // pass Rows, whichever row was pressed.
            int index = i;
            // Rows are centred 62 apart from -70, so a fourth lands at 116; a fifth, at 178, would
            // overlap Back at 190.
            var b = Ui.Button(list, $"Backup {i + 1}", (i + 1).ToString(), w => w.PlaceCentered(Ui.Center, 0, -70 + i * 62, 620, 52),
                click: () => backups.Choose(index));
            var label = b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!;
            label.FontSize = 24;
            backups.rows[i] = label;
        }
        Ui.Button(list, "Back", "escape", w => w.PlaceCentered(Ui.Center, 0, 190, 300, 52), click: backups.Cancel);
        backups.listPanel = list;

        var confirm = Ui.Panel(canvas.SceneObject, "BackupConfirm", 760, 300, Palette.PanelEdge, active: false);
        backups.confirmText = Ui.Text(confirm, "Question", "", 28, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -50, 680, 140));
        Ui.Button(confirm, "Restore", "y", w => w.PlaceCentered(Ui.Center, -160, 90, 280, 56), primary: true, click: backups.Confirm);
        Ui.Button(confirm, "Cancel", "n", w => w.PlaceCentered(Ui.Center, 160, 90, 280, 56), click: backups.Cancel);
        backups.confirmPanel = confirm;
        return backups;
    }
}
