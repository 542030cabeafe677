/*
 * Upload turns a MeshData into a raylib mesh by filling native buffers from its vertices and
 * indices, sending them to the GPU and returning the mesh for the caller to own.
 */
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>Copies mesh data into native buffers and uploads it; the mesh is freed with UnloadMesh.</summary>
internal static unsafe class MeshUpload
{
    public static Mesh Upload(MeshData data)
    {
        // These buffers come from raylib's allocator because UnloadMesh later releases them with
        // the matching free.
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)RL.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float))),
            Indices = (ushort*)RL.MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var uv = data.Uvs[i];
            // Three floats per vertex: vertex 2 fills slots 6 to 8 here and slots 4 and 5 of
            // TexCoords.
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        // Takes the mesh by ref to write its GPU buffer ids into it, so it must precede the
        // return.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
