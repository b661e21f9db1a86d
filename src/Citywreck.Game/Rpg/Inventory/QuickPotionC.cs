using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>
/// On the player: "p" drinks a healing item from the bag without opening the inventory, the smallest
/// one that heals what is missing (else the strongest held), and a line at the bottom of the screen
/// shows the key and how many healing items are left.
/// </summary>
public class QuickPotionC : Component
{
    public const string Key = "p";

    private InventoryC? _bag;
    private StatusC? _stat;
    private int _shownCount = -1;
    private string _text = "";

    protected override void OnStart()
    {
        _bag = GetComponent<InventoryC>();
        _stat = GetComponent<StatusC>();
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f || GlobalConditionC.freezeAll) return;
        if (Input.GetKeyDown(Key)) Drink();
    }

    /// <summary>The bag slot the key would drink from, or -1.</summary>
    public int Choose()
    {
        var bag = _bag ?? GetComponent<InventoryC>();
        var stat = _stat ?? GetComponent<StatusC>();
        var db = ItemDataC.Of(bag?.database);
        if (bag == null || stat == null || db == null) return -1;
        int missing = stat.totalMaxHealth - stat.health;
        int best = -1, bestHeal = 0;
        bool bestCovers = false;
        for (int i = 0; i < bag.itemSlot.Length; i++)
        {
            if (bag.itemSlot[i] == 0 || bag.itemQuantity[i] <= 0) continue;
            var rec = db.UsableOf(bag.itemSlot[i]);
            if (rec.unusable || rec.hpRecover <= 0) continue;
            bool covers = rec.hpRecover >= missing;
            // Prefer one that covers the wound, the smallest such; else the strongest.
            if (best < 0 || (covers && (!bestCovers || rec.hpRecover < bestHeal)) || (!covers && !bestCovers && rec.hpRecover > bestHeal))
            {
                best = i;
                bestHeal = rec.hpRecover;
                bestCovers = covers;
            }
        }
        return best;
    }

    /// <summary>Drinks from the chosen slot; false when there is nothing to drink or nothing to heal.</summary>
    public bool Drink()
    {
        var stat = _stat ?? GetComponent<StatusC>();
        if (stat == null || stat.health >= stat.totalMaxHealth || stat.health <= 0) return false;
        int slot = Choose();
        if (slot < 0) return false;
        (_bag ?? GetComponent<InventoryC>())!.UseItem(slot);
        return true;
    }

    /// <summary>Healing items in the bag, every stack counted.</summary>
    public int Count()
    {
        var bag = _bag;
        var db = ItemDataC.Of(bag?.database);
        if (bag == null || db == null) return 0;
        int n = 0;
        for (int i = 0; i < bag.itemSlot.Length; i++)
        {
            if (bag.itemSlot[i] == 0) continue;
            var rec = db.UsableOf(bag.itemSlot[i]);
            if (!rec.unusable && rec.hpRecover > 0) n += bag.itemQuantity[i];
        }
        return n;
    }

    protected override void OnDrawGui()
    {
        if (Time.TimeScale == 0f) return;
        int n = Count();
        if (n != _shownCount)
        {
            _shownCount = n;
            _text = n > 0 ? "P: potion (" + n.ToString(CultureInfo.InvariantCulture) + ")" : "P: potion (none)";
        }
        HudLine.Draw(World, 0, _text);
    }
}

/// <summary>The short lines the adventure shows at the left, above the skill bar and the field's help line.</summary>
public static class HudLine
{
    public const float Width = 400, Height = 30;

    /// <summary>
    /// Line <paramref name="row"/> counted upwards, clear of the skill bar along the bottom; sizes are pixels of a
    /// 1280×720 screen, scaled like the canvases, so a small window keeps the lines clear of the centred prompts.
    /// </summary>
    public static Rect RectOf(World world, int row)
    {
        float k = Canvas.ScaleFor(world.Screen.Width, world.Screen.Height);
        return new(16 * k, world.Screen.Height - (176 + row * (Height + 4)) * k, Width * k, Height * k);
    }

    public static void Draw(World world, int row, string text, Color? color = null)
    {
        if (text.Length == 0) return;
        var gui = Gui.Of(world);
        var r = RectOf(world, row);
        var box = gui.BoxColor;
        gui.BoxColor = new Color(0.06f, 0.08f, 0.12f, 0.6f);
        gui.Box(r);
        gui.BoxColor = box;
        var c = gui.Color;
        if (color != null) gui.Color = color.Value;
        float k = Canvas.ScaleFor(world.Screen.Width, world.Screen.Height);
        gui.Label(new Rect(r.X + 10 * k, r.Y, r.Width - 20 * k, r.Height), text, TextAlign.MiddleLeft, Math.Max(10, (int)(18 * k)));
        gui.Color = c;
    }
}
