/*
 * Runs scripted events, chains of EventSetting steps held by an EventActivator, inside a small
 * RpgKit world and checks how they start, advance, wait and end. A test builds the chain with
 * k.Event, steps the world so the objects start, triggers the event by call, key, contact or ray,
 * then reads the outcome. Results show up mainly in the static EventSetting.globalInt counters,
 * with the static GlobalConditionC flags telling whether the world is frozen. The counters are
 * compared with absolute values, so a test relies on its slots starting at zero. Steps that need
 * no time run inside the ActivateEvent call itself, while waits, typing and movement need further
 * world steps.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using static Citywreck.Game.Rpg.Events.EventActivator;
using static Citywreck.Game.Rpg.Events.EventSetting;

namespace Citywreck.Game.Tests.Rpg;

public class EventTests
{
    /// <summary>
    /// Builds a step that adds an amount to one global counter. The tests place it between other
    /// steps as a footprint: a counter of 0 means the chain never got there, 1 that it passed once,
    /// 2 that it passed twice.
    /// </summary>
    private static Action<EventSetting> Add(int variable, int amount) => s =>
    {
        s.type = ParametersType.ControlVariable; s.intVar = variable; s.intVar2 = amount; s.math = IntValueSet.Plus;
    };

    /// <summary>
    /// Builds a step that holds the chain for a number of seconds. ActivateEvent returns while the
    /// event is still running, and the steps behind it run only once the world has been stepped far
    /// enough.
    /// </summary>
    private static Action<EventSetting> WaitFor(float seconds) => s => { s.type = ParametersType.Wait; s.floatVar = seconds; };

    [Fact]
    public void A_one_step_event_ends_after_its_step_and_releases_the_world()
    {
        var k = new RpgKit();
        var ea = k.Event(StartConditions.None, a => { a.freezePlayerDuringEvent = true; a.lockCam = true; }, Add(3, 1));
        k.T.Step();
        // No world step follows this call, so the checks below prove that the only step, the end
        // of the event and the release of both freezes happen synchronously inside it.
        ea.ActivateEvent();
        Assert.Equal(1, EventSetting.globalInt[3]);
        Assert.False(ea.eventRunning);
        Assert.Equal(0, ea.runEvent);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.False(GlobalConditionC.freezeCam);
        Assert.False(EventActivator.onInteracting);
    }

    [Fact]
    public void ActivateEvent_on_a_running_event_does_nothing()
    {
        var k = new RpgKit();
        var ea = k.Event(StartConditions.None, a => a.freezePlayerDuringEvent = true, Add(0, 1), WaitFor(1f), Add(1, 1));
        k.T.Step();
        ea.ActivateEvent();
        Assert.True(ea.eventRunning);
        Assert.Equal(1, ea.runEvent);
        Assert.True(GlobalConditionC.freezeAll);
        // The chain is parked on its wait at index 1. A restart would run the first Add again and
        // bring counter 0 to 2, so a value of 1 proves the call was refused.
        ea.ActivateEvent();
        Assert.Equal(1, EventSetting.globalInt[0]);

        // A step index above 0 alone also refuses a start.
        ea.eventRunning = false;
        ea.ActivateEvent();
        Assert.Equal(1, EventSetting.globalInt[0]);
        // Puts the flag back to what the pending wait left behind, so the chain resumes from an
        // undisturbed state.
        ea.eventRunning = true;

        // Slightly more than the one-second wait, so that the frame which completes it is
        // included. The last Add and the release of the freeze follow in the same stretch.
        k.T.StepSeconds(1.05f);
        Assert.Equal(1, EventSetting.globalInt[1]);
        Assert.False(ea.eventRunning);
        Assert.False(GlobalConditionC.freezeAll);
    }

    /// <summary>
    /// The three rows are a running world, a frozen one and one with time stopped. Only the first
    /// lets the key through, so counter 5 ends at 1, 0 and 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1)]
    [InlineData(true, 1f, 0)]
    [InlineData(false, 0f, 0)]
    public void The_interaction_key_starts_a_key_event_only_while_the_world_runs(bool frozen, float timeScale, int expected)
    {
        var k = new RpgKit();
        var ea = k.Event(StartConditions.KeyTrigger, null, Add(5, 1));
        k.Enter();
        var attack = k.Player.GetComponent<AttackTriggerC>()!;
        Assert.Same(ea.SceneObject, attack.actvateObj);
        Assert.Equal("Check", attack.buttonText);
        // The freeze and the time scale are set after the player has entered, so the prompt is
        // already registered with AttackTriggerC and only the key press is put to the test.
        GlobalConditionC.freezeAll = frozen;
        k.W.Time.TimeScale = timeScale;
        k.Press("e");
        Assert.Equal(expected, EventSetting.globalInt[5]);

        // Time runs again before the player leaves. The freeze flag is not reset here, so the
        // frozen row also checks that leaving clears the registered object under a freeze.
        k.W.Time.TimeScale = 1f;
        k.Leave();
        Assert.Null(attack.actvateObj);
    }

    [Fact]
    public void TriggerEnter_starts_only_for_the_player_and_Collide_on_any_bump()
    {
        var k = new RpgKit();
        var walkIn = k.Event(StartConditions.TriggerEnter, null, Add(7, 1));
        // This object has a collider but is given no player tag. It starts out of reach and is
        // moved into the zone after a step, so that it really enters instead of being there from
        // the beginning.
        var stranger = k.W.Create("Stranger", RpgKit.Away);
        stranger.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        k.T.Step();
        stranger.Transform.Position = Vector3.Zero;
        k.T.Step(2);
        Assert.Equal(0, EventSetting.globalInt[7]);
        k.Enter();
        Assert.Equal(1, EventSetting.globalInt[7]);

        // A solid event object started by a falling crate that carries no tag.
        k.W.BeginDeferWake();
        // The rock stands 20 units from the first event, so the two cannot set each other off.
        // Waking is deferred until the activator and its step are both attached, so neither wakes
        // without the other.
        var rock = k.W.Create("Rock", new Vector3(20, 0.5f, 0));
        rock.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 1, 3));
        rock.AddComponent<EventActivator>(a => a.startCondition = StartConditions.Collide);
        rock.AddComponent(Add(8, 1));
        k.W.EndDeferWake();
        // The crate's underside starts at 2.5 and the rock's top lies at 1, a drop of 1.5 units.
        // The 1.5 seconds stepped below cover the fall and some time at rest, and the counter must
        // still read 1 after it.
        var crate = k.W.Create("Crate", new Vector3(20, 3, 0));
        crate.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        crate.AddComponent<PhysicsBody>(b => b.Mass = 1f);
        k.T.StepSeconds(1.5f);
        Assert.Equal(1, EventSetting.globalInt[8]);
    }

    /// <summary>
    /// Pins the integer rules for the operators. Dividing 9 by 0 gives 0 instead of throwing, and
    /// -7 by 2 gives -3 because the fraction is cut towards zero. In C# a plain int.MinValue / -1
    /// throws, so that case needs its own handling to yield int.MinValue. Plus and Minus wrap
    /// around at the ends of the range, and Equal assigns: 6 with operand 4 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(IntValueSet.Divide, 9, 0, 0)]
    [InlineData(IntValueSet.Divide, -7, 2, -3)]
    [InlineData(IntValueSet.Divide, int.MinValue, -1, int.MinValue)]
    [InlineData(IntValueSet.Minus, int.MinValue, 1, int.MaxValue)]
    [InlineData(IntValueSet.Plus, int.MaxValue, 1, int.MinValue)]
    [InlineData(IntValueSet.Multiply, 6, -7, -42)]
    [InlineData(IntValueSet.Equal, 6, 4, 4)]
    public void ControlVariable_arithmetic_truncates_wraps_and_divides_by_zero_to_zero(IntValueSet op, int value, int operand, int expected)
    {
        var k = new RpgKit(player: false);
        var ea = k.Event(StartConditions.None, null, s => { s.type = ParametersType.ControlVariable; s.intVar = 299; s.intVar2 = operand; s.math = op; });
        k.T.Step();
        EventSetting.globalInt[299] = value;
        ea.ActivateEvent();
        Assert.Equal(expected, EventSetting.globalInt[299]);
    }

    [Fact]
    public void ConditionCheck_with_an_empty_pass_message_still_jumps_and_a_fail_sends_its_message()
    {
        var k = new RpgKit(player: false);
        // Step 0 compares counter 2 with 5 and jumps to index 3 on a pass or index 1 on a fail.
        // With 5 in the counter only Add(11) runs. With 6 the chain runs Add(10) and is stopped by
        // BreakEvent before index 3, so counter 11 keeps the 1 from the first run. Only the fail
        // side has a message, so the recorder must stay empty after the pass.
        var ea = k.Event(StartConditions.None, null,
            s => { s.type = ParametersType.ConditionCheck; s.intVar = 2; s.intVar2 = 5; s.condi = ConditionChecker.Equal; s.intVar3 = 3; s.intVar4 = 1; s.msgString2 = "Failed"; },
            Add(10, 1),
            s => s.type = ParametersType.BreakEvent,
            Add(11, 1));
        // The recorder sits on the event's own object, since that is where the check sends its
        // message.
        var rec = ea.SceneObject.AddComponent<MessageRecorder>();
        k.T.Step();
        EventSetting.globalInt[2] = 5;
        ea.ActivateEvent();
        Assert.Equal((0, 1), (EventSetting.globalInt[10], EventSetting.globalInt[11]));
        Assert.Empty(rec.Got);
        Assert.False(ea.eventRunning);

        EventSetting.globalInt[2] = 6;
        ea.ActivateEvent();
        Assert.Equal((1, 1), (EventSetting.globalInt[10], EventSetting.globalInt[11]));
        Assert.Equal(new[] { "Failed" }, rec.Got);
        Assert.False(ea.eventRunning);
    }

    [Fact]
    public void A_typed_page_needs_one_press_to_close_and_a_press_while_typing_completes_it()
    {
        var k = new RpgKit(player: false);
        var (text, name, box, pic) = k.DialogueWidgets();
        // The first page uses all four widgets, the second only the text. The Add at the end shows
        // when the chain has left the dialogue.
        var ea = k.Event(StartConditions.None, null,
            s => { s.type = ParametersType.Dialogue; s.message = "Halt, beast!"; s.showText = text; s.nameText = name; s.stringVar = "Watchman"; s.textBoxVar = box; s.imageVar = pic; s.colorVar = Color.Red; },
            s => { s.type = ParametersType.Dialogue; s.message = "Go on."; s.showText = text; },
            Add(20, 1));
        k.T.Step();
        ea.ActivateEvent();
        Assert.True(text.SceneObject.ActiveSelf && name.SceneObject.ActiveSelf && box.SceneObject.ActiveSelf && pic.SceneObject.ActiveSelf);
        Assert.Equal("Watchman", name.Text);
        Assert.Equal(Color.Red, pic.Color);
        // Twenty steps are enough for the first word but not for all twelve characters, so the
        // next press meets a page that is still typing.
        k.T.Step(20);
        Assert.StartsWith("Halt", text.Text);
        Assert.NotEqual("Halt, beast!", text.Text);

        // The first press only fills in the rest of the page, and the index stays at 0. The second
        // press closes the page and moves the chain to index 1.
        k.Press("return");
        Assert.Equal("Halt, beast!", text.Text);
        Assert.Equal(0, ea.runEvent);
        k.Press("return");
        Assert.Equal(1, ea.runEvent);
        // The second page names no name widget, so that one is hidden, whereas the text widget it
        // shares with the first page stays up.
        Assert.False(name.SceneObject.ActiveSelf);
        Assert.True(text.SceneObject.ActiveSelf);

        // Typed to its end by itself, the second page closes with a single press.
        k.T.StepSeconds(1f);
        Assert.Equal("Go on.", text.Text);
        k.Press("e");
        // The press that closes the last page also runs the following Add and ends the event, with
        // no extra step needed.
        Assert.Equal(1, EventSetting.globalInt[20]);
        Assert.False(ea.eventRunning);
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_dialogue_without_its_text_widget_logs_and_goes_on()
    {
        var k = new RpgKit(player: false);
        // The type is left at its default, which the expected log line shows to be handled as a
        // dialogue. Without a text widget no key press could close the page, so the chain has to
        // move on by itself or the event would hang.
        var ea = k.Event(StartConditions.None, null, s => s.message = "lost", Add(21, 1));
        k.T.Step();
        ea.ActivateEvent();
        Assert.Contains(NoTextSourceText, k.T.Log.Lines);
        Assert.Equal(1, EventSetting.globalInt[21]);
        Assert.False(ea.eventRunning);
    }

    /// <summary>
    /// With sendBack the chain waits for the walker to arrive, without it the walk is merely
    /// started. The walker covers 2 units at speed 4 and counts as arrived within 0.5, so it needs
    /// 1.5 / 4 = 0.375 seconds. After 0.3 seconds it is still 0.8 away and counter 30 must be 0; a
    /// second later it has arrived.
    /// </summary>
    [Fact]
    public void MoveObjectTowards_with_sendBack_continues_exactly_once_and_without_it_at_once()
    {
        var k = new RpgKit(player: false);
        var walker = k.W.Create("Walker", new Vector3(0, 0, 0));
        var post = k.W.Create("Post", new Vector3(0, 0, 2));
        var ea = k.Event(StartConditions.None, null,
            s => { s.type = ParametersType.MoveObjectTowards; s.target = walker.Transform; s.target2 = post.Transform; s.floatVar = 4f; s.floatVar2 = 0.5f; s.sendBack = true; s.msgString = "Arrived"; },
            Add(30, 1), WaitFor(5f));
        var rec = walker.AddComponent<MessageRecorder>();
        k.T.Step();
        ea.ActivateEvent();
        Assert.Equal(0, EventSetting.globalInt[30]);
        k.T.StepSeconds(0.3f);
        Assert.Equal(0, EventSetting.globalInt[30]);
        k.T.StepSeconds(1f);
        // Arrived and still inside the reach: the chain went on once, the message keeps coming.
        Assert.Equal(1, EventSetting.globalInt[30]);
        Assert.True(rec.Got.Count > 5);
        Assert.InRange(Vector3.Distance(walker.Transform.Position, post.Transform.Position), 0f, 0.5f);

        // The same walker is sent off without sendBack. Counter 31 is already 1 when ActivateEvent
        // returns, although the walker is still on its way.
        var ea2 = k.Event(StartConditions.None, null,
            s => { s.type = ParametersType.MoveObjectTowards; s.target = walker.Transform; s.target2 = ea.Transform; s.floatVar = 1f; },
            Add(31, 1));
        k.T.Step();
        ea2.ActivateEvent();
        Assert.Equal(1, EventSetting.globalInt[31]);
        Assert.True(walker.GetComponent<MovingLookingEvent>()!.onMoving);
    }

    [Fact]
    public void A_fade_of_two_seconds_stalls_at_time_scale_zero_while_typing_goes_on()
    {
        var k = new RpgKit(player: false);
        var (text, _, _, pic) = k.DialogueWidgets();
        // A fade does not hold the chain: the dialogue behind it begins in the same call, so both
        // effects run side by side and can be compared under a stopped clock.
        var ea = k.Event(StartConditions.None, null,
            s => { s.type = ParametersType.FadeImage; s.imageVar = pic; s.colorVar = Color.Black; s.colorVar2 = Color.Clear; s.floatVar3 = 2f; },
            s => { s.type = ParametersType.Dialogue; s.message = "The lanterns went out one by one."; s.showText = text; });
        pic.SceneObject.SetActive(true);
        k.T.Step();
        ea.ActivateEvent();
        Assert.Equal(Color.Black, pic.Color);
        // A full second passes with time stopped. The fade follows scaled time and must not leave
        // black, while the typing has to progress regardless, as dialogues would otherwise stall
        // in a paused world.
        k.W.Time.TimeScale = 0f;
        k.T.StepSeconds(1f);
        Assert.Equal(Color.Black, pic.Color);
        Assert.True(text.Text.Length > 5);

        k.W.Time.TimeScale = 1f;
        // The stopped second counts for nothing, so at 1.9 seconds the two-second fade is still
        // under way, and 0.2 more brings it to 2.1 and its end colour.
        k.T.StepSeconds(1.9f);
        Assert.True(pic.GetComponent<FadeImage>()!.fading);
        k.T.StepSeconds(0.2f);
        Assert.Equal(Color.Clear, pic.Color);
        Assert.False(pic.GetComponent<FadeImage>()!.fading);
    }

    [Fact]
    public void SetObjectRotation_copies_the_second_targets_angles_into_the_step()
    {
        var k = new RpgKit(player: false);
        var statue = k.W.Create("Statue");
        var guide = k.W.Create("Guide");
        guide.Transform.EulerAngles = new Vector3(0, 90, 0);
        var ea = k.Event(StartConditions.None, null, s => { s.type = ParametersType.SetObjectRotation; s.target = statue.Transform; s.target2 = guide.Transform; });
        k.T.Step();
        ea.ActivateEvent();
        var step = ea.Steps()[0];
        Assert.Equal(90f, step.vector3Var.Y, 3);
        Assert.Equal(90f, statue.Transform.EulerAngles.Y, 3);

        // Without a second target the step uses its own stored vector. The guide now stands at 200
        // degrees, so reaching 90 again proves that the first run wrote the angle into the step
        // itself and that it outlives the guide's link.
        step.target2 = null;
        guide.Transform.EulerAngles = new Vector3(0, 200, 0);
        statue.Transform.EulerAngles = Vector3.Zero;
        ea.ActivateEvent();
        Assert.Equal(90f, statue.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Deleting_the_own_object_ends_the_event_first()
    {
        var k = new RpgKit(player: false);
        var ea = k.Event(StartConditions.None, a => a.freezePlayerDuringEvent = true, s => { s.type = ParametersType.DeleteObject; s.target = null; s.targetIsPlayer = false; }, Add(40, 1));
        k.T.Step();
        // The target can only be set now, because the activator does not exist yet while its steps
        // are being configured.
        ea.Steps()[0].target = ea.Transform;
        ea.ActivateEvent();
        // The event has to close and lift its freeze before its object goes, since afterwards
        // nothing would be left to lift it. The Add behind the deletion must therefore not run,
        // and the object is checked for being gone only after another step.
        Assert.Equal(0, EventSetting.globalInt[40]);
        Assert.False(ea.eventRunning);
        Assert.False(GlobalConditionC.freezeAll);
        k.T.Step();
        Assert.False(ea.SceneObject.IsAlive);
    }

    /// <summary>
    /// The chain jumps back to its start with no wait in between, which would lock up the call for
    /// good. A round takes two steps, Add and GoToEvent, so the counter grows by one for every two
    /// steps run. The lower bound of 1000 makes sure that long but legitimate loops are not cut
    /// short, and the stop must also lift the freeze.
    /// </summary>
    [Fact]
    public void A_loop_that_never_waits_is_stopped_with_a_log_line()
    {
        var k = new RpgKit(player: false);
        var ea = k.Event(StartConditions.None, a => a.freezePlayerDuringEvent = true, Add(50, 1), s => { s.type = ParametersType.GoToEvent; s.intVar = 0; });
        k.T.Step();
        ea.ActivateEvent();
        Assert.Contains(k.T.Log.Lines, l => l.StartsWith(RunawayText));
        Assert.InRange(EventSetting.globalInt[50], 1000, MaxStepsPerCall);
        Assert.False(ea.eventRunning);
        Assert.False(GlobalConditionC.freezeAll);
    }

    [Fact]
    public void An_AutoStart_event_runs_when_its_object_starts_without_counting_as_running()
    {
        var k = new RpgKit(player: false);
        var ea = k.Event(StartConditions.AutoStart, a => a.freezePlayerDuringEvent = true, Add(60, 1), WaitFor(0.5f), Add(61, 1));
        k.T.Step();
        Assert.Equal(1, EventSetting.globalInt[60]);
        // The flag stays false although the chain is parked on its wait and the world is frozen.
        // It therefore cannot tell whether an event started this way is still in progress.
        Assert.False(ea.eventRunning);
        Assert.True(GlobalConditionC.freezeAll);
        k.T.StepSeconds(0.6f);
        Assert.Equal(1, EventSetting.globalInt[61]);
        Assert.False(GlobalConditionC.freezeAll);
        // The test never assigns mainModel, so the activator has filled it with its own transform.
        Assert.Same(ea.Transform, ea.mainModel);
    }

    [Fact]
    public void The_ray_from_the_players_front_starts_an_event_tagged_TriggerEvent()
    {
        var k = new RpgKit(attack: false);
        var seek = k.Player.AddComponent<PlayerActivateEvent>();
        k.Player.Transform.Position = new Vector3(30, 0, 0);
        k.W.BeginDeferWake();
        // The chest's near face lies at z = 1.2 - 0.2 = 1, one unit ahead of the unrotated player.
        // The tag is set and the step attached before waking is released.
        var chest = k.W.Create("Chest", new Vector3(30, 0.5f, 1.2f));
        chest.Tag = "TriggerEvent";
        chest.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 0.4f));
        var ea = chest.AddComponent<EventActivator>();
        chest.AddComponent(Add(70, 1));
        k.W.EndDeferWake();
        k.T.Step(2);
        Assert.True(seek.showUi);
        Assert.NotNull(k.W.Overlay.FindText("[e] Check"));
        k.Press("e");
        Assert.Equal(1, EventSetting.globalInt[70]);

        // Turned away, nothing is in reach.
        k.Player.Transform.Rotation = Angles.FromEuler(0, 180, 0);
        k.T.Step(2);
        Assert.False(seek.showUi);
        k.Press("e");
        Assert.Equal(1, EventSetting.globalInt[70]);
    }

    [Fact]
    public void Reward_and_scene_steps_reach_the_player_and_the_scene_list()
    {
        // Five empty quest slots are provided, so quest 4 lands in slot 0.
        var k = new RpgKit(quests: q => q.questSlot = new int[5]);
        var ea = k.Event(StartConditions.None, null,
            s => { s.type = ParametersType.AddStatusPoint; s.intVar = 3; },
            s => { s.type = ParametersType.AddSkillPoint; s.intVar = 2; },
            s => { s.type = ParametersType.AddQuest; s.intVar = 4; },
            s => { s.type = ParametersType.AddCash; s.intVar = 50; },
            s => { s.type = ParametersType.AddItem; s.intVar = 3; s.intVar2 = 2; },
            s => { s.type = ParametersType.AddEquipment; s.intVar = 9; },
            s => { s.type = ParametersType.ChangeScene; s.stringVar = "Nowhere"; s.boolVar = true; s.stringVar2 = "Gate"; });
        k.T.Step();
        // None of the seven steps waits, so this one call hands out everything. The scene name
        // does not exist, which leaves a log line naming it, yet the spawn point is still stored
        // on the player's status.
        ea.ActivateEvent();
        var status = k.Player.GetComponent<StatusC>()!;
        Assert.Equal((3, 2), (status.statusPoint, status.skillPoint));
        Assert.Equal(4, k.Player.GetComponent<QuestStatC>()!.questSlot[0]);
        Assert.Equal("Gate", status.spawnPointName);
        var bag = k.Player.GetComponent<InventoryC>()!;
        Assert.Equal((50, 3, 2, 9), (bag.cash, bag.itemSlot[0], bag.itemQuantity[0], bag.equipment[0]));
        Assert.Contains(k.T.Log.Lines, l => l.Contains("'Nowhere'"));
    }
}
