/*
 * Runs small interface components (tip picture, minimap switch, pointer lock, fade, shake, glide)
 * frame by frame. Each test builds its own world, adds the component with its fields set in a
 * callback, advances time with Step or StepSeconds, and then reads the component's public state or
 * the overlay's draw commands. A key given to Press is acted on in the Step after it, so a check
 * placed between the two would still see the old state.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

public class SmallInterfaceTests
{
    [Fact]
    public void ShowTip_draws_in_the_lower_right_and_h_toggles_it()
    {
        var tw = new GameTestWorld();
        var tip = Texture.Solid("tip", Color.White);
        tw.Create("Tip").AddComponent<ShowTip>(t => t.tip = tip);
        tw.Step();
        // Filtering by this very texture keeps other pictures on the overlay out of the count, so
        // Single proves the tip is drawn exactly once.
        var pictures = tw.World.Overlay.Commands.Where(c => c.Op == DrawOp.Picture && c.Texture == tip).ToList();
        Assert.Equal(new Rect(965, 285, 320, 282), Assert.Single(pictures).Rect);

        tw.Press("h");
        tw.Step();
        Assert.DoesNotContain(tw.World.Overlay.Commands, c => c.Texture == tip);
        tw.Step();
        tw.Press("h");
        tw.Step();
        Assert.Contains(tw.World.Overlay.Commands, c => c.Texture == tip);
    }

    [Fact]
    public void The_play_scene_tip_is_the_controls_picture()
    {
        var tw = FlowTestKit.PlayScene("RampageScene", 1);
        var tip = tw.Find<ShowTip>().tip!;
        // The picture has the same pixel size as the box it is drawn in, so at scale 1 it is
        // neither stretched nor squeezed.
        Assert.Equal(((int)ShowTip.TipWidth, (int)ShowTip.TipHeight), (tip.Width, tip.Height));
        // Not a blank sheet: key captions are drawn on it.
        Assert.True(Enumerable.Range(0, tip.Width).Select(x => tip.GetPixel(x, 50)).Distinct().Count() > 2);
    }

    [Fact]
    public void MinimapOnOffC_switches_the_minimap_camera_with_m()
    {
        var tw = new GameTestWorld();
        var cam = tw.Create("MinimapCamera");
        var holder = tw.Create("Minimap");
        holder.Tag = "Minimap";
        holder.AddComponent<MinimapOnOffC>(m => m.minimapCam = cam);
        // A second switch with no camera goes through the same frames and key presses, which
        // covers a null minimapCam.
        tw.Create("NoCam").AddComponent<MinimapOnOffC>();
        tw.Step();
        tw.Press("m");
        tw.Step();
        Assert.False(cam.ActiveSelf);
        // Three frames without a new press. Three is odd, so a switch that flipped on every frame
        // would have the camera on again here.
        tw.Step(3);
        Assert.False(cam.ActiveSelf);
        tw.Press("m");
        tw.Step();
        Assert.True(cam.ActiveSelf);
    }

    [Fact]
    public void LockMouseC_locks_and_hides_the_pointer()
    {
        var tw = new GameTestWorld();
        tw.Create("Lock").AddComponent<LockMouseC>();
        tw.Step();
        Assert.True(tw.World.Input.PointerLocked);
        Assert.False(tw.World.Input.PointerVisible);
    }

    [Fact]
    public void FadeImage_with_lerpSpeed_2_takes_two_seconds_then_stops()
    {
        var tw = new GameTestWorld();
        var obj = tw.Create("Fade");
        var image = obj.AddComponent<ImageWidget>();
        var fade = obj.AddComponent<FadeImage>(f =>
        {
            f.startColor = new Color(0.2f, 0.7f, 0.9f, 0.3f);
            f.endColor = new Color(0.9f, 0.1f, 0.3f, 1f);
            f.lerpSpeed = 2f;
            f.fading = true;
        });
        // lerpSpeed is a duration, not a rate: after 1 of 2 seconds red is halfway, 0.2 + 0.7 *
        // 0.5 = 0.55. Read as a rate it would already be at 0.9.
        tw.StepSeconds(1f);
        Assert.True(fade.fading);
        Assert.InRange(image.Color.R, 0.5f, 0.6f);
        // Starts at 60 for the second already stepped, at sixty frames a second. The cap of 600
        // ends the loop if the fade never stops.
        int frames = 60;
        while (fade.fading && frames < 600) { tw.Step(); frames++; }
        Assert.InRange(frames * TestWorld.Frame, 1.98f, 2.05f);
        Assert.Equal(fade.endColor, image.Color);

        // Resets the progress and paints the image at once; no step is needed in between.
        fade.SetFirstColor(Color.Red);
        Assert.Equal(0f, fade.t);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void ShakeScreen_ignores_a_second_shake_and_leaves_the_object_where_the_last_offset_put_it()
    {
        var tw = new GameTestWorld();
        var obj = tw.Create("Camera");
        var shake = obj.AddComponent<ShakeScreen>();
        tw.Step();
        shake.Shake(1f, 0.5f);
        // Comes while the first shake runs, so neither its strength nor its length may replace the
        // first ones.
        shake.Shake(5f, 3f);
        Assert.True(shake.onShaking);
        Assert.Equal(1f, shake.shakingv);
        var heights = new List<float>();
        for (int i = 0; i < 20; i++) { tw.Step(); heights.Add(obj.Transform.Position.Y); }
        // The bound is 0.2 for each of the 20 frames, 4 units either way, because offsets may add
        // up instead of being measured from the start.
        Assert.All(heights, h => Assert.InRange(h, -20 * 0.2f, 20 * 0.2f));
        Assert.True(heights.Distinct().Count() > 5);
        // Outlasts the first shake of 0.5 s but not the ignored one of 3 s, so taking over the
        // second call's time would fail here.
        tw.StepSeconds(0.6f);
        Assert.False(shake.onShaking);
        Assert.Equal(0f, shake.shakingv);
        // Wherever the shake ended is the resting place. The test asks only that it stays there,
        // not that it returns to the start, and that X was never touched.
        var rest = obj.Transform.Position;
        tw.Step(10);
        Assert.Equal(rest, obj.Transform.Position);
        Assert.Equal(0f, obj.Transform.Position.X);
    }

    [Fact]
    public void MoveImage_glides_and_resizes_at_once_each_at_its_own_speed()
    {
        var tw = new GameTestWorld();
        var obj = tw.Create("Image");
        var image = obj.AddComponent<ImageWidget>(w => w.PlaceCentered(Ui(0.5f), 0, 0, 100, 100));
        obj.AddComponent<MoveImage>(m =>
        {
            m.onMoving = true;
            m.onScaling = true;
            m.destinationPosition = new Vector3(30, 40, 0);
            m.size = new Vector2(160, 100);
            m.speed = 50f;
            m.scalingSpeed = 30f;
        });
        tw.StepSeconds(0.5f);
        // Half a second: 25 of the 50 units towards (30, 40), and 15 units wider.
        var pos = MoveImage.AnchoredPosition(image);
        Assert.Equal(15f, pos.X, 1);
        Assert.Equal(20f, pos.Y, 1);
        Assert.Equal(new Vector2(115, 100), Round(MoveImage.Size(image)));
        // Three seconds in all. The glide needs 50 / 50 = 1 s and the widening 60 / 30 = 2 s, so
        // both are done and neither may overshoot.
        tw.StepSeconds(2.5f);
        Assert.Equal(new Vector2(30, 40), Round(MoveImage.AnchoredPosition(image)));
        Assert.Equal(new Vector2(160, 100), Round(MoveImage.Size(image)));
        tw.Step(5);
        Assert.Equal(new Vector2(30, 40), Round(MoveImage.AnchoredPosition(image)));
    }

    private static Vector2 Ui(float a) => new(a, a);
    /// <summary>
    /// Two decimals absorb the float error that builds up over many frames, so vectors can be
    /// compared with Equal.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
