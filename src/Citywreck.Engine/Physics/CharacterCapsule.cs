using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

/// <summary>Which sides a capsule move touched.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code with collide-and-slide: it climbs steps up to <see cref="StepOffset"/>,
/// walks slopes up to <see cref="SlopeLimit"/> and slides off steeper ones. Other bodies meet it as a
/// solid, code-moved collider; it meets trigger volumes like any collider.
/// </summary>
public sealed class CharacterCapsule : Collider
{
    private const int SlideIterations = 5;
    private const float Tiny = 1e-5f;

    private float _radius = 0.5f;
    private float _height = 2f;

    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(value, 0.01f); ShapeChanged(); }
    }

    /// <summary>Full height including both caps.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public CollisionFlags CollisionFlags { get; private set; }
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Speed of the last move (its actual displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Ground normal found by the last move, or zero when it ended in the air.</summary>
    public Vector3 GroundNormal { get; private set; }

    // Buffers: a revived copy keeps its own.
    [KeptOnReuse] private List<CapsuleHitReport>? _hits;
    [KeptOnReuse] private List<IDynamicTreeProxy>? _near;
    [KeptOnReuse] private Jitter2.Collision.DynamicTree.SweepCastFilterPost? _sweepPost;

    private float HalfLength => MathF.Max(_height * 0.5f - _radius, 1e-4f * 0.5f);
    private float CosLimit => MathF.Cos(SlopeLimit * MathF.PI / 180f);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new CapsuleBodyShape(_radius, HalfLength * 2f);

    /// <summary>A kept shape of a capsule that left, sized for this one.</summary>
    internal RigidBodyShape ReuseShape(CapsuleBodyShape kept)
    {
        kept.Radius = _radius;
        kept.Length = HalfLength * 2f;
        kept.Margin = 0f;
        return kept;
    }

    internal override (Vector3 Position, Quaternion Rotation) WorldPose() =>
        (Transform.Position + Vector3.Transform(Center, Transform.Rotation), Quaternion.Identity);

    /// <summary>Feet point: the bottom of the capsule in world space.</summary>
    public Vector3 Bottom => WorldPose().Position - new Vector3(0, _height * 0.5f, 0);

    /// <summary>
    /// Moves by the offset, sliding along what it meets, and returns the sides it touched. Every contact
    /// is reported to the object's components (OnCapsuleHit) before this returns. A disabled capsule does nothing.
    /// </summary>
    public CollisionFlags Move(Vector3 offset)
    {
        var pw = Physics;
        if (pw == null || Shape == null) return CollisionFlags.None;
        if (TryMoveOnFlatGround(pw, offset)) return CollisionFlags;
        pw.FullCapsuleMoves++;
        _hits ??= new List<CapsuleHitReport>(16);
        _near ??= new List<IDynamicTreeProxy>(32);
        _hits.Clear();
        // This move's reports come from the world's shared stack and go back when the move is over.
        int mark = pw.HitMark;
        try { return FullMove(pw, offset); }
        finally { pw.HitMark = mark; }
    }

    private CollisionFlags FullMove(PhysicsWorld pw, Vector3 offset)
    {
        int mark = pw.HitMark;
        pw.SweepSelf = this;
        var start = WorldPose().Position;
        var pos = PushOut(pw, start);
        var moveDir = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Vector3.Zero;
        float moveLen = offset.Length();

        var end = Passes(pw, pos, offset, StepOffset, moveDir, moveLen, out var flags, out var ground, out bool badStep);
        if (badStep)
        {
            // Stepping up left us on ground too steep to stand on: take the move again without stepping.
            _hits!.Clear();
            pw.HitMark = mark;
            end = Passes(pw, pos, offset, 0f, moveDir, moveLen, out flags, out ground, out _);
        }
        pw.SweepSelf = null;

        CollisionFlags = flags;
        GroundNormal = ground;
        float dt = World.Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        Transform.Position = end - Vector3.Transform(Center, Transform.Rotation);
        pw.MoveStandalone(this);
        NoteFlatGround();

        if (_hits!.Count > 0)
        {
            // A receiver may move this or another capsule again or add components: report from copies, one
            // pair of lists per level of moves made from inside reports.
            pw.RentReportLists(out var hits, out var comps);
            hits.AddRange(_hits);
            try
            {
                for (int i = 0; i < hits.Count; i++)
                {
                    var h = hits[i];
                    comps.Clear();
                    foreach (var comp in SceneObject.Components) comps.Add(comp);
                    foreach (var comp in comps)
                    {
                        if (!comp.IsAlive || !SceneObject.ActiveInHierarchy) continue;
                        try { comp.OnCapsuleHit(h); }
                        catch (Exception ex) when (!World.Options.RethrowExceptions) { World.LogFailure(comp, "OnCapsuleHit", ex); }
                    }
                }
            }
            finally { pw.ReturnReportLists(hits, comps); }
        }
        return flags;
    }

    // ------------------------------------------------------------ walking on open, flat ground

    // The ground the last full move ended resting on, when that was the level top of a static box.
    [NonCopied] private Collider? _flatGround;
    [NonCopied] private int _groundVersion;
    [NonCopied] private Vector3 _restAt;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> HearsHits = new();

    /// <summary>Whether a component of the object wants the contact reports (then every move is swept in full).</summary>
    private bool HasHitReceivers()
    {
        // Worked out again only when the object's components change.
        int version = SceneObject.ComponentsVersion;
        if (_receiversKnownAt == version + 1) return _hasReceivers;
        _hasReceivers = FindHitReceivers();
        _receiversKnownAt = version + 1;
        return _hasReceivers;
    }

    [NonCopied] private int _receiversKnownAt;
    [NonCopied] private bool _hasReceivers;

    private bool FindHitReceivers()
    {
        foreach (var c in SceneObject.Components)
            if (HearsHits.GetOrAdd(c.GetType(), static t =>
                    t.GetMethod(nameof(OnCapsuleHit), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
                        new[] { typeof(CapsuleHitReport) })?.DeclaringType != typeof(Component)))
                return true;
        return false;
    }

    private void NoteFlatGround()
    {
        _flatGround = null;
        if ((CollisionFlags & CollisionFlags.Below) == 0 || GroundNormal.Y < 0.99999f || _hits == null) return;
        float feet = WorldPose().Position.Y - HalfLength - _radius;
        foreach (var h in _hits)
        {
            if (h.Collider is not BoxCollider box || box.AttachedBody != null || box.IsTrigger || h.Normal.Y < 0.99999f) continue;
            var q = box.Transform.Rotation;
            if (MathF.Abs(q.X) > 1e-6f || MathF.Abs(q.Z) > 1e-6f || MathF.Abs(q.Y) > 1e-6f) continue;
            if (MathF.Abs(feet - SkinWidth - box.Bounds.Max.Y) > 1e-3f) continue;
            _flatGround = box;
            _groundVersion = box.Transform.Version;
            _restAt = WorldPose().Position;
            return;
        }
    }

    /// <summary>
    /// A move across the level top of the static box the capsule rests on, with nothing else within reach:
    /// a full sweep would lift, slide and land it at the same height, so it just slides. Anything near
    /// (a wall, a prop, a car, another capsule) and every move with listeners for contacts take the full path.
    /// </summary>
    private bool TryMoveOnFlatGround(PhysicsWorld pw, Vector3 offset)
    {
        var g = _flatGround;
        // (Registered means enabled on an active object: switching either off takes a collider out.)
        if (g == null || offset.Y > 0f || g.Transform.Version != _groundVersion || !g.IsRegistered) return false;
        // Turning does not matter to an upright capsule; being put somewhere else does.
        var start = WorldPose().Position;
        if (Vector3.DistanceSquared(start, _restAt) > 1e-10f || HasHitReceivers()) return false;
        var horiz = new Vector3(offset.X, 0, offset.Z);
        var end = start + horiz;
        float reach = _radius + SkinWidth + 0.05f, below = HalfLength + _radius + SkinWidth + 0.05f, above = HalfLength + _radius + StepOffset + SkinWidth + 0.05f;
        var min = Vector3.Min(start, end) - new Vector3(reach, below, reach);
        var max = Vector3.Max(start, end) + new Vector3(reach, above, reach);
        // The whole path must stay over the ground box: near its edge the full sweep steps down or stops.
        var gb = g.Shape!.WorldBoundingBox;
        if (min.X < gb.Min.X || max.X > gb.Max.X || min.Z < gb.Min.Z || max.Z > gb.Max.Z) return false;
        _groundTop = gb.Max.Y;
        var blocks = _blocks ??= new List<GroundBlock>(8);
        blocks.Clear();
        if (!OpenGroundAround(pw, g, min, max, blocks)) { blocks.Clear(); return false; }
        // Capsules are found in the world's grid of capsules, always where they are now.
        var others = _neighbours ??= new List<(Vector2 at, float r)>(16);
        others.Clear();
        if (!CapsulesAround(pw, min, max, start.Y, others))
        {
            others.Clear();
            blocks.Clear();
            return false;
        }
        var flags = CollisionFlags.Below;
        bool slid = true;
        if (others.Count > 0 || blocks.Count > 0) slid = SlideAmong(others, blocks, start, horiz, ref flags, out end);
        others.Clear();
        blocks.Clear();
        if (!slid) return false;
        CollisionFlags = flags;
        GroundNormal = Vector3.UnitY;
        float dt = World.Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        Transform.Position = end - Vector3.Transform(Center, Transform.Rotation);
        // Nothing but the ground and other capsules is within reach, so no body can start touching this one:
        // it need not wake, and a capsule walking on open ground sleeps in the library like a still one.
        _restAt = WorldPose().Position;
        pw.MoveCapsuleTo(this, _restAt);
        return true;
    }

    // Open ground: a box around the capsule's path (bigger than one move needs) and the few solid things the search
    // tree found in it when last asked. It stays good while no static collider appears, moves or goes, what may touch
    // what stays the same, and no body that moved comes into it; a move inside it asks no tree, only whether its reach
    // meets one of those things. Upright boxes standing on the ground (buildings, still props) may be within reach:
    // the move slides along their sides on the ground plane, as the full sweep would.
    private const float OpenMargin = 1.5f;
    private const int OpenObstacles = 16;
    [KeptOnReuse] private JBoundingBox[]? _openBoxes;
    [KeptOnReuse] private bool[]? _openStanding;
    [KeptOnReuse] private GroundBlock[]? _openBlocks;
    [NonCopied] private int _openCount;
    [NonCopied] private bool _open;
    [NonCopied] private Vector3 _openMin, _openMax;
    [NonCopied] private int _openStatic, _openFilter;
    [NonCopied] private Collider? _openGround;
    [KeptOnReuse] private List<GroundBlock>? _blocks;

    /// <summary>
    /// An upright box standing on the ground, seen from above: its centre, its two axes on the ground plane and
    /// its half sizes along them. Its sides are all a capsule on that ground can touch.
    /// </summary>
    internal readonly record struct GroundBlock(Vector2 Center, Vector2 AxisX, Vector2 AxisZ, Vector2 Half)
    {
        public Vector2 ToLocal(Vector2 p) { var d = p - Center; return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ)); }
        public Vector2 DirToLocal(Vector2 v) => new(Vector2.Dot(v, AxisX), Vector2.Dot(v, AxisZ));
        public Vector2 DirToWorld(Vector2 v) => AxisX * v.X + AxisZ * v.Y;
    }

    /// <summary>
    /// True when nothing but the ground, capsules and standing boxes is within the box (capsules are looked at apart);
    /// the standing boxes within it go into <paramref name="blocks"/>.
    /// </summary>
    private bool OpenGroundAround(PhysicsWorld pw, Collider g, Vector3 min, Vector3 max, List<GroundBlock> blocks)
    {
        if (_open && _openGround == g && _openStatic == pw.StaticVersion && _openFilter == pw.FilterVersion
            && Vector3.Min(min, _openMin) == _openMin && Vector3.Max(max, _openMax) == _openMax
            && !pw.BodyMovedWithin(this, _openMin, _openMax))
        {
            for (int i = 0; i < _openCount; i++)
            {
                if (!Meets(_openBoxes![i], min, max)) continue;
                if (!_openStanding![i]) return false;
                blocks.Add(_openBlocks![i]);
            }
            return true;
        }
        _open = false;
        _openBoxes ??= new JBoundingBox[OpenObstacles];
        _openStanding ??= new bool[OpenObstacles];
        _openBlocks ??= new GroundBlock[OpenObstacles];
        _openCount = 0;
        var margin = new Vector3(OpenMargin, 0, OpenMargin);
        _nearGround = g.Shape;
        _nearMin = min; _nearMax = max;
        _nearBlocked = _nearCrowded = false;
        _nearBlocks = blocks;
        _nearFeet = WorldPose().Position.Y - HalfLength - _radius;
        var filter = pw.NearFilter;
        filter.Capsule = this;
        pw.QueryBox(min - margin, max + margin, filter);
        filter.Capsule = null;
        _nearGround = null;
        _nearBlocks = null;
        if (_nearBlocked) return false;
        if (!_nearCrowded && !pw.BodyMovedWithin(this, min - margin, max + margin))
        {
            _open = true;
            _openMin = min - margin; _openMax = max + margin;
            _openStatic = pw.StaticVersion; _openFilter = pw.FilterVersion;
            _openGround = g;
        }
        return true;
    }

    [NonCopied] private RigidBodyShape? _nearGround;
    [NonCopied] private float _groundTop;
    [NonCopied] private bool _nearBlocked, _nearCrowded;
    [NonCopied] private Vector3 _nearMin, _nearMax;
    [NonCopied] private List<GroundBlock>? _nearBlocks;
    [NonCopied] private float _nearFeet;

    /// <summary>
    /// What the search tree finds around the path, judged as it is found: the ground, this capsule, other capsules,
    /// what lies no higher than the ground and what this one does not meet are passed over; a standing box within reach
    /// is slid along; anything else within reach sends the move to the full sweep, and anything else in the margin only
    /// means the ground is not open.
    /// </summary>
    private void ConsiderNear(IDynamicTreeProxy p)
    {
        if (_nearBlocked || ReferenceEquals(p, Shape) || ReferenceEquals(p, _nearGround)) return;
        var pw = Physics!;
        if (!pw.TryGetCollider(p, out var c) || c.IsTrigger || c is CharacterCapsule || !pw.MayCollide(this, c)) return;
        var b = p.WorldBoundingBox;
        // Nothing whose top is no higher than the ground's can touch a capsule standing on that ground.
        if (b.Max.Y <= _groundTop + 1e-3f) return;
        bool standing = StandingBlock(c, b, out var block);
        if (Meets(b, _nearMin, _nearMax))
        {
            if (!standing) { _nearBlocked = true; return; }
            _nearBlocks!.Add(block);
        }
        if (_openCount < OpenObstacles)
        {
            _openBoxes![_openCount] = b;
            _openStanding![_openCount] = standing;
            _openBlocks![_openCount++] = block;
        }
        else _nearCrowded = true;
    }

    /// <summary>
    /// Whether the collider is a box that stands still and upright on the ground the capsule walks on, turned only
    /// about the vertical, and too high to step onto even by the rounded foot: then the full sweep only ever meets its
    /// sides, level, and a slide along them on the ground plane does the same. Bodies count only while kinematic and
    /// unmoved (a moved one is seen as a mover).
    /// </summary>
    private bool StandingBlock(Collider c, in JBoundingBox bounds, out GroundBlock block)
    {
        block = default;
        if (c is not BoxCollider || c.Shape is not { } s || s.RigidBody is not { } rb) return false;
        if (c.Attached is { } pb ? !pb.IsKinematic || rb.MotionType != Jitter2.Dynamics.MotionType.Kinematic : rb.MotionType != Jitter2.Dynamics.MotionType.Static)
        return false;
        var q = rb.Orientation;
        if (MathF.Abs(q.X) > 1e-6f || MathF.Abs(q.Z) > 1e-6f) return false;
        JVector size, center = rb.Position;
        if (s is BoxShape box) size = box.Size;
        else if (s is TransformedShape { OriginalShape: BoxShape inner } t && t.Transformation == JMatrix.Identity)
        {
            size = inner.Size;
            center += JVector.Transform(t.Translation, q);
        }
        else return false;
        float bottom = center.Y - size.Y * 0.5f, top = center.Y + size.Y * 0.5f;
        // The full sweep lifts the capsule by the step before it moves across: the box must then reach from below the
        // bottom of its straight side to above it, so that side is all it meets.
        float side = _nearFeet + StepOffset + _radius;
        if (bottom > side || top < side + 0.05f) return false;
        // A turn about the vertical by the angle a: the box's own X axis lies along (cos a, −sin a) on the ground plane.
        var rot = new Quaternion(q.X, q.Y, q.Z, q.W);
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        block = new GroundBlock(new Vector2(center.X, center.Z), Vector2.Normalize(new Vector2(ax.X, ax.Z)),
            Vector2.Normalize(new Vector2(az.X, az.Z)), new Vector2(size.X * 0.5f, size.Z * 0.5f));
        return true;
    }

    private static bool Meets(in JBoundingBox b, Vector3 min, Vector3 max) =>
        b.Max.X >= min.X && b.Min.X <= max.X && b.Max.Y >= min.Y && b.Min.Y <= max.Y && b.Max.Z >= min.Z && b.Min.Z <= max.Z;

    /// <summary>
    /// The capsules whose boxes meet the box, as circles on the ground plane; false when one is not an upright
    /// capsule like this one standing on the same floor (then the full sweep deals with it).
    /// </summary>
    private bool CapsulesAround(PhysicsWorld pw, Vector3 min, Vector3 max, float y, List<(Vector2 at, float r)> into)
    {
        // A capsule is filed by its centre: widen the look by the largest radius a neighbour may have.
        float Widen = pw.LargestCapsuleRadius + 0.01f;
        int x0 = PhysicsWorld.CapsuleCellOf(min.X - Widen), x1 = PhysicsWorld.CapsuleCellOf(max.X + Widen);
        int z0 = PhysicsWorld.CapsuleCellOf(min.Z - Widen), z1 = PhysicsWorld.CapsuleCellOf(max.Z + Widen);
        int stamp = ++_capsuleLook;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (var other = pw.CapsulesInSlot(PhysicsWorld.CapsuleSlot(x, z)); other != null; other = other.GridNext)
                {
                    if (other == this || other.SeenBy == this && other.SeenStamp == stamp) continue;
                    other.SeenBy = this; other.SeenStamp = stamp;
                    if (other.Shape == null) continue;
                    // Where it was filed is where its shape is, unless its object was put elsewhere since.
                    var o = other.Transform.Version == other.SyncedVersion ? other.GridCenter : other.WorldPose().Position;
                    float ex = other._radius, ey = other._radius + other.HalfLength;
                    if (o.X + ex < min.X || o.X - ex > max.X || o.Y + ey < min.Y || o.Y - ey > max.Y || o.Z + ex < min.Z || o.Z - ex > max.Z
                        || !pw.MayCollide(this, other)) continue;
                    if (MathF.Abs(o.Y - y) > 1e-3f || MathF.Abs(other._height - _height) > 1e-4f) return false;
                    into.Add((new Vector2(o.X, o.Z), other._radius + _radius));
                }
        return true;
    }

    [NonCopied] private int _capsuleLook;
    // Filing in the world's grid of capsules, and which look last saw this capsule (each is counted once).
    [NonCopied] internal int GridSlot = -1;
    [NonCopied] internal Vector3 GridCenter;
    [NonCopied] internal CharacterCapsule? GridPrev, GridNext;
    [NonCopied] internal CharacterCapsule? SeenBy;
    [NonCopied] internal int SeenStamp;

    /// <summary>Hands each proxy the tree finds straight to a capsule's judgement (no list of them is made); one per world.</summary>
    internal sealed class NearFilter : ICollection<IDynamicTreeProxy>
    {
        public CharacterCapsule? Capsule;
        public void Add(IDynamicTreeProxy item) => Capsule!.ConsiderNear(item);
        public int Count => 0;
        public bool IsReadOnly => false;
        public void Clear() { }
        public bool Contains(IDynamicTreeProxy item) => false;
        public void CopyTo(IDynamicTreeProxy[] array, int arrayIndex) { }
        public bool Remove(IDynamicTreeProxy item) => false;
        public IEnumerator<IDynamicTreeProxy> GetEnumerator() { yield break; }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [KeptOnReuse] private List<(Vector2 at, float r)>? _neighbours;

    /// <summary>
    /// The full sweep's push-out and collide-and-slide, done on the ground plane against the circles of the
    /// capsules around (two upright capsules on one floor touch along their sides) and the rounded rectangles of
    /// the standing boxes (a capsule's side meets a box's side at its radius). False when it starts inside a box.
    /// </summary>
    private bool SlideAmong(List<(Vector2 at, float r)> others, List<GroundBlock> blocks, Vector3 start, Vector3 move,
        ref CollisionFlags flags, out Vector3 end)
    {
        end = start;
        var pos = new Vector2(start.X, start.Z);
        float skin = SkinWidth, radius = _radius;
        for (int iter = 0; iter < 4; iter++)
        {
            bool any = false;
            foreach (var (at, r) in others)
            {
                var d = pos - at;
                float len = d.Length();
                if (len >= r - 1e-5f || len < 1e-6f) continue;
                pos += d / len * (r - len + skin * 0.5f);
                any = true;
            }
            foreach (var block in blocks)
            {
                float dist = Outside(block, pos, out var n, out bool inside);
                if (inside) return false;
                if (dist >= radius - 1e-5f) continue;
                pos += n * (radius - dist + skin * 0.5f);
                any = true;
            }
            if (!any) break;
        }
        var remaining = new Vector2(move.X, move.Z);
        var original = remaining;
        var prevPlane = Vector2.Zero;
        for (int i = 0; i < SlideIterations; i++)
        {
            float len = remaining.Length();
            if (len < Tiny) break;
            var dir = remaining / len;
            float best = float.MaxValue;
            Vector2 normal = default;
            foreach (var (at, r) in others)
            {
                var m = pos - at;
                float b = Vector2.Dot(m, dir), c = m.LengthSquared() - r * r;
                float t;
                if (c <= 0f)
                {
                    // Touching at the start: counts only when moving into it.
                    var n0 = m.LengthSquared() > 1e-12f ? Vector2.Normalize(m) : -dir;
                    if (Vector2.Dot(n0, dir) >= -1e-3f) continue;
                    t = 0f;
                }
                else
                {
                    if (b >= 0f) continue;
                    float disc = b * b - c;
                    if (disc < 0f) continue;
                    t = -b - MathF.Sqrt(disc);
                }
                if (t > len + skin || t >= best) continue;
                best = t;
                var hitAt = pos + dir * t - at;
                normal = hitAt.LengthSquared() > 1e-12f ? Vector2.Normalize(hitAt) : -dir;
            }
            foreach (var block in blocks)
            {
                if (!Cast(block, pos, dir, radius, out float t, out var n)) continue;
                if (t > len + skin || t >= best) continue;
                best = t;
                normal = n;
            }
            if (best == float.MaxValue) { pos += dir * len; break; }
            float moved = MathF.Max(0f, MathF.Min(len, best - skin));
            pos += dir * moved;
            remaining -= dir * moved;
            flags |= CollisionFlags.Sides;
            var plane = normal;
            remaining -= plane * Vector2.Dot(remaining, plane);
            if (prevPlane != Vector2.Zero && Vector2.Dot(remaining, prevPlane) < -Tiny) break; // a crease between two: stop, as a vertical edge would
            if (Vector2.Dot(remaining, original) <= 0f) break;
            prevPlane = plane;
        }
        end = new Vector3(pos.X, start.Y, pos.Y);
        return true;
    }

    /// <summary>How far the point lies outside the box's rectangle, and the way out (world); inside: the point is within it.</summary>
    internal static float Outside(in GroundBlock block, Vector2 point, out Vector2 normal, out bool inside)
    {
        var p = block.ToLocal(point);
        var q = Vector2.Abs(p) - block.Half;
        inside = q.X < 0f && q.Y < 0f;
        var o = Vector2.Max(q, Vector2.Zero);
        float dist = o.Length();
        normal = dist > 1e-12f ? block.DirToWorld(new Vector2(MathF.CopySign(o.X, p.X), MathF.CopySign(o.Y, p.Y)) / dist) : Vector2.Zero;
        return dist;
    }

    /// <summary>
    /// Where a circle of the radius moving from the point along the unit direction first meets the box's rectangle
    /// (its distance and the normal there, world), as a ray against the rectangle rounded by the radius. A circle
    /// touching at the start counts only when it moves into the box.
    /// </summary>
    internal static bool Cast(in GroundBlock block, Vector2 point, Vector2 dir, float radius, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = default;
        float dist = Outside(block, point, out var n0, out bool inside);
        if (inside || dist <= radius)
        {
            if (inside || Vector2.Dot(n0, dir) >= -1e-3f) return false;
            normal = n0;
            return true;
        }
        var p = block.ToLocal(point);
        var d = block.DirToLocal(dir);
        var e = block.Half + new Vector2(radius);
        // The box grown by the radius on both axes, entered where the ray crosses the last of its two slabs.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = 0;
        for (int k = 0; k < 2; k++)
        {
            float pk = k == 0 ? p.X : p.Y, dk = k == 0 ? d.X : d.Y, ek = k == 0 ? e.X : e.Y;
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (MathF.Abs(pk) > ek) return false;
                continue;
            }
            float t1 = (-ek - pk) / dk, t2 = (ek - pk) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = k; }
            tmax = MathF.Min(tmax, t2);
        }
        if (tmin > tmax || tmax < 0f) return false;
        var hit = p + d * MathF.Max(tmin, 0f);
        if (MathF.Abs(hit.X) > block.Half.X && MathF.Abs(hit.Y) > block.Half.Y)
        {
            // In a corner of the grown box: the rounded corner is a circle round the rectangle's corner.
            var corner = new Vector2(MathF.CopySign(block.Half.X, hit.X), MathF.CopySign(block.Half.Y, hit.Y));
            var m = p - corner;
            float b = Vector2.Dot(m, d), c = m.LengthSquared() - radius * radius;
            if (b >= 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            t = -b - MathF.Sqrt(disc);
            var at = p + d * t - corner;
            normal = block.DirToWorld(at.LengthSquared() > 1e-12f ? Vector2.Normalize(at) : -d);
            return true;
        }
        if (tmin < 0f) return false;
        t = tmin;
        normal = block.DirToWorld(axis == 0 ? new Vector2(MathF.CopySign(1f, hit.X), 0f) : new Vector2(0f, MathF.CopySign(1f, hit.Y)));
        return true;
    }

    /// <summary>Teleports the capsule (no collision) to put its object at a position.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        if (Physics != null && Shape != null) Physics.MoveStandalone(this);
    }

    private Vector3 Passes(PhysicsWorld pw, Vector3 pos, Vector3 offset, float step, Vector3 moveDir, float moveLen,
        out CollisionFlags flags, out Vector3 ground, out bool badStep)
    {
        flags = CollisionFlags.None;
        ground = Vector3.Zero;
        badStep = false;
        var horiz = new Vector3(offset.X, 0, offset.Z);
        float up = MathF.Max(0f, offset.Y);
        float down = MathF.Max(0f, -offset.Y);
        float stepUp = horiz.LengthSquared() > 1e-10f ? step : 0f;
        float startY = pos.Y;

        // Up: the caller's upward part first, then the step lift.
        float lifted = 0f;
        if (up + stepUp > 0f)
        {
            lifted = SweepMove(pw, ref pos, Vector3.UnitY, up + stepUp, out var hit, moveDir, moveLen);
            if (hit && lifted < up - Tiny) flags |= CollisionFlags.Above;
        }
        float stepTaken = MathF.Max(0f, lifted - up);

        // Across, sliding along walls and up walkable slopes.
        if (horiz.LengthSquared() > 1e-12f) Slide(pw, ref pos, horiz, ref flags, ref ground, moveDir, moveLen, walls: true);

        // Down: the caller's downward part plus the step lift.
        float drop = down + stepTaken;
        if (drop > 0f)
        {
            float fell = SweepMove(pw, ref pos, -Vector3.UnitY, drop, out var hit, moveDir, moveLen, out var n, out var point);
            if (hit)
            {
                var g = SurfaceNormal(pw, pos, point, n);
                flags |= CollisionFlags.Below;
                ground = g;
                bool steep = g.Y < CosLimit - 1e-4f;
                // A step is only a step if its edge is within reach of the feet and we can stand on it.
                float startFeet = startY - HalfLength - _radius;
                if (stepTaken > 0f && pos.Y > startY + 1e-3f && (steep || point.Y - startFeet > step + SkinWidth + 0.01f)) badStep = true;
                float rest = drop - fell;
                if (steep && rest > Tiny)
                {
                    // Too steep to stand on: the rest of the fall slides down the slope.
                    var v = -Vector3.UnitY * rest;
                    v -= n * Vector3.Dot(v, n);
                    if (v.LengthSquared() > 1e-12f) Slide(pw, ref pos, v, ref flags, ref ground, moveDir, moveLen, walls: false);
                }
            }
        }
        return pos;
    }

    /// <summary>Collide-and-slide along a displacement, with crease handling between two planes.</summary>
    private void Slide(PhysicsWorld pw, ref Vector3 pos, Vector3 move, ref CollisionFlags flags, ref Vector3 ground,
        Vector3 moveDir, float moveLen, bool walls)
    {
        var remaining = move;
        var original = move;
        Vector3 prevPlane = Vector3.Zero;
        float cosLimit = CosLimit;
        for (int i = 0; i < SlideIterations; i++)
        {
            float len = remaining.Length();
            if (len < Tiny) break;
            var dir = remaining / len;
            float moved = SweepMove(pw, ref pos, dir, len, out var hit, moveDir, moveLen, out var n, out _);
            if (!hit) break;
            remaining -= dir * moved;
            Vector3 plane;
            if (n.Y >= cosLimit && walls)
            {
                flags |= CollisionFlags.Below;
                ground = n;
                plane = n;
            }
            else
            {
                if (n.Y < -0.7f) flags |= CollisionFlags.Above;
                else flags |= walls ? CollisionFlags.Sides : CollisionFlags.Below;
                // Walls and steep slopes stop us like a vertical wall: no climbing them.
                var flat = new Vector3(n.X, 0, n.Z);
                plane = walls && flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : n;
            }
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (prevPlane != Vector3.Zero && Vector3.Dot(remaining, prevPlane) < -Tiny)
            {
                // In a crease between two planes: move only along their edge.
                var crease = Vector3.Cross(prevPlane, plane);
                if (crease.LengthSquared() < 1e-8f) break;
                crease = Vector3.Normalize(crease);
                remaining = crease * Vector3.Dot(remaining, crease);
            }
            // Never turn back against the wanted direction.
            if (Vector3.Dot(remaining, original) <= 0f) break;
            prevPlane = plane;
        }
    }

    private float SweepMove(PhysicsWorld pw, ref Vector3 pos, Vector3 dir, float dist, out bool hit, Vector3 moveDir, float moveLen) =>
        SweepMove(pw, ref pos, dir, dist, out hit, moveDir, moveLen, out _, out _);

    /// <summary>Sweeps up to dist along dir, stops a skin short of the first obstacle, reports it.</summary>
    private float SweepMove(PhysicsWorld pw, ref Vector3 pos, Vector3 dir, float dist, out bool hit, Vector3 moveDir, float moveLen,
        out Vector3 normal, out Vector3 point)
    {
        normal = Vector3.Zero;
        point = Vector3.Zero;
        hit = false;
        float skin = SkinWidth;
        var jpos = pos.ToJ();
        var jdir = dir.ToJ();
        var ori = JQuaternion.Identity;
        _sweepDir = dir;
        if (!pw.J.DynamicTree.SweepCastCapsule(_radius, HalfLength, ori, jpos, jdir, dist + skin, pw.SweepFilter, _sweepPost ??= SweepPost,
                out var proxy, out _, out var pB, out var n, out var lambda))
        {
            pos += dir * dist;
            return dist;
        }
        hit = true;
        normal = -n.ToV();
        if (normal.LengthSquared() < 1e-8f) normal = -dir;
        else normal = Vector3.Normalize(normal);
        point = pB.ToV();
        float moved = MathF.Max(0f, MathF.Min(dist, lambda - skin));
        pos += dir * moved;
        if (pw.TryGetCollider(proxy!, out var c))
        {
            var h = pw.RentHit();
            h.Capsule = this; h.Collider = c; h.Point = point; h.Normal = normal; h.MoveDirection = moveDir; h.MoveLength = moveLen;
            _hits!.Add(h);
        }
        return moved;
    }

    [NonCopied] private Vector3 _sweepDir;

    // A touching start counts only when we move into the obstacle.
    private bool SweepPost(Jitter2.Collision.DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0f) return true;
        var n = -r.Normal.ToV();
        return Vector3.Dot(n, _sweepDir) < -1e-3f;
    }

    /// <summary>The real surface under a contact: an edge contact reads the face beyond the edge.</summary>
    private Vector3 SurfaceNormal(PhysicsWorld pw, Vector3 center, Vector3 point, Vector3 contactNormal)
    {
        // Probe just beyond the contact, away from the capsule's axis: on a step that is the step's top.
        var outward = new Vector3(point.X - center.X, 0, point.Z - center.Z);
        if (outward.LengthSquared() < 1e-8f) return contactNormal;
        var origin = point + Vector3.Normalize(outward) * 0.02f + Vector3.UnitY * 0.1f;
        if (pw.RayCast(origin, -Vector3.UnitY, out var h, 0.25f, PhysicsWorld.AllLayers, includeTriggers: false) && h.Collider != this)
            return h.Normal;
        return contactNormal;
    }

    /// <summary>Starting inside geometry: push out along the shallowest way.</summary>
    private Vector3 PushOut(PhysicsWorld pw, Vector3 pos)
    {
        var capsule = SupportPrimitives.CreateCapsule(_radius, HalfLength);
        var ident = JQuaternion.Identity;
        for (int iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(_radius + SkinWidth, HalfLength + _radius + SkinWidth, _radius + SkinWidth);
            _near!.Clear();
            pw.QueryBox(pos - ext, pos + ext, _near);
            bool any = false;
            foreach (var p in _near)
            {
                if (!pw.TryGetCollider(p, out var c) || c == this || c.IsTrigger || !pw.MayCollide(this, c)) continue;
                var s = (RigidBodyShape)p;
                var b = s.RigidBody;
                var bq = b.Orientation; var bp = b.Position;
                var cp = pos.ToJ();
                if (!NarrowPhase.MprEpa(s, capsule, bq, ident, bp, cp, out _, out _, out var n, out var depth, 0.01f)) continue;
                if (depth <= 1e-5f) continue;
                pos += n.ToV() * (depth + SkinWidth * 0.5f);
                any = true;
            }
            if (!any) break;
        }
        return pos;
    }
}

/// <summary>
/// A capsule's shape in the physics world. While <see cref="Margin"/> is set its bounding box is grown by it,
/// so the search tree can be given a roomy box the capsule walks inside for many frames before it is filed again.
/// </summary>
internal sealed class CapsuleBodyShape : CapsuleShape
{
    internal float Margin;

    public CapsuleBodyShape(float radius, float length) : base(radius, length) { }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Upright, as a character's capsule always is: the box is the centre give or take the radius, and half
        // the length more up and down (what the general case works out through the turn, without it).
        if (orientation == JQuaternion.Identity)
        {
            var e = new JVector(Radius, Radius + Length * 0.5f, Radius);
            box.Min = position - e;
            box.Max = position + e;
        }
        else base.CalculateBoundingBox(orientation, position, out box);
        if (Margin <= 0f) return;
        var m = new JVector(Margin, Margin, Margin);
        box.Min -= m;
        box.Max += m;
    }
}
