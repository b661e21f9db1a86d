/*
 * Checks the minimap of the civilian scene: which markers it draws, and how its keys enlarge it
 * and switch it off. Both tests build a world through FlowTestKit, press OK to leave the
 * instructions and step a frame before they look anything up. The minimap camera is reached
 * through the MinimapOnOffC component, and its culling mask is compared with that of the main
 * view.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Game;

namespace Citywreck.Game.Tests.Flow;

public class MinimapTests
{
    /// <summary>
    /// The mask holds one bit per layer: an object on layer 3 is drawn only if bit 3, value 8, is
    /// set.
    /// </summary>
    private static bool Draws(Camera cam, SceneObject o) => (cam.CullingMask & (1 << o.Layer)) != 0;

    [Fact]
    public void Civilians_cars_and_the_beast_carry_markers_only_the_minimap_draws()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step();
        var minimap = tw.Find<MinimapOnOffC>().minimapCam!.GetComponent<Camera>()!;
        var view = Camera.MainOf(tw.World)!;
        var civilians = tw.FindAll<CivilianController>();
        var cars = tw.World.FindAllWithTag("Car");
        var beast = tw.World.FindWithTag("Player")!;
        foreach (var (owner, marker) in civilians.Select(c => (c.SceneObject, "MinimapDot"))
                     .Concat(cars.Select(c => (c, "MinimapBlock"))).Append((beast, "MinimapArrow")))
        {
            var m = owner.Transform.Find(marker)?.SceneObject;
            Assert.True(m != null, $"{owner.Name} has no {marker}");
            Assert.True(Draws(minimap, m!) && !Draws(view, m!), $"{marker} is not a minimap-only marker");
            Assert.True(m!.GetComponent<MeshRenderer>()!.Enabled);
        }

        // The arrow points where the beast heads.
        beast.Transform.Rotation = Angles.FromEuler(0, 135, 0);
        tw.Step();
        var arrow = beast.Transform.Find("MinimapArrow")!;
        Assert.True(Vector3.Distance(beast.Transform.Forward, arrow.Forward) < 1e-3f);

        // A caught civilian's dot goes out.
        civilians[0].TotalHealth = 0;
        tw.Step(2);
        Assert.False(civilians[0].Transform.Find("MinimapDot")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        // The second civilian is the control: without it, a fault that put out all the dots would
        // pass.
        Assert.True(civilians[1].Transform.Find("MinimapDot")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void N_shows_a_larger_map_of_more_of_the_city_and_M_still_turns_it_off()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step();
        var frame = tw.FindObject("MinimapFrame").GetComponent<ImageWidget>()!;
        var cam = tw.Find<MinimapOnOffC>().minimapCam!;
        // Rectangle and camera size are kept as one tuple, so the last assertion can compare both
        // exactly.
        var small = (frame.ScreenRect(), cam.GetComponent<Camera>()!.OrthographicSize);

        tw.Press(MinimapSizeC.Key);
        tw.Step();
        var large = (frame.ScreenRect(), cam.GetComponent<Camera>()!.OrthographicSize);
        Assert.True(large.Item1.Width > small.Item1.Width * 2);
        Assert.True(large.Item2 > small.Item2);

        tw.Press("m");
        tw.Step(2);
        Assert.False(cam.ActiveSelf);
        Assert.False(frame.Enabled);
        tw.Press("m");
        tw.Step(2);
        // The map must come back still enlarged: had switching it off reset the size, this press
        // would enlarge it instead of restoring the first values.
        tw.Press(MinimapSizeC.Key);
        tw.Step();
        Assert.Equal(small, (frame.ScreenRect(), cam.GetComponent<Camera>()!.OrthographicSize));
    }
}
