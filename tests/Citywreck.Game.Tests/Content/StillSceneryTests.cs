/*
 * Checks that blocks which stay put are collected into one mesh on the object "Still Scenery"
 * while their own renderers are switched off. One test builds blocks by hand to pin down which are
 * taken, another loads the field scenes and accounts for the merged vertices, and a third covers
 * parts shared between villagers. The first two compare corners through DrawnIn, which places a
 * block's mesh in the world and looks it up in the merged one.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Content;

/// <summary>Blocks that stay put are drawn from one merged mesh that looks exactly as they did.</summary>
public class StillSceneryTests
{
    private static MeshRenderer Merged(World w) =>
        w.Find("Still Scenery")!.GetComponent<MeshRenderer>()!;

    /// <summary>Whether every corner of the renderer's mesh, placed in the world, is in the merged mesh in its colour.</summary>
    private static bool DrawnIn(Mesh merged, MeshRenderer r)
    {
        var m = r.Transform.WorldMatrix;
        // Positions are keyed in whole hundredths of a unit, so 1.234 becomes 123 and small float
        // differences from the two transform paths do not matter. Colours get no such tolerance
        // and must match exactly.
        var lookup = new HashSet<(int, int, int, Color)>();
        for (int i = 0; i < merged.VertexCount; i++)
        {
            var p = merged.Positions[i];
            lookup.Add(((int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100), (int)MathF.Round(p.Z * 100), merged.Colors[i]));
        }
        for (int i = 0; i < r.Mesh!.VertexCount; i++)
        {
            var p = Vector3.Transform(r.Mesh.Positions[i], m);
            // The merged mesh has one white material, so a block's material colour has to be
            // multiplied into its vertex colours. The same product is formed here before the
            // lookup.
            if (!lookup.Contains(((int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100), (int)MathF.Round(p.Z * 100), r.Mesh.Colors[i] * r.Material!.Color)))
                return false;
        }
        return true;
    }

    [Fact]
    public void Only_live_plain_opaque_blocks_are_merged_and_they_keep_their_colliders()
    {
        var t = new GameTestWorld();
        var w = t.World;
        // Collection starts before the blocks are made and ends at Build, after which Of returns
        // null. That is why "Late", created afterwards, keeps its renderer although it is a plain
        // opaque block.
        var still = StillScenery.Begin(w);
        // The pitch and the uneven size make the later DrawnIn check cover rotation and scale as
        // well as position.
        var plain = SceneBlocks.Block(w, "Plain", new Vector3(3, 1, 2), new Vector3(2, 2, 1), new Color(0.8f, 0.2f, 0.1f), pitch: 20f);
        var textured = SceneBlocks.Block(w, "Textured", Vector3.Zero, Vector3.One, Color.White);
        textured.GetComponent<MeshRenderer>()!.Material!.Texture = new Texture("t", 2, 2);
        var glowing = SceneBlocks.Block(w, "Glowing", Vector3.Zero, Vector3.One, Color.White);
        glowing.GetComponent<MeshRenderer>()!.Material!.Emissive = new Color(1, 0.5f, 0);
        // An alpha of 0.5 makes this block see-through, which alone keeps it out of the merge.
        var clear = SceneBlocks.Block(w, "Clear", Vector3.Zero, Vector3.One, new Color(0, 0, 1, 0.5f));
        var hidden = SceneBlocks.Block(w, "Hidden", Vector3.Zero, Vector3.One, Color.Gray);
        hidden.SetActive(false);

        Assert.Equal(1, still.Build());
        Assert.Null(StillScenery.Of(w));
        var late = SceneBlocks.Block(w, "Late", Vector3.Zero, Vector3.One, Color.Gray);

        Assert.False(plain.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(plain.GetComponent<BoxCollider>());
        foreach (var kept in new[] { textured, glowing, clear, late })
            Assert.True(kept.GetComponent<MeshRenderer>()!.Enabled, kept.Name);
        var merged = Merged(w);
        Assert.Equal(Color.White, merged.Material!.Color);
        // Equal vertex counts show that Plain is the sole contributor. This also covers "Hidden",
        // which is inactive and so is not in the list of renderers checked above.
        Assert.Equal(plain.GetComponent<MeshRenderer>()!.Mesh!.VertexCount, merged.Mesh!.VertexCount);
        Assert.True(DrawnIn(merged.Mesh, plain.GetComponent<MeshRenderer>()!));
    }

    [Theory]
    [InlineData(Field1Scene.Name, new[] { "House 1 Roof", "Boundary", "Trunk", "Bank North", "Beach", "Left Post", "Old Tower", "Counter" })]
    [InlineData(Field2Scene.Name, new[] { "Rock", "Cliff", "Boundary", "Trunk", "Left Post" })]
    public void The_fields_draw_their_still_blocks_from_one_mesh_and_nothing_twice(string scene, string[] still)
    {
        var t = new GameTestWorld();
        t.Load(scene);
        t.Step(5);
        var w = t.World;
        var merged = Merged(w).Mesh!;
        // DrawnIn looks corners up in a set and so cannot notice a block merged twice. Summing the
        // vertices of the switched-off renderers and comparing totals catches that, along with
        // merged corners that have no owner.
        int vertices = 0;
        var off = new HashSet<string>();
        foreach (var r in w.FindAll<MeshRenderer>())
        {
            // A disabled renderer is taken as the sign that its block was merged, so it must then
            // be found whole in the merged mesh.
            if (r.Enabled) continue;
            Assert.True(DrawnIn(merged, r), r.SceneObject.Name);
            vertices += r.Mesh!.VertexCount;
            off.Add(r.SceneObject.Name);
        }
        // Every merged corner belongs to a block switched off, so nothing is drawn twice or left over.
        Assert.Equal(merged.VertexCount, vertices);
        foreach (var name in still) Assert.Contains(name, off);
        // What moves or shows a glow keeps its own renderer.
        var beast = w.FindWithTag("Player")!;
        Assert.All(beast.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        Assert.DoesNotContain("Doorway", off);
    }

    [Fact]
    public void Villagers_of_one_colour_share_their_parts_and_keep_their_own_colours()
    {
        var t = new GameTestWorld();
        t.Load(Field1Scene.Name);
        var w = t.World;
        MeshRenderer Part(string person, string part) => w.Find(person)!.Transform.Find(part)!.SceneObject.GetComponent<MeshRenderer>()!;
        string[] people = { EventsAndQuests.VillagerName, EventsAndQuests.ElderName, EventsAndQuests.WatchmanName };
        foreach (var p in people)
        {
            // Everyone's right leg is compared with the first villager's left leg, so one
            // assertion covers sharing between the two legs and between people.
            Assert.Same(Part(people[0], "Leg L").Material, Part(p, "Leg R").Material);
            Assert.Same(Part(people[0], "Leg L").Mesh, Part(p, "Leg R").Mesh);
            Assert.Same(Part(p, "Coat").Material, Part(p, "Arm L").Material);
            // Sharing a colour does not mean sharing a shape: coat and arm use one material but
            // separate meshes.
            Assert.NotSame(Part(p, "Coat").Mesh, Part(p, "Arm L").Mesh);
        }
        // The two coats differ in colour, so material sharing must stop at the colour. One coat
        // material for everybody would fail here.
        Assert.Equal(new Color(0.3f, 0.5f, 0.8f), Part(people[0], "Coat").Material!.Color);
        Assert.Equal(new Color(0.55f, 0.3f, 0.6f), Part(people[1], "Coat").Material!.Color);
    }
}
