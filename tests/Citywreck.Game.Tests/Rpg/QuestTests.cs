/*
 * Checks quest taking, counting, completion, rewards, chaining and display in small worlds built
 * in code instead of shipped scenes. A test builds a world and player with Kit, then either calls
 * the player's QuestStatC directly or goes through a Giver, whose dialogue Talk plays by key
 * presses. State lives on the player: questSlot holds the active quest ids and questProgress the
 * count for each id, and givers, counters, spawners and quest pages are judged by how they read or
 * change those two arrays. Talking needs the giver to exist and the player to have entered its
 * trigger first.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>
/// Quest ids start at 1, so goals[0] in a Kit call is the goal of quest 1, and a 0 in questSlot
/// means an empty slot. Completing a quest adds 10 to its count, which is how a done quest is told
/// from one that has merely reached its goal: goal 5 gives 5 when ready and 15 when done.
/// </summary>
public class QuestTests
{
    /// <summary>
    /// Builds a world with one quest per goal. Passing progress stands in for counts loaded from a
    /// save; with null the player's component keeps its own array.
    /// </summary>
    private static RpgKit Kit(int[] goals, int[]? progress = null)
    {
        // The player is left out at first because its quest component has to be given the
        // database, which is made on the next line.
        var k = new RpgKit(player: false);
        var db = k.Database(goals);
        k.Player = k.MakePlayer(attack: true, q => { q.questDataBase = db; if (progress != null) q.questProgress = progress; });
        k.T.Step();
        return k;
    }

    /// <summary>
    /// Looks the component up on the current player, so the same call works for whichever kit is
    /// passed.
    /// </summary>
    private static QuestStatC Stat(RpgKit k) => k.Player.GetComponent<QuestStatC>()!;

    /// <summary>
    /// Makes a giver with a different one-line text for each quest state, so the line Talk returns
    /// tells which state the giver saw. The kit's database must exist already. Without the volume,
    /// the player cannot set the giver off by walking into it.
    /// </summary>
    private static QuestClientC Giver(RpgKit k, int questId, Vector3 at, bool volume = true)
    {
        // Waking is held back until the collider, the dialogue and the giver's texts are all in
        // place, so no component starts on a half-built object.
        k.W.BeginDeferWake();
        var npc = k.W.Create("Giver " + questId, at);
        if (volume) npc.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        npc.AddComponent<DialogueC>();
        var giver = npc.AddComponent<QuestClientC>(g =>
        {
            g.questId = questId;
            g.questData = k.Db!.SceneObject;
            g.talkText = new[] { new TextDialogue("Will you help?") };
            g.ongoingQuestText = new[] { new TextDialogue("Still waiting.") };
            g.finishQuestText = new[] { new TextDialogue("Thank you!") };
            g.alreadyFinishText = new[] { new TextDialogue("All done.") };
        });
        k.W.EndDeferWake();
        return giver;
    }

    /// <summary>Presses the key through every page of a talk: complete, then close each page.</summary>
    private static string Talk(RpgKit k, DialogueC window)
    {
        // This press opens the window, making s the number of the open page; s falls back to 0
        // when the last page closes, which ends the loop. A one-page talk whose text is still
        // being written out takes three presses: open, complete, close.
        k.Press();
        var first = window.wordComplete[0];
        while (window.s > 0)
        {
            if (window.begin) k.Press();
            k.Press();
        }
        return first;
    }

    /// <summary>
    /// AddQuest returns true only for the refusal when all five slots are taken. A duplicate also
    /// returns false, so the log line is what separates it from a quest really added.
    /// </summary>
    [Fact]
    public void A_sixth_quest_is_refused_until_one_is_done_and_the_rest_move_up()
    {
        var k = Kit(new[] { 3, 3, 3, 3, 3, 3 });
        var q = Stat(k);
        for (int id = 1; id <= 5; id++) Assert.False(q.AddQuest(id));
        Assert.True(q.AddQuest(6));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, q.questSlot);
        Assert.Contains(QuestStatC.FullText, k.T.Log.Lines);
        Assert.False(q.AddQuest(3));
        Assert.Contains(QuestStatC.AlreadyText, k.T.Log.Lines);

        // Quest 2 sits at index 1, hence the logged slot number. Clearing it closes the gap and
        // leaves its count at 0 + 10 = 10, while cancelling quest 1 below also frees a slot but
        // leaves its count at 0.
        q.Clear(2);
        Assert.Equal(new[] { 1, 3, 4, 5, 0 }, q.questSlot);
        Assert.Contains("Quest Slot =1", k.T.Log.Lines);
        q.CancelSlot(0);
        Assert.Equal(new[] { 3, 4, 5, 0, 0 }, q.questSlot);
        Assert.False(q.AddQuest(6));
        Assert.Equal(new[] { 3, 4, 5, 6, 0 }, q.questSlot);
        Assert.Equal((10, 0), (q.questProgress[2], q.questProgress[1]));
    }

    [Fact]
    public void Counting_stops_at_the_goal_and_a_touched_counter_then_stays()
    {
        var k = Kit(new[] { 1 });
        var q = Stat(k);
        // A quest that is not in a slot cannot be counted: the call returns false and the count
        // stays 0.
        Assert.False(q.Progress(1));
        Assert.Equal(0, q.questProgress[1]);
        q.AddQuest(1);
        // The box reaches one unit from its centre, so with lanterns ten units apart the player
        // touches one at a time.
        SceneObject Lantern(Vector3 at)
        {
            k.W.BeginDeferWake();
            var o = k.W.Create("Lantern", at);
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; });
            o.AddComponent<QuestProgressiveC>(p => p.type = QuestProgressiveC.progressType.Trigger);
            k.W.EndDeferWake();
            return o;
        }
        var a = Lantern(new Vector3(0, 0, 0));
        var b = Lantern(new Vector3(10, 0, 0));
        k.Player.Transform.Position = Vector3.Zero;
        k.T.Step(3);
        Assert.False(a.IsAlive);
        Assert.Equal(1, q.questProgress[1]);
        k.Player.Transform.Position = new Vector3(10, 0, 0);
        k.T.Step(3);
        // The goal of 1 was met by the first lantern, so this touch counts nothing and the lantern
        // is not used up.
        Assert.True(b.IsAlive);
        Assert.False(q.Progress(1));
        Assert.Equal(1, q.questProgress[1]);

        // An Auto counter counts once when it appears.
        var q2 = Kit(new[] { 3 });
        // The quest is taken before the counter is created, since a count for an untaken quest is
        // refused.
        Stat(q2).AddQuest(1);
        q2.W.Create("Tale").AddComponent<QuestProgressiveC>();
        q2.T.Step();
        Assert.Equal(1, Stat(q2).questProgress[1]);
    }

    /// <summary>
    /// Follows one giver through offer, waiting, completion and done, then repeats the last state
    /// in a second world that shares nothing but the saved counts.
    /// </summary>
    [Fact]
    public void A_quest_is_taken_counted_completed_and_rewarded_and_stays_done_after_a_reload()
    {
        var k = Kit(new[] { 5 });
        var giver = Giver(k, 1, Vector3.Zero);
        var window = giver.GetComponent<DialogueC>()!;
        k.Enter();
        Assert.True(giver.thisActive);
        Assert.Equal("Will you help?", Talk(k, window));
        Assert.Equal(1, Stat(k).questSlot[0]);
        Assert.Equal("Still waiting.", Talk(k, window));

        // Five counts reach the goal of 5 but complete nothing by themselves; the talk that
        // follows does that, raising the count to 15, emptying the slot and paying the reward.
        for (int i = 0; i < 5; i++) Stat(k).Progress(1);
        var status = k.Player.GetComponent<StatusC>()!;
        int exp = status.exp;
        Assert.Equal("Thank you!", Talk(k, window));
        Assert.Equal(15, Stat(k).questProgress[1]);
        Assert.Equal(0, Stat(k).questSlot[0]);
        Assert.Equal(exp + 7, status.exp);
        var bag = k.Player.GetComponent<InventoryC>()!;
        Assert.Equal((10, 4, 2, 2), (bag.cash, bag.itemSlot[0], bag.itemQuantity[0], bag.equipment[0]));
        Assert.True(giver.questFinish);
        Assert.Contains(QuestClientC.ClearText, k.T.Log.Lines);
        // CheckQuestProgress answers 0 for a quest in no slot, although questProgress still holds
        // 15. Code that needs to know whether a quest is done cannot rely on it alone.
        Assert.Equal(0, Stat(k).CheckQuestProgress(1));
        Assert.Equal("All done.", Talk(k, window));

        // The count comes back from a save: the giver still knows the quest is done.
        var saved = (int[])Stat(k).questProgress.Clone();
        // Only the counts are handed over; the new player's slots start empty, so the giver has to
        // recognise the done quest by its count of 15.
        var again = Kit(new[] { 5 }, saved);
        var giver2 = Giver(again, 1, Vector3.Zero);
        again.Enter();
        Assert.Equal("All done.", Talk(again, giver2.GetComponent<DialogueC>()!));
        Assert.Contains(QuestClientC.AlreadyClearText, again.T.Log.Lines);
        // Taken again by a script it is active, with its high count, and still counts as done.
        Stat(again).AddQuest(1);
        // Being in a slot again makes the real count visible. 15 is past the goal of 5, yet the
        // giver must not treat it as ready to complete and reward twice.
        Assert.Equal(15, Stat(again).CheckQuestProgress(1));
        Assert.Equal("All done.", Talk(again, giver2.GetComponent<DialogueC>()!));
    }

    [Fact]
    public void With_every_slot_taken_the_error_box_shows_and_the_key_starts_no_talk()
    {
        var k = Kit(new[] { 2, 2, 2, 2, 2, 2 });
        // Quests 2 to 6 fill the five slots, leaving quest 1 for the giver to offer in vain.
        for (int id = 2; id <= 6; id++) Stat(k).AddQuest(id);
        var giver = Giver(k, 1, Vector3.Zero);
        var window = giver.GetComponent<DialogueC>()!;
        k.Enter();
        Talk(k, window);
        // The refusal comes when the offer's talk ends. While the box is up a press leaves s at 0;
        // after 1.1 seconds it has gone and the same press opens page 1.
        Assert.True(giver.showError);
        k.T.Step();
        Assert.NotNull(k.W.Overlay.FindText("Quest Full..."));
        k.Press();
        Assert.Equal(0, window.s);
        k.T.StepSeconds(1.1f);
        Assert.False(giver.showError);
        k.Press();
        Assert.Equal(1, window.s);
    }

    /// <summary>
    /// The spawners that set no questId act on quest 1, the one taken here. Both negative cases
    /// point at the same kept object, so it stays inactive only if neither fires: one asks for
    /// quest 2, which is not active, the other for a count above what quest 1 has.
    /// </summary>
    [Fact]
    public void Quest_conditioned_objects_act_with_the_defaults_while_the_quest_is_active()
    {
        var k = Kit(new[] { 3, 3 });
        Stat(k).AddQuest(1);
        var shown = k.W.Create("Shown");
        shown.SetActive(false);
        var kept = k.W.Create("Kept");
        kept.SetActive(false);
        // The template is not created in the world, so finding a Spark there later shows that the
        // default mode made a copy.
        var template = new SceneObject("Spark");
        k.W.Create("Show").AddComponent<SpawnFromQuestC>(s => { s.spawnObject = shown; s.by = SpawnFromQuestC.SpawmQType.Active; });
        k.W.Create("Copy").AddComponent<SpawnFromQuestC>(s => s.spawnObject = template);
        k.W.Create("Inactive quest").AddComponent<SpawnFromQuestC>(s => { s.questId = 2; s.spawnObject = kept; s.by = SpawnFromQuestC.SpawmQType.Active; });
        k.W.Create("Too early").AddComponent<SpawnFromQuestC>(s => { s.progressAbove = 1; s.spawnObject = kept; s.by = SpawnFromQuestC.SpawmQType.Active; });
        k.T.Step();
        Assert.True(shown.ActiveSelf);
        Assert.False(kept.ActiveSelf);
        Assert.NotNull(k.W.Find("Spark"));
    }

    [Fact]
    public void A_chain_of_givers_moves_on_after_each_completion_and_stays_on_its_last()
    {
        // Both givers lie far below the player and have no volume, so they can be reached only
        // through the elder's trigger, which passes the talk to the giver at index questStep.
        var k = Kit(new[] { 1, 1 });
        var first = Giver(k, 1, new Vector3(0, -50, 0), volume: false);
        var second = Giver(k, 2, new Vector3(0, -50, 0), volume: false);
        k.W.BeginDeferWake();
        var elder = k.W.Create("Elder", Vector3.Zero);
        elder.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        var chain = elder.AddComponent<QuestTriggerC>(t => t.questClients = new[] { first.SceneObject, second.SceneObject });
        k.W.EndDeferWake();
        k.Enter();
        Assert.Equal("Talk", k.Player.GetComponent<AttackTriggerC>()!.buttonText);

        Assert.Equal("Will you help?", Talk(k, first.GetComponent<DialogueC>()!));
        Stat(k).Progress(1);
        Assert.Equal("Thank you!", Talk(k, first.GetComponent<DialogueC>()!));
        // The press that closes the completing talk finishes the quest and moves the chain on.
        Assert.Equal(1, chain.questStep);
        Assert.True(first.questFinish);
        Assert.Equal("Will you help?", Talk(k, second.GetComponent<DialogueC>()!));
        Stat(k).Progress(2);
        Talk(k, second.GetComponent<DialogueC>()!);
        Assert.Equal(11, Stat(k).questProgress[2]);
        // One more talk after the last completion must not push questStep past index 1, the end of
        // the two-giver list.
        Talk(k, second.GetComponent<DialogueC>()!);
        Assert.Equal(1, chain.questStep);

        // Coming back later, with both quests done, it stays on the last giver.
        k.Leave();
        // Winding the step back imitates a chain that starts afresh while the player's counts
        // remain; entering must skip the finished first giver.
        chain.questStep = 0;
        k.Enter();
        Assert.Equal(1, chain.questStep);
        Assert.Equal("All done.", Talk(k, second.GetComponent<DialogueC>()!));
    }

    [Fact]
    public void The_quest_log_and_the_canvas_page_show_the_active_quests_and_cancel_them()
    {
        var k = Kit(new[] { 4, 2 });
        var q = Stat(k);
        // Quest 2 is taken before quest 1, so slot order differs from id order and a display that
        // sorted by id would fail below.
        q.AddQuest(2);
        q.AddQuest(1);
        q.Progress(1);
        q.useLegacyUi = true;
        k.Press("q");
        Assert.True(q.menu);
        Assert.Equal(0f, k.W.Time.TimeScale);
        Assert.NotNull(k.W.Overlay.FindText(QuestStatC.WindowTitle));
        Assert.NotNull(k.W.Overlay.FindText("Do it (1 / 4)"));
        Assert.NotNull(k.W.Overlay.FindText("Quest 2"));
        k.Press("q");
        Assert.False(q.menu);
        Assert.Equal(1f, k.W.Time.TimeScale);

        var canvas = k.W.Create("Quest Page");
        canvas.AddComponent<Canvas>();
        TextWidget Text(string n) => k.W.Create(n, canvas).AddComponent<TextWidget>();
        // The page needs one name, description and button per slot, five in all, set before it is
        // refreshed.
        var page = canvas.AddComponent<QuestUiCanvasC>(p =>
        {
            p.player = k.Player;
            p.database = k.Db!.SceneObject;
            for (int i = 0; i < 5; i++)
            {
                p.questName[i] = Text("Name " + i);
                p.questDescription[i] = Text("Desc " + i);
                p.cancelButton[i] = k.W.Create("Cancel " + i, canvas);
            }
            p.emptyNote = Text("No Quest");
        });
        page.UpdateQuestDetails();
        Assert.Equal(new[] { "Quest 2", "Quest 1", "" }, page.questName.Take(3).Select(t => t!.Text));
        Assert.Equal("Do it (1 / 4)", page.questDescription[1]!.Text);
        Assert.Equal(new[] { true, true, false }, page.cancelButton.Take(3).Select(b => b!.ActiveSelf));
        // The argument is a row, not a quest id: row 0 holds quest 2, and quest 1 then moves up
        // from row 1, whose widgets are hidden.
        page.CancelQuest(0);
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, q.questSlot);
        Assert.Equal("Quest 1", page.questName[0]!.Text);
        Assert.False(page.cancelButton[1]!.ActiveSelf);
        Assert.False(page.questDescription[1]!.SceneObject.ActiveSelf);
        Assert.False(page.emptyNote!.SceneObject.ActiveSelf);
        // The last one given up: the page says how to find one instead of showing empty rows.
        page.CancelQuest(0);
        Assert.True(page.emptyNote.SceneObject.ActiveSelf);
        Assert.Equal(QuestUiCanvasC.NoQuestText, page.emptyNote.Text);
    }
}
