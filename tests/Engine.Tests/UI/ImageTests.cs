/*
 * Checks the meshes Image builds for plain, filled and sliced rectangles, when they are rebuilt,
 * and when an image counts as gray. Each test starts a host before it makes an image, sets
 * properties and reads the result through GetMesh. Bounds and Area measure a whole mesh; other
 * tests read single vertices and so depend on the order in which they are added: in a quad, vertex
 * 0 is the lower-left corner and vertex 2 the upper-right. Positions are relative to the
 * rectangle's centre.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class ImageTests
{
    static Image MakeImage(Vector2 size)
    {
        var canvas = UI.OverlayCanvas();
        return UI.Add<Image>(UI.Box("Image", canvas.RectTransform, Vector2.Zero, size));
    }

    /// <summary>
    /// The sprite covers its whole texture, so texture coordinates run from 0 to 1 and can be
    /// compared directly with a fill share.
    /// </summary>
    static Sprite MakeSprite(int width, int height, Vector4 border = default) =>
        Sprite.Create(Texture.FromPng("Art", ResourceTests.PngHeaderOf((uint)width, (uint)height))!, new Rect(0, 0, width, height), new Vector2(0.5f), 100f, border);

    /// <summary>
    /// Min and max start inverted so that the first vertex sets both; a mesh without vertices
    /// returns a min above its max.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(VertexHelper mesh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < mesh.CurrentVertCount; i++)
        {
            var p = mesh.GetVertex(i).Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>The area the mesh's triangles cover.</summary>
    static float Area(VertexHelper mesh)
    {
        // Half the absolute cross product of two edges, so winding does not matter. Overlapping
        // triangles would count twice, and an empty mesh gives 0.
        float area = 0f;
        for (int i = 0; i < mesh.CurrentIndexCount; i += 3)
        {
            var a = mesh.GetVertex(mesh.GetIndex(i)).Position;
            var b = mesh.GetVertex(mesh.GetIndex(i + 1)).Position;
            var c = mesh.GetVertex(mesh.GetIndex(i + 2)).Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// NaN has its own row because it passes through an ordinary clamp: its comparisons with 0 and
    /// 1 are all false.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_0_to_1(float set, float read)
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(100, 50));
        image.FillAmount = set;
        Assert.Equal(read, image.FillAmount);
    }

    /// <summary>
    /// 0.3 of the 100 width is 30, so origin 0 keeps -50 to -20 and origin 1 keeps 20 to 50.
    /// Vertically 0.3 of 50 is 15, giving -25 to -10 or 10 to 25.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -50f, -25f, -20f, 25f)]
    [InlineData(FillMethod.Horizontal, 1, 20f, -25f, 50f, 25f)]
    [InlineData(FillMethod.Vertical, 0, -50f, -25f, 50f, -10f)]
    [InlineData(FillMethod.Vertical, 1, -50f, 10f, 50f, 25f)]
    public void A_straight_fill_cuts_the_rectangle_from_its_origin(FillMethod method, int origin, float minX, float minY, float maxX, float maxY)
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(100, 50));
        image.Sprite = MakeSprite(64, 32);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.3f;

        var mesh = image.GetMesh();

        var (min, max) = Bounds(mesh);
        Assert.Equal(new Vector2(minX, minY), min, new Vector2Comparer(1e-4f));
        Assert.Equal(new Vector2(maxX, maxY), max, new Vector2Comparer(1e-4f));
        // The texture is cut in the same share.
        float u = mesh.GetVertex(2).Uv.X - mesh.GetVertex(0).Uv.X;
        float v = mesh.GetVertex(2).Uv.Y - mesh.GetVertex(0).Uv.Y;
        Assert.Equal(method == FillMethod.Horizontal ? 0.3f : 1f, u, 4);
        Assert.Equal(method == FillMethod.Vertical ? 0.3f : 1f, v, 4);
    }

    /// <summary>
    /// Area follows the share only at whole eighths, each a triangle of 50 * 50 / 2 = 1250 in this
    /// square. A fill of 0.3 would cover about 2906, not 3000.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(1f)]
    public void A_radial_fill_by_eighths_covers_its_share_of_a_square(float fill)
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = fill;

        Assert.Equal(10000f * fill, Area(image.GetMesh()), 1);
    }

    [Fact]
    public void A_radial_fill_ends_on_the_ray_at_its_share_of_a_turn()
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.3f;

        // 108 degrees clockwise from straight down is 162 degrees: the left edge at 50 * tan(18 degrees) up.
        var mesh = image.GetMesh();
        // Relies on the last vertex being the point on the rim where the sweep stops, here about
        // 16.25 above the centre line.
        var end = mesh.GetVertex(mesh.CurrentVertCount - 1).Position;
        Assert.Equal(-50f, end.X, 3);
        Assert.Equal(50f * MathF.Tan(18f * MathF.PI / 180f), end.Y, 3);
    }

    [Fact]
    public void A_radial_fill_starts_at_its_origin_and_sweeps_clockwise_or_not()
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;

        // From the bottom, clockwise: the lower-left quarter.
        var (min, max) = Bounds(image.GetMesh());
        Assert.Equal(new Vector2(-50, -50), min, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(0, 0), max, new Vector2Comparer(1e-3f));

        // Origin 2 is the top edge, where the default was the bottom; the fill amount is still a
        // quarter.
        image.FillOrigin = 2;
        image.FillClockwise = false;
        (min, max) = Bounds(image.GetMesh());
        // From the top, counter-clockwise: the upper-left quarter.
        Assert.Equal(new Vector2(-50, 0), min, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(0, 50), max, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_shrinks_them_when_they_do_not_fit()
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(200, 100));
        image.Sprite = MakeSprite(64, 64, new Vector4(16, 8, 16, 8));
        image.Type = ImageType.Sliced;

        var mesh = image.GetMesh();
        // Nine cells of four vertices each: neighbouring cells share none.
        Assert.Equal(9 * 4, mesh.CurrentVertCount);
        // The first column ends 16 units in; the corner's texture ends at the border.
        Assert.Equal(-84f, mesh.GetVertex(2).Position.X, 4);
        Assert.Equal(16f / 64f, mesh.GetVertex(2).Uv.X, 5);

        // The two borders need 32 units but have 16, so each shrinks to 8 and the first column
        // runs from -8 to 0. Leaving out the centre drops one quad, while the middle cells of no
        // width still count.
        image.RectTransform.SizeDelta = new Vector2(16, 100);
        image.FillCenter = false;
        mesh = image.GetMesh();
        Assert.Equal(8 * 4, mesh.CurrentVertCount);
        Assert.Equal(0f, mesh.GetVertex(2).Position.X, 4);
    }

    [Fact]
    public void An_image_without_a_sprite_is_a_coloured_quad_over_its_rectangle()
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(100, 50));
        image.Color = Color.Red;

        var mesh = image.GetMesh();

        Assert.Equal(4, mesh.CurrentVertCount);
        Assert.Equal(6, mesh.CurrentIndexCount);
        Assert.Equal(Color.Red, mesh.GetVertex(0).Color);
        Assert.Equal(new Vector3(-50, -25, 0), mesh.GetVertex(0).Position);
        Assert.Equal(new Vector3(50, 25, 0), mesh.GetVertex(2).Position);
    }

    /// <summary>
    /// Counts its builds and adds a one-unit blue quad to the base mesh, so a test can see both
    /// that the override ran and how often.
    /// </summary>
    sealed class TwoQuadImage : Image
    {
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            base.OnPopulateMesh(vh);
            var r = GetPixelAdjustedRect();
            vh.AddQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMin + 1, r.YMin + 1), Color.Blue, Vector2.Zero, Vector2.One);
        }
    }

    [Fact]
    public void A_subclass_builds_its_own_mesh_which_is_rebuilt_only_after_a_change()
    {
        using var host = TestHost.Create();
        var canvas = UI.OverlayCanvas();
        var image = UI.Add<TwoQuadImage>(UI.Box("Custom", canvas.RectTransform, Vector2.Zero, new Vector2(10, 10)));

        Assert.Equal(8, image.GetMesh().CurrentVertCount);
        // Nothing has changed since the last call, so the kept mesh is returned and Builds stays
        // at 1.
        image.GetMesh();
        Assert.Equal(1, image.Builds);

        image.RectTransform.SizeDelta = new Vector2(20, 20);
        image.GetMesh();
        // Changing the fill amount costs a rebuild even though this test never sets a fill type.
        image.FillAmount = 0.5f;
        image.GetMesh();
        Assert.Equal(3, image.Builds);
    }

    [Fact]
    public void The_gray_material_is_a_material_whose_grayscale_float_is_set()
    {
        using var host = TestHost.Create();
        var image = MakeImage(new Vector2(10, 10));
        var gray = new Material("UIGray");
        gray.SetFloat(Graphic.GrayscaleProperty, 1f);

        Assert.False(image.IsGray);
        image.Material = gray;
        Assert.True(image.IsGray);
        // Clearing the material also clears the gray state, which comes from the assigned
        // material.
        image.Material = null;
        Assert.False(image.IsGray);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that differ by up to the tolerance, inclusive, on each axis
/// separately; a NaN on either axis never matches.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
    /// <summary>
    /// Nearly equal vectors must share a hash code, and with a tolerance only a constant can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
