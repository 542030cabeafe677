/*
 * Checks the geometry that PrimitiveMeshBuilder produces for each listed PrimitiveMesh kind,
 * working on plain arrays of positions, normals, indices and texture coordinates. One theory folds
 * all positions into a bounding box and compares it with the table in Sizes. Another walks the
 * index list three at a time and compares each triangle's winding with its vertex normals. The
 * quad gets its own test for facing and texture origin.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Backend;

/// <summary>The built-in meshes as data (nothing is uploaded): their sizes, and triangles wound outside-front for the drawing frame.</summary>
public sealed class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveMesh, Vector3, Vector3> Sizes => new()
    {
        { PrimitiveMesh.Cube, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveMesh.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveMesh.Cylinder, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Plane, new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f) },
        { PrimitiveMesh.Quad, new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Meshes_have_their_documented_extent(PrimitiveMesh kind, Vector3 min, Vector3 max)
    {
        var mesh = PrimitiveMeshBuilder.Build(kind);
        // Each bound starts at the opposite extreme, so the first position replaces both. A mesh
        // with no positions would keep these values and fail the distance checks below.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        Assert.True(Vector3.Distance(min, low) < 1e-3f, kind + " min " + low);
        Assert.True(Vector3.Distance(max, high) < 1e-3f, kind + " max " + high);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    public void Every_triangle_is_wound_for_the_flipped_frame_and_matches_its_normals(PrimitiveMesh kind)
    {
        var mesh = PrimitiveMeshBuilder.Build(kind);
        // Without this check an empty mesh would skip the loop and pass.
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            // For a quad facing -Z, corners (0,0,0), (1,0,0), (0,1,0) give the cross product
            // (0,0,1). The normals sum to (0,0,-3), so the dot product is -3 and the triangle
            // passes. A triangle with no area gives 0 and fails.
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // In the game's left-handed coordinates the cross product of a front face points into the surface.
            Assert.True(Vector3.Dot(cross, normal) < 0f, kind + " triangle " + t);
        }
    }

    [Fact]
    public void Quad_faces_back_along_minus_z_with_uv_origin_at_its_lower_left()
    {
        var quad = PrimitiveMeshBuilder.Quad();
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // FindIndex gives -1 when no corner has both coordinates negative, and the lookup below
        // then throws, which also fails the test.
        int lowerLeft = quad.Positions.ToList().FindIndex(p => p.X < 0 && p.Y < 0);
        Assert.Equal(Vector2.Zero, quad.Uvs[lowerLeft]);
    }
}
