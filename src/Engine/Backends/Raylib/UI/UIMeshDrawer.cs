using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>Draws a graphic's mesh as textured triangles in world space (screen pixels for an overlay), faded by its groups' alpha.</summary>
internal static class UIMeshDrawer
{
    /// <summary>
    /// raylib's batch keeps a texture only with quads: two triangles that make a quad (as the mesh builder adds
    /// them) go as that quad, any other triangle as a quad whose last corner repeats.
    /// </summary>
    public static void Draw(VertexHelper mesh, in Matrix4x4 toWorld, uint texture, float alpha)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (indices.Length < 3) return;
        Rlgl.CheckRenderBatchLimit(indices.Length / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        int i = 0;
        while (i + 2 < indices.Length)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Corner(vertices[a], toWorld, alpha);
            Corner(vertices[b], toWorld, alpha);
            Corner(vertices[c], toWorld, alpha);
            if (i + 5 < indices.Length && indices[i + 3] == c && indices[i + 5] == a)
            {
                Corner(vertices[indices[i + 4]], toWorld, alpha);
                i += 6;
                continue;
            }
            Corner(vertices[c], toWorld, alpha);
            i += 3;
        }
        Rlgl.End();
    }

    /// <summary>The box a mesh's vertices cover in local units; false when it has no triangle.</summary>
    public static bool Bounds(VertexHelper mesh, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        if (mesh.Indices.Length < 3) return false;
        foreach (ref readonly var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        return true;
    }

    /// <summary>True when every vertex is drawn fully transparent (a raycast-only area): blending it changes no pixel.</summary>
    public static bool Invisible(VertexHelper mesh, float alpha)
    {
        foreach (ref readonly var v in mesh.Vertices)
        {
            if (UIColors.Alpha(v.Color, alpha) != 0) return false;
        }
        return true;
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
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), Alpha(c, alpha));

    /// <summary>The alpha a vertex of colour c is drawn with under a fade.</summary>
    public static byte Alpha(Engine.Mathematics.Color c, float alpha) => ToByte(c.A * alpha);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
