using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Events;

/// <summary>
/// A talking character: inside its volume the interaction key opens a window at the bottom of the
/// screen that types pages of four lines; the key or "Next" turns the page, and after the last page
/// the window closes and a named message goes to the own object. Game time stops while it is open.
/// Enter turns the page like the key, Escape closes the window. With `askBeforeMessage` the last page
/// asks first: "Accept" sends the message, "Decline" closes without it.
/// </summary>
public class DialogueC : Component
{
    public TextDialogue[] message = { new() };
    public Transform? mainModel;
    public Texture? textWindow;
    public bool enter;
    public bool showGui;
    public int s;
    public SceneObject? player;
    public bool talkFinish;
    public string sendMessageWhenDone = "";
    public GuiTextStyle? textStyle;
    public string[] str = { "", "", "", "" };
    public int line;
    public float wait;
    public float delay = 0.05f;
    public bool begin;
    public int i;
    public string[] wordComplete = { "", "", "", "" };
    public bool freezeTime = true;
    public bool lookAtNpc;
    public bool npcLookPlayer;
    public bool rot;
    public bool activateSelf = true;
    /// <summary>The last page asks before the message goes (a quest is offered, not handed over).</summary>
    public bool askBeforeMessage;

    public const string NextText = "Next [E]";
    public const string AcceptText = "Accept [Y]";
    public const string DeclineText = "Decline [N]";
    public static readonly Color WindowColor = new(0.05f, 0.07f, 0.12f, 0.88f);

    /// <summary>A quest giver on the same object drives this window; it keeps its own volume and key.</summary>
    private bool DrivenByGiver => GetComponent<IDialogueDriver>() != null;

