using System.Numerics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

public class ShapeRaycastTests
{
    static readonly Vector3 Down = -Vector3.UnitY;

    // A ray from (x, y, z) along (dx, dy, dz) at most 10 long against a shape at the origin; expected distance or -1 for a miss.
    [Theory]
    // straight down from above onto each shape's top
    [InlineData("box", 0, 5, 0, 0, -1, 0, 4.5f)]
    [InlineData("sphere", 0, 5, 0, 0, -1, 0, 4.5f)]
    [InlineData("capsule", 0, 5, 0, 0, -1, 0, 4f)]
    [InlineData("capsuleX", 0.9f, 5, 0, 0, -1, 0, 4.75f)]
    [InlineData("box45", 0.6f, 5, 0, 0, -1, 0, 4.5f)] // inside the turned box's corner reach
    [InlineData("box45", 0.72f, 5, 0, 0, -1, 0, -1f)] // beyond it
    // starting on the surface, going in: distance 0
    [InlineData("box", 0, 0.5f, 0, 0, -1, 0, 0f)]
    [InlineData("sphere", 0, 0.5f, 0, 0, -1, 0, 0f)]
    [InlineData("capsule", 0, 1f, 0, 0, -1, 0, 0f)]
    [InlineData("capsule", 0.5f, 0, 0, -1, 0, 0, 0f)]
    // starting on the surface, going out: no hit
    [InlineData("box", 0, 0.5f, 0, 0, 1, 0, -1f)]
    [InlineData("sphere", 0.5f, 0, 0, 1, 0, 0, -1f)]
    [InlineData("capsule", 0, 1f, 0, 0, 1, 0, -1f)]
    // starting inside: no hit
    [InlineData("box", 0, 0, 0, 1, 0, 0, -1f)]
    [InlineData("sphere", 0.1f, 0, 0, 0, -1, 0, -1f)]
    [InlineData("capsule", 0, 0.6f, 0, 0, -1, 0, -1f)]
    [InlineData("capsuleX", 0.9f, 0, 0, 1, 0, 0, -1f)]
    // grazing along a face and touching a sphere at one point still hit
    [InlineData("box", -5, 0.5f, 0, 1, 0, 0, 4.5f)]
    [InlineData("sphere", -5, 0.5f, 0, 1, 0, 0, 5f)]
    // beside, behind, too far
    [InlineData("box", -5, 0.51f, 0, 1, 0, 0, -1f)]
    [InlineData("sphere", 0, 5, 0, 0, 1, 0, -1f)]
    [InlineData("box", 0, 20, 0, 0, -1, 0, -1f)]
    [InlineData("box", 0, 10.5f, 0, 0, -1, 0, 10f)] // exactly at the end
    public void Ray_table(string shape, float x, float y, float z, float dx, float dy, float dz, float expected)
    {
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        bool hit = ShapeRaycast.Raycast(TestShapes.Get(shape), new Vector3(x, y, z), direction, 10f, out float distance, out _);
        if (expected < 0f)
        {
            Assert.False(hit, $"hit at {distance}");
            return;
        }
        Assert.True(hit);
        MathAssert.Near(expected, distance, 1E-04f);
    }

    [Theory]
    [InlineData("box", 0.3f, 5, 0.2f, 0, 1, 0)]
    [InlineData("box", 5, 0.2f, 0.1f, 1, 0, 0)]
    [InlineData("sphere", 0, 5, 0, 0, 1, 0)]
    [InlineData("capsule", 0, 5, 0, 0, 1, 0)]
    [InlineData("capsule", 5, 0.3f, 0, 1, 0, 0)] // the side of a capsule faces straight out
    public void Normals_face_the_ray(string shape, float x, float y, float z, float nx, float ny, float nz)
    {
        var origin = new Vector3(x, y, z);
        var direction = Vector3.Normalize(-new Vector3(nx, ny, nz));
        Assert.True(ShapeRaycast.Raycast(TestShapes.Get(shape), origin, direction, 10f, out _, out var normal));
        MathAssert.Near(new Vector3(nx, ny, nz), normal, 1E-04f);
    }

    [Fact]
    public void Box_normal_turns_with_the_box()
    {
        var box = TestShapes.Get("box45");
        Assert.True(ShapeRaycast.Raycast(box, new Vector3(-5, 0, 0), Vector3.UnitX, 10f, out float distance, out var normal));
        MathAssert.Near(5f - 0.7071f, distance, 1E-03f);
        Assert.True(normal.X < -0.7f && MathF.Abs(normal.Y) < 1E-05f);
        Assert.True(ShapeRaycast.Raycast(TestShapes.Get("slab"), new Vector3(1.5f, 10, -1.5f), Down, 100f, out float height, out var up));
        MathAssert.Near(10f, height);
        MathAssert.Near(Vector3.UnitY, up);
    }
}
