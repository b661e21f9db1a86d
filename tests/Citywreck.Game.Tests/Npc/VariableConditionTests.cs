/*
 * Checks the components that watch an event variable or flag and act on a target when it matches.
 * A test builds a fixture, writes the shared tables in EventSetting or GlobalConditionC, attaches
 * a condition and steps frames. It then reads the outcome from the target's active or alive state,
 * the number of AttackMark copies spawned, the condition's stop flag or the log.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Npc;
using Citywreck.Game.Rpg.Events;
using Xunit;

namespace Citywreck.Game.Tests.Npc;

public class VariableConditionTests
{
    /// <summary>
    /// The variable is compared with 5. Greater with 6 means 6 &gt; 5 and passes; with the operands
    /// swapped, 5 &gt; 6 would fail, so such a row pins the order. A pass disables the gate and
    /// sets stop.
    /// </summary>
    [Theory]
    [InlineData(ConditionsChecker.GreaterOrEqual, 5, true)]
    [InlineData(ConditionsChecker.Greater, 5, false)]
    [InlineData(ConditionsChecker.Greater, 6, true)]
    [InlineData(ConditionsChecker.Equal, 5, true)]
    [InlineData(ConditionsChecker.Equal, 4, false)]
    [InlineData(ConditionsChecker.LessOrEqual, 5, true)]
    [InlineData(ConditionsChecker.Less, 5, false)]
    [InlineData(ConditionsChecker.Less, 4, true)]
    [InlineData(ConditionsChecker.NotEqual, 5, false)]
    [InlineData(ConditionsChecker.NotEqual, 7, true)]
    public void Each_comparison_puts_the_variable_on_the_left(ConditionsChecker check, int variable, bool passes)
    {
        var f = new NpcFixture();
        EventSetting.globalInt[12] = variable;
        var gate = f.T.Create("Gate");
        var cond = f.T.Create("Cond").AddComponent<SpawnCondition>(c =>
        {
            c.varId = 12; c.conditionValue = 5; c.condition = check;
            c.targetObject = gate; c.eventAction = SpawnCondition.EvAction.Disable;
        });
        f.Step();
        Assert.Equal(!passes, gate.ActiveSelf);
        Assert.Equal(passes, cond.stop);
    }

    /// <summary>
    /// The condition is checked once at the start and once in each frame. Over four frames that
    /// gives 1 + 4 = 5 copies when it goes on checking, and 1 when the first pass stops it.
    /// </summary>
    [Fact]
    public void With_stop_checking_the_condition_acts_once_without_it_every_frame()
    {
        foreach (bool stopWhenPass in new[] { true, false })
        {
            var f = new NpcFixture();
            EventSetting.globalInt[3] = 1;
            // The template is not placed in the world, so its own mark is not counted.
            var template = new SceneObject("Crate");
            template.AddComponent<AttackMark>();
            f.T.Create("Cond").AddComponent<SpawnCondition>(c =>
            {
                c.varId = 3; c.targetObject = template; c.keepUpdate = true; c.stopCheckingWhenPass = stopWhenPass;
            });
            f.Step(4);
            Assert.Equal(stopWhenPass ? 1 : 5, f.World.FindAll<AttackMark>().Count);
        }
    }

    /// <summary>
    /// The start check already passes, so a holder that still checked in the first frame, before
    /// its removal took hold, would spawn a second copy. A single copy shows that the first pass is
    /// the last.
    /// </summary>
    [Theory]
    [InlineData("world counter")]
    [InlineData("variable")]
    [InlineData("flag")]
    public void A_condition_that_removes_itself_acts_once_even_when_it_holds_from_the_start(string kind)
    {
        var f = new NpcFixture();
        GlobalConditionC.eventVar[3] = 1;
        EventSetting.globalInt[3] = 1;
        EventSetting.globalBoolean[3] = true;
        var template = new SceneObject("Crate");
        template.AddComponent<AttackMark>();
        var holder = f.T.Create("Cond");
        // Checked at start and every frame, removed when it passes, never told to stop checking.
        if (kind == "world counter")
            holder.AddComponent<GlobalConditionC>(c => { c.eventId = 3; c.targetObject = template; c.keepUpdate = true; c.destroyWhenPass = true; });
        else if (kind == "variable")
            holder.AddComponent<SpawnCondition>(c => { c.varId = 3; c.targetObject = template; c.keepUpdate = true; c.stopCheckingWhenPass = false; c.destroyWhenPass = true; });
        else
            holder.AddComponent<SpawnConditionBool>(c => { c.boolId = 3; c.targetObject = template; c.keepUpdate = true; c.stopCheckingWhenPass = false; c.destroyWhenPass = true; });
        f.Step(3);
        Assert.Single(f.World.FindAll<AttackMark>());
        Assert.False(holder.IsAlive);
    }

    /// <summary>Writes down what it hears and whether it was active then.</summary>
    public sealed class Ear : Component
    {
        /// <summary>
        /// Gets one entry for each message, so the list shows both how many came and whether the
        /// object was still active.
        /// </summary>
        public readonly List<bool> HeardWhileActive = new();
        public void Ping() => HeardWhileActive.Add(SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_disable_sends_its_message_before_it_hides_the_target()
    {
        var f = new NpcFixture();
        EventSetting.globalInt[0] = 1;
        var gate = f.T.Create("Gate");
        var ear = gate.AddComponent<Ear>();
        f.T.Create("Cond").AddComponent<SpawnCondition>(c =>
        {
            c.varId = 0; c.targetObject = gate; c.eventAction = SpawnCondition.EvAction.Disable; c.sendMsgPass = "Ping"; c.destroyWhenPass = true;
        });
        f.Step(2);
        // Hiding the gate first would have left a false entry or none.
        Assert.Equal(new[] { true }, ear.HeardWhileActive);
        Assert.False(gate.ActiveSelf);
        Assert.Null(f.World.Find("Cond"));
    }

    [Fact]
    public void A_flag_condition_hides_its_target_while_the_flag_differs_and_shows_it_once_it_matches()
    {
        var f = new NpcFixture();
        var bridge = f.T.Create("Bridge");
        var cond = f.T.Create("Cond").AddComponent<SpawnConditionBool>(c =>
        {
            c.boolId = 40; c.condition = true; c.targetObject = bridge; c.eventAction = SpawnCondition.EvAction.Enable;
            c.keepUpdate = true; c.disableWhenFail = true;
        });
        f.Step(3);
        Assert.False(bridge.ActiveSelf);
        EventSetting.globalBoolean[40] = true;
        f.Step();
        Assert.True(bridge.ActiveSelf);
        Assert.True(cond.stop);
        // The pass set stop, so turning the flag back no longer hides the bridge, although
        // keepUpdate and disableWhenFail are still on.
        EventSetting.globalBoolean[40] = false;
        f.Step(2);
        Assert.True(bridge.ActiveSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(300)]
    public void An_index_outside_the_variables_does_nothing_and_says_so_once(int id)
    {
        var f = new NpcFixture();
        var gate = f.T.Create("Gate");
        f.T.Create("A").AddComponent<SpawnCondition>(c => { c.varId = id; c.targetObject = gate; c.eventAction = SpawnCondition.EvAction.Delete; c.condition = ConditionsChecker.LessOrEqual; c.keepUpdate = true; });
        // The wanted value is false on purpose: a bad index read as an unset flag would match it
        // and delete the gate.
        f.T.Create("B").AddComponent<SpawnConditionBool>(c => { c.boolId = id; c.condition = false; c.targetObject = gate; c.eventAction = SpawnCondition.EvAction.Delete; c.keepUpdate = true; });
        // With keepUpdate the bad index is met again in later frames, so one log line per
        // component shows that the report is not repeated.
        f.Step(4);
        Assert.True(gate.IsAlive);
        Assert.Single(f.T.Log.Lines, l => l.Contains("event variable", StringComparison.Ordinal));
        Assert.Single(f.T.Log.Lines, l => l.Contains("event flag", StringComparison.Ordinal));
    }
}