    // ------------------------------------------------------------------ volume

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player") || DrivenByGiver) return;
        s = 0;
        talkFinish = false;
        player = other.SceneObject;
        enter = true;
        player.GetComponent<AttackTriggerC>()?.GetActivator(SceneObject, "Talking", "Talk");
    }

    protected override void OnTriggerExit(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        if (DrivenByGiver)
        {
            if (showGui) CloseTalk();
            return;
        }
        s = 0;
        enter = false;
        player?.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
        CloseTalk();
    }

    protected override void OnDestroyed()
    {
        // No exit report comes when the scene unloads; the travelling player must not keep offering us.
        if (player != null && player.IsAlive) player.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
    }

    // ------------------------------------------------------------------ talking

    /// <summary>The interaction key (named message "Talking").</summary>
    public void Talking()
    {
        if (player == null || !player.IsAlive) player = GlobalConditionC.mainPlayer;
        if (s == 0 && player != null)
        {
            if (Time.TimeScale == 0f || GlobalConditionC.freezeAll) return;
            StartRoutine(Turning());
        }
        NextPage();
    }

    public void NextPage()
    {
        if (!enter || EventActivator.onInteracting) return;
        if (s == 0 && player != null) StartRoutine(Turning());
        if (begin)
        {
            for (int k = 0; k < 4; k++) str[k] = wordComplete[k];
            begin = false;
            return;
        }
        // The choice waits for an answer; the page key does not answer it.
        if (Asking) return;
        s += 1;
        if (s > message.Length)
        {
            showGui = false;
            talkFinish = true;
            CloseTalk();
            if (!string.IsNullOrEmpty(sendMessageWhenDone)) SendMessage(sendMessageWhenDone);
            return;
        }
        if (freezeTime) Time.TimeScale = 0f;
        else GlobalConditionC.freezeAll = true;
        talkFinish = false;
        Input.PointerLocked = false;
        Input.PointerVisible = true;
        showGui = true;
        var page = message[s - 1] ?? new TextDialogue();
        AnimateText(page.textLine1, page.textLine2, page.textLine3, page.textLine4);
    }

    /// <summary>The last page is up, typed out, and waits for Accept or Decline.</summary>
    public bool Asking => askBeforeMessage && showGui && !begin && s >= message.Length && !string.IsNullOrEmpty(sendMessageWhenDone);

    /// <summary>Answers the last page's question: the message goes only when accepted.</summary>
    public void Choose(bool accept)
    {
        if (!Asking) return;
        talkFinish = true;
        CloseTalk();
        if (accept) SendMessage(sendMessageWhenDone);
    }

    public void CloseTalk()
    {
        showGui = false;
        Time.TimeScale = 1f;
        Input.PointerLocked = true;
        Input.PointerVisible = false;
        GlobalConditionC.freezeAll = false;
        s = 0;
    }

    public void AnimateText(string l1, string l2, string l3, string l4)
    {
        i = 0;
        begin = false;
        for (int k = 0; k < 4; k++) str[k] = "";
        line = 0;
        wordComplete[0] = l1 ?? "";
        wordComplete[1] = l2 ?? "";
        wordComplete[2] = l3 ?? "";
        wordComplete[3] = l4 ?? "";
        begin = true;
    }

    // ------------------------------------------------------------------ turning

    private IEnumerator Turning()
    {
        rot = true;
        yield return Wait.Seconds(freezeTime ? 0.1f : 1f);
        if (lookAtNpc) LookAtMe();
        if (npcLookPlayer) LookPlayer();
        rot = false;
    }

    /// <summary>The player turns to face the character at once.</summary>
    public void LookAtMe()
    {
        if (player == null || mainModel == null) return;
        var root = player.Transform.Root;
        var m = mainModel.Position;
        root.LookAt(new Vector3(m.X, root.Position.Y, m.Z));
    }

    /// <summary>The character turns to face the player at once.</summary>
    public void LookPlayer()
    {
        if (player == null || mainModel == null) return;
        var p = player.Transform.Position;
        mainModel.LookAt(new Vector3(p.X, mainModel.Position.Y, p.Z));
    }

    protected override void OnFrame()
    {
        if (showGui) Keys();
        float k = Math.Clamp(Time.UnscaledDeltaTime * 8f, 0f, 1f);
        if (rot && player != null && player.IsAlive && mainModel != null)
        {
            if (lookAtNpc)
            {
                var root = player.Transform.Root;
                var m = mainModel.Position;
                EventActivator.TurnTowards(root, new Vector3(m.X, root.Position.Y, m.Z), k);
            }
            if (npcLookPlayer)
            {
                var p = player.Transform.Position;
                EventActivator.TurnTowards(mainModel, new Vector3(p.X, mainModel.Position.Y, p.Z), k);
            }
        }
        if (!begin) return;
        if (wait < delay)
        {
            wait += Time.UnscaledDeltaTime;
            return;
        }
        var full = wordComplete[line];
        if (full.Length > 0 && i < full.Length)
        {
            str[line] = full.Substring(0, i + 1);
            i += 1;
        }
        wait = 0f;
        if (i >= full.Length)
        {
            if (line >= 3) begin = false;
            else
            {
                i = 0;
                line += 1;
            }
        }
    }

    private void Keys()
    {
        if (Input.GetKeyDown("escape")) CloseTalk();
        else if (Asking)
        {
            if (Input.GetKeyDown("y")) Choose(true);
            else if (Input.GetKeyDown("n")) Choose(false);
        }
        else if (Input.GetKeyDown("return")) NextPage();
    }

    // ------------------------------------------------------------------ window

    protected override void OnDrawGui()
    {
        if (player == null || !showGui || s > message.Length) return;
        var gui = Gui.Of(World);
        gui.Layer = ScreenLayer.Panel;
        int w = World.Screen.Width, h = World.Screen.Height;
        var window = new Rect(w / 2 - 308, h - 255, 615, 220);
        if (textWindow != null) gui.DrawTexture(window, textWindow);
        else
        {
            var box = gui.BoxColor;
            gui.BoxColor = WindowColor;
            gui.Box(window);
            gui.BoxColor = box;
        }
        for (int k = 0; k < 4; k++)
        {
            var r = new Rect(w / 2 - 263, h - 220 + 30 * k, 500, 200);
            if (textStyle != null) textStyle.Label(gui, r, str[k]);
            else gui.Label(r, str[k]);
        }
        if (Asking)
        {
            if (gui.Button(new Rect(w / 2 + 20, h - 100, 130, 30), AcceptText)) Choose(true);
            else if (gui.Button(new Rect(w / 2 + 160, h - 100, 130, 30), DeclineText)) Choose(false);
        }
        else if (gui.Button(new Rect(w / 2 + 160, h - 100, 100, 30), NextText)) NextPage();
    }
}

/// <summary>
/// A component that opens its object's talking window itself (a quest giver): the window then leaves its
/// volume and interaction key to it.
/// </summary>
public interface IDialogueDriver { }
