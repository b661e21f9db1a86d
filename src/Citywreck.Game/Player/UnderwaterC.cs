using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// A body of water. When the player sinks below <see cref="StartDepth"/> it splashes, and `divingTime`
/// later its walking components are swapped for the swimming controller; rising above
/// <see cref="EndDepth"/> lifts it out and swaps them back. The two depths make one band: a player
/// standing in between keeps walking or keeps swimming, so a beach never flickers between the two.
/// While the camera is under
/// the surface the scene's fog and light take the underwater look. With a box collider on this
/// object only what is inside the box (seen from above) is in the water, so a lake can lie above
/// the ground around it.
/// </summary>
public class UnderwaterC : Component
{
    /// <summary>Leaving the water lifts the player this fast (metres a second) ...</summary>
    public const float LiftSpeed = 6f;
    /// <summary>... for this long (seconds), so it clears the edge.</summary>
    public const float LiftTime = 0.2f;
    /// <summary>A swimmer stays at least this far below the depth where the swim starts (metres) unless it jumps out.</summary>
    public const float HoldBelowExit = 0.7f;
    /// <summary>Ground deeper than where a walker stands by less than this (metres) counts as the same depth.</summary>
    public const float WadeTolerance = 0.01f;
    /// <summary>The least depth between starting and ending a swim.</summary>
    public const float MinBand = 0.25f;

    public SceneObject? surface;
    public float surfaceEnterPlus = 0.4f;
    public float surfaceExitPlus = 0.95f;
    public float fogDensity = 0.04f;
    public Color fogColor = new(0f, 0.4f, 0.7f, 0.6f);
    public float divingTime = 1f;
    public SceneObject? hitEffect;
    public bool defaultFog;
    public Color defaultFogColor;
    public float defaultFogDensity;
    public Color defaultLightColor;
    public float defaultLightIntensity;
    /// <summary>The light to tint (the scene's light when left empty).</summary>
    public SceneLighting? mainLight;
    public Color underWaterLightColor = new(0f, 0.4f, 0.7f, 0.6f);
    public float underWaterIntensity = 0.5f;
    public bool cannotAttack = true;
    public bool onEnter;
    public bool onUnderwater;
    public SceneObject? mainCam;
    public SceneObject? player;
    public bool jumping;

    private BoxCollider? _volume;
    private bool _volumeTaken;
    private int _look = -1; // -1 unknown, 0 above, 1 under

    /// <summary>The waters of the running world that are switched on, so walkers can ask about depth without a search.</summary>
    private sealed class Waters { public readonly List<UnderwaterC> All = new(); }

    private static List<UnderwaterC>? Registered => World.Current?.State<Waters>().All;

