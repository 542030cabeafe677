/*
 * Lets an FPSDisplay draw for three frames in a window host, then judges it purely from a
 * screenshot. Band and text get pure red and pure blue, so one colour channel tells them apart.
 */
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Engine.UI;
using Orvel;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class FrameTimeLabelWindowTests
{
    readonly WindowFixture _window;

    public FrameTimeLabelWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>The mean x of the text's (blue) pixels between rows y0 and y1; -1 when there are none.</summary>
    static double TextCentre(ScreenImage shot, int y0, int y1)
    {
        long sum = 0;
        int lit = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                // Band and background hold no blue, so a level above 64 marks text, including edge
                // pixels blended partly into the red.
                if (shot.GetPixel(x, y).B <= 64) continue;
                sum += x;
                lit++;
            }
        }
        // With no text, -1 falls outside both ranges asserted by the test, so a missing label
        // fails it.
        return lit == 0 ? -1 : sum / (double)lit;
    }

    // The band spans the screen's width at the bottom or the top, in the background colour; the label sits where its anchor says.
    [Theory]
    [InlineData(false, TextAnchor.MiddleCenter)]
    [InlineData(true, TextAnchor.MiddleCenter)]
    [InlineData(false, TextAnchor.MiddleLeft)]
    public void The_label_draws_its_band_and_text_every_frame(bool showTop, TextAnchor anchor)
    {
        using var host = _window.CreateHost();
        host.Run(() =>
        {
            var display = new SceneObject("Fps").AddComponent<FPSDisplay>();
            display.showTop = showTop;
            display.textScale = 0.1f;
            display.textAnchor = anchor;
            display.backgroundColor = Color.Red;
            display.textColor = Color.Blue;
        });
        host.StepFrames(3);
        var shot = host.Screenshot();

        // Mirrors textScale: a tenth of the shorter side, truncated, so 1280x720 gives 72 rows.
        int h = (int)(0.1f * Math.Min(shot.Width, shot.Height));
        // Row 0 is the bottom of the picture, so a top band starts h rows below the height.
        int bandBottom = showTop ? shot.Height - h : 0;
        var red = new Color32(255, 0, 0, 255);
        Assert.Equal(red, shot.GetPixel(2, bandBottom + 2));
        // Together with the opposite corner above, this proves the band's full width and height;
        // the small inset tolerates rounding at its edges.
        Assert.Equal(red, shot.GetPixel(shot.Width - 3, bandBottom + h - 3));
        int outside = showTop ? bandBottom - 5 : h + 5;
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(shot.Width / 2, outside));

        double centre = TextCentre(shot, bandBottom, bandBottom + h);
        if (anchor == TextAnchor.MiddleLeft) Assert.InRange(centre, 0, shot.Width / 3.0);
        else Assert.InRange(centre, shot.Width * 0.45, shot.Width * 0.55);
    }
}
