using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Shows the prompt of the interaction volume the player stands in, with its key, near the bottom
/// centre of the screen. Sits on the player next to the attack controller.
/// </summary>
public class InteractionPromptC : Component
{
    public const string KeyText = "[E]";

    public float width = 420f;
    public float height = 56f;
    /// <summary>Gap between the prompt and the bottom edge of the screen.</summary>
    public float bottomMargin = 120f;
    public int fontSize = 30;
    public Color boxColor = new(0.06f, 0.08f, 0.12f, 0.78f);
    public Color textColor = Color.White;

    /// <summary>The prompt line, or null when nothing is offered.</summary>
    public string? Prompt()
    {
        var attack = GetComponent<AttackTriggerC>();
        if (attack == null || !attack.showButton) return null;
        // A talk or a scripted event has the bottom of the screen (and the key) meanwhile.
        if (GlobalConditionC.freezeAll || Time.TimeScale == 0f) return null;
        return string.IsNullOrEmpty(attack.buttonText) ? KeyText : $"{KeyText} {attack.buttonText}";
    }

    protected override void OnDrawGui()
    {
        var text = Prompt();
        if (text == null) return;
        var gui = Gui.Of(World);
        var rect = new Rect((World.Screen.Width - width) / 2f, World.Screen.Height - bottomMargin - height, width, height);
        var box = gui.BoxColor;
        var ink = gui.TextColor;
        gui.BoxColor = boxColor;
        gui.Box(rect);
        gui.TextColor = textColor;
        gui.Label(rect, text, TextAlign.MiddleCenter, fontSize);
        gui.BoxColor = box;
        gui.TextColor = ink;
    }
}
