using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>Walking, not warping, onto the shipped checkpoints and through the arches.</summary>
public class WalkInTests
{
    private static GameTestWorld InField(string field)
    {
        var tw = AdventureJoinsTests.NewGame();
        if (field == Field2Scene.Name) AdventureJoinsTests.WalkThroughDoor(tw, Field2Scene.Name);
        return tw;
    }

    /// <summary>Holds forward, turned towards <paramref name="target"/> every frame, until done or out of time.</summary>
    private static void WalkAt(GameTestWorld tw, Vector3 target, Func<bool> done, float seconds)
    {
        float start = tw.Time.Time;
        while (!done() && tw.Time.Time - start < seconds)
        {
            var p = tw.World.FindWithTag("Player");
            if (p == null) break;
            var d = target - p.Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() > 0.01f) p.Transform.Rotation = Angles.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            tw.Hold("Vertical", 1f);
            tw.Step();
        }
        tw.Hold("Vertical", 0f);
    }

    [Theory]
    [InlineData("Field1", "Village CheckPoint", 0f)]
    [InlineData("Field1", "Village CheckPoint", 90f)]
    [InlineData("Field1", "Village CheckPoint", 200f)]
    [InlineData("Field2", "Camp CheckPoint", 0f)]
    [InlineData("Field2", "Camp CheckPoint", 250f)]
    [InlineData("Field2", "Ring CheckPoint", 0f)]
    [InlineData("Field2", "Ring CheckPoint", 90f)]
    [InlineData("Field2", "Ring CheckPoint", 180f)]
    [InlineData("Field2", "Ring CheckPoint", 270f)]
    public void Walking_onto_a_checkpoint_says_so_and_moves_the_retry_there(string field, string ring, float from)
    {
        var tw = InField(field);
        Onto(tw, ring, from);
    }

    /// <summary>After a defeat and a retry, and after going back to the village and out again.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_checkpoint_by_the_boss_ring_registers_after_a_retry_or_a_trip_back(bool retry)
    {
        var tw = InField(Field2Scene.Name);
        if (retry)
        {
            tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
            tw.StepSeconds(3.5f);
            tw.Find<GameOverC>().LoadData();
            tw.Step(3);
        }
        else
        {
            AdventureJoinsTests.WalkThroughDoor(tw, Field1Scene.Name);
            AdventureJoinsTests.WalkThroughDoor(tw, Field2Scene.Name);
        }
        tw.StepSeconds(1f);
        Onto(tw, "Ring CheckPoint", 180f);
    }

    private static void Onto(GameTestWorld tw, string ring, float from)
    {
        var at = tw.FindObject(ring).Transform.Position;
        float a = from * MathF.PI / 180f;
        var start = at + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 7f;
        tw.World.FindWithTag("Player")!.GetComponent<CharacterCapsule>()!.Warp(start + new Vector3(0, 0.1f, 0));
        tw.Step(3);
        Notices.Of(tw.World).Show("something else");
        WalkAt(tw, at, () => Notices.Of(tw.World).Showing == RetrySaveOnEnter.Said, 5f);
        Assert.Equal(RetrySaveOnEnter.Said, Notices.Of(tw.World).Showing);
        var kept = CharacterRecord.ReadLastPosition(tw.Settings, tw.World.Log);
        Assert.True(Vector3.Distance(new Vector3(kept.X, 0, kept.Z), at) < 3f, $"retry kept at {kept}, ring at {at}");
    }

    /// <summary>
    /// From 9 units out on the side the player comes from, at a slant of <paramref name="slant"/> degrees
    /// off the arch's axis, steering at the doorway's middle; and from behind, between the arch and the
    /// field's wall, where the beast used to wedge.
    /// </summary>
    [Theory]
    [InlineData("Field1", 0f, false)]
    [InlineData("Field1", 35f, false)]
    [InlineData("Field1", -55f, false)]
    [InlineData("Field1", 70f, false)]
    [InlineData("Field1", 0f, true)]
    [InlineData("Field1", 40f, true)]
    [InlineData("Field2", 0f, false)]
    [InlineData("Field2", -35f, false)]
    [InlineData("Field2", 55f, false)]
    [InlineData("Field2", -70f, false)]
    [InlineData("Field2", 0f, true)]
    [InlineData("Field2", -40f, true)]
    public void Walking_into_an_arch_at_a_slant_or_from_behind_goes_through_within_a_few_seconds(string field, float slant, bool behind)
    {
        var tw = InField(field);
        var door = tw.World.FindFirst<TeleporterC>()!.Transform.Parent!;
        // The player comes from the arch's -Z side.
        var outward = behind ? door.Forward : -door.Forward;
        float a = slant * MathF.PI / 180f;
        var dir = Vector3.Transform(outward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        float reach = behind ? 5f : 9f;
        tw.World.FindWithTag("Player")!.GetComponent<CharacterCapsule>()!.Warp(door.Position + dir * reach + new Vector3(0, 0.1f, 0));
        tw.Step();
        string to = field == Field1Scene.Name ? Field2Scene.Name : Field1Scene.Name;
        WalkAt(tw, door.Position, () => tw.World.SceneName == to, 4f);
        Assert.Equal(to, tw.World.SceneName);
    }

    /// <summary>Backed up against the field's outer wall: the view swings aside along it at a readable tilt.</summary>
    [Theory]
    [InlineData("Field1", 0f)]
    [InlineData("Field2", 0f)]
    [InlineData("Field2", 30f)]
    public void Backed_against_the_field_wall_the_beast_is_seen_from_aside_at_a_readable_tilt(string field, float turn)
    {
        var tw = InField(field);
        var beast = tw.World.FindWithTag("Player")!;
        var cam = Camera.MainOf(tw.World)!.GetComponent<ARPGcameraC>()!;
        // The east boundary, clear of the arches: the beast 1.6 in front of it, facing away from it.
        var wall = tw.World.FindAll<BoxCollider>().Select(c => c.SceneObject).Where(o => o.Name == "Boundary")
            .OrderByDescending(o => o.Transform.Position.X).First();
        float inner = wall.Transform.Position.X - wall.GetComponent<BoxCollider>()!.Size.X / 2f;
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(inner - 1.6f, 0.1f, 10f));
        beast.Transform.Rotation = Angles.FromEuler(0, 270f + turn, 0);
        cam.SnapBehind();
        tw.StepSeconds(1.5f);
        Assert.InRange(Angles.Wrap180(cam.Transform.EulerAngles.X), 0f, 55f);
        var look = beast.Transform.Position + new Vector3(0, cam.targetHeight, 0);
        Assert.True(Vector3.Distance(cam.Transform.Position, look) > 3.5f, $"camera {Vector3.Distance(cam.Transform.Position, look):0.0} m from the beast");
        Assert.True(MathF.Abs(cam.WallSwing) > 20f, "the view did not swing aside");
    }
}
