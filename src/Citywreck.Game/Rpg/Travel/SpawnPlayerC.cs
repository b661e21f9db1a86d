using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Travel;

/// <summary>
/// Puts the player in the scene when it starts: a new one from the template when none came along,
/// otherwise the travelling player moves to the spawn point its door named.
/// </summary>
public class SpawnPlayerC : Component
{
    public SceneObject? player;
    public Transform? mainCam;

    /// <summary>Set by the title screen's load, so the next scene start leaves the player where the load put it.</summary>
    public static bool onLoadGame
    {
        get => World.Current?.State<Shared>().onLoadGame ?? false;
        set { if (World.Current != null) World.Current.State<Shared>().onLoadGame = value; }
    }

    private sealed class Shared { public bool onLoadGame; }

    protected override void OnStart()
    {
        var current = World.FindWithTag("Player");
        if (current == null)
        {
            if (player == null)
            {
                Log.Write("No Player in the scene");
                return;
            }
            var spawned = Instantiate(player, Transform.Position, Transform.Rotation);
            var cam = World.FindWithTag("MainCamera");
            var orbit = cam?.GetComponent<ARPGcameraC>();
            if (orbit != null)
            {
                mainCam = cam!.Transform;
                orbit.target = spawned.Transform;
            }
            StorePosition(World.Settings, spawned.Transform.Position);
            Input.PointerLocked = true;
            Input.PointerVisible = false;
            return;
        }

        var stat = current.GetComponent<StatusC>();
        var spawnName = stat?.spawnPointName;
        if (!string.IsNullOrEmpty(spawnName) && !onLoadGame)
        {
            var point = World.Find(spawnName);
            if (point != null)
            {
                var root = current.Transform.Root;
                root.Position = point.Transform.Position;
                root.Rotation = point.Transform.Rotation;
                // The camera came along with its old heading; it must look the way the player now
                // faces, or the first step forward turns the player round and back through the door.
                var orbit = AttackTriggerC.Maincam?.SceneObject.GetComponent<ARPGcameraC>();
                if (orbit != null) orbit.x = point.Transform.EulerAngles.Y;
            }
        }
        StorePosition(World.Settings, current.Transform.Position);
        onLoadGame = false;

        var kept = AttackTriggerC.Maincam;
        if (kept != null && kept.SceneObject.IsAlive)
        {
            foreach (var cam in World.FindAllWithTag("MainCamera"))
                if (cam != kept.SceneObject) Destroy(cam);
        }
    }

    /// <summary>The last known position, for a retry after a defeat.</summary>
    public static void StorePosition(IStoredSettings s, Vector3 p) => CharacterRecord.WriteLastPosition(s, p);
}
