using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Shop;

namespace Citywreck.Testing.Game;

/// <summary>
/// Plays the adventure with scripted input only, the way a new player would: a new game from the title,
/// the elder's quest taken by choosing Accept, the lanterns, something bought at the shop, the work
/// bench, a ride on the mount, a swim in the pond, through the arch to the wilds, the first camp
/// cleared, the boss found and beaten, and back to the elder for the reward. It walks with the
/// movement axes relative to the camera, talks and opens windows with their keys, clicks what the
/// windows draw, fights with the attack button and the shortcut skills and drinks potions with P.
/// The first step that cannot be done ends the run and names itself.
/// </summary>
public sealed class AdventureBot
{
    /// <summary>One fight: where, the level before and after, the health left as the last enemy fell (before
    /// the kill's level-up refills it) and the lowest it sank, how long it took, kills and potions drunk.</summary>
    public sealed record Fight(string Where, int LevelBefore, int LevelAfter, int HealthLeft, int LowestHealth, int MaxHealth, float Seconds, int Kills, int PotionsDrunk);

    public sealed record Result(bool Done, string FailedStep, string Why, IReadOnlyList<string> Steps, IReadOnlyList<Fight> Fights, float Seconds)
    {
        /// <summary>A line a second of the last fight: time, place, health, target, enemies close by.</summary>
        public IReadOnlyList<string> Trace { get; init; } = Array.Empty<string>();
    }

    private sealed class StepFailed : Exception
    {
        public StepFailed(string why) : base(why) { }
    }

    private readonly GameTestWorld _tw;
    private readonly List<string> _steps = new();
    private readonly List<Fight> _fights = new();
    private string _step = "";
    private int _potions;

    /// <summary>How the bot fights. <see cref="Expert"/> aims at once, bites fast, casts skill 1 and drinks early;
    /// <see cref="Novice"/> plays like someone new to the game: bites only, slowly, turns late, looks for a new
    /// target only now and then, and drinks a potion only when nearly down.</summary>
    public enum Profile { Expert, Novice }

    private readonly Profile _profile;

    private AdventureBot(int seed, List<string>? script, Profile profile)
    {
        _tw = new GameTestWorld(seed);
        In = new Recorder(_tw, script);
        _profile = profile;
    }

    private Recorder In { get; }

    /// <summary>The world the run played in (for a look at what it left behind).</summary>
    public GameTestWorld World => _tw;

    /// <param name="script">When given, every action is written to it as an input-script line (times in
    /// unscaled seconds from the start of the "Title" scene), so the same run can be watched in the window:
    /// <c>--scene Title --input-script FILE --frames N --screenshot FILE</c> plays 1/60 s frames like the test.</param>
    public static (Result result, AdventureBot bot) Play(int seed = 1, List<string>? script = null, Profile profile = Profile.Expert, bool stopAfterCamp = false)
    {
        var bot = new AdventureBot(seed, script, profile) { _stopAfterCamp = stopAfterCamp };
        return (bot.Run(), bot);
    }

    private bool _stopAfterCamp;

    private Result Run()
    {
        try
        {
            Step("new game", NewGame);
            Step("the elder's quest taken by a choice", TakeLanternQuest);
            Step("the lanterns found and the quest rewarded", Lanterns);
            Step("the second quest taken", TakeRoadQuest);
            Step("the shop opened and something bought", Shop);
            Step("the work bench", Bench);
            Step("the mount ridden", Ride);
            Step("the pond", Pond);
            Step("through the arch to the wilds", ToTheWilds);
            Step("the first camp cleared with a level-up", Camp);
            if (_stopAfterCamp) return new Result(true, "", "", _steps, _fights, _tw.Time.Time) { Trace = _trace };
            Step("the boss found and beaten", Boss);
            Step("back to the village", BackHome);
            Step("the quest reward", RoadReward);
            return new Result(true, "", "", _steps, _fights, _tw.Time.Time);
        }
        catch (StepFailed f)
        {
            return new Result(false, _step, f.Message, _steps, _fights, _tw.Time.Time) { Trace = _trace };
        }
    }

