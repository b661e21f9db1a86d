using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>One possible drop: a pick-up template and its chance in percent.</summary>
public sealed class ItemDrop
{
    public SceneObject? itemPrefab;
    /// <summary>A draw of 0..99 at or below this drops, so 20 gives 21 chances in 100.</summary>
    public int dropChance = 20;
}

/// <summary>Scatters pick-ups by chance when it starts (on an enemy's death body, a chest, a pot).</summary>
public class DropItemC : Component
{
    public ItemDrop[] itemDropSetting = { new() };
    public float randomPosition = 1f;
    public float dropUpward;

    protected override void OnStart()
    {
        foreach (var drop in itemDropSetting)
        {
            if (drop == null) continue;
            int r = Random.Percent();
            if (r > drop.dropChance) continue;
            if (drop.itemPrefab == null)
            {
                Log.Write($"{Name} has a drop without an item prefab");
                continue;
            }
            var offset = new Vector3(Random.Range(0f, randomPosition), dropUpward, Random.Range(0f, randomPosition));
            World.Copy(drop.itemPrefab, Transform.Position + offset, drop.itemPrefab.Transform.Rotation);
        }
    }
}
