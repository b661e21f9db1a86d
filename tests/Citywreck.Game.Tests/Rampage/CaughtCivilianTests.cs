using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

public class CaughtCivilianTests
{
    [Fact]
    public void A_caught_civilian_lies_whole_on_the_ground_greyed_and_its_health_bar_and_dot_go()
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        tw.PressButton("OK");
        var civilians = tw.FindAll<CivilianController>();
        Assert.True(civilians.Count >= 2);
        var beast = tw.World.FindWithTag("Player")!;
        foreach (var c in civilians.Take(2)) // one on the animator, one on the clip player
        {
            beast.Transform.Position = c.Transform.Position + new Vector3(3, 0, 0); // near enough for its bar to show
            tw.Step(2);
            var bar = c.GetComponent<Citywreck.Content.OverheadBar>()!.Back!.SceneObject;
            c.TotalHealth = 0;
            tw.StepSeconds(1f);
            Assert.True(c.isDead);
            var torso = c.Transform.Find("Body/Torso")!;
            var head = c.Transform.Find("Body/Head")!;
            float apart = Vector3.Distance(torso.Position, head.Position);
            Assert.InRange(apart, 0.85f, 0.95f);                  // the head stays on the body
            Assert.InRange(head.Position.Y - c.Transform.Position.Y, 0.15f, 0.6f); // lying, not sunk into the street
            Assert.InRange(torso.Position.Y - c.Transform.Position.Y, 0.25f, 0.6f);
            Assert.False(bar.ActiveSelf, "the caught civilian's health bar is still shown");
            // Greyed, so it no longer looks like one to catch; its minimap dot is out.
            Assert.NotNull(c.caughtLook);
            Assert.Same(c.caughtLook, torso.SceneObject.GetComponent<MeshRenderer>()!.Material);
            Assert.Same(c.caughtLook, head.SceneObject.GetComponent<MeshRenderer>()!.Material);
            Assert.False(c.Transform.Find("MinimapDot")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        }
    }
}
