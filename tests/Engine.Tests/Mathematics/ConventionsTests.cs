using System.Numerics;
using Engine.Mathematics;
using static Engine.Tests.Mathematics.MathAssert;

namespace Engine.Tests.Mathematics;

/// <summary>How the System.Numerics types behave in the world frame.</summary>
public class ConventionsTests
{
    [Fact]
    public void Rotation_matrix_applied_to_a_row_vector_matches_the_quaternion()
    {
        Quaternion q = Rotations.Euler(30, 60, 10);
        Vector3 v = new(1, 2, 3);
        Near(Vector3.Transform(v, q), Vector3.Transform(v, Matrix4x4.CreateFromQuaternion(q)));
    }

    [Fact]
    public void Matrix_product_applies_the_left_operand_first()
    {
        Matrix4x4 trs = Matrix4x4.CreateScale(2f)
            * Matrix4x4.CreateFromQuaternion(Rotations.AngleAxis(90, Vector3.UnitY))
            * Matrix4x4.CreateTranslation(10, 0, 0);
        // (0, 0, 1) scaled to (0, 0, 2), turned to (2, 0, 0), moved to (12, 0, 0).
        Near(new Vector3(12, 0, 0), Vector3.Transform(new Vector3(0, 0, 1), trs));
    }

    [Fact]
    public void Cross_follows_the_order_right_up_forward()
    {
        // With x right, y up and z forward, Cross(up, forward) is right.
        Assert.Equal(Vector3.UnitX, Vector3.Cross(Vector3.UnitY, Vector3.UnitZ));
        Assert.Equal(Vector3.UnitY, Vector3.Cross(Vector3.UnitZ, Vector3.UnitX));
    }
}
