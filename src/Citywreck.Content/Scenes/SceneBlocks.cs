using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>Plain coloured boxes for hand-built yards (the test arena, the training yard).</summary>
internal static class SceneBlocks
{
    /// <summary>A box of the given size (filed with the scene's still scenery while a gathering is open), solid unless told otherwise, tipped by <paramref name="pitch"/> degrees.</summary>
    public static SceneObject Block(World world, string name, Vector3 position, Vector3 size, Color color,
        string tag = SceneObject.Untagged, bool collider = true, float pitch = 0f)
    {
        var o = world.Create(name, position);
        o.Tag = tag;
        if (pitch != 0f) o.Transform.Rotation = Angles.FromEuler(pitch, 0, 0);
        if (collider) o.AddComponent<BoxCollider>(c => c.Size = size);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(size); r.Material = new Material(name, color); });
        StillScenery.Add(o);
        return o;
    }

    /// <summary>
    /// An 80 m square of ground fenced by four walls tagged "Wall", taller than a double jump reaches (there is no
    /// ground outside them).
    /// </summary>
    public static void WalledYard(World world, Color floor, Color wall, float wallHeight)
    {
        const float Side = 80f;
        Block(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(Side, 1, Side), floor);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var size = i % 2 == 0 ? new Vector3(Side, wallHeight, 1) : new Vector3(1, wallHeight, Side);
            Block(world, "Wall", dir * (Side / 2) + new Vector3(0, wallHeight / 2, 0), size, wall, tag: "Wall");
        }
    }
}
