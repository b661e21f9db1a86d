namespace Citywreck.Engine;

/// <summary>Game time of a world. Scaled values stop at a time scale of 0; real ones never do.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>At most this much scaled time is simulated per frame (5 physics steps).</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private float _timeScale = 1f;
    private double _time, _fixedTime, _realTime;
    private float _deltaTime, _unscaledDeltaTime;

    /// <summary>Scaled game time since the world began, in seconds.</summary>
    public float Time => (float)(InPhysicsStep ? _fixedTime : _time);
    internal double TimeAsDouble => _time;

    /// <summary>Scaled frame time; inside a physics step it is the step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime => _unscaledDeltaTime;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float FixedTime => (float)_fixedTime;
    public float RealTime => (float)_realTime;
    internal double RealTimeAsDouble => _realTime;
    public int FrameCount { get; private set; }

    /// <summary>A stalled frame counts as at most this long.</summary>
    public float MaximumDeltaTime { get; set; } = MaxPhysicsStepsPerFrame * DefaultFixedDeltaTime;

    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal double Accumulator { get; set; }

    /// <summary>Starts a frame of the given real length; returns how many physics steps it holds.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        FrameCount++;
        _realTime += realSeconds;
        _unscaledDeltaTime = MathF.Min(realSeconds, MaximumDeltaTime);
        _deltaTime = _unscaledDeltaTime * _timeScale;
        _time += _deltaTime;
        Accumulator += _deltaTime;
        int steps = (int)Math.Floor((Accumulator + 1e-7) / FixedDeltaTime);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            steps = MaxPhysicsStepsPerFrame;
            // Drop what a slow frame cannot catch up on.
            Accumulator = MaxPhysicsStepsPerFrame * FixedDeltaTime;
        }
        return steps;
    }

    internal void BeginPhysicsStep()
    {
        InPhysicsStep = true;
        Accumulator -= FixedDeltaTime;
        if (Accumulator < 0) Accumulator = 0;
        _fixedTime += FixedDeltaTime;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}
