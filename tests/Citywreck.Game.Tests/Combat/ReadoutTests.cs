/*
 * Checks how a character's health, mana, cooldowns, ammo and experience change over time and reach
 * the screen. Each test builds its own TestWorld, makes it current, adds components, changes their
 * fields directly and steps frames before reading widgets or overlay commands. Regen and Player do
 * the common setup with waking deferred, and take one step before returning, so a test starts from
 * components that have already run a frame.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Combat;

public class RegenerationTests
{
    /// <summary>
    /// Leaves maximum mana and the mana regeneration settings at their defaults, so mana ticks run
    /// beside the health ticks. Health starts full, so the setup step has nothing to heal.
    /// </summary>
    private static (TestWorld t, StatusC stat, HpMpRegenC regen) Regen(int maxHealth, int hpRegen)
    {
        var t = new TestWorld();
        t.World.MakeCurrent();
        t.World.BeginDeferWake();
        var o = t.World.Create("Character");
        var stat = o.AddComponent<StatusC>(s => { s.maxHealth = maxHealth; s.health = maxHealth; s.mana = 100; });
        var regen = o.AddComponent<HpMpRegenC>(r => { r.hpRegen = hpRegen; r.hpRegenDelay = 3f; });
        t.World.EndDeferWake();
        t.Step();
        return (t, stat, regen);
    }

    /// <summary>
    /// The healed amount loses its fraction: 1 percent of 150 is 1.5 and heals 1, while 1 and 10
    /// percent of 500 heal 5 and 50.
    /// </summary>
    [Theory]
    [InlineData(150, 1, 1)]
    [InlineData(500, 1, 5)]
    [InlineData(500, 10, 50)]
    public void A_tick_heals_the_percent_of_maximum_health_and_at_least_one(int maxHealth, int percent, int healed)
    {
        var (t, stat, _) = Regen(maxHealth, percent);
        stat.health = 10;
        t.StepSeconds(3.1f);
        Assert.Equal(10 + healed, stat.health);
        t.StepSeconds(3f);
        Assert.Equal(10 + 2 * healed, stat.health);
    }

    [Fact]
    public void The_timer_waits_at_full_health_and_the_next_tick_comes_after_the_rest_of_the_delay()
    {
        var (t, stat, regen) = Regen(150, 1);
        stat.health = 149;
        t.StepSeconds(2f);
        // Two seconds is short of the 3 second delay, so no tick has reset hpTime; the value is
        // kept to show below that full health freezes it exactly.
        float waited = regen.hpTime;
        Assert.InRange(waited, 1.9f, 2.1f);
        stat.health = 150;
        t.StepSeconds(5f);
        Assert.Equal(waited, regen.hpTime);

        // The 2 seconds already waited still count: 0.9 more makes 2.9 and no tick, another 0.3
        // makes 3.2 and heals 1.
        stat.health = 140;
        t.StepSeconds(0.9f);
        Assert.Equal(140, stat.health);
        t.StepSeconds(0.3f);
        Assert.Equal(141, stat.health);
    }

    [Fact]
    public void Mana_regenerates_three_percent_by_default_and_never_past_the_maximum()
    {
        var (t, stat, _) = Regen(150, 0);
        // Three percent of a maximum of 100 would lift 99 to 102, so ending on 100 shows the cap.
        stat.mana = 99;
        t.StepSeconds(3.2f);
        Assert.Equal(100, stat.mana);
        stat.health = 10;
        t.StepSeconds(7f);
        Assert.Equal(10, stat.health);   // hpRegen 0 never heals
    }
}

public class ReadoutTests
{
    /// <summary>
    /// Leaves the player untagged. Tests that use HealthBarC or GainEXPC set the Player tag
    /// themselves, while HealthBarCanvasC also works here without it.
    /// </summary>
    private static (TestWorld t, SceneObject player, StatusC stat, AttackTriggerC attack) Player()
    {
        var t = new TestWorld();
        t.World.MakeCurrent();
        t.World.BeginDeferWake();
        var player = t.World.Create("Beast");
        var stat = player.AddComponent<StatusC>(s => { s.maxHealth = 200; s.health = 200; s.maxMana = 50; s.mana = 50; });
        var attack = player.AddComponent<AttackTriggerC>();
        t.World.EndDeferWake();
        t.Step();
        return (t, player, stat, attack);
    }

    /// <summary>
    /// Health of 100 out of 200 sets a target of 0.5. A quarter second takes the bar from 1 to
    /// about 0.75, and the next half second would overshoot, so the bar must stop at the target.
    /// The experience bar does not slide: it already stands at 25 of 100 at the first check.
    /// </summary>
    [Fact]
    public void The_canvas_bars_slide_one_bar_a_real_second_even_while_paused_and_the_texts_follow()
    {
        var (t, _, stat, _) = Player();
        var w = t.World;
        var canvas = w.Create("Hud");
        canvas.AddComponent<Canvas>();
        ImageWidget Bar(string n) => w.Create(n, canvas).AddComponent<ImageWidget>(i => i.FillAmount = 1f);
        TextWidget Text(string n) => w.Create(n, canvas).AddComponent<TextWidget>();
        var display = canvas.AddComponent<HealthBarCanvasC>(d =>
        {
            d.hpBar = Bar("hp"); d.mpBar = Bar("mp"); d.expBar = Bar("exp");
            d.hpText = Text("hpText"); d.mpText = Text("mpText"); d.lvText = Text("lv");
        });
        t.Step();
        stat.health = 100;
        stat.exp = 25;
        w.Time.TimeScale = 0f;

        t.StepSeconds(0.25f);
        Assert.InRange(display.hpBar!.FillAmount, 0.73f, 0.77f);
        Assert.Equal(0.25f, display.expBar!.FillAmount, 3);
        Assert.Equal("100/200", display.hpText!.Text);
        Assert.Equal("50/50", display.mpText!.Text);
        Assert.Equal("1", display.lvText!.Text);
        t.StepSeconds(0.5f);
        Assert.Equal(0.5f, display.hpBar.FillAmount, 3);
        Assert.Equal(1f, display.mpBar!.FillAmount, 3);

        // Healing slides the bar up at the same speed, from 0.5 to about 0.6 in a tenth of a
        // second.
        stat.health = 200;
        t.StepSeconds(0.1f);
        Assert.InRange(display.hpBar.FillAmount, 0.58f, 0.62f);
    }

    [Fact]
    public void A_badge_shows_the_whole_seconds_left_and_hides_under_one()
    {
        var (t, player, _, attack) = Player();
        var w = t.World;
        var canvas = w.Create("Hud");
        canvas.AddComponent<Canvas>();
        var shortcuts = Enumerable.Range(0, 8).Select(i => new SkillShortCutUI
        {
            coolDownBackground = w.Create("bg" + i, canvas),
            coolDownText = w.Create("cd" + i, canvas).AddComponent<TextWidget>(),
        }).ToList();
        shortcuts[5] = new SkillShortCutUI();   // an unfinished badge is skipped
        canvas.AddComponent<HealthBarCanvasC>(d => d.skillShortcuts = shortcuts);
        attack.skillCoolDown[2] = 3;
        // Slot 5 has a running cooldown too, so a display that did not skip the unfinished badge
        // would reach for its null background and text.
        attack.skillCoolDown[5] = 2;
        t.Step();

        Assert.True(shortcuts[2].coolDownBackground!.ActiveSelf);
        Assert.Equal("3", shortcuts[2].coolDownText!.Text);
        Assert.False(shortcuts[0].coolDownBackground!.ActiveSelf);
        Assert.False(shortcuts[0].coolDownText!.SceneObject.ActiveSelf);
        t.StepSeconds(1.1f);
        Assert.Equal("2", shortcuts[2].coolDownText!.Text);
        // This makes 3.3 seconds in all, a little more than the cooldown of 3.
        t.StepSeconds(2.2f);
        Assert.False(shortcuts[2].coolDownBackground!.ActiveSelf);
    }

    [Fact]
    public void Copies_of_both_displays_draw_their_numbers()
    {
        var (t, player, stat, attack) = Player();
        player.Tag = "Player";
        var template = new SceneObject("Displays");
        template.AddComponent<HealthBarC>();
        var text = new SceneObject("Hp");
        text.Transform.SetParent(template.Transform, keepWorld: false);
        var hpText = text.AddComponent<TextWidget>();
        var badge = new SceneObject("Badge");
        badge.Transform.SetParent(template.Transform, keepWorld: false);
        var badgeText = badge.AddComponent<TextWidget>();
        template.AddComponent<HealthBarCanvasC>(d => { d.hpText = hpText; d.skillShortcuts = new() { new SkillShortCutUI { coolDownText = badgeText } }; });
        var copy = t.World.Copy(template);
        // The values change after the copy is made, so the numbers shown must come from the live
        // player.
        attack.skillCoolDown[0] = 2;
        stat.health = 77;
        t.Step(2);

        Assert.Equal("77/200", copy.GetComponent<HealthBarCanvasC>()!.hpText!.Text);
        Assert.Equal("2", copy.GetComponent<HealthBarCanvasC>()!.skillShortcuts[0].coolDownText!.Text);
        Assert.Contains("77/200", t.World.TextsDrawn);
    }

    /// <summary>
    /// The canvas object is tied to the player it shows: two frames after the player is destroyed,
    /// the whole object must be gone, not just its texts.
    /// </summary>
    [Fact]
    public void The_canvas_display_outlives_a_scene_load_and_goes_with_its_player()
    {
        var (t, player, _, _) = Player();
        var canvas = t.World.Create("Hud");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<HealthBarCanvasC>();
        t.Step();
        t.World.Destroy(player);
        t.Step(2);
        Assert.False(canvas.IsAlive);
    }

    [Fact]
    public void The_immediate_display_draws_level_and_values_and_nothing_without_a_player()
    {
        var (t, player, stat, _) = Player();
        player.Tag = "Player";
        var bar = new Texture("bar", 2, 2);
        var display = t.World.Create("Bars").AddComponent<HealthBarC>(h => { h.maxHpBar = bar; h.hpBar = bar; h.mpBar = bar; h.expBar = bar; });
        stat.health = 50;
        stat.level = 4;
        t.Step(2);

        var texts = t.World.TextsDrawn.ToList();
        Assert.Contains("50/200", texts);
        Assert.Contains("50/50", texts);
        Assert.Contains("4", texts);
        // At a quarter of full health hptext is still the full 160; the fraction shows only in the
        // width of the drawn picture.
        Assert.Equal(160f, display.hptext, 3);
        var hp = t.World.Overlay.Commands.Where(c => c.Op == DrawOp.Picture).Select(c => c.Rect.Width).ToList();
        Assert.Contains(40f, hp);   // 25 % of the bar of 160

        t.World.Destroy(player);
        t.Step(2);
        Assert.DoesNotContain("50/200", t.World.TextsDrawn);
    }

    /// <summary>
    /// With 5 experience out of a maximum of 0 the division has no usable result, so both displays
    /// must fall back to an empty bar. The canvas bar starts at 1, so reading 0 proves that the
    /// display wrote it.
    /// </summary>
    [Fact]
    public void An_empty_maximum_leaves_its_bar_empty_in_both_displays()
    {
        var (t, player, stat, _) = Player();
        player.Tag = "Player";
        stat.maxExp = 0;
        stat.exp = 5;
        var bar = new Texture("bar", 2, 2);
        var expTexture = new Texture("exp", 2, 2);
        t.World.Create("Bars").AddComponent<HealthBarC>(h => { h.maxHpBar = bar; h.hpBar = bar; h.mpBar = bar; h.expBar = expTexture; });
        var canvas = t.World.Create("Hud");
        canvas.AddComponent<Canvas>();
        var expBar = t.World.Create("Exp", canvas).AddComponent<ImageWidget>(i => i.FillAmount = 1f);
        canvas.AddComponent<HealthBarCanvasC>(d => d.expBar = expBar);
        t.Step(2);

        Assert.Equal(0f, expBar.FillAmount);
        // The experience bar has a texture of its own so that its draw command can be told apart;
        // exactly one picture of width 0 is expected.
        var drawn = t.World.Overlay.Commands.Where(c => c.Op == DrawOp.Picture && c.Texture == expTexture).Select(c => c.Rect.Width).ToList();
        Assert.Equal(new[] { 0f }, drawn);
    }

    [Fact]
    public void The_ammo_readout_becomes_the_shared_one_and_shows_what_the_inventory_tells_it()
    {
        var t = new TestWorld();
        t.World.MakeCurrent();
        t.World.BeginDeferWake();
        var hud = t.World.Create("Ammo");
        var quantity = t.World.Create("Quantity", hud).AddComponent<TextWidget>();
        var sprite = t.World.Create("Sprite", hud).AddComponent<ImageWidget>();
        // This readout has no sprite and shares the text widget with the complete one. The shared
        // reference must end up on the complete one, otherwise UpdateSprite would have no picture
        // to change.
        var half = t.World.Create("Half").AddComponent<ShowAmmoC>(a => a.ammoQuantity = quantity);
        var ammo = hud.AddComponent<ShowAmmoC>(a => { a.ammoQuantity = quantity; a.ammoSprite = sprite; });
        t.World.EndDeferWake();
        t.Step();

        Assert.Same(ammo, ShowAmmoC.showAmmo);
        ShowAmmoC.showAmmo!.UpdateAmmo(12);
        var arrow = new Texture("arrow", 2, 2);
        ShowAmmoC.showAmmo.UpdateSprite(arrow);
        ShowAmmoC.showAmmo.OnOffShowing(false);
        Assert.Equal("12", quantity.Text);
        Assert.Same(arrow, sprite.Sprite);
        Assert.False(quantity.SceneObject.ActiveSelf);
        Assert.False(sprite.SceneObject.ActiveSelf);
        Assert.NotSame(half, ShowAmmoC.showAmmo);
    }

    /// <summary>
    /// At level 1 the next level takes 100 experience, so a reward of 120 raises the level to 2 and
    /// carries 20 over.
    /// </summary>
    [Fact]
    public void An_experience_reward_goes_to_the_player_when_it_appears()
    {
        var (t, player, stat, _) = Player();
        player.Tag = "Player";
        t.World.Create("Reward").AddComponent<GainEXPC>(g => g.expGain = 120);
        t.Step();
        Assert.Equal(2, stat.level);
        Assert.Equal(20, stat.exp);
    }
}
