using System.Globalization;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>
/// On the player: one line with the current step of the first active quest, its count while it runs
/// ("Lost Lanterns: Find the lanterns 1 / 3") and where to go once its goal is reached. A quest that
/// names its steps shows the step of its count instead ("Road to the Wilds: Clear the goblin camp"),
/// and the step's place is the goal a map marks.
/// </summary>
public class QuestTrackerC : Component
{
    public const string ReturnText = "done, go back";

    private QuestStatC? _quests;
    private int _id = -1, _count = -1;
    private string _text = "";
    private QuestDataC.QuestStep? _step;

    protected override void OnStart() => _quests = GetComponent<QuestStatC>();

    /// <summary>The line shown now (empty without an active quest).</summary>
    public string Text
    {
        get
        {
            Refresh();
            return _text;
        }
    }

    /// <summary>
    /// Where the tracked quest's current step is: its scene and position. False without an active quest
    /// or when the quest names no steps.
    /// </summary>
    public bool Goal(out string scene, out Vector3 position)
    {
        Refresh();
        scene = _step?.scene ?? "";
        position = _step?.position ?? Vector3.Zero;
        return _step != null && scene.Length > 0;
    }

    private void Refresh()
    {
        var q = _quests ?? GetComponent<QuestStatC>();
        // The same quest the maps mark.
        int id = QuestGoals.Tracked(q);
        int count = q != null && id > 0 ? q.CheckQuestProgress(id) : 0;
        if (id == _id && count == _count) return;
        _id = id;
        _count = count;
        var quest = id > 0 ? q!.Database?.Get(id) : null;
        _step = quest?.Current(count);
        if (quest == null) _text = "";
        else if (_step != null)
            _text = quest.questName + ": " + _step.text;
        else if (count >= quest.finishProgress)
            _text = quest.questName + ": " + ReturnText;
        else
            _text = quest.questName + ": " + quest.description + "  " + count.ToString(CultureInfo.InvariantCulture) + " / " + quest.finishProgress.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDrawGui()
    {
        if (Time.TimeScale == 0f) return;
        HudLine.Draw(World, 2, Text, new Color(0.75f, 0.9f, 1f));
    }
}
