/*
 * Plays the shipped wilds headlessly to check what a player keeps after dying and retrying, and
 * where the retry puts them. The tests follow one path: ToTheWilds starts a game and walks to the
 * second field, WarpTo stands the player on a checkpoint and then where the danger is, and Retry
 * kills them and loads. The checkpoint has to be touched before the death, because it sets the
 * place to return to. Levels, quest steps and spent points gained later must survive all the same.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>A retry in the shipped wilds: where it starts, what it keeps, and who is waiting there.</summary>
public class RetryInTheWildsTests
{
    /// <summary>
    /// The quest is taken before the walk, so that going through the door counts as its first step
    /// and the camp comes next.
    /// </summary>
    private static GameTestWorld ToTheWilds()
    {
        var tw = AdventureJoinsTests.NewGame();
        tw.World.FindWithTag("Player")!.GetComponent<QuestStatC>()!.AddQuest(QuestTable.RoadToTheWilds);
        AdventureJoinsTests.WalkThroughDoor(tw, Field2Scene.Name);
        return tw;
    }

    /// <summary>
    /// Sets the player down 0.1 above the spot and runs three frames, so that a checkpoint there
    /// has taken effect before the caller goes on.
    /// </summary>
    private static void WarpTo(GameTestWorld tw, Vector3 at)
    {
        tw.World.FindWithTag("Player")!.GetComponent<CharacterCapsule>()!.Warp(at + new Vector3(0, 0.1f, 0));
        tw.Step(3);
    }

    /// <summary>
    /// Lets 3.5 seconds pass after the death before asking GameOverC for the load. The player is
    /// looked up again afterwards, and Assert.Single fails if a second one is left in the world, so
    /// callers should read the returned status.
    /// </summary>
    private static StatusC Retry(GameTestWorld tw)
    {
        tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
        tw.StepSeconds(3.5f);
        tw.Find<GameOverC>().LoadData();
        tw.Step(3);
        return Assert.Single(tw.World.FindAllWithTag("Player")).GetComponent<StatusC>()!;
    }

    [Fact]
    public void Levels_and_quest_steps_won_after_the_checkpoint_come_back_with_a_retry_at_the_checkpoint()
    {
        var tw = ToTheWilds();
        var checkpoint = tw.FindObject("Camp CheckPoint").Transform.Position;
        WarpTo(tw, checkpoint);
        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        Assert.Equal(1, stat.level);

        // Into the camp: the camp cleared and two levels won there, then the beast falls inside it.
        WarpTo(tw, AdventureField.EnemyCamp + new Vector3(0, 0, -12));
        foreach (var m in Field2Scene.CampMonsters(tw.World)) m!.GetComponent<StatusC>()!.Death();
        stat.gainEXP(stat.maxExp + 10);
        tw.Step(3);
        // Read after the three frames, once kills and experience have been counted; the retry must
        // give back exactly these values.
        int level = stat.level, exp = stat.exp;
        Assert.Equal(3, level);
        Assert.Equal(QuestTable.RoadBoss, stat.GetComponent<QuestStatC>()!.CheckQuestProgress(QuestTable.RoadToTheWilds));
        Assert.Equal(RetrySaveOnProgress.Said, Notices.Of(tw.World).Showing);
        WarpTo(tw, AdventureField.EnemyCamp);

        var back = Retry(tw);
        Assert.Equal(level, back.level);
        Assert.Equal(exp, back.exp);
        Assert.Equal(QuestTable.RoadBoss, back.GetComponent<QuestStatC>()!.CheckQuestProgress(QuestTable.RoadToTheWilds));
        // Not inside the camp: back at the checkpoint on the road.
        Assert.True(Vector3.Distance(checkpoint, back.Transform.Position) < 2f, back.Transform.Position.ToString());
    }

    [Fact]
    public void Status_points_spent_after_the_checkpoint_stay_spent_after_a_retry()
    {
        var tw = ToTheWilds();
        WarpTo(tw, tw.FindObject("Camp CheckPoint").Transform.Position);
        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        Assert.True(stat.statusPoint >= 2, $"{stat.statusPoint} status points to spend");
        int points = stat.statusPoint, atk = stat.atk, def = stat.def;
        // Index 0 raises atk and index 1 raises def, by one each for one point, so two points are
        // gone in all.
        StatusPoints.Spend(stat, 0);
        tw.Step(2);
        StatusPoints.Spend(stat, 1);
        tw.Step(2);

        var back = Retry(tw);
        Assert.Equal(points - 2, back.statusPoint);
        Assert.Equal(atk + 1, back.atk);
        Assert.Equal(def + 1, back.def);
    }

    [Fact]
    public void A_retry_does_not_start_under_fire_of_the_monsters_that_were_fighting()
    {
        var tw = ToTheWilds();
        WarpTo(tw, tw.FindObject("Camp CheckPoint").Transform.Position);
        // The beast hurts the camp's monsters, and falls among them.
        WarpTo(tw, AdventureField.EnemyCamp + new Vector3(0, 0, -6));
        foreach (var m in Field2Scene.CampMonsters(tw.World)) m!.GetComponent<StatusC>()!.health -= 10;
        tw.StepSeconds(1f);

        var back = Retry(tw);
        // Twelve seconds of play give a pursuer time to close in, so the checks below do not just
        // describe the first frame.
        tw.StepSeconds(12f);
        foreach (var e in tw.World.FindAllWithTag("Enemy"))
            Assert.True(Vector3.Distance(e.Transform.Position, back.Transform.Position) > 15f, $"{e.Name} came to {e.Transform.Position}");
        Assert.Equal(back.totalMaxHealth, back.health);
    }

    [Fact]
    public void The_second_checkpoint_on_the_way_to_the_boss_is_out_of_reach_of_the_camp_the_brute_and_the_boss()
    {
        var tw = ToTheWilds();
        var ring = tw.FindObject("Ring CheckPoint").Transform.Position;
        // The margin of 3 comes on top of each monster's own detectRange: one with a range of 12
        // would have to stand more than 15 from the ring.
        foreach (var ai in tw.World.FindAll<AIsetC>())
            Assert.True(Vector3.Distance(ai.Transform.Position, ring) > ai.detectRange + 3f, $"{ai.Name} at {ai.Transform.Position}");
        foreach (var ai in tw.World.FindAll<AIsetAdvanceC>())
            Assert.True(Vector3.Distance(ai.Transform.Position, ring) > ai.detectRange + 3f, $"{ai.Name} at {ai.Transform.Position}");
        // The camp's spawn points, where fallen monsters stand again, are out of reach too.
        foreach (var p in tw.World.FindAllWithTag(MonsterTemplates.SpawnPointTag))
            Assert.True(Vector3.Distance(p.Transform.Position, ring) > 16f + 6f, p.Transform.Position.ToString());

        WarpTo(tw, ring);
        Assert.Equal(RetrySaveOnEnter.Said, Notices.Of(tw.World).Showing);
        var back = Retry(tw);
        Assert.True(Vector3.Distance(ring, back.Transform.Position) < 2f, back.Transform.Position.ToString());
    }
}
