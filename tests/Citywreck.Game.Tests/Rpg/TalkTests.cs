/*
 * Checks a villager's dialogue: typing out a page, turning pages, closing, and the conditions
 * under which a press does nothing. Villager builds the speaker with a trigger and a message
 * recorder and then brings the player in, so the tests start with the talk prompt ready. An open
 * talk stops game time and frees the cursor, and both closing and walking away must give them
 * back. The last test compares memory allocated per frame with and without the prompt and the
 * window.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Events;

namespace Citywreck.Game.Tests.Rpg;

public class TalkTests
{
    private static (RpgKit k, DialogueC talk, MessageRecorder rec) Villager(int pages = 2)
    {
        var k = new RpgKit();
        // Waking is held back until the collider, the dialogue and the recorder are all on the
        // villager, so none of them wakes while a neighbour it needs is missing.
        k.W.BeginDeferWake();
        var npc = k.W.Create("Villager", Vector3.Zero);
        npc.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        var talk = npc.AddComponent<DialogueC>(d =>
        {
            // Four lines to a page, the third one empty, so completing a page must also cope with
            // a line that has nothing to type. The closing "last" shows that typing reached the
            // end.
            d.message = Enumerable.Range(1, pages).Select(p => new TextDialogue("Page " + p, "second line", "", "last")).ToArray();
            d.sendMessageWhenDone = "Done";
        });
        var rec = npc.AddComponent<MessageRecorder>();
        k.W.EndDeferWake();
        k.Enter();
        return (k, talk, rec);
    }

    [Fact]
    public void A_press_completes_all_four_lines_and_the_next_turns_the_page()
    {
        var (k, talk, _) = Villager();
        Assert.Equal("Talk", k.Player.GetComponent<AttackTriggerC>()!.buttonText);
        k.Press();
        Assert.Equal(1, talk.s);
        Assert.True(talk.showGui);
        Assert.Equal(0f, k.W.Time.TimeScale);
        Assert.False(k.W.Input.PointerLocked);
        // Four frames are too few to finish even the first line, yet typing has to be under way
        // while the time scale is 0.
        k.T.Step(4);
        Assert.True(talk.begin);
        Assert.NotEqual("Page 1", talk.str[0]);

        // A press during typing only fills in the text; it takes another press to turn the page.
        k.Press();
        Assert.Equal(new[] { "Page 1", "second line", "", "last" }, talk.str);
        Assert.False(talk.begin);
        Assert.Equal(1, talk.s);

        k.Press();
        Assert.Equal(2, talk.s);
        // The new page starts typing from nothing, so at most one character of a line may be there
        // already.
        Assert.All(talk.str, l => Assert.True(l.Length < 2));
        // The window is drawn at its place with the Next button.
        k.T.Step();
        int w = k.W.Screen.Width, h = k.W.Screen.Height;
        Assert.NotNull(k.W.Overlay.FindText(DialogueC.NextText));
        // The button spans w/2 + 160 to w/2 + 260 and h - 100 to h - 70, which lies inside the
        // window checked next, whose lower edge is at h - 35.
        Assert.Contains(k.W.Overlay.Commands, c => c.Rect == new Rect(w / 2 + 160, h - 100, 100, 30));
        Assert.Contains(k.W.Overlay.Commands, c => c.Rect == new Rect(w / 2 - 308, h - 255, 615, 220));
    }

    [Fact]
    public void After_the_last_page_one_press_closes_and_sends_and_the_next_starts_again()
    {
        var (k, talk, rec) = Villager(pages: 1);
        k.Press();
        k.T.StepSeconds(2f);       // typed to the end while game time stands still
        Assert.Equal("last", talk.str[3]);
        k.Press();
        Assert.False(talk.showGui);
        Assert.True(talk.talkFinish);
        Assert.Equal(0, talk.s);
        // Comparing the whole list shows that the closing press sent the message once and that
        // nothing was sent earlier.
        Assert.Equal(new[] { "Done" }, rec.Got);
        Assert.Equal(1f, k.W.Time.TimeScale);
        Assert.True(k.W.Input.PointerLocked);

        k.Press();
        Assert.Equal(1, talk.s);
        Assert.True(talk.showGui);
    }

    [Fact]
    public void No_talk_starts_while_time_stands_still_or_the_world_is_held_and_no_page_turns_during_an_event()
    {
        var (k, talk, _) = Villager();
        k.W.Time.TimeScale = 0f;
        k.Press();
        Assert.Equal(0, talk.s);
        k.W.Time.TimeScale = 1f;
        // The earlier hold is lifted before the next is tried, so a refused press has a single
        // cause.
        GlobalConditionC.freezeAll = true;
        k.Press();
        Assert.Equal(0, talk.s);
        GlobalConditionC.freezeAll = false;

        EventActivator.onInteracting = true;
        k.Press();
        Assert.Equal(0, talk.s);
        EventActivator.onInteracting = false;
        k.Press();
        Assert.Equal(1, talk.s);
        EventActivator.onInteracting = true;
        // Two calls, because the first could merely finish the typing; without the block, the
        // second would turn the page.
        talk.NextPage();
        talk.NextPage();
        Assert.Equal(1, talk.s);
    }

    [Fact]
    public void Leaving_mid_talk_closes_the_window_and_gives_back_time_and_cursor()
    {
        var (k, talk, _) = Villager();
        k.Press();
        Assert.Equal(0f, k.W.Time.TimeScale);
        // The beast cannot walk while time stands still; something else carries it off.
        k.W.Time.TimeScale = 1f;
        k.Leave();
        Assert.False(talk.showGui);
        Assert.Equal(0, talk.s);
        Assert.Equal(1f, k.W.Time.TimeScale);
        Assert.True(k.W.Input.PointerLocked);
        Assert.False(k.W.Input.PointerVisible);
        // The player must let go of the villager too, or a later press could still reach someone
        // left behind.
        Assert.Null(k.Player.GetComponent<AttackTriggerC>()!.actvateObj);
    }

    [Fact]
    public void An_open_window_and_the_talk_prompt_add_no_allocation_per_frame()
    {
        var (k, talk, _) = Villager();
        talk.textStyle = new GuiTextStyle { fontSize = 22 };
        // The quietest of three windows: what is made every frame shows in all of them, a one-off on a busy
        // machine in one.
        long Bytes()
        {
            // Thirty frames of run-in let the costs of a fresh change settle before anything is
            // counted.
            k.T.Step(30);
            long least = long.MaxValue;
            for (int window = 0; window < 3; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                k.T.Step(60);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        // Whatever the bare yard costs is the baseline; the prompt and the window must add nothing to it.
        Bytes();
        // The result of the call before is thrown away: it is a warm-up, so that first-time costs
        // do not raise the baseline and hide a real allocation.
        long baseline = Bytes();
        var prompt = k.Player.AddComponent<InteractionPromptC>();
        Bytes();
        Assert.Equal(baseline, Bytes());
        Assert.Equal("[E] Talk", prompt.Prompt());

        k.Press();
        k.Press();          // the page completes: nothing is typed any more
        Assert.False(talk.begin);
        Assert.True(talk.showGui);
        Bytes();
        // The prompt component is still on the player, so this measures both together against the
        // bare yard.
        Assert.Equal(baseline, Bytes());
    }
}
