/*
 * Builds one scene watched by two cameras, asks each camera where chosen world points fall on the
 * screen, then takes a single screenshot and compares the pixels at those points with the expected
 * colours. The perspective camera fills the window, and an orthographic one looking straight down
 * covers the upper right corner. Layers split the objects between them, so a wrong mask shows up
 * as a wrong colour. The points are projected in the same host.Run that builds the scene, before
 * the frame is drawn, so nothing may move in between.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>
/// What the cameras draw lands where the engine's own camera conversions say: the proof that the left-handed
/// world reaches the screen unmirrored, through perspective and orthographic cameras, their viewports and masks.
/// </summary>
[Collection("Engine")]
public sealed class CameraWindowTests
{
    /// <summary>
    /// Layer index, not a mask: shifted as 1 &lt;&lt; 4 it gives mask 16. Objects on it belong to
    /// the orthographic camera, and objects on layer 0 to the perspective one.
    /// </summary>
    const int Water = 4;

    /// <summary>
    /// The two backgrounds differ so that a pixel with no object on it tells which camera cleared
    /// it.
    /// </summary>
    static readonly Color Dusk = new(0.1f, 0.1f, 0.1f);
    static readonly Color Night = new(0.2f, 0.2f, 0.5f);

    readonly WindowFixture _window;

    public CameraWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// The layer defaults to 0, which only the perspective camera draws; pass Water to move an
    /// object to the orthographic view.
    /// </summary>
    static MeshRenderer Primitive(string name, PrimitiveMesh mesh, Vector3 position, Color colour, int layer = 0)
    {
        var node = new SceneObject(name) { Layer = layer };
        node.Transform.Position = position;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name) { Color = colour };
        return renderer;
    }

    static Camera MakeCamera(string name, Vector3 position, Quaternion rotation, Color background)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// The colours run top left, top right, bottom left, bottom right. With four different ones, a
    /// sprite flipped along either axis fails the corner checks.
    /// </summary>
    static Texture Quarters(string name) =>
        Texture.FromPng(name, TestImages.Quarters(128, new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255)))!;

    [Fact]
    public void Objects_appear_at_their_projected_points_in_a_perspective_and_an_orthographic_camera()
    {
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            var perspective = MakeCamera("Perspective", new Vector3(0, 2, -8), Rotations.LookRotation(new Vector3(0, -1.5f, 8)), Dusk);
            perspective.FieldOfView = 50f;
            perspective.CullingMask = ~(1 << Water);
            // Pitched 90 degrees, it looks down from y 10 at x 20, with world +x to the right and
            // world +z up its picture.
            var top = MakeCamera("Top", new Vector3(20, 10, 0), Rotations.Euler(90f, 0f, 0f), Night);
            top.Orthographic = true;
            top.OrthographicSize = 3f;
            top.Depth = 1f;
            top.CullingMask = 1 << Water;
            // Spans 0.7 to 1 across and 0.6 to 1 upward, the upper right corner of the window.
            top.ViewportRect = new Rect(0.7f, 0.6f, 0.3f, 0.4f);

            Primitive("Right", PrimitiveMesh.Cube, new Vector3(2.5f, 0.5f, 0), Color.Red);
            Primitive("Left", PrimitiveMesh.Sphere, new Vector3(-2.5f, 0.5f, 0), Color.Blue);
            Primitive("Far", PrimitiveMesh.Cylinder, new Vector3(0, 1, 6), Color.Green);
            // Stands within the perspective camera's view, so only the culling mask keeps it out
            // of the picture.
            Primitive("Hidden from the perspective camera", PrimitiveMesh.Cube, new Vector3(-1, 3, 0), Color.White, Water);
            // Lies under the centre of the orthographic view on layer 0, so a mask that let it
            // through would put red where the Night background is expected.
            Primitive("Below the top camera, hidden from it", PrimitiveMesh.Plane, new Vector3(20, -3, 0), Color.Red);
            Primitive("Top right", PrimitiveMesh.Cube, new Vector3(21.5f, 0, 1.5f), Color.Magenta, Water);
            Primitive("Top left", PrimitiveMesh.Sphere, new Vector3(18.5f, 0, -1.5f), Color.Cyan, Water);

            var picture = new SceneObject("Picture");
            picture.Transform.Position = new Vector3(0, 2.2f, 0);
            picture.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Quarters("Quarters"));

            // Points lie on the surface facing the camera, not at object centres: the cube at z 0
            // is probed at z -0.5, the cylinder at z 6 at 5.5, and the cube seen from above at y
            // 0.5. The picture's points sit 0.32 either side of its centre (0, 2.2), one in each
            // coloured quarter.
            return new
            {
                Right = perspective.WorldToScreenPoint(new Vector3(2.5f, 0.5f, -0.5f)),
                Left = perspective.WorldToScreenPoint(new Vector3(-2.5f, 0.5f, -0.5f)),
                Far = perspective.WorldToScreenPoint(new Vector3(0, 1, 5.5f)),
                Hidden = perspective.WorldToScreenPoint(new Vector3(-1, 3, 0)),
                PictureTopLeft = perspective.WorldToScreenPoint(new Vector3(-0.32f, 2.52f, 0)),
                PictureTopRight = perspective.WorldToScreenPoint(new Vector3(0.32f, 2.52f, 0)),
                PictureBottomLeft = perspective.WorldToScreenPoint(new Vector3(-0.32f, 1.88f, 0)),
                PictureBottomRight = perspective.WorldToScreenPoint(new Vector3(0.32f, 1.88f, 0)),
                TopRight = top.WorldToScreenPoint(new Vector3(21.5f, 0.5f, 1.5f)),
                TopLeft = top.WorldToScreenPoint(new Vector3(18.5f, 0.5f, -1.5f)),
                TopEmpty = top.WorldToScreenPoint(new Vector3(20, 0, 0)),
                TopPixels = top.PixelRect,
            };
        });
        // One frame holds both views, so every check below reads the same image.
        var shot = host.Screenshot();

        ScreenAssert.Shaded(Color.Red, ScreenAssert.At(shot, points.Right), "cube on the right");
        // 640 is the middle column of the window. The camera stands at x 0 facing +z, so world +x
        // must fall to the right of it; a mirrored projection would swap the two.
        Assert.True(points.Right.X > 640 && points.Left.X < 640);
        ScreenAssert.Shaded(Color.Blue, ScreenAssert.At(shot, points.Left), "sphere on the left");
        ScreenAssert.Shaded(Color.Green, ScreenAssert.At(shot, points.Far), "far cylinder");
        ScreenAssert.Near(Dusk, ScreenAssert.At(shot, points.Hidden), 1, "object outside the perspective camera's mask");

        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(shot, points.PictureTopLeft), 2, "sprite top left");
        ScreenAssert.Near(new Color32(0, 255, 0, 255), ScreenAssert.At(shot, points.PictureTopRight), 2, "sprite top right");
        ScreenAssert.Near(new Color32(0, 0, 255, 255), ScreenAssert.At(shot, points.PictureBottomLeft), 2, "sprite bottom left");
        ScreenAssert.Near(new Color32(255, 255, 255, 255), ScreenAssert.At(shot, points.PictureBottomRight), 2, "sprite bottom right");

        // Screen Y grows upward here: the cube at z 1.5 must project higher than the sphere at z
        // -1.5, although the latter is named "Top left".
        Assert.True(points.TopRight.X > points.TopLeft.X && points.TopRight.Y > points.TopLeft.Y);
        ScreenAssert.Shaded(Color.Magenta, ScreenAssert.At(shot, points.TopRight), "orthographic view, upper right");
        ScreenAssert.Shaded(Color.Cyan, ScreenAssert.At(shot, points.TopLeft), "orthographic view, lower left");
        ScreenAssert.Near(Night, ScreenAssert.At(shot, points.TopEmpty), 1, "orthographic view, nothing on its layer");
        // The later camera clears only its own viewport.
        ScreenAssert.Near(Dusk, shot.GetPixel((int)points.TopPixels.XMin - 4, (int)points.TopPixels.Center.Y), 1, "beside the orthographic viewport");
    }
}
