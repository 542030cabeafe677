using Engine.Mathematics;

namespace Engine;

/// <summary>Draws a built-in mesh with the renderer's material; <see cref="PrimitiveMesh.None"/> draws nothing.</summary>
public sealed class MeshRenderer : Renderer
{
    [field: Serialized]
    public PrimitiveMesh Mesh { get; set; }

    internal override bool HasContent => Mesh != PrimitiveMesh.None;

    protected override Bounds ComputeBounds() => MeshBounds.Transform(MeshBounds.Of(Mesh), Transform.LocalToWorldMatrix);
}
