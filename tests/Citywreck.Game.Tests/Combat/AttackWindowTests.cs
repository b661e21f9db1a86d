using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Tests.Combat;

/// <summary>An attack object's box is live for the blow only, and the object goes after its lifetime, in every life of a reused copy.</summary>
public class AttackWindowTests
{
    [Fact]
    public void The_box_is_live_for_the_blow_then_off_and_the_object_goes_after_its_lifetime_each_time_it_is_reused()
    {
        var t = new GameTestWorld();
        t.World.MakeCurrent();
        var template = new SceneObject("Swing") { ReuseCopies = true };
        template.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = Vector3.One; });
        template.AddComponent<AttackWindowC>(w => { w.activeTime = 0.25f; w.lifetime = 1f; });

        SceneObject? first = null;
        for (int life = 0; life < 2; life++)
        {
            var swing = t.World.Copy(template, Vector3.Zero, Quaternion.Identity);
            if (life == 0) first = swing;
            else Assert.Same(first, swing); // the second blow reuses the first one's object
            var box = swing.GetComponent<BoxCollider>()!;
            t.StepSeconds(0.2f);
            Assert.True(box.Enabled, $"life {life}: the box is off before the blow is over");
            t.StepSeconds(0.1f);
            Assert.False(box.Enabled, $"life {life}: the box is still live after the blow");
            Assert.True(swing.IsAlive);
            t.StepSeconds(0.75f);
            Assert.False(swing.IsAlive, $"life {life}: the object outlived its lifetime");
        }
    }
}
