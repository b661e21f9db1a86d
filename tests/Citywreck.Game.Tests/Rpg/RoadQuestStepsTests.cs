using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The road quest's steps in the shipped fields: the tracker always names the next thing to do and where.</summary>
public class RoadQuestStepsTests
{
    private static void Kill(SceneObject? o)
    {
        var s = o!.GetComponent<StatusC>()!;
        s.health = 0;
        s.dead = true;
        s.Death();
    }

    private static (string text, string scene, Vector3 at) Tracked(GameTestWorld tw)
    {
        var tracker = tw.World.FindWithTag("Player")!.GetComponent<QuestTrackerC>()!;
        Assert.True(tracker.Goal(out var scene, out var at), tracker.Text);
        return (tracker.Text, scene, at);
    }

    [Fact]
    public void The_steps_count_in_order_each_once_and_the_tracker_names_each_with_its_place()
    {
        var tw = AdventureJoinsTests.NewGame();
        var player = tw.World.FindWithTag("Player")!;
        var quests = player.GetComponent<QuestStatC>()!;
        int Count() => quests.CheckQuestProgress(QuestTable.RoadToTheWilds);
        quests.AddQuest(QuestTable.RoadToTheWilds);
        tw.Step(2);

        var (text, scene, at) = Tracked(tw);
        Assert.Equal("Road to the Wilds: Take the north gate", text);
        Assert.Equal((Field1Scene.Name, AdventureField.VillageGate), (scene, at));

        AdventureJoinsTests.WalkThroughDoor(tw, Field2Scene.Name);
        Assert.Equal(1, Count());
        (text, scene, at) = Tracked(tw);
        Assert.Equal("Road to the Wilds: Clear the goblin camp", text);
        Assert.Equal((Field2Scene.Name, AdventureField.EnemyCamp), (scene, at));

        // The boss before the camp does not skip the camp.
        Kill(tw.World.Find(MonsterTemplates.BossName));
        tw.Step(3);
        Assert.Equal(1, Count());

        // Four of the five the camp started with, and one that came back later, are not the camp cleared.
        var camp = Field2Scene.CampMonsters(tw.World);
        Assert.Equal(5, camp.Length);
        for (int i = 0; i < 4; i++) Kill(camp[i]);
        tw.StepUntil(() => tw.World.FindAll<AIsetC>().Any(a => a.Name == "Goblin"), MonsterTemplates.RespawnDelay + 2f);
        Kill(tw.World.FindAll<AIsetC>().First(a => a.Name == "Goblin").SceneObject);
        tw.Step(3);
        Assert.Equal(1, Count());

        // The last one: the camp counts, and the boss already down counts right after.
        Kill(camp[4]);
        tw.Step(3);
        Assert.Equal(QuestTable.RoadSteps, Count());
        // Cleared, the camp stays clear: nothing comes back at its spawn points.
        int standing = tw.World.FindAll<AIsetC>().Count(a => a.Name is "Goblin" or "Spitter" && !a.GetComponent<StatusC>()!.dead);
        tw.StepSeconds(MonsterTemplates.RespawnDelay + 8f);
        Assert.Equal(standing, tw.World.FindAll<AIsetC>().Count(a => a.Name is "Goblin" or "Spitter" && !a.GetComponent<StatusC>()!.dead));
        (text, scene, at) = Tracked(tw);
        Assert.Equal("Road to the Wilds: Back to Maren", text);
        Assert.Equal((Field1Scene.Name, EventsAndQuests.ElderAt), (scene, at));

        // Coming back to the wilds, with the camp and the boss standing again, counts nothing more.
        AdventureJoinsTests.WalkThroughDoor(tw, Field1Scene.Name);
        AdventureJoinsTests.WalkThroughDoor(tw, Field2Scene.Name);
        tw.Step(3);
        Assert.Equal(QuestTable.RoadSteps, Count());
    }

    [Fact]
    public void Every_step_of_the_road_fits_the_tracker_line()
    {
        var tw = AdventureJoinsTests.NewGame();
        var quests = tw.World.FindWithTag("Player")!.GetComponent<QuestStatC>()!;
        var tracker = quests.GetComponent<QuestTrackerC>()!;
        quests.AddQuest(QuestTable.RoadToTheWilds);
        for (int count = 0; count <= QuestTable.RoadSteps; count++)
        {
            quests.questProgress[QuestTable.RoadToTheWilds] = count;
            var size = TextMetrics.Size(tracker.Text, 18, 0f);
            Assert.True(size.Width <= HudLine.Width - 20, $"'{tracker.Text}' is {size.Width:0} wide");
        }
    }

    [Fact]
    public void A_quest_without_steps_keeps_its_description_and_count_and_names_no_place()
    {
        var tw = AdventureJoinsTests.NewGame();
        var player = tw.World.FindWithTag("Player")!;
        player.GetComponent<QuestStatC>()!.AddQuest(QuestTable.LostLanterns);
        tw.Step(2);
        var tracker = player.GetComponent<QuestTrackerC>()!;
        Assert.Equal("Lost Lanterns: Find the lanterns  0 / 3", tracker.Text);
        Assert.False(tracker.Goal(out _, out _));
    }
}
