/*
 * Checks what happens when cars, city objects and civilians meet the beast, along with two small
 * physics props. The car tests put objects into the beast's trigger by writing their positions and
 * then step so that the contact is noticed. The civilian tests move the beast instead and read
 * speed, animation and health. Street supplies the world and the level counters for both groups,
 * while the prop tests use an empty scene.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>
/// The outcome of a crash depends on the beast: standing still it dies and the level fails, moving
/// forward it knocks the car away and scores.
/// </summary>
public class CarCrashTests
{
    /// <summary>The beast with its wrecking trigger in front, its status, its move values and a rampage controller.</summary>
    private static (Street s, SceneObject beast, GameManager gm, SceneObject failPanel) Beast()
    {
        var s = new Street();
        var failPanel = s.T.Create("FailPanel");
        // The panel starts hidden, so finding it active later proves that the failure showed it.
        failPanel.SetActive(false);
        var gm = s.T.Create("GameManager").AddComponent<GameManager>(g => g._failPanel = failPanel);
        var beast = s.T.Create("Player");
        beast.Tag = "Player";
        beast.Layer = 10;
        beast.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1, 0); c.Radius = 0.8f; c.Height = 2f; });
        // The box reaches from z = −1 to z = 2, since its centre is 0.5 forward and it is 3 deep.
        // Cars put at z = 2 or nearer meet it, while those at 20 are well clear.
        beast.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 3); c.Center = new Vector3(0, 1, 0.5f); });
        beast.AddComponent<StatusC>();
        beast.AddComponent<PlayerAnimationC>();
        beast.AddComponent<PlayerTrigger>();
        // Lets the components start before a test brings in a car.
        s.Step();
        return (s, beast, gm, failPanel);
    }

    [Fact]
    public void A_car_driving_into_the_standing_beast_kills_it_and_fails_the_level()
    {
        var (s, beast, gm, failPanel) = Beast();
        var car = s.Car(new Vector3(0, 0, 12));
        s.Step();
        // At 0.3 a step, 40 steps cover the whole 12 units to the beast. The loop ends as soon as
        // the beast is dead.
        for (int i = 0; i < 40 && beast.IsAlive; i++)
        {
            car.Transform.Position -= new Vector3(0, 0, 0.3f); // the car drives on its lane
            s.Step();
        }
        Assert.False(beast.IsAlive);
        Assert.True(car.GetComponent<PhysicsBody>()!.IsKinematic); // the car drives on untouched
        // The panel comes some time after the death, so the test waits before looking for it.
        s.StepSeconds(3.1f);
        Assert.True(failPanel.ActiveSelf);
        Assert.Equal(0, s.Level._counterRampage);
        Assert.False(gm.levelCompleted);
    }

    [Fact]
    public void A_moving_beast_knocks_the_car_for_25_and_pushing_the_knocked_car_again_scores_nothing()
    {
        var (s, beast, _, failPanel) = Beast();
        // Held for a frame before the car appears, so the beast already counts as moving at the
        // first contact.
        s.T.Hold("Vertical");
        s.Step();
        var car = s.Car(new Vector3(0, 0, 2));
        s.Step(2);
        Assert.True(beast.IsAlive);
        // The knocked state shows in two switches: the spin is turned on and the clip that
        // animated the car is turned off.
        Assert.True(car.GetComponent<RotateObjectC>()!.Enabled);
        Assert.False(car.GetComponent<ClipPlayer>()!.Enabled);

        // Out of the trigger and back in: pushed again, no more points.
        car.Transform.Position = new Vector3(0, 0, 20);
        // Stepping while the car is far off lets the contact end; otherwise the return would not
        // be a new one.
        s.Step(3);
        car.Transform.Position = new Vector3(0, 0, 2);
        s.Step(3);
        // Three seconds later the knocked car has been switched off, and the score is still 25
        // after two contacts.
        s.StepSeconds(3f);
        Assert.Equal(25, s.Level._counterRampage);
        Assert.False(car.ActiveSelf);
        Assert.True(beast.IsAlive);
        Assert.False(failPanel.ActiveSelf);
        // The knocked car no longer blocks the beast's capsule.
        Assert.True(s.W.Physics().GetIgnoreCollision(beast.GetComponent<CharacterCapsule>()!, car.GetComponents<Collider>().First(c => !c.IsTrigger)));
    }
}

public class CivilianTests
{
    /// <summary>
    /// One civilian scene: a street, a tagged beast, and builders for waypoints and civilians. The
    /// beast starts 50 away, far beyond the walking distance of 10, so it disturbs nobody until a
    /// test moves it.
    /// </summary>
    private sealed class Crowd
    {
        public readonly Street S = new();
        public readonly SceneObject Beast;

        public Crowd()
        {
            Beast = S.T.Create("Player");
            Beast.Tag = "Player";
            Beast.Transform.Position = new Vector3(0, 0, 50);
        }

        public SceneObject Waypoint(string name, Vector3 at)
        {
            var w = S.T.Create(name);
            w.Transform.Position = at;
            // The box is a trigger, so a civilian can walk into it and reach the point instead of
            // being stopped by it.
            w.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.5f, 3, 1.5f); c.Center = new Vector3(0, 1.5f, 0); });
            return w;
        }

        /// <summary>
        /// The animation parts are added before the controller, which picks its way of animating by
        /// what it finds. Distances of 10 and 5 and a health of 30 are the numbers the tests below
        /// count with.
        /// </summary>
        public CivilianController Civilian(Vector3 at, SceneObject?[] waypoints, bool animator = false, bool clips = false, ImageWidget? bar = null)
        {
            var o = S.T.Create("Civilian");
            o.Tag = "Civilian";
            o.Transform.Position = at;
            o.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Radius = 0.35f; c.Height = 1.8f; });
            o.AddComponent<NavAgent>();
            if (animator)
            {
                var g = new AnimatorGraph("civilian");
                foreach (var st in new[] { "Idle", "Walk", "Run", "Sprint", "Die" }) g.Base.AddState(st, new AnimationClip(st, 1f, WrapMode.Loop));
                o.AddComponent<Animator>(a => a.Graph = g);
            }
            if (clips)
                o.AddComponent<ClipPlayer>(p =>
                {
                    // There is no clip for sprinting, so the fastest band has to make do with run.
                    foreach (var n in new[] { "walk", "run", "idle", "Die" }) p.AddClip(new AnimationClip(n, 1f, WrapMode.Loop));
                    // With this off, a clip found playing was started by the controller.
                    p.PlayOnStart = false;
                });
            return o.AddComponent<CivilianController>(c =>
            {
                c.WalkDist = 10;
                c.RunDist = 5;
                c.TotalHealth = 30;
                c.WayPoints = waypoints;
                c.sc = bar;
            });
        }

        /// <summary>
        /// Measured from where the civilian is now. As it keeps walking, this has to be called
        /// again before each step that needs an exact distance.
        /// </summary>
        public void BeastAt(float distance, CivilianController c) =>
            Beast.Transform.Position = c.Transform.Position + new Vector3(distance, 0, 0);
    }

    /// <summary>
    /// Beyond 10 it walks at 1.5, between 5 and 10 it runs at 2.5, and below 5 it sprints at 3.5.
    /// Exactly 10 and exactly 5 belong to no band, so the order of the cases matters: 10 comes
    /// after 20 and stays Walk, 5 comes after 7 and stays Run.
    /// </summary>
    [Fact]
    public void The_band_follows_the_distance_and_a_distance_on_a_limit_keeps_the_last_band()
    {
        var k = new Crowd();
        var wp = k.Waypoint("Far", new Vector3(0, 0, -40));
        var c = k.Civilian(Vector3.Zero, new SceneObject?[] { wp }, animator: true);
        var agent = c.GetComponent<NavAgent>()!;
        var anim = c.GetComponent<Animator>()!;
        // distance, then the speed and state expected in that frame
        var cases = new (float dist, float speed, string state)[]
        {
            (20f, 1.5f, "Walk"), (10f, 1.5f, "Walk"), (7f, 2.5f, "Run"), (5f, 2.5f, "Run"), (3f, 3.5f, "Sprint"), (12f, 1.5f, "Walk"),
        };
        foreach (var (dist, speed, state) in cases)
        {
            // The offset lies along X while the waypoint lies along Z, so the walk does not change
            // the distance.
            k.BeastAt(dist, c);
            k.S.Step();
            Assert.Equal(dist, c.Dist, 2);
            Assert.Equal(speed, agent.Speed);
            Assert.Equal(state, anim.GetCurrentStateInfo(0).Name);
        }

        // The beast dies: the civilian keeps the band of the last distance it measured.
        k.BeastAt(3f, c);
        k.S.Step();
        // With no beast left to measure, the last distance of 3 has to keep the civilian sprinting
        // for all ten frames.
        k.S.W.Destroy(k.Beast);
        k.S.Step(10);
        Assert.Equal(3.5f, agent.Speed);
        Assert.Equal("Sprint", anim.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Clip_civilians_show_run_when_sprinting_and_Die_at_death()
    {
        var k = new Crowd();
        var c = k.Civilian(Vector3.Zero, new SceneObject?[] { k.Waypoint("W", new Vector3(0, 0, -30)) }, clips: true);
        var clips = c.GetComponent<ClipPlayer>()!;
        k.BeastAt(2f, c);
        k.S.Step(2);
        Assert.True(c.legacyC);
        Assert.False(c.mecan);
        Assert.True(clips.IsPlaying("run"));
        Assert.False(clips.IsPlaying("walk"));
        // Health is set directly; the controller notices it in the next frame, stops the agent,
        // plays Die and counts the civilian.
        c.TotalHealth = 0;
        k.S.Step();
        Assert.True(clips.IsPlaying("Die"));
        Assert.Equal(0f, c.GetComponent<NavAgent>()!.Speed);
        Assert.Equal(1, k.S.Level._counterCivilian);
    }

    [Fact]
    public void The_health_bar_shows_two_thirds_after_one_hit_and_stops_once_empty()
    {
        var k = new Crowd();
        var bar = k.S.T.Create("Bar").AddComponent<ImageWidget>(w => w.FillAmount = 1f);
        var c = k.Civilian(Vector3.Zero, new SceneObject?[] { k.Waypoint("W", new Vector3(0, 0, -30)) }, bar: bar);
        // A first frame at full health comes before the hit. The 30 it starts with is the whole,
        // so losing 10 leaves 20 / 30 of the bar.
        k.S.Step();
        Assert.Equal(1f, bar.FillAmount);
        c.TotalHealth -= 10;
        k.S.Step();
        Assert.Equal(2f / 3f, bar.FillAmount, 4);
        c.TotalHealth = 0;
        k.S.Step();
        Assert.Equal(0f, bar.FillAmount);
        c.TotalHealth = 30; // nothing revives it, and the empty bar is left alone
        k.S.Step(3);
        Assert.Equal(0f, bar.FillAmount);
        Assert.True(c.isDead);
        // Death is counted once, although health was zero, then raised, over several frames.
        Assert.Equal(1, k.S.Level._counterCivilian);
    }

    [Fact]
    public void Waypoints_loop_by_name_and_a_single_waypoint_sends_the_civilian_to_itself()
    {
        var k = new Crowd();
        var a = k.Waypoint("A", new Vector3(0, 0, 4));
        var b = k.Waypoint("B", new Vector3(4, 0, 4));
        var loop = k.Civilian(Vector3.Zero, new SceneObject?[] { a, b });
        // Next is the index of the waypoint being walked to. Reaching A moves it to 1, and
        // reaching B, the last, wraps it back to 0.
        k.S.T.StepUntil(() => loop.Next == 1, 10f);
        // X tells the two apart: B lies at 4 and A at 0.
        Assert.Equal(b.Transform.Position.X, loop.GetComponent<NavAgent>()!.Destination.X, 3);
        k.S.T.StepUntil(() => loop.Next == 0, 10f);
        Assert.Equal(a.Transform.Position.Z, loop.GetComponent<NavAgent>()!.Destination.Z, 3);

        // A world of its own, so the looping civilian and its waypoints play no part.
        var k2 = new Crowd();
        var only = k2.Waypoint("Only", new Vector3(0, 0, 3));
        var single = k2.Civilian(Vector3.Zero, new SceneObject?[] { only });
        var agent = single.GetComponent<NavAgent>()!;
        k2.S.Step();
        Assert.True(agent.HasPath);
        // Arriving ends the path. With one waypoint the index wraps from 0 to 0, so the same point
        // stays the destination.
        k2.S.T.StepUntil(() => !agent.HasPath, 10f);
        k2.S.Step(2);
        Assert.Equal(0, single.Next);
        Assert.Equal(only.Transform.Position.Z, agent.Destination.Z, 3);
        // The height is multiplied away, leaving the distance on the ground.
        Assert.True(Vector3.Distance(single.Transform.Position * new Vector3(1, 0, 1), only.Transform.Position) < 1f);
    }
}

public class MoreScriptedPropTests
{
    /// <summary>
    /// The one scene registered builds nothing, so no street or beast can act on the props.
    /// </summary>
    private static TestWorld Empty() => new GameTestWorld(scenes: new SceneRegistry().Add("a", _ => { })).Load("a");

    /// <summary>
    /// On an inactive object the force and the flag are still set, but the flag stays on even a
    /// second after the object is active again. With stability on the call changes nothing, and the
    /// force remains at 5, its value before the call.
    /// </summary>
    [Fact]
    public void BounceUp_on_an_inactive_object_never_clears_and_is_ignored_while_stable()
    {
        var t = Empty();
        var mon = t.Create("Mon");
        mon.AddComponent<CharacterCapsule>();
        var g = mon.AddComponent<MonGravity>();
        t.Step();
        mon.SetActive(false);
        g.BounceUp(8f, 0.2f, 3f);
        Assert.True(g.bounce);
        Assert.Equal(8f, g.boucingForce);
        mon.SetActive(true);
        t.StepSeconds(1f);
        Assert.True(g.bounce);

        var steady = t.Create("Steady").AddComponent<MonGravity>(m => m.stability = true);
        t.Step();
        steady.BounceUp(8f, 0.2f, 3f);
        Assert.False(steady.bounce);
        Assert.Equal(5f, steady.boucingForce);
    }

    [Fact]
    public void AutoAddForce_pushes_its_own_body_along_its_own_axes_and_without_any_body_does_nothing()
    {
        var t = Empty();
        var rock = t.Create("Rock");
        rock.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // -Z turns into -X
        rock.AddComponent<BoxCollider>();
        // Gravity is off, so the velocity read below comes from the pushing component alone.
        var body = rock.AddComponent<PhysicsBody>(b => { b.UseGravity = false; b.Mass = 10f; });
        rock.AddComponent<AutoAddForce>(a => a.force = 1000f);
        t.Step();
        Assert.True(body.Velocity.X < -1f, $"velocity {body.Velocity}");
        Assert.Equal(0f, body.Velocity.Z, 3);

        // With no body on the object, target stays null and the step must pass without an
        // exception.
        var empty = t.Create("Nothing").AddComponent<AutoAddForce>();
        t.Step();
        Assert.Null(empty.target);
    }
}

/// <summary>
/// Exceptions to the crash rules: a car that is already knocked away, and objects that have no
/// physics body.
/// </summary>
public class CarRulesTests
{
    [Fact]
    public void A_car_already_knocked_away_does_not_kill_the_standing_beast()
    {
        var s = new Street();
        var gm = s.T.Create("GameManager").AddComponent<GameManager>();
        var beast = s.T.Create("Player");
        beast.Tag = "Player";
        beast.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 3); c.Center = new Vector3(0, 1, 0.5f); });
        beast.AddComponent<StatusC>();
        beast.AddComponent<PlayerAnimationC>();
        beast.AddComponent<PlayerTrigger>();
        s.Step();
        s.T.Hold("Vertical");
        s.Step();
        var car = s.Car(new Vector3(0, 0, 2));
        s.Step(2); // knocked by the moving beast
        s.T.Release("Vertical");
        // The forward value needs time to fall back to 0 after the release. The check after it
        // makes sure that the beast really counts as standing, which would be deadly with a fresh
        // car.
        s.StepSeconds(0.5f);
        Assert.Equal(0f, beast.GetComponent<PlayerAnimationC>()!.moveVertical);

        car.Transform.Position = new Vector3(0, 0, 20);
        s.Step(2);
        // Well inside the trigger, which reaches from −1 to 2, so a new contact is certain.
        car.Transform.Position = new Vector3(0, 0, 1);
        s.Step(3);
        Assert.True(beast.IsAlive);
        // Slightly longer than the 3.1 seconds after which a death shows the fail panel in the
        // crash test, so a late failure would have come by now.
        s.StepSeconds(3.2f);
        Assert.Null(s.T.World.Find("FailPanel"));
        Assert.False(gm.levelCompleted);
    }

    [Fact]
    public void Building_facades_without_a_body_are_no_fault_and_another_bodiless_object_is_logged_once()
    {
        var s = new Street();
        var beast = s.T.Create("Player");
        beast.Tag = "Player";
        beast.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 2, 3); c.Center = new Vector3(0, 1, 0.5f); });
        beast.AddComponent<PlayerAnimationC>();
        beast.AddComponent<PlayerTrigger>();
        // The name passed here is also the tag the log reports, and the tag decides whether a
        // missing body is worth a message.
        var facade = s.CityObject("Wall", new Vector3(0, 0, 30), body: false);
        var tree = s.CityObject("Tree", new Vector3(0, 0, 40), body: false);
        s.Step();
        // Three rounds bring each object in and out again, with steps between so that every visit
        // is a new contact. After each visit it is parked at 30, 40 or 50, clear of the trigger.
        for (int i = 0; i < 3; i++)
            foreach (var o in new[] { facade, tree })
            {
                o.Transform.Position = new Vector3(0, 0, 1);
                s.Step(2);
                o.Transform.Position = new Vector3(0, 0, 30 + 10 * i);
                s.Step(2);
            }
        Assert.Equal(0, s.T.Log.Count("is tagged Wall"));
        // Three contacts but one message: the report is made once and not per contact.
        Assert.Equal(1, s.T.Log.Count("is tagged Tree but has no physics body"));
    }
}
