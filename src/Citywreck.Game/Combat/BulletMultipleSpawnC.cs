/*
 * Counts time per frame and, each time the delay is reached, places one copy of the prefab at a
 * randomly picked point, then destroys its own object once enough copies are out. A BulletStatusC
 * on the same object, read once at start, replaces the attack value, shooter and tag set here, and
 * these are handed on to the copies.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>A spawner that rains copies of an attack from random points, one every so often.</summary>
public class BulletMultipleSpawnC : Component
{
    public SceneObject? spawnPrefab;
    public List<Transform?> randomSpawnPoint = new() { null };
    /// <summary>Copies in all.</summary>
    public int continuous = 3;
    /// <summary>Seconds between copies; the first comes this long after the start.</summary>
    public float continuousDelay = 0.5f;
    public bool setRotation;
    public string shooterTag = "Player";
    public SceneObject? shooter;
    public int playerAttack = 5;
    public float wait;
    public int sp;

    protected override void OnStart()
    {
        // Only the heading is kept, so copies that fall back to this transform's rotation come out
        // level.
        if (setRotation) Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y, 0f);
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null)
        {
            shooterTag = carrier.shooterTag;
            shooter = carrier.shooter;
            playerAttack = carrier.playerAttack;
        }
    }

    protected override void OnFrame()
    {
        // The spawning frame adds no time and the excess is dropped, so gaps run slightly over the
        // delay; a delay of 0 spawns every frame.
        if (wait >= continuousDelay)
        {
            wait = 0f;
            Spawn();
        }
        else wait += Time.DeltaTime;
    }

    private void Spawn()
    {
        if (randomSpawnPoint.Count == 0 || spawnPrefab == null)
        {
            Log.Write($"{Name} has nothing to spawn or nowhere to spawn it");
            Destroy(SceneObject);
            return;
        }
        // A null entry stands for the spawner's own transform, so the default list spawns in
        // place.
        var point = randomSpawnPoint[Random.Range(0, randomSpawnPoint.Count)] ?? Transform;
        var copy = Instantiate(spawnPrefab, point.Position, point.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        if (carrier != null) carrier.Setting(playerAttack, playerAttack, shooterTag, shooter);
        else Log.Write($"The spawn prefab of {Name} has no BulletStatusC");
        sp += 1;
        // Counted after spawning: with continuous at 3, the third copy brings sp to 3 and ends the
        // spawner.
        if (sp >= continuous) Destroy(SceneObject);
    }
}
