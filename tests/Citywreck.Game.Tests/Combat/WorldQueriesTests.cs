/*
 * Checks two things the combat code leans on: that a world position lands on the correct side of
 * the screen through the object tagged MainCamera, and that the static flags follow whichever
 * world is current. The flag test relies on a new CombatFixture making its own world current.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Tests.Combat;

public class WorldQueriesTests
{
    [Theory]
    [InlineData(0f, 3f, 0f, 10f, true, true)]    // right of centre, in front
    [InlineData(0f, -3f, 0f, 10f, false, true)]  // left of centre
    [InlineData(180f, 3f, 0f, 10f, false, false)] // camera turned round: behind it
    public void Headless_camera_projects_through_the_main_camera(float yaw, float x, float y, float z, bool rightHalf, bool inFront)
    {
        var f = new CombatFixture();
        var cam = f.World.Create("Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);

        var p = WorldQueries.ToScreen(f.World, new Vector3(x, y, z));

        Assert.Equal(inFront, p.Z > 0f);
        // A point behind the camera has no useful screen side, so X is compared with the middle
        // only when Z is positive.
        if (inFront) Assert.Equal(rightHalf, p.X > f.World.Screen.Width / 2f);
    }

    [Fact]
    public void World_flags_start_cleared_in_every_world()
    {
        var first = new CombatFixture();
        GlobalConditionC.freezeAll = true;
        GlobalConditionC.eventVar[3] = 9;
        Assert.True(GlobalConditionC.freezeAll);

        var second = new CombatFixture();

        Assert.False(GlobalConditionC.freezeAll);
        Assert.Equal(new int[20], GlobalConditionC.eventVar);
        // Going back to the first world brings its true back, so the flag was stored per world and
        // not wiped.
        first.World.MakeCurrent();
        Assert.True(GlobalConditionC.freezeAll);
    }
}
