namespace Engine;

/// <summary>Draws a built-in mesh with the renderer's material; <see cref="PrimitiveMesh.None"/> draws nothing.</summary>
public sealed class MeshRenderer : Renderer
{
    [Serialized] PrimitiveMesh mesh;

    public PrimitiveMesh Mesh
    {
        get => mesh;
        set => mesh = value;
    }
}
