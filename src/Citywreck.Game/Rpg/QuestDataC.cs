using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Where a quest wants the player while its count is at least <see cref="fromCount"/> and below
/// <see cref="toCount"/>: an object named <see cref="target"/> (followed as it moves, gone when it goes) or
/// else <see cref="position"/>, in <see cref="scene"/> (empty: any scene). Seen from another scene, the
/// doors that lead to <see cref="scene"/> are marked instead.
/// </summary>
[Serializable]
public sealed class QuestPlace
{
    public string scene = "";
    public string target = "";
    public System.Numerics.Vector3 position;
    public int fromCount;
    public int toCount = int.MaxValue;

    public bool Holds(int count) => count >= fromCount && count < toCount;
}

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
        /// <summary>Where the quest sends the player at each count; the maps mark it while the quest is tracked.</summary>
        public QuestPlace[] places = Array.Empty<QuestPlace>();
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
        return true;
    }
}
