using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// Walks its object to a destination along a path around the static colliders, at <see cref="Speed"/>.
/// With a <see cref="CharacterCapsule"/> on the object it moves through the capsule (and so meets triggers).
/// </summary>
public sealed class NavAgent : Component
{
    private Vector3 _destination;

    public float Speed { get; set; } = 3.5f;
    public float StoppingDistance { get; set; }
    public bool IsStopped { get; set; }

    /// <summary>Turn the object to face where it walks.</summary>
    public bool TurnToPath { get; set; } = true;

    [NonCopied] private List<Vector3>? _path;
    [KeptOnReuse] private List<Vector3>? _pathBuffer;
    [NonCopied] private int _next;
    [NonCopied] private CharacterCapsule? _capsule;
    [NonCopied] private Vector3 _turnedTo;
    [NonCopied] private int _versionAfterStep = -1;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _path != null && _next < _path.Count;

    /// <summary>The corners still ahead, the destination last.</summary>
    public IReadOnlyList<Vector3> Corners => _path == null ? Array.Empty<Vector3>() : _path.GetRange(_next, _path.Count - _next);

    /// <summary>Length of the rest of the path (0 with no path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Flat(Transform.Position);
            float d = 0f;
            for (int i = _next; i < _path!.Count; i++) { d += Vector3.Distance(p, Flat(_path[i])); p = Flat(_path[i]); }
            return d;
        }
    }

    /// <summary>Whether the rest of the path is no longer than the distance (stops adding once it is longer).</summary>
    private bool RemainingWithin(float distance)
    {
        var p = Flat(Transform.Position);
        float d = 0f;
        for (int i = _next; i < _path!.Count; i++)
        {
            var q = Flat(_path[i]);
            d += Vector3.Distance(p, q);
            if (d > distance) return false;
            p = q;
        }
        return true;
    }

    /// <summary>Plans a path to the point; false when no path could be made.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (SceneObject.World == null) return false;
        var grid = NavWorld.Of(World).GridAt(Transform.Position.Y);
        // One buffer per agent, reused for every new path.
        var buffer = _pathBuffer ??= new List<Vector3>();
        _path = grid.FindPath(Transform.Position, target, buffer) ? buffer : null;
        _next = 0;
        return _path != null;
    }

    public void ResetPath() { _path = null; _next = 0; }

    protected internal override void OnStart()
    {
        _capsule = GetComponent<CharacterCapsule>();
        _versionAfterStep = -1;
    }

    protected internal override void OnFrame()
    {
        if (!HasPath || IsStopped) return;
        if (RemainingWithin(StoppingDistance + 1e-3f)) { ResetPath(); return; }
        float budget = Speed * Time.DeltaTime;
        if (budget <= 0f) return;
        var pos = Transform.Position;
        var move = Vector3.Zero;
        var here = Flat(pos);
        while (budget > 1e-6f && _next < _path!.Count)
        {
            var target = Flat(_path[_next]);
            var to = target - here;
            float len = to.Length();
            bool last = _next == _path.Count - 1;
            float usable = last ? MathF.Max(0f, len - StoppingDistance) : len;
            if (usable <= budget)
            {
                move += to * (usable / MathF.Max(len, 1e-6f));
                here += to * (usable / MathF.Max(len, 1e-6f));
                budget -= usable;
                _next++;
                if (last) break;
            }
            else
            {
                move += to / len * budget;
                here += to / len * budget;
                budget = 0f;
            }
        }
        if (TurnToPath && move.LengthSquared() > 1e-8f)
        {
            // Along a straight leg the heading stays the same: turning again to it would only mark the whole
            // model as moved once more. Anyone else turning or moving the object (or its parent) shows in its version.
            var dir = Vector3.Normalize(move);
            if (dir != _turnedTo || Transform.Version != _versionAfterStep)
            {
                Transform.Rotation = Angles.LookRotation(dir, Vector3.UnitY);
                _turnedTo = dir;
            }
        }
        if (_capsule != null && _capsule.IsRegistered)
            _capsule.Move(move - new Vector3(0, MathF.Max(_capsule.StepOffset, move.Length()), 0));
        else Transform.Position = pos + move;
        _versionAfterStep = Transform.Version;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
