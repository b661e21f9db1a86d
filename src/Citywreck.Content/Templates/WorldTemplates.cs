using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// Scene-object templates that several scenes use (effects, corpses, the city's bird) are built once
/// for each world, never for the whole process: a template is a live object that a scene may change
/// (a drop table, a prepared pool), and one world's change must not reach another. Meshes, textures
/// and sounds stay shared.
/// </summary>
internal static class WorldTemplates
{
    private sealed class Store { public readonly Dictionary<object, SceneObject> byKey = new(); }

    /// <summary>The running world's template under <paramref name="key"/>, built on first use.</summary>
    public static SceneObject Get(object key, Func<SceneObject> make)
    {
        var world = World.Current;
        // Outside a world nothing can share the template: the caller gets one of its own.
        if (world == null) return make();
        var store = world.State<Store>();
        if (!store.byKey.TryGetValue(key, out var template)) store.byKey[key] = template = make();
        return template;
    }
}