    private void Step(string name, Action act)
    {
        _step = name;
        act();
        _steps.Add(name);
    }

    private static void Check([System.Diagnostics.CodeAnalysis.DoesNotReturnIf(false)] bool ok, string why)
    {
        if (!ok) throw new StepFailed(why);
    }

    // ------------------------------------------------------------------ the world

    private SceneObject Beast => _tw.World.FindWithTag("Player") ?? throw new StepFailed("no player");
    private StatusC Stat => Beast.GetComponent<StatusC>()!;
    private QuestStatC Quests => Beast.GetComponent<QuestStatC>()!;
    private InventoryC Bag => Beast.GetComponent<InventoryC>()!;
    private QuestTrackerC Tracker => Beast.GetComponent<QuestTrackerC>()!;
    private Vector3 Here => Beast.Transform.Position;

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private void Frame(int n = 1)
    {
        _tw.Step(n);
        if (!_fighting) Check(_tw.TryFind<GameOverC>() == null, $"the beast fell ({_step})");
    }

    private void Key(string key)
    {
        In.Press(key);
        Frame(2);
    }

    private void ReleaseAxes()
    {
        In.Release("Horizontal");
        In.Release("Vertical");
    }

    /// <summary>Presses the button with this label by its key, as shown on it.</summary>
    private void Button(string label)
    {
        var b = _tw.World.Find("Button " + label)?.GetComponent<ButtonWidget>();
        Check(b != null && b.IsActiveAndEnabled, $"no button '{label}'");
        if (b!.Shortcut is { Length: > 0 } key) Key(key);
        else { b.Click(); Frame(2); }
    }

    /// <summary>Clicks the middle of the first text a window drew with exactly this wording.</summary>
    private void ClickText(string text)
    {
        var c = _tw.World.Overlay.FindText(text);
        Check(c != null, $"'{text}' is not on the screen");
        var r = c!.Value.Rect;
        In.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frame(2);
    }

    // ------------------------------------------------------------------ walking

    /// <summary>Holds the movement axes towards the point, relative to where the camera looks.</summary>
    private void Steer(Vector3 point, float speed = 1f)
    {
        var cam = _tw.World.FindWithTag("MainCamera");
        var fwd = cam != null ? cam.Transform.Forward : Beast.Transform.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var to = point - Here;
        to.Y = 0;
        var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : fwd;
        float side = Vector3.Dot(dir, right), ahead = Vector3.Dot(dir, fwd);
        // Turn first when the point is well off to the side, so the beast does not circle it; a point
        // behind is turned to at full rate (the keys turn the beast, they do not step it sideways).
        float turn = ahead < 0f ? (side >= 0f ? 1f : -1f) : Math.Clamp(side * 1.5f, -1f, 1f);
        if (ahead < 0.5f) ahead = MathF.Max(ahead, 0f) * 0.5f;
        In.Hold("Horizontal", turn * speed);
        In.Hold("Vertical", ahead * speed);
    }

    /// <summary>Walks (or rides, or swims) to within <paramref name="near"/> of the point; sidesteps what it bumps into.</summary>
    private void WalkTo(Vector3 point, float near = 1.2f, float maxSeconds = 40f, Func<bool>? until = null)
    {
        float start = _tw.Time.Time, bestAt = start, best = float.MaxValue;
        while (Flat(Here, point) > near && !(until?.Invoke() ?? false))
        {
            float now = _tw.Time.Time;
            Check(now - start < maxSeconds, $"could not walk to {point} (stuck at {Here})");
            float d = Flat(Here, point);
            if (d < best - 0.4f) { best = d; bestAt = now; }
            if (now - bestAt > 2.5f)
            {
                // Stuck on something: back off and sidestep for a moment.
                In.Hold("Vertical", -0.6f);
                In.Hold("Horizontal", 1f);
                Frame(30);
                bestAt = _tw.Time.Time;
            }
            Steer(point);
            Frame();
        }
        ReleaseAxes();
        Frame();
    }

    private void Route(params Vector3[] points)
    {
        foreach (var p in points) WalkTo(p);
    }

    // ------------------------------------------------------------------ talking

