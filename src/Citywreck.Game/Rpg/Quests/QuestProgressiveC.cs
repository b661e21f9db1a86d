using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>Counts one towards a quest: when it appears (Auto) or when the player touches it (Trigger).</summary>
public class QuestProgressiveC : Component
{
    public enum progressType { Auto = 0, Trigger = 1 }

    public int questId = 1;
    public SceneObject? player;
    public progressType type = progressType.Auto;

    // The maps find the counting objects still to touch here.
    protected override void OnEnabled()
    {
        var r = QuestGoals.Of(World);
        if (r.Counters.Contains(this)) return;
        r.Counters.Add(this);
        r.Version++;
    }

    protected override void OnDisabled()
    {
        var r = QuestGoals.Of(World);
        if (r.Counters.Remove(this)) r.Version++;
    }

    protected override void OnDestroyed() => OnDisabled();

    protected override void OnStart()
    {
        if (type != progressType.Auto) return;
        player = World.FindWithTag("Player");
        player?.GetComponent<QuestStatC>()?.Progress(questId);
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (type != progressType.Trigger || !other.SceneObject.CompareTag("Player")) return;
        var stat = other.SceneObject.GetComponent<QuestStatC>();
        if (stat == null) return;
        if (stat.Progress(questId)) Destroy(SceneObject);
    }
}
