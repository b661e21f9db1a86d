/*
 * Opens the screens of every registered scene at three sizes and checks the drawn rectangles for
 * layout faults. The theory gives a scene and a size to a ScreenWalk, whose Run chooses a path by
 * scene name and calls Judge after each screen it brings up. Judge passes the last frame's draw
 * list to LayoutCheck and collects the findings in Faults, so one run can report many; a few
 * asserted steps end the walk at once. The current world is in _tw, which Fresh replaces, so a
 * local taken earlier goes stale.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Tests.Rpg;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Game.Tests.Flow;

/// <summary>
/// Every scene and every page, at three screen sizes: nothing overlaps, nothing leaves the screen, no text
/// overflows its box, nothing draws over an open page. The rectangles come from the frame's draw list.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// One 4:3 size and two 16:9 sizes, so both a narrow and a wide layout are judged.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = { (800, 600), (1280, 720), (1920, 1080) };

    public static TheoryData<string, int, int> ScenesAndSizes()
    {
        // The names come from the scene registry, so a newly registered scene gets its three cases
        // without a change here; Run sends it through the default branch until it has a case of
        // its own.
        var data = new TheoryData<string, int, int>();
        foreach (var e in GameScenes.CreateRegistry().Entries)
            foreach (var (w, h) in Sizes) data.Add(e.Name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_screen_of_the_scene_is_laid_out_cleanly(string scene, int width, int height)
    {
        var walk = new ScreenWalk(scene, width, height);
        walk.Run();
        Assert.True(walk.Faults.Count == 0, $"{scene} at {width}x{height}:\n" + string.Join("\n", walk.Faults));
    }
}

/// <summary>Loads a scene at a screen size and goes through its screens, judging each one.</summary>
internal sealed class ScreenWalk
{
    private readonly string _scene;
    private readonly int _w, _h;
    /// <summary>
    /// Empty until Run calls Fresh, so the helpers below only work from within Run.
    /// </summary>
    private TestWorld _tw = null!;

    public ScreenWalk(string scene, int width, int height) => (_scene, _w, _h) = (scene, width, height);

    public List<string> Faults { get; } = new();

    /// <summary>
    /// Starts a new world, which drops any page or pause left by the steps before. The stored
    /// levels and the screen size are set before the load so that the scene starts with them, and
    /// 20 frames pass before anything is judged.
    /// </summary>
    private TestWorld Fresh()
    {
        var tw = new GameTestWorld();
        tw.Settings.SetInt("Rampage", 1);
        tw.Settings.SetInt("City", 1);
        tw.World.Screen.Width = _w;
        tw.World.Screen.Height = _h;
        tw.Load(_scene);
        tw.Step(20);
        _tw = tw;
        return tw;
    }

    /// <summary>
    /// The highest number of captions in any frame judged so far; Village uses it to prove that its
    /// corners were really crowded.
    /// </summary>
    private int _mostLabels;

    /// <summary>Judges the last frame drawn.</summary>
    private void Judge(string view)
    {
        int labels = 0;
        foreach (var c in _tw.World.Overlay.Commands)
            if (c.Layer == ScreenLayer.Label && c.Op == DrawOp.Text) labels++;
        _mostLabels = Math.Max(_mostLabels, labels);
        // The view's name goes in front of each finding, since one list holds the faults of the
        // whole walk.
        foreach (var f in LayoutCheck.Check(_tw.World.Overlay, _w, _h)) Faults.Add($"[{view}] {f}");
    }

    /// <summary>Presses a button the walk counts on; a button gone missing is a fault (its screens would go unjudged).</summary>
    private bool Button(string label)
    {
        var b = _tw.World.Find("Button " + label)?.GetComponent<ButtonWidget>();
        if (b == null || !b.IsActiveAndEnabled)
        {
            Faults.Add($"the walk found no button '{label}' to press");
            return false;
        }
        b.Click();
        // Judge reads the last frame drawn, so the click needs steps after it before its screen
        // can be judged.
        _tw.Step(3);
        return true;
    }

    /// <summary>Presses a page's button by its object's name.</summary>
    private bool Press(string name)
    {
        var b = _tw.World.Find(name)?.GetComponent<ButtonWidget>();
        if (b == null || !b.IsActiveAndEnabled)
        {
            Faults.Add($"the walk found no button {name} to press");
            return false;
        }
        b.Click();
        _tw.Step(3);
        return true;
    }

    /// <summary>
    /// Judges while both inputs are still held, so that what shows only during a sprint is in the
    /// frame, then lets go and steps so that it does not carry over into the next view.
    /// </summary>
    private void Sprint()
    {
        _tw.Hold("Vertical");
        _tw.Hold("left shift");
        _tw.StepSeconds(0.8f);
        Judge("sprinting");
        _tw.Release("left shift");
        _tw.Release("Vertical");
        _tw.Step(2);
    }

    public void Run()
    {
        var tw = Fresh();
        Judge("start");
        switch (_scene)
        {
            case "MainMenu":
                if (Button("Play")) Judge("mode selection");
                // Play has led away from the main menu, so the settings need a new world. Options
                // is pressed without one, from within the settings screen.
                Fresh();
                if (Button("Settings")) Judge("settings");
                if (Button("Options")) { Judge("options"); }
                Fresh();
                // The local still points at the first world; without this the Escape would go to a
                // world that is no longer judged.
                tw = _tw;
                tw.Press("escape");
                tw.Step(3);
                Judge("quit question");
                break;
            case "RampageSelection" or "CitySelection":
                // Clicked directly instead of through Button, so a missing level button throws
                // here and is not collected as a fault.
                tw.World.Find("Level Button 1")!.GetComponent<ButtonWidget>()!.Click();
                tw.StepSeconds(1.2f);
                Judge("loading");
                break;
            case "RampageScene" or "CivilianScene":
                Button("OK");
                tw.Step(10);
                Judge("playing");
                Sprint();
                Button("Pause");
                Judge("paused");
                if (Button("Options")) Judge("options over pause");
                foreach (var panel in new[] { "SuccessPanel", "FailPanel" })
                {
                    // A new world for each panel, so the pause and options screens, or the panel
                    // before, do not lie under it.
                    Fresh();
                    Button("OK");
                    // Switches the panel on by name without winning or losing. Inactive widgets
                    // are included because the panel is hidden until then.
                    _tw.World.FindAll<Widget>(includeInactive: true).Select(w => w.SceneObject).First(o => o.Name == panel).SetActive(true);
                    _tw.Step(3);
                    Judge(panel);
                }
                break;
            case "Field1" or "Field2":
                Sprint();
                // The big map with its legend, over the hint lines of the field's HUD.
                tw.Press("n");
                tw.Step(3);
                Judge("big map");
                tw.Press("n");
                tw.Step(3);
                FightReadouts();
                Notices.Of(tw.World).Show("Progress kept: a retry starts with it");
                tw.Step(3);
                Judge("retry notice");
                // Each key opens its page and, pressed again at the end of the loop, closes it, so
                // that no two pages are open together.
                foreach (var key in new[] { "c", "i", "k", "q" })
                {
                    tw.Press(key);
                    tw.Step(3);
                    Judge($"page {key}");
                    if (key is "i" or "k") HoverTips($"page {key}");
                    if (key == "k") LearnedOverPage();
                    // The press in the condition changes the tab; if the button is missing, Press
                    // records the fault and the hover is skipped.
                    if (key == "i" && Press("TabEquip")) HoverTips("page i, equipment");
                    tw.Press(key);
                    tw.Step(3);
                }
                // Tab switches these keys to the classic windows. The second Tab below switches
                // back before the save menu is judged.
                tw.Press("tab");
                tw.Step(2);
                foreach (var key in new[] { "i", "c" })
                {
                    tw.Press(key);
                    tw.Step(3);
                    Judge($"classic window {key}");
                    if (key == "i")
                    {
                        HoverPictures<InventoryC>("classic bag");
                        _tw.ClickText("Equip");
                        HoverPictures<InventoryC>("classic bag, equipment");
                    }
                    tw.Press(key);
                    tw.Step(3);
                }
                tw.Press("tab");
                tw.Step(2);
                tw.Press("escape");
                tw.Step(3);
                Judge("save menu");
                tw.Press("escape");
                tw.Step(3);
                // Runs before Fresh, in the field world that has just closed its menus; Village
                // places the player itself and expects no page to be open.
                if (_scene == "Field1") Village();
                Fresh();
                // Ends the player directly and waits 3.5 seconds for the game over screen. It
                // comes last because the world is of no more use for other views.
                _tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
                _tw.StepSeconds(3.5f);
                Judge("game over");
                break;
            case "Title":
                if (Button("New Game")) Judge("new game");
                Fresh();
                if (Button("Load Game")) Judge("load game");
                Fresh();
                _tw.Press("f2");
                _tw.Step(3);
                Judge("classic title");
                break;
            default:
                // Without a player there is nothing to open, and the start screen has already been
                // judged above.
                if (tw.World.FindWithTag("Player") == null) break;
                Sprint();
                // The skill window and the skill tree, where a scene has them.
                foreach (var key in new[] { "k", "t" })
                {
                    tw.Press(key);
                    tw.Step(3);
                    Judge($"window {key}");
                    // The skill window's list, with the tip of each entry.
                    if (key == "k" && tw.World.FindWithTag("Player")!.GetComponent<SkillWindowC>() is { menu: true } skills)
                    {
                        // The first shortcut's big button opens the list.
                        var first = _tw.World.Overlay.Commands.Where(c => c.Owner is SkillWindowC && c.Op is DrawOp.Picture or DrawOp.FillRect && c.Rect.Width > 60)
                            .OrderBy(c => c.Rect.X).Select(c => c.Rect).FirstOrDefault();
                        // Takes the leftmost of the window's pictures and filled boxes wider than
                        // 60. If none matches, FirstOrDefault gives a default rectangle, and the
                        // check below records that the list did not open.
                        _tw.ClickAt(first);
                        if (!skills.skillListPage) Faults.Add("the walk did not open the skill window's list");
                        HoverPictures<SkillWindowC>("skill list");
                        // Returns the window to its shortcut page by hand before the key below
                        // closes it.
                        skills.shortcutPage = true;
                        skills.skillListPage = false;
                    }
                    // Hovers only over a tree that is really open; otherwise every scene without
                    // one would get a "nothing to point at" fault.
                    if (key == "t" && tw.World.FindFirst<SkillTreeCanvasC>() is { } tree && tree.SceneObject.ActiveInHierarchy) HoverTips("skill tree");
                    tw.Press(key);
                    tw.Step(3);
                }
                break;
        }
    }

    /// <summary>What a fight puts up at once: the enemy's bar along the top and a skill learned.</summary>
    private void FightReadouts()
    {
        var player = _tw.World.FindWithTag("Player")!;
        // Falls back to the player so that the bar has something to show when no enemy is left in
        // the field.
        var enemy = _tw.World.FindWithTag("Enemy") ?? player;
        player.GetComponent<ShowEnemyHealthC>()!.GetHP(100, enemy, "Goblin Chief");
        var skills = player.GetComponent<SkillWindowC>()!;
        // Tries ids 1 to 29 and stops at the first that raises the learned message; the assertion
        // below fails if none does.
        for (int id = 1; id < 30 && !skills.showSkillLearned; id++) skills.AddSkill(id);
        // A hit from behind the camera puts its marker beside the beast.
        var marker = player.GetComponent<HitDirectionC>();
        var cam = _tw.World.FindWithTag("MainCamera");
        // The hit comes from a point 8 units behind the camera, against its forward direction, so
        // that its source is out of view.
        if (marker != null && cam != null) marker.Hit(cam.Transform.Position - cam.Transform.Forward * 8f);
        _tw.Step(3);
        Assert.True(skills.showSkillLearned, "no skill was left to learn");
        if (marker != null) Assert.True(marker.Marker(0, out _, out _), "the hit from behind shows no marker");
        Judge("fight readouts");
    }

    /// <summary>A skill learned from the open skill page, and the retry notice over the play after it.</summary>
    private void LearnedOverPage()
    {
        var skills = _tw.World.FindWithTag("Player")!.GetComponent<SkillWindowC>()!;
        for (int id = 1; id < 30 && !skills.showSkillLearned; id++) skills.AddSkill(id);
        Notices.Of(_tw.World).Show("Progress kept: a retry starts with it");
        _tw.Step(3);
        // Unlike in FightReadouts, a message that does not come up is accepted and the view is
        // skipped.
        if (skills.showSkillLearned) Judge("skill learned over the page");
    }

    /// <summary>The village's crowded corners, where captions stand close together, and its shops.</summary>
    private void Village()
    {
        var tw = _tw;
        var player = tw.World.FindWithTag("Player")!;
        foreach (var name in new[] { "Shop Sign", "Market Sign", "Crafting Sign", "Bench Sign", "CheckPoint Sign", EventsAndQuests.ElderName })
        {
            var target = tw.World.Find(name);
            // A sign that is not found is skipped without a fault; the caption count after the
            // loop still demands a crowded view.
            if (target == null) continue;
            // Four standing points for each target: 7 units to either side along z, and two
            // diagonals on the minus z side.
            foreach (var (dx, dz) in new[] { (0f, -7f), (5f, -5f), (-5f, -5f), (0f, 7f) })
            {
                Place(player, target.Transform.Position + new Vector3(dx, 0, dz));
                tw.Step(8);
                Judge($"near {name} ({dx}, {dz})");
            }
        }
        // Overlap between captions is only put to the test when several are drawn at once, so
        // fewer than three would make the views above prove little.
        Assert.True(_mostLabels >= 3, $"the village's corners showed at most {_mostLabels} captions at once");

        // Up to the people: the prompt, then the talk.
        foreach (var name in new[] { EventsAndQuests.ElderName, "Tam" })
        {
            var person = tw.World.Find(name);
            if (person == null) continue;
            // Place turns the player towards plus z, so standing 1.8 units on the minus z side
            // faces the person.
            Place(player, person.Transform.Position + new Vector3(0, 0, -1.8f));
            tw.Step(6);
            Judge($"prompt at {name}");
            tw.Press("e");
            tw.StepSeconds(1.5f);
            Judge($"talking to {name}");
            for (int i = 0; i < 8; i++) { tw.Press("e"); tw.Step(4); }
            // An offer waits for an answer, a talk for its end: decline, or end it, so the shops below open over the play.
            tw.Press("n");
            tw.Step(4);
            // Escape is pressed only while a talk is still open, because during play the same key
            // opens the save menu.
            if (tw.World.FindAll<DialogueC>().Any(d => d.showGui))
            {
                tw.Press("escape");
                tw.Step(4);
            }
            tw.StepSeconds(0.5f);
        }
        if (tw.World.FindWithTag("Mount") is { } mount)
        {
            Place(player, mount.Transform.Position + new Vector3(0, 0, -2f));
            tw.Step(6);
            Judge("at the mount");
        }
        var shop = tw.World.FindFirst<ShopC>()!;
        // Time must run at its normal rate here, so that nothing from the talks still holds the
        // play when the shops open.
        Assert.Equal(1f, tw.World.Time.TimeScale);
        // In at the counter, as a player opens it.
        Place(player, shop.Transform.Position);
        tw.Step(4);
        // OpenShop is called only once the shop has noticed the player at its counter.
        Assert.True(shop.enter, "the walk did not reach the shop's counter");
        shop.OpenShop();
        tw.Step(3);
        Judge("shop");
        foreach (var (tab, page) in new[] { ("Buy", "Item"), ("Equip", "Equip") })
        {
            if (tab == "Buy") _tw.ClickText("Buy");
            else _tw.ClickText(page);
            HoverPictures<ShopC>($"shop {page} list");
        }
        // Escape goes back one level, from the buying list to the shop's first page, where Sell
        // can be clicked. After the selling lists two are needed: one back and one out.
        tw.Press("escape");
        tw.Step(3);
        _tw.ClickText("Sell");
        HoverPictures<ShopC>("shop sell items");
        _tw.ClickText("Equip");
        HoverPictures<ShopC>("shop sell gear");
        tw.Press("escape");
        tw.Step(3);
        tw.Press("escape");
        tw.Step(3);
        tw.World.FindFirst<CraftingC>()!.OnOffMenu();
        tw.Step(3);
        Judge("crafting");
        tw.Press("escape");
        tw.Step(3);
        // The market's canvas is searched for among inactive objects too, as it may be switched
        // off until it is opened.
        tw.World.FindFirst<ShopCanvasC>(includeInactive: true)!.OpenShop();
        tw.Step(3);
        Judge("market");
        HoverTips("market buy");
        if (Press("SellItems")) HoverTips("market sell items");
        if (Press("SellGear")) HoverTips("market sell gear");
        tw.Press("escape");
        tw.Step(3);
    }

    /// <summary>
    /// Points at every widget that shows a tip, at its middle and at its far corner (where the tip must
    /// turn inward to stay on screen), and judges the screen with the tip up.
    /// </summary>
    private void HoverTips(string view)
    {
        // A button counts as having a tip if it carries a SkillButtonCanvasC or a CanvasCall whose
        // method name starts with "Show". A tip wired in another way is not visited.
        var targets = _tw.World.FindAll<ButtonWidget>()
            .Where(b => b.IsActiveAndEnabled && (b.GetComponent<SkillButtonCanvasC>() != null
                || b.SceneObject.GetComponents<CanvasCall>().Any(c => c.method.StartsWith("Show", StringComparison.Ordinal))))
            .ToList();
        if (targets.Count == 0) Faults.Add($"[{view}] nothing to point at for a tip");
        int tips = 0;
        foreach (var b in targets)
        {
            var r = b.ScreenRect();
            // The far point is at 0.97 rather than 1 to stay inside the widget: for a button at x
            // 100 and 50 wide the pointer goes to 148.5.
            foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.97f, 0.97f) })
            {
                _tw.Input.MovePointer(r.X + r.Width * fx, r.Y + r.Height * fy);
                _tw.Step(2);
                // A tip is recognised by its draw commands, whose widget belongs to a canvas
                // marked Tip.
                if (_tw.World.Overlay.Commands.Any(c => c.Owner is Widget w && w.Canvas is { Tip: true })) tips++;
                Judge($"{view}, tip of {b.SceneObject.Name}");
            }
        }
        // Catches a view whose buttons were all pointed at without one tip appearing, which would
        // otherwise pass unjudged.
        if (tips == 0) Faults.Add($"[{view}] no tip showed over {targets.Count} widgets");
        // Moves the pointer to the corner so that the last tip does not stay up in the next view.
        _tw.Input.MovePointer(0, 0);
        _tw.Step(2);
    }

    /// <summary>The same for a classic window: every picture it drew is pointed at.</summary>
    private void HoverPictures<T>(string view) where T : class
    {
        // Copied to a list before the pointer moves, because every step draws a new frame. No tip
        // is demanded here, since a picture may have none.
        var rects = _tw.World.Overlay.Commands.Where(c => c.Op == DrawOp.Picture && c.Owner is T).Select(c => c.Rect).ToList();
        if (rects.Count == 0) Faults.Add($"[{view}] no pictures to point at");
        foreach (var r in rects)
        {
            _tw.Input.MovePointer(r.X + r.Width / 2, r.Y + r.Height / 2);
            _tw.Step(2);
            Judge($"{view}, tip at {r}");
        }
        _tw.Input.MovePointer(0, 0);
        _tw.Step(2);
    }

    /// <summary>
    /// Puts the player 0.2 above the point and turns it towards plus z, so callers choose their
    /// offsets with that heading in mind.
    /// </summary>
    private static void Place(SceneObject player, Vector3 at)
    {
        player.Transform.Position = at + new Vector3(0, 0.2f, 0);
        player.Transform.LookAt(at + new Vector3(0, 0, 1));
    }
}
