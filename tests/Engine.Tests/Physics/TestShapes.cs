using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Named world shapes for the query tables.</summary>
static class TestShapes
{
    static readonly Dictionary<string, WorldShape> Shapes = new()
    {
        // A unit box at the origin, its top at y = 0.5.
        ["box"] = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f)),
        // The same box turned 45 degrees about y: its corners reach x = ±0.7071.
        ["box45"] = WorldShape.Box(Vector3.Zero, Rotations.Euler(0, 45, 0), new Vector3(0.5f)),
        // A flat slab 4 x 0.2 x 4 around y = -0.1 (top at 0).
        ["slab"] = WorldShape.Box(new Vector3(0, -0.1f, 0), Quaternion.Identity, new Vector3(2f, 0.1f, 2f)),
        ["sphere"] = WorldShape.Sphere(Vector3.Zero, 0.5f),
        // Upright capsule: axis from y = -0.5 to 0.5, radius 0.5 (height 2).
        ["capsule"] = WorldShape.Capsule(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f),
        // Lying capsule along x, axis from x = -1 to 1, radius 0.25.
        ["capsuleX"] = WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.25f),
    };

    public static WorldShape Get(string name) => Shapes[name];

    public static WorldShape At(string name, float x, float y, float z) => Shapes[name].Translated(new Vector3(x, y, z));
}
