using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Xunit;

namespace Citywreck.Game.Tests.Combat;

/// <summary>The training yard, played headless with scripted input on the real physics.</summary>
public sealed class AttackTriggerTrainingSceneTests
{
    private static int Health(TestWorld t, string name) => t.FindObject(name).GetComponent<StatusC>()!.health;

    /// <summary>
    /// The beast's health is set to a known 50, so any rise during the combo shows the drain at
    /// work. The last check accepts any drawn text that parses as an integer, as a damage number
    /// does.
    /// </summary>
    [Fact]
    public void A_held_combo_lands_on_the_dummy_shows_popups_the_bar_and_drains_into_the_beast()
    {
        var t = new GameTestWorld().Load("TrainingScene");
        var attack = t.Find<AttackTriggerC>();
        Assert.Same(attack.SceneObject, GlobalConditionC.mainPlayer);
        Assert.NotNull(AttackTriggerC.Maincam);
        t.Step(5);
        var beastStatus = attack.GetComponent<StatusC>()!;
        beastStatus.health = 50;
        int before = Health(t, "Dummy");

        t.Hold("Fire1");
        t.StepSeconds(0.5f);
        Assert.NotEmpty(t.FindAll<DamagePopupC>());
        t.StepSeconds(0.9f);
        t.Release("Fire1");

        Assert.True(Health(t, "Dummy") < before, "the combo should hurt the dummy in front");
        var bar = attack.GetComponent<ShowEnemyHealthC>()!;
        Assert.True(bar.show);
        Assert.True(beastStatus.health > 50, "drain should heal the beast");
        Assert.Contains(t.World.TextsDrawn, text => int.TryParse(text, out _));
    }

    /// <summary>
    /// The x key starts the left power attack and z the right one. Each is waited out before the
    /// next key, so every action starts from a free beast. The weak dummy must be gone altogether,
    /// not just hurt.
    /// </summary>
    [Fact]
    public void A_power_attack_and_a_guard_from_the_keys()
    {
        var t = new GameTestWorld().Load("TrainingScene");
        var attack = t.Find<AttackTriggerC>();
        t.Step(5);

        t.Press("x");
        t.Step();
        Assert.True(attack._playLeft);
        t.StepSeconds(0.7f);
        Assert.True(Health(t, "Dummy") < 400 || Health(t, "Dummy Left") < 400, "the left power attack should land");
        t.StepUntil(() => !attack._playLeft, 3f);

        t.Press("z");
        t.StepSeconds(0.8f);
        Assert.True(t.World.Find("Weak Dummy") == null, "the weak dummy should fall to the right power attack");
        t.StepUntil(() => !attack._playRight, 3f);

        t.Press("Fire2");
        t.Step();
        Assert.True(attack.GetComponent<StatusC>()!.block);
    }

    /// <summary>
    /// No input is given: one second in the scene is enough for each dummy to take on its state.
    /// Stun also sets freeze.
    /// </summary>
    [Fact]
    public void The_state_dummies_catch_their_states()
    {
        var t = new GameTestWorld().Load("TrainingScene");
        t.StepSeconds(1f);
        var stun = t.FindObject("Stun Dummy").GetComponent<StatusC>()!;
        var web = t.FindObject("WebbedUp Dummy").GetComponent<StatusC>()!;
        Assert.True(stun.stun && stun.freeze);
        Assert.True(web.web);
        Assert.True(t.FindObject("Silence Dummy").GetComponent<StatusC>()!.silence);
        Assert.True(t.FindObject("Poison Dummy").GetComponent<StatusC>()!.poison);
    }
}
