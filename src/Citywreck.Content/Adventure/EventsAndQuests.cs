/*
 * Adds the story content of the two fields: the quest state carried by the player, talking people,
 * lanterns, a cut-scene and signposts. Each field scene makes one EventsAndQuests kit, and its
 * calls share one dialogue box, one fade picture and the cached villager meshes and paints. The
 * cut-scene and the signposts are lists of EventSetting components on one object, run in the order
 * they were added, so the order of the lines is the script. Quests hang together through the ids
 * in QuestTable and the database object under the beast, which the elder's givers read through the
 * beast's QuestStatC.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Windows;
using static Citywreck.Game.Rpg.Events.EventSetting;

namespace Citywreck.Content;

public static partial class AdventurePlayer
{
    /// <summary>The quest state travels with the player, and with it the quest table it reads.</summary>
    static partial void AddQuestParts(SceneObject beast)
    {
        // The table sits on a child of the beast, so it goes wherever the beast goes across scene
        // loads. The field kits find it again through QuestStatC.questDataBase, not by searching
        // for its name.
        var db = new SceneObject(EventsAndQuests.DatabaseName);
        db.Transform.SetParent(beast.Transform, keepWorld: false);
        db.AddComponent<QuestDataC>(d => d.questData = QuestTable.Create());
        // AddQuestParts must run after AddInventory, as it does in Template: the check for
        // UiMasterC below reads whether the menu hub is already on the beast, and a hub added
        // later would leave useLegacyUi true.
        beast.AddComponent<QuestStatC>(q =>
        {
            q.questDataBase = db;
            // RetrySaveOnProgress adds up all 20 slots while the player lives and takes a higher
            // total as progress, so a value raised here for another purpose would also trigger a
            // save and its notice.
            q.questProgress = new int[20];
            // The classic "Quest Log" answers "q" only without the hub's page (the style switch flips it).
            q.useLegacyUi = beast.GetComponent<UiMasterC>() == null;
        });
        beast.AddComponent<QuestTrackerC>();
    }

    /// <summary>The hub's "q" page.</summary>
    static partial void AddQuestPage(UiMasterC hub) => hub.questWindowPrefab = QuestPage.Template();
}

internal static partial class Field1Scene
{
    /// <summary>
    /// One kit serves every call, so the cut-scene and the signpost share one dialogue box and one
    /// fade picture. The sign stands at gate + (5, 0, -8) and arrivals from the wilds at gate + (0,
    /// 0.05, -10), about 5.4 apart, so nobody arrives inside the sign's talking radius of 3.
    /// </summary>
    static partial void AddEventsAndQuests(AdventureField field)
    {
        var kit = new EventsAndQuests(field);
        kit.TalkingVillager();
        kit.QuestChain();
        kit.CutScene();
        kit.RoadSign(AdventureField.VillageGate + new Vector3(5, 0, -8), "Signpost", Field2Scene.Name, AdventureSaving.FromVillage, "Travel to the wilds",
            "North: the wilds. Wolves, ruins and worse. You follow the road out of the village...");
    }
}

internal static partial class Field2Scene
{
    /// <summary>
    /// The camp's monsters, its spawn points and the boss are looked up while this method runs,
    /// since AddComponent configures the component at once. They must already be in the world by
    /// then: one created later is missing from these arrays.
    /// </summary>
    static partial void AddEventsAndQuests(AdventureField field)
    {
        var kit = new EventsAndQuests(field);
        // The road quest's steps in the wilds: arriving, the first camp's monsters all down, the boss down.
        var w = field.World;
        // This step sets no targets, unlike the two below. It stands at the entry itself, 10 units
        // from where a player coming from the village is placed.
        w.Create("Wilds Arrival", AdventureField.WildsEntry)
            .AddComponent<QuestStepC>(p => { p.questId = QuestTable.RoadToTheWilds; p.step = QuestTable.RoadArrived; });
        w.Create("Camp Cleared", AdventureField.EnemyCamp).AddComponent<QuestStepC>(p =>
        {
            p.questId = QuestTable.RoadToTheWilds;
            p.step = QuestTable.RoadCamp;
            p.targets = Field2Scene.CampMonsters(w);
            // Cleared, the camp stays clear on the way to the boss: no more monsters come back at it.
            p.quietOnceDone = w.FindAllWithTag(MonsterTemplates.SpawnPointTag).ToArray();
        });
        // The single target is found by name, so the boss must be created under
        // MonsterTemplates.BossName before this line. Without it, the array would not hold the
        // boss this step waits for.
        w.Create("Boss Beaten", AdventureField.BossRing).AddComponent<QuestStepC>(p =>
        {
            p.questId = QuestTable.RoadToTheWilds;
            p.step = QuestTable.RoadBoss;
            p.targets = new[] { w.Find(MonsterTemplates.BossName) };
        });
        kit.RoadSign(AdventureField.WildsEntry + new Vector3(8, 0, 11), "Signpost", Field1Scene.Name, AdventureSaving.FromWilds, "Travel to the village",
            "South: the village. Warm fires and a soft bed. You head back home...");
    }
}

/// <summary>
/// The village's people and their stories: a talking villager, the elder with two quests in a row and
/// the lanterns to find, the watchman's cut-scene, and signposts whose reading takes you to the next field.
/// </summary>
internal sealed class EventsAndQuests
{
    public const string DatabaseName = "QuestDatabase";
    public const string VillagerName = "Tam";
    public const string ElderName = "Elder Maren";
    public static readonly Vector3 ElderAt = AdventureField.VillageSquare + new Vector3(5, 0, 3);
    public const string WatchmanName = "Watchman Oren";
    public const string LanternHuntName = "Lantern Hunt";

    private static readonly Color Gold = new(1f, 0.85f, 0.4f);
    private static readonly Color BoxColor = new(0.05f, 0.07f, 0.12f, 0.9f);
    private static readonly Color Dim = new(0.45f, 0.45f, 0.5f, 1f);

    private readonly AdventureField _field;
    private readonly World _w;
    /// <summary>
    /// Null until DialogueWidgets first runs, then the one set of widgets that every dialogue step
    /// of this kit writes into. The steps keep direct references to them, so they must not be
    /// destroyed while the field is in use.
    /// </summary>
    private (TextWidget text, TextWidget name, ImageWidget box, ImageWidget left, ImageWidget right)? _dialogue;
    private ImageWidget? _fade;

    public EventsAndQuests(AdventureField field)
    {
        _field = field;
        _w = field.World;
    }

    /// <summary>
    /// Read from the beast each time it is asked for. It is null when the beast carries no
    /// QuestStatC, and QuestChain then hands that null on to both givers as their questData.
    /// </summary>
    private SceneObject? Database => _field.Beast.GetComponent<QuestStatC>()?.questDataBase;

    // ------------------------------------------------------------------ people

    /// <summary>A villager with the four-line talking window.</summary>
    public void TalkingVillager()
    {
        // A yaw of 0 faces +z, so 150 turns him to about (0.5, 0, -0.87). From his place 5 to the
        // left of the square's middle he looks inward and toward -z; the elder, 5 to the right,
        // mirrors him with 210.
        var npc = Person(VillagerName, AdventureField.VillageSquare + new Vector3(-5, 0, 3), 150, new Color(0.3f, 0.5f, 0.8f), new Color(0.55f, 0.35f, 0.2f));
        Volume(npc, 3.5f);
        npc.AddComponent<DialogueC>(d =>
        {
            d.mainModel = npc.Transform;
            d.npcLookPlayer = true;
            d.textWindow = Portraits.TalkWindow;
            d.textStyle = new GuiTextStyle { fontSize = 22 };
            d.message = new[]
            {
                new TextDialogue("Oh! A beast in the square.", "Don't mind me, I just sweep here.", "The elder across the square has work", "for anyone with strong legs."),
                new TextDialogue("The watchman by the old tower", "tells a tale to anyone who listens.", "Press E when you are near him.", ""),
                new TextDialogue("The road north goes to the wilds.", "Read the signpost by the gate", "if you feel brave.", "Good luck, big one!"),
            };
        });
    }

    /// <summary>The elder offers two quests one after the other; the lanterns show while the first runs.</summary>
    public void QuestChain()
    {
        // Fetched once here and passed to both givers, so the beast must have its quest parts
        // before the field builds its people.
        var db = Database;
        var at = ElderAt;
        var elder = Person(ElderName, at, 210, new Color(0.55f, 0.3f, 0.6f), new Color(0.85f, 0.85f, 0.85f));
        Volume(elder, 3.5f);

        // The lanterns of the first quest, shown once it is taken (or when the village loads while it runs).
        var hunt = _w.Create(LanternHuntName);
        // These are world positions, not offsets from the square. Their number belongs with
        // QuestTable.LanternCount and with Maren's lines, which speak of three lanterns south of
        // the houses: moving or adding one means looking at all of these.
        var spots = new[] { new Vector3(-6, 0, -6), new Vector3(5, 0, -10), new Vector3(-2, 0, -18) };
        for (int i = 0; i < spots.Length; i++) Lantern(hunt, "Lantern " + (i + 1), spots[i]);
        // Hidden only after all lanterns are built under it, so one switch on the parent shows or
        // hides the whole set. The check that can bring them back sits on an object of its own,
        // because a component under the hidden parent would be hidden with it.
        hunt.SetActive(false);
        _w.Create("Lantern Hunt Check").AddComponent<SpawnFromQuestC>(s =>
        {
            s.questId = QuestTable.LostLanterns;
            s.spawnObject = hunt;
            s.by = SpawnFromQuestC.SpawmQType.Active;
            s.progressBelow = QuestTable.LanternCount;
        });

        // Both givers are children of the elder and differ only in quest id and texts. The client
        // is returned so that the caller can hook more onto it, as done just below for the
        // lanterns.
        var lanterns = Giver(elder, "Maren: Lanterns", QuestTable.LostLanterns, db,
            talk: new[]
            {
                new TextDialogue("Welcome, traveller. The storm last night", "blew our three lanterns all over the", "village, and my old knees won't carry me.", ""),
                new TextDialogue("Find them and walk into each one,", "and the light will come home to me.", "I will make it worth your while.", ""),
            },
            ongoing: new TextDialogue("Still missing some lanterns?", "The storm took them south of the", "houses, out on the meadow.", ""),
            finish: new TextDialogue("All three! The square will be bright", "tonight. Take this, with my thanks.", "", ""),
            done: new TextDialogue("The lanterns burn well. Thank you.", "", "", ""));
        // The message is named by a plain string, so the compiler does not notice if the name it
        // has to match changes. The EventActivator added below has no start condition of its own
        // and depends on this message to begin.
        lanterns.sendMsgWhenTakeQuest = "ActivateEvent";
        // Taking the quest shows the lanterns: a one-step event on the giver.
        lanterns.SceneObject.AddComponent<EventActivator>(a => a.startCondition = EventActivator.StartConditions.None);
        // The target is held as a reference to the hidden parent, so the step does not have to
        // search the world for an inactive object.
        lanterns.SceneObject.AddComponent<EventSetting>(s => { s.type = ParametersType.EnableObject; s.target = hunt.Transform; });

        var road = Giver(elder, "Maren: Road", QuestTable.RoadToTheWilds, db,
            talk: new[]
            {
                new TextDialogue("One more favour. Nobody has walked", "the north road since the wolves came.", "Go through the gate into the wilds,", "clear the goblin camp on the road,"),
                new TextDialogue("and beat the brute of a boss who", "sits in the ring to the north.", "Then come back and tell me about it.", ""),
            },
            ongoing: new TextDialogue("The gate is at the end of the road,", "past the signpost. The camp sits on", "the road beyond it, the boss's ring", "further north. Come back after."),
            finish: new TextDialogue("You came back! Then the road is still", "a road. Here, you have earned this.", "", ""),
            done: new TextDialogue("Rest a while, brave one.", "The village owes you.", "", ""));

        // The order matters to the story: the road quest opens with "One more favour", which only
        // makes sense after the lanterns. The trigger is on the elder, the object that has the
        // talking volume.
        elder.AddComponent<QuestTriggerC>(t => t.questClients = new[] { lanterns.SceneObject, road.SceneObject });
    }

    private QuestClientC Giver(SceneObject elder, string name, int questId, SceneObject? db,
        TextDialogue[] talk, TextDialogue ongoing, TextDialogue finish, TextDialogue done)
    {
        // No volume of its own: the elder's chain talks through it.
        var o = _w.Create(name, elder);
        // The message is left unset here: what a giver says comes from the QuestClientC texts
        // below. The DialogueC supplies the model to turn, here the elder and not the empty giver
        // object, and the window's look.
        o.AddComponent<DialogueC>(d =>
        {
            d.mainModel = elder.Transform;
            d.npcLookPlayer = true;
            d.textWindow = Portraits.TalkWindow;
            d.textStyle = new GuiTextStyle { fontSize = 22 };
        });
        return o.AddComponent<QuestClientC>(q =>
        {
            q.questId = questId;
            q.questData = db;
            q.askToTake = true;
            q.promptBottom = BeastSkillKit.PromptBottom;
            q.talkText = talk;
            q.ongoingQuestText = new[] { ongoing };
            q.finishQuestText = new[] { finish };
            q.alreadyFinishText = new[] { done };
            q.textStyle = new GuiTextStyle { fontSize = 26 };
            q.textWindow = Portraits.TalkWindow;
        });
    }

    private void Lantern(SceneObject parent, string name, Vector3 at)
    {
        var o = _w.Create(name, parent);
        // This sets the world position after parenting, so the spot is met wherever the parent
        // stands. The heights that follow are local: pole 0 to 1.4, light 1.3 to 1.9, cap up to
        // about 2.06, and the caption above them at 2.6.
        o.Transform.Position = at;
        Part(o, "Pole", new Vector3(0, 0.7f, 0), new Vector3(0.15f, 1.4f, 0.15f), new Color(0.25f, 0.2f, 0.15f));
        // Built with Part and not Look, because the next line makes its material glow. Look shares
        // one material per colour, so the glow would spread to every piece painted in the same
        // colour.
        var glow = Part(o, "Light", new Vector3(0, 1.6f, 0), new Vector3(0.55f, 0.6f, 0.55f), Gold);
        glow.GetComponent<MeshRenderer>()!.Material!.Emissive = new Color(1f, 0.75f, 0.3f);
        Part(o, "Cap", new Vector3(0, 1.98f, 0), new Vector3(0.7f, 0.15f, 0.7f), new Color(0.2f, 0.2f, 0.22f));
        // The sphere's centre is 1 above the ground, so its radius of 1.6 reaches about 1.25
        // outward at ground level (the root of 1.6² - 1²) and the full 1.6 at height 1.
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.6f; c.Center = new Vector3(0, 1, 0); });
        o.AddComponent<QuestProgressiveC>(p => { p.questId = QuestTable.LostLanterns; p.type = QuestProgressiveC.progressType.Trigger; });
        _w.Create("Caption", o).AddComponent<WorldCaption>(c => { c.text = "Lantern"; c.height = 2.6f; });
    }

    // ------------------------------------------------------------------ the cut-scene

    /// <summary>
    /// The watchman's tale: the camera turns to him, he speaks, walks to his tower, turns back, the beast
    /// answers, a reward, and a fade to black and back while the camera returns to the beast.
    /// </summary>
    public void CutScene()
    {
        var c = AdventureField.EventCorner;
        // The old tower.
        Block("Old Tower", c + new Vector3(-5, 3.5f, -4), new Vector3(4, 7, 4), new Color(0.6f, 0.56f, 0.5f), solid: true);
        Block("Old Tower Roof", c + new Vector3(-5, 7.6f, -4), new Vector3(5, 1.2f, 5), new Color(0.42f, 0.25f, 0.2f), solid: false);
        // An empty marker to walk to. The tower is 4 deep around z -4, so its front face is at -2
        // and the marker at -1.6 lies 0.4 outside the solid wall.
        var door = _w.Create("Tower Door", c + new Vector3(-5, 0, -1.6f));
        // Keeps the watchman's starting place and facing. He walks away during the tale, so the
        // end of the script needs this separate object to put him back.
        var post = _w.Create("Watch Post", c + new Vector3(1, 0, 1));
        // Where the camera watches the scene from: off to the side, so the beast does not hide the watchman.
        var view = _w.Create("Cut-scene View", c + new Vector3(9, 4, 7));
        view.Transform.LookAt(c + new Vector3(-2, 1.2f, -1));
        post.Transform.Rotation = Angles.FromEuler(0, 200, 0);

        var oren = Person(WatchmanName, post.Transform.Position, 200, new Color(0.35f, 0.42f, 0.3f), new Color(0.5f, 0.5f, 0.55f));
        Volume(oren, 4f);
        var d = DialogueWidgets();
        var fade = FadeImage();
        var player = _field.Beast.Transform;

        oren.AddComponent<EventActivator>(a =>
        {
            a.startCondition = EventActivator.StartConditions.KeyTrigger;
            a.buttonTxt = "Talk";
            a.freezePlayerDuringEvent = true;
            a.lookNpc = true;
            a.lookAtPlayer = true;
            a.mainModel = oren.Transform;
        });
        // Adds one step to the end of the watchman's script. Inserting a step moves the index of
        // all later ones, which is why the jump targets below are counted and not written as
        // numbers.
        void Step(Action<EventSetting> s) => oren.AddComponent(s);
        // The left portrait is the watchman and the right one the beast, so left must be true for
        // Oren's lines and false for the beast's. The speaker's picture is drawn in white, its
        // true colours, and the other is dimmed.
        void Say(string speaker, string text, bool left)
        {
            Step(s =>
            {
                s.type = ParametersType.Dialogue;
                s.message = text;
                s.stringVar = speaker;
                s.showText = d.text;
                s.nameText = d.name;
                s.textBoxVar = d.box;
                s.imageVar = d.left;
                s.imageVar2 = d.right;
                s.colorVar = left ? Color.White : Dim;
                s.colorVar3 = left ? Dim : Color.White;
            });
        }

        Step(s => { s.type = ParametersType.FadeImage; s.imageVar = fade; s.colorVar = Color.Black; s.colorVar2 = Color.Clear; s.floatVar3 = 1.2f; });
        Step(s => { s.type = ParametersType.SetCameraTarget; s.target = view.Transform; s.boolVar2 = true; s.boolVar3 = true; });
        Say("Oren", "Halt! Another beast at my tower? Hm. You look friendlier than the last one that came through.", left: true);
        Say("Oren", "Come, let me show you where it happened. Long ago the wolves of the wilds tore the old gate down.", left: true);
        Step(s =>
        {
            s.type = ParametersType.MoveObjectTowards; s.target = oren.Transform; s.target2 = door.Transform;
            s.floatVar = 2.5f; s.floatVar2 = 0.3f; s.boolVar2 = true; s.boolVar3 = true; s.sendBack = true; s.stopMoving = true;
        });
        Step(s => { s.type = ParametersType.LookAtTarget; s.target = oren.Transform; s.boolVar3 = true; s.boolVar2 = true; });
        Step(s => { s.type = ParametersType.ScreenShake; s.floatVar = 0.15f; s.floatVar2 = 0.4f; });
        // The gifts come once: told the tale again, Oren skips them (else every talk paid 50 and two potions).
        var gifted = oren.AddComponent<EventSetting>(s => { s.type = ParametersType.ConditionCheck; s.boolVar = true; s.intVar = TaleHeardFlag; });
        // The count so far is the zero-based index of the next step to be added. Seven steps come
        // before this check, which is number 7, so the count is 8 and points at Oren's line about
        // the gifts.
        gifted.intVar4 = oren.GetComponents<EventSetting>().Count;
        Say("Oren", "This tower is all that stood. If you go north, take these coins and potions. And watch the trees.", left: true);
        Step(s => { s.type = ParametersType.AddCash; s.intVar = 50; });
        Step(s => { s.type = ParametersType.AddItem; s.intVar = ItemTable.Potion; s.intVar2 = 2; });
        Say("Beast", "Grrrrr... (The beast nods and tucks the gifts away.)", left: false);
        // Four gift steps have taken indices 8 to 11, so the count is now 12, the fade to black
        // below. Keep this line right after the last gift step: further down it would skip part of
        // the ending, further up it would repeat part of the gifts.
        gifted.intVar3 = oren.GetComponents<EventSetting>().Count;
        Step(s => { s.type = ParametersType.FadeImage; s.imageVar = fade; s.colorVar = Color.Clear; s.colorVar2 = Color.Black; s.floatVar3 = 0.6f; });
        // The wait of 0.7 outlasts the fade of 0.6, so the screen is fully black before Oren is
        // put back and the camera returns to the player. Lengthen both together, or the jump
        // shows.
        Step(s => { s.type = ParametersType.Wait; s.floatVar = 0.7f; });
        Step(s => { s.type = ParametersType.SetObjectAtObjectPosition; s.target = oren.Transform; s.target2 = post.Transform; });
        Step(s => { s.type = ParametersType.SetCameraTarget; s.targetIsPlayer = true; s.boolVar2 = false; });
        // Both ways through the check reach this step, so a repeated tale sets the flag again
        // without effect, while the counter after it goes up by 1 with each telling.
        Step(s => { s.type = ParametersType.ControlBoolean; s.intVar = TaleHeardFlag; s.boolVar = true; });
        Step(s => { s.type = ParametersType.ControlVariable; s.intVar = TalesCounter; s.intVar2 = 1; s.math = IntValueSet.Plus; });
        // Must stay the last use of the picture: it is shared with the signpost and keeps its
        // colour, so without this step the screen would stay black after the tale.
        Step(s => { s.type = ParametersType.FadeImage; s.imageVar = fade; s.colorVar = Color.Black; s.colorVar2 = Color.Clear; s.floatVar3 = 0.8f; });
    }

    /// <summary>The event flag set once the watchman's tale was heard, and how often it was.</summary>
    public const int TaleHeardFlag = 10;
    /// <summary>
    /// The same number as the flag but another kind of value: the flag is used by ControlBoolean
    /// and ConditionCheck steps, this one by ControlVariable.
    /// </summary>
    public const int TalesCounter = 10;

    // ------------------------------------------------------------------ signposts

    /// <summary>
    /// A signpost whose reading (a page, a fade) takes the player to another field; its prompt says so
    /// (<paramref name="prompt"/>), since a player who only meant to read it would not expect the trip.
    /// </summary>
    public void RoadSign(Vector3 at, string name, string toScene, string spawnPoint, string prompt, string text)
    {
        var sign = _w.Create(name, at);
        Part(sign, "Post", new Vector3(0, 1, 0), new Vector3(0.2f, 2f, 0.2f), new Color(0.4f, 0.28f, 0.16f));
        Part(sign, "Board", new Vector3(0, 1.8f, 0), new Vector3(1.6f, 0.5f, 0.1f), new Color(0.7f, 0.55f, 0.35f));
        _w.Create("Caption", sign).AddComponent<WorldCaption>(c => { c.text = "Signpost"; c.height = 2.7f; });
        Volume(sign, 3f);
        var d = DialogueWidgets();
        var fade = FadeImage();
        sign.AddComponent<EventActivator>(a =>
        {
            a.startCondition = EventActivator.StartConditions.KeyTrigger;
            a.buttonTxt = prompt;
            a.freezePlayerDuringEvent = true;
        });
        // The portrait images are left unset, since a sign has no speaker to show, although the
        // box is the same one the cut-scene uses.
        sign.AddComponent<EventSetting>(s => { s.type = ParametersType.Dialogue; s.message = text; s.stringVar = "Signpost"; s.showText = d.text; s.nameText = d.name; s.textBoxVar = d.box; });
        sign.AddComponent<EventSetting>(s => { s.type = ParametersType.FadeImage; s.imageVar = fade; s.colorVar = Color.Clear; s.colorVar2 = Color.Black; s.floatVar3 = 0.8f; });
        // Slightly longer than the fade of 0.8, so the scene changes on a black screen. No step
        // clears the picture afterwards, because the field is left.
        sign.AddComponent<EventSetting>(s => { s.type = ParametersType.Wait; s.floatVar = 0.9f; });
        // The spawn point's name must be one that the target scene creates in its AddSaving:
        // FromVillage exists in the wilds and FromWilds in the village.
        sign.AddComponent<EventSetting>(s => { s.type = ParametersType.ChangeScene; s.stringVar = toScene; s.boolVar = true; s.stringVar2 = spawnPoint; });
    }

    // ------------------------------------------------------------------ widgets

    /// <summary>The dialogue box at the bottom of the screen: speaker name, text and two portraits, all hidden.</summary>
    private (TextWidget text, TextWidget name, ImageWidget box, ImageWidget left, ImageWidget right) DialogueWidgets()
    {
        if (_dialogue is { } made) return made;
        var dialogueCanvas = Ui.Canvas(_w, "Event Dialogue", 40);
        dialogueCanvas.Layer = ScreenLayer.Panel;
        var canvas = dialogueCanvas.SceneObject;
        var bottom = new Vector2(0.5f, 1f);
        // Offsets count from the middle of the bottom edge, with negative y going up. The box
        // spans x -490 to 490 and y -248 to -52. The portraits end at -258, 10 above it, with
        // their outer sides flush with the box, while name and text keep 20 from its sides.
        var box = Ui.Box(canvas, "Dialogue Box", BoxColor, w => w.PlaceCentered(bottom, 0, -150, 980, 196));
        Ui.Text(box.SceneObject, "Dialogue Hint", "[E] / [Enter]  next", 18, Dim, w => w.Place(new Vector2(1f, 1f), -250, -34, 230, 26), TextAlign.MiddleRight);
        var left = Ui.Box(canvas, "Portrait Left", Color.White, w => w.Place(bottom, -490, -408, 150, 150), Portraits.Watchman);
        var right = Ui.Box(canvas, "Portrait Right", Color.White, w => w.Place(bottom, 340, -408, 150, 150), Portraits.Beast);
        var name = Ui.Text(canvas, "Dialogue Name", "", 28, Gold, w => w.Place(bottom, -470, -244, 400, 36), TextAlign.MiddleLeft);
        var text = Ui.Text(canvas, "Dialogue Text", "", 28, Palette.Text, w => w.Place(bottom, -470, -204, 940, 130), TextAlign.UpperLeft);
        // The hint is not listed because it is a child of the box and hides with it. The canvas
        // stays active, and the dialogue steps get these widgets by reference.
        foreach (var o in new[] { box.SceneObject, left.SceneObject, right.SceneObject, name.SceneObject, text.SceneObject }) o.SetActive(false);
        _dialogue = (text, name, box, left, right);
        return _dialogue.Value;
    }

    /// <summary>A clear picture over the whole screen, for fades to and from black.</summary>
    private ImageWidget FadeImage()
    {
        if (_fade != null) return _fade;
        var fadeCanvas = Ui.Canvas(_w, "Fade", 60);
        fadeCanvas.Layer = ScreenLayer.Panel;
        var canvas = fadeCanvas.SceneObject;
        // Stretched over the screen but fully transparent, so it can stay active all the time and
        // covers nothing until a fade step colours it.
        _fade = Ui.Box(canvas, "Fade Picture", Color.Clear, w => w.Stretch());
        return _fade;
    }

    // ------------------------------------------------------------------ models

    /// <summary>A villager: legs, a coat, arms, a head with a hat; facing <paramref name="yaw"/>.</summary>
    private SceneObject Person(string name, Vector3 at, float yaw, Color coat, Color hat)
    {
        var o = _w.Create(name, at);
        o.Transform.Rotation = Angles.FromEuler(0, yaw, 0);
        var skin = new Color(0.93f, 0.76f, 0.6f);
        var trousers = new Color(0.25f, 0.22f, 0.2f);
        Look(o, "Leg L", new Vector3(-0.18f, 0.45f, 0), new Vector3(0.24f, 0.9f, 0.26f), trousers);
        Look(o, "Leg R", new Vector3(0.18f, 0.45f, 0), new Vector3(0.24f, 0.9f, 0.26f), trousers);
        Look(o, "Coat", new Vector3(0, 1.3f, 0), new Vector3(0.75f, 0.9f, 0.45f), coat);
        Look(o, "Arm L", new Vector3(-0.5f, 1.3f, 0), new Vector3(0.2f, 0.8f, 0.22f), coat);
        Look(o, "Arm R", new Vector3(0.5f, 1.3f, 0), new Vector3(0.2f, 0.8f, 0.22f), coat);
        var head = _w.Create("Head", o);
        head.Transform.LocalPosition = new Vector3(0, 2.0f, 0);
        _head ??= Shapes.Sphere(0.3f);
        var skinPaint = Paint("Skin", skin);
        head.AddComponent<MeshRenderer>(r => { r.Mesh = _head; r.Material = skinPaint; });
        Look(o, "Nose", new Vector3(0, 2.0f, 0.3f), new Vector3(0.08f, 0.1f, 0.1f), new Color(0.85f, 0.6f, 0.5f));
        Look(o, "Hat", new Vector3(0, 2.32f, 0), new Vector3(0.62f, 0.22f, 0.62f), hat);
        // The solid body, from the feet at 0 to 2.3, the top of the head. The hat rises a little
        // above it, to 2.43, and has no collider, like every other part of the model.
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 2.3f; c.Center = new Vector3(0, 1.15f, 0); });
        _w.Create("Caption", o).AddComponent<WorldCaption>(c => { c.text = name; c.height = 2.9f; });
        return o;
    }

    // Villagers' parts share a mesh per size and a material per colour, so the village draws equal
    // parts together (nothing changes a villager's colours in play).
    private readonly Dictionary<Vector3, Mesh> _boxes = new();
    private Mesh? _head;
    private readonly Dictionary<Color, Material> _paints = new();

    private Material Paint(string name, Color color)
    {
        // The colour alone is the key, so the name counts only for the first part painted in it:
        // an arm gets the material named "Coat". Changing a material from here recolours every
        // part of that colour on all the kit's villagers.
        if (!_paints.TryGetValue(color, out var m)) _paints[color] = m = new Material(name, color);
        return m;
    }

    private void Look(SceneObject parent, string name, Vector3 local, Vector3 size, Color color)
    {
        var p = _w.Create(name, parent);
        p.Transform.LocalPosition = local;
        // Sizes must match exactly to share a mesh. A person's seven boxes have five different
        // sizes, as legs and arms come in equal pairs, so three villagers need five box meshes and
        // not 21.
        if (!_boxes.TryGetValue(size, out var mesh)) _boxes[size] = mesh = Shapes.Box(size);
        var material = Paint(name, color);
        p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }

    /// <summary>The talking volume around a character, on a child so its solid body stays solid.</summary>
    private void Volume(SceneObject o, float radius)
    {
        // The sphere goes on the object passed in, next to any collider it already has. Being a
        // trigger, it only notices who enters and does not block them.
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; c.Center = new Vector3(0, 1, 0); });
    }

    private SceneObject Part(SceneObject parent, string name, Vector3 local, Vector3 size, Color color)
    {
        // Every call makes its own mesh and material, so the caller may change the returned piece
        // without touching others, as the lantern's light does.
        var p = _w.Create(name, parent);
        p.Transform.LocalPosition = local;
        p.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(size); r.Material = new Material(name, color); });
        return p;
    }

    private void Block(string name, Vector3 center, Vector3 size, Color color, bool solid) =>
        SceneBlocks.Block(_w, name, center, size, color, collider: solid);
}

/// <summary>Small painted faces for the dialogue box.</summary>
internal static class Portraits
{
    /// <summary>
    /// Each picture is painted on first use and then kept in a static field, beyond the field scene
    /// that asked for it. All windows share the same texture, so painting on one would show
    /// everywhere.
    /// </summary>
    private static Texture? _watchman, _beast, _window;

    /// <summary>The talking window's background: deep blue with a thin gold frame, at its drawn size.</summary>
    public static Texture TalkWindow => _window ??= Window();

    private static Texture Window()
    {
        const int w = 615, h = 220;
        var t = new Texture("Talk Window", w, h);
        t.Fill(new Color(0.06f, 0.08f, 0.14f, 0.92f));
        var edge = new Color(0.85f, 0.7f, 0.35f);
        // Four strips, each 3 pixels thick, form the frame. They come after the fill, which would
        // otherwise cover them, and Apply follows once all the painting is done.
        PixelFont.FillRect(t, 0, 0, w, 3, edge);
        PixelFont.FillRect(t, 0, h - 3, w, 3, edge);
        PixelFont.FillRect(t, 0, 0, 3, h, edge);
        PixelFont.FillRect(t, w - 3, 0, 3, h, edge);
        PixelFont.FillRect(t, 8, 8, w - 16, 1, new Color(0.85f, 0.7f, 0.35f, 0.4f));
        t.Apply();
        return t;
    }

    public static Texture Watchman => _watchman ??= Face("Portrait Watchman", new Color(0.3f, 0.36f, 0.3f), new Color(0.93f, 0.76f, 0.6f), new Color(0.5f, 0.5f, 0.55f), beast: false);
    public static Texture Beast => _beast ??= Face("Portrait Beast", new Color(0.2f, 0.26f, 0.34f), new Color(0.62f, 0.9f, 0.12f), new Color(0.2f, 0.32f, 0.06f), beast: true);

    private static Texture Face(string name, Color back, Color skin, Color top, bool beast)
    {
        const int n = 64;
        var t = new Texture(name, n, n);
        t.Fill(back);
        PixelFont.FillRect(t, 0, 0, n, 3, Color.White);
        PixelFont.FillRect(t, 0, n - 3, n, 3, Color.White);
        PixelFont.FillRect(t, 0, 0, 3, n, Color.White);
        PixelFont.FillRect(t, n - 3, 0, 3, n, Color.White);
        PixelFont.FillRect(t, 16, 16, 32, 34, skin);
        // Painted after the skin on purpose: it covers rows 10 to 18 and so hides the top three
        // rows of the face, which starts at 16. The beast's is 36 wide and the watchman's 40, both
        // centred on column 32.
        PixelFont.FillRect(t, beast ? 14 : 12, 10, beast ? 36 : 40, 9, top);
        var eye = beast ? new Color(0.95f, 0.85f, 0.1f) : new Color(0.1f, 0.1f, 0.12f);
        PixelFont.FillRect(t, 22, 26, 6, 6, eye);
        PixelFont.FillRect(t, 36, 26, 6, 6, eye);
        if (beast)
        {
            PixelFont.FillRect(t, 20, 40, 24, 6, new Color(0.75f, 0.15f, 0.15f));
            // Gives five teeth, at x 21, 26, 31, 36 and 41, each 3 wide with gaps of 2. The last
            // ends at 44, exactly where the mouth ends.
            for (int x = 21; x < 44; x += 5) PixelFont.FillRect(t, x, 40, 3, 3, Color.White);
            PixelFont.FillRect(t, 12, 6, 5, 8, top);
            PixelFont.FillRect(t, 47, 6, 5, 8, top);
        }
        else
        {
            PixelFont.FillRect(t, 24, 42, 16, 3, new Color(0.5f, 0.25f, 0.2f));
            // The shoulders start at row 50, right where the face stops, and run to the bottom
            // edge, over the white frame there.
            PixelFont.FillRect(t, 16, 50, 32, 14, new Color(0.35f, 0.42f, 0.3f));
        }
        t.Apply();
        return t;
    }
}
