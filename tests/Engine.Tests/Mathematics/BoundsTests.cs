/*
 * Tests the Bounds box: its linked properties, growing it, and its point, box and ray queries.
 * Most tests start from the Unit box and compare against values worked out by hand. Exact equality
 * is used where the arithmetic is exact in floats, and Near with a tolerance for distances.
 */
using System.Numerics;
using Engine.Mathematics;
using static Engine.Tests.Mathematics.MathAssert;

namespace Engine.Tests.Mathematics;

public class BoundsTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Edges are 2 long, so the faces lie at -1 and 1. Each read builds a new box, so a test can
    /// change its copy freely.
    /// </summary>
    static Bounds Unit => new(Vector3.Zero, V(2, 2, 2));

    [Fact]
    public void Size_extents_min_and_max_agree()
    {
        // The arguments are centre and full size: extents are half of (4, 6, 8), so x runs from 1
        // - 2 = -1 to 1 + 2 = 3.
        var bounds = new Bounds(V(1, 2, 3), V(4, 6, 8));
        Assert.Equal(V(2, 3, 4), bounds.Extents);
        Assert.Equal(V(4, 6, 8), bounds.Size);
        Assert.Equal(V(-1, -1, -1), bounds.Min);
        Assert.Equal(V(3, 5, 7), bounds.Max);

        bounds.SetMinMax(V(0, 0, 0), V(2, 4, 6));
        Assert.Equal(V(1, 2, 3), bounds.Center);
        Assert.Equal(V(2, 4, 6), bounds.Size);

        // Setting Max keeps Min in place, so both centre and size change: the centre becomes (2,
        // 2, 3) and the size (4, 4, 6).
        bounds.Max = V(4, 4, 6);
        Assert.Equal(V(0, 0, 0), bounds.Min);
        Assert.Equal(V(4, 4, 6), bounds.Max);
        Assert.Equal(bounds, Bounds.FromMinMax(V(0, 0, 0), V(4, 4, 6)));
    }

    [Fact]
    public void Encapsulate_gives_the_union()
    {
        Bounds bounds = Unit;
        // The added box spans (4, -2, -1) to (6, 2, 1), so the union takes x from -1 of the first
        // box to 6 of the second.
        bounds.Encapsulate(new Bounds(V(5, 0, 0), V(2, 4, 2)));
        Assert.Equal(V(-1, -2, -1), bounds.Min);
        Assert.Equal(V(6, 2, 1), bounds.Max);

        bounds.Encapsulate(V(0, 0, -10));
        Assert.Equal(V(-1, -2, -10), bounds.Min);
        Assert.Equal(V(6, 2, 1), bounds.Max);

        // A point already inside must leave the box unchanged.
        bounds.Encapsulate(V(0, 0, 0));
        Assert.Equal(V(-1, -2, -10), bounds.Min);
    }

    [Fact]
    public void Encapsulate_from_an_empty_box_at_a_point_grows_from_that_point()
    {
        // A box of zero size still counts as a point: growing it to x = 5 gives 3 to 5, neither
        // dropping the start nor pulling in the origin.
        var bounds = new Bounds(V(3, 3, 3), Vector3.Zero);
        bounds.Encapsulate(V(5, 3, 3));
        Assert.Equal(V(3, 3, 3), bounds.Min);
        Assert.Equal(V(5, 3, 3), bounds.Max);
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 1, 1, true)]
    [InlineData(-1, 0.5f, 0, true)]
    [InlineData(1.001f, 0, 0, false)]
    [InlineData(0, -2, 0, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Unit.Contains(V(x, y, z)));
    }

    /// <summary>
    /// Each coordinate is clamped to -1..1 on its own. In the last row (-2, 0.5, 5) becomes (-1,
    /// 0.5, 1), with squared distance 1 + 0 + 16 = 17. A point inside is its own closest point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0)]
    [InlineData(3, 0, 0, 1, 0, 0, 4)]
    [InlineData(3, 3, 0, 1, 1, 0, 8)]
    [InlineData(-2, 0.5f, 5, -1, 0.5f, 1, 17)]
    public void ClosestPoint_and_SqrDistance(float x, float y, float z, float cx, float cy, float cz, float sqrDistance)
    {
        Assert.Equal(V(cx, cy, cz), Unit.ClosestPoint(V(x, y, z)));
        Near(sqrDistance, Unit.SqrDistance(V(x, y, z)), 1E-05f);
    }

    /// <summary>
    /// Both boxes reach 1 from their centres, so at a distance of 2 the faces just touch, and that
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0, 0, true)]
    [InlineData(2, 0, 0, true)]
    [InlineData(2.01f, 0, 0, false)]
    [InlineData(0, 0, -2.5f, false)]
    [InlineData(0, 0, 0, true)]
    public void Intersects_counts_touching(float x, float y, float z, bool expected)
    {
        var other = new Bounds(V(x, y, z), V(2, 2, 2));
        Assert.Equal(expected, Unit.Intersects(other));
        Assert.Equal(expected, other.Intersects(Unit));
    }

    [Fact]
    public void Expand_grows_the_size()
    {
        Bounds bounds = Unit;
        // The amount is added to the whole size, not to each side: 2 + 2 = 4.
        bounds.Expand(2f);
        Assert.Equal(V(4, 4, 4), bounds.Size);
        bounds.Expand(V(2, 0, 0));
        Assert.Equal(V(6, 4, 4), bounds.Size);
        Assert.Equal(Vector3.Zero, bounds.Center);
    }

    [Fact]
    public void IntersectRay_returns_the_entry_distance()
    {
        Assert.True(Unit.IntersectRay(V(-5, 0, 0), V(1, 0, 0), out float distance));
        Near(4f, distance, 1E-05f);

        // The ray enters at the corner edge (-1, -1, 0), 4 along both x and y, so the distance is
        // the root of 16 + 16. The direction is normalised to make the result a true length.
        Assert.True(Unit.IntersectRay(V(-5, -5, 0), Vector3.Normalize(V(1, 1, 0)), out distance));
        Near(MathF.Sqrt(32f), distance, 1E-04f);
    }

    [Fact]
    public void IntersectRay_from_inside_hits_at_zero()
    {
        // The box extends behind the origin of the ray, yet the distance must be 0, not negative.
        Assert.True(Unit.IntersectRay(Vector3.Zero, V(0, 0, 1), out float distance));
        Assert.Equal(0f, distance);
    }

    /// <summary>
    /// In order: pointing away from the box, passing parallel above it at y = 2, moving only in y
    /// while x stays outside, and a diagonal that leaves in y as it nears in x.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0, -1, 0, 0)]
    [InlineData(-5, 2, 0, 1, 0, 0)]
    [InlineData(-5, 0, 0, 0, 1, 0)]
    [InlineData(-5, -5, 0, 1, -1, 0)]
    public void IntersectRay_misses(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        Assert.False(Unit.IntersectRay(V(ox, oy, oz), V(dx, dy, dz), out _));
    }
}
