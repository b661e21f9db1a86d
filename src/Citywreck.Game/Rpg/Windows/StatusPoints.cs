using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>Spending a status point, the same in the classic window and on the canvas page.</summary>
public static class StatusPoints
{
    /// <summary>0 attack, 1 defence (+5 max health), 2 magic attack (+3 max mana), 3 magic defence.</summary>
    public static void Spend(StatusC stat, int statusId)
    {
        if (stat.statusPoint < 1 || statusId < 0 || statusId > 3) return;
        int totalBefore = stat.maxHealth + stat.addHP;
        switch (statusId)
        {
            case 0: stat.atk++; break;
            case 1: stat.def++; stat.maxHealth += 5; break;
            case 2: stat.matk++; stat.maxMana += 3; break;
            default: stat.mdef++; break;
        }
        stat.statusPoint--;
        stat.FollowMaxHealth(totalBefore);
    }
}
