namespace Citywreck.Game.Rpg.Events;

/// <summary>One page of the talking window: up to four lines.</summary>
[Serializable]
public sealed class TextDialogue
{
    public string textLine1 = "";
    public string textLine2 = "";
    public string textLine3 = "";
    public string textLine4 = "";

    public TextDialogue() { }

    public TextDialogue(string l1, string l2 = "", string l3 = "", string l4 = "")
    {
        textLine1 = l1; textLine2 = l2; textLine3 = l3; textLine4 = l4;
    }
}