    /// <summary>Presses E beside someone and reads on; an offer is answered with Y. Returns the first line heard.</summary>
    private string Talk(bool accept = true)
    {
        Key("e");
        var window = _tw.World.FindAll<DialogueC>().FirstOrDefault(d => d.showGui);
        Check(window != null, "no talk window came up");
        string first = window!.wordComplete[0];
        for (int guard = 0; guard < 30 && window.showGui; guard++)
        {
            if (window.Asking)
            {
                Check(_tw.World.Overlay.FindText(DialogueC.AcceptText) != null, "the offer shows no Accept");
                Key(accept ? "y" : "n");
            }
            else Key(guard % 2 == 0 ? "e" : "return");
        }
        Check(!window.showGui && _tw.Time.TimeScale == 1f, "the talk did not end");
        Frame(2);
        return first;
    }

    private Vector3 ElderSpot => _tw.World.Find(EventsAndQuests.ElderName)!.Transform.Position + new Vector3(-0.5f, 0, -2.4f);

    // ------------------------------------------------------------------ the steps

    private void NewGame()
    {
        _tw.Load("Title");
        Frame(2);
        Button("New Game");
        Button("Slot 1");
        Button("Start");
        _tw.StepUntil(() => _tw.World.SceneName == "Field1", 3f);
        Frame(5);
        Check(Stat.level == 1, "a new beast is not level 1");
    }

    private void TakeLanternQuest()
    {
        Route(new Vector3(2, 0, 10), ElderSpot);
        string first = Talk();
        Check(first.StartsWith("Welcome", StringComparison.Ordinal), $"the elder said '{first}'");
        Check(Quests.CheckQuestSlot(QuestTable.LostLanterns), "the lantern quest was not taken");
    }

    private void Lanterns()
    {
        var hunt = _tw.World.Find(EventsAndQuests.LanternHuntName);
        Check(hunt != null && hunt.ActiveSelf, "the lanterns did not come out");
        for (int i = 1; i <= QuestTable.LanternCount; i++)
        {
            var lantern = hunt!.Transform.Find("Lantern " + i);
            if (lantern == null) continue; // already walked into
            WalkTo(lantern.Position, 0.6f, until: () => !lantern.SceneObject.IsAlive);
        }
        Check(Quests.CheckQuestProgress(QuestTable.LostLanterns) == QuestTable.LanternCount, "the lanterns did not all count");
        int cash = Bag.cash, exp = Stat.exp, level = Stat.level;
        Route(new Vector3(2, 0, 8), ElderSpot);
        Talk();
        Check(Quests.questProgress[QuestTable.LostLanterns] >= QuestTable.LanternCount + 9, "the lantern quest was not completed");
        Check(Bag.cash > cash && (Stat.exp > exp || Stat.level > level), "no reward for the lanterns");
    }

    private void TakeRoadQuest()
    {
        // The press after the completing talk moves the elder on to the next quest.
        Talk();
        if (!Quests.CheckQuestSlot(QuestTable.RoadToTheWilds)) Talk();
        Check(Quests.CheckQuestSlot(QuestTable.RoadToTheWilds), "the road quest was not taken");
    }

    private void Shop()
    {
        var stall = AdventureField.ShopCorner;
        Route(new Vector3(0, 0, 13), new Vector3(-14, 0, 16), stall + new Vector3(0, 0, -2.6f));
        var shop = _tw.Find<ShopC>();
        Check(shop.enter, "not in the shop's zone");
        Key("e");
        Check(shop.menu, "E did not open the shop");
        int cash = Bag.cash;
        int held = Count(ItemTable.Potion);
        ClickText("Buy");
        // The first entry of the list: the potions.
        Check(shop.shopItem, "the buy page did not open");
        int w = _tw.World.Screen.Width;
        In.Click(w / 2f - 270 + 30 + 55, 110 + 60 + 55);
        Frame(2);
        Check(shop.buywindow, "no confirmation for the potion");
        var confirm = _tw.World.Overlay.Commands.LastOrDefault(c => c.Op == DrawOp.Text && c.Text == ShopC.BuyButton);
        Check(confirm.Text == ShopC.BuyButton, "the confirmation has no Buy");
        In.Click(confirm.Rect.X + confirm.Rect.Width / 2, confirm.Rect.Y + confirm.Rect.Height / 2);
        Frame(2);
        Check(Bag.cash < cash && Count(ItemTable.Potion) > held, $"nothing was bought (cash {cash} -> {Bag.cash})");
        for (int guard = 0; guard < 5 && shop.menu; guard++) Key("escape");
        Check(!shop.menu && _tw.Time.TimeScale == 1f, "Escape did not close the shop");
    }

