using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Flow;

/// <summary>
/// Every scene and every page, at three screen sizes: nothing overlaps, nothing leaves the screen, no text
/// overflows its box, nothing draws over an open page. The rectangles come from the frame's draw list.
/// </summary>
public class LayoutTests
{
    public static readonly (int W, int H)[] Sizes = { (800, 600), (1280, 720), (1920, 1080) };

    public static TheoryData<string, int, int> ScenesAndSizes()
    {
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
    private TestWorld _tw = null!;

    public ScreenWalk(string scene, int width, int height) => (_scene, _w, _h) = (scene, width, height);

    public List<string> Faults { get; } = new();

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

    private int _mostLabels;

    /// <summary>Judges the last frame drawn.</summary>
    private void Judge(string view)
    {
        int labels = 0;
        foreach (var c in _tw.World.Overlay.Commands)
            if (c.Layer == ScreenLayer.Label && c.Op == DrawOp.Text) labels++;
        _mostLabels = Math.Max(_mostLabels, labels);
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
        _tw.Step(3);
        return true;
    }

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
                Fresh();
                if (Button("Settings")) Judge("settings");
                if (Button("Options")) { Judge("options"); }
                Fresh();
                tw = _tw;
                tw.Press("escape");
                tw.Step(3);
                Judge("quit question");
                break;
            case "RampageSelection" or "CitySelection":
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
                    Fresh();
                    Button("OK");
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
                foreach (var key in new[] { "c", "i", "k", "q" })
                {
                    tw.Press(key);
                    tw.Step(3);
                    Judge($"page {key}");
                    tw.Press(key);
                    tw.Step(3);
                }
                tw.Press("tab");
                tw.Step(2);
                foreach (var key in new[] { "i", "c" })
                {
                    tw.Press(key);
                    tw.Step(3);
                    Judge($"classic window {key}");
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
                if (_scene == "Field1") Village();
                Fresh();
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
                if (tw.World.FindWithTag("Player") == null) break;
                Sprint();
                // The skill window and the skill tree, where a scene has them.
                foreach (var key in new[] { "k", "t" })
                {
                    tw.Press(key);
                    tw.Step(3);
                    Judge($"window {key}");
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
        var enemy = _tw.World.FindWithTag("Enemy") ?? player;
        player.GetComponent<ShowEnemyHealthC>()!.GetHP(100, enemy, "Goblin Chief");
        var skills = player.GetComponent<SkillWindowC>()!;
        for (int id = 1; id < 30 && !skills.showSkillLearned; id++) skills.AddSkill(id);
        // A hit from behind the camera puts its marker beside the beast.
        var marker = player.GetComponent<HitDirectionC>();
        var cam = _tw.World.FindWithTag("MainCamera");
        if (marker != null && cam != null) marker.Hit(cam.Transform.Position - cam.Transform.Forward * 8f);
        _tw.Step(3);
        Assert.True(skills.showSkillLearned, "no skill was left to learn");
        if (marker != null) Assert.True(marker.Marker(0, out _, out _), "the hit from behind shows no marker");
        Judge("fight readouts");
    }

    /// <summary>The village's crowded corners, where captions stand close together, and its shops.</summary>
    private void Village()
    {
        var tw = _tw;
        var player = tw.World.FindWithTag("Player")!;
        foreach (var name in new[] { "Shop Sign", "Market Sign", "Crafting Sign", "Bench Sign", "CheckPoint Sign", EventsAndQuests.ElderName })
        {
            var target = tw.World.Find(name);
            if (target == null) continue;
            foreach (var (dx, dz) in new[] { (0f, -7f), (5f, -5f), (-5f, -5f), (0f, 7f) })
            {
                Place(player, target.Transform.Position + new Vector3(dx, 0, dz));
                tw.Step(8);
                Judge($"near {name} ({dx}, {dz})");
            }
        }
        Assert.True(_mostLabels >= 3, $"the village's corners showed at most {_mostLabels} captions at once");

        // Up to the people: the prompt, then the talk.
        foreach (var name in new[] { EventsAndQuests.ElderName, "Tam" })
        {
            var person = tw.World.Find(name);
            if (person == null) continue;
            Place(player, person.Transform.Position + new Vector3(0, 0, -1.8f));
            tw.Step(6);
            Judge($"prompt at {name}");
            tw.Press("e");
            tw.StepSeconds(1.5f);
            Judge($"talking to {name}");
            for (int i = 0; i < 8; i++) { tw.Press("e"); tw.Step(4); }
            tw.StepSeconds(0.5f);
        }
        if (tw.World.FindWithTag("Mount") is { } mount)
        {
            Place(player, mount.Transform.Position + new Vector3(0, 0, -2f));
            tw.Step(6);
            Judge("at the mount");
        }
        tw.World.FindFirst<ShopC>()!.OpenShop();
        tw.Step(3);
        Judge("shop");
        tw.Press("escape");
        tw.Step(3);
        tw.World.FindFirst<CraftingC>()!.OnOffMenu();
        tw.Step(3);
        Judge("crafting");
        tw.Press("escape");
        tw.Step(3);
        tw.World.FindFirst<ShopCanvasC>(includeInactive: true)!.OpenShop();
        tw.Step(3);
        Judge("market");
        tw.Press("escape");
        tw.Step(3);
    }

    private static void Place(SceneObject player, Vector3 at)
    {
        player.Transform.Position = at + new Vector3(0, 0.2f, 0);
        player.Transform.LookAt(at + new Vector3(0, 0, 1));
    }
}
