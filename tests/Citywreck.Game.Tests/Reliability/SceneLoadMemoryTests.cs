using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Xunit.Abstractions;

namespace Citywreck.Game.Tests.Reliability;

// Managed memory is a process-wide figure: nothing else may run while it is measured.
[CollectionDefinition(nameof(MemoryMeasurements), DisableParallelization = true)]
public sealed class MemoryMeasurements;

[Collection(nameof(MemoryMeasurements))]
public class SceneLoadMemoryTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("RampageScene")]
    [InlineData("CivilianScene")]
    public void Fifty_loads_of_a_play_scene_keep_managed_memory_flat(string scene)
    {
        var t = new GameTestWorld();
        t.Load(scene);
        t.Step(30);
        long warm = 0;
        for (int i = 1; i <= 50; i++)
        {
            t.World.LoadScene(scene);
            t.Step(5);
            if (i == 10) warm = MeasureAfterFullCollection();
        }
        long end = MeasureAfterFullCollection();
        double perLoad = (end - warm) / 40.0;
        output.WriteLine($"{scene}: {warm / 1e6:F2} MB after 10 loads, {end / 1e6:F2} MB after 50 ({perLoad / 1e3:F1} kB a load)");

        // Nothing of an unloaded scene may still hang off the world (the current scene's copies kept
        // for reuse are meant to).
        var path = HeapPath.Find(t.World, o => o is SceneObject { IsAlive: false, KeptForReuse: false });
        Assert.True(path == null, $"a destroyed object is still reachable: {path}");
        // A scene's worth of objects is about half a megabyte; a tenth of that a load is noise.
        Assert.True(perLoad < 50_000, $"managed memory grew by {perLoad / 1e3:F1} kB a load");
    }

    [Fact]
    public void A_copied_tagged_object_is_listed_once_and_gone_after_destruction()
    {
        var t = new GameTestWorld();
        var template = new SceneObject("crate") { Tag = "Enemy" };
        t.World.MakeCurrent();
        var copy = t.World.Copy(template, default, System.Numerics.Quaternion.Identity);
        Assert.Single(t.World.FindAllWithTag("Enemy"));
        t.World.Destroy(copy);
        t.Step();
        Assert.Empty(t.World.FindAllWithTag("Enemy"));
        Assert.Null(HeapPath.Find(t.World, o => ReferenceEquals(o, copy)));
    }

    internal static long MeasureAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
