using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game;

namespace Citywreck.Content;

/// <summary>
/// A play scene: the mode's controller with one level object per level button, the countdown and
/// counter readouts, the in-play controls and the instruction, success, failure and pause panels.
/// The ground and the player are placeholders until the city and the beast are built.
/// </summary>
internal static class PlayScene
{
    private const float HudHeight = 104f;

    public static void BuildRampage(World world) => Build(world, rampage: true);

    public static void BuildCity(World world) => Build(world, rampage: false);

    private static void Build(World world, bool rampage)
    {
        var table = rampage ? LevelTable.Rampage : LevelTable.City;

        world.Create("Ground");
        var player = world.Create("Player", new Vector3(0, 1, 0));
        player.Tag = "Player";
        var minimap = world.Create("Minimap");
        minimap.Tag = "Minimap";
        var minimapCamera = world.Create("MinimapCamera", new Vector3(0, 60, 0));
        minimap.AddComponent<MinimapOnOffC>(m => m.minimapCam = minimapCamera);

        // Readouts along the top; they stay in view while a panel is open.
        var hud = Ui.Canvas(world, "Hud", 0).SceneObject;
        Ui.Box(hud, "Bar", Palette.Hud, w => { w.Stretch(); w.AnchorMax = new Vector2(1, 0); w.OffsetMax = new Vector2(0, HudHeight); });
        Ui.Text(hud, "Time Label", "TIME", 24, Palette.Muted, w => w.PlaceCentered(Ui.Top, 0, 22, 240, 30));
        var timeText = Ui.Text(hud, "Time", "", 56, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 64, 260, 64));
        Ui.Text(hud, "Counter Label", rampage ? "POINTS" : "CIVILIANS", 24, Palette.Muted,
            w => w.Place(Ui.TopRight, -340, 8, 300, 30), TextAlign.MiddleRight);
        var counterText = Ui.Text(hud, "Counter", "", 52, Palette.Accent,
            w => w.Place(Ui.TopRight, -340, 36, 300, 60), TextAlign.MiddleRight);
        hud.AddComponent<ShowTip>(t => t.tip = FlowTextures.Tip);

        // In-play controls: off until the instruction is read.
        var uic = Ui.Canvas(world, "Uic", 1, enabled: false);
        var panels = Ui.Canvas(world, "Panels", 10).SceneObject;

        var controllerObject = world.Create(rampage ? "GameManager" : "CityRampageC");
        LevelController controller = rampage
            ? controllerObject.AddComponent<GameManager>()
            : controllerObject.AddComponent<CityRampageC>();
        controller.Uic = uic;

        Ui.Button(uic.SceneObject, "Pause", "escape", b => b.Place(Ui.TopLeft, 24, 24, 220, 56), click: controller.Pause);

        // Instruction panel: the countdown waits for its OK.
        var instruction = Ui.Panel(panels, "InstructionPanel", 640, 420, Palette.PanelEdge, active: true, topInset: HudHeight);
        var instructionText = Ui.Text(instruction, "Instruction", "", 30, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -40, 580, 260));
        Ui.Button(instruction, "OK", "return", b => b.PlaceCentered(Ui.Center, 0, 150, 260, 64), primary: true, click: () =>
        {
            instruction.SetActive(false);
            controller.OK();
        });

        var success = Ui.Panel(panels, "SuccessPanel", 640, 460, Palette.Good, active: false, topInset: HudHeight);
        Ui.Text(success, "Title", "Level complete!", 56, Palette.Good, w => w.PlaceCentered(Ui.Center, 0, -150, 600, 70));
        Ui.Text(success, "Score Label", "Total score", 28, Palette.Muted, w => w.PlaceCentered(Ui.Center, 0, -90, 600, 36));
        controller.successscore = Ui.Text(success, "Score", "", 52, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -40, 600, 60));
        Ui.Button(success, "Next", "return", b => b.PlaceCentered(Ui.Center, 0, 40, 420, 64), primary: true, click: controller.Next);
        Ui.Button(success, "Restart", "r", b => b.PlaceCentered(Ui.Center, -140, 120, 260, 56), click: controller.Restart);
        Ui.Button(success, "Home", "escape", b => b.PlaceCentered(Ui.Center, 140, 120, 260, 56), click: controller.Home);
        Ui.Button(success, "Rate", "t", b => b.PlaceCentered(Ui.Center, 0, 180, 200, 44), click: controller.Rate);

        var fail = Ui.Panel(panels, "FailPanel", 640, 460, Palette.Bad, active: false, topInset: HudHeight);
        Ui.Text(fail, "Title", "Level failed", 56, Palette.Bad, w => w.PlaceCentered(Ui.Center, 0, -150, 600, 70));
        Ui.Text(fail, "Score Label", "Total score", 28, Palette.Muted, w => w.PlaceCentered(Ui.Center, 0, -90, 600, 36));
        controller.failScore = Ui.Text(fail, "Score", "", 52, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -40, 600, 60));
        Ui.Button(fail, "Restart", "return", b => b.PlaceCentered(Ui.Center, 0, 40, 420, 64), primary: true, click: controller.Restart);
        Ui.Button(fail, "Home", "escape", b => b.PlaceCentered(Ui.Center, 0, 120, 420, 56), click: controller.Home);
        Ui.Button(fail, "Rate", "t", b => b.PlaceCentered(Ui.Center, 0, 180, 200, 44), click: controller.Rate);

        var pause = Ui.Panel(panels, "PausePanel", 560, 380, Palette.PanelEdge, active: false, topInset: HudHeight);
        Ui.Text(pause, "Title", "Paused", 56, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -120, 500, 70));
        Ui.Button(pause, "Resume", "return", b => b.PlaceCentered(Ui.Center, 0, -20, 380, 64), primary: true, click: controller.Resume);
        Ui.Button(pause, "Restart", "r", b => b.PlaceCentered(Ui.Center, 0, 60, 380, 56), click: controller.Restart);
        Ui.Button(pause, "Home", "q", b => b.PlaceCentered(Ui.Center, 0, 130, 380, 56), click: controller.Home);

        controller._successPanel = success;
        controller._failPanel = fail;
        controller._pausePanel = pause;

        var levelsRoot = world.Create("Levels");
        var levels = new SceneObject[table.Count];
        foreach (var data in table)
        {
            var level = world.Create($"Level {data.Number}", levelsRoot);
            var start = world.Create("StartPoint", StartPoint(data.Number), level);
            level.AddComponent<LevelManager>(m =>
            {
                m.insLevel = data.Instruction;
                m._instruction = instructionText;
                m.Rampage = rampage;
                m.Civilian = !rampage;
                if (rampage) { m.totalRampageTargets = data.Target; m._textcounterRampage = counterText; }
                else { m.totalCivilianTargets = data.Target; m._textcounterCivilian = counterText; }
                m.PlayerC = player.Transform;
                m.PosC = start.Transform;
            });
            level.AddComponent<GaneTimer>(t =>
            {
                t.gameInMinutes = data.Minutes;
                t.SecondsGame = data.Seconds;
                t._timetext = timeText;
                t.isstopTime = true;
            });
            level.SetActive(false);
            levels[data.Number - 1] = level;
        }
        controller._levels = levels;
    }

    // Start points spread around the square the city will be built on.
    private static Vector3 StartPoint(int level)
    {
        var angle = level * 0.7f;
        return new Vector3(MathF.Cos(angle) * 12f, 0.5f, MathF.Sin(angle) * 12f);
    }
}
