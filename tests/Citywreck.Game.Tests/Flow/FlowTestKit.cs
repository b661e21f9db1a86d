using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

/// <summary>Small helpers for driving the menus and play scenes.</summary>
internal static class FlowTestKit
{
    /// <summary>Presses the active button with this label (what a click or its key does).</summary>
    public static void PressButton(this TestWorld tw, string label)
    {
        var button = tw.FindObject("Button " + label).GetComponent<ButtonWidget>()
                     ?? throw new InvalidOperationException($"'{label}' is not a button");
        Assert.True(button.IsActiveAndEnabled, $"button '{label}' is not active");
        button.Click();
    }

    /// <summary>Presses the level button of a selection screen.</summary>
    public static void PressLevel(this TestWorld tw, int level) =>
        tw.FindObject($"Level Button {level}").GetComponent<ButtonWidget>()!.Click();

    public static bool IsShown(this TestWorld tw, string objectName) => tw.World.Find(objectName) != null;

    /// <summary>Loads a play scene at a stored level and steps its first frame.</summary>
    public static TestWorld PlayScene(string scene, int level, MemorySettings? settings = null)
    {
        var tw = new GameTestWorld(settings: settings);
        tw.Settings.SetInt(scene == "RampageScene" ? "Rampage" : "City", level);
        tw.Load(scene);
        tw.Step();
        return tw;
    }

    public static string TimeReadout(this TestWorld tw) => tw.FindObject("Time").GetComponent<TextWidget>()!.Text;

    public static string CounterReadout(this TestWorld tw) => tw.FindObject("Counter").GetComponent<TextWidget>()!.Text;

    public static LevelController Controller(this TestWorld tw) =>
        (LevelController?)GameManager.ins ?? CityRampageC.ins ?? throw new InvalidOperationException("no controller registered");
}
