/*
 * Feeds hand-built byte arrays to the texture and font loaders and checks what they accept, refuse
 * and log, then checks how sprites cut a rectangle out of a texture. PngHeaderOf and FontFile
 * write only the structure the loaders are tested on, in big-endian order, and leave the rest
 * zero. The theory tables reuse these builders and damage one thing per row. No host is needed;
 * LogCapture collects the messages.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ResourceTests
{
    /// <summary>A PNG signature and IHDR chunk header with the given size; the rest of the file does not matter here.</summary>
    internal static byte[] PngHeaderOf(uint width, uint height, string chunk = "IHDR", int length = 40)
    {
        // The header fields end at byte 24, so a length below 24 would make the writes here fail.
        // Shorter input is made by slicing the result, as the "cut short" row does.
        var data = new byte[length];
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(data, 0);
        // Bytes 8 to 11 hold the chunk's data length, 13 for IHDR. The chunk type follows at 12,
        // the width at 16 and the height at 20.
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

    /// <summary>
    /// Each row breaks one rule. Slicing to 20 bytes keeps the width but loses the height, and the
    /// GIF row swaps only the first 6 bytes, so all later offsets stay valid.
    /// </summary>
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
        // A failed read must leave both sizes at zero, even when the width was readable, as in the
        // "absurd height" row.
        Assert.Equal((0, 0), (width, height));
        Assert.Null(Texture.FromPng("Broken", data));
        Assert.Equal(["Texture Broken is not a PNG image."], log.Messages(LogType.Error));
    }

    /// <summary>A font file of table records over zero-filled tables; the last table's length can run past the end.</summary>
    static byte[] FontFile(uint version, string[] tags, int overrun = 0)
    {
        const int tableSize = 64;
        // The file begins with a 12-byte header and one 16-byte record per table. Seven tables
        // give 12 + 7 * 16 = 124 bytes, and the whole file is 124 + 7 * 64 = 572 bytes.
        int directory = 12 + tags.Length * 16;
        var data = new byte[directory + tags.Length * tableSize];
        BinaryPrimitives.WriteUInt32BigEndian(data, version);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tags.Length);
        for (int i = 0; i < tags.Length; i++)
        {
            var record = data.AsSpan(12 + i * 16);
            for (int c = 0; c < 4; c++) record[c] = (byte)tags[i][c];
            // A record holds the tag at 0, the table's offset at 8 and its length at 12. The
            // checksum at 4 stays zero, and the accepted rows show that the loader does not mind.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(directory + i * tableSize));
            // Only the last table can overrun. With seven tables it starts at 508, so an overrun
            // of 1 makes it end at 573 in a file of 572 bytes.
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)(tableSize + (i == tags.Length - 1 ? overrun : 0)));
        }
        return data;
    }

    static readonly string[] TrueTypeTables = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>
    /// The row without outlines lacks "glyf" but keeps "loca". The directory cut to 40 bytes ends
    /// inside its second record, since the first one covers bytes 12 to 27.
    /// </summary>
    public static TheoryData<string, byte[], bool> FontFiles => new()
    {
        { "TrueType", FontFile(0x00010000, TrueTypeTables), true },
        { "OpenType with CFF outlines", FontFile(0x4F54544F, ["CFF ", "cmap", "head", "hhea", "hmtx", "maxp"]), true },
        { "WOFF wrapper", FontFile(0x774F4646, TrueTypeTables), false },
        { "no glyph outlines", FontFile(0x00010000, ["cmap", "head", "hhea", "hmtx", "loca", "maxp"]), false },
        { "a table past the end", FontFile(0x00010000, TrueTypeTables, overrun: 1), false },
        { "directory cut short", FontFile(0x00010000, TrueTypeTables)[..40], false },
        { "no bytes", [], false },
    };

    [Theory]
    [MemberData(nameof(FontFiles))]
    public void Fonts_are_taken_only_from_whole_true_type_or_open_type_files(string what, byte[] data, bool accepted)
    {
        using var log = new LogCapture();
        var font = Font.FromTrueType("Fonts/Main", data);
        // The "is not null" test binds tighter than ==, so this compares accepted with whether a
        // font was returned.
        Assert.True(accepted == font is not null, what);
        Assert.Equal(accepted ? [] : ["Font Fonts/Main is not a TrueType font."], log.Messages(LogType.Error));
    }

    [Fact]
    public void Sprite_rect_is_clipped_to_its_texture_and_its_size_follows_pixels_per_unit()
    {
        using var log = new LogCapture();
        var texture = Texture.FromPng("Atlas", PngHeaderOf(256, 128))!;

        var whole = Sprite.Create(texture);
        Assert.Equal(new Rect(0, 0, 256, 128), whole.Rect);
        // With the default of 100 pixels per unit, 256 x 128 pixels become 2.56 x 1.28 units.
        Assert.Equal(new System.Numerics.Vector2(2.56f, 1.28f), whole.Size);

        var clipped = Sprite.Create(texture, new Rect(200, 100, 100, 100), new System.Numerics.Vector2(0.5f, 0f), 50f);
        // The rectangle would reach 300 x 200 in a 256 x 128 texture, so 256 - 200 = 56 and 128 -
        // 100 = 28 remain.
        Assert.Equal(new Rect(200, 100, 56, 28), clipped.Rect);
        Assert.Equal(50f, clipped.PixelsPerUnit);
        // Exactly one warning so far: clipping logs it, the whole-texture sprite does not.
        Assert.Single(log.Messages(LogType.Warning));

        // Zero pixels per unit cannot be used as a divisor, so it is replaced by 100.
        var defaulted = Sprite.Create(texture, new Rect(0, 0, 10, 10), default, 0f);
        Assert.Equal(100f, defaulted.PixelsPerUnit);
    }
}
