using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>Every scene of the game, in build order. The first one is where the game starts.</summary>
public static class GameScenes
{
    public const string First = "MainMenu";

    public static SceneRegistry CreateRegistry()
    {
        var r = new SceneRegistry();
        // Every scene answers combat's world questions with the real physics and camera, so a blow's
        // explosion and popups work wherever the beast fights.
        void Add(string name, Action<World> build, bool fights = false) => r.Add(name, world =>
        {
            CombatQueries.Plug(world);
            ControlActions.Plug(world);
            build(world);
            // The role-playing scenes' blows, casts and drops revive copies made here, from the first fight on.
            if (fights) FightCopies.Prepare(world);
        });
        Add("MainMenu", MainMenuScene.Build);
        Add("RampageSelection", SelectionScene.BuildRampage);
        Add("CitySelection", SelectionScene.BuildCity);
        Add("RampageScene", PlayScene.BuildRampage);
        Add("CivilianScene", PlayScene.BuildCity);
        Add(LookScene.Name, LookScene.Build);
        Add(CrowdScene.Name, CrowdScene.Build);
        Add(TestArenaScene.Name, TestArenaScene.Build);
        Add(TrainingScene.Name, TrainingScene.Build, fights: true);
        Add(SkillScene.Name, SkillScene.Build, fights: true);
        Add(TitleScene.Name, TitleScene.Build);
        Add(Field1Scene.Name, Field1Scene.Build, fights: true);
        Add(Field2Scene.Name, Field2Scene.Build, fights: true);
        return r;
    }
}
