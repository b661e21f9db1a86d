using System.Collections;
using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Events;

/// <summary>
/// Types a dialogue page into its text widget, one character per tick in real time (so it types while
/// game time stands still). The interaction key, Return, "Fire1" or "Jump" completes the page; pressed
/// on a complete page they close it and the dialogue step goes on.
/// </summary>
public class AnimateText : Component
{
    public EventSetting? source;
    public TextWidget? textUI;
    public float wait;
    public float delay = 0.05f;
    public bool begin;
    public string wordComplete = "";
    public string showText = "";
    public int i;

    // The press that opened the page must not also complete it.
    private int _startFrame = -1;

    protected override void OnStart()
    {
        textUI ??= GetComponent<TextWidget>();
        begin = true;
    }

    public void StartAnimate(string text)
    {
        textUI ??= GetComponent<TextWidget>();
        i = 0;
        wordComplete = text ?? "";
        showText = "";
        begin = true;
        _startFrame = SceneObject.World?.Time.FrameCount ?? -1;
    }

    protected override void OnFrame()
    {
        if (textUI == null) return;
        if (Time.FrameCount != _startFrame && PressedClose()) DoneText();
        if (!begin) return;
        if (wait < delay)
        {
            wait += Time.UnscaledDeltaTime;
            return;
        }
        if (wordComplete.Length > 0 && i < wordComplete.Length)
        {
            showText = wordComplete.Substring(0, i + 1);
            i += 1;
        }
        wait = 0f;
        if (i >= wordComplete.Length) begin = false;
        textUI.Text = showText;
    }

    private bool PressedClose() =>
        Input.GetKeyDown("e") || Input.GetKeyDown("return") || Input.GetButtonDown("Fire1") || Input.GetButtonDown("Jump");

    public void DoneText()
    {
        if (begin)
        {
            showText = wordComplete;
            i = wordComplete.Length;
            if (textUI != null) textUI.Text = showText;
            begin = false;
            return;
        }
        source?.FinishDialogue();
    }

    /// <summary>Lets game time run again, then stops typing 1.5 s later.</summary>
    public void Baga() => StartRoutine(BagaRoutine());

    private IEnumerator BagaRoutine()
    {
        Time.TimeScale = 1f;
        yield return Wait.Seconds(1.5f);
        begin = false;
    }
}
