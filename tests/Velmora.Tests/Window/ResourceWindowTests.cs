/*
 * Checks how textures, fonts and screenshots get from encoded bytes to pixels and back. Each test
 * makes its own host from the window fixture, sets up objects inside host.Run and judges the
 * result from a screenshot. FrontCamera supplies a plain background, while Writes and BrightPixels
 * serve the font test: one draws the word, the other measures how much of it is lit.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>Textures and fonts made from the engine's bytes on first use, and what happens with bad ones.</summary>
[Collection("Engine")]
public sealed class ResourceWindowTests
{
    readonly WindowFixture _window;

    public ResourceWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static Camera FrontCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    sealed class Writes : Component
    {
        /// <summary>
        /// Null selects the built-in font; Update reads the field each frame, so a change shows in
        /// the next one drawn.
        /// </summary>
        public Font? Font;

        protected override void Update() => ScreenOverlay.DrawText("Velmora", new Vector2(100, 500), 64f, Color.White, Font);
    }

    /// <summary>
    /// Counts pixels with green above 200 in a rectangle whose x1 and y1 edges are excluded.
    /// </summary>
    static int BrightPixels(ScreenImage shot, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int x = x0; x < x1; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                if (shot.GetPixel(x, y).G > 200) count++;
            }
        }
        return count;
    }

    [Fact]
    public void A_texture_that_cannot_be_decoded_logs_once_and_draws_as_plain_white()
    {
        using var log = new LogCapture();
        using var host = _window.CreateHost();
        var point = host.Run(() =>
        {
            var camera = FrontCamera();
            // The first 33 bytes of a PNG are its 8-byte signature and the 25-byte IHDR chunk.
            // FromPng therefore still returns a texture, and the zero bytes after them fail only
            // when the pixels are decoded.
            var header = TestImages.Quarters(16, default, default, default, default)[..33];
            var broken = Texture.FromPng("Broken", [.. header, .. new byte[64]])!;
            var node = new SceneObject("Sign");
            node.Transform.Position = new Vector3(0, 0, 5);
            node.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(broken);
            return camera.WorldToScreenPoint(node.Transform.Position);
        });
        // Several frames draw the sprite before the log is read, so a decode retried on each frame
        // would log more than one error.
        host.StepFrames(3);
        var shot = host.Screenshot();

        ScreenAssert.Near(new Color32(255, 255, 255, 255), ScreenAssert.At(shot, point), 1, "undecodable texture");
        var errors = log.Messages(LogType.Error);
        Assert.Single(errors);
        Assert.StartsWith("Texture Broken could not be decoded", errors[0]);
    }

    [Fact]
    public void Text_draws_with_a_font_asset_and_with_the_built_in_font()
    {
        using var host = _window.CreateHost();
        var data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        var font = Font.FromTrueType("Fonts/DejaVuSans", data);
        Assert.NotNull(font);
        var writer = host.Run(() => new SceneObject("Writer").AddComponent<Writes>());

        // The text hangs from y 500 at size 64, so the band from 430 up to 500 holds it.
        int builtIn = BrightPixels(host.Screenshot(), 100, 430, 400, 500);
        host.Run(() => writer.Font = font);
        int asset = BrightPixels(host.Screenshot(), 100, 430, 400, 500);

        Assert.True(builtIn > 1000, "built-in font: " + builtIn + " bright pixels");
        // The allowed gap is a tenth of the built-in count: with 5000 bright pixels, the asset's
        // count must differ by less than 500.
        Assert.True(Math.Abs(asset - builtIn) < builtIn / 10, "the same face from an asset: " + asset + " against " + builtIn);
    }

    [Fact]
    public void Screenshots_encode_as_png_with_the_same_pixels()
    {
        using var host = _window.CreateHost();
        host.Run(() => FrontCamera().BackgroundColor = new Color(0.2f, 0.4f, 0.6f));
        var shot = host.Screenshot();
        // A separate decoder reads the file, so a mistake in EncodePng cannot be cancelled by a
        // matching one in the engine's own reader.
        var decoded = StbImageSharp.ImageResult.FromMemory(shot.EncodePng(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((shot.Width, shot.Height), (decoded.Width, decoded.Height));
        Assert.Equal(shot.Rgba, decoded.Data);
        // The background's channels times 255: 0.2 gives 51, 0.4 gives 102 and 0.6 gives 153.
        Assert.Equal(new Color32(51, 102, 153, 255), shot.GetPixel(10, 10));
    }
}
