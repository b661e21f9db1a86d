using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>The canvas quest page: the five active quests with their counts and cancel buttons.</summary>
public class QuestUiCanvasC : Component
{
    public TextWidget?[] questName = new TextWidget?[5];
    public TextWidget?[] questDescription = new TextWidget?[5];
    public SceneObject?[] cancelButton = new SceneObject?[5];
    public SceneObject? player;
    public SceneObject? database;
    public QuestDataC? db;
    /// <summary>Shown while no quest is in hand, so an empty page does not read as a broken one.</summary>
    public TextWidget? emptyNote;
    public const string NoQuestText = "No quest in hand. Talk to the villagers (E) to find one.";

    public void UpdateQuestDetails()
    {
        if (player == null || !player.IsAlive) return;
        var stat = player.GetComponent<QuestStatC>();
        // Without a database of its own the page reads the one the player's quest state uses.
        db = database?.GetComponent<QuestDataC>() ?? stat?.Database;
        if (stat == null || db == null) return;
        bool any = false;
        for (int k = 0; k < questName.Length; k++)
        {
            int id = k < stat.questSlot.Length ? stat.questSlot[k] : 0;
            if (id >= 1) any = true;
            var q = db.Get(id);
            int count = id >= 0 && id < stat.questProgress.Length ? stat.questProgress[id] : 0;
            if (questName[k] is { } name) name.Text = q?.questName ?? "";
            if (k < questDescription.Length && questDescription[k] is { } desc)
            {
                desc.Text = q == null ? "" : QuestStatC.DetailLine(q, count);
                desc.SceneObject.SetActive(id >= 1);
            }
            if (k < cancelButton.Length) cancelButton[k]?.SetActive(id >= 1);
        }
        if (emptyNote != null)
        {
            emptyNote.Text = NoQuestText;
            emptyNote.SceneObject.SetActive(!any);
        }
    }

    public void CancelQuest(int slot)
    {
        if (player == null || !player.IsAlive) return;
        player.GetComponent<QuestStatC>()?.CancelSlot(slot);
        UpdateQuestDetails();
    }

    public void CloseMenu()
    {
        Time.TimeScale = 1f;
        Input.PointerLocked = true;
        Input.PointerVisible = false;
        SceneObject.SetActive(false);
    }
}
