/*
 * Does all its work once, in OnStart: it finds the caster through the BulletStatusC beside it,
 * heals, shows the amount, spawns the effect, applies the buff and destroys its own object.
 * Without a living caster that has a StatusC it only logs and goes.
 */
using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>Heals its caster and can give it a buff, then disappears.</summary>
public class HealingSkillC : Component
{
    public int hpRestore;
    public int variance = 15;
    public SceneObject? Popup;
    public buff buffs = buff.None;
    public int statusAmount;
    public float statusDuration = 5.5f;
    public string shooterTag = "Player";
    public SceneObject? hitEffect;
    public SceneObject? target;

    protected override void OnStart()
    {
        target = GetComponent<BulletStatusC>()?.shooter;
        var status = target != null && target.IsAlive ? target.GetComponent<StatusC>() : null;
        if (status == null)
        {
            Log.Write($"{Name} has no caster with a StatusC to heal");
            Destroy(SceneObject);
            return;
        }
        var at = target!.Transform.Position;
        if (hpRestore >= 1)
        {
            // At least 1 keeps the two bounds of the roll apart; at most 100 keeps the lower one
            // from going negative.
            variance = Math.Clamp(variance, 1, 100);
            // The roll is a percentage: with variance 15 and hpRestore 200, a roll of 90 heals 90
            // * 200 / 100 = 180, fractions dropped.
            hpRestore = Random.Range(100 - variance, 100 + variance) * hpRestore / 100;
            status.Heal(hpRestore, 0);
            if (Popup != null)
            {
                var shown = Instantiate(Popup, at, Transform.Rotation).GetComponent<DamagePopupC>();
                if (shown != null) shown.damage = NumberTexts.Of(hpRestore);
            }
            else Log.Write($"{Name} has no Popup");
        }
        if (hitEffect != null) Instantiate(hitEffect, at, hitEffect.Transform.Rotation);
        if (buffs != buff.None) status.ApplyBuff((int)buffs, statusDuration, statusAmount);
        Destroy(SceneObject);
    }
}
