using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>Every scene of the game, in build order. The first one is where the game starts.</summary>
public static class GameScenes
{
    public const string First = "MainMenu";

    public static SceneRegistry CreateRegistry()
    {
        var r = new SceneRegistry();
        r.Add("MainMenu", MainMenuScene.Build);
        r.Add("RampageSelection", SelectionScene.BuildRampage);
        r.Add("CitySelection", SelectionScene.BuildCity);
        r.Add("RampageScene", PlayScene.BuildRampage);
        r.Add("CivilianScene", PlayScene.BuildCity);
        r.Add(LookScene.Name, LookScene.Build);
        r.Add(TestArenaScene.Name, TestArenaScene.Build);
        return r;
    }
}
