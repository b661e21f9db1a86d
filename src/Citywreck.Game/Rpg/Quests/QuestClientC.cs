using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Events;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>
/// A quest giver, speaking through the talking window on the same object: it offers its quest, says
/// something else while the quest runs, hands out the rewards once the goal is reached, and afterwards
/// only says it is done. With every slot taken it shows an error box instead of taking the quest.
/// </summary>
public class QuestClientC : Component, IDialogueDriver
{
    public const string AlreadyClearText = "Already Clear";
    public const string ClearText = "Clear";
    public const string HintText = "[E] Talk";
    public const string NoRoomText = "Inventory Full: make room in the bag for the reward";

    public int questId = 1;
    public SceneObject? questData;
    public Texture? button;
    public Texture? textWindow;
    public bool enter;
    public bool showGui;
    public bool showError;
    public int s;
    public SceneObject? player;
    public TextDialogue[] talkText = { new(), new(), new() };
    public TextDialogue[] ongoingQuestText = { new() };
    public TextDialogue[] finishQuestText = { new() };
    public TextDialogue[] alreadyFinishText = { new() };
    public string errorLog = "Quest Full...";
    public GuiTextStyle? textStyle;
    /// <summary>Gap under the talk prompt, in pixels of a 1280×720 screen (40 puts it at H − 120 there); scaled like the canvases.</summary>
    public float promptBottom = 40f;
    public bool acceptQuest;
    public bool trigger = true;
    /// <summary>The offer's last page asks Accept or Decline before the quest is taken.</summary>
    public bool askToTake;
    public string showText = "";
    public bool thisActive;
    public bool questFinish;
    public string sendMsgWhenTakeQuest = "";
    public string sendMsgWhenQuestComplete = "";

    private QuestStatC? Stat => player != null && player.IsAlive ? player.GetComponent<QuestStatC>() : null;
    private int Goal => questData?.GetComponent<QuestDataC>()?.Get(questId)?.finishProgress ?? 0;

    // ------------------------------------------------------------------ volume

    protected override void OnTriggerEnter(Component other)
    {
        if (!trigger || !other.SceneObject.CompareTag("Player")) return;
        player = other.SceneObject;
        acceptQuest = Stat?.CheckQuestSlot(questId) ?? false;
        enter = true;
        thisActive = true;
    }