    protected override void OnEnabled()
    {
        var all = World.State<Waters>().All;
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDisabled() => World.State<Waters>().All.Remove(this);

    /// <summary>
    /// Whether a walker with its feet at <paramref name="feet"/> would wade too deep stepping onto ground at
    /// <paramref name="floorY"/> under <paramref name="ahead"/>: deeper than any water there lets it walk, and
    /// deeper than it stands now (so a walker caught in deep water may always walk out).
    /// </summary>
    public static bool TooDeepToWade(Vector3 ahead, float floorY, Vector3 feet)
    {
        var all = Registered;
        if (all == null) return false;
        foreach (var w in all)
        {
            if (!w.IsAlive || !w.Covers(ahead)) continue;
            float s = w.SurfaceHeight;
            float there = s - floorY;
            float here = w.Covers(feet) ? s - feet.Y : float.NegativeInfinity;
            if (there > w.StartDepth && there > here + WadeTolerance) return true;
        }
        return false;
    }

    protected override void OnStart()
    {
        if (surface == null) surface = SceneObject;
        var scene = SceneLighting.Of(World);
        defaultFog = scene.FogEnabled;
        defaultFogColor = scene.FogColor;
        defaultFogDensity = scene.FogDensity;
        mainLight ??= scene;
        defaultLightColor = mainLight.LightColor;
        defaultLightIntensity = mainLight.LightIntensity;
        if (mainCam == null) mainCam = World.FindWithTag("MainCamera");
    }

    /// <summary>Depth below the surface under which the player swims: the deeper of the two designer depths.</summary>
    public float StartDepth => MathF.Max(surfaceEnterPlus, surfaceExitPlus);

    /// <summary>Depth below the surface above which a swimmer walks again: the shallower one, at least <see cref="MinBand"/> above the start.</summary>
    public float EndDepth => MathF.Min(MathF.Min(surfaceEnterPlus, surfaceExitPlus), StartDepth - MinBand);

    /// <summary>The height of the water surface.</summary>
    public float SurfaceHeight => (surface ?? SceneObject).Transform.Position.Y;

    /// <summary>Whether a point is over this water (always, without a box).</summary>
    public bool Covers(Vector3 point)
    {
        if (!_volumeTaken) { _volume = GetComponent<BoxCollider>(); _volumeTaken = true; }
        if (_volume == null) return true;
        var (min, max) = _volume.Bounds;
        return point.X >= min.X && point.X <= max.X && point.Z >= min.Z && point.Z <= max.Z;
    }

    protected override void OnFrame()
    {
        float s = SurfaceHeight;
        if (mainCam == null || !mainCam.IsAlive) mainCam = World.FindWithTag("MainCamera");
        var camPos = mainCam?.Transform.Position;
        Look(camPos is { } c && c.Y < s && Covers(c));

        if (player == null || !player.IsAlive)
        {
            player = World.FindWithTag("Player");
            return;
        }

        if (jumping) player.GetComponent<CharacterCapsule>()?.Move(new Vector3(0, LiftSpeed * Time.DeltaTime, 0));

        var at = player.Transform.Position;
        bool inside = Covers(at);
        if (inside && at.Y < s - StartDepth)
        {
            // One splash and one waiting switch per dive; the switch itself checks again once it is due.
            if (!onUnderwater && !onEnter)
            {
                if (hitEffect != null) Instantiate(hitEffect, at, hitEffect.Transform.Rotation);
                StartRoutine(nameof(ActivateWaterController));
            }
        }
        else if (!onUnderwater) return;

        if (onUnderwater && !onEnter && (at.Y > s - EndDepth || !inside)) StartRoutine(nameof(ActivateGroundController));
    }

    private void Look(bool under)
    {
        int want = under ? 1 : 0;
        if (want == _look) return;
        _look = want;
        var scene = SceneLighting.Of(World);
        var light = mainLight ?? scene;
        if (under)
        {
            scene.FogEnabled = true;
            scene.FogColor = fogColor;
            scene.FogDensity = fogDensity;
            light.LightColor = underWaterLightColor;
            light.LightIntensity = underWaterIntensity;
        }
        else
        {
            scene.FogEnabled = defaultFog;
            scene.FogColor = defaultFogColor;
            scene.FogDensity = defaultFogDensity;
            light.LightColor = defaultLightColor;
            light.LightIntensity = defaultLightIntensity;
        }
    }

    protected override void OnDestroyed()
    {
        Registered?.Remove(this);
        if (_look == 1) Look(false);
    }

    /// <summary>From walking to swimming, `divingTime` after the player went under.</summary>
    public IEnumerator ActivateWaterController()
    {
        if (onEnter || player == null) yield break;
        var swim = player.GetComponent<UnderwaterControllerC>();
        if (swim == null)
        {
            onUnderwater = true;
            yield break;
        }
        onEnter = true;
        yield return Wait.Seconds(divingTime);
        // Climbed out again while diving: nothing to switch.
        if (player == null || !player.IsAlive || !Covers(player.Transform.Position) || player.Transform.Position.Y >= SurfaceHeight - StartDepth)
        {
            onEnter = false;
            yield break;
        }

        SetEnabled<PlayerInputControllerC>(false);
        SetEnabled<CharacterMotorC>(false);
        swim.Enabled = true;
        var gait = player.GetComponent<PlayerAnimationC>();
        if (gait != null) gait.Enabled = false;
        else
        {
            SetEnabled<PlayerKinegraphAnimationC>(false);
            swim.KinegraphEnterWater();
        }
        swim.surfaceExit = SurfaceHeight - StartDepth - HoldBelowExit;
        if (cannotAttack)
        {
            var attack = player.GetComponent<AttackTriggerC>();
            if (attack != null) attack.freeze = true;
        }
        onEnter = false;
        onUnderwater = true;
    }

    /// <summary>From swimming back to walking: the player is lifted out for 0.2 s first.</summary>
    public IEnumerator ActivateGroundController()
    {
        if (onEnter || player == null) yield break;
        var swim = player.GetComponent<UnderwaterControllerC>();
        if (swim == null || !swim.Enabled)
        {
            onUnderwater = false;
            yield break;
        }
        onEnter = true;
        jumping = true;
        yield return Wait.Seconds(LiftTime);
        jumping = false;
        if (player != null && player.IsAlive)
        {
            SetEnabled<PlayerInputControllerC>(true);
            var gait = player.GetComponent<PlayerAnimationC>();
            if (gait != null) gait.Enabled = true;
            else
            {
                SetEnabled<PlayerKinegraphAnimationC>(true);
                swim.KinegraphExitWater();
            }
            SetEnabled<CharacterMotorC>(true);
            swim.Enabled = false;
            var attack = player.GetComponent<AttackTriggerC>();
            if (attack != null) attack.freeze = false;
        }
        onEnter = false;
        onUnderwater = false;
    }

    private void SetEnabled<T>(bool on) where T : Component
    {
        var c = player?.GetComponent<T>();
        if (c != null) c.Enabled = on;
    }
}
