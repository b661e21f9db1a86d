using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// Shows the prompt of the interaction volume the player stands in, with its key, near the bottom
/// centre of the screen. Sits on the player next to the attack controller.
/// </summary>
public class InteractionPromptC : Component
{
    public const string KeyText = "[E]";

    public float width = 420f;
    public float height = 56f;
    /// <summary>Gap between the prompt and the bottom edge of the screen; sizes are pixels of a 1280×720 screen, scaled like the canvases.</summary>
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
        if (string.IsNullOrEmpty(attack.buttonText)) return KeyText;
        // Built once per prompt text, not every frame nor every time the same volume offers it again.
        if (!ReferenceEquals(_forText, attack.buttonText))
        {
            _forText = attack.buttonText;
            _prompt = Prompts.GetValue(attack.buttonText, static t => KeyText + " " + t);
        }
        return _prompt;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string> Prompts = new();
    private string? _forText;
    private string _prompt = "";

    protected override void OnDrawGui()
    {
        var text = Prompt();
        if (text == null) return;
        var gui = Gui.Of(World);
        var rect = Canvas.BottomCentred(World.Screen.Width, World.Screen.Height, width, height, bottomMargin);
        var box = gui.BoxColor;
        gui.BoxColor = boxColor;
        gui.Box(rect);
        gui.BoxColor = box;
        _text.textColor = textColor;
        _text.fontSize = Math.Max(10, (int)(fontSize * Canvas.ScaleFor(World.Screen.Width, World.Screen.Height)));
        _text.Label(gui, rect, text);
    }

    // Its own text style: setting the interface's text colour each frame would allocate.
    private readonly GuiTextStyle _text = new() { alignment = TextAlign.MiddleCenter };
}
