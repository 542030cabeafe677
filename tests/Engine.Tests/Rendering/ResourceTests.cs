using System.Buffers.Binary;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ResourceTests
{
    /// <summary>A PNG signature and IHDR chunk header with the given size; the rest of the file does not matter here.</summary>
    internal static byte[] PngHeaderOf(uint width, uint height, string chunk = "IHDR", int length = 40)
    {
        var data = new byte[length];
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 13);
        for (int i = 0; i < 4; i++) data[12 + i] = (byte)chunk[i];
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), height);
        return data;
    }

    [Fact]
    public void Png_size_comes_from_the_header()
    {
        Assert.True(PngHeader.TryReadSize(PngHeaderOf(640, 32), out int width, out int height));
        Assert.Equal((640, 32), (width, height));

        var texture = Texture.FromPng("Base/Logo", PngHeaderOf(3, 7));
        Assert.NotNull(texture);
        Assert.Equal((3, 7, "Base/Logo"), (texture.Width, texture.Height, texture.Name));
    }

    public static TheoryData<string, byte[]> NotPng => new()
    {
        { "empty", [] },
        { "cut short", PngHeaderOf(4, 4)[..20] },
        { "wrong signature", [.. "GIF89a"u8, .. PngHeaderOf(4, 4)[6..]] },
        { "first chunk not IHDR", PngHeaderOf(4, 4, "IDAT") },
        { "zero width", PngHeaderOf(0, 4) },
        { "absurd height", PngHeaderOf(4, 0x7FFFFFFF) },
    };

    [Theory]
    [MemberData(nameof(NotPng))]
    public void Bytes_that_are_not_a_png_give_no_texture_and_an_error(string what, byte[] data)
    {
        using var log = new LogCapture();
        Assert.False(PngHeader.TryReadSize(data, out int width, out int height), what);
        Assert.Equal((0, 0), (width, height));
        Assert.Null(Texture.FromPng("Broken", data));
        Assert.Equal(["Texture Broken is not a PNG image."], log.Messages(LogType.Error));
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O', 0, 9, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'F', 0, 9, 0, 0, 0, 0, 0, 0 }, false)]
    [InlineData(new byte[] { 0, 1, 0 }, false)]
    public void Fonts_are_taken_only_from_true_type_or_open_type_files(byte[] data, bool accepted)
    {
        using var log = new LogCapture();
        var font = Font.FromTrueType("Fonts/Main", data);
        Assert.Equal(accepted, font is not null);
        Assert.Equal(accepted ? 0 : 1, log.Count(LogType.Error));
    }

    [Fact]
    public void Sprite_rect_is_clipped_to_its_texture_and_its_size_follows_pixels_per_unit()
    {
        using var log = new LogCapture();
        var texture = Texture.FromPng("Atlas", PngHeaderOf(256, 128))!;

        var whole = Sprite.Create(texture);
        Assert.Equal(new Rect(0, 0, 256, 128), whole.Rect);
        Assert.Equal(new System.Numerics.Vector2(2.56f, 1.28f), whole.Size);

        var clipped = Sprite.Create(texture, new Rect(200, 100, 100, 100), new System.Numerics.Vector2(0.5f, 0f), 50f);
        Assert.Equal(new Rect(200, 100, 56, 28), clipped.Rect);
        Assert.Equal(50f, clipped.PixelsPerUnit);
        Assert.Single(log.Messages(LogType.Warning));

        var defaulted = Sprite.Create(texture, new Rect(0, 0, 10, 10), default, 0f);
        Assert.Equal(100f, defaulted.PixelsPerUnit);
    }
}
