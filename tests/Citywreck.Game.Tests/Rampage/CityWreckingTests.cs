/*
 * Checks what a hit object of the beast's attack does to city objects, walls, cars and civilians,
 * and what that adds to the LevelManager counters. Every test builds its own Street, places
 * targets and lays a Meleeattack trigger box over them, then steps the world. State is read in two
 * stages: the knock shows within a few frames, while the points and the hiding of the object
 * follow two seconds later. Drag marks a city object's state: 0 is untouched, 1 is already hit.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Flow;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>A street with a registered level objective, city objects, cars and the beast's triggers.</summary>
internal sealed class Street
{
    /// <summary>
    /// The registered scene builds nothing, so a test's world holds just what Street and the test
    /// put in it.
    /// </summary>
    public readonly TestWorld T = new(scenes: new SceneRegistry().Add("street", _ => { }));
    public readonly LevelManager Level;

    public Street()
    {
        T.Load("street");
        var ground = T.Create("Ground");
        // The slab is 1 m thick, so a centre at -0.5 puts its top at Y = 0, where the targets
        // stand.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        Level = T.Create("Level").AddComponent<LevelManager>();
    }

    public World W => T.World;

    /// <summary>An untouched city object: kinematic body with drag 0, an inactive "Partical" child, a silent sound.</summary>
    public SceneObject CityObject(string tag, Vector3 at, float drag = 0f, bool body = true)
    {
        var o = T.Create(tag);
        o.Tag = tag;
        o.Transform.Position = at;
        // A box 2 m high centred 1 m up spans Y 0 to 2, which keeps the object's origin at its
        // foot.
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 2, 1); c.Center = new Vector3(0, 1, 0); });
        if (body) o.AddComponent<PhysicsBody>(b => { b.Mass = 2f; b.IsKinematic = true; b.Drag = drag; });
        var fx = W.Create("Partical", o);
        fx.SetActive(false);
        // Walls get a second child, one metre up, that marks where their burst is expected.
        if (tag == "Wall") W.Create("AB", o).Transform.LocalPosition = new Vector3(0, 1, 0);
        o.AddComponent<AudioSource>(a => { a.Clip = new AudioClip("crash", new float[1000]); a.Enabled = false; });
        return o;
    }

    /// <summary>
    /// An untouched car: its clip player runs while the spin and the explosion are off, so a test
    /// can see the hit switch all three over.
    /// </summary>
    public SceneObject Car(Vector3 at)
    {
        var o = T.Create("Car");
        o.Tag = "Car";
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.4f, 4f); c.Center = new Vector3(0, 0.7f, 0); });
        o.AddComponent<PhysicsBody>(b => { b.Mass = 1f; b.IsKinematic = true; });
        o.AddComponent<ClipPlayer>();
        o.AddComponent<RotateObjectC>(r => r.Enabled = false);
        W.Create("MystickExplosionWhite", o).SetActive(false);
        return o;
    }

    /// <summary>A hit object of the beast's attack: a trigger box with the hit carrier, facing +Z.</summary>
    public Meleeattack Hit(Vector3 at, Vector3 size)
    {
        var o = T.Create("Hit");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        o.AddComponent<BulletStatusC>();
        return o.AddComponent<Meleeattack>(m =>
        {
            m._hydrantpartical = Template("HydrantBurst");
            m._WallPartical = Template("WallBurst");
        });
    }

    /// <summary>
    /// Spawned copies are told from the template by the "(Clone)" at the end of their name.
    /// </summary>
    public static SceneObject Template(string name) => new(name);

    public void Step(int frames = 1) => T.Step(frames);
    public void StepSeconds(float s) => T.StepSeconds(s);
}

public class CityWreckingTests
{
    [Fact]
    public void Already_hit_object_starts_nothing_and_scores_nothing()
    {
        var s = new Street();
        var light = s.CityObject("StreetLights", new Vector3(0, 0, 2), drag: 1f);
        var hit = s.Hit(new Vector3(0, 1, 2), new Vector3(2, 2, 2));
        // Longer than the two-second wait, so points that came late would be caught too.
        s.StepSeconds(2.5f);
        Assert.Equal(0, s.Level._counterRampage);
        Assert.True(light.ActiveSelf);
        Assert.False(light.Transform.Find("Partical")!.SceneObject.ActiveSelf);
        Assert.True(light.GetComponent<PhysicsBody>()!.IsKinematic);
        // The collider is still there, so an object that was already hit does not use up the hit
        // object.
        Assert.NotNull(hit.GetComponent<BoxCollider>());
    }

    [Fact]
    public void One_hit_object_wrecks_and_scores_two_objects_of_one_step_then_wrecks_no_more_and_goes()
    {
        var s = new Street();
        var light = s.CityObject("StreetLights", new Vector3(-1, 0, 2));
        var tree = s.CityObject("Tree", new Vector3(1, 0, 2));
        // The box spans X -2 to 2, the light -1.5 to -0.5 and the tree 0.5 to 1.5, so both are
        // touched in the same step.
        var hit = s.Hit(new Vector3(0, 1, 2), new Vector3(4, 2, 2));
        s.Step(2);

        foreach (var o in new[] { light, tree })
        {
            var body = o.GetComponent<PhysicsBody>()!;
            Assert.False(body.IsKinematic);
            Assert.Equal(1f, body.Drag);
            Assert.True(o.Transform.Find("Partical")!.SceneObject.ActiveSelf);
            Assert.True(o.GetComponent<AudioSource>()!.Enabled);
            Assert.True(body.Velocity.Z > 0.5f, $"{o.Name} was not pushed along the hit's forward");
        }
        // A third thing reaching it later is left standing.
        var bin = s.CityObject("TrashBin", new Vector3(0, 0, 2.2f));
        s.Step(2);
        Assert.True(bin.GetComponent<PhysicsBody>()!.IsKinematic);
        Assert.Equal(0, s.Level._counterRampage); // nothing counts before the 2 s wait

        s.StepSeconds(2.1f);
        // 8 for the light and 5 for the tree; the bin's 8 would have made it 21.
        Assert.Equal(8 + 5, s.Level._counterRampage);
        Assert.False(light.ActiveSelf);
        Assert.False(tree.ActiveSelf);
        Assert.True(light.IsAlive); // hidden, not destroyed
        Assert.False(hit.SceneObject.IsAlive);
    }

    [Theory]
    [InlineData("StreetLights", 8)]
    [InlineData("Wall", 4)]
    [InlineData("SignBoards", 7)]
    [InlineData("Tree", 5)]
    [InlineData("TrashBin", 8)]
    [InlineData("Fence", 6)]
    [InlineData("Container", 9)]
    [InlineData("Barrel", 7)]
    [InlineData("Boxes", 8)]
    [InlineData("RoadBarrier", 8)]
    [InlineData("PipeLines", 15)]
    [InlineData("MailBoxes", 13)]
    [InlineData("Hydrants", 11)]
    [InlineData("Gas", 14)]
    [InlineData("streetlights", 0)] // tags are exact
    [InlineData("Untagged", 0)]
    public void Every_kind_scores_its_points_two_seconds_after_the_hit(string tag, int points)
    {
        var s = new Street();
        var obj = s.CityObject(tag, new Vector3(0, 0, 2));
        s.Hit(new Vector3(0, 1, 2), new Vector3(2, 2, 2));
        // Just short of the two seconds; the next 0.3 s brings the total to 2.2 s and past them.
        s.StepSeconds(1.9f);
        Assert.Equal(0, s.Level._counterRampage);
        s.StepSeconds(0.3f);
        Assert.Equal(points, s.Level._counterRampage);
        // A tag that scores nothing also leaves its object standing.
        Assert.Equal(points == 0, obj.ActiveSelf);
        int bursts = s.W.Objects.Count(o => o.Name == "HydrantBurst(Clone)");
        // Hydrants and Gas share the one burst template.
        Assert.Equal(tag is "Hydrants" or "Gas" ? 1 : 0, bursts);
    }

    [Fact]
    public void A_wall_breaks_with_its_effect_at_AB_and_leaves_the_hit_object_to_wreck_more()
    {
        var s = new Street();
        var wall = s.CityObject("Wall", new Vector3(0, 0, 2));
        var facade = s.CityObject("Wall", new Vector3(3, 0, 2), body: false); // a building: tagged, no body
        // The box spans X -1 to 4, so it covers both the wall at 0 and the facade at 3.
        var hit = s.Hit(new Vector3(1.5f, 1, 2), new Vector3(5, 2, 2));
        s.Step(2);
        var effect = Assert.Single(s.W.Objects, o => o.Name == "WallBurst(Clone)");
        // The wall stands at (0, 0, 2) and its AB child sits 1 m above that, hence (0, 1, 2).
        Assert.Equal(new Vector3(0, 1, 2), effect.Transform.Position);
        Assert.False(wall.Transform.Find("Partical")!.SceneObject.ActiveSelf); // walls use AB, not Partical
        Assert.NotNull(hit.GetComponent<BoxCollider>());
        Assert.DoesNotContain(s.T.Log.Lines, l => l.Contains("tagged Wall")); // facades are no fault

        s.StepSeconds(2.1f);
        // Only the wall's 4 points: the facade has no body, so it neither scores nor disappears.
        Assert.Equal(4, s.Level._counterRampage);
        Assert.False(wall.ActiveSelf);
        Assert.True(facade.ActiveSelf);
        Assert.True(hit.SceneObject.IsAlive);

        // Still armed: the next object it meets breaks too.
        s.CityObject("TrashBin", new Vector3(1.5f, 0, 2));
        s.StepSeconds(2.2f);
        // Unlike the wall, the bin uses up the hit object, which is gone by the time the bin's 8
        // points are in.
        Assert.Equal(4 + 8, s.Level._counterRampage);
        Assert.False(hit.SceneObject.IsAlive);
    }

    [Fact]
    public void A_hit_object_knocks_an_untouched_car_which_spins_explodes_and_scores_25_once()
    {
        var s = new Street();
        var car = s.Car(new Vector3(0, 0, 3));
        var yaw0 = car.Transform.EulerAngles.Y;
        s.Hit(new Vector3(0, 1, 3), new Vector3(2, 2, 2));
        s.Step(3);
        Assert.False(car.GetComponent<ClipPlayer>()!.Enabled);
        Assert.True(car.GetComponent<RotateObjectC>()!.Enabled);
        Assert.Equal(1f, car.GetComponent<PhysicsBody>()!.Drag);
        Assert.True(car.Transform.Find("MystickExplosionWhite")!.SceneObject.ActiveSelf);
        s.StepSeconds(1f);
        Assert.NotEqual(yaw0, car.Transform.EulerAngles.Y);

        // A second hit object on the knocked car does nothing more.
        s.Hit(car.Transform.Position + new Vector3(0, 1, 0), new Vector3(3, 2, 5));
        s.StepSeconds(1.2f);
        // About 2.2 s after the first hit its 25 points are in, while a score from the second hit,
        // 1.2 s old, would not be due yet.
        Assert.Equal(25, s.Level._counterRampage);
        Assert.False(car.ActiveSelf);
        // Takes the second hit to 3.7 s, well past its own two-second wait, so a double score
        // would show by now.
        s.StepSeconds(2.5f);
        Assert.Equal(25, s.Level._counterRampage);
    }

    [Fact]
    public void A_hit_object_kills_a_civilian_whatever_its_health_and_the_kill_counts_once()
    {
        var s = new Street();
        var c = s.T.Create("Civilian");
        c.Tag = "Civilian";
        c.Transform.Position = new Vector3(0, 0, 2);
        c.AddComponent<CharacterCapsule>(k => k.Center = new Vector3(0, 1, 0));
        // Far more health than usual blows would need to matter here: the touch must set it to
        // exactly 0, not subtract from it. With no waypoints the civilian has no route to follow.
        var civilian = c.AddComponent<CivilianController>(k => { k.TotalHealth = 500; k.WayPoints = Array.Empty<SceneObject?>(); });
        s.Step();
        s.Hit(new Vector3(0, 1, 2), new Vector3(2, 2, 2));
        s.Step(2);
        Assert.Equal(0, civilian.TotalHealth);
        Assert.True(civilian.isDead);
        // A kill counts within two frames, without the two-second wait that city objects have.
        Assert.Equal(1, s.Level._counterCivilian);
        Assert.False(c.GetComponent<CharacterCapsule>()!.Enabled);

        // Takes the health from 0 to -10; a civilian already dead must not be counted again for
        // it.
        civilian.TotalHealth -= 10;
        s.Step(5);
        Assert.Equal(1, s.Level._counterCivilian);
    }
}
