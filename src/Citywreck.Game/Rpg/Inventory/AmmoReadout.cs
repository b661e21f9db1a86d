using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>Finds the active ammunition readout of a world, when the scene has one.</summary>
internal static class AmmoReadout
{
    public static ShowAmmoC? Active(World world) => ShowAmmoC.showAmmo;
}
