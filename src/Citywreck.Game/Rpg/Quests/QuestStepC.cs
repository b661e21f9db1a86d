using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>
/// Counts one towards a quest when the quest stands at exactly <see cref="step"/> and every one of
/// <see cref="targets"/> has fallen (none: as soon as the quest stands there in this scene). Steps are
/// therefore done in order, each once, whatever is seen again on a later visit.
/// </summary>
public class QuestStepC : Component
{
    public int questId = 1;
    public int step;
    public SceneObject?[] targets = Array.Empty<SceneObject?>();
    /// <summary>Switched off once the step is done, so a camp cleared stays cleared (its spawn points go quiet).</summary>
    public SceneObject?[] quietOnceDone = Array.Empty<SceneObject?>();

    private SceneObject? _player;
    private QuestStatC? _quests;
    private bool _quiet;

    protected override void OnFrame()
    {
        var player = World.FindWithTag("Player");
        if (player == null) return;
        if (player != _player)
        {
            _player = player;
            _quests = player.GetComponent<QuestStatC>();
        }
        if (_quests == null || !_quests.CheckQuestSlot(questId)) return;
        int progress = _quests.CheckQuestProgress(questId);
        if (progress > step) Quiet();
        if (progress != step) return;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null || !t.IsAlive) continue;
            var s = t.GetComponent<StatusC>();
            if (s == null || !s.dead) return;
        }
        _quests.Progress(questId);
        Quiet();
    }

    private void Quiet()
    {
        if (_quiet) return;
        _quiet = true;
        foreach (var o in quietOnceDone)
            if (o != null && o.IsAlive) o.SetActive(false);
    }
}
