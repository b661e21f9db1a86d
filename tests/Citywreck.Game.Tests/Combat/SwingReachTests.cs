using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Combat;

public class SwingReachTests
{
    [Theory]
    [InlineData(0f, 6.2f, true)]     // straight ahead, near the end of the reach (a fleeing civilian keeps about this far)
    [InlineData(90f, 2.5f, true)]    // at the right flank
    [InlineData(-90f, 1.6f, true)]   // right beside the left shoulder
    [InlineData(40f, 5f, true)]      // ahead and to the right: the swing turns to it
    [InlineData(-115f, 3f, true)]    // a little behind the left flank
    [InlineData(180f, 1.3f, true)]   // pressed against its rear, where the body hides it
    [InlineData(180f, 3f, false)]    // behind, off the body: no swing turns the beast round
    [InlineData(30f, 8.5f, false)]   // out of reach
    public void A_swing_in_the_city_lands_on_a_civilian_in_front_or_at_the_flanks(float bearing, float distance, bool caught)
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(10);
        var beast = tw.World.FindWithTag("Player")!;
        // A yard of its own, away from the street and the other civilians.
        var yard = tw.Create("Yard");
        yard.Transform.Position = new Vector3(0, 49.5f, 0);
        yard.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 60));
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(0, 50.05f, 0));
        beast.Transform.Rotation = Quaternion.Identity;
        var civilian = tw.FindAll<CivilianController>()[0];
        civilian.GetComponent<NavAgent>()!.Enabled = false;
        float a = bearing * MathF.PI / 180f;
        civilian.GetComponent<CharacterCapsule>()!.Warp(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * distance + new Vector3(0, 50.05f, 0));
        tw.Step(2);

        tw.Press("Fire1");
        tw.StepSeconds(0.6f);
        Assert.Equal(caught, civilian.isDead);
        var attack = beast.GetComponent<AttackTriggerC>()!;
        if (caught && MathF.Abs(bearing) <= attack.softAimAngle)
        {
            // In front: the swing turned the beast to it, and the view follows the beast round.
            var to = civilian.Transform.Position - beast.Transform.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0, to.Z)), beast.Transform.Forward) > 0.9f);
            tw.StepSeconds(Steering.SettleTime);
            var cam = Camera.MainOf(tw.World)!.GetComponent<ARPGcameraC>()!;
            Assert.InRange(Angles.Wrap180(cam.x - beast.Transform.EulerAngles.Y), -1f, 1f);
        }
        else
        {
            // Beside or behind: the swing reaches it where it stands and never swings the heading away.
            Assert.InRange(Angles.Wrap180(beast.Transform.EulerAngles.Y), -0.5f, 0.5f);
        }
    }
}

public class SwingThroughPropsTests
{
    [Fact]
    public void A_swing_that_knocks_a_bin_over_still_catches_the_civilian_beside_it()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(10);
        var beast = tw.World.FindWithTag("Player")!;
        var yard = tw.Create("Yard");
        yard.Transform.Position = new Vector3(0, 49.5f, 0);
        yard.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 60));
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(0, 50.05f, 0));
        beast.Transform.Rotation = Quaternion.Identity;
        // A bin in the way, nearer than the civilian.
        var bin = tw.World.FindAllWithTag("TrashBin").First();
        bin.Transform.Position = new Vector3(1.6f, 50.0f, 3.0f); // beside the body's reach, inside the swing's
        var civilian = tw.FindAll<CivilianController>()[0];
        civilian.GetComponent<NavAgent>()!.Enabled = false;
        civilian.GetComponent<CharacterCapsule>()!.Warp(new Vector3(-0.6f, 50.05f, 8f));
        tw.Step(2);

        tw.Press("Fire1");
        tw.StepSeconds(0.15f);
        Assert.False(bin.GetComponent<PhysicsBody>()!.IsKinematic, "the bin was not knocked over");
        // The civilian runs into the blow a moment after the bin took it.
        civilian.GetComponent<CharacterCapsule>()!.Warp(new Vector3(-1.2f, 50.05f, 3.0f));
        tw.StepSeconds(0.45f);
        Assert.False(bin.GetComponent<PhysicsBody>()!.IsKinematic, "the bin was not knocked over");
        Assert.True(civilian.isDead, "the civilian beside the bin got away");
    }
}

public class BodyRoomTests
{
    [Fact]
    public void A_civilian_the_beast_runs_down_stays_outside_its_body_where_it_can_be_seen()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        tw.Step(10);
        var beast = tw.World.FindWithTag("Player")!;
        var civilian = tw.FindAll<CivilianController>().OrderBy(c => Vector3.Distance(c.Transform.Position, beast.Transform.Position)).First();
        // Run straight at the nearest civilian for a few seconds, without swinging.
        float nearest = float.MaxValue;
        tw.Hold("Vertical", 1f);
        for (int i = 0; i < 240; i++)
        {
            var to = civilian.Transform.Position - beast.Transform.Position;
            to.Y = 0;
            if (to.LengthSquared() > 1e-4f) beast.Transform.Rotation = Angles.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            tw.Step();
            nearest = MathF.Min(nearest, to.Length());
        }
        tw.Release("Vertical");
        // The body is about 2.2 wide: its flank is 1.1 from the middle.
        Assert.True(nearest >= 1.25f, $"the civilian went inside the beast, {nearest:0.00} from its middle");
    }
}

public class SoftAimTests
{
    [Fact]
    public void The_aim_picks_the_nearest_living_target_in_front_and_never_one_aside_or_behind()
    {
        var tw = new Citywreck.Testing.TestWorld();
        tw.World.MakeCurrent();
        var attacker = tw.Create("Beast").Transform;
        SceneObject Put(string tag, float x, float z, int health = 100)
        {
            var o = tw.Create(tag);
            o.Tag = tag;
            o.Transform.Position = new Vector3(x, 0, z);
            if (tag == "Enemy") o.AddComponent<StatusC>(s => s.health = health);
            else o.AddComponent<CharacterCapsule>();
            return o;
        }
        Assert.Null(SoftAim.Pick(tw.World, attacker, 4.5f, 120f));
        Put("Enemy", 0, -2.5f);            // behind
        Put("Enemy", 1f, 1f, health: 0);   // dead
        var dead = Put("Civilian", -1f, 1f);
        dead.GetComponent<CharacterCapsule>()!.Enabled = false; // a caught civilian loses its capsule
        Put("Civilian", 0, 8f);            // out of reach
        Assert.Null(SoftAim.Pick(tw.World, attacker, 4.5f, 120f));

        Put("Enemy", 1.2f, 0);             // at the right flank, against the body
        Put("Civilian", 0.3f, -1.2f);      // against its rear
        Assert.Null(SoftAim.Pick(tw.World, attacker, 4.5f, 50f));
        Put("Enemy", 2.5f, 3f);            // ahead and to the right
        Assert.Equal(39.8f, SoftAim.Pick(tw.World, attacker, 4.5f, 50f)!.Value, 1);
        Put("Civilian", -2f, 2f);          // nearer, front left
        Assert.Equal(-45f, SoftAim.Pick(tw.World, attacker, 4.5f, 50f)!.Value, 1);
    }
}
