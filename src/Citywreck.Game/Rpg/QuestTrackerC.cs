using System.Globalization;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// On the player: one line with the current step of the first active quest, its count while it runs
/// ("Lost Lanterns: Find the lanterns 1 / 3") and where to go once its goal is reached.
/// </summary>
public class QuestTrackerC : Component
{
    public const string ReturnText = "done, go back";

    private QuestStatC? _quests;
    private int _id = -1, _count = -1;
    private string _text = "";

    protected override void OnStart() => _quests = GetComponent<QuestStatC>();

    /// <summary>The line shown now (empty without an active quest).</summary>
    public string Text
    {
        get
        {
            var q = _quests ?? GetComponent<QuestStatC>();
            int id = 0;
            if (q != null)
                for (int i = 0; i < q.questSlot.Length; i++)
                    if (q.questSlot[i] > 0) { id = q.questSlot[i]; break; }
            int count = q != null && id > 0 ? q.CheckQuestProgress(id) : 0;
            if (id == _id && count == _count) return _text;
            _id = id;
            _count = count;
            var quest = id > 0 ? q!.Database?.Get(id) : null;
            if (quest == null) _text = "";
            else if (count >= quest.finishProgress)
                _text = quest.questName + ": " + ReturnText;
            else
                _text = quest.questName + ": " + quest.description + "  " + count.ToString(CultureInfo.InvariantCulture) + " / " + quest.finishProgress.ToString(CultureInfo.InvariantCulture);
            return _text;
        }
    }

    protected override void OnDrawGui()
    {
        if (Time.TimeScale == 0f) return;
        HudLine.Draw(World, 2, Text, new Color(0.75f, 0.9f, 1f));
    }
}
