/*
 * Checks the icons drawn for item types and the rule that picks which table rows get one.
 * ItemIconSynth.Render turns a type number into PNG bytes, and PngPixels reads single pixels back
 * so that opacity and colour can be tested. ItemIconSynth.Icons turns the table text into pairs of
 * path and type, which the last test uses to compare every stored image with a fresh render.
 */
using ContentBuilder;
using Engine;

namespace Platform.Tests.Assets;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class ItemIconSynthTests
{
    static (byte R, byte G, byte B, byte A) Pixel(byte[] png, int x, int y) => PngPixels.At(png, x, y);

    static string RepoContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    /// <summary>
    /// 42 lies outside the 0 to 8 used in the colour test, and its icon must pass the same checks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(42)]
    public void Each_type_icon_is_the_same_bytes_every_build_opaque_at_its_centre_and_clear_in_its_corners(int type)
    {
        var png = ItemIconSynth.Render(type);
        Assert.Equal(png, ItemIconSynth.Render(type));
        var texture = Texture.FromPng("Icon", png);
        Assert.Equal((ItemIconSynth.Size, ItemIconSynth.Size), (texture!.Width, texture.Height));
        // The key is a ring, so its body lies off the centre.
        var body = type == 8 ? Pixel(png, 16, 7) : Pixel(png, 16, 16);
        Assert.True(body.A >= 250, "body alpha " + body.A);
        // These are opposite corners; 31 is the last row and column of an image 32 pixels wide and
        // high.
        Assert.Equal(0, Pixel(png, 0, 0).A);
        Assert.Equal(0, Pixel(png, 31, 31).A);
    }

    [Fact]
    public void Item_types_differ_in_colour()
    {
        var colours = Enumerable.Range(0, 9).Select(t =>
        {
            var png = ItemIconSynth.Render(t);
            // Type 8 is sampled on its ring again, since its centre would not show the body
            // colour.
            var p = t == 8 ? Pixel(png, 16, 7) : Pixel(png, 16, 16);
            return (p.R, p.G, p.B);
        }).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
    }

    [Fact]
    public void Only_rows_whose_path_lies_in_the_item_folder_get_an_icon()
    {
        var table = """
            {"Data": {
              "1": {"ItemID": 1, "Path": "UI/Sprites/Items/Gem", "Type": 0},
              "2": {"ItemID": 2, "Path": "UI/Sprites/Other/Gem", "Type": 1},
              "3": {"ItemID": 3, "Path": "UI/Sprites/Items/../../../Escape", "Type": 1},
              "4": {"ItemID": 4, "Type": 1},
              "5": {"ItemID": 5, "Path": "UI/Sprites/Items/Odd"}
            }}
            """;
        // Row 2 lies in another folder, row 3 starts with the right folder but climbs out through
        // "..", and row 4 has no path, so all three are left out. Row 5 has no Type and is kept
        // with -1.
        Assert.Equal([("UI/Sprites/Items/Gem", 0), ("UI/Sprites/Items/Odd", -1)], ItemIconSynth.Icons(table));
    }

    [Fact]
    public void Every_sample_item_has_its_icon_in_the_content_folder()
    {
        var content = RepoContent();
        var icons = ItemIconSynth.Icons(File.ReadAllText(Path.Combine(content, ItemIconSynth.TablePath)));
        // Without this, a table that yields no icons would let the check below pass unseen.
        Assert.NotEmpty(icons);
        Assert.All(icons, icon => Assert.Equal(ItemIconSynth.Render(icon.Type), File.ReadAllBytes(Path.Combine(content, icon.Path + ".png"))));
    }
}
