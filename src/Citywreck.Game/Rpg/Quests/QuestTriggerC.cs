/*
 * Lets one character offer the quests of several givers in turn, with questStep as the index of
 * the current one. When the player enters the trigger, CheckQuestSequence moves questStep past
 * givers whose quests the player's stored counts show as handed in, and the giver it stops at gets
 * its enter flag. Talking passes the key press to that giver and, once it reports its quest
 * finished, hands the flag to the next. Leaving the trigger clears the flag on whichever giver is
 * current by then.
 */
using Citywreck.Engine;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>
/// One character offering the quests of several givers in order: it talks through the first giver
/// whose quest is not completed yet, and moves on once that giver has finished its quest.
/// </summary>
public class QuestTriggerC : Component
{
    public SceneObject?[] questClients = { null, null };
    public int questStep;
    public bool enter;
    public SceneObject? player;
    public SceneObject? questData;

    private QuestClientC? Giver(int step) =>
        step >= 0 && step < questClients.Length ? questClients[step]?.GetComponent<QuestClientC>() : null;

    public void CheckQuestSequence()
    {
        var stat = player != null && player.IsAlive ? player.GetComponent<QuestStatC>() : null;
        while (true)
        {
            var giver = Giver(questStep);
            if (giver == null) return;
            questData = giver.questData;
            int goal = giver.questData?.GetComponent<QuestDataC>()?.Get(giver.questId)?.finishProgress ?? 0;
            int id = giver.questId;
            // Read straight from the array, since CheckQuestProgress gives 0 once a handed-in
            // quest has left its slot.
            int stored = stat != null && id >= 0 && id < stat.questProgress.Length ? stat.questProgress[id] : 0;
            // Handing in adds 10 to the count: with a goal of 5, a quest handed in at 5 stores 15
            // and passes 14, while a running one stops at 5 and keeps its giver.
            if (stored < goal + 9) return;
            questStep += 1;
            if (questStep >= questClients.Length)
            {
                questStep = questClients.Length - 1;
                return;
            }
        }
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        player = other.SceneObject;
        CheckQuestSequence();
        var giver = Giver(questStep);
        if (giver != null)
        {
            giver.s = 0;
            giver.enter = true;
        }
        enter = true;
        player.GetComponent<AttackTriggerC>()?.GetActivator(SceneObject, "Talking", "Talk");
    }

    protected override void OnTriggerExit(Component other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        var giver = Giver(questStep);
        if (giver != null)
        {
            giver.s = 0;
            giver.enter = false;
        }
        enter = false;
        other.SceneObject.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
    }

    protected override void OnDestroyed()
    {
        // No exit report comes when the scene unloads; the travelling player must not keep offering us.
        if (player != null && player.IsAlive) player.GetComponent<AttackTriggerC>()?.RemoveActivator(SceneObject);
    }

    /// <summary>The interaction key (named message "Talking").</summary>
    public void Talking()
    {
        var giver = Giver(questStep);
        if (giver == null) return;
        bool finished = giver.ActivateQuest(player);
        if (!finished || questStep >= questClients.Length) return;
        // Cleared before questStep moves, because OnTriggerExit resets only the giver that is
        // current then.
        giver.enter = false;
        questStep += 1;
        var next = Giver(questStep);
        if (next != null)
        {
            next.s = 0;
            next.enter = true;
            enter = true;
        }
        else questStep = questClients.Length - 1;
    }
}
