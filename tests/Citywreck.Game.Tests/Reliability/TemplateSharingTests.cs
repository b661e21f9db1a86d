/*
 * Checks that the templates for corpses, effects and birds are neither changed by repeated loads
 * nor shared between worlds. It comes at this from three sides: managed memory over many loads,
 * the number of loot tables on a goblin's corpse, and the identity of the template objects in two
 * separate worlds. Memory is measured with the helper of SceneLoadMemoryTests, and the collection
 * named on the class keeps other tests from running meanwhile.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Rampage;
using Citywreck.Game.Rpg.Inventory;
using Xunit.Abstractions;

namespace Citywreck.Game.Tests.Reliability;

/// <summary>Loading a field again and again leaves its templates as they were: no growth, no extra loot.</summary>
[Collection(nameof(MemoryMeasurements))]
public class TemplateSharingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Field1")]
    [InlineData("Field2")]
    public void A_hundred_loads_of_a_field_keep_managed_memory_flat(string scene)
    {
        var t = new GameTestWorld();
        t.Load(scene);
        t.Step(5);
        long warm = 0;
        // The first loads fill the world's pools and caches; the hundred after them must add nothing.
        const int first = 50, loads = 150;
        for (int i = 1; i <= loads; i++)
        {
            t.World.LoadScene(scene);
            t.Step(2);
            if (i == first) warm = SceneLoadMemoryTests.MeasureAfterFullCollection();
        }
        long end = SceneLoadMemoryTests.MeasureAfterFullCollection();
        // Spread over the 100 loads after the warm-up: 50,000 bytes of growth would be 500 a load,
        // and the limit allows 100,000 in all.
        double perLoad = (end - warm) / (double)(loads - first);
        output.WriteLine($"{scene}: {warm / 1e6:F2} MB after {first} loads, {end / 1e6:F2} MB after {loads} ({perLoad / 1e3:F2} kB a load)");
        Assert.True(perLoad <= 1_000, $"managed memory grew by {perLoad / 1e3:F2} kB a load");
    }

    [Fact]
    public void A_goblin_rolls_one_loot_table_after_one_load_and_after_twenty()
    {
        var t = new GameTestWorld();
        t.Load("Field2");
        t.Step(3);
        // Counts on the corpse template, not on a fallen body. If each load added a table to a
        // template that lives on, the count would climb with the loads.
        int Tables()
        {
            var goblin = t.World.FindAll<StatusC>().First(s => s.characterName == "Goblin");
            return goblin.deathBody!.GetComponents<DropItemC>().Count;
        }
        Assert.Equal(1, Tables());
        // Nineteen more loads, which with the first make twenty.
        for (int i = 0; i < 19; i++)
        {
            t.World.LoadScene("Field2");
            t.Step(2);
        }
        Assert.Equal(1, Tables());

        // A goblin that falls now leaves one corpse with one table.
        var victim = t.World.FindAll<StatusC>().First(s => s.characterName == "Goblin");
        // Noted before the death, since the goblin itself may be gone two frames later.
        var at = victim.Transform.Position;
        victim.Death();
        t.Step(2);
        // Starts from the loot tables and takes the owner nearest to where the goblin fell. An
        // object with two tables would be listed twice, hence Distinct.
        var corpse = t.World.FindAll<DropItemC>().Select(d => d.SceneObject).Distinct()
            .OrderBy(o => System.Numerics.Vector3.Distance(o.Transform.Position, at)).First();
        Assert.Single(corpse.GetComponents<DropItemC>());
    }

    [Fact]
    public void Two_worlds_never_share_a_scene_object_template()
    {
        // Each call builds a world of its own, and as an iterator it does so only when ToHashSet
        // walks through it. Unset effects come out as null and are filtered by the caller.
        IEnumerable<SceneObject?> Templates(string scene, int level)
        {
            var t = new GameTestWorld();
            // Level 0 means the scene needs no level setting.
            if (level > 0) t.Settings.SetInt(scene == "RampageScene" ? "Rampage" : "City", level);
            t.Load(scene);
            t.Step(2);
            foreach (var s in t.World.FindAll<StatusC>())
            {
                yield return s.deathBody;
                yield return s.poisonEffect;
                yield return s.stunEffect;
                yield return s.webbedUpEffect;
                yield return s.silenceEffect;
            }
            foreach (var m in t.World.FindAll<PlayerTrigger>()) { yield return m._hydrantpartical; yield return m._WallPartical; }
            foreach (var s in t.World.FindAll<Swarm>()) yield return s.bird;
        }
        foreach (var (scene, level) in new[] { ("Field2", 0), ("TrainingScene", 0), ("RampageScene", 1) })
        {
            var a = Templates(scene, level).Where(o => o != null).ToHashSet();
            var b = Templates(scene, level).Where(o => o != null).ToHashSet();
            // Without this, a scene that yields no templates would pass the next check for
            // nothing.
            Assert.NotEmpty(a);
            // The objects themselves are compared; their names are taken only to make a failure
            // readable.
            Assert.Empty(a.Intersect(b).Select(o => o!.Name));
        }
    }
}
