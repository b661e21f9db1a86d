using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Content;

/// <summary>Pick-up templates: a small bright shape on a trigger sphere that gives an item or money.</summary>
public static class ItemPickups
{
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);

    /// <summary>An item lying on the ground; touching it puts it in the bag and shows its name.</summary>
    public static SceneObject Item(string name, int id, int quantity, ItType type, Color color, float duration = 30f)
    {
        // Dropped with every kill: destroyed ones are kept and revived.
        var root = new SceneObject("Pickup " + name) { ReuseCopies = true };
        var body = RpgPages.Child(root, "Body");
        body.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        body.Transform.LocalRotation = Angles.FromEuler(45, 0, 45);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(new Vector3(0.42f, 0.42f, 0.42f)); r.Material = new Material("pickup " + name, color); });
        var halo = RpgPages.Child(root, "Halo");
        halo.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        halo.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Cylinder(0.5f, 0.03f); r.Material = new Material("pickup halo", color with { A = 0.5f }); });
        var touch = RpgPages.Child(root, "Touch");
        touch.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        touch.AddComponent<SphereCollider>(c => c.Radius = 0.8f);
        touch.AddComponent<AddItemC>(a =>
        {
            a.itemID = id; a.itemQuantity = quantity; a.itemType = type; a.duration = duration;
            a.textPopup = quantity > 1 ? name + " x" + quantity : name;
            a.popup = Popup();
        });
        return root;
    }

    /// <summary>A coin: touching it gives 10 to 49 money.</summary>
    public static SceneObject Cash(float duration = 30f)
    {
        var root = new SceneObject("Pickup Money") { ReuseCopies = true };
        var coin = RpgPages.Child(root, "Coin");
        coin.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        coin.Transform.LocalRotation = Angles.FromEuler(90, 0, 0);
        coin.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Cylinder(0.3f, 0.08f, centered: true); r.Material = new Material("coin", Gold); });
        var touch = RpgPages.Child(root, "Touch");
        touch.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        touch.AddComponent<SphereCollider>(c => c.Radius = 0.8f);
        touch.AddComponent<AddCashC>(a => { a.duration = duration; a.popup = Popup(); });
        return root;
    }

    private static SceneObject Popup()
    {
        var popup = new SceneObject("PickupPopup") { ReuseCopies = true };
        popup.AddComponent<DamagePopupC>(p =>
        {
            p.fontStyle = new GuiTextStyle { textColor = new Color(0.6f, 1f, 0.6f), fontSize = 30, alignment = TextAlign.UpperLeft };
            p.duration = 1.4f;
            p.criticalImage = null;
        });
        return popup;
    }

    /// <summary>Places a copy of a pick-up template in the scene.</summary>
    public static SceneObject Place(World world, SceneObject template, Vector3 at) => world.Copy(template, at, Quaternion.Identity);
}
