using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>The characters a new game can start with.</summary>
public class CharacterDataC : Component
{
    public PlayerData[] player = { new(), new(), new() };
}

/// <summary>One selectable character: what plays, what the title screen shows and its description.</summary>
public sealed class PlayerData
{
    public string playerName = "";
    public SceneObject? playerPrefab;
    public SceneObject? characterSelectModel;
    public CharacterDescription description = new();
    public Texture? guiDescription;
}

/// <summary>Four lines of text about a character.</summary>
public sealed class CharacterDescription
{
    public string textLine1 = "";
    public string textLine2 = "";
    public string textLine3 = "";
    public string textLine4 = "";
}
