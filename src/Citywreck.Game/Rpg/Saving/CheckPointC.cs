/*
 * Stores the position of a Player-tagged object that enters the trigger: OnTriggerEnter keeps the
 * object, then SaveData writes a flag and the position in one transaction.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>Remembers where the player last passed, for a retry after a defeat.</summary>
public class CheckPointC : Component
{
    public SceneObject? player;

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        player = other.SceneObject;
        SaveData();
    }

    public void SaveData()
    {
        // SaveData is public, so it can run before a trigger has set the player or after that
        // object is gone.
        if (player == null || !player.IsAlive) player = World.FindWithTag("Player");
        if (player == null) return;
        var s = World.Settings;
        var p = player.Transform.Position;
        using (var tx = s.Transaction())
        {
            s.SetInt(SlotKeys.PreviousSave, 10);
            SpawnPlayerC.StorePosition(s, p);
            if (!SaveSlotStore.TryCommit(tx, Log)) return;
        }
        Log.Write("Saved");
    }
}
