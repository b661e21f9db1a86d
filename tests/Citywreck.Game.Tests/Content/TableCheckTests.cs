/*
 * Runs TableChecks over the game's data tables in two directions: the shipped rows must give no
 * problems, and rows spoilt on purpose must give exact messages naming table, row and entry. Items
 * builds the usable and equipment tables together, because recipes, shops and quests refer to both
 * by id. The scene tests then load real worlds and read the log for "Data table:" complaints, and
 * compare each level's target with what its district offers.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;

namespace Citywreck.Game.Tests.Content;

/// <summary>The shipped tables pass their checks, and a designer's slip in a row is named by table, row and name.</summary>
public class TableCheckTests
{
    /// <summary>
    /// Both tables come from one Art left at its defaults. They are returned as a pair so that a
    /// test can spoil a row and hand the same arrays to several checks.
    /// </summary>
    private static (Usable[] u, Equip[] e) Items()
    {
        var art = new ItemTable.Art();
        return (ItemTable.Usables(art), ItemTable.Equipment(art));
    }

    [Fact]
    public void Every_shipped_table_passes_its_checks()
    {
        var (u, e) = Items();
        // The results are joined into one list of strings before asserting, so a failure shows the
        // slips from different tables together instead of stopping at the first table.
        var problems = TableChecks.Items(u, e)
            .Concat(TableChecks.Recipes(RecipeTable.Recipes(), u, e))
            .Concat(TableChecks.Shop("shop", RecipeTable.ShopItems(), RecipeTable.ShopEquipment(), RecipeTable.MarketList(), u, e))
            .Concat(TableChecks.Quests(QuestTable.Create(), u, e))
            .Concat(TableChecks.Skills(SkillTable.Create(), SkillTable.ByLevel(), SkillTable.Tree()))
            .Concat(TableChecks.Monsters(MonsterTemplates.EnemyRows(), MonsterTemplates.AllyRows()))
            .Select(p => p.ToString()).ToList();
        Assert.Empty(problems);
    }

    [Fact]
    public void A_creature_row_that_cannot_fight_is_named()
    {
        var enemies = MonsterTemplates.EnemyRows();
        var allies = MonsterTemplates.AllyRows();
        enemies[0] = enemies[0] with { Approach = 20f };              // strikes from farther than it sees
        enemies[1] = enemies[1] with { LostSight = 5f };              // gives up inside its sight
        enemies[4] = enemies[4] with { Leash = 10f, Health = 0 };     // the boss: leashed inside its sight, no health
        // The message for this row says "Wolf" because that is the name copied from ally row 0;
        // the check reports the second holder of a name.
        allies[1] = allies[1] with { Name = allies[0].Name };
        var problems = TableChecks.Monsters(enemies, allies).Select(p => p.ToString()).ToList();
        // The comparison is ordered: enemies by row, then allies, and within the boss row the
        // health problem comes before the leash problem. Reordering the checks would break this
        // test.
        Assert.Equal(new[]
        {
            "monsters row 0 (Goblin): strikes from 20 but notices from 14",
            "monsters row 1 (Spitter): gives up at 5, no farther than it notices (12)",
            "monsters row 4 (Boss): has 0 health",
            "monsters row 4 (Boss): is leashed at 10, no farther than it notices (16)",
            "allies row 1 (Wolf): needs a name of its own",
        }, problems);
    }

    [Theory]
    [InlineData("Field1")]
    [InlineData("Field2")]
    public void The_fields_build_their_tables_without_a_complaint(string scene)
    {
        var tw = new GameTestWorld();
        tw.Load(scene);
        tw.Step(2);
        // The scene reports table problems to the log instead of throwing, so a clean load has to
        // be proved by the absence of lines with this prefix.
        Assert.DoesNotContain(tw.Log.Lines, l => l.StartsWith("Data table:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slip_in_a_row_is_named_by_table_row_and_name()
    {
        var (u, e) = Items();
        u[ItemTable.Potion].hpRecover = 45;                       // says "Restores 50 health."
        e[ItemTable.LeatherHide].hpBonus = 10;                    // says "HP +20"
        var recipes = RecipeTable.Recipes();
        // The fault is the repeated item id. The quantities, 2 and 1, are each acceptable and are
        // not mentioned in the message.
        recipes[RecipeTable.PotionRecipe].ingredient = new[]
        {
            new Ingredients { itemId = ItemTable.HealingHerb, quantity = 2 },
            new Ingredients { itemId = ItemTable.HealingHerb, quantity = 1 },
        };
        recipes[RecipeTable.EtherRecipe].gotItem = new Ingredients { itemId = 40, quantity = 1 };
        var quests = QuestTable.Create();
        quests[QuestTable.RoadToTheWilds].rewardEquipmentID = new[] { ItemTable.Elixir }; // 14: a usable id, no equipment row
        // The order of these calls sets the order of the expected messages. The shop gets Potion
        // at indexes 0 and 1 with its other lists empty, so its one complaint falls on row 1, the
        // second entry.
        var problems = TableChecks.Items(u, e).Concat(TableChecks.Recipes(recipes, u, e)).Concat(TableChecks.Quests(quests, u, e))
            .Concat(TableChecks.Shop("shop", new[] { ItemTable.Potion, ItemTable.Potion }, Array.Empty<int>(), Array.Empty<ShopBuyInfo>(), u, e))
            .Select(p => p.ToString()).ToList();
        Assert.Equal(new[]
        {
            "usable items row 1 (Potion): says \"Restores 50 health\" but the row gives 45",
            "equipment row 5 (Leather Hide): says \"HP +20\" but the row gives 10",
            "recipes row 0 (Potion): lists Healing Herb twice",
            "recipes row 2 (Ether): makes usable item 40, which is no row",
            "quests row 2 (Road to the Wilds): rewards equipment 14, which is no row (14 is the usable item Elixir)",
            "shop row 1 (items): sells Potion twice",
        }, problems);
    }

    [Fact]
    public void Skill_tree_nodes_must_teach_the_skill_they_are_named_after()
    {
        var tree = SkillTable.Tree();
        // Node 1 is still named Grapple but now points at skill 1, Fire Ball, so name and id
        // disagree.
        tree[1].skillId = SkillTable.FireBall;
        var problems = TableChecks.Skills(SkillTable.Create(), SkillTable.ByLevel(), tree).Select(p => p.ToString());
        // Contains is used because the test cares about this one message, whatever else the edit
        // may lead the checks to report.
        Assert.Contains("skill tree row 1 (Grapple): teaches skill 1, which is Fire Ball", problems);
    }

    [Theory]
    [InlineData("RampageScene")]
    [InlineData("CivilianScene")]
    public void Every_level_can_be_won_with_what_its_district_holds(string scene)
    {
        for (int level = 1; level <= LevelTable.LevelsPerMode; level++)
        {
            // A new world for each level keeps settings and log lines from carrying over. The
            // level number goes into the settings before Load, under the key for the scene's mode.
            var tw = new GameTestWorld();
            tw.Settings.SetInt(scene == "RampageScene" ? "Rampage" : "City", level);
            tw.Load(scene);
            tw.Step();
            Assert.DoesNotContain(tw.Log.Lines, l => l.Contains("Data table:", StringComparison.Ordinal));
            var m = LevelManager.ins!;
            var (points, civilians) = TableChecks.Reachable(m.SceneObject);
            // The target may equal what the district holds, since a level is still winnable when
            // everything in it is needed. The mode flags decide which target counts.
            if (m.Rampage) Assert.True(points >= m.totalRampageTargets, $"{scene} {level}: {points} points");
            if (m.Civilian) Assert.True(civilians >= m.totalCivilianTargets, $"{scene} {level}: {civilians} civilians");
        }
    }

    [Fact]
    public void A_target_past_what_the_district_holds_is_logged_when_the_level_builds()
    {
        // Asking for 40 with 12 present is a problem, while asking for exactly 12 returns null,
        // which fixes the boundary at "more than it holds".
        Assert.Equal("City levels row 3 (level 3): asks for 40 civilians but its district holds only 12",
            TableChecks.Level("City", 3, 40, 12, "civilians")!.ToString());
        Assert.Null(TableChecks.Level("City", 3, 12, 12, "civilians"));
    }
}