    private int Count(int id)
    {
        int n = 0;
        for (int i = 0; i < Bag.itemSlot.Length; i++)
            if (Bag.itemSlot[i] == id) n += Bag.itemQuantity[i];
        return n;
    }

    private void Bench()
    {
        var zone = _tw.World.Find("Bench Zone")!.Transform.Position;
        Route(new Vector3(-14, 0, 16), new Vector3(0, 0, 15), new Vector3(14, 0, 17), new Vector3(zone.X, 0, zone.Z));
        Key("e");
        var bench = _tw.World.FindFirst<CraftingCanvasC>(includeInactive: true)!;
        Check(bench.SceneObject.ActiveSelf && _tw.Time.TimeScale == 0f, "E did not open the work bench");
        var recipe = bench.craftMenuUi[0].itemNameText!.SceneObject.Transform.Parent!.SceneObject.GetComponent<ButtonWidget>()!.ScreenRect();
        In.Click(recipe.X + recipe.Width / 2, recipe.Y + recipe.Height / 2);
        Frame(2);
        Check(bench.ingredientPanel!.ActiveInHierarchy, "the recipe did not open");
        Key("escape");
        Key("e");
        Check(!bench.SceneObject.ActiveSelf && _tw.Time.TimeScale == 1f, "the work bench did not close");
    }

    private void Ride()
    {
        var mount = _tw.Find<MountControllerC>();
        Route(new Vector3(20, 0, 14), new Vector3(21, 0, 0));
        // Walk up to its flank, and press F there whichever way the beast ended up facing.
        var flank = mount.Transform.Position - mount.Transform.Right * 1.8f;
        WalkTo(flank, 0.9f, until: () => _tw.World.Overlay.FindText(MountActivatorC.PromptText) != null);
        Check(_tw.World.Overlay.FindText(MountActivatorC.PromptText) != null, "no ride prompt beside the mount");
        Key("f");
        _tw.StepUntil(() => mount.onRiding && !mount.freeze, 3f);
        // Ride to beside the foot of the pond's ramp, leaving the way up and down it free.
        WalkTo(Field1Scene.LakeCentre + new Vector3(10, 0, 8 + 2 + 13f), 2f);
        Check(mount.onRiding, "fell off the mount");
        Key("f");
        _tw.StepUntil(() => !mount.onRiding && !GlobalConditionC.freezePlayer, 3f);
        Frame(30);
    }

    private void Pond()
    {
        var c = Field1Scene.LakeCentre;
        var water = _tw.Find<UnderwaterC>();
        // To the foot of the ramp, up it, over the bank and down the beach into the water.
        Route(c + new Vector3(0, 0, 24), c + new Vector3(0, 0, 16), c + new Vector3(0, 0, 10));
        WalkTo(c + new Vector3(0, 0, -2), 1f, until: () => water.onUnderwater);
        _tw.StepUntil(() => water.onUnderwater, 4f);
        Check(Beast.GetComponent<UnderwaterControllerC>() is { Enabled: true }, "the beast does not swim");
        // Swim back to the beach and rise out of the water.
        In.Hold("Jump", 1f);
        WalkTo(c + new Vector3(0, 0, 8), 1f, maxSeconds: 30f, until: () => !water.onUnderwater);
        In.Release("Jump");
        Frame(30);
        Check(!water.onUnderwater, "the beast did not get out of the pond");
        Route(c + new Vector3(0, 0, 10), c + new Vector3(0, 0, 16), c + new Vector3(0, 0, 26));
    }

