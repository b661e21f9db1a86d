using System.Globalization;
using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>
/// "Restore a backup": lists the copies the store kept, newest first, and puts one back after asking.
/// On the main menu it also offers the newest copy once when this start found the store damaged.
/// </summary>
public class BackupsC : Component
{
    public Canvas? canvas;
    /// <summary>One button label per listed copy; unused rows are hidden.</summary>
    public TextWidget?[] rows = Array.Empty<TextWidget?>();
    public SceneObject? listPanel;
    public SceneObject? confirmPanel;
    public TextWidget? confirmText;
    public TextWidget? messageText;
    /// <summary>Offer the newest copy when the store was set aside at this start (the main menu does).</summary>
    public bool offerWhenDamaged;
    /// <summary>The scene loaded after a restore, so every screen reads the restored values.</summary>
    public string sceneAfterRestore = "MainMenu";

    [NonCopied] private IReadOnlyList<StoreBackup> _listed = Array.Empty<StoreBackup>();
    [NonCopied] private StoreBackup? _chosen;
    [NonCopied] private bool _fromList;

    private IStoreBackups? Store => World.Settings as IStoreBackups;

    public bool IsOpen => canvas != null && canvas.Enabled;

    // One offer per start of the game, however often the menu loads.
    private sealed class Offered { public bool Done; }

    protected override void OnStart()
    {
        if (!offerWhenDamaged || Store is not { MovedAsidePath: not null } store) return;
        var offered = World.State<Offered>();
        if (offered.Done) return;
        offered.Done = true;
        var list = store.ListBackups();
        if (list.Count == 0) return;
        _listed = list;
        _fromList = false;
        Show(list: false);
        Ask(list[0], $"The settings file was damaged and set aside. Restore the backup of {When(list[0])}?");
    }

    public void Open()
    {
        _listed = Store?.ListBackups() ?? Array.Empty<StoreBackup>();
        Show(list: true);
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } label) continue;
            bool used = i < _listed.Count;
            label.SceneObject.Transform.Parent!.SceneObject.SetActive(used);
            if (used) label.Text = $"{When(_listed[i])}  ({KiloBytes(_listed[i])} KB)";
        }
        Message(Store == null ? "This game keeps no backups (it plays without a settings file)"
            : _listed.Count == 0 ? "No backup yet: one is kept each time the game starts"
            : "Choose a backup to put back");
    }

    public void Choose(int index)
    {
        if (index < 0 || index >= _listed.Count) return;
        _fromList = true;
        Ask(_listed[index], $"Restore the backup of {When(_listed[index])}? What you have now is kept as a backup too.");
    }

    public void Confirm()
    {
        if (_chosen is not { } chosen || Store is not { } store) return;
        _chosen = null;
        bool ok = store.Restore(chosen, out var message);
        Notices.Of(World).Show(message);
        if (ok)
        {
            Close();
            World.LoadScene(sceneAfterRestore);
            return;
        }
        Show(list: true);
        Message(message);
    }

    /// <summary>No on the question goes back to the list it came from; Back on the list closes.</summary>
    public void Cancel()
    {
        bool backToList = _chosen != null && _fromList;
        _chosen = null;
        if (backToList) { Show(list: true); Message("Nothing changed"); }
        else Close();
    }

    public void Close()
    {
        _chosen = null;
        if (canvas != null) canvas.Enabled = false;
    }

    private void Ask(StoreBackup backup, string question)
    {
        _chosen = backup;
        if (confirmPanel != null) confirmPanel.SetActive(true);
        if (listPanel != null) listPanel.SetActive(false);
        if (confirmText != null) confirmText.Text = question;
    }

    private void Show(bool list)
    {
        if (canvas != null) canvas.Enabled = true;
        if (listPanel != null) listPanel.SetActive(list);
        if (confirmPanel != null) confirmPanel.SetActive(!list);
    }

    private void Message(string text)
    {
        if (messageText != null) messageText.Text = text;
    }

    private static string When(StoreBackup b) => b.TakenUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static long KiloBytes(StoreBackup b) => (b.Bytes + 1023) / 1024;
}
