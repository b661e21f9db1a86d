using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Game.Tests.Flow;

/// <summary>Every button of the HUD, the panels and the menus is on screen, whatever the window size.</summary>
public class WindowSizeTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "CivilianScene", "RampageScene", "MainMenu", "CitySelection" })
            foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_fits_the_window(string scene, int width, int height)
    {
        var tw = scene.EndsWith("Scene") ? FlowTestKit.PlayScene(scene, 1) : new Testing.Game.GameTestWorld().Load(scene);
        tw.World.Screen.Width = width;
        tw.World.Screen.Height = height;
        tw.Step();
        CheckButtons(tw, width, height);
        if (!scene.EndsWith("Scene")) return;
        tw.PressButton("OK");
        tw.Step(2); // the HUD under the instruction panel draws again from the frame after it closed
        CheckButtons(tw, width, height); // the in-play controls along the bottom
        // The controls tip keeps its place and shrinks with the window, clear of the minimap above it.
        var tip = tw.World.Overlay.Commands.Single(c => c.Texture == tw.Find<Citywreck.Game.Flow.ShowTip>().tip);
        float k = Canvas.ScaleFor(width, height);
        Assert.Equal(Citywreck.Game.Flow.ShowTip.TipWidth * k, tip.Rect.Width, 1);
        Assert.True(tip.Rect.X + tip.Rect.Width - 20 * k <= width + 0.5f && tip.Rect.Y >= 0); // the picture keeps a clear margin on its right
        foreach (var panel in new[] { "SuccessPanel", "FailPanel", "PausePanel" })
        {
            var p = tw.World.FindAll<Widget>().Select(w => w.SceneObject).Concat(tw.World.Objects).First(o => o.Name == panel);
            p.SetActive(true);
            tw.Step();
            CheckButtons(tw, width, height);
            p.SetActive(false);
        }
    }

    private static void CheckButtons(TestWorld tw, int width, int height)
    {
        var buttons = tw.World.FindAll<ButtonWidget>().Where(b => b.IsActiveAndEnabled && b.Canvas is { IsActiveAndEnabled: true }).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.ScreenRect();
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{b.Name} at {r} is outside {width}x{height}");
        }
    }
}
