using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>What one district holds: its size, how much of each thing, and its seed.</summary>
internal sealed record DistrictSpec(int Seed, int BlocksX, int BlocksZ, int Cars, int Civilians, float PropSpacing, bool Swarm = true);

/// <summary>
/// Sits on a level object and builds that level's district of the city when the level is first
/// activated, so the nine levels not being played cost nothing. The same layout always builds the same
/// district.
/// </summary>
internal sealed class CityDistrict : Component
{
    public DistrictSpec? Spec;
    /// <summary>Canvas the civilians' health bars are drawn on.</summary>
    public SceneObject? BarCanvas;
    /// <summary>The readout of the level's second count, shown only on levels that keep both.</summary>
    public SceneObject? SecondReadout;
    public int Props, Cars, Civilians, Buildings;

    protected override void OnWake()
    {
        if (Spec == null)
        {
            Log.Write($"{Name} has no district to build");
            return;
        }
        SecondReadout?.SetActive(true);
        var counts = CityGenerator.Build(World, SceneObject, Spec, BarCanvas);
        (Props, Cars, Civilians, Buildings) = counts;
        CheckTargets();
        FitBigMap(Spec);
    }

    // A level whose district cannot add up to its targets could never be won: say so in the log.
    private void CheckTargets()
    {
        var level = GetComponent<LevelManager>();
        if (level == null) return;
        var (points, civilians) = TableChecks.Reachable(SceneObject);
        int n = int.TryParse(Name.AsSpan(Name.LastIndexOf(' ') + 1), out var k) ? k : 0;
        string mode = World.Find("GameManager") != null ? "Rampage" : "City";
        var problems = new List<TableProblem>();
        if (level.Rampage && TableChecks.Level(mode, n, level.totalRampageTargets, points, "points") is { } p) problems.Add(p);
        if (level.Civilian && TableChecks.Level(mode, n, level.totalCivilianTargets, civilians, "civilians") is { } c) problems.Add(c);
        TableChecks.Report(World, problems);
    }

    /// <summary>
    /// The big map covers this district's streets and the first row of its closing buildings, and never
    /// shows more than that: its frame stays full of city wherever the beast is.
    /// </summary>
    private void FitBigMap(DistrictSpec spec)
    {
        var (halfX, halfZ) = CityGenerator.MappedHalfSize(spec);
        var map = World.FindFirst<MinimapCameraC>();
        if (map != null)
        {
            map.boundsMin = new Vector2(-halfX, -halfZ);
            map.boundsMax = new Vector2(halfX, halfZ);
        }
        var size = World.FindFirst<MinimapSizeC>();
        if (size != null)
        {
            size.largeSize = MathF.Min(halfX, halfZ);
            size.Apply();
        }
    }
}

/// <summary>Keeps a civilian's health bar over its head on the screen, hidden when behind the camera or far off.</summary>
internal sealed class OverheadBar : Component
{
    public ImageWidget? Bar;
    public ImageWidget? Back;
    public float Height = 2.2f;
    public float ShowWithin = 45f;
    private SceneObject? _camera;
    private CivilianController? _civilian;
    // Whether a building stood in the way when last looked; looked again every few frames, each bar on its own
    // frame, since a ray per visible civilian per frame is much of a crowd's cost and a bar a few frames late is not seen.
    private const int SightEvery = 4;
    private bool _hidden;
    // Offered to the label rule last frame (whether the rule showed it or not).
    private bool _offered;
    private int _sightFrame;

    protected override void OnStart()
    {
        _civilian = GetComponent<CivilianController>();
        // The bars' canvas holds labels over the world, not HUD (the label rule keeps them off the HUD).
        if (Back?.Canvas is { } canvas) canvas.Layer = ScreenLayer.Label;
        // Spread over the frames by where the civilian starts, the same in every run.
        var p = Transform.Position;
        _sightFrame = (int)(MathF.Abs(MathF.Floor(p.X * 3f) + MathF.Floor(p.Z * 5f)) % SightEvery);
        _hidden = false;
        _offered = false;
    }

    protected override void OnLateFrame()
    {
        if (Bar == null || Back == null) return;
        // A caught civilian needs no bar any more.
        if (_civilian != null && _civilian.isDead)
        {
            if (Back.SceneObject.ActiveSelf) Back.SceneObject.SetActive(false);
            return;
        }
        if (_camera == null || !_camera.IsAlive) _camera = World.FindWithTag("MainCamera");
        var cam = _camera;
        var at = Transform.Position + new Vector3(0, Height, 0);
        bool show = cam != null && Vector3.DistanceSquared(cam.Transform.Position, at) < ShowWithin * ShowWithin;
        var screen = show ? WorldQueries.ToScreen(World, at) : default;
        show &= screen.Z > 0.1f;
        // A building between the camera and the civilian hides the bar too.
        if (show && (Time.FrameCount % SightEvery == _sightFrame || !_offered && !_hidden))
            _hidden = World.Physics().LineCast(cam!.Transform.Position, at, out var hit, includeTriggers: false) && hit.SceneObject.CompareTag("Wall");
        show &= !_hidden;
        _offered = show;
        if (!show)
        {
            if (Back.SceneObject.ActiveSelf) Back.SceneObject.SetActive(false);
            return;
        }
        float k = Canvas.ScaleFor(World.Screen.Width, World.Screen.Height);
        float x = screen.X / k, y = (World.Screen.Height - screen.Y) / k;
        Back.Place(Vector2.Zero, x - 22, y - 4, 44, 7);
        // Shown by the screen's label rule: wholly on screen, off the HUD, the nearer of two overlapping bars.
        ScreenSpace.Of(World).OfferLabel(this, Back.ScreenRect(), screen.Z, Back.SceneObject);
    }
}
