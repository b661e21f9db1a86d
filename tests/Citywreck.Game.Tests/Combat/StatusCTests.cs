/*
 * Pins down how StatusC takes damage, levels up, holds timed states and buffs, and saves itself
 * for a retry. Tests build a CombatFixture, shape a character in the configure callback, call
 * StatusC directly and step simulated time so that Start, routines and removals can run. The fakes
 * sit on the model or the character as components, and either record what StatusC asks of them or
 * feed it fixed values. Order matters: Start derives the totals, so some tests set a total by hand
 * and act before any step. Freeze conditions and story flags are static state, set after the
 * fixture is built.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Tests.Combat;

/// <summary>Plays clips on a model and remembers what it was asked.</summary>
public sealed class FakeClipPlayer : Component, ICombatClipPlayer
{
    /// <summary>
    /// Holds layer, play and stop requests in the order they came, as text, so a test can compare
    /// the whole sequence. ClipLength is a query and leaves no entry.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Reported for whichever clip is asked about. The guard test relies on 1.5 differing from both
    /// 0.75 and 1, so each of its three windows can be told apart.
    /// </summary>
    public float Length { get; set; } = 1.5f;
    public void SetLayer(string clip, int layer) => Calls.Add($"layer {clip} {layer}");
    public void PlayNow(string clip) => Calls.Add($"play {clip}");
    public void Stop(string clip) => Calls.Add($"stop {clip}");
    public float ClipLength(string clip) => Length;
}

/// <summary>
/// Keeps only the last value set for each parameter. A flag that was never set has no entry, so
/// reading it through the indexer throws instead of giving false.
/// </summary>
public sealed class FakeAnimator : Component, ICombatAnimator
{
    public Dictionary<string, bool> Bools { get; } = new();
    public int Playing { get; set; } = 1;
    public void SetBool(string parameter, bool value) => Bools[parameter] = value;
    public int ClipsPlaying(int layer) => Playing;
}

/// <summary>Stands in for the player's state-machine animation component.</summary>
public sealed class AttackStateRecorder : Component
{
    public List<string> States { get; } = new();
    /// <summary>
    /// The class implements no interface for this method, so StatusC can reach it only by name.
    /// Renaming it would leave States empty and fail the guard test.
    /// </summary>
    public void AttackAnimation(string anim) => States.Add(anim);
}

/// <summary>
/// Gives a clip slot on StatusC an asset whose Name is the text that later appears in the clip
/// player's calls, such as "dizzy".
/// </summary>
public sealed class ClipAsset : IAsset
{
    public ClipAsset(string name) => Name = name;
    public string Name { get; }
}

/// <summary>The inventory, quests and skills that the retry save copies.</summary>
public sealed class FakeRpgState : Component, IInventorySaveSource, IQuestSaveSource, ISkillWindowSource
{
    /// <summary>
    /// Takes one entry per LearnSkillByLevel call, so a test sees both how often skills were
    /// offered and with which level.
    /// </summary>
    public List<int> Learned { get; } = new();
    public int Cash => 350;
    /// <summary>
    /// Slots and quantities are matched by index: slot 0 holds item 4 twice, slot 1 is empty and
    /// slot 2 holds item 9 five times. The save test spells out these same numbers, so a change
    /// here must be made there too.
    /// </summary>
    public IReadOnlyList<int> ItemSlots => new[] { 4, 0, 9 };
    public IReadOnlyList<int> ItemQuantities => new[] { 2, 0, 5 };
    public IReadOnlyList<int> Equipments => new[] { 11, 12 };
    public int WeaponEquip => 3;
    public int SubWeaponEquip => 0;
    public int ArmorEquip => 7;
    public int AccessoryEquip => 8;
    public IReadOnlyList<int> QuestProgress => new[] { 1, 13 };
    public IReadOnlyList<int> QuestSlots => new[] { 2 };
    public IReadOnlyList<int> Skills => new[] { 5, 6 };
    public IReadOnlyList<int> SkillListSlots => new[] { 5, 6, 0 };
    public void LearnSkillByLevel(int lv) => Learned.Add(lv);
}

public class StatusCIntakeTests
{
    /// <summary>
    /// Damage is the amount less def, addDef and buffDef, taken as a percentage from the element
    /// row, cut to a whole number and never below 1. For example, 10 - 3 - 2 = 5 at 100 percent
    /// gives 5, while 101 at 99 percent is 99.99 and gives 99. A row of 0 or -50 still deals 1.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> PhysicalHits => new()
    {
        // amount, def, addDef, buffDef, element row, expected damage, row index used
        { 10, 3, 2, 0, 100, 5, 0 },
        { 10, 20, 0, 0, 100, 1, 0 },
        { 10, 3, 2, 0, 0, 1, 0 },
        { 250, 0, 0, 0, 150, 375, 1 },
        { 250, 0, 0, 0, 30, 75, 2 },
        { 250, 0, 0, 0, -50, 1, 4 },
        { 100, 0, 0, 60, 100, 40, 0 },
        { 101, 0, 0, 0, 99, 99, 3 },
    };

    [Theory]
    [MemberData(nameof(PhysicalHits))]
    public void Physical_hit_follows_defence_and_element_row(int amount, int def, int addDef, int buffDef, int row, int expected, int element)
    {
        var f = new CombatFixture();
        var s = f.Character("Enemy", configure: c =>
        {
            c.health = 1000; c.maxHealth = 1000; c.totalMaxHealth = 1000;
            c.def = def; c.addDef = addDef; c.buffDef = buffDef;
            // A magic defence this high would push the result down to the minimum of 1 if a
            // physical hit took it into account.
            c.mdef = 999;
            // Only the row named by element is changed, so the expected damage also shows that the
            // hit reads the row of its own element.
            c.elementEffective[element].effective = row;
        });

        Assert.Equal(expected.ToString(), s.OnDamage(amount, element));
        Assert.Equal(1000 - expected, s.health);
    }

    [Fact]
    public void Magic_hit_meets_magic_defence_only()
    {
        var f = new CombatFixture();
        // Only the three magic values count: 10 - 3 - 2 - 1 = 4. If def were subtracted as well,
        // its 100 would bring the hit down to the minimum of 1.
        var s = f.Character("Enemy", configure: c => { c.def = 100; c.mdef = 3; c.addMdef = 2; c.buffMdef = 1; });

        Assert.Equal("4", s.OnMagicDamage(10, 0));
        Assert.Equal(96, s.health);
    }

    [Fact]
    public void Element_outside_the_table_counts_as_normal_and_is_reported()
    {
        var f = new CombatFixture();
        var s = f.Character("Enemy");

        // The index is past the table, yet the hit neither throws nor is lost. It deals the full
        // 10, as a row of 100 percent would, and leaves a log line.
        Assert.Equal("10", s.OnDamage(10, 7));
        Assert.True(f.Test.Log.Contains("Element 7 is not in the element table"));
    }

    [Fact]
    public void Dead_character_returns_the_amount_and_changes_nothing()
    {
        var f = new CombatFixture();
        var s = f.Character("Enemy", configure: c => { c.dead = true; c.health = 50; });

        // A dead target answers with the raw amount as text, so the returned string alone does not
        // prove that damage was dealt. The step afterwards shows that no removal was queued
        // either.
        Assert.Equal("30", s.OnDamage(30, 0));
        Assert.Equal("30", s.OnMagicDamage(30, 0));
        Assert.Equal(50, s.health);
        f.Test.Step();
        Assert.True(s.SceneObject.IsAlive);
    }

    /// <summary>
    /// Dodge is asked first, then immortal, then block, and the first one that holds supplies the
    /// text. The 500 would kill a character with 5 health, so a refusal that came after the damage
    /// would show.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "Evaded")]
    [InlineData(false, true, true, "Invulnerable")]
    [InlineData(false, false, true, "Guard")]
    [InlineData(true, false, false, "Evaded")]
    public void Refusals_come_in_order_and_leave_health(bool dodge, bool immortal, bool block, string text)
    {
        var f = new CombatFixture();
        var s = f.Character("Enemy", configure: c => { c.dodge = dodge; c.immortal = immortal; c.block = block; c.health = 5; });

        Assert.Equal(text, s.OnDamage(500, 0));
        Assert.Equal(text, s.OnMagicDamage(500, 0));
        Assert.Equal(5, s.health);
        Assert.False(s.dead);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 200)]
    [InlineData(150, 200)]
    public void Auto_guard_blocks_on_draws_up_to_its_chance(int autoGuard, int guardsExpected)
    {
        var f = new CombatFixture();
        // 200 unguarded hits of 10 cost 2000 health. A character with 100 would die on the way and
        // from then on return the amount without a guard roll, so the pool is made far larger.
        var s = f.Character("Enemy", configure: c => { c.health = 100_000; c.maxHealth = 100_000; c.hiddenStatus.autoGuard = autoGuard; });

        int guards = Enumerable.Range(0, 200).Count(_ => s.OnDamage(10, 0) == "Guard");

        Assert.Equal(guardsExpected, guards);
    }

    [Fact]
    public void Lethal_hit_kills_once_sends_the_message_and_leaves_the_corpse()
    {
        var f = new CombatFixture();
        // Built outside the world as a template. The body left behind is a copy named
        // "Corpse(Clone)", which is the name the search below counts.
        var corpse = new SceneObject("Corpse");
        var s = f.Character("Enemy", new Vector3(3, 0, 4), c => { c.health = 5; c.deathBody = corpse; c.sendMsgWhenDead = "Died"; });
        var recorder = s.GetComponent<FlinchRecorder>()!;

        // The full damage of 10 is returned though only 5 health was left, while health itself
        // stops at 0. The flag, the disabling and the death message happen within this call; the
        // object goes with the next step.
        Assert.Equal("10", s.OnDamage(10, 0));
        Assert.Equal(0, s.health);
        Assert.True(s.dead);
        Assert.False(s.Enabled);
        Assert.Equal(1, recorder.Deaths);

        s.Death(); // a second finisher in the same frame
        f.Test.Step();

        Assert.False(s.SceneObject.IsAlive);
        var bodies = f.World.Objects.Where(o => o.IsAlive && o.Name == "Corpse(Clone)").ToList();
        Assert.Single(bodies);
        Assert.Equal(new Vector3(3, 0, 4), bodies[0].Transform.Position);
        Assert.Equal(1, recorder.Deaths);
    }

    [Fact]
    public void Death_without_a_corpse_is_reported()
    {
        var f = new CombatFixture();
        var s = f.Character("Enemy", configure: c => c.health = 1);

        // A missing corpse is only logged. The character must still be removed, or an enemy
        // without a body would stay in the scene at 0 health.
        s.OnDamage(10, 0);
        f.Test.Step();

        Assert.True(f.Test.Log.Contains("This Object didn't assign the Death Body"));
        Assert.False(s.SceneObject.IsAlive);
    }

    [Theory]
    [InlineData(40, 100, true)]
    [InlineData(60, 100, false)]
    public void Falling_damage_is_a_share_of_base_health_and_can_kill(int health, int maxHealth, bool dies)
    {
        var f = new CombatFixture();
        // Defence of 1000 and immortality are set to show that a fall passes both. With maxHealth
        // 100 a fall of 50 costs 50, so 60 health leaves 10 and 40 health ends at 0 with the
        // object removed. The dead flag stays false in both cases, unlike after a lethal hit.
        var s = f.Character("Player", configure: c => { c.health = health; c.maxHealth = maxHealth; c.def = 1000; c.immortal = true; });

        s.FallingDamage(50);
        f.Test.Step();

        Assert.True(f.Test.Log.Contains("Falling 50"));
        Assert.Equal(dies ? 0 : health - 50, s.health);
        Assert.Equal(!dies, s.SceneObject.IsAlive);
        Assert.False(s.dead);
    }

    [Fact]
    public void Falling_damage_is_ignored_while_everything_is_frozen()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => c.health = 40);
        // The flag belongs to the whole game and not to this character. While it is set,
        // FallingDamage returns before its log line as well as before the health change.
        GlobalConditionC.freezeAll = true;

        s.FallingDamage(50);

        Assert.Equal(40, s.health);
        Assert.False(f.Test.Log.Contains("Falling"));
    }

    [Fact]
    public void Heal_caps_at_the_totals_and_does_not_check_death()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => { c.health = 10; c.mana = 5; c.addHP = 20; c.addMP = 0; c.dead = true; });
        // No step is run, so the totals are derived by hand to take in addHP: 100 + 20 = 120.
        // Health then goes from 10 to the cap of 120, while mana is 5 + 3 = 8, well under its own
        // cap.
        s.CalculateStatus();

        s.Heal(500, 3);

        Assert.Equal(120, s.health);
        Assert.Equal(8, s.mana);
    }
}

public class StatusCGrowthTests
{
    [Fact]
    public void Large_gain_passes_two_levels()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => { c.health = 7; c.mana = 3; });
        var rpg = s.SceneObject.AddComponent<FakeRpgState>();
        f.Test.Step();

        // The two levels use up 260 - 35 = 225 experience, which fits thresholds of 100 and 125,
        // each a quarter above the last; the next is 156.25, cut to 156. Each level gives 5 status
        // points, 1 skill point, 20 maximum health and 10 maximum mana, and both pools end full.
        s.gainEXP(260);

        Assert.Equal(3, s.level);
        Assert.Equal(35, s.exp);
        Assert.Equal(156, s.maxExp);
        Assert.Equal(10, s.statusPoint);
        Assert.Equal(2, s.skillPoint);
        Assert.Equal(140, s.maxHealth);
        Assert.Equal(120, s.maxMana);
        Assert.Equal(140, s.health);
        Assert.Equal(120, s.mana);
        // Once per level passed, always with the final level.
        Assert.Equal(new[] { 3, 3 }, rpg.Learned);
    }

    [Fact]
    public void Threshold_of_zero_does_not_level_forever()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => c.maxExp = 0);

        // Any experience reaches a threshold of 0, and raising 0 by a share leaves it at 0, so a
        // plain loop would never end. The gain is kept in exp without a level.
        s.gainEXP(5);

        Assert.Equal(1, s.level);
        Assert.Equal(5, s.exp);
    }

    [Fact]
    public void Start_takes_the_character_name_and_derives_totals()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c =>
        {
            c.characterName = "Rex"; c.atk = 4; c.weaponAtk = 3; c.matk = 2; c.weaponMatk = 1;
            c.addHP = -30; c.addMP = 5; c.health = 100; c.mana = 100;
            c.statusResist.stunResist = 20; c.eqResist.stunResist = 15; c.eqResist.poisonResist = 4;
        });

        // Start runs in this step. Attack is 4 + 3 = 7, maximum health is 100 - 30 = 70 and pulls
        // current health down with it, and stun resistance is 20 + 15 = 35. Mana is only capped,
        // not refilled: it stays 100 under a maximum of 105.
        f.Test.Step();

        Assert.Equal("Rex", s.SceneObject.Name);
        Assert.Equal(7, s.addAtk);
        Assert.Equal(3, s.addMatk);
        Assert.Equal(70, s.totalMaxHealth);
        Assert.Equal(70, s.health);
        Assert.Equal(105, s.totalMaxMana);
        Assert.Equal(100, s.mana);
        Assert.Equal(35, s.totalResist.stunResist);
        Assert.Equal(4, s.totalResist.poisonResist);
    }
}

public class StatusCStateTests
{
    /// <summary>
    /// A state takes hold when the draw is at most 100 minus the resistance: at 50, a draw of 50
    /// applies and 51 does not. Resistance of 100 or more refuses even a draw of 0, which that
    /// comparison alone would let through.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false)]
    [InlineData(120, 0, false)]
    [InlineData(0, 99, true)]
    [InlineData(50, 0, true)]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    public void Resistance_decides_on_the_draw(int resist, int draw, bool applies)
    {
        // The seed fixes only the first percent drawn, so nothing may draw before
        // ApplyAbnormalStat. No step comes first either, because Start would derive totalResist
        // anew from its two sources.
        var f = new CombatFixture(CombatFixture.SeedWithFirstPercent(draw));
        var s = f.Character("Player", configure: c => c.totalResist.stunResist = resist);

        s.ApplyAbnormalStat((int)AbStat.Stun, 2f);

        Assert.Equal(applies, s.stun);
        Assert.Equal(applies, s.freeze);
    }

    [Fact]
    public void Poison_of_a_small_character_deals_nothing_and_ends_after_its_ticks()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => { c.maxHealth = 40; c.health = 40; });

        // The duration is cut to whole ticks, 0.7 seconds apart, so 3.9 gives three and the poison
        // ends at 2.1 seconds, between the two checks. A tick takes 2 percent of maximum health,
        // and 2 percent of 40 is 0.8, which is cut to 0.
        s.ApplyAbnormalStat((int)AbStat.Poison, 3.9f); // three ticks
        Assert.True(s.poison);
        f.Test.StepSeconds(2.0f);
        Assert.True(s.poison);
        f.Test.StepSeconds(0.2f);

        Assert.False(s.poison);
        Assert.Equal(40, s.health);
    }

    [Fact]
    public void Poison_ticks_every_seven_tenths_and_never_kills()
    {
        var f = new CombatFixture();
        var fx = new SceneObject("PoisonFx");
        var s = f.Character("Player", configure: c => { c.health = 5; c.poisonEffect = fx; });

        // Four ticks of 2 percent of 100 would take 8, but health goes from 5 to 3 to 1 and stays
        // there. The effect hangs as a child of the character while the poison runs and must be
        // gone with it.
        s.ApplyAbnormalStat((int)AbStat.Poison, 4f);
        f.Test.Step();
        Assert.Single(s.SceneObject.Transform.Children);
        f.Test.StepSeconds(0.65f);
        Assert.Equal(5, s.health);
        f.Test.StepSeconds(0.1f);
        Assert.Equal(3, s.health);
        f.Test.StepSeconds(2.2f);

        Assert.Equal(1, s.health);
        Assert.False(s.poison);
        Assert.True(s.SceneObject.IsAlive);
        Assert.Empty(s.SceneObject.Transform.Children);
    }

    [Fact]
    public void Second_stun_is_ignored_and_the_first_one_frees_the_character()
    {
        var f = new CombatFixture();
        var model = f.World.Create("Model");
        var clips = model.AddComponent<FakeClipPlayer>();
        var fx = new SceneObject("StunFx");
        var s = f.Character("Player", configure: c => { c.mainModel = model; c.stunAnimation = new ClipAsset("dizzy"); c.stunEffect = fx; });

        s.ApplyAbnormalStat((int)AbStat.Stun, 1f);
        f.Test.StepSeconds(0.5f);
        // Comes halfway through the first stun. Had it been taken, the character would still be
        // frozen at 1.1 seconds, and a second effect or clip call would show up below.
        s.ApplyAbnormalStat((int)AbStat.Stun, 5f);
        Assert.True(s.freeze);
        Assert.Single(s.SceneObject.Transform.Children);
        f.Test.StepSeconds(0.6f);

        Assert.False(s.stun);
        Assert.False(s.freeze);
        Assert.Empty(s.SceneObject.Transform.Children);
        Assert.Equal(new[] { "layer dizzy 25", "play dizzy", "stop dizzy" }, clips.Calls);
    }

    [Fact]
    public void Web_uses_the_animator_flag_and_shares_freeze_with_stun()
    {
        var f = new CombatFixture();
        var model = f.World.Create("Model");
        var animator = model.AddComponent<FakeAnimator>();
        var s = f.Character("Player", configure: c => { c.mainModel = model; c.useKinegraph = true; });

        // With useKinegraph set, the states drive flags on the animator instead of playing clips.
        // Web and stun each have their own flag but write the same freeze.
        s.ApplyAbnormalStat((int)AbStat.WebbedUp, 3f);
        s.ApplyAbnormalStat((int)AbStat.Stun, 1f);
        Assert.True(animator.Bools["struggle"]);
        Assert.True(animator.Bools["stun"]);
        f.Test.StepSeconds(1.1f);

        // Whichever ends first frees the character, even while the web still holds.
        Assert.True(s.web);
        Assert.False(s.freeze);
        Assert.False(animator.Bools["stun"]);
        f.Test.StepSeconds(2f);
        Assert.False(s.web);
        Assert.False(animator.Bools["struggle"]);
    }

    [Fact]
    public void Silence_lasts_its_duration_and_states_are_suspended_while_the_player_is_frozen()
    {
        var f = new CombatFixture();
        var s = f.Character("Player");

        s.ApplyAbnormalStat((int)AbStat.Silence, 1f);
        Assert.True(s.silence);
        f.Test.StepSeconds(1.05f);
        Assert.False(s.silence);

        // While the player is frozen, new states are dropped and not put off. Until here silence
        // worked in the same test, so the flag alone explains the difference.
        GlobalConditionC.freezePlayer = true;
        s.ApplyAbnormalStat((int)AbStat.Silence, 1f);
        s.ApplyAbnormalStat((int)AbStat.Poison, 3f);
        s.ApplyAbnormalStat(9, 1f);
        Assert.False(s.silence);
        Assert.False(s.poison);
    }

    [Fact]
    public void Second_barrier_is_ignored_and_the_first_end_restores_defence()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => c.health = 100);

        // The flag and buffDef are set within the call, before any step. The second barrier
        // changes neither the amount nor the end time: the hit is 10 - 7 = 3, and at 1.05 seconds
        // buffDef is back to 0.
        s.ApplyBuff((int)buff.Barrier, 1f, 7);
        s.ApplyBuff((int)buff.Barrier, 5f, 20);
        Assert.True(s.barrier);
        Assert.Equal(7, s.buffDef);
        Assert.Equal("3", s.OnDamage(10, 0));
        f.Test.StepSeconds(1.05f);

        Assert.False(s.barrier);
        Assert.Equal(0, s.buffDef);
        Assert.Equal("10", s.OnDamage(10, 0));
    }

    [Theory]
    [InlineData(buff.Barrier, "def")]
    [InlineData(buff.MagicBarrier, "mdef")]
    [InlineData(buff.Brave, "atk")]
    [InlineData(buff.Faith, "matk")]
    public void Each_buff_raises_its_own_stat_and_no_other_for_its_time(buff kind, string raised)
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => { c.health = 1000; c.maxHealth = 1000; c.atk = 10; c.matk = 4; });
        (int def, int mdef, int atk, int matk) Read()
        {
            int before = s.health;
            s.OnDamage(100, 0);
            int physical = before - s.health;
            before = s.health;
            s.OnMagicDamage(100, 0);
            int magic = before - s.health;
            return (100 - physical, 100 - magic, s.addAtk, s.addMatk);
        }
        // Without this the first reading could see attack totals not yet derived from atk and
        // matk, and the later ones would differ for a reason other than the buff.
        s.CalculateStatus();
        var plain = Read();

        s.ApplyBuff((int)kind, 1f, 9);
        var buffed = Read();
        // A tuple is copied on assignment, so adding to expected leaves plain as it was for the
        // comparison after the buff has ended.
        var expected = plain;
        switch (raised)
        {
            case "def": expected.def += 9; break;
            case "mdef": expected.mdef += 9; break;
            case "atk": expected.atk += 9; break;
            case "matk": expected.matk += 9; break;
        }
        Assert.Equal(expected, buffed);
        Assert.Equal(kind == buff.Barrier, s.barrier);
        Assert.Equal(kind == buff.MagicBarrier, s.mbarrier);
        Assert.Equal(kind == buff.Brave, s.brave);
        Assert.Equal(kind == buff.Faith, s.faith);

        f.Test.StepSeconds(1.05f);
        Assert.Equal(plain, Read());
        Assert.False(s.barrier || s.mbarrier || s.brave || s.faith);
    }

    [Theory]
    [InlineData(AbStat.Stun)]
    [InlineData(AbStat.WebbedUp)]
    public void Stun_and_web_each_freeze_with_their_own_flag_for_their_time(AbStat kind)
    {
        var f = new CombatFixture();
        var s = f.Character("Player");
        // Starts the routine directly, so no resistance draw stands between the test and the
        // state. The routines are found by name, and nameof keeps these names in step with
        // StatusC.
        s.StartRoutine(kind == AbStat.Stun ? nameof(StatusC.OnStun) : nameof(StatusC.OnWebbedUp), 1f);
        f.Test.Step();
        Assert.True(s.freeze);
        Assert.Equal((kind == AbStat.Stun, kind == AbStat.WebbedUp), (s.stun, s.web));
        f.Test.StepSeconds(1.05f);
        Assert.False(s.freeze || s.stun || s.web);
    }

    [Fact]
    public void Brave_and_faith_raise_the_attack_totals_for_their_time()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c => { c.atk = 10; c.matk = 4; });

        s.ApplyBuff((int)buff.Brave, 1f, 5);
        s.ApplyBuff((int)buff.Faith, 2f, 6);
        // The kind None must add nothing, so the totals are 10 + 5 = 15 and 4 + 6 = 10 despite its
        // 50. After 1.05 seconds only Brave has run out, and after 2.05 Faith has too.
        s.ApplyBuff((int)buff.None, 1f, 50);
        Assert.Equal(15, s.addAtk);
        Assert.Equal(10, s.addMatk);
        f.Test.StepSeconds(1.05f);
        Assert.Equal(10, s.addAtk);
        Assert.Equal(10, s.addMatk);
        f.Test.StepSeconds(1f);
        Assert.Equal(4, s.addMatk);
    }

    /// <summary>
    /// With no clip name the window is 0.75 seconds, with one it is the clip's length of 1.5, and
    /// with Kinegraph it is 1 second whatever length the clip player reports. The checks fall 0.05
    /// seconds before and after each end.
    /// </summary>
    [Theory]
    [InlineData(false, "", 0.75f)]
    [InlineData(false, "block", 1.5f)]
    [InlineData(true, "block", 1f)]
    public void Guard_window_lasts_by_its_animation(bool kinegraph, string anim, float window)
    {
        var f = new CombatFixture();
        var model = f.World.Create("Model");
        var clips = model.AddComponent<FakeClipPlayer>();
        model.AddComponent<FakeAnimator>();
        var s = f.Character("Player", configure: c => { c.mainModel = model; c.useKinegraph = kinegraph; });
        var states = s.SceneObject.AddComponent<AttackStateRecorder>();

        s.StartRoutine("GuardUp", anim);
        Assert.True(s.block);
        Assert.Equal("Guard", s.OnDamage(10, 0));
        f.Test.StepSeconds(window - 0.05f);
        Assert.True(s.block);
        f.Test.StepSeconds(0.1f);

        Assert.False(s.block);
        // The request goes to just one receiver: the clip player gets layer and play for a named
        // clip, while the attack state component gets the name only with Kinegraph.
        Assert.Equal(!kinegraph && anim != "" ? new[] { "layer block 10", "play block" } : Array.Empty<string>(), clips.Calls);
        Assert.Equal(kinegraph ? new[] { anim } : Array.Empty<string>(), states.States);
    }

    [Fact]
    public void Guard_break_ends_the_window_early()
    {
        var f = new CombatFixture();
        var s = f.Character("Player");

        s.StartRoutine("GuardUp", "");
        // No step lies between the two calls, so the guard must drop inside GuardBreak itself and
        // not when the routine next runs.
        s.GuardBreak();

        Assert.False(s.block);
    }
}

public class StatusCSaveTests
{
    [Fact]
    public void Save_copies_the_character_into_the_temporary_keys()
    {
        var f = new CombatFixture();
        var s = f.Character("Player", configure: c =>
        {
            c.characterName = "Rex"; c.characterId = 2; c.level = 4; c.atk = 11; c.def = 12; c.matk = 13; c.mdef = 14;
            c.exp = 15; c.maxExp = 195; c.maxHealth = 160; c.maxMana = 130; c.statusPoint = 3; c.skillPoint = 1;
            // Gear bonuses that must not reach the save: the expected attack stays 11 and maximum
            // health 160, since base values are stored and the totals can be derived again.
            c.weaponAtk = 50; c.addHP = 99;
        });
        s.SceneObject.AddComponent<FakeRpgState>();
        StoryFlags.Bools[4] = true;
        StoryFlags.Ints[6] = 42;
        GlobalConditionC.eventVar[3] = 7;

        s.SaveData();

        // Lists each key that the save may write. Lists are stored as numbered keys, quests with a
        // size beside them, and empty item slots are written as 0 instead of being skipped.
        var expected = new Dictionary<string, object>
        {
            ["PreviousSave"] = 10, ["TempName"] = "Rex", ["TempID"] = 2,
            ["TempPlayerLevel"] = 4, ["TempPlayerATK"] = 11, ["TempPlayerDEF"] = 12, ["TempPlayerMATK"] = 13, ["TempPlayerMDEF"] = 14,
            ["TempPlayerEXP"] = 15, ["TempPlayerMaxEXP"] = 195, ["TempPlayerMaxHP"] = 160, ["TempPlayerMaxMP"] = 130,
            ["TempPlayerSTP"] = 3, ["TempPlayerSKP"] = 1, ["TempCash"] = 350,
            ["TempItem0"] = 4, ["TempItemQty0"] = 2, ["TempItem1"] = 0, ["TempItemQty1"] = 0, ["TempItem2"] = 9, ["TempItemQty2"] = 5,
            ["TempEquipm0"] = 11, ["TempEquipm1"] = 12,
            ["TempWeaEquip"] = 3, ["TempSubEquip"] = 0, ["TempArmoEquip"] = 7, ["TempAccEquip"] = 8,
            // The other body slots (a fake bag without them reads 0), so a retry keeps every worn piece.
            ["TempHatEquip"] = 0, ["TempGloveEquip"] = 0, ["TempBootEquip"] = 0,
            ["TempQuestSize"] = 2, ["TempQuestp0"] = 1, ["TempQuestp1"] = 13,
            ["TempQuestSlotSize"] = 1, ["TempQuestslot0"] = 2,
            ["TempSkill0"] = 5, ["TempSkill1"] = 6,
            ["TempSkillList0"] = 5, ["TempSkillList1"] = 6, ["TempSkillList2"] = 0,
        };
        // The story goes with the character, so a retry takes back a reward and its flag together.
        for (int i = 0; i < 20; i++) expected["TempGlobalVar" + i] = i == 3 ? 7 : 0;
        // Story bools are stored as 1 or 0. One entry in each set differs from the default, at a
        // different index, so a shifted index or a mixed-up set would fail.
        for (int i = 0; i < StoryFlags.Count; i++)
        {
            expected["TempGlobalInt" + i] = i == 6 ? 42 : 0;
            expected["TempGlobalBool" + i] = i == 4 ? 1 : 0;
        }
        // Compares the whole store, so an extra key fails just as a missing one does. Both sides
        // are sorted the same way because a dictionary promises no order.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), f.Test.Settings.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal("Rex", f.Test.Settings.GetString("TempName"));
        Assert.True(f.Test.Log.Contains("Saved"));
    }

    [Fact]
    public void Save_is_written_whole_or_not_at_all()
    {
        var f = new CombatFixture();
        var s = f.Character("Player");
        // The role-playing state has to be present, or SaveData would stop before the commit and
        // the test would pass without reaching the failure it sets up.
        s.SceneObject.AddComponent<FakeRpgState>();
        f.Test.Settings.FailNextCommit = true;

        s.SaveData();

        Assert.Empty(f.Test.Settings.Snapshot());
        Assert.False(f.Test.Log.Contains("Saved"));
    }

    [Fact]
    public void Save_without_the_role_playing_state_writes_nothing()
    {
        var f = new CombatFixture();
        var s = f.Character("Player");

        // With no component supplying inventory, quests and skills, SaveData must leave the store
        // empty, without even the character's own values, so that a retry never loads half a save.
        s.SaveData();

        Assert.Empty(f.Test.Settings.Snapshot());
        Assert.DoesNotContain("Saved", f.Test.Log.Lines);
    }
}
