using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>Draws a graphic's mesh as textured triangles in world space (screen pixels for an overlay), faded by its groups' alpha.</summary>
internal static class UIMeshDrawer
{
    /// <summary>
    /// raylib's batch keeps a texture only with quads, so each triangle goes as a quad whose last corner repeats.
    /// </summary>
    public static void Draw(VertexHelper mesh, in Matrix4x4 toWorld, Texture2D texture, float alpha)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (indices.Length < 3) return;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Corner(vertices[indices[i]], toWorld, alpha);
            Corner(vertices[indices[i + 1]], toWorld, alpha);
            Corner(vertices[indices[i + 2]], toWorld, alpha);
            Corner(vertices[indices[i + 2]], toWorld, alpha);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(in UIVertex v, in Matrix4x4 toWorld, float alpha)
    {
        var p = Vector3.Transform(v.Position, toWorld);
        UIColors.Set(v.Color, alpha);
        // Images are stored top row first.
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

internal static class UIColors
{
    public static void Set(Engine.Mathematics.Color c, float alpha) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
