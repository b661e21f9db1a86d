using System.Buffers;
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
    // Particles live in an array rented from a pool shared by every burst, and given back once the
    // burst dies out or its object goes, so a wreck throws debris without making garbage. A copy starts
    // with none of these (it rents its own).
    [NonCopied] private Particle[]? _buffer;
    [NonCopied] private int _count;
    [NonCopied] private BurstRandom _rng;
    [NonCopied] private bool _seeded;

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

    /// <summary>The live particles, valid until the burst next changes (a frame, an emit, a disable).</summary>
    public ReadOnlySpan<Particle> Particles => new(_buffer, 0, _count);
    public int LiveCount => _count;

    protected internal override void OnEnabled()
    {
        RenderSystem.Of(World).Register(this);
    }

    // A switched-off burst drops what it was showing; a revived or re-enabled one rents again when it emits.
    protected internal override void OnDisabled()
    {
        RenderSystem.Of(World).Unregister(this);
        Release();
    }

    protected internal override void OnDestroyed()
    {
        RenderSystem.Of(World).Unregister(this);
        Release();
        // A revived copy is a new burst: it takes the next seed of its world.
        _seeded = false;
    }

    private void Release()
    {
        if (_buffer != null) ArrayPool<Particle>.Shared.Return(_buffer);
        _buffer = null;
        _count = 0;
    }

    protected internal override void OnStart()
    {
        if (BurstOnStart) Emit();
    }

    /// <summary>Throws out <paramref name="count"/> particles (the burst's <see cref="Count"/> when not given).</summary>
    public void Emit(int? count = null)
    {
        if (!_seeded)
        {
            _rng = new BurstRandom(World.Random.Seed * 7919 + RenderSystem.Of(World).NextBurstSeed());
            _seeded = true;
        }
        int n = Math.Max(0, count ?? Count);
        if (n == 0) return;
        Reserve(_count + n);
        var up = Transform.Up;
        var origin = Transform.Position;
        var buffer = _buffer!;
        for (int i = 0; i < n; i++)
        {
            var dir = RandomDirection(ref _rng);
            if (Upward > 0f && Vector3.Dot(dir, up) < 0f) dir = Vector3.Lerp(dir, dir - 2 * Vector3.Dot(dir, up) * up, Upward);
            dir = Vector3.Normalize(dir + up * Upward * 0.5f);
            float speed = Speed * (0.5f + 0.5f * _rng.NextFloat());
            buffer[_count++] = new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Life = MathF.Max(1e-3f, Life * (0.7f + 0.3f * _rng.NextFloat())),
                Size = Size * (0.7f + 0.6f * _rng.NextFloat()),
            };
        }
    }

    private void Reserve(int needed)
    {
        if (_buffer != null && _buffer.Length >= needed) return;
        var bigger = ArrayPool<Particle>.Shared.Rent(needed);
        if (_buffer != null)
        {
            Array.Copy(_buffer, bigger, _count);
            ArrayPool<Particle>.Shared.Return(_buffer);
        }
        _buffer = bigger;
    }

    private static Vector3 RandomDirection(ref BurstRandom rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextFloat() * 2 - 1, rng.NextFloat() * 2 - 1, rng.NextFloat() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _count == 0) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var pull = new Vector3(0, -Gravity * dt, 0);
        var buffer = _buffer!;
        // The living keep their order (it is the drawing order).
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = buffer[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity = p.Velocity * keep + pull;
            p.Position += p.Velocity * dt;
            buffer[kept++] = p;
        }
        _count = kept;
        if (_count > 0) return;
        Release();
        if (DestroyWhenDone) Destroy(SceneObject);
    }

    /// <summary>The colour of a particle at its point of life.</summary>
    public Color ColorAt(float progress) => Color.Lerp(Color, EndColor, progress);
    public float SizeAt(in Particle p) => p.Size * (1f + (EndSize - 1f) * p.Progress);

    /// <summary>A small generator for the particles of one burst (a value, so a burst needs no object for it).</summary>
    private struct BurstRandom
    {
        private uint _state;

        public BurstRandom(int seed)
        {
            // Mixed once, so neighbouring seeds give unrelated streams.
            uint z = (uint)seed + 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            _state = (z ^ (z >> 16)) | 1u;
        }

        /// <summary>A float in [0, 1).</summary>
        public float NextFloat()
        {
            // xorshift32: enough for debris; 24 bits make the float.
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) * (1f / 16777216f);
        }
    }
}
