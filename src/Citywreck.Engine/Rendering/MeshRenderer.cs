using System.Numerics;

namespace Citywreck.Engine;

/// <summary>Draws a mesh with a material at its object's transform. Equal mesh and material pairs are drawn in one batch.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _material;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh == value) return; _mesh = value; _system?.RendererChanged(this); }
    }

    public Material? Material
    {
        get => _material;
        set { if (_material == value) return; _material = value; _system?.RendererChanged(this); }
    }

    /// <summary>The mesh's box in world space.</summary>
    public BoundingBox WorldBounds => Mesh == null
        ? new BoundingBox(Transform.Position, Transform.Position)
        : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    // What the draw plan keeps between frames: it is worked out again only when the object moves.
    [NonCopied] internal RenderSystem? _system;
    [NonCopied] internal long Seq;
    [NonCopied] internal Matrix4x4 PlanMatrix;
    [NonCopied] internal Vector3 PlanCenter;
    [NonCopied] internal float PlanRadius;
    [NonCopied] internal int PlanKey = -1;
    [NonCopied] internal RenderSystem.Cell? PlanCell;
    [NonCopied] internal int PlanSlot = -1;
    [NonCopied] internal bool PlanStale;
    [NonCopied] internal int PlanMovedAt;

    protected internal override void OnEnabled() => RenderSystem.Of(World).Register(this);
    protected internal override void OnDisabled() => RenderSystem.Of(World).Unregister(this);
    protected internal override void OnDestroyed() => RenderSystem.Of(World).Unregister(this);
}
