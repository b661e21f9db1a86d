using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Rpg.Quests;

/// <summary>One point a quest wants the player at: an object followed as it moves, or a fixed point.</summary>
public struct QuestGoal
{
    public Transform? Follow;
    public Vector3 Point;
    /// <summary>A monster the step waits on: the goal is done when it falls, before its body goes.</summary>
    public StatusC? Foe;

    /// <summary>False once the followed object is gone or hidden (a lantern walked into) or the foe has fallen.</summary>
    public readonly bool Present =>
        (Follow == null || (Follow.SceneObject.IsAlive && Follow.SceneObject.ActiveInHierarchy)) && (Foe == null || !Foe.dead);

    public readonly Vector3 Where => Follow != null ? Follow.Position : Point;
}

/// <summary>
/// What the tracked quest (the first active one, the one the HUD tracker names) wants now, in this scene:
/// every counting object of it still to touch, every monster its step waits on still standing, else the
/// place its step for the count reached names (a door when the place lies in another scene), and once its
/// goal is reached the giver to go back to.
/// The maps and the beacons show these, so a new quest step gets its marks from its table row alone.
/// </summary>
public static class QuestGoals
{
    /// <summary>The counting objects of a world that can be touched, kept as they come and go.</summary>
    public sealed class Registry
    {
        public readonly List<QuestProgressiveC> Counters = new();
        /// <summary>Goes up whenever the list changes.</summary>
        public int Version;
    }

    public static Registry Of(World world) => world.State<Registry>();

    /// <summary>The quest the HUD tracks: the first active one (0: none).</summary>
    public static int Tracked(QuestStatC? quests)
    {
        if (quests == null) return 0;
        foreach (var id in quests.questSlot)
            if (id > 0) return id;
        return 0;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the tracked quest's goals in <paramref name="world"/>. Returns true
    /// when a place names an object not found here yet (one that may still appear: worth asking again).
    /// </summary>
    public static bool Collect(World world, QuestStatC? quests, List<QuestGoal> into)
    {
        into.Clear();
        int id = Tracked(quests);
        var quest = id > 0 ? quests!.Database?.Get(id) : null;
        if (quest == null) return false;
        int count = quests!.CheckQuestProgress(id);
        bool reached = count >= quest.finishProgress;
        bool missing = false;
        if (!reached)
            foreach (var c in Of(world).Counters)
                if (c.questId == id && c.type == QuestProgressiveC.progressType.Trigger && c.IsAlive && c.SceneObject.ActiveInHierarchy)
                    Add(into, c.Transform);
        // A step done here by bringing monsters down marks each one still standing (the camp), not its place.
        bool foes = false;
        if (!reached)
            foreach (var s in world.FindAll<QuestStepC>())
            {
                if (s.questId != id || s.step != count) continue;
                foreach (var t in s.targets)
                {
                    var status = t != null && t.IsAlive ? t.GetComponent<StatusC>() : null;
                    if (status == null || status.dead) continue;
                    foes |= Add(into, t!.Transform, status);
                }
            }
        var step = quest.Current(count);
        if (step != null && !foes)
        {
            if (step.scene.Length > 0 && step.scene != world.SceneName)
            {
                foreach (var door in world.FindAll<TeleporterC>())
                    if (door.teleportToMap == step.scene) Add(into, door.Transform);
            }
            else if (step.target.Length > 0 && world.Find(step.target) is { IsAlive: true, ActiveInHierarchy: true } o) Add(into, o.Transform);
            else
            {
                // A named object not here (yet, or any more) leaves its place marked.
                missing = step.target.Length > 0;
                into.Add(new QuestGoal { Point = step.position });
            }
        }
        if (reached)
            foreach (var giver in world.FindAll<QuestClientC>())
                if (giver.questId == id) Add(into, giver.Transform);
        return missing;
    }

    private static bool Add(List<QuestGoal> into, Transform follow, StatusC? foe = null)
    {
        if (!follow.SceneObject.IsAlive || !follow.SceneObject.ActiveInHierarchy) return false;
        foreach (var g in into)
            if (g.Follow != null && g.Follow.Position == follow.Position) return false;
        into.Add(new QuestGoal { Follow = follow, Foe = foe });
        return true;
    }
}
