using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>
/// Opaque meshes go through the instanced batch, each at its level of detail for its size on screen; see-through
/// ones are drawn one call each at full detail. The same parts both ways must give the same picture, with a
/// texture (the instanced program that samples it) and without (the one that leaves the texture stage out).
/// </summary>
[Collection("Engine")]
public sealed class InstancedDrawWindowTests
{
    const float PixelsPerUnit = 40f;
    static readonly Color Backdrop = new(0.1f, 0.1f, 0.1f);
    static readonly Color Skin = new(0.35f, 0.65f, 0.3f);

    /// <summary>One solid colour: a texture the two roads must both sample, with no edges for coarser copies' coordinates to move.</summary>
    static readonly Color32 Tint = new(255, 140, 255, 255);

    /// <summary>The sample characters' round parts and a body, sized as on the stage (a character about 50 px tall).</summary>
    static readonly (PrimitiveMesh Mesh, Vector3 Scale)[] Parts =
    [
        (PrimitiveMesh.Capsule, new Vector3(0.18f, 0.45f, 0.18f)), // leg
        (PrimitiveMesh.Capsule, new Vector3(0.14f, 0.25f, 0.14f)), // arm
        (PrimitiveMesh.Sphere, new Vector3(0.5f)), // head
        (PrimitiveMesh.Sphere, new Vector3(0.6f, 0.7f, 0.6f)), // wisp core
        (PrimitiveMesh.Sphere, new Vector3(0.1f, 0.14f, 0.06f)), // eye
        (PrimitiveMesh.Cylinder, new Vector3(0.88f, 0.02f, 0.88f)), // ground shadow
        (PrimitiveMesh.Cylinder, new Vector3(0.2f, 0.3f, 0.2f)), // post
        (PrimitiveMesh.Cube, new Vector3(0.46f, 0.5f, 0.3f)), // body
        (PrimitiveMesh.Capsule, new Vector3(0.6f, 0.8f, 0.6f)), // a large capsule, full detail
    ];

    readonly WindowFixture _window;

    public InstancedDrawWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static bool Covered(Color32 c) => Math.Abs(c.R - 26) + Math.Abs(c.G - 26) + Math.Abs(c.B - 31) > 40;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instanced_parts_at_their_levels_draw_the_pixels_of_full_parts_drawn_one_by_one(bool textured)
    {
        using var host = _window.CreateHost();
        var material = host.Run(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = Screen.Height / (2f * PixelsPerUnit);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Backdrop;
            var skin = new Material("Skin") { Shader = Shader.Standard, Color = Skin };
            if (textured) skin.MainTexture = Texture.FromPng("Tint", TestImages.Quarters(4, Tint, Tint, Tint, Tint));
            // Each part three times, turned three ways, so caps, sides and ends all face the camera somewhere.
            Vector3[] turns = [new(50f, 0f, 0f), new(20f, 35f, 70f), new(-60f, 120f, 15f)];
            for (int i = 0; i < Parts.Length; i++)
            {
                for (int t = 0; t < turns.Length; t++)
                {
                    var node = new SceneObject("Part");
                    node.Transform.Position = new Vector3((i - Parts.Length / 2) * 1.3f, (t - 1) * 1.8f, 10f);
                    node.Transform.Rotation = Rotations.Euler(turns[t]);
                    node.Transform.LocalScale = Parts[i].Scale;
                    var renderer = node.AddComponent<MeshRenderer>();
                    renderer.Mesh = Parts[i].Mesh;
                    renderer.SharedMaterial = skin;
                }
            }
            return skin;
        });
        var instanced = host.Screenshot();
        // Alpha just under 1 sends the same parts down the see-through road: one draw each, full meshes.
        host.Run(() => material.Color = new Color(Skin.R, Skin.G, Skin.B, 0.999f));
        var plain = host.Screenshot();
        string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        string suffix = textured ? "-textured" : string.Empty;
        instanced.SavePng(Path.Combine(folder, "parts-instanced" + suffix + ".png"));
        plain.SavePng(Path.Combine(folder, "parts-plain" + suffix + ".png"));

        int coveredInstanced = 0, coveredPlain = 0, inside = 0, worst = 0;
        long red = 0, green = 0;
        for (int y = 1; y < plain.Height - 1; y++)
        {
            for (int x = 1; x < plain.Width - 1; x++)
            {
                var a = instanced.GetPixel(x, y);
                var b = plain.GetPixel(x, y);
                bool inA = Covered(a), inB = Covered(b);
                if (inA) coveredInstanced++;
                if (inB) coveredPlain++;
                if (inA != inB)
                {
                    // Outlines may move, by a pixel at most: the pixel covered in one picture is on its edge there.
                    var covering = inA ? instanced : plain;
                    Assert.True(OnEdge(covering, x, y), $"({x}, {y}) is {(inA ? "only instanced" : "only plain")} and not on an outline");
                    continue;
                }
                if (!inA || OnEdge(instanced, x, y) || OnEdge(plain, x, y)) continue;
                inside++;
                red += a.R;
                green += a.G;
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            }
        }
        Assert.True(inside > 5000, "too few pixels inside the parts: " + inside);
        Assert.True(Math.Abs(coveredInstanced - coveredPlain) <= coveredPlain / 50, $"covered {coveredInstanced} instanced, {coveredPlain} plain");
        Assert.True(worst <= 6, "shading inside the parts differs by " + worst + "/255");
        // Green over red is the skin's 1.86 under any shade; the tint's green (140/255) brings it to 1.02.
        double greenOverRed = green / (double)red;
        Assert.True(textured ? greenOverRed < 1.2 : greenOverRed > 1.6, $"green over red {greenOverRed:0.00}: the texture {(textured ? "is missing" : "shows")}");
    }

    static bool OnEdge(ScreenImage shot, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!Covered(shot.GetPixel(x + dx, y + dy))) return true;
            }
        }
        return false;
    }
}
