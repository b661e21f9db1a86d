using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Citywreck.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- capsules and moving bodies, for capsule moves

    // Every capsule is filed in a hashed grid of 2 m cells by its centre (kept current as it moves), so a capsule
    // walking on open ground finds the capsules around it without asking the search tree.
    internal const float CapsuleCell = 2f;
    internal const int CapsuleSlots = 4096;
    private readonly CharacterCapsule?[] _capsuleHead = new CharacterCapsule?[CapsuleSlots];

    internal static int CapsuleSlot(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (CapsuleSlots - 1));
    internal static int CapsuleCellOf(float v) => (int)MathF.Floor(v / CapsuleCell);
    internal CharacterCapsule? CapsulesInSlot(int slot) => _capsuleHead[slot];

    /// <summary>The widest capsule ever registered (a look for capsules by centre is widened by it).</summary>
    internal float LargestCapsuleRadius { get; private set; }

    private void FileCapsule(CharacterCapsule c, Vector3 center)
    {
        c.GridCenter = center;
        int slot = CapsuleSlot(CapsuleCellOf(center.X), CapsuleCellOf(center.Z));
        if (slot == c.GridSlot) return;
        UnfileCapsule(c);
        c.GridSlot = slot;
        c.GridNext = _capsuleHead[slot];
        if (c.GridNext != null) c.GridNext.GridPrev = c;
        c.GridPrev = null;
        _capsuleHead[slot] = c;
    }

    private void UnfileCapsule(CharacterCapsule c)
    {
        if (c.GridSlot < 0) return;
        if (c.GridPrev != null) c.GridPrev.GridNext = c.GridNext;
        else _capsuleHead[c.GridSlot] = c.GridNext;
        if (c.GridNext != null) c.GridNext.GridPrev = c.GridPrev;
        c.GridSlot = -1;
        c.GridPrev = c.GridNext = null;
    }

    // The solid body colliders that moved in the last step, in 4 m cells; still triggers look among them, and they are
    // kept until the next step so capsule moves between steps can tell whether a body came into the open ground they walk on.
    private const int BodySlots = 1024;
    private readonly int[] _bodyHead = new int[BodySlots];
    private readonly int[] _bodyHeadPass = new int[BodySlots];
    private int _bodyPass;
    private Collider[] _bodyItems = new Collider[256];
    private int[] _bodyNext = new int[256];
    private int _bodyCount;
    private bool _bodyTooBig;

    private static int BodySlot(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (BodySlots - 1));

    private void ClearBodyMovers()
    {
        Array.Clear(_bodyItems, 0, _bodyCount);
        _bodyCount = 0;
        _bodyPass++;
        _bodyTooBig = false;
    }

    private void FileBodyMovers()
    {
        ClearBodyMovers();
        foreach (var c in _movers)
        {
            if (c.Attached == null || c.Shape == null || c.IsTrigger || !Moved(c, Step)) continue;
            var b = c.Shape.WorldBoundingBox;
            if (!(b.Max.X - b.Min.X < 8 * MoverCell && b.Max.Z - b.Min.Z < 8 * MoverCell)) { _bodyTooBig = true; continue; }
            int x0 = (int)MathF.Floor(b.Min.X / MoverCell), x1 = (int)MathF.Floor(b.Max.X / MoverCell);
            int z0 = (int)MathF.Floor(b.Min.Z / MoverCell), z1 = (int)MathF.Floor(b.Max.Z / MoverCell);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (_bodyCount == _bodyItems.Length)
                    {
                        Array.Resize(ref _bodyItems, _bodyCount * 2);
                        Array.Resize(ref _bodyNext, _bodyCount * 2);
                    }
                    int slot = BodySlot(x, z);
                    _bodyNext[_bodyCount] = _bodyHeadPass[slot] == _bodyPass ? _bodyHead[slot] : -1;
                    _bodyItems[_bodyCount] = c;
                    _bodyHead[slot] = _bodyCount++;
                    _bodyHeadPass[slot] = _bodyPass;
                }
        }
    }

    /// <summary>Whether a solid body collider that moved in the last step, and may touch the capsule, meets the box.</summary>
    internal bool BodyMovedWithin(CharacterCapsule capsule, Vector3 min, Vector3 max)
    {
        if (_bodyTooBig) return true;
        if (_bodyCount == 0) return false;
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        int x0 = (int)MathF.Floor(min.X / MoverCell), x1 = (int)MathF.Floor(max.X / MoverCell);
        int z0 = (int)MathF.Floor(min.Z / MoverCell), z1 = (int)MathF.Floor(max.Z / MoverCell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = BodySlot(x, z);
                if (_bodyHeadPass[slot] != _bodyPass) continue;
                for (int i = _bodyHead[slot]; i >= 0; i = _bodyNext[i])
                {
                    var c = _bodyItems[i];
                    if (c.Shape != null && !JBoundingBox.Disjoint(c.Shape.WorldBoundingBox, box) && MayCollide(capsule, c)) return true;
                }
            }
        return false;
    }
}