    protected override void OnTriggerExit(Component other)
    {
        if (!trigger) return;
        // Only the player leaving counts: the beast's own damage zone comes and goes while it stands here.
        if (!other.SceneObject.CompareTag("Player")) return;
        enter = false;
        showGui = false;
        Input.PointerLocked = true;
        Input.PointerVisible = false;
        thisActive = false;
        showError = false;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown("e") && enter && thisActive && !showError) SetDialogue();
    }

    // ------------------------------------------------------------------ talking

    public void SetDialogue()
    {
        if (player == null || !player.IsAlive) player = World.FindWithTag("Player");
        var window = GetComponent<DialogueC>();
        if (window == null)
        {
            Log.Write($"{Name} has no DialogueC to talk through");
            return;
        }
        window.player = player;
        window.enter = true;
        var stat = Stat;
        int count = stat?.CheckQuestProgress(questId) ?? 0;
        int stored = stat != null && questId >= 0 && questId < stat.questProgress.Length ? stat.questProgress[questId] : 0;
        int goal = Goal;
        if (stored >= goal + 9)
        {
            window.message = alreadyFinishText;
            window.sendMessageWhenDone = "";
            Log.Write(AlreadyClearText);
        }
        else if (!acceptQuest)
        {
            window.message = talkText;
            window.sendMessageWhenDone = "TakeQuest";
        }
        else if (count < goal)
        {
            window.message = ongoingQuestText;
            window.sendMessageWhenDone = "";
        }
        else
        {
            window.message = finishQuestText;
            window.sendMessageWhenDone = "FinishQuest";
        }
        // Only the offer asks: a quest is taken by the player's choice, not by reading to the end.
        window.askBeforeMessage = askToTake && !acceptQuest && stored < goal + 9;
        window.NextPage();
    }

    public void TakeQuest()
    {
        showGui = false;
        StartRoutine(Accept());
        Input.PointerLocked = true;
        Input.PointerVisible = false;
        s = 0;
    }

    private IEnumerator Accept()
    {
        var stat = Stat;
        if (stat == null) yield break;
        bool full = stat.AddQuest(questId);
        if (full)
        {
            showError = true;
            yield return Wait.Seconds(1f);
            showError = false;
            yield break;
        }
        acceptQuest = stat.CheckQuestSlot(questId);
        if (!string.IsNullOrEmpty(sendMsgWhenTakeQuest)) SendMessage(sendMsgWhenTakeQuest, null, requireReceiver: true);
    }

    public void FinishQuest()
    {
        showGui = false;
        var db = questData?.GetComponent<QuestDataC>();
        if (db != null && !db.QuestClear(questId, player))
        {
            // The rewards would not fit: the quest stays open until the bag has room.
            Notices.Of(World).Show(NoRoomText);
            Input.PointerLocked = true;
            Input.PointerVisible = false;
            s = 0;
            return;
        }
        Stat?.Clear(questId);
        Log.Write(ClearText);
        questFinish = true;
        if (!string.IsNullOrEmpty(sendMsgWhenQuestComplete)) SendMessage(sendMsgWhenQuestComplete, null, requireReceiver: true);
        Input.PointerLocked = true;
        Input.PointerVisible = false;
        s = 0;
    }

    public void CloseTalk()
    {
        showGui = false;
        Input.PointerLocked = true;
        Input.PointerVisible = false;
    }

    /// <summary>Talk on behalf of a chain of givers; true once this giver has completed its quest.</summary>
    public bool ActivateQuest(SceneObject? p)
    {
        player = p;
        acceptQuest = Stat?.CheckQuestSlot(questId) ?? false;
        thisActive = false;
        trigger = false;
        SetDialogue();
        return questFinish;
    }

    /// <summary>Gives the rewards once the goal is reached, without completing the quest.</summary>
    public void CheckQuestCondition()
    {
        if ((Stat?.CheckQuestProgress(questId) ?? 0) >= Goal) questData?.GetComponent<QuestDataC>()?.QuestClear(questId, player);
    }

    // ------------------------------------------------------------------ drawing

    protected override void OnDrawGui()
    {
        if (player == null) return;
        var gui = Gui.Of(World);
        int w = World.Screen.Width, h = World.Screen.Height;
        var talking = GetComponent<DialogueC>()?.showGui ?? false;
        if (enter && thisActive && !showGui && !showError && !talking && !GlobalConditionC.interacting && !GlobalConditionC.freezeAll)
        {
            var r = Canvas.BottomCentred(w, h, 260, 80, promptBottom);
            if (button != null) gui.DrawTexture(r, button);
            else
            {
                var box = gui.BoxColor;
                gui.BoxColor = DialogueC.WindowColor;
                gui.Box(r);
                gui.BoxColor = box;
                gui.Label(r, HintText, TextAlign.MiddleCenter, Math.Max(10, (int)(28 * Canvas.ScaleFor(w, h))));
            }
        }
        if (showError)
        {
            gui.Layer = ScreenLayer.Panel;
            var r = new Rect(80, h - 255, 615, 220);
            if (textWindow != null) gui.DrawTexture(r, textWindow);
            else
            {
                var box = gui.BoxColor;
                gui.BoxColor = DialogueC.WindowColor;
                gui.Box(r);
                gui.BoxColor = box;
            }
            var label = new Rect(125, h - 220, 500, 200);
            if (textStyle != null) textStyle.Label(gui, label, errorLog);
            else gui.Label(label, errorLog);
            if (gui.Button(new Rect(590, h - 100, 80, 30), "OK")) showError = false;
        }
    }
}
