using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Events;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>
/// The player's quests: a count per quest id and five active slots kept packed towards the front.
/// A completed quest keeps its count plus 10. Key "q" opens the "Quest Log" window when
/// <see cref="useLegacyUi"/> is set.
/// </summary>
public class QuestStatC : Component, IQuestSaveSource, IQuestTaker
{
    public const string AlreadyText = "You Already Accept this Quest";
    public const string FullText = "Full";
    public const string SlotText = "Quest Slot =";
    public const string WindowTitle = "Quest Log";
    public const int RowFontSize = 14;
    public static readonly Color WindowColor = new(0.07f, 0.09f, 0.15f, 0.95f);

    public SceneObject? questDataBase;
    public int[] questProgress = new int[20];
    public int[] questSlot = new int[5];
    public bool menu;
    public bool useLegacyUi;

    IReadOnlyList<int> IQuestSaveSource.QuestProgress => questProgress;
    IReadOnlyList<int> IQuestSaveSource.QuestSlots => questSlot;

    // Texts of the window, rebuilt only when a count changes.
    private string[] _lines = { "", "", "", "", "" };
    private int[] _shownId = { -1, -1, -1, -1, -1 };
    private int[] _shownCount = { -1, -1, -1, -1, -1 };

    public QuestDataC? Database => questDataBase?.GetComponent<QuestDataC>();

    protected override void OnStart()
    {
        var db = Database;
        if (db != null && questProgress.Length < db.questData.Length) questProgress = new int[db.questData.Length];
    }

    /// <summary>True when all slots are taken and the quest was not added.</summary>
    public bool AddQuest(int id)
    {
        for (int n = 0; n < questSlot.Length; n++)
        {
            if (questSlot[n] == id)
            {
                Log.Write(AlreadyText);
                return false;
            }
            if (questSlot[n] == 0)
            {
                questSlot[n] = id;
                return false;
            }
        }
        Log.Write(FullText);
        return true;
    }

    public bool CheckQuestSlot(int id)
    {
        if (id == 0) return false;
        foreach (var q in questSlot) if (q == id) return true;
        return false;
    }

    public int CheckQuestProgress(int id) =>
        CheckQuestSlot(id) && id >= 0 && id < questProgress.Length ? questProgress[id] : 0;

    /// <summary>The goal count of a quest (0 when the database lacks it).</summary>
    public int Goal(int id) => Database?.Get(id)?.finishProgress ?? 0;

    public bool Progress(int id)
    {
        bool raised = false;
        if (id == 0 || id < 0 || id >= questProgress.Length) return false;
        for (int n = 0; n < questSlot.Length; n++)
        {
            if (questSlot[n] != id) continue;
            if (questProgress[id] < Goal(id))
            {
                questProgress[id] += 1;
                raised = true;
            }
            Log.Write(SlotText + n);
        }
        return raised;
    }

    /// <summary>Added to a quest's count when it is handed in: a count this far past the goal reads as done.</summary>
    public const int DoneMark = 10;

    public void Clear(int id)
    {
        if (id == 0 || id < 0 || id >= questProgress.Length) return;
        for (int n = 0; n < questSlot.Length; n++)
        {
            if (questSlot[n] != id) continue;
            questProgress[id] += DoneMark;
            questSlot[n] = 0;
            SortQuest();
            Log.Write(SlotText + n);
        }
    }

    public void SortQuest()
    {
        for (int n = 0; n < questSlot.Length; n++)
        {
            if (questSlot[n] != 0) continue;
            for (int m = n + 1; m < questSlot.Length; m++)
            {
                if (questSlot[m] < 1) continue;
                questSlot[n] = questSlot[m];
                questSlot[m] = 0;
                break;
            }
        }
    }

    /// <summary>Cancels the quest in a slot: its count goes back to 0 and the slots close up.</summary>
    public void CancelSlot(int slot)
    {
        if (slot < 0 || slot >= questSlot.Length) return;
        int id = questSlot[slot];
        if (id > 0 && id < questProgress.Length) questProgress[id] = 0;
        questSlot[slot] = 0;
        SortQuest();
    }

    protected override void OnFrame()
    {
        if (useLegacyUi && Input.GetKeyDown("q")) OnOffMenu();
    }

    // The classic window's frame: never opens over another window that stopped time.
    public void OnOffMenu()
    {
        if (!menu) menu = ClassicWindow.Open(World);
        else
        {
            menu = false;
            ClassicWindow.Close(World);
        }
    }

    /// <summary>The line under a quest's name: its description and count ("Hunt (2 / 5)").</summary>
    public static string DetailLine(QuestDataC.Quest q, int count) => q.description + " (" + count + " / " + q.finishProgress + ")";

    protected override void OnDrawGui()
    {
        if (!menu) return;
        var gui = Gui.Of(World);
        gui.Layer = ScreenLayer.Panel;
        var boxColor = gui.BoxColor;
        gui.BoxColor = WindowColor;
        gui.Box(new Rect(260, 140, 280, 385), WindowTitle);
        gui.BoxColor = boxColor;
        if (gui.Button(new Rect(490, 142, 30, 30), "X")) { OnOffMenu(); return; }
        var db = Database;
        if (db == null) return;
        for (int k = 0; k < questSlot.Length && k < 5; k++)
        {
            int id = questSlot[k];
            if (id < 1) continue;
            var q = db.Get(id);
            if (q == null) continue;
            int count = id < questProgress.Length ? questProgress[id] : 0;
            if (_shownId[k] != id || _shownCount[k] != count)
            {
                _shownId[k] = id;
                _shownCount[k] = count;
                _lines[k] = DetailLine(q, count);
            }
            // Small type: the rows share their width with the Cancel button.
            gui.Label(new Rect(275, 185 + 60 * k, 280, 40), q.questName, TextAlign.UpperLeft, RowFontSize + 2);
            gui.Label(new Rect(275, 210 + 60 * k, 280, 40), _lines[k], TextAlign.UpperLeft, RowFontSize);
            if (gui.Button(new Rect(450, 195 + 60 * k, 64, 32), "Cancel")) CancelSlot(k);
        }
    }
}
