using System.Numerics;
using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Backend;

/// <summary>Which coarser copy of a round mesh a part small on screen is drawn with, and the copies themselves.</summary>
public sealed class MeshDetailTests
{
    const float Focal = 600f;
    static readonly MeshDetail Perspective = new(Vector3.Zero, Vector3.UnitZ, Focal, orthographic: false);

    static Matrix4x4 At(float depth, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0.3f, -0.2f, depth);

    static float GapPixels(float radiusPixels, int level) => radiusPixels * (1f - MathF.Cos(MathF.PI / MeshDetail.Segments[level]));

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.3f, 25f)]
    [InlineData(0.3f, 60f)]
    [InlineData(0.2f, 150f)]
    [InlineData(2f, 3f)]
    [InlineData(6f, 4f)]
    public void Chosen_level_is_the_coarsest_whose_outline_stays_within_tolerance(float diameter, float depth)
    {
        var world = At(depth, new Vector3(diameter));
        float pixels = diameter * 0.5f * Focal / depth;
        Assert.Equal(pixels, Perspective.RadiusPixels(world), 3);
        foreach (var kind in new[] { PrimitiveMesh.Sphere })
        {
            int level = Perspective.Level(kind, world);
            if (level > 0) Assert.True(GapPixels(pixels, level) <= MeshDetail.TolerancePixels, kind + " level " + level + " strays too far");
            if (level < MeshDetail.Levels - 1) Assert.True(GapPixels(pixels, level + 1) > MeshDetail.TolerancePixels, kind + " could be coarser than " + level);
        }
    }

    [Fact]
    public void Small_far_parts_get_coarser_meshes_than_near_ones()
    {
        int near = Perspective.Level(PrimitiveMesh.Sphere, At(2f, new Vector3(1f)));
        int far = Perspective.Level(PrimitiveMesh.Sphere, At(300f, new Vector3(0.3f)));
        Assert.Equal(0, near);
        Assert.Equal(MeshDetail.Levels - 1, far);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    public void Meshes_other_than_spheres_have_only_the_full_level(PrimitiveMesh kind) =>
        Assert.Equal(0, Perspective.Level(kind, At(500f, new Vector3(0.1f))));

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void Parts_at_or_behind_the_eye_keep_full_detail(float depth) =>
        Assert.Equal(0, Perspective.Level(PrimitiveMesh.Sphere, At(depth, new Vector3(0.5f))));

    [Fact]
    public void The_widest_axis_of_a_stretched_part_sets_its_size()
    {
        float flat = Perspective.RadiusPixels(At(10f, new Vector3(0.1f, 0.1f, 0.1f)));
        Assert.Equal(flat * 8f, Perspective.RadiusPixels(At(10f, new Vector3(0.1f, 0.8f, 0.1f))), 3);
        Assert.Equal(flat * 8f, Perspective.RadiusPixels(Matrix4x4.CreateScale(0.8f, 0.1f, 0.1f) * Matrix4x4.CreateRotationY(0.7f) * At(10f, Vector3.One)), 3);
    }

    [Fact]
    public void Orthographic_size_does_not_shrink_with_depth()
    {
        var lens = new MeshDetail(Vector3.Zero, Vector3.UnitZ, 40f, orthographic: true);
        Assert.Equal(lens.RadiusPixels(At(5f, new Vector3(1f))), lens.RadiusPixels(At(500f, new Vector3(1f))));
        Assert.Equal(20f, lens.RadiusPixels(At(500f, new Vector3(1f))), 3);
    }

    [Fact]
    public void A_camera_pass_measures_pixels_as_its_projection_draws_them()
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);
        var view = new CameraView { Projection = projection, Width = 1280, Height = 720, Position = Vector3.Zero, Forward = Vector3.UnitZ };
        const float depth = 20f;
        // The top of a sphere of diameter 1 through the projection, in pixels above the centre's.
        var top = Vector4.Transform(new Vector4(0f, 0.5f, -depth, 1f), projection);
        float projected = top.Y / top.W * view.Height * 0.5f;
        Assert.Equal(projected, MeshDetail.Of(view).RadiusPixels(At(depth, Vector3.One)), 2);
    }

    public static TheoryData<PrimitiveMesh, int> CoarseCopies()
    {
        var data = new TheoryData<PrimitiveMesh, int>();
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder })
        {
            for (int level = 1; level < MeshDetail.Levels; level++) data.Add(kind, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CoarseCopies))]
    public void Coarse_copies_keep_the_full_extent_and_winding_with_fewer_triangles(PrimitiveMesh kind, int level)
    {
        var full = PrimitiveMeshBuilder.Build(kind);
        var coarse = PrimitiveMeshBuilder.Build(kind, MeshDetail.Segments[level]);
        var finer = PrimitiveMeshBuilder.Build(kind, MeshDetail.Segments[level - 1]);
        Assert.True(coarse.TriangleCount < finer.TriangleCount, "level " + level + " is no coarser");
        Assert.True(Vector3.Distance(Extent(full).Min, Extent(coarse).Min) < 1e-3f);
        Assert.True(Vector3.Distance(Extent(full).Max, Extent(coarse).Max) < 1e-3f);
        foreach (var p in coarse.Positions) Assert.True(Extent(full).Max.Y + 1e-4f >= p.Y && p.Length() < 1.2f, "stray vertex " + p);
        for (int t = 0; t < coarse.TriangleCount; t++)
        {
            int a = coarse.Indices[t * 3], b = coarse.Indices[t * 3 + 1], c = coarse.Indices[t * 3 + 2];
            var cross = Vector3.Cross(coarse.Positions[b] - coarse.Positions[a], coarse.Positions[c] - coarse.Positions[a]);
            Assert.True(Vector3.Dot(cross, coarse.Normals[a] + coarse.Normals[b] + coarse.Normals[c]) < 0f, kind + " triangle " + t);
        }
    }

    static (Vector3 Min, Vector3 Max) Extent(MeshData mesh)
    {
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        return (low, high);
    }
}
