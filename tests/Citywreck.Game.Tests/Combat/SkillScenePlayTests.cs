/*
 * Plays the beast's skills by key press in a loaded SkillScene and judges them by the dummies'
 * health, the player's StatusC and the log. Each test gets its own world from Yard, which loads
 * the scene and runs 5 steps before any key, then finds objects by name or tag. Dummies begin at
 * 900 health, so a lower value means a hit.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Combat;

/// <summary>The beast's real skills in their yard, played with keys.</summary>
public class SkillScenePlayTests
{
    private static GameTestWorld Yard()
    {
        var tw = new GameTestWorld();
        tw.Load("SkillScene");
        tw.Step(5);
        return tw;
    }

    private static StatusC Dummy(GameTestWorld tw, string name) => tw.FindObject(name).GetComponent<StatusC>()!;

    [Fact]
    public void The_hook_drags_the_lone_dummy_to_the_beast()
    {
        var tw = Yard();
        var dummy = tw.FindObject("Hook Dummy");
        float before = dummy.Transform.Position.Z;
        tw.Press("4");
        tw.StepSeconds(3f);

        var beast = tw.World.FindWithTag("Player")!;
        // Without a start beyond 12, a dummy already standing near the beast would pass the
        // distance check undragged.
        Assert.True(before > 12f);
        Assert.InRange(Vector3.Distance(dummy.Transform.Position, beast.Transform.Position), 0f, 1.6f);
        Assert.True(Dummy(tw, "Hook Dummy").health < 900);
    }

    [Fact]
    public void The_poison_cloud_ticks_on_the_close_dummies_and_the_rally_heals_and_makes_brave()
    {
        var tw = Yard();
        tw.Press("7");
        tw.StepSeconds(0.6f);
        var left = Dummy(tw, "Near Dummy Left");
        int first = left.health;
        Assert.True(first < 900);
        // The health kept in first already includes the opening hit, so only a further tick during
        // these 2.1 seconds can lower it again.
        tw.StepSeconds(2.1f);
        Assert.True(left.health < first);
        Assert.Equal(900, Dummy(tw, "Far Dummy").health);

        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        // Health is lowered so that the heal has room to show, and addAtk is read before the cast
        // to measure the +8.
        stat.health = 30;
        int atk = stat.addAtk;
        tw.Press("8");
        tw.StepSeconds(1f);
        Assert.True(stat.health > 50);
        Assert.True(stat.brave);
        Assert.Equal(atk + 8, stat.addAtk);
    }

    [Fact]
    public void Every_skill_casts_without_a_level_data_complaint()
    {
        var tw = Yard();
        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        var attack = tw.World.FindWithTag("Player")!.GetComponent<AttackTriggerC>()!;
        // Key 5 is left out because it only opens aiming and needs Fire1 to cast. Mana is refilled
        // before each key so that no cast fails for lack of it.
        foreach (var key in new[] { "1", "2", "3", "4", "6", "7", "8" })
        {
            stat.mana = 100;
            tw.Press(key);
            tw.StepSeconds(2.5f);
        }
        // The ground target: aim, then fire.
        stat.mana = 100;
        tw.Press("5");
        tw.Step(3);
        Assert.True(attack.skillAim);
        tw.Press("Fire1");
        tw.StepSeconds(3f);
        Assert.Contains(attack.skillCoolDown, c => c > 0);
        Assert.DoesNotContain(tw.Log.Lines, l => l.Contains("Please assign", StringComparison.Ordinal) || l.Contains("has no", StringComparison.Ordinal));
        Assert.True(Dummy(tw, "Near Dummy Right").health < 900);
    }
}
