using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Rampage;

/// <summary>
/// The driver of a city car: the car drives its lane by the looping clip on it, and the driver brakes
/// for the beast in the lane ahead and sounds the horn, then drives on once the way is clear. So a car
/// is never a death out of nowhere: it runs over only a beast that stops right in front of it, closer
/// than it can brake, and it has sounded its horn by then. A knocked car has no driver any more.
/// </summary>
public class CarDriverC : Component
{
    /// <summary>How far ahead the driver looks (metres).</summary>
    public float lookAhead = 18f;
    /// <summary>
    /// Half the width of the way watched (metres): the car's half width and the reach of the beast's
    /// wrecking box, turned any way (the box meets a car passing 3.4 m to its side).
    /// </summary>
    public float laneHalfWidth = 3.6f;
    /// <summary>Room kept between the car's middle and the beast's when it stops (metres): clear of the beast's box.</summary>
    public float stopShort = 5.2f;
    /// <summary>Braking and pulling away, metres a second per second.</summary>
    public float brake = 14f, pullAway = 5f;
    /// <summary>The car's speed on a clear road (metres a second), the speed its driving clip was made for.</summary>
    public float cruise = 8f;
    /// <summary>The horn, sounded when the driver sees the beast in the way and again while it waits.</summary>
    public AudioClip? horn;
    public float hornEvery = 2f;

    [NonCopied] private ClipPlayer? _drive;
    [NonCopied] private AudioSource? _hornSource;
    [NonCopied] private SceneObject? _beast;
    [NonCopied] private float _speed;
    [NonCopied] private float _hornedAt = float.NegativeInfinity;
    [NonCopied] private bool _inTheWay;

    /// <summary>The car's speed now (metres a second).</summary>
    public float Speed => _speed;

    /// <summary>True while the beast stands in the lane ahead and the driver brakes or waits for it.</summary>
    public bool Braking => _inTheWay;

    /// <summary>Game time of the last sound of the horn (negative infinity: never sounded).</summary>
    public float HornedAt => _hornedAt;

    protected override void OnStart()
    {
        _drive = GetComponent<ClipPlayer>();
        _speed = cruise;
        if (horn != null)
        {
            _hornSource = SceneObject.AddComponent<AudioSource>();
            _hornSource.Clip = horn;
            _hornSource.Volume = 0.9f;
        }
    }

    protected override void OnFrame()
    {
        // Knocked: the clip player is off and the car tumbles; nothing is driven any more.
        if (_drive == null || !_drive.Enabled || cruise <= 0f) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_beast == null || !_beast.IsAlive) _beast = GlobalConditionC.mainPlayer ?? World.FindWithTag("Player");

        float want = cruise;
        _inTheWay = false;
        if (_beast != null && _beast.IsAlive)
        {
            var to = _beast.Transform.Position - Transform.Position;
            var forward = Transform.Forward;
            float along = to.X * forward.X + to.Z * forward.Z;
            float aside = MathF.Abs(to.X * forward.Z - to.Z * forward.X);
            if (along > 0f && along < lookAhead && aside < laneHalfWidth)
            {
                _inTheWay = true;
                // The speed from which it can still stop short of the beast.
                float room = MathF.Max(0f, along - stopShort);
                want = MathF.Min(cruise, MathF.Sqrt(2f * brake * room));
                if (Time.Time >= _hornedAt + hornEvery)
                {
                    _hornedAt = Time.Time;
                    _hornSource?.Play();
                }
            }
        }
        _speed = want < _speed ? MathF.Max(want, _speed - brake * dt) : MathF.Min(want, _speed + pullAway * dt);
        var state = _drive.Clip != null ? _drive[_drive.Clip.Name] : null;
        if (state != null) state.Speed = _speed / cruise;
    }
}
