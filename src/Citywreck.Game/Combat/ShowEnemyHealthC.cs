using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>
/// The health bar of the enemy the player last hit, at the top of the screen. Each hit report
/// shows it again for <see cref="duration"/> seconds.
/// </summary>
public class ShowEnemyHealthC : Component
{
    public Texture? border;
    public Texture? hpBar;
    public string enemyName = "";
    public float duration = 7f;
    public bool show;
    public int borderWidth = 200;
    public int borderHeigh = 26;
    public int hpBarHeight = 20;
    public float hpBarY = 28f;
    public float barMultiply = 1.8f;
    public float hpBarWidth;
    public GuiTextStyle textStyle = new();
    public int maxHp;
    public int hp;
    public float wait;
    public SceneObject? target;

    protected override void OnStart() => hpBarWidth = barMultiply * 100f;

    /// <summary>A player hit landed on <paramref name="mon"/>: show its bar and restart the count.</summary>
    public void GetHP(int mhealth, SceneObject? mon, string monName)
    {
        maxHp = mhealth;
        target = mon;
        enemyName = monName;
        wait = 0f;
        show = true;
        // Read now: the hit may land after this frame's update, and the bar must not show the last target's fill.
        hp = StatusOfTarget()?.health ?? 0;
    }

    private StatusC? StatusOfTarget() => target != null && target.IsAlive ? target.GetComponent<StatusC>() : null;

    protected override void OnFrame()
    {
        if (!show) return;
        if (wait >= duration)
        {
            show = false;
            return;
        }
        wait += Time.DeltaTime;
        hp = StatusOfTarget()?.health ?? 0;
    }

    protected override void OnDrawGui()
    {
        if (!show) return;
        int percent = maxHp == 0 ? 0 : hp * 100 / maxHp;
        int halfScreen = World.Screen.Width / 2;
        var gui = Gui.Of(World);
        gui.DrawTexture(new Rect(halfScreen - borderWidth / 2, 25f, borderWidth, borderHeigh), border);
        // A target with more health than its base (an equipment bonus) fills the bar; past full it would
        // run out of its border, over the HUD and off the screen.
        var bar = new Rect(halfScreen - hpBarWidth / 2f, hpBarY, barMultiply * Math.Clamp(percent, 0, 100), hpBarHeight);
        gui.DrawTexture(bar, hpBar);
        textStyle.Label(gui, bar with { Width = hpBarWidth }, enemyName);
    }
}
