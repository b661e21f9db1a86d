/*
 * Pins down the conventions of Transform: +Z is forward, +X right and +Y up, with angles in
 * degrees. Later steps in a test often build on the placement left by earlier ones, so their order
 * matters. Vectors are compared by distance, because the trigonometry leaves small rounding
 * errors.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Yaw_turns_forward_towards_right_and_pitch_tilts_it_down()
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(30, 0, 0);
        // Setting EulerAngles replaces the earlier yaw. Pitch 30 gives Y = -sin 30 = -0.5, just
        // past the limit.
        Assert.True(t.Forward.Y < -0.49f);
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitZ, t.Forward);
        Near(-Vector3.UnitX, t.Up); // rolling right tips the top towards -X
    }

    [Theory]
    [InlineData(10f, 200f, 5f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 359f, 180f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var e = t.EulerAngles;
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
        // One rotation can be written as different angle triples, so the rotations are compared,
        // not the numbers.
        Assert.True(Angles.AngleBetween(Angles.FromEuler(e), Angles.FromEuler(new Vector3(x, y, z))) < 0.01f);
        var negative = new SceneObject().Transform;
        negative.EulerAngles = new Vector3(0, -90, 0);
        // -90 is read back as -90 + 360 = 270.
        Assert.Equal(270f, negative.EulerAngles.Y, 3);
    }

    [Fact]
    public void Parenting_with_and_without_keeping_the_world_placement()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(0, 0, 1);
        child.SetParent(parent, keepWorld: true);
        // The world position must stay although the parent is moved and turned, so the local one
        // has to change.
        Near(new Vector3(0, 0, 1), child.Position);
        var child2 = new SceneObject("d").Transform;
        child2.LocalPosition = new Vector3(0, 0, 1);
        child2.SetParent(parent, keepWorld: false);
        Near(new Vector3(11, 0, 0), child2.Position); // local +Z is the parent's forward, which is +X
        Near(Vector3.UnitX, child2.Forward);
        Assert.Same(parent, child2.Root);
        Assert.Same(child2, parent.Find("d"));
        // The reverse of the case above: world (11, 0, 0) is one unit ahead of the parent.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(11, 0, 0)));
        // child2 is already below parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child2));
    }

    [Fact]
    public void LookAt_Rotate_and_Translate()
    {
        var t = new SceneObject().Transform;
        t.LookAt(new Vector3(-5, 0, 0));
        Near(-Vector3.UnitX, t.Forward);
        // Facing -X is a yaw of 270, not -90.
        Assert.Equal(270f, t.EulerAngles.Y, 2);
        t.Rotate(new Vector3(0, 90, 0));
        // 270 + 90 is a full turn, so forward is +Z again.
        Near(Vector3.UnitZ, t.Forward);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(0, 0, 2), t.Position);
        t.Rotate(new Vector3(0, 90, 0));
        t.Translate(new Vector3(0, 0, 1));
        // After another 90 degrees local +Z points along +X, so the unit moves X and leaves Z at
        // 2.
        Near(new Vector3(1, 0, 2), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        // Space.World ignores the rotation: the same vector now adds to Z.
        Near(new Vector3(1, 0, 3), t.Position);
    }
}
