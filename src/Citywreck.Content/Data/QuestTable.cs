using Citywreck.Game;

namespace Citywreck.Content;

/// <summary>The adventure's quests, by id. Entry 0 is "no quest" (shown for an empty slot).</summary>
public static class QuestTable
{
    public const int LostLanterns = 1;
    public const int RoadToTheWilds = 2;

    /// <summary>Lanterns to find for the first quest.</summary>
    public const int LanternCount = 3;

    public static QuestDataC.Quest[] Create() => new[]
    {
        new QuestDataC.Quest { questName = "", description = "", finishProgress = 0, rewardCash = 0, rewardExp = 0 },
        new QuestDataC.Quest
        {
            questName = "Lost Lanterns",
            description = "Find the lanterns",
            finishProgress = LanternCount,
            rewardCash = 120,
            rewardExp = 60,
            rewardItemID = new[] { ItemTable.Potion, ItemTable.Potion },
            // The lanterns mark themselves; from the wilds, the way back to the elder.
            places = new[] { new QuestPlace { scene = Field1Scene.Name, target = EventsAndQuests.ElderName, fromCount = LanternCount } },
        },
        new QuestDataC.Quest
        {
            questName = "Road to the Wilds",
            description = "Visit the wilds",
            finishProgress = 1,
            rewardCash = 200,
            rewardExp = 100,
            rewardItemID = new[] { ItemTable.HiPotion },
            rewardEquipmentID = new[] { ItemTable.SwiftBoots },
            places = new[]
            {
                new QuestPlace { scene = Field2Scene.Name, position = AdventureField.WildsEntry, toCount = 1 },
                new QuestPlace { scene = Field1Scene.Name, target = EventsAndQuests.ElderName, fromCount = 1 },
            },
        },
    };
}
