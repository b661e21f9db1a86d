using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Rampage;

public class OverheadBarTests
{
    [Fact]
    public void A_bar_hides_behind_a_building_soon_and_never_shows_through_one_when_it_first_appears()
    {
        var tw = new GameTestWorld();
        var w = tw.World;
        var cam = tw.Create("Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 2.2f, -10);
        cam.AddComponent<Camera>();
        var canvas = tw.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var back = w.Create("Back", canvas).AddComponent<ImageWidget>();
        var bar = w.Create("Bar", back.SceneObject).AddComponent<ImageWidget>();
        var civilian = tw.Create("Civilian");
        var overhead = civilian.AddComponent<OverheadBar>(b => { b.Bar = bar; b.Back = back; });
        var wall = tw.Create("Wall");
        wall.Tag = "Wall";
        wall.Transform.Position = new Vector3(20, 2, -5); // off to the side at first
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 6, 0.5f));
        tw.Step(2);
        Assert.True(back.SceneObject.ActiveSelf, "in the open, the bar shows");

        // A building comes between: hidden within a few frames.
        wall.Transform.Position = new Vector3(0, 2, -5);
        tw.Step(4);
        Assert.False(back.SceneObject.ActiveSelf, "behind a building, the bar hides");

        // Out of the way again: shows within a few frames.
        wall.Transform.Position = new Vector3(20, 2, -5);
        tw.Step(4);
        Assert.True(back.SceneObject.ActiveSelf);

        // Far off (hidden), then near but behind a building: it must not show for a single frame.
        civilian.Transform.Position = new Vector3(0, 0, 60);
        tw.Step(2);
        Assert.False(back.SceneObject.ActiveSelf);
        wall.Transform.Position = new Vector3(0, 2, -5);
        tw.Step();
        civilian.Transform.Position = Vector3.Zero;
        for (int i = 0; i < 8; i++)
        {
            tw.Step();
            Assert.False(back.SceneObject.ActiveSelf, $"frame {i}: the bar showed through the building");
        }
        Assert.NotNull(overhead);
    }
}