    private void ToTheWilds()
    {
        var gate = AdventureField.VillageGate;
        Route(new Vector3(20, 0, 2), new Vector3(21, 0, 13), new Vector3(3, 0, 19), new Vector3(0, 0, 36));
        WalkTo(gate + new Vector3(0, 0, 3), 0.5f, maxSeconds: 20f, until: () => _tw.World.SceneName == "Field2");
        _tw.StepUntil(() => _tw.World.SceneName == "Field2", 2f);
        Frame(5);
        Check(Quests.CheckQuestProgress(QuestTable.RoadToTheWilds) >= 1, "arriving in the wilds did not count for the road quest");
    }

    // ------------------------------------------------------------------ fighting

    private IEnumerable<StatusC> Enemies()
    {
        foreach (var o in _tw.World.FindAllWithTag("Enemy"))
        {
            var s = o.GetComponent<StatusC>();
            if (s != null && !s.dead && o.IsAlive && o.ActiveInHierarchy) yield return s;
        }
    }

    private StatusC? Nearest(float within, Vector3? around = null)
    {
        StatusC? best = null;
        float bd = within;
        var from = around ?? Here;
        foreach (var e in Enemies())
        {
            float d = Flat(e.Transform.Position, from);
            if (d < bd) { bd = d; best = e; }
        }
        return best;
    }

    /// <summary>The nearest enemy within <paramref name="within"/> that the camera shows (what a player would go for).</summary>
    private StatusC? InView(float within)
    {
        var cam = _tw.World.FindWithTag("MainCamera");
        if (cam == null) return null;
        var look = cam.Transform.Forward;
        look.Y = 0;
        if (look.LengthSquared() < 1e-6f) return null;
        look = Vector3.Normalize(look);
        StatusC? best = null;
        float bd = within;
        foreach (var e in Enemies())
        {
            var to = e.Transform.Position - Here;
            to.Y = 0;
            float d = to.Length();
            if (d >= bd || d < 1e-3f || Vector3.Dot(to / d, look) < 0.64f) continue;
            bd = d;
            best = e;
        }
        return best;
    }

    private bool _fighting;
    private readonly List<string> _trace = new();
    private float _nextTrace, _nextPick;
    private float _lastPotion = -10f;
    private int _swing;

    /// <summary>One frame of fighting the target: close in, turn to it, bite, cast, drink when low.</summary>
    private void FightFrame(StatusC target)
    {
        var stat = Stat;
        bool novice = _profile == Profile.Novice;
        float low = novice ? 0.3f : 0.4f, between = novice ? 3f : 1.5f;
        if (stat.health < stat.totalMaxHealth * low && _tw.Time.Time - _lastPotion > between && Beast.GetComponent<QuickPotionC>()!.Choose() >= 0)
        {
            _lastPotion = _tw.Time.Time;
            In.Press(QuickPotionC.Key);
            _potions++;
        }
        var to = target.Transform.Position - Here;
        to.Y = 0;
        float d = to.Length();
        var fwd = Beast.Transform.Forward;
        fwd.Y = 0;
        float angle = MathF.Atan2(Vector3.Cross(Vector3.Normalize(fwd), to / MathF.Max(d, 1e-3f)).Y, Vector3.Dot(Vector3.Normalize(fwd), to / MathF.Max(d, 1e-3f))) * 180f / MathF.PI;
        float reach = 2.2f + (target.GetComponent<CharacterCapsule>()?.Radius ?? 0.5f);
        if (d > reach) Steer(target.Transform.Position, novice ? 0.85f : 1f);
        else
        {
            // Turn on the spot to face it (the horizontal axis turns the camera and the beast with it).
            In.Hold("Vertical", 0f);
            float turn = MathF.Abs(angle) > 12f ? Math.Clamp(angle / 40f, -1f, 1f) : 0f;
            In.Hold("Horizontal", novice ? turn * 0.6f : turn);
            // A new player bites about three times a second, and only at what is well in front.
            if (MathF.Abs(angle) < (novice ? 25f : 35f) && ++_swing % (novice ? 20 : 6) == 0)
            {
                // A skill when the mana is there, otherwise the combo.
                if (!novice && stat.mana >= 30 && _swing % 60 == 0) In.Press("1");
                else In.Press("Fire1");
            }
        }
        Frame();
    }

