using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// A hand-built scene's blocks that never move, hide or change colour (houses, walls, stalls, fences,
/// posts), merged once the scene is built into one mesh that carries each block's colour in its corners,
/// so the whole set costs one draw call. The blocks keep their names and colliders; only their own
/// renderers are switched off. While a gathering is open, <see cref="SceneBlocks.Block"/> files every block
/// it makes; other still pieces are filed with <see cref="Add"/>.
/// </summary>
internal sealed class StillScenery
{
    private readonly World _world;
    private readonly List<MeshRenderer> _renderers = new();

    private StillScenery(World world) => _world = world;

    private sealed class Gathering
    {
        public StillScenery? Open;
    }

    /// <summary>Starts filing the scene's still blocks.</summary>
    public static StillScenery Begin(World world) => world.State<Gathering>().Open = new StillScenery(world);

    /// <summary>The gathering open on this world, if any.</summary>
    public static StillScenery? Of(World world) => world.State<Gathering>().Open;

    /// <summary>Files the renderer of a piece that stays where it is, as it is, for good.</summary>
    public static void Add(SceneObject piece)
    {
        if (piece.World is { } w && Of(w) is { } open && piece.GetComponent<MeshRenderer>() is { } r) open._renderers.Add(r);
    }

    /// <summary>
    /// Builds the merged mesh from the filed renderers that are plain opaque colour (a texture, a glow or
    /// see-through colour keeps its own renderer), switches theirs off and ends the gathering.
    /// Returns how many were merged.
    /// </summary>
    public int Build()
    {
        _world.State<Gathering>().Open = null;
        var builder = new MeshBuilder();
        int merged = 0;
        foreach (var r in _renderers)
        {
            if (!Plain(r)) continue;
            builder.Color = r.Material!.Color;
            builder.Add(r.Mesh!, r.Transform.WorldMatrix);
            r.Enabled = false;
            merged++;
        }
        _renderers.Clear();
        if (merged == 0) return 0;
        var mesh = builder.Build("still scenery");
        var material = new Material("still scenery", Color.White);
        var still = _world.Create("Still Scenery");
        still.Layer = CityKit.MapSceneryLayer;
        still.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
        return merged;
    }

    private static bool Plain(MeshRenderer r)
    {
        var o = r.SceneObject;
        var m = r.Material;
        return o.IsAlive && o.ActiveInHierarchy && r.Enabled && r.Mesh != null && m != null
            && m.Texture == null && m.EmissiveMap == null && (m.Emissive.R + m.Emissive.G + m.Emissive.B) * m.Emissive.A == 0f && !m.Unlit && m.Color.A >= 1f;
    }
}
