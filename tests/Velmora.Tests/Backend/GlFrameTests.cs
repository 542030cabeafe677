using System.Numerics;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Backend;

/// <summary>The conversion from the game's left-handed world to GL clip space, as plain matrices.</summary>
public sealed class GlFrameTests
{
    static Vector3 ToNdc(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        Assert.True(clip.W > 0f, "the point is behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void A_camera_looking_along_z_sees_right_as_right_and_up_as_up()
    {
        var view = GlFrame.View(new Vector3(0, 0, -10), Quaternion.Identity);
        var projection = GlFrame.Perspective(60f, 16f / 9f, 0.3f, 100f);

        var right = ToNdc(new Vector3(2, 0, 0), view, projection);
        var up = ToNdc(new Vector3(0, 2, 0), view, projection);
        var near = ToNdc(new Vector3(0, 0, -9), view, projection);
        var far = ToNdc(new Vector3(0, 0, 50), view, projection);

        Assert.True(right.X > 0 && MathF.Abs(right.Y) < 1e-5f);
        Assert.True(up.Y > 0 && MathF.Abs(up.X) < 1e-5f);
        Assert.True(near.Z < far.Z, "depth grows away from the camera");
        Assert.InRange(near.Z, -1f, 1f);
        Assert.InRange(far.Z, -1f, 1f);
    }

    [Fact]
    public void A_turned_camera_keeps_its_own_right_on_the_right()
    {
        // Turned 90 degrees about y (left-handed: forward becomes +x, right becomes -z).
        var rotation = Rotations.Euler(0f, 90f, 0f);
        var view = GlFrame.View(Vector3.Zero, rotation);
        var projection = GlFrame.Orthographic(5f, 1f, 0.3f, 100f);

        var ahead = ToNdc(new Vector3(10, 0, 0), view, projection);
        var toItsRight = ToNdc(new Vector3(10, 0, -2), view, projection);

        Assert.True(MathF.Abs(ahead.X) < 1e-5f);
        Assert.Equal(0.4f, toItsRight.X, 4);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        var view = GlFrame.View(Vector3.Zero, Quaternion.Identity);
        var projection = GlFrame.Orthographic(5f, 2f, 0.3f, 100f);
        var corner = ToNdc(new Vector3(10, 5, 10), view, projection);
        Assert.Equal(1f, corner.X, 5);
        Assert.Equal(1f, corner.Y, 5);
    }
}
