/*
 * Each frame copies the player's status, looked up through PlayerCanvas, into whichever widgets
 * are assigned; unassigned ones are skipped. With no status the frame ends early and the last
 * readout stays on screen. Health and mana approach their values through Slide, while experience
 * and the texts jump straight to theirs. Badges runs last and must stay behind the status check,
 * since it uses player without a null test of its own.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Player;

/// <summary>
/// The player's health, mana and experience on a canvas, with a cooldown badge on each skill shortcut.
/// The bars slide toward their values at one full bar per real second, also while the game is paused.
/// </summary>
public class HealthBarCanvasC : Component
{
    public ImageWidget? hpBar;
    public ImageWidget? mpBar;
    public ImageWidget? expBar;
    public TextWidget? hpText;
    public TextWidget? mpText;
    public TextWidget? lvText;
    public SceneObject? player;
    public List<SkillShortCutUI> skillShortcuts = new() { new(), new(), new(), new(), new(), new(), new(), new() };

    // Made on first use: copies start without them.
    [NonCopied] private ReadoutText? _lv, _hp, _mp;
    [NonCopied] private ReadoutText[]? _badges;

    protected override void OnStart() => PlayerCanvas.Start(this, ref player);

    protected override void OnFrame()
    {
        var stat = PlayerCanvas.StatusOf(this, player);
        if (stat == null) return;
        _lv ??= new(); _hp ??= new(); _mp ??= new();
        float step = Time.UnscaledDeltaTime;
        Slide(hpBar, BarShare.Health(stat), step);
        Slide(mpBar, BarShare.Mana(stat), step);
        if (expBar != null) expBar.FillAmount = BarShare.Exp(stat);
        if (lvText != null) lvText.Text = _lv.Of(stat.level);
        if (hpText != null) hpText.Text = _hp.Of(stat.health, stat.totalMaxHealth);
        if (mpText != null) mpText.Text = _mp.Of(stat.mana, stat.totalMaxMana);
        Badges();
    }

    /// <summary>
    /// Moves the fill by at most step and stops at the target, so it cannot overshoot: with step
    /// 0.1, 0.5 goes to 0.6 for a target of 0.9, but to 0.52 for a target of 0.52.
    /// </summary>
    private static void Slide(ImageWidget? bar, float target, float step)
    {
        if (bar == null) return;
        float fill = bar.FillAmount;
        if (fill < target) bar.FillAmount = MathF.Min(fill + step, target);
        else if (fill > target) bar.FillAmount = MathF.Max(fill - step, target);
    }

    private void Badges()
    {
        var attack = player!.GetComponent<AttackTriggerC>();
        if (attack == null) return;
        // Rebuilt when the shortcut list changes length, which keeps _badges[i] in range below.
        if (_badges == null || _badges.Length != skillShortcuts.Count)
        {
            _badges = new ReadoutText[skillShortcuts.Count];
            for (int i = 0; i < _badges.Length; i++) _badges[i] = new ReadoutText();
        }
        for (int i = 0; i < skillShortcuts.Count; i++)
        {
            var badge = skillShortcuts[i];
            if (badge == null) continue;
            // A shortcut beyond the cooldown array counts as 0, which hides its badge.
            int left = i < attack.skillCoolDown.Length ? attack.skillCoolDown[i] : 0;
            bool show = left >= 1;
            if (badge.coolDownText != null)
            {
                if (badge.coolDownText.SceneObject.ActiveSelf != show) badge.coolDownText.SceneObject.SetActive(show);
                if (show) badge.coolDownText.Text = _badges[i].Of(left);
            }
            if (badge.coolDownBackground != null && badge.coolDownBackground.ActiveSelf != show) badge.coolDownBackground.SetActive(show);
        }
    }
}
