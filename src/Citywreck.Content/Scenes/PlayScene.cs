/*
 * Builds a whole play scene for either mode from that mode's level table. The shared parts come
 * first: player, minimap, readouts, controls and panels, all wired to one LevelController. Then
 * each table row becomes an inactive level object with a LevelManager for its goals, a
 * CityDistrict for its piece of city and a GaneTimer for its clock, all writing to the same shared
 * texts. The controller receives the finished list last. TipFollowsBindings keeps the controls
 * picture in step with the key bindings while the scene runs.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;

namespace Citywreck.Content;

/// <summary>
/// A play scene: the mode's controller with one level object per level button, the countdown and
/// counter readouts, the in-play controls and the instruction, success, failure and pause panels.
/// Each level object carries its own district of the city; the beast starts at the level's start point.
/// </summary>
internal static class PlayScene
{
    /// <summary>
    /// Height of the top bar, also passed to the panels as their top inset so they leave the
    /// readouts uncovered.
    /// </summary>
    private const float HudHeight = 104f;

    /// <summary>What the panels' total counts: won levels, not the points of a level.</summary>
    public const string ScoreLabel = "Total score: 250 for each level won";

    public static void BuildRampage(World world) => Build(world, rampage: true);

    public static void BuildCity(World world) => Build(world, rampage: false);

    /// <summary>
    /// The flag picks the table, the controller type, the districts and which count is the main
    /// one; the other count becomes the optional second goal.
    /// </summary>
    private static void Build(World world, bool rampage)
    {
        var table = rampage ? LevelTable.Rampage : LevelTable.City;

        CityScene.Lighting(world);
        var player = CityScene.Beast(world);
        // The camera and its picture are made together; the on/off switch takes the camera and the
        // frame in the readouts needs both.
        var minimapCamera = CityScene.Minimap(world, out var minimapPicture);
        world.Create("MinimapSwitch").AddComponent<MinimapOnOffC>(m => m.minimapCam = minimapCamera);

        // Readouts along the top; they stay in view while a panel is open.
        var hud = Ui.Canvas(world, "Hud", 0).SceneObject;
        // Stretch must come first, since the next two settings override part of it: the bottom
        // edge is anchored to the top of the screen and then pushed down by the bar height,
        // leaving a full-width strip.
        Ui.Box(hud, "Bar", Palette.Hud, w => { w.Stretch(); w.AnchorMax = new Vector2(1, 0); w.OffsetMax = new Vector2(0, HudHeight); });
        Ui.Text(hud, "Time Label", "TIME", 24, Palette.Muted, w => w.PlaceCentered(Ui.Top, 0, 22, 240, 30));
        var timeText = Ui.Text(hud, "Time", "", 56, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 64, 260, 64));
        Ui.Text(hud, "Counter Label", rampage ? "POINTS" : "CIVILIANS", 24, Palette.Muted,
            w => w.Place(Ui.TopRight, -340, 8, 300, 30), TextAlign.MiddleRight);
        var counterText = Ui.Text(hud, "Counter", "", 52, Palette.Accent,
            w => w.Place(Ui.TopRight, -340, 36, 300, 60), TextAlign.MiddleRight);
        // Whether the tip shows is read from the options once, while the scene is built.
        hud.AddComponent<ShowTip>(t => { t.tip = FlowTextures.Tip(world); t.show = DesktopOptions.Of(world).Current.showTipAtStart; });
        // Sits on the same object as ShowTip because it finds it with GetComponent.
        hud.AddComponent<TipFollowsBindings>();
        // The other mode's count, for the levels that keep both.
        var second = world.Create("Second Readout", hud);
        Ui.Text(second, "Second Label", rampage ? "CIVILIANS" : "POINTS", 20, Palette.Muted,
            w => w.Place(Ui.TopRight, -640, 8, 260, 30), TextAlign.MiddleRight);
        var secondText = Ui.Text(second, "Second Counter", "", 40, Palette.Accent,
            w => w.Place(Ui.TopRight, -640, 36, 260, 60), TextAlign.MiddleRight);
        // Hidden until a level needs it; only levels with a second target hand this object to
        // their district.
        second.SetActive(false);
        CityScene.MinimapFrame(hud, minimapPicture, minimapCamera);
        // Only the City mode has civilians as its main goal, so only it gets the pointer.
        if (!rampage) CityScene.PreyPointer(hud);

        // The running chain of breaks or catches, under the clock while it can still grow.
        var chainText = Ui.Text(hud, "Chain", "", 30, Palette.Accent, w => w.PlaceCentered(Ui.Top, 0, 128, 300, 40));

        // In-play controls: off until the instruction is read.
        var uic = Ui.Canvas(world, "Uic", 1, enabled: false);
        var panels = Ui.Canvas(world, "Panels", 10).SceneObject;

        var controllerObject = world.Create(rampage ? "GameManager" : "CityRampageC");
        // Both types are handled as LevelController from here on. It must exist before the
        // buttons, which take its methods as handlers.
        LevelController controller = rampage
            ? controllerObject.AddComponent<GameManager>()
            : controllerObject.AddComponent<CityRampageC>();
        controller.Uic = uic;

        Ui.Button(uic.SceneObject, "Pause", CityScene.PauseKey, b => b.Place(Ui.TopLeft, 24, 24, 220, 56), click: controller.Pause);
        CityScene.Controls(uic.SceneObject, player);
        // Above the row of control buttons, which the bar would otherwise cover.
        BeastSkillKit.PlayerBars(world, player, bars: false, bottomInset: 92f, hint: "1-8: skills    K: skill window");
        // Decided once at build time; the touch controls are not added later by this code.
        if (TouchLayout.IsOn(world)) TouchControls.Add(world, player);

        // Instruction panel: the countdown waits for its OK.
        var instruction = Ui.Panel(panels, "InstructionPanel", 640, 420, Palette.PanelEdge, active: true, topInset: HudHeight);
        var instructionText = Ui.Text(instruction, "Instruction", "", 30, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -40, 580, 260));
        Ui.Button(instruction, "OK", "return", b => b.PlaceCentered(Ui.Center, 0, 150, 260, 64), primary: true, click: () =>
        {
            // The panel is put away before the controller is told, so the level does not begin
            // behind it.
            instruction.SetActive(false);
            controller.OK();
        });

        var success = Ui.Panel(panels, "SuccessPanel", 640, 540, Palette.Good, active: false, topInset: HudHeight);
        Ui.Text(success, "Title", "Level complete!", 56, Palette.Good, w => w.PlaceCentered(Ui.Center, 0, -210, 600, 70));
        var starRow = StarsView.Row(success, 0, -140, 60, 0);
        starRow.controller = controller;
        // These texts start empty; the controller holds them so it can fill them in when a level
        // is won.
        controller.successRecord = Ui.Text(success, "Record", "", 28, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -84, 600, 36));
        // What each star asks, so a missing one says how to earn it.
        controller.successGoals = Ui.Text(success, "Star Goals", "", 22, Palette.Muted, w => w.PlaceCentered(Ui.Center, 0, -56, 600, 24));
        Ui.Text(success, "Score Label", ScoreLabel, 22, Palette.Muted, w => w.PlaceCentered(Ui.Center, 0, -30, 600, 26));
        controller.successscore = Ui.Text(success, "Score", "", 44, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, 10, 600, 50));
        // Return, r and t are used again on other panels, so two panels active at once would
        // compete for the same keys.
        Ui.Button(success, "Next", "return", b => b.PlaceCentered(Ui.Center, 0, 70, 420, 64), primary: true, click: controller.Next);
        Ui.Button(success, "Restart", "r", b => b.PlaceCentered(Ui.Center, -140, 150, 260, 56), click: controller.Restart);
        Ui.Button(success, "Home", "escape", b => b.PlaceCentered(Ui.Center, 140, 150, 260, 56), click: controller.Home);
        Ui.Button(success, "Rate", "t", b => b.PlaceCentered(Ui.Center, 0, 215, 200, 44), click: controller.Rate);

        var fail = Ui.Panel(panels, "FailPanel", 640, 460, Palette.Bad, active: false, topInset: HudHeight);
        Ui.Text(fail, "Title", "Level failed", 56, Palette.Bad, w => w.PlaceCentered(Ui.Center, 0, -170, 600, 64));
        controller.failReason = Ui.Text(fail, "Reason", "", 34, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -118, 600, 40));
        Ui.Text(fail, "Score Label", ScoreLabel, 24, Palette.Muted, w => w.PlaceCentered(Ui.Center, 0, -80, 600, 30));
        controller.failScore = Ui.Text(fail, "Score", "", 48, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -40, 600, 54));
        Ui.Button(fail, "Restart", "return", b => b.PlaceCentered(Ui.Center, 0, 40, 420, 64), primary: true, click: controller.Restart);
        Ui.Button(fail, "Home", "escape", b => b.PlaceCentered(Ui.Center, 0, 120, 420, 56), click: controller.Home);
        Ui.Button(fail, "Rate", "t", b => b.PlaceCentered(Ui.Center, 0, 180, 200, 44), click: controller.Rate);

        var pause = Ui.Panel(panels, "PausePanel", 560, 440, Palette.PanelEdge, active: false, topInset: HudHeight);
        // Every button inside the panel, the last one too.
        Ui.Text(pause, "Title", "Paused", 56, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, -150, 500, 70));
        Ui.Button(pause, "Resume", "return", b => b.PlaceCentered(Ui.Center, 0, -66, 380, 64), primary: true, click: controller.Resume);
        Ui.Button(pause, "Restart", "r", b => b.PlaceCentered(Ui.Center, 0, 8, 380, 56), click: controller.Restart);
        Ui.Button(pause, "Home", "q", b => b.PlaceCentered(Ui.Center, 0, 76, 380, 56), click: controller.Home);
        // Its canvas is at 50 and the panels are at 10, so the options open over the pause panel,
        // which stays active beneath.
        var options = OptionsPanel.Add(world);
        Ui.Button(pause, "Options", "o", b => b.PlaceCentered(Ui.Center, 0, 144, 380, 56), click: options.Open);
        panels.GetComponent<Canvas>()!.Navigable = true;
        world.Create("PauseOnFocusLoss").AddComponent<PauseOnFocusLossC>(p => p.controller = controller);

        // Assigned well after the controller was created, so it must not touch its panels while it
        // is being added.
        controller._successPanel = success;
        controller._failPanel = fail;
        controller._pausePanel = pause;

        var barCanvas = Ui.Canvas(world, "CivilianBars", 0);
        barCanvas.Layer = ScreenLayer.Label;
        var bars = barCanvas.SceneObject;
        var levelsRoot = world.Create("Levels");
        // Filled by level number, not by loop order: the numbers must run from 1 to table.Count
        // without repeats, or a slot stays null or the index falls outside the array.
        var levels = new SceneObject[table.Count];
        foreach (var data in table)
        {
            var level = world.Create($"Level {data.Number}", levelsRoot);
            var district = rampage ? CityLevels.Rampage(data.Number) : CityLevels.City(data.Number);
            // A child of the level, so it is switched on and off with it. The position comes from
            // the same district the level will build.
            var start = world.Create("StartPoint", CityGenerator.StartPoint(district), level);
            // Above zero means the level also keeps the other mode's count; otherwise it has a
            // single goal.
            int secondTarget = CityLevels.SecondTarget(rampage, data.Number);
            level.AddComponent<LevelManager>(m =>
            {
                // The second goal is added to the instruction as its own line: a Rampage level
                // with a second target of 5 ends in "And catch 5 civilians."
                m.insLevel = secondTarget > 0
                    ? data.Instruction + (rampage ? $"\nAnd catch {secondTarget} civilians." : $"\nAnd smash {secondTarget} points of the city.")
                    : data.Instruction;
                m._instruction = instructionText;
                // The mode's own flag is true for each of its levels, the other only with a second
                // target. A Rampage level without one has Rampage true and Civilian false.
                m.Rampage = rampage || secondTarget > 0;
                m.Civilian = !rampage || secondTarget > 0;
                if (rampage)
                {
                    // The table's target goes with the large counter and the second target with
                    // the small one; the City branch swaps the two kinds, so the main goal is read
                    // in the same place in both modes.
                    m.totalRampageTargets = data.Target; m._textcounterRampage = counterText;
                    m.totalCivilianTargets = secondTarget; m._textcounterCivilian = secondText;
                }
                else
                {
                    m.totalCivilianTargets = data.Target; m._textcounterCivilian = counterText;
                    m.totalRampageTargets = secondTarget; m._textcounterRampage = secondText;
                }
                // All levels share the one player, while the start point is each level's own.
                m.PlayerC = player.Transform;
                m.PosC = start.Transform;
                m.starGoals = data.Stars;
                m._textChain = chainText;
            });
            // The level's own district of the city, built when the level is chosen.
            level.AddComponent<CityDistrict>(d =>
            {
                d.Spec = district;
                d.BarCanvas = bars;
                // Null tells the district there is no second count, so the small readout is not
                // its concern.
                d.SecondReadout = secondTarget > 0 ? second : null;
            });
            level.AddComponent<GaneTimer>(t =>
            {
                t.gameInMinutes = data.Minutes;
                t.SecondsGame = data.Seconds;
                t._timetext = timeText;
                // The clock starts out stopped, as the player still has the instruction to read.
                t.isstopTime = true;
            });
            // Switched off only after its components are in place, and before the next level is
            // made, so no two levels are left active together.
            level.SetActive(false);
            levels[data.Number - 1] = level;
        }
        // Handed over last, when all entries are filled; the controller has no levels before this
        // line.
        controller._levels = levels;
    }

}

/// <summary>Redraws the controls picture when the player rebinds a key.</summary>
internal sealed class TipFollowsBindings : Component
{
    /// <summary>
    /// Differs from the fallback version 0, so the first frame draws the picture even when there
    /// are no bindings.
    /// </summary>
    private int _version = -1;

    protected override void OnFrame()
    {
        // Compares a number each frame and redraws only when it has changed, which keeps the
        // costly picture out of ordinary frames.
        int version = Input.Bindings?.Version ?? 0;
        if (version == _version) return;
        // Stored before the lookup, so if ShowTip is missing nothing is tried again until the next
        // change of version.
        _version = version;
        var tip = GetComponent<ShowTip>();
        if (tip != null) tip.tip = FlowTextures.Tip(World);
    }
}
