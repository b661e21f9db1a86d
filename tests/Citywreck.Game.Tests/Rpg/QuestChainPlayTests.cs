using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The village's quest chain played headless: the elder, the lanterns, the wilds and back.</summary>
public class QuestChainPlayTests
{
    private readonly GameTestWorld _t = new();
    private SceneObject Beast => _t.World.FindWithTag("Player")!;
    private QuestStatC Quests => Beast.GetComponent<QuestStatC>()!;

    private void GoTo(Vector3 at)
    {
        var capsule = Beast.GetComponent<CharacterCapsule>();
        if (capsule != null) capsule.Warp(at);
        else Beast.Transform.Position = at;
        _t.Step(3);
    }

    private void Press(string key = "e") { _t.Press(key); _t.Step(2); }

    /// <summary>Talks through every page of whatever window opens; returns its first line.</summary>
    private string Talk()
    {
        Press();
        var window = _t.World.FindAll<DialogueC>().Single(d => d.showGui);
        var first = window.wordComplete[0];
        for (int guard = 0; guard < 20 && window.s > 0; guard++)
        {
            if (window.begin) Press();
            // An offer asks before the quest is taken.
            Press(window.Asking ? "y" : "e");
        }
        Assert.Equal(0, window.s);
        Assert.Equal(1f, _t.World.Time.TimeScale);
        return first;
    }

    private void ReadSign(string scene)
    {
        Press();
        var page = _t.World.Find("Dialogue Text")!.GetComponent<TextWidget>()!;
        Press("return");
        Press("return");
        Assert.True(GlobalConditionC.freezeAll);
        _t.StepUntil(() => _t.World.SceneName == scene, 5f);
        _t.Step(3);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.NotNull(page);
    }

    [Fact]
    public void The_elders_quests_are_taken_counted_completed_and_rewarded_across_both_fields()
    {
        _t.Load(Field1Scene.Name);
        _t.Step(3);
        var bag = Beast.GetComponent<InventoryC>() ?? Beast.AddComponent<InventoryC>();
        var status = Beast.GetComponent<StatusC>()!;
        int cash = bag.cash, exp = status.exp;
        var elder = _t.FindObject(EventsAndQuests.ElderName).Transform.Position;
        var chain = _t.FindObject(EventsAndQuests.ElderName).GetComponent<QuestTriggerC>()!;
        Assert.Null(_t.World.Find(EventsAndQuests.LanternHuntName));

        GoTo(elder + new Vector3(0, 0, -2.5f));
        Assert.Equal("Talk", Beast.GetComponent<AttackTriggerC>()!.buttonText);
        Assert.StartsWith("Welcome, traveller", Talk());
        Assert.Equal(QuestTable.LostLanterns, Quests.questSlot[0]);
        Assert.StartsWith("Still missing", Talk());

        // Taking the quest brought out the lanterns; walking into each counts it.
        var hunt = _t.FindObject(EventsAndQuests.LanternHuntName);
        for (int i = 1; i <= QuestTable.LanternCount; i++)
        {
            var lantern = hunt.Transform.Find("Lantern " + i)!.SceneObject;
            GoTo(lantern.Transform.Position);
            Assert.False(lantern.IsAlive);
            Assert.Equal(i, Quests.questProgress[QuestTable.LostLanterns]);
        }

        GoTo(elder + new Vector3(0, 0, -2.5f));
        // The beast starts with potions and may pick more up on the way: count the reward alone.
        static int Held(InventoryC b, int id) { int s = Array.IndexOf(b.itemSlot, id); return s < 0 ? 0 : b.itemQuantity[s]; }
        int potions = Held(bag, ItemTable.Potion);
        cash = bag.cash;
        Assert.StartsWith("All three!", Talk());
        Assert.Equal("Quest complete: Lost Lanterns", Notices.Of(_t.World).Showing);
        Assert.Equal(QuestTable.LanternCount + 10, Quests.questProgress[QuestTable.LostLanterns]);
        Assert.Equal(cash + 120, bag.cash);
        Assert.Equal(potions + 2, Held(bag, ItemTable.Potion));
        Assert.True(status.exp > exp || status.level > 1);
        Assert.Equal(1, chain.questStep);

        Assert.StartsWith("One more favour", Talk());
        Assert.Equal(QuestTable.RoadToTheWilds, Quests.questSlot[0]);
        Assert.StartsWith("The gate is at the end", Talk());
        // The hub's quest page lists it, and so does the classic "Quest Log" after the style switch.
        Press("q");
        Assert.NotNull(_t.World.Overlay.FindText(QuestPage.Title));
        Assert.NotNull(_t.World.Overlay.FindText("Road to the Wilds"));
        Assert.NotNull(_t.World.Overlay.FindText("Clear the wilds' camp, beat the boss (0 / 3)"));
        Press("q");
        Assert.Equal(1f, _t.World.Time.TimeScale);
        Press("tab");
        Press("q");
        Assert.NotNull(_t.World.Overlay.FindText(QuestStatC.WindowTitle));
        Assert.NotNull(_t.World.Overlay.FindText("Clear the wilds' camp, beat the boss (0 / 3)"));
        Press("q");
        Press("tab");
        Assert.Equal(1f, _t.World.Time.TimeScale);

        // The signpost's event takes the beast to the wilds, where arriving counts.
        GoTo(AdventureField.VillageGate + new Vector3(5, 0, -9.5f));
        ReadSign(Field2Scene.Name);
        Assert.Same(bag, Beast.GetComponent<InventoryC>());
        Assert.Equal(1, Quests.questProgress[QuestTable.RoadToTheWilds]);
        // The village's signpost went with its scene: nothing is offered on arrival.
        Assert.Null(Beast.GetComponent<AttackTriggerC>()!.actvateObj);
        GoTo(AdventureField.WildsEntry + new Vector3(8, 0, 9));
        ReadSign(Field1Scene.Name);

        chain = _t.FindObject(EventsAndQuests.ElderName).GetComponent<QuestTriggerC>()!;
        GoTo(_t.FindObject(EventsAndQuests.ElderName).Transform.Position + new Vector3(0, 0, -2.5f));
        Assert.Equal(1, chain.questStep);
        // Only seen the wilds: the camp and the boss are still to do.
        Assert.StartsWith("The gate is at the end", Talk());
        Assert.Equal(1, Quests.questProgress[QuestTable.RoadToTheWilds]);
        Quests.questProgress[QuestTable.RoadToTheWilds] = QuestTable.RoadSteps;
        Assert.StartsWith("You came back!", Talk());
        Assert.Equal(QuestTable.RoadSteps + 10, Quests.questProgress[QuestTable.RoadToTheWilds]);
        Assert.Equal(cash + 320, bag.cash);
        Assert.Contains(ItemTable.SwiftBoots, bag.equipment);
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, Quests.questSlot);
        // All done: the elder stays on his last quest and only says so.
        Assert.StartsWith("Rest a while", Talk());
        Assert.Equal(1, chain.questStep);
        // The lanterns stay away once their quest is done.
        Assert.Null(_t.World.Find(EventsAndQuests.LanternHuntName));
    }
}
