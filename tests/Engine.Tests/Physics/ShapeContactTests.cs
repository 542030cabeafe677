using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

public class ShapeContactTests
{
    // shape a at the origin, shape b placed at (x, y, z); whether they overlap or touch.
    [Theory]
    // sphere against each shape
    [InlineData("sphere", "sphere", 0.99f, 0, 0, true)]
    [InlineData("sphere", "sphere", 1f, 0, 0, true)] // tangent
    [InlineData("sphere", "sphere", 1.01f, 0, 0, false)]
    [InlineData("sphere", "box", 1f, 0, 0, true)] // face tangent
    [InlineData("sphere", "box", 1.01f, 0, 0, false)]
    [InlineData("sphere", "box", 0.85f, 0.85f, 0, true)] // edge: distance 0.495 from the edge
    [InlineData("sphere", "box", 0.86f, 0.86f, 0, false)] // edge: 0.509
    [InlineData("sphere", "box", 0, 0, 0, true)] // centre inside
    [InlineData("sphere", "capsule", 0, 1.5f, 0, true)] // cap tangent
    [InlineData("sphere", "capsule", 0, 1.51f, 0, false)]
    [InlineData("sphere", "capsule", 1f, 0, 0, true)] // side tangent
    [InlineData("sphere", "capsule", 0.7f, 1.2f, 0, true)] // near the cap: 0.86 from the axis end
    [InlineData("sphere", "capsule", 0.8f, 1.3f, 0, false)] // 1.0 from the axis end
    // box against each shape
    [InlineData("box", "box", 1f, 0, 0, true)] // faces touch
    [InlineData("box", "box", 1.01f, 0, 0, false)]
    [InlineData("box", "box", 0.99f, 0.99f, 0.99f, true)] // corners overlap
    [InlineData("box", "box", 1.01f, 1.01f, 0, false)]
    [InlineData("box", "box45", 1.2071f, 0, 0, true)] // rotated corner touches a face
    [InlineData("box", "box45", 1.22f, 0, 0, false)]
    [InlineData("box45", "box45", 1.4142f, 0, 0, true)] // two rotated corners meet
    [InlineData("box45", "box45", 1.0607f, 0, 1.0607f, false)] // face to face along their turned axis, 0.5 apart
    [InlineData("box45", "box45", 0.7071f, 0, 0.7071f, true)] // face to face, touching
    [InlineData("box", "capsule", 1f, 0, 0, true)] // side tangent
    [InlineData("box", "capsule", 1.01f, 0, 0, false)]
    [InlineData("box", "capsule", 0, 1.5f, 0, true)] // cap tangent to the top
    [InlineData("box", "capsule", 0.85f, 1.35f, 0, true)] // cap near the top edge: 0.495
    [InlineData("box", "capsule", 0.86f, 1.36f, 0, false)]
    [InlineData("box", "capsuleX", 0, 0.75f, 0, true)] // lying capsule on top of the box
    [InlineData("box", "capsuleX", 0, 0.76f, 0, false)]
    [InlineData("box", "capsuleX", 0, 0, 0, true)] // axis through the box
    [InlineData("box", "capsuleX", 1.74f, 0, 0, true)] // cap end reaches the face
    [InlineData("box", "capsuleX", 1.76f, 0, 0, false)]
    // capsule against capsule
    [InlineData("capsule", "capsule", 1f, 0, 0, true)] // parallel sides touch
    [InlineData("capsule", "capsule", 1.01f, 0, 0, false)]
    [InlineData("capsule", "capsuleX", 0, 1.25f, 0, true)] // lying capsule on the upright's top
    [InlineData("capsule", "capsuleX", 0, 1.26f, 0, false)]
    [InlineData("capsule", "capsuleX", 0, 0, 0.75f, true)] // crossing, side by side
    [InlineData("capsule", "capsuleX", 0, 0, 0.76f, false)]
    [InlineData("capsuleX", "capsuleX", 2.5f, 0, 0, true)] // end to end
    [InlineData("capsuleX", "capsuleX", 2.51f, 0, 0, false)]
    public void Overlap_table(string a, string b, float x, float y, float z, bool expected)
    {
        var shapeA = TestShapes.Get(a);
        var shapeB = TestShapes.At(b, x, y, z);
        Assert.Equal(expected, ShapeContact.Overlaps(shapeA, shapeB));
        Assert.Equal(expected, ShapeContact.Overlaps(shapeB, shapeA));
    }