    /// <summary>Fights until <paramref name="done"/>; the nearest enemy within reach is the target.</summary>
    private Fight FightUntil(string where, Func<bool> done, Func<StatusC?> pick, float maxSeconds)
    {
        float start = _tw.Time.Time;
        int level = Stat.level, potions = _potions, kills = 0;
        var seen = new HashSet<StatusC>();
        _fighting = true;
        StatusC? last = null;
        _trace.Clear();
        int healthLeft = Stat.health, lowest = Stat.health, max = Stat.totalMaxHealth;
        while (!done())
        {
            var me = _tw.World.FindWithTag("Player")?.GetComponent<StatusC>();
            string state = $"level {me?.level ?? level}, {_tw.Time.Time - start:0.0} s in, {_potions - potions} potions, last target {last?.Name} at {last?.health}/{last?.totalMaxHealth}";
            Check(_tw.Time.Time - start < maxSeconds, $"{where}: not won in {maxSeconds} s ({state})");
            if (me == null || me.dead || _tw.TryFind<GameOverC>() != null) throw new StepFailed($"{where}: the beast fell ({state})");
            healthLeft = me.health;
            lowest = Math.Min(lowest, me.health);
            max = me.totalMaxHealth;
            // A new player looks for the next target only now and then, and keeps on the one picked meanwhile.
            StatusC? target;
            if (_profile == Profile.Novice && last != null && !last.dead && last.SceneObject.IsAlive && _tw.Time.Time < _nextPick) target = last;
            else
            {
                target = _profile == Profile.Novice ? InView(9f) ?? pick() : pick();
                _nextPick = _tw.Time.Time + 1.2f;
            }
            if (target != null) last = target;
            if (_tw.Time.Time >= _nextTrace)
            {
                _nextTrace = _tw.Time.Time + 1f;
                int close = Enemies().Count(e => Flat(e.Transform.Position, Here) < 6f);
                _trace.Add($"{_tw.Time.Time - start:0.0} at {Here.X:0},{Here.Z:0} hp {me.health}/{me.totalMaxHealth} mp {me.mana} target {target?.Name} {target?.health} d {(target == null ? 0 : Flat(target.Transform.Position, Here)):0.0} close {close}");
            }
            foreach (var s in seen) if (s.dead || !s.SceneObject.IsAlive) kills++;
            seen.RemoveWhere(s => s.dead || !s.SceneObject.IsAlive);
            if (target == null) { ReleaseAxes(); Frame(); continue; }
            seen.Add(target);
            FightFrame(target);
        }
        _fighting = false;
        ReleaseAxes();
        Frame();
        var f = new Fight(where, level, Stat.level, healthLeft, lowest, max, _tw.Time.Time - start, kills, _potions - potions);
        _fights.Add(f);
        return f;
    }

    private void Camp()
    {
        var camp = AdventureField.EnemyCamp;
        WalkTo(camp + new Vector3(0, 0, -16), 2f);
        // A fallen monster's object comes back as the one brought back at a spawn point: each is held with its life.
        var first = Enemies().Where(e => Flat(e.Transform.Position, camp) < 16 && e.Name is "Goblin" or "Spitter").Select(e => (e, life: e.SceneObject.Life)).ToList();
        Check(first.Count >= 5, $"the camp has {first.Count} monsters");
        int exp = Stat.exp, level = Stat.level;
        bool Standing((StatusC e, int life) m) => !m.e.dead && m.e.SceneObject.IsAlive && m.e.SceneObject.Life == m.life;
        FightUntil("first camp", () => !first.Any(Standing),
            () => Nearest(9f) ?? first.Where(Standing).Select(m => m.e).FirstOrDefault(),
            // A new player who is still at it after a minute is being worn down by monsters coming back.
            _profile == Profile.Novice ? 60f : 240f);
        Check(Stat.level > level, $"no level-up in the camp (level {Stat.level}, exp {Stat.exp}/{Stat.maxExp})");
        Check(Stat.level > level || Stat.exp > exp, "no experience from the camp");
        Frame(2);
        Check(Quests.CheckQuestProgress(QuestTable.RoadToTheWilds) == QuestTable.RoadBoss, "clearing the camp did not count for the road quest");
        Check(Tracker.Goal(out _, out var goal) && Flat(goal, AdventureField.BossRing) < 1f, $"the tracker does not point at the boss ('{Tracker.Text}')");
    }

