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

    /// <summary>How far a level's outline strays from the circle: inside for the full mesh, half as far either way for the widened coarse ones.</summary>
    static float GapPixels(float radiusPixels, int level)
    {
        float cos = MathF.Cos(MathF.PI / MeshDetail.Segments[level]);
        return radiusPixels * (level == 0 ? 1f - cos : (1f - cos) / (1f + cos));
    }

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
            Assert.Equal(pixels <= MeshDetail.BoxPixels, level == MeshDetail.BoxLevel);
            if (level == MeshDetail.BoxLevel) continue;
            if (level > 0) Assert.True(GapPixels(pixels, level) <= MeshDetail.TolerancePixels, kind + " level " + level + " strays too far");
            if (level < MeshDetail.Levels - 1) Assert.True(GapPixels(pixels, level + 1) > MeshDetail.TolerancePixels, kind + " could be coarser than " + level);
        }
    }

    [Fact]
    public void Small_far_parts_get_boxes_and_near_ones_full_meshes()
    {
        int near = Perspective.Level(PrimitiveMesh.Sphere, At(2f, new Vector3(1f)));
        int far = Perspective.Level(PrimitiveMesh.Sphere, At(300f, new Vector3(0.3f)));
        Assert.Equal(0, near);
        Assert.Equal(MeshDetail.BoxLevel, far);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    public void Meshes_that_are_not_round_have_only_the_full_level(PrimitiveMesh kind) =>
        Assert.Equal(0, Perspective.Level(kind, At(500f, new Vector3(0.1f))));

    /// <summary>
    /// Parts of the sample characters under an orthographic lens of pixelsPerUnit: levels 0 to 4 are 24, 16, 12, 8
    /// and 4 segments. A capsule's sides follow its thickness, its caps its length; a part within a pixel is a box.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Capsule, 0.18f, 0.45f, 40f, 3)] // a leg 3.6 px thick, its caps 9 px long
    [InlineData(PrimitiveMesh.Capsule, 0.14f, 0.25f, 40f, 3)] // an arm 2.8 px thick, its caps 5 px long
    [InlineData(PrimitiveMesh.Capsule, 0.18f, 0.45f, 160f, 1)] // the leg close up: 14 px thick, caps 36 px
    [InlineData(PrimitiveMesh.Capsule, 0.04f, 0.5f, 40f, 3)] // a thin rod: its long caps keep it at 8 segments
    [InlineData(PrimitiveMesh.Capsule, 0.18f, 0.45f, 8f, 4)] // the leg far off: under a pixel thick, 1.8 px long
    [InlineData(PrimitiveMesh.Cylinder, 0.88f, 0.02f, 40f, 1)] // a ground shadow 17.6 px across its radius
    [InlineData(PrimitiveMesh.Cylinder, 0.88f, 0.02f, 10f, 3)] // the shadow at 4.4 px
    [InlineData(PrimitiveMesh.Cylinder, 0.02f, 2f, 40f, 4)] // a long thin pole: its sides are all that are round
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f, 40f, 2)] // a head 10 px across its radius
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f, 5f, 4)] // the head at 1.25 px
    [InlineData(PrimitiveMesh.Sphere, 0.04f, 0.04f, 40f, 5)] // an eye 0.8 px: a box
    [InlineData(PrimitiveMesh.Capsule, 0.04f, 0.045f, 40f, 5)] // a stub within a pixel every way: a box
    [InlineData(PrimitiveMesh.Cylinder, 0.88f, 0.02f, 2f, 5)] // the shadow 1.76 px across: a box
    [InlineData(PrimitiveMesh.Disc, 0.88f, 0.02f, 40f, 1)] // a ground shadow as a flat disc: as the cylinder
    [InlineData(PrimitiveMesh.Disc, 0.88f, 0.02f, 10f, 3)]
    [InlineData(PrimitiveMesh.Disc, 0.88f, 0.02f, 2f, 5)]
    public void Level_follows_the_parts_size_on_screen(PrimitiveMesh kind, float thickness, float length, float pixelsPerUnit, int level)
    {
        var lens = new MeshDetail(Vector3.Zero, Vector3.UnitZ, pixelsPerUnit, orthographic: true);
        var world = Matrix4x4.CreateScale(thickness, length, thickness) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(1f, 2f, 30f);
        Assert.Equal(level, lens.Level(kind, world));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Disc)]
    public void A_box_keeps_the_round_parts_section_area_and_length(PrimitiveMesh kind)
    {
        var fit = MeshDetail.BoxFit(kind);
        var (low, high) = Extent(PrimitiveMeshBuilder.Build(MeshDetail.BoxMesh(kind)));
        var span = Vector3.Transform(high, fit) - Vector3.Transform(low, fit);
        var (roundLow, roundHigh) = Extent(PrimitiveMeshBuilder.Build(kind));
        // The round kinds' section is a circle of diameter 1; a sphere's box is a cube, the others keep their length along y (none for the disc).
        Assert.Equal(MathF.PI / 4f, span.X * span.Z, 4);
        Assert.Equal(kind == PrimitiveMesh.Sphere ? span.X : roundHigh.Y - roundLow.Y, span.Y, 4);
    }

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
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Disc })
        {
            for (int level = 1; level < MeshDetail.Levels; level++) data.Add(kind, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CoarseCopies))]
    public void Coarse_copies_straddle_the_full_outline_and_keep_the_winding_with_fewer_triangles(PrimitiveMesh kind, int level)
    {
        var full = PrimitiveMeshBuilder.Build(kind);
        int segments = MeshDetail.Segments[level];
        var coarse = PrimitiveMeshBuilder.Build(kind, segments);
        var finer = PrimitiveMeshBuilder.Build(kind, MeshDetail.Segments[level - 1]);
        Assert.True(coarse.TriangleCount < finer.TriangleCount, "level " + level + " is no coarser");
        // Corners on the axes lie outside the round outline by as much as the edges' middles lie inside it.
        float cos = MathF.Cos(MathF.PI / segments);
        float outside = 0.5f * (2f / (1f + cos) - 1f);
        var (low, high) = Extent(coarse);
        var (fullLow, fullHigh) = Extent(full);
        Assert.Equal(fullHigh.X + outside, high.X, 3);
        Assert.Equal(fullLow.Z - outside, low.Z, 3);
        Assert.InRange(high.Y, fullHigh.Y, fullHigh.Y + outside);
        Assert.InRange(low.Y, fullLow.Y - outside, fullLow.Y);
        // The middle of the edge between the widest ring's first two corners lies inside by the same.
        var corners = coarse.Positions.Select(p => new Vector2(p.X, p.Z)).Where(p => p.Length() > 0.5f + outside - 1e-4f).ToList();
        var first = corners.MinBy(p => MathF.Abs(MathF.Atan2(p.Y, p.X)));
        var second = corners.MinBy(p => MathF.Abs(MathF.Atan2(p.Y, p.X) - MathF.Tau / segments));
        Assert.Equal(MathF.Tau / segments, MathF.Atan2(second.Y, second.X) - MathF.Atan2(first.Y, first.X), 3);
        Assert.Equal(0.5f - outside, ((first + second) * 0.5f).Length(), 3);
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
