/*
 * Builds a small lit scene whose look is checked by PrimitivesSceneWindowTests. Build sets the
 * global frame pacing, then adds the camera, five coloured shapes through Primitive, and the
 * caption. The object names, the main camera tag and the sky colour are relied on by that test, so
 * change them together.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>
/// A test scene: a camera over a ground plane with a few primitives and a caption.
/// Sets the desktop frame rate (120 frames per second, no vertical sync).
/// </summary>
public static class PrimitivesScene
{
    public const string Caption = "Velmora";

    public static void Build()
    {
        Time.TargetFrameRate = 120;
        Time.VSyncCount = 0;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 6, -10);
        // The view direction is target minus position, here (0, -5, 11.5), about 23 degrees
        // downward. Position must be set first, as it is read back here.
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 1, 1.5f) - camera.Transform.Position);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.53f, 0.72f, 0.9f);

        Primitive("Ground", PrimitiveMesh.Plane, new Vector3(0, 0, 0), new Vector3(2, 1, 2), new Color(0.36f, 0.55f, 0.31f));
        // A centre height of half the shape's size rests it on the ground: 0.5 for this cube, 0.75
        // for the sphere scaled to 1.5.
        Primitive("Cube", PrimitiveMesh.Cube, new Vector3(-3, 0.5f, 2), Vector3.One, new Color(0.85f, 0.25f, 0.2f));
        Primitive("Sphere", PrimitiveMesh.Sphere, new Vector3(0, 0.75f, 3), new Vector3(1.5f), new Color(0.25f, 0.45f, 0.9f));
        Primitive("Cylinder", PrimitiveMesh.Cylinder, new Vector3(3, 1f, 2), Vector3.One, new Color(0.95f, 0.8f, 0.25f));
        Primitive("Capsule", PrimitiveMesh.Capsule, new Vector3(1.5f, 1f, -1), Vector3.One, new Color(0.7f, 0.4f, 0.85f));

        new SceneObject("Caption").AddComponent<SceneCaption>().Text = Caption;
    }

    static void Primitive(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var node = new SceneObject(name);
        node.Transform.Position = position;
        node.Transform.LocalScale = scale;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A material per object keeps the colours independent and lets a test read each one back
        // from its renderer.
        renderer.SharedMaterial = new Material(name) { Color = color };
    }
}
