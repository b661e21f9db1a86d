/*
 * Sets dusk lighting and fog, then places a ground plane, two rings of towers and the main camera.
 * The camera hangs on a pivot at the centre that SwarmCenter turns, so it circles inside the
 * rings. One seeded generator decides the towers, which makes a given seed repeat the same city.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>
/// The city at dusk behind the menus: a slowly turning camera over a ring of lit towers. It only sets
/// the mood; the menus draw over it.
/// </summary>
internal static class MenuBackdrop
{
    private static readonly Color[] Walls = { new(0.3f, 0.36f, 0.48f), new(0.38f, 0.42f, 0.52f), new(0.26f, 0.3f, 0.42f) };

    public static void Add(World world, int seed)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(0.6f, -0.45f, 0.5f);
        light.LightColor = new Color(1f, 0.62f, 0.4f);
        light.LightIntensity = 0.8f;
        light.AmbientColor = new Color(0.22f, 0.24f, 0.4f);
        light.FogColor = new Color(0.2f, 0.18f, 0.3f);
        light.FogDensity = 0.012f;

        var root = world.Create("Backdrop");
        // Each tower draws its angle, its size and its facade in that order; an extra draw
        // anywhere shifts all towers after it.
        var rng = new Random(seed);
        var ground = world.Create("Ground", root);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Plane(600, 600); r.Material = new Material("dusk ground", new Color(0.12f, 0.12f, 0.16f)); });

        var facades = Walls.Select((w, i) =>
        {
            // The index goes into both name and seed, so each wall colour gets its own window
            // pattern.
            var (color, glow) = ProceduralTextures.WindowFacade($"menu facade {i}", w, new Color(0.08f, 0.1f, 0.16f),
                new Color(1f, 0.78f, 0.42f), columns: 4, seed: 31 + i, floors: 4, litShare: 0.45f);
            return new Material($"menu facade {i}", Color.White, color) { EmissiveMap = glow, Emissive = new Color(0.9f, 0.7f, 0.4f) };
        }).ToArray();
        var sizes = new[] { new Vector3(12, 26, 12), new Vector3(16, 44, 14), new Vector3(10, 60, 10), new Vector3(18, 18, 16) };
        // One mesh per size, shared by the towers of that size.
        var meshes = sizes.Select((s, i) => Shapes.Box(s, uvTile: 16f, name: $"menu tower {i}")).ToArray();

        // Two rings of towers round the camera, with a gap between them for the view.
        foreach (var (radius, count) in new[] { (70f, 18), (120f, 26) })
            for (int i = 0; i < count; i++)
            {
                // Jitter covers at most half a slot, so towers keep their order: with 18 in the
                // ring a slot is 20 degrees and the shift stays below 10.
                var angle = (i + (float)rng.NextDouble() * 0.5f) / count * MathF.Tau;
                int kind = rng.Next(sizes.Length);
                // Half the height lifts the box onto the ground: a tower 44 high is centred at 22.
                var pos = new Vector3(MathF.Sin(angle) * radius, sizes[kind].Y / 2f, MathF.Cos(angle) * radius);
                var tower = world.Create("Tower", pos, root);
                tower.Transform.EulerAngles = new Vector3(0, angle * Angles.Rad2Deg, 0);
                tower.AddComponent<MeshRenderer>(r => { r.Mesh = meshes[kind]; r.Material = facades[rng.Next(facades.Length)]; });
            }

        // The camera rides a slowly turning pivot.
        var pivot = world.Create("BackdropPivot", root);
        pivot.AddComponent<SwarmCenter>(s => s.speed = 4f);
        // As a child of the pivot, the camera sweeps a circle of radius 30, well inside the inner
        // ring at 70.
        var cam = world.Create("BackdropCamera", new Vector3(0, 14, -30), pivot);
        cam.Transform.EulerAngles = new Vector3(-8, 0, 0);
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.SkyTopColor = new Color(0.08f, 0.09f, 0.22f);
            c.SkyHorizonColor = new Color(0.55f, 0.32f, 0.36f);
        });
    }
}
