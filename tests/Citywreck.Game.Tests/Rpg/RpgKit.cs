using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>Counts the named messages it receives.</summary>
public sealed class MessageRecorder : Component
{
    public readonly List<string> Got = new();
    public void Passed() => Got.Add("Passed");
    public void Failed() => Got.Add("Failed");
    public void Done() => Got.Add("Done");
    public void Arrived() => Got.Add("Arrived");
}

/// <summary>
/// A headless yard for events, talking characters and quests: a player with status, attack controller
/// and quest state, standing far from everything until moved into a volume.
/// </summary>
internal sealed class RpgKit
{
    public static readonly Vector3 Away = new(100, 0, 100);

    public readonly GameTestWorld T = new();
    public World W => T.World;
    public SceneObject Player = null!;
    public QuestDataC? Db;

    public RpgKit(bool player = true, bool attack = true, Action<QuestStatC>? quests = null)
    {
        W.MakeCurrent();
        if (player) Player = MakePlayer(attack, quests);
    }

    public SceneObject MakePlayer(bool attack, Action<QuestStatC>? quests)
    {
        W.BeginDeferWake();
        var p = W.Create("Player", Away);
        p.Tag = "Player";
        p.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 2, 1); c.Center = new Vector3(0, 1, 0); });
        p.AddComponent<StatusC>();
        p.AddComponent<InventoryC>(i => i.cash = 0);
        if (quests != null) p.AddComponent<QuestStatC>(quests);
        if (attack) p.AddComponent<AttackTriggerC>();
        W.EndDeferWake();
        return p;
    }

    /// <summary>A quest table: entry 0 empty, then the goals given (ids from 1).</summary>
    public SceneObject Database(params int[] goals)
    {
        var o = W.Create("QuestDatabase");
        Db = o.AddComponent<QuestDataC>(d =>
        {
            d.questData = new QuestDataC.Quest[goals.Length + 1];
            d.questData[0] = new QuestDataC.Quest();
            for (int i = 0; i < goals.Length; i++)
                d.questData[i + 1] = new QuestDataC.Quest { rewardItemID = new[] { 4, 4 }, rewardEquipmentID = new[] { 2 }, questName = "Quest " + (i + 1), description = "Do it", finishProgress = goals[i], rewardCash = 10, rewardExp = 7 };
        });
        return o;
    }

    /// <summary>An event object with its steps in order; a trigger volume unless <paramref name="solid"/>.</summary>
    public EventActivator Event(EventActivator.StartConditions start, Action<EventActivator>? configure, params Action<EventSetting>[] steps)
    {
        W.BeginDeferWake();
        var o = W.Create("Event", Vector3.Zero);
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        var ea = o.AddComponent<EventActivator>(a => { a.startCondition = start; configure?.Invoke(a); });
        foreach (var s in steps) o.AddComponent(s);
        W.EndDeferWake();
        return ea;
    }

    public List<EventSetting> Steps(EventActivator ea) => ea.Steps();

    /// <summary>Widgets of a dialogue page: text, name, box and two pictures, on one canvas, all hidden.</summary>
    public (TextWidget text, TextWidget name, ImageWidget box, ImageWidget pic) DialogueWidgets()
    {
        var canvas = W.Create("Canvas");
        canvas.AddComponent<Canvas>();
        TextWidget Text(string n) { var o = W.Create(n, canvas); var t = o.AddComponent<TextWidget>(); o.SetActive(false); return t; }
        ImageWidget Image(string n) { var o = W.Create(n, canvas); var t = o.AddComponent<ImageWidget>(); o.SetActive(false); return t; }
        return (Text("Text"), Text("Name"), Image("Box"), Image("Picture"));
    }

    public void Enter() { Player.Transform.Position = new Vector3(0, 0, 0); T.Step(2); }
    public void Leave() { Player.Transform.Position = Away; T.Step(2); }
    /// <summary>A press held for one frame, then a frame with the key up, so presses in a row each count.</summary>
    public void Press(string key = "e") { T.Press(key); T.Step(2); }
}