    // The overlap answer agrees with the full contact's along a line through b's start, in coarse steps out to twice
    // the distance and in fine ones around the touching distance given, whichever shape comes first.
    [Theory]
    [InlineData("sphere", "sphere", 1f, 0f, 0f)]
    [InlineData("sphere", "sphere", 0.6f, 0.8f, 0f)]
    [InlineData("sphere", "box", 1f, 0f, 0f)]
    [InlineData("sphere", "box", 0.8535534f, 0.8535534f, 0f)]
    [InlineData("box45", "sphere", 1.2071068f, 0f, 0f)]
    [InlineData("sphere", "capsule", 0f, 1.5f, 0f)]
    public void Overlap_agrees_with_the_contact_near_touching(string a, string b, float x, float y, float z)
    {
        var start = new Vector3(x, y, z);
        var direction = Vector3.Normalize(start);
        for (int step = -1200; step <= 1200; step++)
        {
            float offset = step is >= -200 and <= 200 ? step * 1E-06f : step * 1E-03f;
            var at = direction * (start.Length() + offset);
            var shapeA = TestShapes.Get(a);
            var shapeB = TestShapes.At(b, at.X, at.Y, at.Z);
            Assert.Equal(ShapeContact.Compute(shapeA, shapeB, ShapeContact.TouchEpsilon, out _, out _), ShapeContact.Overlaps(shapeA, shapeB));
            Assert.Equal(ShapeContact.Compute(shapeB, shapeA, ShapeContact.TouchEpsilon, out _, out _), ShapeContact.Overlaps(shapeB, shapeA));
        }
    }

    [Fact]
    public void Scaled_and_rotated_box_is_tested_by_its_own_axes()
    {
        // A 4 x 1 x 1 box turned 90 degrees about y: long along z.
        var bar = WorldShape.Box(Vector3.Zero, Rotations.Euler(0, 90, 0), new Vector3(2f, 0.5f, 0.5f));
        Assert.True(ShapeContact.Overlaps(bar, WorldShape.Sphere(new Vector3(0, 0, 2.4f), 0.5f)));
        Assert.False(ShapeContact.Overlaps(bar, WorldShape.Sphere(new Vector3(2.4f, 0, 0), 0.5f)));
        Assert.True(ShapeContact.Overlaps(bar, WorldShape.Sphere(new Vector3(0.99f, 0, 0), 0.5f)));
    }

    public static TheoryData<string, string, Vector3, Vector3, float> Penetrations => new()
    {
        // a at the origin, b at the offset: normal from a toward b, depth.
        { "sphere", "sphere", new Vector3(0.8f, 0, 0), Vector3.UnitX, 0.2f },
        { "sphere", "sphere", Vector3.Zero, Vector3.UnitY, 1f }, // same centre: push up
        { "box", "sphere", new Vector3(0, 0.8f, 0), Vector3.UnitY, 0.2f },
        { "box", "sphere", new Vector3(0, 0.4f, 0), Vector3.UnitY, 0.6f }, // centre inside, nearest face on top
        { "sphere", "box", new Vector3(-0.8f, 0, 0), -Vector3.UnitX, 0.2f },
        { "box", "box", new Vector3(0.9f, 0.2f, 0), Vector3.UnitX, 0.1f },
        { "box", "box", new Vector3(0.1f, -0.7f, 0.1f), -Vector3.UnitY, 0.3f },
        { "slab", "capsule", new Vector3(0.3f, 0.9f, 0), Vector3.UnitY, 0.1f }, // capsule standing 0.1 deep in the ground
        { "slab", "capsuleX", new Vector3(0, 0.05f, 0), Vector3.UnitY, 0.2f }, // lying capsule's axis above the top
        { "box", "capsuleX", new Vector3(0, 0.3f, 0), Vector3.UnitY, 0.45f }, // axis through the box: out the top
        { "capsule", "capsule", new Vector3(0.6f, 0.3f, 0), Vector3.UnitX, 0.4f },
        { "capsule", "capsuleX", new Vector3(0, 0, 0.5f), Vector3.UnitZ, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Penetrations))]
    public void Penetration_depth_and_normal(string a, string b, Vector3 offset, Vector3 normal, float depth)
    {
        var shapeA = TestShapes.Get(a);
        var shapeB = TestShapes.Get(b).Translated(offset);
        Assert.True(ShapeContact.Compute(shapeA, shapeB, 0f, out var foundNormal, out float foundDepth));
        MathAssert.Near(normal, foundNormal, 1E-03f);
        MathAssert.Near(depth, foundDepth, 1E-03f);

        // Moving b by the depth along the normal leaves the shapes touching, not overlapping.
        var separated = shapeB.Translated(foundNormal * foundDepth);
        Assert.True(ShapeContact.Compute(shapeA, separated, 1E-03f, out _, out float after));
        MathAssert.Near(0f, after, 2E-03f);
    }

    [Fact]
    public void Separation_within_the_margin_reports_a_negative_depth()
    {
        var a = TestShapes.Get("sphere");
        var b = TestShapes.At("box", 1.005f, 0, 0);
        Assert.False(ShapeContact.Compute(a, b, 0f, out _, out _));
        Assert.True(ShapeContact.Compute(a, b, 0.01f, out var normal, out float depth));
        MathAssert.Near(-0.005f, depth, 1E-04f);
        MathAssert.Near(Vector3.UnitX, normal);
    }
}
