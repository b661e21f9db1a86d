using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>
/// Once, when it starts: makes, shows, hides or destroys an object while a quest is active with its
/// count between <see cref="progressAbove"/> (included) and <see cref="progressBelow"/> (excluded).
/// </summary>
public class SpawnFromQuestC : Component
{
    public enum SpawmQType { Instantiate = 0, Active = 1, Deactivate = 2, Destroy = 3 }

    public int questId = 1;
    public SceneObject? spawnObject;
    public int progressAbove;
    public int progressBelow = 9999;
    public SceneObject? player;
    public SpawmQType by = SpawmQType.Instantiate;

    protected override void OnStart()
    {
        player = World.FindWithTag("Player");
        var stat = player?.GetComponent<QuestStatC>();
        if (stat == null)
        {
            Log.Write($"{Name}: the player has no QuestStatC");
            return;
        }
        int count = stat.CheckQuestProgress(questId);
        if (!stat.CheckQuestSlot(questId) || count < progressAbove || count >= progressBelow) return;
        if (spawnObject == null) return;
        switch (by)
        {
            case SpawmQType.Instantiate:
                var copy = World.Copy(spawnObject, Transform.Position, Transform.Rotation);
                copy.Name = spawnObject.Name;
                break;
            case SpawmQType.Active: spawnObject.SetActive(true); break;
            case SpawmQType.Deactivate: spawnObject.SetActive(false); break;
            case SpawmQType.Destroy: Destroy(spawnObject); break;
        }
    }
}
