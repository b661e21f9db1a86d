using Citywreck.Engine;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Flow;

/// <summary>The main menu names the build in its lower right corner, clear of everything else on it.</summary>
public class VersionLabelTests
{
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_menu_shows_the_version_in_a_free_corner(int width, int height)
    {
        var tw = new GameTestWorld().Load("MainMenu");
        tw.World.Screen.Width = width;
        tw.World.Screen.Height = height;
        tw.Step();

        var label = tw.World.FindAll<TextWidget>().Single(t => t.SceneObject.Name == "Version");
        Assert.Equal(GameVersion.Label, label.Text);
        var drawn = tw.World.Overlay.Commands.Single(c => c.Op == DrawOp.Text && c.Text == GameVersion.Label);
        var r = label.ScreenRect();
        Assert.True(r.X >= width / 2f && r.Y >= height * 0.85f && r.XMax <= width && r.YMax <= height, $"the label at {r} is not in the lower right of {width}x{height}");
        // The text fits its box at the size it is drawn (the default font is about 0.6 em a letter).
        Assert.True(drawn.FontSize * 0.6f * label.Text.Length <= r.Width, $"'{label.Text}' overflows {r.Width} px at {drawn.FontSize} px");

        var others = tw.World.FindAll<Widget>()
            .Where(w => w != label && w.IsActiveAndEnabled && w.Canvas is { IsActiveAndEnabled: true } && w is TextWidget or ButtonWidget)
            .ToList();
        Assert.NotEmpty(others);
        foreach (var w in others)
            Assert.False(Overlaps(r, w.ScreenRect()), $"the version label at {r} overlaps {w.SceneObject.Name} at {w.ScreenRect()}");
    }
}
