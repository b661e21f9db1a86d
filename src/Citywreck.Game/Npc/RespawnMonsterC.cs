using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Npc;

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

    // Started by every corpse: run on kept step bodies (an iterator would be a new object each time).
    [KeptOnReuse] private List<DelaySteps>? _runs;

    public IEnumerator Delay() => RoutineSteps.Free(_runs ??= new(1), this, static r => new DelaySteps(r));

    /// <summary>Picks a spawn point, waits the delay, copies the monster there and removes the respawner.</summary>
    private sealed class DelaySteps : RoutineSteps
    {
        private readonly RespawnMonsterC _r;
        private SceneObject? _point;

        public DelaySteps(RespawnMonsterC r) => _r = r;

        protected override void Ended() => _point = null;

        public override bool MoveNext()
        {
            var r = _r;
            if (Step == 0)
            {
                // The live spawn points, walked in place (no list is made for them).
                var tagged = r.World.ObjectsWithTag(r.pointName);
                int count = 0;
                foreach (var o in tagged) if (o.IsAlive && o.ActiveInHierarchy) count++;
                if (count == 0)
                {
                    r.Destroy(r.SceneObject, r.delay + 1f);
                    return false;
                }
                int pick = r.Random.Range(0, count);
                foreach (var o in tagged)
                    if (o.IsAlive && o.ActiveInHierarchy && pick-- == 0) { _point = o; break; }
                Step = 1;
                Current = Wait.Seconds(r.delay);
                return true;
            }
            var point = _point!;
            // A point switched off during the wait (a camp cleared for good) brings nothing back.
            if (r.enemy != null && point.IsAlive && point.ActiveInHierarchy)
            {
                float spread = MathF.Max(0f, r.randomPoint);
                var at = point.Transform.Position + new Vector3(r.Random.Range(0f, spread), 0, r.Random.Range(0f, spread));
                var copy = r.Instantiate(r.enemy, at, point.Transform.Rotation);
                copy.Name = r.enemy.Name;
            }
            else if (r.enemy == null) r.Log.Write($"{r.Name} has no monster to respawn");
            r.Destroy(r.SceneObject, 1f);
            return false;
        }
    }
}
