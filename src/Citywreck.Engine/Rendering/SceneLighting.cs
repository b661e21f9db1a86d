using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// The light of a world: one directional light, an ambient colour and distance fog. Game code may change
/// any of it at run time (the underwater look); every world starts with a warm afternoon.
/// </summary>
public sealed class SceneLighting
{
    private Vector3 _direction = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    public static SceneLighting Of(World world) => world.State<SceneLighting>();

    /// <summary>The way the light travels (from the sun towards the ground).</summary>
    public Vector3 LightDirection
    {
        get => _direction;
        set => _direction = value.LengthSquared() > 0f ? Vector3.Normalize(value) : _direction;
    }

    public Color LightColor { get; set; } = new(1f, 0.9f, 0.75f);
    public float LightIntensity { get; set; } = 1.1f;
    public Color AmbientColor { get; set; } = new(0.38f, 0.45f, 0.6f);

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.78f, 0.86f);
    /// <summary>Exponential-squared fog: visibility = exp(−(density × distance)²).</summary>
    public float FogDensity { get; set; } = 0.006f;

    /// <summary>How much of a surface's colour survives the fog at a distance (1 near, towards 0 far).</summary>
    public float FogVisibility(float distance)
    {
        if (!FogEnabled) return 1f;
        var d = FogDensity * distance;
        return MathF.Exp(-d * d);
    }

    /// <summary>The light a surface with this normal receives (ambient plus the facing share of the light), before its colour.</summary>
    public Color LightOn(Vector3 normal)
    {
        var facing = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), -_direction));
        var k = facing * LightIntensity;
        return new Color(AmbientColor.R + LightColor.R * k, AmbientColor.G + LightColor.G * k, AmbientColor.B + LightColor.B * k);
    }
}
