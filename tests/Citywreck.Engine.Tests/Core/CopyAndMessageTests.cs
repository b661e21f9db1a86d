/*
 * Checks the two ways scene objects are handled by generic means: World.Copy, which duplicates an
 * object with its children and component fields, and SendMessage, which calls component methods by
 * name. Holder has a field for each kind of reference a copy must treat differently, and records
 * the messages it receives. Templates are objects made with new outside a world; they stay asleep,
 * while their copies wake in the world.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class CopyAndMessageTests
{
    /// <summary>
    /// A plain class with an array inside, so a copy that stopped at the first level would still
    /// share the table.
    /// </summary>
    public sealed class Stats { public int hp = 10; public int[] table = { 1, 2 }; }

    /// <summary>
    /// Nothing calls Hit, Ping or Later directly; SendMessage finds them by name, so renaming one
    /// breaks the tests without a compile error.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public Component? insideComponent;
        public SceneObject? outside;
        public Texture? sharedAsset;
        public Stats stats = new();
        public List<SceneObject> list = new();
        public bool woke;
        public string? received;
        protected internal override void OnWake() => woke = true;
        public void Hit(string text) => received = text;
        public void Ping() => received = "ping";
        private IEnumerator Later() { yield return null; received = "later"; }
    }

    [Fact]
    public void Copying_remaps_inside_references_keeps_outside_ones_copies_data_and_shares_assets()
    {
        var t = new TestWorld();
        var outsider = t.Create("outsider");
        // Created without a world, which makes it a template.
        var template = new SceneObject("Bullet") { Tag = "Enemy" };
        var child = new SceneObject("Tip");
        child.Transform.SetParent(template.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var childHolder = child.AddComponent<Holder>();
        var h = template.AddComponent<Holder>(c =>
        {
            c.inside = child;
            c.outside = outsider;
            c.sharedAsset = Texture.Solid("tex", Color.Red);
        });
        h.insideComponent = childHolder;
        h.list.Add(child);
        Assert.False(h.woke); // templates never wake

        var copy = t.World.Copy(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal("Bullet(Clone)", copy.Name);
        Assert.Equal("Enemy", copy.Tag);
        Assert.True(ch.woke);
        var copiedChild = copy.Transform.Find("Tip")!.SceneObject;
        // References to objects or components within the copied tree must point at their
        // counterparts in the copy, in list entries as well as in plain fields.
        Assert.Same(copiedChild, ch.inside);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.insideComponent);
        Assert.Same(copiedChild, ch.list[0]);
        // The outsider is not part of the copied tree, so the reference stays as it was.
        Assert.Same(outsider, ch.outside);
        Assert.Same(h.sharedAsset, ch.sharedAsset);
        Assert.NotSame(h.stats, ch.stats);
        Assert.NotSame(h.stats.table, ch.stats.table);
        // Writing through the copy and reading the template shows that the data is separate down
        // to the array elements.
        ch.stats.table[0] = 99;
        Assert.Equal(1, h.stats.table[0]);
        // The child keeps its local offset under the new root: (5, 0, 0) + (0, 0, 2).
        Assert.Equal(new Vector3(5, 0, 2), copiedChild.Transform.Position);
        Assert.True(template.IsTemplate);
        Assert.False(h.woke);
    }

    [Fact]
    public void A_live_object_copies_too_and_its_copy_is_independent()
    {
        var t = new TestWorld();
        var live = t.Create("Live");
        var h = live.AddComponent<Holder>();
        h.stats.hp = 3;
        // A live object is a valid source as well, and the copy's later change to hp must not
        // reach it.
        var copy = t.World.Copy(live);
        copy.GetComponent<Holder>()!.stats.hp = 7;
        Assert.Equal(3, h.stats.hp);
        Assert.Equal("Live(Clone)", copy.Name);
    }

    [Fact]
    public void A_tagged_copy_is_found_once_by_its_tag()
    {
        var t = new TestWorld();
        var template = new SceneObject("Tagged") { Tag = "Enemy" };
        var child = new SceneObject("Tagged Child") { Tag = "Enemy" };
        child.Transform.SetParent(template.Transform, keepWorld: false);
        t.World.MakeCurrent();
        t.World.Copy(template);
        t.World.Copy(template);
        // Two copies, each a tagged parent with a tagged child, make four. A template counted as
        // well, or a copy listed twice, would raise the number.
        Assert.Equal(4, t.World.FindAllWithTag("Enemy").Count);
    }

    [Fact]
    public void Messages_reach_every_component_and_a_missing_required_receiver_is_logged()
    {
        var t = new TestWorld();
        var obj = t.Create("target");
        var a = obj.AddComponent<Holder>();
        var b = obj.AddComponent<Holder>();
        obj.SendMessage("Hit", "ouch");
        Assert.Equal("ouch", a.received);
        Assert.Equal("ouch", b.received);
        obj.SendMessage("Ping");
        Assert.Equal("ping", a.received);
        // A message nobody takes is silently dropped unless the sender asks for a receiver, as the
        // next call does.
        obj.SendMessage("Nobody");
        Assert.False(t.Log.Contains("Nobody"));
        obj.SendMessage("Nobody", null, requireReceiver: true);
        Assert.True(t.Log.Contains("SendMessage Nobody has no receiver!"));
        // Later is an iterator, so SendMessage has to run it as a coroutine. It yields once before
        // setting the field, hence the step before the check, and it is reached although it is
        // private.
        obj.SendMessage("Later");
        t.Step();
        Assert.Equal("later", a.received);
    }
}
