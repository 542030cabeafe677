using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>Builds the built-in meshes in object space (see <see cref="PrimitiveMesh"/> for their sizes).</summary>
internal static class PrimitiveMeshBuilder
{
    /// <summary>Segments around the full round meshes.</summary>
    public const int FullSegments = 24;

    /// <summary>
    /// A mesh of kind; the round ones with segments around them (and two thirds as many latitude bands, even).
    /// Coarser copies than the full one straddle the round outline (see <see cref="Straddle"/>) instead of lying inside it.
    /// </summary>
    public static MeshData Build(PrimitiveMesh kind, int segments = FullSegments) => kind switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(segments),
        PrimitiveMesh.Cylinder => Cylinder(segments),
        PrimitiveMesh.Capsule => Capsule(segments),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Quad => Quad(),
        PrimitiveMesh.Disc => Disc(segments),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No mesh for this kind."),
    };

    /// <summary>Side 1, centred on the origin.</summary>
    public static MeshData Cube()
    {
        var mesh = new MeshData();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // two axes across the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            int a = mesh.AddVertex(centre - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = mesh.AddVertex(centre + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int c = mesh.AddVertex(centre + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int d = mesh.AddVertex(centre - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            mesh.AddQuad(a, b, c, d, n);
        }
        return mesh;
    }

    /// <summary>Diameter 1.</summary>
    public static MeshData Sphere(int segments = FullSegments)
    {
        var mesh = new MeshData();
        AddLatitudeBands(mesh, segments, 0.5f, 0f, RingsFor(segments), 0f, MathF.PI);
        return mesh;
    }

    /// <summary>Diameter 1, height 2 along y, with caps.</summary>
    public static MeshData Cylinder(int segments = FullSegments)
    {
        var mesh = new MeshData();
        float radius = 0.5f * Straddle(segments, segments);
        AddSide(mesh, segments, radius, -1f, 1f);
        AddCap(mesh, segments, radius, 1f, Vector3.UnitY);
        AddCap(mesh, segments, radius, -1f, -Vector3.UnitY);
        return mesh;
    }

    /// <summary>Diameter 1 at y = 0, facing +y: a cylinder's cap alone.</summary>
    public static MeshData Disc(int segments = FullSegments)
    {
        var mesh = new MeshData();
        AddCap(mesh, segments, 0.5f * Straddle(segments, segments), 0f, Vector3.UnitY);
        return mesh;
    }

    /// <summary>Diameter 1, height 2 along y: a side of height 1 between two half spheres.</summary>
    public static MeshData Capsule(int segments = FullSegments)
    {
        var mesh = new MeshData();
        int rings = RingsFor(segments);
        AddSide(mesh, segments, 0.5f * Straddle(segments, segments), -0.5f, 0.5f);
        AddLatitudeBands(mesh, segments, 0.5f, 0.5f, rings / 2, 0f, MathF.PI / 2f);
        AddLatitudeBands(mesh, segments, 0.5f, -0.5f, rings / 2, MathF.PI / 2f, MathF.PI);
        return mesh;
    }

    /// <summary>
    /// How much a coarse copy's polygon of steps sides a whole turn is widened so that its corners lie outside the
    /// circle by as much as its edges' middles lie inside: 2 / (1 + cos(pi / steps)); 1 for the full meshes.
    /// </summary>
    public static float Straddle(int segments, int steps) => segments >= FullSegments ? 1f : 2f / (1f + MathF.Cos(MathF.PI / steps));

    /// <summary>10 x 10 in x-z, facing +y.</summary>
    public static MeshData Plane()
    {
        var mesh = new MeshData();
        var up = Vector3.UnitY;
        int a = mesh.AddVertex(new Vector3(-5, 0, -5), up, new Vector2(0, 0));
        int b = mesh.AddVertex(new Vector3(5, 0, -5), up, new Vector2(1, 0));
        int c = mesh.AddVertex(new Vector3(5, 0, 5), up, new Vector2(1, 1));
        int d = mesh.AddVertex(new Vector3(-5, 0, 5), up, new Vector2(0, 1));
        mesh.AddQuad(a, b, c, d, up);
        return mesh;
    }

    /// <summary>1 x 1 in x-y, facing -z; uv (0, 0) at the lower-left corner.</summary>
    public static MeshData Quad()
    {
        var mesh = new MeshData();
        var back = -Vector3.UnitZ;
        int a = mesh.AddVertex(new Vector3(-0.5f, -0.5f, 0), back, new Vector2(0, 0));
        int b = mesh.AddVertex(new Vector3(0.5f, -0.5f, 0), back, new Vector2(1, 0));
        int c = mesh.AddVertex(new Vector3(0.5f, 0.5f, 0), back, new Vector2(1, 1));
        int d = mesh.AddVertex(new Vector3(-0.5f, 0.5f, 0), back, new Vector2(0, 1));
        mesh.AddQuad(a, b, c, d, back);
        return mesh;
    }

    /// <summary>Latitude bands of a whole sphere: two thirds of the segments, rounded to even, at least 4.</summary>
    internal static int RingsFor(int segments) => Math.Max(4, (int)MathF.Round(segments / 3f) * 2);

    /// <summary>Bands of a sphere of radius centred at (0, centreY, 0), from polar angle from to to (0 is the top).</summary>
    static void AddLatitudeBands(MeshData mesh, int segments, float radius, float centreY, int bands, float from, float to)
    {
        var centre = new Vector3(0, centreY, 0);
        int first = mesh.VertexCount;
        // Widened around for the segments (so the rings meet a capsule's side) and up and down for the bands (a whole turn of 2 x rings steps).
        float around = Straddle(segments, segments);
        var widen = new Vector3(around, Straddle(segments, 2 * RingsFor(segments)), around);
        for (int ring = 0; ring <= bands; ring++)
        {
            float polar = from + (to - from) * ring / bands;
            for (int seg = 0; seg <= segments; seg++)
            {
                float azimuth = MathF.Tau * seg / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                mesh.AddVertex(centre + n * widen * radius, n, new Vector2((float)seg / segments, 1f - polar / MathF.PI));
            }
        }
        int row = segments + 1;
        for (int ring = 0; ring < bands; ring++)
        {
            for (int seg = 0; seg < segments; seg++)
            {
                int a = first + ring * row + seg;
                int b = a + 1;
                int c = a + row + 1;
                int d = a + row;
                var outward = Vector3.Normalize(mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c] + mesh.Positions[d] - 4 * centre);
                mesh.AddQuad(a, b, c, d, outward);
            }
        }
    }

    static void AddSide(MeshData mesh, int segments, float radius, float bottom, float top)
    {
        int first = mesh.VertexCount;
        for (int seg = 0; seg <= segments; seg++)
        {
            float azimuth = MathF.Tau * seg / segments;
            var n = new Vector3(MathF.Cos(azimuth), 0, MathF.Sin(azimuth));
            float u = (float)seg / segments;
            mesh.AddVertex(new Vector3(n.X * radius, bottom, n.Z * radius), n, new Vector2(u, 0));
            mesh.AddVertex(new Vector3(n.X * radius, top, n.Z * radius), n, new Vector2(u, 1));
        }
        for (int seg = 0; seg < segments; seg++)
        {
            int a = first + seg * 2;
            float azimuth = MathF.Tau * (seg + 0.5f) / segments;
            mesh.AddQuad(a, a + 2, a + 3, a + 1, new Vector3(MathF.Cos(azimuth), 0, MathF.Sin(azimuth)));
        }
    }

    static void AddCap(MeshData mesh, int segments, float radius, float y, Vector3 outward)
    {
        int centre = mesh.AddVertex(new Vector3(0, y, 0), outward, new Vector2(0.5f, 0.5f));
        int first = mesh.VertexCount;
        for (int seg = 0; seg <= segments; seg++)
        {
            float azimuth = MathF.Tau * seg / segments;
            float x = MathF.Cos(azimuth), z = MathF.Sin(azimuth);
            mesh.AddVertex(new Vector3(x * radius, y, z * radius), outward, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int seg = 0; seg < segments; seg++) mesh.AddTriangle(centre, first + seg, first + seg + 1, outward);
    }
}
