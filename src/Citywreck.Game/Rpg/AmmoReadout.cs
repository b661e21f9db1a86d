using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>What the inventory tells the ammunition readout.</summary>
public interface IAmmoReadout
{
    void OnOffShowing(bool s);
    void UpdateSprite(Texture? s);
    void UpdateAmmo(int q);
}

/// <summary>Finds the active ammunition readout of a world, when the scene has one.</summary>
internal static class AmmoReadout
{
    public static IAmmoReadout? Active(World world) => null;
}
