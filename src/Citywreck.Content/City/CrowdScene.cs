/*
 * Builds a playable district scene into a world from one DistrictSpec. The beast, minimap and HUD
 * come first, because the level manager added at the end is handed the player, hint line and
 * counter made along the way. The same spec then feeds the start point, the civilian target and
 * the district itself, so the three agree. The shorter overload only supplies CityLevels.Crowd.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;

namespace Citywreck.Content;

/// <summary>
/// The crowd: a big district with hundreds of civilians and a hundred cars, seeded like the levels,
/// to hunt in freely (no countdown) and to see how the game holds up with a street full of people.
/// </summary>
internal static class CrowdScene
{
    public const string Name = "CrowdScene";

    public static void Build(World world) => Build(world, CityLevels.Crowd);

    public static void Build(World world, DistrictSpec spec)
    {
        CityScene.Lighting(world);
        var player = CityScene.Beast(world);
        var minimapCamera = CityScene.Minimap(world, out var minimapPicture);
        world.Create("MinimapSwitch").AddComponent<MinimapOnOffC>(m => m.minimapCam = minimapCamera);

        var hud = Ui.Canvas(world, "Hud", 0).SceneObject;
        Ui.Box(hud, "Bar", Palette.Hud, w => { w.Stretch(); w.AnchorMax = new Vector2(1, 0); w.OffsetMax = new Vector2(0, 104f); });
        Ui.Text(hud, "Counter Label", "CIVILIANS", 24, Palette.Muted, w => w.Place(Ui.TopRight, -340, 8, 300, 30), TextAlign.MiddleRight);
        var counter = Ui.Text(hud, "Counter", "", 52, Palette.Accent, w => w.Place(Ui.TopRight, -340, 36, 300, 60), TextAlign.MiddleRight);
        Ui.Text(hud, "Title", "THE CROWD", 40, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 40, 400, 50));
        var hint = Ui.Text(hud, "Instruction", "", 22, Palette.Muted, w => w.PlaceCentered(Ui.Top, 0, 80, 600, 30));
        CityScene.MinimapFrame(hud, minimapPicture, minimapCamera);
        CityScene.PreyPointer(hud);
        var uic = Ui.Canvas(world, "Uic", 1);
        CityScene.Controls(uic.SceneObject, player);

        // The civilians' bars get a canvas of their own on the Label layer, apart from the HUD,
        // and the district receives it as BarCanvas.
        var barCanvas = Ui.Canvas(world, "CivilianBars", 0);
        barCanvas.Layer = ScreenLayer.Label;
        var bars = barCanvas.SceneObject;
        var level = world.Create("Crowd");
        var start = world.Create("StartPoint", CityGenerator.StartPoint(spec), level);
        // The object stays inactive while both components are added and filled in, so manager and
        // district go live together, fully configured.
        level.SetActive(false);
        level.AddComponent<LevelManager>(m =>
        {
            m.insLevel = "Catch as many as you can";
            m._instruction = hint;
            m.Civilian = true;
            // The target is the spec's own head count, so the goal follows when the spec changes.
            m.totalCivilianTargets = spec.Civilians;
            m._textcounterCivilian = counter;
            m.PlayerC = player.Transform;
            m.PosC = start.Transform;
        });
        level.AddComponent<CityDistrict>(d => { d.Spec = spec; d.BarCanvas = bars; });
        level.SetActive(true);
    }
}