    private void Boss()
    {
        var boss = Enemies().FirstOrDefault(e => e.Name == "Boss");
        Check(boss != null, "no boss in the wilds");
        var ring = AdventureField.BossRing;
        // On the way the brute and the camp's returning monsters are fought as they come.
        // On the way only what bites is fought back; the camp's returning monsters are left behind.
        FightUntil("boss", () => boss!.dead || !boss.SceneObject.IsAlive, () =>
        {
            var near = Nearest(Flat(Here, boss!.Transform.Position) > 12f ? 3.2f : 2.5f);
            return near ?? (boss!.dead ? null : boss);
        }, 300f);
        Check(Flat(boss!.Transform.Position, ring) < 30f || boss.dead, "the boss was fought far from its ring");
        Frame(2);
        Check(Quests.CheckQuestProgress(QuestTable.RoadToTheWilds) == QuestTable.RoadSteps, "beating the boss did not count for the road quest");
        Check(Tracker.Goal(out var scene, out _) && scene == Field1Scene.Name, $"the tracker does not send the beast home ('{Tracker.Text}')");
    }

    private void BackHome()
    {
        var door = AdventureField.WildsEntry;
        float start = _tw.Time.Time;
        // Whatever follows is shaken off by walking on.
        WalkTo(door + new Vector3(0, 0, 8), 2f, maxSeconds: 90f);
        WalkTo(door, 0.5f, maxSeconds: 20f, until: () => _tw.World.SceneName == "Field1");
        _tw.StepUntil(() => _tw.World.SceneName == "Field1", 2f);
        Frame(5);
        Check(_tw.Time.Time - start < 120f, "the way back took too long");
    }

    private void RoadReward()
    {
        int cash = Bag.cash, hiPotions = Count(ItemTable.HiPotion);
        Route(new Vector3(0, 0, 30), new Vector3(2, 0, 19), ElderSpot);
        Talk();
        Check(Quests.questProgress[QuestTable.RoadToTheWilds] >= QuestTable.RoadSteps + 9, "the road quest was not completed");
        Check(Bag.cash > cash && Count(ItemTable.HiPotion) > hiPotions, "no reward for the road quest");
    }

    /// <summary>Gives the bot's input to the world and, when asked, writes it down as a script.</summary>
    private sealed class Recorder
    {
        private readonly GameTestWorld _tw;
        private readonly List<string>? _script;
        private readonly Dictionary<string, string> _held = new();

        public Recorder(GameTestWorld tw, List<string>? script) { _tw = tw; _script = script; }

        // An action given between frames takes effect in the next frame; half a frame later names that frame.
        private string At => (_tw.Time.RealTime + 0.5f / 60f).ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture);

        public void Press(string name)
        {
            _tw.Press(name);
            _script?.Add($"{At} press {name}");
        }

        public void Hold(string name, float value = 1f)
        {
            _tw.Hold(name, value);
            var v = value.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
            if (_held.TryGetValue(name, out var last) && last == v) return;
            _held[name] = v;
            bool axis = name is "Horizontal" or "Vertical";
            _script?.Add(axis ? (value == 0f ? $"{At} release {name}" : $"{At} hold {name}={v}") : $"{At} hold {name}");
        }

        public void Release(string name)
        {
            _tw.Release(name);
            if (_held.Remove(name)) _script?.Add($"{At} release {name}");
        }

        public void Click(float x, float y)
        {
            _tw.Click(x, y);
            _script?.Add($"{At} click {x.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} {y.ToString("0", System.Globalization.CultureInfo.InvariantCulture)}");
        }
    }
}
