/*
 * Checks the camera's conversions between world points, screen points and rays, and how the main
 * camera is found. Setup supplies a tagged camera at the origin, in either projection, and each
 * test turns or moves it before converting. Screen points carry pixels in X and Y, counted from
 * the bottom left, and the depth in front of the camera in Z.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// OrthographicSize is set in both projections, but matters only to the orthographic cases.
    /// </summary>
    private static (TestWorld tw, Camera cam) Setup(CameraProjection projection = CameraProjection.Perspective)
    {
        var tw = new TestWorld();
        var o = tw.Create("Cam");
        o.Tag = Camera.MainTag;
        var cam = o.AddComponent<Camera>(c => { c.Projection = projection; c.OrthographicSize = 5f; });
        return (tw, cam);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void Looking_along_plus_z_shows_plus_x_on_the_right_and_plus_y_at_the_top(CameraProjection projection)
    {
        var (tw, cam) = Setup(projection);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(right.X > tw.World.Screen.Width / 2f, $"+X drew at x={right.X}");
        Assert.True(up.Y > tw.World.Screen.Height / 2f, $"+Y drew at y={up.Y} (screen points count from the bottom)");
        // Depth is measured along the forward axis, so the sideways offset of 2 does not lengthen
        // it.
        Assert.Equal(10f, right.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "a point behind the camera has negative depth");
    }

    [Fact]
    public void A_turned_camera_keeps_its_right_on_the_right()
    {
        var (tw, cam) = Setup();
        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // now looking along +X; its right is −Z
        var p = cam.WorldToScreenPoint(new Vector3(10, 0, -2));
        Assert.True(p.X > tw.World.Screen.Width / 2f);
        // The straight distance to this point is about 10.2; a depth of 10 shows that only the
        // part along forward counts.
        Assert.Equal(10f, p.Z, 3);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective, 100f, 600f, 7f)]
    [InlineData(CameraProjection.Perspective, 1279f, 1f, 250f)]
    [InlineData(CameraProjection.Orthographic, 300f, 500f, 3f)]
    public void Screen_to_world_and_back_is_the_same_point(CameraProjection projection, float x, float y, float depth)
    {
        var (_, cam) = Setup(projection);
        cam.Transform.Position = new Vector3(4, 3, -2);
        cam.Transform.EulerAngles = new Vector3(20, 35, 0);
        // The camera is both moved and turned here, so a mistake in either part of the transform
        // would spoil the round trip.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);
    }

    [Fact]
    public void The_ray_through_the_centre_runs_along_the_forward_axis_and_a_corner_ray_goes_through_its_pixel()
    {
        var (tw, cam) = Setup();
        cam.Transform.Position = new Vector3(1, 5, 1);
        cam.Transform.EulerAngles = new Vector3(30, 60, 0);
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f);
        // Rays start on the near plane, not at the camera's own position.
        Assert.True(Vector3.Distance(ray.Origin, cam.Transform.Position + cam.Transform.Forward * cam.NearClip) < 1e-4f);

        var corner = cam.ScreenPointToRay(new Vector2(20, 30));
        // Any point along the ray must land on the same pixel, so 50 is an arbitrary distance and
        // only X and Y are compared.
        var seen = cam.WorldToScreenPoint(corner.GetPoint(50f));
        Assert.Equal(20f, seen.X, 1);
        Assert.Equal(30f, seen.Y, 1);
    }

    [Fact]
    public void A_render_target_sets_the_picture_size_and_the_main_camera_is_the_enabled_tagged_one()
    {
        var (tw, cam) = Setup();
        tw.Step();
        var other = tw.Create("Mini").AddComponent<Camera>(c => c.Target = new RenderTarget("mm", 200, 100));
        Assert.Equal(2f, other.Aspect, 4);
        // A point straight ahead falls on the middle of the 200 by 100 target, whatever the size
        // of the world's screen.
        Assert.Equal(new Vector3(100, 50, 5), other.WorldToScreenPoint(new Vector3(0, 0, 5)));
        Assert.Same(cam, Camera.MainOf(tw.World));
        cam.Enabled = false;
        // The second camera is still enabled but has no main tag, so it does not step in.
        Assert.Null(Camera.MainOf(tw.World));
    }
}
