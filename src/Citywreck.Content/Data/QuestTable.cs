using System.Numerics;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Content;

/// <summary>The adventure's quests, by id. Entry 0 is "no quest" (shown for an empty slot).</summary>
public static class QuestTable
{
    public const int LostLanterns = 1;
    public const int RoadToTheWilds = 2;

    /// <summary>Lanterns to find for the first quest.</summary>
    public const int LanternCount = 3;

    /// <summary>The road quest's counted steps: arrive in the wilds, clear the camp, beat the boss.</summary>
    public const int RoadSteps = 3;
    public const int RoadArrived = 0, RoadCamp = 1, RoadBoss = 2;

    private static QuestDataC.QuestStep Step(string text, string scene, Vector3 at, string target = "") =>
        new() { text = text, scene = scene, position = at, target = target };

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
        },
        new QuestDataC.Quest
        {
            questName = "Road to the Wilds",
            description = "Clear the wilds' camp, beat the boss",
            finishProgress = RoadSteps,
            // Each step names where it is done, for the tracker's words and the maps' goal mark; the words
            // are short, to fit the tracker's line after the quest's name.
            steps = new[]
            {
                Step("Take the north gate", Field1Scene.Name, AdventureField.VillageGate),
                Step("Clear the goblin camp", Field2Scene.Name, AdventureField.EnemyCamp),
                Step("Beat the boss up north", Field2Scene.Name, AdventureField.BossRing, MonsterTemplates.BossName),
                Step("Back to Maren", Field1Scene.Name, EventsAndQuests.ElderAt, EventsAndQuests.ElderName),
            },
            rewardCash = 200,
            rewardExp = 100,
            rewardItemID = new[] { ItemTable.HiPotion },
            rewardEquipmentID = new[] { ItemTable.SwiftBoots },
        },
    };
}
