using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// The district's scenery that never moves or breaks (buildings, pavements, lawns, lane markings),
/// gathered by area and material and built as one mesh each, so a whole city costs a few draw calls.
/// An area is a square of blocks; the buildings round the edge go with the nearest area.
/// </summary>
internal sealed class StaticScenery
{
    /// <summary>Blocks a side of one merged area.</summary>
    public const int AreaBlocks = 6;

    private readonly float _halfX, _halfZ;
    private readonly int _areasX, _areasZ;
    private readonly Dictionary<(int ax, int az, Material m), MeshBuilder> _groups = new();
    private readonly List<(int ax, int az, Material m)> _order = new();

    public StaticScenery(int blocksX, int blocksZ)
    {
        _halfX = blocksX * CityGenerator.Pitch / 2f;
        _halfZ = blocksZ * CityGenerator.Pitch / 2f;
        _areasX = Math.Max(1, (blocksX + AreaBlocks - 1) / AreaBlocks);
        _areasZ = Math.Max(1, (blocksZ + AreaBlocks - 1) / AreaBlocks);
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 world)
    {
        var at = world.Translation;
        float size = AreaBlocks * CityGenerator.Pitch;
        int ax = Math.Clamp((int)MathF.Floor((at.X + _halfX) / size), 0, _areasX - 1);
        int az = Math.Clamp((int)MathF.Floor((at.Z + _halfZ) / size), 0, _areasZ - 1);
        var key = (ax, az, material);
        if (!_groups.TryGetValue(key, out var builder))
        {
            _groups[key] = builder = new MeshBuilder();
            _order.Add(key);
        }
        builder.Add(mesh, world);
    }

    /// <summary>One object per area and material, under the district's root, in the order they were first met.</summary>
    public int Build(World world, SceneObject root)
    {
        foreach (var key in _order)
        {
            var mesh = _groups[key].Build($"scenery {key.m.Name} {key.ax},{key.az}");
            var o = world.Create("Scenery", root);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = key.m; });
        }
        return _order.Count;
    }
}
