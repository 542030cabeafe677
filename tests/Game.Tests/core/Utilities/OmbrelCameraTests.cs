/*
 * Checks the OmbrelAPI helpers that depend on the main camera: turning directions between camera
 * and world, finding the world positions of the screen corners, and telling desktop controls from
 * touch platforms. Each test opens a CoreHost, whose options set the screen size or platform, and
 * camera tests then place one camera with MakeCamera. Vectors are compared through AssertNear
 * because rotations leave small rounding errors.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Core.Utilities;

public sealed class OmbrelCameraTests
{
    /// <summary>
    /// The camera gets the main camera tag unless a test passes another one, which is how a scene
    /// without a main camera is made.
    /// </summary>
    static Camera MakeCamera(Quaternion rotation, Vector3 position = default, string tag = Camera.MainCameraTag)
    {
        var node = new SceneObject("Camera") { Tag = tag };
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
        return node.AddComponent<Camera>();
    }

    [Fact]
    public void ACameraLookingStraightDownTakesItsHeadingFromItsUpAxis()
    {
        using var host = new CoreHost();
        // Looking straight down, the forward axis has no part on the ground, so the heading must
        // come from the up axis, here +X. Camera forward (Z) therefore turns into world X, and the
        // reverse call turns it back.
        MakeCamera(Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitX));

        OmbrelGeometryTests.AssertNear(Vector3.UnitX, OmbrelAPI.WorldDirConvertCameraDir(Vector3.UnitZ));
        OmbrelGeometryTests.AssertNear(Vector3.UnitZ, OmbrelAPI.CameraDirConvertWorldDir(Vector3.UnitX));
    }

    /// <summary>
    /// Only the yaw decides the result: 90 faces +X, 180 faces -Z and -90 faces -X. The pitches
    /// differ to show that tilting the camera neither shortens nor lifts the direction.
    /// </summary>
    [Theory]
    [InlineData(45f, 90f, 1f, 0f, 0f)]
    [InlineData(30f, 180f, 0f, 0f, -1f)]
    [InlineData(60f, -90f, -1f, 0f, 0f)]
    [InlineData(10f, 0f, 0f, 0f, 1f)]
    public void DirectionsTurnWithTheCamerasHeadingOnTheGround(float pitch, float yaw, float x, float y, float z)
    {
        using var host = new CoreHost();
        MakeCamera(Rotations.Euler(pitch, yaw, 0f), new Vector3(0, 10, -10));
        var forward = new Vector3(x, y, z);

        OmbrelGeometryTests.AssertNear(forward, OmbrelAPI.WorldDirConvertCameraDir(Vector3.UnitZ));
        OmbrelGeometryTests.AssertNear(Vector3.UnitZ, OmbrelAPI.CameraDirConvertWorldDir(forward));
        // Height and length are kept; the turn is about the vertical only.
        var stick = new Vector3(0.3f, 2f, -0.7f);
        var turned = OmbrelAPI.WorldDirConvertCameraDir(stick);
        Assert.Equal(2f, turned.Y, 4);
        Assert.Equal(stick.Length(), turned.Length(), 4);
        // The two conversions undo each other, also for a vector with height and no unit length.
        OmbrelGeometryTests.AssertNear(stick, OmbrelAPI.CameraDirConvertWorldDir(turned));
    }

    [Fact]
    public void WithoutAMainCameraDirectionsAndCornersAreZero()
    {
        using var host = new CoreHost();
        // A camera exists but does not carry the main tag, so it must not be used, and each helper
        // answers zero instead of failing.
        MakeCamera(Rotations.Euler(0, 90, 0), tag: "Untagged");

        Assert.Equal(Vector3.Zero, OmbrelAPI.WorldDirConvertCameraDir(Vector3.UnitZ));
        Assert.Equal(Vector3.Zero, OmbrelAPI.CameraDirConvertWorldDir(Vector3.UnitZ));
        Assert.Equal(Vector3.Zero, OmbrelAPI.GetScreenRTWorldPos());
        Assert.Equal(Vector3.Zero, OmbrelAPI.GetScreenLBWorldPos());
    }

    [Fact]
    public void ScreenCornersFoldTheHeightIntoZ()
    {
        using var host = new CoreHost(o => o with { ScreenWidth = 1600, ScreenHeight = 800 });
        var camera = MakeCamera(Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ), new Vector3(1, 10, 2));
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;

        // Half the view is 10 x 5 world units; the camera plane lies at height 10.
        OmbrelGeometryTests.AssertNear(new Vector3(11, 0, 17), OmbrelAPI.GetScreenRTWorldPos());
        OmbrelGeometryTests.AssertNear(new Vector3(-9, 0, 7), OmbrelAPI.GetScreenLBWorldPos());
    }

    /// <summary>
    /// The Windows editor counts as desktop along with the player, and both phone platforms do not.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, true)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    public void DesktopControlsOnTheDesktopOnly(RuntimePlatform platform, bool expected)
    {
        using var host = new CoreHost(o => o with { Platform = platform });

        Assert.Equal(expected, OmbrelAPI.GetIsPCOpt());
    }
}
