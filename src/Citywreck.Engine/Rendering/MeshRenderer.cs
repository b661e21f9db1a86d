namespace Citywreck.Engine;

/// <summary>Draws a mesh with a material at its object's transform. Equal mesh and material pairs are drawn in one batch.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>The mesh's box in world space.</summary>
    public BoundingBox WorldBounds => Mesh == null
        ? new BoundingBox(Transform.Position, Transform.Position)
        : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    protected internal override void OnEnabled() => RenderSystem.Of(World).Register(this);
    protected internal override void OnDisabled() => RenderSystem.Of(World).Unregister(this);
    protected internal override void OnDestroyed() => RenderSystem.Of(World).Unregister(this);
}
