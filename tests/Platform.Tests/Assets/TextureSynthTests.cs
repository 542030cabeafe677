/*
 * Checks the generated textures by rendering them and sampling their alpha channel. The three
 * tests share one pattern: render twice and compare the bytes, decode the alpha with PngPixels,
 * then look at chosen points. Points inside a shape need a minimum alpha and points outside may
 * have at most a trace, so edges and shading can change without breaking the tests.
 */
using ContentBuilder;
using Engine;

namespace Platform.Tests.Assets;

public sealed class TextureSynthTests
{
    /// <summary>The alpha channel of a generated image (8-bit RGBA, no row filters).</summary>
    static byte[,] Alpha(byte[] png)
    {
        var (width, height, bytes) = PngPixels.Decode(png);
        var alpha = new byte[width, height];
        for (int y = 0; y < height; y++)
        {
            // Skips the row's filter byte and the red, green and blue bytes to reach alpha. The
            // result is indexed [x, y], with y = 0 as the top row.
            for (int x = 0; x < width; x++) alpha[x, y] = bytes[y * (width * 4 + 1) + 1 + x * 4 + 3];
        }
        return alpha;
    }

    [Theory]
    // name, alpha at the centre at least, alpha at a ring radius of 0.75 at least, corner alpha at most
    [InlineData("SoftDot", 250, 5, 0)]
    [InlineData("Spark", 250, 0, 0)]
    [InlineData("Ring", 0, 240, 0)]
    [InlineData("Smoke", 150, 0, 0)]
    public void Effect_textures_are_the_same_bytes_every_build_and_have_their_shape_in_alpha(string name, int centre, int ring, int corner)
    {
        var png = TextureSynth.Render(name);
        Assert.Equal(png, TextureSynth.Render(name));
        var texture = Texture.FromPng(name, png);
        Assert.NotNull(texture);
        Assert.Equal((64, 64), (texture!.Width, texture.Height));
        var alpha = Alpha(png);
        Assert.True(alpha[32, 32] >= centre, name + " centre " + alpha[32, 32]);
        // The half size is 32, so a radius of 0.75 is 24 pixels right of the centre, at x = 56.
        Assert.True(alpha[32 + 24, 32] >= ring, name + " ring " + alpha[56, 32]);
        Assert.True(alpha[0, 0] <= corner, name + " corner " + alpha[0, 0]);
        // The Ring row asks for a centre alpha of at least 0, which any value meets, so the hole
        // needs this upper limit of its own.
        if (name == "Ring") Assert.True(alpha[32, 32] <= 5, "the ring's hole");
    }

    /// <summary>
    /// The point (0.5, -0.5) tells the two sectors apart. Seen from the centre it lies 45 degrees
    /// off the top, more than half of 60 and less than half of 120, so it is outside the first and
    /// inside the second.
    /// </summary>
    [Theory]
    // name, a point in -1..1 (y = -1 along the top row), whether the mark covers it
    [InlineData("Sector60", 0f, -0.6f, true)]
    [InlineData("Sector60", 0.5f, -0.5f, false)]
    [InlineData("Sector60", 0f, 0.5f, false)]
    [InlineData("Sector120", 0.5f, -0.5f, true)]
    [InlineData("Sector120", 0.7f, 0.1f, false)]
    [InlineData("Sector120", 0f, 0.5f, false)]
    [InlineData("ArrowHead", 0f, 0.5f, true)]
    [InlineData("ArrowHead", 0.6f, -0.5f, false)]
    [InlineData("ArrowBody", 0f, 0f, true)]
    public void Indicator_marks_are_the_same_bytes_every_build_and_open_towards_the_top(string name, float x, float y, bool covered)
    {
        var png = TextureSynth.Render(name);
        Assert.Equal(png, TextureSynth.Render(name));
        var alpha = Alpha(png);
        int size = alpha.GetLength(0);
        // Maps -1..1 to pixel indices. In a 64 pixel image, y = -0.6 gives 0.2 * 64 = 12.8, so row
        // 12. A coordinate of 1 would land one past the end, so the points must stay below it.
        byte at = alpha[(int)((x + 1f) / 2f * size), (int)((y + 1f) / 2f * size)];

        // Values from 6 to 59 fail both ways, so a point has to be chosen clearly inside or
        // outside the mark and not on its soft edge.
        if (covered) Assert.True(at >= 60, name + " at " + x + ", " + y + ": " + at);
        else Assert.True(at <= 5, name + " at " + x + ", " + y + ": " + at);
    }

    [Theory]
    // name, a point in -1..1 (y = -1 along the top row), whether the face covers it
    [InlineData("StickRing", 0.9f, 0f, true)]
    [InlineData("StickRing", 0f, 0f, true)]
    [InlineData("StickRing", 0.99f, 0.99f, false)]
    [InlineData("StickKnob", 0f, 0f, true)]
    [InlineData("StickKnob", 0.8f, 0.8f, false)]
    [InlineData("StickArrow", 0f, -0.8f, true)]
    [InlineData("StickArrow", 0f, 0f, false)]
    [InlineData("StickArrow", 0f, 0.85f, false)]
    [InlineData("ButtonFace", 0f, 0f, true)]
    [InlineData("ButtonFace", 0.9f, 0f, true)]
    [InlineData("ButtonFace", 0.8f, 0.8f, false)]
    [InlineData("FrameRing", 0.92f, 0f, true)]
    [InlineData("FrameRing", 0f, 0f, false)]
    public void Control_faces_are_the_same_bytes_every_build_with_their_shape_in_alpha(string name, float x, float y, bool covered)
    {
        var png = TextureSynth.Render(name);
        Assert.Equal(png, TextureSynth.Render(name));
        var alpha = Alpha(png);
        int size = alpha.GetLength(0);
        // The clamp keeps a coordinate of exactly 1 on the last pixel, where the plain mapping
        // would give an index equal to size and throw.
        byte at = alpha[Math.Min(size - 1, (int)((x + 1f) / 2f * size)), Math.Min(size - 1, (int)((y + 1f) / 2f * size))];

        // The ring's faint disc counts as covered: the stick's base shows through it.
        if (covered) Assert.True(at >= 40, name + " at " + x + ", " + y + ": " + at);
        else Assert.True(at <= 5, name + " at " + x + ", " + y + ": " + at);
    }
}
