using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Physics;

/// <summary>
/// The tagged sphere search gives exactly what the general search gives once kept to the tags, in the same
/// order, while testing only the tagged objects' colliders.
/// </summary>
public class TaggedOverlapTests
{
    [Fact]
    public void The_tagged_search_finds_what_the_general_search_finds_with_those_tags_and_tests_only_tagged_colliders()
    {
        var s = new PhysicsScene();
        s.Ground();
        // A crowd of untagged-for-the-search walkers, one tagged walker that has moved, a tagged body with an untagged
        // child collider, a tagged trigger, a second tag, and tagged objects that are switched off or destroyed.
        for (int i = 0; i < 30; i++) { var m = s.Capsule(new Vector3(i % 6 - 3, 0, i / 6 - 3), "Monster"); m.SceneObject.Tag = "Enemy"; }
        var player = s.Capsule(new Vector3(-8, 0, 0), "Player");
        player.SceneObject.Tag = "Player";
        player.Move(new Vector3(6, 0, 0.5f));
        var crate = s.Prop("Crate", new Vector3(2, 1, 4), Vector3.One);
        crate.SceneObject.Tag = "Player";
        var child = s.T.Create("Handle");
        child.Transform.SetParent(crate.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        s.Box("Zone", new Vector3(0, 1, -5), new Vector3(2, 2, 2), tag: "Player", trigger: true);
        s.Box("Friend", new Vector3(-1, 1, 6), Vector3.One, tag: "Ally");
        var off = s.Box("Off", new Vector3(0, 1, 0), Vector3.One, tag: "Player");
        off.SetActive(false);
        var gone = s.Box("Gone", new Vector3(1, 1, 0), Vector3.One, tag: "Player");
        s.World.Destroy(gone);
        s.Step(3);

        var all = new List<Collider>();
        var tagged = new List<Collider>();
        foreach (var (at, r) in new[] { (Vector3.Zero, 3f), (Vector3.Zero, 20f), (new Vector3(-2, 1, 0.5f), 0.1f), (new Vector3(2, 2.2f, 4), 0.2f),
                     (new Vector3(0, 1, -5), 0.5f), (new Vector3(-1, 1, 3), 2.4f), (new Vector3(40, 0, 40), 5f) })
        {
            s.Physics.OverlapSphere(at, r, all);
            var expected = all.Where(c => c.SceneObject.IsAlive && (c.SceneObject.CompareTag("Player") || c.SceneObject.CompareTag("Ally"))).ToList();
            long before = s.Physics.SphereShapeTests;
            s.Physics.OverlapSphereTagged(at, r, tagged, "Player", "Ally");
            Assert.Equal(expected, tagged);
            // Only the colliders of live, switched-on tagged objects can be tested: the player, the crate, the zone, the friend.
            Assert.InRange(s.Physics.SphereShapeTests - before, 0, 4);
        }
        s.Physics.OverlapSphereTagged(Vector3.Zero, 20f, tagged, "Player", "Ally");
        Assert.Equal(new[] { "Player", "Crate", "Zone", "Friend" }, tagged.Select(c => c.Name));
    }
}
