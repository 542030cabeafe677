/*
 * Checks that a set of layer, colour, rotation, vector, random and bounds helpers put nothing on
 * the managed heap. Run calls them, and the test compares the current thread's allocated byte
 * count before and after 100 runs.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class AllocationTests
{
    [Fact]
    public void Lookups_and_helpers_allocate_nothing()
    {
        var random = new Engine.Mathematics.Random(1);
        // A warm-up run, so that one-time costs such as static initialisation fall outside the
        // measurement.
        Run(random);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Run(random);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    static float Run(Engine.Mathematics.Random random)
    {
        // Everything in this method is measured: passing these names through a params array, for
        // example, would allocate on each call and fail the test.
        float sum = LayerMask.NameToLayer("Trap") + LayerMask.GetMask("Ground", "Wall", "Nowhere");
        sum += LayerMask.LayerToName(8).Length;
        Color.TryParseHtml("#ff8000cc", out Color color);
        Color.TryParseHtml("teal", out Color named);
        sum += color.R + named.G;
        Quaternion q = Rotations.LookRotation(new Vector3(1, -1, 2), Vector3.UnitY);
        sum += Rotations.ToEuler(q).X + Rotations.Slerp(q, Rotations.Euler(1, 2, 3), 0.3f).W;
        sum += Vectors.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f).X + Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        sum += random.InsideUnitSphere.X + random.Range(0, 10) + random.RotationUniform.W;
        var bounds = new Bounds(Vector3.Zero, Vector3.One);
        bounds.Encapsulate(new Vector3(3, 0, 0));
        sum += bounds.IntersectRay(new Vector3(-5, 0, 0), Vector3.UnitX, out float distance) ? distance : 0f;
        color.ToHsv(out float h, out _, out _);
        return sum + h + color.Linear.R;
    }
}
