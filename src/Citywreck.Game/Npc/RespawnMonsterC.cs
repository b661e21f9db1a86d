using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Brings a monster back: after a delay, copies it at a random spawn point (scattered towards +x and +z)
/// and then removes itself. Dying monsters leave one of these behind.
/// </summary>
public class RespawnMonsterC : Component
{
    public SceneObject? enemy;
    public string pointName = "SpawnPoint";
    public float delay = 3f;
    public float randomPoint = 10f;

    protected override void OnStart() => StartRoutine(Delay());

    public IEnumerator Delay()
    {
        var points = World.FindAllWithTag(pointName);
        if (points.Count == 0)
        {
            Destroy(SceneObject, delay + 1f);
            yield break;
        }
        var point = points[Random.Range(0, points.Count)];
        yield return Wait.Seconds(delay);
        if (enemy != null && point.IsAlive)
        {
            float spread = MathF.Max(0f, randomPoint);
            var at = point.Transform.Position + new Vector3(Random.Range(0f, spread), 0, Random.Range(0f, spread));
            var copy = Instantiate(enemy, at, point.Transform.Rotation);
            copy.Name = enemy.Name;
        }
        else if (enemy == null) Log.Write($"{Name} has no monster to respawn");
        Destroy(SceneObject, 1f);
    }
}
