/*
 * Sends a player who walks into the trigger to another scene. The spawn point name is left on the
 * player's StatusC before ChangeMap loads the scene, because SpawnPlayerC reads it there to place
 * a player who came along.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rpg.Travel;

/// <summary>A door to another scene: the player who walks in arrives at the named spawn point there.</summary>
public class TeleporterC : Component
{
    public string teleportToMap = "Level1";
    public string spawnPointName = "PlayerSpawn1";
    public bool allowMountEnter = true;

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        if (!allowMountEnter && GlobalConditionC.freezePlayer) return;
        // The collider may sit on a child of the player, so the parents are searched when the
        // object itself has no StatusC.
        var stat = other.SceneObject.GetComponent<StatusC>() ?? other.SceneObject.GetComponentInParent<StatusC>();
        if (stat != null) stat.spawnPointName = spawnPointName;
        ChangeMap();
    }

    public void ChangeMap()
    {
        foreach (var mount in World.FindAllWithTag("Mount")) mount.SendMessage("DestroySelf");
        if (!World.LoadScene(teleportToMap)) Log.Write($"No scene named {teleportToMap}");
    }
}
