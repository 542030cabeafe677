/*
 * Checks that the generated icons are repeatable, distinct and in step with the files kept in the
 * repository's content folder. Some tests render every location IconSynth lists and compare the
 * PNG bytes. Others read the sample JSON tables, collect the icon paths they name, and require
 * each one to be a known location whose fresh render equals the stored PNG. A change to the
 * drawing code therefore also needs the stored images to be written again.
 */
using System.Text.Json;
using ContentBuilder;
using Engine;

namespace Platform.Tests.Assets;

public sealed class IconSynthTests
{
    const int Size = 64;

    /// <summary>
    /// Walks up from the test binaries until a folder holds Velmora.sln, then returns its content
    /// folder. Outside such a tree the walk ends at null and the last line throws.
    /// </summary>
    static string RepoContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    /// <summary>
    /// Gives one theory row per location, so a failure names the icon concerned.
    /// </summary>
    public static TheoryData<string> AllIcons()
    {
        var data = new TheoryData<string>();
        foreach (var location in IconSynth.Locations) data.Add(location);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Each_icon_is_the_same_bytes_every_build_and_a_square_of_its_size(string location)
    {
        var png = IconSynth.Render(location);
        // xUnit compares the arrays element by element, so this is a check of the bytes and not of
        // the reference.
        Assert.Equal(png, IconSynth.Render(location));
        var texture = Texture.FromPng("Icon", png);
        Assert.Equal((Size, Size), (texture!.Width, texture.Height));
        Assert.Equal(0, PngPixels.At(png, 0, 0).A);
    }

    [Fact]
    public void Item_icons_differ_from_each_other()
    {
        var items = IconSynth.Locations.Where(l => l.StartsWith("Items/", StringComparison.Ordinal)).ToList();
        // Distinct on byte arrays would compare references and find no duplicates. Base64 strings
        // compare by content.
        var bytes = items.Select(l => Convert.ToBase64String(IconSynth.Render(l))).ToList();
        Assert.Equal(bytes.Count, bytes.Distinct().Count());
    }

    [Fact]
    public void Each_skill_icon_carries_a_picture_of_its_own()
    {
        var skills = IconSynth.Locations.Where(l => l.StartsWith("Skills/", StringComparison.Ordinal)).ToList();
        // The range cuts off the folder, so "Skills/Abc" is looked up as "Abc".
        Assert.All(skills, l => Assert.True(SkillGlyphs.Has(l["Skills/".Length..]), l + " has no picture"));
        var bytes = skills.Select(l => Convert.ToBase64String(IconSynth.Render(l))).ToList();
        Assert.Equal(bytes.Count, bytes.Distinct().Count());
    }

    [Fact]
    public void Every_sprite_the_sample_item_table_names_is_generated_and_written_to_the_content_folder()
    {
        var content = RepoContent();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Configs/BattleItem.json")));
        // Rows without a Path, or with one outside the icon folder, are skipped. The folder prefix
        // is then removed, because IconSynth.Locations holds paths relative to it.
        var paths = doc.RootElement.GetProperty("Data").EnumerateObject()
            .Where(r => r.Value.TryGetProperty("Path", out var p) && p.GetString()!.StartsWith(IconSynth.Folder, StringComparison.Ordinal))
            .Select(r => r.Value.GetProperty("Path").GetString()!.Substring(IconSynth.Folder.Length)).ToList();
        // Assert.All passes on an empty list, so this stops the test from passing when the table
        // yields nothing.
        Assert.NotEmpty(paths);
        var generated = IconSynth.Locations.ToHashSet();
        Assert.All(paths, p =>
        {
            Assert.Contains(p, generated);
            Assert.Equal(IconSynth.Render(p), File.ReadAllBytes(Path.Combine(content, IconSynth.Folder + p + ".png")));
        });
    }

    /// <summary>Every non-empty "IconPath" at any depth (rows may nest by level).</summary>
    static void IconPaths(JsonElement element, HashSet<string> into)
    {
        // Arrays and plain values end the search, so only nested objects are followed.
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var property in element.EnumerateObject())
        {
            // An empty IconPath falls through to the recursive call, which returns at once because
            // a string is not an object.
            if (property.Name == "IconPath" && property.Value.GetString() is { Length: > 0 } path) into.Add(path);
            else IconPaths(property.Value, into);
        }
    }

    [Theory]
    [InlineData("Skill")]
    [InlineData("Buff")]
    public void Every_icon_a_table_names_is_generated_and_written_to_the_content_folder(string table)
    {
        var content = RepoContent();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Configs", table + ".json")));
        // A set, because several rows may name the same icon.
        var paths = new HashSet<string>();
        IconPaths(doc.RootElement.GetProperty("Data"), paths);
        Assert.NotEmpty(paths);
        var generated = IconSynth.Locations.ToHashSet();
        Assert.All(paths, p =>
        {
            // Checked before the Substring below, which would otherwise cut an unrelated path at
            // the wrong place.
            Assert.StartsWith(IconSynth.Folder, p);
            var location = p.Substring(IconSynth.Folder.Length);
            Assert.Contains(location, generated);
            Assert.Equal(IconSynth.Render(location), File.ReadAllBytes(Path.Combine(content, IconSynth.Folder + location + ".png")));
        });
    }
}
