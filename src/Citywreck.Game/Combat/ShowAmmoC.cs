/*
 * Publishes one readout per running world, so other code can reach it without a reference. OnStart
 * registers the component, and callers then switch the widgets on or off and push the icon and
 * count into them.
 */
using System.Globalization;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>The ammunition readout of weapons that need ammunition; the inventory drives it through <see cref="showAmmo"/>.</summary>
public class ShowAmmoC : Component
{
    public TextWidget? ammoQuantity;
    public ImageWidget? ammoSprite;
    public ImageWidget? backGround;

    private sealed class Shared { public ShowAmmoC? showAmmo; }

    /// <summary>The active readout of this world.</summary>
    public static ShowAmmoC? showAmmo
    {
        get
        {
            var s = (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Shared>();
            // A destroyed readout is reported as null, so callers need only a null check.
            return s.showAmmo != null && s.showAmmo.IsAlive ? s.showAmmo : null;
        }
        set => (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Shared>().showAmmo = value;
    }

    protected override void OnStart()
    {
        // Registers only with both text and icon assigned; the background is optional. A readout
        // that starts later replaces the earlier one.
        if (ammoQuantity != null && ammoSprite != null) showAmmo = this;
    }

    public void OnOffShowing(bool s)
    {
        ammoQuantity?.SceneObject.SetActive(s);
        ammoSprite?.SceneObject.SetActive(s);
        backGround?.SceneObject.SetActive(s);
    }

    public void UpdateSprite(Texture? s)
    {
        if (ammoSprite != null) ammoSprite.Sprite = s;
    }

    public void UpdateAmmo(int q)
    {
        if (ammoQuantity != null) ammoQuantity.Text = q.ToString(CultureInfo.InvariantCulture);
    }
}
