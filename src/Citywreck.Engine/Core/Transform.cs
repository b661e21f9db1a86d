using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Y is up, +Z forward, +X right; a positive yaw turns +Z towards +X.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public ReadOnlyItems<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Called on a change of this transform or an ancestor, once until the watcher clears <see cref="ChangeQueued"/>.
    /// Physics keeps its list of moved objects this way instead of checking every body each step.
    /// </summary>
    internal Action<Transform>? Changed;
    internal bool ChangeQueued;

    /// <summary>The same for the draw plan: a renderer's world box is worked out again only after a move.</summary>
    internal Action<Transform>? DrawChanged;
    internal bool DrawQueued;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _worldMatrix = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _dirty = false;
            }
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (x pitch, y yaw, z roll), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>Scale of the whole chain, ignoring any skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Angles.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 offset, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(offset) : offset;
    }

    /// <summary>Rotates by Euler degrees; in local space by default (applied after the current rotation).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Angles.FromEuler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Angles.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        // A part of a reused copy set loose in the scene (a patrol's points) goes and comes back with the copy.
        if (_parent != null && parent == null && _parent.Root.SceneObject is { CopiedFrom: not null, KeptAcrossLoads: false })
            (_parent._removedChildren ??= new()).Add((_parent._children.IndexOf(this), this));
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            _dirty = true;
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            var t = this;
            foreach (var part in name.Split('/'))
            {
                t = t?.FindDirect(part);
                if (t == null) return null;
            }
            return t;
        }
        var direct = FindDirect(name);
        if (direct != null) return direct;
        foreach (var c in _children)
        {
            var deep = c.Find(name);
            if (deep != null) return deep;
        }
        return null;
    }

    private Transform? FindDirect(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void SetParentSilently(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    // Children destroyed while their tree is a reused copy, with the place each had, latest last:
    // they come back with the copy, so a copy that lost a part in its life can still be reused.
    private List<(int index, Transform child)>? _removedChildren;

    internal void DetachFromParentKeptForReuse()
    {
        var parent = _parent;
        if (parent == null) return;
        (parent._removedChildren ??= new()).Add((parent._children.IndexOf(this), this));
        DetachFromParentSilently();
    }

    /// <summary>Parts of this copy's tree set loose in the scene in this life and still loose there and alive, into the list.</summary>
    internal void CollectLooseParts(List<SceneObject> into)
    {
        if (_removedChildren != null)
            foreach (var (_, child) in _removedChildren)
                if (child._parent == null && child.SceneObject.IsAlive && !child.SceneObject.DestroyPending) into.Add(child.SceneObject);
        foreach (var c in _children) c.CollectLooseParts(into);
    }

    /// <summary>Puts destroyed children (and parts set loose) back where they were, latest first, so the order is as before.</summary>
    internal void RestoreRemovedChildren()
    {
        if (_removedChildren == null) return;
        for (int i = _removedChildren.Count - 1; i >= 0; i--)
        {
            var (index, child) = _removedChildren[i];
            if (child._parent != null) continue;
            _children.Insert(Math.Min(index, _children.Count), child);
            child._parent = this;
            child.MarkDirty();
        }
        _removedChildren.Clear();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (Changed != null && !ChangeQueued)
        {
            ChangeQueued = true;
            Changed(this);
        }
        if (DrawChanged != null && !DrawQueued)
        {
            DrawQueued = true;
            DrawChanged(this);
        }
        foreach (var c in _children) c.MarkDirty();
    }
}

public enum Space { Self, World }
