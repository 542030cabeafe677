/*
 * Checks the lines DrawCameraFrustumCorners derives from a camera, a view rect and a target point,
 * and that DrawRect with a colour emits none. A recording subclass captures each line with its
 * colour, as camera corners are computed in world space and can be compared directly. Cameras are
 * built on scene objects while a TestHost exists, so the class runs in the Engine collection.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Orvel.Tests.Drawing;

[Collection("Engine")]
public class FrustumAndRectDrawingTests
{
    private sealed class LineRecorder : DrawUtility
    {
        public readonly List<(Vector3 Start, Vector3 End, Color Color)> Lines = [];

        public override void DrawLine(Vector3 start, Vector3 end) => Lines.Add((start, end, color));
    }

    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var node = new SceneObject("Camera");
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
        var camera = node.AddComponent<Camera>();
        // With a 90 degree vertical field of view the half-height of the view equals its depth,
        // since tan 45° is 1, which keeps the expected corners simple.
        camera.FieldOfView = 90f;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Trigonometry and rotation leave rounding errors in the corners, so a distance under
        // 0.001 counts as equal.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Frustum_corners_lie_at_the_targets_distance_outlined_and_joined_to_the_camera()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var drawer = new LineRecorder { color = Color.Blue };

        // (6, 0, 8) is 10 away: the cut lies at depth 10 although the target is off the view axis.
        drawer.DrawCameraFrustumCorners(camera, new Rect(0f, 0f, 1f, 1f), new Vector3(6, 0, 8), Color.Red);

        // Half-width is depth times the 1920:1080 aspect, about 17.78 at depth 10.
        float w = 10f * 1920f / 1080f;
        // Corner order is bottom left, top left, top right, bottom right, as seen by the camera.
        Vector3[] corners = [new(-w, -10, 10), new(-w, 10, 10), new(w, 10, 10), new(w, -10, 10)];
        Assert.Equal(8, drawer.Lines.Count);
        for (int i = 0; i < 4; i++)
        {
            AssertNear(corners[i], drawer.Lines[i].Start);
            AssertNear(corners[(i + 1) % 4], drawer.Lines[i].End);
            AssertNear(Vector3.Zero, drawer.Lines[4 + i].Start);
            AssertNear(corners[i], drawer.Lines[4 + i].End);
        }
        Assert.All(drawer.Lines, line => Assert.Equal(Color.Red, line.Color));
        // The colour argument applies during the call and the drawer's blue is restored
        // afterwards.
        Assert.Equal(Color.Blue, drawer.color);
    }

    [Fact]
    public void Frustum_corners_follow_the_view_rect_and_the_cameras_pose()
    {
        using var host = new TestHost();
        var camera = MakeCamera(new Vector3(0, 5, 0), Rotations.Euler(0f, 90f, 0f));
        var drawer = new LineRecorder();

        drawer.DrawCameraFrustumCorners(camera, new Rect(0.5f, 0.5f, 0.5f, 0.5f), new Vector3(4, 5, 0), Color.Green);

        // Looking along +x: the view's right is -z, its up is +y; the cut is 4 away.
        float w = 4f * 1920f / 1080f;
        // The rect covers the upper right quarter of the view, so its bottom left corner is the
        // view centre, which here is the target itself.
        AssertNear(new Vector3(4, 5, 0), drawer.Lines[0].Start);
        AssertNear(new Vector3(4, 9, 0), drawer.Lines[1].Start);
        // The top edge is 4 above the centre, giving y = 9, and the right edge lies w, about 7.11,
        // towards -z.
        AssertNear(new Vector3(4, 9, -w), drawer.Lines[2].Start);
        AssertNear(new Vector3(4, 5, -w), drawer.Lines[3].Start);
    }

    [Fact]
    public void A_rect_with_a_colour_draws_nothing()
    {
        var drawer = new LineRecorder();

        drawer.DrawRect(new Rect(1f, 2f, 3f, 4f), Color.Red);

        Assert.Empty(drawer.Lines);
        Assert.Equal(Color.Clear, drawer.color);
    }
}
