using System.Numerics;

namespace Citywreck.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (on a clip state).</summary>
    Default,
    /// <summary>Play to the end, then stop and let the parts go back to rest.</summary>
    Once,
    Loop,
    /// <summary>Forwards, backwards, forwards...</summary>
    PingPong,
    /// <summary>Hold the last pose and keep playing.</summary>
    ClampForever,
}

/// <summary>How far a part is moved from its rest pose: a rotation in Euler degrees and an offset of its local position.</summary>
public readonly record struct PartPose(Vector3 EulerDegrees, Vector3 Offset)
{
    public static readonly PartPose Rest = default;
    public static PartPose Rotate(float pitch, float yaw = 0, float roll = 0) => new(new Vector3(pitch, yaw, roll), Vector3.Zero);
    public static PartPose Move(Vector3 offset) => new(Vector3.Zero, offset);

    public static PartPose Lerp(PartPose a, PartPose b, float t) =>
        new(Vector3.Lerp(a.EulerDegrees, b.EulerDegrees, t), Vector3.Lerp(a.Offset, b.Offset, t));
}

/// <summary>A pose of one part at a moment of a clip, the moment in normalised time (0 start, 1 end).</summary>
public readonly record struct PoseKey(float Time, PartPose Pose)
{
    public PoseKey(float time, Vector3 eulerDegrees) : this(time, new PartPose(eulerDegrees, Vector3.Zero)) { }
}

/// <summary>
/// An animation clip: a name, a length in seconds, a wrap mode, and for each named part of a model
/// its pose as a function of normalised time, given as a formula or as keys between which it blends.
/// A part name is the name of a child object of the animated model ("" is the model itself).
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly Dictionary<string, Func<float, PartPose>> _parts = new(StringComparer.Ordinal);
    // The same parts in the order they were added, so a frame can walk them without an enumerator.
    private readonly List<string> _names = new();
    private readonly List<Func<float, PartPose>> _poses = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts some time.");
        Name = name;
        Length = length;
        WrapMode = wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode;
    }

    public string Name { get; }
    public float Length { get; }
    public WrapMode WrapMode { get; set; }

    /// <summary>The parts this clip moves.</summary>
    public IReadOnlyCollection<string> Parts => _parts.Keys;

    /// <summary>Moves a part by a formula of normalised time.</summary>
    public AnimationClip Part(string part, Func<float, PartPose> pose)
    {
        _parts[part] = pose;
        int i = _names.IndexOf(part);
        if (i < 0) { _names.Add(part); _poses.Add(pose); }
        else _poses[i] = pose;
        return this;
    }

    internal int PartCount => _names.Count;
    internal string PartName(int i) => _names[i];
    internal PartPose SamplePart(int i, float normalizedTime) => _poses[i](Math.Clamp(normalizedTime, 0f, 1f));

    /// <summary>Rotates a part by a formula of normalised time giving Euler degrees.</summary>
    public AnimationClip Rotate(string part, Func<float, Vector3> eulerDegrees) =>
        Part(part, t => new PartPose(eulerDegrees(t), Vector3.Zero));

    /// <summary>A swing about one local axis: amplitude × sin(2π(cycles·t + phase)), in degrees.</summary>
    public AnimationClip Swing(string part, Vector3 axisDegrees, float cycles = 1f, float phase = 0f) =>
        Part(part, t => new PartPose(axisDegrees * MathF.Sin(MathF.Tau * (cycles * t + phase)), Vector3.Zero));

    /// <summary>Moves a part through keys, blending linearly between neighbours (held before the first and after the last).</summary>
    public AnimationClip Keys(string part, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return Part(part, t => SampleKeys(sorted, t));
    }

    private static PartPose SampleKeys(PoseKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Pose;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Pose : PartPose.Lerp(a.Pose, b.Pose, (t - a.Time) / span);
        }
        return keys[^1].Pose;
    }

    /// <summary>The pose of one part at a normalised time of one pass (0..1); rest for parts the clip does not move.</summary>
    public PartPose Sample(string part, float normalizedTime) =>
        _parts.TryGetValue(part, out var f) ? f(Math.Clamp(normalizedTime, 0f, 1f)) : PartPose.Rest;

    /// <summary>Where in one pass (0..1) a clip is after <paramref name="time"/> seconds under a wrap mode.</summary>
    public float PassTime(float time, WrapMode mode)
    {
        if (mode == WrapMode.Default) mode = WrapMode;
        var n = time / Length;
        switch (mode)
        {
            case WrapMode.Loop:
                n -= MathF.Floor(n);
                return n;
            case WrapMode.PingPong:
                var m = n - 2f * MathF.Floor(n / 2f); // 0..2
                return m <= 1f ? m : 2f - m;
            default:
                return Math.Clamp(n, 0f, 1f);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.##} s, {WrapMode})";
}
