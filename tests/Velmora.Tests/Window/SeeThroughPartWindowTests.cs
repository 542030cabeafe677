using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>
/// A model's part whose own tint is not opaque (a ground shadow's) blends over what is behind it, while the model's
/// other parts stay solid; the ground under it is large on screen, so it is drawn after the parts standing on it.
/// </summary>
[Collection("Engine")]
public sealed class SeeThroughPartWindowTests
{
    static readonly Color Grass = new(0.25f, 0.55f, 0.2f);

    readonly WindowFixture _window;

    public SeeThroughPartWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>Tints as in the sample models: a shadow (no material, as they ship: lit) and a pale feather (unlit).</summary>
    [Theory]
    [InlineData("#00000066", false)]
    [InlineData("#FFFFFFDD", true)]
    public void A_see_through_part_shows_the_ground_through_it_by_its_tint_alpha(string tint, bool unlit)
    {
        Assert.True(Color.TryParseHtml(tint, out var colour));
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            // The stage's view: orthographic, looking down at 50 degrees, 40 pixels a unit.
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = Screen.Height / 80f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Rotation = Rotations.Euler(new Vector3(50f, 0f, 0f));
            camera.Transform.Position = new Vector3(0f, 0f, 0f) - camera.Transform.Forward * 30f;

            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
            var groundRenderer = ground.AddComponent<MeshRenderer>();
            groundRenderer.Mesh = PrimitiveMesh.Cube;
            groundRenderer.SharedMaterial = new Material("Grass") { Shader = Shader.Unlit, Color = Grass };

            // A shadow and a solid red block on one model, as a character carries its shadow.
            var model = new SceneObject("Model").AddComponent<SkinnedMeshRenderer>();
            model.Parts.Add(new SkinnedPart { Mesh = PrimitiveMesh.Disc, Position = new Vector3(0f, 0.02f, 0f), Scale = new Vector3(3f, 0.02f, 3f), Tint = colour });
            model.Parts.Add(new SkinnedPart { Mesh = PrimitiveMesh.Cube, Position = new Vector3(4f, 0.5f, 0f), Tint = Color.Red });
            if (unlit) model.SharedMaterial = new Material("Plain") { Shader = Shader.Unlit };
            model.RefreshBones();
            return new
            {
                Shadow = camera.WorldToScreenPoint(new Vector3(0f, 0.02f, 0f)),
                Ground = camera.WorldToScreenPoint(new Vector3(-4f, 0f, 0f)),
                Block = camera.WorldToScreenPoint(new Vector3(4f, 1f, 0f)),
            };
        });
        var shot = host.Screenshot();

        Color32 grass = Grass;
        ScreenAssert.Near(grass, ScreenAssert.At(shot, points.Ground), 1, "bare ground");
        // Only the shadow's colour is lit, and black stays black; the feather is unlit.
        var expected = new Color32(Mix(colour.R, grass.R, colour.A), Mix(colour.G, grass.G, colour.A), Mix(colour.B, grass.B, colour.A), 255);
        ScreenAssert.Near(expected, ScreenAssert.At(shot, points.Shadow), 2, "ground through the part");
        ScreenAssert.Shaded(Color.Red, ScreenAssert.At(shot, points.Block), "the model's solid part");
    }

    static byte Mix(float over, byte under, float alpha) => (byte)MathF.Round(over * 255f * alpha + under * (1f - alpha));
}
