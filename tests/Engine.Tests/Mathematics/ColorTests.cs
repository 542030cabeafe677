/*
 * Tests Color and its byte form Color32: HTML text, HSV, the sRGB transfer curve, named constants,
 * arithmetic and tolerant comparison. Conversions are mostly checked in both directions. Color
 * holds float channels that may leave 0..1, while Color32 holds bytes, so casting to Color32
 * clamps and rounds; several tests use that cast to compare exact byte values.
 */
using Engine.Mathematics;
using static Engine.Tests.Mathematics.MathAssert;

namespace Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit (#abc reads as AA BB CC), a missing alpha means 255, and
    /// neither hex digits nor names depend on case. The name "Yellow" gives 255, 255, 0, which
    /// differs from the constant Color.Yellow.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 255, 0, 0, 255)]
    [InlineData("#00FF0080", 0, 255, 0, 128)]
    [InlineData("#12aBcD", 0x12, 0xAB, 0xCD, 255)]
    [InlineData("#abc", 0xAA, 0xBB, 0xCC, 255)]
    [InlineData("#abc8", 0xAA, 0xBB, 0xCC, 0x88)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Yellow", 255, 255, 0, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    public void TryParseHtml_reads_hex_and_names(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out Color color));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 digits after the # are accepted, so 5, 7 and 9 are refused. Spaces are not
    /// trimmed, and hex without the # is not read as a colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("ff0000")]
    [InlineData("#ff00f")]
    [InlineData("#ff00000")]
    [InlineData("#ff0000000")]
    [InlineData("#gg0000")]
    [InlineData("#ff 000")]
    [InlineData(" #ff0000")]
    [InlineData("notacolour")]
    public void TryParseHtml_refuses_malformed_text_with_transparent_black(string text)
    {
        Assert.False(Color.TryParseHtml(text, out Color color));
        Assert.Equal(Color.Clear, color);
    }

    [Fact]
    public void ToHtml_writes_upper_case_hex()
    {
        // Channels round to the nearest byte: 0.5 * 255 = 127.5 becomes 128 (80), and 0.25 * 255 =
        // 63.75 becomes 64 (40). Reading the text back can therefore be off by up to one byte
        // step, hence the tolerance of 1/255.
        var color = new Color(1f, 0.5f, 0f, 0.25f);
        Assert.Equal("FF8000", color.ToHtmlRgb());
        Assert.Equal("FF800040", color.ToHtmlRgba());
        Assert.True(Color.TryParseHtml("#" + color.ToHtmlRgba(), out Color back));
        Assert.True(Color.Approximately(color, back, 1f / 255f));
    }

    /// <summary>
    /// Hue is a fraction of a full turn. In the last row the maximum is 0.8 and the spread 0.6, so
    /// saturation is 0.6 / 0.8 = 0.75 and hue is (4 + (0.2 - 0.4) / 0.6) / 6 = 0.6111. Greys have
    /// no hue and report 0.
    /// </summary>
    public static TheoryData<Color, float, float, float> HsvCases => new()
    {
        { new Color(1, 0, 0), 0f, 1f, 1f },
        { new Color(0, 1, 0), 1f / 3f, 1f, 1f },
        { new Color(0, 0, 1), 2f / 3f, 1f, 1f },
        { new Color(1, 1, 0), 1f / 6f, 1f, 1f },
        { new Color(1, 0, 1), 5f / 6f, 1f, 1f },
        { new Color(1, 1, 1), 0f, 0f, 1f },
        { new Color(0, 0, 0), 0f, 0f, 0f },
        { new Color(0.5f, 0.25f, 0.25f), 0f, 0.5f, 0.5f },
        { new Color(0.2f, 0.4f, 0.8f), 0.6111111f, 0.75f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(HsvCases))]
    public void Hsv_conversions_agree_both_ways(Color rgb, float h, float s, float v)
    {
        rgb.ToHsv(out float readH, out float readS, out float readV);
        Near(h, readH, 1E-05f);
        Near(s, readS, 1E-05f);
        Near(v, readV, 1E-05f);
        // Converts back from the expected values, not the ones just read, so an error in ToHsv
        // cannot cancel one in FromHsv.
        Assert.True(Color.Approximately(rgb, Color.FromHsv(h, s, v)), $"{Color.FromHsv(h, s, v)}");
    }

    [Fact]
    public void FromHsv_wraps_the_hue()
    {
        // A hue of 1 is the same as 0, and whole turns are dropped: 1.25 acts as 0.25.
        Assert.True(Color.Approximately(Color.Red, Color.FromHsv(1f, 1f, 1f)));
        Assert.True(Color.Approximately(Color.FromHsv(0.25f, 0.5f, 0.5f), Color.FromHsv(1.25f, 0.5f, 0.5f)));
    }

    /// <summary>
    /// The row 0.002 lies on the straight part of the sRGB curve near black, where the value is
    /// multiplied by 12.92: 0.002 * 12.92 = 0.02584. The larger values use the power part.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.002f, 0.02584f)]
    [InlineData(0.5f, 0.7353569f)]
    [InlineData(0.2140411f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Gamma_encodes_linear_light_as_sRGB(float linear, float gamma)
    {
        var color = new Color(linear, linear, linear, 0.3f);
        Color encoded = color.Gamma;
        Near(gamma, encoded.R, 1E-05f);
        // Alpha is not light, so it passes through unencoded.
        Assert.Equal(0.3f, encoded.A);
        Near(linear, encoded.Linear.G, 1E-05f);
    }

    [Fact]
    public void Linear_and_gamma_round_trip()
    {
        for (int i = 0; i <= 100; i++)
        {
            float v = i / 100f;
            var color = new Color(v, 1f - v, v * 0.5f, v);
            Assert.True(Color.Approximately(color, color.Linear.Gamma, 1E-05f));
            Assert.True(Color.Approximately(color, color.Gamma.Linear, 1E-05f));
        }
    }

    [Fact]
    public void Constants()
    {
        Assert.Equal(new Color(1, 1, 1, 1), Color.White);
        Assert.Equal(new Color(0, 0, 0, 1), Color.Black);
        Assert.Equal(new Color(0, 0, 0, 0), Color.Clear);
        Assert.Equal(new Color(1, 0, 0, 1), Color.Red);
        Assert.Equal(new Color(0, 1, 0, 1), Color.Green);
        Assert.Equal(new Color(0, 0, 1, 1), Color.Blue);
        Assert.Equal(new Color32(255, 235, 4, 255), (Color32)Color.Yellow);
        Assert.Equal(Color.Gray, Color.Grey);
    }

    [Fact]
    public void Lerp_multiply_and_grayscale()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // The blend factor is clamped to 1, so 3 gives the end colour and does not overshoot.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * new Color(0.5f, 1f, 1f, 0.5f));
        // Scaling by a number affects alpha too and does not clamp, unlike the cast to Color32.
        Assert.Equal(new Color(2f, 0f, 0f, 2f), Color.Red * 2f);
        Near(1f, Color.White.Grayscale, 1E-06f);
        Near(0.299f, Color.Red.Grayscale, 1E-06f);
    }

    [Fact]
    public void Color32_conversions_clamp_and_round()
    {
        Assert.Equal(new Color32(255, 0, 128, 255), (Color32)new Color(2f, -1f, 0.5f, 1f));
        Color back = new Color32(255, 0, 51, 0);
        Assert.Equal(new Color(1f, 0f, 0.2f, 0f), back);
    }

    [Fact]
    public void Approximately_compares_every_channel()
    {
        Assert.True(Color.Approximately(new Color(0.5f, 0.5f, 0.5f, 1f), new Color(0.500001f, 0.5f, 0.5f, 1f)));
        // Only alpha differs here, so a comparison of red, green and blue alone would fail the
        // test.
        Assert.False(Color.Approximately(new Color(0.5f, 0.5f, 0.5f, 1f), new Color(0.5f, 0.5f, 0.5f, 0.9f)));
        Assert.True(Color.Approximately(Color.White, new Color(0.9f, 1f, 1f, 1f), 0.2f));
    }
}
