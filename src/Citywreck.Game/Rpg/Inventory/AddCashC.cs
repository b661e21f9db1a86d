/*
 * Pays a random amount of money to the player who touches it, then removes itself, or disappears
 * unclaimed when its time runs out. OnStart prepares the collider and the timer, and
 * OnTriggerEnter does the rest.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>A money pick-up: the player touching it gets <see cref="cashMin"/> to <see cref="cashMax"/> − 1.</summary>
public class AddCashC : Component
{
    public const string MoneyText = "Money ";

    public int cashMin = 10;
    public int cashMax = 50;
    public float duration = 30f;
    public Transform? master;
    public SceneObject? popup;

    protected override void OnStart()
    {
        master = Transform.Root;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = true;
        if (duration > 0f) Destroy(SceneObject, duration);
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        var inventory = other.SceneObject.GetComponent<InventoryC>();
        if (inventory == null) return;
        // The upper bound is exclusive, so 10 and 50 give 10 to 49. If cashMax is not above
        // cashMin, exactly cashMin is paid.
        int amount = cashMax > cashMin ? Random.Range(cashMin, cashMax) : cashMin;
        inventory.AddCash(amount);
        if (popup != null)
        {
            var copy = World.Copy(popup, Transform.Position, Transform.Rotation);
            var text = copy.GetComponent<DamagePopupC>();
            if (text != null) text.damage = MoneyText + amount;
        }
        // Removes the whole root object, not just the part carrying the collider.
        Destroy((master ?? Transform.Root).SceneObject);
    }
}
