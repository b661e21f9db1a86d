using System.Numerics;

namespace Citywreck.Engine;

/// <summary>One live particle of a burst.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;

    public readonly float Progress => Life > 0 ? Age / Life : 1f;
}

/// <summary>
/// A burst of particles thrown out from the object: break debris, sparks, smoke, splashes. Simulated in
/// game time, so headless worlds can count live particles. Bursts when it starts unless told otherwise.
/// </summary>
public sealed class ParticleBurst : Component
{
    // A copy is made without running initialisers, so the list is made on first use.
    [NonCopied] private List<Particle>? _liveList;
    private List<Particle> _live => _liveList ??= new();
    [NonCopied] private Random? _rng;
    /// <summary>Bursts of one world take their seeds in turn, so a world's particles never depend on other worlds.</summary>
    private sealed class BurstSeeds { public int Next; }

    public int Count { get; set; } = 24;
    /// <summary>Start speed in units a second; each particle gets between half and all of it.</summary>
    public float Speed { get; set; } = 5f;
    /// <summary>Seconds a particle lives (each gets 70–100 % of it).</summary>
    public float Life { get; set; } = 1f;
    public float Size { get; set; } = 0.25f;
    /// <summary>Size at the end of life as a share of the start size (smoke grows: above 1).</summary>
    public float EndSize { get; set; } = 0.3f;
    public Color Color { get; set; } = new(1f, 0.75f, 0.3f);
    /// <summary>Colour at the end of life; the alpha fades towards it.</summary>
    public Color EndColor { get; set; } = new(0.4f, 0.3f, 0.25f, 0f);
    /// <summary>Downward pull in units a second squared (negative rises, like smoke).</summary>
    public float Gravity { get; set; } = 9.81f;
    /// <summary>Share of velocity lost each second to air.</summary>
    public float Drag { get; set; } = 0.5f;
    /// <summary>0 throws in every direction; 1 keeps to the upper half; the object's up axis leads.</summary>
    public float Upward { get; set; } = 0.5f;
    public bool BurstOnStart { get; set; } = true;
    /// <summary>Destroys the object once the burst has died out.</summary>
    public bool DestroyWhenDone { get; set; }
    /// <summary>Adds its light to what is behind it (sparks, fire); otherwise it blends over it (smoke, dust, water).</summary>
    public bool Glow { get; set; } = true;

    public IReadOnlyList<Particle> Particles => _live;
    public int LiveCount => _live.Count;

    protected internal override void OnEnabled()
    {
        RenderSystem.Of(World).Register(this);
    }

    protected internal override void OnDisabled() => RenderSystem.Of(World).Unregister(this);
    protected internal override void OnDestroyed() => RenderSystem.Of(World).Unregister(this);

    protected internal override void OnStart()
    {
        if (BurstOnStart) Emit();
    }

    /// <summary>Throws out <paramref name="count"/> particles (the burst's <see cref="Count"/> when not given).</summary>
    public void Emit(int? count = null)
    {
        _rng ??= new Random(World.Random.Seed * 7919 + ++World.State<BurstSeeds>().Next);
        var up = Transform.Up;
        var origin = Transform.Position;
        int n = Math.Max(0, count ?? Count);
        for (int i = 0; i < n; i++)
        {
            var dir = RandomDirection(_rng);
            if (Upward > 0f && Vector3.Dot(dir, up) < 0f) dir = Vector3.Lerp(dir, dir - 2 * Vector3.Dot(dir, up) * up, Upward);
            dir = Vector3.Normalize(dir + up * Upward * 0.5f);
            float speed = Speed * (0.5f + 0.5f * (float)_rng.NextDouble());
            _live.Add(new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Life = MathF.Max(1e-3f, Life * (0.7f + 0.3f * (float)_rng.NextDouble())),
                Size = Size * (0.7f + 0.6f * (float)_rng.NextDouble()),
            });
        }
    }

    private static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _live.Count == 0) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var pull = new Vector3(0, -Gravity * dt, 0);
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _live.RemoveAt(i); continue; }
            p.Velocity = p.Velocity * keep + pull;
            p.Position += p.Velocity * dt;
            _live[i] = p;
        }
        if (_live.Count == 0 && DestroyWhenDone) Destroy(SceneObject);
    }

    /// <summary>The colour of a particle at its point of life.</summary>
    public Color ColorAt(float progress) => Color.Lerp(Color, EndColor, progress);
    public float SizeAt(in Particle p) => p.Size * (1f + (EndSize - 1f) * p.Progress);
}
