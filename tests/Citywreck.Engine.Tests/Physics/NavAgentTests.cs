/*
 * Lays out small scenes on level ground and checks how a NavAgent plans a path, turns, walks and
 * stops. The walking tests step once after adding the agent, give it a destination, then step
 * frames and read the object's Transform, which the agent moves. The grid test takes no steps and
 * questions the NavWorld of the scene's world directly. Each test builds its own PhysicsScene, so
 * no state passes between them.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Physics;

public class NavAgentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_walks_around_a_building_to_its_destination(bool withCapsule)
    {
        var s = new PhysicsScene();
        s.Ground();
        var building = s.Box("Building", new Vector3(0, 5, 0), new Vector3(8, 10, 4), tag: "Wall");
        var o = s.T.Create("Civilian");
        o.Transform.Position = new Vector3(0, 0, -6);
        if (withCapsule) o.AddComponent<CharacterCapsule>(c => c.Center = new Vector3(0, 1, 0));
        var agent = o.AddComponent<NavAgent>(a => a.Speed = 4f);
        s.Step();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 6)));
        Assert.True(agent.HasPath);
        // The straight line from z -6 to z 6 is 12 long, so anything above 12.5 shows that the
        // path bends. Round the building's corners at x 4, z -2 and 2, it is at least about 15.3.
        Assert.True(agent.RemainingDistance > 12.5f, $"path of {agent.RemainingDistance} cuts through the building");

        var (bmin, bmax) = building.GetComponent<BoxCollider>()!.Bounds;
        // The frame limit ends the loop for an agent that never arrives; the HasPath check after
        // it then fails.
        for (int i = 0; i < 60 * 10 && agent.HasPath; i++)
        {
            s.Step();
            var p = o.Transform.Position;
            bool inside = p.X > bmin.X - 0.3f && p.X < bmax.X + 0.3f && p.Z > bmin.Z - 0.3f && p.Z < bmax.Z + 0.3f;
            Assert.False(inside, $"walked into the building at {p}");
        }
        Assert.False(agent.HasPath);
        var end = o.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(0, 6)) < 0.2f, $"stopped at {end}");
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Theory]
    [InlineData("the object itself")]
    [InlineData("its parent")]
    public void An_agent_faces_where_it_walks_even_after_something_else_turns_it(string turned)
    {
        var s = new PhysicsScene();
        s.Ground();
        var parent = s.T.Create("Street");
        var o = s.World.Create("Civilian", parent);
        o.AddComponent<CharacterCapsule>(c => c.Center = new Vector3(0, 1, 0));
        var agent = o.AddComponent<NavAgent>(a => a.Speed = 3f);
        s.Step();
        agent.SetDestination(new Vector3(0, 0, 30));
        s.Step(20);
        Assert.True(Vector3.Dot(o.Transform.Forward, Vector3.UnitZ) > 0.999f, $"walking +Z but facing {o.Transform.Forward}");
        // Turned by someone else mid-leg: the next frame faces where it walks again.
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        if (turned == "its parent") parent.Transform.Rotation = quarter;
        else o.Transform.Rotation = quarter;
        // Sampled after the turn, so the difference covers one step only. Height is dropped below
        // because settling on the ground would tilt the direction.
        var before = o.Transform.Position;
        s.Step();
        var walked = o.Transform.Position - before;
        walked.Y = 0;
        Assert.True(Vector3.Dot(o.Transform.Forward, Vector3.Normalize(walked)) > 0.999f, $"walked {walked} facing {o.Transform.Forward}");
    }

    [Fact]
    public void Stopping_distance_and_the_stop_switch_hold_the_agent_back()
    {
        var s = new PhysicsScene();
        s.Ground();
        var o = s.T.Create("Civilian");
        var agent = o.AddComponent<NavAgent>(a => { a.Speed = 5f; a.StoppingDistance = 2f; });
        s.Step();
        agent.SetDestination(new Vector3(10, 0, 0));
        agent.IsStopped = true;
        s.StepSeconds(1f);
        Assert.Equal(0f, o.Transform.Position.X);
        // The destination is not set again: the path given before the stop must survive it.
        agent.IsStopped = false;
        s.StepSeconds(4f);
        // The target at x 10 less the stopping distance of 2 gives 8. At speed 5 that takes 1.6
        // seconds, well within the 4 allowed.
        Assert.InRange(o.Transform.Position.X, 7.9f, 8.1f);
    }

    [Fact]
    public void The_grid_follows_static_colliders_that_appear_later()
    {
        var s = new PhysicsScene();
        s.Ground();
        var nav = NavWorld.Of(s.World);
        Assert.True(nav.GridAt(0).IsWalkable(new Vector3(0, 0, 0)));
        s.Box("Kiosk", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // No step lies between adding the box and asking, so GridAt itself must take up the
        // change. The box covers x -1 to 1, which leaves x 2 free.
        Assert.False(nav.GridAt(0).IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(nav.GridAt(0).IsWalkable(new Vector3(2, 0, 0)));
    }
}
