using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

public class ShapeCastTests
{
    static WorldShape Cube(float x, float y, float z, float half = 0.25f, float yaw = 0f) =>
        WorldShape.Box(new Vector3(x, y, z), Rotations.Euler(0, yaw, 0), new Vector3(half));

    // A cast from (x, y, z) along (dx, dy, dz) at most 10 long against a shape at the origin; expected distance or -1.
    [Theory]
    // box of half size 0.25 falling onto each shape
    [InlineData("box", "box", 0, 5, 0, 0, -1, 0, 4.25f)]
    [InlineData("box", "sphere", 0, 5, 0, 0, -1, 0, 4.25f)]
    [InlineData("box", "capsule", 0, 5, 0, 0, -1, 0, 3.75f)]
    [InlineData("box", "capsuleX", 0.9f, 5, 0, 0, -1, 0, 4.5f)]
    [InlineData("box", "box", 0.74f, 5, 0, 0, -1, 0, 4.25f)] // edges just overlap
    [InlineData("box", "box", 0.76f, 5, 0, 0, -1, 0, -1f)] // passes beside
    [InlineData("box", "sphere", 0.7f, 5, 0, 0, -1, 0, 4.5321f)] // the bottom edge lands on the sphere's shoulder
    [InlineData("box", "sphere", 0.76f, 5, 0, 0, -1, 0, -1f)]
    [InlineData("box", "box", -5, 0, 0, 1, 0, 0, 4.25f)] // sideways
    [InlineData("box", "box", 0, 0.75f, 0, 0, -1, 0, 0f)] // resting on top, pressing down
    [InlineData("box", "box", 0, 0.75f, 0, 0, 1, 0, -1f)] // resting on top, lifting off
    [InlineData("box", "box", 0, 0.5f, 0, 0, -1, 0, -1f)] // starting inside
    [InlineData("box", "sphere", 0, 0.75f, 0, 0, -1, 0, 0f)]
    [InlineData("box", "sphere", 0, 0.75f, 0, 0, 1, 0, -1f)]
    [InlineData("box", "sphere", 0, 0.5f, 0, 0, -1, 0, -1f)]
    [InlineData("box", "box", 0, 20, 0, 0, -1, 0, -1f)] // beyond the reach
    // sphere of radius 0.25 against each shape
    [InlineData("sphere", "box", 0, 5, 0, 0, -1, 0, 4.25f)]
    [InlineData("sphere", "sphere", 0, 5, 0, 0, -1, 0, 4.25f)]
    [InlineData("sphere", "capsule", 0, 5, 0, 0, -1, 0, 3.75f)]
    [InlineData("sphere", "box", 0.7f, 5, 0, 0, -1, 0, 4.5f - 0.1500f)] // over the edge: touches the edge line
    [InlineData("sphere", "sphere", 0, 0.5f, 0, 0, -1, 0, -1f)]
    public void Cast_table(string cast, string target, float x, float y, float z, float dx, float dy, float dz, float expected)
    {
        var start = new Vector3(x, y, z);
        var moving = cast == "box" ? Cube(x, y, z) : WorldShape.Sphere(start, 0.25f);
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        bool hit = ShapeCast.Cast(moving, direction, 10f, TestShapes.Get(target), out float distance, out var point, out var normal);
        if (expected < 0f)
        {
            Assert.False(hit, $"hit at {distance}");
            return;
        }
        Assert.True(hit);
        MathAssert.Near(expected, distance, 1E-03f);
        // The shape moved to the hit distance touches the target and does not sink into it.
        Assert.True(ShapeContact.Compute(moving.Translated(direction * distance), TestShapes.Get(target), 2E-03f, out _, out float depth));
        Assert.True(depth < 2E-03f, $"sinks {depth}");
        Assert.True(Vector3.Dot(normal, direction) <= 1E-04f, $"normal {normal} faces away");
        Assert.True(point.Y > -1.1f && point.Y < 5f);
    }

    [Fact]
    public void Turned_box_falls_by_its_corner()
    {
        // A cube of half size 0.25 turned 45 degrees reaches 0.3536 sideways: it hits a box whose face is 0.3 away.
        var target = TestShapes.Get("box");
        Assert.True(ShapeCast.Cast(Cube(0.8f, 5, 0, yaw: 45f), -Vector3.UnitY, 10f, target, out float distance, out _, out var normal));
        MathAssert.Near(4.25f, distance, 1E-03f);
        MathAssert.Near(Vector3.UnitY, normal, 1E-03f);
        Assert.False(ShapeCast.Cast(Cube(0.8f, 5, 0), -Vector3.UnitY, 10f, target, out _, out _, out _));
    }

    [Fact]
    public void Ground_normal_and_point_of_a_downward_box_cast()
    {
        Assert.True(ShapeCast.Cast(Cube(1f, 100f, 1f), -Vector3.UnitY, 1000f, TestShapes.Get("slab"), out float distance, out var point, out var normal));
        MathAssert.Near(99.75f, distance, 1E-03f);
        MathAssert.Near(Vector3.UnitY, normal);
        MathAssert.Near(new Vector3(1f, 0f, 1f), point, 1E-03f);
    }
}
