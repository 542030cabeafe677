/*
 * Draws two lines and a word through ScreenOverlay and checks the pixels they leave in a
 * screenshot. DrawsLines repeats its calls in every Update, because an overlay drawing lasts one
 * frame. The second test disables it to see the picture go black.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class OverlayWindowTests
{
    readonly WindowFixture _window;

    public OverlayWindowTests(WindowFixture window)
    {
        _window = window;
    }

    sealed class DrawsLines : Component
    {
        protected override void Update()
        {
            ScreenOverlay.DrawLine(new Vector2(0, 100), new Vector2(400, 100), Color.Red, 6f);
            ScreenOverlay.DrawLine(new Vector2(200, 0), new Vector2(200, 50), Color.Green, 6f);
            ScreenOverlay.DrawText("Velmora", new Vector2(600, 400), 48f, Color.White);
        }
    }

    [Fact]
    public void Overlay_lines_and_text_are_placed_from_the_lower_left_corner()
    {
        using var host = _window.CreateHost();
        host.Run(() => new SceneObject("Lines").AddComponent<DrawsLines>());
        var shot = host.Screenshot();

        // (300, 100) lies on the red line, which spans x 0 to 400; (200, 25) is halfway up the
        // green one, which spans y 0 to 50.
        Assert.Equal((Color32)Color.Red, shot.GetPixel(300, 100));
        Assert.Equal((Color32)Color.Green, shot.GetPixel(200, 25));
        // Nothing else: no camera clears to black.
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(300, 600));
        int lit = 0;
        for (int x = 600; x < 800; x++)
        {
            // Text of size 48 hangs down from y 400, so rows 352 to 399 are scanned.
            for (int y = 352; y < 400; y++)
            {
                if (shot.GetPixel(x, y).R > 128) lit++;
            }
        }
        Assert.True(lit > 200, "the text left " + lit + " bright pixels below its top-left corner");
    }

    [Fact]
    public void Overlay_of_one_frame_is_gone_in_the_next()
    {
        using var host = _window.CreateHost();
        var lines = host.Run(() => new SceneObject("Lines").AddComponent<DrawsLines>());
        host.Step();
        // With Update stopped nothing redraws the lines, so a red pixel below could only be left
        // over from an earlier frame.
        host.Run(() => lines.Enabled = false);
        var shot = host.Screenshot();
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(300, 100));
    }
}
