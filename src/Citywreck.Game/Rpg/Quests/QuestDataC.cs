using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>The quest definitions, indexed by quest id (entry 0 stands for "no quest").</summary>
public class QuestDataC : Component
{
    [Serializable]
    public sealed class Quest
    {
        public string questName = "";
        public Texture? icon;
        public string description = "";
        public int finishProgress = 5;
        public int rewardCash = 100;
        public int rewardExp = 100;
        public int[] rewardItemID = Array.Empty<int>();
        public int[] rewardEquipmentID = Array.Empty<int>();
        /// <summary>
        /// What to do at each count, and where: entry n is the step while the count is n, and the entry after
        /// the last counted one is the way back for the reward. Empty: the tracker shows the description.
        /// </summary>
        public QuestStep[] steps = Array.Empty<QuestStep>();

        /// <summary>The step for this count, or null when the quest names none.</summary>
        public QuestStep? StepAt(int count) => count >= 0 && count < steps.Length ? steps[count] : null;

        /// <summary>The step a count stands at: the one being done, or the way back once the goal is reached.</summary>
        public QuestStep? Current(int count) => StepAt(Math.Min(count, finishProgress));
    }

    /// <summary>
    /// One step of a quest: the words of the tracker, and the scene and place a map marks for it: the object
    /// named <see cref="target"/> (followed as it moves) or else <see cref="position"/>. Seen from another
    /// scene, the doors that lead to <see cref="scene"/> are marked instead.
    /// </summary>
    [Serializable]
    public sealed class QuestStep
    {
        public string text = "";
        public string scene = "";
        public string target = "";
        public System.Numerics.Vector3 position;
    }

    public SceneObject? itemData;
    public Quest[] questData = { new(), new(), new() };

    /// <summary>The quest with this id, or null outside the table.</summary>
    public Quest? Get(int id) => id >= 0 && id < questData.Length ? questData[id] : null;

    /// <summary>
    /// Gives the rewards of quest id to the player; the quest state is not touched. A bag without room
    /// for every reward item gets nothing (false): the quest waits until there is room, so nothing is lost.
    /// </summary>
    public bool QuestClear(int id, SceneObject? player)
    {
        var q = Get(id);
        if (q == null || player == null) return true;
        var bag = player.GetComponent<InventoryC>();
        if (bag != null && !bag.HasRoomFor(q.rewardItemID, q.rewardEquipmentID)) return false;
        Rewards.AddCash(player, q.rewardCash);
        player.GetComponent<StatusC>()?.gainEXP(q.rewardExp);
        foreach (var item in q.rewardItemID) Rewards.AddItem(player, item, 1);
        foreach (var eq in q.rewardEquipmentID) Rewards.AddEquipment(player, eq);
        Notices.Of(World).Show(CompleteText(q));
        return true;
    }

    /// <summary>"Quest complete: Lost Lanterns", said when the reward is paid.</summary>
    public static string CompleteText(Quest q) => "Quest complete: " + q.questName;
}
