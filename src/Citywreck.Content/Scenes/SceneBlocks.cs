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
}
