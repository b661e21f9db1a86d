using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// Mixes clip poses layer by layer and puts them on the parts of a model. Each part keeps its rest
/// rotation and position (taken the first time a clip moves it); the mixed pose goes on top of the rest.
/// Within a layer clips blend by weight; a layer then covers the layers below it by its total weight (at most 1).
/// A part no clip moves any more goes back to rest once and is then left alone.
/// </summary>
internal sealed class PoseMixer
{
    private sealed class Slot
    {
        public Transform? Part;
        public Quaternion RestRotation;
        public Vector3 RestPosition;
        public Quaternion Rotation;
        public Vector3 Offset;
        public Quaternion LayerRotation;
        public Vector3 LayerOffset;
        public float LayerWeight;
        public bool MovedThisFrame;
        public bool AtRest = true;
        /// <summary>False for a slot made ahead: its rest pose is taken when a clip first moves it.</summary>
        public bool RestTaken;
    }

    private readonly Transform _root;
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    public PoseMixer(Transform root) => _root = root;

    /// <summary>The part of the model with that name ("" = the model itself), or null.</summary>
    public Transform? FindPart(string name)
    {
        if (_slots.TryGetValue(name, out var s) && s.Part != null && s.Part.SceneObject.IsAlive) return s.Part;
        return name.Length == 0 ? _root : _root.Find(name);
    }

    private Slot? SlotFor(string name)
    {
        if (_slots.TryGetValue(name, out var s))
        {
            if (s.Part != null && s.Part.SceneObject.IsAlive)
            {
                if (!s.RestTaken) TakeRest(s);
                return s;
            }
            _slots.Remove(name); // the part was replaced: take the new one's rest pose
        }
        var t = name.Length == 0 ? _root : _root.Find(name);
        if (t == null) return null;
        s = new Slot { Part = t };
        TakeRest(s);
        _slots[name] = s;
        return s;
    }

    private static void TakeRest(Slot s)
    {
        s.RestRotation = s.Part!.LocalRotation;
        s.RestPosition = s.Part.LocalPosition;
        s.RestTaken = true;
    }

    /// <summary>
    /// Makes the slots of a clip's parts ahead (when the player starts or gets a clip), so the first
    /// time a clip plays in the middle of a level makes no garbage. Rest poses are still taken when a
    /// clip first moves the part.
    /// </summary>
    public void Prepare(AnimationClip clip)
    {
        for (int i = 0; i < clip.PartCount; i++)
        {
            var name = clip.PartName(i);
            if (_slots.ContainsKey(name)) continue;
            var t = name.Length == 0 ? _root : _root.Find(name);
            if (t != null) _slots[name] = new Slot { Part = t };
        }
    }

    /// <summary>
    /// A new life of the same model (a revived copy): its parts were put back as the template has them, so every
    /// slot is at rest and takes its rest pose again when a clip first moves it. Another model starts afresh.
    /// </summary>
    public void Restart(Transform root)
    {
        if (root != _root) { _slots.Clear(); return; }
        foreach (var s in _slots.Values)
        {
            s.RestTaken = false;
            s.AtRest = true;
            s.MovedThisFrame = false;
            s.LayerWeight = 0f;
        }
    }

    public void BeginFrame()
    {
        foreach (var s in _slots.Values)
        {
            s.Rotation = Quaternion.Identity;
            s.Offset = Vector3.Zero;
            s.MovedThisFrame = false;
        }
    }

    public void BeginLayer()
    {
        foreach (var s in _slots.Values) s.LayerWeight = 0f;
    }

    /// <summary>Adds a clip's pose at a pass time to the layer; <paramref name="moves"/> limits it to some parts.</summary>
    public void Add(AnimationClip clip, float passTime, float weight, PartMask? moves)
    {
        if (weight <= 0f) return;
        for (int i = 0; i < clip.PartCount; i++)
        {
            var s = SlotFor(clip.PartName(i));
            if (s == null || (moves != null && !moves.Covers(s.Part!))) continue;
            var pose = clip.SamplePart(i, passTime);
            var q = Angles.FromEuler(pose.EulerDegrees);
            if (s.LayerWeight <= 0f)
            {
                s.LayerRotation = q;
                s.LayerOffset = pose.Offset * weight;
            }
            else
            {
                s.LayerRotation = Quaternion.Slerp(s.LayerRotation, q, weight / (s.LayerWeight + weight));
                s.LayerOffset += pose.Offset * weight;
            }
            s.LayerWeight += weight;
        }
    }

    /// <summary>Lays the layer over what the lower layers made, scaled by the layer's weight.</summary>
    public void EndLayer(float layerWeight = 1f)
    {
        foreach (var s in _slots.Values)
        {
            if (s.LayerWeight <= 0f) continue;
            var average = s.LayerOffset / s.LayerWeight;
            var cover = Math.Clamp(MathF.Min(1f, s.LayerWeight) * layerWeight, 0f, 1f);
            if (cover <= 0f) continue;
            s.Rotation = Quaternion.Slerp(s.Rotation, s.LayerRotation, cover);
            s.Offset = Vector3.Lerp(s.Offset, average, cover);
            s.MovedThisFrame = true;
        }
    }

    public void Apply()
    {
        foreach (var s in _slots.Values)
        {
            var t = s.Part;
            if (t == null || !t.SceneObject.IsAlive) continue;
            if (s.MovedThisFrame)
            {
                t.LocalRotation = s.RestRotation * s.Rotation;
                t.LocalPosition = s.RestPosition + s.Offset;
                s.AtRest = false;
            }
            else if (!s.AtRest)
            {
                t.LocalRotation = s.RestRotation;
                t.LocalPosition = s.RestPosition;
                s.AtRest = true;
            }
        }
    }

    /// <summary>True when the part is <paramref name="mix"/> or (when recursive) inside it.</summary>
    public static bool Covers(Transform part, Transform mix, bool recursive) =>
        part == mix || (recursive && part.IsChildOf(mix));
}

/// <summary>The parts a clip or layer may move (each with or without everything inside it); empty = all.</summary>
internal sealed class PartMask
{
    private readonly List<(Transform part, bool recursive)> _parts = new();

    public int Count => _parts.Count;
    public List<(Transform part, bool recursive)> Parts => _parts;
    public void Clear() => _parts.Clear();
    public void Add(Transform part, bool recursive) => _parts.Add((part, recursive));

    public bool Covers(Transform t)
    {
        foreach (var (part, recursive) in _parts)
            if (PoseMixer.Covers(t, part, recursive)) return true;
        return false;
    }
}
