using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The maps and beacons mark what the tracked quest wants now, in the shipped fields.</summary>
public class QuestMarkTests
{
    private readonly GameTestWorld _t = new();
    private SceneObject Beast => _t.World.FindWithTag("Player")!;
    private QuestStatC Quests => Beast.GetComponent<QuestStatC>()!;
    private QuestMarksC Marks => _t.World.FindFirst<QuestMarksC>()!;

    private IEnumerable<SceneObject> Shown(string name) => _t.World.Objects.Where(o => o.IsAlive && o.ActiveInHierarchy && o.Name == name);

    private void GoTo(Vector3 at)
    {
        var capsule = Beast.GetComponent<CharacterCapsule>();
        if (capsule != null) capsule.Warp(at);
        else Beast.Transform.Position = at;
        _t.Step(3);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Each goal has a beacon standing on it and a map mark in its direction.</summary>
    private void AssertMarked(params Vector3[] goals)
    {
        var beacons = Shown("QuestBeacon").ToList();
        var marks = Shown("QuestMark").ToList();
        Assert.Equal(goals.Length, beacons.Count);
        Assert.Equal(goals.Length, marks.Count);
        var map = _t.World.FindWithTag("Minimap")!;
        var view = Camera.MainOf(_t.World)!;
        foreach (var g in goals)
        {
            Assert.Contains(beacons, b => Flat(b.Transform.Position, g) < 0.1f);
            var centre = map.Transform.Position;
            var towards = Vector2.Normalize(new Vector2(g.X - centre.X, g.Z - centre.Z));
            Assert.Contains(marks, m =>
            {
                var d = new Vector2(m.Transform.Position.X - centre.X, m.Transform.Position.Z - centre.Z);
                return Flat(m.Transform.Position, g) < 0.1f || Vector2.Dot(Vector2.Normalize(d), towards) > 0.999f;
            });
        }
        // The marks are drawn by the map alone; the beacons by the view.
        foreach (var m in marks) Assert.True((view.CullingMask & (1 << m.Layer)) == 0 && (map.GetComponent<Camera>()!.CullingMask & (1 << m.Layer)) != 0);
        foreach (var b in beacons) Assert.True((view.CullingMask & (1 << b.Layer)) != 0);
    }

    [Fact]
    public void Each_lantern_not_yet_lit_is_marked_until_it_is_then_the_elder_is()
    {
        _t.Load(Field1Scene.Name);
        _t.Step(3);
        AssertMarked();
        Quests.AddQuest(QuestTable.LostLanterns);
        // What the elder's event does when the quest is taken.
        var hunt = _t.World.Objects.First(o => o.Name == EventsAndQuests.LanternHuntName);
        hunt.SetActive(true);
        _t.Step(2);
        var lanterns = Enumerable.Range(1, QuestTable.LanternCount).Select(i => hunt.Transform.Find("Lantern " + i)!.SceneObject).ToList();
        AssertMarked(lanterns.Select(l => l.Transform.Position).ToArray());
        // Close by, a beacon goes out so it does not stand in the view; the map still marks the lantern.
        GoTo(lanterns[0].Transform.Position + new Vector3(3f, 0, 0));
        Assert.Equal(lanterns.Count - 1, Shown("QuestBeacon").Count());
        Assert.Equal(lanterns.Count, Shown("QuestMark").Count());

        for (int i = 0; i < lanterns.Count; i++)
        {
            GoTo(lanterns[i].Transform.Position);
            _t.Step(2);
            var left = lanterns.Skip(i + 1).Select(l => l.Transform.Position).ToArray();
            if (left.Length > 0) AssertMarked(left);
        }
        Assert.Equal(QuestTable.LanternCount, Quests.CheckQuestProgress(QuestTable.LostLanterns));
        AssertMarked(_t.FindObject(EventsAndQuests.ElderName).Transform.Position);
    }

    [Fact]
    public void A_goal_beyond_the_corner_map_sits_on_its_rim_and_the_big_map_shows_it_in_place()
    {
        _t.Load(Field1Scene.Name);
        _t.Step(3);
        Quests.AddQuest(QuestTable.RoadToTheWilds);
        _t.Step(2);
        // The road quest sends the player to the wilds: the village's door there is the goal.
        var door = _t.World.FindAll<TeleporterC>().Single(d => d.teleportToMap == Field2Scene.Name).Transform.Position;
        GoTo(AdventureField.VillageSquare);
        var map = _t.World.FindWithTag("Minimap")!;
        var cam = map.GetComponent<Camera>()!;
        Assert.True(Flat(door, map.Transform.Position) > cam.OrthographicSize, "the door should lie beyond the corner map here");
        var mark = Shown("QuestMark").Single();
        Assert.True(Flat(mark.Transform.Position, map.Transform.Position) <= cam.OrthographicSize * Marks.rim + 0.01f, "the mark left the corner map");
        AssertMarked(door);
        float small = mark.Transform.LocalScale.X;

        _t.Press("n");
        _t.Step(3);
        AssertMarked(door);
        Assert.True(Flat(mark.Transform.Position, door) < 0.1f || cam.OrthographicSize * Marks.rim < Flat(door, map.Transform.Position) + 0.01f);
        Assert.True(mark.Transform.LocalScale.X > small, "the mark did not grow with the big map");
    }

    [Fact]
    public void A_step_named_in_the_quest_table_is_marked_without_map_code_it_follows_its_object_and_leaves_its_place()
    {
        _t.Load(Field2Scene.Name);
        _t.Step(3);
        var db = Quests.Database!;
        // New steps, as a quest row would give them: the boss while the count is 0, then home.
        var quest = db.Get(QuestTable.LostLanterns)!;
        quest.steps = new[]
        {
            new QuestDataC.QuestStep { text = "Beat the boss", scene = Field2Scene.Name, target = "Boss", position = new Vector3(7, 0, 7) },
            new QuestDataC.QuestStep { text = "Go home", scene = Field1Scene.Name },
        };
        Quests.AddQuest(QuestTable.LostLanterns);
        _t.Step(2);
        var boss = _t.FindObject("Boss");
        AssertMarked(boss.Transform.Position);

        boss.Transform.Position += new Vector3(3, 0, 0);
        _t.Step(2);
        AssertMarked(boss.Transform.Position);

        _t.World.Destroy(boss);
        _t.Step(2);
        AssertMarked(new Vector3(7, 0, 7));

        // The next count sends the player home: the door back to the village.
        Quests.Progress(QuestTable.LostLanterns);
        _t.Step(2);
        AssertMarked(_t.World.FindAll<TeleporterC>().Single(d => d.teleportToMap == Field1Scene.Name).Transform.Position);

        // No quest tracked, no marks.
        Quests.CancelSlot(0);
        _t.Step(2);
        AssertMarked();
    }

    [Fact]
    public void The_road_quest_marks_each_camp_monster_standing_then_the_boss_then_the_way_home()
    {
        _t.Load(Field2Scene.Name);
        _t.Step(3);
        Quests.AddQuest(QuestTable.RoadToTheWilds);
        _t.Step(3);
        // Arriving counted at once; the camp is next, each of its monsters a goal until it falls.
        Assert.Equal(QuestTable.RoadCamp, Quests.CheckQuestProgress(QuestTable.RoadToTheWilds));
        var camp = _t.World.FindAll<QuestStepC>().Single(s => s.step == QuestTable.RoadCamp).targets.Select(t => t!).ToList();
        Assert.True(camp.Count >= 3);
        AssertMarked(camp.Select(m => m.Transform.Position).ToArray());
        for (int i = 0; i < camp.Count - 1; i++)
        {
            camp[i].GetComponent<StatusC>()!.Death();
            _t.Step(2);
            AssertMarked(camp.Skip(i + 1).Select(m => m.Transform.Position).ToArray());
        }
        camp[^1].GetComponent<StatusC>()!.Death();
        _t.Step(3);

        Assert.Equal(QuestTable.RoadBoss, Quests.CheckQuestProgress(QuestTable.RoadToTheWilds));
        var boss = _t.FindObject("Boss");
        AssertMarked(boss.Transform.Position);
        boss.GetComponent<StatusC>()!.Death();
        _t.Step(3);
        // The goal reached: home through the door to the village.
        Assert.Equal(QuestTable.RoadSteps, Quests.CheckQuestProgress(QuestTable.RoadToTheWilds));
        AssertMarked(_t.World.FindAll<TeleporterC>().Single(d => d.teleportToMap == Field1Scene.Name).Transform.Position);
    }
}
