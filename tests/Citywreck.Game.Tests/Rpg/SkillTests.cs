/*
 * Checks how a skill travels from the database to a usable shortcut: it is learned into the list
 * of the skill window, assigned to a shortcut there, and copied into the attack controller that
 * casts it. SkillWindowFixture supplies the player, the database and the window, and the test
 * classes cover learning, assigning, the drawn window and the skill tree in turn. The tree adds
 * its own layer, spending points on nodes, before it uses the same list and shortcuts. Id 0 means
 * an empty entry throughout, so real skills start at 1. Input and drawn text need frames to pass,
 * whereas direct calls are often checked at once.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Combat;
using Citywreck.Testing;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>A beast with a skill database of twenty named skills, the skill window and the attack controller.</summary>
public sealed class SkillWindowFixture
{
    public readonly AttackFixture A;
    public readonly SkillDataC Db;
    public readonly SceneObject Prefab;
    public SkillWindowC Skills => A.Beast.GetComponent<SkillWindowC>()!;

    /// <summary>
    /// Database and window are made inside the beforeAttack callback of the attack fixture. The
    /// optional configure action runs last in the window's setup, so a test can set shortcuts or
    /// level rewards before the player starts and reads them.
    /// </summary>
    public SkillWindowFixture(Action<SkillWindowC>? configure = null)
    {
        Prefab = new SceneObject("SkillShot");
        Prefab.AddComponent<BulletStatusC>();
        var blankSprite = new Texture("empty", 2, 2);
        // A local receives the component because C# does not allow a readonly field to be assigned
        // inside a lambda. The callback must have run by the time the AttackFixture constructor
        // returns, or Db would end up null.
        SkillDataC? db = null;
        var prefab = Prefab;
        A = new AttackFixture(beforeAttack: beast =>
        {
            var w = beast.World!;
            var dbObj = w.Create("SkillDatabase");
            db = dbObj.AddComponent<SkillDataC>(d =>
            {
                // The extra element lets the array index equal the skill id. Record 0 is the empty
                // skill, whose blank sprite also goes onto a shortcut that is cleared.
                d.skill = new SkillSetting[21];
                d.skill[0] = new SkillSetting { iconSprite = blankSprite, manaCost = 0 };
                // Mana cost equals the id, so a number seen on a shortcut or on screen tells which
                // record it came from. Each record gets its own follow-up hit, which the copy test
                // needs.
                for (int i = 1; i <= 20; i++)
                    d.skill[i] = new SkillSetting
                    {
                        skillName = "Skill" + i, skillPrefab = prefab, manaCost = i, coolDown = 2, description = "about " + i,
                        skillAnimation = new AnimationClip("cast" + i, 0.3f), castTime = 0.1f, skillDelay = 0.1f,
                        multipleHit = new[] { new SkillAdditionHit { castTime = 0.2f } },
                    };
            });
            beast.AddComponent<SkillWindowC>(s => { s.database = dbObj; s.useLegacyUi = true; configure?.Invoke(s); });
        });
        Db = db!;
    }

    public TestWorld Test => A.Test;
    public AttackTriggerC Attack => A.Attack;
    public void Step(int n = 1) => A.Step(n);

    /// <summary>
    /// Adds the ids in the given order without running a frame, so a caller that looks for the
    /// drawn notice must step first.
    /// </summary>
    public void Learn(params int[] ids) { foreach (var id in ids) Skills.AddSkill(id); }
}

public class SkillLearningTests
{
    [Fact]
    public void Learning_fills_the_first_free_entry_once_and_shows_the_notice()
    {
        var f = new SkillWindowFixture();
        f.Learn(3, 5);
        f.Step();
        Assert.Equal(new[] { 3, 5, 0 }, f.Skills.skillListSlot.Take(3));
        Assert.True(f.Skills.showSkillLearned);
        Assert.Contains("You Learned  Skill5", f.A.World.TextsDrawn);

        // Eleven seconds outlast the notice. Only then can a clear flag after learning skill 3
        // again show that a duplicate raises no new notice.
        f.A.StepSeconds(11f);
        Assert.False(f.Skills.showSkillLearned);
        f.Learn(3);
        f.Step();
        Assert.Equal(new[] { 3, 5, 0 }, f.Skills.skillListSlot.Take(3));
        Assert.False(f.Skills.showSkillLearned);
        Assert.True(f.Skills.HaveSkill(5));
        Assert.False(f.Skills.HaveSkill(4));
    }

    [Fact]
    public void A_level_up_offers_every_skill_of_its_level_and_below()
    {
        var f = new SkillWindowFixture(s => s.learnSkill = new[]
        {
            new LearnSkillLV { level = 1, skillId = 2 },
            new LearnSkillLV { level = 3, skillId = 7 },
            new LearnSkillLV { level = 5, skillId = 9 },
        });
        // 260 experience lifts the player to level 3. The entries for levels 1 and 3 are both
        // granted, in list order, while the one for level 5 stays out.
        f.A.Status.gainEXP(260);   // level 3

        Assert.Equal(3, f.A.Status.level);
        Assert.Equal(new[] { 2, 7, 0 }, f.Skills.skillListSlot.Take(3));
    }

    [Fact]
    public void A_full_list_changes_nothing()
    {
        var f = new SkillWindowFixture();
        // Fills all 30 entries with different ids: 1 to 20 first, then 101 to 110 (position 20
        // gives 1 + 0 + 100). None is 0 or 99, so the refusal can only come from the lack of room.
        for (int i = 0; i < 30; i++) f.Skills.skillListSlot[i] = 1 + i % 20 + (i >= 20 ? 100 : 0);
        // A copy is needed, since comparing the live array with itself would pass even if it had
        // changed.
        var before = f.Skills.skillListSlot.ToArray();
        f.Learn(99);
        Assert.Equal(before, f.Skills.skillListSlot);
    }
}

public class SkillShortcutTests
{
    [Fact]
    public void Assigning_copies_the_record_with_new_follow_ups()
    {
        var f = new SkillWindowFixture();
        f.Skills.AssignSkillByID(4, 6);

        var slot = f.Attack.skill[4];
        Assert.Equal(6, f.Skills.skill[4]);
        Assert.Equal("Skill6", slot.skillName);
        Assert.Equal(6, slot.manaCost);
        Assert.NotSame(f.Db.skill[6], slot);
        // The copy has to go one level down. If the follow-up hits were shared, a change on the
        // shortcut would reach the database and every later assignment of that skill.
        Assert.NotSame(f.Db.skill[6].multipleHit[0], slot.multipleHit[0]);
        Assert.Equal(0.2f, slot.multipleHit[0].castTime);
        slot.manaCost = 50;
        Assert.Equal(6, f.Db.skill[6].manaCost);
    }

    [Fact]
    public void A_skill_moved_from_slot_2_to_slot_0_empties_slot_2_and_takes_its_cooldown()
    {
        var f = new SkillWindowFixture();
        f.Skills.AssignSkillByID(2, 4);
        f.Attack.TriggerSkill(2);
        // Assigning is refused during a cast, so the cast must finish before the move. The
        // cooldown then stands at the record's value of 2.
        f.A.StepUntil(() => !f.Attack.isCasting);
        Assert.Equal(2, f.Attack.skillCoolDown[2]);

        f.Skills.AssignSkillByID(0, 4);

        // One skill occupies one shortcut, so placing skill 4 on slot 0 clears slot 2. The
        // cooldown moves along; otherwise moving a skill would make it ready at once.
        Assert.Equal(new[] { 4, 0, 0 }, f.Skills.skill.Take(3));
        Assert.Equal(2, f.Attack.skillCoolDown[0]);
        Assert.Equal(0, f.Attack.skillCoolDown[2]);
        var emptied = f.Attack.skill[2];
        Assert.Null(emptied.skillPrefab);
        Assert.Equal(0, emptied.manaCost);
        Assert.Same(f.Db.skill[0].iconSprite, emptied.iconSprite);
        // The moved cooldown keeps running on its new slot.
        f.Attack.TriggerSkill(0);
        Assert.False(f.Attack.isCasting);
    }

    [Fact]
    public void A_cooling_slot_or_a_running_cast_refuses_a_new_skill()
    {
        var f = new SkillWindowFixture();
        f.Skills.AssignSkillByID(1, 3);
        f.Attack.TriggerSkill(1);
        // Slot 0 is idle here, so it is the cast on slot 1 that blocks the assignment. After the
        // cast only the cooling slot itself is tried.
        f.Skills.AssignSkillByID(0, 5);   // while casting
        Assert.Equal(0, f.Skills.skill[0]);
        f.A.StepUntil(() => !f.Attack.isCasting);
        f.Skills.AssignSkillByID(1, 5);   // while cooling
        Assert.Equal(3, f.Skills.skill[1]);
        Assert.Equal(2, f.Test.Log.Lines.Count(l => l == SkillWindowC.NotReadyText));
        f.Skills.AssignSkillByID(9, 5);   // no such slot
        // The count is still two: each of the earlier refusals logged one line, while a slot
        // number outside the eight shortcuts is ignored silently.
        Assert.Equal(2, f.Test.Log.Lines.Count(l => l == SkillWindowC.NotReadyText));
    }

    [Fact]
    public void The_shortcuts_are_copied_into_the_controller_when_the_player_starts()
    {
        // These values are in place before the player starts. Filling slots 1 and 7 shows that the
        // copying reaches the last shortcut, and the zero in slot 0 must yield a record without a
        // prefab.
        var f = new SkillWindowFixture(s => s.skill = new[] { 0, 7, 0, 0, 0, 0, 0, 2 });
        Assert.Equal("Skill7", f.Attack.skill[1].skillName);
        Assert.Equal("Skill2", f.Attack.skill[7].skillName);
        Assert.Null(f.Attack.skill[0].skillPrefab);
    }
}

public class SkillWindowTests
{
    /// <summary>
    /// Moves the pointer, presses and releases with frames in between, so the window sees the
    /// pointer arrive, the button go down and the button come up as separate events.
    /// </summary>
    private static void Click(SkillWindowFixture f, float x, float y)
    {
        f.Test.Input.MovePointer(x, y);
        f.Step();
        f.Test.Hold("mouse 0");
        f.Step();
        f.Test.Release("mouse 0");
        f.Step(2);
    }

    [Fact]
    public void K_opens_and_closes_the_window_and_stops_time_while_open()
    {
        var f = new SkillWindowFixture();
        f.A.World.Input.PointerVisible = false; // as any other window leaves it when it closes
        f.Test.Press("k");
        f.Step();
        Assert.True(f.Skills.menu);
        Assert.Equal(0f, f.A.World.Time.TimeScale);
        Assert.False(f.A.World.Input.PointerLocked);
        Assert.True(f.A.World.Input.PointerVisible);
        Assert.Contains(SkillWindowC.Title, f.A.World.TextsDrawn);

        // A frame passes between the two presses so that the second counts as a new one. Closing
        // has to lock the pointer again as well as restart time.
        f.Step();
        f.Test.Press("k");
        f.Step();
        Assert.False(f.Skills.menu);
        Assert.Equal(1f, f.A.World.Time.TimeScale);
        Assert.True(f.A.World.Input.PointerLocked);
    }

    [Fact]
    public void K_does_not_open_while_another_window_stopped_time()
    {
        var f = new SkillWindowFixture();
        // A zero time scale is the sign that another window is open. The key must neither open
        // this window on top nor set time running under the other one.
        f.A.World.Time.TimeScale = 0f;
        f.Test.Press("k");
        f.Step();
        Assert.False(f.Skills.menu);
        Assert.Equal(0f, f.A.World.Time.TimeScale);
    }

    [Fact]
    public void The_list_pages_reach_positions_0_to_15_and_a_pick_goes_on_the_chosen_shortcut()
    {
        var f = new SkillWindowFixture();
        f.Learn(Enumerable.Range(1, 20).ToArray());
        // Waits until the learned notice is gone, while time still runs; opening the window stops
        // it.
        f.A.StepSeconds(11f);
        f.Skills.OnOffMenu();
        f.Step();

        Click(f, 430, 160);   // the first shortcut button
        Assert.True(f.Skills.skillListPage);
        Assert.Equal(0, f.Skills.skillSelect);
        var texts = f.A.World.TextsDrawn.ToList();
        // Whole texts are compared, so Skill1 is not mistaken for Skill16. The first page covers
        // list positions 0 to 7, and MP : 8 is the cost of its last entry.
        Assert.Contains("Skill1", texts);
        Assert.Contains("Skill8", texts);
        Assert.Contains("MP : 8", texts);
        Assert.DoesNotContain("Skill9", texts);

        Click(f, 474, 509);   // page "2"
        texts = f.A.World.TextsDrawn.ToList();
        // The page field holds the list position of the first entry shown, not a page number. The
        // first entry here is position 8, which holds skill 9 because ids 1 to 20 were learned in
        // order.
        Assert.Equal(8, f.Skills.page);
        Assert.Contains("Skill9", texts);
        Assert.Contains("Skill16", texts);
        Assert.DoesNotContain("Skill17", texts);

        Click(f, 400, 150);   // the first entry of page 2: list position 8
        Assert.True(f.Skills.shortcutPage);
        Assert.Equal(9, f.Skills.skill[0]);
        Assert.Equal("Skill9", f.Attack.skill[0].skillName);
    }

    /// <summary>
    /// All cases start from shortcuts 1, 2, 3. Putting skill 1 on the second one overwrites skill 2
    /// and empties the first, giving 0, 1, 3; putting it back on the first changes nothing.
    /// </summary>
    [Theory]
    // the shortcut button clicked -> the three shortcuts after the first list entry (skill 1) is put on it
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 0, 1, 3 })]   // one skill, one shortcut: it leaves the first
    [InlineData(2, new[] { 0, 2, 1 })]
    public void The_shortcut_page_shows_the_three_skills_and_a_click_puts_the_pick_on_that_shortcut(int clicked, int[] after)
    {
        var f = new SkillWindowFixture(s => s.skill = new[] { 1, 2, 3, 0, 0, 0, 0, 0 });
        // Three separate textures let PictureRect find where each shortcut is drawn, so the test
        // clicks on measured centres rather than on fixed shortcut coordinates.
        var icons = new[] { new Texture("i1", 2, 2), new Texture("i2", 2, 2), new Texture("i3", 2, 2) };
        for (int i = 0; i < 3; i++) f.Db.skill[i + 1].icon = icons[i];
        f.Learn(Enumerable.Range(1, 10).ToArray());
        f.A.StepSeconds(11f);
        f.Skills.OnOffMenu();
        f.Step();
        var at = new Rect[3];
        for (int i = 0; i < 3; i++) at[i] = f.Test.PictureRect(icons[i]);
        Assert.True(at[0].X < at[1].X && at[1].X < at[2].X, "the shortcuts stand in order");
        foreach (var label in new[] { "1", "2", "3" }) Assert.Contains(label, f.A.World.TextsDrawn);

        Click(f, at[clicked].X + at[clicked].Width / 2, at[clicked].Y + at[clicked].Height / 2);
        Assert.True(f.Skills.skillListPage);
        Assert.Equal(clicked, f.Skills.skillSelect);
        Click(f, 400, 150);   // the first entry: skill 1
        Assert.Equal(after, f.Skills.skill.Take(3));
        Assert.Equal("Skill1", f.Attack.skill[clicked].skillName);
    }

    /// <summary>
    /// The window is 360 wide and 185 high. At x = -80 a strip of 280 would still be visible, yet
    /// it is sent back, so being partly outside can be enough for a reset.
    /// </summary>
    [Theory]
    [InlineData(1260, 100, true)]
    [InlineData(-80, 100, true)]
    [InlineData(100, 695, true)]
    [InlineData(600, 300, false)]
    public void A_window_left_off_the_screen_goes_back_to_its_start(float x, float y, bool reset)
    {
        var f = new SkillWindowFixture();
        f.Step();
        f.Skills.windowRect = new Rect(x, y, 360, 185);
        f.Skills.ResetPosition();
        Assert.Equal(reset ? new Vector2(360, 80) : new Vector2(x, y), f.Skills.windowRect.Position);
    }
}

public class SkillTreeTests
{
    /// <summary>
    /// Builds a five-node tree on top of the skill fixture. Level and points are set before the
    /// tree exists, and waking is deferred until panel, tree and buttons are all wired, so the
    /// first lock check works on complete data.
    /// </summary>
    private static (SkillWindowFixture f, SkillTreeCanvasC tree, SkillButtonCanvasC[] buttons) Tree(int level = 1, int points = 5)
    {
        var f = new SkillWindowFixture();
        f.A.Status.level = level;
        f.A.Status.skillPoint = points;
        var w = f.A.World;
        w.MakeCurrent();
        w.BeginDeferWake();
        var root = w.Create("SkillTree");
        root.AddComponent<Canvas>();
        var panel = w.Create("ShortcutPanel", root);
        panel.AddComponent<ImageWidget>(i => i.Place(Vector2.Zero, 0, 0, 400, 60));
        panel.SetActive(false);
        var icons = Enumerable.Range(0, 8).Select(i => w.Create("Icon" + i, panel).AddComponent<ImageWidget>()).ToArray();
        var pointText = w.Create("Points", root).AddComponent<TextWidget>();
        var tree = root.AddComponent<SkillTreeCanvasC>(t =>
        {
            t.player = f.A.Beast;
            t.shortcutPanel = panel;
            t.skillPointText = pointText;
            t.shortcutIcons = icons;
            // Node index i teaches skill i + 1, and unlockConditionId lists skill ids rather than
            // node indexes. All listed skills and the level are needed together: the last node
            // wants skills 1 and 3 and also level 2.
            t.skillSlots = new[]
            {
                new SkillSlot { skillId = 1, locked = false },
                new SkillSlot { skillId = 2, locked = true, unlockConditionId = new[] { 1 } },
                new SkillSlot { skillId = 3, locked = true, unlockLevel = 3 },
                new SkillSlot { skillId = 4, locked = true, unlockConditionId = new[] { 1, 2 }, skPointUse = 2 },
                new SkillSlot { skillId = 5, locked = true, unlockConditionId = new[] { 1, 3 }, unlockLevel = 2 },
            };
        });
        var locked = new Texture("locked", 2, 2);
        var buttons = Enumerable.Range(0, 5).Select(i =>
        {
            var node = w.Create("Node" + i, root);
            var image = node.AddComponent<ImageWidget>();
            // buttonId is the index into skillSlots. Each button has an icon of its own, but all
            // share one padlock texture, so the sprite name alone tells a test which state is
            // shown.
            return node.AddComponent<SkillButtonCanvasC>(b => { b.buttonId = i; b.icon = new Texture("icon" + i, 2, 2); b.iconLocked = locked; b.iconImageObj = image; });
        }).ToArray();
        w.EndDeferWake();
        f.Step();
        return (f, tree, buttons);
    }

    [Fact]
    public void Learning_a_node_spends_points_and_opens_the_nodes_that_needed_it()
    {
        var (f, tree, buttons) = Tree();
        Assert.True(tree.skillSlots[1].locked);
        Assert.Equal("locked", buttons[1].iconImageObj!.Sprite!.Name);

        tree.ButtonSkillClick(0);

        // The node states no cost and takes one point, 5 - 1 = 4. Locks and button icons are
        // already right after the click, while the point text is read only after a frame.
        Assert.Equal(4, f.A.Status.skillPoint);
        Assert.True(f.Skills.HaveSkill(1));
        Assert.True(tree.skillSlots[0].learned);
        Assert.False(tree.skillSlots[1].locked);
        Assert.Equal("icon1", buttons[1].iconImageObj!.Sprite!.Name);
        Assert.True(tree.skillSlots[2].locked);   // level 3 needed
        f.Step();
        Assert.Equal("4", tree.skillPointText!.Text);
    }

    [Fact]
    public void A_node_with_two_conditions_stays_locked_with_one_even_above_its_level()
    {
        // Level 9 meets every level rule, leaving only the skill conditions. Skill 1 alone opens
        // neither node; node 2 then teaches skill 3, which completes 1 and 3 for node 4, and node
        // 1 teaches skill 2, which completes 1 and 2 for node 3.
        var (f, tree, _) = Tree(level: 9);
        tree.ButtonSkillClick(0);
        Assert.True(tree.skillSlots[3].locked);
        Assert.True(tree.skillSlots[4].locked);
        tree.ButtonSkillClick(2);
        Assert.False(tree.skillSlots[4].locked);
        Assert.True(tree.skillSlots[3].locked);
        tree.ButtonSkillClick(3);   // still locked: nothing happens
        Assert.False(f.Skills.HaveSkill(4));
        tree.ButtonSkillClick(1);
        Assert.False(tree.skillSlots[3].locked);
    }

    [Theory]
    // points held, list full, learned, points left, refusal logged
    [InlineData(0, false, false, 0, SkillTreeCanvasC.NotEnoughPointsText)]
    [InlineData(3, true, false, 3, SkillTreeCanvasC.ListFullText)]
    [InlineData(3, false, true, 2, null)]
    [InlineData(1, false, true, 0, null)]    // exactly enough points
    public void Learning_needs_the_points_and_a_free_entry_and_a_refusal_keeps_the_points(int points, bool full, bool learned, int left, string? refusal)
    {
        var (f, tree, _) = Tree(points: points);
        // Ids 100 to 129 leave no free entry and do not include skill 1, so the node is refused
        // for lack of room and not because the skill is already known.
        if (full) for (int i = 0; i < 30; i++) f.Skills.skillListSlot[i] = 100 + i;
        tree.ButtonSkillClick(0);
        Assert.Equal(left, f.A.Status.skillPoint);
        Assert.Equal(learned, f.Skills.HaveSkill(1));
        Assert.Equal(learned, tree.skillSlots[0].learned);
        if (refusal != null) Assert.Contains(refusal, f.Test.Log.Lines);
        // The outcomes reach the player differently: a full list and a success each show a notice,
        // while missing points are only logged.
        var shown = Notices.Of(f.A.World).Showing;
        if (full) Assert.Equal(SkillTreeCanvasC.ListFullText, shown);
        else if (learned) Assert.StartsWith(SkillWindowC.LearnedText, shown);
        else Assert.Null(shown);
    }

    [Fact]
    public void A_learned_node_opens_the_shortcut_panel_and_a_slot_takes_its_skill()
    {
        var (f, tree, _) = Tree();
        f.Skills.AssignSkillByID(6, 9);
        tree.ButtonSkillClick(0);
        Assert.False(tree.shortcutPanel!.ActiveSelf);

        // The first click on the node learned it and left the panel closed. A click on a learned
        // node opens the panel and stores the node's index in buttonSelect, from which SetSlot
        // finds the skill to place.
        tree.ButtonSkillClick(0);
        Assert.True(tree.shortcutPanel.ActiveSelf);
        Assert.Equal(0, tree.buttonSelect);
        Assert.Same(f.Attack.skill[6].iconSprite, tree.shortcutIcons[6]!.Sprite);

        tree.SetSlot(3);
        Assert.False(tree.shortcutPanel.ActiveSelf);
        Assert.Equal(1, f.Skills.skill[3]);
        Assert.Equal("Skill1", f.Attack.skill[3].skillName);
    }

    [Fact]
    public void A_locked_button_shows_the_padlock_but_its_tooltip_the_real_icon()
    {
        var (f, tree, buttons) = Tree();
        var w = f.A.World;
        var tip = w.Create("Tip");
        tip.AddComponent<ImageWidget>();
        var tipIcon = w.Create("TipIcon", tip).AddComponent<ImageWidget>();
        var tipName = w.Create("TipName", tip).AddComponent<TextWidget>();
        tip.SetActive(false);
        var b = buttons[1];
        b.tooltip = tip; b.tooltipIcon = tipIcon; b.tooltipName = tipName; b.skillName = "Second";

        // Node 1 is still locked because skill 1 has not been learned. The padlock replaces only
        // the picture on the button, so the tooltip must take its sprite from the icon field and
        // not from the button's image.
        b.ShowSkillTooltip();
        Assert.True(tip.ActiveSelf);
        Assert.Equal("locked", b.iconImageObj!.Sprite!.Name);
        Assert.Equal("icon1", tipIcon.Sprite!.Name);
        Assert.Equal("Second", tipName.Text);
        b.HideTooltip();
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void Closing_the_tree_runs_time_again_and_hides_it()
    {
        var (f, tree, _) = Tree();
        // The tree is built already visible and no opening call stops time, so the test stops it
        // by hand to give CloseMenu something to undo.
        f.A.World.Time.TimeScale = 0f;
        tree.CloseMenu();
        Assert.Equal(1f, f.A.World.Time.TimeScale);
        Assert.False(tree.SceneObject.ActiveSelf);
    }
}
