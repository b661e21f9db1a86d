/*
 * Runs two independent timers, one for health and one for mana, against the StatusC on the same
 * object. A timer advances only while its value is below maximum and holds its count otherwise, so
 * the next loss resumes a partly elapsed wait.
 */
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>Restores a percent of maximum health and mana every few seconds while they are below full.</summary>
public class HpMpRegenC : Component
{
    public int hpRegen;
    public int mpRegen = 3;
    public float hpRegenDelay = 3f;
    public float mpRegenDelay = 3f;
    public float hpTime;
    public float mpTime;
    public StatusC? stat;

    protected override void OnStart() => stat = GetComponent<StatusC>();

    protected override void OnFrame()
    {
        if (stat == null) return;
        if (hpRegen >= 1 && stat.health < stat.totalMaxHealth)
        {
            if (hpTime < hpRegenDelay) hpTime += Time.DeltaTime;
            else
            {
                // Integer division drops fractions, hence the minimum of 1: 3 percent of 250 gives
                // 7, but 3 percent of 20 would give 0.
                stat.health += Math.Max(1, hpRegen * stat.totalMaxHealth / 100);
                hpTime = 0f;
                if (stat.health > stat.totalMaxHealth) stat.health = stat.totalMaxHealth;
            }
        }
        if (mpRegen >= 1 && stat.mana < stat.totalMaxMana)
        {
            if (mpTime < mpRegenDelay) mpTime += Time.DeltaTime;
            else
            {
                stat.mana += Math.Max(1, mpRegen * stat.totalMaxMana / 100);
                mpTime = 0f;
                if (stat.mana > stat.totalMaxMana) stat.mana = stat.totalMaxMana;
            }
        }
    }
}
